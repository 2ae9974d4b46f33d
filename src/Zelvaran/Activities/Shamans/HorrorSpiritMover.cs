using System.Numerics;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// Moves the horror spirit one step at a time: re-plans its path over the navigation at most twice a second, walks
/// corner to corner, and steers around what its body would hit, trying the straight way first, then 45° left before
/// 45° right, and so on. Owns the path state; the position is the caller's.
/// </summary>
public sealed class HorrorSpiritMover
{
    public const float ReplanSeconds = 0.5f;
    public const float SnapRadius = 2f;
    public const float LandingSnap = 0.8f;
    public const float CornerPassed = 0.35f;
    public const float BodyRadius = 0.3f;
    public const float BodyHeight = 1f;
    public const float StandOff = 0.05f;

    /// <summary>Degrees from the heading, in the order they are tried.</summary>
    public static ReadOnlySpan<float> SteeringAngles => new[] { 0f, 45f, -45f, 90f, -90f, 135f, -135f };

    private readonly NavPath _path = new();
    private readonly List<Vector3> _corners = new(32);
    private readonly RaycastHit[] _hits = new RaycastHit[4];
    private int _corner;
    private float _replanAt;

    public IReadOnlyList<Vector3> Corners => _corners;
    public int NextCorner => _corner;

    /// <summary>Drops the path and plans again at the next step.</summary>
    public void Reset()
    {
        _corners.Clear();
        _corner = 0;
        _replanAt = 0f;
    }

    public Vector3 Step(Vector3 position, Vector3 target, float speed, float seconds, float clock)
    {
        float dx = target.X - position.X, dz = target.Z - position.Z;
        if (dx * dx + dz * dz < 0.01f) return position;
        var heading = Level(new Vector3(dx, 0f, dz), 1e-10f);

        if (clock >= _replanAt)
        {
            _replanAt = clock + ReplanSeconds;
            _corners.Clear();
            _corner = 0;
            if (Navigation.SampleNearest(position, SnapRadius, out var from) && Navigation.SampleNearest(target, SnapRadius, out var to)
                && Navigation.FindPath(from, to, _path) && _path.Status != NavPathStatus.None)
            {
                for (int i = 0; i < _path.Corners.Count; i++) _corners.Add(_path.Corners[i]);
                _corner = 1;
            }
        }
        while (_corner < _corners.Count && Vector3.Distance(_corners[_corner], position) < CornerPassed) _corner++;

        var aim = target;
        if (_corner < _corners.Count)
        {
            aim = _corners[_corner];
            var offset = new Vector3(aim.X - position.X, 0f, aim.Z - position.Z);
            if (offset.LengthSquared() > 0.001f) heading = Vector3.Normalize(offset);
        }
        float toAim = MathF.Sqrt((aim.X - position.X) * (aim.X - position.X) + (aim.Z - position.Z) * (aim.Z - position.Z));
        float length = MathF.Min(speed * seconds, toAim);
        if (!(length > 0f)) return position;

        var eye = position + Vector3.UnitY * BodyHeight;
        foreach (float degrees in SteeringAngles)
        {
            var direction = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
            int hits = Physics.SphereCastNonAlloc(eye, BodyRadius, direction, _hits, length + 0.15f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
            if (hits > 0) continue;
            var next = position + direction * length;
            float y = Navigation.SampleNearest(next, LandingSnap, out var landed) ? landed.Y + StandOff : next.Y;
            return new Vector3(next.X, y, next.Z);
        }
        return position;
    }

    private static Vector3 Level(Vector3 v, float min) => v.LengthSquared() > min ? Vector3.Normalize(v) : Vector3.Zero;
}
