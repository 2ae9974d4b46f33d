/*
 * Synchronises a car radio's on/off state and wave, relays its horn and plays the result on each
 * client. Requests travel from a key press through Send to a server handler, which checks the
 * caller and then writes a SyncVar or, for the horn, sends an observers RPC. On clients, Update
 * starts or stops the car's own beat and decides which venue is in cabin listening; changes to the
 * SyncVars also retune at once. Configure has to supply the vehicle first: without it the server
 * refuses every caller and Update does nothing.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Input;
using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>A car's networked radio: on or off, and its wave. Wave 0 is the car's own beat, played from the car;
/// waves 1 … n are the town's broadcasting venues, which a client whose player sits in the car hears flat
/// wherever the car goes. Any occupant switches it, changes the wave and honks; the server checks the seat.</summary>
public sealed class CarRadio : NetworkBehaviour
{
    public const string LogPrefix = "[CarRadio] ";
    public const float DefaultBpm = 92f;
    /// <summary>
    /// Four bars of four beats; at the default 92 bpm the loop lasts 16 * 60 / 92, about 10.4
    /// seconds.
    /// </summary>
    public const int LoopBars = 4;
    public const float HornCooldown = 0.8f;
    public const float MusicShare = 0.8f;
    public const string BeatClipName = "PrioraBeat";
    public const string HornClipName = "PrioraHorn";
    public const Key ToggleKey = Key.R;
    public const Key WaveKey = Key.F;
    public const Key HornKey = Key.H;

    /// <summary>
    /// Written only in the server handlers below; clients read them and react to their changes.
    /// </summary>
    private readonly SyncVar<bool> _playing = new(false);
    private readonly SyncVar<int> _wave = new(0);

    private Vehicle? _vehicle;
    private AudioSource? _music;
    private AudioSource? _horn;
    private float _bpm = DefaultBpm;
    private IRadioStation? _tuned;
    private AudioClip? _musicClip;
    private AudioClip? _hornClip;
    /// <summary>
    /// Game time before which the server ignores the horn. There is one value per car, so all
    /// occupants share the cooldown.
    /// </summary>
    private double _serverHornReady;
    private readonly RadioRequestAllowance _allowance = new();
    /// <summary>
    /// The very object subscribed to in OnStartServer, kept so that the handler is removed from
    /// that same one even if NetworkManager is no longer reachable.
    /// </summary>
    private ServerManager? _subscribedServer;

    private ServerRpc _serverWave = null!;
    private ServerRpc _serverToggle = null!;
    private ServerRpc _serverHorn = null!;
    private ObserversRpc _observersHorn = null!;

    public bool IsPlaying => _playing.Value;
    public int Wave => _wave.Value;

    /// <summary>Server: horns accepted so far.</summary>
    public int HornCount { get; private set; }

    /// <summary>Client: horns this peer was told to play.</summary>
    public int HornsHeard { get; private set; }

    /// <summary>The venue this client has put into cabin listening, if any.</summary>
    public IRadioStation? Tuned => _tuned;

    public float Bpm => _bpm;

    public void Configure(Vehicle vehicle, AudioSource? music, AudioSource? horn, float bpm = DefaultBpm)
    {
        _vehicle = vehicle;
        _music = music;
        _horn = horn;
        // Keeps the tempo within 40 to 160, so 200 becomes 160 and NaN or infinity becomes 92. The
        // beat clip is built once from this value, so a later call does not change a loop already
        // made.
        _bpm = float.IsFinite(bpm) ? Math.Clamp(bpm, 40f, 160f) : DefaultBpm;
    }

    /// <summary>
    /// The RPC fields are null until this has run; Send relies on IsSpawned to stay away from them
    /// before that.
    /// </summary>
    protected override void OnRegisterNetwork()
    {
        Register(_playing).OnChange += OnRadioChanged;
        Register(_wave).OnChange += OnWaveChanged;
        _serverWave = AddServerRpc(OnServerWave);
        _serverToggle = AddServerRpc(OnServerToggle);
        _serverHorn = AddServerRpc(OnServerHorn);
        _observersHorn = AddObserversRpc(OnObserversHorn);
    }

    /// <summary>The music volume of the player's settings, 1 without settings.</summary>
    public static float Volume() => SettingsService.CurrentOrNull?.MusicVolume ?? 1f;

    /// <summary>What the HUD shows: off, the own beat (also for a wave beyond the stations), or the station with its
    /// programme or "no air".</summary>
    public string WaveLabel
    {
        get
        {
            if (!_playing.Value) return Loc.T("radio.off");
            int wave = _wave.Value;
            var stations = RadioStations.Available();
            // Wave numbers start at 1 for stations while the list starts at 0, hence wave - 1
            // below. The list can shrink after the wave was chosen, so the upper bound is checked
            // on each read.
            if (wave <= 0 || wave > stations.Count) return Loc.T("radio.own");
            var station = stations[wave - 1];
            return station.PlaceName + ": " + (station.IsActive ? station.Detail : Loc.T("radio.noair"));
        }
    }

    // ---------------------------------------------------------------- requests

    public void RequestToggle() => Send(_serverToggle);
    public void RequestHorn() => Send(_serverHorn);
    public void RequestNextWave() => Send(_serverWave);

    public void ServerToggleRpc() => RequestToggle();
    public void ServerHornRpc() => RequestHorn();
    public void ServerWaveRpc() => RequestNextWave();

    private void Send(ServerRpc rpc)
    {
        // A request made before spawning or without a client is dropped silently, not queued.
        if (!IsSpawned || !RequireClient(nameof(RequestToggle))) return;
        rpc.Send();
    }

    /// <summary>
    /// The server's own seat table decides, so a client cannot vouch for itself. No caller or no
    /// vehicle counts as not seated.
    /// </summary>
    private bool Seated(NetworkConnection? caller)
    {
        if (caller == null || _vehicle == null) return false;
        for (int s = 0; s < _vehicle.SeatCount; s++)
            if (_vehicle.OccupantOf(s) == caller.ClientId) return true;
        return false;
    }

    /// <summary>
    /// Uses up part of the caller's allowance when it succeeds. Refusals are logged through a
    /// limiter that also reports how many messages it held back, so a flood of requests does not
    /// flood the log.
    /// </summary>
    private bool Allowed(NetworkConnection caller)
    {
        double now = Time.UnscaledTimeAsDouble;
        if (_allowance.TryTake(caller.ClientId, now)) return true;
        if (caller.Refusals.TryLog("car-radio", now, out int held))
            Log.Warning(LogBurst.WithHeld(LogPrefix + GameObject.Name + ": #" + caller.ClientId +
                                         " крутит радио слишком часто: лишние запросы отброшены.", held));
        return false;
    }

    private void OnServerWave(NetworkConnection caller)
    {
        // The seat is tested first, so requests from people outside the car neither consume an
        // allowance nor reach the log.
        if (!Seated(caller) || !Allowed(caller)) return;
        // The server counts the stations at this moment and picks the next wave itself; the client
        // sends no wave number.
        _wave.Value = RadioStations.NextWave(_wave.Value, RadioStations.Available().Count);
    }

    private void OnServerToggle(NetworkConnection caller)
    {
        if (!Seated(caller) || !Allowed(caller)) return;
        _playing.Value = !_playing.Value;
    }

    private void OnServerHorn(NetworkConnection caller)
    {
        if (!Seated(caller)) return;
        double now = Time.TimeAsDouble;
        // A horn accepted at 10.0 s blocks further ones until 10.8 s. This cooldown stands in for
        // the allowance used by the other two requests.
        if (now < _serverHornReady) return;
        HornCount++;
        _serverHornReady = now + HornCooldown;
        _observersHorn.Send();
    }

    private void OnObserversHorn()
    {
        HornsHeard++;
        if (_horn == null) return;
        // Synthesised on the first honk and reused until OnDestroy; a peer without a horn source
        // still counts the honk but builds no clip.
        _hornClip ??= BeatSynth.Clip(HornClipName, BeatSynth.Horn());
        _horn.PlayOneShot(_hornClip, Volume());
    }

    // ---------------------------------------------------------------- network life

    protected override void OnStartServer()
    {
        _subscribedServer = NetworkManager?.Server;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying += OnClientLeaving;
    }

    protected override void OnStopServer()
    {
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
        // Allowances are keyed by client id, so they are dropped when the server stops, and one by
        // one as clients leave, lest a reused id inherit an old count.
        _allowance.Clear();
    }

    private void OnClientLeaving(NetworkConnection connection) => _allowance.Forget(connection.ClientId);

    protected override void OnStopClient()
    {
        // The venue outlives the car's client object, so it must be released here or it would stay
        // in cabin listening.
        TuneTo(null);
        _music?.Stop();
    }

    protected override void OnDestroy()
    {
        // Repeats the clean-up of the stop callbacks; if they already ran, _tuned and
        // _subscribedServer are null and these steps do nothing.
        TuneTo(null);
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
        // These clips are generated at run time and owned by this component, so it destroys them
        // itself.
        _musicClip?.Destroy();
        _hornClip?.Destroy();
        _musicClip = null;
        _hornClip = null;
    }

    // ---------------------------------------------------------------- every frame on a client

    protected override void Update()
    {
        if (!IsSpawned || !IsClientInitialized || _vehicle == null) return;
        PlayMusic();
        Tune();
        Keys();
    }

    /// <summary>
    /// Has no seat test, unlike Tune: the car's own beat also plays for clients whose player is
    /// outside.
    /// </summary>
    private void PlayMusic()
    {
        if (_music == null) return;
        if (!_playing.Value || _wave.Value != 0)
        {
            if (_music.IsPlaying) _music.Stop();
            return;
        }
        if (!_music.IsPlaying)
        {
            _musicClip ??= BeatSynth.Clip(BeatClipName, BeatSynth.Loop(_bpm, LoopBars));
            _music.Clip = _musicClip;
            _music.Loop = true;
            _music.Play();
        }
        // Set on every frame so that a change in the volume setting is heard while the loop is
        // running; full volume gives 0.8.
        if (_music.IsPlaying) _music.Volume = Volume() * MusicShare;
    }

    // Switching off or changing the wave gives the venue back its own sound at once, not a frame later.
    private void OnRadioChanged(bool was, bool now, bool asServer) => RetuneNow();

    private void OnWaveChanged(int was, int now, bool asServer) => RetuneNow();

    private void RetuneNow()
    {
        // A SyncVar can change before this client is ready, and Tune dereferences _vehicle without
        // a check. Update picks up the state later in that case.
        if (IsSpawned && IsClientInitialized && _vehicle != null) Tune();
    }

    private void Tune()
    {
        // Null is the answer unless the local player is seated, the radio is on and the wave names
        // an existing station, so leaving the car or switching off releases the venue.
        IRadioStation? station = null;
        int wave = _wave.Value;
        if (_vehicle!.LocalSeat != Vehicle.NoOne && _playing.Value && wave > 0)
        {
            var stations = RadioStations.Available();
            if (wave <= stations.Count) station = stations[wave - 1];
        }
        TuneTo(station);
    }

    /// <summary>Puts the station into cabin listening on this client, and the one before back to its hall.</summary>
    private void TuneTo(IRadioStation? station)
    {
        // Tune runs every frame, so this test limits SetCabinListening to real changes. The old
        // station is released before the new one is taken, which leaves at most one held by this
        // radio.
        if (ReferenceEquals(station, _tuned)) return;
        _tuned?.SetCabinListening(false);
        _tuned = station;
        station?.SetCabinListening(true);
    }

    private void Keys()
    {
        // Keys are ignored while the interface blocks input or a text is being typed, so writing
        // an "r" in a text field does not toggle the radio.
        if (_vehicle!.LocalSeat == Vehicle.NoOne || !InputSystem.KeyboardPresent || UiInputFocus.IsBlocking || UiInputFocus.IsTyping)
            return;
        if (InputSystem.GetKeyDown(ToggleKey)) RequestToggle();
        if (InputSystem.GetKeyDown(HornKey)) RequestHorn();
        if (InputSystem.GetKeyDown(WaveKey)) RequestNextWave();
    }
}
