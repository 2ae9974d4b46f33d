using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>The networked screen of the cinema hall. The server decides what plays, whether it runs and where it
/// stands (an anchor position, a stamp raised at every anchor and a command counter raised at every jump); every
/// client plays the same film in its own player and keeps it in step from the moment it sees an anchor.</summary>
public sealed class CinemaScreen : NetworkBehaviour, IRadioStation
{
    public const float SeekEpsilon = 0.05f;
    public const float SeekSettle = 1.2f;
    public const long ProgressiveStartBytes = 4194304;
    public const float BufferMargin = 2f;
    public const float BufferResume = 8f;
    public const float ResumeSaveSeconds = 5f;
    public const float BlendSpeed = 2f;
    public const float ScreenSpread = 90f;
    public const float MinHearDistance = 4f;
    public const float DefaultDriftLimit = 0.6f;
    public const float DefaultRefreshSeconds = 2f;
    public const float DefaultVolume = 0.8f;
    public const float DefaultHearDistance = 25f;
    public const int DefaultMaxLinkLength = 1000;
    public const float PartialShare = 0.97f;
    public const float ResumeHintSeconds = 5f;
    public const float ShortHintSeconds = 3f;
    public const string NowPlayingName = "NowPlaying";

    private readonly SyncVar<string> _source = new(string.Empty);
    private readonly SyncVar<string> _title = new(string.Empty);
    private readonly SyncVar<bool> _playing = new();
    private readonly SyncVar<float> _anchorPosition = new();
    private readonly SyncVar<int> _stamp = new();
    private readonly SyncVar<int> _command = new();
    private readonly SyncVar<int> _hostPreparing = new(-1);
    private readonly SyncVar<string> _hostPreparationText = new(string.Empty);
    private readonly CinemaSelectionAllowance _allowance = new();

    private ServerRpc<string> _submitLinkRpc = null!;
    private ServerRpc<string, string> _selectRpc = null!;
    private ServerRpc _togglePlayRpc = null!;
    private ServerRpc<float> _seekRpc = null!;
    private ServerRpc<string, float> _lengthRpc = null!;

    private CinemaConfig? _config;
    private VideoPlayer? _video;
    private AudioSource? _audio;
    private MeshRenderer? _screen;
    private WorldText? _label;
    private int _textureWidth = 1920;
    private int _textureHeight = 1080;
    private IFilmTransfer? _transfer;
    private CinemaScreenSurface? _surface;
    private WorldText? _nowPlaying;
    private string _shownTitle = string.Empty;

    // Server side.
    private float _serverAnchorTime;
    private float _length;
    private float _lastResumeSave = float.NegativeInfinity;

    // Client side.
    private string _loadedSource = string.Empty;
    private int _seenStamp = -1;
    private int _seenCommand = -1;
    private float _localAnchorPosition;
    private float _localAnchorTime;
    private bool _forceSeek;
    private float _seekSettleUntil;
    private bool _prepared;
    private bool _missing;
    private bool _failed;
    private bool _downloading;
    private string _downloadError = string.Empty;
    private bool _progressive;
    private bool _progressiveGaveUp;
    private bool _buffering;
    private bool _hitPartialEnd;
    private bool _cabin;
    private bool _seatListening;
    private string? _hint;
    private float _hintUntil;
    private List<CinemaEntry>? _entries;
    private int _cursor = -1;
    private bool _registered;

    private static float Now => Time.UnscaledTime;

    /// <summary>Volume multiplier that the venue ambience lowers while the stadium plays.</summary>
    public float Duck { get; set; } = 1f;

