/*
 * Plays one horror case from start to end with server and client in the same process, drawing
 * frames in a test window. Boot brings up the network, the world scene and the player and fills
 * the shared fields, so it must run before the other helpers. The test then walks one path: town,
 * start of the case, van, hearth, mirror, and away again. Values recorded on the way, such as the
 * ambient colour and the camera's culling mask, are compared later to prove that the horror mode
 * puts back what it changed.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>A horror case hosted in the test window (under Xvfb) at noon, in each language, as its player sees it: the
/// town in daylight, then the location dark but for his headlamp and the van's warm lamp, the hand mirror held up with
/// the spirit's apparition in its glass, and the daylight, the music and jumping back once he walks away. Frames are
/// kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanHorrorGameWindowTests : GameTest
{
    private const string MenuScene = "ShamanHorrorWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private NetworkPlayer _player = null!;

    /// <summary>
    /// Needs a connected local client, so it can be read only once Boot has passed the
    /// authentication step.
    /// </summary>
    private int Me => _manager.Server.LocalConnection!.ClientId;

    /// <summary>
    /// Steps at 60 frames a second until the condition holds or the time runs out, and returns
    /// whether it held, so callers wrap it in an assertion.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 60) =>
        GameTimeWait.Until(() => EngineLoop.Step(1f / 60f), condition, seconds);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(1f / 60f);
    }

    private void Boot(string language)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        _manager = NetworkManager.Create();
        SceneRegistry.Register(MenuScene, _ => { });
        SceneManager.LoadNow(MenuScene, SceneLoadMode.Single);
        // Port 0 lets the system choose a free port; the client reads the real one back from the
        // server below.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        // The condition also stores what it finds. The runner is kept once both its server and
        // client sides are initialized, and only then is the player looked up, so both fields are
        // set when the wait succeeds.
        Assert.True(StepUntil(() =>
            GameObject.Find(WorldNewShamans.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _game.HorrorEnabledForTests = true;
        // Pinned to noon, so the brightness and ambient colour compared later cannot drift with
        // the game's clock.
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        Loc.SetLanguage(language);
    }

    private void Look(Vector3 at, Vector3 target, int frames = 60)
    {
        // Measured from the eyes, 1.6 m above the feet, so the target ends up in the middle of the
        // view.
        var d = target - (at + new Vector3(0f, 1.6f, 0f));
        // Yaw 0 faces +Z and 90 faces +X. Pitch is negated so that looking down is positive: a
        // target 1 m below the eyes and 6 m away gives about 9.5 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        _player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        _player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    /// <summary>
    /// Samples every fourth pixel in both directions, a sixteenth of the picture, which is enough
    /// for an average. A texture without pixels would give NaN.
    /// </summary>
    private static float MeanLuminance(Texture2D t)
    {
        float sum = 0f;
        int n = 0;
        for (int y = 0; y < t.Height; y += 4)
        for (int x = 0; x < t.Width; x += 4)
        {
            sum += t.GetPixel(x, y).Luminance;
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// Supplies the mirror with a plain pale capsule for any kind. Its material is unlit, so it
    /// shows up in the glass however dark the location is.
    /// </summary>
    private sealed class PaleGhosts : IShamanMirrorCatalog
    {
        public Material? MirrorMaterial { get; } = new(Shader.Mirror, "MirrorTemplate");

        public GameObject? NewGhost(byte kind)
        {
            var ghost = new GameObject("Ghost");
            var body = Primitives.Create(PrimitiveType.Capsule, new Material(Shader.Unlit, "GhostBody") { Color = new Color(0.75f, 0.9f, 1f) }, "Body");
            body.Transform.SetParent(ghost.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            return ghost;
        }

        /// <summary>
        /// Nothing to do: the capsule has no fade and is visible from the start.
        /// </summary>
        public void ShowAtOnce(GameObject ghost) { }
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_horror_location_is_dark_but_for_the_lamps_the_mirror_shows_the_spirit_and_walking_away_brings_the_day_back(string language)
    {
        Boot(language);
        var bureau = WorldNewShamans.DoorPosition;
        Look(new Vector3(bureau.X, 0.05f, bureau.Z - 6f), bureau, 90);
        var town = TestWindow.Capture($"shaman-horror-{language}-town");
        // Taken in daylight, before the horror lighting takes over, as the value that must return
        // at the end.
        var ambient = RenderSettings.AmbientColor;

        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestStartByHost();
        // The case, its horror mode and the bound location are awaited together, since the lines
        // below use the location's van, hearth and props.
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.HorrorActive && _game.BoundLocation != null));
        var location = _game.BoundLocation!;
        var van = location.Van!;
        var hearth = location.Hearth!.Position;
        // Standing near the van brings the player within the location's reach, and the lighting
        // changes hands only after that.
        Look(van.Position - van.Forward * 5f, van.Position + Vector3.UnitY, 90);
        Assert.True(StepUntil(() => _game.HorrorLightingOwned));
        var movement = _player.GetComponentInChildren<PlayerMovement>(includeInactive: true)!;
        Assert.False(movement.JumpEnabled);
        Assert.True(MusicDuck.IsActive);
        Assert.NotNull(_game.HorrorCamera!.Transform.Find(HorrorLighting.HeadlampName));
        Assert.NotNull(van.Find(HorrorLighting.VanLampName));
        Assert.True(_game.HorrorAudioMix!.DroneIsPlaying);
        var dark = TestWindow.Capture($"shaman-horror-{language}-van");
        // A ratio, not a fixed level: if the town averages 0.5, the view at the van must stay
        // below 0.35.
        Assert.True(MeanLuminance(dark) < 0.7f * MeanLuminance(town), $"dark {MeanLuminance(dark)} town {MeanLuminance(town)}");
        Look(van.Position - van.Forward * 3f, hearth + Vector3.UnitY, 60);
        TestWindow.Capture($"shaman-horror-{language}-hearth");

        // The mirror taken in hand and held up; the spirit's copy stands at the spirit, seen in the glass alone.
        var mirrorProp = location.Props.First(p => p != null && p.ToolId == ShamanIds.Mirror)!;
        // The prop may already carry a reflection component, so it is reused, and Configure then
        // points it at the test's own ghosts.
        var mirror = mirrorProp.GameObject.GetComponent<ShamanMirrorReflection>() ?? mirrorProp.GameObject.AddComponent<ShamanMirrorReflection>();
        mirror.Configure(_game, mirrorProp, new PaleGhosts());
        var grabber = _player.GetComponentInChildren<PropGrabber>(includeInactive: true)!;
        // Recorded before the mirror is taken in hand, to check after the release that the main
        // camera's layers are as they were.
        int mask = Camera.Main!.CullingMask;
        Assert.True(grabber.Grab(mirrorProp.GetComponent<GrabbableProp>()!, mirrorProp.Transform.Position));
        Assert.True(StepUntil(() => mirror.IsRendering, 10));
        Frames(10);
        TestWindow.Capture($"shaman-horror-{language}-mirror");
        // The main camera must not see the reflection layer while the mirror renders, or the copy
        // would stand in the open as well as in the glass.
        Assert.False(Camera.Main!.SeesLayer(ShamanMirrorReflection.ReflectionLayer));
        grabber.Release();
        Frames(2);
        Assert.False(mirror.IsRendering);
        Assert.Equal(mask, Camera.Main!.CullingMask);

        // Walking away from the location: the day, the music and jumping come back.
        _player.TeleportLocal(location.CenterPosition + new Vector3(0f, 1f, location.Radius + ShamanActivity.LocationReach + 20f), Quaternion.Identity);
        // The new position is 20 m beyond the radius plus the reach, so the player is clearly
        // outside and the lighting must be given up within the wait.
        Assert.True(StepUntil(() => !_game.HorrorLightingOwned, 10));
        Assert.True(movement.JumpEnabled);
        Assert.False(MusicDuck.IsActive);
        Frames(5);
        Assert.NotEqual(HorrorLighting.Ambient, RenderSettings.AmbientColor);
        // Exact equality is possible because the hour is pinned: the colour has to be the one
        // recorded in town, not just something other than the horror ambient.
        Assert.Equal(ambient, RenderSettings.AmbientColor);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    /// <summary>
    /// The manager is still null if Boot failed early, hence the check. The client leaves before
    /// its server stops, and the base clean-up comes last.
    /// </summary>
    public override void Dispose()
    {
        if (EngineObject.IsAlive(_manager))
        {
            _manager.Client.StopConnection();
            _manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
