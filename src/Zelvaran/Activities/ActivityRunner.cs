using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>One activity on the network. On the server it owns the activity's state machine, decides every
/// player's request, runs the game's round and mirrors all of it into synchronized values; on every peer it
/// answers what the local player is here, feeds the local spectator's view and logs the state it sees.
/// Requests carry no argument and get no reply: the caller's connection names the player, and the synchronized
/// state that changes (or does not) is the answer.</summary>
public sealed class ActivityRunner : NetworkBehaviour
{
    public const string LogPrefix = "[Activity] ";

    private static readonly List<ActivityRunner> Instances = new();

    // Wire order: every peer registers these in this order.
    private readonly SyncVar<ActivityState> _state = new(ActivityState.Idle);
    private readonly SyncVar<uint> _stateStartTick = new();
    private readonly SyncVar<float> _stateDuration = new();
    private readonly SyncVar<ActivityStopReason> _stopReason = new(ActivityStopReason.None);
    private readonly SyncVar<byte> _readyCount = new();
    private readonly SyncList<int> _participants = new();
    private readonly SyncList<int> _readyPlayers = new();
    private readonly SyncList<int> _spectators = new();
    private readonly SyncList<int> _eliminated = new();
    private readonly SyncList<int> _rematchVoters = new();
    private readonly SyncList<ScoreEntry> _ranking = new();

    private ServerRpc _joinRpc = null!;
    private ServerRpc _spectateRpc = null!;
    private ServerRpc _rematchRpc = null!;
    private ServerRpc _leaveRpc = null!;
    private ServerRpc _cancelRpc = null!;
    private ServerRpc _toggleReadyRpc = null!;
    private ServerRpc _startRpc = null!;

    private readonly ScoreBoard _scores = new();
    private readonly ActivityPeerView _view = new();
    private readonly ArenaPlacement _arena;
    private readonly ActivityRequestGate _gate = new();
    private readonly ActivitySpectators _watchers;
    private readonly ActivityRound _rounds;
    private readonly ActivityJoinRules _joins;

    private ActivityConfig? _config;
    private Component? _activity;
    private IActivity? _game;
    private IActivityRoom? _room;
    private ActivityStateMachine? _machine;
    private ServerManager? _server;
    private readonly ActivityPublisher _publisher;
    // Made once: a method group handed on every server frame would be a new delegate each time.
    private readonly Action<int> _announceSignup;

    public ActivityRunner()
    {
        _publisher = new ActivityPublisher(_participants, _readyPlayers, _rematchVoters, _readyCount, _ranking);
        _announceSignup = AnnounceSignup;
        _arena = new ArenaPlacement(this);
        _watchers = new ActivitySpectators(_spectators, _eliminated, _arena, AvatarOf, () => ActivityId);
        _rounds = new ActivityRound(this, _state, _stateStartTick, _stateDuration, _stopReason, _scores, _watchers, RebuildRanking);
        _joins = new ActivityJoinRules(this);
    }

    /// <summary>Lets players join activities announced as coming soon (the play driver sets it).</summary>
    public static bool IgnoreComingSoon { get; set; }

    /// <summary>Every enabled runner.</summary>
    public static IReadOnlyList<ActivityRunner> All => Instances;

    /// <summary>Raised on each peer when it sees the synchronized state change.</summary>
    public event Action<ActivityState, ActivityState>? StateChanged;

    // ---------------------------------------------------------------- scene references

    public ActivityConfig? Config
    {
        get => _config;
        set => _config = value;
    }

    /// <summary>The component that plays the game; it must implement <see cref="IActivity"/>.</summary>
    public Component? Activity
    {
        get => _activity;
        set
        {
            _activity = value;
            _game = value as IActivity;
        }
    }

    public ArenaPlacement Arena => _arena;

    public Transform? ReturnPoint => _arena.ReturnPoint;

    /// <summary>How often one connection may send requests to this runner.</summary>
    public ActivityRequestLimitConfig RequestLimit
    {
        set => _gate.SetLimit(value);
    }

    /// <summary>Server only: the state machine, absent on clients and when configuration or game is missing.</summary>
    public ActivityStateMachine? Machine => _machine;

    // ---------------------------------------------------------------- getters on every peer

    public bool IsNetworkSpawned => NetworkObject is { IsSpawned: true } obj && !obj.IsDestroyed;
    public ActivityState State => _state.Value;
    public ActivityStopReason LastStopReason => _stopReason.Value;
    public int ReadyCount => _readyCount.Value;
    public IReadOnlyList<int> Participants => _participants;
    public IReadOnlyList<int> Spectators => _spectators;
    public IReadOnlyList<int> Eliminated => _eliminated;
    public IReadOnlyList<int> ReadyPlayers => _readyPlayers;
    public IReadOnlyList<int> RematchVoters => _rematchVoters;
    public IReadOnlyList<ScoreEntry> Ranking => _ranking;
    public int RematchVotes => _rematchVoters.Count;

