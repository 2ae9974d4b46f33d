using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Football;

/// <summary>Football beside its runner: two teams, red and blue, and one ball the server simulates on the pitch of
/// the stadium root. The server's match is a plain class behind this component; this component publishes its
/// scores and teams, takes the clients' kicks and passes and tells every peer of a goal.</summary>
public sealed class FootballActivity : NetworkBehaviour, IActivity, IFootballWorld
{
    public const string ActivityId = "football";
    public const float MaxStepPerFrame = FootballMatch.MaxStepPerFrame;
    public const float OutOfBoundsX = FootballMatch.OutOfBoundsX;
    public const float OutOfBoundsZ = FootballMatch.OutOfBoundsZ;
    public const string GoalKey = "activity.football.goal";
    public const string RedKey = "football.team.red";
    public const string BlueKey = "football.team.blue";

    // Scene references, set by the scene builder through Configure.
    private FootballConfig? _config;
    private Transform? _field;
    private Rigidbody? _ball;

    // The published values, in their wire order.
    private readonly FootballSharedState _shared = new();
    private readonly SyncVar<int> _scoreRed;
    private readonly SyncVar<int> _scoreBlue;
    private readonly SyncDictionary<int, byte> _teams;

    private ServerRpc<Vector3, float> _kickRpc = null!;
    private ServerRpc<Vector3> _passRpc = null!;
    private ObserversRpc<int, string, int, int> _goalRpc = null!;

    private readonly FootballMatch _match;
    private ActivityRunner? _runner;
    private NetworkObject? _networkObject;
    private bool _created;

    public FootballActivity()
    {
        _scoreRed = _shared.ScoreRed;
        _scoreBlue = _shared.ScoreBlue;
        _teams = _shared.Teams;
        _match = new FootballMatch(_shared, this, null);
    }

    /// <summary>Every client, at each goal: team, scorer's name (empty for none), red and blue goals.</summary>
    public event Action<int, string, int, int>? Goal;

    /// <summary>The tuning, the stadium root in whose coordinates the pitch is measured, and the ball's body.</summary>
    public void Configure(FootballConfig? config, Transform? field, Rigidbody? ball)
    {
        _config = config;
        _field = field;
        _ball = ball;
        _match.Config = config ?? new FootballConfig();
        if (_created) Measure();
    }

    // ---------------------------------------------------------------- network

    protected override void OnRegisterNetwork()
    {
        Register(_scoreRed);
        Register(_scoreBlue);
        Register(_teams);
        _kickRpc = AddServerRpc<Vector3, float>(OnKick);
        _passRpc = AddServerRpc<Vector3>(OnPass);
        _goalRpc = AddObserversRpc<int, string, int, int>(OnGoal);
    }

    protected override void Start()
    {
        base.Start();
        Create();
    }

    protected override void OnStartNetwork() => Create();

    private void Create()
    {
        if (_created) return;
        _created = true;
        _networkObject = GetComponentInParent<NetworkObject>();
        _runner = GetComponent<ActivityRunner>();
        Measure();
        if (_config == null || _field == null || _ball == null)
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у футбола не заданы конфиг, корень стадиона или мяч.");
    }

    /// <summary>The ball's radius from its sphere, scaled as it stands.</summary>
    private void Measure()
    {
        if (_ball != null && _ball.GetComponent<SphereCollider>() is { } sphere)
            _match.BallRadius = sphere.Radius * _ball.Transform.LossyScale.X;
    }

    // ---------------------------------------------------------------- read-only state

    public string Id => ActivityId;
    public int ScoreRed => _scoreRed.Value;
    public int ScoreBlue => _scoreBlue.Value;
    public Rigidbody? Ball => _ball;
    public Transform? Field => _field;
    public FootballConfig Config => _match.Config;
    public IReadOnlyDictionary<int, byte> Teams => _teams;
    public ActivityRunner? Runner => _runner ??= GetComponent<ActivityRunner>();
    public float BallRadius => _match.BallRadius;

    /// <summary>Server: the client who last kicked, passed or pushed the ball; −1 for none.</summary>
    public int LastToucher => _match.LastToucher;

    /// <summary>The server's match, for the game's own checks.</summary>
    internal FootballMatch Match => _match;

    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;

    /// <summary>The client's team (0 red, 1 blue), −1 while the object is not spawned or he has none.</summary>
    public int TeamOf(int clientId) => IsNetworkSpawned && _teams.TryGetValue(clientId, out byte t) ? t : -1;

    /// <summary>A value above 0 replaces the configured goal target at the next round's start.</summary>
    public int GoalsToWinForTests
    {
        get => _match.GoalsToWinForTests;
        set => _match.GoalsToWinForTests = value;
    }

