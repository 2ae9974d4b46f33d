/*
 * Shows reconnect attempts over the world with a way back to the menu. AttachTo finds or adds the
 * view on the service's object; ShowAttempt builds the canvas if there is none, activates it and
 * rewrites the label, and Hide only deactivates it, so the next attempt reuses it. The button acts
 * through the ReconnectService on the same object, so the component has to sit beside it.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The dark overlay over the world while the reconnect service retries: the attempt and a button back to
/// the menu. It sits on the service's object and is built the first time it shows.</summary>
public sealed class ReconnectOverlay : Component, IReconnectOverlay
{
    private GameObject? _overlay;
    private TextLabel? _label;

    /// <summary>The overlay's object, once built.</summary>
    internal GameObject? Overlay => _overlay;
    internal TextLabel? Label => _label;
    internal Button? ToMenuButton { get; private set; }

    /// <summary>The service's view, added when it has none yet.</summary>
    public static ReconnectOverlay AttachTo(ReconnectService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service.GetComponent<ReconnectOverlay>() ?? service.GameObject.AddComponent<ReconnectOverlay>();
    }

    public void ShowAttempt(int attempt, int maxAttempts)
    {
        // Build sets the overlay and the label together, so this one check covers both.
        if (!IsAlive(_overlay)) Build();
        _overlay!.SetActive(true);
        _label!.Text = Loc.T("reconnect.attempt", attempt, maxAttempts);
    }

    public void Hide()
    {
        if (IsAlive(_overlay)) _overlay.SetActive(false);
    }

    private void GoToMenu() => GetComponent<ReconnectService>()?.GoToMenu();

    private void Build()
    {
        var root = RectTransform.Create("ReconnectCanvas");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        _overlay = root.GameObject;
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 40;
        var scaler = _overlay.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The sizes below are in units of a 1920 by 1080 screen, with width and height weighing
        // equally in the scale.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        // Needed for the button and the blocker to receive pointer events.
        _overlay.AddComponent<GraphicRaycaster>();

        var blocker = RectTransform.Create("Blocker", root);
        Stretch(blocker);
        var image = blocker.GameObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.65f);
        // Catches clicks meant for the UI below; the button is a child of the blocker, so it lies
        // above it and still gets its own.
        image.RaycastTarget = true;

        var labelRect = RectTransform.Create("Label", blocker);
        labelRect.AnchorMin = labelRect.AnchorMax = labelRect.Pivot = new Vector2(0.5f, 0.5f);
        labelRect.SizeDelta = new Vector2(1200, 200);
        _label = labelRect.GameObject.AddComponent<TextLabel>();
        _label.FontSize = 44;
        _label.Color = Color.White;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.WordWrap = true;

        var button = UiBuilder.Button(blocker, "ToMenuButton", Loc.T("reconnect.to_menu"), GoToMenu);
        UiBuilder.AnchorBottomCenter(button.RectTransform, 420f, 120f);
        var size = button.RectTransform.SizeDelta;
        // Vector2 is a struct, so the changed copy has to be assigned back. A height of 60 becomes
        // 84, one of 100 stays.
        button.RectTransform.SizeDelta = size with { Y = MathF.Max(size.Y, 84f) };
        button.GetComponent<LayoutElement>()!.MinHeight = 84f;
        ToMenuButton = button;
    }

    private static void Stretch(RectTransform rect)
    {
        // With the anchors in opposite corners the size is the parent's plus SizeDelta, so zero
        // fills the parent exactly.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
