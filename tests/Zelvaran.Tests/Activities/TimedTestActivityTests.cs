/*
 * Checks the walking-distance score of TimedTestActivity by placing a fake avatar and ticking the
 * activity by hand. The constructor starts a first round; Walk then feeds one position per tick,
 * and the scores are read from the round's context. NewRound can be called again to start another
 * round on the same activity.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>
/// Stands still until a test moves it, and a teleport only sets the position, so no physics alters
/// the distances.
/// </summary>
internal sealed class FakeAvatar : IPlayerAvatar
{
    public FakeAvatar(int id) => ClientId = id;
    public int ClientId { get; }
    public Vector3 Position { get; set; }
    public int Falls => 0;
    public bool IsCrouching => false;
    public bool IsSpectating { get; private set; }
    public int SpectateSwitches { get; private set; }

    public void ServerSetSpectating(bool spectating)
    {
        IsSpectating = spectating;
        SpectateSwitches++;
    }

    public void ServerTeleport(Vector3 position, Quaternion rotation) => Position = position;
}

public sealed class TimedTestActivityTests : GameTest
{
    private readonly Dictionary<int, FakeAvatar> _avatars = new();
    /// <summary>
    /// Participant 2 has no avatar on purpose: the lookup returns null for him, and the activity
    /// has to cope with that on every tick.
    /// </summary>
    private readonly List<int> _participants = new() { 1, 2 };
    private readonly TimedTestActivity _game;
    private readonly ActivityContext _context;

    public TimedTestActivityTests()
    {
        _game = new GameObject("Activity_test").AddComponent<TimedTestActivity>();
        _avatars[1] = new FakeAvatar(1);
        _context = NewRound();
    }

    /// <summary>
    /// Each round gets a fresh board, reset for the participants before the start, so scores of an
    /// earlier round cannot leak in.
    /// </summary>
    private ActivityContext NewRound()
    {
        var board = new ScoreBoard();
        board.Reset(_participants);
        var context = new ActivityContext(_participants, new ActivityRules(1, 8, 0f, 60f, 1f), _ => false, board,
            id => _avatars.TryGetValue(id, out var a) ? a : null, _ => false);
        _game.ServerStart(context);
        return context;
    }

    private void Walk(params float[] xs)
    {
        foreach (float x in xs)
        {
            _avatars[1].Position = new Vector3(x, 0f, 0f);
            _game.ServerTick(0.02f);
        }
    }

    /// <summary>
    /// The first position only sets the starting point, so a lone 5 scores 0. A step over 3 m adds
    /// nothing but still moves the reference: 0 to 3.1 is dropped, 3.1 to 5 adds 1.9, and the score
    /// is 1.
    /// </summary>
    [Theory]
    // positions along x, one a frame; expected score
    [InlineData(new[] { 0f, 0f, 0f }, 0f)]
    [InlineData(new[] { 0f, 2.9f }, 2f)]
    [InlineData(new[] { 0f, 3.1f, 5f }, 1f)]
    [InlineData(new[] { 0f, 2f, 4f, 6f, 8f, 10f, 10.99f }, 10f)]
    [InlineData(new[] { 5f }, 0f)]
    public void TheScoreIsTheWholeMetresWalkedInStepsOfAtMostThree(float[] xs, float expected)
    {
        Walk(xs);
        Assert.Equal(expected, _context.Scores.Get(1));
    }

    [Fact]
    public void HeightNeverCountsAndAMissingAvatarKeepsZero()
    {
        _avatars[1].Position = new Vector3(0f, 0f, 0f);
        _game.ServerTick(0.02f);
        // Counting height would make this step about 2.69 m instead of 1.
        _avatars[1].Position = new Vector3(0f, 2.5f, 1f);
        _game.ServerTick(0.02f);
        Assert.Equal(1f, _game.DistanceOf(1), 4);
        Assert.Equal(0f, _context.Scores.Get(2));
    }

    [Fact]
    public void APositionThatIsNotANumberIsSkipped()
    {
        Walk(0f, 2f);
        // The bad position must not become the reference: the next step is measured from 2 to 4
        // and completes the 4 m.
        _avatars[1].Position = new Vector3(float.NaN, 0f, 0f);
        _game.ServerTick(0.02f);
        Walk(4f);
        Assert.Equal(4f, _context.Scores.Get(1));
    }

    [Fact]
    public void ASecondRoundStartsFromZeroAndTheStopReasonIsKept()
    {
        Walk(0f, 2f);
        _game.ServerStop(ActivityStopReason.TimeUp);
        Assert.Equal(ActivityStopReason.TimeUp, _game.LastStopReason);
        Walk(4f);
        var second = NewRound();
        Assert.Equal(2, _game.StartCount);
        Assert.Equal(0f, _game.DistanceOf(1));
        // The 10 is only the new round's starting point, so just the metre to 11 counts.
        Walk(10f, 11f);
        Assert.Equal(1f, second.Scores.Get(1));
        _game.ServerStop(ActivityStopReason.Cancelled);
        Assert.Equal(ActivityStopReason.Cancelled, _game.LastStopReason);
        // The logged number is that of the participants, 2, although only one has an avatar.
        Assert.Contains(Logged, l => l.Text == "[Activity] test.timed: старт, участников 2.");
    }
}
