using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The ghost models' shapes: surfaces of revolution about the vertical (robe, skull, hood), tubes between two
/// points (limbs, fingers) and a rising spiral ribbon (the vortex). Vertices are given relative to a pivot, the bone
/// that carries the shape.</summary>
public static class ShamanGhostMeshes
{
    /// <summary>A ring profile about the vertical through <paramref name="axis"/>: heights with radii, the radius scaled
    /// by <paramref name="depth"/> front to back, and a ragged edge where <paramref name="ragged"/> moves the lowest
    /// ring's points down by angle. Only the arc from <paramref name="fromAngle"/> to <paramref name="toAngle"/>
    /// (radians from forward) is built: a hood leaves the face open.</summary>
    public static Mesh Lathe(string name, ReadOnlySpan<(float Y, float R)> profile, Vector3 axis, Vector3 pivot, float width, float depth,
        int segments, Func<float, float>? ragged = null, float fromAngle = 0f, float toAngle = MathF.Tau, float fadeBelow = 0f)
    {
        int rings = profile.Length, columns = segments + 1;
        var v = new Vector3[rings * columns];
        var uv = new Vector2[v.Length];
        var colours = new Color[v.Length];
        for (int j = 0; j < rings; j++)
            for (int s = 0; s < columns; s++)
            {
                float a = fromAngle + (toAngle - fromAngle) * s / segments;
                float r = profile[j].R * (1f + 0.06f * MathF.Sin(3f * a + j));
                float y = profile[j].Y - (j == 0 && ragged != null ? ragged(a) : 0f);
                v[j * columns + s] = axis + new Vector3(MathF.Sin(a) * r * width, y, MathF.Cos(a) * r * depth) - pivot;
                uv[j * columns + s] = new Vector2(s / (float)segments, j / (float)(rings - 1));
                // Below the fade height the shape darkens toward its edge, as if it thinned into smoke.
                float k = fadeBelow > 0f ? Math.Clamp(y / fadeBelow, 0f, 1f) : 1f;
                float shade = 0.3f + 0.7f * k * k;
                colours[j * columns + s] = new Color(shade, shade, shade);
            }
        var mesh = Grid(name, v, uv, rings, columns);
        mesh.Colors = colours;
        return mesh;
    }

    /// <summary>A tapering tube from one point to another, its far end flared and torn when <paramref name="torn"/>.</summary>
    public static Mesh Tube(string name, Vector3 from, Vector3 to, float fromRadius, float toRadius, Vector3 pivot, int segments = 10,
        int rings = 5, bool torn = false)
    {
        var axis = to - from;
        var dir = Vector3.Normalize(axis);
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, dir));
        var other = Vector3.Cross(dir, side);
        int columns = segments + 1;
        var v = new Vector3[(rings + 1) * columns];
        var uv = new Vector2[v.Length];
        for (int j = 0; j <= rings; j++)
        {
            float k = j / (float)rings;
            for (int s = 0; s < columns; s++)
            {
                float a = MathF.Tau * s / segments;
                float r = fromRadius + (toRadius - fromRadius) * k * k;
                var centre = from + axis * k;
                if (torn && j == rings) centre += dir * (0.05f * (0.5f + 0.5f * MathF.Sin(5f * a + 0.7f)));
                v[j * columns + s] = centre + (side * MathF.Cos(a) + other * MathF.Sin(a)) * r - pivot;
                uv[j * columns + s] = new Vector2(s / (float)segments, k);
            }
        }
        return Grid(name, v, uv, rings + 1, columns);
    }

    /// <summary>A ribbon winding upward about the vertical: <paramref name="turns"/> turns from the lower radius and
    /// height to the upper ones, <paramref name="band"/> metres tall.</summary>
    public static Mesh Spiral(string name, float turns, float lowRadius, float highRadius, float lowY, float highY, float band, int steps = 96)
    {
        var v = new Vector3[(steps + 1) * 2];
        var uv = new Vector2[v.Length];
        for (int i = 0; i <= steps; i++)
        {
            float k = i / (float)steps;
            float a = MathF.Tau * turns * k;
            float r = lowRadius + (highRadius - lowRadius) * k;
            float y = lowY + (highY - lowY) * k;
            float h = band * (0.4f + 0.6f * MathF.Sin(MathF.PI * k));
            var p = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            v[i * 2] = p;
            v[i * 2 + 1] = p + new Vector3(0f, h, 0f) + Vector3.Normalize(new Vector3(p.X, 0f, p.Z) + new Vector3(1e-4f, 0f, 0f)) * 0.04f;
            uv[i * 2] = new Vector2(k, 0f);
            uv[i * 2 + 1] = new Vector2(k, 1f);
        }
        return Grid(name, v, uv, steps + 1, 2);
    }

    private static Mesh Grid(string name, Vector3[] v, Vector2[] uv, int rows, int columns)
    {
        var t = new List<int>((rows - 1) * (columns - 1) * 6);
        for (int j = 0; j < rows - 1; j++)
            for (int s = 0; s < columns - 1; s++)
            {
                int a = j * columns + s, b = a + 1, c = a + columns, d = c + 1;
                t.Add(a);
                t.Add(c);
                t.Add(b);
                t.Add(b);
                t.Add(c);
                t.Add(d);
            }
        var mesh = new Mesh(name);
        mesh.SetVertices(v);
        mesh.Uv = uv;
        mesh.SetTriangles(t.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
