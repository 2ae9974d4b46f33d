using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>Catches texts that were made without a change notification (a sweep every second) and gives the
/// immediate-mode GUI the language's font.</summary>
public sealed class UiFontSkin : Component
{
    public const string ObjectName = "UiFontSkin";
    public const float SweepSeconds = 1f;

    private float _nextSweep;

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (now < _nextSweep) return;
        _nextSweep = now + SweepSeconds;
        UiFonts.SweepScene();
    }

    protected override void OnGui()
    {
        var font = UiFonts.ImguiFont;
        if (font != null && !ReferenceEquals(Gui.Skin.Font, font)) Gui.Skin.Font = font;
    }
}
