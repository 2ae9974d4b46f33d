namespace Zelvaran.Activities;

/// <summary>Why a player may not watch a round.</summary>
public enum SpectateBlock
{
    None = 0,
    NotRunning = 1,
    IsParticipant = 2,
    AlreadySpectating = 3,
    Full = 4,
    Elsewhere = 5,
}