    /// <summary>The player's name as the session lists it, else "#" and his id.</summary>
    public static string NameOf(int clientId)
    {
        if (ServiceLocator.TryGet<PlayerSession>(out var session) && session.TryGet(clientId, out var entry) &&
            !string.IsNullOrEmpty(entry!.Name))
            return entry.Name;
        return "#" + clientId.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- requests

    public void RequestKick(Vector3 aim, float charge)
    {
        if (!IsNetworkSpawned) return;
        _kickRpc.Send(aim, charge);
    }

    public void RequestPass(Vector3 aim)
    {
        if (!IsNetworkSpawned) return;
        _passRpc.Send(aim);
    }

    /// <summary>Server: stops the ball and puts it at a world point.</summary>
    public void ServerPutBall(Vector3 worldPosition)
    {
        if (!IsServerInitialized || !MathEx.IsFinite(worldPosition)) return;
        PlaceBall(worldPosition);
    }

    private bool Admit(NetworkConnection? caller) =>
        caller != null && IsServerInitialized && Runner is { } r && r.AdmitGameRequest(caller);

    private void OnKick(Vector3 aim, float charge, NetworkConnection? caller)
    {
        if (!Admit(caller)) return;
        _match.Kick(caller!.ClientId, aim, charge);
    }

    private void OnPass(Vector3 aim, NetworkConnection? caller)
    {
        if (!Admit(caller)) return;
        _match.Pass(caller!.ClientId, aim);
    }

    private void OnGoal(int team, string scorer, int red, int blue)
    {
        if (!IsClientInitialized) return;
        Goal?.Invoke(team, scorer ?? string.Empty, red, blue);
    }

    // ---------------------------------------------------------------- game contract

    public void ServerStart(ActivityContext context) => _match.Start(context);

    public void ServerTick(float deltaTime) => _match.Tick(deltaTime);

    public void ServerParticipantLeft(int clientId) => _match.ParticipantLeft(clientId);

    public void ServerStop(ActivityStopReason reason) => _match.Stop();

    // ---------------------------------------------------------------- what the match asks of the scene

    private bool BallAlive => _ball != null && EngineObject.IsAlive(_ball.GameObject);

    bool IFootballWorld.HasBall => BallAlive;

    bool IFootballWorld.HasField => _field != null && EngineObject.IsAlive(_field.GameObject);

    Vector3 IFootballWorld.BallPosition => BallAlive ? _ball!.Transform.Position : Vector3.Zero;

    Vector3 IFootballWorld.BallVelocity
    {
        get => BallAlive ? _ball!.Velocity : Vector3.Zero;
        set
        {
            if (!BallAlive || !MathEx.IsFinite(value)) return;
            _ball!.WakeUp();
            _ball.Velocity = value;
        }
    }

    Vector3 IFootballWorld.BallAngularVelocity
    {
        set
        {
            if (BallAlive && MathEx.IsFinite(value)) _ball!.AngularVelocity = value;
        }
    }

    void IFootballWorld.PlaceBall(Vector3 worldPosition) => PlaceBall(worldPosition);

    private void PlaceBall(Vector3 worldPosition)
    {
        if (!BallAlive) return;
        _ball!.Velocity = Vector3.Zero;
        _ball.AngularVelocity = Vector3.Zero;
        _ball.Teleport(worldPosition, _ball.Transform.Rotation);
    }

    Vector3 IFootballWorld.ToLocal(Vector3 world) => _field != null ? _field.InverseTransformPoint(world) : world;

    Vector3 IFootballWorld.ToWorld(Vector3 local) => _field != null ? _field.TransformPoint(local) : local;

    float IFootballWorld.GameTime => Time.TimeSeconds;

    Vector3 IFootballWorld.RandomInUnitSphere()
    {
        var random = Random.Shared;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    string IFootballWorld.NameOf(int clientId) => NameOf(clientId);

    void IFootballWorld.SendGoal(int team, string scorer, int red, int blue) => _goalRpc.Send(team, scorer, red, blue);

    void IFootballWorld.ChatGoal(string scorer, int team, int red, int blue)
    {
        if (!ServiceLocator.TryGet<ITextChat>(out var chat)) return;
        chat.ServerSystem(GoalKey, new[]
        {
            scorer, team == FootballMath.Red ? "@" + RedKey : "@" + BlueKey,
            red.ToString(CultureInfo.InvariantCulture), blue.ToString(CultureInfo.InvariantCulture),
        }, TeamIsTheOnlyKey);
    }

    // The scorer's name stands as written, even one that starts with "@": only the team is a key.
    private static bool TeamIsTheOnlyKey(int index) => index == 1;
}
