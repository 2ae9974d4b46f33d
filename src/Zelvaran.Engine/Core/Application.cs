/*
 * Holds process-wide state for the engine: options, folders, focus, pause and the request to quit.
 * The host passes in the command line and reports focus and pause changes, which are sent on to
 * the components through World.Broadcast. Folder paths are worked out on first use and then
 * cached, so overrides should be set before anything reads them. Quit only records the request and
 * exit code; RaiseQuitting is what tells components and listeners. Nothing here is locked.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Zelvaran.Engine;

/// <summary>Facts about the running application: command line, batch mode, folders, quitting.</summary>
public static class Application
{
    public const string BatchModeFlag = "-batchmode";
    public const string DataFolderFlag = "-zvr-data";
    public const string DataFolderVariable = "ZVR_DATA_DIR";

    private static string[] _commandLine = Environment.GetCommandLineArgs();
    /// <summary>
    /// Null until first asked for; holds either the resolved folder or the one given to
    /// SetDataPath.
    /// </summary>
    private static string? _dataPath;
    private static string? _contentPath;

    /// <summary>The command line, program path first.</summary>
    public static IReadOnlyList<string> CommandLine => _commandLine;

    public static bool IsBatchMode { get; private set; } = HasArgument(Environment.GetCommandLineArgs(), BatchModeFlag);

    /// <summary>Always false on desktop; tests switch it to exercise the phone paths.</summary>
    public static bool IsMobilePlatform { get; set; }

    public static string ProductName { get; set; } = "Zelvaran";

    /// <summary>
    /// Build metadata after the plus sign is cut off, so "1.4.0+abc" reads as "1.4.0". An assembly
    /// without the attribute gives "0.0.0".
    /// </summary>
    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?.Split('+')[0] ?? "0.0.0";

    public const string EngineName = "Zelvaran.Engine";

    public static bool IsFocused { get; private set; } = true;
    public static bool IsPaused { get; private set; }

    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }

    /// <summary>Raised once when the application quits, after the components heard of it.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// Raised after the components' focus callbacks, and only on a real change.
    /// </summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The writable per-user folder; "-zvr-data" or ZVR_DATA_DIR move it.</summary>
    public static string DataPath
    {
        get
        {
            if (_dataPath != null) return _dataPath;
            _dataPath = ResolveDataPath(_commandLine, Environment.GetEnvironmentVariable(DataFolderVariable));
            return _dataPath;
        }
    }

    /// <summary>The packaged content folder shipped beside the program.</summary>
    public static string ContentPath => _contentPath ??= ResolveContentPath();

    public static string UserName => Environment.UserName;

    /// <summary>Sets the command line (the host does it at start; tests do it to try options).</summary>
    public static void SetCommandLine(IEnumerable<string> args)
    {
        // Copied to an array, so later changes to the caller's collection have no effect.
        _commandLine = args.ToArray();
        IsBatchMode = HasArgument(_commandLine, BatchModeFlag);
        // The data folder can depend on the arguments, so it is resolved again on next use. This
        // also discards a path given to SetDataPath, which must therefore be called afterwards.
        _dataPath = null;
    }

    internal static void SetBatchModeForTests(bool batch) => IsBatchMode = batch;

    /// <summary>
    /// Null drops the override, and the next read of DataPath resolves the folder again.
    /// </summary>
    public static void SetDataPath(string? path) => _dataPath = path;

    public static void SetContentPath(string? path) => _contentPath = path;

    public static void Quit(int exitCode = 0)
    {
        // The first request wins: Quit(2) followed by Quit(0) leaves the exit code at 2.
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>The host tells of focus changes; components hear it through their focus callback.</summary>
    public static void NotifyFocus(bool focused)
    {
        // Repeated reports of the same state are dropped, so listeners hear changes only.
        if (IsFocused == focused) return;
        IsFocused = focused;
        World.Broadcast(c => c.CallOnApplicationFocus(focused));
        FocusChanged?.Invoke(focused);
    }

    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.Broadcast(c => c.CallOnApplicationPause(paused));
    }

    internal static void RaiseQuitting()
    {
        // Components come first, so listeners of Quitting run after every component has been
        // called.
        World.Broadcast(static c => c.CallOnApplicationQuit());
        Quitting?.Invoke();
    }

    /// <summary>Opens a local folder in the system's file browser; false when that is not possible.</summary>
    public static bool OpenFolder(string path)
    {
        // Batch mode opens no windows, and a missing folder is refused before any process is
        // started.
        if (IsBatchMode || !Directory.Exists(path)) return false;
        try
        {
            var psi = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
            };
            // Passed as a separate argument, so a path with spaces needs no quoting.
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Не удалось открыть папку: " + ex.Message);
            return false;
        }
    }

    public static DeviceInfo Device => DeviceInfo.Read();

    internal static bool HasArgument(IReadOnlyList<string> args, string flag)
    {
        foreach (var a in args)
            if (string.Equals(a, flag, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Picks the data folder in a fixed order: the command-line flag, then the environment
    /// variable, then the user's local application data. The first two may be relative and are made
    /// absolute against the current directory. It only builds the path and does not create the
    /// folder.
    /// </summary>
    internal static string ResolveDataPath(IReadOnlyList<string> args, string? variable)
    {
        // Stops one short of the end because the flag needs a value after it: as the last argument
        // it is ignored. An empty value is passed over and the search goes on.
        for (int i = 0; i + 1 < args.Count; i++)
            if (string.Equals(args[i], DataFolderFlag, StringComparison.OrdinalIgnoreCase) && args[i + 1].Length > 0)
                return Path.GetFullPath(args[i + 1]);
        if (!string.IsNullOrWhiteSpace(variable)) return Path.GetFullPath(variable);
        // Without verification the path comes back even when the folder does not exist yet, as on
        // a fresh account.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        // With no such folder known to the system, the usual ".local/share" under the user's
        // profile is used.
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Zelvaran");
    }

    private static string ResolveContentPath()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from the repository without a copy: walk up to its content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // A folder named "content" counts only beside the solution file, so an unrelated one
            // higher up is not picked.
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx"))) return candidate;
        }
        // Returned even though it does not exist, so callers get a definite path and must cope
        // with missing files.
        return beside;
    }

    /// <summary>
    /// Returns the quit, focus, pause and mobile state to the starting values and drops the
    /// listeners of both events. The command line, batch mode, product name and cached folders stay
    /// as they are.
    /// </summary>
    internal static void Reset()
    {
        QuitRequested = false;
        ExitCode = 0;
        IsFocused = true;
        IsPaused = false;
        Quitting = null;
        FocusChanged = null;
        IsMobilePlatform = false;
    }

    internal static string Architecture => RuntimeInformation.ProcessArchitecture.ToString();
}
