using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The log-rolling game beside its runner: players on a round platform jump low beams and duck under high
/// ones while a rotor turns above them, faster, reversing, and the platform shrinks; the fallen judge the rest by
/// reversing or surging the rotor. The server publishes a handful of values per round and every peer turns the
/// rotor from them; the motion, the server's round and the scene rig are plain classes behind this component.</summary>
public sealed class LogActivity : NetworkBehaviour, IActivity, IActivityDifficulty, IPlayerPushOverride, ISpectatorInputPolicy,
    ILogServerWorld
{
    public const string ActivityId = "log";
    public const float ArrivalTimeout = 10f;
    public const float ArrivalTolerance = 0.5f;
    public const float ReversalHorizon = 600f;
    public const float SurgeWarningSeconds = 1.3f;
    public const float ShrinkNoticeSeconds = 3f;
    public const int WarningFontSize = 56;
    public const int JudgeHintOrder = 31;
    public const float DefaultPlatformRadius = 6f;
    public const float MinPlatformRadius = 0.5f;

    // Scene references and values, set by the scene builder through Configure.
    private LogConfig? _config;
    private LogConfig[] _difficultyConfigs = Array.Empty<LogConfig>();
    private GameObject[] _difficultyVisuals = Array.Empty<GameObject>();
    private Rigidbody? _rotor;
    // The play driver reads this member by its name.
    internal Transform? _platformTop;
    private float _platformRadius = DefaultPlatformRadius;
    private Transform? _platform;

    // The published values, in their wire order.
    private readonly LogSharedState _shared = new();
    private readonly SyncVar<int> _difficulty;
    private readonly SyncDictionary<int, float> _shoveReady;
    private readonly SyncVar<bool> _spinning;
    private readonly SyncVar<uint> _spinStartTick;
    private readonly SyncVar<sbyte> _direction;
    private readonly SyncVar<int> _seed;
    private readonly SyncList<float> _judgeReversals;
    private readonly SyncList<float> _judgeSurges;
    private readonly SyncDictionary<int, float> _judgeReady;
    private readonly SyncVar<float> _judgeGlobalReady;

    private ServerRpc _cycleDifficultyRpc = null!;
    private ServerRpc<LogEventKind> _judgeRpc = null!;
    private ServerRpc<Vector3> _shoveRpc = null!;
    private TargetRpc<string> _targetFeedback = null!;

    // The local player's state, read by the local controls and by the play driver.

    private readonly LogMotion _motion;
    private readonly LogServerRound _serverRound;
    private readonly LogRotorRig _rig;
    private readonly LogLocalControls _local;
    private ActivityRunner? _runner;
    private NetworkObject? _networkObject;
    private bool _created;

    public LogActivity()
    {
        _difficulty = _shared.Difficulty;
        _shoveReady = _shared.ShoveReady;
        _spinning = _shared.Spinning;
        _spinStartTick = _shared.SpinStartTick;
        _direction = _shared.Direction;
        _seed = _shared.Seed;
        _judgeReversals = _shared.JudgeReversals;
        _judgeSurges = _shared.JudgeSurges;
        _judgeReady = _shared.JudgeReady;
        _judgeGlobalReady = _shared.JudgeGlobalReady;
        _motion = new LogMotion(_shared, () => NetworkManager?.TimeManager.Tick ?? 0u, () => IsNetworkSpawned);
        _serverRound = new LogServerRound(_shared, _motion, this);
        _rig = new LogRotorRig(_motion);
        _local = new LogLocalControls(this);
    }

    /// <summary>The scene builder's references: the asset without levels, one asset per level, the rotor variants
    /// (entry k has k + 1 axes), the kinematic rotor, the platform's top centre, its full radius and its scaled
    /// transform. The parts' scales as they stand now are their full scales.</summary>
    public void Configure(LogConfig? config, LogConfig[]? difficultyConfigs, GameObject[]? difficultyVisuals, Rigidbody? rotor,
        Transform? platformTop, float platformRadius, Transform? platform)
    {
        _config = config;
        _difficultyConfigs = difficultyConfigs ?? Array.Empty<LogConfig>();
        _difficultyVisuals = difficultyVisuals ?? Array.Empty<GameObject>();
        _rotor = rotor;
        _platformTop = platformTop;
        _platformRadius = MathEx.IsFinite(platformRadius) ? Math.Max(MinPlatformRadius, platformRadius) : DefaultPlatformRadius;
        _platform = platform;
        _motion.Configure(_config, _difficultyConfigs, _difficultyVisuals.Length, _platformRadius);
        _rig.Capture(_rotor, _platform, _difficultyVisuals);
        if (_created) ReportMissingParts();
    }

    // ---------------------------------------------------------------- network

    protected override void OnRegisterNetwork()
    {
        LogWire.Register();
        Register(_difficulty);
        Register(_shoveReady);
        Register(_spinning);
        Register(_spinStartTick);
        Register(_direction);
        Register(_seed);
        Register(_judgeReversals);
        Register(_judgeSurges);
        Register(_judgeReady);
        Register(_judgeGlobalReady);
        _cycleDifficultyRpc = AddServerRpc(OnCycleDifficulty);
        _judgeRpc = AddServerRpc<LogEventKind>(OnJudge);
        _shoveRpc = AddServerRpc<Vector3>(OnShove);
        _targetFeedback = AddTargetRpc<string>(OnTargetFeedback);
    }

    protected override void Start()
    {
        base.Start();
        Create();
    }

    protected override void OnStartNetwork() => Create();

    /// <summary>Once, before the game first runs: the neighbours on the object and the report of missing parts.</summary>
    private void Create()
    {
        if (_created) return;
        _created = true;
        _networkObject = GetComponentInParent<NetworkObject>();
        _runner = GetComponent<ActivityRunner>();
        ReportMissingParts();
    }

    private void ReportMissingParts()
    {
        if (Config == null || _rotor == null || _platformTop == null)
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у «Бревна» не заданы конфиг, бревно или помост.");
    }

    private ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();

    // ---------------------------------------------------------------- read-only state

    public string Id => ActivityId;
    public LogConfig? Config => _motion.Config;
    public int Difficulty => _difficulty.Value;
    public int DifficultyCount => _difficultyConfigs.Length;
    public Transform? PlatformTop => _platformTop;
    public float PlatformRadius => _platformRadius;
    public LogMotion Motion => _motion;

    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;
    public bool IsSpinning => _motion.IsSpinning;
    public float SpinTime => _motion.SpinTime;
    public uint SpinStartTick => _spinStartTick.Value;
    public int RoundDirection => _direction.Value;
    public int Seed => _seed.Value;
    public IReadOnlyList<float> JudgeReversals => _judgeReversals;
    public IReadOnlyList<float> JudgeSurges => _judgeSurges;
    public IReadOnlyDictionary<int, float> ShoveReady => _shoveReady;
    public IReadOnlyDictionary<int, float> JudgeReady => _judgeReady;
    public List<float> Reversals => _motion.Reversals;
    public List<LogEvent> Events => _motion.Events;
    public float CurrentAngle => _motion.CurrentAngle;
    public int CurrentDirection => _motion.CurrentDirection;
    public float CurrentAngularSpeed => _motion.CurrentAngularSpeed;
    public int Phase => _motion.Phase;
    public int AxisCount => _motion.AxisCount;
    public int CurrentHighBeamMask => _motion.CurrentHighBeamMask;
    public float CurrentPlatformRadius => _motion.CurrentPlatformRadius;
    public float TimeToReversal => _motion.TimeToReversal;
    public float TimeToSurge => _motion.TimeToSurge;
    public bool CanSurge => _motion.CanSurge;

    /// <summary>The rotor's angle at a network tick of the running round, as every peer computes it.</summary>
    public float AngleAtTick(uint tick) => _motion.AngleAt(_motion.SpinTimeAt(tick));

    public bool CanChangeDifficulty => Runner is { } r && r.State is ActivityState.Idle or ActivityState.Lobby or ActivityState.Results;

    public bool CanLocalChangeDifficulty => Runner is { } r && _difficultyConfigs.Length > 0 &&
        LogDifficultyAccess.CanChange(r.State, r.LocalClientId, r.Participants, IsServerInitialized && IsClientInitialized);

    public float LocalShoveCooldown
    {
        get
        {
            var r = Runner;
            if (r == null) return 0f;
            float ready = _shoveReady.TryGetValue(r.LocalClientId, out float v) ? v : 0f;
            return Math.Max(0f, Math.Max(_local.ShoveReadyAt, ready) - SpinTime);
        }
    }

    public float LocalJudgeCooldown
    {
        get
        {
            var r = Runner;
            if (r == null) return 0f;
            float ready = _judgeReady.TryGetValue(r.LocalClientId, out float v) ? v : 0f;
            return Math.Max(0f, Math.Max(_judgeGlobalReady.Value, ready) - SpinTime);
        }
    }

    /// <summary>The server's list of players still on the platform.</summary>
    public IReadOnlyList<int> Remaining => _serverRound.Remaining;

    public string WarningText => _local.WarningText;
    public bool JudgeControlsShown => _local.JudgeControlsShown;
    public bool CanStartPush => _local.CanStartPush;
    public bool ReserveActionKeys => _local.ReserveActionKeys;
    public bool TryHandlePush(out bool performed) => _local.TryHandlePush(out performed);
    public void ShowLocalFeedback(string key) => _local.ShowLocalFeedback(key);

    /// <summary>The key of the last feedback line this peer's player was sent.</summary>
    public string FeedbackKey => _local.FeedbackKey;

    /// <summary>What the log does on this peer's own machine.</summary>
    internal LogLocalControls LocalControls => _local;

    // ---------------------------------------------------------------- requests

    public void RequestJudge(LogEventKind kind)
    {
        if (!IsNetworkSpawned) return;
        _judgeRpc.Send(kind);
    }

    public void RequestCycleDifficulty() => _cycleDifficultyRpc.Send();

    /// <summary>Sends the local player's shove along a facing (the local push and the play driver use it).</summary>
    public void RequestShove(Vector3 forward) => _shoveRpc.Send(forward);

    public bool ServerShove(int clientId, Vector3 forward) => _serverRound.Shove(clientId, forward);

    public bool ServerJudge(int clientId, LogEventKind kind) => _serverRound.Judge(clientId, kind);

    /// <summary>Steps the level on the server for a caller, when the access rules let him.</summary>
    public bool ServerCycleDifficulty(int clientId, bool host)
    {
        var r = Runner;
        if (r == null || _difficultyConfigs.Length == 0 || !IsServerInitialized) return false;
        if (!LogDifficultyAccess.CanChange(r.State, clientId, r.Participants, host)) return false;
        _difficulty.Value = (_difficulty.Value + 1) % _difficultyConfigs.Length;
        _motion.InvalidateReversals();
        return true;
    }

    private bool Admit(NetworkConnection? caller) =>
        caller != null && IsServerInitialized && Runner is { } r && r.AdmitGameRequest(caller);

    private void OnCycleDifficulty(NetworkConnection? caller)
    {
        if (!Admit(caller)) return;
        ServerCycleDifficulty(caller!.ClientId, Runner!.IsHostCaller(caller));
    }

    private void OnJudge(LogEventKind kind, NetworkConnection? caller)
    {
        if (!Admit(caller) || (byte)kind > (byte)LogEventKind.Surge) return;
        ServerJudge(caller!.ClientId, kind);
    }

    private void OnShove(Vector3 forward, NetworkConnection? caller)
    {
        if (!Admit(caller)) return;
        ServerShove(caller!.ClientId, forward);
    }

    private void OnTargetFeedback(string key)
    {
        if (!IsClientInitialized) return;
        _local.ShowLocalFeedback(key ?? string.Empty);
    }

    // ---------------------------------------------------------------- game contract

    public void ServerStart(ActivityContext context)
    {
        _local.ForgetShove();
        _serverRound.Start(context);
    }

    public void ServerTick(float deltaTime) => _serverRound.Tick(deltaTime);

    public void ServerParticipantLeft(int clientId) => _serverRound.ParticipantLeft(clientId);

    public void ServerStop(ActivityStopReason reason) => _serverRound.Stop(reason);

    // ---------------------------------------------------------------- frames

    protected override void FixedUpdate() => _rig.Step();

    protected override void Update() => _local.Update();

    protected override void OnDisable() => _local.OnDisable();

    protected override void OnDestroy() => _local.OnDestroy();

    // ---------------------------------------------------------------- what the server's round asks of the scene

    bool ILogServerWorld.TryGetPlatformTop(out Vector3 position)
    {
        var top = _platformTop;
        if (top == null || !EngineObject.IsAlive(top.GameObject))
        {
            position = default;
            return false;
        }
        position = top.Position;
        return true;
    }

    uint ILogServerWorld.CurrentTick => NetworkManager?.TimeManager.Tick ?? 0u;

    float ILogServerWorld.GameTime => Time.TimeSeconds;

    bool ILogServerWorld.IsServer => IsServerInitialized && NetworkManager?.Server.Started == true;

    bool ILogServerWorld.IsEliminated(int clientId) => Runner is { } r && r.IsEliminated(clientId);

    void ILogServerWorld.Feedback(int clientId, string key)
    {
        var server = NetworkManager?.Server;
        if (server == null || !server.TryGetConnection(clientId, out var connection)) return;
        _targetFeedback.Send(connection, key);
    }

    IImpactReceiver? ILogServerWorld.ReceiverOf(IPlayerAvatar avatar) =>
        avatar is Component c ? c.GetComponent<IImpactReceiver>() ?? c.GetComponentInChildren<IImpactReceiver>(true) : null;

    bool ILogServerWorld.LineBlocked(Vector3 from, Vector3 to, IPlayerAvatar shover, IPlayerAvatar target) =>
        LogLineOfSight.Blocked(from, to, shover as Component, target as Component);

    int ILogServerWorld.NextSeed() => Random.Shared.Next(1, int.MaxValue);
}
