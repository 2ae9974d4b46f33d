/*
 * Assembles small pieces of menu interface under a parent the caller supplies. Each builder
 * creates the objects, styles them from the shared skin and theme, and returns the component the
 * caller will read or change later. Nothing is stored between calls, so a menu page can be emptied
 * with Clear and built again.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The main menu's boxes, captions and text fields, on top of the kit's builder.</summary>
public static class MenuWidgets
{
    public static TextLabel Box(RectTransform parent, string name, string text, Color? color = null)
    {
        var rect = UiBuilder.Create(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiSkin.HelpBox;
        image.Type = ImageType.Sliced;
        // The layout sizes the label inside the padding and lets the box follow the height of its
        // text; forced height is off so the text is not stretched.
        var layout = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(18, 18, 10, 10);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        var label = UiBuilder.Label(rect, "Text", UiSkin.FontSmall, TextAnchor.MiddleLeft);
        label.Text = text;
        // With no colour given, the label keeps the one the builder set.
        if (color is { } c) label.Color = c;
        return label;
    }

    public static TextLabel Caption(RectTransform parent, string name, string text)
    {
        var label = UiBuilder.Label(parent, name, UiSkin.FontHint, TextAnchor.MiddleLeft);
        label.Color = UiTheme.TextDim;
        label.Text = text;
        label.GameObject.AddComponent<LayoutElement>().MinHeight = 28f;
        return label;
    }

    public static InputField Input(RectTransform parent, string name, int characterLimit, string placeholder)
    {
        var rect = UiBuilder.Create(name, parent);
        var background = rect.GameObject.AddComponent<Image>();
        background.Sprite = UiSkin.Track;
        background.Type = ImageType.Sliced;
        rect.GameObject.AddComponent<LayoutElement>().MinHeight = 50f;

        var viewport = UiBuilder.Create("Viewport", rect);
        viewport.Stretch();
        // Both offsets point inwards, 14 at the sides and 6 above and below. At the minimum height
        // of 50 this leaves 38 for the text, and the mask cuts off what runs past the edge.
        viewport.OffsetMin = new Vector2(14f, 6f);
        viewport.OffsetMax = new Vector2(-14f, -6f);
        viewport.GameObject.AddComponent<RectMask>();

        var text = UiBuilder.Label(viewport, "Text", UiSkin.FontBody, TextAnchor.MiddleLeft);
        UiBuilder.Stretch(text.RectTransform);
        // The field holds one line: long text runs on sideways under the mask instead of wrapping.
        text.WordWrap = false;

        var hint = UiBuilder.Label(viewport, "Placeholder", UiSkin.FontBody, TextAnchor.MiddleLeft);
        UiBuilder.Stretch(hint.RectTransform);
        hint.WordWrap = false;
        hint.Italic = true;
        hint.Color = UiTheme.Text with { A = 0.4f };
        hint.Text = placeholder;

        // Added after the text, hint and viewport, because it has to be given all three.
        var field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        // No transition, so the field does not recolour its background on hover or focus.
        field.Transition = Transition.None;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TextViewport = viewport;
        field.CharacterLimit = characterLimit;
        field.CaretColor = UiTheme.Accent;
        field.CaretWidth = 3;
        field.SelectionColor = UiTheme.Accent with { A = 0.35f };
        return field;
    }

    /// <summary>Removes every child, last first; each leaves its parent at once so the layout forgets it
    /// in this frame, not at the end of it.</summary>
    public static void Clear(RectTransform content)
    {
        // A copy, because taking a child away from its parent changes the collection being walked.
        var children = content.Transform.Children.ToList();
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].GameObject;
            // Hidden first, so the child does not show at the scene's root once it has been
            // detached.
            go.SetActive(false);
            go.Transform.SetParent(null, false);
            go.Destroy();
        }
    }
}
