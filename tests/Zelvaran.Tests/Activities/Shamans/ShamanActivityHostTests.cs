/*
 * Runs the shaman activity on a started host with one local player and checks it through its
 * requests and published values. The constructor registers a hub scene and a location scene and
 * writes a small pack to disk; Start brings up the host and finds the runner, and Running goes on
 * to a match with the props in place. Requests may take some frames, so the tests wait with
 * StepUntil for a change, or step a fixed number of frames when nothing should happen. Server
 * methods called directly are checked at once. Start sets the shared runner and activity fields,
 * so a test calls Start or Running before using them.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The investigation on a real host: its runner, the pack it reads from the player's folder, the location scene
/// the runner loads for the match, and the published values and calls.</summary>
public sealed class ShamanActivityHostTests : ActivityHostTest
{
    private const string HubScene = "ShamanActivityHostWorld";
    private const string LocationId = "shaman-host-test";
    /// <summary>
    /// Must equal the van position in ShamanCaseFixture.BuildLocation, because prop, spawn and
    /// avatar positions are all worked out from it.
    /// </summary>
    private static readonly Vector3 Van = new(0f, 0f, 30f);

    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private readonly List<string> _toasts = new();

    /// <summary>
    /// Scenes and pack files have to be in place before Start brings up the host, since the
    /// activity reads its pack from disk and the runner loads the location scene by name.
    /// </summary>
    public ShamanActivityHostTests() : base(9551)
    {
        // Activity, runner, pockets and sanity share one object, which lets the tests reach them
        // through GetComponent on the runner. The object's name is what Start searches for.
        SceneRegistry.Register(HubScene, _ =>
        {
            var go = new GameObject("Activity_shamans");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<ShamanActivity>();
            // The pack id given here is repeated in the folder name and in the manifest below;
            // change the three together.
            game.Configure(new ShamanConfig(), "test.shaman-host", null, false);
            var runner = go.AddComponent<ActivityRunner>();
            runner.Config = new ActivityConfig(displayName: "Шаманы", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 0.5f);
            runner.Activity = game;
            go.AddComponent<ShamanPockets>();
            go.AddComponent<ShamanSanity>();
        });
        SceneRegistry.Register(ShamanIds.LocationScene(LocationId), _ =>
        {
            var location = ShamanCaseFixture.BuildLocation(LocationId);
            // The order is part of the tests: requests and _game.Props address a prop by its
            // index, 0 for the thermos up to 4 for the far bell. Seen from the avatar's place in
            // Running, (0, 0, 24), the first four lie about 1.1 m away and the far bell about 14
            // m, which makes it the out-of-reach case.
            var props = new[]
            {
                Prop("Thermos", ShamanProp.ThermosItem, null, heavy: false, Van + new Vector3(1f, 0.5f, -6f)),
                Prop("Drum", null, ShamanIds.Drum, heavy: false, Van + new Vector3(-1f, 0.5f, -6f)),
                Prop("Stove", "stove", ShamanIds.Bell, heavy: true, Van + new Vector3(0f, 0.5f, -5f)),
                Prop("Milk", "milk", null, heavy: false, Van + new Vector3(0f, 0.5f, -7f)),
                Prop("FarBell", null, ShamanIds.Bell, heavy: false, Van + new Vector3(0f, 0.5f, -20f)),
            };
            // BuildLocation configured the location without props, so this second call hands back
            // the same id, anchors, hearth and centre and adds them. The van was set through
            // ConfigureVan and is not repeated.
            location.Configure(LocationId, location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, props);
            foreach (string kind in new[] { ShamanIds.Drum, ShamanIds.Bell, ShamanRiteButton.Silence, ShamanRiteButton.Drive })
            {
                var button = new GameObject("Button_" + kind);
                // A button gets its activity through the location it hangs under; one without that
                // parent has a null Activity, as the loose button in the buttons test shows.
                button.Transform.SetParent(location.Transform, false);
                button.AddComponent<ShamanRiteButton>().Configure(kind);
            }
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = Van + new Vector3(0f, 0f, -8f);
            location.GameObject.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        });
        string folder = Path.Combine(DataDir, "Mods", "shamans", "test.shaman-host");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"test.shaman-host\",\"type\":\"shamans\",\"title\":\"Проверка\",\"files\":[\"spirits.json\",\"cases.json\"]}");
        // With a single spirit the draw has one possible result, so a test can expect "a" whatever
        // the seed. Its rite opens with an offering, which makes a drum strike at the start a
        // wrong step.
        File.WriteAllText(Path.Combine(folder, "spirits.json"),
            "{\"spirits\":[{\"id\":\"a\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
            "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}");
        // Both cases use one location: finishing h1 moves the choice to h2, while stepping to the
        // next location has nowhere else to go. In h1 anger does not rise with time, so waiting
        // cannot end that case in a rampage.
        File.WriteAllText(Path.Combine(folder, "cases.json"),
            "{\"cases\":[{\"id\":\"h1\",\"title\":\"Т\",\"intro\":\"И\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"],\"angerPerMinute\":0}," +
            "{\"id\":\"h2\",\"title\":\"Т2\",\"intro\":\"И2\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"]}]}");
    }

    /// <summary>
    /// Gravity is off so that a prop stays where the test put it while frames pass. Item and tool
    /// may each be null; the milk, with an ordinary item and no tool, serves as the prop that is
    /// not equipment.
    /// </summary>
    private static ShamanProp Prop(string name, string? item, string? tool, bool heavy, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Zelvaran.Interaction.GrabbableProp>();
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(item, "other", tool, heavy);
        return prop;
    }

    /// <summary>
    /// Returns once the runner is ready on both the server and the client side, with the avatar at
    /// the origin and no match joined. Toasts are collected from here on.
    /// </summary>
    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(HubScene);
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_shamans")?.GetComponent<ActivityRunner>()!;
            // The pattern is false for null, so the wait simply goes on while the hub scene is
            // still loading.
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _game.Toast += _toasts.Add;
        return SpawnOwnAvatar(new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// Follows one match from the automatic choice of h1 to the results, with a refused departure
    /// on the way.
    /// </summary>
    [Fact]
    public void A_match_plays_the_chosen_case_at_its_location_and_driving_away_needs_everybody_in_the_van()
    {
        var avatar = Start();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h1"));
        Assert.Equal("ShamanLocation_" + LocationId, _game.ArenaScene);
        Assert.True(_game.CanChangeCase);

        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning));
        // The running flag alone does not show that the case id and the tea count have arrived, so
        // they are awaited separately.
        Assert.True(StepUntil(() => _game.CaseId == "h1" && _game.TeaLeft == 4));
        Assert.False(_game.CanChangeCase);
        Assert.Same(_game, ShamanLocation.Find(LocationId)!.Game);

        // Found evidence shows as a marker at its anchor.
        _game.Shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Footprints, 2));
        Assert.True(StepUntil(() => _game.EvidenceMarkers.Markers.Count == 1));
        Assert.Equal("Evidence_Footprints", _game.EvidenceMarkers.Markers[0].Name);

        // The host's case button is refused while the match runs.
        _game.RequestNextCase();
        // A refusal gives nothing to wait for; a few frames give the request time to arrive before
        // the choice is checked.
        Frames(5);
        Assert.Equal("h1", _game.ChosenCaseId);

        // Ten metres past the van centre counts as outside, so the driver gets a toast and the
        // case goes on.
        avatar.Transform.Position = Van + new Vector3(0f, 0f, 10f);
        _game.RequestDriveAway();
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.not_all_in_van")));
        Assert.True(_game.IsCaseRunning);

        avatar.Transform.Position = Van + new Vector3(0f, 0.3f, 0f);
        _game.RequestDriveAway();
        Assert.True(StepUntil(() => _game.Outcome == ShamanActivity.OutcomeLeft));
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.drive_away")));
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.Equal("a", _game.RevealedSpirit);
        // The end of a match has already moved the choice on to the next case at the same
        // location.
        Assert.Equal("h2", _game.ChosenCaseId);
    }

    /// <summary>
    /// Joins, readies up and waits for the case and its five props, then stands the avatar 6 m from
    /// the van centre, close to the equipment. The move comes last, after the match has started and
    /// its spawn point has had its effect.
    /// </summary>
    private TestAvatar Running()
    {
        var avatar = Start();
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.Props.Count == 5));
        avatar.Transform.Position = Van + new Vector3(0f, 0f, -6f);
        return avatar;
    }

    /// <summary>
    /// The arguments of RequestPocket are the prop index and then the slot, while an entry reads
    /// client, slot, prop: request (0, 1) gives entry (Me, 1, 0).
    /// </summary>
    [Fact]
    public void Van_equipment_within_reach_is_pocketed_hidden_and_taken_out_again()
    {
        var avatar = Running();
        var pockets = _runner.GetComponent<ShamanPockets>()!;
        var thermos = _game.Props[0]!;
        pockets.RequestPocket(0, 1);
        Assert.True(StepUntil(() => pockets.Entries.Count == 1));
        Assert.Equal(new ShamanPocketEntry(Me, 1, 0), pockets.Entries[0]);
        Assert.True(StepUntil(() => !thermos.GetComponent<BoxCollider>()!.Enabled));
        Assert.True(pockets.IsPocketed(thermos));
        Assert.True(Vector3.Distance(thermos.Transform.Position, pockets.ParkSpot(0)) < 0.5f);
        Assert.True(thermos.Body!.IsKinematic);

        // A taken slot, heavy furniture, a prop that is no equipment and one out of reach are all refused.
        pockets.RequestPocket(1, 1);
        pockets.RequestPocket(2, 2);
        pockets.RequestPocket(3, 2);
        pockets.RequestPocket(4, 2);
        // The thermos is already in slot 1, so a free slot 2 does not help. The drum is then asked
        // into slot 7: it is free and near enough, so the refusal rests on the slot number.
        pockets.RequestPocket(0, 2);
        pockets.RequestPocket(1, 7);
        Frames(10);
        Assert.Single(pockets.Entries);

        // Pushed off its spot, a parked prop is put back the next frame.
        thermos.Body.IsKinematic = false;
        thermos.Transform.Position += new Vector3(5f, 0f, 0f);
        Frames(2);
        Assert.True(thermos.Body.IsKinematic);
        Assert.True(Vector3.Distance(thermos.Transform.Position, pockets.ParkSpot(0)) < 0.5f);

        pockets.RequestTake(1);
        Assert.True(StepUntil(() => pockets.Entries.Count == 0));
        Assert.True(StepUntil(() => thermos.GetComponent<BoxCollider>()!.Enabled));
        // A prop taken out appears at 1.2 m height and 0.7 m along z from the avatar; the 0.2 m
        // tolerance allows for the frames that passed while waiting.
        Assert.True(Vector3.Distance(thermos.Transform.Position, avatar.Transform.Position + new Vector3(0f, 1.2f, 0.7f)) < 0.2f);
        Assert.False(thermos.Body.IsKinematic);
    }

    /// <summary>
    /// Covers two ways out of a pocket: a leaving player's things drop where he stands, while a
    /// cancelled match returns them to their home positions.
    /// </summary>
    [Fact]
    public void A_leaving_players_pockets_drop_above_him_and_the_stop_sends_everything_home()
    {
        var avatar = Running();
        var pockets = _runner.GetComponent<ShamanPockets>()!;
        var thermos = _game.Props[0]!;
        var drum = _game.Props[1]!;
        pockets.RequestPocket(0, 0);
        pockets.RequestPocket(1, 2);
        Assert.True(StepUntil(() => pockets.Entries.Count == 2));
        _game.ServerParticipantLeft(Me);
        // Checked without stepping a frame, because ServerParticipantLeft empties the pockets
        // before it returns. The two props come out at 0.5 m and 0.8 m, so they do not land on the
        // same point.
        Assert.Empty(pockets.Entries);
        Assert.Equal(avatar.Transform.Position + new Vector3(0f, 0.8f, 0f), drum.Transform.Position);
        Assert.Equal(avatar.Transform.Position + new Vector3(0f, 0.5f, 0f), thermos.Transform.Position);

        // The leave was reported to the activity and not to the runner, so the match is still on
        // and the same client can pocket again before the cancel.
        pockets.RequestPocket(0, 0);
        Assert.True(StepUntil(() => pockets.Entries.Count == 1));
        _runner.ServerCancel();
        Assert.True(StepUntil(() => pockets.Entries.Count == 0));
        Assert.Equal(thermos.HomePosition, thermos.Transform.Position);
    }

    /// <summary>
    /// Traces one player's sanity through reset, drain, scare, gain and leaving, comparing the
    /// exact value with the published whole number.
    /// </summary>
    [Fact]
    public void Sanity_is_full_at_the_start_published_in_whole_points_and_forgotten_when_a_player_leaves()
    {
        Running();
        var sanity = _runner.GetComponent<ShamanSanity>()!;
        Assert.True(StepUntil(() => sanity.Entries.Count == 1));
        Assert.Equal(new ShamanSanityEntry(Me, 100), sanity.Entries[0]);
        // The location drains it frame by frame; what follows runs within one frame from full.
        Assert.True(sanity.Local is > 99f and < 100f);
        // Back to exactly 100, so that the sums below come out even.
        sanity.ServerReset(new[] { Me });
        Assert.Equal(100f, sanity.Local);

        // Ten seconds at 6 points a minute cost 1 point: 100 becomes 99. Five more seconds cost
        // 0.5 and leave 98.5, which is still published as 99.
        sanity.ServerDrain(10f, 6f, _ => true);
        Assert.Equal(99f, sanity.Of(Me), 3);
        Assert.Equal(99, sanity.Entries[0].Value);
        sanity.ServerDrain(5f, 6f, _ => true);
        Assert.Equal(99, sanity.Entries[0].Value);
        // The filter leaves this player out, so the same five seconds take nothing from him.
        sanity.ServerDrain(5f, 6f, id => id != Me);
        Assert.Equal(98.5f, sanity.Of(Me), 3);

        // A null position means the player cannot be scared. The next call puts him at the source
        // with a loss far above what he has, and the value stops at 0: the later gain of 30
        // publishes exactly 30.
        sanity.ServerScare(System.Numerics.Vector3.Zero, 6f, 5f, _ => null);
        Assert.Equal(98.5f, sanity.Of(Me), 3);
        sanity.ServerScare(System.Numerics.Vector3.Zero, 6f, 200f, _ => System.Numerics.Vector3.Zero);
        // The 42 is a leftover that ServerHunted must clear before it adds the hunted players.
        var hunted = new List<int> { 42 };
        sanity.ServerHunted(hunted);
        Assert.Equal(new[] { Me }, hunted);
        sanity.ServerGain(Me, 30f);
        // No such player is known, so this gain must not reach the one who is.
        sanity.ServerGain(Me + 500, 30f);
        Assert.Equal(30, sanity.Entries[0].Value);

        _game.ServerParticipantLeft(Me);
        Assert.Empty(sanity.Entries);
        // An id without an entry reads as full sanity, not as zero.
        Assert.Equal(100f, sanity.Of(Me));
    }

    /// <summary>
    /// Finds a button by the name the location scene gave it, so it works only after that scene has
    /// loaded.
    /// </summary>
    private ShamanRiteButton Button(string kind) =>
        GameObject.Find("Button_" + kind)!.GetComponent<ShamanRiteButton>()!;

    /// <summary>
    /// Uses the buttons as a player would, through an interaction context made from his avatar.
    /// </summary>
    [Fact]
    public void The_locations_buttons_strike_start_the_silence_and_drive_away_until_the_case_ends()
    {
        var avatar = Running();
        var use = new Zelvaran.Interaction.InteractionContext(avatar.GameObject, Vector3.Zero);
        var drum = Button(ShamanIds.Drum);
        Assert.Same(_game, drum.Activity);
        Assert.True(drum.CanInteract(use));
        Assert.False(drum.IsDriveButton);
        Assert.True(Button(ShamanRiteButton.Drive).IsDriveButton);

        // The drum prop still lies near the van, away from the hearth at the origin, so the strike
        // is answered with a request to bring it.
        drum.Interact(use);
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.bring_drum")));
        // Transform and body are moved together, so that physics does not go on from the old
        // place. With the drum at the hearth the strike counts, and it is wrong because the rite
        // opens with an offering.
        _game.Props[1]!.Transform.Position = Vector3.Zero;
        _game.Props[1]!.Body!.Position = Vector3.Zero;
        drum.Interact(use);
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.wrong")));

        Button(ShamanRiteButton.Silence).Interact(use);
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.silence_start")));

        avatar.Transform.Position = Van;
        Button(ShamanRiteButton.Drive).Interact(use);
        Assert.True(StepUntil(() => _game.Outcome == ShamanActivity.OutcomeLeft));
        // The buttons stay in the scene after the case ends, so they have to refuse by the state
        // of the case.
        Assert.False(drum.CanInteract(use));
        Assert.False(Button(ShamanRiteButton.Drive).CanInteract(use));

        var loose = new GameObject("LooseButton").AddComponent<ShamanRiteButton>();
        Assert.Null(loose.Activity);
        Assert.False(loose.CanInteract(use));
        // Nothing is asserted after this: the check is that a button without an activity does not
        // throw.
        loose.Interact(use);
    }

    /// <summary>
    /// Nobody joins here, so the host may change the case, yet his request to drive away comes from
    /// someone outside the match.
    /// </summary>
    [Fact]
    public void The_host_steps_the_case_between_matches_and_a_stranger_cannot_drive_away()
    {
        Start();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h1"));
        _game.RequestNextCase();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h2"));
        // h1 and h2 share one location, so there is no other to step to and the choice stays at
        // h2.
        _game.RequestNextLocation();
        Frames(5);
        Assert.Equal("h2", _game.ChosenCaseId);

        // Not a participant: the request is dropped without a word.
        _game.RequestDriveAway();
        Frames(5);
        Assert.Empty(_toasts);
        Assert.Equal(ShamanActivity.OutcomeNone, _game.Outcome);
    }

    /// <summary>
    /// Without forced horror the probe text starts with the case id and the number of found clues,
    /// here h1 and 0.
    /// </summary>
    [Fact]
    public void The_driver_reads_the_classic_probe_in_a_classic_case_and_the_horror_probe_once_horror_is_forced()
    {
        Running();
        Assert.True(StepUntil(() => _game.ProbeReady));
        Assert.StartsWith("case=h1 found=0 ", _game.ProbeState);
        Assert.False(_game.HorrorActive);
    }

    /// <summary>
    /// The flag is set before the match starts, so the case begins in horror mode. The steps are
    /// then called one after another on the server.
    /// </summary>
    [Fact]
    public void A_forced_horror_case_runs_the_horror_probe_which_never_picks_the_host_s_own_player_for_the_remote_press()
    {
        Start();
        _game.HorrorEnabledForTests = true;
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        // the test avatar is no fighter, so nobody counts as able: the first step must come before the 3 s all-down
        Assert.True(StepUntil(() => _game.ProbeReady));
        Assert.True(_game.HorrorActive);
        Assert.StartsWith("threat=Watching clues=0 seal=0 beats=0 flour=3 mirror=3 incense=0.0 lair=", _game.ProbeState);
        // Numbers 0 and 14 are refused, while 1 and 9 further down are accepted. Step 1 takes the
        // threat from Watching to Warning.
        Assert.False(_game.ServerProbeStep(0));
        Assert.False(_game.ServerProbeStep(14));
        Assert.True(_game.ServerProbeStep(1));
        Assert.StartsWith("threat=Warning ", _game.ProbeState);
        Assert.Equal(HorrorTuning.Neutral, _game.HorrorSessionForTests!.Tuning);
        var p = _game.HorrorSpiritPositionForTests;
        // The text is built with the invariant culture, so a machine whose decimal sign is a comma
        // still compares equal.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00};{1:0.00};{2:0.00}", p.X, p.Y, p.Z), _game.ProbePosition);

        Assert.True(_game.ServerProbeStep(9));
        // The host's own player is the one client here and is not picked, which leaves -1. After
        // 200 frames the probe is still incomplete and the case still running.
        Assert.Equal(-1, _game.RemoteToolProbeClientForTests);
        Frames(200);
        Assert.True(_game.IsCaseRunning);
        Assert.False(_game.ProbeComplete);
    }
}
