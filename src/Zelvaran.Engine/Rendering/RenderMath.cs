using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>The matrices of drawing, in row-vector form (v * M) like the rest of the engine. The engine's
/// frame is left-handed (+Z forward); OpenGL's eye space looks down −Z, so the view matrix handed to the
/// GPU mirrors Z, which also flips the triangles' winding from clockwise to the GPU's counter-clockwise.</summary>
public static class RenderMath
{
    /// <summary>The Z mirror between the engine's camera space and the GPU's eye space.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to camera space: camera at the origin, +Z ahead, +X right, +Y up (left-handed).</summary>
    public static Matrix4x4 WorldToCamera(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>OpenGL perspective projection of eye space (looking down −Z) to clip space, depth −1..1.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 0.01f, 179f) * MathEx.Deg2Rad;
        if (!(aspect > 1e-6f) || !float.IsFinite(aspect)) aspect = 1f;
        near = MathF.Max(near, 1e-4f);
        if (!(far > near)) far = near + 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>OpenGL orthographic projection of eye space: <paramref name="halfHeight"/> metres up from the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        if (!(aspect > 1e-6f)) aspect = 1f;
        if (!(halfHeight > 1e-6f)) halfHeight = 1f;
        if (!(far > near)) far = near + 1f;
        return Matrix4x4.CreateOrthographicOffCenter(-halfHeight * aspect, halfHeight * aspect, -halfHeight, halfHeight,
            near, far) * DepthToGl;
    }

    // System.Numerics' orthographic maps depth to 0..1; OpenGL expects −1..1.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>Replaces a projection's near plane with a clip plane (in camera space, engine frame:
    /// a·x + b·y + c·z + d = 0 with the kept side positive), for mirrors and portals.</summary>
    public static Matrix4x4 ObliqueNearPlane(Matrix4x4 projection, Vector4 cameraSpacePlane)
    {
        // The projection takes GPU eye space; bring the plane there (z mirrored).
        var plane = new Vector4(cameraSpacePlane.X, cameraSpacePlane.Y, -cameraSpacePlane.Z, cameraSpacePlane.W);
        // Column-vector form for the classic construction.
        var p = Matrix4x4.Transpose(projection);
        var q = new Vector4(
            (MathF.Sign(plane.X) + p.M13) / p.M11,
            (MathF.Sign(plane.Y) + p.M23) / p.M22,
            -1f,
            (1f + p.M33) / p.M34);
        float dot = Vector4.Dot(plane, q);
        if (MathF.Abs(dot) < 1e-9f) return projection;
        var c = plane * (2f / dot);
        p.M31 = c.X;
        p.M32 = c.Y;
        p.M33 = c.Z + 1f;
        p.M34 = c.W;
        return Matrix4x4.Transpose(p);
    }
}
