using System.Numerics;

namespace Zelvaran.Player;

/// <summary>Which of the owner's due snapshots go out. A snapshot that differs from the last one sent by more than
/// a remote view can show goes at once; the first unchanged one after a change goes too (so a lost last change is
/// mended at once); after that the avatar stays quiet but for one snapshot a second. A standing player thus costs
/// the others one snapshot a second instead of twenty, and a moving one what it cost before.</summary>
public sealed class SnapshotSendRule
{
    /// <summary>Longest time between two snapshots of an avatar that does not change.</summary>
    public const float KeepAliveSeconds = 1f;

    /// <summary>Facing the remote model would turn by, degrees.</summary>
    public const float YawDegrees = 0.5f;

    /// <summary>Speed change of the animation inputs, m/s: the remote "Speed" is damped, so less never shows.</summary>
    public const float SpeedDelta = 0.05f;

    /// <summary>Hips movement of a fallen body, m, and its turn, degrees.</summary>
    public const float HipsDistance = 0.01f;
    public const float HipsDegrees = 1f;

    private PlayerSnapshot _sent;
    private bool _hasSent;
    private bool _settling;
    private float _quiet;

    /// <summary>Snapshots this rule let go and held back.</summary>
    public int Sent { get; private set; }
    public int Held { get; private set; }

    /// <summary>Whether the due snapshot <paramref name="s"/> goes out, <paramref name="elapsed"/> seconds after
    /// the previous due one.</summary>
    public bool ShouldSend(in PlayerSnapshot s, float elapsed)
    {
        _quiet += float.IsFinite(elapsed) && elapsed > 0f ? elapsed : 0f;
        bool send;
        if (!_hasSent || Shows(_sent, s))
        {
            _settling = true;
            send = true;
        }
        else if (_settling)
        {
            _settling = false;
            send = true;
        }
        else send = _quiet >= KeepAliveSeconds - 1e-4f;
        if (!send)
        {
            Held++;
            return false;
        }
        _sent = s;
        _hasSent = true;
        _quiet = 0f;
        Sent++;
        return true;
    }

    /// <summary>Starts again as for a new avatar: the next snapshot goes out whatever it holds.</summary>
    public void Reset()
    {
        _hasSent = false;
        _settling = false;
        _quiet = 0f;
    }

    /// <summary>Whether a remote view showing <paramref name="a"/> would show <paramref name="b"/> differently.</summary>
    public static bool Shows(in PlayerSnapshot a, in PlayerSnapshot b)
    {
        if (a.Grounded != b.Grounded || a.Crouching != b.Crouching || a.Emoting != b.Emoting ||
            a.EmoteIndex != b.EmoteIndex || a.Ragdolled != b.Ragdolled || a.Seated != b.Seated)
            return true;
        if (!(MathF.Abs(DeltaDegrees(a.Yaw, b.Yaw)) <= YawDegrees)) return true;
        if (!(MathF.Abs(a.Speed - b.Speed) <= SpeedDelta)) return true;
        if (!(MathF.Abs(a.VerticalSpeed - b.VerticalSpeed) <= SpeedDelta)) return true;
        // The hips are shown only on a fallen body; standing, they are the root, which travels on its own.
        if (!b.Ragdolled) return false;
        if (!(Vector3.Distance(a.HipsPosition, b.HipsPosition) <= HipsDistance)) return true;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a.HipsRotation, b.HipsRotation)));
        return !(2f * MathF.Acos(dot) * 180f / MathF.PI <= HipsDegrees);
    }

    private static float DeltaDegrees(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
