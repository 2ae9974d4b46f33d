namespace Zelvaran.Activities;

/// <summary>A game with levels that the house menu may step through; it sits on its runner's object.</summary>
public interface IActivityDifficulty
{
    int Difficulty { get; }
    bool CanChangeDifficulty { get; }
    bool IsServerInitialized { get; }

    /// <summary>A client request; the game sends its own server call.</summary>
    void RequestCycleDifficulty();
}
