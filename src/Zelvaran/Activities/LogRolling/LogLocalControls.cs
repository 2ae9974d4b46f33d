/*
 * Turns the log activity's state into local input handling and screen elements. Each Update runs
 * three steps: RoundActions claims or releases the shared input services and refreshes the HUD,
 * Warning drives the banner, and JudgeKeys handles Q and E. Shoves arrive separately through
 * TryHandlePush, which shares the cooldown deadline and the feedback line with those steps. The
 * widgets are built on first need and then reused, and an open UI focus hides them and holds back
 * requests. OnDisable must run when updates stop, since it is what returns the services and clears
 * the screen.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.LogRolling;

/// <summary>What the log does on a player's own machine each frame: while an escalating round spins it takes the
/// avatar's push key for shoves and lends Q and E to the judges (and gives both back the moment it stops), shows
/// the warning banner and the judge hint, and keeps the round HUD. It reads only the synchronized state and sends
/// only the activity's requests. Built with its activity, which calls <see cref="Update"/> every frame.</summary>
public sealed class LogLocalControls
{
    public const string BannerName = "LogWarning";
    public const float BannerHeight = 0.7f;
    public const string JudgeHintName = "LogJudgeHint";
    public const float JudgeHintWidth = 460f;
    public static readonly Color WarningColor = new(1f, 0.85f, 0.2f, 1f);

    private readonly LogActivity _activity;
    private LogActivityHud? _hud;
    private UiBanner? _warning;
    private UiHint? _judgeHint;
    private ActivityRunner? _runner;
    /// <summary>
    /// The SpinStartTick last handled in an escalating round. A different tick is how RoundActions
    /// recognises a new round.
    /// </summary>
    private uint _seenRoundTick;
    /// <summary>
    /// A deadline on the spin clock, not a remaining time. One left over from an earlier round
    /// could hold back the first shove of the next, hence the resets.
    /// </summary>
    private float _localShoveReady;
    private float _feedbackUntil;

    // The play driver reads this member by its name.
    internal string _feedbackKey = string.Empty;

    public LogLocalControls(LogActivity activity) => _activity = activity ?? throw new ArgumentNullException(nameof(activity));

    public LogActivityHud? Hud => _hud;
    /// <summary>
    /// A widget destroyed elsewhere counts as missing here, so callers can use a plain null test
    /// and Warning builds a new one.
    /// </summary>
    public UiBanner? Banner => Component.IsAlive(_warning) ? _warning : null;
    public UiHint? JudgeHint => Component.IsAlive(_judgeHint) ? _judgeHint : null;

    /// <summary>
    /// Also empty during the dark half of a blink, because Warning hides the banner then.
    /// </summary>
    public string WarningText => Banner is { IsShown: true } banner ? banner.Text : string.Empty;

    public bool JudgeControlsShown => _hud != null && _hud.JudgeControlsShown;

    /// <summary>The key of the last feedback line this peer's player was sent.</summary>
    public string FeedbackKey => _feedbackKey;

    /// <summary>Until when (unscaled seconds) the feedback line shows.</summary>
    internal float FeedbackUntil => _feedbackUntil;

    /// <summary>The spin time from which this player may shove again, by his own count (the server keeps its own).</summary>
    internal float ShoveReadyAt
    {
        get => _localShoveReady;
        set => _localShoveReady = value;
    }

    /// <summary>A new round starts without the last one's shove cooldown.</summary>
    public void ForgetShove() => _localShoveReady = 0f;

    /// <summary>
    /// Looked up once and kept while alive. A destroyed runner is searched for again on the next
    /// read, and a dead activity gives null.
    /// </summary>
    private ActivityRunner? Runner =>
        Component.IsAlive(_runner) ? _runner : _runner = Component.IsAlive(_activity) ? _activity.GetComponent<ActivityRunner>() : null;

    private bool Escalating => _activity.Config is { EscalationEnabled: true };

    /// <summary>The rotor spins and the local player takes part in the round (on the platform or judging).</summary>
    private bool Playing(out ActivityRunner runner)
    {
        // The runner can still be null when this returns false, despite the declared type, so a
        // caller that goes on after false must test it, as RoundActions does.
        runner = Runner!;
        return runner != null && _activity.IsSpinning && runner.IsLocalParticipant;
    }

    /// <summary>
    /// Tests, without side effects, the conditions under which TryHandlePush sends a shove. Keep
    /// the two in step, or a push could be offered and then swallowed.
    /// </summary>
    public bool CanStartPush =>
        _activity.IsSpinning && Escalating && Runner is { } runner && runner.IsLocalParticipant && !runner.IsLocalEliminated &&
        _activity.LocalShoveCooldown <= 0f && !UiInputFocus.IsBlocking;

    /// <summary>
    /// The same condition that makes JudgeKeys treat the local player as a judge, whether or not
    /// the round escalates.
    /// </summary>
    public bool ReserveActionKeys => _activity.IsSpinning && Runner is { IsLocalEliminated: true };

    public void Update()
    {
        // This goes first because it clears the old feedback when a new round begins. Run after
        // JudgeKeys, it would wipe a line set in that same frame.
        RoundActions();
        Warning();
        JudgeKeys();
    }

    private void RoundActions()
    {
        if (!Playing(out var runner))
        {
            ReleaseOverrides();
            // After the round a ranked player still sees a feedback line until it expires, such as
            // the answer to a late Q or E. Only an existing HUD is used, none is built for it.
            bool due = runner != null && runner.State == ActivityState.Results && runner.IsLocalInRanking &&
                       Time.UnscaledTime < _feedbackUntil && !UiInputFocus.IsBlocking;
            if (due) _hud?.ShowFeedback(Loc.T(_feedbackKey));
            else _hud?.Hide();
            return;
        }
        if (Escalating)
        {
            uint tick = _activity.SpinStartTick;
            if (tick != _seenRoundTick)
            {
                // A new round drops the last round's shove cooldown and feedback line.
                _seenRoundTick = tick;
                _localShoveReady = 0f;
                _feedbackUntil = 0f;
            }
            // Registers only into an empty slot, so another holder is not displaced. As this
            // repeats each frame, the activity takes the slot once it is free.
            if (!ServiceLocator.TryGet<IPlayerPushOverride>(out _)) ServiceLocator.Register<IPlayerPushOverride>(_activity);
            if (!ServiceLocator.TryGet<ISpectatorInputPolicy>(out _)) ServiceLocator.Register<ISpectatorInputPolicy>(_activity);
        }
        else
        {
            ReleaseOverrides();
        }
        // Checked after the registration, so opening a focused UI hides the HUD but does not hand
        // the keys back in the middle of a round.
        if (UiInputFocus.IsBlocking)
        {
            _hud?.Hide();
            return;
        }
        _hud ??= new LogActivityHud(_activity.RequestJudge, PlatformCapabilities.IsMobile);
        string? feedback = Time.UnscaledTime < _feedbackUntil ? Loc.T(_feedbackKey) : null;
        _hud.Refresh(runner.IsLocalEliminated, Escalating, _activity.Phase, _activity.LocalShoveCooldown,
            _activity.LocalJudgeCooldown, _activity.CanSurge, feedback, _activity.CurrentAngularSpeed,
            _activity.CurrentDirection, runner.Participants.Count);
    }

    /// <summary>The banner's text for this frame, empty for none; <paramref name="blinks"/> tells whether it blinks.</summary>
    public string WarningFor(out bool blinks)
    {
        blinks = false;
        var config = _activity.Config;
        if (config == null) return string.Empty;
        float t = _activity.SpinTime;
        string key = string.Empty;
        bool shrinkDue = false;
        // One warning comes back from the rules, so a single key is enough. The stage announcement
        // below may still replace it.
        switch (LogWarningRules.Current(_activity.TimeToReversal, config.ReverseWarning, _activity.TimeToSurge,
                    LogActivity.SurgeWarningSeconds, t, config.ShrinkSpeed, config.ShrinkDelay, LogActivity.ShrinkNoticeSeconds))
        {
            case LogWarningRules.Warning.Surge:
                key = "log.surge";
                blinks = true;
                break;
            case LogWarningRules.Warning.Reverse:
                key = "log.reverse";
                blinks = true;
                break;
            case LogWarningRules.Warning.Shrink:
                key = "log.shrink";
                shrinkDue = true;
                break;
        }
        if (config.EscalationEnabled)
        {
            int next = LogEscalation.UpcomingPhase(t, config.MixedAfter, config.ChaosAfter, config.PhaseWarning);
            if (next >= 1)
            {
                key = next == 1 ? "log.phase.next.mixed" : "log.phase.next.chaos";
                // An announcement blinks, except when it takes the place of the shrink notice,
                // which is steady. With the default times, second 30 lies between 29.5 and 32 and
                // announces chaos.
                blinks = !shrinkDue;
            }
        }
        return key.Length == 0 ? string.Empty : Loc.T(key);
    }

    private void Warning()
    {
        string text = string.Empty;
        bool blinks = false;
        if (Playing(out _) && !UiInputFocus.IsBlocking) text = WarningFor(out blinks);
        // Blinking is done by hiding the banner and showing it again on the unscaled clock, so it
        // goes on whatever the game's time scale.
        if (text.Length == 0 || (blinks && LogWarningRules.BlinkHidden(Time.UnscaledTime)))
        {
            Banner?.Hide();
            return;
        }
        if (!Component.IsAlive(_warning))
            _warning = UiBuilder.Banner(UiCanvas.GetOrCreate().Layer(UiLayer.Hud), BannerName, LogActivity.WarningFontSize, BannerHeight);
        // Show is called only for a hidden banner or a changed text, not on every frame.
        if (!_warning.IsShown || _warning.Text != text) _warning.Show(text, WarningColor);
    }

    private void JudgeKeys()
    {
        var runner = Runner;
        bool judge = runner != null && _activity.IsSpinning && runner.IsLocalEliminated;
        bool keyboard = InputSystem.KeyboardPresent;
        bool q = keyboard && InputSystem.GetKeyDown(Key.Q);
        bool e = keyboard && InputSystem.GetKeyDown(Key.E);
        // Anyone who is not a judge gets an explanation for Q or E instead of a request. In the
        // results, two participants read that more players are needed, three or more that no round
        // is running.
        if (!judge)
        {
            JudgeHint?.Hide();
            if (!(q || e) || UiInputFocus.IsBlocking || runner == null) return;
            if (_activity.IsSpinning && runner.IsLocalParticipant) ShowLocalFeedback("log.judge.only_eliminated");
            else if (runner.State == ActivityState.Results && runner.IsLocalInRanking)
                ShowLocalFeedback(runner.Participants.Count < 3 ? "log.judge.need_players" : "log.judge.not_running");
            return;
        }
        if (!Component.IsAlive(_judgeHint))
        {
            var canvas = UiCanvas.GetOrCreate();
            _judgeHint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), JudgeHintName, JudgeHintWidth);
            canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_judgeHint.GameObject), LogActivity.JudgeHintOrder);
        }
        // The corner hint is for rounds without escalation. Hiding it does not disable the keys,
        // which are still read below.
        if (Escalating || UiInputFocus.IsBlocking)
        {
            _judgeHint.Hide();
        }
        else
        {
            string text = Loc.T("log.judge", UiSkin.Key("Q"), UiSkin.Key("E"));
            if (!_judgeHint.IsShown || _judgeHint.Text != text) _judgeHint.Show(text, 0f);
        }
        if (!keyboard || UiInputFocus.IsBlocking) return;
        // One request per frame at most: if both keys go down together, the reversal wins.
        if (q) _activity.RequestJudge(LogEventKind.Reverse);
        else if (e) _activity.RequestJudge(LogEventKind.Surge);
    }

    /// <summary>
    /// The return value says whether the log claims the press, and performed whether a shove was
    /// requested. An eliminated, cooling or UI-blocked player gets true with performed false, while
    /// outside an escalating round the result is false.
    /// </summary>
    public bool TryHandlePush(out bool performed)
    {
        performed = false;
        if (!Playing(out var runner) || !Escalating) return false;
        bool eliminated = runner.IsLocalEliminated;
        bool cooling = _activity.LocalShoveCooldown > 0f;
        bool focus = UiInputFocus.IsBlocking;
        if (!eliminated && cooling && !focus) ShowLocalFeedback("log.shove.wait");
        if (eliminated || cooling || focus) return true;
        // The local cooldown starts before any answer from the server, so quick repeated presses
        // send one request: at spin time 10 with a cooldown of 3.5, the next is due at 13.5.
        // Config cannot be null here, as Escalating has already matched it.
        _localShoveReady = _activity.SpinTime + _activity.Config!.ShoveCooldown;
        var camera = Camera.Main;
        // Without a camera the shove goes along +Z, a horizontal direction that
        // LogEscalation.IsDirectionValid accepts.
        var forward = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        _activity.RequestShove(forward);
        performed = true;
        return true;
    }

    public void ShowLocalFeedback(string key)
    {
        _feedbackKey = key ?? string.Empty;
        // Without a config the deadline is the current moment, so the line is not shown at all.
        _feedbackUntil = Time.UnscaledTime + (_activity.Config?.FeedbackSeconds ?? 0f);
    }

    /// <summary>Gives the push key and the spectator's keys back, each only while this activity holds it.</summary>
    private void ReleaseOverrides()
    {
        if (ServiceLocator.TryGet<IPlayerPushOverride>(out var push) && ReferenceEquals(push, _activity))
            ServiceLocator.Unregister<IPlayerPushOverride>();
        if (ServiceLocator.TryGet<ISpectatorInputPolicy>(out var policy) && ReferenceEquals(policy, _activity))
            ServiceLocator.Unregister<ISpectatorInputPolicy>();
    }

    /// <summary>
    /// The widgets are only hidden, so they can be reused if updates resume. The services must go
    /// back here, because no later Update would release them.
    /// </summary>
    public void OnDisable()
    {
        ReleaseOverrides();
        _hud?.Hide();
        Banner?.Hide();
        JudgeHint?.Hide();
    }

    public void OnDestroy()
    {
        ReleaseOverrides();
        _hud?.Dispose();
        _hud = null;
        // Read through the property, so a banner that has already been destroyed is skipped. The
        // hint is treated the same way, and the fields are cleared afterwards.
        if (Banner is { } banner) banner.GameObject.Destroy();
        if (JudgeHint is { } hint) hint.GameObject.Destroy();
        _warning = null;
        _judgeHint = null;
    }
}
