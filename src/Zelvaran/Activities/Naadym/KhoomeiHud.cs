/*
 * Draws the running song and passes lane presses on to the activity. Update drives each frame: it
 * checks whether the local player is singing, starts or stops the drone, refreshes the field and
 * only then reads the keys. Note positions are computed afresh from the activity's song time and
 * chart, so no motion state is kept here. Judgements arrive separately through the Judged event
 * and are stored with an expiry time that the next refresh reads. Flashes and judgements run on
 * unscaled time, the notes on song time.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Naadym;

/// <summary>The local singer's note field: three lanes of falling notes meeting a hit line, the arrow keys that press
/// them, the score line and a flash of the judgement; the drone plays on the stage's audio source while he sings and
/// a hit sounds on each scoring press. Built on the shared canvas on first need, also in batch mode; hidden on a peer
/// without a singing player.</summary>
public sealed class KhoomeiHud : Component
{
    public const float LaneWidth = 90f;
    public const float FallSeconds = 1.6f;
    public const float HitLineFromBottom = 300f;
    public const float FieldHeight = 420f;
    public const float NoteHeight = 18f;
    public const float NoteWidth = 74f;
    public const float JudgeSeconds = 0.5f;
    public const float FramePad = 8f;
    public const float BelowLine = 56f;
    public const int MaxNotes = 64;
    public const float FlashSeconds = 0.12f;
    /// <summary>
    /// Both arrays are indexed by lane, so they need an entry for each of KhoomeiChart.Lanes; Build
    /// would run past the end of a shorter label array.
    /// </summary>
    public static readonly string[] KeyLabels = { "←", "↓", "→" };
    private static readonly Key[] LaneKeys = { Key.LeftArrow, Key.DownArrow, Key.RightArrow };

    private KhoomeiActivity? _activity;
    private ActivityRunner? _runner;
    private AudioSource? _audio;
    /// <summary>
    /// The activity the handler is attached to, or null; Unsubscribe detaches from this one
    /// whatever _activity refers to by then.
    /// </summary>
    private KhoomeiActivity? _subscribed;
    private AudioClip? _drone;
    private AudioClip? _hit;
    private string _judge = string.Empty;
    private float _judgeUntil;
    private readonly float[] _laneFlash = new float[KhoomeiChart.Lanes];

    private RectTransform? _field;
    private RectTransform? _notesRoot;
    /// <summary>
    /// Pool of markers, grown on demand and reused; a refresh packs the shown notes into the first
    /// _visible entries, so an entry stands for different notes over time.
    /// </summary>
    private readonly List<RectTransform> _notes = new();
    private readonly Image?[] _lines = new Image?[KhoomeiChart.Lanes];
    private readonly TextLabel?[] _keys = new TextLabel?[KhoomeiChart.Lanes];
    private TextLabel? _score;
    private TextLabel? _judgeLabel;
    private int _visible;
    /// <summary>
    /// Last value written to the score label; the flag tells a countdown of 3 from a score of 3,
    /// which need different texts.
    /// </summary>
    private (bool Ready, int Value) _scoreShown = (false, int.MinValue);

    public void Configure(KhoomeiActivity? activity, ActivityRunner? runner, AudioSource? audio)
    {
        // Detach before the swap. A component that is disabled or inactive stays detached here,
        // and OnEnable attaches it later.
        Unsubscribe();
        _activity = activity;
        _runner = runner;
        _audio = audio;
        if (Enabled && GameObject.ActiveInHierarchy) Subscribe();
    }

    /// <summary>
    /// Runner and activity must agree: the local player takes part, the runner is in its running
    /// state and the song's own playing flag is set.
    /// </summary>
    public bool Active =>
        _activity != null && _runner != null && EngineObject.IsAlive(_runner) && _runner.IsNetworkSpawned &&
        _runner.IsLocalParticipant && _runner.State == ActivityState.Running && _activity.IsPlaying;

    public bool IsShown => _field != null && EngineObject.IsAlive(_field) && _field.GameObject.ActiveSelf;
    public int VisibleNotes => _visible;
    public string ScoreText => _score != null && EngineObject.IsAlive(_score) ? _score.Text : string.Empty;
    public string JudgeText => _judgeLabel != null && EngineObject.IsAlive(_judgeLabel) && _judgeLabel.GameObject.ActiveSelf ? _judgeLabel.Text : string.Empty;
    public bool IsLaneLit(int lane) => lane >= 0 && lane < _laneFlash.Length && Time.UnscaledTime < _laneFlash[lane];

    /// <summary>The note markers' positions from the field's bottom-left, the shown ones first.</summary>
    public IEnumerable<Vector2> NotePositions => _notes.Take(_visible).Select(n => n.AnchoredPosition);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        Unsubscribe();
        if (IsShown) _field!.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_drone != null) _drone.Destroy();
        if (_hit != null) _hit.Destroy();
        if (_field != null && EngineObject.IsAlive(_field)) _field.GameObject.Destroy();
        _field = null;
    }

    private void Subscribe()
    {
        // Configure and OnEnable can both get here; a second attachment would handle each
        // judgement twice.
        if (_subscribed != null || _activity == null) return;
        _subscribed = _activity;
        _subscribed.Judged += OnJudged;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.Judged -= OnJudged;
        _subscribed = null;
    }

    private void OnJudged(int points)
    {
        // Three points or more read as perfect, one or two as good, zero or less as a miss.
        _judge = Loc.T(points > 2 ? "khoomei.perfect" : points >= 1 ? "khoomei.good" : "khoomei.miss");
        _judgeUntil = Time.UnscaledTime + JudgeSeconds;
        if (points > 0 && _audio != null && EngineObject.IsAlive(_audio))
        {
            _hit ??= KhoomeiSynth.Clip("KhoomeiHit", KhoomeiSynth.Hit());
            _audio.PlayOneShot(_hit, SettingsService.CurrentOrNull?.EffectsVolume ?? 1f);
        }
    }

    protected override void Update()
    {
        bool active = Active;
        // Both calls also run when inactive, because they are what silences the drone and hides
        // the field once singing ends.
        Drone(active);
        RefreshView(active);
        if (!active || !InputSystem.KeyboardPresent || UiInputFocus.IsBlocking) return;
        for (int lane = 0; lane < LaneKeys.Length; lane++)
            if (InputSystem.GetKeyDown(LaneKeys[lane])) Press(lane);
    }

    /// <summary>Lights the lane and sends its press.</summary>
    public void Press(int lane)
    {
        if (lane < 0 || lane >= KhoomeiChart.Lanes || _activity == null) return;
        // The flash does not wait for the server, so the lane lights even for a press later judged
        // a miss.
        _laneFlash[lane] = Time.UnscaledTime + FlashSeconds;
        _activity.RequestPress(lane);
    }

    /// <summary>
    /// The source may carry other clips, so the stop applies only while its clip is the drone made
    /// here.
    /// </summary>
    private void Drone(bool active)
    {
        if (_audio == null || !EngineObject.IsAlive(_audio)) return;
        if (active)
        {
            // Whatever already plays on the source is left alone, which also keeps the drone from
            // restarting each frame.
            if (_audio.IsPlaying) return;
            _drone ??= KhoomeiSynth.Clip("KhoomeiDrone", KhoomeiSynth.Drone(8f));
            _audio.Clip = _drone;
            _audio.Loop = true;
            _audio.Volume = (SettingsService.CurrentOrNull?.EffectsVolume ?? 1f) * 0.5f;
            _audio.Play();
        }
        else if (_audio.IsPlaying && _drone != null && ReferenceEquals(_audio.Clip, _drone)) _audio.Stop();
    }

    private void RefreshView(bool active)
    {
        if (!active)
        {
            if (IsShown) _field!.GameObject.SetActive(false);
            _visible = 0;
            return;
        }
        // Must come first: everything below relies on the field, labels and lane images it
        // creates.
        Build();
        if (!_field!.GameObject.ActiveSelf) _field.GameObject.SetActive(true);
        var activity = _activity!;
        float t = activity.SongTime;
        var chart = activity.Chart;
        int k = 0;
        // Chart times strictly rise, so the scan skips notes already past and ends at the first
        // one too far ahead. At 110 BPM half beats are about 0.27 s apart, so the 1.8 s window
        // holds around seven notes.
        for (int i = 0; i < chart.Count && k < MaxNotes; i++)
        {
            float d = chart[i].Time - t;
            // A note keeps falling for 0.2 s past the line, to about 52 units below it.
            if (d < -0.2f) continue;
            if (d > FallSeconds) break;
            var marker = Marker(k++);
            // With 0.8 s to go the height is 56 + 0.5 * 420 = 266; at zero it is 56, on the line.
            // In lane 1 the left edge is 8 + 90 + 8 = 106, which centres the 74-wide marker in its
            // lane.
            var at = new Vector2(FramePad + chart[i].Lane * LaneWidth + 8f, BelowLine + d / FallSeconds * FieldHeight);
            if (marker.AnchoredPosition != at) marker.AnchoredPosition = at;
            if (!marker.GameObject.ActiveSelf) marker.GameObject.SetActive(true);
        }
        for (int i = k; i < _notes.Count; i++)
            if (_notes[i].GameObject.ActiveSelf) _notes[i].GameObject.SetActive(false);
        _visible = k;

        float now = Time.UnscaledTime;
        for (int lane = 0; lane < KhoomeiChart.Lanes; lane++)
        {
            bool lit = now < _laneFlash[lane];
            var keyColour = lit ? UiTheme.Accent : UiTheme.TextDim;
            var lineColour = lit ? UiTheme.Accent : UiTheme.TextDim with { A = 0.8f };
            if (_keys[lane]!.Color != keyColour) _keys[lane]!.Color = keyColour;
            if (_lines[lane]!.Color != lineColour) _lines[lane]!.Color = lineColour;
        }

        // At -2.3 s the countdown shows 3; from zero on the label shows the score.
        var score = t < 0f ? (true, (int)MathF.Ceiling(-t)) : (false, activity.LocalScore);
        if (score != _scoreShown)
        {
            _scoreShown = score;
            _score!.Text = score.Item1 ? Loc.T("khoomei.get_ready", score.Item2) : Loc.T("khoomei.score", score.Item2);
        }

        bool judging = now < _judgeUntil && _judge.Length > 0;
        if (judging && _judgeLabel!.Text != _judge) _judgeLabel.Text = _judge;
        if (_judgeLabel!.GameObject.ActiveSelf != judging) _judgeLabel.GameObject.SetActive(judging);
    }

    private RectTransform Marker(int k)
    {
        while (_notes.Count <= k)
        {
            var note = UiBuilder.Create("Note" + _notes.Count.ToString(CultureInfo.InvariantCulture), _notesRoot);
            BottomLeft(note, new Vector2(NoteWidth, NoteHeight), Vector2.Zero);
            // Set after BottomLeft, which resets the pivot; the vertical centre makes the anchored
            // height the note's middle, matching the hit line.
            note.Pivot = new Vector2(0f, 0.5f);
            var image = note.GameObject.AddComponent<Image>();
            image.Sprite = UiSkin.ButtonPressed;
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
            _notes.Add(note);
        }
        return _notes[k];
    }

    private static void BottomLeft(RectTransform rect, Vector2 size, Vector2 at)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
    }

    private void Build()
    {
        if (_field != null && EngineObject.IsAlive(_field)) return;
        var hud = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
        _field = UiBuilder.Create("KhoomeiField", hud);
        var bottom = new Vector2(0.5f, 0f);
        _field.AnchorMin = bottom;
        _field.AnchorMax = bottom;
        _field.Pivot = bottom;
        float width = KhoomeiChart.Lanes * LaneWidth + 2f * FramePad;
        _field.SizeDelta = new Vector2(width, BelowLine + FieldHeight + 8f);
        // Lowered by BelowLine so that the hit line, not the field's bottom edge, sits 300 above
        // the bottom of the layer.
        _field.AnchoredPosition = new Vector2(0f, HitLineFromBottom - BelowLine);
        var card = _field.GameObject.AddComponent<Image>();
        card.Sprite = UiSkin.Card;
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;

        _notesRoot = UiBuilder.Create("Notes", _field);
        UiBuilder.Stretch(_notesRoot);
        _notesRoot.GameObject.AddComponent<RectMask>();
        for (int i = 0; i < KhoomeiChart.Lanes; i++)
        {
            var line = UiBuilder.Create("Line" + i, _field);
            // The bar is 4 high from 54, so its middle is at BelowLine, where a due note is
            // centred; across, 12 + 82 / 2 = 53 is the first lane's centre.
            BottomLeft(line, new Vector2(82f, 4f), new Vector2(i * LaneWidth + 12f, 54f));
            var image = line.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Color = UiTheme.TextDim with { A = 0.8f };
            _lines[i] = image;
            var key = UiBuilder.Label(_field, "Key" + i, 28f, TextAnchor.MiddleCenter);
            key.Bold = true;
            key.Text = KeyLabels[i];
            key.Color = UiTheme.TextDim;
            BottomLeft(key.RectTransform, new Vector2(LaneWidth, 40f), new Vector2(i * LaneWidth + 8f, 4f));
            _keys[i] = key;
        }
        _score = UiBuilder.Label(_field, "Score", 28f, TextAnchor.MiddleCenter);
        _score.Bold = true;
        var s = _score.RectTransform;
        s.AnchorMin = bottom;
        s.AnchorMax = bottom;
        s.Pivot = bottom;
        s.SizeDelta = new Vector2(width, 44f);
        s.AnchoredPosition = new Vector2(0f, 490f);
        _judgeLabel = UiBuilder.OverlayLabel(_field, "Judge", 33.8f, TextAnchor.MiddleCenter);
        _judgeLabel.Color = UiTheme.Accent;
        var j = _judgeLabel.RectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        j.AnchorMin = centre;
        j.AnchorMax = centre;
        j.Pivot = centre;
        j.SizeDelta = new Vector2(width, 48f);
        j.AnchoredPosition = new Vector2(0f, -18f);
        _judgeLabel.GameObject.SetActive(false);
        // Forgets the last value so that the refresh fills the new label even when the score has
        // not changed.
        _scoreShown = (false, int.MinValue);
        _field.GameObject.SetActive(false);
    }
}
