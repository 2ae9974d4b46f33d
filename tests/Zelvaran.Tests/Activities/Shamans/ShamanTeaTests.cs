/*
 * Checks how sanity, the spirit's anger and the thermos act on each other, by running the case
 * flow directly on a fixture without a host. Start builds a one-spirit case and returns the
 * fixture, the sanity table and the thermos. The tests then set sanity values or positions by
 * hand, advance the flow in ticks of 0.1 s and read the brain, the shared state and the transcript
 * of what the flow did.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanTeaTests : GameTest
{
    private static (ShamanCaseFixture F, FixtureSanity Sanity, ShamanProp Thermos) Start(int players = 2, bool possessed = false, float anger = 0f)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "a", Evidence = new() { "cold", "smoke", "chime" } });
        // The case adds no anger of its own by default and has no time limit, so the anger
        // measured comes from hunted players alone.
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Т", Location = "aal", Spirits = new() { "a" }, AngerPerMinute = anger, TimeLimitMinutes = 0f, Possessed = possessed });
        var sanity = new FixtureSanity();
        var f = new ShamanCaseFixture(pack) { Sanity = sanity };
        var location = ShamanCaseFixture.BuildLocation("aal");
        var go = new GameObject("Thermos");
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        go.AddComponent<Rigidbody>();
        var thermos = go.AddComponent<ShamanProp>();
        thermos.Configure("thermos", null, null, false);
        location.Configure("aal", location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, new[] { thermos });
        for (int i = 0; i < players; i++)
        {
            // Ids start at 1, and each player begins inside the location with full sanity.
            f.Add(i + 1, new Vector3(0f, 0f, 3f));
            sanity.Values[i + 1] = 100f;
        }
        f.Flow.ServerStarted();
        // Seeded before the case starts, so the draws are the same in each run.
        f.Flow.SeedRandom(1);
        f.Flow.Start(f.Context());
        return (f, sanity, thermos);
    }

    [Fact]
    public void Two_hunted_players_add_ten_anger_a_minute_and_one_of_them_is_attacked_every_nine_seconds()
    {
        var (f, sanity, _) = Start();
        sanity.Values[1] = 0f;
        sanity.Values[2] = 0f;
        // 600 ticks of 0.1 s make one minute: two hunted players at 5 anger each give 10, and 60 /
        // 9 leaves room for 6 whole attack intervals.
        for (int i = 0; i < 600; i++) f.Flow.Tick(0.1f);
        Assert.Equal(10f, f.Flow.Brain!.Anger, 1);
        int attacks = f.Transcript.Count(t => t is "perform PushPlayer" or "perform ThrowLight");
        Assert.Equal(6, attacks);
        Assert.Equal(-1, f.Flow.HuntTarget);
    }

    [Fact]
    public void The_location_drains_sanity_outside_the_area_it_does_not()
    {
        var (f, sanity, _) = Start();
        f.Avatars[2].Position = new Vector3(80f, 0f, 0f);
        f.Flow.QuietForTests = true;
        for (int i = 0; i < 600; i++) f.Flow.Tick(0.1f);
        // One minute inside costs 1.5 sanity; player 2 stands 80 m away and loses nothing.
        Assert.Equal(98.5f, sanity.Values[1], 2);
        Assert.Equal(100f, sanity.Values[2]);
    }

    [Fact]
    public void A_hunted_possessed_player_is_not_hunted_and_quiet_spirits_still_anger()
    {
        var (f, sanity, _) = Start(players: 3, possessed: true);
        int possessed = f.Flow.PossessedId;
        Assert.True(possessed > 0);
        sanity.Values[possessed] = 0f;
        for (int i = 0; i < 100; i++) f.Flow.Tick(0.1f);
        Assert.Empty(f.Flow.Hunted);
        Assert.Equal(0f, f.Flow.Brain!.Anger, 3);

        int other = f.Participants.First(p => p != possessed);
        sanity.Values[other] = 0f;
        // Quiet stops the spirit's actions but not its anger, which rises by 5 for the one hunted
        // player.
        f.Flow.QuietForTests = true;
        for (int i = 0; i < 600; i++) f.Flow.Tick(0.1f);
        Assert.Equal(5f, f.Flow.Brain.Anger, 1);
        Assert.DoesNotContain(f.Transcript, t => t.StartsWith("perform", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sip_within_three_metres_restores_thirty_and_the_fifth_finds_the_thermos_empty()
    {
        var (f, sanity, thermos) = Start();
        sanity.Values[1] = 0f;
        f.Avatars[1].Position = thermos.Transform.Position + new Vector3(3.1f, 0f, 0f);
        f.Flow.DrinkTea(1);
        Assert.Equal(4, f.State.TeaLeft.Value);
        f.Avatars[1].Position = thermos.Transform.Position + new Vector3(2.9f, 0f, 0f);
        f.Flow.DrinkTea(1);
        Assert.Equal(30f, sanity.Values[1]);
        Assert.Equal("toast 1 shaman.toast.tea", f.Transcript[^1]);
        f.Flow.Tick(0.1f);
        Assert.Empty(f.Flow.Hunted);
        // Three more sips would give 30 + 90 = 120, but sanity stops at 100. They also use up the
        // last of the four portions.
        for (int i = 0; i < 3; i++) f.Flow.DrinkTea(1);
        Assert.Equal(0, f.State.TeaLeft.Value);
        Assert.Equal(100f, sanity.Values[1]);
        f.Flow.DrinkTea(1);
        Assert.Equal("toast 1 shaman.toast.tea_empty", f.Transcript[^1]);
        // Nobody has id 77, so the call must leave the transcript as it was.
        f.Flow.DrinkTea(77);
        Assert.Equal("toast 1 shaman.toast.tea_empty", f.Transcript[^1]);
    }
}
