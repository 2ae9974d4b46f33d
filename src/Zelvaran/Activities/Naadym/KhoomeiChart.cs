namespace Zelvaran.Activities.Naadym;

/// <summary>The throat-singing song's notes, made from a seed. Every peer makes the same chart from the seed the
/// server publishes, so the notes themselves never travel: the draws below, in this order, are the whole use of the
/// generator, and times are single precision as on every peer.</summary>
public static class KhoomeiChart
{
    public const int Lanes = 3;

    /// <summary>One note: when it reaches the line, in seconds of song time, and in which lane.</summary>
    public readonly struct Note : IEquatable<Note>
    {
        public Note(float time, int lane)
        {
            Time = time;
            Lane = lane;
        }

        public float Time { get; }
        public int Lane { get; }

        public bool Equals(Note other) => Time.Equals(other.Time) && Lane == other.Lane;
        public override bool Equals(object? obj) => obj is Note n && Equals(n);
        public override int GetHashCode() => HashCode.Combine(Time, Lane);
        public override string ToString() => FormattableString.Invariant($"{Time:0.###}@{Lane}");
    }

    /// <summary>The notes from <paramref name="leadIn"/> to before <paramref name="seconds"/>, the tempo rising
    /// linearly from <paramref name="startBpm"/> to <paramref name="endBpm"/> and half beats growing more frequent
    /// as the song goes on; each note keeps its lane or moves to a neighbour, wrapping round. A song that is not
    /// a number or a tempo that could never advance gives no notes.</summary>
    public static List<Note> Generate(int seed, float seconds, float startBpm, float endBpm, float leadIn)
    {
        var notes = new List<Note>();
        Generate(seed, seconds, startBpm, endBpm, leadIn, notes);
        return notes;
    }

    /// <summary>As <see cref="Generate(int,float,float,float,float)"/>, into a list the caller keeps (cleared first).</summary>
    public static void Generate(int seed, float seconds, float startBpm, float endBpm, float leadIn, List<Note> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!float.IsFinite(seconds) || !float.IsFinite(leadIn) || !float.IsFinite(startBpm) || !float.IsFinite(endBpm)) return;
        // A tempo of zero or below at any point of the song would never move on: no chart rather than a hang.
        if (startBpm <= 0f || endBpm <= 0f || seconds <= 0f) return;
        var random = new NaadymRandom(seed);
        int lane = random.NextBelow(Lanes);
        float t = leadIn;
        while (t < seconds)
        {
            into.Add(new Note(t, lane));
            float p = t / seconds;
            float beat = 60f / (startBpm + (endBpm - startBpm) * p);
            float step = random.NextDouble() < 0.15 + 0.25 * (double)p ? beat * 0.5f : beat;
            float next = t + step;
            // Past 2^24 s a float no longer moves by a beat: stop instead of spinning.
            if (next <= t) break;
            t = next;
            int change = random.NextRange(-1, 2);
            lane = (lane + change + Lanes) % Lanes;
        }
    }
}
