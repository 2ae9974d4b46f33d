using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Stadium;

/// <summary>The stadium's music, in step for everybody: the server keeps which track plays and where it stands
/// (<see cref="StadiumServerClock"/>), each peer plays its own copy of the file from its music folder in the
/// speakers' positional source (<see cref="StadiumPlayback"/>) and shows what plays on the boards. Only the host
/// steers it, from the desk's buttons; no music file travels over the network. It reports the stadium to the
/// boards and to car radios.</summary>
public sealed class StadiumMusic : NetworkBehaviour, IRadioStation
{
    public const float MinDistance = 8f;

    private readonly SyncVar<string> _track = new(string.Empty);
    private readonly SyncVar<string> _title = new(string.Empty);
    private readonly SyncVar<bool> _playing = new();
    private readonly SyncVar<float> _anchorPosition = new();
    private readonly SyncVar<int> _stamp = new();
    private readonly SyncVar<int> _command = new();
    private readonly SyncVar<float> _volume = new(-1f);
    private readonly StadiumServerClock _clock;
    private readonly StadiumPlayback _playback = new();

    private ServerRpc<string, string> _selectRpc = null!;
    private ServerRpc _togglePlayRpc = null!;
    private ServerRpc<float> _volumeRpc = null!;
    private ServerRpc<string, float> _lengthRpc = null!;

    private StadiumConfig? _config;
    private AudioSource? _audio;
    private WorldText[] _boards = Array.Empty<WorldText>();
    private List<MusicTrack>? _tracks;
    private int _cursor = -1;
    private string _endHandled = string.Empty;
    private bool _cabin;
    private bool _registered;
    private string _boardText = string.Empty;
    private (string, string, bool, bool, bool, bool, bool, int, string) _boardKey = (string.Empty, string.Empty, false, false, false, false, false, -1, string.Empty);

    public StadiumMusic()
    {
        _clock = new StadiumServerClock(_track, _title, _playing, _anchorPosition, _stamp, _command, _volume);
        _playback.LengthKnown = (file, length) =>
        {
            if (IsServerInitialized && IsClientInitialized) _lengthRpc.Send(file, length);
        };
    }

    /// <summary>Volume factor the venue ambience lowers while the listener is in the cinema during a film.</summary>
    public float Duck { get; set; } = 1f;

    public bool IsPlaying => _playing.Value;
    public string Track => _track.Value ?? string.Empty;
    public string Title => _title.Value ?? string.Empty;
    public float Volume => _volume.Value >= 0f ? _volume.Value : Config?.DefaultVolume ?? StadiumConfig.DefaultDefaultVolume;
    public bool IsPrepared => _playback.Prepared;
    public bool IsMissingFile => _playback.Missing;
    public bool HasFailed => _playback.Failed;
    public AudioSource? Source => _audio;
    public float AudioTime => _audio?.Time ?? 0f;
    public float KnownLength => _clock.Length > 0f ? _clock.Length : _playback.Clip?.Length ?? 0f;
    public float ExpectedPosition => _playback.ExpectedPosition(_playing.Value, KnownLength);
    public bool IsNetworkSpawned => NetworkObject != null && IsSpawned;
    public bool CanControl => IsNetworkSpawned && IsServerInitialized;
    public StadiumConfig? Config => _config;
    public IReadOnlyList<MusicTrack> Tracks => _tracks ??= MusicPlaylist.Load();

    /// <summary>The list is read again on next use (tests that point the folder elsewhere).</summary>
    internal void ForgetTracks() => _tracks = null;
    public bool IsSounding => _audio != null && _audio.IsPlaying;
    public int Stamp => _stamp.Value;
    public int Command => _command.Value;
    public string BoardText => _boardText;
    public bool IsCabinListening => _cabin;
    public int Cursor => _cursor;
    internal StadiumPlayback Playback => _playback;
    internal StadiumServerClock ServerClock => _clock;

    public string PlaceName => Loc.T("place.stadium");
    public bool IsActive => IsNetworkSpawned && _playing.Value && Track.Length > 0;
    public string Detail => Title.Length > 0 ? Title : Track;
    public string RadioKey => "stadium";

    /// <summary>For scenes built in code: the references a scene would otherwise hold.</summary>
    public void Configure(StadiumConfig? config, AudioSource? audio, WorldText[]? boards)
    {
        _config = config;
        _audio = audio;
        _boards = boards ?? Array.Empty<WorldText>();
    }

    protected override void OnRegisterNetwork()
    {
        Register(_track);
        Register(_title);
        Register(_playing);
        Register(_anchorPosition);
        Register(_stamp);
        Register(_command);
        Register(_volume);
        _selectRpc = AddServerRpc<string, string>((file, title, caller) => { if (IsServerInitialized) _clock.OnSelect(file, title, caller); });
        _togglePlayRpc = AddServerRpc(caller => { if (IsServerInitialized) _clock.OnTogglePlay(caller); });
        _volumeRpc = AddServerRpc<float>((v, caller) => { if (IsServerInitialized) _clock.OnVolume(v, caller); });
        _lengthRpc = AddServerRpc<string, float>((file, length, caller) => { if (IsServerInitialized) _clock.OnLength(file, length, caller); });
    }

