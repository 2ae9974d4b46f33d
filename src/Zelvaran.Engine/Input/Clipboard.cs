using Raylib_cs;

namespace Zelvaran.Engine.Input;

/// <summary>The system clipboard's text: the window's in a window, nothing in batch mode; a test puts its own text
/// in its place.</summary>
public static class Clipboard
{
    /// <summary>The clipboard cuts what it hands on here: a paste is a link or a short text.</summary>
    public const int MaxLength = 64 * 1024;

    /// <summary>When set, read instead of the system's clipboard.</summary>
    public static string? OverrideText { get; set; }

    public static string GetText()
    {
        string? text = OverrideText;
        if (text == null)
        {
            if (Application.IsBatchMode || EngineLoop.IsHeadless || !Raylib.IsWindowReady()) return string.Empty;
            text = Raylib.GetClipboardText_();
        }
        text ??= string.Empty;
        return text.Length > MaxLength ? text[..MaxLength] : text;
    }
}
