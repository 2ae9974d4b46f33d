using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Football;

/// <summary>The local player's football display and mouse: while he plays a running match, the score line, his
/// team with the keys, the charge bar while he holds the kick button and a banner after each goal; the left button
/// charges and kicks along the camera, the right one passes. It holds the primary action only while the slot is
/// free, so the avatar neither throws nor punches with the kick button. Built on the shared canvas on first need,
/// also in batch mode; on a peer without a local participant it stays hidden.</summary>
public sealed class FootballHud : Component, IPrimaryActionOverride
{
    public const float Width = 460f;
    public const float ChargeWidth = 240f;
    public const float ChargeHeight = 26f;
    public const float GoalFontSize = 64f;
    public const float ScoreFontSize = 35.2f;
    public const float FullChargeSeconds = FootballKickInput.FullChargeSeconds;
    public const int ScoreOrder = 8;
    public const int YouOrder = 6;
    public const int ChargeOrder = 4;
    public const float GoalSeconds = 3f;
    public const float GoalHeight = 0.7f;
    public const string ScoreName = "FootballScore";
    public const string YouName = "FootballYou";
    public const string ChargeName = "FootballCharge";
    public const string GoalName = "FootballGoal";

    public static readonly Color ChargeLow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color ChargeHigh = new(1f, 0f, 0f, 1f);
    public static readonly Color GoalColor = new(1f, 0.85f, 0.2f, 1f);

    private FootballActivity? _activity;
    private ActivityRunner? _runner;
    private readonly FootballKickInput _input = new();
    private readonly PrimaryActionClaim _claim;
    private string _goalText = string.Empty;
    private float _goalUntil;
    private UiHint? _score;
    private UiHint? _you;
    private UiBar? _charge;
    private UiBanner? _goal;
    private FootballActivity? _subscribed;
    private (int Red, int Blue, int Team, string Language) _shown = (-1, -1, -2, string.Empty);

    public FootballHud() => _claim = new PrimaryActionClaim(this);

    /// <summary>The scene's activity and its runner.</summary>
    public void Configure(FootballActivity? activity, ActivityRunner? runner)
    {
        Unsubscribe();
        _activity = activity;
        _runner = runner;
        if (Enabled && GameObject.ActiveInHierarchy) Subscribe();
    }

    /// <summary>The activity and runner are set, the runner is spawned, the local player plays and the round runs.</summary>
    public bool Active =>
        _activity != null && _runner != null && EngineObject.IsAlive(_runner) && _runner.IsNetworkSpawned &&
        _runner.State == ActivityState.Running && _runner.IsParticipant(_runner.LocalClientId);

    public bool CapturesPrimaryAction => Active && Enabled && EngineObject.IsAlive(this);

    /// <summary>The score line while shown, else empty.</summary>
    public string ScoreText => _score != null && EngineObject.IsAlive(_score) && _score.IsShown ? _score.Text : string.Empty;

    /// <summary>The team line while shown, else empty.</summary>
    public string TeamText => _you != null && EngineObject.IsAlive(_you) && _you.IsShown ? _you.Text : string.Empty;

    /// <summary>The goal banner's text while shown, else empty.</summary>
    public string GoalBannerText => _goal != null && EngineObject.IsAlive(_goal) && _goal.IsShown ? _goal.Text : string.Empty;

    public bool IsChargeShown => _charge != null && EngineObject.IsAlive(_charge) && _charge.GameObject.ActiveSelf;

    public float ChargeShare => IsChargeShown ? _charge!.Share : 0f;

    public Color ChargeColor => IsChargeShown ? _charge!.FillColor : Color.Clear;

    public FootballKickInput Input => _input;

    /// <summary>"Red 1 : 2 Blue" in the current language.</summary>
    public static string ScoreLine(int red, int blue) =>
        Loc.T("football.hud.score", Loc.T(FootballActivity.RedKey), red, blue, Loc.T(FootballActivity.BlueKey));

    /// <summary>The charge bar's colour at a share: yellow at none, red at full.</summary>
    public static Color ChargeColorAt(float share)
    {
        float s = Math.Clamp(share, 0f, 1f);
        return new Color(ChargeLow.R + (ChargeHigh.R - ChargeLow.R) * s, ChargeLow.G + (ChargeHigh.G - ChargeLow.G) * s,
            ChargeLow.B + (ChargeHigh.B - ChargeLow.B) * s, 1f);
    }

    protected override void OnEnable()
    {
        _claim.TryTake();
        Subscribe();
    }

    protected override void OnDisable()
    {
        _claim.Release();
        Unsubscribe();
        _input.Cancel();
        HideAll();
    }

