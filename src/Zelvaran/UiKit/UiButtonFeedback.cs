/*
 * Keeps a button's caption and outline in step with its state and plays its sounds. Configure
 * comes first, and once per button because it adds a click listener. Apply then works out the look
 * from the button and the event system; it runs on selection and whenever LateUpdate finds that
 * interactability differs from the cached _enabledState.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>What every button of the kit does besides its action: a dimmed caption while disabled, an accent
/// outline while selected, and the interface click and hover sounds.</summary>
public sealed class UiButtonFeedback : Component, ISelectHandler, IDeselectHandler, IPointerEnterHandler
{
    public const float ClickVolume = 0.5f;
    public const float HoverVolume = 0.2f;
    public const float DisabledCaptionAlpha = 0.45f;

    private Button? _button;
    private TextLabel? _label;
    private Outline? _outline;
    private bool _enabledState;
    /// <summary>
    /// Handed by ref to Sfx.Pick, which can update it from one play to the next; clicks and hovers
    /// keep separate values.
    /// </summary>
    private int _lastClick = -1;
    private int _lastHover = -1;

    public bool OutlineShown => _outline != null && _outline.Enabled;

    public void Configure(Button button, TextLabel? caption)
    {
        _button = button;
        _label = caption;
        _outline = button.GameObject.GetComponent<Outline>() ?? button.GameObject.AddComponent<Outline>();
        _outline.EffectColor = UiTheme.Accent;
        _outline.EffectDistance = new Vector2(2f, -2f);
        _outline.Enabled = false;
        button.OnClick.AddListener(PlayClick);
        Apply();
    }

    public void Apply()
    {
        if (_button == null) return;
        _enabledState = _button.IsInteractable();
        if (_label != null) _label.Alpha = _enabledState ? 1f : DisabledCaptionAlpha;
        var es = EventSystem.Current;
        // Without an event system the button counts as not selected. The outline needs both
        // conditions, so a disabled button loses it even while selected.
        bool selected = es != null && es.CurrentSelectedGameObject == _button.GameObject;
        if (_outline != null) _outline.Enabled = _enabledState && selected;
    }

    // A button made interactable or not by its owner shows it at the end of that frame at the latest.
    protected override void LateUpdate()
    {
        if (_button != null && _button.IsInteractable() != _enabledState) Apply();
    }

    protected override void OnDisable()
    {
        // Otherwise a button hidden while selected could come back with its outline still on.
        if (_outline != null) _outline.Enabled = false;
    }

    public void OnSelect() => Apply();

    public void OnDeselect()
    {
        // Set directly and not through Apply, because the event system may still name this button
        // as selected during the call.
        if (_outline != null) _outline.Enabled = false;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (_button == null || !_button.IsInteractable()) return;
        var library = Sfx.Library;
        if (library == null) return;
        Sfx.Play2D(Sfx.Pick(library.UiHover, ref _lastHover), HoverVolume, 1f);
    }

    public void PlayClick()
    {
        var library = Sfx.Library;
        if (library == null) return;
        Sfx.Play2D(Sfx.Pick(library.UiClick, ref _lastClick), ClickVolume, 1f);
    }
}
