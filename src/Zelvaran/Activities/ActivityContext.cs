using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>What a game gets for one round: who plays, under which rules, where scores go, and the runner's
/// finish, avatar lookup and elimination. A kept context refuses everything once its round is over.</summary>
public sealed class ActivityContext
{
    private readonly Func<ActivityStopReason, bool>? _finish;
    private readonly Func<int, IPlayerAvatar?>? _avatarOf;
    private readonly Func<int, bool>? _eliminate;

    public ActivityContext(
        IReadOnlyList<int> participants,
        ActivityRules rules,
        Func<ActivityStopReason, bool>? finish,
        ScoreBoard? scores,
        Func<int, IPlayerAvatar?>? avatarOf,
        Func<int, bool>? eliminate)
    {
        Participants = participants ?? Array.Empty<int>();
        Rules = rules;
        _finish = finish;
        Scores = scores ?? new ScoreBoard();
        _avatarOf = avatarOf;
        _eliminate = eliminate;
    }

    /// <summary>A live view in join order; shrinks when a participant leaves.</summary>
    public IReadOnlyList<int> Participants { get; }

    public ActivityRules Rules { get; }
    public ScoreBoard Scores { get; }

    /// <summary>Ends the round; true only while it runs.</summary>
    public bool Finish(ActivityStopReason reason) => _finish != null && _finish(reason);

    public bool TryGetAvatar(int clientId, out IPlayerAvatar? avatar)
    {
        avatar = _avatarOf?.Invoke(clientId);
        return avatar != null;
    }

    /// <summary>Knocks a participant out as a ghost; false when the round does not run or he cannot be.</summary>
    public bool Eliminate(int clientId) => _eliminate != null && _eliminate(clientId);
}
