using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>Turns the avatar into a rag doll when it is hit hard, lands too hard, runs into a wall or the player asks
/// for it; lets the body lie until it has settled (or a knockout holds it down), then blends it back into the
/// animation. On peers that do not own the avatar it runs in remote mode: the hips follow the owner's pose and the
/// limbs dangle physically.</summary>
public sealed class RagdollController : Component, IImpactReceiver, ICollisionEnterHandler
{
    public enum State
    {
        Animated = 0,
        Ragdoll = 1,
        GettingUp = 2,
    }

    public const string MissingReferencesError = "RagdollController: не заданы ссылки.";
    public const string MissingRagdollError = "RagdollController: на модели нет рэгдолла (Rigidbody на тазе).";

    private const float GroundRayLift = 0.5f;
    private const float GroundRayLength = 5f;

    private Rigidbody? _rootBody;
    private Collider? _rootCollider;
    private RigidbodyInterpolation _rootInterpolation;
    private Transform? _hips;
    private Rigidbody? _hipsBody;
    private Rigidbody[] _bones = Array.Empty<Rigidbody>();
    private Collider[] _boneColliders = Array.Empty<Collider>();
    private Transform[] _skeleton = Array.Empty<Transform>();
    private Vector3[] _skeletonRestPositions = Array.Empty<Vector3>();
    private Vector3 _modelLocalPosition;
    private Quaternion _modelLocalRotation = Quaternion.Identity;
    private bool _ready;

    private Vector3 _getUpHipsPosition;
    private Quaternion _getUpHipsRotation = Quaternion.Identity;
    private Quaternion[] _getUpRotations = Array.Empty<Quaternion>();

    private State _state;
    private float _stateTime;
    private bool _wasGrounded = true;
    private float _lowestAirVelocityY;
    private bool _wasThirdPerson;
    private Vector3 _remoteHipsPosition;
    private Quaternion _remoteHipsRotation = Quaternion.Identity;
    private PlayerInputReader? _subscribedInput;

    public RagdollConfig? Config { get; set; }

    /// <summary>The humanoid animator of the model.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The model root carrying the animator: at foot level below the root, detached while ragdolled.</summary>
    public Transform? Model { get; set; }

    public PlayerMovement? Movement { get; set; }
    public PlayerInputReader? Input { get; set; }
    public PlayerCamera? Camera { get; set; }

    public bool IsRemote { get; private set; }

    /// <summary>Offered every impulse first; answering true means it was dealt with elsewhere.</summary>
    public Func<Vector3, bool>? ImpactRouter { get; set; }

    /// <summary>Raised each time the body falls.</summary>
    public event Action? KnockedDown;

    /// <summary>Game time before which the body may not get up (a knockout).</summary>
    public float HoldDownUntil { get; set; }

    /// <summary>Factor on the impulse that knocks the avatar over.</summary>
    public float ImpactThresholdScale { get; set; } = 1f;

    public State CurrentState => _state;
    public float StateTime => _stateTime;
    public bool IsRagdolled => _state == State.Ragdoll;
    public bool IsDown => _state != State.Animated;
    public Vector3 HipsPosition => _hips?.Position ?? Transform.Position;
    public Quaternion HipsRotation => _hips?.Rotation ?? Transform.Rotation;

    /// <summary>How far the root stands above the feet.</summary>
    public float RideHeight => -(_ready ? _modelLocalPosition : Model?.LocalPosition ?? Vector3.Zero).Y;

    /// <summary>The bodies of the doll's parts.</summary>
    public IReadOnlyList<Rigidbody> Bones => _bones;

    // ---------------------------------------------------------------- waking

