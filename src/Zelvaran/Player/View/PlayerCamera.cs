using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The local avatar's view: first person, third person over the shoulder with collision, a cabin view
/// fixed to a vehicle's anchor, a chase camera behind a vehicle or a followed player, and a focus mode that turns
/// the view towards a point. It also owns the cursor lock while playing and hides the body whenever the camera
/// sits inside it (the body keeps its shadow).</summary>
public sealed class PlayerCamera : Component
{
    /// <summary>Kept between the third-person camera and what it bumps into.</summary>
    public const float ThirdPersonSkin = 0.05f;

    /// <summary>Below this speed the chase heading ignores which way the vehicle travels.</summary>
    public const float MinChaseSpeed = 4f;

    /// <summary>Seconds without look input before the chase orbit swings back to centre.</summary>
    public const float OrbitReturnDelay = 1.5f;

    private const float CabinNearClip = 0.03f;
    private const float CabinHeadTurnLimit = 70f;
    private const float CabinMinPitch = -35f;
    private const float CabinMaxPitch = 45f;
    private const float OrbitMinPitch = -20f;
    private const float OrbitMaxPitch = 50f;
    private const float OrbitYawReturnRate = 120f;
    private const float OrbitPitchReturnRate = 60f;
    private const float FocusRate = 8f;
    private const float FovReturnRate = 6f;
    private const float ChaseFovRate = 4f;
    private const float FovSnap = 0.05f;
    private const float GroundProbeLift = 0.5f;
    private const float GroundProbeLength = 200f;
    private const float GroundAboveEyes = 0.05f;
    private const float ChaseLookAhead = 0.06f;
    private const float ChaseMinDistance = 0.5f;
    private const float ChaseRoofGap = 0.05f;

    // Every avatar is built with a camera that wakes enabled; other players' copies are switched off at once.
    // The cursor is one for all of them, so a copy going off must not free it under the local player's view.
    private static readonly List<PlayerCamera> EnabledCameras = new();

    /// <summary>A new session starts with no enabled camera of an earlier one.</summary>
    internal static void ResetStatics() => EnabledCameras.Clear();

    private readonly RaycastHit[] _castHits = new RaycastHit[8];
    private readonly List<Collider> _chaseColliders = new();

    private bool _cursorLocked;
    private bool _unlockedForUi;
    private MeshRenderer[]? _bodyRenderers;
    private ShadowCastingMode[]? _bodyShadowModes;
    private bool? _bodyHidden;
    private bool _hasYawLimit;
    private float _yawLimitCenter;
    private float _yawLimitHalf;
    private bool _focusActive;
    private Vector3 _focusPoint;
    private float _focusFov;
    private Transform? _chaseTarget;
    private Rigidbody? _chaseBody;
    private bool _chaseOff;
    private float _chaseHeading;
    private float _orbitYaw;
    private float _orbitPitch;
    private float _orbitIdle;
    private float _baseFov;
    private bool _fovBoosted;
    private Transform? _cabinAnchor;
    private float _cabinYaw;
    private float _normalNearClip = 0.3f;
    private PlayerSeat? _seatFollower;
    private bool _ready;
    private bool _subscribed;

