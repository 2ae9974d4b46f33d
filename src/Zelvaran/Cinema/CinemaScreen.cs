/*
 * Runs one shared film screen by joining the networked state with the local player, sound and
 * label. Requests from a peer leave as server RPCs; their handlers check that this is the server
 * and hand the work to the server clock or the downloads. The clock is given the same SyncVar
 * objects that the getters here read, so a change made there shows here. Update then does the work
 * of each frame: sound first, then the server's tick, then the client's pick-up of the anchor, the
 * driving of the player and the label. Configure has to come before Start, which builds the
 * surface and hooks the player.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;
using Zelvaran.Net;

namespace Zelvaran.Cinema;

/// <summary>The networked screen of the cinema hall. The server decides what plays, whether it runs and where it
/// stands (an anchor position, a stamp raised at every anchor and a command counter raised at every jump); every
/// client plays the same film in its own player and keeps it in step from the moment it sees an anchor. The
/// server's side lives in <see cref="CinemaServerClock"/>, a client's playing in <see cref="CinemaPlayback"/>.</summary>
public sealed class CinemaScreen : NetworkBehaviour, IRadioStation, ICinemaDownloadHost
{
    public const float SeekEpsilon = 0.05f;
    public const float PausedSeekEpsilon = 0.0005f;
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
    public const float PlatformHintSeconds = 6f;
    public const float QuitWaitSeconds = 5f;

    private readonly SyncVar<string> _source = new(string.Empty);
    private readonly SyncVar<string> _title = new(string.Empty);
    private readonly SyncVar<bool> _playing = new();
    private readonly SyncVar<float> _anchorPosition = new();
    private readonly SyncVar<int> _stamp = new();
    private readonly SyncVar<int> _command = new();
    /// <summary>
    /// Percent from 0 to 100 while the server fetches or converts, and -1 when it does neither. It
    /// starts at -1 because HasDownload takes any value from 0 up as work in progress.
    /// </summary>
    private readonly SyncVar<int> _hostPreparing = new(-1);
    private readonly SyncVar<string> _hostPreparationText = new(string.Empty);
    private readonly CinemaServerClock _clock;
    private readonly CinemaPlayback _playback;
    private readonly CinemaDownloads _downloads;
    private readonly CinemaConversions _conversions;
    private readonly CinemaAutoNext _autoNext = new();

    /// <summary>
    /// Null until OnRegisterNetwork fills them in, so no request method may send before the object
    /// has been registered.
    /// </summary>
    private ServerRpc<string> _submitLinkRpc = null!;
    private ServerRpc<string, string> _selectRpc = null!;
    private ServerRpc _togglePlayRpc = null!;
    private ServerRpc<float> _seekRpc = null!;
    private ServerRpc<string, float> _lengthRpc = null!;

    private CinemaConfig? _config;
    private VideoPlayer? _video;
    private AudioSource? _audio;
    private MeshRenderer? _screen;
    // The play driver reads the label's text by this name.
    internal WorldText? _label;
    private int _textureWidth = 1920;
    private int _textureHeight = 1080;
    private IFilmTransfer? _transfer;
    private CinemaScreenSurface? _surface;
    private WorldText? _nowPlaying;
    private string _shownTitle = string.Empty;
    private CinemaAmbilight? _ambilight;

    public CinemaScreen()
    {
        // The clock receives the SyncVar objects and not their values. This class writes none of
        // these seven itself; it changes only the two host preparation variables, in
        // PublishPreparation.
        _clock = new CinemaServerClock(this, _source, _title, _playing, _anchorPosition, _stamp, _command);
        _playback = new CinemaPlayback(this);
        _downloads = new CinemaDownloads(this);
        // The source goes in as a callback because it changes while the screen lives; a value read
        // here would stay empty.
        _conversions = new CinemaConversions(this, () => Source, RequestSelect);
    }

    private bool _cabin;
    private bool _seatListening;
    /// <summary>
    /// A hint counts while it is not null and Now is below _hintUntil; UpdateLabel sets it back to
    /// null once it has run out.
    /// </summary>
    private string? _hint;
    private float _hintUntil;
    private List<CinemaEntry>? _entries;
    /// <summary>
    /// Library index of the last step or match, -1 before the first. RequestStep goes on from here
    /// when the source on the screen is not a library entry, such as a pasted link.
    /// </summary>
    private int _cursor = -1;
    private bool _registered;

    /// <summary>
    /// Unscaled time, so hints and server timers run on when the game's time scale is changed or
    /// set to zero.
    /// </summary>
    private static float Now => Time.UnscaledTime;

    /// <summary>Volume multiplier that the venue ambience lowers while the stadium plays.</summary>
    public float Duck { get; set; } = 1f;

    public bool IsPlaying => _playing.Value;
    public string Source => _source.Value ?? string.Empty;
    public string Title => _title.Value ?? string.Empty;
    public string DisplayTitle => Source.Length == 0 ? string.Empty : Title.Length > 0 ? Title : Source;
    public bool IsPrepared => _playback.Prepared;
    public bool IsMissingFile => _playback.Missing;
    public bool HasFailed => _playback.Failed;
    public bool IsBuffering => _playback.Buffering;
    public bool IsProgressive => _playback.Progressive;
    /// <summary>
    /// The clock's length comes first; where the clock has none (0), the local player's length
    /// serves once the film is prepared. A result of 0 means the length is not known yet.
    /// </summary>
    public float KnownLength => _clock.Length > 0f ? _clock.Length : _playback.Prepared && _video != null ? (float)_video.Length : 0f;
    public float Length => KnownLength;
    public float ExpectedPosition => _playback.ExpectedPosition(_playing.Value, KnownLength);
    public bool VideoIsPlaying => _video != null && _video.IsPlaying;
    public float VideoTime => _video != null ? (float)_video.Time : 0f;
    public bool IsNetworkSpawned => NetworkObject != null && IsSpawned;
    public bool CanControl => IsNetworkSpawned && IsServerInitialized;
    public CinemaConfig? Config => _config;
    public float SpatialBlend => _audio?.SpatialBlend ?? 1f;
    public float DopplerLevel => _audio?.DopplerLevel ?? 1f;
    public RenderTexture? ScreenTexture => _surface?.Texture;
    public bool HasPicture => IsNetworkSpawned && Source.Length > 0 && _playback.Prepared && !_playback.Missing && !_playback.Failed;
    public int Stamp => _stamp.Value;
    public int Command => _command.Value;
    public float AnchorPosition => _anchorPosition.Value;
    public int HostPreparing => _hostPreparing.Value;
    public string HostPreparationText => _hostPreparationText.Value ?? string.Empty;
    public string LabelText => _surface?.LabelText ?? string.Empty;
    public CinemaScreenSurface? Surface => _surface;
    public VideoPlayer? Video => _video;
    public CinemaAmbilight? Ambilight => _ambilight;

    /// <summary>The server's film fetch; the play driver puts its own in (and takes it out again) to show a download
    /// in progress. The screen follows to its end only a fetch it started itself.</summary>
    internal IFilmFetch? _youtube
    {
        get => _downloads.Fetch;
        set => _downloads.Fetch = value;
    }

    internal CinemaDownloads Downloads => _downloads;
    internal CinemaConversions Conversions => _conversions;

    /// <summary>When set, the pause before the next film instead of the configured one.</summary>
    public float? AutoNextDelayForTests
    {
        get => _autoNext.DelayForTests;
        set => _autoNext.DelayForTests = value;
    }

    public string PreparationStatus => HostPreparationText;

    /// <summary>This peer downloads or converts, or the host says it prepares something.</summary>
    public bool HasDownload => _downloads.FetchRunning || _conversions.Running || _hostPreparing.Value >= 0;

    /// <summary>
    /// Own fetch first, then own conversion, then the host's published text. DownloadFraction
    /// chooses in the same order, so text and bar describe the same work.
    /// </summary>
    public string DownloadText =>
        _downloads.FetchRunning ? _downloads.ProgressText : _conversions.Running ? _conversions.ProgressText : HostPreparationText;

    /// <summary>
    /// Turns whole percents into a share from 0 to 1: a published 42 gives 0.42. The idle value -1
    /// is raised to 0 so that no negative share comes out.
    /// </summary>
    public float DownloadFraction =>
        _downloads.FetchRunning ? (_downloads.Fetch?.PercentDone ?? 0) / 100f
        : _conversions.Running ? (_conversions.Converter?.PercentDone ?? 0) / 100f
        : Math.Max(0, _hostPreparing.Value) / 100f;

    /// <summary>Server: the length the server knows (0 unknown).</summary>
    public float ServerLength => _clock.Length;

    /// <summary>The server's side of the screen.</summary>
    internal CinemaServerClock ServerClock => _clock;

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
        // Must run before Start: the surface takes the screen and label in its constructor, and
        // the player's events are hooked there once. Fields changed later would not reach either.
        _config = config;
        _video = video;
        _audio = audio;
        _screen = screen;
        _label = label;
    }

    public void SetTextureSize(int width, int height)
    {
        // Read by Start when it creates the texture. The width also serves as the size limit in
        // OnPrepared when there is no configuration, so a later call still has that effect.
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
        // Each handler has one parameter more than its RPC sends: the connection of the caller,
        // which the network layer supplies and the handlers use to judge the request.
        _submitLinkRpc = AddServerRpc<string>(OnSubmitLink);
        _selectRpc = AddServerRpc<string, string>(OnSelect);
        _togglePlayRpc = AddServerRpc(OnTogglePlay);
        _seekRpc = AddServerRpc<float>(OnSeek);
        _lengthRpc = AddServerRpc<string, float>(OnLength);
    }

    protected override void Start()
    {
        // A transfer handed in through SetFilmTransfer before this point is kept; the component is
        // looked up only when there is none.
        _transfer ??= GetComponent<IFilmTransfer>();
        var now = Transform.Find(NowPlayingName);
        _nowPlaying = now?.GameObject.GetComponent<WorldText>();
        // The surface has to exist before SetUpPlayer, which takes its texture without a null
        // check. Its Start may also lower the screen's bottom edge, so the label is styled
        // afterwards, from the final bounds.
        _surface = new CinemaScreenSurface(_screen, _label, _textureWidth, _textureHeight);
        _surface.Start(_config);
        // The glow round the picture, sized to the picture as the surface fitted it; a process that draws nothing
        // (a dedicated server, a test peer) has none.
        if (!Application.IsBatchMode)
        {
            _ambilight = GetComponent<CinemaAmbilight>() ?? GameObject.AddComponent<CinemaAmbilight>();
            _ambilight.Init(this, _screen);
        }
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
        // Starts as fully spatial sound; from the first Update on, UpdateSound moves the blend by
        // where the listener is.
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
        // The flag keeps register and unregister in pairs, so the registry holds this screen at
        // most once through its own calls, however often the object is enabled.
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

    protected override void OnStartServer()
    {
        _clock.WatchDepartures(NetworkManager?.Server);
        YtDlpInstaller.Prepare();
    }

    protected override void OnStopServer() => _clock.WatchDepartures(null);

    protected override void OnStopClient() => CloseSessionDownloads();

    protected override void OnApplicationQuit()
    {
        CloseSessionDownloads();
        // The folder of this game's downloads goes with it, as far as a few seconds allow.
        _downloads.Cleanup.Wait(TimeSpan.FromSeconds(QuitWaitSeconds));
    }

    /// <summary>Cancels the download and the conversion, stops the player and closes this game's download folder.</summary>
    private void CloseSessionDownloads()
    {
        // Reached from OnStopClient, OnApplicationQuit and OnDestroy, so it can run several times
        // for one screen and must stay repeatable.
        _downloads.Close();
        _video?.Stop();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _clock.WatchDepartures(null);
        _conversions.Cancel();
        CloseSessionDownloads();
        // The player is handed in from outside and may live longer than this object; with the
        // handlers left on, it would go on calling a destroyed screen.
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

    /// <summary>Pauses or plays what is on the screen; with nothing on it, puts the library's first film on, and
    /// with an empty library says so for a while.</summary>
    public void RequestTogglePlay()
    {
        if (Source.Length == 0)
        {
            // RequestStep returns false just for an empty library, which makes its result the test
            // for the hint.
            if (!RequestStep(1)) ShowHint(Loc.T("cinema.nofilms"), ShortHintSeconds);
            return;
        }
        _togglePlayRpc.Send();
    }

    public void RequestSeek(float seconds) => _seekRpc.Send(seconds);

    public int MaxLinkLength => _config?.MaxLinkLength ?? DefaultMaxLinkLength;

    /// <summary>A video-site link of any kind, or any other http(s) link that is a valid source within the limit.</summary>
    public static bool IsRecognizedLink(string? text, int max)
    {
        // The sender runs this in RequestSubmitLink and the server runs it again in OnSubmitLink,
        // each with the limit of its own configuration. The text must already be trimmed, as
        // spaces count towards the length.
        if (string.IsNullOrWhiteSpace(text) || text.Length > max) return false;
        if (YouTubeLink.TryParse(text, out _) || YouTubeLink.TryParsePlaylist(text, out _) || YouTubeLink.TryParseInPlaylist(text, out _, out _, out _)) return true;
        return CinemaPlaylist.IsLink(text) && CinemaPlaylist.IsValidSource(text, max);
    }

    public void RequestSubmitLink(string? url)
    {
        string text = (url ?? string.Empty).Trim();
        bool recognized = IsRecognizedLink(text, MaxLinkLength);
        // Only the length of the text goes to the log, not the link, since a clipboard can hold
        // anything.
        Log.Info("[CinemaLink] submit len=" + text.Length.ToString(CultureInfo.InvariantCulture) + " recognized=" + recognized +
                 " server=" + IsServerInitialized + " canControl=" + CanControl);
        if (recognized)
        {
            // The hint says that the request was sent, not that it was accepted; the server
            // returns no answer to this call.
            _submitLinkRpc.Send(text);
            ShowHint(Loc.T("cinema.link.requested"), ShortHintSeconds);
        }
        else
        {
            ShowHint(Loc.T("cinema.nolink"), ShortHintSeconds);
        }
    }

    /// <summary>The clipboard's link: a client sends it to the host; the host starts it itself.</summary>
    public void PasteFromClipboard()
    {
        string text = Clipboard.GetText().Trim();
        // A peer that is not the server goes no further than this: its text travels by RPC to
        // OnSubmitLink. The checks below are for the host's own paste.
        if (!CanControl)
        {
            RequestSubmitLink(text);
            return;
        }
        if (!PlatformCapabilities.HasVideoTools)
        {
            ShowHint(Loc.T("cinema.platform_unavailable"), PlatformHintSeconds);
            return;
        }
        // Only links that need a fetch have to wait for a running one. A plain link goes to the
        // screen as a source of its own and passes even while the downloads are busy.
        bool video = YouTubeLink.TryParse(text, out _) || YouTubeLink.TryParsePlaylist(text, out _);
        if (video && _downloads.Busy)
        {
            ShowHint(Loc.T("cinema.yt.busy"), ShortHintSeconds);
            return;
        }
        if (!StartLink(text)) ShowHint(Loc.T("cinema.nolink"), ShortHintSeconds);
    }

    /// <summary>Server: a video inside a playlist, a video, a playlist, or another http(s) link put on the screen.</summary>
    private bool StartLink(string text)
    {
        // The order of the branches matters: a link that names both a video and a list is tried
        // first as a video in a playlist, because a later branch could take it for just one of the
        // two. False means that no form matched, and the caller then shows the hint.
        if (text.Length > MaxLinkLength) return false;
        if (YouTubeLink.TryParseInPlaylist(text, out string? id, out string? listId, out int index)) _downloads.StartPlaylist(listId!, id, index);
        else if (YouTubeLink.TryParse(text, out id)) _downloads.StartSingle(id!);
        else if (YouTubeLink.TryParsePlaylist(text, out listId)) _downloads.StartPlaylist(listId!, null, 0);
        else if (CinemaPlaylist.IsLink(text) && CinemaPlaylist.IsValidSource(text, MaxLinkLength)) RequestSelect(text, text);
        else return false;
        return true;
    }

    internal void OnSubmitLink(string url, NetworkConnection caller)
    {
        // The pattern turns away a null caller as well as one that is no longer active.
        if (!IsServerInitialized || caller is not { IsActive: true }) return;
        string text = (url ?? string.Empty).Trim();
        // Stands before the allowance is touched, so an unrecognized text costs the caller none of
        // its selections.
        if (!IsRecognizedLink(text, MaxLinkLength)) return;
        // A link starts a download, a playlist read or a film on every peer: it counts against the client's
        // allowance of selections like a selection does.
        if (!caller.IsLocalClient && !_clock.Allowance.TryTake(caller.ClientId, Now)) return;
        // The text has already passed IsRecognizedLink, so whatever the three parsers leave over
        // is a valid plain link and the last branch needs no test. It calls ApplySelection
        // directly, being on the server already, where StartLink goes through the select RPC.
        if (YouTubeLink.TryParseInPlaylist(text, out string? id, out string? listId, out int index)) _downloads.StartPlaylist(listId!, id, index);
        else if (YouTubeLink.TryParse(text, out id)) _downloads.StartSingle(id!);
        else if (YouTubeLink.TryParsePlaylist(text, out listId)) _downloads.StartPlaylist(listId!, null, 0);
        else ApplySelection(text, text);
    }

    public void RequestSeekBy(float seconds)
    {
        if (Source.Length == 0)
        {
            ShowHint(Loc.T("cinema.idle"), ShortHintSeconds);
            return;
        }
        // Sends an absolute target worked out from this peer's expected position: at 120 s, a step
        // of 10 asks for 130. Nothing is clamped here, so a step back near the start can send a
        // negative number to the server clock.
        _seekRpc.Send(ExpectedPosition + seconds);
    }

    public bool RequestStep(int direction)
    {
        // Steps through the library in a ring and asks the server for the entry found. False comes
        // back only when there are no entries; true means that the request went out, not that the
        // film has changed.
        var entries = Entries;
        int n = entries.Count;
        if (n == 0) return false;
        int i = -1;
        for (int k = 0; k < n; k++)
        {
            // The first entry with exactly this source counts, case included; the title plays no
            // part.
            if (string.Equals(entries[k].Source, Source, StringComparison.Ordinal))
            {
                i = k;
                break;
            }
        }
        if (i >= 0) _cursor = i;
        else i = _cursor;
        // With no position yet, a step forward starts from -1 and lands on entry 0, while a step
        // back starts from 0 and lands on the last entry.
        if (i < 0) i = direction > 0 ? -1 : 0;
        // The remainder in C# keeps the sign, hence the added n. With 5 entries, going back from 0
        // gives -1, then 4; going forward from 4 gives 5, then 0. A cursor left over from a longer
        // list is brought into range the same way.
        int next = ((i + direction) % n + n) % n;
        _cursor = next;
        RequestSelect(entries[next].Source, entries[next].Title);
        return true;
    }

    /// <summary>
    /// Only sets the flag; UpdateSound then moves the blend over several frames. SetCabinListening
    /// differs in setting the blend at once.
    /// </summary>
    public void SetSeatListening(bool listening) => _seatListening = listening;

    public void SetCabinListening(bool listening)
    {
        _cabin = listening;
        if (_audio != null) _audio.SpatialBlend = listening ? 0f : 1f;
    }

    /// <summary>A text on this peer's label for a while; a later hint replaces an earlier one.</summary>
    public void ShowHint(string? text, float seconds)
    {
        // A null text becomes an empty one, which still counts as a hint and holds its place until
        // the time is up.
        _hint = text ?? string.Empty;
        _hintUntil = Now + seconds;
    }

    // ---- frame ----

    protected override void Update()
    {
        // Sound comes before the spawn check, so blend and volume follow along even while the
        // screen is not on the network. On a host both halves below run in the same frame, the
        // server's first.
        UpdateSound();
        if (!IsNetworkSpawned) return;
        if (IsServerInitialized) ServerTick();
        UpdateNowPlaying();
        if (!IsClientInitialized) return;
        _playback.PickUpAnchor(_stamp.Value, _anchorPosition.Value, _command.Value, Source, _transfer);
        // Downloading and Prepared are read after PickUpAnchor, so the rest of the frame works
        // with the state which that call leaves behind.
        if (_playback.Downloading) _playback.PollDownload(_transfer);
        if (_playback.Prepared)
            _playback.Drive(_playing.Value, KnownLength, _config?.DriftLimit ?? DefaultDriftLimit, AvailableSeconds, _transfer);
        UpdateLabel();
    }

    private void UpdateSound()
    {
        if (_audio == null) return;
        float target = _cabin || _seatListening ? 0f : 1f;
        // At a BlendSpeed of 2 per second, a full change between flat and spatial takes half a
        // second; a frame of 0.02 s moves the blend by 0.04. Min and Max below stop it exactly at
        // the target.
        float step = BlendSpeed * Time.UnscaledDeltaTime;
        float blend = _audio.SpatialBlend;
        _audio.SpatialBlend = blend < target ? MathF.Min(target, blend + step) : MathF.Max(target, blend - step);
        // Without a configuration the volume stays as SetUpAudio set it.
        if (_config == null) return;
        float setting = SettingsService.CurrentOrNull?.CinemaVolume ?? 1f;
        // Duck does not apply in the cabin. With a configured 0.8, a Duck of 0.5 and a setting of
        // 1, the hall hears 0.4 and the cabin 0.8.
        _audio.Volume = _config.Volume * (_cabin ? 1f : Duck) * setting;
    }

    private void UpdateNowPlaying()
    {
        if (_nowPlaying == null) return;
        string title = DisplayTitle;
        // The sign is written only when the title changes. As _shownTitle starts empty, a screen
        // with no film leaves the sign's first text alone until a title arrives.
        if (title == _shownTitle) return;
        _shownTitle = title;
        _nowPlaying.Text = title.Length == 0 ? string.Empty : Loc.T("cinema.nowplaying", CinemaText.Shown(title));
    }

    // ---- server ----

    private void ServerTick()
    {
        // Downloads and conversions are polled before PublishPreparation, so the peers are sent
        // the progress of this frame and not of the last one.
        _clock.Tick(_config?.RefreshSeconds ?? DefaultRefreshSeconds);
        _downloads.Poll();
        if (PlatformCapabilities.HasVideoTools) _conversions.Poll(Now);
        PublishPreparation();
        _autoNext.Tick(Now, _config, _playing.Value, Source, _clock.Length, _anchorPosition.Value, _downloads, () => Entries,
            RequestSelect, () => RequestStep(1));
    }

    /// <summary>The host's percent and text for every peer, written only when they change.</summary>
    private void PublishPreparation()
    {
        bool running = _downloads.FetchRunning || _conversions.Running;
        // While running is true, DownloadFraction reads the server's own fetch or conversion, so
        // the published percent is not fed back into itself. A share of 0.5 gives 50, and -1 tells
        // the peers that nothing runs.
        int percent = running ? Math.Clamp((int)MathF.Floor(DownloadFraction * 100f), 0, 100) : -1;
        if (_hostPreparing.Value != percent) _hostPreparing.Value = percent;
        // Reading a playlist has a text but no percent of its own. With nothing else running,
        // peers then get the text together with -1, and HasDownload stays false.
        string text = _downloads.ReadingList ? Loc.T("cinema.yt.listreading") : running ? DownloadText : string.Empty;
        if (!string.Equals(_hostPreparationText.Value, text, StringComparison.Ordinal)) _hostPreparationText.Value = text;
    }

    private void OnSelect(string source, string title, NetworkConnection caller)
    {
        if (IsServerInitialized && caller != null) _clock.OnSelect(source, title, caller, _config?.MaxLinkLength ?? DefaultMaxLinkLength);
    }

    /// <summary>Server: puts a source on the screen; it starts at once, at its resume position.</summary>
    public void ApplySelection(string source, string? title)
    {
        if (!IsServerInitialized) return;
        // Clears the automatic next-film state, so that what was counted for the former film does
        // not act on the new one.
        _autoNext.Reset();
        // A host that is also a client reports the length from its own player in OnPrepared. A
        // server without a client has no such report, so there the clock is asked to probe for it.
        // The resume hint appears on the server's own label.
        _clock.Select(source, title, p => ShowHint(Loc.T("cinema.resume", CinemaResume.Format(p)), ResumeHintSeconds), probeLength: !IsClientInitialized);
    }

    private void OnTogglePlay(NetworkConnection caller)
    {
        if (IsServerInitialized) _clock.OnTogglePlay(caller);
    }

    private void OnSeek(float target, NetworkConnection caller)
    {
        if (IsServerInitialized) _clock.OnSeek(target, caller);
    }

    private void OnLength(string source, float length, NetworkConnection caller)
    {
        if (IsServerInitialized) _clock.OnLength(source, length, caller);
    }

    // ---- client ----

    /// <summary>Seconds of the partial file that have arrived, with a small margin for the container's tail.</summary>
    public float AvailableSeconds
    {
        // Takes the film's bytes as spread evenly over its time. For a film of 6000 s with half
        // its bytes here, that is 3000 s times 0.97, or 2910 s. Without a transfer, a known total
        // size or a player the answer is 0, meaning nothing can be played yet.
        get
        {
            if (_transfer == null || _transfer.TotalBytes <= 0 || _video == null) return 0f;
            return (float)(_video.Length * _transfer.ReceivedBytes / _transfer.TotalBytes * PartialShare);
        }
    }

    private void OnPrepared(VideoPlayer v)
    {
        // Fit returns true only when the texture was resized, and then the player is given its
        // target again. The glow is laid out afterwards because it follows the picture's new
        // shape.
        if (_surface != null && _surface.Fit(v.Width, v.Height, v.PixelAspectNumerator, v.PixelAspectDenominator,
                _config?.MaxVideoTextureSize ?? _textureWidth))
        {
            v.TargetTexture = _surface.Texture;
        }
        _ambilight?.RefreshLayout();
        _playback.OnPrepared();
        // Only a host reports the length. It sends LoadedSource and not Source, because another
        // film may have been chosen while this one was being prepared.
        if (IsServerInitialized && IsClientInitialized) _lengthRpc.Send(_playback.LoadedSource, (float)v.Length);
    }

    private void OnEndReached(VideoPlayer v) => _playback.OnEndReached(v);

    private void OnError(VideoPlayer v, string message) => _playback.OnError(message);

    private void UpdateLabel()
    {
        if (_surface == null || _label == null) return;
        string? hint = _hint != null && Now < _hintUntil ? _hint : null;
        if (hint == null) _hint = null;
        var t = _transfer;
        // Gathers the inputs once, so that the text and the splash decision below come from the
        // same moment and cannot disagree. The count of loading viewers is asked for on the server
        // alone; elsewhere it is 0.
        var state = new CinemaLabelState(
            hint, HostPreparationText, _hostPreparing.Value, Source, IsServerInitialized, HasDownload, DownloadText,
            _playback.Downloading, _playback.Progressive, _playback.Prepared, _playback.Buffering,
            t?.State ?? FilmTransferState.Idle, t?.Progress ?? 0f,
            _playback.Missing, _playback.DownloadError, _playback.Failed, _playing.Value,
            IsServerInitialized && t != null ? t.LoadingViewers(Source) : 0);
        string text = CinemaLabelRules.Text(state);
        bool splash = CinemaLabelRules.Splash(state);
        // Has to come before the label and the plate: it changes the font size and makes SizePlate
        // forget its last text, and the plate is measured from the text at its final size.
        _surface.SetSplash(splash);
        string shown = splash ? CinemaLabelRules.WithSplash(text) : text;
        _surface.SetLabel(shown);
        // An empty text hides the plate while the splash is shown, as the splash is itself the
        // background of the label.
        _surface.SizePlate(splash ? string.Empty : text);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "CinemaScreen({0}, playing={1}, anchor={2:F2})", Source, _playing.Value, _anchorPosition.Value);
}
