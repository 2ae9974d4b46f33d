using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The horror spirit's memory of where it saw or heard each player. A record counts until its <c>Until</c> time
/// (exclusive); expired records stay and are skipped. A sighting outranks any hearing, and among equals the nearest
/// wins.
/// </summary>
public sealed class HorrorPerception
{
    public const float SightScore = 2f;
    public const float HearingScore = 1f;

    public readonly record struct Observation(Vector3 Position, float Until, float Score);

    // Insertion order is kept by a list beside the map so ties go to the earliest player recorded.
    private readonly Dictionary<int, int> _slots = new();
    private readonly List<int> _ids = new();
    private readonly List<Observation> _records = new();

    public bool HasObservation { get; private set; }

    /// <summary>Where the latest record was made; kept by <see cref="Clear"/>.</summary>
    public Vector3 LastPosition { get; private set; }

    public int Count => _records.Count;

    public bool TryGet(int id, out Observation observation)
    {
        if (_slots.TryGetValue(id, out int slot))
        {
            observation = _records[slot];
            return true;
        }
        observation = default;
        return false;
    }

    public void Clear()
    {
        _slots.Clear();
        _ids.Clear();
        _records.Clear();
        HasObservation = false;
    }

    public void Observe(int id, Vector3 position, float now, float lifetime, bool seen)
    {
        if (!(lifetime > 0f) || !float.IsFinite(now) || !IsFinite(position)) return;
        bool known = _slots.TryGetValue(id, out int slot);
        if (!seen && known && now < _records[slot].Until && _records[slot].Score > HearingScore) return;

        var record = new Observation(position, now + lifetime, seen ? SightScore : HearingScore);
        if (known)
        {
            _records[slot] = record;
        }
        else
        {
            _slots[id] = _records.Count;
            _ids.Add(id);
            _records.Add(record);
        }
        LastPosition = position;
        HasObservation = true;
    }

    public bool TryTarget(Vector3 from, float now, out int id, out Vector3 position)
    {
        id = -1;
        position = Vector3.Zero;
        float best = float.NegativeInfinity;
        bool found = false;
        for (int i = 0; i < _records.Count; i++)
        {
            var record = _records[i];
            if (!(now < record.Until)) continue;
            float value = record.Score * 100f - Vector3.Distance(from, record.Position);
            if (found && !(value > best)) continue;
            found = true;
            best = value;
            id = _ids[i];
            position = record.Position;
        }
        return found;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Where the spirit believes a heard noise came from: 0.8 m off the true point, turned by a fixed pattern.</summary>
public static class HorrorHearing
{
    public const float Offset = 0.8f;

    /// <summary>Degrees 0..359 (or down to -359 for negative ids), from the player's id and the whole clock seconds.</summary>
    public static int AngleDegrees(int id, float clock)
    {
        int seconds = float.IsFinite(clock) ? (int)Math.Clamp(MathF.Floor(clock), int.MinValue, int.MaxValue) : 0;
        return unchecked(id * 137 + seconds * 29) % 360;
    }

    public static Vector3 RememberedAt(Vector3 at, int id, float clock)
    {
        float radians = AngleDegrees(id, clock) * (MathF.PI / 180f);
        // The forward axis turned about the vertical.
        return at + new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * Offset;
    }
}
