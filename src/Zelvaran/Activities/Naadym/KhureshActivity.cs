/*
 * Joins the wrestling tournament to the scene and the network. The constructor gives the
 * tournament the same shared state whose values this component registers for syncing, so what the
 * tournament writes is what the properties here read. Configure only stores the scene references;
 * ServerStart turns them into plain positions and starts the tournament, and the later server
 * calls pass straight through to it.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Activities.Naadym;

/// <summary>The wrestling contest beside its runner: a knock-out tournament of one-against-one fights in the ring.
/// The server's tournament is a plain class behind this component, which publishes its stage; clients only read.</summary>
public sealed class KhureshActivity : NetworkBehaviour, IActivity
{
    public const string ActivityId = "naadym.khuresh";
    public const byte StageIdle = KhureshTournament.StageIdle;
    public const byte StageIntro = KhureshTournament.StageIntro;
    public const byte StageFight = KhureshTournament.StageFight;
    public const byte StagePause = KhureshTournament.StagePause;

    private NaadymConfig? _config;
    private Transform? _ringCenter;
    private Transform? _startA;
    private Transform? _startB;
    private Transform[] _benches = Array.Empty<Transform>();

    /// <summary>
    /// The SyncVar fields below point at this object's own members rather than at copies; a
    /// separately created one would be registered but never written by the tournament.
    /// </summary>
    private readonly KhureshSharedState _shared = new();
    private readonly SyncVar<int> _fighterA;
    private readonly SyncVar<int> _fighterB;
    private readonly SyncVar<byte> _stage;
    private readonly SyncVar<float> _stageLeft;
    private readonly SyncVar<int> _lastWinner;
    private readonly SyncVar<int> _match;
    private readonly KhureshTournament _tournament;
    private NetworkObject? _networkObject;
    private bool _created;

    public KhureshActivity()
    {
        _fighterA = _shared.FighterA;
        _fighterB = _shared.FighterB;
        _stage = _shared.Stage;
        _stageLeft = _shared.StageLeft;
        _lastWinner = _shared.LastWinner;
        _match = _shared.Match;
        _tournament = new KhureshTournament(_shared);
    }

    /// <summary>
    /// Only stores the references; the places are read at ServerStart. Null benches become an empty
    /// array, and waiting wrestlers then stay where they stand.
    /// </summary>
    public void Configure(NaadymConfig? config, Transform? ringCenter, Transform? startA, Transform? startB, Transform[]? benches)
    {
        _config = config;
        _ringCenter = ringCenter;
        _startA = startA;
        _startB = startB;
        _benches = benches ?? Array.Empty<Transform>();
    }

    public string Id => ActivityId;
    public int FighterA => _fighterA.Value;
    public int FighterB => _fighterB.Value;
    public byte Stage => _stage.Value;
    public float StageLeft => _stageLeft.Value;
    public int LastWinner => _lastWinner.Value;
    public int Match => _match.Value;
    public float RingRadius => _config?.RingRadius ?? NaadymConfig.DefaultRingRadius;
    public Vector3 RingCentre => _ringCenter != null ? _ringCenter.Position : Transform.Position;
    internal KhureshTournament Tournament => _tournament;

    /// <summary>
    /// The parent lookup is repeated until it finds an object and is cached from then on, so a
    /// destroyed object has to be ruled out separately.
    /// </summary>
    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;

    /// <summary>
    /// Registers in the order KhureshSharedState declares its fields, which is the wire order; a
    /// new value needs its place in both.
    /// </summary>
    protected override void OnRegisterNetwork()
    {
        Register(_fighterA);
        Register(_fighterB);
        Register(_stage);
        Register(_stageLeft);
        Register(_lastWinner);
        Register(_match);
    }

    protected override void Start()
    {
        base.Start();
        Create();
    }

    protected override void OnStartNetwork() => Create();

    /// <summary>
    /// Reached from both Start and OnStartNetwork, whichever comes first; the flag keeps the check
    /// and its error to one run.
    /// </summary>
    private void Create()
    {
        if (_created) return;
        _created = true;
        _networkObject = GetComponentInParent<NetworkObject>();
        if (_config == null || _ringCenter == null || _startA == null || _startB == null)
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у хуреша не заданы конфиг, круг или стартовые точки.");
    }

    private static bool Alive(Transform? t) => t != null && EngineObject.IsAlive(t.GameObject);

    public void ServerStart(ActivityContext context)
    {
        // Stays null when the centre or a start point is gone; the tournament then ends the round
        // at once instead of staging fights.
        KhureshRing? ring = null;
        // Positions are taken once here, so a marker moved during a round counts only from the
        // next start. Dead benches are dropped.
        if (Alive(_ringCenter) && Alive(_startA) && Alive(_startB))
            ring = new KhureshRing(_ringCenter!.Position, new KhureshPlace(_startA!.Position, _startA.Rotation), new KhureshPlace(_startB!.Position, _startB.Rotation),
                _benches.Where(Alive).Select(b => new KhureshPlace(b.Position, b.Rotation)).ToArray());
        _tournament.Configure(_config, ring);
        _tournament.Start(context);
    }

    public void ServerTick(float deltaTime) => _tournament.Tick(deltaTime);

    public void ServerParticipantLeft(int clientId) => _tournament.ParticipantLeft(clientId);

    public void ServerStop(ActivityStopReason reason) => _tournament.Stop();
}
