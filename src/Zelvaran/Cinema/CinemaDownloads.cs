using Zelvaran.Core;

namespace Zelvaran.Cinema;

/// <summary>What the screen needs of its host for a download: hints on the host's label, the library dropped after
/// a new film, a fetched film put on the screen, and the service a dedicated server asks.</summary>
internal interface ICinemaDownloadHost
{
    void ShowHint(string text, float seconds);
    void ForgetEntries();
    void ApplySelection(string source, string title);
    CinemaConfig? Config { get; }
}

/// <summary>The host's downloads of video-site links: one video or a playlist's first ten, one after another into
/// this game's download folder; the first finished video plays, the rest join the library. Runs on the server's
/// frame; the fetch, the playlist reader and the folder are its own.</summary>
internal sealed class CinemaDownloads
{
    public const float FailedHintSeconds = 8f;
    public const float AddedHintSeconds = 4f;
    public const float ListEmptyHintSeconds = 6f;
    public const float ListReadingHintSeconds = 1.5f;

    private readonly ICinemaDownloadHost _host;
    private readonly Queue<string> _queue = new();
    private readonly List<string> _order = new();
    private YouTubePlaylistReader? _list;
    private bool _listWatching;
    private bool _watching;
    private bool _selectOnDone;
    private string? _fallbackVideo;
    private int _queueTotal;
    private int _queueDone;
    private CinemaSessionDownloads? _session;

    public CinemaDownloads(ICinemaDownloadHost host) => _host = host;

    /// <summary>The film fetch; the play driver puts its own in to show a download in progress.</summary>
    public IFilmFetch? Fetch { get; set; }

    /// <summary>The download service a dedicated server asks instead of the configured one; a new address makes a
    /// new fetch for the next download.</summary>
    internal string? ServiceUrl
    {
        get => _serviceUrl;
        set
        {
            _serviceUrl = value;
            if (!FetchRunning) Fetch = null;
        }
    }

    private string? _serviceUrl;

    /// <summary>The token sent to that service instead of the configured one.</summary>
    internal string? ServiceToken { get; set; }

    /// <summary>Made for the first fetch; tests put a stand-in in first.</summary>
    internal Func<IFilmFetch>? MakeFetchForTests { get; set; }

    internal YouTubePlaylistReader? ListReaderForTests
    {
        get => _list;
        set => _list = value;
    }

    public IReadOnlyList<string> Order => _order;
    public bool ReadingList => _listWatching;
    public int QueueTotal => _queueTotal;
    public int QueueDone => _queueDone;
    public CinemaSessionDownloads? Session => _session;
    public Task Cleanup { get; private set; } = Task.CompletedTask;

    public bool FetchRunning => Fetch is { State: FetchState.Running };

    public bool Busy => _listWatching || _queue.Count > 0 || FetchRunning;

    /// <summary>The running fetch's text: its percent, and its place in a batch of several.</summary>
    public string ProgressText
    {
        get
        {
            int p = Fetch?.PercentDone ?? 0;
            return _queueTotal < 2
                ? Loc.T("cinema.yt.downloading", p)
                : Loc.T("cinema.yt.queue", p, Math.Min(_queueDone + 1, _queueTotal), _queueTotal);
        }
    }

    public void StartSingle(string id)
    {
        if (Busy) return;
        _queue.Clear();
        _order.Clear();
        _queueTotal = 1;
        _queueDone = 0;
        StartFetch(id, selectOnDone: true);
    }

    private bool StartFetch(string id, bool selectOnDone)
    {
        Fetch ??= MakeFetchForTests?.Invoke() ?? MakeFetch();
        _session ??= new CinemaSessionDownloads(CinemaPlaylist.Folder);
        if (Fetch.Start(id, _session.Folder))
        {
            _watching = true;
            _selectOnDone = selectOnDone;
            return true;
        }
        ShowRefusal(Fetch.Error);
        return false;
    }

    private IFilmFetch MakeFetch()
    {
        if (!DedicatedServer.IsDedicated) return new YouTubeFetcher();
        var config = _host.Config;
        string token = ServiceToken ?? config?.CinemaServerToken ?? Environment.GetEnvironmentVariable(CinemaConfig.TokenVariable) ?? string.Empty;
        return new CinemaServerFetch(_serviceUrl ?? config?.CinemaServerUrl ?? CinemaConfig.DefaultServerUrl, token);
    }

    private void ShowRefusal(string? error)
    {
        if (error == YouTubeFetcher.NoTool) _host.ShowHint(Loc.T("cinema.yt.notool"), FailedHintSeconds);
        else _host.ShowHint(Loc.T("cinema.yt.failed", CinemaText.Shown(error)), FailedHintSeconds);
    }

    public void StartPlaylist(string listId, string? startVideoId, int startIndex)
    {
        if (Busy) return;
        _list ??= new YouTubePlaylistReader();
        if (!_list.Start(listId, startVideoId, startIndex))
        {
            ShowRefusal(_list.Error);
            return;
        }
        _fallbackVideo = startVideoId;
        _queue.Clear();
        _order.Clear();
        _listWatching = true;
    }

    private void StartNextQueued(bool selectOnDone)
    {
        while (_queue.Count > 0)
        {
            if (StartFetch(_queue.Dequeue(), selectOnDone)) return;
            _queueDone++;
        }
    }

    private bool FallBack()
    {
        string? id = _fallbackVideo;
        _fallbackVideo = null;
        if (id == null) return false;
        _queueTotal = 1;
        _queueDone = 0;
        StartFetch(id, selectOnDone: true);
        return true;
    }

    /// <summary>Server frame: the playlist reader first, then the fetch.</summary>
    public void Poll()
    {
        if (_listWatching && _list != null) PollList(_list);
        var fetch = Fetch;
        if (!_watching || fetch == null) return;
        if (fetch.State == FetchState.Failed)
        {
            _watching = false;
            _queueDone++;
            ShowRefusal(fetch.Error);
            StartNextQueued(_selectOnDone);
        }
        else if (fetch.State == FetchState.Done)
        {
            _watching = false;
            _host.ForgetEntries();
            _queueDone++;
            string file = fetch.FileName ?? string.Empty;
            _order.Add(file);
            string title = CinemaPlaylist.TitleFromFile(file);
            if (_selectOnDone) _host.ApplySelection(file, title);
            else _host.ShowHint(Loc.T("cinema.yt.added", CinemaText.Shown(title)), AddedHintSeconds);
            StartNextQueued(selectOnDone: false);
        }
    }

    private void PollList(YouTubePlaylistReader list)
    {
        switch (list.State)
        {
            case FetchState.Running:
                _host.ShowHint(Loc.T("cinema.yt.listreading"), ListReadingHintSeconds);
                break;
            case FetchState.Failed:
                _listWatching = false;
                if (!FallBack()) ShowRefusal(list.Error);
                break;
            case FetchState.Done:
                _listWatching = false;
                var ids = list.Ids;
                if (ids.Count > 0)
                {
                    foreach (string id in ids) _queue.Enqueue(id);
                    _queueDone = 0;
                    _queueTotal = _queue.Count;
                    StartNextQueued(selectOnDone: true);
                }
                else if (!FallBack())
                {
                    _host.ShowHint(Loc.T("cinema.yt.listempty"), ListEmptyHintSeconds);
                }
                break;
        }
    }

    /// <summary>Cancels the fetch and closes this game's folder, deleted once the fetch has ended.</summary>
    public void Close()
    {
        var fetch = Fetch;
        fetch?.Cancel();
        if (_session == null) return;
        Cleanup = _session.CloseAfter(fetch?.Completion);
        _session = null;
    }
}
