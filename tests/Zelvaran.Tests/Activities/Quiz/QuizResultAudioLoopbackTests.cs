using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>What the host's own player hears of a judged answer, rendered through the loopback device: the rising
/// tone at his podium, the falling one as the presenter, and nothing as a spectator.</summary>
public sealed class QuizResultAudioLoopbackTests : GameTest
{
    private const string SceneName = "QuizResultAudioWorld";
    private const int Heard = 44100 / 2;

    private readonly AudioModule _audio;
    private QuizActivity _quiz = null!;
    private QuizResultAudio _tones = null!;

    private readonly NetworkManager _manager;

    public QuizResultAudioLoopbackTests()
    {
        // A fresh loop whose audio goes to the loopback device, before anything makes the silent one.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        ears.KeepAcrossLoads();
        _manager = NetworkManager.Create();
        SceneRegistry.Register(SceneName, _ => QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    private int Me => _manager.Server.LocalConnection!.ClientId;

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

    private void Open()
    {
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
        _tones = _quiz.GetComponent<QuizResultAudio>()!;
    }

    /// <summary>Publishes a judgement as the server does and returns the half second heard after it.</summary>
    private float[] Judge(bool correct)
    {
        var s = _quiz.State;
        s.LastResult.Value = QuizActivity.EncodeResult("Вика", correct, correct ? 100 : -100);
        s.JudgementSequence.Value++;
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        var buffer = new float[Heard * 2];
        _audio.RenderForTests(buffer, Heard);
        return buffer;
    }

    /// <summary>Power of one frequency in the left channel (Goertzel).</summary>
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

    private static double Rms(float[] stereo)
    {
        double sum = 0;
        foreach (float x in stereo) sum += x * x;
        return Math.Sqrt(sum / stereo.Length);
    }

    [Fact]
    public void A_seated_player_and_the_presenter_hear_the_judgement_and_a_spectator_hears_nothing()
    {
        Open();
        var config = _quiz.Config!;
        _quiz.State.Seats.Add(Me);
        var seated = Judge(correct: true);
        Assert.Equal(1, _tones.PlayedCount);
        foreach (float hz in config.CorrectTones)
            Assert.True(Power(seated, hz) > 1e-4, $"{hz} Hz at the podium: {Power(seated, hz)}");
        // Far from the wrong tone's pitches.
        Assert.True(Power(seated, config.WrongTones[2]) < Power(seated, config.CorrectTones[0]) * 0.05);

        // Watching only: somebody else sits at the podium.
        _quiz.State.Seats[0] = 42;
        var watching = Judge(correct: true);
        Assert.Equal(1, _tones.PlayedCount);
        Assert.True(Rms(watching) < 1e-4, "a spectator heard " + Rms(watching));

        // The presenter hears the falling tone.
        _quiz.State.Seats[0] = -1;
        _quiz.State.Presenter.Value = Me;
        var presenting = Judge(correct: false);
        Assert.Equal(2, _tones.PlayedCount);
        foreach (float hz in config.WrongTones)
            Assert.True(Power(presenting, hz) > 1e-4, $"{hz} Hz at the lectern: {Power(presenting, hz)}");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
