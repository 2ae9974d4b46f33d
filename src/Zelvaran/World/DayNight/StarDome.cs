/*
 * Builds the star mesh in one pass: each star gets a random direction, size and tint, and becomes
 * four vertices and two triangles facing the centre line of sight. All stars share one set of
 * arrays, with star i owning vertices from 4i and indices from 6i.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.DayNight;

/// <summary>The star dome's mesh: one small quad per star on a sphere far around the viewer, built once from a
/// seeded generator so that every peer sees the same sky.</summary>
public static class StarDome
{
    public static Mesh Build(int count, float radius, int seed)
    {
        var random = new Random(seed);
        var vertices = new Vector3[count * 4];
        var colors = new Color[count * 4];
        var indices = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            // Each star takes exactly five draws in this order. Adding, dropping or reordering a
            // draw changes the sky for the same seed.
            float r1 = random.NextSingle(), r2 = random.NextSingle(), r3 = random.NextSingle();
            float r4 = random.NextSingle(), r5 = random.NextSingle();
            // A height drawn evenly over -1 to 1 spreads stars evenly over the sphere; an evenly
            // drawn polar angle would crowd them at the poles.
            float y = 2f * r1 - 1f, rho = MathF.Sqrt(MathF.Max(0f, 1f - y * y)), theta = 2f * MathF.PI * r2;
            var dir = new Vector3(rho * MathF.Cos(theta), y, rho * MathF.Sin(theta));
            var right = Vector3.Cross(Vector3.UnitY, dir);
            // Near the poles the direction is almost parallel to the Y axis and the cross product
            // nearly vanishes, so a fixed axis replaces it before normalising.
            right = right.LengthSquared() < 0.0001f ? Vector3.UnitX : Vector3.Normalize(right);
            var top = Vector3.Cross(dir, right);
            // Half the quad's side, from 2.86 to 8.58 units.
            float h = (0.55f + 1.1f * r3) * 5.2f;
            var c = radius * dir;
            int k = i * 4;
            vertices[k] = c - h * right - h * top;
            vertices[k + 1] = c + h * right - h * top;
            vertices[k + 2] = c + h * right + h * top;
            vertices[k + 3] = c - h * right + h * top;
            // The power favours dim stars: a draw of 0.5 gives about 0.49, well below the midpoint
            // 0.675 of the range 0.35 to 1.
            float b = 0.35f + 0.65f * MathF.Pow(r4, 2.2f);
            var colour = new Color((0.85f + 0.15f * r5) * b, (0.9f + 0.1f * r5) * b, b, 1f);
            for (int v = 0; v < 4; v++) colors[k + v] = colour;
            int t = i * 6;
            indices[t] = k; indices[t + 1] = k + 2; indices[t + 2] = k + 1;
            indices[t + 3] = k; indices[t + 4] = k + 3; indices[t + 5] = k + 2;
        }
        var mesh = new Mesh(SkyStars.ObjectName);
        mesh.SetVertices(vertices);
        mesh.Colors = colors;
        mesh.SetTriangles(indices);
        // Never culled: the dome surrounds whoever looks at it.
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.One * (2.2f * radius));
        return mesh;
    }
}
