using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Rayon;

/// <summary>The local player's prompt for the district crowd: its question with the seconds left and the answer
/// options (keys 1 and 2), its intent towards him, and for a few seconds how the encounter ended with his new
/// standing. It stays out of the way while he takes part in or watches an activity.</summary>
public sealed class TolobCrowdHud : Component
{
    public const float Width = 620f;
    public const float OutcomeSeconds = 4f;
    public const float HeightFraction = 0.38f;
    public const string HintName = "TolobAsk";
    public const float FontSize = 26f;
    public const char MinusSign = '\u2212';

    private TolobCrowd? _crowd;
    private string? _outcome;
    private float _outcomeUntil;
    private bool _answered;
    private UiHint? _hint;
    private bool _subscribed;

    public bool IsShown => _hint != null && IsAlive(_hint) && _hint.IsShown;
    public string Text => IsShown ? _hint!.Text : "";
    public bool Answered => _answered;

    public void Configure(TolobCrowd? crowd)
    {
        Unsubscribe();
        _crowd = crowd;
        if (IsActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        Unsubscribe();
        if (_hint != null && IsAlive(_hint)) _hint.Hide();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_hint != null && IsAlive(_hint)) Destroy(_hint.GameObject);
    }

    private void Subscribe()
    {
        if (_subscribed || _crowd == null) return;
        _crowd.LocalOutcome += OnOutcome;
        _crowd.LocalAsked += OnAsked;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (_crowd != null)
        {
            _crowd.LocalOutcome -= OnOutcome;
            _crowd.LocalAsked -= OnAsked;
        }
        _subscribed = false;
    }

    public static string FormatReputation(int value) =>
        value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture)
        : value == 0 ? "0"
        : MinusSign + Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);

    public void Answer(SmokeChoice choice)
    {
        _answered = true;
        _crowd?.RequestChoice(choice);
    }

    private void OnOutcome(SmokeOutcome outcome)
    {
        if (_crowd == null) return;
        _outcome = Loc.T(TolobEncounterRules.OutcomeKey(_crowd.LocalEncounter, outcome)) + "\n<size=80%>" +
                   Loc.T("tolobs.reputation", FormatReputation(_crowd.LocalReputation)) + "</size>";
        _answered = false;
        _outcomeUntil = Time.UnscaledTime + OutcomeSeconds;
    }

    // Every new ask may be answered, also when the last one ended without an outcome (the crowd lost sight of
    // the player or turned to a chase): otherwise that mark would hide the next ask and its silence earn a shove.
    private void OnAsked() => _answered = false;

    /// <summary>The ask's text: the asker's line with the whole seconds left, then the options.</summary>
    public static string AskText(TolobEncounter encounter, float left) =>
        Loc.T("tolobs.ask", Loc.T(TolobEncounterRules.LineKey(encounter)), SecondsShown(left)) + "\n<size=80%>" +
        Loc.T(TolobEncounterRules.OptionsKey(encounter)) + "</size>";

    public static int SecondsShown(float left) => (int)MathF.Ceiling(MathF.Max(left, 0f));

    private static bool InActivity()
    {
        foreach (var runner in ActivityRunner.All)
            if (runner != null && (runner.IsLocalParticipant || runner.IsLocalSpectator)) return true;
        return false;
    }

    protected override void Update()
    {
        if (InActivity())
        {
            if (_hint != null && IsAlive(_hint)) _hint.Hide();
            _outcome = null;
            _outcomeUntil = 0f;
            return;
        }
        var crowd = _crowd;
        if (crowd == null || !IsAlive(crowd)) return;
        bool asking = crowd.LocalAskLeft > 0f && !_answered;
        string? text = asking ? AskText(crowd.LocalEncounter, crowd.LocalAskLeft)
            : !string.IsNullOrEmpty(crowd.LocalIntentKey) ? Loc.T(crowd.LocalIntentKey!)
            : _outcome != null && Time.UnscaledTime < _outcomeUntil ? _outcome
            : null;
        if (text == null)
        {
            if (_hint != null && IsAlive(_hint) && _hint.IsShown) _hint.Hide();
        }
        else
        {
            Build();
            if (!_hint!.IsShown || _hint.Text != text) _hint.Show(text, 0f);
        }
        if (!asking || !InputSystem.KeyboardPresent || UiInputFocus.IsBlocking) return;
        if (InputSystem.GetKeyDown(Key.Digit1) || InputSystem.GetKeyDown(Key.Numpad1)) Answer(SmokeChoice.NoSmoke);
        else if (InputSystem.GetKeyDown(Key.Digit2) || InputSystem.GetKeyDown(Key.Numpad2)) Answer(SmokeChoice.Talk);
    }

    private void Build()
    {
        if (_hint != null && IsAlive(_hint)) return;
        var canvas = UiCanvas.GetOrCreate();
        _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, Width);
        _hint.Center();
        _hint.SetStyle(FontSize, true);
        var rect = RectTransform.Of(_hint.GameObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, HeightFraction);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        _hint.Hide();
    }
}
