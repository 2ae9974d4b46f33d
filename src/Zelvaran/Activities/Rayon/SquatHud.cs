/*
 * Puts the contest's state line and feed on screen for a participant of a running round. PlayerOut
 * events fill the feed list, while Update reads the activity and runner each frame, builds the two
 * hints on first need and rewrites or hides them. The event is subscribed only while the component
 * is enabled and has an activity, so exits during a disabled spell do not reach the feed. The
 * hints live on the shared canvas, not under this object, and are therefore hidden and destroyed
 * by hand.
 */
using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Rayon;

/// <summary>The squat contest on the local participant's screen: one state line at the top centre (the count to
/// squat, the time held, or out) and under it a short feed of who went out and why.</summary>
public sealed class SquatHud : Component
{
    public const float Width = 560f;
    public const float FeedSeconds = 3f;
    public const int FeedLines = 3;
    public const int StateOrder = 6;
    public const int FeedOrder = 4;
    public const string StateName = "SquatState";
    public const string FeedName = "SquatFeed";
    public const float StateFontSize = 26f;

    private SquatActivity? _activity;
    private ActivityRunner? _runner;
    private readonly List<(string Text, float Until)> _feed = new();
    private readonly StringBuilder _feedText = new();
    private UiHint? _state;
    private UiHint? _feedHint;
    private bool _subscribed;

    public bool IsShown => _state != null && IsAlive(_state) && _state.IsShown;
    public string Text => IsShown ? _state!.Text : "";
    public string FeedText => _feedHint != null && IsAlive(_feedHint) && _feedHint.IsShown ? _feedHint.Text : "";

    /// <summary>The feed as collected, expired lines included (for inspection).</summary>
    public int FeedCount => _feed.Count;

    public IEnumerable<string> FeedLinesForTests => _feed.Select(f => f.Text);

    public void Configure(SquatActivity? activity, ActivityRunner? runner)
    {
        Unsubscribe();
        _activity = activity;
        _runner = runner;
        // While disabled only the references are stored; OnEnable subscribes later.
        if (IsActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        Unsubscribe();
        Hide();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // The hint belongs to the canvas layer and would outlive this component if it were not
        // destroyed here. It may already have gone with the canvas, hence the check.
        if (_state != null && IsAlive(_state)) Destroy(_state.GameObject);
        if (_feedHint != null && IsAlive(_feedHint)) Destroy(_feedHint.GameObject);
    }

    private void Subscribe()
    {
        // The flag keeps the handler single, since both OnEnable and Configure come here; a second
        // subscription would put each exit into the feed twice.
        if (_subscribed || _activity == null) return;
        _activity.PlayerOut += OnPlayerOut;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (_activity != null) _activity.PlayerOut -= OnPlayerOut;
        _subscribed = false;
    }

    /// <summary>
    /// Any reason other than a fall or leaving the cardboard gets the text for standing up.
    /// </summary>
    public static string KeyOf(SquatOut reason) => reason switch
    {
        SquatOut.Fell => "rayon.out.fell",
        SquatOut.LeftCardboard => "rayon.out.cardboard",
        _ => "rayon.out.stood",
    };

    /// <summary>A player's name as the feed shows it: his session name, or "#" and his id.</summary>
    public static string NameOf(int clientId) =>
        ServiceLocator.TryGet<PlayerSession>(out var session) && session.TryGet(clientId, out var entry) && entry != null &&
        !string.IsNullOrEmpty(entry.Name)
            ? entry.Name
            : "#" + clientId.ToString(CultureInfo.InvariantCulture);

    internal void OnPlayerOut(int clientId, SquatOut reason)
    {
        // The name is escaped because the feed is rich text, and tags inside a name would
        // otherwise be applied. Text and expiry are fixed on arrival, in unscaled time, so a
        // changed time scale does not stretch the display.
        _feed.Add((Loc.T(KeyOf(reason), RichText.Escape(NameOf(clientId))), Time.UnscaledTime + FeedSeconds));
        while (_feed.Count > FeedLines) _feed.RemoveAt(0);
    }

    protected override void Update()
    {
        var activity = _activity;
        var runner = _runner;
        // The null and alive checks come first, so the later conditions do not read a destroyed
        // object. A spectator sees nothing, because the local client must be among the
        // participants.
        if (activity == null || runner == null || !IsAlive(activity) || !IsAlive(runner) || !runner.IsNetworkSpawned ||
            !runner.Participants.Contains(runner.LocalClientId) || runner.State != ActivityState.Running ||
            activity.Phase == SquatActivity.PhaseIdle)
        {
            Hide();
            return;
        }
        // Must precede the null-forgiving uses of both hints below, which rely on it having
        // created them.
        Build();
        _state!.Show(StateText(activity, runner.LocalClientId), 0f);
        _feedText.Clear();
        float now = Time.UnscaledTime;
        foreach (var (text, until) in _feed)
        {
            // Expired entries are skipped, not removed. The list stays small because OnPlayerOut
            // trims it to FeedLines.
            if (now > until) continue;
            if (_feedText.Length > 0) _feedText.Append('\n');
            _feedText.Append("<color=#").Append(UiSkin.Hex(UiTheme.Accent)).Append('>').Append(text).Append("</color>");
        }
        if (_feedText.Length > 0) _feedHint!.Show(_feedText.ToString(), 0f);
        else _feedHint!.Hide();
    }

    public static string StateText(SquatActivity activity, int localClientId)
    {
        // The sit-down is tested first, since the count matters to everyone then; only during play
        // does the out list decide between the two texts.
        if (activity.Phase == SquatActivity.PhaseSitDown)
            return Loc.T("rayon.sit_down", SitDownCount(activity.PhaseLeft));
        if (activity.IsOut(localClientId))
            return Loc.T("rayon.you_out") + "\n<size=70%>" + Loc.T("rayon.out_hint") + "</size>";
        // The format rounds to whole seconds, so 12.6 s held shows as 13.
        return Loc.T("rayon.holding", activity.Elapsed.ToString("0", CultureInfo.InvariantCulture)) + "\n<size=70%>" +
               Loc.T("rayon.hint") + "</size>";
    }

    /// <summary>Whole seconds left of the sit-down, rounded up.</summary>
    public static int SitDownCount(float left) => (int)MathF.Ceiling(MathF.Max(left, 0f));

    private void Build()
    {
        // Runs each shown frame and returns at once while both hints live; if either was
        // destroyed, the pair is built again.
        if (_state != null && IsAlive(_state) && _feedHint != null && IsAlive(_feedHint)) return;
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);
        _state = UiBuilder.Hint(hud, StateName, Width);
        _state.Center();
        _state.SetStyle(StateFontSize, true);
        canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_state.GameObject), StateOrder);
        _feedHint = UiBuilder.Hint(hud, FeedName, Width);
        _feedHint.Center();
        canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_feedHint.GameObject), FeedOrder);
        // Both start hidden, and Update decides in the same frame what to show.
        _state.Hide();
        _feedHint.Hide();
    }

    private void Hide()
    {
        if (_state != null && IsAlive(_state)) _state.Hide();
        if (_feedHint != null && IsAlive(_feedHint)) _feedHint.Hide();
    }
}
