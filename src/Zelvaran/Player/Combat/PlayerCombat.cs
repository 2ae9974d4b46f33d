using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The avatar's fighting state. The server decides every hit, knock-down, revive and drink and
/// publishes health, state, drink and the knife; the owner only asks (attack along his view, revive, drink a held
/// bottle, draw the knife, show a shove), and every peer shows the outcome. The server's side lives in
/// <see cref="CombatServer"/>, the owner's in <see cref="CombatOwner"/> and what every peer shows in
/// <see cref="CombatPresentation"/>; this component holds the synchronized values and the calls.</summary>
public sealed class PlayerCombat : NetworkBehaviour, IFighterStatus, ICombatWire
{
    public const string MissingReferencesError = "PlayerCombat: не заданы ссылки.";

    /// <summary>A revive is accepted this much beyond the revive reach (the two avatars move meanwhile).</summary>
    public const float ReviveSlack = 1f;

    /// <summary>A drunk avatar's bottle is accepted only within this distance of the drinker.</summary>
    public const float DrinkReach = 3f;

    public const float SwingHeight = 1.3f;
    public const float DrinkHeight = 1.6f;
    public const int MaxReviveColliders = 32;

    // Every server keeps the fighters it runs, for the attack search.
    private static readonly List<PlayerCombat> ServerFighterList = new();

    private readonly SyncVar<float> _health = new(100f);
    private readonly SyncVar<FighterState> _state = new(FighterState.Fine);
    private readonly SyncVar<float> _drunk = new(0f);
    private readonly SyncVar<bool> _hasKnife = new(false);
    private readonly SyncVar<bool> _knifeOut = new(false);
    private readonly SyncVar<float> _downLeft = new(0f);

    private ServerRpc<Vector3> _serverAttackRpc = null!;
    private ServerRpc<NetworkObject?> _serverReviveRpc = null!;
    private ServerRpc<NetworkObject?> _serverDrinkRpc = null!;
    private ServerRpc _serverToggleKnifeRpc = null!;
    private TargetRpc<float> _targetHoldDownRpc = null!;
    private TargetRpc _targetGetUpRpc = null!;
    private ObserversRpc<bool> _observersAttackRpc = null!;
    private ObserversRpc<bool> _observersGotHitRpc = null!;
    private ObserversRpc _observersDrankRpc = null!;
    private ServerRpc _serverShoveVisualRpc = null!;
    private ObserversRpc _observersShoveVisual = null!;

    private readonly CombatServer _serverSide;
    private readonly CombatPresentation _looks;
    private readonly CombatOwner _owner;
    private bool _serverListed;

    private NetworkObject? _networkObject;
    private PropGrabber? _grabber;
    private Rigidbody? _body;
    private PlayerPush? _push;
    private NetworkPlayer? _player;
    private PlayerInputReader? _subscribedInput;
    private PlayerPush? _subscribedPush;

    public PlayerCombat()
    {
        _serverSide = new CombatServer(this, this);
        _looks = new CombatPresentation(this);
        _owner = new CombatOwner(this, this, _looks);
    }

    public CombatConfig? Config { get; private set; }
    public PlayerInputReader? Input { get; private set; }
    public PlayerCamera? Camera { get; private set; }
    public RagdollController? Ragdoll { get; private set; }
    public PlayerSeat? Seat { get; private set; }
    public Animator? Animator { get; private set; }

    /// <summary>Whether the server sees this avatar seated; a seated player is never hit.</summary>
    public Func<bool>? ServerSeated { get; set; }

    public float Health => _health.Value;
    public FighterState State => _state.Value;
    public float Drunk => _drunk.Value;
    public bool HasKnife => _hasKnife.Value;
    public bool KnifeOut => _knifeOut.Value;
    public float DownLeft => _downLeft.Value;
    public float MaxHealth => Config?.MaxHealth ?? 100f;
    public bool IsFine => State == FighterState.Fine;
    public float? ReviveReach => Config?.ReviveReach;
    public bool IsNetworkSpawned => _networkObject != null && _networkObject.IsSpawned;
    public bool HoldingDrink => _grabber?.Held is { } held && held.GetComponent<DrinkProp>() != null;

