/*
 * Drives the delivery panel, its buttons and the player's requests from Update, once per frame.
 * Configure supplies the activity and its runner; while either is missing, dead or in another
 * state than Running or Results, Deactivate clears the display. Pulling and road work are held
 * actions: a true request is repeated at the job's heartbeat, and EndPull or EndWork closes it
 * with one false request. _wasPulling and _wasWorking remember that such an action is open, so
 * each path that stops the display has to go through those two methods. The interface objects are
 * made when first needed and then shown or hidden.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Delivery;

/// <summary>A participant's delivery display: the text panel at the top centre in a compact or a detailed view, the
/// details, cargo and recovery buttons in the top-left corner, the hold button on a phone, and the keys that send the
/// activity's requests (F load, K secure or release, H pull or push, E road work, I details, Home held to recover).</summary>
public sealed class DeliveryHud : Component
{
    public const float Width = 440f;
    public const float FontSize = 18f;
    public const float RecoverHoldSeconds = 1.2f;
    public const string HintName = "DeliveryHint";
    public const string DetailsName = "DeliveryDetails";
    public const string CargoName = "DeliveryCargo";
    public const string RecoveryName = "DeliveryRecovery";
    public const string SupportName = "DeliverySupport";
    public static readonly Vector2 WideButton = new(320f, 42f);
    public static readonly Vector2 SupportSize = new(260f, 76f);
    public static readonly Vector2 SupportAnchor = new(0.68f, 0.2f);

    private DeliveryActivity? _activity;
    private ActivityRunner? _runner;
    private UiHint? _hint;
    private Button? _detailsButton, _cargoButton, _recovery, _supportButton;
    private DeliveryHoldButton? _supportHold;
    private bool _details;
    private readonly HoldToConfirm _recoverHold = new(RecoverHoldSeconds);
    /// <summary>
    /// The delivered count of the last running frame; -1 means none was seen yet, so crates
    /// delivered before the display started raise no receipt.
    /// </summary>
    private int _seenDelivered = -1;
    private float _receiptUntil;
    /// <summary>
    /// The earliest unscaled times for the next pull and work request. Starting at 0 lets the first
    /// one go out at once.
    /// </summary>
    private float _pullNext, _workNext;
    private bool _wasPulling, _wasWorking;
    private string _shown = string.Empty;

    // The panel's text is made again only when what it says changes (or the language does), not every frame.
    private DeliveryHudState _textState;
    private bool _textDetails;
    private bool _textsStale = true;
    private string _text = string.Empty;
    /// <summary>
    /// The start values can't match a real result: the counts are negative, and NaN is unequal to
    /// everything in a tuple comparison.
    /// </summary>
    private (int Delivered, int Total, int Broken, float Score) _resultState = (-1, -1, -1, float.NaN);
    private bool _resultStale = true;
    private string _resultText = string.Empty;

    /// <summary>How many times the panel's text was made: once per change of what it says.</summary>
    internal int TextBuilds { get; private set; }

    public void Configure(DeliveryActivity? activity, ActivityRunner? runner)
    {
        _activity = activity;
        _runner = runner;
    }

    public bool IsShown => _hint != null && IsAlive(_hint) && _hint.IsShown;
    public string Text => IsShown ? _hint!.Text : string.Empty;
    public bool DetailsOpen => _details;
    /// <summary>
    /// True while this player's own pull is held, whether or not the activity acts on the request.
    /// </summary>
    public bool IsPulling => _wasPulling;
    public bool IsWorking => _wasWorking;
    public Button? DetailsButton => _detailsButton;
    public Button? CargoButton => _cargoButton;
    public Button? RecoveryButton => _recovery;
    public Button? SupportButton => _supportButton;
    public DeliveryHoldButton? SupportHold => _supportHold;

    protected override void Update()
    {
        var job = _activity;
        var runner = _runner;
        if (job == null || runner == null || !IsAlive(job) || !IsAlive(runner) || !runner.IsNetworkSpawned || !runner.IsLocalParticipant ||
            (runner.State != ActivityState.Running && runner.State != ActivityState.Results))
        {
            Deactivate();
            return;
        }
        MakePanel();
        // Unscaled time keeps heartbeats and the receipt running while game time is slowed or
        // stopped.
        float now = Time.UnscaledTime;
        bool blocked = UiInputFocus.IsBlocking;
        // The results view accepts no input, so held work and pulling are both ended before
        // returning; otherwise their closing requests would not be sent from here.
        if (runner.State == ActivityState.Results)
        {
            Show(_supportButton, false);
            EndWork(job);
            ShowText(ResultText(job));
            Show(_detailsButton, false);
            Show(_cargoButton, false);
            Show(_recovery, false);
            EndPull(job);
            return;
        }

        // The comparison must come before the count is stored. If the count goes from 2 to 3 at
        // time 50 with 4 receipt seconds, the receipt shows until 54.
        if (_seenDelivered >= 0 && job.Delivered > _seenDelivered) _receiptUntil = now + job.ReceiptSeconds;
        _seenDelivered = job.Delivered;

        // Read once and used for both work and pulling below, so the hold button has one meaning
        // within a frame.
        bool canWork = job.LocalCanWork;
        Support(job, canWork, blocked, now);
        // Toggled before the text and the buttons are handled, so the new view appears in the same
        // frame.
        if (!blocked && InputSystem.GetKeyDown(Key.I)) _details = !_details;

        ShowText(PanelText(State(job, now)));
        MakeButtons(job);
        Show(_detailsButton, true);
        Show(_recovery, job.UsesLocations && _details);
        Show(_cargoButton, _details);

        if (!blocked && InputSystem.GetKeyDown(Key.F) && job.LocalHoldsCargo) job.RequestLoadHeldCargo();
        if (!blocked && InputSystem.GetKeyDown(Key.K)) job.RequestToggleCargo();

        // H pulls wherever the player stands, but the hold button counts as pulling just where no
        // road work is possible. Without that condition one press would send both requests.
        bool pull = !blocked && (InputSystem.GetKey(Key.H) || (_supportHold is { IsHeld: true } && !canWork));
        if (pull)
        {
            // With a heartbeat of 0.15, a request sent at 10.00 is repeated in the first frame at
            // or after 10.15, not in each frame between.
            if (now >= _pullNext)
            {
                job.RequestPull(true);
                _pullNext = now + job.PullHeartbeat;
            }
            _wasPulling = true;
        }
        else EndPull(job);

        // The hold is updated in each running frame, with false while the key is up or input is
        // blocked, so that it learns of a release.
        bool holdHome = InputSystem.KeyboardPresent && job.UsesLocations && !blocked && InputSystem.GetKey(Key.Home);
        if (_recoverHold.Update(holdHome, Time.UnscaledDeltaTime)) job.RequestRecovery();
    }

    /// <summary>
    /// Takes a snapshot of all that the text depends on. The receipt enters as a yes or no rather
    /// than as a time, which would differ in each frame and defeat the cached text.
    /// </summary>
    private DeliveryHudState State(DeliveryActivity job, float now)
    {
        string workKey = PlatformCapabilities.IsMobile ? Loc.T("delivery.work.button") : "E";
        return new DeliveryHudState(job.Delivered, job.Total, job.Broken, job.Remaining, job.TeamScore, job.SecuredCount,
            job.PullerCount, job.CargoFeedback, now < _receiptUntil, job.UsesLocations, job.RouteIndex, job.RouteProgressKm,
            job.RouteLengthKm, job.LocalHoldsCargo, job.RouteComplete, job.RoadTask, job.RoadProgress, job.RoadHelperCount,
            job.RequiredRoadHelpers, workKey);
    }

    /// <summary>
    /// Record equality compares all members of the state, so a change in one of them rebuilds the
    /// text. The language is not part of the state, which is why the stale flag is needed beside
    /// it.
    /// </summary>
    private string PanelText(in DeliveryHudState state)
    {
        if (!_textsStale && state == _textState && _details == _textDetails) return _text;
        _textState = state;
        _textDetails = _details;
        _textsStale = false;
        _text = _details ? DeliveryHudText.Detailed(state) : DeliveryHudText.Compact(state);
        TextBuilds++;
        return _text;
    }

    /// <summary>
    /// Cached like the panel text, but with its own stale flag, since either text may be the one on
    /// display when the language changes.
    /// </summary>
    private string ResultText(DeliveryActivity job)
    {
        var result = (job.Delivered, job.Total, job.Broken, job.TeamScore);
        if (!_resultStale && result == _resultState) return _resultText;
        _resultState = result;
        _resultStale = false;
        _resultText = DeliveryHudText.Result(result.Delivered, result.Total, result.Broken, result.TeamScore);
        TextBuilds++;
        return _resultText;
    }

    /// <summary>The phone's hold button serves road work where the player can work, and pushing elsewhere.</summary>
    private void Support(DeliveryActivity job, bool canWork, bool blocked, float now)
    {
        bool canPush = job.LocalCanPush;
        if (PlatformCapabilities.IsMobile && _supportButton == null) MakeSupport();
        if (_supportButton != null)
        {
            Show(_supportButton, (canWork || canPush) && !blocked);
            // Where both work and pushing are possible, work wins, which agrees with the pull
            // condition in Update.
            SetCaption(_supportButton, Loc.T(canWork ? "delivery.work.hold" : "delivery.push.hold"));
        }
        bool work = canWork && !blocked && (InputSystem.GetKey(Key.E) || _supportHold is { IsHeld: true });
        if (work)
        {
            if (now >= _workNext)
            {
                job.RequestRoadWork(true);
                _workNext = now + job.PullHeartbeat;
            }
            _wasWorking = true;
        }
        else EndWork(job);
    }

    /// <summary>
    /// Does nothing unless a pull is open, so it can be called each frame. The flag is cleared even
    /// when the client is no longer initialized and the request can't be sent.
    /// </summary>
    private void EndPull(DeliveryActivity job)
    {
        if (!_wasPulling) return;
        if (job.IsClientInitialized) job.RequestPull(false);
        _wasPulling = false;
    }

    private void EndWork(DeliveryActivity job)
    {
        if (!_wasWorking) return;
        if (job.IsClientInitialized) job.RequestRoadWork(false);
        _wasWorking = false;
    }

    /// <summary>
    /// Runs in each frame in which the display is not wanted, so its steps must bear repeating. The
    /// flags are cleared again after the closing requests because a dead activity skips those.
    /// Resetting the seen count keeps the next job from showing a receipt for its first count.
    /// </summary>
    private void Deactivate()
    {
        Show(_detailsButton, false);
        Show(_cargoButton, false);
        Show(_recovery, false);
        if (_activity != null && IsAlive(_activity))
        {
            EndPull(_activity);
            EndWork(_activity);
        }
        _wasPulling = _wasWorking = false;
        Show(_supportButton, false);
        _details = false;
        _recoverHold.Update(false, 0f);
        _seenDelivered = -1;
        _receiptUntil = 0f;
        if (_hint != null && IsAlive(_hint) && _hint.IsShown) _hint.Hide();
        _shown = string.Empty;
    }

    /// <summary>
    /// Equal text is passed on again if the hint was hidden in the meantime; otherwise the panel
    /// would stay hidden.
    /// </summary>
    private void ShowText(string text)
    {
        if (_hint == null) return;
        if (text == _shown && _hint.IsShown) return;
        _hint.Show(text, 0f);
        _shown = text;
    }

    /// <summary>
    /// Checks for life as well as null, so a panel destroyed from outside is made anew.
    /// </summary>
    private void MakePanel()
    {
        if (_hint != null && IsAlive(_hint)) return;
        var canvas = UiCanvas.GetOrCreate();
        _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, Width);
        _hint.Center();
        _hint.SetStyle(FontSize, false);
        canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_hint.GameObject), 0);
    }

    private void MakeButtons(DeliveryActivity job)
    {
        var canvas = UiCanvas.GetOrCreate();
        var corner = canvas.Corner(UiCorner.TopLeft);
        var hud = canvas.Layer(UiLayer.Hud);
        if (_detailsButton == null)
        {
            _detailsButton = UiBuilder.Button(hud, DetailsName, Loc.T("delivery.details"), () => _details = !_details);
            Element(_detailsButton).PreferredWidth = 220f;
            corner.Add(RectTransform.Of(_detailsButton.GameObject), 2);
        }
        // Made in the first running frame in which the activity uses locations. The click handler
        // reads _activity when pressed instead of capturing job, so it follows a later Configure.
        if (job.UsesLocations && _recovery == null)
        {
            _recovery = UiBuilder.Button(hud, RecoveryName, Loc.T("delivery.recover"), () =>
            {
                if (_activity != null && IsAlive(_activity)) _activity.RequestRecovery();
            });
            Wide(_recovery);
            corner.Add(RectTransform.Of(_recovery.GameObject), 0);
        }
        if (_cargoButton == null)
        {
            _cargoButton = UiBuilder.Button(hud, CargoName, Loc.T("delivery.cargo.toggle"), () =>
            {
                if (_activity != null && IsAlive(_activity)) _activity.RequestToggleCargo();
            });
            Wide(_cargoButton);
            corner.Add(RectTransform.Of(_cargoButton.GameObject), 1);
        }
    }

    /// <summary>
    /// The button gets no click action because its use lies in being held, which the added
    /// component reports. It starts inactive until Support decides to show it.
    /// </summary>
    private void MakeSupport()
    {
        var hud = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
        _supportButton = UiBuilder.Button(hud, SupportName, Loc.T("delivery.work.hold"), null);
        _supportHold = _supportButton.GameObject.AddComponent<DeliveryHoldButton>();
        var rect = RectTransform.Of(_supportButton.GameObject);
        rect.AnchorMin = SupportAnchor;
        rect.AnchorMax = SupportAnchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = SupportSize;
        rect.AnchoredPosition = Vector2.Zero;
        _supportButton.GameObject.SetActive(false);
    }

    private static void Wide(Button button)
    {
        RectTransform.Of(button.GameObject).SizeDelta = WideButton;
        Element(button).PreferredWidth = WideButton.X;
    }

    private static LayoutElement Element(Button button) =>
        button.GameObject.GetComponent<LayoutElement>() ?? button.GameObject.AddComponent<LayoutElement>();

    private static void SetCaption(Button button, string caption)
    {
        if (button.GameObject.GetComponentInChildren<TextLabel>() is { } label && label.Text != caption) label.Text = caption;
    }

    /// <summary>
    /// Acts just on a living button whose state differs, so callers may pass null and may call it
    /// each frame.
    /// </summary>
    private static void Show(Button? button, bool shown)
    {
        if (button != null && IsAlive(button) && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Loc.Changed += OnTextsChanged;
        // A language change while this was disabled went unheard, so both texts are marked stale
        // on enabling.
        OnTextsChanged();
    }

    /// <summary>Another language or reloaded tables: the next frame makes the texts again.</summary>
    private void OnTextsChanged() => _textsStale = _resultStale = true;

    /// <summary>
    /// Update no longer runs after this, so an open pull or work request has to be closed here.
    /// </summary>
    protected override void OnDisable()
    {
        Loc.Changed -= OnTextsChanged;
        if (_activity != null && IsAlive(_activity))
        {
            EndPull(_activity);
            EndWork(_activity);
        }
        Show(_supportButton, false);
        Show(_recovery, false);
        Show(_cargoButton, false);
        Show(_detailsButton, false);
        _recoverHold.Update(false, 0f);
        if (_hint != null && IsAlive(_hint)) _hint.Hide();
        _shown = string.Empty;
    }

    /// <summary>
    /// The buttons and the panel were made under the canvas layers, not under this object, so they
    /// are destroyed explicitly.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var button in new[] { _detailsButton, _cargoButton, _recovery, _supportButton })
            if (button != null && IsAlive(button)) Destroy(button.GameObject);
        if (_hint != null && IsAlive(_hint)) Destroy(_hint.GameObject);
    }
}