    /// <summary>The server's handlers as a caller reaches them (tests and the hostile peer's checks).</summary>
    internal void ServerSelect(string file, string title, NetworkConnection caller) { if (IsServerInitialized) _clock.OnSelect(file, title, caller); }
    internal void ServerTogglePlay(NetworkConnection caller) { if (IsServerInitialized) _clock.OnTogglePlay(caller); }
    internal void ServerVolume(float volume, NetworkConnection caller) { if (IsServerInitialized) _clock.OnVolume(volume, caller); }
    internal void ServerLength(string file, float length, NetworkConnection caller) { if (IsServerInitialized) _clock.OnLength(file, length, caller); }

    protected override void Start()
    {
        if (GetComponent<VenueAmbience>() == null) GameObject.AddComponent<VenueAmbience>();
        if (_audio == null) return;
        _audio.PlayOnAwake = false;
        _audio.Loop = false;
        _audio.SpatialBlend = 1f;
        _audio.MinDistance = MinDistance;
        _audio.MaxDistance = Config?.HearDistance ?? StadiumConfig.DefaultHearDistance;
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

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _playback.Destroy();
    }

    // ---- requests ----

    public void RequestSelect(string? file, string? title) => _selectRpc.Send(file ?? string.Empty, title ?? string.Empty);

    /// <summary>Plays or pauses; with nothing selected, starts the folder's first track.</summary>
    public void RequestTogglePlay()
    {
        if (Track.Length == 0)
        {
            RequestStep(1);
            return;
        }
        _togglePlayRpc.Send();
    }

    /// <summary>The next or previous track of the folder, wrapping round; false when the folder has none.</summary>
    public bool RequestStep(int direction)
    {
        var tracks = Tracks;
        int n = tracks.Count;
        if (n == 0) return false;
        int i = -1;
        for (int k = 0; k < n; k++)
        {
            if (!string.Equals(tracks[k].File, Track, StringComparison.Ordinal)) continue;
            i = k;
            break;
        }
        if (i < 0) i = direction > 0 ? -1 : 0;
        _cursor = ((i + direction) % n + n) % n;
        RequestSelect(tracks[_cursor].File, tracks[_cursor].Title);
        return true;
    }

    public void RequestVolumeBy(float delta) => _volumeRpc.Send(Math.Clamp(Volume + delta, 0f, 1f));

    public void SetCabinListening(bool listening)
    {
        _cabin = listening;
        if (_audio != null) _audio.SpatialBlend = listening ? 0f : 1f;
        ApplyVolume();
    }

    // ---- frame ----

    protected override void Update()
    {
        if (!IsNetworkSpawned) return;
        if (IsServerInitialized) _clock.Tick(Config?.RefreshSeconds ?? StadiumConfig.DefaultRefreshSeconds);
        if (!IsClientInitialized) return;
        _playback.PickUpAnchor(_stamp.Value, _anchorPosition.Value, _command.Value);
        _playback.Select(Track, _audio, Config?.StreamAboveMegabytes ?? StadiumConfig.DefaultStreamAboveMegabytes);
        _playback.PollLoad(_audio);
        if (_playback.Prepared)
        {
            _playback.Drive(_audio, _playing.Value, ExpectedPosition, Config?.DriftLimit ?? StadiumConfig.DefaultDriftLimit);
            if (IsServerInitialized) CheckEnd();
        }
        ApplyVolume();
        UpdateBoards();
    }

    /// <summary>The host asks once per track for the next one when the clip's end is reached without the server
    /// having stopped it there first (the server stops a track whose length it knows, so this rarely fires).</summary>
    private void CheckEnd()
    {
        if (Tracks.Count == 0)
        {
            _endHandled = string.Empty;
            return;
        }
        var clip = _playback.Clip;
        if (!_playing.Value || clip == null) return;
        if (!Zelvaran.Cinema.CinemaClock.IsFinished(ExpectedPosition, clip.Length))
        {
            _endHandled = string.Empty;
            return;
        }
        if (string.Equals(_endHandled, Track, StringComparison.Ordinal)) return;
        _endHandled = Track;
        RequestStep(1);
    }

    private void ApplyVolume()
    {
        if (_audio == null) return;
        float setting = SettingsService.CurrentOrNull?.MusicVolume ?? 1f;
        _audio.Volume = Volume * (_cabin ? 1f : Duck) * setting;
    }

    private void UpdateBoards()
    {
        // The text is made again only when something it shows has changed.
        var key = (Track, Title, Tracks.Count > 0, _playback.Missing, _playback.Failed, _playback.Prepared, _playing.Value,
            StadiumBoardText.Percent(Volume), Loc.Language);
        if (key.Equals(_boardKey) && _boardText.Length > 0) return;
        _boardKey = key;
        string text = StadiumBoardText.For(Track, Title, key.Item3, key.Item4, key.Item5, key.Item6, key.Item7, Volume);
        _boardText = text;
        foreach (var board in _boards)
        {
            if (board != null && EngineObject.IsAlive(board) && board.Text != text) board.Text = text;
        }
    }
}
