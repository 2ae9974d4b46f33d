/*
 * Edits a copy of the current settings through tabs of rows built in code. Open takes the copy,
 * builds the window if there is none and selects the first tab; the rows write into the copy, and
 * Apply passes it to SettingsService before closing. RebuildTab clears the content and fills it
 * from the copy, either at once or on the next Update when _rebuildRequested is set. Rebinding
 * works on the live input actions, so Cancel has to put the saved keys back. Close only hides the
 * window objects, and the next Open reuses them unless the language has changed.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The settings window: four tabs over a working copy of the settings in force, which Apply hands to
/// the settings service and Cancel drops. A rebound key and the per-player voice rows act at once.</summary>
public sealed class SettingsWindow : Component
{
    public const string PanelName = "SettingsPanel";
    public const string BackdropName = "SettingsBackdrop";
    public const float WindowWidth = 900f;
    public const float BodyHeight = 500f;
    public const float RowHeight = 48f;
    public const float ArrowWidth = 64f;
    public const float KeyButtonWidth = 320f;
    public const float PlayerNameWidth = 200f;
    public const float BackdropAlpha = 0.72f;

    /// <summary>
    /// The order matches the case numbers in RebuildTab; a name added here without its own case
    /// there would show the last tab's rows.
    /// </summary>
    public static readonly IReadOnlyList<string> TabNames = new[]
    {
        "settings.tab.graphics", "settings.tab.audio", "settings.tab.controls", "settings.tab.other",
    };

    private readonly KeyRebinder _rebinder = new();
    private readonly LanguageWatch _language = new();
    private readonly List<Button> _tabButtons = new();
    private GameSettings? _draft;
    private int _tab;
    /// <summary>
    /// Label of the key entry waiting for a press. ControlsTab compares it with each entry to pick
    /// the button that shows the waiting text.
    /// </summary>
    private string? _rebindingLabel;
    private List<(int Width, int Height)> _resolutions = new();
    private GameObject? _backdrop;
    private GameObject? _window;
    private RectTransform? _content;
    /// <summary>
    /// Lets a callback ask for fresh rows on the next Update; several requests before then cost one
    /// rebuild.
    /// </summary>
    private bool _rebuildRequested;
    // Replay in this opening is the player's own wish to see the hints again.
    private bool _replayPressed;

    public bool IsOpen { get; private set; }
    public int Tab => _tab;
    public GameSettings? Draft => _draft;
    public RectTransform? Content => IsAlive(_content) ? _content : null;
    public GameObject? Window => IsAlive(_window) ? _window : null;
    public bool IsRebinding => _rebinder.IsRebinding;

    public void Open()
    {
        // The copy must exist before SelectTab below, because RebuildTab does nothing without a
        // draft.
        _draft = SettingsService.GetOrCreate().Current.Clone();
        _replayPressed = false;
        _resolutions = SettingsChoices.DistinctResolutions(Display.Resolutions);
        IsOpen = true;
        UiInputFocus.GetOrCreate().Acquire(this);
        // The title, tab and footer texts are set only in Build, so a language change needs a new
        // window, not just new rows.
        if (_language.TakeChanged()) DestroyWindow();
        if (!IsAlive(_window)) Build();
        _backdrop!.SetActive(true);
        _window!.SetActive(true);
        SelectTab(0);
    }

    /// <summary>
    /// Leaves the draft as it is: Apply has already handed it over, and Cancel has already restored
    /// the keys, before they come here. The focus taken in Open is given back with the same owner.
    /// </summary>
    public void Close()
    {
        _rebinder.Cancel();
        _rebindingLabel = null;
        IsOpen = false;
        if (IsAlive(_backdrop)) _backdrop.SetActive(false);
        if (IsAlive(_window)) _window.SetActive(false);
        UiInputFocus.GetOrCreate().Release(this);
    }

    public void Cancel()
    {
        RestoreSavedBindings();
        Close();
    }

    public void Apply()
    {
        if (_draft != null)
        {
            var service = SettingsService.GetOrCreate();
            // The hints may have finished while the window was open; an older copy must not start them over.
            if (service.Current.OnboardingDone && !_replayPressed) _draft.OnboardingDone = true;
            service.Apply(_draft);
        }
        Close();
    }

    /// <summary>Puts the avatar's keys back to what the settings in force hold.</summary>
    public static void RestoreSavedBindings()
    {
        // Without a live reader that has its actions there are no keys to put back, so the call
        // does nothing.
        if (!ServiceLocator.TryGet<PlayerInputReader>(out var reader) || !IsAlive(reader) || reader.Actions == null) return;
        reader.ApplyBindingOverrides(SettingsService.GetOrCreate().Current);
    }

    public void SelectTab(int index)
    {
        // With four tabs, 9 becomes 3 and -1 becomes 0, so _tab stays a valid index.
        _tab = Math.Clamp(index, 0, TabNames.Count - 1);
        for (int i = 0; i < _tabButtons.Count; i++) UiBuilder.Primary(_tabButtons[i], i == _tab);
        RebuildTab();
    }

    /// <summary>Resets the working copy to the defaults; nothing applies before Apply, and the live keys stay.</summary>
    public void ResetToDefaults()
    {
        // This replaces the draft object, while the old rows' callbacks still hold the previous
        // one. The rebuild ties new rows to the new draft.
        _draft = new GameSettings();
        RebuildTab();
    }

    protected override void Update()
    {
        if (!_rebuildRequested) return;
        // Cleared before the rebuild, so a request made during it is kept for the next Update. A
        // request left from a closed window is dropped, since Open fills the tab anyway.
        _rebuildRequested = false;
        if (IsOpen) RebuildTab();
    }

    protected override void OnEnable() => _language.Listen(true);

    protected override void OnDisable()
    {
        _language.Listen(false);
        // Closing here releases the input focus, which a disabled window would otherwise go on
        // holding.
        if (IsOpen) Close();
    }

    protected override void OnDestroy()
    {
        _rebinder.Dispose();
        // The backdrop and card stand on the shared canvas, not under this component's object, so
        // they must be destroyed explicitly.
        DestroyWindow();
    }

    private void DestroyWindow()
    {
        if (IsAlive(_backdrop)) _backdrop.Destroy();
        if (IsAlive(_window)) _window.Destroy();
        _backdrop = null;
        _window = null;
        _content = null;
    }

    private void Build()
    {
        _backdrop = WindowParts.Backdrop(BackdropName, BackdropAlpha);
        var panel = WindowParts.Card(PanelName, WindowWidth, new RectOffset(32, 32, 24, 22), 14f);
        _window = panel.GameObject;

        WindowParts.Title(panel, 32f, TextAnchor.MiddleLeft, Loc.T("settings.title"));

        var tabs = UiBuilder.Row(panel, "Tabs");
        tabs.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        // Drops the buttons of an earlier window, which SelectTab would otherwise still try to
        // highlight.
        _tabButtons.Clear();
        for (int i = 0; i < TabNames.Count; i++)
        {
            // A for loop shares one i among its closures. Without this copy each tab button would
            // pass 4, which SelectTab clamps to 3, the last tab.
            int tab = i;
            var button = UiBuilder.Button(tabs, "Tab" + i.ToString(CultureInfo.InvariantCulture), Loc.T(TabNames[i]), () => SelectTab(tab));
            button.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            _tabButtons.Add(button);
        }

        _content = UiBuilder.ScrollList(panel, "Body", BodyHeight, 10f);

        var footer = UiBuilder.Row(panel, "Footer");
        Preferred(UiBuilder.Button(footer, "Defaults", Loc.T("common.defaults"), ResetToDefaults), 260f);
        // The spacer takes the free width, keeping Defaults at one end and Cancel with Apply at
        // the other.
        UiBuilder.Create("Spacer", footer).GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        Preferred(UiBuilder.Button(footer, "Cancel", Loc.T("common.cancel"), Cancel), 200f);
        var apply = UiBuilder.Button(footer, "Apply", Loc.T("common.apply"), Apply);
        Preferred(apply, 240f);
        UiBuilder.Primary(apply, true);

        _backdrop.SetActive(false);
        _window.SetActive(false);
    }

    private static void Preferred(Component c, float width) =>
        (c.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>()).PreferredWidth = width;

    private void RebuildTab()
    {
        if (!IsAlive(_content) || _draft == null) return;
        MenuWidgets.Clear(_content);
        switch (_tab)
        {
            case 0: GraphicsTab(_content, _draft); break;
            case 1: AudioTab(_content, _draft); break;
            case 2: ControlsTab(_content, _draft); break;
            default: OtherTab(_content, _draft); break;
        }
    }

    private void GraphicsTab(RectTransform c, GameSettings d)
    {
        // Each preset with its render scale, so the cheap ones say what they trade.
        var qualities = Display.Presets.Select(SettingsChoices.QualityOption).ToArray();
        // Without presets the row is left out and the stored level is not touched. A level below 0
        // shows the engine's own, and the draft keeps the negative value until an arrow is
        // pressed.
        if (qualities.Length > 0)
            SettingsRows.Choice(c, Loc.T("settings.quality"), qualities,
                SettingsChoices.QualityIndex(d.QualityLevel, Display.QualityLevel, qualities.Length), i => d.QualityLevel = i);

        var sizes = new List<string> { Loc.T("settings.resolution.native") };
        foreach (var (w, h) in _resolutions) sizes.Add(SettingsChoices.ResolutionOption(w, h));
        // The callback must index the same list the options were made from, even after Open has
        // put a new one in the field.
        var resolutions = _resolutions;
        // Native comes first, so sizes are shifted by one: option 3 stores resolutions[2], and
        // option 0 stores 0 by 0. A stored size missing from the list also shows as native but is
        // kept until the player steps.
        SettingsRows.Choice(c, Loc.T("settings.resolution"), sizes,
            SettingsChoices.ResolutionIndex(resolutions, d.ResolutionWidth, d.ResolutionHeight), i =>
            {
                (d.ResolutionWidth, d.ResolutionHeight) = i == 0 ? (0, 0) : resolutions[i - 1];
            });
        SettingsRows.Switch(c, Loc.T("settings.fullscreen"), d.Fullscreen, v => d.Fullscreen = v);
        SettingsRows.Switch(c, Loc.T("settings.vsync"), d.VSync, v =>
        {
            d.VSync = v;
            // The title of the frame limit row depends on VSync, so the tab must be built again to
            // show or drop its note.
            _rebuildRequested = true;
        });
        var fps = SettingsRules.FpsOptions;
        SettingsRows.Choice(c, SettingsChoices.FpsTitle(d.VSync), fps.Select(SettingsChoices.FpsOption).ToArray(),
            SettingsChoices.FpsIndex(d.FpsLimit), i => d.FpsLimit = fps[i]);
    }

    private static void AudioTab(RectTransform c, GameSettings d)
    {
        Func<float, string> percent = SettingsChoices.Percent;
        SettingsRows.Slider(c, Loc.T("settings.volume.master"), d.MasterVolume, 0f, 1f, percent, v => d.MasterVolume = v);
        SettingsRows.Slider(c, Loc.T("settings.volume.effects"), d.EffectsVolume, 0f, 1f, percent, v => d.EffectsVolume = v);
        SettingsRows.Slider(c, Loc.T("settings.volume.ambient"), d.AmbientVolume, 0f, 1f, percent, v => d.AmbientVolume = v);
        SettingsRows.Slider(c, Loc.T("settings.volume.music"), d.MusicVolume, 0f, 1f, percent, v => d.MusicVolume = v);
        SettingsRows.Slider(c, Loc.T("settings.volume.cinema"), d.CinemaVolume, 0f, 1f, percent, v => d.CinemaVolume = v);
        SettingsRows.Slider(c, Loc.T("settings.volume.voice"), d.VoiceVolume, 0f, 1f, percent, v => d.VoiceVolume = v);
        // The index is cast to and from VoiceMode, so these options must stay in the order of the
        // enum's values.
        SettingsRows.Choice(c, Loc.T("settings.voice.mode"),
            new[] { Loc.T("settings.voice.ptt"), Loc.T("settings.voice.activation"), Loc.T("settings.voice.off") },
            (int)d.VoiceMode, i => d.VoiceMode = (VoiceMode)i);
        if (!ServiceLocator.TryGet<IVoiceService>(out _)) SettingsRows.Note(c, Loc.T("voice.no_steam"));
        // With no session, or at most one player in it, there is nobody else to list, so the
        // heading is left out too.
        if (!ServiceLocator.TryGet<PlayerSession>(out var session) || session.Players.Count <= 1) return;
        SettingsRows.Note(c, Loc.T("settings.voice.players"));
        var roster = VoiceRoster.GetOrCreate();
        foreach (var player in session.Players)
            if (!player.IsLocal) SettingsRows.PlayerVolume(c, roster, player.ClientId, player.Name);
    }

    private void ControlsTab(RectTransform c, GameSettings d)
    {
        SettingsRows.Slider(c, Loc.T("settings.sensitivity"), d.MouseSensitivity, SettingsRules.MinSensitivity,
            SettingsRules.MaxSensitivity, SettingsChoices.Sensitivity, v => d.MouseSensitivity = v);
        SettingsRows.Switch(c, Loc.T("settings.invert_y"), d.InvertY, v => d.InvertY = v);
        SettingsRows.Slider(c, Loc.T("settings.fov"), d.FieldOfView, SettingsRules.MinFieldOfView, SettingsRules.MaxFieldOfView,
            SettingsChoices.Degrees, v => d.FieldOfView = SettingsChoices.RoundFieldOfView(v));
        SettingsRows.Note(c, Loc.T("settings.keys"));
        var actions = ServiceLocator.TryGet<PlayerInputReader>(out var reader) && IsAlive(reader) ? reader.Actions : null;
        // Key rows and their reset button need live actions; without them a note stands in their
        // place.
        if (actions == null)
        {
            SettingsRows.Note(c, Loc.T("settings.keys.in_game_only"));
            return;
        }
        foreach (var entry in KeyRebinder.Entries(actions))
        {
            var row = UiBuilder.Row(c, "Key_" + entry.Label);
            var label = UiBuilder.Label(row, "Label", SettingsRows.TitleSize, TextAnchor.MiddleLeft);
            label.Text = Loc.T(entry.Label);
            label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            // A rebuild makes new buttons, so the waiting state is worked out from the fields each
            // time, not kept in a button.
            bool waiting = _rebinder.IsRebinding && _rebindingLabel == entry.Label;
            var found = entry;
            var button = UiBuilder.Button(row, "Rebind", waiting ? Loc.T("settings.keys.waiting") : entry.Current, () =>
            {
                // One rebind runs at a time; clicks on key buttons are ignored until it ends.
                if (_rebinder.IsRebinding) return;
                _rebindingLabel = found.Label;
                _rebinder.Start(actions, found, OnRebound);
                RebuildTab();
            });
            Preferred(button, KeyButtonWidth);
        }
        Preferred(UiBuilder.Button(c, "KeysDefaults", Loc.T("settings.keys.defaults"), () =>
        {
            // The pending rebind is cancelled before the reset so that it does not outlive it. The
            // live keys change at once, but the saved settings change only with Apply.
            _rebinder.Cancel();
            actions.RemoveAllBindingOverrides();
            d.BindingOverrides = string.Empty;
            RebuildTab();
        }), 360f);
    }

    /// <summary>
    /// Null brings no new overrides and leaves the draft's bindings alone. In both cases the label
    /// is cleared and a rebuild requested, so the button stops showing the waiting text.
    /// </summary>
    private void OnRebound(string? overrides)
    {
        _rebindingLabel = null;
        if (overrides != null && _draft != null) _draft.BindingOverrides = overrides;
        _rebuildRequested = true;
    }

    private void OtherTab(RectTransform c, GameSettings d)
    {
        // LanguageNames and SettingsRules.Languages are read with the same index, so both must
        // keep the same order and length.
        SettingsRows.Choice(c, Loc.T("settings.language"), SettingsChoices.LanguageNames, SettingsChoices.LanguageIndex(d.Language),
            i => d.Language = SettingsRules.Languages[i]);
        SettingsRows.Slider(c, Loc.T("settings.ui_scale"), d.UiScale, SettingsRules.MinUiScale, SettingsRules.MaxUiScale,
            SettingsChoices.Percent, v => d.UiScale = SettingsChoices.RoundUiScale(v));
        SettingsRows.Switch(c, Loc.T("settings.blood"), d.Blood, v => d.Blood = v);
        SettingsRows.Switch(c, Loc.T("settings.hints"), d.ShowHints, v => d.ShowHints = v);
        if (!d.OnboardingDone) return;
        Preferred(UiBuilder.Button(c, "Replay", Loc.T("settings.hints.replay"), () =>
        {
            d.OnboardingDone = false;
            d.ShowHints = true;
            // Tells Apply to leave OnboardingDone false, although the settings in force still say
            // the hints are done.
            _replayPressed = true;
            RebuildTab();
        }), 420f);
    }
}
