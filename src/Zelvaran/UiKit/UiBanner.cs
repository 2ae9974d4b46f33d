using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>A large outlined line of text across the screen (announcements over the 3D view).</summary>
public sealed class UiBanner : Component
{
    private TextLabel? _label;

    public void Init(TextLabel label) => _label = label;

    public bool IsShown => GameObject.ActiveSelf;

    public string Text => _label?.Text ?? "";

    public void Show(string text, Color color)
    {
        if (_label != null)
        {
            if (_label.Text != text) _label.Text = text;
            _label.Color = color;
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
