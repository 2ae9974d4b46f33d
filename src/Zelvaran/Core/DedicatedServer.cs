using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The dedicated-server options of the command line, read once.</summary>
public static class DedicatedServer
{
    public const string DedicatedFlag = "-zvr-dedicated";
    public const string PortFlag = "-zvr-port";

    private static bool? _isDedicated;
    private static int? _portOverride;

    public static bool IsDedicated => _isDedicated ??= HasFlag(Application.CommandLine, DedicatedFlag);

    /// <summary>The port given with "-zvr-port", or -1.</summary>
    public static int PortOverride => _portOverride ??= ReadPort(Application.CommandLine);

    public static bool HasFlag(IReadOnlyList<string> arguments, string flag)
    {
        foreach (var a in arguments)
            if (string.Equals(a, flag, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The first "-zvr-port" followed by a number in 1..65535; invalid pairs are skipped.</summary>
    public static int ReadPort(IReadOnlyList<string> arguments)
    {
        for (int i = 0; i < arguments.Count - 1; i++)
        {
            if (!string.Equals(arguments[i], PortFlag, StringComparison.OrdinalIgnoreCase)) continue;
            if (int.TryParse(arguments[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) &&
                port is >= 1 and <= 65535)
                return port;
        }
        return -1;
    }

    internal static void ResetForTests()
    {
        _isDedicated = null;
        _portOverride = null;
    }
}
