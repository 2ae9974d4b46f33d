/*
 * Hosts a server and its own client in one process, loads the world and plays the horror case
 * through a hunt, a warning, a burst and a set of prints. Boot must finish first, since it fills
 * the manager, runner, game and player fields used everywhere else. The test then pushes the
 * server's session or shared state and waits with StepUntil until the game shows the result,
 * because changes take some frames to arrive. Captures are compared for the ghost and its flicker,
 * while the burst and prints frames are only captured.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror case's spirit hosted in the test window (under Xvfb), in each language, as its player sees it
/// at the dark location: the case's ghost hunting toward him, its warning flicker on and off, a cue's burst with its
/// ring, and the flour's prints laid over the location's floor. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanSpiritGameWindowTests : GameTest
{
    private const string MenuScene = "ShamanSpiritWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private NetworkPlayer _player = null!;

    /// <summary>
    /// Valid only once the local client has connected; before that there is no local connection to
    /// read.
    /// </summary>
    private int Me => _manager.Server.LocalConnection!.ClientId;

    /// <summary>
    /// Steps the engine until the condition holds and returns false if the time runs out, so
    /// callers that depend on the result assert it.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 60) =>
        GameTimeWait.Until(() => EngineLoop.Step(1f / 60f), condition, seconds);

    private static void Frames(int n)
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
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        // The server was started on port 0, which lets the system choose a free one, so the client
        // must read the actual port back from it.
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        // The condition also stores what it finds: the runner once both its server and client
        // sides are initialised, then the local player. The null comparisons merely let the
        // assignments stand inside the expression.
        Assert.True(StepUntil(() =>
            GameObject.Find(WorldNewShamans.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _game.HorrorEnabledForTests = true;
        // Pins the hour, so the passing of the day can't change the light between two captures.
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        Loc.SetLanguage(language);
    }

    private void Look(Vector3 at, Vector3 target, int frames = 30)
    {
        // Measures from the eyes, 1.6 m above the feet, so the target lands in the middle of the
        // view.
        var d = target - (at + new Vector3(0f, 1.6f, 0f));
        // Yaw is 0 along +Z and 90 toward +X. Pitch is negated because looking up is negative: a
        // target one metre up and one ahead gives -45.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        _player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        _player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    /// <summary>Mean colour change between two frames over the middle of the view.</summary>
    private static float Change(Texture2D a, Texture2D b)
    {
        float sum = 0f;
        int n = 0;
        // Samples every third pixel of the middle half in each direction, which leaves out the
        // edges of the screen. The channel differences are summed, so the maximum is 3.
        for (int y = a.Height / 4; y < a.Height * 3 / 4; y += 3)
        for (int x = a.Width / 4; x < a.Width * 3 / 4; x += 3)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return sum / n;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_case_s_ghost_hunts_toward_the_player_flickers_in_a_warning_and_the_cues_and_prints_show_in_the_dark(string language)
    {
        Boot(language);
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestStartByHost();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.HorrorActive && _game.BoundLocation != null));
        var mode = _game.Flow.Horror.Mode;
        mode.ProbeDriving = true; // the spirit stays where this test puts it
        var location = _game.BoundLocation!;
        var van = location.Van!;
        // The player stands 5 m behind the van and looks away from it, toward a point 5 m further
        // on where the ghost will arrive.
        var stand = van.Position - van.Forward * 5f;
        var ahead = stand - van.Forward * 5f;
        Look(stand, ahead + Vector3.UnitY);
        // The case's lighting must be in place before the empty frame, or the change of light
        // would pass for the ghost.
        Assert.True(StepUntil(() => _game.HorrorLightingOwned && _game.HorrorPresentationQualifies));
        var empty = TestWindow.Capture($"shaman-spirit-{language}-empty");

        // The hunt: the ghost comes along toward the player.
        var session = mode.Session!;
        session.BeginWarning();
        // Ticking just past the warning's length turns it into a hunt without waiting for it in
        // real time.
        session.Tick(HorrorSession.WarningSeconds + 0.05f, false);
        Assert.True(StepUntil(() => _game.HorrorThreatState == HorrorThreat.Hunting));
        for (int i = 0; i < 40; i++)
        {
            // Dividing by 39 makes the last of the 40 steps land exactly on the end point. The
            // ghost closes from 9 m to 5 m from the player.
            _game.Shared.HorrorPosition.Value = Vector3.Lerp(ahead - van.Forward * 4f, ahead, i / 39f);
            Frames(1);
        }
        // Gives the ghost time to finish fading in before its visibility is required to be nearly
        // full.
        Frames(20);
        Assert.True(_game.HorrorSpiritShown);
        Assert.True(_game.SpectralGhost!.Visibility > 0.99f);
        var hunting = TestWindow.Capture($"shaman-spirit-{language}-hunting");
        Assert.True(Change(empty, hunting) > 0.01f, "the hunting ghost does not show");

        // A warning: the ghost shows while sin(9t) > 0.4 and is gone between.
        session.Tick(60f, false);
        session.Tick(60f, false);
        session.BeginWarning();
        Assert.True(StepUntil(() => _game.HorrorThreatState == HorrorThreat.Warning));
        // Here the hidden state is awaited first. Five seconds cover several flicker periods of
        // about 0.7 s each.
        Assert.True(StepUntil(() => _game.SpectralGhost!.Visibility < 0.005f, 5));
        var off = TestWindow.Capture($"shaman-spirit-{language}-warning-off");
        Assert.True(StepUntil(() => _game.SpectralGhost!.Visibility > 0.5f, 5));
        var on = TestWindow.Capture($"shaman-spirit-{language}-warning-on");
        Assert.True(Change(off, on) > 0.01f, "the warning flicker does not show");

        // The repel's burst with its ring before him, and the flour's prints at the lair.
        _game.ObserversSpectralCueRpc(HorrorCues.Repelled, ahead + Vector3.UnitY);
        // Eighteen frames are 0.3 s, early enough for the burst and its ring to be still visible.
        Frames(18);
        TestWindow.Capture($"shaman-spirit-{language}-burst");
        var lair = _game.SpectralLair;
        // The anchor is clamped before the cast because a plain cast would wrap: -1 would become
        // 255 instead of 0.
        _game.Shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Footprints, (byte)Math.Clamp(_game.Flow.Horror.LairAnchor, 0, 255)));
        Assert.True(StepUntil(() => _game.EvidenceMarkers.Markers.Count == 1));
        Look(lair + new Vector3(0f, 0f, -4.5f), lair, 20);
        TestWindow.Capture($"shaman-spirit-{language}-prints");
        Assert.NotNull(_game.EvidenceMarkers.Markers[0].Transform.Find("SoleImprints"));
        // Covers the whole run, so an exception that was logged without stopping the game still
        // fails the test.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    public override void Dispose()
    {
        // Boot may have failed before the manager existed, so it is checked first. The client
        // stops before the server it is connected to, and the base clean-up comes last.
        if (EngineObject.IsAlive(_manager))
        {
            _manager.Client.StopConnection();
            _manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
