namespace Zelvaran.Activities;

/// <summary>The phase of one activity. The order matters: up to <see cref="Countdown"/> players may still sign up,
/// above it a round is under way or being shown.</summary>
public enum ActivityState : byte
{
    Idle = 0,
    Lobby = 1,
    Countdown = 2,
    Running = 3,
    Results = 4,
}
