/*
 * Runs a one-player horror investigation on a host and reads back what its client side draws. The
 * constructor registers the hub and location scenes and writes a small mod pack. Running then
 * starts the host, joins, waits for the case and fills _runner and _game, which are null until
 * then, so each test calls it first. Threat steps the server's session, while the tests write
 * other synchronized values through Shared or send observer RPCs. After that they step frames, so
 * the presentation can react, and check the ghost, loops, markers, buttons and bursts that the
 * activity exposes.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror case as the host's own player sees it: the spirit's ghost by glimpse, flicker and hunt, its
/// glide after the synchronized spirit, the loops at the location, the rite buttons and the cue bursts. The test writes
/// the published values itself while the self-test flag keeps the server's horror step from moving the spirit.</summary>
public sealed class ShamanSpiritPresentationHostTests : ActivityHostTest
{
    private const string HubScene = "ShamanSpiritPresentationWorld";
    private const string LocationId = "shaman-spirit-presentation";
    /// <summary>
    /// Off the z axis, on which the player, the props and most spirit positions lie, so a ghost
    /// heading for the lair can't be mistaken for one heading for the spirit.
    /// </summary>
    private static readonly Vector3 Lair = new(8f, 0f, 0f);

    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private readonly ShamanSpectralCatalog _catalog = ShamanSpectralContent.Build();

    public ShamanSpiritPresentationHostTests() : base(9561)
    {
        // The callback builds the scene when it is loaded, so nothing here exists until Running
        // loads the hub.
        SceneRegistry.Register(HubScene, _ =>
        {
            var go = new GameObject("Activity_shamans");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<ShamanActivity>();
            game.Configure(new ShamanConfig(), "test.shaman-presentation", null, true);
            game.ConfigureSpectral(_catalog);
            var runner = go.AddComponent<ActivityRunner>();
            // One player is enough and the countdown takes 0.1 s, so the host alone starts the
            // match by signing up and readying.
            runner.Config = new ActivityConfig(displayName: "Шаманы", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 0.5f);
            runner.Activity = game;
            go.AddComponent<ShamanPockets>();
            go.AddComponent<ShamanSanity>();
        });
        SceneRegistry.Register(ShamanIds.LocationScene(LocationId), _ =>
        {
            var location = ShamanCaseFixture.BuildLocation(LocationId);
            var incense = Prop("Incense", ShamanIds.Incense, new Vector3(1f, 0.5f, 24f));
            // The smoke test finds this child by name and takes the top of its mesh bounds as the
            // height at which the smoke must start.
            var visual = Primitives.Create(PrimitiveType.Cylinder, null, "PreparedVisual");
            visual.Transform.SetParent(incense.Transform, false);
            visual.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
            var mirror = Prop("Mirror", ShamanIds.Mirror, new Vector3(-1f, 0.5f, 24f));
            // The order matters: the smoke test expects the incense as Props[0] and the mirror as
            // Props[1].
            location.Configure(LocationId, location.Anchors.ToArray(), location.Hearth, location.Center, 20f, null, new[] { incense, mirror });
            // The two kinds behave differently in horror, the drum button hidden and the drive
            // button left active. The names and the parent must stay, as the test looks both up by
            // Transform.Find.
            foreach (string kind in new[] { ShamanIds.Drum, ShamanRiteButton.Drive })
            {
                var button = new GameObject("Button_" + kind);
                button.Transform.SetParent(location.Transform, false);
                button.AddComponent<ShamanRiteButton>().Configure(kind);
            }
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, 0f, 10f);
            location.GameObject.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        });
        // The folder, the manifest and the hub's Configure call carry the same pack id; change
        // them together.
        string folder = Path.Combine(DataDir, "Mods", "shamans", "test.shaman-presentation");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"test.shaman-presentation\",\"type\":\"shamans\",\"title\":\"Проверка\",\"files\":[\"spirits.json\",\"cases.json\"]}");
        // The pack has one spirit and the case below names it as the only suspect, so the draw can
        // only give "jealous" and the ghost kind stays the same in every run.
        File.WriteAllText(Path.Combine(folder, "spirits.json"),
            "{\"spirits\":[{\"id\":\"jealous\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
            "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}");
        // The case names LocationId, which ties it to the location scene registered above.
        File.WriteAllText(Path.Combine(folder, "cases.json"),
            "{\"cases\":[{\"id\":\"h1\",\"title\":\"Т\",\"intro\":\"И\",\"location\":\"" + LocationId + "\",\"spirits\":[\"jealous\"]}]}");
    }

    private static ShamanProp Prop(string name, string tool, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Without gravity the prop stays where it is placed, and the smoke's expected direction is
        // worked out from that place.
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Zelvaran.Interaction.GrabbableProp>();
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(null, "other", tool, false);
        return prop;
    }

    private ShamanSharedState Shared => _game.Shared;
    /// <summary>
    /// Valid only once a horror case is running; before that there may be no session, and the
    /// null-forgiving mark would hide it.
    /// </summary>
    private HorrorSession Session => _game.Flow.Horror.Mode.Session!;

    /// <summary>A running horror case with the host's player at the location, the spirit still at its lair.</summary>
    private TestAvatar Running()
    {
        StartHost();
        LoadGlobal(HubScene);
        // The host is server and client at once, so both sides must be ready before anything is
        // asked of the runner. The property pattern is false for null, which covers the steps
        // before the object is found.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_shamans")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _game = _runner.GetComponent<ShamanActivity>()!;
        var avatar = SpawnOwnAvatar(new Vector3(0f, 1f, 0f));
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        // Waiting for both props as well makes sure that the location is bound, not only that the
        // case has started.
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.HorrorActive && _game.Props.Count == 2));
        // Has to be set before the lair and position are written, or the server's horror step
        // could move the spirit away from the values the test relies on.
        _game.Flow.Horror.Mode.ProbeDriving = true;
        avatar.Transform.Position = new Vector3(0f, 1f, 10f);
        Shared.HorrorLair.Value = Lair;
        Shared.HorrorPosition.Value = Lair;
        Frames(3);
        return avatar;
    }

    /// <summary>
    /// Reaches a threat through the session's own transitions instead of writing the state. A hunt
    /// needs a warning first, then one tick of 6.05 s carries the session past it; recovery goes
    /// through the hunt and then ticks 30 s. The last line waits until the activity reports the
    /// threat, since the presentation follows that and not the session.
    /// </summary>
    private void Threat(HorrorThreat threat)
    {
        switch (threat)
        {
            case HorrorThreat.Warning:
                Session.BeginWarning();
                break;
            case HorrorThreat.Hunting:
                if (Session.Threat != HorrorThreat.Warning) Session.BeginWarning();
                Session.Tick(6.05f, false);
                break;
            case HorrorThreat.Recovering:
                Threat(HorrorThreat.Hunting);
                Session.Tick(30f, false);
                break;
        }
        Assert.True(StepUntil(() => _game.HorrorThreatState == threat));
    }

    /// <summary>
    /// Follows one model through a glimpse, a hunt and the recovery. It is absent before the first
    /// showing and kept when hidden, so the later checks can hold on to the same reference.
    /// </summary>
    [Fact]
    public void A_glimpse_shows_the_case_s_ghost_for_1_5_s_drifting_to_the_lair_and_a_hunt_shows_it_following_the_spirit()
    {
        Running();
        Assert.True(_game.HorrorPresentationQualifies);
        Assert.Null(_game.HorrorSpiritModel);
        Assert.False(_game.HorrorSpiritShown);

        // The synchronized spirit now stands about 21.5 m from the lair, so ending within 0.2 m of
        // the lair proves which of the two the ghost follows.
        Shared.HorrorPosition.Value = new Vector3(0f, 0f, 20f);
        _game.ObserversHorrorGlimpseRpc();
        Assert.True(StepUntil(() => _game.HorrorSpiritShown));
        float shownAt = Time.TimeSeconds;
        var model = _game.HorrorSpiritModel!;
        Assert.Equal(HorrorSpiritView.ModelName, model.Name);
        Assert.Equal(ShamanGhostKind.Whisper, _game.SpectralGhost!.Kind);
        // In watching the shown ghost drifts to the lair, not to the spirit.
        Frames(20);
        Assert.True(Vector3.Distance(model.Transform.Position, Lair) < 0.2f, model.Transform.Position.ToString());
        Assert.True(_game.SpectralGhost.Visibility > 0.99f);
        Assert.True(StepUntil(() => !_game.HorrorSpiritShown));
        Assert.InRange(Time.TimeSeconds - shownAt, 1.4f, 1.6f);
        // The shown flag drops first and the visibility fades after it, so the fade gets its own
        // frames before it is compared with zero.
        Frames(21);
        Assert.Equal(0f, _game.SpectralGhost.Visibility);
        Assert.Same(model, _game.HorrorSpiritModel);

        Threat(HorrorThreat.Hunting);
        Frames(1);
        Assert.True(_game.HorrorSpiritShown);
        Frames(25);
        Assert.True(Vector3.Distance(model.Transform.Position, new Vector3(0f, 0f, 20f)) < 0.2f);
        // Gliding after a short move; a jump of more than 4 m is caught up within a frame or two.
        Shared.HorrorPosition.Value = new Vector3(0f, 0f, 17f);
        // The spirit moved 3 m, below the 4 m limit, so after one frame more than half of the way
        // must still be left.
        Frames(1);
        Assert.True(Vector3.Distance(model.Transform.Position, new Vector3(0f, 0f, 17f)) > 1.5f);
        // A jump of 12 m along x. At most about 3 m along z is left from the glide, so the
        // straight path lies some 14 degrees off the x axis, a dot product near 0.97, which passes
        // the 0.9 asked for below.
        Shared.HorrorPosition.Value = new Vector3(12f, 0f, 17f);
        Frames(2);
        Assert.True(Vector3.Distance(model.Transform.Position, new Vector3(12f, 0f, 17f)) < 0.05f);
        // It faces the way it went.
        Assert.True(Vector3.Dot(model.Transform.Forward, Vector3.UnitX) > 0.9f);

        Threat(HorrorThreat.Recovering);
        Frames(1);
        Assert.False(_game.HorrorSpiritShown);
        var still = model.Transform.Position;
        // Once hidden the model must not move at all, hence the exact comparison rather than a
        // distance.
        Frames(10);
        Assert.Equal(still, model.Transform.Position);
    }

    /// <summary>
    /// Works out the flicker for each frame from the same clock the presentation uses, so the check
    /// holds whatever moment the warning begins at.
    /// </summary>
    [Fact]
    public void In_a_warning_the_ghost_flickers_while_sin_9t_is_above_0_4_and_the_headlamp_with_it()
    {
        Running();
        // The horror lighting takes over only once there is a main camera, and the headlamp is
        // read from its state after that.
        var cameraObject = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        Assert.True(StepUntil(() => _game.HorrorLightingOwned));
        var headlamp = _game.HorrorLightingState.Headlamp!;
        Frames(1);
        Assert.Equal(HorrorLighting.SpectralHeadlamp, headlamp.Intensity);
        Threat(HorrorThreat.Warning);
        int shown = 0, hidden = 0;
        for (int i = 0; i < 80; i++)
        {
            Frames(1);
            bool expected = MathF.Sin(9f * Time.TimeSeconds) > 0.4f;
            Assert.Equal(expected, _game.HorrorSpiritShown);
            // The factor runs from 0.55 to 1, so the intensity stays between 3.3 and 6; with a
            // sine of 0.5 it is 6 * 0.775 = 4.65.
            Assert.Equal(6f * (0.55f + 0.45f * MathF.Abs(MathF.Sin(12f * Time.TimeSeconds))), headlamp.Intensity, 3);
            if (expected) shown++;
            else hidden++;
        }
        // A sine is above 0.4 for about 0.37 of its period. The range leaves room for 80 frames
        // that don't cover whole periods.
        Assert.InRange(shown / 80f, 0.3f, 0.45f);
        Assert.True(hidden > 0);
        Assert.NotNull(_game.HorrorSpiritModel);
    }

    /// <summary>
    /// Separates what depends on the player's place from what doesn't: loops and markers go when
    /// the player leaves and return with them, while the hunting ghost shows either way.
    /// </summary>
    [Fact]
    public void A_participant_away_from_the_location_sees_the_hunt_but_gets_no_loops_and_no_markers()
    {
        var avatar = Running();
        // Added straight to the synchronized list, so the marker must come from the list alone,
        // without a player finding the evidence.
        Shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Cold, 0));
        Assert.True(StepUntil(() => _game.EvidenceMarkers.Markers.Count == 1));
        Assert.Equal("SpectralEvidence_Cold", _game.EvidenceMarkers.Markers[0].Name);
        Assert.True(_game.EvidenceMarkers.Markers[0].ActiveSelf);
        Assert.NotNull(_game.SpectralLoops.Root);
        Assert.Same(_game.Transform, _game.SpectralLoops.Root!.Parent);
        Assert.Equal(ShamanSpectralLoops.RootName, _game.SpectralLoops.Root.GameObject.Name);

        // 46 here and 44 further down lie on either side of the range in which the player still
        // counts as present.
        avatar.Transform.Position = new Vector3(0f, 1f, 46f);
        Frames(2);
        Assert.False(_game.HorrorPresentationQualifies);
        // The loops lose their root when the player is away, but the markers stay in the list and
        // are only made inactive.
        Assert.Null(_game.SpectralLoops.Root);
        Assert.False(_game.EvidenceMarkers.Markers[0].ActiveSelf);
        Threat(HorrorThreat.Hunting);
        Frames(2);
        Assert.True(_game.HorrorSpiritShown);
        Assert.NotNull(_game.HorrorSpiritModel);

        avatar.Transform.Position = new Vector3(0f, 1f, 44f);
        Frames(2);
        Assert.True(_game.HorrorPresentationQualifies);
        Assert.NotNull(_game.SpectralLoops.Root);
        Assert.True(_game.EvidenceMarkers.Markers[0].ActiveSelf);
    }

    [Fact]
    public void Another_s_incense_progress_smokes_the_incense_for_0_5_s_leaning_to_the_lair_and_the_breath_comes_near_the_lair()
    {
        Running();
        Assert.Null(_game.SpectralLoops.Smoke);
        Assert.Same(_game.Props[0], _game.SpectralLoops.IncenseProp);
        Assert.Same(_game.Props[1], Assert.Single(_game.SpectralLoops.Mirrors));
        // The mirror prop has its reflection, armed with this investigation and its catalog; the incense has none.
        Assert.NotNull(_game.Props[1]!.GetComponent<ShamanMirrorReflection>());
        Assert.Null(_game.Props[0]!.GetComponent<ShamanMirrorReflection>());

        // Only the synchronized progress changes, with no action by the host's player; the change
        // itself has to light the smoke.
        Shared.HorrorIncense.Value = 0.5f;
        Frames(1);
        float lit = Time.TimeSeconds;
        var smoke = _game.SpectralLoops.Smoke!;
        Assert.Equal(ShamanSpectralLoops.SmokeName, smoke.GameObject.Name);
        Assert.True(smoke.EmissionEnabled);
        Assert.Equal((22f, 48), (smoke.RateOverTime, smoke.MaxParticles));
        // At the top of the incense's visual, leaning from the up axis toward the lair.
        var top = _game.Props[0]!.Transform.Find("PreparedVisual")!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;
        Assert.Equal(top, smoke.Transform.Position.Y, 3);
        // From the incense at (1, 24) to the lair at (8, 0) is (7, -24), 25 m long, so the
        // direction is (0.28, 0, -0.96). Adding 0.55 of it to the up axis leans the smoke by about
        // 29 degrees.
        var toLair = Vector3.Normalize(new Vector3(Lair.X - 1f, 0f, Lair.Z - 24f));
        Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.UnitY + 0.55f * toLair), smoke.Transform.Forward) < 0.001f);
        Assert.True(StepUntil(() => !smoke.EmissionEnabled));
        Assert.InRange(Time.TimeSeconds - lit, 0.45f, 0.55f);

        // The camera comes within 10 m of the lair: a breath of eight puffs, the next one 3.8 s later.
        var cameraObject = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // About 12.1 m from the lair with the height counted in, so no breath may exist yet; the
        // next position is about 9.1 m away and inside the 10 m.
        camera.Transform.Position = Lair + new Vector3(0f, 1.6f, 12f);
        Frames(2);
        Assert.Null(_game.SpectralLoops.Breath);
        camera.Transform.Position = Lair + new Vector3(0f, 1.6f, 9f);
        Frames(1);
        var breath = _game.SpectralLoops.Breath!;
        Assert.Equal(8, breath.ParticleCount);
        // A rate of zero means that the puffs come only in bursts, and the limit of 16 has room
        // for two breaths of eight.
        Assert.Equal((0f, 16), (breath.RateOverTime, breath.MaxParticles));
        var expected = camera.Transform.Position + camera.Transform.Forward * 0.25f - camera.Transform.Up * 0.13f;
        Assert.True(Vector3.Distance(expected, breath.Transform.Position) < 0.001f);
        // Its puffs live at most 1.2 s; no new breath comes before 3.8 s have passed.
        Frames(150);
        Assert.Equal(0, breath.ParticleCount);
        // The 3.8 s run out during these 45 frames: after the first 150 the old puffs are gone and
        // no new ones have come.
        Frames(45);
        Assert.Equal(8, breath.ParticleCount);
    }

    /// <summary>
    /// Keeps references to the first model and loops, so that after the revision changes it can
    /// tell a rebuild from a reuse.
    /// </summary>
    [Fact]
    public void A_new_case_s_revision_replaces_the_model_and_the_rite_buttons_but_the_drive_hide_in_horror()
    {
        Running();
        var location = _game.BoundLocation!;
        Assert.False(location.Transform.Find("Button_" + ShamanIds.Drum)!.GameObject.ActiveSelf);
        Assert.True(location.Transform.Find("Button_" + ShamanRiteButton.Drive)!.GameObject.ActiveSelf);

        Threat(HorrorThreat.Hunting);
        Frames(2);
        var first = _game.HorrorSpiritModel!;
        var loops = _game.SpectralLoops.Root!;
        // Raising the revision stands for a new case. The hunt goes on, so the new model has to
        // appear at once, with no new threat.
        Shared.SpectralRevision.Value++;
        Frames(2);
        // A destroyed engine object leaves a non-null C# reference behind, so the test asks
        // whether it is alive.
        Assert.False(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(loops.GameObject));
        var second = _game.HorrorSpiritModel!;
        Assert.NotSame(first, second);
        Assert.Equal(HorrorSpiritView.ModelName, second.Name);
        Assert.NotNull(_game.SpectralLoops.Root);
    }

    [Fact]
    public void Cue_bursts_show_for_a_participant_pale_without_a_ring_but_for_the_repel_and_the_extraction()
    {
        Running();
        var shown = new List<byte>();
        // Subscribed before the first cue is sent, so the list holds each one in order.
        _game.SpectralCueShown += (cue, _) => shown.Add(cue);
        foreach (byte cue in new byte[] { 0, 1, 2, 3, 4, 9 }) _game.ObserversSpectralCueRpc(cue, Lair + Vector3.UnitY);
        Assert.True(StepUntil(() => shown.Count == 6));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 9 }, shown);
        foreach (byte cue in shown) Assert.NotNull(GameObject.Find("SpectralBurst_" + cue));
        // Six bursts were drawn and just two of them carry a wave.
        Assert.Equal(2, GameObject.FindAll<ShamanSpectralWave>().Length);

        // Once the case has an outcome nothing more is drawn.
        Shared.Outcome.Value = ShamanActivity.OutcomeLeft;
        // Cue 2 was drawn a moment ago, so only the outcome can hold it back now. Nothing
        // happening can't be waited for, so ten frames give the call time to arrive.
        _game.ObserversSpectralCueRpc(2, Lair);
        Frames(10);
        Assert.Equal(6, shown.Count);
    }

    /// <summary>
    /// Sends 60 cues in one go: 24 are drawn, the other 36 are dropped, and all those drops
    /// together log a single message.
    /// </summary>
    [Fact]
    public void A_flood_of_cues_draws_at_most_24_bursts_at_once_and_says_so_once()
    {
        Running();
        int shown = 0;
        _game.SpectralCueShown += (_, _) => shown++;
        for (int i = 0; i < 60; i++) _game.ObserversSpectralCueRpc(0, Lair);
        Assert.True(StepUntil(() => shown == ShamanActivity.MaxSpectralBursts));
        Frames(10);
        Assert.Equal(ShamanActivity.MaxSpectralBursts, shown);
        Assert.Equal(ShamanActivity.MaxSpectralBursts, GameObject.FindAll<ParticleSystem>().Count(p => p.GameObject.Name == "SpectralBurst_0"));
        Assert.Single(Logged, l => l.Text.Contains("слишком много вспышек", StringComparison.Ordinal));
        // Once they are gone, the next cue bursts again.
        Frames(160);
        // Going from 24 to 25 shows that the limit counts the bursts still alive, not all that
        // were ever drawn.
        _game.ObserversSpectralCueRpc(0, Lair);
        Assert.True(StepUntil(() => shown == ShamanActivity.MaxSpectralBursts + 1));
    }
}
