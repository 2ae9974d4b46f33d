/*
 * Plays cached sound files through a real server and client in one process and measures what
 * reaches the listener. The constructor restarts the engine with a loopback audio module and
 * places the listener. The test then makes the files, connects, loads the scene and publishes each
 * path in turn. Listen renders a block of stereo samples, Power measures one frequency in it and
 * Rms its overall level, so playing and silence are judged from the samples and not only from
 * flags.
 */
using System.Diagnostics;
using System.Numerics;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>A question's sound from the studio's speaker, rendered through the loopback device at the back bench:
/// OGG, WAV and MP3 files made now with oggenc, ffmpeg and lame, lying in the received-media cache as a client
/// keeps them, play while their path is published and stop when it goes empty.</summary>
public sealed class QuizMediaLoopbackTests : GameTest
{
    private const string SceneName = "QuizMediaLoopbackWorld";
    private const string PackId = "received.pack";
    private const double Hz = 660;
    /// <summary>
    /// Frames rendered per listen: 11025, a quarter of a second at 44100 Hz and well inside the
    /// two-second sounds.
    /// </summary>
    private const int Heard = 44100 / 4;

    private readonly AudioModule _audio;
    private readonly NetworkManager _manager;
    private QuizActivity _quiz = null!;
    private QuizMedia _media = null!;

    public QuizMediaLoopbackTests()
    {
        // The engine is initialised afresh and given an audio module in loopback mode, whose
        // output RenderForTests can read.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        var ears = new GameObject("Ears");
        ears.Transform.Position = new Vector3(-36f, 1.6f, 60.5f);
        ears.AddComponent<AudioListener>();
        // The listener exists before the scene loads, so it must survive the load to hear the
        // speaker.
        ears.KeepAcrossLoads();
        _manager = NetworkManager.Create();
        SceneRegistry.Register(SceneName, _ => QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    public override void Dispose()
    {
        // The client stops before the server, and both before the base teardown.
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// The limit is wall-clock time, not simulated time; the short sleep leaves other threads time
    /// to work between steps.
    /// </summary>
    private static bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    private static void Run(string tool, params string[] arguments)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Passing arguments one by one means that paths with spaces need no quoting.
        foreach (string a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60000), tool + " did not finish");
        Assert.True(p.ExitCode == 0, tool + ": " + err);
    }

    /// <summary>Two seconds of a 660 Hz tone in the cache as "sounds/tone" plus each extension.</summary>
    private static IEnumerable<string> MakeSounds()
    {
        // Cache root, pack id and relative path together form the place where the published path
        // must be found.
        string folder = Path.Combine(QuizMedia.CacheRoot, PackId, "sounds");
        Directory.CreateDirectory(folder);
        string wav = Path.Combine(folder, "tone.wav");
        // The WAV comes first because the OGG and the MP3 are both encoded from it.
        Run("ffmpeg", "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=660:duration=2", "-ac", "1", "-ar", "44100", wav);
        Run("oggenc", "-Q", "-o", Path.Combine(folder, "tone.ogg"), wav);
        Run("lame", "--quiet", wav, Path.Combine(folder, "tone.mp3"));
        return new[] { "sounds/tone.ogg", "sounds/tone.wav", "sounds/tone.mp3" };
    }

    private float[] Listen()
    {
        // One step lets the engine act on the latest state before the block is rendered.
        EngineLoop.Step(0.02f);
        var buffer = new float[Heard * 2];
        _audio.RenderForTests(buffer, Heard);
        return buffer;
    }

    /// <summary>
    /// Goertzel's algorithm: a two-term recurrence over the left channel gives the squared
    /// magnitude at one frequency without a full transform. Divided by the frame count N, a sine of
    /// amplitude A yields about A * A * N / 4, so the 1e-4 threshold below corresponds to an
    /// amplitude near 0.0002.
    /// </summary>
    private static double Power(float[] stereo, double hz)
    {
        double w = 2 * Math.PI * hz / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < Heard; i++)
        {
            double s0 = stereo[2 * i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / Heard;
    }

    private static double Rms(float[] stereo) => Math.Sqrt(stereo.Sum(x => (double)x * x) / stereo.Length);

    [Fact]
    public void A_received_question_sound_is_heard_on_the_back_bench_in_each_format_and_stops_with_its_path()
    {
        var paths = MakeSounds().ToList();
        // Port 0 asks for any free port, so the client reads the actual one from the server once
        // it has started.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneName));
        Assert.True(StepUntil(() =>
        {
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _media = _quiz.GetComponent<QuizMedia>()!;
        _quiz.State.PackIdSync.Value = PackId;
        // Silence before any path is published shows that the tone measured later comes from the
        // question's sound.
        Assert.True(Rms(Listen()) < 1e-5);

        foreach (string path in paths)
        {
            _quiz.State.AudioPath.Value = path;
            Assert.True(StepUntil(() => _media.IsAudioPlaying), path + string.Join("\n", Logged.Select(l => l.Text)));
            var heard = Listen();
            Assert.True(Power(heard, Hz) > 1e-4, path + ": " + Power(heard, Hz));
            // 2 * 660 + 130 is 1450 Hz, away from the tone and from its harmonic at 1320 Hz; noise
            // would put comparable power there.
            Assert.True(Power(heard, 2 * Hz + 130) < Power(heard, Hz) * 0.01, path + " is the tone and not noise");

            _quiz.State.AudioPath.Value = "";
            Assert.True(StepUntil(() => !_media.IsAudioPlaying));
            // This block is thrown away so that sound still on its way out can drain before the
            // silence is measured.
            Listen();
            Assert.True(Rms(Listen()) < 1e-4, path + " went on after its path went empty");
        }
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }
}
