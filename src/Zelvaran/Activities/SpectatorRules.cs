namespace Zelvaran.Activities;

/// <summary>The one rule of who may watch a round, used by the menus to explain a refusal and by the server to
/// decide.</summary>
public static class SpectatorRules
{
    public static SpectateBlock Check(ActivityState state, bool isParticipant, bool isSpectator, int spectators,
        int maxSpectators, bool busyElsewhere)
    {
        if (isSpectator) return SpectateBlock.AlreadySpectating;
        if (isParticipant) return SpectateBlock.IsParticipant;
        if (state != ActivityState.Running) return SpectateBlock.NotRunning;
        if (busyElsewhere) return SpectateBlock.Elsewhere;
        return spectators >= maxSpectators ? SpectateBlock.Full : SpectateBlock.None;
    }
}