    protected override void OnDestroy()
    {
        _claim.Release();
        Unsubscribe();
        foreach (var c in new Component?[] { _score, _you, _charge, _goal })
            if (c != null && EngineObject.IsAlive(c)) c.GameObject.Destroy();
        _score = _you = null;
        _charge = null;
        _goal = null;
    }

    private void Subscribe()
    {
        if (_subscribed != null || _activity == null) return;
        _subscribed = _activity;
        _subscribed.Goal += OnGoal;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.Goal -= OnGoal;
        _subscribed = null;
    }

    protected override void Update()
    {
        // Another HUD may hold the key while it fishes; the slot is taken again as soon as it is free.
        _claim.TryTake();
        float now = Time.UnscaledTime;
        RefreshView(now);
        bool usable = InputSystem.MousePresent && Active && !UiInputFocus.IsBlocking;
        var press = _input.Step(usable, InputSystem.GetMouseButtonDown(MouseButton.Left), InputSystem.GetMouseButtonUp(MouseButton.Left),
            InputSystem.GetMouseButtonDown(MouseButton.Right), now, out float charge);
        if (press == FootballPress.None || _activity == null) return;
        var forward = Aim();
        if (press == FootballPress.Pass) _activity.RequestPass(forward);
        else _activity.RequestKick(new Vector3(forward.X, 0f, forward.Z), charge);
    }

    private Vector3 Aim() => Camera.Main is { } main && EngineObject.IsAlive(main) ? main.Transform.Forward : Transform.Forward;

    /// <summary>The goal banner's text for a goal message.</summary>
    public static string GoalText(int team, string? scorer)
    {
        string name = Loc.T(team != FootballMath.Red ? FootballActivity.BlueKey : FootballActivity.RedKey);
        return string.IsNullOrEmpty(scorer)
            ? Loc.T("football.hud.goal", name)
            : Loc.T("football.hud.goal_by", name, RichText.Escape(scorer));
    }

    private void OnGoal(int team, string scorer, int red, int blue)
    {
        _goalText = GoalText(team, scorer);
        _goalUntil = Time.UnscaledTime + GoalSeconds;
    }

    private void RefreshView(float now)
    {
        if (!Active)
        {
            HideAll();
            return;
        }
        Build();
        var activity = _activity!;
        int team = activity.TeamOf(_runner!.LocalClientId);
        var key = (activity.ScoreRed, activity.ScoreBlue, team == FootballMath.Red ? 0 : 1, Loc.Language);
        if (key != _shown || !_score!.IsShown || !_you!.IsShown)
        {
            _shown = key;
            _score!.Show(ScoreLine(activity.ScoreRed, activity.ScoreBlue), 0f);
            string teamName = Loc.T(team == FootballMath.Red ? FootballActivity.RedKey : FootballActivity.BlueKey);
            _you!.Show(Loc.T("football.hud.you", teamName) + "\n" + Loc.T("football.hud.keys"), 0f);
        }
        if (_input.IsCharging)
        {
            float share = _input.ChargeAt(now);
            if (!_charge!.GameObject.ActiveSelf) _charge.GameObject.SetActive(true);
            _charge.Set(share, ChargeColorAt(share), string.Empty);
        }
        else if (_charge!.GameObject.ActiveSelf) _charge.GameObject.SetActive(false);

        if (now < _goalUntil && _goalText.Length > 0)
        {
            if (!_goal!.IsShown || _goal.Text != _goalText) _goal.Show(_goalText, GoalColor);
        }
        else if (_goal!.IsShown) _goal.Hide();
    }

    private void Build()
    {
        if (_score != null && EngineObject.IsAlive(_score)) return;
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);
        var stack = canvas.Corner(UiCorner.TopCenter);
        _score = UiBuilder.Hint(hud, ScoreName, Width);
        _score.Center();
        _score.SetStyle(ScoreFontSize, true);
        stack.Add(RectTransform.Of(_score.GameObject), ScoreOrder);
        _you = UiBuilder.Hint(hud, YouName, Width);
        _you.Center();
        stack.Add(RectTransform.Of(_you.GameObject), YouOrder);
        _charge = UiBuilder.Bar(hud, ChargeName, ChargeWidth, ChargeHeight);
        stack.Add(RectTransform.Of(_charge.GameObject), ChargeOrder);
        _charge.GameObject.SetActive(false);
        _goal = UiBuilder.Banner(hud, GoalName, GoalFontSize, GoalHeight);
        _shown = (-1, -1, -2, string.Empty);
    }

    private void HideAll()
    {
        if (_score != null && EngineObject.IsAlive(_score)) _score.Hide();
        if (_you != null && EngineObject.IsAlive(_you)) _you.Hide();
        if (_charge != null && EngineObject.IsAlive(_charge)) _charge.GameObject.SetActive(false);
        if (_goal != null && EngineObject.IsAlive(_goal)) _goal.Hide();
    }
}
