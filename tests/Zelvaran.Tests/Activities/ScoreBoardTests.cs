/*
 * Pins the rules of ScoreBoard and the wire form of its rows. Reset fixes who takes part, Set, Add
 * and MarkLeft then act only on those players, and BuildRanking turns the result into ordered
 * ScoreEntry rows. Version lets a reader notice changes, so the tests compare it before and after
 * calls that must or must not count. The last two tests send rows and phase bytes through
 * NetSerializer, which needs ActivityWire.Register first.
 */
using Zelvaran.Activities;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities;

public sealed class ScoreBoardTests
{
    /// <summary>
    /// The list starts with a stale row for id 99, so a BuildRanking that added to the list instead
    /// of refilling it would fail the tests.
    /// </summary>
    private static List<ScoreEntry> Rank(ScoreBoard board, ScoreOrder order = ScoreOrder.HigherWins)
    {
        var rows = new List<ScoreEntry> { new(99, "stale", 1f, 1, false) };
        board.BuildRanking(order, id => "p" + id, rows);
        return rows;
    }

    /// <summary>
    /// Ids follow the join order from 1, so scores[0] belongs to id 1. Leavers are marked after the
    /// scores are set and keep them.
    /// </summary>
    private static ScoreBoard Board(float[] scores, int[]? left = null)
    {
        var b = new ScoreBoard();
        b.Reset(Enumerable.Range(1, scores.Length));
        for (int i = 0; i < scores.Length; i++) b.Set(i + 1, scores[i]);
        foreach (int id in left ?? Array.Empty<int>()) b.MarkLeft(id);
        return b;
    }

    /// <summary>
    /// Players with equal scores share a place and the next one is skipped: 10, 10, 7 gives 1, 1,
    /// 3. Leavers come after those present whatever they scored, so with 10, 12, 7 and id 2 gone
    /// the order is 1, 3, 2. A leaver ties only with another leaver: 3 and 3 with id 2 gone gives
    /// places 1 and 2.
    /// </summary>
    [Theory]
    // scores by join order (ids 1…), leavers, order, expected ids in ranking order, expected places
    [InlineData(new[] { 10f, 10f, 7f }, new int[0], ScoreOrder.HigherWins, new[] { 1, 2, 3 }, new[] { 1, 1, 3 })]
    [InlineData(new[] { 7f, 10f, 10f }, new int[0], ScoreOrder.HigherWins, new[] { 2, 3, 1 }, new[] { 1, 1, 3 })]
    [InlineData(new[] { 42f, 30.5f }, new int[0], ScoreOrder.LowerWins, new[] { 2, 1 }, new[] { 1, 2 })]
    [InlineData(new[] { 10f, 12f, 7f }, new[] { 2 }, ScoreOrder.HigherWins, new[] { 1, 3, 2 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 5f, 4f, 4f }, new[] { 2, 3 }, ScoreOrder.HigherWins, new[] { 1, 2, 3 }, new[] { 1, 2, 2 })]
    [InlineData(new[] { 3f, 3f }, new[] { 2 }, ScoreOrder.HigherWins, new[] { 1, 2 }, new[] { 1, 2 })]
    public void TheRankingPutsLeaversLastSharesTiesAndKeepsJoinOrder(float[] scores, int[] left, ScoreOrder order,
        int[] ids, int[] places)
    {
        var rows = Rank(Board(scores, left), order);
        Assert.Equal(ids, rows.Select(r => r.ClientId));
        Assert.Equal(places, rows.Select(r => r.Place));
        Assert.All(rows, r => Assert.Equal("p" + r.ClientId, r.Name));
        Assert.All(rows, r => Assert.Equal(left.Contains(r.ClientId), r.Left));
    }

    [Fact]
    public void OnlyThePlayersTheRoundStartedWithHaveRows()
    {
        var b = new ScoreBoard();
        // The repeated id 4 gets one row, and the order of first appearance is kept.
        b.Reset(new[] { 4, 4, 2 });
        Assert.Equal(new[] { 4, 2 }, b.Players);
        int v = b.Version;
        Assert.False(b.Set(9, 5f));
        Assert.False(b.Add(9, 5f));
        // MarkLeft is called here without a result to check, so the unchanged version is the sign
        // that a stranger was ignored.
        b.MarkLeft(9);
        Assert.Equal(v, b.Version);
        Assert.Equal(2, Rank(b).Count);
        Assert.Equal(0f, b.Get(9));
    }

    [Fact]
    public void OnlyRealChangesMoveTheVersion()
    {
        var b = new ScoreBoard();
        int v0 = b.Version;
        // A reset counts as a change even when an empty board gets an empty list.
        b.Reset(Array.Empty<int>());
        Assert.Equal(v0 + 1, b.Version);
        b.Reset(new[] { 1 });
        int v = b.Version;
        // True means that the player is known, not that something changed: setting 0 over 0 is
        // accepted but leaves the version alone.
        Assert.True(b.Set(1, 0f));
        Assert.True(b.Add(1, 0f));
        Assert.Equal(v, b.Version);
        Assert.True(b.Add(1, 2.5f));
        Assert.Equal((2.5f, v + 1), (b.Get(1), b.Version));
        b.MarkLeft(1);
        b.MarkLeft(1);
        // One step for the added 2.5 and one for the first leaving; marking the same player again
        // adds nothing.
        Assert.Equal(v + 2, b.Version);
        Assert.True(b.HasLeft(1));
    }

    [Fact]
    public void AScoreThatIsNotANumberIsRefused()
    {
        var b = new ScoreBoard();
        b.Reset(new[] { 1 });
        Assert.False(b.Set(1, float.NaN));
        Assert.Equal(0f, b.Get(1));
    }

    [Fact]
    public void ARowAndThePhaseBytesTravelFieldByFieldAndBack()
    {
        ActivityWire.Register();
        var w = new NetWriter();
        // The values are chosen to be awkward: a negative id, a name with non-Latin letters and a
        // fractional score.
        var row = new ScoreEntry(-1, "@menu.host Вася", 12.75f, 3, true);
        NetSerializer<ScoreEntry>.Write(w, row);
        NetSerializer<ActivityState>.Write(w, ActivityState.Results);
        NetSerializer<ActivityStopReason>.Write(w, ActivityStopReason.Cancelled);
        var r = new NetReader(w.ToArray());
        // The reads repeat the order of the writes, because all three values lie one after another
        // in the same bytes.
        Assert.Equal(row, NetSerializer<ScoreEntry>.Read(r));
        Assert.Equal(ActivityState.Results, NetSerializer<ActivityState>.Read(r));
        Assert.Equal(ActivityStopReason.Cancelled, NetSerializer<ActivityStopReason>.Read(r));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    public void APhaseByteOutsideItsValuesIsABrokenMessage(byte value)
    {
        ActivityWire.Register();
        var w = new NetWriter();
        w.WriteByte(value);
        // Each read below starts on a fresh copy of the bytes and so meets the bad value first.
        w.WriteByte(value);
        Assert.Throws<InvalidDataException>(() => NetSerializer<ActivityState>.Read(new NetReader(w.ToArray())));
        Assert.Throws<InvalidDataException>(() => NetSerializer<ActivityStopReason>.Read(new NetReader(w.ToArray())));
    }
}