    public PlayerCombat? ReviveTarget => _owner.ReviveTarget;
    public float ReviveProgress => _owner.ReviveTarget != null && Config != null ? _owner.ReviveProgress(Config) : 0f;
    public bool SuppressAttackHint { get; set; }
    public int ShoveVisualsPlayed => _looks.ShoveVisualsPlayed;

    /// <summary>The fighters of the server running in this process.</summary>
    public static IReadOnlyList<PlayerCombat> ServerFighters => ServerFighterList;

    /// <summary>The server's record; none where no server runs this avatar.</summary>
    public ServerFighter? ServerState => _serverSide.Fighter;

    /// <summary>The server's target search (its counters feed the benchmarks).</summary>
    public CombatTargeting Targeting => _serverSide.Targeting;

    /// <summary>The server's side of this avatar's fights.</summary>
    internal CombatServer ServerSide => _serverSide;

    public void Configure(CombatConfig? config, PlayerInputReader? input, PlayerCamera? camera,
        RagdollController? ragdoll, PlayerSeat? seat, Animator? animator)
    {
        Config = config;
        Input = input;
        Camera = camera;
        Ragdoll = ragdoll;
        Seat = seat;
        Animator = animator;
    }

    public static void ResetStatics() => ServerFighterList.Clear();

    protected override void OnRegisterNetwork()
    {
        Register(_health);
        Register(_state);
        Register(_drunk);
        Register(_hasKnife);
        Register(_knifeOut);
        Register(_downLeft);
        _serverAttackRpc = AddServerRpc<Vector3>((aim, _) => ServerAttack(aim), requireOwnership: true);
        _serverReviveRpc = AddServerRpc<NetworkObject?>((target, _) => ServerRevive(target), requireOwnership: true);
        _serverDrinkRpc = AddServerRpc<NetworkObject?>((bottle, caller) => ServerDrink(bottle, caller?.ClientId ?? -1),
            requireOwnership: true);
        _serverToggleKnifeRpc = AddServerRpc(_ => _serverSide.ToggleKnife(), requireOwnership: true);
        _targetHoldDownRpc = AddTargetRpc<float>(OnTargetHoldDown);
        _targetGetUpRpc = AddTargetRpc(OnTargetGetUp);
        _observersAttackRpc = AddObserversRpc<bool>(_looks.ShowAttack, excludeOwner: true);
        _observersGotHitRpc = AddObserversRpc<bool>(_looks.ShowGotHit);
        _observersDrankRpc = AddObserversRpc(_looks.ShowDrank);
        _serverShoveVisualRpc = AddServerRpc(_ => _serverSide.ShoveVisual(_push), requireOwnership: true);
        _observersShoveVisual = AddObserversRpc(PlayShoveVisual, excludeOwner: true);
    }

    protected override void Awake()
    {
        base.Awake();
        _networkObject = GetComponent<NetworkObject>();
        _grabber = GetComponentInChildren<PropGrabber>(includeInactive: true);
        _body = GetComponent<Rigidbody>();
        _push = GetComponent<PlayerPush>();
        _player = GetComponent<NetworkPlayer>();
        if (Config == null) Log.Error(MissingReferencesError);
        var model = Ragdoll?.Model;
        if (model != null && model.GameObject.GetComponent<CombatBodyLink>() == null)
            model.GameObject.AddComponent<CombatBodyLink>().Combat = this;
    }

