/*
 * Plays back keyframes added in code. Key and KeyHips put keys into lists that Insert holds in
 * time order, and Sample evaluates those lists at the current time into the caller's pose.
 * Evaluate depends on that order, so keys must go in through Insert.
 */
using System.Numerics;

namespace Zelvaran.Engine.Animation;

/// <summary>A motion from keyframes: per bone, rotations at times (interpolated spherically), and hips
/// offsets at times (interpolated linearly). Bones without keys stay at rest.</summary>
public sealed class KeyedMotion : Motion
{
    /// <summary>
    /// Indexed by the bone's number; an entry stays null until its first key.
    /// </summary>
    private readonly List<(float Time, Quaternion Value)>?[] _bones = new List<(float, Quaternion)>?[HumanBones.Count];
    private readonly List<(float Time, Vector3 Value)> _hips = new();

    public KeyedMotion(string name, float length, bool loop) : base(name, length, loop)
    {
    }

    public KeyedMotion Key(HumanBone bone, float time, Quaternion rotation)
    {
        // Times outside the motion move to its nearest end, and rotations are made unit length, as
        // Slerp expects.
        var list = _bones[(int)bone] ??= new List<(float, Quaternion)>();
        Insert(list, (Math.Clamp(time, 0f, Length), Quaternion.Normalize(rotation)));
        return this;
    }

    /// <summary>Keys a bone from Euler degrees.</summary>
    public KeyedMotion Key(HumanBone bone, float time, float x, float y = 0f, float z = 0f) =>
        Key(bone, time, MathEx.FromEuler(x, y, z));

    public KeyedMotion KeyHips(float time, Vector3 offset)
    {
        Insert(_hips, (Math.Clamp(time, 0f, Length), offset));
        return this;
    }

    private static void Insert<T>(List<(float Time, T Value)> list, (float Time, T Value) key)
    {
        // Finds the first key not earlier than the new one. With keys at 0, 1 and 2, a key at 1
        // replaces the old one and a key at 1.5 goes before 2.
        int i = list.FindIndex(k => k.Time >= key.Time);
        if (i >= 0 && MathF.Abs(list[i].Time - key.Time) < 1e-6f) list[i] = key;
        else if (i >= 0) list.Insert(i, key);
        else list.Add(key);
    }

    public override void Sample(float time, Animator animator, Pose pose)
    {
        pose.Reset();
        float t = Phase(time) * Length;
        for (int b = 0; b < _bones.Length; b++)
        {
            var keys = _bones[b];
            if (keys == null || keys.Count == 0) continue;
            pose.Rotations[b] = Evaluate(keys, t, Quaternion.Slerp);
        }
        if (_hips.Count > 0) pose.HipsOffset = Evaluate(_hips, t, Vector3.Lerp);
    }

    /// <summary>
    /// Needs at least one key; Sample checks that. Before the first key and after the last the
    /// value is held, so a loop joins smoothly only if both match.
    /// </summary>
    private static T Evaluate<T>(List<(float Time, T Value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            // With keys at 0.5 and 1.5, a t of 0.75 gives 0.25; keys almost at the same time yield
            // the later value instead of dividing by nearly zero.
            float u = span > 1e-6f ? (t - keys[i - 1].Time) / span : 1f;
            return lerp(keys[i - 1].Value, keys[i].Value, u);
        }
        return keys[^1].Value;
    }
}
