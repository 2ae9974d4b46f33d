using Zelvaran.Core;

namespace Zelvaran.Activities;

/// <summary>What the activity HUD shows, by state and by the local player's role: pure, so that the view only
/// assigns what these return.</summary>
public static class ActivityHudLines
{
    /// <summary>Participants and spectators see it in every state but Idle; anybody else only the host, while a
    /// round counts down or runs. A dedicated server has no host player and shows nothing.</summary>
    public static bool IsShown(ActivityState state, bool participant, bool spectator, bool host)
    {
        if (participant || spectator) return state != ActivityState.Idle;
        return host && state is ActivityState.Countdown or ActivityState.Running;
    }

    public static string Stage(ActivityState state, int participants, int maxPlayers, int ready, float timeLeft,
        float maxDuration) => state switch
    {
        ActivityState.Lobby => Loc.T("activity.hud.lobby", participants, maxPlayers, ready),
        ActivityState.Countdown => Loc.T("activity.hud.countdown", CeilSeconds(timeLeft)),
        ActivityState.Running => maxDuration > 0f ? ActivityBoard.FormatTime(timeLeft) : Loc.T("activity.hud.running"),
        ActivityState.Results => Loc.T("activity.hud.results"),
        _ => string.Empty,
    };

    public static string Sub(ActivityState state, bool participant, bool spectator, bool ready, bool eliminated,
        ActivityStopReason reason) => state switch
    {
        ActivityState.Lobby when participant => Loc.T(ready ? "activity.hud.ready_done" : "activity.hud.ready_hint"),
        ActivityState.Running when eliminated => Loc.T("activity.hud.eliminated"),
        ActivityState.Running when spectator => Loc.T("activity.hud.spectating"),
        ActivityState.Results => ActivityBoard.DescribeReason(reason),
        _ => string.Empty,
    };

    /// <summary>The big countdown never shows 0.</summary>
    public static int CountdownNumber(float timeLeft) => Math.Max(1, CeilSeconds(timeLeft));

    /// <summary>A hold's progress as a whole percentage, halves to even.</summary>
    public static int Percent(float progress) =>
        (int)Math.Round(Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f) * 100.0, MidpointRounding.ToEven);

    /// <summary>The first-frame key hint: leave for those in the activity, cancel for the host.</summary>
    public static string KeyHint(bool member, bool host)
    {
        string text = member ? Loc.T("activity.hud.leave_hold") : string.Empty;
        if (host) text += (text.Length > 0 ? " · " : string.Empty) + Loc.T("activity.hud.cancel_hold");
        return text;
    }

    private static int CeilSeconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)Math.Min(Math.Ceiling(seconds), int.MaxValue) : 0;
}