    protected override void Awake()
    {
        _rootBody = GetComponent<Rigidbody>();
        _rootCollider = GetComponent<Collider>();
        if (Config == null || Animator == null || Model == null || _rootBody == null || _rootCollider == null)
        {
            Log.Error(MissingReferencesError);
            Enabled = false;
            return;
        }
        _hips = Animator.GetBoneTransform(HumanBone.Hips);
        _hipsBody = _hips?.GameObject.GetComponent<Rigidbody>();
        if (_hips == null || _hipsBody == null)
        {
            Log.Error(MissingRagdollError);
            Enabled = false;
            return;
        }
        _rootInterpolation = _rootBody.Interpolation;
        _bones = Model.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _boneColliders = Model.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        var skeleton = new List<Transform>();
        Gather(_hips, skeleton);
        _skeleton = skeleton.ToArray();
        _skeletonRestPositions = _skeleton.Select(t => t.LocalPosition).ToArray();
        _getUpRotations = new Quaternion[_skeleton.Length];
        _modelLocalPosition = Model.LocalPosition;
        _modelLocalRotation = Model.LocalRotation;
        for (int i = 0; i < _boneColliders.Length; i++)
            for (int j = i + 1; j < _boneColliders.Length; j++)
                Physics.IgnoreCollision(_boneColliders[i], _boneColliders[j]);
        SetBonesPhysical(false);
        _ready = true;
    }

    private static void Gather(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Gather(c, into);
    }

    protected override void OnEnable()
    {
        if (!_ready || Input == null) return;
        _subscribedInput = Input;
        _subscribedInput.RagdollPressed += OnRagdollKey;
    }

    protected override void OnDisable()
    {
        if (_subscribedInput == null) return;
        _subscribedInput.RagdollPressed -= OnRagdollKey;
        _subscribedInput = null;
    }

    protected override void OnDestroy()
    {
        // A model lying detached in the world would outlive its avatar.
        if (_ready && Model != null && EngineObject.IsAlive(Model.GameObject) && Model.Parent != Transform)
            Model.GameObject.Destroy();
    }

    private void SetBonesPhysical(bool physical)
    {
        foreach (var bone in _bones)
        {
            if (!EngineObject.IsAlive(bone)) continue;
            bone.IsKinematic = !physical;
            bone.Interpolation = physical ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        }
        foreach (var c in _boneColliders)
            if (EngineObject.IsAlive(c)) c.Enabled = physical;
    }

    public void SetRemote(bool remote) => IsRemote = remote;

    /// <summary>Sets the state and starts its timer again.</summary>
    public void EnterState(State state)
    {
        _state = state;
        _stateTime = 0f;
    }

    // ---------------------------------------------------------------- impacts

    public void ReceiveImpact(Vector3 impulse)
    {
        if (ImpactRouter != null && ImpactRouter(impulse)) return;
        ReceiveImpactLocal(impulse);
    }

    /// <summary>The reaction on the peer that simulates the avatar.</summary>
    public void ReceiveImpactLocal(Vector3 impulse)
    {
        if (_state != State.Animated || !Enabled || !_ready || IsRemote) return;
        if (!MathEx.IsFinite(impulse)) return;
        var config = Config!;
        if (impulse.Length() >= config.HitImpulse * ImpactThresholdScale)
        {
            Knockdown(config.TotalMass > 0f ? impulse / config.TotalMass : Vector3.Zero);
            return;
        }
        if (_rootBody == null || _rootBody.IsKinematic) return;
        _rootBody.AddForce(RagdollMath.ShoveVelocity(impulse, config.TotalMass, config.MinShoveSpeed), ForceMode.VelocityChange);
        Movement?.Stagger(config.StaggerTime);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (IsRemote || _state != State.Animated || !_ready || collision.Rigidbody != null) return;
        if (collision.RelativeVelocity.Length() > Config!.HitImpactSpeed) Knockdown(Vector3.Zero);
    }

    private void OnRagdollKey()
    {
        var forward = Camera?.ViewCamera?.Transform.Forward ?? Transform.Forward;
        forward.Y = 0f;
        forward = forward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(forward);
        Knockdown(forward * (Config?.ManualFallPush ?? 0f));
    }

    // ---------------------------------------------------------------- falling

