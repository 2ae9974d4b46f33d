using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The switch of the debug panels: on at start with "-netdebug" (exact case), then toggled by F3.</summary>
public static class DebugPanels
{
    public const string CommandLineFlag = "-netdebug";

    private static bool? _visible;

    public static bool Visible
    {
        get => _visible ??= Application.CommandLine.Contains(CommandLineFlag, StringComparer.Ordinal);
        set => _visible = value;
    }

    public static void Toggle() => Visible = !Visible;

    internal static void ResetForTests() => _visible = null;
}
