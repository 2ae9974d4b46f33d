using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The camera behind a vehicle or a followed player: its heading follows the target (and, at speed,
/// the way it travels), the look keys orbit it and let go of it after a pause, it keeps clear of walls and, in a
/// car the avatar sits in, over the roof; speed pulls it back and widens the view. It may hold its target while
/// the cabin view shows instead.</summary>
internal sealed class ChaseView
{
    private const float OrbitMinPitch = -20f;
    private const float OrbitMaxPitch = 50f;
    private const float OrbitYawReturnRate = 120f;
    private const float OrbitPitchReturnRate = 60f;
    private const float ChaseFovRate = 4f;
    private const float ChaseLookAhead = 0.06f;
    private const float ChaseMinDistance = 0.5f;
    private const float ChaseRoofGap = 0.05f;

    private readonly RaycastHit[] _castHits = new RaycastHit[8];
    private readonly List<Collider> _roofColliders = new();
    private Transform? _target;
    private Rigidbody? _body;
    private bool _off;
    private float _heading;
    private float _orbitYaw;
    private float _orbitPitch;
    private float _orbitIdle;

    /// <summary>The target, also while the cabin view shows.</summary>
    public Transform? Target => _target;

    public bool IsChasing => _target != null && !_off;

    /// <summary>The yaw the view takes when the chase lets go: the heading and the orbit.</summary>
    public float LeavingYaw => MathEx.Wrap360(_heading + _orbitYaw);

    public float Heading => _heading;

    /// <param name="liftOverTarget">Only a car the avatar sits in lifts the pivot over its roof.</param>
    public void Begin(Transform? target, bool startInCabin, float currentYaw, bool liftOverTarget)
    {
        _target = target;
        _body = target?.GameObject.GetComponentInParent<Rigidbody>();
        _off = startInCabin;
        _heading = target != null ? target.EulerAngles.Y : currentYaw;
        ResetOrbit();
        _roofColliders.Clear();
        if (target != null && liftOverTarget) _roofColliders.AddRange(target.GameObject.GetComponentsInChildren<Collider>());
    }

    public void End()
    {
        _target = null;
        _body = null;
        _roofColliders.Clear();
        _off = false;
    }

    /// <summary>The view key switches between the chase and the cabin view.</summary>
    public void Toggle()
    {
        _off = !_off;
        ResetOrbit();
    }

    /// <summary>The look keys' degrees this frame orbit the camera; after a pause the orbit returns to centre.</summary>
    public void Orbit(Vector2 degrees, bool looking, float dt)
    {
        _orbitYaw += degrees.X;
        _orbitPitch = Math.Clamp(_orbitPitch - degrees.Y, OrbitMinPitch, OrbitMaxPitch);
        if (looking) _orbitIdle = 0f;
        else _orbitIdle += dt;
        if (_orbitIdle > PlayerCamera.OrbitReturnDelay)
        {
            _orbitYaw = TurnTowardsZero(_orbitYaw, OrbitYawReturnRate * dt);
            _orbitPitch = MathEx.MoveTowards(_orbitPitch, 0f, OrbitPitchReturnRate * dt);
        }
    }

    /// <summary>Places the camera for this frame; <paramref name="self"/> is the avatar, which never blocks it.</summary>
    public void Step(Camera camera, PlayerCameraConfig config, Transform self, float baseFov, float dt)
    {
        var target = _target!;
        var velocity = _body != null ? _body.Velocity : Vector3.Zero;
        velocity.Y = 0f;
        float speed = velocity.Length();
        float targetHeading = target.EulerAngles.Y;
        if (speed > PlayerCamera.MinChaseSpeed && Vector3.Dot(velocity, target.Forward) > 0f)
        {
            float travel = MathF.Atan2(velocity.X, velocity.Z) * MathEx.Rad2Deg;
            float share = config.ChaseVelocityBlend * CameraMath.Clamp01((speed - PlayerCamera.MinChaseSpeed) * 0.125f);
            targetHeading += share * MathEx.DeltaAngle(targetHeading, travel);
        }
        _heading += MathEx.DeltaAngle(_heading, targetHeading) * CameraMath.Ease(config.ChaseHeadingRate, dt);

        float s = config.ChaseSpeedReference > 0f ? CameraMath.Clamp01(speed / config.ChaseSpeedReference) : 1f;

        var targetPosition = target.Position;
        float pivotY = targetPosition.Y + config.ChaseLookHeight;
        foreach (var c in _roofColliders)
        {
            if (!EngineObject.IsAlive(c) || !c.IsActiveAndEnabled || c.IsTrigger) continue;
            pivotY = MathF.Max(pivotY, c.Bounds.Max.Y + config.CollisionRadius + ChaseRoofGap);
        }
        var pivot = new Vector3(targetPosition.X + ChaseLookAhead * velocity.X, pivotY,
            targetPosition.Z + ChaseLookAhead * velocity.Z);

        var direction = Vector3.Transform(-Vector3.UnitZ,
            MathEx.FromEuler(config.ChasePitch + _orbitPitch, _heading + _orbitYaw, 0f));
        float distance = config.ChaseDistance + s * config.ChaseSpeedDistance;
        int n = Physics.SphereCastNonAlloc(pivot, config.CollisionRadius, direction, _castHits, distance,
            config.CollisionMask, QueryTriggers.Ignore);
        float allowed = distance;
        for (int i = 0; i < n; i++)
        {
            var h = _castHits[i];
            if (h.Distance <= 0f) continue;
            var t = h.Collider.Transform;
            if (t.IsChildOf(target) || t.IsChildOf(self)) continue;
            allowed = MathF.Min(allowed, h.Distance - PlayerCamera.ThirdPersonSkin);
        }

        var cameraTransform = camera.Transform;
        cameraTransform.Position = pivot + direction * MathF.Max(allowed, ChaseMinDistance);
        cameraTransform.LookAt(pivot, Vector3.UnitY);

        camera.FieldOfView += (baseFov + s * config.ChaseFovBoost - camera.FieldOfView) * CameraMath.Ease(ChaseFovRate, dt);
    }

    private void ResetOrbit()
    {
        _orbitYaw = 0f;
        _orbitPitch = 0f;
        _orbitIdle = 0f;
    }

    private static float TurnTowardsZero(float angle, float maxStep)
    {
        float d = MathEx.DeltaAngle(angle, 0f);
        return MathF.Abs(d) <= maxStep ? 0f : angle + MathF.Sign(d) * maxStep;
    }
}