    /// <summary>Falls now, the parts keeping the body's velocity plus the extra one.</summary>
    public void Knockdown(Vector3 extraVelocity)
    {
        if (_state != State.Animated || !Enabled || !_ready) return;
        if (!MathEx.IsFinite(extraVelocity))
            extraVelocity = Vector3.Zero;
        // The parts fall from the animated pose (an animator that poses on demand has not put it on the bones yet).
        Animator?.PoseNow();
        var root = _rootBody!;
        var v = root.Velocity;
        if (Movement != null) Movement.Enabled = false;
        _rootCollider!.Enabled = false;
        root.IsKinematic = true;
        root.Interpolation = RigidbodyInterpolation.None;
        if (Animator != null) Animator.Enabled = false;
        Model!.SetParent(null, worldPositionStays: true);

        SetBonesPhysical(true);
        foreach (var bone in _bones)
            if (EngineObject.IsAlive(bone)) bone.Velocity = v + extraVelocity;

        if (IsRemote)
        {
            _hipsBody!.IsKinematic = true;
            _hipsBody.Teleport(_remoteHipsPosition, _remoteHipsRotation);
        }
        else if (Camera != null)
        {
            _wasThirdPerson = Camera.IsThirdPerson;
            Camera.SetThirdPerson(true);
            Camera.DriveBodyVisual = false;
        }
        EnterState(State.Ragdoll);
        KnockedDown?.Invoke();
    }

    // ---------------------------------------------------------------- remote mode

    /// <summary>The owner's body fell: fall here too, the hips placed at the owner's pose.</summary>
    public void RemoteKnockdown(Vector3 hipsPosition, Quaternion hipsRotation)
    {
        if (!IsRemote || _state == State.Ragdoll) return;
        // Never fall at a pose that is nowhere: the body would be thrown to where no physics step survives.
        if (!SetRemoteHips(hipsPosition, hipsRotation)) return;
        Knockdown(Vector3.Zero);
    }

    /// <summary>The owner's hips pose for a remote body to follow; false (and nothing changes) for a pose outside
    /// the world or a rotation of no unit length.</summary>
    public bool SetRemoteHips(Vector3 hipsPosition, Quaternion hipsRotation)
    {
        if (!RelayBounds.IsPose(hipsPosition, hipsRotation)) return false;
        _remoteHipsPosition = hipsPosition;
        _remoteHipsRotation = Quaternion.Normalize(hipsRotation);
        return true;
    }

    public void RemoteGetUp()
    {
        if (IsRemote && _state == State.Ragdoll) BeginGetUp();
    }

    // ---------------------------------------------------------------- physics step

    protected override void FixedUpdate()
    {
        if (!_ready) return;
        var config = Config!;
        float dt = Time.FixedDeltaTime;
        if (!IsRemote)
        {
            if (_state == State.Ragdoll)
            {
                if (Time.TimeSeconds >= HoldDownUntil &&
                    RagdollMath.ShouldGetUp(_stateTime, config.MinRagdollTime, config.MaxRagdollTime,
                        _hipsBody!.Velocity.Length(), config.SettleSpeed))
                    BeginGetUp();
            }
            else if (_state == State.Animated)
            {
                TrackLanding(config);
            }
        }
        else if (_state == State.Ragdoll)
        {
            FollowRemoteHips(config, dt);
        }
        _stateTime += dt;
    }

    private void TrackLanding(RagdollConfig config)
    {
        if (Movement == null) return;
        bool grounded = Movement.IsGrounded;
        if (grounded && !_wasGrounded && RagdollMath.IsHardLanding(_lowestAirVelocityY, config.HardLandingSpeed))
        {
            _wasGrounded = true;
            _lowestAirVelocityY = 0f;
            Knockdown(Vector3.Zero);
            return;
        }
        if (grounded) _lowestAirVelocityY = 0f;
        else _lowestAirVelocityY = MathF.Min(_lowestAirVelocityY, _rootBody!.Velocity.Y);
        _wasGrounded = grounded;
    }

    private void FollowRemoteHips(RagdollConfig config, float dt)
    {
        var hips = _hipsBody!;
        float k = Math.Clamp(1f - MathF.Exp(-config.RemoteHipsFollowSpeed * dt), 0f, 1f);
        hips.MovePosition(Vector3.Lerp(hips.Position, _remoteHipsPosition, k));
        hips.MoveRotation(Quaternion.Slerp(hips.Rotation, _remoteHipsRotation, k));
    }

    // ---------------------------------------------------------------- getting up

