/*
 * Checks the default values of the crowd's tables for roles, schedule, reputation, encounters and
 * voice pitch, and of the marker that names a place. Each table is built without arguments and
 * read back, then some are built with altered values to show how bad input is handled. Swapped
 * replan bounds, slots without occupations, unknown roles and unusable radii are each turned into
 * a workable value instead of raising an error. The defaults also feed the decision functions, so
 * their order matters as well as their numbers.
 */
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>
/// Rows are addressed by their position in the default arrays, so inserting one in the middle
/// shifts what several assertions look at.
/// </summary>
public sealed class CrowdTablesTests : GameTest
{
    [Fact]
    public void Default_roles_are_in_walking_order_and_make_their_traits()
    {
        var rows = new TolobRolesTable().Entries;
        // The order is part of the behaviour: roles are dealt by walking along the summed weights,
        // so swapping two rows would give the same NPC another role.
        Assert.Equal(new[] { TolobRole.Wrestler, TolobRole.Drunkard, TolobRole.Kid, TolobRole.Classic },
            rows.Select(r => r.Role));
        Assert.Equal(1f, rows.Sum(r => r.Weight), 4);
        Assert.Equal(new TolobTraits(TolobRole.Drunkard, 0.5f, 0.5f, 0.85f, 1.8f), rows[1].ToTraits());
        Assert.Equal(new TolobTraits(TolobRole.Classic, 0.5f, 0.5f, 0.5f, 1f), TolobTraits.Default);
        // An entry built without arguments has a weight of 1, not 0, so it takes part in the deal,
        // and its traits are the neutral ones.
        var blank = new TolobRolesTable.Entry();
        Assert.Equal((1f, 0.5f, 0.5f, 0.5f, 1f), (blank.Weight, blank.Hotness, blank.Cowardice, blank.Chatty, blank.SpitWeight));
    }

    [Theory]
    [InlineData(90f, 180f, 180f)]
    [InlineData(120f, 30f, 120f)] // swapped bounds replan after exactly the shortest time
    [InlineData(45f, 45f, 45f)]
    public void The_longest_replan_is_never_below_the_shortest(float min, float max, float expected)
    {
        // The minimum is kept and the maximum raised to it when it is smaller: 120/30 becomes
        // 120/120, while 90/180 is left alone.
        var table = new TolobScheduleTable(replanMinSeconds: min, replanMaxSeconds: max);
        Assert.Equal(expected, table.ReplanMaxSeconds);
        Assert.Equal(min, table.ReplanMinSeconds);
    }

    [Fact]
    public void Default_schedule_holds_nine_slots_where_zero_is_a_real_occupation()
    {
        var t = new TolobScheduleTable();
        Assert.Equal((7f, 17f, 22f, 20f, 1.6f, 2f),
            (t.DayStartHour, t.EveningStartHour, t.NightStartHour, t.ChangeStaggerSeconds, t.WrestlerClubBias, t.DrunkardPubBias));
        Assert.Equal(9, t.Slots.Length);
        // 0 stands in the list beside real activity ids and can be drawn like them, so it must not
        // be filtered out as an empty value.
        Assert.Equal(new[] { 0, TolobAnimIds.SquatSmoke }, t.Slots[0].Activities);
        Assert.Equal(0, t.Slots[7].Activities![2]);
        // The parts of the day share the slots as 2 + 4 + 3 = 9, so none of them is left without a
        // choice.
        Assert.Equal(new[] { 2, 4, 3 }, new[] { TolobDayPart.Day, TolobDayPart.Evening, TolobDayPart.Night }
            .Select(p => t.Slots.Count(s => s.Part == p)));
        Assert.Equal(new[] { true, false, true, false, false, false, false, true, true }, t.Slots.Select(s => s.Squat));
        Assert.Equal(new[] { 41, 42, 43 }, t.Slots[6].Activities);
    }

