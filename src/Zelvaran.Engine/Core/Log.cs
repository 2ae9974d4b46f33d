using System.Diagnostics;
using System.Text;

namespace Zelvaran.Engine;

/// <summary>The engine's log: standard output, the player log file and a message event.</summary>
public static class Log
{
    public const string PlayerLogFileName = "Player.log";
    public const string PreviousPlayerLogFileName = "Player-prev.log";
    public const string RolledPlayerLogFileName = "Player-rolled.log";
    public const long DefaultPlayerLogMaxBytes = 32L * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private static StreamWriter? _file;
    private static long _fileBytes;
    private static Func<string, Stream> _open = OpenFileStream;

    /// <summary>Raised for every message with its text, stack trace and kind.</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Path of the current player log file, or null before <see cref="OpenPlayerLog"/>.</summary>
    public static string? PlayerLogPath { get; private set; }

    /// <summary>Path of the previous run's player log.</summary>
    public static string? PreviousPlayerLogPath { get; private set; }

    /// <summary>Where the player log went when it reached <see cref="PlayerLogMaxBytes"/>: "Player-rolled.log".</summary>
    public static string? RolledPlayerLogPath { get; private set; }

    /// <summary>The player log's cap in bytes; past it the file rolls into <see cref="RolledPlayerLogPath"/>.</summary>
    public static long PlayerLogMaxBytes { get; set; } = DefaultPlayerLogMaxBytes;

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

    /// <summary>Never throws: a console or file that fails is let go and the caller goes on.</summary>
    public static void Write(string message, LogKind kind, string? stackTrace = null)
    {
        message ??= string.Empty;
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
                try
                {
                    if (kind == LogKind.Log) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    // A closed pipe on the other end of standard output is no reason to stop the game.
                }
            }
            if (_file != null) WriteFileLocked(line, kind is LogKind.Error or LogKind.Exception ? stackTrace : string.Empty);
        }
        try
        {
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        catch (Exception ex)
        {
            // A listener that fails must not take the logger down with it.
            lock (Gate) TellErrorStream("Log listener failed: " + ex.Message, onlyWhenConsole: true);
        }
    }

    /// <summary>Opens "Player.log" in the folder, keeping the previous run's file as "Player-prev.log".</summary>
    public static void OpenPlayerLog(string folder) => OpenPlayerLog(folder, PlayerLogFileName, OpenFileStream);

    /// <summary>Opens the named log file in the folder, keeping the previous run's as "name-prev" and rolling into
    /// "name-rolled" (a process that must not wipe "Player.log" names its own file).</summary>
    public static void OpenPlayerLog(string folder, string fileName) => OpenPlayerLog(folder, fileName, OpenFileStream);

    /// <summary>As <see cref="OpenPlayerLog(string)"/>, with the way a log file is opened given (tests hand in a
    /// stream on a full device).</summary>
    internal static void OpenPlayerLog(string folder, Func<string, Stream> open) => OpenPlayerLog(folder, PlayerLogFileName, open);

    internal static void OpenPlayerLog(string folder, string fileName, Func<string, Stream> open)
    {
        lock (Gate)
        {
            ClosePlayerLogLocked();
            _open = open;
            try
            {
                Directory.CreateDirectory(folder);
                string stem = Path.GetFileNameWithoutExtension(fileName);
                string extension = Path.GetExtension(fileName);
                string path = Path.Combine(folder, fileName);
                string prev = Path.Combine(folder, stem + "-prev" + extension);
                string rolled = Path.Combine(folder, stem + "-rolled" + extension);
                if (File.Exists(path)) File.Copy(path, prev, overwrite: true);
                // The rolled file belongs to the run that wrote it; this run starts without one.
                if (File.Exists(rolled)) File.Delete(rolled);
                _file = NewWriter(open(path));
                _fileBytes = 0;
                PlayerLogPath = path;
                PreviousPlayerLogPath = prev;
                RolledPlayerLogPath = rolled;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file = null;
                TellErrorStream("Player log unavailable: " + ex.Message, onlyWhenConsole: true);
            }
        }
    }

    public static void ClosePlayerLog()
    {
        lock (Gate) ClosePlayerLogLocked();
    }

    private static void WriteFileLocked(string line, string stackTrace)
    {
        try
        {
            long bytes = Utf8.GetByteCount(line) + 1 + (stackTrace.Length > 0 ? Utf8.GetByteCount(stackTrace) + 1 : 0);
            if (_fileBytes > 0 && _fileBytes + bytes > PlayerLogMaxBytes) RollLocked();
            _file!.WriteLine(line);
            if (stackTrace.Length > 0) _file.WriteLine(stackTrace);
            _file.Flush();
            _fileBytes += bytes;
        }
        catch (Exception ex)
        {
            // A full disk must not escape into whichever thread logged (the network receive thread included):
            // the file stops, the error stream hears of it once, and the game goes on.
            DisposeQuietly(_file);
            _file = null;
            TellErrorStream("Player log stopped: " + ex.Message, onlyWhenConsole: false);
        }
    }

    /// <summary>The player log at its cap moves to a file of its own name and a new one begins, so a flood of
    /// messages can fill at most twice the cap; "Player-prev.log" keeps the previous run untouched.</summary>
    private static void RollLocked()
    {
        DisposeQuietly(_file);
        _file = null;
        File.Move(PlayerLogPath!, RolledPlayerLogPath!, overwrite: true);
        _file = NewWriter(_open(PlayerLogPath!));
        _fileBytes = 0;
    }

    private static StreamWriter NewWriter(Stream stream) => new(stream, Utf8);

    private static Stream OpenFileStream(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);

    private static void TellErrorStream(string text, bool onlyWhenConsole)
    {
        if (onlyWhenConsole && !WriteToConsole) return;
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Nowhere left to tell.
        }
    }

    private static void DisposeQuietly(StreamWriter? writer)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The bytes still buffered had nowhere to go either.
        }
    }

    private static void ClosePlayerLogLocked()
    {
        DisposeQuietly(_file);
        _file = null;
    }

    /// <summary>Drops every listener (engine shutdown in tests).</summary>
    internal static void ResetListeners() => MessageReceived = null;
}
