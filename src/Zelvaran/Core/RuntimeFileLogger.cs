using System.Globalization;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Copies the engine's log into "debug.log" on phones, where the engine's own log is hard to reach, and
/// keeps the last error so that the bootstrap can show it on screen. A phone has little room: past
/// <see cref="DefaultMaxBytes"/> the file rolls into "debug-rolled.log" (replacing an earlier roll) and starts again.</summary>
public static class RuntimeFileLogger
{
    public const string FileName = "debug.log";
    public const string RolledFileName = "debug-rolled.log";
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    private const string OwnPrefix = "[Log]";
    private static readonly UTF8Encoding Utf8 = new(false);

    private static readonly object Sync = new();
    private static StreamWriter? _writer;
    private static long _bytes;
    private static bool _hooked;

    /// <summary>The size at which the file rolls (tests make it small).</summary>
    internal static long MaxBytes { get; set; } = DefaultMaxBytes;

    public static string? LastError { get; private set; }

    public static string Path => System.IO.Path.Combine(Application.DataPath, FileName);

    public static bool IsOpen
    {
        get
        {
            lock (Sync) return _writer != null;
        }
    }

    public static void Start()
    {
        lock (Sync)
        {
            if (_writer != null) return;
        }
        string path = Path;
        StreamWriter writer;
        try
        {
            Directory.CreateDirectory(Application.DataPath);
            writer = OpenFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Log] не удалось открыть файл лога: " + ex.Message);
            return;
        }
        lock (Sync)
        {
            _writer = writer;
            _bytes = 0;
        }
        if (!_hooked)
        {
            Log.MessageReceived += Handle;
            _hooked = true;
        }
        Log.Info("[Log] файл лога: " + path);
    }

    public static void Stop()
    {
        if (_hooked)
        {
            Log.MessageReceived -= Handle;
            _hooked = false;
        }
        lock (Sync)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private static StreamWriter OpenFile(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), Utf8) { AutoFlush = true };

    private static void Handle(string message, string stackTrace, LogKind kind)
    {
        // The logger's own lines stay out of its file.
        if (message.StartsWith(OwnPrefix, StringComparison.Ordinal)) return;
        lock (Sync)
        {
            if (_writer == null) return;
            string line = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + kind + "] " + message;
            bool error = kind is LogKind.Error or LogKind.Exception;
            if (error) LastError = message;
            long size = Utf8.GetByteCount(line) + 1 + (error ? Utf8.GetByteCount(stackTrace) + 1 : 0);
            if (_bytes > 0 && _bytes + size > MaxBytes && !Roll()) return;
            _writer.WriteLine(line);
            if (error) _writer.WriteLine(stackTrace);
            _bytes += size;
        }
    }

    /// <summary>Under the lock: the full file becomes the rolled one and a new file starts; false (and no more
    /// writing) when the file system refuses.</summary>
    private static bool Roll()
    {
        string path = Path;
        try
        {
            _writer!.Dispose();
            File.Move(path, System.IO.Path.Combine(Application.DataPath, RolledFileName), overwrite: true);
            _writer = OpenFile(path);
            _bytes = 0;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            return false;
        }
    }

    internal static void ResetForTests()
    {
        Stop();
        LastError = null;
        MaxBytes = DefaultMaxBytes;
    }
}
