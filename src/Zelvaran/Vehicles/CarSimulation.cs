using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Vehicles;

/// <summary>What the driver asks of the car for one step: steering and throttle (−1..1 each) and the handbrake.</summary>
public readonly record struct CarInput(Vector2 Drive, bool Handbrake)
{
    /// <summary>An empty car stands on its parking brake.</summary>
    public static readonly CarInput Parked = new(Vector2.Zero, true);
}

/// <summary>The car's own physics on the peer that simulates it: one spring ray per corner, rear-wheel drive and
/// a tyre model applied as forces on the body, steering, the extra load's weight, catching a slide, and getting
/// back on the wheels after a roll. Its state lives only here; a peer that takes the car over starts afresh.
/// A step allocates nothing.</summary>
public sealed class CarSimulation
{
    private const int HitBufferSize = 16;
    private const float RightSideUp = 0.7f;
    private const float FlippedUp = 0.3f;
    private const float FlippedMaxSpeed = 1.5f;
    private const float FlipLift = 1.2f;

    private readonly Rigidbody _body;
    private readonly Transform _car;
    private readonly Transform?[] _wheels;
    private readonly bool[] _isFront;
    private readonly float[] _lastCompression;
    private readonly bool[] _touching;
    private readonly Vector3[] _contact;
    private readonly RaycastHit[] _hits = new RaycastHit[HitBufferSize];
    private readonly CarRest _rest = new();
    private float _steer;
    private float _driftRecoveryRemaining;
    private float _flippedFor;

    public CarSimulation(Rigidbody body, Transform car, IReadOnlyList<Transform?> wheels)
    {
        _body = body;
        _car = car;
        _wheels = wheels.ToArray();
        int n = _wheels.Length;
        _isFront = new bool[n];
        _lastCompression = new float[n];
        _touching = new bool[n];
        _contact = new Vector3[n];
        for (int i = 0; i < n; i++)
            _isFront[i] = _wheels[i] is { } w && car.InverseTransformPoint(w.Position).Z > 0f;
    }

    /// <summary>The front-wheel angle in degrees, positive to the right.</summary>
    public float Steer => _steer;

    public float FlippedFor => _flippedFor;

    public float DriftRecoveryRemaining => _driftRecoveryRemaining;

    public int WheelCount => _wheels.Length;

    public bool IsFront(int wheel) => wheel >= 0 && wheel < _isFront.Length && _isFront[wheel];

    public bool IsTouching(int wheel) => wheel >= 0 && wheel < _touching.Length && _touching[wheel];

    public float Compression(int wheel) => wheel >= 0 && wheel < _lastCompression.Length ? _lastCompression[wheel] : 0f;

    public void ResetFlipTimer() => _flippedFor = 0f;

    /// <summary>True while the car rests asleep on its parking brake: its springs, tyres and rays are not stepped
    /// until something wakes it.</summary>
    public bool Resting => _rest.Resting;

    /// <summary>One physics step: springs, the load, tyres (or, airborne, only the wheels straightening), the roll
    /// check. An empty car on its parking brake that has stood still on all its wheels for a second goes to sleep where it
    /// stands and takes no step until it is touched, moved, loaded, driven or let off its brake.</summary>
    public void Step(float dt, CarInput input, VehicleConfig config, float extraLoad, bool driverSeated, bool occupied = false)
    {
        if (dt <= 0f) return;
        bool parked = input == CarInput.Parked && !driverSeated && !occupied;
        if (_rest.Resting && _rest.StaysAsleep(_body, _car, parked, extraLoad)) return;
        // An awake car is simulated awake: one woken in the air has no spring force to keep it so, and the solver
        // could put it back to sleep before it starts to fall.
        if (_body.IsSleeping) _body.WakeUp();
        int grounded = Suspension(dt, config);
        if (extraLoad > 0f) _body.AddForce(new Vector3(0f, Physics.Gravity.Y * extraLoad, 0f));
        if (grounded == 0)
        {
            _driftRecoveryRemaining = 0f;
            _steer = CarMath.SteerStep(_steer, 0f, config, dt, 0f);
        }
        else Tyres(dt, input, config, grounded, driverSeated);
        FlipRecovery(dt, config);
        bool still = parked && grounded == _wheels.Length && Vector3.Dot(_car.Up, Vector3.UnitY) > RightSideUp &&
                     _body.Velocity.Length() < CarRest.StillSpeed && _body.AngularVelocity.Length() < CarRest.StillTurn;
        _rest.Observe(dt, still, _body, _car, extraLoad);
    }

