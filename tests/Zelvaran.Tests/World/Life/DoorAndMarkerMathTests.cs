/*
 * Pins the door and marker formulas with tabled inputs, calling the static methods directly so
 * that no scene or frame loop is needed.
 */
using Zelvaran.World.Doors;
using Zelvaran.World.Markers;

namespace Zelvaran.Tests.World.Life;

public class DoorAndMarkerMathTests
{
    /// <summary>
    /// Progress moves by dt / seconds and stops at the target: 0.6 / 1.2 adds 0.5, while 0.12 / 1.2
    /// takes 0.1 from 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1.2f, 0.6f, 0.5f)]
    [InlineData(0.9f, true, 1.2f, 0.6f, 1f)]     // lands exactly on the target
    [InlineData(0.5f, false, 1.2f, 0.12f, 0.4f)]
    [InlineData(0f, true, 0f, 0.02f, 1f)]        // no open time: at least 0.01 s, one frame
    [InlineData(1f, false, 0f, 0.02f, 0f)]
    public void Door_steps_towards_its_target(float current, bool open, float seconds, float dt, float expected) =>
        Assert.Equal(expected, AutoDoorMath.Step(current, open, seconds, dt), 4);

    [Theory]
    [InlineData(0.59f, true)]
    [InlineData(0.6f, false)]
    public void Leaves_block_below_their_share(float fraction, bool blocks) =>
        Assert.Equal(blocks, AutoDoorMath.BlocksPassage(fraction, 0.6f));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    public void Ease_is_a_clamped_smoothstep(float f, float expected) => Assert.Equal(expected, AutoDoorMath.Ease(f), 5);

    /// <summary>
    /// Zero up to 8, a ramp to 16, then distance / 20 held between 1 and 4: 12 gives (12 - 8) / 8 =
    /// 0.5, and 100 gives 5, cut to 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(8f, 0f)]
    [InlineData(12f, 0.5f)]
    [InlineData(16f, 1f)]
    [InlineData(40f, 2f)]
    [InlineData(100f, 4f)]
    public void Marker_scale_by_distance(float distance, float expected) =>
        Assert.Equal(expected, PlaceMarkerMath.Scale(distance, 8f, 16f, 20f, 4f), 4);

    [Fact]
    public void Equal_hide_and_show_distances_hide_the_marker_everywhere()
    {
        foreach (var d in new[] { 0f, 10f, 1000f })
            Assert.Equal(0f, PlaceMarkerMath.Scale(d, 10f, 10f, 20f, 4f));
    }
}
