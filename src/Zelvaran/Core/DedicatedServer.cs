using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The dedicated-server options of the command line, read once.</summary>
public static class DedicatedServer
{
    public const string DedicatedFlag = "-zvr-dedicated";
    public const string PortFlag = "-zvr-port";

    /// <summary>Seconds a connection has to finish joining, for an admin who wants another than the default.</summary>
    public const string JoinDeadlineFlag = "-zvr-join-deadline";

    /// <summary>Seconds an address is first refused after the join deadline dropped one of its connections.</summary>
    public const string JoinCoolDownFlag = "-zvr-join-cooldown";

    /// <summary>Seconds the quiz's chooser has to pick a question before the game picks one for him (30 by default,
    /// 1 at least).</summary>
    public const string QuizChooseTimeFlag = "-zvr-quiz-choose-time";

    /// <summary>Raises (or lowers) the dedicated server's client cap, for admins and benchmarks.</summary>
    public const string MaxClientsFlag = "-zvr-max-clients";

    /// <summary>The most clients the option may allow.</summary>
    public const int MaxClientsLimit = 64;

    private static bool? _isDedicated;
    private static int? _portOverride;
    private static int? _maxClientsOverride;

    public static bool IsDedicated => _isDedicated ??= HasFlag(Application.CommandLine, DedicatedFlag);

    /// <summary>The port given with "-zvr-port", or -1.</summary>
    public static int PortOverride => _portOverride ??= ReadPort(Application.CommandLine);

    /// <summary>The client cap given with "-zvr-max-clients", or -1.</summary>
    public static int MaxClientsOverride => _maxClientsOverride ??= ReadMaxClients(Application.CommandLine);

    public static bool HasFlag(IReadOnlyList<string> arguments, string flag)
    {
        foreach (var a in arguments)
            if (string.Equals(a, flag, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The first "-zvr-port" followed by a number in 1..65535; invalid pairs are skipped.</summary>
    public static int ReadPort(IReadOnlyList<string> arguments) => ReadNumber(arguments, PortFlag, 1, 65535);

    /// <summary>The first "-zvr-max-clients" followed by a number in 1..64; invalid pairs are skipped.</summary>
    public static int ReadMaxClients(IReadOnlyList<string> arguments) => ReadNumber(arguments, MaxClientsFlag, 1, MaxClientsLimit);

    private static int ReadNumber(IReadOnlyList<string> arguments, string flag, int least, int most)
    {
        for (int i = 0; i < arguments.Count - 1; i++)
        {
            if (!string.Equals(arguments[i], flag, StringComparison.OrdinalIgnoreCase)) continue;
            if (int.TryParse(arguments[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) &&
                n >= least && n <= most)
                return n;
        }
        return -1;
    }

    /// <summary>The seconds given with <paramref name="flag"/> (0 to 86400), or null when none or invalid.</summary>
    public static float? Seconds(string flag) => ReadSeconds(Application.CommandLine, flag);

    public static float? ReadSeconds(IReadOnlyList<string> arguments, string flag)
    {
        for (int i = 0; i < arguments.Count - 1; i++)
        {
            if (!string.Equals(arguments[i], flag, StringComparison.OrdinalIgnoreCase)) continue;
            if (float.TryParse(arguments[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) &&
                s is >= 0f and <= 86400f)
                return s;
        }
        return null;
    }

    /// <summary>The seconds given with <paramref name="flag"/> when they are from <paramref name="least"/> to 86400;
    /// a flag with another value is named in the log and counts as not given.</summary>
    public static float? Seconds(string flag, float least) => ReadSeconds(Application.CommandLine, flag, least);

    public static float? ReadSeconds(IReadOnlyList<string> arguments, string flag, float least)
    {
        if (ReadSeconds(arguments, flag) is { } seconds && seconds >= least) return seconds;
        if (HasFlag(arguments, flag))
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Net] {0}: нужно число секунд от {1} до 86400 — беру значение по умолчанию.", flag, least));
        return null;
    }

    internal static void ResetForTests()
    {
        _isDedicated = null;
        _portOverride = null;
        _maxClientsOverride = null;
    }
}