    /// <summary>Starts getting up: the body is stood where the hips lie and blends into the animation.</summary>
    public void BeginGetUp()
    {
        if (_state != State.Ragdoll || !_ready) return;
        var hips = _hips!;
        _getUpHipsPosition = hips.Position;
        _getUpHipsRotation = hips.Rotation;
        for (int i = 0; i < _skeleton.Length; i++) _getUpRotations[i] = _skeleton[i].LocalRotation;

        SetBonesPhysical(false);
        // The joints let the parts drift apart a little while they lay; the animation only turns bones.
        for (int i = 1; i < _skeleton.Length; i++) _skeleton[i].LocalPosition = _skeletonRestPositions[i];

        // Hips the physics lost (not a number, or thrown out of the world) must not become the root: stand up
        // where the body went down.
        var at = RelayBounds.InWorld(_getUpHipsPosition) ? _getUpHipsPosition : Transform.Position;
        float height = at.Y;
        if (Physics.Raycast(at + Vector3.UnitY * GroundRayLift, -Vector3.UnitY, out var hit, GroundRayLength,
                Config!.GroundMask, QueryTriggers.Ignore))
            height = hit.Point.Y - _modelLocalPosition.Y;
        var rootPosition = new Vector3(at.X, height, at.Z);
        var root = _rootBody!;
        Transform.Position = rootPosition;
        root.Teleport(rootPosition, Transform.Rotation);
        var model = Model!;
        model.SetParent(Transform, worldPositionStays: true);
        model.LocalPosition = _modelLocalPosition;
        model.LocalRotation = _modelLocalRotation;
        if (Animator != null) Animator.Enabled = true;

        if (IsRemote)
        {
            _rootCollider!.Enabled = true;
        }
        else
        {
            if (Camera != null)
            {
                Camera.DriveBodyVisual = true;
                Camera.SetThirdPerson(_wasThirdPerson);
            }
            root.IsKinematic = false;
            root.Interpolation = _rootInterpolation;
            root.Velocity = Vector3.Zero;
            _rootCollider!.Enabled = true;
            if (Movement != null) Movement.Enabled = true;
            _wasGrounded = true;
            _lowestAirVelocityY = 0f;
        }
        EnterState(State.GettingUp);
    }

    /// <summary>Gets up at once, ending any hold-down (the simulating peer only).</summary>
    public void GetUpNow()
    {
        if (IsRemote) return;
        HoldDownUntil = 0f;
        BeginGetUp();
    }

    /// <summary>Before a teleport: the body stands up at once, without a blend, and the landing tracking starts over.</summary>
    public void PrepareForTeleport()
    {
        StandStraightAway();
        _wasGrounded = true;
        _lowestAirVelocityY = 0f;
    }

    /// <summary>Before sitting down: the body stands up at once, without a blend.</summary>
    public void PrepareForSeat() => StandStraightAway();

    private void StandStraightAway()
    {
        HoldDownUntil = 0f;
        if (_state == State.Ragdoll) BeginGetUp();
        if (_state == State.GettingUp) EnterState(State.Animated);
    }

    // ---------------------------------------------------------------- after the frame's updates

    protected override void LateUpdate()
    {
        if (!_ready) return;
        if (_state == State.GettingUp) Blend();
        else if (_state == State.Ragdoll && !IsRemote) Transform.Position = _hips!.Position;
    }

    private void Blend()
    {
        float w = RagdollMath.GetUpBlendWeight(_stateTime, Config!.GetUpBlendTime);
        var hips = _hips!;
        var animatedPosition = hips.Position;
        var animatedRotation = hips.Rotation;
        var position = Vector3.Lerp(_getUpHipsPosition, animatedPosition, w);
        var rotation = Quaternion.Slerp(_getUpHipsRotation, animatedRotation, w);
        for (int i = 1; i < _skeleton.Length; i++)
            _skeleton[i].LocalRotation = Quaternion.Slerp(_getUpRotations[i], _skeleton[i].LocalRotation, w);
        hips.SetPositionAndRotation(position, rotation);
        if (w >= 1f) EnterState(State.Animated);
    }
}
