using System.Diagnostics;
using System.Text;

namespace Zelvaran.Engine;

/// <summary>The engine's log: standard output, the player log file and a message event.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every message with its text, stack trace and kind.</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Path of the current player log file, or null before <see cref="OpenPlayerLog"/>.</summary>
    public static string? PlayerLogPath { get; private set; }

    /// <summary>Path of the previous run's player log.</summary>
    public static string? PreviousPlayerLogPath { get; private set; }

    /// <summary>When false nothing is written to standard output (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(message, LogKind.Log);
    public static void Warning(string message) => Write(message, LogKind.Warning);
    public static void Error(string message) => Write(message, LogKind.Error);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, LogKind.Assert);
    }

    public static void Exception(Exception ex) =>
        Write(ex.GetType().Name + ": " + ex.Message, LogKind.Exception, ex.StackTrace ?? string.Empty);

    public static void Write(string message, LogKind kind, string? stackTrace = null)
    {
        stackTrace ??= kind is LogKind.Error or LogKind.Exception or LogKind.Assert
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        string line = kind switch
        {
            LogKind.Log => message,
            _ => kind + ": " + message,
        };
        lock (Gate)
        {
            if (WriteToConsole)
            {
                if (kind == LogKind.Log) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            if (_file != null)
            {
                _file.WriteLine(line);
                if (kind is LogKind.Error or LogKind.Exception && stackTrace.Length > 0) _file.WriteLine(stackTrace);
                _file.Flush();
            }
        }
        try
        {
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        catch (Exception ex)
        {
            // A listener that fails must not take the logger down with it.
            lock (Gate)
            {
                if (WriteToConsole) Console.Error.WriteLine("Log listener failed: " + ex.Message);
            }
        }
    }

    /// <summary>Opens "Player.log" in the folder, keeping the previous run's file as "Player-prev.log".</summary>
    public static void OpenPlayerLog(string folder)
    {
        lock (Gate)
        {
            ClosePlayerLogLocked();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, "Player.log");
                string prev = Path.Combine(folder, "Player-prev.log");
                if (File.Exists(path)) File.Copy(path, prev, overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite),
                    new UTF8Encoding(false));
                PlayerLogPath = path;
                PreviousPlayerLogPath = prev;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file = null;
                if (WriteToConsole) Console.Error.WriteLine("Player log unavailable: " + ex.Message);
            }
        }
    }

    public static void ClosePlayerLog()
    {
        lock (Gate) ClosePlayerLogLocked();
    }

    private static void ClosePlayerLogLocked()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Drops every listener (engine shutdown in tests).</summary>
    internal static void ResetListeners() => MessageReceived = null;
}
