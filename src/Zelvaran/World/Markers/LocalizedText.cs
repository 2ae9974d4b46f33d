using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;

namespace Zelvaran.World.Markers;

/// <summary>Shows the localized text of a key in the object's text and keeps it current when the language or the
/// tables change.</summary>
public sealed class LocalizedText : Component
{
    private string _key = string.Empty;

    public string Key => _key;

    public void SetKey(string? key)
    {
        _key = key ?? string.Empty;
        Refresh();
    }

    public void Refresh()
    {
        if (string.IsNullOrEmpty(_key)) return;
        var world = GetComponent<WorldText>();
        if (world != null)
        {
            world.Text = Loc.T(_key);
            return;
        }
        var ui = GetComponent<TextLabel>();
        if (ui != null) ui.Text = Loc.T(_key);
    }

    protected override void OnEnable()
    {
        Loc.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Loc.Changed -= Refresh;
}
