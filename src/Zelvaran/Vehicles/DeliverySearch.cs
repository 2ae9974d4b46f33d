/*
 * Searches outward for a parking spot and takes the first column that passes, so nearer rings win
 * and, within a ring, directions closer to the start of the turn. TryFind checks the input, fixes
 * one heading for the whole search and hands each column to TryColumn, which runs one ray down,
 * then a box overlap, then four corner rays, stopping at the first failure. The overlap buffer and
 * Tried belong to the instance and are overwritten by later searches.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Vehicles;

/// <summary>Where the mechanic puts a car: rings of twelve columns around the player, the first ahead of him, each
/// one flat outdoor ground near his height, free of colliders in the car's box and standing on all four
/// corners. The car faces the way the player faces.</summary>
public sealed class DeliverySearch
{
    public const float MinHeight = -10f;
    public const float MaxHeight = 20f;
    public const float RayAbove = 12f;
    /// <summary>
    /// Columns start at the player's height, so with him at 0 the ray runs from 12 down to -14;
    /// MaxHeightDifference then narrows the hits to within 4 of him.
    /// </summary>
    public const float RayLength = 26f;
    /// <summary>
    /// Allows a slope of about 18 degrees, since the cosine of that is 0.95.
    /// </summary>
    public const float MinNormalUp = 0.95f;
    public const float MaxHeightDifference = 4f;
    public const float BoxAbove = 1.15f;
    public const float CornerAbove = 1f;
    /// <summary>
    /// From 1 above the centre's ground to 1 below it; a foot 0.5 lower is found but refused by
    /// CornerTolerance.
    /// </summary>
    public const float CornerRay = 2f;
    public const float CornerTolerance = 0.2f;
    public const float Lift = 0.15f;
    public const int Directions = 12;

    public static readonly Vector3[] Corners = { new(-1f, 0f, -2f), new(1f, 0f, -2f), new(-1f, 0f, 2f), new(1f, 0f, 2f) };

    private readonly Collider[] _overlaps = new Collider[32];

    /// <summary>Candidate columns tried by the last search.</summary>
    public int Tried { get; private set; }

    public bool TryFind(MechanicConfig? config, Vector3 player, Vector3 forward, Transform? ignoreCar, out Vector3 position,
        out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        Tried = 0;
        // Any of the three not a number would slip past the height test into the rays' origins.
        if (config == null || !float.IsFinite(player.X) || !float.IsFinite(player.Y) || !float.IsFinite(player.Z)) return false;
        if (player.Y < MinHeight || player.Y > MaxHeight) return false;
        var h = new Vector3(forward.X, 0f, forward.Z);
        // Looking almost straight up or down leaves too little flat direction to normalize, so
        // world Z stands in.
        if (!float.IsFinite(h.X) || !float.IsFinite(h.Z) || h.LengthSquared() < 0.1f * 0.1f) h = Vector3.UnitZ;
        h = Vector3.Normalize(h);
        // Huge finite components overflow the length to infinity and normalize to zero, which this
        // catches.
        if (h.LengthSquared() < 0.1f) h = Vector3.UnitZ;
        rotation = MathEx.LookRotation(h, Vector3.UnitY);
        for (int ring = 0; ring < config.SearchRings; ring++)
        {
            float r = config.Distance + config.SearchStep * ring;
            for (int j = 0; j < Directions; j++)
            {
                Tried++;
                // The 30 degree step closes the circle only with twelve Directions; for a heading
                // of +Z, j = 3 looks along +X.
                var d = Vector3.Transform(h, Quaternion.CreateFromAxisAngle(Vector3.UnitY, j * 30f * MathEx.Deg2Rad));
                if (TryColumn(config, player, player + d * r, rotation, ignoreCar, out position)) return true;
            }
        }
        position = Vector3.Zero;
        return false;
    }

    private bool TryColumn(MechanicConfig config, Vector3 player, Vector3 column, Quaternion rotation, Transform? ignoreCar,
        out Vector3 position)
    {
        position = Vector3.Zero;
        if (!Physics.Raycast(column + Vector3.UnitY * RayAbove, -Vector3.UnitY, out var hit, RayLength, Physics.AllLayers,
                QueryTriggers.Ignore))
            return false;
        if (hit.Normal.Y < MinNormalUp || MathF.Abs(hit.Point.Y - player.Y) > MaxHeightDifference || !VehicleMechanic.OutdoorGround(hit.Collider))
            return false;
        int n = Physics.OverlapBoxNonAlloc(hit.Point + Vector3.UnitY * BoxAbove, config.Clearance, _overlaps, rotation, Physics.AllLayers,
            QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var other = _overlaps[i];
            // One collider outside the ignored car's hierarchy is enough to refuse the column.
            if (ignoreCar == null || !IsWithin(other.Transform, ignoreCar)) return false;
        }
        foreach (var corner in Corners)
        {
            var at = hit.Point + Vector3.Transform(corner, rotation) + Vector3.UnitY * CornerAbove;
            if (!Physics.Raycast(at, -Vector3.UnitY, out var foot, CornerRay, Physics.AllLayers, QueryTriggers.Ignore)) return false;
            if (!VehicleMechanic.OutdoorGround(foot.Collider) || MathF.Abs(foot.Point.Y - hit.Point.Y) > CornerTolerance) return false;
        }
        position = hit.Point + Vector3.UnitY * Lift;
        return true;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
