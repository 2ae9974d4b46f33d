using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>What the in-game windows are made of: a dark backdrop over the whole screen and a centred card with
/// its margins, both on the shared canvas's Windows layer.</summary>
public static class WindowParts
{
    public static GameObject Backdrop(string name, float alpha)
    {
        var backdrop = UiBuilder.Stretch(UiBuilder.Create(name, UiCanvas.GetOrCreate().Layer(UiLayer.Windows)));
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, alpha);
        return backdrop.GameObject;
    }

    /// <summary>A centred card of the given width whose children stand one under another.</summary>
    public static RectTransform Card(string name, float width, RectOffset padding, float spacing)
    {
        var panel = UiBuilder.Panel(UiCanvas.GetOrCreate().Layer(UiLayer.Windows), name);
        panel.GameObject.GetComponent<Image>()!.Sprite = UiSkin.Card;
        UiBuilder.AnchorCenter(panel, width);
        var layout = panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = padding;
        layout.Spacing = spacing;
        return panel;
    }

    /// <summary>A bold title line.</summary>
    public static TextLabel Title(RectTransform parent, float size, TextAnchor alignment, string text)
    {
        var title = UiBuilder.Label(parent, "Title", size, alignment);
        title.Bold = true;
        title.Text = text;
        return title;
    }
}
