using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>Paints shapes of the ground plan into an RGBA picture of the hub, world metres in, pixels out. A
/// pixel belongs to a shape when its centre does; edges are softened by four samples a pixel, so the streets
/// stay smooth when the map is zoomed in.</summary>
public sealed class HubMapPainter
{
    private readonly byte[] _pixels;
    private readonly int _width, _height;
    private readonly float _minX, _minZ, _perMetre;

    public HubMapPainter(Texture2D target, float minX, float minZ, float pixelsPerMetre)
    {
        _pixels = target.RawPixels;
        _width = target.Width;
        _height = target.Height;
        _minX = minX;
        _minZ = minZ;
        _perMetre = pixelsPerMetre;
    }

    /// <summary>Fills every pixel with a colour that the function picks from the pixel centre's world point.</summary>
    public void Fill(Func<float, float, Vector4> color)
    {
        for (int py = 0; py < _height; py++)
        {
            float z = _minZ + (py + 0.5f) / _perMetre;
            for (int px = 0; px < _width; px++)
                Put(px, py, color(_minX + (px + 0.5f) / _perMetre, z), 1f);
        }
    }

    public void Rect(TownRect r, Vector4 color) =>
        Shape(r.MinX, r.MinZ, r.MaxX, r.MaxZ, color, (x, z) => r.Contains(x, z));

    /// <summary>A rectangle's border, width metres wide, inside its edges.</summary>
    public void Frame(TownRect r, float width, Vector4 color) =>
        Shape(r.MinX, r.MinZ, r.MaxX, r.MaxZ, color, (x, z) => r.Contains(x, z) && !r.Expand(-width).Contains(x, z));

    public void Disc(Vector2 centre, float radius, Vector4 color) =>
        Shape(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, color,
            (x, z) => (x - centre.X) * (x - centre.X) + (z - centre.Y) * (z - centre.Y) <= radius * radius);

    public void Ring(Vector2 centre, float radius, float width, Vector4 color) =>
        Shape(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, color, (x, z) =>
        {
            float d = MathF.Sqrt((x - centre.X) * (x - centre.X) + (z - centre.Y) * (z - centre.Y));
            return d <= radius && d >= radius - width;
        });

    /// <summary>A convex polygon, its corners in order either way round.</summary>
    public void Polygon(IReadOnlyList<Vector2> corners, Vector4 color)
    {
        var (min, max) = BoundsOf(corners);
        Shape(min.X, min.Y, max.X, max.Y, color, (x, z) => Inside(corners, x, z, 0f));
    }

    /// <summary>A convex polygon's border, width metres wide, inside its edges.</summary>
    public void PolygonFrame(IReadOnlyList<Vector2> corners, float width, Vector4 color)
    {
        var (min, max) = BoundsOf(corners);
        Shape(min.X, min.Y, max.X, max.Y, color, (x, z) => Inside(corners, x, z, 0f) && !Inside(corners, x, z, width));
    }

    private static (Vector2 Min, Vector2 Max) BoundsOf(IReadOnlyList<Vector2> corners)
    {
        Vector2 min = corners[0], max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>Whether the point lies at least inset metres inside every edge of the convex polygon.</summary>
    private static bool Inside(IReadOnlyList<Vector2> corners, float x, float z, float inset)
    {
        int sign = 0;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var edge = b - a;
            float length = edge.Length();
            if (length < 1e-6f) continue;
            float side = (edge.X * (z - a.Y) - edge.Y * (x - a.X)) / length;
            int s = side > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            if (side * sign < inset) return false;
        }
        return true;
    }

    private void Shape(float x0, float z0, float x1, float z1, Vector4 color, Func<float, float, bool> inside)
    {
        int px0 = Math.Max(0, (int)MathF.Floor((x0 - _minX) * _perMetre) - 1);
        int px1 = Math.Min(_width - 1, (int)MathF.Ceiling((x1 - _minX) * _perMetre) + 1);
        int py0 = Math.Max(0, (int)MathF.Floor((z0 - _minZ) * _perMetre) - 1);
        int py1 = Math.Min(_height - 1, (int)MathF.Ceiling((z1 - _minZ) * _perMetre) + 1);
        for (int py = py0; py <= py1; py++)
        for (int px = px0; px <= px1; px++)
        {
            int hits = 0;
            for (int k = 0; k < 4; k++)
                if (inside(_minX + (px + 0.25f + 0.5f * (k & 1)) / _perMetre, _minZ + (py + 0.25f + 0.5f * (k >> 1)) / _perMetre)) hits++;
            if (hits > 0) Put(px, py, color, hits / 4f);
        }
    }

    private void Put(int px, int py, Vector4 color, float cover)
    {
        int i = (py * _width + px) * 4;
        float a = Math.Clamp(color.W, 0f, 1f) * cover;
        for (int k = 0; k < 3; k++)
        {
            float c = Math.Clamp(k == 0 ? color.X : k == 1 ? color.Y : color.Z, 0f, 1f) * 255f;
            _pixels[i + k] = (byte)MathF.Round(_pixels[i + k] + (c - _pixels[i + k]) * a);
        }
        _pixels[i + 3] = 255;
    }
}
