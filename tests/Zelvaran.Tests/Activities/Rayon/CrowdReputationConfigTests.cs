/*
 * Pins down how a player's reputation with the crowd is stored, decays and shifts chances, and
 * what the crowd's tuning object holds by default. The reputation tests build a TolobReputation,
 * with null or with an altered TolobReputationTable, drive it through Add, Tick and Remove, and
 * read it back through Get, Shown and Count. The chance tests call static functions that take the
 * reputation as a number, so they need no stored player. The config tests read a freshly built
 * TolobCrowdConfig and check how it repairs ranges given the wrong way round. No state is shared
 * between tests.
 */
using Zelvaran.Activities.Rayon;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The crowd's memory of players and its tuning.</summary>
public sealed class CrowdReputationConfigTests
{
    [Fact]
    public void Reputation_is_clamped_and_unknown_players_are_neutral()
    {
        // With null in place of a table the limit is 5 either way. The sum is clamped on each Add,
        // so 0 + 10 is stored as 5, and 5 − 12 = −7 becomes −5. Had the surplus been kept, 10 − 12
        // would give −2 instead.
        var rep = new TolobReputation(null);
        Assert.Equal((0f, 0), (rep.Get(4), rep.Shown(4)));
        rep.Add(4, 10f);
        Assert.Equal(5f, rep.Get(4));
        rep.Add(4, -12f);
        Assert.Equal(-5f, rep.Get(4));
        var narrow = new TolobReputation(new TolobReputationTable(maxAbsolute: 2f));
        narrow.Add(1, 3f);
        Assert.Equal(2f, narrow.Get(1));
        rep.Remove(4);
        Assert.Equal(0, rep.Count);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    [InlineData(0.25f, 0)]
    public void Shown_rounds_halves_to_even(float value, int shown)
    {
        // The value passes through Add and stays inside ±5, so just the rounding is under test:
        // 2.5 lies between 2 and 3 and goes to the even 2, while 3.5 goes to 4. Rounding halves
        // away from zero would break the 2.5, ±0.5 and −2.5 cases.
        var rep = new TolobReputation(null);
        rep.Add(1, value);
        Assert.Equal(shown, rep.Shown(1));
    }

    [Fact]
    public void Decay_walks_towards_zero_and_forgets()
    {
        var rep = new TolobReputation(null);
        rep.Add(1, 5f);
        rep.Add(2, -1f);
        rep.Add(3, 0f); // an add of 0 still makes an entry...
        Assert.Equal(3, rep.Count);
        // Each tick moves a value by 0.4 × seconds / 60 towards zero and stops there. After 60 s,
        // 5 is 4.6 and −1 is −0.6; the next 90 s take 0.6 more, which brings player 2 exactly to
        // zero and removes the entry. Player 1 then stands at 4.0, and twelve more minutes could
        // take 4.8, so that entry goes too.
        rep.Tick(60f); // 0.4 a minute
        Assert.Equal(4.6f, rep.Get(1), 4);
        Assert.Equal(-0.6f, rep.Get(2), 4);
        Assert.Equal(2, rep.Count); // ...which the next tick drops
        rep.Tick(90f);
        Assert.Equal(0f, rep.Get(2));
        Assert.Equal(1, rep.Count);
        rep.Tick(60f * 12f);
        Assert.Equal(0, rep.Count); // +5 gone in 12.5 minutes

        // With no decay a tick changes nothing and also drops nothing: the entry holding 0
        // survives here, unlike above, so Count stays 2.
        var still = new TolobReputation(new TolobReputationTable(decayPerMinute: 0f));
        still.Add(1, 2f);
        still.Add(2, 0f);
        still.Tick(600f);
        Assert.Equal((2f, 2), (still.Get(1), still.Count));
    }

    [Theory]
    [InlineData(0f, 0.6f, 0.5f, 1f)]
    [InlineData(5f, 0.85f, 0.25f, 1.6f)]
    [InlineData(-5f, 0.35f, 0.75f, 0.6f)]
    [InlineData(-3f, 0.45f, 0.65f, 0.6f)] // exactly hostile
    [InlineData(3f, 0.75f, 0.35f, 1.6f)] // exactly friendly
    [InlineData(2.99f, 0.7495f, 0.3505f, 1f)]
    public void Chances_and_intervals_by_reputation(float r, float agree, float refuse, float scale)
    {
        // Each point adds 0.05 to the chance to agree and takes 0.05 from the chance to shove
        // after a refusal: at 2.99 that is 0.6 + 0.1495 and 0.5 − 0.1495. The interval scale
        // doesn't slide but switches at −3 and 3, both bounds included.
        var t = new TolobReputationTable();
        Assert.Equal(agree, TolobReputation.AgreeChance(0.6f, r, t), 4);
        Assert.Equal(refuse, TolobReputation.RefuseShoveChance(0.5f, r, t), 4);
        Assert.Equal(scale, TolobReputation.IntervalScale(r, t), 4);
    }

    [Fact]
    public void Chances_stay_in_zero_to_one_and_hostile_wins_an_overlap()
    {
        // At 0.2 a point, five points shift a chance by a whole 1: 1.6 is cut to 1, while −0.5 and
        // −0.4 are raised to 0.
        var steep = new TolobReputationTable(chancePerPoint: 0.2f);
        Assert.Equal(1f, TolobReputation.AgreeChance(0.6f, 5f, steep));
        Assert.Equal(0f, TolobReputation.RefuseShoveChance(0.5f, 5f, steep));
        Assert.Equal(0f, TolobReputation.AgreeChance(0.6f, -5f, steep));
        // The thresholds are crossed, so a reputation of 0 is at once hostile (0 ≤ 2) and friendly
        // (0 ≥ −2). The hostile scale 0.6 wins; at 3 just the friendly bound is met.
        var crossed = new TolobReputationTable(hostileAt: 2f, friendlyAt: -2f);
        Assert.Equal(0.6f, TolobReputation.IntervalScale(0f, crossed));
        Assert.Equal(1.6f, TolobReputation.IntervalScale(3f, crossed));
    }

    [Fact]
    public void Config_defaults()
    {
        // Values are compared exactly and in tuple order, so a changed default has to be changed
        // at the same position here.
        var c = new TolobCrowdConfig();
        Assert.Equal((1.3f, 4f, 3.2f, 0.5f, 45f, 90f, 14f, 12f, 8f), (c.ShoveWarningSeconds, c.IntentHintSeconds, c.ShoveReach,
            c.IdleStateHeartbeat, c.MinInterval, c.MaxInterval, c.TriggerRadius, c.ApproachSeconds, c.AskSeconds));
        Assert.Equal((1.6f, 7f, 3f, 0.6f, 0.5f, 60f, 2.5f, 2.6f, 75f), (c.SurroundRadius, c.EscapeDistance, c.FriendDistance,
            c.TalkChance, c.NoSmokeShoveChance, c.EscortSeconds, c.FollowDistance, c.Speed, c.ShoveImpulse));
        Assert.Equal((30f, 0.75f, 3.4f, 6.5f, 18f, 3, 0.8f, 5f, 12f), (c.DanceRadius, c.DanceChance, c.DanceRingMin, c.DanceRingMax,
            c.LaughRadius, c.Laughers, c.LaughChance, c.LaughSeconds, c.LaughCooldown));
        Assert.Equal((14f, 9f, 2.5f, 2f, 1f, 0.7f), (c.GroupReactRadius, c.GroupReactSeconds, c.GroupShoveSeconds, c.HelpSeconds,
            c.HelpedDownSeconds, c.HelpCowardiceLimit));
        Assert.Equal((12f, 30f, 8f, 15f, 7f, 3f, 8f, 20f), (c.ChatMinInterval, c.ChatMaxInterval, c.ChatMinSeconds, c.ChatMaxSeconds,
            c.ChatRange, c.ChatTurnSeconds, c.SpitMinInterval, c.SpitMaxInterval));
        Assert.Equal((50f, 120f, 12f, 10f, 0.6f, 6f, 7f), (c.BrawlMinInterval, c.BrawlMaxInterval, c.BrawlRange,
            c.BrawlApproachSeconds, c.BrawlHitSeconds, c.BrawlDownSeconds, c.BrawlFleeSeconds));
        Assert.Equal((30f, 11f, 75f, 0.3f, 1.8f, 0.35f), (c.CarGatherRadius, c.RoofFallSpeed, c.RiderMass, c.CollisionRadius,
            c.CollisionHeight, c.StepHeight));
        Assert.Null(c.Props);
        Assert.Equal(140f, c.Sounds.PitchOf(TolobRole.Classic));
        Assert.Equal(190f, c.Sounds.PitchOf(TolobRole.Kid));
        Assert.Equal((5f, 0.4f, -3f), (c.Reputation.MaxAbsolute, c.Reputation.DecayPerMinute, c.Reputation.KillDelta));
        // The nested tables exist without being passed in; a config built with no arguments
        // already carries its encounters, roles and schedule.
        Assert.Equal(6, c.Encounters.Entries.Length);
        Assert.Equal(4, c.Roles.Entries.Length);
        Assert.Equal(9, c.Schedule.Slots.Length);
        var props = new TolobPropsConfig();
        c.SetProps(props);
        Assert.Same(props, c.Props);
    }

    [Fact]
    public void Swapped_ranges_draw_their_larger_value()
    {
        // Each pair is given with its minimum above its maximum. The minimum is kept and the
        // maximum raised to it, so 90/45 becomes 90/90 and the chat length 20/15 becomes 20/20.
        var c = new TolobCrowdConfig(minInterval: 90f, maxInterval: 45f, chatMinInterval: 40f, chatMaxInterval: 30f,
            chatMinSeconds: 20f, chatMaxSeconds: 15f, spitMinInterval: 30f, spitMaxInterval: 20f, brawlMinInterval: 200f,
            brawlMaxInterval: 120f);
        Assert.Equal((90f, 90f), (c.MinInterval, c.MaxInterval));
        Assert.Equal((40f, 20f, 30f, 200f), (c.ChatMaxInterval, c.ChatMaxSeconds, c.SpitMaxInterval, c.BrawlMaxInterval));
        // Both ends are 90 now, so the roll has no effect on the delay.
        Assert.Equal(90f, TolobMischiefRules.NextDelay(c.MinInterval, c.MaxInterval, 0.3f));
        Assert.Equal(30f, new TolobCrowdConfig(spitMinInterval: 10f, spitMaxInterval: 30f).SpitMaxInterval); // right way round unchanged
    }
}
