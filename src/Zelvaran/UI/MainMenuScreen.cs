/*
 * Draws the main menu and keeps it in step with the controller by polling. Start finds the
 * controller and the lobby panel, picks the first section and calls Build once for the fixed
 * parts. Update then adjusts the buttons and labels, and rebuilds the right-hand panel only when
 * PanelKey gives a different string from the last one. Clicks go to the controller, or to Show,
 * which discards the key to force a rebuild. The text fields write into the controller as the
 * player types and are refilled from it while they are not focused.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The main menu the player sees, built in code on the shared canvas: title, a column of large
/// actions with the name field under it, and a panel with the Friends or the Direct section. It is only a
/// view: every decision is the controller's, which it reads each frame and calls on a click.</summary>
public sealed class MainMenuScreen : Component
{
    /// <summary>
    /// The number becomes the first part of the panel key, so the two values must differ for a
    /// switch of section to be noticed.
    /// </summary>
    public enum Section
    {
        Friends = 0,
        Direct = 1,
    }

    public const string RootName = "MainMenuScreen";
    /// <summary>
    /// Layout distances from the top left corner. The column spans 70 to 450 across, the panel
    /// starts at 500 and ends at 1320, and both begin 230 below the top.
    /// </summary>
    public const float Margin = 70f;
    public const float ColumnWidth = 380f;
    public const float PanelLeft = 500f;
    public const float PanelWidth = 820f;
    public const float ContentTop = 230f;
    public const float PanelHeight = 730f;
    public const float PrimaryHeight = 86f;
    public const int NameLimit = 20;
    public const int AddressLimit = 64;

    private static readonly Color SubtitleColor = new(0.91f, 0.85f, 0.75f, 1f);
    private static readonly Color ReturnTint = new(0.8f, 1f, 0.85f, 1f);
    private static readonly Color QuitTint = new(1f, 0.78f, 0.74f, 1f);
    private static readonly Color OnlineColor = new(0.7f, 1f, 0.7f, 1f);
    private static readonly Color OfflineColor = new(1f, 0.75f, 0.6f, 1f);

    private MainMenuView? _menu;
    private LobbyMenuPanel? _lobby;
    private Section _section = Section.Direct;
    private RectTransform? _root;
    private TextLabel? _steamText;
    private RectTransform? _steamBox;
    private Button? _returnButton;
    private TextLabel? _returnLabel;
    /// <summary>
    /// The left column's buttons, which Update locks and unlocks together; buttons inside the panel
    /// are handled by its rebuild.
    /// </summary>
    private readonly List<Button> _actionButtons = new();
    private TextLabel? _panelTitle;
    private RectTransform? _panelContent;
    private InputField? _nameField;
    /// <summary>
    /// Exists only while the Direct section is built; a rebuild sets it to null first.
    /// </summary>
    private InputField? _addressField;
    /// <summary>
    /// The key of the content now in the panel; null means that the next Update must rebuild.
    /// </summary>
    private string? _panelKey;
    /// <summary>
    /// The state last applied to the action buttons, kept so that they are touched only when it
    /// changes.
    /// </summary>
    private bool _actionsInteractable = true;

    public Section Current => _section;
    public bool IsBuilt => IsAlive(_root);
    public RectTransform? Root => _root;
    public RectTransform? PanelContent => _panelContent;
    public InputField? NameField => _nameField;
    public InputField? AddressField => _addressField;
    public IReadOnlyList<Button> ActionButtons => _actionButtons;

    /// <summary>Shows a section; the panel is rebuilt in the next frame whatever its state.</summary>
    public void Show(Section section)
    {
        _section = section;
        // PanelKey does not return null, so the next comparison is sure to fail, even when the
        // same section is chosen again.
        _panelKey = null;
    }

    /// <summary>
    /// When this returns true the platform is not null, which Update relies on when it reads the
    /// player's name.
    /// </summary>
    private static bool PlatformOnline(out IPlatformService? platform) =>
        ServiceLocator.TryGet(out platform) && platform!.IsOnline;

    private SettingsWindow? _settings;

    // The settings window lives on the persistent UI object; a process without one (batch mode) has none.
    private SettingsWindow? Settings
    {
        get
        {
            // The window is looked up again when it is missing or was destroyed, and otherwise the
            // cached one is used.
            if (!IsAlive(_settings)) _settings = GameObject.Find(UiRuntime.ObjectName)?.GetComponent<SettingsWindow>();
            return _settings;
        }
    }

    private bool SettingsOpen => Settings is { IsOpen: true };

    /// <summary>
    /// While the controller is working or the settings are open, the menu's buttons are locked, so
    /// that no second action starts underneath.
    /// </summary>
    private bool Busy => (_menu?.IsBusy ?? false) || SettingsOpen;

    protected override void Start()
    {
        // The controller must sit on the same object as this component, while the lobby panel may
        // be on any object that the search finds.
        _menu = GetComponent<MainMenuView>();
        _lobby = GameObject.FindFirst<LobbyMenuPanel>();
        bool online = PlatformOnline(out _);
        _section = online ? Section.Friends : Section.Direct;
        // With the platform online a lobby is requested without a click; if the lobby service is
        // not ready yet, the panel keeps the wish and creates the lobby later.
        if (online && _lobby != null) _lobby.EnsureLobbyWhenReady();
        Build();
    }

    protected override void OnDestroy()
    {
        // The built screen hangs on the shared canvas and not under this object, so it would
        // outlive the menu without this.
        if (IsAlive(_root)) _root.GameObject.Destroy();
    }

    /// <summary>
    /// The field passes on raw text while the player types, so the name is put in order here, just
    /// before an action uses it. Update then copies the result back into the unfocused field.
    /// </summary>
    private void SanitizeName()
    {
        if (_menu != null) _menu.PlayerName = PlayerNameRules.Sanitize(_menu.PlayerName);
    }

    private Button ActionButton(RectTransform column, string name, string caption, Action onClick, bool primary = false)
    {
        var button = UiBuilder.Button(column, name, caption, onClick);
        if (primary)
        {
            UiBuilder.Primary(button, true);
            button.GetComponent<LayoutElement>()!.MinHeight = PrimaryHeight;
            var label = button.GetComponentInChildren<TextLabel>()!;
            label.FontSizeMax = 34f;
            label.Bold = true;
        }
        // Registration here is what makes the button follow the busy state in Update.
        _actionButtons.Add(button);
        return button;
    }

    /// <summary>
    /// Pins the rectangle by its top left corner to that of the parent. Since y points upwards, a
    /// distance down is given as a negative: -230 lies 230 below the top edge.
    /// </summary>
    private static RectTransform TopLeft(RectTransform rect, float x, float y, float width, float height)
    {
        var corner = new Vector2(0f, 1f);
        rect.AnchorMin = corner;
        rect.AnchorMax = corner;
        rect.Pivot = corner;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    private void Build()
    {
        var hud = UiCanvas.GetOrCreate().Layer(UiLayer.Hud);
        _root = UiBuilder.Stretch(UiBuilder.Create(RootName, hud));

        var title = UiBuilder.OverlayLabel(_root, "Title", 76f, TextAnchor.UpperLeft);
        title.Text = Loc.T("menu.title");
        title.Color = UiTheme.Accent;
        TopLeft(title.RectTransform, 70f, -48f, 1200f, 96f);

        var subtitle = UiBuilder.OverlayLabel(_root, "Subtitle", 26f, TextAnchor.UpperLeft);
        subtitle.Bold = false;
        subtitle.Text = Loc.T("menu.subtitle");
        subtitle.Color = SubtitleColor;
        TopLeft(subtitle.RectTransform, 74f, -140f, 1200f, 40f);

        var column = UiBuilder.Column(_root, "Column", 12f);
        TopLeft(column, Margin, -ContentTop, ColumnWidth, 0f);
        // The column is placed with height 0, and this fitter gives it the height its children ask
        // for, so it grows and shrinks as buttons are shown or hidden.
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        _steamText = MenuWidgets.Box(column, "Steam", "");
        _steamText.GameObject.AddComponent<LayoutElement>().MinHeight = 30f;
        _steamBox = _steamText.RectTransform.ParentRect;

        // The caption stays empty here; Update fills it from the controller once there is a
        // session to return to.
        _returnButton = ActionButton(column, "Return", "", () =>
        {
            SanitizeName();
            _menu?.ReturnToLast();
        });
        _returnButton.Image!.Color = ReturnTint;
        _returnLabel = _returnButton.GetComponentInChildren<TextLabel>();
        _returnButton.GameObject.SetActive(false);

        var friends = ActionButton(column, "PlayFriends", Loc.T("menu.play_friends"), () =>
        {
            // The section is switched first, so the panel appears even if the lobby cannot be
            // created yet.
            Show(Section.Friends);
            _lobby?.EnsureLobbyWhenReady();
        }, primary: true);
        // Phones have no platform route to play with friends over.
        if (!PlatformCapabilities.HasSteam) friends.GameObject.SetActive(false);

        ActionButton(column, "PlaySolo", Loc.T("menu.play_solo"), () =>
        {
            SanitizeName();
            _menu?.Host();
        });
        ActionButton(column, "PlayPublic", Loc.T("menu.play_public"), () =>
        {
            SanitizeName();
            _menu?.JoinPublic();
        }, primary: true);
        ActionButton(column, "PlayIp", Loc.T("menu.play_ip"), () => Show(Section.Direct));
        ActionButton(column, "Settings", Loc.T("common.settings"), OpenSettings);
        var quit = ActionButton(column, "Quit", Loc.T("menu.quit"), () => Application.Quit(0));
        quit.Image!.Color = QuitTint;
        // Return is listed last among the actions and stands last in the column: when it appears after a first
        // game, the buttons a player has learnt to click stay where they were.
        _actionButtons.Remove(_returnButton);
        _actionButtons.Add(_returnButton);
        _returnButton.Transform.SetAsLastSibling();

        var nameBlock = UiBuilder.Column(_root, "NameBlock", 4f);
        nameBlock.AnchorMin = Vector2.Zero;
        nameBlock.AnchorMax = Vector2.Zero;
        nameBlock.Pivot = Vector2.Zero;
        nameBlock.AnchoredPosition = new Vector2(Margin, 44f);
        nameBlock.SizeDelta = new Vector2(ColumnWidth, 0f);
        nameBlock.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        MenuWidgets.Caption(nameBlock, "NameCaption", Loc.T("menu.name"));
        _nameField = MenuWidgets.Input(nameBlock, "NameInput", NameLimit, "");
        // Set without notification, since the change handler would only write the controller's own
        // value back to it.
        _nameField.SetTextWithoutNotify(_menu?.PlayerName ?? "");
        _nameField.OnValueChanged.AddListener(text =>
        {
            if (_menu != null) _menu.PlayerName = text;
        });

        var panel = UiBuilder.Panel(_root, "Panel");
        panel.GetComponent<Image>()!.Sprite = UiSkin.Card;
        TopLeft(panel, PanelLeft, -ContentTop, PanelWidth, 0f);
        var layout = panel.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(24, 24, 20, 20);
        layout.Spacing = 14f;
        _panelTitle = UiBuilder.Label(panel, "Title", 30f, TextAnchor.MiddleCenter);
        _panelTitle.Bold = true;
        _panelContent = UiBuilder.ScrollList(panel, "Body", 600f, 12f);

        var version = UiBuilder.Label(_root, VersionLabelName, UiSkin.FontHint, TextAnchor.LowerRight);
        version.Color = UiTheme.TextDim;
        version.Text = Loc.T("menu.version", Application.Version);
        var vr = version.RectTransform;
        vr.AnchorMin = new Vector2(1f, 0f);
        vr.AnchorMax = new Vector2(1f, 0f);
        vr.Pivot = new Vector2(1f, 0f);
        vr.AnchoredPosition = new Vector2(-24f, 16f);
        vr.SizeDelta = new Vector2(520f, 36f);
    }

    public const string VersionLabelName = "Version";

    private void OpenSettings() => Settings?.Open();

    protected override void Update()
    {
        // Without a controller the screen stays as built and its panel remains empty, because the
        // first rebuild also starts from here.
        if (_menu == null || !IsAlive(_root)) return;
        bool busy = Busy;
        bool online = PlatformOnline(out var platform);

        // Equality means the buttons are out of date: if they are enabled (true) and busy has
        // become true, they must be disabled, and the reverse when both are false.
        if (_actionsInteractable == busy)
        {
            _actionsInteractable = !busy;
            foreach (var b in _actionButtons) b.Interactable = !busy;
        }

        if (_steamText != null)
        {
            string text = online ? Loc.T("menu.steam_on", RichText.Escape(platform!.PlayerName)) : Loc.T("menu.steam_off");
            if (_steamText.Text != text) _steamText.Text = text;
            _steamText.Color = online ? OnlineColor : OfflineColor;
        }
        if (_returnButton != null)
        {
            bool canReturn = _menu.CanReturnToLast;
            // Compared first, so that the object is switched only on a real change and not every
            // frame.
            if (_returnButton.GameObject.ActiveSelf != canReturn) _returnButton.GameObject.SetActive(canReturn);
            if (canReturn && _returnLabel != null)
            {
                string label = RichText.Escape(_menu.ReturnLabel);
                if (_returnLabel.Text != label) _returnLabel.Text = label;
            }
        }

        // Must come before the fields are synchronised below, since a rebuild replaces the address
        // field.
        RebuildPanelIfChanged(busy, online);

        // A focused field is left alone, so the player's typing is not overwritten; after focus is
        // lost, a name changed by the controller or by SanitizeName appears here.
        if (_nameField != null && !_nameField.IsFocused && _nameField.Text != _menu.PlayerName)
            _nameField.SetTextWithoutNotify(_menu.PlayerName);
        if (IsAlive(_addressField) && !_addressField.IsFocused && _addressField.Text != _menu.Address)
            _addressField.SetTextWithoutNotify(_menu.Address);
    }

    /// <summary>
    /// Joins all that decides the panel's content. The Direct section offline, idle and without a
    /// status gives "1|False||False"; when a status text arrives, the string differs and the panel
    /// is rebuilt.
    /// </summary>
    private string PanelKey(bool busy, bool online)
    {
        string key = (int)_section + "|" + online + "|" + _menu!.Status + "|" + busy;
        // Asked only in the Friends section, which also means that the friends list is not
        // refreshed while Direct is shown.
        if (_section == Section.Friends && _lobby != null) key += "|" + _lobby.StateKey();
        return key;
    }

    private void RebuildPanelIfChanged(bool busy, bool online)
    {
        if (_panelContent == null || _panelTitle == null) return;
        string key = PanelKey(busy, online);
        if (key == _panelKey) return;
        _panelKey = key;
        string title = Loc.T(_section == Section.Friends ? "menu.section.friends" : "menu.section.direct");
        if (_panelTitle.Text != title) _panelTitle.Text = title;
        MenuWidgets.Clear(_panelContent);
        // The old field went with the cleared content; only BuildDirect sets a new one, so in the
        // Friends section Update skips the address.
        _addressField = null;

        if (_section == Section.Friends) BuildFriends(online);
        else BuildDirect();

        string status = _menu!.Status;
        // Statuses carry typed addresses; they are shown as written.
        if (!string.IsNullOrEmpty(status)) MenuWidgets.Box(_panelContent, "Status", RichText.Escape(status));
        // New buttons know nothing of the busy state, so it is applied after all content exists,
        // including the lobby's buttons. Busy is part of the key, so a change of it leads back
        // here.
        foreach (var b in _panelContent.GameObject.GetComponentsInChildren<Button>(includeInactive: true)) b.Interactable = !busy;
    }

    /// <summary>
    /// There are three outcomes: lobby content when the platform is online and a lobby panel
    /// exists, a not-ready note when only the panel is missing, and offline a notice with a button
    /// to the Direct section.
    /// </summary>
    private void BuildFriends(bool online)
    {
        var content = _panelContent!;
        if (online && _lobby != null) _lobby.Build(content);
        else if (online) MenuWidgets.Box(content, "NotReady", Loc.T("lobby.not_ready"));
        else
        {
            MenuWidgets.Box(content, "SteamUnavailable", Loc.T("menu.steam_unavailable"));
            UiBuilder.Button(content, "ToDirect", Loc.T("menu.play_ip"), () => Show(Section.Direct));
        }
    }

    private void BuildDirect()
    {
        var content = _panelContent!;
        MenuWidgets.Box(content, "Hint", Loc.T("menu.direct_hint"));
        UiBuilder.Button(content, "JoinPublic", Loc.T("menu.play_public"), () =>
        {
            SanitizeName();
            _menu?.JoinPublic();
        });
        UiBuilder.Button(content, "Host", Loc.T("menu.host"), () =>
        {
            SanitizeName();
            _menu?.Host();
        });
        MenuWidgets.Caption(content, "AddressCaption", Loc.T("menu.address"));
        _addressField = MenuWidgets.Input(content, "AddressInput", AddressLimit, "");
        // A rebuild makes a new, empty field, so the address typed earlier is restored from the
        // controller, where the handler below stored it on each change.
        _addressField.SetTextWithoutNotify(_menu?.Address ?? "");
        _addressField.OnValueChanged.AddListener(text =>
        {
            if (_menu != null) _menu.Address = text;
        });
        UiBuilder.Button(content, "Join", Loc.T("menu.join"), () =>
        {
            SanitizeName();
            // Takes no address, because the change handler has already put the typed text into the
            // controller.
            _menu?.Join();
        });
    }
}
