using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.UI;

/// <summary>The immediate-mode GUI for debug panels: called from components' GUI pass, each call draws at
/// once (inside a layout area, when the area ends) and controls answer the pointer in the same call. Rects
/// are pixels from the top-left corner of the screen. What was drawn is kept per frame in
/// <see cref="Commands"/>, also headless.</summary>
public static class Gui
{
    private static GuiSkin? _skin;
    private static readonly List<GuiCommand> Frame = new();
    private static readonly List<GuiCommand> Pending = new();
    private static int _frame = -1;
    private static Rect? _hot;
    private static bool _hotConsumed;

    public static GuiSkin Skin
    {
        get => _skin ??= GuiSkin.CreateDefault();
        set => _skin = value;
    }

    /// <summary>Multiplies the colour of every text drawn.</summary>
    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>What the GUI drew in the current frame, in order.</summary>
    public static IReadOnlyList<GuiCommand> Commands
    {
        get
        {
            NewFrameIfNeeded();
            return Frame;
        }
    }

    /// <summary>The pointer in GUI pixels (from the top-left).</summary>
    public static Vector2 MousePosition => new(InputSystem.MousePosition.X, Screen.Height - InputSystem.MousePosition.Y);

    internal static int DeferDepth;

    public static void Box(Rect rect, string? text, GuiStyle? style = null) =>
        Emit(new GuiCommand(GuiCommandKind.Box, rect, text ?? "", style ?? Skin.Box, (style ?? Skin.Box).Normal, ContentColor));

    public static void Label(Rect rect, string? text, GuiStyle? style = null) =>
        Emit(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", style ?? Skin.Label, (style ?? Skin.Label).Normal, ContentColor));

    /// <summary>True in the frame the left button is released over the button after being pressed on it.</summary>
    public static bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        bool clicked = Interact(rect, out bool hover, out bool active);
        var state = active ? style.Active : hover ? style.Hover : style.Normal;
        Emit(new GuiCommand(GuiCommandKind.Button, rect, text ?? "", style, state, ContentColor));
        return clicked;
    }

    /// <summary>A track with a thumb; pressing or dragging on it sets the value between left and right.</summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null)
    {
        slider ??= Skin.HorizontalSlider;
        thumb ??= Skin.HorizontalSliderThumb;
        if (!float.IsFinite(value)) value = left;
        float lo = MathF.Min(left, right), hi = MathF.Max(left, right);
        value = Math.Clamp(value, lo, hi);
        float thumbW = thumb.FixedWidth > 0f ? thumb.FixedWidth : 10f;
        Interact(rect, out bool hover, out bool active);
        if (active && rect.Width > thumbW)
        {
            float t = Math.Clamp((MousePosition.X - rect.X - thumbW * 0.5f) / (rect.Width - thumbW), 0f, 1f);
            value = left + (right - left) * t;
        }
        float share = MathF.Abs(right - left) < 1e-9f ? 0f : (value - left) / (right - left);
        var thumbRect = new Rect(rect.X + (rect.Width - thumbW) * share, rect.Y, thumbW, rect.Height);
        Emit(new GuiCommand(GuiCommandKind.SliderTrack, rect, "", slider, slider.Normal, ContentColor));
        Emit(new GuiCommand(GuiCommandKind.SliderThumb, thumbRect, "", thumb,
            active ? thumb.Active : hover ? thumb.Hover : thumb.Normal, ContentColor));
        return value;
    }

    /// <summary>Tracks the one control the left button went down on; true when it is released over it.</summary>
    private static bool Interact(Rect rect, out bool hover, out bool active)
    {
        NewFrameIfNeeded();
        var p = MousePosition;
        hover = InputSystem.MousePresent && rect.Contains(p);
        if (InputSystem.GetMouseButtonDown(MouseButton.Left) && hover && !_hotConsumed)
        {
            _hot = rect;
            _hotConsumed = true;
        }
        bool isHot = _hot == rect;
        active = isHot && InputSystem.GetMouseButton(MouseButton.Left);
        if (isHot && InputSystem.GetMouseButtonUp(MouseButton.Left))
        {
            _hot = null;
            return hover;
        }
        return false;
    }

    internal static void NewFrameIfNeeded()
    {
        if (_frame == Time.FrameCount) return;
        _frame = Time.FrameCount;
        Frame.Clear();
        Pending.Clear();
        DeferDepth = 0;
        GuiLayout.Reset();
        _hotConsumed = false;
        if (_hot != null && !InputSystem.GetMouseButton(MouseButton.Left) && !InputSystem.GetMouseButtonUp(MouseButton.Left)) _hot = null;
    }

    internal static GuiCommand Emit(GuiCommand c)
    {
        NewFrameIfNeeded();
        Frame.Add(c);
        if (DeferDepth > 0) Pending.Add(c);
        else UiRenderer.DrawGui(c);
        return c;
    }

    /// <summary>Draws what an area held back until its groups knew their sizes.</summary>
    internal static void FlushPending()
    {
        foreach (var c in Pending) UiRenderer.DrawGui(c);
        Pending.Clear();
    }

    internal static void Reset()
    {
        _skin = null;
        Frame.Clear();
        Pending.Clear();
        _frame = -1;
        _hot = null;
        DeferDepth = 0;
        ContentColor = Color.White;
        GuiLayout.Reset();
    }
}
