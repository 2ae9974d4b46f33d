using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Windows, doors and wall panels stuck onto a wall face. Positions are the centre of the opening on
/// the wall's outer surface; <c>yaw</c> is the direction the wall faces (0 = +Z).</summary>
public static class Facade
{
    /// <summary>A glazed window with a frame, a sill, and optionally a carved head board and two shutters.</summary>
    public static void Window(this MeshData m, Vector3 at, float yaw, float width, float height, Vector4 frame,
        Vector4 glass, Vector4? shutters = null, bool carved = false)
    {
        using (m.With(MeshShapes.Frame(at, yaw)))
        {
            m.Box(new Vector3(0, 0, 0.02f), new Vector3(width, height, 0.04f), glass, MeshShapes.Faces.All);
            float t = 0.09f;
            m.Box(new Vector3(0, height / 2f + t / 2f, 0.05f), new Vector3(width + 2 * t, t, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(0, -height / 2f - 0.05f, 0.07f), new Vector3(width + 0.3f, 0.1f, 0.14f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(-width / 2f - t / 2f, 0, 0.05f), new Vector3(t, height, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(width / 2f + t / 2f, 0, 0.05f), new Vector3(t, height, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(0, 0.05f, 0.05f), new Vector3(0.05f, height, 0.06f), frame, MeshShapes.Faces.All);
            if (carved)
            {
                // A carved board over the window: a plank with a small peak.
                float y = height / 2f + t + 0.12f;
                m.Box(new Vector3(0, y, 0.06f), new Vector3(width + 0.4f, 0.22f, 0.06f), frame, MeshShapes.Faces.All);
                m.AddTriangleFacing(new(-width / 2f - 0.1f, y + 0.11f, 0.1f), new(0, y + 0.45f, 0.1f),
                    new(width / 2f + 0.1f, y + 0.11f, 0.1f), Vector3.UnitZ, frame);
            }
            if (shutters is { } s)
            {
                float sw = width / 2f;
                m.Box(new Vector3(-width / 2f - t - sw / 2f, 0, 0.04f), new Vector3(sw, height, 0.05f), s, MeshShapes.Faces.All);
                m.Box(new Vector3(width / 2f + t + sw / 2f, 0, 0.04f), new Vector3(sw, height, 0.05f), s, MeshShapes.Faces.All);
            }
        }
    }

    /// <summary>A door leaf in a frame; its centre-bottom is <paramref name="foot"/>.</summary>
    public static void Door(this MeshData m, Vector3 foot, float yaw, float width, float height, Vector4 leaf, Vector4 frame)
    {
        using (m.With(MeshShapes.Frame(foot, yaw)))
        {
            m.Box(new Vector3(0, height / 2f, 0.03f), new Vector3(width, height, 0.06f), leaf, MeshShapes.Faces.All);
            m.Box(new Vector3(0, height + 0.06f, 0.05f), new Vector3(width + 0.24f, 0.12f, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(-width / 2f - 0.06f, height / 2f, 0.05f), new Vector3(0.12f, height, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(width / 2f + 0.06f, height / 2f, 0.05f), new Vector3(0.12f, height, 0.1f), frame, MeshShapes.Faces.All);
            m.Box(new Vector3(width * 0.32f, height * 0.48f, 0.08f), new Vector3(0.06f, 0.06f, 0.06f), TownPalette.Gold, MeshShapes.Faces.All);
        }
    }

    /// <summary>A row of equal windows along a wall of the given length, centred on <paramref name="center"/>.</summary>
    public static void WindowRow(this MeshData m, Vector3 center, float yaw, float wallLength, int count, float width,
        float height, Vector4 frame, Vector4 glass, Vector4? shutters = null, bool carved = false, float skipAt = float.NaN,
        float skipWidth = 0f)
    {
        if (count <= 0) return;
        var along = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        float step = wallLength / count;
        for (int i = 0; i < count; i++)
        {
            float off = -wallLength / 2f + step * (i + 0.5f);
            if (!float.IsNaN(skipAt) && MathF.Abs(off - skipAt) < skipWidth) continue;
            m.Window(center + along * off, yaw, width, height, frame, glass, shutters, carved);
        }
    }

    public static float YawOf(Vector3 outward) => MathF.Atan2(outward.X, outward.Z) * 180f / MathF.PI;
}
