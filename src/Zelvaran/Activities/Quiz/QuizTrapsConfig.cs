namespace Zelvaran.Activities.Quiz;

/// <summary>The stage traps' tuning. Only the podium reach, the height above the stage and the confetti are read
/// today; the trapdoor, the fan and the moving buttons stay shut, hidden and still.</summary>
public sealed class QuizTrapsConfig
{
    // Group "Люк под неверно ответившим".
    private readonly bool _trapdoorEnabled;
    private readonly float _hatchOpenTime; // at least 0.5; "Сколько люк открыт, с"
    // at least 0.5; "Кнопка работает, только если игрок у своего подиума: не дальше этого от места, м"
    private readonly float _podiumReach;
    // "…и не ниже верха сцены на столько (корень игрока), м: из ямы не жмут"
    private readonly float _minHeightAboveStage;

    // Group "Вентилятор".
    private readonly bool _fanEnabled;
    private readonly float _fanChance; // 0 to 1; "Вероятность, что на обычном вопросе включится вентилятор"
    private readonly float _gustInterval; // at least 0.2; "Порыв раз в столько секунд"
    // at least 0; "Импульс порыва, Н·с (меньше RagdollConfig.HitImpulse: толкает и сбивает шаг, но не роняет)"
    private readonly float _gustImpulse;

    // Group "Уезжающие кнопки".
    private readonly bool _movingButtonsEnabled;
    private readonly int _movingPriceThreshold; // at least 0; "Кнопки ездят на вопросах от этой цены"
    private readonly float _buttonTravel; // at least 0; "Насколько кнопка уезжает в сторону, м"
    private readonly float _buttonFrequency; // at least 0; "Сколько раз в секунду кнопка ездит туда-обратно"

    // Group "Конфетти".
    private readonly bool _confettiEnabled;
    private readonly int _confettiCount; // at least 1

    public QuizTrapsConfig(
        bool trapdoorEnabled = true,
        float hatchOpenTime = 2.5f,
        float podiumReach = 1.6f,
        float minHeightAboveStage = 0.4f,
        bool fanEnabled = true,
        float fanChance = 0.2f,
        float gustInterval = 1.5f,
        float gustImpulse = 40f,
        bool movingButtonsEnabled = true,
        int movingPriceThreshold = 400,
        float buttonTravel = 1f,
        float buttonFrequency = 0.4f,
        bool confettiEnabled = true,
        int confettiCount = 150)
    {
        _trapdoorEnabled = trapdoorEnabled;
        _hatchOpenTime = hatchOpenTime;
        _podiumReach = podiumReach;
        _minHeightAboveStage = minHeightAboveStage;
        _fanEnabled = fanEnabled;
        _fanChance = fanChance;
        _gustInterval = gustInterval;
        _gustImpulse = gustImpulse;
        _movingButtonsEnabled = movingButtonsEnabled;
        _movingPriceThreshold = movingPriceThreshold;
        _buttonTravel = buttonTravel;
        _buttonFrequency = buttonFrequency;
        _confettiEnabled = confettiEnabled;
        _confettiCount = confettiCount;
    }

    public bool TrapdoorEnabled => _trapdoorEnabled;
    public float HatchOpenTime => _hatchOpenTime;
    public float PodiumReach => _podiumReach;
    public float MinHeightAboveStage => _minHeightAboveStage;
    public bool FanEnabled => _fanEnabled;
    public float FanChance => _fanChance;
    public float GustInterval => _gustInterval;
    public float GustImpulse => _gustImpulse;
    public bool MovingButtonsEnabled => _movingButtonsEnabled;
    public int MovingPriceThreshold => _movingPriceThreshold;
    public float ButtonTravel => _buttonTravel;
    public float ButtonFrequency => _buttonFrequency;
    public bool ConfettiEnabled => _confettiEnabled;
    public int ConfettiCount => _confettiCount;
}
