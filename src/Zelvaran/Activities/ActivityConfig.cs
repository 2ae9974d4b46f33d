using Zelvaran.Core;

namespace Zelvaran.Activities;

/// <summary>One activity's shared, read-only texts and limits. A text that starts with '@' is a localization key;
/// the limits are held to the ranges an editor would allow.</summary>
public sealed class ActivityConfig
{
    public const int MaxPlayersLimit = 8;
    public const int MaxSpectatorsLimit = 16;

    private readonly string _displayName;
    private readonly string _rulesText;
    private readonly string _goalText;
    private readonly string _controlsText;
    private readonly string _winText;
    private readonly int _minPlayers;
    private readonly int _maxPlayers;
    private readonly float _countdownTime;
    private readonly float _maxDuration;
    private readonly float _resultsTime;
    private readonly int _maxSpectators;
    private readonly bool _comingSoon;
    private readonly ScoreOrder _scoreOrder;
    private readonly ScoreFormat _scoreFormat;

    public ActivityConfig(
        string? displayName = "Активность",
        string? rulesText = "",
        string? goalText = "",
        string? controlsText = "",
        string? winText = "",
        int minPlayers = 1,
        int maxPlayers = 4,
        float countdownTime = 5f,
        float maxDuration = 60f,
        float resultsTime = 6f,
        int maxSpectators = 8,
        bool comingSoon = false,
        ScoreOrder scoreOrder = ScoreOrder.HigherWins,
        ScoreFormat scoreFormat = ScoreFormat.Points)
    {
        _displayName = displayName ?? string.Empty;
        _rulesText = rulesText ?? string.Empty;
        _goalText = goalText ?? string.Empty;
        _controlsText = controlsText ?? string.Empty;
        _winText = winText ?? string.Empty;
        _minPlayers = Math.Clamp(minPlayers, 1, MaxPlayersLimit);
        _maxPlayers = Math.Clamp(maxPlayers, 1, MaxPlayersLimit);
        _countdownTime = NonNegative(countdownTime);
        _maxDuration = NonNegative(maxDuration);
        _resultsTime = NonNegative(resultsTime);
        _maxSpectators = Math.Clamp(maxSpectators, 0, MaxSpectatorsLimit);
        _comingSoon = comingSoon;
        _scoreOrder = scoreOrder;
        _scoreFormat = scoreFormat;
    }

    /// <summary>The name as stored: the chat carries it unresolved, so every client looks an '@' key up in its
    /// own language.</summary>
    public string DisplayNameRaw => _displayName;

    public string DisplayName => Resolve(_displayName);
    public string RulesText => Resolve(_rulesText);
    public string GoalText => Resolve(_goalText.Length > 0 ? _goalText : _rulesText);
    public string ControlsText => Resolve(_controlsText);
    public string WinText => Resolve(_winText);
    public int MaxSpectators => _maxSpectators;
    public bool ComingSoon => _comingSoon;
    public ScoreOrder ScoreOrder => _scoreOrder;
    public ScoreFormat ScoreFormat => _scoreFormat;

    public ActivityRules ToRules() => new(_minPlayers, _maxPlayers, _countdownTime, _maxDuration, _resultsTime);

    /// <summary>'@' plus a key gives the key's text; any other text stands as written.</summary>
    public static string Resolve(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return text[0] == '@' ? Loc.T(text[1..]) : text;
    }

    // A time that is not a number would stall or skip a state for good.
    private static float NonNegative(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
