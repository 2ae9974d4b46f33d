using System.Numerics;

namespace Zelvaran.Networking;

/// <summary>The one finite-value check: every vector and rotation a client sends to a server call passes it before
/// use, and the avatar guards its own inputs with it. A NaN or an infinity would spread through physics and on to
/// every other peer.</summary>
public static class RpcArgs
{
    public static bool IsFinite(float value) => float.IsFinite(value);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
