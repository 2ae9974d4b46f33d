/*
 * Checks the crowd's decision functions, which get positions, traits, busy flags and random rolls
 * as arguments and return an index, a chance, a spot or an outcome. Because the roll is passed in,
 * each random choice can be steered to a known result and traced by hand. The cases sit mostly on
 * the edges: rolls of 0 and 1, distances exactly at a radius, ties, empty or null tables and
 * swapped ranges. Picks that find nobody give −1, and several weighted picks follow the same
 * scheme of walking along the summed weights. Chatty builds the traits for tests where just
 * talkativeness matters.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The crowd's pure decisions, case by case (no engine needed).</summary>
public sealed class CrowdRulesTests
{
    /// <summary>
    /// The roll is scaled by the summed weight of the free entries and walked along them. In the
    /// busy case the free weights sum to 2, so 0.4 lands at 0.8, inside entry 1. A roll of 1 lands
    /// on the very end of the sum, past each span, and must fall back to the last entry with a
    /// positive weight, not to the zero one behind it. The result is −1 when nobody is free.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false }, new[] { 0f, 0f }, 0.2f, 0)] // zero weights: free ones equally likely
    [InlineData(new[] { false, false }, new[] { 0f, 0f }, 0.7f, 1)]
    [InlineData(new[] { false, false, false }, new[] { 1f, 2f, 0f }, 1f, 1)] // roll 1: last positive weight
    [InlineData(new[] { false, false, false }, new[] { 1f, 2f, 0f }, 0f, 0)]
    [InlineData(new[] { true, false, false }, new[] { 5f, 1f, 1f }, 0.4f, 1)] // busy skipped
    [InlineData(new[] { false, false }, new[] { -3f, 1f }, 0f, 1)] // negative counts as 0
    [InlineData(new[] { true, true }, new[] { 1f, 1f }, 0.5f, -1)]
    [InlineData(new bool[0], new float[0], 0.5f, -1)]
    [InlineData(new[] { false, false }, new[] { 1f, 1f }, 7f, 1)] // roll clamped
    public void Weighted_pick(bool[] busy, float[] weights, float roll, int expected) =>
        Assert.Equal(expected, TolobRoleRules.PickWeighted(busy, weights, roll));

    /// <summary>
    /// The roll picks the k-th free entry, k = floor(roll × n), and the result is its index in the
    /// full array. With three free, 0.5 gives k = 1, the second free one, at index 2. Without the
    /// cap, a roll of 1 would give k = 3 and run off the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, false, false }, 1f, 3)] // k capped at n − 1: the third free one
    [InlineData(new[] { false, true, false, false }, 0f, 0)]
    [InlineData(new[] { false, true, false, false }, 0.5f, 2)]
    [InlineData(new[] { true }, 0.5f, -1)]
    public void Free_pick(bool[] busy, float roll, int expected) => Assert.Equal(expected, TolobMischiefRules.PickFree(busy, roll));

    [Fact]
    public void Roles_are_dealt_along_the_golden_walk()
    {
        // The list fits steps of 0.618 round the unit interval: 0, 0.618, 0.236, 0.854, 0.472,
        // 0.090, 0.708, 0.326. Each falls into the summed weights of the rows, taken as Wrestler,
        // Drunkard, Kid, Classic. The role therefore depends on the index and the row order, with
        // no random roll.
        var roles = Enumerable.Range(0, 8).Select(i => TolobRoleRules.Assign(i, new TolobRolesTable().Entries).Role);
        Assert.Equal(new[]
        {
            TolobRole.Wrestler, TolobRole.Classic, TolobRole.Drunkard, TolobRole.Classic, TolobRole.Kid, TolobRole.Wrestler,
            TolobRole.Classic, TolobRole.Drunkard,
        }, roles);
        // With no positive weight there is nothing to walk along, so each index gets the first
        // row, with that row's own traits and not the defaults.
        var zero = new[] { new TolobRolesTable.Entry(TolobRole.Kid, 0f, 0.1f, 0.2f, 0.3f, 0.4f), new TolobRolesTable.Entry(TolobRole.Wrestler, 0f, 0, 0, 0, 0) };
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(zero[0].ToTraits(), TolobRoleRules.Assign(i, zero)));
        Assert.Equal(TolobTraits.Default, TolobRoleRules.Assign(3, null));
        Assert.Equal(TolobTraits.Default, TolobRoleRules.Assign(3, Array.Empty<TolobRolesTable.Entry>()));
    }

    /// <summary>
    /// Varies chattiness alone; the other traits keep the values of TolobTraits.Default, so they
    /// don't disturb the chances under test.
    /// </summary>
    private static TolobTraits Chatty(float chatty) => new(TolobRole.Classic, 0.5f, 0.5f, chatty, 1f);

    /// <summary>
    /// A later talker replaces the earlier one when it leads by more than a tiny margin. A lead of
    /// 0.00005 isn't enough, so index 0 stays, while 0.6 beats 0.5 clearly. Nearly equal talkers
    /// thus leave the role with the first one, and an empty group gives −1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.50005f, 0.6f }, 2)]
    [InlineData(new[] { 0.5f, 0.50005f }, 0)]
    [InlineData(new[] { 0.9f, 0.2f }, 0)]
    [InlineData(new float[0], -1)]
    public void Main_talker_needs_a_clear_lead(float[] chatty, int expected) =>
        Assert.Equal(expected, TolobRoleRules.MainTalker(chatty.Select(Chatty).ToArray()));

    /// <summary>
    /// The cases fit base + 0.4 × (chattiness − 0.5), kept within 0.1 to 0.95: 0.6 + 0.2 is 0.8,
    /// 0.9 + 0.2 is cut to 0.95, and 0 − 0.2 is raised to 0.1. Even the extremes leave the outcome
    /// open.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, 0.6f)]
    [InlineData(0.6f, 1f, 0.8f)]
    [InlineData(0.9f, 1f, 0.95f)] // upper clamp
    [InlineData(0f, 0f, 0.1f)] // lower clamp
    public void Talk_chance_by_chattiness(float baseChance, float chatty, float expected) =>
        Assert.Equal(expected, TolobRoleRules.TalkChance(baseChance, Chatty(chatty)), 4);

    [Fact]
    public void Trait_weights_and_chances()
    {
        var hot = new TolobTraits(TolobRole.Wrestler, 0.85f, 0.15f, 0.5f, 0.6f);
        var cold = new TolobTraits(TolobRole.Kid, 0f, 1f, 0f, 1f);
        // A hotness of 0 still weighs 0.05, so the calmest NPC can be drawn as the aggressor too.
        Assert.Equal((0.85f, 0.05f), (TolobRoleRules.AggressorWeight(hot), TolobRoleRules.AggressorWeight(cold)));
        Assert.Equal(1.4f, TolobRoleRules.VictimWeight(cold), 5);
        // The hot NPC gains 0.35 on a base of 0.5; the same gain on 0.9 would pass 1 and is held
        // at 0.95. The cold one ends at 0.05 instead of zero.
        Assert.Equal(0.85f, TolobRoleRules.FightBackChance(0.5f, hot), 4);
        Assert.Equal(0.05f, TolobRoleRules.FightBackChance(0.5f, cold), 4);
        Assert.Equal(0.95f, TolobRoleRules.FightBackChance(0.9f, hot), 4);
        // Silence takes 0.2 off the chance to dance, and full chattiness would lift 0.9 above 1,
        // where it is cut. The upper limit here is 1, not the 0.95 used for fighting back.
        Assert.Equal(0.55f, TolobReactionRules.DanceChance(0.75f, Chatty(0f)), 4);
        Assert.Equal(1f, TolobReactionRules.DanceChance(0.9f, Chatty(1f)), 4);
        Assert.Equal(0.6f, TolobReactionRules.LaughChance(0.8f, cold), 4);
        Assert.Equal(1f, TolobReactionRules.LaughChance(0.9f, hot), 4);
    }

    [Fact]
    public void Encounter_pick_leans_to_the_askers_role()
    {
        var entries = new TolobEncounterTable().Entries;
        // Drunkard: Smoke 1, Money 1, Ride 0.35, Drink 1.25, Wrestle 0.4, Dispute 0.3 = 4.3
        Assert.Equal(0, TolobEncounterRules.Pick(entries, TolobRole.Drunkard, 0f));
        // 1.5 lies in Money's span of 1 to 2. Dividing by the total turns a point on the summed
        // weights back into a roll.
        Assert.Equal(1, TolobEncounterRules.Pick(entries, TolobRole.Drunkard, 1.5f / 4.3f));
        // 2.5 lies in Drink's span of 2.35 to 3.6. Drink's 0.5 is multiplied by its bias of 2.5
        // for a drunkard, which gives the 1.25.
        Assert.Equal(3, TolobEncounterRules.Pick(entries, TolobRole.Drunkard, 2.5f / 4.3f));
        // Wrestler: 1 + 0.5 + 0.35 + 0.5 + 1.2 + 0.3 = 3.85; Wrestle spans 2.35..3.55
        Assert.Equal(4, TolobEncounterRules.Pick(entries, TolobRole.Wrestler, 3f / 3.85f));
        Assert.Equal(4, TolobEncounterRules.Pick(entries, TolobRole.Classic, 2.5f / 3.15f));
        Assert.Equal(-1, TolobEncounterRules.Pick(Array.Empty<TolobEncounterTable.Entry>(), TolobRole.Classic, 0.5f));
        Assert.Equal(-1, TolobEncounterRules.Pick(null, TolobRole.Classic, 0.5f));
    }

    [Fact]
    public void Asker_weights_are_chattiness_plus_a_tenth()
    {
        var traits = new[] { Chatty(0f), Chatty(0.9f) }; // 0.1 and 1.0
        // The total is 1.1, so a roll of 0.05 lands at 0.055, inside the first 0.1, and a roll of
        // 0.1 lands at 0.11, just past it. The added tenth is what keeps a silent NPC in the draw.
        Assert.Equal(0, TolobEncounterRules.PickAsker(traits, new bool[2], 0.05f));
        Assert.Equal(1, TolobEncounterRules.PickAsker(traits, new bool[2], 0.1f));
        Assert.Equal(0, TolobEncounterRules.PickAsker(traits, new[] { false, true }, 0.9f));
        Assert.Equal(-1, TolobEncounterRules.PickAsker(traits, new[] { true, true }, 0.9f));
    }

    [Fact]
    public void Chat_pair_is_the_nearest_partner_and_the_later_at_equal_distance()
    {
        // A roll of 0 makes the first free NPC the asker. NPC 2 stands 5 m higher, which doesn't
        // count: its flat distance is 3 m, the same as NPC 1's, and NPC 3 is at 6 m.
        var traits = new[] { Chatty(1f), Chatty(0f), Chatty(0f), Chatty(0f) };
        var positions = new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(0, 5, 3), new Vector3(6, 0, 0) };
        Assert.True(TolobEncounterRules.TryPickChatPair(positions, traits, new bool[4], 7f, 0f, out int a, out int b));
        Assert.Equal((0, 2), (a, b)); // 1 and 2 both 3 m flat away: the later wins
        Assert.True(TolobEncounterRules.TryPickChatPair(positions, traits, new[] { false, false, true, false }, 7f, 0f, out a, out b));
        Assert.Equal((0, 1), (a, b));
        // Nobody is within 2 m. The result is false, yet a still names the asker, so a caller must
        // look at the return value or at b before using the pair.
        Assert.False(TolobEncounterRules.TryPickChatPair(positions, traits, new bool[4], 2f, 0f, out a, out b));
        Assert.Equal((0, -1), (a, b)); // the asker stays
        Assert.False(TolobEncounterRules.TryPickChatPair(positions, traits, new[] { true, true, true, true }, 7f, 0f, out a, out b));
        Assert.Equal((-1, -1), (a, b));
    }

    /// <summary>
    /// The speaker is the parity of floor(elapsed / turn): 7.5 / 3 is 2.5, so the third turn, back
    /// to speaker 0. Negative time and a turn length of 0 give speaker 0 as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0)]
    [InlineData(2.99f, 3f, 0)]
    [InlineData(3f, 3f, 1)]
    [InlineData(7.5f, 3f, 0)]
    [InlineData(-4f, 3f, 0)]
    [InlineData(9f, 0f, 0)]
    public void Chat_turns_alternate(float elapsed, float turn, int expected) =>
        Assert.Equal(expected, TolobEncounterRules.Speaker(elapsed, turn));

    /// <summary>
    /// Smoke uses the bare option and outcome keys, while the other kinds insert their name. None
    /// and LostInterest both end in "left", so an encounter without a result still has a text.
    /// </summary>
    [Theory]
    [InlineData(TolobEncounter.Smoke, SmokeOutcome.Shoved, "rayon.tolob.smoke", "tolobs.options", "tolobs.outcome.shoved")]
    [InlineData(TolobEncounter.Smoke, SmokeOutcome.None, "rayon.tolob.smoke", "tolobs.options", "tolobs.outcome.left")]
    [InlineData(TolobEncounter.Money, SmokeOutcome.Escort, "rayon.tolob.money", "tolobs.options.money", "tolobs.outcome.money.escort")]
    [InlineData(TolobEncounter.Dispute, SmokeOutcome.LostInterest, "rayon.tolob.dispute", "tolobs.options.dispute", "tolobs.outcome.dispute.left")]
    public void Text_keys(TolobEncounter kind, SmokeOutcome outcome, string line, string options, string result)
    {
        Assert.Equal(line, TolobEncounterRules.LineKey(kind));
        Assert.Equal(options, TolobEncounterRules.OptionsKey(kind));
        Assert.Equal(result, TolobEncounterRules.OutcomeKey(kind, outcome));
    }

    /// <summary>
    /// The chance to join falls in a straight line from 0.8 beside the scene to 0.4 at the radius,
    /// and a roll must be below it. Past the radius, or with a radius of 0, even a roll of 0 is
    /// ignored. The flee chance is 0 here, so a failed join can't turn into flight.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.79f, TolobGroupReaction.Join)]
    [InlineData(0f, 10f, 0.8f, TolobGroupReaction.Ignore)]
    [InlineData(10f, 10f, 0.39f, TolobGroupReaction.Join)] // at the radius only half as often
    [InlineData(10f, 10f, 0.4f, TolobGroupReaction.Ignore)]
    [InlineData(10.01f, 10f, 0f, TolobGroupReaction.Ignore)]
    [InlineData(1f, 0f, 0f, TolobGroupReaction.Ignore)]
    public void Bystander_joins_by_distance(float distance, float radius, float rollJoin, TolobGroupReaction expected) =>
        Assert.Equal(expected, TolobGroupRules.Decide(distance, radius, 0.8f, 0f, rollJoin, 0.5f));

    [Fact]
    public void Bystander_flees_by_cowardice_and_helps_below_the_limit()
    {
        // At 2 m of 10 the join chance is 0.2 × 0.9 = 0.18, so the roll of 0.9 fails and the
        // second roll decides on flight. It must be below the cowardice of 0.7: 0.69 flees, 0.7
        // stays.
        Assert.Equal(TolobGroupReaction.Flee, TolobGroupRules.Decide(2f, 10f, 0.2f, 0.7f, 0.9f, 0.69f));
        Assert.Equal(TolobGroupReaction.Ignore, TolobGroupRules.Decide(2f, 10f, 0.2f, 0.7f, 0.9f, 0.7f));
        // The radius is inclusive but the cowardice limit is not: exactly 14 m helps, exactly 0.7
        // does not.
        Assert.True(TolobGroupRules.CanHelp(14f, 14f, 0.69f, 0.7f));
        Assert.False(TolobGroupRules.CanHelp(14f, 14f, 0.7f, 0.7f));
        Assert.False(TolobGroupRules.CanHelp(14.1f, 14f, 0f, 0.7f));
        // At equal distance the earlier helper wins, the reverse of the chat pair, where the later
        // one does.
        Assert.Equal(1, TolobGroupRules.PickHelper(new[] { 3f, 2f, 2f }, new bool[3]));
        Assert.Equal(2, TolobGroupRules.PickHelper(new[] { 3f, 2f, 2f }, new[] { false, true, false }));
        Assert.Equal(-1, TolobGroupRules.PickHelper(new[] { 3f }, new[] { true }));
    }

    [Theory]
    [InlineData(0, 0, 12f, 0f)] // count 0: angle 0, on +x
    [InlineData(0, 4, 12f, 0f)]
    [InlineData(1, 4, 10f, 2f)] // a quarter round: towards +z
    [InlineData(2, 4, 8f, 0f)]
    public void Ring_spots_round_a_target(int slot, int count, float x, float z)
    {
        // The angle is slot / count of a full turn: slot 1 of 4 is 90°, which puts x back at 10
        // and z at 2. A count of 0 must not be divided by. The height is the target's own.
        var spot = TolobGroupRules.SurroundSpot(new Vector3(10, 1, 0), slot, count, 2f);
        Assert.Equal(x, spot.X, 3);
        Assert.Equal(1f, spot.Y);
        Assert.Equal(z, spot.Z, 3);
    }

    [Fact]
    public void Help_spot_stands_on_the_helpers_side()
    {
        // The spot lies 0.9 m from the fallen one towards the helper, measured flat, and takes the
        // helper's height of 2.
        Assert.Equal(new Vector3(0.9f, 2f, 0f), TolobGroupRules.HelpSpot(Vector3.Zero, new Vector3(5, 2, 0), 0.9f));
        // The helper stands straight above, so there is no flat direction to follow; +z is used
        // instead, 2 + 0.9 = 2.9. Normalising a zero vector would give NaN.
        Assert.Equal(new Vector3(1f, 0.5f, 2.9f), TolobGroupRules.HelpSpot(new Vector3(1, 0, 2), new Vector3(1, 0.5f, 2), 0.9f));
    }

    /// <summary>
    /// The roll is clamped and then slides from min to max, so 2 gives 20 like 1 does.
    /// </summary>
    [Theory]
    [InlineData(8f, 20f, 0f, 8f)]
    [InlineData(8f, 20f, 1f, 20f)]
    [InlineData(8f, 20f, 2f, 20f)]
    [InlineData(90f, 45f, 0.7f, 90f)] // swapped: always the larger
    public void Next_delay(float min, float max, float roll, float expected) =>
        Assert.Equal(expected, TolobMischiefRules.NextDelay(min, max, roll), 4);

    [Fact]
    public void Brawl_victim_is_free_and_in_range()
    {
        var positions = new[] { Vector3.Zero, new Vector3(20, 0, 0), new Vector3(5, 0, 0), new Vector3(0, 0, 11) };
        // Attacker 0 has NPC 2 at 5 m and NPC 3 at 11 m within reach. The victim roll of 1 takes
        // the last of them.
        Assert.True(TolobMischiefRules.TryPickBrawl(positions, new bool[4], 12f, 0f, 1f, out int a, out int v));
        Assert.Equal((0, 3), (a, v));
        // 0.3 × 4 = 1.2 picks NPC 1, whose nearest neighbour is 15 m off. The attacker is still
        // reported although no victim was found.
        Assert.False(TolobMischiefRules.TryPickBrawl(positions, new bool[4], 12f, 0.3f, 0f, out a, out v)); // 1 has nobody near
        Assert.Equal((1, -1), (a, v));
        var hot = new[] { 0.05f, 0.05f, 0.9f, 0.05f };
        var timid = new[] { 1.2f, 1f, 0.5f, 0.1f };
        // The hot weights sum to 1.05, and half of that, 0.525, falls in NPC 2's span of 0.1 to
        // 1.0. From there NPC 3 is about 12.08 m away, just out of reach, so NPC 0 is the one
        // possible victim.
        Assert.True(TolobMischiefRules.TryPickBrawlWeighted(positions, new bool[4], 12f, hot, timid, 0.5f, 0f, out a, out v));
        Assert.Equal((2, 0), (a, v));
        Assert.False(TolobMischiefRules.TryPickBrawlWeighted(positions, new[] { true, true, true, true }, 12f, hot, timid, 0.5f, 0f, out a, out v));
        Assert.Equal(-1, a);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.8f, 1f, 0.35f, 0.8f)]
    [InlineData(0f, 0.8f, 5f, 0.35f, 0.8f)] // side clamped
    public void Spit_lands_ahead(float yaw, float distance, float side, float x, float z)
    {
        // Yaw 0 looks along +z and yaw 90 along +x. A side of 1 shifts the spot by 0.35 m across
        // that direction, and the height stays that of the spitter.
        var spot = TolobMischiefRules.SpitSpot(new Vector3(0, 1, 0), yaw, distance, side);
        Assert.Equal(x, spot.X, 4);
        Assert.Equal(1f, spot.Y);
        Assert.Equal(z, spot.Z, 4);
    }

    [Fact]
    public void Laughers_nearest_first_and_capped()
    {
        // NPC 4 is skipped, NPC 2 stands beyond 18 m, and NPC 3's roll of 0.9 misses its chance of
        // 0.8. That leaves 1 and 0, listed by distance and not by index, so a cap of 1 keeps the
        // nearest.
        var d = new[] { 5f, 1f, 30f, 3f, 2f };
        var skip = new[] { false, false, false, false, true };
        var chance = new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0.8f };
        var rolls = new[] { 0.1f, 0.1f, 0.1f, 0.9f, 0.1f };
        Assert.Equal(new[] { 1, 0 }, TolobReactionRules.PickLaughers(d, skip, chance, rolls, 18f, 10));
        Assert.Equal(new[] { 1 }, TolobReactionRules.PickLaughers(d, skip, chance, rolls, 18f, 1));
        Assert.True(TolobReactionRules.HasFallen(2, 3));
        Assert.False(TolobReactionRules.HasFallen(3, 3));
    }

    [Fact]
    public void Dance_ring_and_activity()
    {
        // Index 0 stands on the inner ring at angle 0. Later ones spread outwards by the
        // fractional steps of 0.618: index 1 is at 3.4 + 3.1 × 0.618, about 5.32 m.
        var spot = TolobReactionRules.RingSpot(Vector3.Zero, 0, 3.4f, 6.5f);
        Assert.Equal(new Vector3(3.4f, 0, 0), spot);
        var one = TolobReactionRules.RingSpot(Vector3.Zero, 1, 3.4f, 6.5f);
        Assert.Equal(3.4f + 3.1f * 0.618f, CrowdWalker.Flat(one), 3);
        Assert.Equal(3.4f, CrowdWalker.Flat(TolobReactionRules.RingSpot(Vector3.Zero, 1, 3.4f, 2f)), 3); // swapped: the smaller
        Assert.Equal(TolobAnimIds.Dance, TolobReactionRules.DanceActivity(0.64f));
        Assert.Equal(TolobAnimIds.Cheer, TolobReactionRules.DanceActivity(0.65f));
    }

    [Theory]
    [InlineData(12f, TolobDayPart.Day)]
    [InlineData(7f, TolobDayPart.Day)] // a boundary belongs to the part that starts there
    [InlineData(17f, TolobDayPart.Evening)]
    [InlineData(21.99f, TolobDayPart.Evening)]
    [InlineData(22f, TolobDayPart.Night)]
    [InlineData(24f, TolobDayPart.Night)]
    [InlineData(0f, TolobDayPart.Night)]
    [InlineData(-1f, TolobDayPart.Night)] // same as 23
    [InlineData(31f, TolobDayPart.Day)]
    public void Day_parts(float hour, TolobDayPart expected) => Assert.Equal(expected, TolobScheduleRules.PartOf(hour, 7, 17, 22));

    /// <summary>
    /// A range includes its start, excludes its end and runs over midnight when the start is the
    /// larger. Equal bounds mean an empty range, not a whole day. With evening and night both at
    /// 22, the day lasts from 7 to 22 and holds 20; with night at 7, the evening runs from 17 to 7
    /// and holds 2.
    /// </summary>
    [Fact]
    public void Equal_bounds_leave_a_part_out()
    {
        Assert.False(TolobScheduleRules.InRange(5f, 5f, 5f));
        Assert.True(TolobScheduleRules.InRange(23f, 22f, 7f));
        Assert.False(TolobScheduleRules.InRange(7f, 22f, 7f));
        Assert.Equal(TolobDayPart.Day, TolobScheduleRules.PartOf(20f, 7, 22, 22)); // no evening
        Assert.Equal(TolobDayPart.Evening, TolobScheduleRules.PartOf(2f, 7, 17, 7)); // no night: the evening runs on
    }

    [Fact]
    public void Slots_by_part_place_and_role()
    {
        var table = new TolobScheduleTable();
        var drunk = new TolobTraits(TolobRole.Drunkard, 0.5f, 0.5f, 0.85f, 1.8f);
        var onlyObelisk = new[] { true, false, false, false };
        // The flags say which places exist, by place kind. The pub slot drops out, so even a roll
        // of 1 ends at the obelisk.
        Assert.Equal(0, TolobScheduleRules.PickSlot(table, TolobDayPart.Day, drunk, onlyObelisk, 1f));
        // day with a pub: obelisk 1.0, pub 0.15 × 2 for a drunkard
        Assert.Equal(1, TolobScheduleRules.PickSlot(table, TolobDayPart.Day, drunk, new[] { true, false, true, false }, 0.9f));
        // Without the drunkard's doubling the total is 1.15, and 0.85 of it is 0.9775, still
        // inside the obelisk's 1.0. For the drunkard the same roll would give 1.105 and mean the
        // pub.
        Assert.Equal(0, TolobScheduleRules.PickSlot(table, TolobDayPart.Day, TolobTraits.Default, new[] { true, false, true, false }, 0.85f));
        Assert.Equal(-1, TolobScheduleRules.PickSlot(table, TolobDayPart.Night, drunk, new[] { false, false, false, false }, 0.5f));
        Assert.Equal(0, TolobScheduleRules.PickSlot(table, TolobDayPart.Day, drunk, new[] { true }, 0.99f)); // places past the array are out
        Assert.Equal(1.6f, TolobScheduleRules.RoleBias(table, TolobRole.Wrestler, TolobPlaceKind.Club));
        Assert.Equal(1f, TolobScheduleRules.RoleBias(table, TolobRole.Wrestler, TolobPlaceKind.Pub));
        Assert.Equal(2f, TolobScheduleRules.RoleBias(table, TolobRole.Drunkard, TolobPlaceKind.Pub));
    }

    /// <summary>
    /// The index is floor(roll × 3): 0.33 gives 0.99 and so the first, 0.34 gives 1.02 and so the
    /// second. Rolls of 1 and above stay on the last entry.
    /// </summary>
    [Theory]
    [InlineData(0f, 7)]
    [InlineData(0.33f, 7)]
    [InlineData(0.34f, 6)]
    [InlineData(0.34f * 3f, 8)]
    [InlineData(1f, 8)]
    public void Occupation_pick(float roll, int expected) =>
        Assert.Equal(expected, TolobScheduleRules.PickActivity(new TolobScheduleTable.Slot { Activities = new[] { 7, 6, 8 } }, roll));

    [Fact]
    public void Occupation_of_an_empty_slot_is_nothing_in_particular()
    {
        Assert.Equal(0, TolobScheduleRules.PickActivity(new TolobScheduleTable.Slot { Activities = null }, 0.5f));
        Assert.Equal(0, TolobScheduleRules.PickActivity(new TolobScheduleTable.Slot { Activities = Array.Empty<int>() }, 0.5f));
        Assert.Equal(0, TolobScheduleRules.PickActivity(null, 0.5f));
    }

    [Fact]
    public void Spots_around_a_place_lie_between_35_and_100_percent()
    {
        var c = new Vector3(201, 0, 249);
        // Spot 0 lies on +x at the smallest distance, 35 % of 4 m = 1.4 m.
        Assert.Equal(new Vector3(201 + 1.4f, 0, 249), TolobScheduleRules.SpotAround(c, 0, 4f));
        for (int i = 0; i < 16; i++)
        {
            float r = CrowdWalker.Flat(TolobScheduleRules.SpotAround(c, i, 4f) - c);
            // The millimetre of slack covers float rounding, since the radius is recovered by
            // subtracting coordinates of 200 and more.
            Assert.InRange(r, 1.4f - 0.001f, 4.001f);
        }
    }

    /// <summary>
    /// A friend close by or an escape is settled first and beats the answer and the roll: Talk with
    /// a roll of 0 would otherwise be an escort. After that NoSmoke is shoved below 0.5, Talk is
    /// escorted below 0.6 and shoved from there on, and silence or an unknown choice is shoved
    /// whatever the roll.
    /// </summary>
    [Theory]
    [InlineData(SmokeChoice.Talk, true, false, 0f, SmokeOutcome.LostInterest)]
    [InlineData(SmokeChoice.None, false, true, 0f, SmokeOutcome.LostInterest)]
    [InlineData(SmokeChoice.NoSmoke, false, false, 0.49f, SmokeOutcome.Shoved)]
    [InlineData(SmokeChoice.NoSmoke, false, false, 0.5f, SmokeOutcome.LostInterest)]
    [InlineData(SmokeChoice.Talk, false, false, 0.59f, SmokeOutcome.Escort)]
    [InlineData(SmokeChoice.Talk, false, false, 0.6f, SmokeOutcome.Shoved)]
    [InlineData(SmokeChoice.None, false, false, 0f, SmokeOutcome.Shoved)]
    [InlineData((SmokeChoice)7, false, false, 0f, SmokeOutcome.Shoved)]
    public void Settling_an_answer(SmokeChoice choice, bool friend, bool escaped, float roll, SmokeOutcome expected) =>
        Assert.Equal(expected, SmokeRules.Resolve(choice, friend, escaped, roll, 0.6f, 0.5f));
}
