/*
 * Holds an on/off state and funnels each change through Set, which updates the graphic before
 * listeners run. Clicks and submits pass Flip's active and interactable check first; code that
 * assigns IsOn skips it.
 */
namespace Zelvaran.Engine.UI;

/// <summary>An on/off control; its graphic (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            // An unchanged value raises no event but still syncs the graphic, which may have been
            // assigned after the last change.
            ShowGraphic();
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == Input.MouseButton.Left) Flip();
    }

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !_isOn;
    }
}
