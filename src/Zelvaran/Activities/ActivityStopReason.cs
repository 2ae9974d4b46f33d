namespace Zelvaran.Activities;

/// <summary>Why a round left <see cref="ActivityState.Running"/>; <see cref="None"/> while no round has stopped.</summary>
public enum ActivityStopReason : byte
{
    None = 0,
    Finished = 1,
    TimeUp = 2,
    AllPlayersLeft = 3,
    Cancelled = 4,
}
