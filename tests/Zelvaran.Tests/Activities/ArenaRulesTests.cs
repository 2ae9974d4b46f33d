/*
 * Checks the arithmetic behind arena placement without a host or scene: which point an index
 * takes, where returning players stand, what a box contains and when a gate closes. Each test
 * passes plain values to one ArenaRules method and compares the result, so the rows serve as a
 * table of its edge cases.
 */
using System.Numerics;
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public sealed class ArenaRulesTests
{
    /// <summary>
    /// An index of -5 with 3 points gives 5 % 3 = 2. int.MinValue has no positive int counterpart,
    /// yet must give 2147483648 % 3 = 2 without overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 1)]
    [InlineData(-1, 3, 1)]
    [InlineData(-5, 3, 2)]
    [InlineData(int.MinValue, 3, 2)]
    [InlineData(7, 0, 0)]
    [InlineData(7, -2, 0)]
    public void Indices_wrap_by_their_absolute_value(int index, int count, int expected) =>
        Assert.Equal(expected, ArenaRules.Wrap(index, count));

    /// <summary>
    /// The wrapped index is counted down from the last spawn: index 3 of 3 wraps to 0 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(-1, 3, 1)]
    [InlineData(5, 0, 0)]
    [InlineData(5, 1, 0)]
    public void Spectators_without_points_take_spawn_points_from_the_last_backwards(int index, int spawns, int expected) =>
        Assert.Equal(expected, ArenaRules.SpectatorSpawnIndex(index, spawns));

    /// <summary>
    /// Index 3 with 2 spectator points wraps to 1 among those; without any, arena points are taken
    /// from the end. With neither kind the result is -1, meaning no point.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 3, false)]
    [InlineData(1, 0, 4, 2, false)]
    [InlineData(2, 0, 4, 1, false)]
    [InlineData(4, 0, 4, 3, false)]
    [InlineData(3, 2, 4, 1, true)]
    [InlineData(0, 0, 0, -1, false)]
    public void The_runners_spectator_point_prefers_spectator_points_then_arena_points_backwards(
        int index, int spectatorPoints, int arenaPoints, int expected, bool fromSpectators)
    {
        Assert.Equal(expected, ArenaRules.SpectatorPointIndex(index, spectatorPoints, arenaPoints, out bool from));
        Assert.Equal(fromSpectators, from);
    }

    /// <summary>
    /// Players are spread evenly by angle: index 1 of 3 stands at 120 degrees, so x = 1.5 × cos
    /// 120° = -0.75 and z = 1.5 × sin 120° ≈ 1.299. A negative or NaN spread gives no offset.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1.5f, 1.5f, 0f)]
    [InlineData(1, 3, 1.5f, -0.75f, 1.299038f)]
    [InlineData(2, 3, 1.5f, -0.75f, -1.299038f)]
    [InlineData(0, 1, 1.5f, 0f, 0f)]
    [InlineData(0, 0, 1.5f, 0f, 0f)]
    [InlineData(1, 2, -3f, 0f, 0f)]
    [InlineData(1, 2, float.NaN, 0f, 0f)]
    public void Returning_players_stand_on_a_circle_and_a_lone_player_on_the_point(int index, int count, float spread,
        float x, float z)
    {
        var offset = ArenaRules.ReturnOffset(index, count, spread);
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(0f, offset.Y);
        Assert.Equal(z, offset.Z, 4);
    }

    /// <summary>
    /// The size is the full extent, so (2, 2, 4) reaches 1, 1 and 2 from the centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(-1f, 1f, -2f, true)]
    [InlineData(1.0001f, 0f, 0f, false)]
    [InlineData(0f, 1.01f, 0f, false)]
    [InlineData(0f, 0f, -2.01f, false)]
    public void A_box_holds_its_boundary(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, ArenaRules.BoxContains(Vector3.Zero, new Vector3(2f, 2f, 4f), new Vector3(x, y, z)));

    [Theory]
    [InlineData(true, ActivityState.Idle, false)]
    [InlineData(true, ActivityState.Lobby, false)]
    [InlineData(true, ActivityState.Countdown, true)]
    [InlineData(true, ActivityState.Running, true)]
    [InlineData(true, ActivityState.Results, false)]
    [InlineData(false, ActivityState.Running, false)]
    public void A_gate_closes_only_for_a_live_activity_that_counts_down_or_runs(bool live, ActivityState state, bool closes) =>
        Assert.Equal(closes, ArenaRules.ClosesGate(live, state));
}
