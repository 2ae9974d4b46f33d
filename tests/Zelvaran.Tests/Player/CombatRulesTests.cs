/*
 * Pins the fight's arithmetic through pure calls to CombatRules, with the numbers of a default
 * CombatConfig. Damage feeds Apply, which returns the fighter's state and hands back the health
 * left; one test chains the two as a real fight would. The others cover who is in reach, how
 * health returns, and how drink builds up and lowers the fall threshold.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class CombatRulesTests
{
    /// <summary>
    /// The expected numbers below rest on these defaults, so changing a default in CombatConfig
    /// means reworking the tables.
    /// </summary>
    private static readonly CombatConfig Config = new();

    /// <summary>
    /// Fists do 14 × (1 + 0.4 × drunk) with drunk held to 0..1: half drunk gives 14 × 1.2 = 16.8.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 14f)]
    [InlineData(false, 1f, 19.6f)]
    [InlineData(false, 0.5f, 16.8f)]
    [InlineData(false, 3f, 19.6f)] // drink beyond full counts as full
    [InlineData(false, -1f, 14f)]
    [InlineData(true, 0f, 55f)]
    [InlineData(true, 1f, 55f)] // drink does not sharpen a knife
    public void Damage_grows_with_drink_for_fists_only(bool knife, float drunk, float expected) =>
        Assert.Equal(expected, CombatRules.Damage(knife, drunk, Config), 3);

    /// <summary>
    /// Reaching exactly zero already ends the fight for the target, and the weapon decides how:
    /// fists knock out, a knife kills. Health left stops at 0, as with 2 − 14.
    /// </summary>
    [Theory]
    [InlineData(100f, 14f, false, FighterState.Fine, 86f)]
    [InlineData(2f, 14f, false, FighterState.KnockedOut, 0f)]
    [InlineData(14f, 14f, false, FighterState.KnockedOut, 0f)]
    [InlineData(45f, 55f, true, FighterState.Dead, 0f)]
    [InlineData(100f, 55f, true, FighterState.Fine, 45f)]
    public void Apply_gives_the_state_after_a_hit(float health, float damage, bool knife, FighterState state, float after)
    {
        Assert.Equal(state, CombatRules.Apply(health, damage, knife, out float left));
        Assert.Equal(after, left, 3);
    }

    [Theory]
    [InlineData(false, 0f, 7, 2f)] // seven sober punches leave 2 points
    [InlineData(false, 0f, 8, 0f)]
    [InlineData(false, 1f, 5, 2f)] // fully drunk, six suffice
    [InlineData(false, 1f, 6, 0f)]
    [InlineData(true, 0f, 2, 0f)] // two stabs kill
    public void Hits_from_full_health_add_up(bool knife, float drunk, int hits, float left)
    {
        float health = 100f;
        var state = FighterState.Fine;
        for (int i = 0; i < hits; i++)
        {
            // Checked before each hit, so only the last one may bring the target down.
            Assert.Equal(FighterState.Fine, state);
            // The health left by one hit goes into the next: seven sober punches take 7 × 14 = 98,
            // five drunk ones 5 × 19.6 = 98.
            state = CombatRules.Apply(health, CombatRules.Damage(knife, drunk, Config), knife, out health);
        }
        Assert.Equal(left, health, 3);
        Assert.Equal(left > 0f ? FighterState.Fine : knife ? FighterState.Dead : FighterState.KnockedOut, state);
    }

    /// <summary>
    /// The angle is measured to either side of the aim, so 55 passes a target 50° off and refuses
    /// one 60° off. Height is left out of both distance and angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1.7f, 55f, true)] // straight ahead at 1 m
    [InlineData(0f, 0f, 1.75f, 1.7f, 55f, false)] // beyond the reach
    [InlineData(0f, 0f, 1.8f, 1.9f, 55f, true)] // a stab reaches 1.8 m
    [InlineData(0f, 0f, 1.8f, 1.7f, 55f, false)] // a punch does not
    [InlineData(0f, 0f, -0.1f, 1.7f, 55f, true)] // 0.1 m behind: too close for the angle to matter
    [InlineData(0f, 0f, -1f, 1.7f, 55f, false)] // behind
    [InlineData(0.866f, 0f, 0.5f, 1.7f, 55f, false)] // 60° off the aim
    [InlineData(0.766f, 0f, 0.643f, 1.7f, 55f, true)] // 50° off the aim
    [InlineData(0f, 5f, 1f, 1.7f, 55f, true)] // heights do not count
    public void InReach_counts_the_horizontal_cone(float x, float y, float z, float reach, float angle, bool hit) =>
        Assert.Equal(hit, CombatRules.InReach(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z), reach, angle));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0f)]
    [InlineData(0f, 1f)] // straight up has no horizontal part
    public void InReach_finds_nothing_without_a_horizontal_aim(float ax, float ay)
    {
        // An aim whose horizontal part is only 0.005 long counts as none. This has to be settled
        // before the rule that lets very close targets skip the angle, or the second target, 0.05
        // m away, would be hit.
        Assert.False(CombatRules.InReach(Vector3.Zero, new Vector3(ax, ay, 0f), new Vector3(0f, 0f, 1f), 1.7f, 55f));
        // Not even a target right at the attacker.
        Assert.False(CombatRules.InReach(Vector3.Zero, new Vector3(ax, ay, 0f), new Vector3(0.05f, 0f, 0f), 1.7f, 55f));
    }

    /// <summary>
    /// Comparisons with NaN are false, so a test that only refuses when the distance exceeds the
    /// reach would let this target through.
    /// </summary>
    [Fact]
    public void InReach_refuses_a_target_at_a_non_finite_place() =>
        Assert.False(CombatRules.InReach(Vector3.Zero, Vector3.UnitZ, new Vector3(float.NaN, 0f, 1f), 1.7f, 55f));

    /// <summary>
    /// The delay is inclusive: at exactly 4 s healing runs. 98 + 6 would be 104 and is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 3.9f, 1f, 50f)] // not yet: the delay is 4 s
    [InlineData(50f, 4f, 1f, 56f)]
    [InlineData(50f, 10f, 0.5f, 53f)]
    [InlineData(98f, 10f, 1f, 100f)] // never above full
    public void Regen_waits_then_adds_six_a_second(float health, float since, float dt, float expected) =>
        Assert.Equal(expected, CombatRules.Regen(health, since, dt, Config), 3);

    /// <summary>
    /// The sum is clamped at both ends: 0.75 + 0.5 gives 1, and a negative strength cannot go below
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(0.1f, -1f, 0f)]
    public void Drink_is_clamped_to_one(float drunk, float strength, float expected) =>
        Assert.Equal(expected, CombatRules.Drink(drunk, strength), 4);

    /// <summary>
    /// The scale is 1 − 0.4 × drunk, with drunk capped at 1, so 2 gives the same 0.6 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.6f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(2f, 0.6f)]
    public void FallThresholdScale_lowers_with_drink(float drunk, float expected) =>
        Assert.Equal(expected, CombatRules.FallThresholdScale(drunk, Config), 4);
}
