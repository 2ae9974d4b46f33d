using Zelvaran.Networking;

namespace Zelvaran.AutoPlay;

/// <summary>The play driver's command line, parsed once. An option's value is never consumed, so every element
/// is also looked at as an option of its own; what could not be read is kept as warnings for the boot to log.</summary>
public sealed class AutoTestArgs
{
    public const string RoleKey = "-autotest";
    public const string AddressKey = "-autotest-address";
    public const string GamesKey = "-autotest-games";
    public const string SkipGamesKey = "-autotest-skip-games";
    public const string NoReconnectKey = "-autotest-no-reconnect";
    public const string VehicleRideKey = "-autotest-vehicle";
    public const string LogPolishKey = "-autotest-log-polish";
    public const string LogJudgeKey = "-autotest-log-judge";
    public const string LogControlsKey = "-autotest-log-controls";
    public const string ShamanHorrorKey = "-autotest-shaman-horror";
    public const string DefaultAddress = NetworkSessionService.LoopbackAddress;

    public AutoTestArgs(
        AutoTestRole role = AutoTestRole.None,
        string address = DefaultAddress,
        IReadOnlyList<string>? games = null,
        IReadOnlyList<string>? skipGames = null,
        bool noReconnect = false,
        bool vehicleRide = false,
        bool logPolish = false,
        bool logJudge = false,
        bool logControls = false,
        IReadOnlyList<string>? warnings = null,
        bool shamanHorror = false)
    {
        Role = role;
        Address = address;
        Games = games ?? Array.Empty<string>();
        SkipGames = skipGames ?? Array.Empty<string>();
        NoReconnect = noReconnect;
        VehicleRide = vehicleRide;
        LogPolish = logPolish;
        LogJudge = logJudge;
        LogControls = logControls;
        ShamanHorror = shamanHorror;
        Warnings = warnings ?? Array.Empty<string>();
    }

    public AutoTestRole Role { get; }
    public string Address { get; }
    public IReadOnlyList<string> Games { get; }

    /// <summary>Activities not played, even when the games option names them.</summary>
    public IReadOnlyList<string> SkipGames { get; }

    /// <summary>The run ends after its games, without the reconnect on the first of them.</summary>
    public bool NoReconnect { get; }
    public bool VehicleRide { get; }
    public bool LogPolish { get; }
    public bool LogJudge { get; }
    public bool LogControls { get; }

    /// <summary>The host plays the shaman investigation's cases in horror whatever their location, so the horror
    /// mode's self-test runs in place of the classic one.</summary>
    public bool ShamanHorror { get; }

    /// <summary>Options that were given but could not be read, each as one log text.</summary>
    public IReadOnlyList<string> Warnings { get; }

    public bool Includes(string activityId) =>
        (Games.Count == 0 || Names(Games, activityId)) && !Names(SkipGames, activityId);

    private static bool Names(IReadOnlyList<string> ids, string activityId)
    {
        foreach (var g in ids)
            if (string.Equals(g, activityId, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The log file of this process: a driver process writes one of its own, named by role and process
    /// id, so that a host and a client side by side, or a run beside a player's game, never wipe each other's
    /// "Player.log".</summary>
    public static string LogFileName(IReadOnlyList<string> commandLine, bool batchMode, int processId)
    {
        var role = Parse(commandLine).Role;
        if (!batchMode || role == AutoTestRole.None) return Engine.Log.PlayerLogFileName;
        return "Player-autotest-" + role.ToString().ToLowerInvariant() + "-" +
               processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log";
    }

    public static AutoTestArgs Parse(IReadOnlyList<string>? args)
    {
        if (args == null) return new AutoTestArgs();
        var role = AutoTestRole.None;
        string address = DefaultAddress;
        var games = new List<string>();
        var skip = new List<string>();
        bool noReconnect = false;
        bool vehicle = false, polish = false, judge = false, controls = false, horror = false;
        string? badRole = null;
        bool roleGiven = false;
        bool blankAddress = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i] ?? string.Empty;
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            if (Is(a, LogControlsKey)) controls = true;
            else if (Is(a, NoReconnectKey)) noReconnect = true;
            else if (Is(a, ShamanHorrorKey)) horror = true;
            else if (Is(a, LogPolishKey)) polish = true;
            else if (Is(a, LogJudgeKey)) judge = true;
            else if (Is(a, VehicleRideKey)) vehicle = true;
            else if (Is(a, RoleKey))
            {
                roleGiven = true;
                role = Is(next, "host") ? AutoTestRole.Host : Is(next, "client") ? AutoTestRole.Client : AutoTestRole.None;
                badRole = role == AutoTestRole.None ? next ?? string.Empty : null;
            }
            else if (Is(a, AddressKey))
            {
                if (string.IsNullOrWhiteSpace(next)) blankAddress = true;
                else address = next.Trim();
            }
            else if (Is(a, GamesKey)) AddIds(next, games);
            else if (Is(a, SkipGamesKey)) AddIds(next, skip);
        }
        var warnings = new List<string>();
        if (roleGiven && badRole != null)
            warnings.Add(RoleKey + " ждёт host или client, а не «" + badRole + "» — автотест не запускается.");
        if (blankAddress)
            warnings.Add(AddressKey + " без адреса — остаётся " + address + ".");
        return new AutoTestArgs(role, address, games, skip, noReconnect, vehicle, polish, judge, controls, warnings, horror);
    }

    /// <summary>The non-blank ids of a comma list, trimmed, in order.</summary>
    private static void AddIds(string? list, List<string> into)
    {
        if (string.IsNullOrWhiteSpace(list)) return;
        foreach (var item in list.Split(','))
            if (!string.IsNullOrWhiteSpace(item)) into.Add(item.Trim());
    }

    private static bool Is(string? a, string name) => string.Equals(a, name, StringComparison.OrdinalIgnoreCase);
}
