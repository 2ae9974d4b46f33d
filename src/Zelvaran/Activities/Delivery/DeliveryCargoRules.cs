using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Delivery;

/// <summary>Whether a crate lies wholly inside the van's bay.</summary>
public static class DeliveryCargoRules
{
    /// <summary>True when all eight corners of the crate's box, mapped from crate space into van space by
    /// <paramref name="crateToBay"/>, lie inside the bay (its boundary included); false at the first that does not.</summary>
    public static bool Fits(Bounds bay, Bounds crate, Matrix4x4 crateToBay)
    {
        var c = crate.Center;
        var e = crate.Extents;
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var corner = Vector3.Transform(c + new Vector3(sx * e.X, sy * e.Y, sz * e.Z), crateToBay);
            if (!bay.Contains(corner)) return false;
        }
        return true;
    }
}
