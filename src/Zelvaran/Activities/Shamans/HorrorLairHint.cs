using System.Globalization;
using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.Activities.Shamans;

/// <summary>Where the lair lies as seen from the van: one of eight directions, counted from straight behind the van,
/// and one of four distance bands. Only the ground plane counts.</summary>
public static class HorrorLairHint
{
    /// <summary>The upper edges of the first three bands, in metres; beyond the last one lies band 3.</summary>
    public static readonly IReadOnlyList<float> BandEdges = Array.AsReadOnly(new[] { 12f, 25f, 45f });

    private const float Tiny = 0.0001f;

    /// <summary>0 straight behind the van, 4 straight ahead, each step a turn of 45°; 0 when the van points nowhere
    /// on the ground or the lair is where the van stands.</summary>
    public static int Sector(Vector3 vanPosition, Vector3 vanForward, Vector3 lair)
    {
        float fx = vanForward.X, fz = vanForward.Z;
        float dx = lair.X - vanPosition.X, dz = lair.Z - vanPosition.Z;
        float f2 = fx * fx + fz * fz, d2 = dx * dx + dz * dz;
        if (!(f2 >= Tiny) || !(d2 >= Tiny)) return 0;
        float bx = -fx, bz = -fz;
        double cos = (bx * dx + bz * dz) / (Math.Sqrt(f2) * Math.Sqrt(d2));
        double theta = Math.Acos(Math.Clamp(cos, -1.0, 1.0)) * (180.0 / Math.PI);
        if (bz * dx - bx * dz < 0f) theta = -theta;
        theta = Math.Clamp(theta - Math.Floor(theta / 360.0) * 360.0, 0.0, 360.0);
        int step = (int)Math.Round(theta / 45.0, MidpointRounding.ToEven);
        return ((step % 8) + 8) % 8;
    }

    /// <summary>The index of the first edge the ground distance is below, else 3.</summary>
    public static int Band(float distance)
    {
        for (int i = 0; i < BandEdges.Count; i++)
            if (distance < BandEdges[i]) return i;
        return BandEdges.Count;
    }

    public static string Text(Vector3 vanPosition, Vector3 vanForward, Vector3 lair)
    {
        int sector = Sector(vanPosition, vanForward, lair);
        float dx = lair.X - vanPosition.X, dz = lair.Z - vanPosition.Z;
        int band = Band(MathF.Sqrt(dx * dx + dz * dz));
        return Loc.T("shaman.horror.hint_where",
            Loc.T("shaman.horror.dir." + sector.ToString(CultureInfo.InvariantCulture)),
            Loc.T("shaman.horror.band." + band.ToString(CultureInfo.InvariantCulture)));
    }
}
