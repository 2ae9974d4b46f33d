namespace Zelvaran.Engine.UI;

/// <summary>A control that reports a click (left pointer button released over it, or submit while selected).</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        Press();
    }

    public void OnSubmit() => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
