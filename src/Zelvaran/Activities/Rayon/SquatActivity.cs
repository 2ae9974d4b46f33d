/*
 * Joins the squat round and the yard's toughs to the network. Configure builds both helpers and
 * sizes the per-tough arrays; ServerStart, ServerTick, ServerParticipantLeft and ServerStop drive
 * the round, and Publish copies its phase and times into the synced values. The round answers
 * through the private Sink, which sends verdicts, extends the out list and asks the yard for a
 * tough. Update steps the agents on the server whether or not a round runs, and broadcasts them
 * when the yard says so. Clients store the received states and draw from them each frame.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Activities.Rayon;

/// <summary>The district's squat contest: every participant squats on his cardboard in the yard, and whoever stands
/// up, leaves it or falls is out; the yard's toughs are sent to shove the squatters, more often and harder as the
/// round goes on, and the last one squatting is the yard champion. The server judges and walks the toughs (the jobs
/// live in <see cref="SquatRound"/> and <see cref="SquatYard"/>); clients show the toughs from a repeated message,
/// a bubble over a sent one, and learn who went out and why.</summary>
public sealed class SquatActivity : NetworkBehaviour, IActivity
{
    public const string ActivityId = "rayon.squat";
    public const string BubbleKey = TolobView.SmokeKey;
    public const float DefaultBubbleSeconds = 2f;
    public const float ShoveLift = 0.15f;
    public const byte PhaseIdle = SquatRound.PhaseIdle, PhaseSitDown = SquatRound.PhaseSitDown, PhasePlaying = SquatRound.PhasePlaying;

    // Scene references, set by the scene builder through Configure.
    private RayonConfig? _config;
    private List<Transform> _cardboards = new();
    private List<GameObject?> _tolobs = new();

    // The published values, in their wire order.
    private readonly SyncVar<byte> _phase = new(PhaseIdle);
    private readonly SyncVar<float> _phaseLeft = new(0f);
    private readonly SyncVar<float> _elapsed = new(0f);
    private readonly SyncList<int> _out = new();

    private ObserversRpc<int, SquatOut> _outRpc = null!;
    private ObserversRpc<int> _sayRpc = null!;
    private ObserversRpc<Vector3[], float[], bool[], byte[]> _agentsRpc = null!;

    // Server state.
    private SquatRound? _round;
    private SquatYard? _yard;
    private readonly Random _random = new();
    private readonly Sink _sink;
    /// <summary>
    /// Reused for each broadcast. Configure gives them one slot per tough, which SquatYard.Fill
    /// needs because it writes an entry for each agent.
    /// </summary>
    private Vector3[] _sendPositions = Array.Empty<Vector3>();
    private float[] _sendYaws = Array.Empty<float>();
    private bool[] _sendSitting = Array.Empty<bool>();
    private byte[] _sendStates = Array.Empty<byte>();
    private ActivityContext? _context;
    private bool _configured;

    // Client state.
    private Vector3[] _shownPositions = Array.Empty<Vector3>();
    private byte[] _shownStates = Array.Empty<byte>();
    private float[] _shownYaws = Array.Empty<float>();
    private bool[] _shownSitting = Array.Empty<bool>();
    /// <summary>
    /// Time until which each tough's bubble shows, on the same clock as Time.TimeSeconds.
    /// </summary>
    private float[] _bubbleUntil = Array.Empty<float>();

    public SquatActivity() => _sink = new Sink(this);

    /// <summary>Raised on clients: a player went out, and why.</summary>
    public event Action<int, SquatOut>? PlayerOut;

    /// <summary>Raised on clients: a tough was sent and speaks.</summary>
    public event Action<int>? TolobSpoke;

    /// <summary>While set, the server sends no toughs (hits still cause reactions).</summary>
    public bool QuietForTests { get; set; }

    public string Id => ActivityId;
    public byte Phase => _phase.Value;
    public float PhaseLeft => _phaseLeft.Value;
    public float Elapsed => _elapsed.Value;
    public bool IsNetworkSpawned => NetworkObject is { IsSpawned: true } obj && !obj.IsDestroyed;
    public IReadOnlyList<Transform> Cardboards => _cardboards;
    public IReadOnlyList<GameObject?> Tolobs => _tolobs;
    public bool IsOut(int clientId) => _out.Contains(clientId);
    public IReadOnlyList<int> OutOrder => _out;
    public int StillSitting => _round?.StillSitting ?? 0;
    public SquatYard? Yard => _yard;
    public SquatRound? Round => _round;
    public RayonConfig? Config => _config;

    /// <summary>The tough states the clients show (for the tests and the HUD).</summary>
    public IReadOnlyList<Vector3> ShownPositions => _shownPositions;
    public IReadOnlyList<byte> ShownStates => _shownStates;
    public IReadOnlyList<bool> ShownSitting => _shownSitting;

    /// <summary>Set by the scene builder once; the toughs' scene poses are their homes.</summary>
    public void Configure(RayonConfig? config, IReadOnlyList<Transform>? cardboards, IReadOnlyList<GameObject?>? tolobs)
    {
        // Must come before _tolobs is replaced: it walks the current list, so the old toughs would
        // otherwise keep their handlers and a repeated call would subscribe twice.
        Unsubscribe();
        _config = config;
        _cardboards = cardboards?.Where(c => c != null).ToList() ?? new List<Transform>();
        // Unlike the cardboards, null toughs are kept. An index stands for the same tough in the
        // agents, the arrays and the messages, so dropping one would shift the rest.
        _tolobs = tolobs?.ToList() ?? new List<GameObject?>();
        _configured = true;
        if (_config == null || _cardboards.Count == 0)
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у «Района» не заданы конфиг или картонки.");
        // Both helpers are created on clients too, but there nothing starts the round or steps the
        // yard.
        _round = new SquatRound(_config, _cardboards, _sink);
        _yard = new SquatYard(_tolobs, _config);
        int n = _tolobs.Count;
        _sendPositions = new Vector3[n];
        _sendYaws = new float[n];
        _sendSitting = new bool[n];
        _sendStates = new byte[n];
        _shownPositions = new Vector3[n];
        _shownYaws = new float[n];
        _shownSitting = new bool[n];
        _shownStates = new byte[n];
        _bubbleUntil = new float[n];
        for (int i = 0; i < n; i++)
        {
            var body = _tolobs[i];
            if (body == null) continue;
            // The shown state starts from the scene pose, so clients have something valid to draw
            // before the first agents message arrives.
            _shownPositions[i] = body.Transform.Position;
            var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
            // Yaw in degrees from +Z towards +X: a forward of (0, 0, 1) gives 0, and (1, 0, 0)
            // gives 90.
            _shownYaws[i] = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            _shownSitting[i] = true;
            if (body.GetComponent<TolobNpc>() is { } npc) npc.ServerHit += OnNpcHit;
        }
    }

    protected override void OnRegisterNetwork()
    {
        Register(_phase);
        Register(_phaseLeft);
        Register(_elapsed);
        Register(_out);
        _outRpc = AddObserversRpc<int, SquatOut>(OnOut);
        _sayRpc = AddObserversRpc<int>(OnSay);
        _agentsRpc = AddObserversRpc<Vector3[], float[], bool[], byte[]>(OnAgents, keepLast: true);
    }

    protected override void Start()
    {
        // An activity nobody configured still gets a round and empty arrays. The error is logged,
        // and a start then finishes at once instead of failing on null.
        if (!_configured) Configure(null, null, null);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var body in _tolobs)
            if (body != null && body.GetComponent<TolobNpc>() is { } npc) npc.ServerHit -= OnNpcHit;
    }

    // ---------------------------------------------------------------------------------------- the round

    public void ServerStart(ActivityContext context)
    {
        _context = context;
        _out.Clear();
        _elapsed.Value = 0f;
        // Covers a start that comes before Start or Configure has built the round.
        _round ??= new SquatRound(_config, _cardboards, _sink);
        _round.Start(context, GameObject.Name);
        // The round may already be idle again here, when it lacks a config or cardboards;
        // publishing passes on whichever phase Start left.
        Publish();
    }

    public void ServerTick(float deltaTime)
    {
        // ServerStop clears the context, so ticks after it change nothing.
        if (_round == null || _context == null) return;
        _round.Tick(deltaTime, QuietForTests);
        Publish();
    }

    public void ServerParticipantLeft(int clientId)
    {
        // A participant who leaves is dropped from the sitters without a verdict, so he is not
        // added to the out list and no PlayerOut is raised for him.
        _round?.ParticipantLeft(clientId);
        Publish();
    }

    public void ServerStop(ActivityStopReason reason)
    {
        _context = null;
        _round?.Stop();
        // The toughs are only told to go home here. Update keeps stepping and broadcasting them
        // after the round until they have settled.
        _yard?.RecallAll();
        // Written directly instead of through Publish, so the elapsed time and the out list keep
        // their last values until the next start.
        _phase.Value = PhaseIdle;
    }

    private void Publish()
    {
        if (_round == null || !IsServerInitialized) return;
        _phase.Value = _round.Phase;
        _phaseLeft.Value = _round.PhaseLeft;
        _elapsed.Value = _round.Elapsed;
    }

    /// <summary>What the round tells the activity, kept out of its public face.</summary>
    private sealed class Sink : ISquatRoundSink
    {
        private readonly SquatActivity _a;

        public Sink(SquatActivity activity) => _a = activity;

        /// <summary>
        /// Sent during the judging pass, while the out list grows only in WentOut afterwards, so
        /// clients should not expect both to change at the same moment.
        /// </summary>
        public void Judged(int clientId, SquatOut reason) => _a._outRpc.Send(clientId, reason);

        public void WentOut(int clientId) => _a._out.Add(clientId);

        public void SendTolob() => _a.SendTolob();
    }

    private void SendTolob()
    {
        if (_yard == null || _round == null) return;
        // The yard returns -1 when no tough is free or each squatter already has one walking at
        // him; then nobody speaks and this sending is skipped.
        int index = _yard.Send(_round.SitterIds, _random, Time.TimeSeconds);
        if (index >= 0) _sayRpc.Send(index);
    }

    // ---------------------------------------------------------------------------------------- the toughs

    protected override void Update()
    {
        if (!IsNetworkSpawned) return;
        float dt = Time.DeltaTime;
        if (IsServerInitialized) ServerStepAgents(dt);
        // A host that is also a client takes this branch and draws its toughs from the received
        // message like any other client.
        if (IsClientInitialized) ShowAgents(dt);
        else if (IsServerInitialized && _yard != null)
            // No view runs here (a dedicated server): the bodies stand where their agents are, so punches, sight
            // lines and colliders find them there.
            for (int i = 0; i < _tolobs.Count; i++)
                TolobView.ServerFollow(_tolobs[i], _yard.Agents[i].Position, _yard.Agents[i].Yaw);
    }

    private void ServerStepAgents(float dt)
    {
        if (_yard == null) return;
        if (_yard.Step(dt, Time.TimeSeconds, TargetPositionOf, Shove)) BroadcastAgents();
    }

    /// <summary>
    /// Gives null for anyone who is not squatting in the current round, including an attacker the
    /// toughs are after. SquatYard.Step calls Shove only for a target with a position, so such a
    /// person is not shoved.
    /// </summary>
    private Vector3? TargetPositionOf(int clientId)
    {
        var context = _context;
        if (context == null || _round == null || !_round.IsSitter(clientId)) return null;
        return context.TryGetAvatar(clientId, out var avatar) && avatar != null ? avatar.Position : null;
    }

    private void Shove(int index, int clientId)
    {
        var context = _context;
        if (context == null || _yard == null || !context.TryGetAvatar(clientId, out var avatar) || avatar is not Component body) return;
        var from = _yard.Agents[index].Position;
        var to = body.Transform.Position;
        // Height is left out so that the push runs along the ground; the upward part is added
        // separately below.
        var direction = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // Under about 3 cm apart the direction is meaningless, and normalizing a zero vector would
        // give NaN, so +Z is used instead.
        direction = direction.LengthSquared() > 0.001f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        // NextDouble lies in [0, 1), so a chance of 0 never gives a hard shove and a chance of 1
        // always does. Without a config the chance is 0.
        bool hard = _random.NextDouble() < (_config?.HardChance(_round?.Elapsed ?? 0f) ?? 0f);
        float strength = hard ? _config?.HardShove ?? 75f : _config?.WeakShove ?? 28f;
        var receiver = body.GameObject.GetComponentInChildren<IImpactReceiver>(includeInactive: true);
        // The lift is added after normalizing, so it scales with the strength: a weak shove of 28
        // pushes 28 sideways and 28 * 0.15 = 4.2 upwards.
        receiver?.ReceiveImpact((direction + new Vector3(0f, ShoveLift, 0f)) * strength);
    }

    private void OnNpcHit(TolobNpc npc, NpcHit hit)
    {
        if (_yard == null || !IsServerInitialized) return;
        _yard.React(npc, hit, Time.TimeSeconds);
        // Sent at once, without waiting for the yard's broadcast interval, so clients see the
        // reaction without that delay.
        BroadcastAgents();
    }

    private void BroadcastAgents()
    {
        if (_yard == null || !IsServerInitialized) return;
        _yard.Fill(_sendPositions, _sendYaws, _sendSitting, _sendStates, Time.TimeSeconds);
        // Each message holds the full state of all toughs, so a later one makes up for one that
        // was lost.
        _agentsRpc.Send(_sendPositions, _sendYaws, _sendSitting, _sendStates, Channel.Unreliable);
    }

    // ---------------------------------------------------------------------------------------- clients

    private void ShowAgents(float dt)
    {
        float now = Time.TimeSeconds;
        for (int i = 0; i < _tolobs.Count; i++)
            TolobView.Show(_tolobs[i], _shownPositions[i], _shownYaws[i], _shownSitting[i], now < _bubbleUntil[i], dt, _shownStates[i]);
    }

    private void OnOut(int clientId, SquatOut reason)
    {
        if (!IsClientInitialized) return;
        PlayerOut?.Invoke(clientId, reason);
    }

    private void OnSay(int index)
    {
        // The index comes from the network and is checked against this client's own list before it
        // touches the arrays.
        if (!IsClientInitialized || index < 0 || index >= _tolobs.Count) return;
        _bubbleUntil[index] = Time.TimeSeconds + (_config?.BubbleSeconds ?? DefaultBubbleSeconds);
        // Inactive children are searched too, because the bubble may still be hidden when its text
        // is set.
        var text = _tolobs[index]?.GetComponentInChildren<WorldText>(includeInactive: true);
        if (text != null) text.Text = Loc.T(BubbleKey);
        TolobSpoke?.Invoke(index);
    }

    private void OnAgents(Vector3[] positions, float[] yaws, bool[] sitting, byte[] states)
    {
        if (!IsClientInitialized) return;
        // Takes the shorter length, so a sender with a different number of toughs cannot cause an
        // overrun; surplus local toughs keep their last state.
        int n = Math.Min(positions.Length, _shownPositions.Length);
        for (int i = 0; i < n; i++)
        {
            // A non-finite position or yaw is skipped and the previous value stays. A missing
            // state byte, by contrast, falls back to 0.
            if (MathEx.IsFinite(positions[i])) _shownPositions[i] = positions[i];
            if (i < yaws.Length && float.IsFinite(yaws[i])) _shownYaws[i] = yaws[i];
            if (i < sitting.Length) _shownSitting[i] = sitting[i];
            _shownStates[i] = i < states.Length ? states[i] : (byte)0;
        }
    }
}
