using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The avatar's side of benches and car seats. The bench or car decides who sits where; this component
/// glues the avatar to the seat, switches walking and the other actions off meanwhile, keeps the avatar from
/// colliding with its own car, and reports the player's wish to get out. It also shows other players' avatars
/// in their car seats, and tells the server's movement check to stand aside while the avatar sits.</summary>
public sealed class PlayerSeat : Component, ISeatOccupant
{
    public const string CrosshairName = "Crosshair";
    public const float PoseForwardShift = 0.3f;
    public const float SeatYawLimit = 80f;

    /// <summary>The child of a car seat that the cabin view looks from.</summary>
    public const string CameraAnchorName = "CameraAnchor";

    private PlayerInputReader? _input;
    private PlayerInputReader? _subscribedInput;
    private List<Component> _disableWhileSeated = new();

    private Rigidbody? _body;
    private CapsuleCollider? _collider;
    private PlayerCamera? _camera;
    private RagdollController? _ragdoll;
    private PlayerEmotes? _emotes;
    private GameObject? _crosshair;

    private Transform? _seat;
    private bool _pose;
    private Transform? _remoteVehicleSeat;
    private bool _remoteSeated;
    private readonly List<Collider> _vehicleCollisions = new();

    /// <summary>The keys: interact (and jump on a bench) ask to get out; the move keys and jump drive a car.</summary>
    public PlayerInputReader? Input
    {
        get => _input;
        set
        {
            _input = value;
            if (_subscribedInput != null) Listen(false);
            if (IsActiveAndEnabled) Listen(true);
        }
    }

    public PlayerMovement? Movement { get; set; }

    /// <summary>The snapshot synchronization whose server check stands aside while the avatar sits.</summary>
    public PlayerNetworkSync? Sync { get; set; }

    /// <summary>Interaction, push, ragdoll and the like: off while seated.</summary>
    public List<Component> DisableWhileSeated
    {
        get => _disableWhileSeated;
        set => _disableWhileSeated = value ?? new List<Component>();
    }

    public bool IsSeated => _seat != null || _remoteVehicleSeat != null;

    /// <summary>The car seat this avatar is shown in: the remote one when set, none in a bench pose, else the
    /// local seat.</summary>
    public Transform? VehicleSeat => _remoteVehicleSeat ?? (_pose ? null : _seat);

    public bool UsesPose => _seat != null;

    public Vector2 DriveInput => _input != null ? _input.Move : Vector2.Zero;
    public bool BrakeHeld => _input != null && _input.JumpHeld;
    public bool InVehicle { get; private set; }
    public bool IsVehicleDriver { get; private set; }

    /// <summary>The seated state or the car context changed.</summary>
    public event Action? ContextChanged;

    /// <summary>The seated player wants to get out.</summary>
    public event Action? ExitRequested;

    /// <summary>Colliders of cars that this avatar does not collide with at present.</summary>
    internal IReadOnlyList<Collider> IgnoredVehicleColliders => _vehicleCollisions;

    public void Configure(PlayerInputReader? input, PlayerMovement? movement, PlayerNetworkSync? sync,
        IEnumerable<Component>? disableWhileSeated)
    {
        Input = input;
        Movement = movement;
        Sync = sync;
        _disableWhileSeated = disableWhileSeated?.ToList() ?? new List<Component>();
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _collider = GetComponent<CapsuleCollider>();
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (!on)
        {
            if (_subscribedInput == null) return;
            _subscribedInput.InteractPressed -= OnInteract;
            _subscribedInput.JumpPressed -= OnJump;
            _subscribedInput = null;
            return;
        }
        if (_subscribedInput != null || _input == null) return;
        _subscribedInput = _input;
        _input.InteractPressed += OnInteract;
        _input.JumpPressed += OnJump;
    }

    private void OnInteract()
    {
        if (IsSeated) ExitRequested?.Invoke();
    }

    // In a car the jump key is the brake.
    private void OnJump()
    {
        if (_pose && _seat != null) ExitRequested?.Invoke();
    }

    // Camera, ragdoll and crosshair may be added after this component, so they are looked up when needed.
    private PlayerCamera? ViewCamera =>
        EngineObject.IsAlive(_camera) ? _camera : _camera = GetComponentInChildren<PlayerCamera>(includeInactive: true);

    private RagdollController? Ragdoll =>
        EngineObject.IsAlive(_ragdoll) ? _ragdoll : _ragdoll = GetComponentInChildren<RagdollController>(includeInactive: true);

    private PlayerEmotes? Emotes =>
        EngineObject.IsAlive(_emotes) ? _emotes : _emotes = GetComponentInChildren<PlayerEmotes>(includeInactive: true);

    private GameObject? Crosshair =>
        EngineObject.IsAlive(_crosshair) ? _crosshair : _crosshair = FindBelow(Transform, CrosshairName);

