using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The coyote time and the jump buffer (0.12 s each by default) at a 50 Hz physics step, from start times
/// reached as the engine reaches them: by adding up single-precision 0.02 s steps in double precision.</summary>
public class JumpTimingTests
{
    private const float Step = 0.02f;
    private const float Window = 0.12f;

    /// <summary>Game time after <paramref name="steps"/> physics steps, summed like the engine loop sums them.</summary>
    private static double After(int steps, double from = 0)
    {
        double t = from;
        for (int i = 0; i < steps; i++) t += Step;
        return t;
    }

    public static TheoryData<int, int, bool> Edges()
    {
        var data = new TheoryData<int, int, bool>();
        // 0 s, a fraction of a second, 1000 s, a day of game time, and a day plus an odd number of steps.
        foreach (int start in new[] { 0, 1, 17, 50_000, 4_320_000, 4_320_013 })
        {
            data.Add(start, 6, true);
            data.Add(start, 7, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_press_six_steps_after_leaving_the_ground_still_jumps_and_seven_steps_does_not(int start, int steps, bool jumps)
    {
        var timing = new JumpTiming();
        double grounded = After(start);
        timing.Grounded(grounded);
        double now = After(steps, grounded);
        timing.Press(now);
        Assert.Equal(jumps, timing.ShouldJump(grounded: false, now, Window, Window));
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_press_six_steps_before_landing_is_kept_and_seven_steps_is_forgotten(int start, int steps, bool jumps)
    {
        var timing = new JumpTiming();
        double pressed = After(start);
        timing.Press(pressed);
        double landed = After(steps, pressed);
        timing.Grounded(landed);
        Assert.Equal(jumps, timing.ShouldJump(grounded: true, landed, Window, Window));
    }

    [Fact]
    public void A_jump_or_a_teleport_forgets_the_ground_and_the_press_and_a_forgotten_press_never_jumps()
    {
        var timing = new JumpTiming();
        timing.Grounded(10.0);
        timing.Press(10.0);
        Assert.True(timing.ShouldJump(false, 10.0, Window, Window));
        timing.Reset();
        Assert.False(timing.ShouldJump(true, 10.0, Window, Window));
        timing.Press(10.02);
        Assert.False(timing.ShouldJump(false, 10.02, Window, Window));
        timing.ForgetPress();
        Assert.False(timing.ShouldJump(true, 10.04, Window, Window));
        Assert.False(timing.ShouldJump(true, 10.04, float.PositiveInfinity, 0f));
    }
}
