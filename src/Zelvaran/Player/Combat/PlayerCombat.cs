using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The avatar's fighting state. The server decides every hit, knock-down, revive and drink and
/// publishes health, state, drink and the knife; the owner only asks (attack along his view, revive, drink a held
/// bottle, draw the knife, show a shove), and every peer shows the outcome. The server's rules live in
/// <see cref="ServerFighter"/> and <see cref="CombatTargeting"/>.</summary>
public sealed class PlayerCombat : NetworkBehaviour, IFighterStatus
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

    private readonly CombatTargeting _targeting = new();
    private readonly ReviveHold _revive = new();
    private readonly Collider[] _reviveColliders = new Collider[MaxReviveColliders];
    private ServerFighter? _server;
    private bool _serverListed;

    private NetworkObject? _networkObject;
    private PropGrabber? _grabber;
    private Rigidbody? _body;
    private PlayerPush? _push;
    private NetworkPlayer? _player;
    private PlayerInputReader? _subscribedInput;
    private PlayerPush? _subscribedPush;

    private bool _attackQueued;
    private bool _wasHolding;
    private int _punchIndex;
    private PlayerCombat? _reviveTarget;
    private float _swayTime;
    private Transform? _knife;
    private FirstPersonViewModel? _viewModel;
    private float _shoveVisualUntil;
    private Transform? _cameraTransform;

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

    public PlayerCombat? ReviveTarget => _reviveTarget;
    public float ReviveProgress => _reviveTarget != null && Config != null ? _revive.Progress(Config.ReviveHoldSeconds) : 0f;
    public bool SuppressAttackHint { get; set; }
    public int ShoveVisualsPlayed { get; private set; }

    /// <summary>The fighters of the server running in this process.</summary>
    public static IReadOnlyList<PlayerCombat> ServerFighters => ServerFighterList;

    /// <summary>The server's record; none where no server runs this avatar.</summary>
    public ServerFighter? ServerState => _server;

    /// <summary>The server's target search (its counters feed the benchmarks).</summary>
    public CombatTargeting Targeting => _targeting;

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
        _serverToggleKnifeRpc = AddServerRpc(_ => ServerToggleKnife(), requireOwnership: true);
        _targetHoldDownRpc = AddTargetRpc<float>(OnTargetHoldDown);
        _targetGetUpRpc = AddTargetRpc(OnTargetGetUp);
        _observersAttackRpc = AddObserversRpc<bool>(OnObserversAttack, excludeOwner: true);
        _observersGotHitRpc = AddObserversRpc<bool>(OnObserversGotHit);
        _observersDrankRpc = AddObserversRpc(OnObserversDrank);
        _serverShoveVisualRpc = AddServerRpc(_ => ServerShoveVisual(), requireOwnership: true);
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
        _server = new ServerFighter(Config);
        _server.Start();
        Publish();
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
            if (IsServerRunning) ServerTick(Time.DeltaTime);
            if (IsOwner) OwnerTick(Time.DeltaTime);
            UpdateHeldKnife();
            return;
        }
        if (!IsLocalView) return;
        UpdateArms();
        if (!_attackQueued) return;
        _attackQueued = false;
        if (CanAct) PlayAttack(false);
    }

    protected override void LateUpdate()
    {
        // The camera sets its rotation afresh each frame before this runs, so the sway lasts one frame.
        if (!IsNetworkSpawned || !IsOwner || !DrunkSway.IsSwaying(Drunk)) return;
        _cameraTransform ??= Camera?.Camera?.Transform ?? GetComponentInChildren<Engine.Rendering.Camera>()?.Transform;
        if (_cameraTransform == null) return;
        var (pitch, roll) = DrunkSway.View(Drunk, _swayTime);
        _cameraTransform.Rotation *= MathEx.FromEuler(pitch, 0f, roll);
    }

    /// <summary>The server's frame for a component that is switched off (a host's own avatar while its player
    /// spectates): recovery, regeneration and sobering go on.</summary>
    internal void TickServerWhileOff(float deltaTime)
    {
        if (Config != null && !Enabled && IsNetworkSpawned && IsServerRunning) ServerTick(deltaTime);
    }

    private bool IsServerRunning => _server != null && IsServerInitialized && NetworkManager?.Server.Started == true;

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

    private void Publish()
    {
        var s = _server;
        if (s == null) return;
        if (_health.Value != s.Health) _health.Value = s.Health;
        if (_state.Value != s.State) _state.Value = s.State;
        if (_drunk.Value != s.Drunk) _drunk.Value = s.Drunk;
        if (_hasKnife.Value != s.HasKnife) _hasKnife.Value = s.HasKnife;
        if (_knifeOut.Value != s.KnifeOut) _knifeOut.Value = s.KnifeOut;
        if (_downLeft.Value != s.DownLeft) _downLeft.Value = s.DownLeft;
    }

    private void ServerTick(float deltaTime)
    {
        var s = _server!;
        if (s.Tick(deltaTime, Time.TimeAsDouble)) SendGetUp();
        Publish();
    }

    /// <summary>Whether this fighter can be hit now: standing and not seated in the server's view.</summary>
    public bool IsTargetable => _server is { IsFine: true } && IsNetworkSpawned && !(ServerSeated?.Invoke() ?? false);

    public void ServerAttackForTests(Vector3 aim) => ServerAttack(aim);

    /// <summary>The server's side of an attack along the attacker's horizontal view.</summary>
    public void ServerAttack(Vector3 aim)
    {
        if (!IsServerRunning || !MathEx.IsFinite(aim)) return;
        var s = _server!;
        if (!s.TryAttack(Time.TimeAsDouble, out bool knife, out float reach)) return;
        _observersAttackRpc.Send(knife);
        var config = s.Config;
        var victim = _targeting.FindPlayer(this, aim, reach, config.HitAngle, ServerFighterList);
        if (victim != null)
        {
            var d = victim.Transform.Position - Transform.Position;
            var flat = new Vector3(d.X, 0f, d.Z);
            var direction = Normalized(flat.LengthSquared() > 0.001f ? flat : aim);
            victim.ServerTakeHit(this, direction, knife);
            return;
        }
        var npc = _targeting.FindNpc(this, aim, reach, config.HitAngle, NpcRegistry.Targets);
        npc?.ServerTakeHit(new NpcHit(OwnerId, Transform.Position, knife, s.Drunk > 0.05f, NameOf(this)));
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private void ServerTakeHit(PlayerCombat attacker, Vector3 direction, bool knife)
    {
        var s = _server!;
        var outcome = s.TakeHit(knife, attacker.Drunk, Time.TimeAsDouble);
        Publish();
        _observersGotHitRpc.Send(knife);
        if (outcome == FighterState.Fine)
        {
            Ragdoll?.ReceiveImpact(direction * s.Config.PunchImpulse);
            return;
        }
        SendHoldDown(s.DownLeft);
        Ragdoll?.ReceiveImpact(direction * s.Config.FinishImpulse + new Vector3(0f, ServerFighter.FinishLift, 0f));
        if (ServiceLocator.TryGet<ITextChat>(out var chat))
            chat.ServerSystem(outcome == FighterState.Dead ? "fight.killed" : "fight.ko",
                new[] { NameOf(attacker), NameOf(this) }, _ => false);
    }

    /// <summary>The server's side of a revive request.</summary>
    internal void ServerRevive(NetworkObject? target)
    {
        if (!IsServerRunning || !_server!.IsFine || target == null || !EngineObject.IsAlive(target)) return;
        var downed = target.GetComponent<PlayerCombat>();
        if (downed?._server == null || downed._server.IsFine || !downed.IsServerRunning) return;
        if (!downed._server.CanBeRevived(Time.TimeAsDouble)) return;
        if (Vector3.Distance(Transform.Position, downed.Transform.Position) > _server.Config.ReviveReach + ReviveSlack) return;
        downed.ServerRecover(downed._server.Config.ReviveHealth);
    }

    private void ServerRecover(float health)
    {
        _server!.Recover(health, Time.TimeAsDouble);
        Publish();
        SendGetUp();
    }

    /// <summary>The server's side of a drink request from the given client.</summary>
    internal void ServerDrink(NetworkObject? bottle, int callerId)
    {
        if (!IsServerRunning || !_server!.IsFine || bottle == null || !EngineObject.IsAlive(bottle)) return;
        var drink = bottle.GetComponent<DrinkProp>();
        if (drink == null) return;
        if (Vector3.Distance(bottle.Transform.Position, Transform.Position) > DrinkReach) return;
        // Only a bottle in the drinker's own hands can be drunk.
        var prop = bottle.GetComponent<NetworkedPhysicsProp>();
        if (prop == null || !prop.ServerIsCarriedBy(callerId)) return;
        if (!_server.TryDrink(drink.Kind, Time.TimeAsDouble)) return;
        Publish();
        _observersDrankRpc.Send();
        prop.ServerRestore(drink.Home, drink.HomeRotation);
    }

    private void ServerToggleKnife()
    {
        if (!IsServerRunning || !_server!.TryToggleKnife()) return;
        Publish();
    }

    private void ServerShoveVisual()
    {
        if (!IsServerRunning) return;
        var animation = _push?.Config?.Animation;
        if (animation == null || (Ragdoll?.IsDown ?? false) || (Seat?.IsSeated ?? false) || (ServerSeated?.Invoke() ?? false)) return;
        if (!_server!.TryGesture(Time.TimeAsDouble, animation.Seconds)) return;
        _observersShoveVisual.Send();
    }

    /// <summary>A spirit knocks this standing fighter down for 5 to 180 s; he lets go of what he holds.</summary>
    public void ServerSpiritDown(float seconds)
    {
        if (!RequireServer() || _server == null) return;
        if (!_server.TrySpiritDown(seconds, Time.TimeAsDouble)) return;
        Publish();
        _grabber?.Release();
        SendHoldDown(_server.DownLeft);
        Ragdoll?.ReceiveImpact(new Vector3(0f, ServerFighter.SpiritLift, 0f));
    }

    /// <summary>Gets this fighter up when a spirit holds him down; a fight's knock-down stays.</summary>
    public void ServerClearSpiritDown()
    {
        if (!RequireServer() || _server == null) return;
        if (!_server.TryClearSpiritDown(Time.TimeAsDouble)) return;
        Publish();
        SendGetUp();
    }

    public void GiveKnifeForTests()
    {
        if (!IsServerRunning) return;
        _server!.GiveKnife();
        Publish();
    }

    private bool OwnerValid => Owner is { IsActive: true };

    private void SendHoldDown(float seconds)
    {
        if (OwnerValid) _targetHoldDownRpc.Send(Owner!, seconds);
    }

    private void SendGetUp()
    {
        if (OwnerValid) _targetGetUpRpc.Send(Owner!);
    }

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

    private void OnObserversAttack(bool knife)
    {
        PlayAttack(knife);
        CombatEffects.Swing(Transform.Position + Vector3.UnitY * SwingHeight, knife);
    }

    private void OnObserversGotHit(bool knife)
    {
        if (Animator != null && Animator.IsActiveAndEnabled) Animator.SetTrigger(CombatAnimatorParams.GotHit);
        CombatEffects.Hit(Transform.Position + Vector3.UnitY * SwingHeight, knife);
        if (IsOwner) _viewModel?.PlayHit();
    }

    private void OnObserversDrank() => CombatEffects.Drink(Transform.Position + Vector3.UnitY * DrinkHeight);

    // ---------------------------------------------------------------- owner

    private bool IsHolding => _grabber != null && _grabber.IsHolding;

    private void OnAttackPressed()
    {
        // The press that throws a held prop never also punches.
        if (IsLocalView && !_wasHolding && !IsHolding) _attackQueued = true;
    }

    private void OnUsePressed()
    {
        if (CanAct) Use();
    }

    private void Use()
    {
        if (HoldingDrink)
        {
            _serverDrinkRpc.Send(_grabber!.Held!.GetComponent<NetworkObject>());
            return;
        }
        if (HasKnife) _serverToggleKnifeRpc.Send();
    }

    private void OwnerTick(float deltaTime)
    {
        if (Ragdoll != null) Ragdoll.ImpactThresholdScale = CombatRules.FallThresholdScale(Drunk, Config!);
        bool usePressed = !UiInputFocus.IsBlocking &&
                          (InputSystem.GetKeyDown(Key.Q) || InputSystem.GetGamepadButtonDown(GamepadButton.North));
        if (usePressed && CanAct) Use();
        if (_attackQueued)
        {
            _attackQueued = false;
            if (CanAct)
            {
                PlayAttack(KnifeOut);
                CombatEffects.Swing(Transform.Position + Vector3.UnitY * SwingHeight, KnifeOut);
                _serverAttackRpc.Send(Aim);
            }
        }
        UpdateArms();
        ReviveStep(deltaTime);
        Wobble(deltaTime);
        _wasHolding = IsHolding;
    }

    private void ReviveStep(float deltaTime)
    {
        _reviveTarget = null;
        bool holding = Input != null && Input.InteractHeld && CanAct;
        if (holding) _reviveTarget = FindDowned();
        if (_revive.Step(_reviveTarget != null, deltaTime, Config!.ReviveHoldSeconds))
            _serverReviveRpc.Send(_reviveTarget!.GetComponent<NetworkObject>());
    }

    private PlayerCombat? FindDowned()
    {
        var origin = Transform.Position;
        int n = Physics.OverlapSphereNonAlloc(origin, Config!.ReviveReach, _reviveColliders, Physics.AllLayers,
            QueryTriggers.Ignore);
        PlayerCombat? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var collider = _reviveColliders[i];
            var fighter = CombatBodyLink.FighterOf(collider);
            if (fighter == null || ReferenceEquals(fighter, this) || fighter.State == FighterState.Fine) continue;
            float distance = Vector3.Distance(origin, collider!.Transform.Position);
            if (distance > bestDistance) continue;
            best = fighter;
            bestDistance = distance;
        }
        Array.Clear(_reviveColliders, 0, n);
        return best;
    }

    private void Wobble(float deltaTime)
    {
        _swayTime += deltaTime;
        if (!DrunkSway.IsSwaying(Drunk) || _body == null || _body.IsKinematic || (Seat?.IsSeated ?? false)) return;
        _body.AddForce(Transform.Right * DrunkSway.Wobble(Drunk, _swayTime), ForceMode.Acceleration);
    }

    // ---------------------------------------------------------------- presentation

    private void UpdateArms()
    {
        if (_viewModel == null && !TryMakeArms()) return;
        var arms = _viewModel!;
        bool camerasAway = Camera == null || Camera.IsThirdPerson || Camera.IsChasing || Camera.InCabin || Camera.IsFocused;
        if (camerasAway || State != FighterState.Fine || (Ragdoll?.IsDown ?? false) || (Seat?.IsSeated ?? false))
        {
            arms.SetWanted(false);
            arms.CancelShove();
        }
        else if (_grabber == null) arms.SetWanted(true);
        else
        {
            arms.SetWanted(!_grabber.IsHolding);
            if (_grabber.IsHolding) arms.CancelShove();
        }
        arms.SetKnife(KnifeOut);
    }

    private bool TryMakeArms()
    {
        var template = Config?.FirstPersonTemplate;
        var camera = Camera?.Camera;
        if (template == null || camera == null) return false;
        var instance = template();
        instance.Name = FirstPersonViewModel.ObjectName;
        instance.Transform.SetParent(camera.Transform, false);
        var arms = instance.GetComponent<FirstPersonViewModel>();
        if (arms == null)
        {
            instance.Destroy();
            return false;
        }
        arms.Bind(camera, _body);
        _viewModel = arms;
        return true;
    }

    /// <summary>Plays a punch or a stab here: the first-person arms for the local view, the animator for all.</summary>
    public void PlayAttack(bool knife)
    {
        if (!knife) _punchIndex = 1 - _punchIndex;
        if (IsLocalView && _viewModel != null)
        {
            if (knife) _viewModel.PlayStab(true);
            else _viewModel.PlayPunch(_punchIndex == 1);
        }
        if (Animator == null || !Animator.IsActiveAndEnabled) return;
        if (knife)
        {
            Animator.SetTrigger(CombatAnimatorParams.Stab);
            return;
        }
        Animator.SetInteger(CombatAnimatorParams.PunchIndex, _punchIndex);
        Animator.SetTrigger(CombatAnimatorParams.Punch);
    }

    private void OnShoveStarted()
    {
        if (!IsLocalView) return;
        UpdateArms();
        PlayShoveVisual();
        if (IsNetworkSpawned && IsOwner) _serverShoveVisualRpc.Send();
    }

    /// <summary>Plays the two-handed shove here; the held knife hides meanwhile.</summary>
    public void PlayShoveVisual()
    {
        ShoveVisualsPlayed++;
        _shoveVisualUntil = Time.TimeSeconds + (_push?.Config?.Animation?.Seconds ?? 0f);
        if (IsLocalView) _viewModel?.PlayShove();
        if (Animator != null && Animator.IsActiveAndEnabled) Animator.SetTrigger(CombatAnimatorParams.Shove);
    }

    private void UpdateHeldKnife()
    {
        if (_knife == null)
        {
            if (!KnifeOut) return;
            _knife = HeldKnife.Build(Transform, Animator, Config?.KnifeHeldTemplate);
        }
        bool shown = KnifeOut && Time.TimeSeconds >= _shoveVisualUntil;
        // In first person the arms show their own knife.
        if (shown && IsOwner && _viewModel != null && _viewModel.Visible) shown = false;
        if (_knife.GameObject.ActiveSelf != shown) _knife.GameObject.SetActive(shown);
    }

    // ---------------------------------------------------------------- test hooks

    public void QueueAttackForTests() => _attackQueued = true;

    public void RequestDrinkForTests() => _serverDrinkRpc.Send(_grabber?.Held?.GetComponent<NetworkObject>());

    /// <summary>Asks the server to drink the given bottle, held or not (as a modified client could).</summary>
    internal void RequestDrinkOfForTests(NetworkObject? bottle) => _serverDrinkRpc.Send(bottle);

    public void RequestToggleKnifeForTests() => _serverToggleKnifeRpc.Send();

    public void RequestReviveForTests(PlayerCombat? target) => _serverReviveRpc.Send(target?.GetComponent<NetworkObject>());

    public FirstPersonViewModel? ViewModelForTests => _viewModel;

    public Transform? HeldKnifeForTests => _knife;
}
