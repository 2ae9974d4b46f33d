using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// Where each player stood at the last hunt step and when: his speed is the level distance since then over the time
/// since then, so a slow host's longer steps read the same speeds as a fast one's.
/// </summary>
public sealed class HorrorHuntTracker
{
    public const float QuietAbove = 1.8f;
    public const float AudibleBelow = 20f;
    public const float RunningAbove = 4f;

    private readonly Dictionary<int, (Vector3 Position, float At)> _last = new();

    public void Clear() => _last.Clear();

    public void Record(int id, Vector3 position, float clock) => _last[id] = (position, clock);

    public bool Has(int id) => _last.ContainsKey(id);

    /// <summary>Metres a second in the ground plane since the last record; 0 without one.</summary>
    public float Speed(int id, Vector3 position, float clock)
    {
        if (!_last.TryGetValue(id, out var last)) return 0f;
        float seconds = clock - last.At;
        if (!(seconds > 0f)) return 0f;
        float dx = position.X - last.Position.X, dz = position.Z - last.Position.Z;
        return MathF.Sqrt(dx * dx + dz * dz) / seconds;
    }

    /// <summary>The strength of the noise a player's movement makes at a speed; 0 when it makes none.</summary>
    public static float MovementNoise(float speed) =>
        speed > QuietAbove && speed < AudibleBelow ? (speed > RunningAbove ? 1f : 0.45f) : 0f;

    /// <summary>How far the spirit of a kind hears a noise: the strength clamped, a quarter for a hidden player, and
    /// 0.45 of it through a wall.</summary>
    public static float HearingRange(FolkloreKind kind, float strength, bool hidden, bool blocked)
    {
        float s = float.IsNaN(strength) ? 0.3f : Math.Clamp(strength, 0.3f, 2f);
        s = Math.Clamp(HorrorHidingRules.NoiseStrength(hidden, s), 0.05f, 2f);
        float range = kind.HearingRange * s;
        return blocked ? range * 0.45f : range;
    }
}