    private static GameObject? FindBelow(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var deeper = FindBelow(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    // ---------------------------------------------------------------- seating on this peer

    public void SitLocal(Transform? seat)
    {
        if (seat == null) return;
        _seat = seat;
        IgnoreVehicleOf(seat);
        ViewCamera?.SetCabinAnchor(seat.Find(CameraAnchorName));
        Crosshair?.SetActive(false);
        Lock(free: false);
        Follow();
        Emotes?.BeginSeatPose(PlayerEmoteIds.Sit);
    }

    public void SitPoseLocal(Transform? seat)
    {
        if (seat == null) return;
        _pose = true;
        _seat = seat;
        Crosshair?.SetActive(false);
        var camera = ViewCamera;
        if (camera != null)
        {
            float yaw = MathEx.ToEuler(seat.Rotation).Y;
            camera.SetLook(yaw, 0f);
            camera.SetYawLimit(yaw, SeatYawLimit);
        }
        Lock(free: false);
        Follow();
        Emotes?.BeginSeatPose(PlayerEmoteIds.Sit);
    }

    public void StandLocal(Vector3 exitPosition)
    {
        if (_seat == null) return;
        _seat = null;
        SetVehicleContext(false, false);
        Crosshair?.SetActive(true);
        var camera = ViewCamera;
        if (camera != null)
        {
            camera.ClearFocus();
            camera.SetCabinAnchor(null);
            camera.ClearYawLimit();
            camera.EndChase();
        }
        _pose = false;
        Emotes?.EndSeatPose();
        if (Movement != null) exitPosition = Movement.GroundedPosition(exitPosition);
        Transform.SetPositionAndRotation(exitPosition, Quaternion.Identity);
        Lock(free: true);
        if (_body != null)
        {
            _body.Teleport(exitPosition, Quaternion.Identity);
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
    }

    public void SetChaseCamera(Transform? car, bool startInCabin)
    {
        var camera = ViewCamera;
        if (camera == null) return;
        if (car != null) camera.BeginChase(car, startInCabin);
        else camera.EndChase();
    }

    public void SetVehicleContext(bool inVehicle, bool driver)
    {
        InVehicle = inVehicle;
        IsVehicleDriver = driver;
        ContextChanged?.Invoke();
    }

    private void Lock(bool free)
    {
        if (!free) Ragdoll?.PrepareForSeat();
        if (EngineObject.IsAlive(Movement)) Movement!.Enabled = free;
        foreach (var c in _disableWhileSeated)
        {
            // The emotes stay on while seated: they play the seated pose.
            if (!free && c is PlayerEmotes) continue;
            if (EngineObject.IsAlive(c)) c.Enabled = free;
        }
        if (_collider != null)
        {
            _collider.Enabled = free;
            // Re-enabling the capsule must not bring back the car it is still inside.
            if (free)
                foreach (var v in _vehicleCollisions)
                    if (EngineObject.IsAlive(v)) Physics.IgnoreCollision(v, _collider);
        }
        if (_body != null) _body.IsKinematic = !free;
        ContextChanged?.Invoke();
    }

    // ---------------------------------------------------------------- placement

    /// <summary>Puts the avatar at its seat, a little forward so that it sits on the cushion, not in the back.</summary>
    public void Follow()
    {
        var target = _seat ?? _remoteVehicleSeat;
        if (target == null || !EngineObject.IsAlive(target.GameObject)) return;
        var position = target.Position + target.Forward * PoseForwardShift;
        if (_body != null) _body.Teleport(position, _body.Rotation);
        else Transform.Position = position;
    }

    protected override void FixedUpdate()
    {
        if (IsSeated) Follow();
        else RestoreVehicleCollisions();
    }

    // A seat in a moving car: the physics step moves the car after the avatar followed it, and another player's
    // avatar has a stream of its own that lags behind the car this peer shows (the two come at their own times,
    // and the driver's peer moves the car ahead of both). So the avatar is put on the seat again once the step
    // has moved the car, and once the streams have moved both.
    protected override void Update()
    {
        if (IsSeated) Follow();
    }

    protected override void LateUpdate()
    {
        if (IsSeated) Follow();
    }

    // ---------------------------------------------------------------- own car

    private void IgnoreVehicleOf(Transform seat)
    {
        if (_collider == null) return;
        var vehicle = seat.GameObject.GetComponentInParent<Rigidbody>();
        if (vehicle == null) return;
        foreach (var c in vehicle.GetComponentsInChildren<Collider>())
        {
            if (c == _collider || c.IsTrigger || _vehicleCollisions.Contains(c)) continue;
            Physics.IgnoreCollision(c, _collider);
            _vehicleCollisions.Add(c);
        }
    }

    /// <summary>The avatar collides with the car again only once it is clear of it.</summary>
    private void RestoreVehicleCollisions()
    {
        if (_vehicleCollisions.Count == 0 || _collider == null) return;
        var mine = _collider.Bounds;
        for (int i = _vehicleCollisions.Count - 1; i >= 0; i--)
        {
            var c = _vehicleCollisions[i];
            bool alive = EngineObject.IsAlive(c);
            if (alive && c.Bounds.Intersects(mine)) continue;
            if (alive) Physics.IgnoreCollision(c, _collider, ignore: false);
            _vehicleCollisions.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- other peers and the server

    public void ServerSetSeated(bool seated)
    {
        if (EngineObject.IsAlive(Sync)) Sync!.ServerSeated = seated;
    }

    public void SetRemoteVehicleSeat(Transform? seat)
    {
        if (seat == _remoteVehicleSeat) return;
        _remoteVehicleSeat = seat;
        if (seat != null)
        {
            IgnoreVehicleOf(seat);
            Ragdoll?.PrepareForSeat();
        }
        if (_collider != null) _collider.Enabled = seat == null && !_remoteSeated;
        Follow();
    }

    /// <summary>Another player's avatar seated on a bench blocks nobody.</summary>
    public void ApplyRemoteSeated(bool seated)
    {
        if (seated == _remoteSeated) return;
        _remoteSeated = seated;
        if (_collider != null) _collider.Enabled = !seated && _remoteVehicleSeat == null;
    }

    internal void RaiseExitForTests() => ExitRequested?.Invoke();
}
