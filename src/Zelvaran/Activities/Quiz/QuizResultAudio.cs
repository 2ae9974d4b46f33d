using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Activities.Quiz;

/// <summary>The short tone a judged answer plays to the players in the studio: rising for a right answer, falling
/// for a wrong one. Contestants and the presenter hear it, flat and at the effects volume; spectators do not.</summary>
public sealed class QuizResultAudio : Component
{
    public const string CorrectName = "quiz-correct";
    public const string WrongName = "quiz-wrong";

    private QuizActivity? _activity;
    private AudioClip? _correct;
    private AudioClip? _wrong;
    private bool _subscribed;

    /// <summary>How many tones this peer has played.</summary>
    public int PlayedCount { get; private set; }

    public QuizActivity? Activity => _activity;

    protected override void Awake() => _activity = GetComponent<QuizActivity>();

    protected override void OnEnable()
    {
        _activity ??= GetComponent<QuizActivity>();
        if (_activity == null || _subscribed) return;
        _activity.ClientAnswerJudged += OnJudged;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_activity != null && _subscribed) _activity.ClientAnswerJudged -= OnJudged;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (_correct != null) EngineObject.Destroy(_correct);
        if (_wrong != null) EngineObject.Destroy(_wrong);
        _correct = null;
        _wrong = null;
    }

    /// <summary>Whether the local player hears judgements: seated at a podium or presenting.</summary>
    public static bool Hears(QuizActivity activity) =>
        activity.SeatOf(activity.LocalClientId) >= 0 && activity.LocalClientId >= 0 || activity.IsLocalPresenter;

    private void OnJudged(bool correct)
    {
        var activity = _activity;
        var config = activity?.Config;
        if (activity == null || config == null || !Hears(activity)) return;
        var clip = correct
            ? _correct ??= Create(config.CorrectTones, config.ResultSoundSeconds, CorrectName)
            : _wrong ??= Create(config.WrongTones, config.ResultSoundSeconds, WrongName);
        if (clip == null) return;
        PlayedCount++;
        Sfx.Play2D(clip, config.ResultSoundVolume, 1f);
    }

    /// <summary>A mono 44.1 kHz clip of three equal notes; none for a length that gives no samples.</summary>
    public static AudioClip? Create(IReadOnlyList<float> tones, float seconds, string name)
    {
        if (tones == null || tones.Count < 3) return null;
        int n = QuizTone.SampleCount(seconds);
        if (n < 1) return null;
        var samples = QuizTone.Samples(tones[0], tones[1], tones[2], seconds);
        var clip = AudioClip.Create(name, n, QuizTone.SampleRate);
        clip.SetData(samples);
        return clip;
    }
}
