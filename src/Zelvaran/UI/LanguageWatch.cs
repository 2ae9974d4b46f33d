using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>Remembers that the language changed since a window wrote its texts, so that the window builds them
/// anew before it shows again.</summary>
public sealed class LanguageWatch
{
    private bool _changed;
    private bool _listening;

    public void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) Loc.Changed += OnChanged;
        else Loc.Changed -= OnChanged;
    }

    /// <summary>Whether the language changed since the last call.</summary>
    public bool TakeChanged()
    {
        bool changed = _changed;
        _changed = false;
        return changed;
    }

    private void OnChanged() => _changed = true;
}
