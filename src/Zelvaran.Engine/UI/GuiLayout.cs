using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>Automatic placement for the immediate-mode GUI: an area is a rect whose controls stack from the
/// top, each as wide as the area (or its vertical group, inside the group's padding) and as high as its
/// text needs; a group's background is drawn behind its controls once its height is known.</summary>
public static class GuiLayout
{
    private sealed class Group
    {
        public float X, Y, Width, Cursor;
        public GuiStyle? Style;
        public GuiCommand? Background;
    }

    private static readonly Stack<Group> Groups = new();

    public static void BeginArea(Rect rect)
    {
        Gui.NewFrameIfNeeded();
        Gui.DeferDepth++;
        Groups.Push(new Group { X = rect.X, Y = rect.Y, Width = rect.Width, Cursor = rect.Y });
    }

    public static void EndArea()
    {
        if (Groups.Count == 0) return;
        Groups.Pop();
        Gui.DeferDepth = Math.Max(0, Gui.DeferDepth - 1);
        if (Gui.DeferDepth == 0) Gui.FlushPending();
    }

    /// <summary>Starts a group whose controls stack inside the style's padding over its background.</summary>
    public static void BeginVertical(GuiStyle? style = null)
    {
        var parent = Current();
        var g = new Group { Style = style };
        if (style != null)
        {
            parent.Cursor += style.Margin.Top;
            g.Background = Gui.Emit(new GuiCommand(GuiCommandKind.Box, new Rect(parent.X, parent.Cursor, parent.Width, 0), "",
                style, style.Normal, Gui.ContentColor));
        }
        var pad = style?.Padding ?? new RectOffset();
        g.X = parent.X + pad.Left;
        g.Width = parent.Width - pad.Horizontal;
        g.Y = parent.Cursor;
        g.Cursor = parent.Cursor + pad.Top;
        Groups.Push(g);
    }

    public static void EndVertical()
    {
        if (Groups.Count < 2) return;
        var g = Groups.Pop();
        var parent = Current();
        float bottom = g.Cursor + (g.Style?.Padding.Bottom ?? 0);
        if (g.Background != null) g.Background.Rect = new Rect(g.Background.Rect.X, g.Y, g.Background.Rect.Width, bottom - g.Y);
        parent.Cursor = bottom + (g.Style?.Margin.Bottom ?? 0);
    }

    public static void Space(float pixels)
    {
        if (float.IsFinite(pixels)) Current().Cursor += pixels;
    }

    public static void Label(string? text, GuiStyle? style = null)
    {
        style ??= Gui.Skin.Label;
        Gui.Label(Next(style, text), text, style);
    }

    public static void Box(string? text, GuiStyle? style = null)
    {
        style ??= Gui.Skin.Box;
        Gui.Box(Next(style, text), text, style);
    }

    public static bool Button(string? text, GuiStyle? style = null)
    {
        style ??= Gui.Skin.Button;
        return Gui.Button(Next(style, text), text, style);
    }

    public static float HorizontalSlider(float value, float left, float right)
    {
        var style = Gui.Skin.HorizontalSlider;
        return Gui.HorizontalSlider(Next(style, null), value, left, right);
    }

    /// <summary>The rect of the next control: full group width, the height its text needs.</summary>
    private static Rect Next(GuiStyle style, string? text)
    {
        var g = Current();
        g.Cursor += style.Margin.Top;
        float width = MathF.Max(0f, g.Width - style.Margin.Horizontal);
        float height = style.CalcHeight(text, width);
        var r = new Rect(g.X + style.Margin.Left, g.Cursor, width, height);
        g.Cursor += height + style.Margin.Bottom;
        return r;
    }

    /// <summary>The current group; outside any area the whole screen acts as one.</summary>
    private static Group Current()
    {
        Gui.NewFrameIfNeeded();
        if (Groups.Count == 0) Groups.Push(new Group { Width = Screen.Width });
        return Groups.Peek();
    }

    internal static void Reset() => Groups.Clear();

    internal static Vector2 Cursor => Groups.Count == 0 ? Vector2.Zero : new Vector2(Groups.Peek().X, Groups.Peek().Cursor);
}
