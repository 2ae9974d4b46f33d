/*
 * Shows one phone panel that is built when missing, hidden on close and rebuilt after a language
 * change. Tab and the touch button both reach Toggle, where PhoneRules picks Open or Close. Open
 * takes the interface focus and holds Escape; Close returns the focus at once and Escape a frame
 * later. While the phone is open, Update watches for reasons to close and refreshes the texts, and
 * LateUpdate fits the panel to its parent. Disabling the component closes the phone, so neither
 * hold is left behind.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The phone in the bottom-right corner, opened in the world with Tab: the local time, the mechanic who
/// brings the player's personal car, his state and the call button. It reaches the mechanic only through the
/// registered mechanic service.</summary>
public sealed class MobilePhone : Component
{
    public const string PanelName = "MobilePhone";
    public const string ToggleBinding = "<Keyboard>/tab";
    public const float Width = 400f;
    /// <summary>
    /// Seconds of unscaled time between refreshes, so the texts stay current even when game time is
    /// stopped.
    /// </summary>
    public const float RefreshEvery = 0.1f;
    public static readonly Vector2 CornerOffset = new(-32f, 36f);
    public static readonly Color OutlineColor = new(0.22f, 0.22f, 0.25f, 1f);
    public const string ClockSeparator = "   ·   ";

    private RectTransform? _panel;
    private TextLabel? _clock, _status;
    private Button? _call;
    private TextLabel? _callCaption;
    private bool _open;
    private InputAction? _toggle;
    private MobileTouchControls? _touch;
    private float _refreshAt;
    /// <summary>
    /// The first frame in which Update may let go of Escape; -1 means no release is due.
    /// </summary>
    private int _releaseEscapeFrame = -1;
    private bool _sceneHooked;
    private readonly LanguageWatch _language = new();

    public bool IsOpen => _open;

    /// <summary>
    /// A destroyed engine object is not a null reference, so each of these getters tests for life
    /// before handing out or reading what it holds.
    /// </summary>
    public RectTransform? Panel => IsAlive(_panel) ? _panel : null;
    public Button? CallButton => IsAlive(_call) ? _call : null;
    public string StatusText => IsAlive(_status) ? _status.Text : string.Empty;
    public string CallCaption => IsAlive(_callCaption) ? _callCaption.Text : string.Empty;

    public static bool InWorld
    {
        get
        {
            string scene = SceneManager.ActiveScene.Name;
            return scene == SceneNames.WorldNew || scene == SceneNames.World;
        }
    }

    /// <summary>
    /// The rules see typing, the open state, the scene and other blocking windows together. An
    /// answer that is neither Open nor Close leaves the phone as it is.
    /// </summary>
    public void Toggle()
    {
        switch (PhoneRules.OnToggle(UiInputFocus.IsTyping, _open, InWorld, UiInputFocus.IsBlocking))
        {
            case PhoneToggle.Close: Close(); break;
            case PhoneToggle.Open: Open(); break;
        }
    }

    public void Open()
    {
        // Tested again here because Open is public and can be called without going through Toggle.
        if (_open || !InWorld || UiInputFocus.IsBlocking) return;
        // Most captions are written once, in Build, and Refresh does not touch them, so a new
        // language needs a new panel.
        if (_language.TakeChanged() && IsAlive(_panel))
        {
            _panel.GameObject.Destroy();
            // Cleared by hand so that the test below builds a new panel even if the old one is
            // only destroyed later in the frame.
            _panel = null;
        }
        if (!IsAlive(_panel)) Build();
        _open = true;
        _panel!.GameObject.SetActive(true);
        UiInputFocus.GetOrCreate().Acquire(this);
        UiInputFocus.HoldEscape(this);
        // Cancels a release still due from a recent Close; otherwise Update would let go of Escape
        // while the phone is open again.
        _releaseEscapeFrame = -1;
        Refresh();
    }

    public void Close()
    {
        // A second call does nothing, so the focus is released once for each Open.
        if (!_open) return;
        _open = false;
        if (IsAlive(_panel)) _panel.GameObject.SetActive(false);
        UiInputFocus.GetOrCreate().Release(this);
        // The Escape that closed the phone must not also open the pause menu in this frame.
        _releaseEscapeFrame = Time.FrameCount + 1;
    }

    protected override void OnEnable()
    {
        _language.Listen(true);
        // The flag keeps the handler from being added twice, which would leave one behind after a
        // single removal.
        if (!_sceneHooked)
        {
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            _sceneHooked = true;
        }
        _toggle = new InputAction("Phone");
        _toggle.AddBinding(ToggleBinding);
        _toggle.Performed += OnTogglePerformed;
        _toggle.Enable();
    }

    protected override void OnDisable()
    {
        _language.Listen(false);
        if (_sceneHooked)
        {
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            _sceneHooked = false;
        }
        if (_toggle != null)
        {
            _toggle.Performed -= OnTogglePerformed;
            _toggle.Disable();
            _toggle = null;
        }
        if (_touch != null && IsAlive(_touch)) _touch.PhonePressed -= Toggle;
        _touch = null;
        // Close plans to release Escape in a later frame, but Update does not run on a disabled
        // component. Escape is therefore released right here, and the plan is dropped.
        Close();
        UiInputFocus.ReleaseEscape(this);
        _releaseEscapeFrame = -1;
    }

    protected override void OnDestroy()
    {
        // The panel hangs under the shared canvas, not under this object, so it would stay behind
        // if it were not destroyed here.
        if (IsAlive(_panel)) _panel.GameObject.Destroy();
        _panel = null;
    }

    private void OnTogglePerformed(InputAction _) => Toggle();

    private void OnActiveSceneChanged(Scene? previous, Scene next) => Close();

    protected override void Update()
    {
        // Closed in frame 100, the phone keeps Escape until Update runs in frame 101. This stands
        // before the open test because the phone is already closed by then.
        if (_releaseEscapeFrame >= 0 && Time.FrameCount >= _releaseEscapeFrame)
        {
            UiInputFocus.ReleaseEscape(this);
            _releaseEscapeFrame = -1;
        }
        // Touch controls exist on phones and tablets only; their phone button opens this phone.
        if ((_touch == null || !IsAlive(_touch)) && ServiceLocator.TryGet<MobileTouchControls>(out var touch) && IsAlive(touch))
        {
            _touch = touch;
            touch.PhonePressed += Toggle;
        }
        if (!_open) return;
        // Leaving the world closes the phone as Escape does. The keyboard test comes first, so no
        // key is queried on a device without one.
        if (!InWorld || (InputSystem.KeyboardPresent && InputSystem.GetKeyDown(Key.Escape)))
        {
            Close();
            return;
        }
        float now = Time.UnscaledTime;
        if (now >= _refreshAt)
        {
            // The next refresh counts from now, not from the missed time: after a long frame there
            // is one refresh, not several to catch up.
            _refreshAt = now + RefreshEvery;
            Refresh();
        }
    }

    /// <summary>
    /// Recomputes the scale from the parent's size and the panel's own height, so a resized window
    /// is followed while the phone is open. The pivot in the bottom-right corner keeps that corner
    /// in place as the scale changes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!_open || !IsAlive(_panel) || _panel.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        float s = PhoneRules.Scale(parent.Size.X, parent.Size.Y, _panel.Size.Y);
        var scale = new Vector3(s, s, 1f);
        // Written only when it differs, so an unchanged transform is not touched each frame.
        if (_panel.Transform.LocalScale != scale) _panel.Transform.LocalScale = scale;
    }

    public void Refresh()
    {
        if (!IsAlive(_panel)) return;
        // With no service registered the mechanic is null, and PhoneRules supplies the state, the
        // caption and whether he can be called for that case too.
        ServiceLocator.TryGet<IMechanicService>(out var mechanic);
        _clock!.Text = DateTime.Now.ToString("HH:mm", CultureInfo.InvariantCulture) + ClockSeparator + Loc.T("phone.brand");
        _status!.Text = PhoneRules.StatusText(mechanic);
        bool can = PhoneRules.CanCall(mechanic);
        if (_call!.Interactable != can) _call.Interactable = can;
        _callCaption!.Text = Loc.T(PhoneRules.CallCaptionKey(mechanic));
    }

    private void Call()
    {
        if (ServiceLocator.TryGet<IMechanicService>(out var mechanic)) mechanic.RequestCar();
        // Refreshed at once, so the button and status answer the press without waiting for the
        // timer.
        Refresh();
    }

    private void Build()
    {
        var panel = UiBuilder.Panel(UiCanvas.GetOrCreate().Layer(UiLayer.Windows), PanelName);
        panel.GameObject.GetComponent<Image>()!.Sprite = UiSkin.Card;
        var outline = panel.GameObject.AddComponent<Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = new Vector2(4f, -4f);
        // Pivot and anchors all sit at the bottom-right corner, so the offset of -32 and 36 moves
        // the panel left and up from there.
        panel.Pivot = new Vector2(1f, 0f);
        panel.AnchorMin = new Vector2(1f, 0f);
        panel.AnchorMax = new Vector2(1f, 0f);
        panel.AnchoredPosition = CornerOffset;
        // Only the width is fixed; the height is kept as the panel has it.
        panel.SizeDelta = panel.SizeDelta with { X = Width };
        var layout = panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(24, 24, 24, 24);
        layout.Spacing = 18f;

        _clock = UiBuilder.Label(panel, "Clock", 20f, TextAnchor.MiddleLeft);
        WindowParts.Title(panel, 40f, TextAnchor.MiddleLeft, Loc.T("phone.title"));
        var contacts = UiBuilder.Label(panel, "Contacts", 20f, TextAnchor.MiddleLeft);
        contacts.Color = UiTheme.Accent;
        contacts.Text = Loc.T("phone.contacts");
        var mechanic = UiBuilder.Label(panel, "Mechanic", 28f, TextAnchor.MiddleLeft);
        mechanic.Bold = true;
        mechanic.Text = Loc.T("phone.mechanic.name");
        var car = UiBuilder.Label(panel, "Car", 20f, TextAnchor.MiddleLeft);
        car.Color = UiTheme.TextDim;
        car.Text = Loc.T("phone.mechanic.car");
        _status = UiBuilder.Label(panel, "Status", 20f, TextAnchor.UpperLeft);
        // Reserves room for a long status, so the buttons below do not jump when a shorter one
        // appears.
        _status.GameObject.AddComponent<LayoutElement>().MinHeight = 100f;
        _call = UiBuilder.Button(panel, "CallMechanic", Loc.T("phone.call"), Call);
        UiBuilder.Primary(_call, true);
        // The button's own label is kept because Refresh rewrites it to match the mechanic's
        // state.
        _callCaption = _call.GetComponentInChildren<TextLabel>();
        UiBuilder.Button(panel, "ClosePhone", Loc.T("phone.close"), Close);
        var hint = UiBuilder.Label(panel, "Hint", 17.6f, TextAnchor.MiddleCenter);
        hint.Color = UiTheme.TextDim;
        hint.Text = Loc.T("phone.hint");
        _panel = panel;
        // Built hidden; Open shows the panel and then fills in the clock and status, which have no
        // text yet.
        panel.GameObject.SetActive(false);
    }
}
