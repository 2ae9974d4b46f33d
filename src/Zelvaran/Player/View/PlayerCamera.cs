using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The local avatar's view: first person, third person over the shoulder with collision, a cabin view
/// fixed to a vehicle's anchor, a chase camera behind a vehicle or a followed player, and a focus mode that turns
/// the view towards a point. It also owns the cursor lock while playing and hides the body whenever the camera
/// sits inside it (the body keeps its shadow). The chase camera lives in <see cref="ChaseView"/>, the
/// over-the-shoulder placement in <see cref="ThirdPersonPlacement"/> and the body's hiding in
/// <see cref="BodyShadowView"/>.</summary>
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
    private const float FocusRate = 8f;
    private const float FovReturnRate = 6f;
    private const float FovSnap = 0.05f;

    // Every avatar is built with a camera that wakes enabled; other players' copies are switched off at once.
    // The cursor is one for all of them, so a copy going off must not free it under the local player's view.
    private static readonly List<PlayerCamera> EnabledCameras = new();

    /// <summary>A new session starts with no enabled camera of an earlier one.</summary>
    internal static void ResetStatics() => EnabledCameras.Clear();

    private readonly ChaseView _chase = new();
    private readonly ThirdPersonPlacement _thirdPerson = new();
    private readonly BodyShadowView _bodyView = new();

    private bool _cursorLocked;
    private bool _unlockedForUi;
    private bool _hasYawLimit;
    private float _yawLimitCenter;
    private float _yawLimitHalf;
    private bool _focusActive;
    private Vector3 _focusPoint;
    private float _focusFov;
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
    public bool IsChasing => _chase.IsChasing;

    /// <summary>What the camera chases, none while it does not.</summary>
    public Transform? ChaseTarget => IsChasing ? _chase.Target : null;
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
        // Only a car the avatar sits in lifts the pivot over its roof; a followed player's colliders do not.
        _chase.Begin(target, startInCabin, Yaw, _seatFollower != null && _seatFollower.IsSeated);
    }

    public void EndChase()
    {
        if (_chase.Target == null) return;
        Yaw = _chase.LeavingYaw;
        Pitch = 0f;
        _chase.End();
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
            Yaw = MathEx.Wrap360(_chase.Heading);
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
            float k = CameraMath.Ease(FocusRate, dt);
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

        if (IsChasing) _chase.Orbit(degrees, look.LengthSquared() > 1e-4f, dt);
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

        _bodyView.Apply(BodyVisual, !(IsThirdPerson && !IsChasing && !InCabin));

        if (IsChasing)
        {
            camera.NearClipPlane = _normalNearClip;
            _chase.Step(camera, config, Transform, _baseFov, dt);
            _fovBoosted = true;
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
            camera.FieldOfView += (_focusFov - camera.FieldOfView) * CameraMath.Ease(FocusRate, dt);
            _fovBoosted = true;
        }
        else ReturnFov(dt);

        if (IsThirdPerson)
        {
            camera.NearClipPlane = _normalNearClip;
            cameraTransform.Position = _thirdPerson.Position(PitchPivot!, Transform, config);
        }
        else
        {
            camera.NearClipPlane = config.FirstPersonNearClip;
            cameraTransform.LocalPosition = Vector3.Zero;
        }
        cameraTransform.LocalRotation = Quaternion.Identity;
    }

    private void ReturnFov(float dt)
    {
        if (!_fovBoosted) return;
        var camera = Camera!;
        float fov = camera.FieldOfView + (_baseFov - camera.FieldOfView) * CameraMath.Ease(FovReturnRate, dt);
        if (MathF.Abs(fov - _baseFov) <= FovSnap)
        {
            fov = _baseFov;
            _fovBoosted = false;
        }
        camera.FieldOfView = fov;
    }

    // ---------------------------------------------------------------- key handlers

    private void OnToggleView()
    {
        // Ctrl+V pastes; it must not switch the view under a text field that just lost the focus.
        if (InputSystem.GetKey(Key.LeftCtrl) || InputSystem.GetKey(Key.RightCtrl)) return;
        if (_chase.Target == null)
        {
            IsThirdPerson = !IsThirdPerson;
            return;
        }
        if (_chase.IsChasing)
        {
            Yaw = _chase.LeavingYaw;
            Pitch = 0f;
        }
        _chase.Toggle();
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
        if (!_focusActive && _chase.Target == null)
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

    private static float ClampPitch(float pitch, float min, float max) => MathF.Min(MathF.Max(pitch, min), max);

    private static float ClampSymmetric(float v, float half) => MathF.Min(MathF.Max(v, -half), half);
}
