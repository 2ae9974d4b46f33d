/*
 * Drives the horror presentation of ShamanActivity on a running host by writing the shared horror
 * values and moving the player's avatar in and out of the location. The constructor registers the
 * two scenes and writes the mod's JSON; StartCase then hosts, sets known light and camera values,
 * joins the player and waits for the case to run. Each test calls StartCase first, because the
 * fields for the runner, game, sun, camera and location are filled only there. A test then changes
 * a position or shared value, steps frames and compares the scene with the horror or starting
 * values.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.World.Locations;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror case's light and sound on a real host, with the horror values written by the test: the dark
/// take-over when the local participant stands at the location, each value it saves given back when he leaves or the
/// case ends, the mix's drone by phase, and the breathing over the spirit.</summary>
public sealed class ShamanHorrorPresentationHostTests : ActivityHostTest
{
    private const string HubScene = "ShamanHorrorHostWorld";
    private const string LocationId = "shaman-horror-host";
    private static readonly Vector3 Centre = new(0f, 0f, 200f);
    /// <summary>
    /// At 120 units from Centre, (0, 1, 320), the player does not count as being at the location;
    /// Inside, (2, 1, 202), lies under 3 units from it on the ground plane, and there he does. The
    /// tests switch the presentation on and off by moving him between these two points.
    /// </summary>
    private static readonly Vector3 Outside = Centre + new Vector3(0f, 1f, 120f);
    private static readonly Vector3 Inside = Centre + new Vector3(2f, 1f, 2f);
    private static readonly Color SunColor = new(1f, 0.95f, 0.8f);
    private static readonly Color OldAmbient = new(0.3f, 0.31f, 0.32f);
    private static readonly Color OldBackground = new(0.4f, 0.5f, 0.6f);

    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private Light _sun = null!;
    private Camera _camera = null!;
    private ShamanLocation _location = null!;

    /// <summary>
    /// The two scene delegates run only when their scenes are loaded, while the files at the end
    /// are written at once, so the mod is on disk before StartCase brings up the host.
    /// </summary>
    public ShamanHorrorPresentationHostTests() : base(9553)
    {
        SceneRegistry.Register(HubScene, _ =>
        {
            var go = new GameObject("Activity_shamans");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<ShamanActivity>();
            // The same id names the mod folder and stands in the manifest below, so the three have
            // to change together.
            game.Configure(new ShamanConfig(), "test.shaman-horror", null, false);
            game.ConfigureHorrorBreathing(HorrorBreathingLoop.CreateClip());
            var runner = go.AddComponent<ActivityRunner>();
            runner.Config = new ActivityConfig(displayName: "Шаманы", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 30f);
            runner.Activity = game;
            go.AddComponent<ShamanPockets>();
            go.AddComponent<ShamanSanity>();
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Intensity = 1.3f;
            sun.Color = SunColor;
        });
        SceneRegistry.Register(ShamanIds.LocationScene(LocationId), _ =>
        {
            var location = ShamanCaseFixture.BuildLocation(LocationId);
            location.Transform.Position = Centre;
            // Three slots but two lamps: the last entry stays null, so the take-over and the
            // restore also meet a gap in the list. The lamps start at 2 and 3, the defaults that
            // AssertLightingAsBefore expects.
            var lights = new Light?[3];
            for (int i = 0; i < 2; i++)
            {
                var lamp = new GameObject("Lamp" + i);
                lamp.Transform.SetParent(location.Transform, false);
                lights[i] = lamp.AddComponent<Light>();
                lights[i]!.Intensity = 2f + i;
            }
            var mirror = new GameObject("Mirror");
            mirror.Transform.SetParent(location.Transform, false);
            mirror.Transform.LocalPosition = new Vector3(3f, 0.5f, 3f);
            mirror.AddComponent<Rigidbody>().UseGravity = false;
            mirror.AddComponent<BoxCollider>();
            mirror.AddComponent<GrabbableProp>().HoldInView = true;
            var prop = mirror.AddComponent<ShamanProp>();
            prop.Configure(null, "equipment", ShamanIds.Mirror, false);
            ShamanMirrorModel.Build(mirror.Transform, new Vector3(0f, 0.16f, 0f));
            location.Configure(LocationId, location.Anchors.ToArray(), location.Hearth, location.Center, 20f, lights, new[] { prop });
            location.Van!.Position = Centre + new Vector3(0f, 0f, 15f);
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = Outside;
            location.GameObject.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        });
        string folder = Path.Combine(DataDir, "Mods", "shamans", "test.shaman-horror");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"test.shaman-horror\",\"type\":\"shamans\",\"title\":\"Проверка\",\"files\":[\"spirits.json\",\"cases.json\"]}");
        File.WriteAllText(Path.Combine(folder, "spirits.json"),
            "{\"spirits\":[{\"id\":\"a\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
            "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}");
        File.WriteAllText(Path.Combine(folder, "cases.json"),
            "{\"cases\":[{\"id\":\"h1\",\"title\":\"Т\",\"intro\":\"И\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"],\"angerPerMinute\":0}]}");
    }

    /// <summary>The host's player in a running case, standing outside the location, with the horror values on.</summary>
    private TestAvatar StartCase()
    {
        StartHost();
        LoadGlobal(HubScene);
        // The lookup is repeated on each try because the object may not exist yet; a null _runner
        // simply fails the pattern, and the wait goes on until both the server and the client side
        // are up.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_shamans")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _sun = GameObject.Find("Sun")!.GetComponent<Light>()!;
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        _camera = eye.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.Skybox;
        _camera.BackgroundColor = OldBackground;
        RenderSettings.AmbientColor = OldAmbient;
        RenderSettings.ReflectionIntensity = 0.8f;
        var avatar = SpawnOwnAvatar(Outside);
        var body = new GameObject("Body");
        body.Transform.SetParent(avatar.Transform, false);
        body.AddComponent<PlayerMovement>();
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.BoundLocation != null));
        _location = _game.BoundLocation!;
        avatar.Transform.Position = Outside;
        // The test writes the spirit's state itself: lair and position both at (8, 0, 200), with
        // the threat left as it was. The three frames let the presentation see the values while
        // the player is still outside.
        _game.Shared.HorrorActive.Value = true;
        _game.Shared.HorrorLair.Value = Centre + new Vector3(8f, 0f, 0f);
        _game.Shared.HorrorPosition.Value = Centre + new Vector3(8f, 0f, 0f);
        Frames(3);
        return avatar;
    }

    private PlayerMovement Movement(TestAvatar avatar) => avatar.GetComponentInChildren<PlayerMovement>(true)!;

    /// <summary>
    /// Called both before a take-over and after a restore, so it proves the baseline as well as the
    /// return to it. The lamps are compared to four decimals, the rest exactly, and finding no
    /// headlamp or van lamp shows that the added lights are gone and not merely off. The sun is
    /// expected at 1.3, so the method does not fit once a test has changed _sun.Intensity.
    /// </summary>
    private void AssertLightingAsBefore(float lamp0 = 2f, float lamp1 = 3f)
    {
        Assert.False(_game.HorrorLightingOwned);
        Assert.Equal(OldAmbient, RenderSettings.AmbientColor);
        Assert.Equal(0.8f, RenderSettings.ReflectionIntensity);
        Assert.Equal((1.3f, SunColor), (_sun.Intensity, _sun.Color));
        Assert.Equal(lamp0, _location.Lights[0]!.Intensity, 4);
        Assert.Equal(lamp1, _location.Lights[1]!.Intensity, 4);
        Assert.Equal((CameraClearFlags.Skybox, OldBackground), (_camera.ClearFlags, _camera.BackgroundColor));
        Assert.Null(_camera.Transform.Find(HorrorLighting.HeadlampName));
        Assert.Null(_location.Van!.Find(HorrorLighting.VanLampName));
        Assert.False(MusicDuck.IsActive);
        Assert.Null(_game.HorrorAudioMix);
    }

    /// <summary>
    /// One player goes through the whole cycle: in, hunted, out, in again, case solved, taken over
    /// once more, game destroyed. The steps build on each other, since the test does not reset the
    /// threat or the spirit's position after the hunt begins.
    /// </summary>
    [Fact]
    public void Standing_at_the_location_darkens_the_view_and_leaving_it_while_hunted_gives_everything_back_in_the_first_frame()
    {
        var avatar = StartCase();
        var movement = Movement(avatar);
        // Outside the location a participant keeps the town's light and hears no mix.
        Assert.False(_game.HorrorLocalQualifies);
        AssertLightingAsBefore();
        Assert.Null(_game.HorrorBreathingSource);
        Assert.True(movement.JumpEnabled);

        avatar.Transform.Position = Inside;
        Frames(1);
        Assert.True(_game.HorrorLightingOwned);
        Assert.Same(_camera, _game.HorrorCamera);
        Assert.Equal(HorrorLighting.Ambient, RenderSettings.AmbientColor);
        Assert.Equal(HorrorLighting.Reflection, RenderSettings.ReflectionIntensity);
        Assert.Equal((HorrorLighting.SunIntensity, HorrorLighting.SunColor), (_sun.Intensity, _sun.Color));
        // Each lamp is dimmed from its own saved intensity: 2 gives 0.44 and 3 gives 0.66.
        Assert.Equal(2f * 0.22f, _location.Lights[0]!.Intensity, 4);
        Assert.Equal(3f * 0.22f, _location.Lights[1]!.Intensity, 4);
        Assert.Equal((CameraClearFlags.SolidColor, HorrorLighting.Background), (_camera.ClearFlags, _camera.BackgroundColor));
        var config = _game.Config!;
        var headlamp = _camera.Transform.Find(HorrorLighting.HeadlampName)!.GameObject.GetComponent<Light>()!;
        Assert.Equal((LightType.Spot, config.FlashlightIntensity, config.FlashlightRange, config.FlashlightAngle, config.FlashlightInnerAngle, true),
            (headlamp.Type, headlamp.Intensity, headlamp.Range, headlamp.SpotAngle, headlamp.InnerSpotAngle, headlamp.CastShadows));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (headlamp.Transform.LocalPosition, headlamp.Transform.LocalRotation));
        var vanLamp = _location.Van!.Find(HorrorLighting.VanLampName)!.GameObject.GetComponent<Light>()!;
        Assert.Equal((LightType.Point, 4.5f, 1.7f, HorrorLighting.VanLampColor, true),
            (vanLamp.Type, vanLamp.Range, vanLamp.Intensity, vanLamp.Color, vanLamp.CastShadows));
        Assert.Equal(new Vector3(0f, 2.1f, 0f), vanLamp.Transform.LocalPosition);
        Assert.True(MusicDuck.IsActive);
        Assert.True(movement.Stamina.Enabled);
        Assert.False(movement.JumpEnabled);
        Assert.NotNull(movement.GameObject.GetComponent<StaminaHud>());
        var mix = _game.HorrorAudioMix!;
        Assert.True(mix.DroneIsPlaying);
        // The drone already plays but at exactly zero, so that it fades in; its level is reached
        // only at the DroneAt wait further down.
        Assert.Equal(0f, mix.DroneVolume);
        Assert.True(_game.HorrorBreathingSource!.IsPlaying);
        // The breathing hangs one unit above the spirit's position: (8, 0, 200) gives (8, 1, 200).
        Assert.Equal(_game.Shared.HorrorPosition.Value + Vector3.UnitY, _game.HorrorBreathingSource.Transform.Position);

        // A sun lit after the take-over is left alone, now and at the restore.
        var late = new GameObject("LateSun").AddComponent<Light>();
        late.Type = LightType.Directional;
        late.Intensity = 0.9f;
        Assert.True(StepUntil(() => DroneAt(mix, 0.22f)));
        // Still 0.44 after the drone's fade: the factor works on the saved value. Applied to the
        // current one in every frame, it would give 0.0968 after two.
        Assert.Equal(2f * 0.22f, _location.Lights[0]!.Intensity, 4);
        Assert.Equal(0.9f, late.Intensity);
        Assert.Equal(0.25f, _game.HorrorBreathingSource.Volume);

        // The hunt: darker ambient, the drone up, the breathing louder and following the spirit.
        _game.Shared.HorrorThreat.Value = (byte)HorrorThreat.Hunting;
        _game.Shared.HorrorPosition.Value = Centre + new Vector3(4f, 0f, 0f);
        Assert.True(StepUntil(() => DroneAt(mix, 0.95f)));
        Assert.Equal(HorrorLighting.HuntAmbient, RenderSettings.AmbientColor);
        Assert.Equal(0.65f, _game.HorrorBreathingSource.Volume);
        Assert.Equal(Centre + new Vector3(4f, 1f, 0f), _game.HorrorBreathingSource.Transform.Position);

        // Out of the location, hunted: one frame brings the light, the music and jumping back.
        avatar.Transform.Position = Outside;
        Frames(1);
        AssertLightingAsBefore();
        Assert.Equal(0.9f, late.Intensity);
        Assert.True(movement.JumpEnabled);
        Assert.False(movement.Stamina.Enabled);
        Frames(1);
        Assert.Null(movement.GameObject.GetComponent<StaminaHud>());
        // The breathing object is kept and switched off, while the audio object is gone from the
        // scene; on return the first is switched on again and the second is made anew.
        Assert.False(_game.HorrorBreathingSource!.GameObject.ActiveSelf);
        Assert.Null(GameObject.Find(ShamanHorrorAudio.ObjectName));

        // Back in: the scene's values are saved afresh and the new mix starts silent.
        _sun.Intensity = 1.1f;
        // The new 1.1 is set while nothing is taken over, so the next take-over has to save it. If
        // the first save were used again, the end of the case would bring back 1.3.
        Frames(1);
        avatar.Transform.Position = Inside;
        Frames(1);
        Assert.True(_game.HorrorLightingOwned);
        Assert.Equal(0f, _game.HorrorAudioMix!.DroneVolume);
        Assert.True(_game.HorrorBreathingSource!.GameObject.ActiveSelf);
        Assert.True(_game.HorrorBreathingSource.IsPlaying);

        // The case ends: everything goes back though the player still stands there.
        _game.Shared.Outcome.Value = ShamanActivity.OutcomeSolved;
        Frames(1);
        Assert.False(_game.HorrorLightingOwned);
        Assert.Equal(1.1f, _sun.Intensity);
        Assert.Equal(OldAmbient, RenderSettings.AmbientColor);

        // Taken over again, the investigation's destruction gives the light back too, and takes the breathing away.
        _game.Shared.Outcome.Value = ShamanActivity.OutcomeNone;
        Frames(1);
        Assert.True(_game.HorrorLightingOwned);
        var breathing = _game.HorrorBreathingSource!.GameObject;
        _game.GameObject.Destroy();
        Frames(2);
        Assert.Equal((1.1f, SunColor), (_sun.Intensity, _sun.Color));
        Assert.Equal(OldAmbient, RenderSettings.AmbientColor);
        Assert.False(MusicDuck.IsActive);
        Assert.Null(_camera.Transform.Find(HorrorLighting.HeadlampName));
        Assert.False(EngineObject.IsAlive(breathing));
    }

    /// <summary>
    /// The mix reports the level multiplied by DroneGain, so a level of 0.95 is reached when the
    /// volume is within 0.001 of 0.95 * DroneGain. The tolerance lets the fade end close to its
    /// target without being exact.
    /// </summary>
    private static bool DroneAt(ShamanHorrorAudio mix, float level) =>
        MathF.Abs(mix.DroneVolume - level * ShamanHorrorAudio.DroneGain) < 0.001f;

    /// <summary>
    /// Two separate cases on one take-over: the headlamp's intensity under each setting, then the
    /// loss of participation with the avatar left at Inside, so that only leaving the match can
    /// explain the restore.
    /// </summary>
    [Fact]
    public void The_headlamp_flickers_in_a_warning_and_a_player_who_leaves_the_match_gets_his_light_back()
    {
        var avatar = StartCase();
        avatar.Transform.Position = Inside;
        Frames(1);
        Assert.True(_game.HorrorLightingOwned);
        Assert.True(_game.HorrorAudioMix!.DroneIsPlaying);

        // The headlamp: configured without the spectral presentation, 6 with it, flickering in a warning.
        var headlamp = _game.HorrorLightingState.Headlamp!;
        _game.ApplyHorrorHeadlamp(spectral: false);
        Assert.Equal(_game.Config!.FlashlightIntensity, headlamp.Intensity);
        _game.ApplyHorrorHeadlamp(spectral: true);
        Assert.Equal(6f, headlamp.Intensity);
        _game.Shared.HorrorThreat.Value = (byte)HorrorThreat.Warning;
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            // Applied again after the frame, so that this call has the last word on the intensity,
            // whatever the frame itself set. The allowed range is 3.3 to 6, with a small margin
            // for rounding.
            _game.ApplyHorrorHeadlamp(spectral: true);
            Assert.InRange(headlamp.Intensity, 6f * 0.55f - 1e-4f, 6f + 1e-4f);
            // Rounding to hundredths keeps float noise from counting as flicker: a steady lamp
            // leaves one value in the set, and more than five are required over the 30 frames.
            seen.Add(MathF.Round(headlamp.Intensity, 2));
        }
        Assert.True(seen.Count > 5, "the headlamp does not flicker in a warning");

        // Leaving the match: no longer a participant, so the light comes back where he stands.
        _runner.ServerLeave(Me);
        Assert.True(StepUntil(() => !_game.HorrorLightingOwned));
        AssertLightingAsBefore();
        Frames(2);
        Assert.False(_game.HorrorBreathingSource!.GameObject.ActiveSelf);

    }

    /// <summary>
    /// The mirror test checks only the ghost's position and whether it is alive, so a bare capsule
    /// is enough and ShowAtOnce can stay empty.
    /// </summary>
    private sealed class StandInGhosts : IShamanMirrorCatalog
    {
        public Material? MirrorMaterial { get; } = new(Shader.Mirror, "MirrorTemplate");

        public GameObject? NewGhost(byte kind) => Primitives.Create(PrimitiveType.Capsule, null, "Ghost_" + kind);

        public void ShowAtOnce(GameObject ghost) { }
    }

    /// <summary>
    /// Goes through not held, held and released with the threat at Hunting throughout, so the grab
    /// alone decides whether the mirror renders.
    /// </summary>
    [Fact]
    public void The_mirror_in_the_local_players_hand_renders_its_reflection_and_hides_the_apparition_from_the_main_camera()
    {
        var avatar = StartCase();
        avatar.Transform.Position = Inside;
        var hands = new GameObject("Hands");
        hands.Transform.SetParent(avatar.Transform, false);
        var grabber = hands.AddComponent<PropGrabber>();
        grabber.Config = new GrabConfig();
        grabber.HoldOrigin = hands.Transform;
        var prop = _location.Props[0]!;
        var mirror = prop.GameObject.AddComponent<ShamanMirrorReflection>();
        mirror.Configure(_game, prop, new StandInGhosts());
        _game.Shared.HorrorThreat.Value = (byte)HorrorThreat.Hunting;
        int mask = _camera.CullingMask;
        Frames(2);
        Assert.False(mirror.IsRendering);

        Assert.True(grabber.Grab(prop.GetComponent<GrabbableProp>()!, prop.Transform.Position));
        Frames(1);
        Assert.True(mirror.IsRendering);
        Assert.Equal((512, 512), (mirror.Reflection!.Width, mirror.Reflection.Height));
        // Only bit 31 is cleared and the other bits must stay: a mask of all ones becomes
        // 0x7FFFFFFF.
        Assert.Equal(mask & ~(1 << 31), _camera.CullingMask);
        var ghost = mirror.Apparition!;
        // The apparition stands on the spirit's position itself, without the one unit of height
        // that the breathing gets.
        Assert.Equal(_game.Shared.HorrorPosition.Value, ghost.Transform.Position);

        // Let go, the mirror gives the main camera its layers back and the apparition goes.
        grabber.Release();
        Frames(1);
        Assert.False(mirror.IsRendering);
        Assert.Equal(mask, _camera.CullingMask);
        Assert.False(EngineObject.IsAlive(ghost));
    }
}
