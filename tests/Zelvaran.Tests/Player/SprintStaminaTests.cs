/*
 * Checks the sprint budget by ticking it in fixed steps and counting how long it drains, locks and
 * refills. Tick both advances the value and answers whether that step may sprint, so an assertion
 * on Tick also moves the state on. The expected ranges rest on the defaults: 2 s of sprint, a 5 s
 * recharge and a resume share of 0.3. Counts get a step of slack either way for float rounding,
 * while the ends 0 and 1 are compared exactly because the value is clamped there.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class SprintStaminaTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Returns how many steps ran before the condition failed. The limit ends a loop whose
    /// condition never changes, and the count then equals the limit.
    /// </summary>
    private static int StepsWhile(SprintStamina s, bool wantsSprint, Func<SprintStamina, bool> condition, int limit = 10000)
    {
        int n = 0;
        while (condition(s) && n < limit)
        {
            s.Tick(Dt, wantsSprint);
            n++;
        }
        return n;
    }

    [Fact]
    public void DisabledStaminaPassesTheWishThroughAndStaysFull()
    {
        var s = new SprintStamina();
        Assert.True(s.Tick(Dt, true));
        Assert.False(s.Tick(Dt, false));
        Assert.Equal(1f, s.Value);

        s.Enabled = true;
        // 110 steps are 2.2 s: the budget is empty after 2 s, and the 0.2 s of recharge after that
        // gives only 0.04, far below the share that ends exhaustion.
        for (int i = 0; i < 110; i++) s.Tick(Dt, true);
        Assert.True(s.Exhausted);
        s.Enabled = false;
        Assert.True(s.Tick(Dt, true));
        Assert.Equal(1f, s.Value);
        Assert.False(s.Exhausted);
    }

    [Fact]
    public void FullStaminaLastsTheMaxSecondsAndSprintsOnTheEmptyingStep()
    {
        var s = new SprintStamina { Enabled = true };
        int sprinted = 0;
        bool last = false;
        while (!s.Exhausted && sprinted < 1000)
        {
            last = s.Tick(Dt, true);
            sprinted++;
        }
        Assert.True(last); // the step that empties it still sprints
        Assert.InRange(sprinted, 99, 101); // 2 s at 50 steps a second
        Assert.Equal(0f, s.Value);
        Assert.False(s.Tick(Dt, true));
    }

    [Fact]
    public void AnExhaustedSprintResumesOnlyAtTheResumeShare()
    {
        var s = new SprintStamina { Enabled = true };
        StepsWhile(s, true, x => !x.Exhausted);

        // Holding sprint does not stop the recharge, but no step sprints until the share is back.
        int steps = 0;
        while (s.Exhausted && steps < 1000)
        {
            // The step that brings the share back is also refused, since it begins exhausted;
            // sprinting starts with the step after it.
            Assert.False(s.Tick(Dt, true));
            steps++;
        }
        Assert.InRange(steps * Dt, 1.48f, 1.52f); // 0.3 of a 5 s recharge
        Assert.True(s.Value >= 0.3f);
        Assert.True(s.Tick(Dt, true));
    }

    [Fact]
    public void RechargeFillsToOneInTheRechargeTime()
    {
        var s = new SprintStamina { Enabled = true };
        StepsWhile(s, true, x => !x.Exhausted);
        int steps = StepsWhile(s, false, x => x.Value < 1f);
        // The recharge runs on at the same rate past the resume share, so a whole refill takes 5
        // s, or 250 steps.
        Assert.InRange(steps * Dt, 4.98f, 5.02f);
        Assert.Equal(1f, s.Value);
        s.Tick(Dt, false);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void AStepOfNoLengthChangesNothing()
    {
        var s = new SprintStamina { Enabled = true };
        // Half a second of the 2 s leaves 0.75, away from both ends, so a change in either
        // direction would show.
        s.Tick(0.5f, true);
        float before = s.Value;
        Assert.False(s.Tick(0f, true));
        Assert.False(s.Tick(-1f, false));
        Assert.Equal(before, s.Value);
    }

    [Fact]
    public void ZeroDurationsAreTreatedAsAHundredthOfASecond()
    {
        // Zero and negative durations both become 0.01 s, so a step of 0.005 s moves the value by
        // exactly half.
        var s = new SprintStamina { Enabled = true, MaxSeconds = 0f, RechargeSeconds = -3f };
        Assert.True(s.Tick(0.005f, true));
        Assert.Equal(0.5f, s.Value, 4);
        s.Tick(0.005f, false);
        Assert.Equal(1f, s.Value, 4);
    }

    [Fact]
    public void RefillMakesItFullAndFresh()
    {
        var s = new SprintStamina { Enabled = true };
        StepsWhile(s, true, x => !x.Exhausted);
        s.Refill();
        Assert.Equal(1f, s.Value);
        Assert.False(s.Exhausted);
        Assert.True(s.Tick(Dt, true));
    }
}