    public PlayerCameraConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }
    public PlayerMovement? Movement { get; set; }
    public Transform? YawPivot { get; set; }
    public Transform? PitchPivot { get; set; }
    public Camera? Camera { get; set; }

    /// <summary>Root of the visible body meshes; optional.</summary>
    public Transform? BodyVisual { get; set; }

    /// <summary>Degrees in 0..360.</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees, positive looking down.</summary>
    public float Pitch { get; private set; }

    public Camera? ViewCamera => Camera;
    public bool IsThirdPerson { get; set; }
    public bool InCabin => _cabinAnchor != null;
    public bool IsChasing => _chaseTarget != null && !_chaseOff;

    /// <summary>What the camera chases, none while it does not.</summary>
    public Transform? ChaseTarget => IsChasing ? _chaseTarget : null;
    public bool IsFocused => _focusActive;

    /// <summary>Whether the body visual turns with the view; others (emotes) take it over by clearing this.</summary>
    public bool DriveBodyVisual { get; set; } = true;

    public bool IsCursorLocked => _cursorLocked;

    /// <summary>The field of view the camera returns to: the player's setting.</summary>
    public float BaseFieldOfView => _baseFov;

    protected override void Awake()
    {
        _seatFollower = GetComponentInParent<PlayerSeat>();
        if (Camera != null) _normalNearClip = Camera.NearClipPlane;
        if (Config == null || Input == null || Movement == null || YawPivot == null || PitchPivot == null ||
            Camera == null)
        {
            Log.Error("PlayerCamera: не заданы ссылки.");
            Enabled = false;
            return;
        }
        _ready = true;
        Yaw = MathEx.Wrap360(YawPivot.EulerAngles.Y);
        Pitch = 0f;
        IsThirdPerson = Config.StartInThirdPerson;
        _baseFov = SettingsService.CurrentOrNull?.FieldOfView ?? Config.FieldOfView;
        Camera.FieldOfView = _baseFov;
    }

    protected override void OnEnable()
    {
        if (!_ready || _subscribed) return;
        _subscribed = true;
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
        Input!.ToggleViewPressed += OnToggleView;
        Input.PausePressed += OnPause;
        SettingsService.GetOrCreate().Changed += OnSettingsChanged;
        SetCursorLocked(true);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (Input != null)
        {
            Input.ToggleViewPressed -= OnToggleView;
            Input.PausePressed -= OnPause;
        }
        if (ServiceLocator.TryGet<SettingsService>(out var settings)) settings.Changed -= OnSettingsChanged;
        EnabledCameras.Remove(this);
        SetCursorLocked(false);
        EnabledCameras.RemoveAll(c => !EngineObject.IsAlive(c));
        foreach (var other in EnabledCameras)
        {
            if (!other.IsActiveAndEnabled || !other._cursorLocked) continue;
            other.SetCursorLocked(true);
            break;
        }
    }

    // ---------------------------------------------------------------- public controls

    /// <summary>Used after teleports and on seats.</summary>
    public void SetLook(float yaw, float pitch)
    {
        Yaw = MathEx.Wrap360(yaw);
        Pitch = Config == null ? pitch : ClampPitch(pitch, Config.MinPitch, Config.MaxPitch);
    }

    public void SetThirdPerson(bool on) => IsThirdPerson = on;

    /// <summary>Keeps the view within <paramref name="half"/> degrees either side of <paramref name="centre"/>.</summary>
    public void SetYawLimit(float centre, float half)
    {
        _hasYawLimit = true;
        _yawLimitCenter = centre;
        _yawLimitHalf = half;
    }

    public void ClearYawLimit() => _hasYawLimit = false;

    /// <summary>Enters the cabin view at an anchor, or leaves it with none.</summary>
    public void SetCabinAnchor(Transform? anchor)
    {
        _cabinAnchor = anchor;
        _cabinYaw = 0f;
        if (Camera != null) Camera.NearClipPlane = _normalNearClip;
    }

    /// <summary>Follows a vehicle or a player from behind; <paramref name="startInCabin"/> keeps the target but
    /// shows the cabin view until the view key switches over.</summary>
    public void BeginChase(Transform? target, bool startInCabin)
    {
        _chaseTarget = target;
        _chaseBody = target?.GameObject.GetComponentInParent<Rigidbody>();
        _chaseOff = startInCabin;
        _chaseHeading = target != null ? target.EulerAngles.Y : Yaw;
        ResetOrbit();
        _chaseColliders.Clear();
        // Only a car the avatar sits in lifts the pivot over its roof; a followed player's colliders do not.
        if (target != null && _seatFollower != null && _seatFollower.IsSeated)
            _chaseColliders.AddRange(target.GameObject.GetComponentsInChildren<Collider>());
    }

    public void EndChase()
    {
        if (_chaseTarget == null) return;
        Yaw = MathEx.Wrap360(_chaseHeading + _orbitYaw);
        Pitch = 0f;
        _chaseTarget = null;
        _chaseBody = null;
        _chaseColliders.Clear();
        _chaseOff = false;
    }

    /// <summary>Turns the view towards a world point and narrows the field of view (first and third person).</summary>
    public void SetFocus(Vector3 point, float fieldOfView)
    {
        _focusActive = true;
        _focusPoint = point;
        _focusFov = fieldOfView;
    }

    public void ClearFocus() => _focusActive = false;

    public void SetCursorLocked(bool locked)
    {
        _cursorLocked = locked;
        InputSystem.CursorLock = locked ? CursorLockMode.Locked : CursorLockMode.None;
        InputSystem.CursorVisible = !locked;
    }

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        if (!_ready) return;
        float dt = Time.DeltaTime;
        HandBackCursor();
        UpdateAngles(dt);

        if (_hasYawLimit)
        {
            float offset = MathEx.DeltaAngle(_yawLimitCenter, Yaw);
            Yaw = MathEx.Wrap360(_yawLimitCenter + ClampSymmetric(offset, _yawLimitHalf));
        }
        if (IsChasing)
        {
            Yaw = MathEx.Wrap360(_chaseHeading);
            Pitch = 0f;
        }

        YawPivot!.LocalRotation = MathEx.FromEuler(0f, Yaw, 0f);
        PitchPivot!.LocalRotation = MathEx.FromEuler(Pitch, 0f, 0f);

        if (BodyVisual != null && DriveBodyVisual)
        {
            float bodyYaw = _seatFollower is { IsSeated: true, VehicleSeat: { } seat } ? seat.EulerAngles.Y : Yaw;
            BodyVisual.Rotation = MathEx.FromEuler(0f, bodyYaw, 0f);
        }
    }

    // A window that takes the focus frees the cursor; closing it locks the cursor again only if the window was
    // the reason it came free.
    private void HandBackCursor()
    {
        if (UiInputFocus.IsBlocking)
        {
            if (!_cursorLocked) return;
            SetCursorLocked(false);
            _unlockedForUi = true;
        }
        else if (_unlockedForUi)
        {
            SetCursorLocked(true);
            _unlockedForUi = false;
        }
    }

    private void UpdateAngles(float dt)
    {
        var config = Config!;
        if (_focusActive)
        {
            var d = _focusPoint - YawPivot!.Position;
            float targetYaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
            float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            float targetPitch = ClampPitch(-MathF.Atan2(d.Y, horizontal) * MathEx.Rad2Deg, config.MinPitch,
                config.MaxPitch);
            float k = Ease(FocusRate, dt);
            Yaw = MathEx.Wrap360(Yaw + k * MathEx.DeltaAngle(Yaw, targetYaw));
            Pitch += k * (targetPitch - Pitch);
            return;
        }
        if (!_cursorLocked) return;

        var settings = SettingsService.CurrentOrNull;
        float factor = settings?.MouseSensitivity ?? 1f;
        bool invert = (settings?.InvertY ?? false) ^ config.InvertY;
        var look = Input!.Look;
        var degrees = CameraMath.LookDegrees(look, Input.LookFromPointer, invert, factor * config.MouseSensitivity,
            factor * config.GamepadSensitivity, dt);

        if (IsChasing)
        {
            _orbitYaw += degrees.X;
            _orbitPitch = Math.Clamp(_orbitPitch - degrees.Y, OrbitMinPitch, OrbitMaxPitch);
            if (look.LengthSquared() > 1e-4f) _orbitIdle = 0f;
            else _orbitIdle += dt;
            if (_orbitIdle > OrbitReturnDelay)
            {
                _orbitYaw = TurnTowardsZero(_orbitYaw, OrbitYawReturnRate * dt);
                _orbitPitch = MathEx.MoveTowards(_orbitPitch, 0f, OrbitPitchReturnRate * dt);
            }
        }
        else if (_cabinAnchor != null)
        {
            _cabinYaw = Math.Clamp(_cabinYaw + degrees.X, -CabinHeadTurnLimit, CabinHeadTurnLimit);
            Pitch = Math.Clamp(Pitch - degrees.Y, CabinMinPitch, CabinMaxPitch);
            Yaw = MathEx.Wrap360(_cabinAnchor.EulerAngles.Y + _cabinYaw);
        }
        else
        {
            (Yaw, Pitch) = CameraMath.ApplyLook(Yaw, Pitch, degrees, config.MinPitch, config.MaxPitch);
        }
    }

    protected override void LateUpdate()
    {
        if (!_ready) return;
        var config = Config!;
        var camera = Camera!;
        float dt = Time.DeltaTime;

        if (_cabinAnchor != null && _seatFollower != null) _seatFollower.Follow();

        var movement = Movement!;
        YawPivot!.LocalPosition = new Vector3(0f,
            CameraMath.EyeHeight(movement.RideHeight * 2f, movement.CurrentHeight, config.EyeBelowTop), 0f);

        ApplyBodyHidden(!(IsThirdPerson && !IsChasing && !InCabin));

        if (IsChasing)
        {
            camera.NearClipPlane = _normalNearClip;
            ChaseStep(dt);
            return;
        }

        var cameraTransform = camera.Transform;
        if (_cabinAnchor != null)
        {
            camera.NearClipPlane = CabinNearClip;
            ReturnFov(dt);
            cameraTransform.Position = _cabinAnchor.Position;
            cameraTransform.Rotation = _cabinAnchor.Rotation * MathEx.FromEuler(Pitch, _cabinYaw, 0f);
            return;
        }

        if (_focusActive)
        {
            camera.FieldOfView += (_focusFov - camera.FieldOfView) * Ease(FocusRate, dt);
            _fovBoosted = true;
        }
        else ReturnFov(dt);

        if (IsThirdPerson)
        {
            camera.NearClipPlane = _normalNearClip;
            cameraTransform.Position = ThirdPersonPosition(config);
        }
        else
        {
            camera.NearClipPlane = config.FirstPersonNearClip;
            cameraTransform.LocalPosition = Vector3.Zero;
        }
        cameraTransform.LocalRotation = Quaternion.Identity;
    }

    private Vector3 ThirdPersonPosition(PlayerCameraConfig config)
    {
        var pivot = PitchPivot!.Position;
        var desired = PitchPivot.TransformPoint(new Vector3(config.ThirdPersonShoulder, config.ThirdPersonHeight,
            -config.ThirdPersonDistance));
        var offset = desired - pivot;
        float wanted = offset.Length();
        if (wanted < 1e-5f) return pivot;
        var direction = offset / wanted;

        bool hit = false;
        float hitDistance = 0f;
        int n = Physics.SphereCastNonAlloc(pivot, config.CollisionRadius, direction, _castHits, wanted,
            config.CollisionMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Distance <= 0f || IsBoundary(h.Collider)) continue;
            hit = true;
            hitDistance = h.Distance;
            break;
        }
        float distance = CameraMath.ObstructedDistance(wanted, hit, hitDistance, ThirdPersonSkin);
        var position = pivot + direction * distance;
        return KeepOverGround(position, pivot.Y, config);
    }

    // The ground under the camera, but never something above the eyes (an overhang or a ceiling behind the player).
    private Vector3 KeepOverGround(Vector3 position, float pivotY, PlayerCameraConfig config)
    {
        var origin = new Vector3(position.X, MathF.Max(pivotY, position.Y) + GroundProbeLift, position.Z);
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, _castHits, GroundProbeLength, config.CollisionMask,
            QueryTriggers.Ignore);
        bool found = false;
        float ground = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Collider.Transform.IsChildOf(Transform) || IsBoundary(h.Collider)) continue;
            if (h.Point.Y > pivotY + GroundAboveEyes) continue;
            if (h.Point.Y <= ground) continue;
            ground = h.Point.Y;
            found = true;
        }
        if (found) position.Y = CameraMath.KeepAboveGround(position.Y, ground, config.GroundClearance);
        return position;
    }

    private void ChaseStep(float dt)
    {
        var config = Config!;
        var camera = Camera!;
        var target = _chaseTarget!;

        var velocity = _chaseBody != null ? _chaseBody.Velocity : Vector3.Zero;
        velocity.Y = 0f;
        float speed = velocity.Length();
        float targetHeading = target.EulerAngles.Y;
        if (speed > MinChaseSpeed && Vector3.Dot(velocity, target.Forward) > 0f)
        {
            float travel = MathF.Atan2(velocity.X, velocity.Z) * MathEx.Rad2Deg;
            float share = config.ChaseVelocityBlend * Clamp01((speed - MinChaseSpeed) * 0.125f);
            targetHeading += share * MathEx.DeltaAngle(targetHeading, travel);
        }
        _chaseHeading += MathEx.DeltaAngle(_chaseHeading, targetHeading) * Ease(config.ChaseHeadingRate, dt);

        float s = config.ChaseSpeedReference > 0f ? Clamp01(speed / config.ChaseSpeedReference) : 1f;

        var targetPosition = target.Position;
        float pivotY = targetPosition.Y + config.ChaseLookHeight;
        foreach (var c in _chaseColliders)
        {
            if (!EngineObject.IsAlive(c) || !c.IsActiveAndEnabled || c.IsTrigger) continue;
            pivotY = MathF.Max(pivotY, c.Bounds.Max.Y + config.CollisionRadius + ChaseRoofGap);
        }
        var pivot = new Vector3(targetPosition.X + ChaseLookAhead * velocity.X, pivotY,
            targetPosition.Z + ChaseLookAhead * velocity.Z);

        var direction = Vector3.Transform(-Vector3.UnitZ,
            MathEx.FromEuler(config.ChasePitch + _orbitPitch, _chaseHeading + _orbitYaw, 0f));
        float distance = config.ChaseDistance + s * config.ChaseSpeedDistance;
        int n = Physics.SphereCastNonAlloc(pivot, config.CollisionRadius, direction, _castHits, distance,
            config.CollisionMask, QueryTriggers.Ignore);
        float allowed = distance;
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Distance <= 0f) continue;
            var t = h.Collider.Transform;
            if (t.IsChildOf(target) || t.IsChildOf(Transform)) continue;
            allowed = MathF.Min(allowed, h.Distance - ThirdPersonSkin);
        }

        var cameraTransform = camera.Transform;
        cameraTransform.Position = pivot + direction * MathF.Max(allowed, ChaseMinDistance);
        cameraTransform.LookAt(pivot, Vector3.UnitY);

        camera.FieldOfView += (_baseFov + s * config.ChaseFovBoost - camera.FieldOfView) * Ease(ChaseFovRate, dt);
        _fovBoosted = true;
    }

    private void ReturnFov(float dt)
    {
        if (!_fovBoosted) return;
        var camera = Camera!;
        float fov = camera.FieldOfView + (_baseFov - camera.FieldOfView) * Ease(FovReturnRate, dt);
        if (MathF.Abs(fov - _baseFov) <= FovSnap)
        {
            fov = _baseFov;
            _fovBoosted = false;
        }
        camera.FieldOfView = fov;
    }

    private void ApplyBodyHidden(bool hidden)
    {
        if (BodyVisual == null || _bodyHidden == hidden) return;
        _bodyHidden = hidden;
        if (_bodyRenderers == null)
        {
            _bodyRenderers = BodyVisual.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _bodyShadowModes = new ShadowCastingMode[_bodyRenderers.Length];
            for (int i = 0; i < _bodyRenderers.Length; i++) _bodyShadowModes[i] = _bodyRenderers[i].ShadowCasting;
        }
        for (int i = 0; i < _bodyRenderers.Length; i++)
        {
            var r = _bodyRenderers[i];
            if (!EngineObject.IsAlive(r)) continue;
            r.ShadowCasting = hidden ? ShadowCastingMode.ShadowsOnly : _bodyShadowModes![i];
        }
    }

    // ---------------------------------------------------------------- key handlers

    private void OnToggleView()
    {
        // Ctrl+V pastes; it must not switch the view under a text field that just lost the focus.
        if (InputSystem.GetKey(Key.LeftCtrl) || InputSystem.GetKey(Key.RightCtrl)) return;
        if (_chaseTarget == null)
        {
            IsThirdPerson = !IsThirdPerson;
            return;
        }
        if (!_chaseOff)
        {
            Yaw = MathEx.Wrap360(_chaseHeading + _orbitYaw);
            Pitch = 0f;
        }
        _chaseOff = !_chaseOff;
        ResetOrbit();
    }

    private void OnPause()
    {
        // A pause window handles the key itself and takes the focus, which frees the cursor.
        if (ServiceLocator.TryGet<IPauseMenu>(out _)) return;
        SetCursorLocked(!_cursorLocked);
    }

    private void OnSettingsChanged(GameSettings settings)
    {
        if (settings == null) return;
        float next = settings.FieldOfView;
        if (next == _baseFov) return;
        _baseFov = next;
        if (!_focusActive && _chaseTarget == null)
        {
            Camera!.FieldOfView = next;
            _fovBoosted = false;
        }
        else
        {
            // Focus and chase own the field of view for now; once they let go it eases to the new value.
            _fovBoosted = true;
        }
    }

    // ---------------------------------------------------------------- helpers

    private void ResetOrbit()
    {
        _orbitYaw = 0f;
        _orbitPitch = 0f;
        _orbitIdle = 0f;
    }

    private static bool IsBoundary(Collider c) => c.GameObject.GetComponentInParent<WorldBoundary>() != null;

    private static float Ease(float rate, float dt) => Clamp01(1f - MathF.Exp(-rate * dt));

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float ClampPitch(float pitch, float min, float max) => MathF.Min(MathF.Max(pitch, min), max);

    private static float ClampSymmetric(float v, float half) => MathF.Min(MathF.Max(v, -half), half);

    private static float TurnTowardsZero(float angle, float maxStep)
    {
        float d = MathEx.DeltaAngle(angle, 0f);
        return MathF.Abs(d) <= maxStep ? 0f : angle + MathF.Sign(d) * maxStep;
    }
}