    protected override void OnEnable()
    {
        if (_subscribedInput == null && Input != null)
        {
            _subscribedInput = Input;
            Input.ThrowPressed += OnAttackPressed;
            Input.UsePressed += OnUsePressed;
        }
        if (_subscribedPush == null && _push != null)
        {
            _subscribedPush = _push;
            _push.Started += OnShoveStarted;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedInput != null)
        {
            _subscribedInput.ThrowPressed -= OnAttackPressed;
            _subscribedInput.UsePressed -= OnUsePressed;
            _subscribedInput = null;
        }
        if (_subscribedPush != null)
        {
            _subscribedPush.Started -= OnShoveStarted;
            _subscribedPush = null;
        }
    }

    protected override void OnStartServer()
    {
        if (Config == null) return;
        _serverSide.Start(Config);
        if (!_serverListed)
        {
            ServerFighterList.Add(this);
            _serverListed = true;
        }
    }

    protected override void OnStopServer() => Unlist();

    protected override void OnDestroy() => Unlist();

    private void Unlist()
    {
        if (!_serverListed) return;
        ServerFighterList.Remove(this);
        _serverListed = false;
    }

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        if (Config == null) return;
        if (IsNetworkSpawned)
        {
            if (IsServerRunning) _serverSide.Tick(Time.DeltaTime);
            if (IsOwner) _owner.Tick(Time.DeltaTime, Config, _grabber, _body);
            _looks.UpdateHeldKnife();
            return;
        }
        if (IsLocalView) _owner.TickOffline(_grabber, _body);
    }

    protected override void LateUpdate()
    {
        // The camera sets its rotation afresh each frame before this runs, so the sway lasts one frame.
        if (IsNetworkSpawned && IsOwner) _owner.SwayView();
    }

    /// <summary>The server's frame for a component that is switched off (a host's own avatar while its player
    /// spectates): recovery, regeneration and sobering go on.</summary>
    internal void TickServerWhileOff(float deltaTime)
    {
        if (Config != null && !Enabled && IsNetworkSpawned && IsServerRunning) _serverSide.Tick(deltaTime);
    }

    private bool IsServerRunning => _serverSide.IsRunning;

    public bool IsLocalView => IsOwner || (!IsNetworkSpawned && _player != null && _player.IsLocal);

    public bool CanAct =>
        State == FighterState.Fine && !(Ragdoll?.IsDown ?? false) && !(Seat?.IsSeated ?? false) &&
        !(_push?.IsGestureActive ?? false) && !UiInputFocus.IsBlocking;

    /// <summary>The horizontal direction of the view's yaw, or the avatar's forward without a camera.</summary>
    public Vector3 Aim
    {
        get
        {
            if (Camera != null)
            {
                float yaw = Camera.Yaw * MathEx.Deg2Rad;
                return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            }
            var f = Transform.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        }
    }

    // ---------------------------------------------------------------- server

    void ICombatWire.Publish()
    {
        var s = _serverSide.Fighter;
        if (s == null) return;
        if (_health.Value != s.Health) _health.Value = s.Health;
        if (_state.Value != s.State) _state.Value = s.State;
        if (_drunk.Value != s.Drunk) _drunk.Value = s.Drunk;
        if (_hasKnife.Value != s.HasKnife) _hasKnife.Value = s.HasKnife;
        if (_knifeOut.Value != s.KnifeOut) _knifeOut.Value = s.KnifeOut;
        if (_downLeft.Value != s.DownLeft) _downLeft.Value = s.DownLeft;
    }

    /// <summary>Whether this fighter can be hit now: standing and not seated in the server's view.</summary>
    public bool IsTargetable => _serverSide.Fighter is { IsFine: true } && IsNetworkSpawned && !(ServerSeated?.Invoke() ?? false);

    internal void ServerAttackForTests(Vector3 aim) => ServerAttack(aim);

    /// <summary>The server's side of an attack along the attacker's horizontal view.</summary>
    public void ServerAttack(Vector3 aim) => _serverSide.Attack(aim, ServerFighterList);

    /// <summary>The server's side of a revive request.</summary>
    internal void ServerRevive(NetworkObject? target) => _serverSide.Revive(target);

    /// <summary>The server's side of a drink request from the given client.</summary>
    internal void ServerDrink(NetworkObject? bottle, int callerId) => _serverSide.Drink(bottle, callerId);

    /// <summary>A spirit knocks this standing fighter down for 5 to 180 s; he lets go of what he holds.</summary>
    public void ServerSpiritDown(float seconds)
    {
        if (RequireServer()) _serverSide.SpiritDown(seconds, _grabber);
    }

    /// <summary>Gets this fighter up when a spirit holds him down; a fight's knock-down stays.</summary>
    public void ServerClearSpiritDown()
    {
        if (RequireServer()) _serverSide.ClearSpiritDown();
    }

    internal void GiveKnifeForTests() => _serverSide.GiveKnife();

    private bool OwnerValid => Owner is { IsActive: true };

    void ICombatWire.SendHoldDown(float seconds)
    {
        if (OwnerValid) _targetHoldDownRpc.Send(Owner!, seconds);
    }

    void ICombatWire.SendGetUp()
    {
        if (OwnerValid) _targetGetUpRpc.Send(Owner!);
    }

    void ICombatWire.SendAttackSeen(bool knife) => _observersAttackRpc.Send(knife);
    void ICombatWire.SendGotHit(bool knife) => _observersGotHitRpc.Send(knife);
    void ICombatWire.SendDrank() => _observersDrankRpc.Send();
    void ICombatWire.SendShoveSeen() => _observersShoveVisual.Send();
    void ICombatWire.RequestAttack(Vector3 aim) => _serverAttackRpc.Send(aim);
    void ICombatWire.RequestRevive(NetworkObject? target) => _serverReviveRpc.Send(target);
    void ICombatWire.RequestDrink(NetworkObject? bottle) => _serverDrinkRpc.Send(bottle);
    void ICombatWire.RequestToggleKnife() => _serverToggleKnifeRpc.Send();
    void ICombatWire.RequestShoveVisual() => _serverShoveVisualRpc.Send();

    /// <summary>The fighter's display name: his player name, or "#" and his client id.</summary>
    public static string NameOf(PlayerCombat fighter)
    {
        string name = fighter._player?.PlayerName ?? string.Empty;
        return name.Length > 0 ? name : "#" + fighter.OwnerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- targeted and observers

    private void OnTargetHoldDown(float seconds)
    {
        if (Ragdoll == null || !float.IsFinite(seconds)) return;
        Ragdoll.HoldDownUntil = Time.TimeSeconds + seconds;
    }

    private void OnTargetGetUp() => Ragdoll?.GetUpNow();

    // ---------------------------------------------------------------- owner and presentation

    private void OnAttackPressed() => _owner.OnAttackPressed(_grabber);

    private void OnUsePressed() => _owner.OnUsePressed(_grabber);

    /// <summary>Plays a punch or a stab here: the first-person arms for the local view, the animator for all.</summary>
    public void PlayAttack(bool knife) => _looks.PlayAttack(knife);

    /// <summary>Attacks of this fighter shown on this peer.</summary>
    internal int AttacksPlayed => _looks.AttacksPlayed;

    private void OnShoveStarted()
    {
        if (!IsLocalView) return;
        _looks.UpdateArms(_grabber, _body);
        PlayShoveVisual();
        if (IsNetworkSpawned && IsOwner) ((ICombatWire)this).RequestShoveVisual();
    }

    /// <summary>Plays the two-handed shove here; the held knife hides meanwhile.</summary>
    public void PlayShoveVisual() => _looks.PlayShoveVisual(_push?.Config?.Animation?.Seconds ?? 0f);

    // ---------------------------------------------------------------- test hooks

    internal void QueueAttackForTests() => _owner.QueueAttack();

    internal FirstPersonViewModel? ViewModelForTests => _looks.ViewModel;

    internal Transform? HeldKnifeForTests => _looks.HeldKnife;
}
