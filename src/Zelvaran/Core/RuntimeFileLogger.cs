using System.Globalization;
using System.Text;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Copies the engine's log into "debug.log" on phones, where the engine's own log is hard to reach, and
/// keeps the last error so that the bootstrap can show it on screen.</summary>
public static class RuntimeFileLogger
{
    public const string FileName = "debug.log";
    private const string OwnPrefix = "[Log]";

    private static readonly object Sync = new();
    private static StreamWriter? _writer;
    private static bool _hooked;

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
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite),
                new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Log] не удалось открыть файл лога: " + ex.Message);
            return;
        }
        lock (Sync) _writer = writer;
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

    private static void Handle(string message, string stackTrace, LogKind kind)
    {
        // The logger's own lines stay out of its file.
        if (message.StartsWith(OwnPrefix, StringComparison.Ordinal)) return;
        lock (Sync)
        {
            if (_writer == null) return;
            _writer.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + kind + "] " +
                              message);
            if (kind is LogKind.Error or LogKind.Exception)
            {
                LastError = message;
                _writer.WriteLine(stackTrace);
            }
        }
    }

    internal static void ResetForTests()
    {
        Stop();
        LastError = null;
    }
}
