namespace Zelvaran.Activities.Quiz;

/// <summary>The studio's tuning: the rules of every game it starts and the two result tones. The values are taken
/// as given (nothing clamps them); the answer matcher keeps its own two within bounds.</summary>
public sealed class QuizConfig
{
    // Group "Звук результата".
    private readonly float[] _correctTones;
    private readonly float[] _wrongTones;
    private readonly float _resultSoundSeconds; // at least 0.1
    private readonly float _resultSoundVolume; // 0 to 1

    private readonly QuizMode _mode;

    // Group "Чтение и гонка".
    private readonly float _readSecondsPerChar; // at least 0
    private readonly float _readMin; // at least 0
    private readonly float _readMax; // at least 0
    private readonly float _buzzTime; // at least 0.5
    private readonly float _answerTime; // at least 0.5
    private readonly float _falseStartLockout; // at least 0; "Блокировка кнопки за нажатие до разблокировки, с"
    private readonly float _showAnswerTime; // at least 0

    // Group "Выбор и особые вопросы".
    private readonly float _chooseTime; // at least 1
    private readonly float _catTransferTime; // at least 1
    private readonly float _auctionTurnTime; // at least 1

    // Group "Финал".
    private readonly float _finalRemoveTime; // at least 1
    private readonly float _finalBetTime; // at least 1
    private readonly float _finalAnswerTime; // at least 1
    private readonly float _finalJudgeTime; // at least 1

    // Group "Сравнение ответов (6.4)".
    // 0 to 0.5; "Сколько опечаток прощать: доля длины правильного ответа (но не меньше 1)"
    private readonly float _fuzzyFraction;
    // at least 1; "Ответы короче этого — только точное совпадение (уж ≠ ужик)"
    private readonly int _fuzzyMinLength;

    public QuizConfig(
        float[]? correctTones = null,
        float[]? wrongTones = null,
        float resultSoundSeconds = 0.42f,
        float resultSoundVolume = 0.6f,
        QuizMode mode = QuizMode.Auto,
        float readSecondsPerChar = 0.06f,
        float readMin = 2f,
        float readMax = 8f,
        float buzzTime = 8f,
        float answerTime = 15f,
        float falseStartLockout = 1f,
        float showAnswerTime = 3f,
        float chooseTime = 30f,
        float catTransferTime = 15f,
        float auctionTurnTime = 15f,
        float finalRemoveTime = 15f,
        float finalBetTime = 40f,
        float finalAnswerTime = 40f,
        float finalJudgeTime = 60f,
        float fuzzyFraction = 0.2f,
        int fuzzyMinLength = 4)
    {
        _correctTones = Tones(correctTones, 660f, 880f, 1100f);
        _wrongTones = Tones(wrongTones, 240f, 190f, 145f);
        _resultSoundSeconds = resultSoundSeconds;
        _resultSoundVolume = resultSoundVolume;
        _mode = mode;
        _readSecondsPerChar = readSecondsPerChar;
        _readMin = readMin;
        _readMax = readMax;
        _buzzTime = buzzTime;
        _answerTime = answerTime;
        _falseStartLockout = falseStartLockout;
        _showAnswerTime = showAnswerTime;
        _chooseTime = chooseTime;
        _catTransferTime = catTransferTime;
        _auctionTurnTime = auctionTurnTime;
        _finalRemoveTime = finalRemoveTime;
        _finalBetTime = finalBetTime;
        _finalAnswerTime = finalAnswerTime;
        _finalJudgeTime = finalJudgeTime;
        _fuzzyFraction = fuzzyFraction;
        _fuzzyMinLength = fuzzyMinLength;
    }

    /// <summary>The three rising pitches of the right-answer tone, hertz.</summary>
    public IReadOnlyList<float> CorrectTones => _correctTones;

    /// <summary>The three falling pitches of the wrong-answer tone, hertz.</summary>
    public IReadOnlyList<float> WrongTones => _wrongTones;

    public float ResultSoundSeconds => _resultSoundSeconds;

    public float ResultSoundVolume => _resultSoundVolume;

    /// <summary>A fresh rules object for one game; the game may change it without touching this configuration.</summary>
    public QuizRules ToRules() => new()
    {
        Mode = _mode,
        ReadSecondsPerChar = _readSecondsPerChar,
        ReadMin = _readMin,
        ReadMax = _readMax,
        BuzzTime = _buzzTime,
        AnswerTime = _answerTime,
        FalseStartLockout = _falseStartLockout,
        ShowAnswerTime = _showAnswerTime,
        ChooseTime = _chooseTime,
        CatTransferTime = _catTransferTime,
        AuctionTurnTime = _auctionTurnTime,
        FinalRemoveTime = _finalRemoveTime,
        FinalBetTime = _finalBetTime,
        FinalAnswerTime = _finalAnswerTime,
        FinalJudgeTime = _finalJudgeTime,
        FuzzyFraction = _fuzzyFraction,
        FuzzyMinLength = _fuzzyMinLength,
    };

    // A copy, so that the caller's array cannot change the tones afterwards.
    private static float[] Tones(float[]? given, float low, float middle, float high) =>
        given is { Length: 3 } ? (float[])given.Clone() : new[] { low, middle, high };
}
