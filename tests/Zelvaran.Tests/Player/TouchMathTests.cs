/*
 * Checks the arithmetic beneath the touch controls: clamping, sprint thresholds, the stick zone,
 * taps, the handle offset and the dock position. The functions keep no state, so a caller that
 * needs memory, such as whether a sprint is running, has to pass it in. Most rows sit on or just
 * beside a limit, to pin whether the limit itself belongs inside.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class TouchMathTests
{
    /// <summary>
    /// An offset of exactly the radius, as 60, 80 with length 100, stays as it is. The longer -90,
    /// 120 has length 150 and is scaled by 100 / 150 to -60, 80. A zero offset must not end in a
    /// division by its length.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 100f, 30f, 40f)]
    [InlineData(60f, 80f, 100f, 60f, 80f)]
    [InlineData(150f, 0f, 100f, 100f, 0f)]
    [InlineData(-90f, 120f, 100f, -60f, 80f)]
    [InlineData(0f, 0f, 100f, 0f, 0f)]
    public void Clamp_keeps_short_offsets_and_shortens_long_ones_to_the_radius(float x, float y, float radius, float ex, float ey)
    {
        var c = TouchMath.Clamp(new Vector2(x, y), radius);
        Assert.Equal(ex, c.X, 4);
        Assert.Equal(ey, c.Y, 4);
    }

    /// <summary>
    /// Between the two thresholds the earlier state decides: 0.85 sprints only when already
    /// running. Both limits count as sprinting, 0.9 to start and 0.8 to go on.
    /// </summary>
    [Theory]
    [InlineData(0.95f, false, true)]
    [InlineData(0.9f, false, true)]
    [InlineData(0.89f, false, false)]
    [InlineData(0.85f, false, false)]
    [InlineData(0.85f, true, true)]
    [InlineData(0.8f, true, true)]
    [InlineData(0.79f, true, false)]
    [InlineData(0.75f, true, false)]
    public void Auto_sprint_starts_at_nine_tenths_and_stops_below_eight_tenths(float length, bool running, bool sprint)
    {
        // The direction is diagonal, so the length of the vector has to decide and not a single
        // axis.
        var move = Vector2.Normalize(new Vector2(1f, 2f)) * length;
        Assert.Equal(sprint, TouchMath.AutoSprint(move, running, MobileTouchControls.SprintStart, MobileTouchControls.SprintStop));
    }

    /// <summary>
    /// The boundary itself lies outside the zone: on 1920 pixels, x = 864 is no longer the stick's.
    /// </summary>
    [Theory]
    [InlineData(0.44f, true)]
    [InlineData(0.4499f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.46f, false)]
    public void The_stick_zone_is_the_left_45_percent_of_the_screen(float share, bool stick)
    {
        foreach (var width in new[] { 1920f, 2400f })
            Assert.Equal(stick, TouchMath.InStickZone(share * width, width));
    }

    /// <summary>
    /// Both limits are inclusive, so 0.3 s with 30 pixels still taps. The travel runs along 3, -4,
    /// which makes those 30 pixels 18 across and 24 down and tests the true distance.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 20f, true)]
    [InlineData(0.3f, 30f, true)]
    [InlineData(0.35f, 20f, false)]
    [InlineData(0.25f, 40f, false)]
    [InlineData(0.25f, 30.5f, false)]
    public void A_tap_is_short_and_stays_within_30_screen_pixels(float seconds, float travel, bool tap)
    {
        var began = new Vector2(800f, 500f);
        var ended = began + Vector2.Normalize(new Vector2(3f, -4f)) * travel;
        Assert.Equal(tap, TouchMath.IsTap(seconds, began, ended));
    }

    /// <summary>
    /// The offset is divided by the scale and cut at 100, so 150 pixels at scale 2 give 75. A scale
    /// of 0 still has to give a finite offset within the radius.
    /// </summary>
    [Theory]
    [InlineData(1f, 150f, 100f)]
    [InlineData(1f, 95f, 95f)]
    [InlineData(2f, 200f, 100f)]
    [InlineData(2f, 150f, 75f)]
    [InlineData(0f, 150f, 100f)]
    public void The_handle_follows_the_finger_in_canvas_units(float scale, float pixels, float units)
    {
        var offset = TouchMath.StickOffset(new Vector2(100f + pixels, 300f), new Vector2(100f, 300f), scale);
        Assert.Equal(units, offset.X, 4);
        Assert.Equal(0f, offset.Y, 4);
    }

    /// <summary>
    /// The width is divided by the scale before the 20 is added: 300 / 1.5 + 20 = 220. Without a
    /// usable width the result is 36. NaN fails every ordered comparison, so a test for width &lt;=
    /// 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(300f, 1.5f, 220f)]
    [InlineData(300f, 1f, 320f)]
    [InlineData(0f, 1.5f, 36f)]
    [InlineData(-5f, 1f, 36f)]
    [InlineData(float.NaN, 1f, 36f)]
    public void The_top_left_docks_sit_20_units_right_of_the_map_or_at_the_corner(float width, float scale, float x) =>
        Assert.Equal(x, TouchMath.MapCornerX(width, scale), 4);
}
