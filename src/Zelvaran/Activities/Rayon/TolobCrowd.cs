/*
 * Joins the crowd's logic to the network and the frame loop. Configure builds one CrowdNpcs and
 * hands it to both the server jobs and the client view, so on a host the two work on the same
 * bodies. Update ticks the server side first and then lets the view show the result. Server jobs
 * speak outwards through Link, which sends the remote calls whose handlers feed the view; the
 * player's answer travels back through RequestChoice and OnChoice. Configuration and server start
 * may come in either order, and whichever is second starts the jobs.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Rayon;

/// <summary>One street crowd of the district: a group of NPC bodies the server thinks for. The server walks them,
/// approaches a player now and then with a question, settles his answer, escorts, warns, shoves or chases him, keeps
/// its day-part schedule and its mischief, and remembers what it thinks of each player (the jobs live in
/// <see cref="CrowdServer"/> and the classes it owns). Clients only show the snapshots and events
/// (<see cref="CrowdClientView"/>); the local player answers through <see cref="TolobCrowdHud"/>.</summary>
public sealed class TolobCrowd : NetworkBehaviour
{
    public const byte StateIdle = CrowdEncounters.StateIdle, StateApproach = CrowdEncounters.StateApproach,
        StateAsk = CrowdEncounters.StateAsk, StateEscort = CrowdEncounters.StateEscort, StateLeave = CrowdEncounters.StateLeave,
        StateChase = CrowdEncounters.StateChase, StateWarning = CrowdEncounters.StateWarning;
    public const float BroadcastInterval = CrowdServer.BroadcastInterval;
    public const string LogPrefix = CrowdEncounters.LogPrefix;

    private TolobCrowdConfig? _config;
    private List<GameObject?> _tolobs = new();
    private bool _configured;

    /// <summary>
    /// The call handles are filled by OnRegisterNetwork and are null before it, so nothing may be
    /// sent earlier.
    /// </summary>
    private ServerRpc<SmokeChoice> _choiceRpc = null!;
    private TargetRpc<string, float> _intentRpc = null!;
    /// <summary>
    /// Arguments are revision, positions, yaws, sitting, states, activities, talking, weapons.
    /// States and activities are neighbours of the same type, so the compiler will not notice a
    /// swap: the sender and OnWalkers must keep this order.
    /// </summary>
    private ObserversRpc<uint, Vector3[], float[], bool[], byte[], byte[], bool[], byte[]> _walkersRpc = null!;
    private ObserversRpc<int, Vector3> _spitRpc = null!;
    private ObserversRpc<int> _sneakHitRpc = null!;
    private ObserversRpc<int, TolobEncounter> _talkRpc = null!;
    private TargetRpc<float, TolobEncounter> _askRpc = null!;
    private TargetRpc<SmokeOutcome, TolobEncounter, sbyte> _outcomeRpc = null!;

    private CrowdNpcs? _npcs;
    private CrowdServer? _server;
    private CrowdClientView? _view;
    private Link? _link;
    /// <summary>
    /// Remembers that the server has started, so a Configure that comes later knows it must start
    /// the jobs itself.
    /// </summary>
    private bool _serverRunning;
    private readonly UnwatchedTicks _unwatched = new();

    public TolobCrowdConfig? Config => _config;
    public IReadOnlyList<GameObject?> Tolobs => _tolobs;
    /// <summary>
    /// The pattern also covers a missing network object, which counts as not spawned.
    /// </summary>
    public bool IsNetworkSpawned => NetworkObject is { IsSpawned: true } obj && !obj.IsDestroyed;
    /// <summary>
    /// Like the other read-only members here, falls back to a neutral value while there is no
    /// configuration, so callers need no null check.
    /// </summary>
    public byte ServerState => _server?.Encounters.State ?? StateIdle;
    public IReadOnlyList<TolobTraits> Traits => _npcs?.Traits ?? Array.Empty<TolobTraits>();
    public int MainTalker => _npcs?.MainTalker ?? 0;

    /// <summary>The server's jobs (null on a pure client or without configuration).</summary>
    public CrowdServer? Server => _server;

    /// <summary>The client's picture of the crowd (null without configuration).</summary>
    public CrowdClientView? View => _view;

    // Client side, read by the HUD.
    public float LocalAskLeft => _view?.LocalAskLeft ?? 0f;
    public TolobEncounter LocalEncounter => _view?.LocalEncounter ?? TolobEncounter.Smoke;
    public int LocalReputation => _view?.LocalReputation ?? 0;
    public string? LocalIntentKey => _view?.LocalIntentKey;

    public event Action<SmokeOutcome>? LocalOutcome;

    /// <summary>Raised on the client when the crowd asks the local player.</summary>
    public event Action? LocalAsked;

    /// <summary>The cars the dance scan looks at; the town's live cars unless a test gives its own.</summary>
    public Func<IReadOnlyList<ICrowdCar>>? CarsForTests { get; set; }

    public static bool IsNewerSnapshot(uint incoming, uint current) => CrowdClientView.IsNewerSnapshot(incoming, current);

    /// <summary>Set by the scene builder once; where each body stands in the scene is its first home.</summary>
    public void Configure(TolobCrowdConfig? config, IReadOnlyList<GameObject?>? tolobs)
    {
        // Must come before the fields are replaced: unsubscribing needs the old server object and
        // the old bodies, and without it those bodies would go on reporting hits to the discarded
        // jobs.
        Unsubscribe();
        _config = config;
        // The list is copied, so later changes to the caller's list do not reach the crowd.
        _tolobs = tolobs?.ToList() ?? new List<GameObject?>();
        // Set even when the config is null, so that Start does not configure again and log the
        // same error twice.
        _configured = true;
        if (_config == null)
        {
            Log.Error(GameObject.Name + ": у толпы толобов не задан конфиг.");
            _npcs = null;
            _server = null;
            _view = null;
            return;
        }
        _npcs = new CrowdNpcs(_tolobs, _config);
        _link = new Link(this);
        // Built whatever role this machine plays. On a pure client the object exists but is
        // neither started nor ticked, because StartServerJobs and Update's server check hold it
        // back.
        _server = new CrowdServer(_npcs, _config, new TolobReputation(_config.Reputation), _link);
        // The lambda is evaluated at each scan, so a car source set after Configure still takes
        // effect; without one, or when it returns null, the live cars are used.
        _server.Mischief.Cars = () => CarsForTests?.Invoke() ?? CrowdCars.Live();
        _view = new CrowdClientView(_npcs, _config);
        // Each Configure makes a new view, and relaying its event lets subscribers of the crowd's
        // own event stay attached across that change.
        _view.LocalOutcome += outcome => LocalOutcome?.Invoke(outcome);
        if (_serverRunning) StartServerJobs();
    }

    protected override void OnRegisterNetwork()
    {
        _choiceRpc = AddServerRpc<SmokeChoice>(OnChoice);
        // The client handlers check IsClientInitialized when a call arrives, so one that comes
        // while the client side is not running is dropped.
        _intentRpc = AddTargetRpc<string, float>((k, s) => { if (IsClientInitialized) _view?.OnIntent(k, s); });
        // Only this call sets keepLast: it carries the state of the whole crowd, while the others
        // report single moments.
        _walkersRpc = AddObserversRpc<uint, Vector3[], float[], bool[], byte[], byte[], bool[], byte[]>(OnWalkers, keepLast: true);
        _spitRpc = AddObserversRpc<int, Vector3>((i, p) => { if (IsClientInitialized) _view?.OnSpit(i, p); });
        _sneakHitRpc = AddObserversRpc<int>(i => { if (IsClientInitialized) _view?.OnSneakHit(i); });
        _talkRpc = AddObserversRpc<int, TolobEncounter>((a, e) => { if (IsClientInitialized) _view?.OnTalk(a, e); });
        _askRpc = AddTargetRpc<float, TolobEncounter>(OnAsk);
        _outcomeRpc = AddTargetRpc<SmokeOutcome, TolobEncounter, sbyte>((o, e, r) => { if (IsClientInitialized) _view?.OnOutcome(o, e, r); });
    }

    protected override void Start()
    {
        // Nobody configured the crowd, so this takes the null path: the error is logged once and
        // the crowd stays inert.
        if (!_configured) Configure(null, null);
    }

    protected override void OnStartServer()
    {
        _serverRunning = true;
        if (_server != null) StartServerJobs();
    }

    private void StartServerJobs()
    {
        // Needs a non-null server: OnStartServer checks for it, and Configure calls this only
        // after building one.
        _server!.Start();
        Subscribe();
    }

    protected override void OnStopServer()
    {
        // Only the hit events are detached; the job objects stay, and Update stops ticking them
        // once the server is no longer initialized.
        _serverRunning = false;
        Unsubscribe();
    }

    protected override void OnStopClient() => _view?.Stop();

    /// <summary>
    /// The bodies are separate objects and may outlive the crowd; a handler left on them would
    /// still call into its jobs.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (_npcs == null || _server == null) return;
        foreach (var npc in _npcs.Npcs)
            if (npc != null)
            {
                // Removing before adding keeps it to one handler per body even when the jobs are
                // started again, so a hit is not counted twice. Removing a handler that is not
                // there does nothing.
                npc.ServerHit -= _server.OnNpcHit;
                npc.ServerHit += _server.OnNpcHit;
            }
    }

    private void Unsubscribe()
    {
        if (_npcs == null || _server == null) return;
        // Handlers match by target object and method, so this works only while _server is the
        // instance that was subscribed.
        foreach (var npc in _npcs.Npcs)
            if (npc != null) npc.ServerHit -= _server.OnNpcHit;
    }

    protected override void Update()
    {
        if (!IsNetworkSpawned || _npcs == null) return;
        float dt = Time.DeltaTime;
        // With nobody connected nobody sees the crowd: it walks on in steps of a tenth of a second.
        if (IsServerInitialized && _server != null &&
            _unwatched.Take(dt, NetworkManager is not { } manager || manager.Server.Clients.Count > 0, out float step))
        {
            // The step comes from UnwatchedTicks and can differ from this frame's time. The view
            // below is given the real frame time instead.
            _server.Tick(step);
            // On a host this is skipped, because the view called below places the bodies.
            if (!IsClientInitialized)
                // No view runs here (a dedicated server): the bodies stand where their walkers are, so punches, sight
                // lines and colliders find them there.
                for (int i = 0; i < _npcs.Count; i++)
                    TolobView.ServerFollow(_npcs.Bodies[i], _npcs.Walkers[i].Position, _npcs.Walkers[i].Yaw);
        }
        if (IsClientInitialized) _view?.Show(dt);
    }

    // ------------------------------------------------------------------------------------------ client

    /// <summary>Sends the local player's answer to the server.</summary>
    public void RequestChoice(SmokeChoice choice)
    {
        if (!RequireClient()) return;
        _choiceRpc.Send(choice);
    }

    private void OnChoice(SmokeChoice choice, NetworkConnection caller)
    {
        // Runs on the server. The player is identified by the calling connection, not by anything
        // in the message.
        if (_server == null || caller == null) return;
        // Only the two answers count; any other byte is no answer.
        if (choice is not (SmokeChoice.NoSmoke or SmokeChoice.Talk)) return;
        _server.Encounters.Answer(caller.ClientId, choice);
    }

    private void OnAsk(float seconds, TolobEncounter encounter)
    {
        if (!IsClientInitialized || _view == null) return;
        // The view is updated before the event is raised, so a subscriber that reads LocalAskLeft
        // or LocalEncounter finds the new question.
        _view.OnAsk(seconds, encounter);
        LocalAsked?.Invoke();
    }

    private void OnWalkers(uint revision, Vector3[] positions, float[] yaws, bool[] sitting, byte[] states, byte[] activities,
        bool[] talking, byte[] weapons)
    {
        if (!IsClientInitialized || _view == null) return;
        // Missing arrays become empty ones, so the view never receives null. The revision goes
        // along because unreliable snapshots can arrive out of order.
        _view.ApplySnapshot(revision, positions ?? Array.Empty<Vector3>(), yaws ?? Array.Empty<float>(), sitting ?? Array.Empty<bool>(),
            states ?? Array.Empty<byte>(), activities ?? Array.Empty<byte>(), talking ?? Array.Empty<bool>(), weapons ?? Array.Empty<byte>());
    }

    private void BroadcastSnapshot(bool reliable)
    {
        // Jobs and test hooks can ask for a snapshot at any time; without a running, spawned
        // server the request is dropped.
        if (_server == null || !IsServerInitialized || !IsNetworkSpawned) return;
        // Fill has to run before the arrays are read: it writes the current state into them and
        // returns the revision that belongs to it.
        uint revision = _server.Fill();
        _walkersRpc.Send(revision, _server.Positions, _server.Yaws, _server.Sitting, _server.States, _server.Activities,
            _server.Talking, _server.Weapons, reliable ? Channel.Reliable : Channel.Unreliable);
    }

    // ------------------------------------------------------------------------------------------ test hooks

    public float? ForcedRollForTests
    {
        get => _server?.Encounters.ForcedRoll;
        set { if (_server != null) _server.Encounters.ForcedRoll = value; }
    }

    public TolobEncounter? ForcedEncounterForTests
    {
        get => _server?.Encounters.ForcedEncounter;
        set { if (_server != null) _server.Encounters.ForcedEncounter = value; }
    }

    public float? HourOverrideForTests
    {
        get => _server?.Life.HourOverride;
        set { if (_server != null) _server.Life.HourOverride = value; }
    }

    public void TriggerNowForTests()
    {
        if (_server != null) _server.Encounters.Timer = 0f;
    }

    public float ReputationForTests(int clientId) => _server?.Reputation.Get(clientId) ?? 0f;
    public void AddReputationForTests(int clientId, float delta) => _server?.Reputation.Add(clientId, delta);

    public void SendWalkerForTests(int index, Vector3 goal)
    {
        // A bad index or a missing configuration is ignored here. The one-line readers below check
        // only the configuration, so their index must lie between 0 and Count - 1.
        if (_npcs == null || index < 0 || index >= _npcs.Count) return;
        _npcs.Walkers[index].Goal = goal;
        // An end time, not a duration: set at second 100 it holds until 160.
        _npcs.ReactUntil[index] = Time.TimeSeconds + 60f;
        _npcs.Fleeing[index] = false;
    }

    public Vector3 WalkerPositionForTests(int index) => _npcs?.Walkers[index].Position ?? Vector3.Zero;
    public Vector3 PostForTests(int index) => _npcs?.Walkers[index].Home ?? Vector3.Zero;
    public float MaxStuckForTests => _server?.Life.MaxStuck ?? 0f;
    public bool TriggerSpitForTests() => _server?.Mischief.TrySpit() ?? false;
    public bool SpitNowForTests() => TriggerSpitForTests();
    public bool TriggerBrawlForTests() => _server?.Mischief.TryBrawl() ?? false;
    public (int Aggressor, int Victim) BrawlForTests => (_server?.Mischief.BrawlAggressor ?? -1, _server?.Mischief.BrawlVictim ?? -1);
    public bool IsFleeingForTests(int index) => _npcs?.Fleeing[index] ?? false;
    public void BroadcastNowForTests() => BroadcastSnapshot(true);
    public ICrowdCar? DanceCarForTests => _server?.Mischief.DanceCar;
    public bool IsDancingForTests(int index) => _npcs?.Dancing[index] ?? false;

    public void ScanDanceNowForTests()
    {
        if (_server != null) _server.Mischief.ScanDanceNow = true;
    }

    /// <summary>
    /// Without configuration the left side is null, and comparing it with the constant gives false.
    /// </summary>
    public bool IsLaughingForTests(int index) => _npcs?.Assist[index] == CrowdNpcs.AssistLaugh;
    public bool LaughAtForTests(IPlayerAvatar avatar) => _server?.Mischief.LaughAt(avatar.Position) ?? false;
    public int GroupShovesForTests => _server?.Mischief.GroupShoves ?? 0;
    public byte AssistForTests(int index) => _npcs?.Assist[index] ?? CrowdNpcs.AssistNone;
    public void GroupReactForTests(int victim, NpcHit hit) => _server?.Mischief.GroupReact(victim, hit);
    public TolobWeapon WeaponForTests(int index) => _npcs?.Weapon[index] ?? TolobWeapon.None;

    public void SetWeaponForTests(int index, TolobWeapon weapon)
    {
        if (_npcs == null || index < 0 || index >= _npcs.Count) return;
        _npcs.SetWeapon(index, weapon);
        // Sent at once and reliably, so clients need not wait for the next regular snapshot to see
        // the weapon.
        BroadcastSnapshot(true);
    }

    public TolobProps? PropsForTests(int index) => _npcs?.Props[index];
    public TolobEncounter EncounterForTests => _server?.Encounters.Encounter ?? TolobEncounter.Smoke;
    public int AskerForTests => _server?.Encounters.Asker ?? -1;
    public (int A, int B) ChatPairForTests => (_server?.Life.ChatA ?? -1, _server?.Life.ChatB ?? -1);
    public void ChatNowForTests() => _server?.Life.ChatNow();
    public int PartChangesForTests => _server?.Life.PartChanges ?? 0;
    public void ReplanAllForTests() => _server?.Life.ForgetPart();
    public int ActivityForTests(int index) => _npcs?.Activity[index] ?? 0;

    // ------------------------------------------------------------------------------------------ the link

    /// <summary>The crowd's jobs' way to the network and the world, kept out of the component's public face.</summary>
    private sealed class Link : ICrowdLink
    {
        private readonly TolobCrowd _c;
        private readonly List<int> _clients = new();
        private readonly Random _random = new();
        private IWorldClock? _clock;
        private bool _clockSought;

        public Link(TolobCrowd crowd) => _c = crowd;

        public float Now => Time.TimeSeconds;
        public Vector3 Origin => _c.Transform.Position;

        private ServerManager? Server => _c.NetworkManager?.Server;

        public IReadOnlyList<int> Clients
        {
            get
            {
                // One list is reused and refilled at each read. A caller must not keep it, nor
                // read Clients again while looping over it, since the refill would break the
                // running loop.
                _clients.Clear();
                if (Server is { } server)
                    foreach (var pair in server.Clients) _clients.Add(pair.Key);
                return _clients;
            }
        }

        public bool IsConnected(int clientId) => clientId >= 0 && Server is { } s && s.TryGetConnection(clientId, out _);

        public bool TryGetAvatar(int clientId, out IPlayerAvatar avatar)
        {
            // The out value is usable only when the method returns true.
            avatar = null!;
            if (clientId < 0) return false;
            // Players taking part in or watching any activity are reported as having no avatar, so
            // jobs that look a player up here leave them alone.
            foreach (var runner in ActivityRunner.All)
                if (runner != null && (runner.IsParticipant(clientId) || runner.IsSpectator(clientId))) return false;
            if (!PlayerAvatars.TryFind(Server, clientId, out var found) || found == null) return false;
            avatar = found;
            return true;
        }

        /// <summary>
        /// The double is below 1, but the cast to float can round the very highest values up to 1,
        /// so treat the range as including both ends.
        /// </summary>
        public float Roll() => (float)_random.NextDouble();

        public float? Hour
        {
            get
            {
                // The clock is looked up once, at the first read. If none is registered by then,
                // Hour stays null for the life of this link; a new Configure creates a new link
                // and searches again.
                if (!_clockSought)
                {
                    _clockSought = true;
                    _clock = ServiceLocator.TryGet<IWorldClock>(out var clock) ? clock : null;
                }
                return _clock?.Hour;
            }
        }

        public IReadOnlyList<TolobPlaceMarker> FindMarkers() => GameObject.FindAll<TolobPlaceMarker>();

        /// <summary>
        /// Intent, Ask and Outcome go through this, so a message to a negative id or to a player
        /// who has left is dropped without an error.
        /// </summary>
        private bool TryConnection(int clientId, out NetworkConnection connection)
        {
            connection = null!;
            return clientId >= 0 && Server is { } s && s.TryGetConnection(clientId, out connection);
        }

        public void Intent(int clientId, string key, float seconds)
        {
            if (TryConnection(clientId, out var c)) _c._intentRpc.Send(c, key, seconds);
        }

        public void Ask(int clientId, float seconds, TolobEncounter encounter)
        {
            if (TryConnection(clientId, out var c)) _c._askRpc.Send(c, seconds, encounter);
        }

        public void Outcome(int clientId, SmokeOutcome outcome, TolobEncounter encounter, sbyte reputation)
        {
            if (TryConnection(clientId, out var c)) _c._outcomeRpc.Send(c, outcome, encounter, reputation);
        }

        public void Talk(int asker, TolobEncounter encounter) => _c._talkRpc.Send(asker, encounter);
        public void Spit(int index, Vector3 spot) => _c._spitRpc.Send(index, spot);
        public void SneakHit(int index) => _c._sneakHitRpc.Send(index);
        /// <summary>
        /// Unlike the direct sends above, this goes through the crowd's method, which checks the
        /// spawn state and fills the arrays first.
        /// </summary>
        public void Snapshot(bool reliable) => _c.BroadcastSnapshot(reliable);
    }
}
