using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>Copies the film on screen from the host to a client that lacks it, in 64 KiB chunks over the cinema
/// object's calls. The host's half (<see cref="FilmTransferHost"/>) runs where a server runs, the client's
/// (<see cref="FilmTransferClient"/>) where a client runs; a host with a local client runs both, the server first.</summary>
public sealed class FilmTransfer : NetworkBehaviour, IFilmTransfer
{
    public const int ChunkSize = 65_536;
    public const float InfoTimeout = 15f;
    public const float ChunkTimeout = 10f;
    public const int MaxRetries = 3;
    public const int DefaultWindow = 16;

    private readonly FilmTransferHost _host;
    private readonly FilmTransferClient _client;
    private CinemaConfig? _config;
    private CinemaScreen? _screen;

    private TargetRpc<string, long, string> _targetInfoRpc = null!;
    private TargetRpc<string, int, byte[]> _targetChunkRpc = null!;
    private ServerRpc<string> _serverInfoRpc = null!;
    private ServerRpc<string, int> _serverChunkRpc = null!;
    private ServerRpc<string, byte> _serverReportRpc = null!;

    public FilmTransfer()
    {
        _host = new FilmTransferHost(() => ShownFilm,
            (c, name, size, hash) => _targetInfoRpc.Send(c, name, size, hash),
            (c, name, index, data) => _targetChunkRpc.Send(c, name, index, data));
        _client = new FilmTransferClient(() => Time.UnscaledTime,
            name => _serverInfoRpc.Send(name),
            (name, index) => _serverChunkRpc.Send(name, index),
            (name, percent) => _serverReportRpc.Send(name, percent));
    }

    /// <summary>The film the screen shows: the only one the host serves.</summary>
    private string? ShownFilm => (_screen ??= GetComponent<CinemaScreen>())?.Source;

    public FilmTransferState State => _client.State;
    string IFilmTransfer.Name => _client.Name;

    /// <summary>The film being fetched or last fetched.</summary>
    public string FilmName => _client.Name;
    public long TotalBytes => _client.TotalBytes;
    public long ReceivedBytes => _client.ReceivedBytes;
    public string Error => _client.Error;
    public string ReadyPath => _client.ReadyPath;
    public float Progress => _client.Progress;
    public string PartialPath => _client.PartialPath!;
    public int Window => _config?.TransferWindow ?? DefaultWindow;

    public bool ForceDownload
    {
        get => _client.ForceDownload;
        set => _client.ForceDownload = value;
    }

    /// <summary>Client: where the last download began (−1 before any).</summary>
    public long ResumedFrom => _client.ResumedFrom;

    /// <summary>Total chunk bytes the host has sent.</summary>
    public long ServedBytes => _host.ServedBytes;

    public float? RateForTests
    {
        get => _host.RateForTests;
        set => _host.RateForTests = value;
    }

    internal FilmTransferHost Host => _host;
    internal FilmTransferClient Client => _client;

    public void Configure(CinemaConfig? config)
    {
        _config = config;
        _client.Config = config;
    }

    /// <summary>Tests and scenes built in code name the screen whose film is served.</summary>
    internal void SetScreen(CinemaScreen? screen) => _screen = screen;

    protected override void OnRegisterNetwork()
    {
        _targetInfoRpc = AddTargetRpc<string, long, string>((name, size, hash) =>
        {
            if (IsClientInitialized) _client.OnInfo(name, size, hash);
        });
        _targetChunkRpc = AddTargetRpc<string, int, byte[]>((name, index, data) =>
        {
            if (IsClientInitialized) _client.OnChunk(name, index, data);
        });
        _serverInfoRpc = AddServerRpc<string>((name, caller) =>
        {
            if (IsServerInitialized) _host.OnInfo(name, caller);
        });
        _serverChunkRpc = AddServerRpc<string, int>((name, index, caller) =>
        {
            if (IsServerInitialized) _host.OnChunk(name, index, caller, Window);
        });
        _serverReportRpc = AddServerRpc<string, byte>((name, percent, caller) =>
        {
            if (IsServerInitialized) _host.OnReport(name, percent, caller);
        });
    }

    public void Request(string name)
    {
        if (!IsClientInitialized || string.IsNullOrEmpty(name)) return;
        _client.Request(name);
    }

    public int LoadingViewers(string name) => _host.LoadingViewers(name);

    public void Abort() => _client.Abort();

    public void DropDownload() => _client.DropDownload();

    internal void DropForTests() => _client.DropDownload();

    protected override void Update()
    {
        if (IsServerInitialized) _host.Tick(Time.UnscaledDeltaTime, _config?.TransferBytesPerSecond ?? 0f);
        if (IsClientInitialized) _client.Tick();
    }

    protected override void OnStopClient() => _client.DropDownload();

    /// <summary>The host's file for a film name: a playable file of the library or an open download folder.</summary>
    public static string? ServedPath(string name) => CinemaPlaylist.IsPlayableFile(name) ? CinemaPlaylist.Resolve(name) : null;
}