    public bool IsParticipant(int clientId) => _participants.Contains(clientId);
    public bool IsSpectator(int clientId) => _spectators.Contains(clientId);
    public bool IsEliminated(int clientId) => _eliminated.Contains(clientId);
    public bool IsReady(int clientId) => _readyPlayers.Contains(clientId);

    public int LocalClientId
    {
        get
        {
            var client = NetworkManager?.Client;
            if (!IsNetworkSpawned || client == null || !client.Started || client.Connection == null) return -1;
            return client.ClientId;
        }
    }

    public bool IsLocalParticipant => LocalClientId is var id and >= 0 && IsParticipant(id);
    public bool IsLocalSpectator => LocalClientId is var id and >= 0 && IsSpectator(id);
    public bool IsLocalReady => LocalClientId is var id and >= 0 && IsReady(id);
    public bool IsLocalEliminated => LocalClientId is var id and >= 0 && IsEliminated(id);
    public bool IsLocalRematchVoter => LocalClientId is var id and >= 0 && _rematchVoters.Contains(id);
    public bool IsLocalGhost => IsLocalSpectator || IsLocalEliminated;

    public bool IsLocalInRanking => LocalClientId is var id and >= 0 && _publisher.IsRanked(id);

    public string ActivityId => _game?.Id ?? GameObject.Name;
    public string DisplayName => _config?.DisplayName ?? GameObject.Name;
    public ActivityRules Rules => _config?.ToRules() ?? default;
    public string RulesText => _config?.RulesText ?? string.Empty;
    public ScoreFormat ScoreFormat => _config?.ScoreFormat ?? ScoreFormat.Points;
    public int MaxSpectators => _config?.MaxSpectators ?? 0;
    public bool ComingSoon => _config?.ComingSoon ?? false;
    public string WinnersText => IsNetworkSpawned ? RankingText.DescribeWinners(_ranking, ScoreFormat) : string.Empty;

    /// <summary>The name the chat carries: as stored, so that an '@' key is looked up by each client.</summary>
    public string ChatName => _config != null ? _config.DisplayNameRaw : GameObject.Name;

    public bool HasFreePlace => _participants.Count < Rules.MaxPlayers;
    public bool IsRecruiting => _state.Value <= ActivityState.Countdown;

    public bool IsJoinQueued(int clientId) => _joins.IsQueued(clientId);
    public int QueuedJoinCount => _joins.QueuedCount;

    /// <summary>Seconds left in the current state by the shared tick clock; 0 when the state has no length.</summary>
    public float TimeLeft => IsNetworkSpawned ? _rounds.TimeLeft(NetworkManager?.TimeManager.Tick ?? 0) : 0f;

