/*
 * Renders what the host's player would hear and measures it by frequency. The constructor rebuilds
 * the engine loop with a loopback audio module and registers the prefab and scene; Open then
 * starts server and client, loads the scene and spawns the avatar. One test has the player sing
 * and looks for the drone and the hit sound, the other has him watch a different singer and
 * expects silence. Listen takes the samples, which Power and Rms judge.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>What the host's own player hears on the festival stage, rendered through the loopback device: while he
/// sings, the drone at 110 and 220 Hz and, on a scoring press, the hit at 1600 Hz; watching somebody else sing,
/// nothing.</summary>
public sealed class KhoomeiLoopbackTests : GameTest
{
    private const int AvatarPrefab = 9472;
    private const string SceneName = "KhoomeiLoopbackWorld";
    /// <summary>
    /// A quarter of a second at 44100 Hz, 11025 frames. The limits on Power below depend on this
    /// length.
    /// </summary>
    private const int Frames441 = 44100 / 4;

    private readonly AudioModule _audio;
    private readonly NetworkManager _manager;
    private ActivityRunner _runner = null!;
    private KhoomeiActivity _song = null!;
    private KhoomeiHud _hud = null!;

    public KhoomeiLoopbackTests()
    {
        // A fresh loop whose audio goes to the loopback device, before anything makes the silent one.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        _manager = NetworkManager.Create();
        _manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = WorldNewKhoomei.RunnerPosition + new Vector3(0f, 1f, 3f);
        // The listener is made before the scene is loaded and must outlive that load, or nothing
        // would be heard.
        ears.KeepAcrossLoads();
        // Places for spectators are needed by the second test, where the player watches.
        SceneRegistry.Register(SceneName, _ => WorldNewKhoomei.BuildRunner(null, new ActivityConfig(displayName: "@khoomei.name",
            minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f, maxDuration: 70f, resultsTime: 0.5f, maxSpectators: 8)));
    }

    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Valid once the server runs and the host's client has connected, so after Open.
    /// </summary>
    private int Me => _manager.Server.LocalConnection!.ClientId;

    private static void Frames(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    private static bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        // The limit is wall-clock time, while each pass moves the game by 0.02 s, so the two
        // clocks do not run together.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    private void Open()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        // Port 0 lets the system choose a free port, which the client then reads from Server.Port.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneName));
        Assert.True(StepUntil(() =>
            (_runner = GameObject.Find(WorldNewKhoomei.ObjectName)?.GetComponent<ActivityRunner>()!) is { IsServerInitialized: true, IsClientInitialized: true }));
        _song = _runner.GetComponent<KhoomeiActivity>()!;
        _hud = _runner.GetComponent<KhoomeiHud>()!;
        var avatar = _manager.Prefabs.Instantiate(AvatarPrefab, WorldNewKhoomei.ReturnPoint, Quaternion.Identity)!;
        Assert.True(_manager.Server.Spawn(avatar, _manager.Server.LocalConnection));
        Assert.True(StepUntil(() => PlayerAvatars.TryFind(Me, out _)));
    }

    private float[] Listen()
    {
        // Two samples for each frame, left and right interleaved.
        var buffer = new float[Frames441 * 2];
        _audio.RenderForTests(buffer, Frames441);
        return buffer;
    }

    /// <summary>Power of one frequency in the left channel (Goertzel).</summary>
    private static double Power(float[] stereo, double hz)
    {
        double w = 2 * Math.PI * hz / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < stereo.Length / 2; i++)
        {
            double s0 = stereo[2 * i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The squared strength of the frequency divided by the number of frames. For a steady tone
        // of amplitude A it is about A² × frames / 4, so it grows with the length of the buffer
        // and values compare only between buffers of equal length.
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / (stereo.Length / 2);
    }

    private static double Rms(float[] stereo)
    {
        double sum = 0;
        foreach (float x in stereo) sum += x * x;
        return Math.Sqrt(sum / stereo.Length);
    }

    [Fact]
    public void A_singer_hears_the_drone_and_the_hit_of_a_scoring_press()
    {
        Open();
        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        // The HUD must be active as well, since the round can be running before the singer's own
        // side has taken it up.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _song.IsPlaying && _hud.Active));
        Frames(2);
        // Taken before the press, as the measure of how much 1600 Hz the drone has by itself.
        var drone = Listen();
        Assert.True(Power(drone, 110) > 1e-5 && Power(drone, 220) > 1e-5, $"drone: {Power(drone, 110)} at 110 Hz, {Power(drone, 220)} at 220 Hz");

        int judged = 0;
        _song.Judged += points => judged = points;
        var first = _song.Chart[0];
        Assert.True(StepUntil(() => _song.SongTime >= first.Time - 0.02f, 10));
        _hud.Press(first.Lane);
        // Waits for the server's points, as the hit sounds on a scoring press; listening sooner
        // could miss it.
        Assert.True(StepUntil(() => judged > 0));
        var hit = Listen();
        // The hit stands out at 1600 Hz over the drone alone.
        Assert.True(Power(hit, 1600) > 20 * Power(drone, 1600) && Power(hit, 1600) > 1e-6,
            $"1600 Hz: {Power(hit, 1600)} with the hit, {Power(drone, 1600)} without");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_spectator_of_somebody_elses_song_hears_nothing_of_it()
    {
        Open();
        // The song runs for another player; the host's own player watches.
        Assert.True(_runner.ServerJoin(4242));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _song.IsPlaying));
        Assert.True(_runner.ServerSpectate(Me));
        Assert.True(StepUntil(() => _runner.IsLocalSpectator));
        Frames(2);
        Assert.False(_hud.Active);
        // A press from a spectator must make no sound either, so it is tried before listening.
        _hud.Press(_song.Chart[0].Lane);
        Frames(5);
        var heard = Listen();
        // Measured over both channels and all frequencies, so a faint drone would fail it too.
        Assert.True(Rms(heard) < 1e-4, "a spectator heard " + Rms(heard));
    }
}
