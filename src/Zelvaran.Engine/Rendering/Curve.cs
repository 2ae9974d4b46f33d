/*
 * Keys stay sorted by time as they are added, and Evaluate walks them in that order, blending the
 * two keys around the asked time.
 */
namespace Zelvaran.Engine.Rendering;

/// <summary>A piecewise linear curve through (time, value) keys; flat before the first and after the last.</summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public Curve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys) Add(k.Time, k.Value);
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public Curve Add(float time, float value)
    {
        _keys.Add((time, value));
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public float Evaluate(float t)
    {
        // An empty curve gives 1, so it changes nothing when used as a multiplier.
        if (_keys.Count == 0) return 1f;
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Count; i++)
        {
            if (t > _keys[i].Time) continue;
            var (t0, v0) = _keys[i - 1];
            var (t1, v1) = _keys[i];
            // Keys (0, 0) and (2, 10) at t = 0.5 give 10 * 0.5 / 2 = 2.5.
            return t1 - t0 < 1e-6f ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
        }
        return _keys[^1].Value;
    }
}
