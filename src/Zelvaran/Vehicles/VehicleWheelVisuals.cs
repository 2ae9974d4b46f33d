/*
 * Poses the wheel pivots after each frame's movement, from the steering angle and from how far
 * each pivot moved. Configure copies three lists in which one index means one wheel, and
 * ResetTravel sizes _previous and _angles to match, so it must follow any change of _pivots.
 */
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Vehicles;

/// <summary>The wheels one sees: the front ones turn by the car's steering angle, and every wheel rolls by the
/// distance it really travelled since the last frame (a jump of 5 m or more is a teleport and spins nothing).</summary>
[OnlyForTheEye]
public sealed class VehicleWheelVisuals : Component
{
    private const float TeleportSquared = 25f;
    /// <summary>
    /// Keeps a zero or tiny radius from dividing by zero or spinning wildly.
    /// </summary>
    private const float MinRadius = 0.05f;

    private Transform?[] _pivots = Array.Empty<Transform?>();
    private bool[] _front = Array.Empty<bool>();
    private float[] _radii = Array.Empty<float>();
    private Vector3[] _previous = Array.Empty<Vector3>();
    private float[] _angles = Array.Empty<float>();
    private Vehicle? _vehicle;

    public IReadOnlyList<Transform?> Pivots => _pivots;

    public float RollAngle(int wheel) => wheel >= 0 && wheel < _angles.Length ? _angles[wheel] : 0f;

    public void Configure(IReadOnlyList<Transform?> pivots, IReadOnlyList<bool> front, IReadOnlyList<float> radii)
    {
        _pivots = pivots.ToArray();
        _front = front.ToArray();
        _radii = radii.ToArray();
        ResetTravel();
    }

    /// <summary>
    /// Forgets the way covered while disabled, which would otherwise show as one sudden roll.
    /// </summary>
    protected override void OnEnable() => ResetTravel();

    private void ResetTravel()
    {
        _vehicle = GetComponent<Vehicle>();
        _previous = new Vector3[_pivots.Length];
        _angles = new float[_pivots.Length];
        for (int i = 0; i < _pivots.Length; i++)
            if (_pivots[i] is { } p) _previous[i] = p.Position;
    }

    protected override void LateUpdate()
    {
        var car = Transform.Rotation;
        for (int i = 0; i < _pivots.Length; i++)
        {
            var pivot = _pivots[i];
            if (pivot == null || i >= _front.Length || i >= _radii.Length) continue;
            float steer = _front[i] && _vehicle != null ? _vehicle.SteerAngle : 0f;
            var position = pivot.Position;
            var moved = position - _previous[i];
            // Stored even after a teleport, so the next frame measures from the new place.
            _previous[i] = position;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathEx.Deg2Rad);
            if (moved.LengthSquared() < TeleportSquared)
            {
                var rolling = Vector3.Transform(Vector3.UnitZ, car * turn);
                // Only travel along the wheel's heading counts; a sideways slide adds nothing and
                // reversing subtracts. 0.07 m on a 0.35 m radius is 0.2 rad, about 11.5 degrees.
                _angles[i] = MathEx.Wrap360(_angles[i] + Vector3.Dot(moved, rolling) / MathF.Max(_radii[i], MinRadius) * MathEx.Rad2Deg);
            }
            // The roll applies first, about the wheel's own axle, and the steering then turns that
            // axle.
            pivot.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angles[i] * MathEx.Deg2Rad);
        }
    }
}