    public bool IsPlaying => _playing.Value;
    public string Source => _source.Value ?? string.Empty;
    public string Title => _title.Value ?? string.Empty;
    public string DisplayTitle => Source.Length == 0 ? string.Empty : Title.Length > 0 ? Title : Source;
    public bool IsPrepared => _prepared;
    public bool IsMissingFile => _missing;
    public bool HasFailed => _failed;
    public bool IsBuffering => _buffering;
    public bool IsProgressive => _progressive;
    public float KnownLength => _length > 0f ? _length : _prepared && _video != null ? (float)_video.Length : 0f;
    public float Length => KnownLength;
    public float ExpectedPosition => CinemaClock.Position(_localAnchorPosition, Now - _localAnchorTime, _playing.Value, KnownLength);
    public bool VideoIsPlaying => _video != null && _video.IsPlaying;
    public float VideoTime => _video != null ? (float)_video.Time : 0f;
    public bool IsNetworkSpawned => NetworkObject != null && IsSpawned;
    public bool CanControl => IsNetworkSpawned && IsServerInitialized;
    public CinemaConfig? Config => _config;
    public float SpatialBlend => _audio?.SpatialBlend ?? 1f;
    public float DopplerLevel => _audio?.DopplerLevel ?? 1f;
    public RenderTexture? ScreenTexture => _surface?.Texture;
    public bool HasPicture => IsNetworkSpawned && Source.Length > 0 && _prepared && !_missing && !_failed;
    public int Stamp => _stamp.Value;
    public int Command => _command.Value;
    public float AnchorPosition => _anchorPosition.Value;
    public int HostPreparing => _hostPreparing.Value;
    public string HostPreparationText => _hostPreparationText.Value ?? string.Empty;
    public string LabelText => _surface?.LabelText ?? string.Empty;
    public CinemaScreenSurface? Surface => _surface;
    public VideoPlayer? Video => _video;

    /// <summary>Server: the length the server knows (0 unknown).</summary>
    public float ServerLength => _length;

    public string PlaceName => Loc.T("place.cinema");
    public bool IsActive => IsNetworkSpawned && _playing.Value && Source.Length > 0;
    public string Detail => DisplayTitle;
    public string RadioKey => "cinema";

    /// <summary>Library entries, read on first use and again after <see cref="ForgetEntries"/>.</summary>
    public IReadOnlyList<CinemaEntry> Entries => _entries ??= CinemaPlaylist.Load();

    public void ForgetEntries() => _entries = null;

    /// <summary>For scenes built in code: the references a scene would otherwise hold.</summary>
    public void Configure(CinemaConfig? config, VideoPlayer? video, AudioSource? audio, MeshRenderer? screen, WorldText? label)
    {
        _config = config;
        _video = video;
        _audio = audio;
        _screen = screen;
        _label = label;
    }

    public void SetTextureSize(int width, int height)
    {
        _textureWidth = Math.Max(64, width);
        _textureHeight = Math.Max(64, height);
    }

    /// <summary>The film transfer is found on the same object at start; tests may hand one in.</summary>
    public void SetFilmTransfer(IFilmTransfer? transfer) => _transfer = transfer;

    protected override void OnRegisterNetwork()
    {
        Register(_source);
        Register(_title);
        Register(_playing);
        Register(_anchorPosition);
        Register(_stamp);
        Register(_command);
        Register(_hostPreparing);
        Register(_hostPreparationText);
        // Registered so the wire matches the film selection's; submitted links are not handled yet.
        _submitLinkRpc = AddServerRpc<string>((_, _) => { });
        _selectRpc = AddServerRpc<string, string>(OnSelect);
        _togglePlayRpc = AddServerRpc(OnTogglePlay);
        _seekRpc = AddServerRpc<float>(OnSeek);
        _lengthRpc = AddServerRpc<string, float>(OnLength);
    }

    protected override void Start()
    {
        _transfer ??= GetComponent<IFilmTransfer>();
        var now = Transform.Find(NowPlayingName);
        _nowPlaying = now?.GameObject.GetComponent<WorldText>();
        _surface = new CinemaScreenSurface(_screen, _label, _textureWidth, _textureHeight);
        _surface.Start(_config);
        SetUpPlayer();
        SetUpAudio();
        _surface.StyleLabel();
    }

    private void SetUpPlayer()
    {
        if (_video == null) return;
        _video.TargetTexture = _surface!.Texture;
        _video.AudioOutput = _audio;
        _video.Prepared += OnPrepared;
        _video.EndReached += OnEndReached;
        _video.ErrorReceived += OnError;
    }

