/*
 * Checks how touches become a move stick, a look drag and taps. Each test feeds a TouchGestures
 * the calls in the order a finger makes them, Began, Moved, Ended, with positions, scale and times
 * given by hand, so no real clock or screen is involved. Began settles a finger's role, and the
 * later calls find that role by the finger's id. A finger field of -1 means that the role is free.
 */
using System.Numerics;
using Zelvaran.Player;
using Role = Zelvaran.Player.TouchGestures.Role;

namespace Zelvaran.Tests.Player;

public sealed class TouchGesturesTests
{
    private const float Width = 1920f;

    [Fact]
    public void The_first_left_finger_drives_the_stick_the_next_one_looks_and_a_third_does_nothing()
    {
        var g = new TouchGestures();
        // The stick zone ends at 45 percent of the width, 864 of 1920 pixels: 0.44 gives 844.8 and
        // falls inside, while 0.46 below gives 883.2 and looks.
        Assert.Equal(Role.Stick, g.Began(1, new Vector2(0.44f * Width, 300f), Width, seated: false, now: 0f));
        // This finger is also on the left, but the stick is taken, so it gets the look role.
        Assert.Equal(Role.Look, g.Began(2, new Vector2(100f, 300f), Width, seated: false, now: 0f));
        Assert.Equal(Role.None, g.Began(3, new Vector2(1500f, 300f), Width, seated: false, now: 0f));
        Assert.Equal((1, 2), (g.MoveFinger, g.LookFinger));

        var right = new TouchGestures();
        Assert.Equal(Role.Look, right.Began(1, new Vector2(0.46f * Width, 300f), Width, seated: false, now: 0f));
        Assert.Equal(-1, right.MoveFinger);
    }

    [Fact]
    public void Seated_a_left_finger_looks()
    {
        var g = new TouchGestures();
        Assert.Equal(Role.Look, g.Began(1, new Vector2(100f, 300f), Width, seated: true, now: 0f));
        // Seated there is no stick to fall back on, so once the look role is taken the second
        // finger gets nothing.
        Assert.Equal(Role.None, g.Began(2, new Vector2(120f, 300f), Width, seated: true, now: 0f));
    }

    /// <summary>
    /// Travel is divided by the scale, cut at 100 units and then divided by 100 for the move. At
    /// scale 2, 150 pixels make 75 units and a move of 0.75, too little to sprint.
    /// </summary>
    [Theory]
    [InlineData(1f, 150f, true, 1f, 100f, true)]
    [InlineData(1f, 95f, true, 0.95f, 95f, true)]
    [InlineData(1f, 95f, false, 0.95f, 95f, false)]
    [InlineData(2f, 200f, true, 1f, 100f, true)]
    [InlineData(2f, 150f, true, 0.75f, 75f, false)]
    [InlineData(1f, 50f, true, 0.5f, 50f, false)]
    public void The_stick_maps_finger_travel_to_the_move_vector(float scale, float pixels, bool maySprint, float move,
        float handle, bool sprint)
    {
        var g = new TouchGestures();
        var start = new Vector2(200f, 200f);
        g.Began(1, start, Width, false, 0f);
        g.Moved(1, start + new Vector2(0f, pixels), new Vector2(0f, pixels), scale, maySprint);
        Assert.Equal(move, g.Move.Y, 4);
        Assert.Equal(handle, g.HandleOffset.Y, 4);
        Assert.Equal(sprint, g.Sprint);
    }

    /// <summary>
    /// At scale 1 the pixels are hundredths of full deflection. 95 starts the sprint, 85 keeps it,
    /// 75 ends it, 85 does not start it again and 92 does.
    /// </summary>
    [Fact]
    public void Sprint_holds_down_to_eight_tenths_and_drops_when_the_stick_is_let_go()
    {
        var g = new TouchGestures();
        var start = new Vector2(200f, 200f);
        g.Began(1, start, Width, false, 0f);
        var sprints = new List<bool>();
        foreach (var d in new[] { 95f, 85f, 75f, 85f, 92f })
        {
            // The delta is zero on purpose: the stick goes by the distance from where the finger
            // began, not by the movement of a frame.
            g.Moved(1, start + new Vector2(d, 0f), Vector2.Zero, 1f, true);
            sprints.Add(g.Sprint);
        }
        Assert.Equal(new[] { true, true, false, false, true }, sprints);
        g.Ended(1, start, cancelled: false, now: 1f);
        Assert.Equal((Vector2.Zero, false, Vector2.Zero), (g.Move, g.Sprint, g.HandleOffset));
    }

    [Theory]
    [InlineData(0.25f, 20f, false, true)]
    [InlineData(0.35f, 20f, false, false)]
    [InlineData(0.25f, 40f, false, false)]
    [InlineData(0.1f, 0f, true, false)]
    public void A_look_touch_taps_when_short_still_and_not_cancelled(float seconds, float travel, bool cancelled, bool tap)
    {
        var g = new TouchGestures();
        var at = new Vector2(1200f, 500f);
        // The touch begins at time 10, so the tap has to be judged by the time between both calls
        // and not by the end time.
        g.Began(5, at, Width, false, 10f);
        var end = at + new Vector2(travel, 0f);
        g.Moved(5, end, new Vector2(travel, 0f), 1f, true);
        // The drag counts for looking straight away, even when the touch turns out to be a tap.
        Assert.Equal(travel, g.LookDelta.X, 4);
        var result = g.Ended(5, end, cancelled, 10f + seconds);
        // A tap returns the place where the finger was lifted, and anything else returns null; the
        // look role is freed either way.
        Assert.Equal(tap ? end : null, result);
        Assert.Equal(-1, g.LookFinger);
    }

    [Fact]
    public void The_look_delta_is_gathered_per_frame_and_a_release_forgets_every_finger()
    {
        var g = new TouchGestures();
        g.Began(1, new Vector2(100f, 100f), Width, false, 0f);
        g.Began(2, new Vector2(1500f, 100f), Width, false, 0f);
        g.Moved(2, new Vector2(1510f, 100f), new Vector2(10f, 0f), 1f, true);
        g.Moved(2, new Vector2(1515f, 104f), new Vector2(5f, 4f), 1f, true);
        // Both moves fall in one frame and add up: 10 + 5 across and 0 + 4 up. EndFrame then
        // clears the sum, so it has to come after the look was read.
        Assert.Equal(new Vector2(15f, 4f), g.LookDelta);
        g.EndFrame();
        Assert.Equal(Vector2.Zero, g.LookDelta);
        // The stick is deflected first, so the zero move after the release is a real reset.
        g.Moved(1, new Vector2(200f, 100f), Vector2.Zero, 1f, true);
        g.Release();
        Assert.Equal((-1, -1, Vector2.Zero, false), (g.MoveFinger, g.LookFinger, g.Move, g.Sprint));
        // Lifted after 0.1 s and about 15.5 pixels this would be a tap, but the release has
        // forgotten the finger.
        Assert.Null(g.Ended(2, new Vector2(1515f, 104f), false, 0.1f));
    }
}
