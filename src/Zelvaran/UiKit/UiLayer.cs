namespace Zelvaran.UiKit;

/// <summary>The drawing layers of the shared canvas; a later layer draws above an earlier one.</summary>
public enum UiLayer
{
    Hud = 0,
    Windows = 1,
    Toasts = 2,
}
