/*
 * Turns key presses and a mouse click from a locally seated player into requests to the cinema
 * screen, the reactions, the settings and the camera. Update reports the seat state to the screen,
 * reads the keys and passes them to Act, while LateUpdate copies the screen's state into the HUD.
 * Configure supplies the screen, the seating area and the reactions, and each of them may be null.
 * With no seating area nobody counts as viewing, so keys are ignored and the HUD stays hidden. The
 * HUD's buttons and slider come back here through the callbacks given to its Build.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Cinema;

/// <summary>The local player's controls while seated in the cinema hall: what plays at the top of the screen, the
/// download and the key help at the bottom, the control column, fixed keys for the volume, the film (on the host),
/// the hall's lights and glow, links from the clipboard and reactions, and a look at the screen with the left
/// mouse button. Nothing here is networked: it reads the screen and sends the screen's and reactions' requests.</summary>
public sealed class CinemaSeatControls : Component
{
    /// <summary>
    /// Multiplies the main camera's field of view at the moment focus starts: 60 degrees becomes
    /// 48.
    /// </summary>
    public const float FocusFovScale = 0.8f;
    public const float HintSeconds = 1.5f;
    public const float LinkHintSeconds = 6f;
    public const float TomatoSpread = 0.35f;
    /// <summary>
    /// Seek distance used when the screen has no Config to give its own SeekStep.
    /// </summary>
    public const float DefaultSeekStep = 30f;

    private CinemaScreen? _screen;
    private SeatingArea? _area;
    private CinemaReactions? _reactions;
    private readonly CinemaSeatHud _hud = new();
    private readonly Random _random = new();
    /// <summary>
    /// The requested state: SetFocus changes it even when there is no camera or no reactions object
    /// to act on.
    /// </summary>
    private bool _focus;

    public void Configure(CinemaScreen? screen, SeatingArea? area, CinemaReactions? reactions)
    {
        _screen = screen;
        _area = area;
        _reactions = reactions;
    }

    /// <summary>
    /// False before Configure, after the seating area is destroyed, and while the local player is
    /// not in one of its seats.
    /// </summary>
    public bool IsViewing => _area != null && EngineObject.IsAlive(_area) && _area.HasLocalOccupant;
    public bool IsFocused => _focus;
    public bool NowShown => _hud.NowShown;
    public string NowText => _hud.NowText;
    public bool KeysShown => _hud.KeysShown;
    public string KeysText => _hud.KeysText;
    public bool DownloadShown => _hud.DownloadShown;
    public CinemaSeatHud Hud => _hud;

    /// <summary>
    /// Needs a screen that is spawned on the network and initialised on the server side here; a
    /// null screen gives false, which Steer relies on.
    /// </summary>
    private bool IsHost => _screen != null && _screen.IsNetworkSpawned && _screen.IsServerInitialized;

    protected override void Update()
    {
        bool viewing = IsViewing;
        // Sent before the early return below, so the screen also hears false after the player
        // stands up and while the UI has the input.
        _screen?.SetSeatListening(viewing);
        // Standing up ends the zoom. This too must come before the return, because that return is
        // taken whenever nobody is viewing.
        if (!viewing && _focus) SetFocus(false);
        if (!InputSystem.KeyboardPresent || !viewing || UiInputFocus.IsBlocking) return;
        // The pointer test goes in with the read so that a click on a HUD button does not also
        // toggle focus.
        var keys = CinemaSeatKeys.Read(PointerOverUi());
        if (keys.Any) Act(keys);
    }

    private static bool PointerOverUi()
    {
        var events = EventSystem.Current;
        return events != null && events.IsPointerOverGameObject();
    }

    /// <summary>Carries out one frame's presses; the host's film keys act only on the host.</summary>
    internal void Act(CinemaSeatKeys keys)
    {
        // The presses are independent, so one frame may change the volume and send a reaction.
        // Lights and ambilight are the exception: they share an else, and lights win.
        if (keys.Focus) SetFocus(!_focus);
        if (keys.Volume != 0) ChangeVolume(keys.Volume);
        if (keys.Host != CinemaHostKey.None && IsHost) Steer(keys.Host);
        if (keys.Paste) _screen?.PasteFromClipboard();
        if (keys.Lights) ToggleSetting(s => s.CinemaLightsOff = !s.CinemaLightsOff, s => s.CinemaLightsOff ? "cinema.lights.off" : "cinema.lights.on");
        else if (keys.Ambilight) ToggleSetting(s => s.CinemaAmbilight = !s.CinemaAmbilight, s => s.CinemaAmbilight ? "cinema.ambilight.on" : "cinema.ambilight.off");
        if (keys.Reaction >= 0) React(keys.Reaction);
    }

    private void Steer(CinemaHostKey key)
    {
        // The null-forgiving access holds because Act calls this after IsHost, which is false
        // without a screen.
        float step = _screen!.Config?.SeekStep ?? DefaultSeekStep;
        switch (key)
        {
            case CinemaHostKey.TogglePlay: _screen.RequestTogglePlay(); break;
            case CinemaHostKey.SeekForward: _screen.RequestSeekBy(step); break;
            case CinemaHostKey.SeekBack: _screen.RequestSeekBy(-step); break;
            case CinemaHostKey.NextFilm: _screen.RequestStep(1); break;
            case CinemaHostKey.PreviousFilm: _screen.RequestStep(-1); break;
        }
    }

    public void SetFocus(bool on)
    {
        // Stored before the camera lookup, so the next click toggles from this value even if the
        // lookup below finds nothing.
        _focus = on;
        var main = Camera.Main;
        var avatarCamera = main?.GetComponentInParent<PlayerCamera>();
        if (avatarCamera == null || _reactions == null) return;
        if (!on) avatarCamera.ClearFocus();
        else avatarCamera.SetFocus(_reactions.ScreenCenter, main!.FieldOfView * FocusFovScale);
    }

    public void ChangeVolume(int direction)
    {
        var service = SettingsService.GetOrCreate();
        // Settings are changed on a clone and handed over whole through Apply; editing Current
        // directly would bypass that step.
        var copy = service.Current.Clone();
        copy.CinemaVolume = SettingsRules.StepVolume(copy.CinemaVolume, direction);
        service.Apply(copy);
        _screen?.ShowHint(Loc.T("cinema.volume", CinemaSeatText.Percent(copy.CinemaVolume)), HintSeconds);
    }

    /// <summary>
    /// The flip runs on the copy before hintKey reads it, so the hint names the new state: lights
    /// that were on give "cinema.lights.off".
    /// </summary>
    private void ToggleSetting(Action<GameSettings> flip, Func<GameSettings, string> hintKey)
    {
        var service = SettingsService.GetOrCreate();
        var copy = service.Current.Clone();
        flip(copy);
        service.Apply(copy);
        _screen?.ShowHint(Loc.T(hintKey(copy)), HintSeconds);
    }

    /// <summary>A reaction aimed where the view's centre line meets the picture (the screen's centre when it does
    /// not); a tomato lands a little off the aim.</summary>
    public void React(int kind)
    {
        if (_reactions == null) return;
        var target = _reactions.ScreenPoint(Camera.Main) ?? _reactions.ScreenCenter;
        // Kind 2 comes from the Digit3 key. The offset has a length of at most TomatoSpread, 0.35
        // units in any direction.
        if (kind == 2) target += InsideSphere() * TomatoSpread;
        _reactions.RequestReact(kind, target);
    }

    /// <summary>
    /// Draws points in the cube from -1 to 1 until one lies in the unit ball, which keeps the
    /// spread even over the ball's volume. For example (0.9, 0.9, 0) has squared length 1.62 and is
    /// drawn again. The ball fills about 52% of the cube, so two draws are typical.
    /// </summary>
    private Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public void OpenYouTube()
    {
        if (!IsViewing) return;
        // The video app opens through the mobile system's link facility, which this build does not have.
        _screen?.ShowHint(Loc.T("cinema.link.app_missing"), LinkHintSeconds);
    }

    /// <summary>
    /// Called by the HUD's paste button; Ctrl+V goes through the screen's own PasteFromClipboard
    /// instead. Null or blank clipboard text gives a hint and sends no request.
    /// </summary>
    public void PasteLinkFromClipboard()
    {
        if (_screen == null || !IsViewing) return;
        string text = (Clipboard.GetText() ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            _screen.ShowHint(Loc.T("cinema.link.copy_first"), LinkHintSeconds);
            return;
        }
        _screen.RequestSubmitLink(text);
    }

    private void Stand() => _area?.RequestStand();

    /// <summary>
    /// Callback of the HUD slider: it stores the slider's value as it comes and, unlike
    /// ChangeVolume, shows no hint.
    /// </summary>
    private static void SetVolume(float value)
    {
        var service = SettingsService.GetOrCreate();
        var copy = service.Current.Clone();
        copy.CinemaVolume = value;
        service.Apply(copy);
    }

    protected override void LateUpdate()
    {
        if (!IsViewing || _screen == null)
        {
            // Also resets the HUD's Expanded flag, so the control column starts closed the next
            // time the player sits down.
            _hud.HideAll();
            return;
        }
        // Built on the first seated frame, and again if the HUD's objects have since been
        // destroyed.
        if (!_hud.IsBuilt) _hud.Build(OpenYouTube, PasteLinkFromClipboard, Stand, SetVolume);
        _hud.Place(SafeArea.Rect, Screen.Width, Screen.Height);
        // An empty title makes ShowNow hide both the line and the bar. A position of 1500 in a
        // film of 6000 seconds gives a share of 0.25; an unknown length gives 0.
        string title = _screen.DisplayTitle;
        float length = _screen.KnownLength, position = _screen.ExpectedPosition;
        _hud.ShowNow(title, title.Length == 0 ? string.Empty : CinemaSeatText.Time(position, length, !_screen.IsPlaying),
            CinemaSeatText.Progress(position, length));
        bool hasSource = _screen.Source.Length > 0;
        // Shows 100 when no settings service exists yet, matching the full volume the slider falls
        // back to.
        int percent = SettingsService.CurrentOrNull is { } settings ? CinemaSeatText.Percent(settings.CinemaVolume) : 100;
        // Null hides the help. It appears while the column is open, off mobile, and with no source
        // chosen.
        _hud.ShowKeys(_hud.Expanded && !PlatformCapabilities.IsMobile && !hasSource ? CinemaSeatText.Keys(IsHost, percent, hasSource) : null);
        _hud.ShowDownload(_screen.HasDownload, _screen.DownloadFraction, _screen.DownloadText);
    }

    /// <summary>
    /// Update no longer runs once the component is disabled, so the zoom and the listening state
    /// are released here.
    /// </summary>
    protected override void OnDisable()
    {
        _hud.HideAll();
        if (_focus) SetFocus(false);
        _screen?.SetSeatListening(false);
    }

    protected override void OnDestroy() => _hud.Destroy();
}
