/*
 * Checks the onboarding steps as plain logic, without a scene or an engine loop. The flow goes
 * from Move through FindHouse and OpenMenu to Tips and Done, fed by walked metres and by ticks
 * that carry the distance to the house, whether its menu is open, and the current time in seconds.
 * The separate direction function turns a view and a target into one of four sides. Most cases sit
 * right at a threshold, so a changed comparison shows up here.
 */
using System.Numerics;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class OnboardingFlowTests
{
    [Theory]
    // from, forward, target → 0 ahead, 1 right, 2 behind, 3 left
    [InlineData(0f, 0f, 1f, 0f, 0f, 10f, 0)]   // straight ahead
    [InlineData(0f, 0f, 1f, 10f, 0f, 0f, 1)]   // +X is the right
    [InlineData(0f, 0f, 1f, -10f, 0f, 0f, 3)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -10f, 2)]
    [InlineData(0f, 0f, 1f, 5f, 0f, 5f, 0)]    // exactly 45° right is still ahead
    [InlineData(0f, 0f, 1f, -5f, 0f, 5f, 0)]   // and 45° left
    [InlineData(0f, 0f, 1f, 5f, 0f, -5f, 2)]   // exactly 135° is behind
    [InlineData(0f, 0f, 1f, -5f, 0f, -5f, 2)]
    [InlineData(0f, 0f, 1f, 5f, 0f, 4.9f, 1)]  // just past 45°
    [InlineData(0f, 0f, 1f, -5f, 0f, -4.9f, 3)] // just short of -135°
    [InlineData(0f, 0f, 1f, 0f, 30f, 0f, 0)]   // a house straight above reads as ahead
    [InlineData(0f, 0f, 1f, 0.001f, 0f, 0.001f, 0)] // too close to have a direction
    [InlineData(0f, 1f, 0f, 10f, 0f, 0f, 0)]   // a view straight down has no flat forward
    [InlineData(0f, 0f, -1f, 10f, 5f, 0f, 3)]  // heights are ignored; facing -Z, +X is on the left
    public void Direction_reads_the_flat_angle_with_the_edges_given(float fx, float fy, float fz, float tx, float ty, float tz, int expected)
    {
        // The starting point comes out as the origin, so each target is also the offset from the
        // viewer. For (5, 0, 4.9) the angle is about 45.6°, just over the edge, hence right.
        Assert.Equal(expected, OnboardingFlow.Direction(new Vector3(0f, 1f, 0f) with { Y = 0f },
            new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)));
    }

    [Fact]
    public void Walking_four_metres_leads_to_the_house_then_near_it_to_the_menu_then_the_tip_for_fourteen_seconds()
    {
        var flow = new OnboardingFlow(OnboardingStep.Move);
        // 3.9 m is short of the four needed; the 0.1 m added later reaches the limit exactly,
        // which is enough.
        flow.AddWalked(3.9f);
        flow.Tick(50f, false, 1f);
        Assert.Equal(OnboardingStep.Move, flow.Step);
        flow.AddWalked(0.1f);
        flow.Tick(50f, false, 2f);
        Assert.Equal(OnboardingStep.FindHouse, flow.Step);
        flow.AddWalked(100f); // no longer counted
        Assert.Equal(4f, flow.Walked, 3);
        // The house counts as near at 7 m inclusive, so 7.01 m still keeps the step.
        flow.Tick(7.01f, false, 3f);
        Assert.Equal(OnboardingStep.FindHouse, flow.Step);
        flow.Tick(7f, false, 4f);
        Assert.Equal(OnboardingStep.OpenMenu, flow.Step);
        flow.Tick(1f, false, 5f);
        Assert.Equal(OnboardingStep.OpenMenu, flow.Step);
        // The tip's clock starts at this tick's time, 10, so it lasts until 24; at 23.99 it is
        // still shown.
        flow.Tick(1f, true, 10f);
        Assert.Equal(OnboardingStep.Tips, flow.Step);
        flow.Tick(1f, true, 23.99f);
        Assert.Equal(OnboardingStep.Tips, flow.Step);
        flow.Tick(1f, false, 24f);
        Assert.Equal(OnboardingStep.Done, flow.Step);
        flow.Tick(1f, true, 100f);
        Assert.Equal(OnboardingStep.Done, flow.Step);
    }

    [Fact]
    public void Without_a_house_the_walk_leads_straight_to_the_tip()
    {
        var flow = new OnboardingFlow(OnboardingStep.Move);
        flow.AddWalked(4f);
        // A negative distance means there is no house, so both house steps are skipped.
        flow.Tick(-1f, false, 0f);
        Assert.Equal(OnboardingStep.Tips, flow.Step);
    }

    [Theory]
    [InlineData(OnboardingStep.Move)]
    [InlineData(OnboardingStep.FindHouse)]
    [InlineData(OnboardingStep.OpenMenu)]
    public void Opening_the_house_menu_early_skips_to_the_tip_whose_time_starts_in_that_call(OnboardingStep start)
    {
        var flow = new OnboardingFlow(start);
        // At 100 m the house is out of reach, so the open menu alone causes the jump.
        flow.Tick(100f, true, 5f);
        Assert.Equal(OnboardingStep.Tips, flow.Step);
        flow.Tick(100f, false, 5f + OnboardingFlow.TipsSeconds - 0.01f);
        Assert.Equal(OnboardingStep.Tips, flow.Step);
        flow.Tick(100f, false, 5f + OnboardingFlow.TipsSeconds);
        Assert.Equal(OnboardingStep.Done, flow.Step);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Nothing_or_a_negative_distance_walks_nowhere(float meters)
    {
        var flow = new OnboardingFlow(OnboardingStep.Move);
        flow.AddWalked(meters);
        Assert.Equal(0f, flow.Walked);
    }
}
