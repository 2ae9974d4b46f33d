using System.Numerics;

namespace Zelvaran.Vehicles;

/// <summary>The phone mechanic's tuning: which car he brings (a network template id, −1 none), how long a player
/// waits between deliveries, and the rings in which he looks for a flat, free spot of outdoor ground.</summary>
public sealed class MechanicConfig
{
    public const int NoTemplate = -1;
    public static readonly Vector3 DefaultClearance = new(1.15f, 0.85f, 2.6f);

    private readonly int _carTemplate = NoTemplate;
    private readonly float _cooldown = 20f;
    private readonly float _distance = 8f;
    private readonly float _searchStep = 6f;
    private readonly int _searchRings = 5;
    private readonly Vector3 _clearance = DefaultClearance;

    public int CarTemplate { get => _carTemplate; init => _carTemplate = value < 0 ? NoTemplate : value; }
    public float Cooldown { get => _cooldown; init => _cooldown = float.IsFinite(value) ? MathF.Max(1f, value) : _cooldown; }
    public float Distance { get => _distance; init => _distance = float.IsFinite(value) ? MathF.Max(5f, value) : _distance; }
    public float SearchStep { get => _searchStep; init => _searchStep = float.IsFinite(value) ? MathF.Max(1f, value) : _searchStep; }
    public int SearchRings { get => _searchRings; init => _searchRings = Math.Clamp(value, 1, 8); }

    /// <summary>Half extents of the box that must be free, in the car's orientation.</summary>
    public Vector3 Clearance
    {
        get => _clearance;
        init => _clearance = value.X > 0f && value.Y > 0f && value.Z > 0f && float.IsFinite(value.X + value.Y + value.Z) ? value : DefaultClearance;
    }
}
