using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>The log pool's own pieces, each in its own frame: the planked deck (its top at y 0), the posts under
/// it, the peeled logs of the rotor and its high beams painted in red and white bands, all lying along +X through
/// the origin.</summary>
public static class LogPoolShapes
{
    public const float PlankWidth = 0.3f;
    public const float PlankGap = 0.02f;
    public const float PlankThickness = 0.08f;
    public const float RimWidth = 0.22f;
    public const int Segments = 40;
    public const int LogSegments = 12;
    public const float StripeLength = 0.75f;

    public static readonly Vector4 Plank = TownPalette.Rgb(0.62f, 0.45f, 0.28f);
    public static readonly Vector4 PlankDark = TownPalette.Rgb(0.50f, 0.35f, 0.21f);
    public static readonly Vector4 DeckRim = TownPalette.Rgb(0.72f, 0.16f, 0.12f);
    public static readonly Vector4 DeckUnder = TownPalette.Rgb(0.30f, 0.21f, 0.13f);
    public static readonly Vector4 PeeledWood = TownPalette.Rgb(0.86f, 0.72f, 0.50f);
    public static readonly Vector4 PeeledKnot = TownPalette.Rgb(0.64f, 0.48f, 0.30f);
    public static readonly Vector4 EndGrain = TownPalette.Rgb(0.93f, 0.80f, 0.58f);
    public static readonly Vector4 StripeRed = TownPalette.Rgb(0.80f, 0.10f, 0.08f);
    public static readonly Vector4 StripeWhite = TownPalette.Rgb(0.95f, 0.95f, 0.92f);
    public static readonly Vector4 Hub = TownPalette.Rgb(0.28f, 0.29f, 0.31f);

    /// <summary>A round deck of planks running along z, a painted rim round the edge and a darker body down to
    /// <paramref name="thickness"/> below the top.</summary>
    public static MeshData Deck(float radius, float thickness)
    {
        var m = new MeshData();
        var rng = new Random(7);
        float inner = radius - RimWidth;
        int planks = (int)MathF.Floor(2f * inner / PlankWidth);
        float start = -planks * PlankWidth / 2f;
        for (int i = 0; i < planks; i++)
        {
            float x0 = start + i * PlankWidth + PlankGap / 2f, x1 = x0 + PlankWidth - PlankGap;
            float far = MathF.Max(MathF.Abs(x0), MathF.Abs(x1));
            float half = MathF.Sqrt(MathF.Max(inner * inner - far * far, 0f));
            if (half < 0.05f) continue;
            var tone = TownPalette.Jitter(i % 3 == 0 ? PlankDark : Plank, rng, 0.08f);
            m.BoxMinMax(new Vector3(x0, -PlankThickness, -half), new Vector3(x1, 0f, half), tone);
        }
        m.Annulus(new Vector3(0f, -0.005f, 0f), inner, radius, Segments, DeckRim);
        m.Frustum(new Vector3(0f, -thickness, 0f), radius, radius, thickness - 0.005f, Segments, DeckRim, capTop: false, capBottom: true);
        m.Disc(new Vector3(0f, -PlankThickness - 0.01f, 0f), inner + 0.01f, Segments, DeckUnder);
        return m;
    }

    /// <summary>An upright round post standing on the origin.</summary>
    public static MeshData Post(float radius, float height)
    {
        var m = new MeshData();
        m.Cylinder(Vector3.Zero, radius, height, 10, TownPalette.TimberDark);
        return m;
    }

    /// <summary>A peeled log along +X through the origin, its axis at <paramref name="axisHeight"/>, with darker
    /// knots here and there and pale ends.</summary>
    public static MeshData PeeledLog(float halfLength, float radius, float axisHeight)
    {
        var m = new MeshData();
        int pieces = Math.Max(1, (int)MathF.Round(2f * halfLength / StripeLength));
        float step = 2f * halfLength / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var tone = i % 4 == 1 ? PeeledKnot : PeeledWood;
            Along(m, -halfLength + i * step, step, radius, axisHeight, tone, i == 0, i == pieces - 1);
        }
        return m;
    }

    /// <summary>A high beam along +X through the origin in alternating red and white bands.</summary>
    public static MeshData StripedBeam(float halfLength, float radius, float axisHeight)
    {
        var m = new MeshData();
        int pieces = Math.Max(1, (int)MathF.Round(2f * halfLength / StripeLength));
        float step = 2f * halfLength / pieces;
        for (int i = 0; i < pieces; i++)
            Along(m, -halfLength + i * step, step, radius, axisHeight, i % 2 == 0 ? StripeRed : StripeWhite, i == 0, i == pieces - 1);
        return m;
    }

    /// <summary>The round iron boss where the rotor's beams cross.</summary>
    public static MeshData RotorHub(float radius, float height, float axisHeight)
    {
        var m = new MeshData();
        m.Cylinder(new Vector3(0f, axisHeight - height / 2f, 0f), radius, height, 16, Hub, capTop: true, capBottom: true);
        return m;
    }

    /// <summary>One round piece of a log lying along +X from <paramref name="from"/> over <paramref name="length"/>.</summary>
    private static void Along(MeshData m, float from, float length, float radius, float axisHeight, Vector4 color,
        bool capStart, bool capEnd)
    {
        // The frame's y runs along world +X: the upright cylinder primitive lies down along the beam.
        var frame = new Matrix4x4(0, -1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, from, axisHeight, 0, 1);
        using (m.With(frame))
        {
            m.Cylinder(Vector3.Zero, radius, length, LogSegments, color, capTop: false);
            if (capStart) EndCap(m, 0f, radius, -Vector3.UnitY);
            if (capEnd) EndCap(m, length, radius, Vector3.UnitY);
        }
    }

    private static void EndCap(MeshData m, float y, float radius, Vector3 facing)
    {
        var c = new Vector3(0f, y, 0f);
        for (int i = 0; i < LogSegments; i++)
        {
            float a0 = MathF.Tau * i / LogSegments, a1 = MathF.Tau * (i + 1) / LogSegments;
            m.AddTriangleFacing(c, c + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius,
                c + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius, facing, EndGrain);
        }
    }
}