    private int Suspension(float dt, VehicleConfig config)
    {
        int grounded = 0;
        var up = _car.Up;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            if (wheel == null || !TryGround(wheel.Position, -up, config.SuspensionLength, out var hit))
            {
                _lastCompression[i] = 0f;
                _touching[i] = false;
                continue;
            }
            float c = config.SuspensionLength - hit.Distance;
            float force = CarMath.SpringForce(c, (c - _lastCompression[i]) / dt, config);
            _body.AddForceAtPosition(up * force, wheel.Position);
            _lastCompression[i] = c;
            _touching[i] = true;
            _contact[i] = hit.Point;
            grounded++;
        }
        return grounded;
    }

    /// <summary>How many corners find ground under them now (the server's drift and sound checks ask).</summary>
    public int CountGrounded(VehicleConfig config)
    {
        // Asleep it stands on all its wheels, as it did when it fell asleep.
        if (_rest.Resting && _body.IsSleeping) return _wheels.Length;
        int n = 0;
        var down = -_car.Up;
        foreach (var wheel in _wheels)
            if (wheel != null && TryGround(wheel.Position, down, config.SuspensionLength, out _))
                n++;
        return n;
    }

    private bool TryGround(Vector3 origin, Vector3 direction, float length, out RaycastHit nearest)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, _hits, length, Physics.AllLayers, QueryTriggers.Ignore);
        for (int h = 0; h < count; h++)
        {
            // Nearest first: the first that is not the car itself.
            if (ReferenceEquals(_hits[h].Rigidbody, _body)) continue;
            nearest = _hits[h];
            return true;
        }
        nearest = default;
        return false;
    }

    private void Tyres(float dt, CarInput input, VehicleConfig config, int touching, bool driverSeated)
    {
        float s = input.Drive.X, t = input.Drive.Y;
        bool h = input.Handbrake;
        var velocity = _body.Velocity;
        var f = FlatForward(_car);
        float v = Vector3.Dot(f, velocity);
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float slip = UnsignedAngle(f, flat, 1e-15f);

        bool assist = config.CounterSteerAssist && touching >= 2 && driverSeated && !h &&
                      v >= config.CounterSteerMinSpeed && Vector3.Dot(Vector3.UnitY, _car.Up) > RightSideUp;
        if (assist)
        {
            float signed = Vector3.Dot(Vector3.UnitY, Vector3.Cross(f, flat)) >= 0f ? slip : -slip;
            float yawRate = _body.AngularVelocity.Y;
            if (CarMath.IsCounterSteering(s, signed, yawRate, v, config))
                _driftRecoveryRemaining = config.DriftRecoverySeconds;
            else _driftRecoveryRemaining = MathF.Max(0f, _driftRecoveryRemaining - dt);
            if (_driftRecoveryRemaining > 0f)
            {
                float yaw = CarMath.DriftRecoveryYawAcceleration(signed * MathEx.Deg2Rad, yawRate, config);
                _body.AddTorque(new Vector3(0f, yaw, 0f), ForceMode.Acceleration);
            }
        }
        else _driftRecoveryRemaining = 0f;

        _steer = CarMath.SteerStep(_steer, CarMath.SteerAngle(v, s, config), config, dt, v);
        var steered = Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MathEx.Deg2Rad));

        float m = _body.Mass;
        float a = CarMath.DriveAcceleration(v, t, config);
        float compensation = CarMath.DriveDampingCompensation(v, t, h, _body.Drag, dt, config);
        if (compensation != 0f) _body.AddForce(f * (compensation * m));
        float b = CarMath.BrakeAcceleration(v, t, h, config, dt);
        float g = CarMath.RearGrip(a, h, config, v);
        if (_driftRecoveryRemaining > 0f) g = MathF.Max(g, config.DriftRecoveryRearGrip);

        int nFront = 0, nRear = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            if (!_touching[i]) continue;
            if (_isFront[i]) nFront++;
            else nRear++;
        }
        float y0 = _body.WorldCenterOfMass.Y;
        float drivePerRear = a * m / MathF.Max(1, nRear);
        float brakePerRear = h ? b * 0.6f * m / MathF.Max(1, nRear) : b * m / touching;
        float brakePerFront = h ? 0f : b * m / touching;

        for (int i = 0; i < _wheels.Length; i++)
        {
            if (!_touching[i]) continue;
            bool front = _isFront[i];
            var p = new Vector3(_contact[i].X, y0, _contact[i].Z);
            var w = front ? steered : f;
            var r = Vector3.Cross(Vector3.UnitY, w);
            var u = _body.GetPointVelocity(p);
            float grip = front ? config.FrontGrip : g;
            int axle = Math.Max(1, front ? nFront : nRear);
            var lateral = r * (0.5f * m * CarMath.LateralAcceleration(Vector3.Dot(r, u), grip, config.SlipStiffness) / axle);
            var longitudinal = w * (front ? brakePerFront : brakePerRear + drivePerRear);
            _body.AddForceAtPosition(lateral + longitudinal, p);
        }
    }

    private void FlipRecovery(float dt, VehicleConfig config)
    {
        if (Vector3.Dot(_car.Up, Vector3.UnitY) < FlippedUp && _body.Velocity.Length() < FlippedMaxSpeed)
            _flippedFor += dt;
        else _flippedFor = 0f;
        if (_flippedFor < config.FlipRecoverSeconds) return;
        _flippedFor = 0f;
        var heading = FlatForward(_car);
        if (heading == Vector3.Zero) heading = FlatOf(_car.Up);
        float yaw = heading == Vector3.Zero ? 0f : MathF.Atan2(heading.X, heading.Z);
        _body.Teleport(_body.Position + Vector3.UnitY * FlipLift, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The car's forward on the ground plane, normalized; zero when it points straight up or down.</summary>
    public static Vector3 FlatForward(Transform car) => FlatOf(car.Forward);

    private static Vector3 FlatOf(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length > 0.00001f ? flat / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle in degrees between two vectors; 0 when √(|a|²·|b|²) is below the floor.</summary>
    public static float UnsignedAngle(Vector3 a, Vector3 b, float floor)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < floor) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * MathEx.Rad2Deg;
    }
}
