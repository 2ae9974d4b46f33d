using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Vehicles;

/// <summary>When a parked car may sleep and what wakes it. A car that has stood still, empty and on its brake,
/// for <see cref="StillSeconds"/> is put to sleep where it stands; it stays asleep while nobody touches its body
/// (a moving body's touch wakes it in the solver), nobody moves it (a mechanic's or a rescue's teleport, a pose
/// from the network), its load stays what it was and it stays parked.</summary>
public sealed class CarRest
{
    public const float StillSeconds = 1f;
    public const float StillSpeed = 0.02f;
    public const float StillTurn = 0.02f;

    private float _stillFor;
    private Vector3 _position;
    private Quaternion _rotation;
    private float _load;

    public bool Resting { get; private set; }

    /// <summary>After an awake step: counts how long the car has been still and puts it to sleep once it has been
    /// for long enough (a car another body leans on stays awake).</summary>
    public void Observe(float dt, bool still, Rigidbody body, Transform car, float extraLoad)
    {
        _stillFor = still ? _stillFor + dt : 0f;
        if (_stillFor < StillSeconds || !body.Sleep()) return;
        _position = car.Position;
        _rotation = car.Rotation;
        _load = extraLoad;
        Resting = true;
    }

    /// <summary>Before a step of a resting car: true while it may sleep on; otherwise it wakes (and its body with it).</summary>
    public bool StaysAsleep(Rigidbody body, Transform car, bool parked, float extraLoad)
    {
        if (parked && body.IsSleeping && extraLoad == _load && car.Position == _position && car.Rotation == _rotation)
            return true;
        Resting = false;
        _stillFor = 0f;
        body.WakeUp();
        return false;
    }
}
