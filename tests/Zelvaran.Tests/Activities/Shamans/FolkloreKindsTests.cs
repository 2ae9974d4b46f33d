/*
 * Checks the tables and timers behind the folklore spirits. FolkloreKinds and
 * ShamanSpectralCatalog are plain lookups with a fallback for unknown input. HorrorDoorForcing and
 * FolkloreTrickClock keep state between calls and read no clock: the caller passes the time, so
 * the tests can jump through seconds with a few calls.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class FolkloreKindsTests
{
    /// <summary>
    /// Letter case matters: "Glutton" falls back to Ashen just like an unknown, empty or null id.
    /// </summary>
    [Theory]
    [InlineData("glutton", ShamanGhostKind.Warden)]
    [InlineData("draft", ShamanGhostKind.Frost)]
    [InlineData("jealous", ShamanGhostKind.Whisper)]
    [InlineData("joker", ShamanGhostKind.Whisper)]
    [InlineData("Glutton", ShamanGhostKind.Ashen)]
    [InlineData("shadow", ShamanGhostKind.Ashen)]
    [InlineData("", ShamanGhostKind.Ashen)]
    [InlineData(null, ShamanGhostKind.Ashen)]
    public void The_ghost_kind_follows_the_exact_spirit_id(string? id, ShamanGhostKind kind) =>
        Assert.Equal(kind, ShamanSpectralCatalog.KindFor(id));

    [Theory]
    [InlineData(FolkloreSpirit.Shulbus, 10f, 14f, 6f, 9f, FolkloreTrick.None, 2.5f)]
    [InlineData(FolkloreSpirit.Buk, 6f, 23f, 9f, 9f, FolkloreTrick.HurlProp, 5f)]
    [InlineData(FolkloreSpirit.Aza, 3f, 18f, 4f, 9f, FolkloreTrick.None, 5f)]
    [InlineData(FolkloreSpirit.Albys, 6f, 14f, 6f, 5f, FolkloreTrick.Lure, 5f)]
    public void Each_kind_has_its_senses_and_trick(FolkloreSpirit spirit, float sight, float hearing, float heardFor, float interval, FolkloreTrick trick, float force)
    {
        // The comparison covers all six values at once: sight, hearing, how long a noise is
        // remembered as heard, trick interval, trick and door time.
        Assert.Equal(new FolkloreKind(sight, hearing, heardFor, interval, trick, force), FolkloreKinds.For(spirit));
        Assert.Equal((byte)spirit, (byte)Enum.Parse<ShamanGhostKind>(((ShamanGhostKind)(byte)spirit).ToString()));
    }

    [Fact]
    public void A_kind_byte_out_of_range_reads_as_buk() =>
        Assert.Equal(FolkloreKinds.For(FolkloreSpirit.Buk), FolkloreKinds.For((byte)200));

    [Theory]
    [InlineData(FolkloreSpirit.Shulbus, 2.5f)]
    [InlineData(FolkloreSpirit.Buk, 5f)]
    [InlineData(FolkloreSpirit.Aza, 5f)]
    [InlineData(FolkloreSpirit.Albys, 5f)]
    public void A_door_pressed_without_a_break_is_forced_after_the_kind_s_time_then_the_spirit_rests_2_s(FolkloreSpirit spirit, float force)
    {
        var doors = new HorrorDoorForcing();
        float seconds = FolkloreKinds.For(spirit).DoorForceSeconds;
        Assert.Equal(HorrorDoorPress.Began, doors.Step(2, 10f, seconds));
        // A quarter of a second short of the full time must still be pressing; the press is
        // counted from the first Step at 10 s.
        Assert.Equal(HorrorDoorPress.Pressing, doors.Step(2, 10f + force - 0.25f, seconds));
        Assert.Equal(2, doors.PressuredDoor);
        Assert.Equal(HorrorDoorPress.Forced, doors.Step(2, 10f + force, seconds));
        // Forcing the door also lets go of it, and -1 stands for no door.
        Assert.Equal(-1, doors.PressuredDoor);
        // The rest is counted from the forcing: with 2.5 s of pressing the door gives at 12.5 s
        // and the spirit is ready at 14.5 s, not at 14.4 s.
        Assert.False(doors.Ready(10f + force + 1.9f));
        Assert.True(doors.Ready(10f + force + 2f));
    }

    [Fact]
    public void Pressing_stops_when_no_door_qualifies_and_restarts_from_zero()
    {
        var doors = new HorrorDoorForcing();
        doors.Step(3, 0f, 2.5f);
        doors.Step(3, 2f, 2.5f);
        // Door -1 means that none qualifies, and it drops the 2 s pressed so far.
        Assert.Equal(HorrorDoorPress.None, doors.Step(-1, 2.2f, 2.5f));
        Assert.Equal(HorrorDoorPress.Began, doors.Step(3, 2.4f, 2.5f));
        // Only 2.4 s have passed since the new start at 2.4 s. Had the earlier pressing counted,
        // the door would be forced by now.
        Assert.Equal(HorrorDoorPress.Pressing, doors.Step(3, 4.8f, 2.5f));
        // another door starts its own count
        Assert.Equal(HorrorDoorPress.Began, doors.Step(2, 5f, 2.5f));
        Assert.Equal(HorrorDoorPress.Forced, doors.Step(2, 7.5f, 2.5f));
    }

    [Theory]
    [InlineData(FolkloreSpirit.Albys, 4)]
    [InlineData(FolkloreSpirit.Shulbus, 3)]
    public void Tricks_come_by_the_kind_s_interval(FolkloreSpirit spirit, int dueIn20s)
    {
        var clock = new FolkloreTrickClock();
        var kind = FolkloreKinds.For(spirit);
        int due = 0;
        // The times run from 0.05 to 19.95 s. Four tricks 5 s apart, or three 9 s apart, fit only
        // if the first comes before a whole interval has passed, for example near 0, 5, 10 and 15
        // s.
        for (int step = 0; step < 200; step++)
            if (clock.Due(step * 0.1f + 0.05f, kind)) due++;
        Assert.Equal(dueIn20s, due);
    }
}