    public static bool IsSpectatingAnywhere(int clientId) => ActivityJoinRules.IsSpectatingAnywhere(clientId);

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        ActivityWire.Register();
        base.Awake();
    }

    protected override void OnRegisterNetwork()
    {
        Register(_state);
        Register(_stateStartTick);
        Register(_stateDuration);
        Register(_stopReason);
        Register(_readyCount);
        Register(_participants);
        Register(_readyPlayers);
        Register(_spectators);
        Register(_eliminated);
        Register(_rematchVoters);
        Register(_ranking);
        _joinRpc = AddServerRpc(OnJoinRequest);
        _spectateRpc = AddServerRpc(c => Handle(c, id => ServerSpectate(id)));
        _rematchRpc = AddServerRpc(c => Handle(c, OnRematch));
        _leaveRpc = AddServerRpc(c => Handle(c, OnLeaveRequest));
        _cancelRpc = AddServerRpc(c => HandleHostOnly(c, ServerCancel));
        _toggleReadyRpc = AddServerRpc(c => Handle(c, OnToggleReady));
        _startRpc = AddServerRpc(c => HandleHostOnly(c, () => ServerRequestStart()));
    }

    protected override void OnEnable()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDisable() => Instances.Remove(this);

    protected override void OnDestroy()
    {
        Instances.Remove(this);
        SpectateFeed.Clear(this);
    }

    /// <summary>Empties the process-wide list and override (between sessions of one process).</summary>
    public static void ResetStatics()
    {
        Instances.Clear();
        IgnoreComingSoon = false;
    }

    protected override void OnStartServer()
    {
        if (_config == null || _game == null)
        {
            Log.Error(LogPrefix + GameObject.Name + ": не заданы ActivityConfig или компонент IActivity.");
            return;
        }
        _machine = new ActivityStateMachine(_config.ToRules());
        _machine.StateChanged += OnMachineStateChanged;
        _publisher.Reset();
        _server = NetworkManager?.Server;
        if (_server != null) _server.RemoteConnectionStateChanged += OnRemoteConnection;
    }

    protected override void OnStopServer()
    {
        if (_server != null) _server.RemoteConnectionStateChanged -= OnRemoteConnection;
        _server = null;
        var machine = _machine;
        if (machine == null) return;
        if (machine.State != ActivityState.Idle)
        {
            if (machine.State == ActivityState.Running) machine.LastStopReason = ActivityStopReason.Cancelled;
            machine.SetState(ActivityState.Idle);
        }
        machine.StateChanged -= OnMachineStateChanged;
        _machine = null;
        _joins.Clear();
        _gate.Clear();
    }

    private bool ServerRuns => _machine != null && IsServerInitialized && NetworkManager?.Server.Started == true;

    /// <summary>The state machine while this runner's server runs, for the rules that span every runner.</summary>
    internal ActivityStateMachine? ServerMachine => ServerRuns ? _machine : null;

    // ---------------------------------------------------------------- requests (client side)

    public void RequestJoin() => SendRequest(_joinRpc);
    public void RequestSpectate() => SendRequest(_spectateRpc);
    public void RequestRematch() => SendRequest(_rematchRpc);
    public void RequestLeave() => SendRequest(_leaveRpc);
    public void RequestCancelByHost() => SendRequest(_cancelRpc);
    public void RequestToggleReady() => SendRequest(_toggleReadyRpc);
    public void RequestStartByHost() => SendRequest(_startRpc);

    private void SendRequest(ServerRpc rpc)
    {
        if (!RequireClient()) return;
        rpc.Send();
    }

    // ---------------------------------------------------------------- requests (server side)

    /// <summary>Holds every caller to the flood limit; the first dropped request of a burst is logged.</summary>
    private bool Admit(NetworkConnection? caller) => _gate.Admit(caller, ServerRuns, ActivityId);

    /// <summary>A request to this runner's game counts against the same per-connection allowance as the runner's
    /// own requests, so a flood of game requests is dropped and logged once per burst like theirs.</summary>
    public bool AdmitGameRequest(NetworkConnection? caller) => Admit(caller);

    /// <summary>Whether the caller is the player at the server's own machine (see the host-only requests).</summary>
    public bool IsHostCaller(NetworkConnection? caller) => caller != null && IsHostConnection(caller);

    private void Handle(NetworkConnection? caller, Action<int> action)
    {
        if (!Admit(caller)) return;
        action(caller!.ClientId);
    }

    /// <summary>Start and cancel belong to the player at the server's own machine.</summary>
    private void HandleHostOnly(NetworkConnection? caller, Action action)
    {
        if (!Admit(caller) || !IsHostConnection(caller!)) return;
        action();
    }

    private bool IsHostConnection(NetworkConnection caller) => ActivityRequestGate.IsHostConnection(NetworkManager, caller);

    private void OnJoinRequest(NetworkConnection? caller)
    {
        if (!Admit(caller)) return;
        int id = caller!.ClientId;
        // A room added to the object after the runner woke is still found.
        _room ??= GetComponent<IActivityRoom>();
        if (_room != null && _room.ServerEnter(id)) return;
        ServerJoinFromMenu(id);
    }

    private void OnRematch(int clientId)
    {
        _machine!.VoteRematch(clientId);
        Republish();
    }

    private void OnToggleReady(int clientId) => ServerSetReady(clientId, !_machine!.IsReady(clientId));

    private void OnLeaveRequest(int clientId)
    {
        if (_spectators.Contains(clientId))
        {
            ServerStopSpectating(clientId);
            return;
        }
        if (!_machine!.IsParticipant(clientId)) return;
        bool inArena = _arena.IsInArena(clientId);
        bool arriving = _arena.IsArriving(clientId);
        ServerLeave(clientId);
        if (inArena) _arena.SendBack(clientId);
        else if (arriving) _arena.Unload(clientId);
        Log.Info(LogPrefix + ActivityId + ": игрок #" + clientId + " вышел сам.");
    }

    private void OnRemoteConnection(NetworkConnection connection, RemoteConnectionState state)
    {
        // A server that is stopping takes everybody out through its own stop.
        if (state != RemoteConnectionState.Stopped || !ServerRuns) return;
        int id = connection.ClientId;
        ServerStopSpectating(id);
        ServerLeave(id);
        _gate.Forget(id);
    }

    // ---------------------------------------------------------------- server operations

    public bool ServerJoinFromMenu(int clientId) => RequireServer() && _machine != null && _joins.JoinFromMenu(_machine, clientId);

    public bool ServerJoin(int clientId)
    {
        if (!RequireServer() || _machine == null) return false;
        if (_joins.ComingSoonBlocked) return false;
        bool joined = _machine.Join(clientId);
        Republish();
        return joined;
    }

    public bool ServerQueueJoin(int clientId) => RequireServer() && _machine != null && _joins.Queue(_machine, clientId);

    public bool ServerLeave(int clientId)
    {
        if (!RequireServer()) return false;
        _joins.Forget(clientId);
        var machine = _machine;
        if (machine == null) return false;
        if (machine.State == ActivityState.Running && machine.IsParticipant(clientId))
        {
            _scores.MarkLeft(clientId);
            _game?.ServerParticipantLeft(clientId);
        }
        _watchers.ForgetEliminated(clientId);
        _arena.Forget(clientId);
        bool left = machine.Leave(clientId);
        Republish();
        return left;
    }

    public bool ServerSetReady(int clientId, bool ready)
    {
        if (!RequireServer() || _machine == null) return false;
        bool ok = _machine.SetReady(clientId, ready);
        Republish();
        return ok;
    }

    public bool ServerRequestStart()
    {
        if (!RequireServer() || _machine == null) return false;
        bool ok = _machine.RequestStart();
        Republish();
        return ok;
    }

    public void ServerCancel()
    {
        if (!RequireServer() || _machine == null) return;
        if (_machine.State != ActivityState.Idle)
        {
            if (_machine.State == ActivityState.Running) _machine.LastStopReason = ActivityStopReason.Cancelled;
            _machine.SetState(ActivityState.Idle);
        }
        Republish();
    }

    public bool ServerFinishNow()
    {
        if (!RequireServer() || _machine == null) return false;
        bool ok = false;
        if (_machine.State == ActivityState.Running)
        {
            _machine.LastStopReason = ActivityStopReason.TimeUp;
            _machine.SetState(ActivityState.Results);
            ok = true;
        }
        Republish();
        return ok;
    }

    public bool ServerSpectate(int clientId)
    {
        if (!RequireServer()) return false;
        if (_machine == null || !IsConnected(clientId))
        {
            Log.Info(LogPrefix + ActivityId + ": зритель #" + clientId + " отклонён: нет машины или соединения.");
            return false;
        }
        return _watchers.Spectate(clientId, _machine, MaxSpectators, _joins.IsBusyElsewhere(clientId));
    }

    public bool ServerStopSpectating(int clientId)
    {
        return RequireServer() && _watchers.StopSpectating(clientId);
    }

    /// <summary>Knocks a participant of the running round out: he keeps his score row and watches as a ghost.</summary>
    public bool ServerEliminate(int clientId) => _watchers.Eliminate(clientId, _machine);

    public bool TryGetAvatar(int clientId, out IPlayerAvatar? avatar) =>
        PlayerAvatars.TryFind(NetworkManager?.Server, clientId, out avatar);

    public IPlayerAvatar? AvatarOf(int clientId) => TryGetAvatar(clientId, out var avatar) ? avatar : null;

    public static string NameOf(int clientId)
    {
        if (ServiceLocator.TryGet<PlayerSession>(out var session) && session.TryGet(clientId, out var entry) &&
            !string.IsNullOrEmpty(entry!.Name))
            return entry.Name;
        return "Игрок #" + clientId;
    }

    internal bool IsConnected(int clientId) => NetworkManager?.Server.TryGetConnection(clientId, out _) == true;

    // ---------------------------------------------------------------- the server's frame

    protected override void Update()
    {
        var machine = _machine;
        if (machine == null || !IsNetworkSpawned || !ServerRuns) return;
        float dt = Time.DeltaTime;
        machine.Tick(dt);
        if (_machine == machine && machine.State == ActivityState.Running) _game?.ServerTick(dt);
        if (_machine == null) return;
        Republish();
        _joins.Drain();
        _arena.KeepServerScene();
        _arena.PlaceArrivals();
    }

    /// <summary>Mirrors the machine into the synchronized values. Each list is rewritten only when its content
    /// differs, so a steady activity sends nothing.</summary>
    private void Republish()
    {
        var machine = _machine;
        if (machine == null || !IsServerInitialized) return;
        _publisher.Republish(machine, _scores, Order, _announceSignup);
    }

    private void AnnounceSignup(int count) => ActivityChat.Signup(ChatName, count, _machine?.Rules.MaxPlayers ?? 0);

    private ScoreOrder Order => _config?.ScoreOrder ?? ScoreOrder.HigherWins;

    private void RebuildRanking() => _publisher.RebuildRanking(_scores, Order);

    // ---------------------------------------------------------------- state changes

    private void OnMachineStateChanged(ActivityState previous, ActivityState next)
    {
        if (_machine is { } machine) _rounds.OnStateChanged(machine, _game, previous, next);
    }

    // ---------------------------------------------------------------- every peer, after the frame's updates

    protected override void LateUpdate()
    {
        if (_view.Update(this) is { } seen) StateChanged?.Invoke(seen.Old, seen.New);
    }
}
