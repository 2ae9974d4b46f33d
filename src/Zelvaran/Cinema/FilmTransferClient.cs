/*
 * Drives one film download as a state machine: Request asks for the film's size and hash, OnInfo
 * picks a local file, a cache entry or a download, OnChunk appends chunks in order, and a
 * background hash decides between Ready and Failed. Tick must be called regularly, since only it
 * notices timeouts, collects the finished hash and sends reports. The clock and the outgoing calls
 * are delegates given to the constructor. Nothing locks the fields, so calls belong on one thread;
 * only the hashing runs elsewhere.
 */
using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>A client's half of the film transfer: asks the host about a film, uses its own copy of the host's size
/// or a complete cache entry, else downloads the chunks into the film cache with a window of outstanding requests,
/// resumes from the last flushed chunk, retries on silence, checks the hash, and reports its progress.</summary>
internal sealed class FilmTransferClient
{
    /// <summary>
    /// Chunks between two resume points: 16 × 64 KiB, so an interruption costs at most the last
    /// unfinished 1 MiB of a steady download.
    /// </summary>
    public const int FlushEvery = 16;

    private readonly Func<float> _now;
    private readonly Action<string> _askInfo;
    private readonly Action<string, int> _askChunk;
    private readonly Action<string, byte> _report;
    private long _size;
    private string _hash = string.Empty;
    private int _chunks;
    private int _nextWrite;
    /// <summary>
    /// First chunk not asked for yet. While downloading, _nextWrite ≤ _nextRequest ≤ _chunks holds,
    /// and the gap between the first two is what is outstanding.
    /// </summary>
    private int _nextRequest;
    private int _retries;
    /// <summary>
    /// The _now() time from which silence is measured; OnChunk also sets it back on purpose to
    /// bring a retry forward.
    /// </summary>
    private float _lastActivity;
    private FileStream? _part;
    private Task<string>? _verifying;
    private string? _reportedName;
    private int _reported = -1;
    private bool _complainedOfChunk;

    public FilmTransferClient(Func<float> now, Action<string> askInfo, Action<string, int> askChunk, Action<string, byte> report)
    {
        _now = now;
        _askInfo = askInfo;
        _askChunk = askChunk;
        _report = report;
    }

    public FilmTransferState State { get; private set; }
    public string Name { get; private set; } = string.Empty;
    public long ReceivedBytes { get; private set; }
    public long TotalBytes => _size;
    public string Error { get; private set; } = string.Empty;
    public string ReadyPath { get; private set; } = string.Empty;
    public bool ForceDownload { get; set; }
    public CinemaConfig? Config { get; set; }
    public int Window => Config?.TransferWindow ?? FilmTransfer.DefaultWindow;

    public float Progress => _size <= 0 ? 0f : Math.Clamp((float)ReceivedBytes / _size, 0f, 1f);

    /// <summary>
    /// Null outside these two states, because only then does the cache hold a file this object is
    /// still working on.
    /// </summary>
    public string? PartialPath => State is FilmTransferState.Downloading or FilmTransferState.Verifying ? FilmCache.PathFor(Name) : null;

    /// <summary>Where the last download began: 0 for a fresh one, a multiple of 16 chunks for a resumed one, −1
    /// before any (for tests and the state line).</summary>
    public long ResumedFrom { get; private set; } = -1;

    /// <summary>Index of the next chunk to write (for tests and the state line).</summary>
    public int NextWrite => _nextWrite;

    public void Request(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Repeating the request for a film under way or ready changes nothing; after a failure or
        // a drop it starts over.
        if (name == Name && State is not (FilmTransferState.Failed or FilmTransferState.Idle)) return;
        Abort();
        Name = name;
        State = FilmTransferState.Idle;
        Error = string.Empty;
        ReadyPath = string.Empty;
        ReceivedBytes = 0;
        _size = 0;
        _hash = string.Empty;
        _chunks = _nextWrite = _nextRequest = _retries = 0;
        if (!CinemaPlaylist.IsPlayableFile(name))
        {
            Fail("имя не годится для раздачи");
            return;
        }
        State = FilmTransferState.WaitingInfo;
        // State and time are set before the ask, so an answer arriving inside that very call would
        // already be accepted by OnInfo.
        _lastActivity = _now();
        _askInfo(name);
    }