    /// <summary>
    /// ActivitiesOf turns an empty array, a null array and a null slot alike into a list holding a
    /// single 0. Callers can therefore pick from the result without checking its length. A real
    /// list such as 7, 8 comes back with its contents unchanged.
    /// </summary>
    [Fact]
    public void A_slot_without_occupations_means_nothing_in_particular()
    {
        Assert.Equal(new[] { 0 }, TolobScheduleTable.ActivitiesOf(new TolobScheduleTable.Slot(TolobDayPart.Day,
            TolobPlaceKind.Pub, 1f, false, Array.Empty<int>())));
        Assert.Equal(new[] { 0 }, TolobScheduleTable.ActivitiesOf(new TolobScheduleTable.Slot { Activities = null }));
        Assert.Equal(new[] { 0 }, TolobScheduleTable.ActivitiesOf(null));
        Assert.Equal(new[] { 0 }, new TolobScheduleTable.Slot().Activities);
        Assert.Equal(new[] { 7, 8 }, TolobScheduleTable.ActivitiesOf(new TolobScheduleTable.Slot { Activities = new[] { 7, 8 } }));
    }

    [Fact]
    public void Reputation_and_encounter_defaults()
    {
        var r = new TolobReputationTable();
        Assert.Equal((5f, 0.4f, 2f, 0.25f, -1f, -3f, 0.05f, -3f, 3f, 0.6f, 1.6f),
            (r.MaxAbsolute, r.DecayPerMinute, r.EscortDelta, r.CalmDelta, r.KnockDownDelta, r.KillDelta, r.ChancePerPoint,
                r.HostileAt, r.FriendlyAt, r.HostileIntervalScale, r.FriendlyIntervalScale));
        var e = new TolobEncounterTable().Entries;
        // The rows follow the enum's order, one for each kind, so a row's index equals its kind's
        // position. The index returned by the encounter pick relies on the same order, and rows 3
        // and 4 below are read that way.
        Assert.Equal(Enum.GetValues<TolobEncounter>(), e.Select(x => x.Kind));
        Assert.Equal((TolobRole.Wrestler, 3f, 0.45f), (e[4].PreferredRole, e[4].RoleBias, e[4].RefuseShoveChance));
        Assert.Equal((TolobRole.Drunkard, 2.5f, 0.55f), (e[3].PreferredRole, e[3].RoleBias, e[3].AgreeChance));
    }

    [Theory]
    [InlineData(TolobRole.Classic, 140f)]
    [InlineData(TolobRole.Wrestler, 105f)]
    [InlineData(TolobRole.Drunkard, 125f)]
    [InlineData(TolobRole.Kid, 190f)]
    [InlineData((TolobRole)4, 140f)]
    [InlineData((TolobRole)255, 140f)]
    public void Pitch_of_each_role_and_of_unknown_values(TolobRole role, float hz)
    {
        // Values outside the enum, such as 4 and 255, get the classic pitch, so a bad role number
        // still has a voice.
        var table = new TolobSoundTable();
        Assert.Equal(hz, table.PitchOf(role));
        Assert.Equal((0.9f, 30f, 0.6f), (table.Volume, table.HearDistance, table.Cooldown));
        bool classic = role is not (TolobRole.Wrestler or TolobRole.Drunkard or TolobRole.Kid);
        // Changing the classic pitch to 61 must move the unknown values along with Classic and
        // leave the other three roles alone, which shows that the fallback reads the setting and
        // not a fixed 140.
        Assert.Equal(classic ? 61f : hz, new TolobSoundTable(classicPitch: 61f).PitchOf(role));
    }

    [Theory]
    [InlineData(TolobPlaceKind.Pub, 0.2f, 0.5f)]
    [InlineData(TolobPlaceKind.Benches, 0.5f, 0.5f)]
    [InlineData(TolobPlaceKind.Obelisk, 7f, 7f)]
    [InlineData(TolobPlaceKind.Club, float.NaN, 0.5f)]
    public void A_marker_radius_is_at_least_half_a_metre(TolobPlaceKind kind, float radius, float stored)
    {
        var marker = new GameObject("marker").AddComponent<TolobPlaceMarker>();
        Assert.Equal((TolobPlaceKind.Club, 4f), (marker.Kind, marker.Radius));
        // Radii below 0.5 are raised to it and larger ones kept, so 0.2 becomes 0.5 and 7 stays 7.
        // NaN has to end at 0.5 too; MathF.Max alone would hand the NaN on.
        marker.Configure(kind, radius);
        Assert.Equal((kind, stored), (marker.Kind, marker.Radius));
    }
}
