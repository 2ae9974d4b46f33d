using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>The host's half of the film transfer: it answers a client's question about the film on screen with its
/// size and hash (hashed once per version of the file, in the background), queues the chunks clients ask for,
/// sends them each frame within the optional rate, and keeps every client's last loading report.</summary>
internal sealed class FilmTransferHost
{
    /// <summary>What an empty chunk costs the rate limiter, so that a run of them cannot be free.</summary>
    public const int EmptyChunkCost = 8192;

    internal sealed class FileFacts
    {
        public long Size;
        public long Ticks;
        public Task<string> Hash = null!;
    }

    internal readonly record struct ChunkRequest(NetworkConnection Connection, string Name, int Index);

    private readonly Dictionary<string, FileFacts> _facts = new(StringComparer.Ordinal);
    private readonly Queue<ChunkRequest> _queue = new();
    private readonly Dictionary<int, int> _queuedPerClient = new();
    private readonly List<(NetworkConnection Connection, string Name)> _infoWaiting = new();
    private readonly Dictionary<int, (NetworkConnection Connection, string Name, byte Percent)> _loading = new();
    private readonly Func<string?> _onScreen;
    private readonly Action<NetworkConnection, string, long, string> _sendInfo;
    private readonly Action<NetworkConnection, string, int, byte[]> _sendChunk;
    private float _budget;

    public FilmTransferHost(Func<string?> onScreen, Action<NetworkConnection, string, long, string> sendInfo,
        Action<NetworkConnection, string, int, byte[]> sendChunk)
    {
        _onScreen = onScreen;
        _sendInfo = sendInfo;
        _sendChunk = sendChunk;
    }

    public long ServedBytes { get; private set; }
    public float? RateForTests { get; set; }
    public int QueuedChunks => _queue.Count;
    public int WaitingInfo => _infoWaiting.Count;

    /// <summary>The host's file for a film that is shown now; any other name, however playable, is not served, so
    /// nobody pulls the host's other videos by name.</summary>
    private string? Served(string name) =>
        string.Equals(name, _onScreen(), StringComparison.Ordinal) ? FilmTransfer.ServedPath(name) : null;

    public void OnInfo(string name, NetworkConnection? caller)
    {
        if (caller == null) return;
        string? path = Served(name ?? string.Empty);
        if (path == null)
        {
            _sendInfo(caller, name ?? string.Empty, -1, string.Empty);
            return;
        }
        try
        {
            FactsFor(name!, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _sendInfo(caller, name!, -1, string.Empty);
            return;
        }
        // One waiting answer per client and film, however often it asks while the film hashes.
        foreach (var waiting in _infoWaiting)
        {
            if (waiting.Connection == caller && waiting.Name == name) return;
        }
        _infoWaiting.Add((caller, name!));
    }

    private FileFacts FactsFor(string name, string path)
    {
        var file = new FileInfo(path);
        long size = file.Length;
        long ticks = file.LastWriteTimeUtc.Ticks;
        if (_facts.TryGetValue(name, out var facts) && facts.Size == size && facts.Ticks == ticks) return facts;
        facts = new FileFacts { Size = size, Ticks = ticks, Hash = Task.Run(() => FilmCache.Sha256(path)) };
        _facts[name] = facts;
        return facts;
    }

    public void OnChunk(string name, int index, NetworkConnection? caller, int window)
    {
        if (index < 0 || caller == null || name == null || Served(name) == null) return;
        if (!_facts.TryGetValue(name, out var facts) || (long)index * FilmTransfer.ChunkSize >= facts.Size) return;
        _queuedPerClient.TryGetValue(caller.ClientId, out int count);
        if (count >= 2 * window) return;
        _queuedPerClient[caller.ClientId] = count + 1;
        _queue.Enqueue(new ChunkRequest(caller, name, index));
    }

    public void OnReport(string name, byte percent, NetworkConnection? caller)
    {
        if (caller == null || !CinemaPlaylist.IsPlayableFile(name)) return;
        _loading[caller.ClientId] = (caller, name, percent);
    }

    public int LoadingViewers(string name)
    {
        int n = 0;
        foreach (var report in _loading.Values)
        {
            if (report.Percent < 100 && report.Connection.IsActive && string.Equals(report.Name, name, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Tick(float unscaledDelta, float configuredRate)
    {
        AnswerInfo();
        float rate = RateForTests ?? configuredRate;
        bool limited = rate > 0f;
        if (!limited) _budget = 1f;
        else _budget = Math.Min(_budget + rate * unscaledDelta, rate * 0.5f);
        while (_queue.Count > 0 && _budget > 0f)
        {
            var request = _queue.Dequeue();
            int id = request.Connection.ClientId;
            if (_queuedPerClient.TryGetValue(id, out int count)) _queuedPerClient[id] = Math.Max(0, count - 1);
            if (!request.Connection.IsActive) continue;
            byte[] data = ReadChunk(request.Name, request.Index);
            if (limited) _budget -= data.Length == 0 ? EmptyChunkCost : data.Length;
            ServedBytes += data.Length;
            _sendChunk(request.Connection, request.Name, request.Index, data);
        }
    }

    private void AnswerInfo()
    {
        for (int i = _infoWaiting.Count - 1; i >= 0; i--)
        {
            var (connection, name) = _infoWaiting[i];
            if (!_facts.TryGetValue(name, out var facts))
            {
                _infoWaiting.RemoveAt(i);
                continue;
            }
            if (!facts.Hash.IsCompleted) continue;
            _infoWaiting.RemoveAt(i);
            if (!connection.IsActive) continue;
            if (facts.Hash.IsCompletedSuccessfully) _sendInfo(connection, name, facts.Size, facts.Hash.Result);
            else _sendInfo(connection, name, -1, string.Empty);
        }
    }

    /// <summary>The chunk's bytes, or none when the file is gone, the offset lies past its end or it cannot be read.</summary>
    public static byte[] ReadChunk(string name, int index)
    {
        string? path = FilmTransfer.ServedPath(name);
        if (path == null) return Array.Empty<byte>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            long offset = (long)index * FilmTransfer.ChunkSize;
            long length = stream.Length;
            if (offset >= length) return Array.Empty<byte>();
            var data = new byte[(int)Math.Min(FilmTransfer.ChunkSize, length - offset)];
            stream.Position = offset;
            int read = 0;
            while (read < data.Length)
            {
                int n = stream.Read(data, read, data.Length - read);
                if (n <= 0) return Array.Empty<byte>();
                read += n;
            }
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<byte>();
        }
    }
}