    public void OnInfo(string name, long size, string hash)
    {
        // Drops an answer for a film no longer wanted and a second answer for the current one,
        // which would otherwise restart the download.
        if (name != Name || State != FilmTransferState.WaitingInfo) return;
        if (size <= 0 || string.IsNullOrEmpty(hash))
        {
            Fail("у хоста нет такого файла");
            return;
        }
        _size = size;
        _hash = hash;
        // Rounds up, so a short tail gets its own chunk: 65,537 bytes make 2 chunks. The cap keeps
        // the cast to int from overflowing.
        _chunks = (int)Math.Min(int.MaxValue, (size + FilmTransfer.ChunkSize - 1) / FilmTransfer.ChunkSize);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Cinema] передача «{0}»: хост ответил, {1} МБ, куски по {2} КБ.",
            name, size / 1048576, FilmTransfer.ChunkSize / 1024));
        string? local = CinemaPlaylist.Resolve(name);
        // ForceDownload skips only the library copy; a complete cache entry is still used below.
        if (!ForceDownload && local != null && !CinemaPlaylist.IsLink(local) && LengthOf(local) == size)
        {
            BeReady(local);
            return;
        }
        if (FilmCache.IsComplete(name, size, hash))
        {
            BeReady(FilmCache.PathFor(name));
            return;
        }
        BeginDownload();
    }

    /// <summary>
    /// Gives −1 for a missing or unreadable file, which can never equal the host's size since that
    /// is above zero, so the caller moves on to the cache.
    /// </summary>
    private static long LengthOf(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? file.Length : -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    private void BeReady(string path)
    {
        ReadyPath = path;
        ReceivedBytes = _size;
        State = FilmTransferState.Ready;
    }

    private void BeginDownload()
    {
        try
        {
            if (Config != null)
            {
                // A host cannot make this client give it more disk than the whole cache may hold.
                if (_size > Config.CacheLimitBytes)
                {
                    Fail("фильм больше предела кэша");
                    return;
                }
                FilmCache.Trim(Config.CacheLimitBytes, Name);
            }
            Directory.CreateDirectory(FilmCache.Root);
            string path = FilmCache.PathFor(Name);
            long offset = 0;
            // Old bytes are kept only when their sidecar matches this size and hash; otherwise
            // chunks of two different files would end up mixed in one.
            if (File.Exists(path) && FilmCache.InfoMatches(Name, _size, _hash))
            {
                offset = Math.Min(FilmCache.ReceivedBytes(Name), _size);
                // Chunks are asked for by index, so the offset must sit on a chunk boundary:
                // 200,000 received bytes become 196,608, and chunk 3 is the next one.
                offset -= offset % FilmTransfer.ChunkSize;
            }
            else
            {
                FilmCache.Delete(Name);
            }
            FilmCache.WriteInfo(Name, _size, _hash, complete: false, received: 0);
            _part = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, FilmTransfer.ChunkSize);
            // The file has its full length from the start, so its length says nothing about
            // progress; the count in the sidecar does.
            _part.SetLength(_size);
            _part.Position = offset;
            ReceivedBytes = offset;
            ResumedFrom = offset;
            _nextWrite = _nextRequest = (int)(offset / FilmTransfer.ChunkSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Fail also closes the stream if it was opened before the exception.
            Fail("не открыть файл кэша: " + ex.Message);
            return;
        }
        // Reached when the resumed offset already covers the whole film: no chunk will arrive to
        // trigger the hash, so it starts here.
        if (_nextWrite >= _chunks)
        {
            BeginVerifying();
            return;
        }
        State = FilmTransferState.Downloading;
        _lastActivity = _now();
        AskForMore();
    }

    /// <summary>
    /// Tops the outstanding requests up to the window. With a window of 16 the first call asks for
    /// chunks 0 to 15, and each chunk written then lets one more go out.
    /// </summary>
    private void AskForMore()
    {
        int window = Window;
        while (_nextRequest < _chunks && _nextRequest - _nextWrite < window)
        {
            _askChunk(Name, _nextRequest);
            _nextRequest++;
        }
    }

    public void OnChunk(string name, int index, byte[]? data)
    {
        // Only the next chunk in order is taken, so the stream never has to seek; the duplicates a
        // retry causes fall out here too.
        if (State != FilmTransferState.Downloading || name != Name || index != _nextWrite) return;
        // Full size except for the tail: a film of 150,000 bytes expects 18,928 for chunk 2. The
        // cast to long keeps the product from overflowing beyond 2 GiB.
        long expected = Math.Min(FilmTransfer.ChunkSize, _size - (long)index * FilmTransfer.ChunkSize);
        if (data == null || data.Length != expected)
        {
            // Logged once until the retry it brings about: a host cannot fill the log with bad chunks.
            if (!_complainedOfChunk)
            {
                _complainedOfChunk = true;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Cinema] передача «" + name + "»: кусок {0} пришёл неверным ({1} из {2} байт), попробую ещё раз.",
                    index, data?.Length ?? -1, expected));
            }
            // Pretends 9 of the 10 seconds of silence have passed, so Tick retries about a second
            // later instead of at once for each bad chunk.
            _lastActivity = _now() - (FilmTransfer.ChunkTimeout - 1f);
            return;
        }
        try
        {
            _part!.Write(data, 0, data.Length);
            ReceivedBytes += data.Length;
            _nextWrite++;
            if (_nextWrite % FlushEvery == 0)
            {
                // Flushed before the sidecar is written, so that it never counts bytes still
                // sitting in the stream's buffer.
                _part.Flush();
                FilmCache.WriteInfo(Name, _size, _hash, complete: false, received: ReceivedBytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Fail("не записать кусок: " + ex.Message);
            return;
        }
        // One good chunk clears the count, so the retry limit applies to failures in a row and not
        // to the whole download.
        _retries = 0;
        _complainedOfChunk = false;
        _lastActivity = _now();
        if (_nextWrite < _chunks) AskForMore();
        else BeginVerifying();
    }

    private void BeginVerifying()
    {
        // Closing writes out the buffered tail; hashing before that could read an incomplete file.
        CloseFile();
        State = FilmTransferState.Verifying;
        string path = FilmCache.PathFor(Name);
        // The path is taken beforehand because Name may change while the task runs. Tick polls the
        // task, so the calling thread does not wait for the hash.
        _verifying = Task.Run(() => FilmCache.Sha256(path));
    }

    private void FinishVerifying()
    {
        var task = _verifying!;
        _verifying = null;
        string? hash = null;
        if (task.IsCompletedSuccessfully) hash = task.Result;
        else Log.Warning("[Cinema] хеш «" + Name + "»: " + (task.Exception?.GetBaseException().Message ?? "отменён"));
        if (hash != null && string.Equals(hash, _hash, StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                // Marked complete only after the hash matched, because OnInfo accepts a complete
                // entry without hashing it again.
                FilmCache.WriteInfo(Name, _size, _hash, complete: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail("не завершить файл: " + ex.Message);
                return;
            }
            BeReady(FilmCache.PathFor(Name));
            return;
        }
        // A wrong or failed hash gives no hint which chunk is bad, so the whole entry goes and the
        // next request starts from zero.
        FilmCache.Delete(Name);
        Fail("хеш не совпал — файл повреждён, скачай заново");
    }

    public void Tick()
    {
        float now = _now();
        switch (State)
        {
            case FilmTransferState.Verifying:
                if (_verifying is { IsCompleted: true }) FinishVerifying();
                break;
            case FilmTransferState.Downloading:
                if (now - _lastActivity > FilmTransfer.ChunkTimeout)
                {
                    _retries++;
                    // Three retries are allowed and the fourth timeout fails, so a host that falls
                    // silent is given up after about 40 seconds.
                    if (_retries > FilmTransfer.MaxRetries)
                    {
                        Fail("хост перестал отдавать файл");
                        break;
                    }
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Cinema] передача «{0}»: кусков нет {1} с, повтор {2} (с куска {3} из {4})",
                        Name, (int)FilmTransfer.ChunkTimeout, _retries, _nextWrite, _chunks));
                    _complainedOfChunk = false;
                    _lastActivity = now;
                    // Going back to the first missing chunk makes AskForMore request the whole
                    // window again, including chunks that may still be on their way.
                    _nextRequest = _nextWrite;
                    AskForMore();
                }
                break;
            case FilmTransferState.WaitingInfo:
                if (now - _lastActivity > FilmTransfer.InfoTimeout) Fail("хост не ответил");
                break;
        }
        Report();
    }

    /// <summary>
    /// Runs on each Tick but sends sparingly. Unfinished work is capped at 99, so 100 means Ready
    /// alone, and 255 stands for failure.
    /// </summary>
    private void Report()
    {
        if (State == FilmTransferState.Idle || Name.Length == 0) return;
        int value = State switch
        {
            FilmTransferState.Ready => 100,
            FilmTransferState.Failed => 255,
            _ => Math.Min(99, (int)(Progress * 100f)),
        };
        if (_reportedName == Name && _reported >= 0)
        {
            // Steps of at least 5: after 40 was sent, 44 stays quiet and 45 goes out.
            if (value < 100 && value - _reported < 5) return;
            // The final values ignore the step, yet are sent once and not on each Tick.
            if (value >= 100 && value == _reported) return;
        }
        _report(Name, (byte)value);
        _reportedName = Name;
        _reported = value;
    }

    /// <summary>
    /// Leaves the cache file and its sidecar in place, so a later Request for the same film can
    /// resume. The report goes out with Tick, not from here.
    /// </summary>
    private void Fail(string reason)
    {
        CloseFile();
        State = FilmTransferState.Failed;
        Error = reason;
        Log.Warning("[Cinema] передача «" + Name + "»: " + reason);
    }

    private void CloseFile()
    {
        try
        {
            // Dispose writes out what is still buffered, which is why it can throw on a full disk.
            _part?.Dispose();
        }
        catch (IOException)
        {
            // The chunks already written stay; the sidecar says how many of them count.
        }
        _part = null;
    }

    /// <summary>Closes the cache file and forgets the running hash, leaving the state as it is.</summary>
    public void Abort()
    {
        CloseFile();
        // The task itself runs on to its end; without the reference Tick never looks at its
        // result.
        _verifying = null;
    }

    /// <summary>The client stops: a fetch under way goes back to idle.</summary>
    public void DropDownload()
    {
        Abort();
        // Ready and Failed survive, so a finished film keeps its ReadyPath; Idle lets the same
        // name be requested again.
        if (State is FilmTransferState.WaitingInfo or FilmTransferState.Downloading or FilmTransferState.Verifying) State = FilmTransferState.Idle;
    }
}
