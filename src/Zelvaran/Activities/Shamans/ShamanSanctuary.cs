using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>The van's safe box and the shelter's doors: whoever stands inside the box is in the van for the case (the
/// spirit neither sees, hears nor attacks him there, and the drive-away counts him), and the doors show the
/// investigation's door mask.</summary>
public sealed class ShamanSanctuary : Component, IShamanSanctuary
{
    public static readonly Vector3 DefaultCenter = new(0f, 1.6f, 0f);
    public static readonly Vector3 DefaultSize = new(8f, 4f, 7f);

    private Vector3 _center = DefaultCenter;
    private Vector3 _halfExtents = DefaultSize / 2f;
    private ShamanHuntDoor?[] _doors = Array.Empty<ShamanHuntDoor?>();

    public Vector3 Center => _center;
    public Vector3 Size => _halfExtents * 2f;
    public IReadOnlyList<ShamanHuntDoor?> Doors => _doors;

    /// <summary>The box in this object's space and the doors in their bit order; a non-finite or non-positive size
    /// keeps the default box. At most 32 doors, one a bit.</summary>
    public void Configure(Vector3 center, Vector3 size, ShamanHuntDoor?[]? doors)
    {
        bool valid = MathEx.IsFinite(center) && MathEx.IsFinite(size) && size.X > 0f && size.Y > 0f && size.Z > 0f;
        _center = valid ? center : DefaultCenter;
        _halfExtents = (valid ? size : DefaultSize) / 2f;
        _doors = doors == null ? Array.Empty<ShamanHuntDoor?>() : doors.Length > 32 ? doors[..32] : doors;
    }

    public bool Contains(Vector3 world)
    {
        if (!MathEx.IsFinite(world)) return false;
        var local = Transform.InverseTransformPoint(world) - _center;
        return MathF.Abs(local.X) <= _halfExtents.X && MathF.Abs(local.Y) <= _halfExtents.Y && MathF.Abs(local.Z) <= _halfExtents.Z;
    }

    /// <summary>Every door shown open outside a running horror case or when its bit is set, shut otherwise; the leaves
    /// turn there over the frames.</summary>
    public void Present(uint openMask, bool active)
    {
        foreach (var door in _doors)
        {
            if (door == null || !IsAlive(door) || !door.Enabled) continue;
            door.Apply(!active || (openMask & (1u << (door.Index & 31))) != 0, instant: false);
        }
    }
}
