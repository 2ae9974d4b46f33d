using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>What a client asked the server for and what is arriving. A key (pack id + "/" + path) is asked at
/// most once in the studio's life. A host sends only what it was asked: a chunk of an unasked key, a count
/// beyond what a 2 MB file takes or a chunk longer than the chunk size drops that transfer with one warning,
/// and nothing is written.</summary>
public sealed class QuizMediaInbox
{
    public enum Outcome
    {
        Waiting,
        Written,
        Ignored,
        Refused,
    }

    /// <summary>Refused keys warned about; past this many, a hostile host's stream of new keys is dropped quietly.</summary>
    public const int MaxRefusalWarnings = 16;

    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QuizMediaTransfer> _incoming = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dropped = new(StringComparer.Ordinal);
    private int _warnings;

    public static string KeyOf(string? packId, string? path) => (packId ?? string.Empty) + "/" + (path ?? string.Empty);

    public int Incoming => _incoming.Count;

    public bool WasRequested(string key) => _requested.Contains(key);

    /// <summary>True the first time a key is asked for: only then is the request sent.</summary>
    public bool MarkRequested(string key) => _requested.Add(key);

    /// <summary>Takes one chunk; once the file is whole it is written under <paramref name="cacheRoot"/>.</summary>
    public Outcome Receive(string cacheRoot, string? packId, string? path, int index, int count, byte[]? chunk)
    {
        string key = KeyOf(packId, path);
        if (_dropped.Contains(key)) return Outcome.Ignored;
        if (!_requested.Contains(key))
            return Drop(key, "файл «" + Line(path) + "» пришёл без запроса — отброшен.");
        if (!_incoming.TryGetValue(key, out var transfer))
        {
            if (count < 1 || count > QuizMediaTransfer.MaxChunks)
                return Drop(key, string.Format(CultureInfo.InvariantCulture,
                    "«{0}»: кусков {1} — больше, чем у файла до 2 МБ; передача отброшена.", Line(path), count));
            transfer = new QuizMediaTransfer(count);
            _incoming[key] = transfer;
        }
        if (chunk != null && chunk.Length > QuizMediaTransfer.ChunkSize)
            return Drop(key, string.Format(CultureInfo.InvariantCulture,
                "«{0}»: кусок {1} байт — больше {2}; передача отброшена.", Line(path), chunk.Length, QuizMediaTransfer.ChunkSize));
        if (!transfer.Add(index, chunk)) return Outcome.Ignored;
        if (!transfer.IsComplete) return Outcome.Waiting;

        _incoming.Remove(key);
        string? target = QuizMediaTransfer.CachePath(cacheRoot, packId, path);
        if (target == null) return Outcome.Ignored;
        byte[] file = transfer.Assemble()!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = target + ".part";
            File.WriteAllBytes(temp, file);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(QuizMedia.LogPrefix + "не удалось записать «" + Line(path) + "» (" + ex.Message + ").");
            return Outcome.Refused;
        }
        Log.Info(QuizMedia.LogPrefix + "получен файл «" + path + "» от хоста.");
        return Outcome.Written;
    }

    private Outcome Drop(string key, string warning)
    {
        _incoming.Remove(key);
        if (_dropped.Count < 4096) _dropped.Add(key);
        if (_warnings < MaxRefusalWarnings)
        {
            _warnings++;
            Log.Warning(QuizMedia.LogPrefix + warning);
        }
        return Outcome.Refused;
    }

    /// <summary>A host's text in one log line, and not a page of it.</summary>
    private static string Line(string? text)
    {
        text ??= string.Empty;
        if (text.Length > 120) text = text[..120] + "…";
        return text.Replace('\n', ' ').Replace('\r', ' ');
    }
}