    private void SetUpAudio()
    {
        if (_audio == null) return;
        _audio.PlayOnAwake = false;
        _audio.SpatialBlend = 1f;
        _audio.DopplerLevel = 0f;
        _audio.Spread = ScreenSpread;
        _audio.MinDistance = MinHearDistance;
        _audio.MaxDistance = _config?.HearDistance ?? DefaultHearDistance;
        _audio.Volume = _config?.Volume ?? DefaultVolume;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_registered) return;
        PlaceStatusRegistry.Register(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_registered) return;
        PlaceStatusRegistry.Unregister(this);
        _registered = false;
    }

    protected override void OnStopClient()
    {
        _video?.Stop();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_video != null)
        {
            _video.Prepared -= OnPrepared;
            _video.EndReached -= OnEndReached;
            _video.ErrorReceived -= OnError;
        }
        _surface?.Destroy();
    }

    // ---- requests (any peer) ----

    public void RequestSelect(string? source, string? title) => _selectRpc.Send(source ?? string.Empty, title ?? string.Empty);

    public void RequestTogglePlay()
    {
        if (Source.Length == 0)
        {
            ShowHint(Loc.T("cinema.idle"), ShortHintSeconds);
            return;
        }
        _togglePlayRpc.Send();
    }

    public void RequestSeek(float seconds) => _seekRpc.Send(seconds);

    public void RequestSeekBy(float seconds)
    {
        if (Source.Length == 0)
        {
            ShowHint(Loc.T("cinema.idle"), ShortHintSeconds);
            return;
        }
        _seekRpc.Send(ExpectedPosition + seconds);
    }

    /// <summary>Test hook for the raw length call that only the host's own client may make.</summary>
    public void SendLengthForTests(string source, float length) => _lengthRpc.Send(source, length);

    public bool RequestStep(int direction)
    {
        var entries = Entries;
        int n = entries.Count;
        if (n == 0) return false;
        int i = -1;
        for (int k = 0; k < n; k++)
        {
            if (string.Equals(entries[k].Source, Source, StringComparison.Ordinal))
            {
                i = k;
                break;
            }
        }
        if (i >= 0) _cursor = i;
        else i = _cursor;
        if (i < 0) i = direction > 0 ? -1 : 0;
        int next = ((i + direction) % n + n) % n;
        _cursor = next;
        RequestSelect(entries[next].Source, entries[next].Title);
        return true;
    }

    public void SetSeatListening(bool listening) => _seatListening = listening;

    public void SetCabinListening(bool listening)
    {
        _cabin = listening;
        if (_audio != null) _audio.SpatialBlend = listening ? 0f : 1f;
    }

    /// <summary>A text on this peer's label for a while; a later hint replaces an earlier one.</summary>
    public void ShowHint(string? text, float seconds)
    {
        _hint = text ?? string.Empty;
        _hintUntil = Now + seconds;
    }

    // ---- frame ----

    protected override void Update()
    {
        UpdateSound();
        if (!IsNetworkSpawned) return;
        if (IsServerInitialized) ServerTick();
        UpdateNowPlaying();
        if (!IsClientInitialized) return;
        PickUpAnchor();
        if (_downloading) PollDownload();
        if (_prepared) Drive();
        UpdateLabel();
    }

    private void UpdateSound()
    {
        if (_audio == null) return;
        float target = _cabin || _seatListening ? 0f : 1f;
        float step = BlendSpeed * Time.UnscaledDeltaTime;
        float blend = _audio.SpatialBlend;
        _audio.SpatialBlend = blend < target ? MathF.Min(target, blend + step) : MathF.Max(target, blend - step);
        if (_config == null) return;
        float setting = SettingsService.CurrentOrNull?.CinemaVolume ?? 1f;
        _audio.Volume = _config.Volume * (_cabin ? 1f : Duck) * setting;
    }

    private void UpdateNowPlaying()
    {
        if (_nowPlaying == null) return;
        string title = DisplayTitle;
        if (title == _shownTitle) return;
        _shownTitle = title;
        _nowPlaying.Text = title.Length == 0 ? string.Empty : Loc.T("cinema.nowplaying", CinemaText.Shown(title));
    }

    // ---- server ----

    private float ServerPosition => CinemaClock.Position(_anchorPosition.Value, Now - _serverAnchorTime, _playing.Value, _length);

    private void Anchor(bool playing, float position, bool command)
    {
        _anchorPosition.Value = position;
        _playing.Value = playing;
        _serverAnchorTime = Now;
        _stamp.Value++;
        if (command) _command.Value++;
        if (Source.Length > 0 && (command || Now - _lastResumeSave >= ResumeSaveSeconds))
        {
            _lastResumeSave = Now;
            CinemaResume.Set(Source, position, _length);
        }
    }

    private void ServerTick()
    {
        if (!_playing.Value) return;
        float p = ServerPosition;
        if (_length > 0f && p >= _length - CinemaClock.EndMargin) Anchor(false, _length, true);
        else if (Now - _serverAnchorTime >= (_config?.RefreshSeconds ?? DefaultRefreshSeconds)) Anchor(true, p, false);
    }

    private bool IsHost(NetworkConnection? caller) => caller is { IsLocalClient: true };

    private void OnSelect(string source, string title, NetworkConnection caller)
    {
        if (!IsServerInitialized || caller == null) return;
        source ??= string.Empty;
        bool host = IsHost(caller);
        if (!host && !CinemaPlaylist.IsLink(source)) return;
        if (!CinemaPlaylist.IsValidSource(source, _config?.MaxLinkLength ?? DefaultMaxLinkLength)) return;
        if (!host && !_allowance.TryTake(caller.ClientId, Now)) return;
        ApplySelection(source, title);
    }

    /// <summary>Server: puts a source on the screen; it starts at once, at its resume position.</summary>
    public void ApplySelection(string source, string? title)
    {
        if (!IsServerInitialized) return;
        _length = 0f;
        _source.Value = source;
        _title.Value = CinemaText.Cut(title, CinemaText.MaxTitleLength);
        float p = CinemaResume.Get(source);
        if (p > 0f) ShowHint(Loc.T("cinema.resume", CinemaResume.Format(p)), ResumeHintSeconds);
        Anchor(true, p, true);
    }

    private void OnTogglePlay(NetworkConnection caller)
    {
        if (!IsServerInitialized || !IsHost(caller) || Source.Length == 0) return;
        float p = ServerPosition;
        if (!_playing.Value && _length > 0f && p >= _length - CinemaClock.EndMargin) p = 0f;
        Anchor(!_playing.Value, p, true);
    }

    private void OnSeek(float target, NetworkConnection caller)
    {
        if (!IsServerInitialized || !IsHost(caller) || Source.Length == 0) return;
        // Any non-finite target is ignored: an infinity before the length is known would become everybody's anchor.
        if (!MathEx.IsFinite(target)) return;
        if (target < 0f) target = 0f;
        else if (_length > 0f) target = MathF.Min(target, MathF.Max(0f, _length - 0.1f));
        Anchor(_playing.Value, target, true);
    }

    private void OnLength(string source, float length, NetworkConnection caller)
    {
        if (!IsServerInitialized || !IsHost(caller) || Source.Length == 0) return;
        if (!string.Equals(source, Source, StringComparison.Ordinal) || !(length > 0f) || !MathEx.IsFinite(length)) return;
        _length = length;
    }

    // ---- client ----

    private void PickUpAnchor()
    {
        if (_stamp.Value != _seenStamp)
        {
            _seenStamp = _stamp.Value;
            _localAnchorPosition = _anchorPosition.Value;
            _localAnchorTime = Now;
        }
        if (_command.Value != _seenCommand)
        {
            _seenCommand = _command.Value;
            _forceSeek = true;
        }
        if (!string.Equals(Source, _loadedSource, StringComparison.Ordinal)) Load(Source);
    }

    private void Load(string source)
    {
        _loadedSource = source;
        _downloading = _prepared = _missing = _failed = _progressive = _progressiveGaveUp = _buffering = _hitPartialEnd = false;
        _downloadError = string.Empty;
        _forceSeek = true;
        _seekSettleUntil = 0f;
        if (_video == null) return;
        _video.Stop();
        _surface?.Clear();
        _surface?.ResetFit();
        if (source.Length == 0) return;
        string? path = _transfer is { ForceDownload: true } ? null : CinemaPlaylist.Resolve(source);
        if (path != null)
        {
            Open(path);
            return;
        }
        if (_transfer != null && CinemaPlaylist.IsPlayableFile(source))
        {
            _downloading = true;
            _transfer.Request(source);
            return;
        }
        _missing = true;
    }

    private void Open(string path)
    {
        _video!.Url = path;
        _video.Prepare();
    }

    private void PollDownload()
    {
        var t = _transfer;
        if (t == null || !string.Equals(t.Name, _loadedSource, StringComparison.Ordinal)) return;
        switch (t.State)
        {
            case FilmTransferState.Failed:
                _downloading = false;
                _missing = true;
                _downloadError = t.Error ?? string.Empty;
                if (_progressive)
                {
                    _progressive = false;
                    _prepared = false;
                    _video?.Stop();
                    _surface?.Clear();
                }
                break;
            case FilmTransferState.Ready:
                _downloading = false;
                _buffering = false;
                if (_progressive && _prepared)
                {
                    // The open partial file is now complete and simply goes on.
                    _progressive = false;
                    _forceSeek = true;
                }
                else
                {
                    _progressive = false;
                    Open(t.ReadyPath);
                }
                break;
            case FilmTransferState.Downloading:
                if (_progressive || _progressiveGaveUp) break;
                if (t.ReceivedBytes >= Math.Min(t.TotalBytes, ProgressiveStartBytes))
                {
                    _buffering = false;
                    _progressive = true;
                    Open(t.PartialPath);
                }
                break;
        }
    }

    /// <summary>Seconds of the partial file that have arrived, with a small margin for the container's tail.</summary>
    public float AvailableSeconds
    {
        get
        {
            if (_transfer == null || _transfer.TotalBytes <= 0 || _video == null) return 0f;
            return (float)(_video.Length * _transfer.ReceivedBytes / _transfer.TotalBytes * PartialShare);
        }
    }

    private void Drive()
    {
        var v = _video!;
        float expected = ExpectedPosition;
        float length = KnownLength;
        bool shouldPlay = _playing.Value && !(length > 0f && expected >= length - CinemaClock.EndMargin);
        if (_progressive)
        {
            float avail = AvailableSeconds;
            if (_hitPartialEnd)
            {
                if (avail - BufferResume > v.Time)
                {
                    _buffering = _hitPartialEnd = _prepared = false;
                    v.Stop();
                    Open(_transfer!.PartialPath);
                }
                return;
            }
            if (_buffering)
            {
                if (!(expected < avail - BufferResume)) return;
                _buffering = false;
                _forceSeek = true;
            }
            else if (expected > avail - BufferMargin)
            {
                _buffering = true;
                if (v.IsPlaying) v.Pause();
                return;
            }
        }
        float now = Now;
        float gap = MathF.Abs((float)v.Time - expected);
        bool drift = shouldPlay && now >= _seekSettleUntil && gap > (_config?.DriftLimit ?? DefaultDriftLimit);
        if ((drift || _forceSeek) && gap > SeekEpsilon)
        {
            _forceSeek = false;
            bool wasRunning = v.IsPlaying;
            if (wasRunning) v.Pause();
            _seekSettleUntil = now + SeekSettle;
            v.Time = expected;
            if (shouldPlay || !wasRunning) v.Play();
            if (!shouldPlay) v.Pause();
            return;
        }
        _forceSeek = false;
        if (v.IsPlaying && !shouldPlay) v.Pause();
        else if (!v.IsPlaying && shouldPlay) v.Play();
    }

    private void OnPrepared(VideoPlayer v)
    {
        if (_surface != null && _surface.Fit(v.Width, v.Height, v.PixelAspectNumerator, v.PixelAspectDenominator,
                _config?.MaxVideoTextureSize ?? _textureWidth))
        {
            v.TargetTexture = _surface.Texture;
        }
        _prepared = true;
        _forceSeek = true;
        if (IsServerInitialized && IsClientInitialized) _lengthRpc.Send(_loadedSource, (float)v.Length);
    }

    private void OnEndReached(VideoPlayer v)
    {
        if (!_progressive || !_downloading) return;
        _buffering = true;
        _hitPartialEnd = true;
        v.Pause();
    }

    private void OnError(VideoPlayer v, string message)
    {
        if (_progressive)
        {
            _prepared = false;
            _progressive = false;
            _progressiveGaveUp = true;
            return;
        }
        _failed = true;
        _prepared = false;
        Log.Warning("[Cinema] видео не открылось: " + message);
    }

    private void UpdateLabel()
    {
        if (_surface == null || _label == null) return;
        string? hint = _hint != null && Now < _hintUntil ? _hint : null;
        if (hint == null) _hint = null;
        var t = _transfer;
        var state = new CinemaLabelState(
            hint, HostPreparationText, _hostPreparing.Value, Source, IsServerInitialized, false, string.Empty,
            _downloading, _progressive, _prepared, _buffering, t?.State ?? FilmTransferState.Idle, t?.Progress ?? 0f,
            _missing, _downloadError, _failed, _playing.Value,
            IsServerInitialized && t != null ? t.LoadingViewers(Source) : 0);
        string text = CinemaLabelRules.Text(state);
        bool splash = CinemaLabelRules.Splash(state);
        _surface.SetSplash(splash);
        string shown = splash ? CinemaLabelRules.WithSplash(text) : text;
        _surface.SetLabel(shown);
        _surface.SizePlate(splash ? string.Empty : text);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "CinemaScreen({0}, playing={1}, anchor={2:F2})", Source, _playing.Value, _anchorPosition.Value);
}
