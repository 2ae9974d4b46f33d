namespace Zelvaran.Activities;

/// <summary>The game of one activity as its runner drives it. Every call but <see cref="Id"/> runs on the server.</summary>
public interface IActivity
{
    /// <summary>A stable identifier such as "test.timed".</summary>
    string Id { get; }

    /// <summary>Once per round, right after the round started; the game keeps the context for the round.</summary>
    void ServerStart(ActivityContext context);

    /// <summary>Every frame while the round runs, also in the frame in which the countdown ended.</summary>
    void ServerTick(float deltaTime);

    /// <summary>A participant left the running round; he is still in the participant list.</summary>
    void ServerParticipantLeft(int clientId);

    /// <summary>Once when the round leaves <see cref="ActivityState.Running"/>, whichever way. It may arrive from
    /// inside the game's own <see cref="ActivityContext.Finish"/>.</summary>
    void ServerStop(ActivityStopReason reason);
}
