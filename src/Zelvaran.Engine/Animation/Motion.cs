namespace Zelvaran.Engine.Animation;

/// <summary>Something a state plays: it writes a pose for a time into the state.</summary>
public abstract class Motion
{
    protected Motion(string name, float length, bool loop)
    {
        Name = name ?? "Motion";
        Length = length > 1e-4f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle (or of the whole motion when it does not loop).</summary>
    public virtual float Length { get; }

    public bool Loop { get; }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the motion; parameters come from the animator.</summary>
    public abstract void Sample(float time, Animator animator, Pose pose);

    /// <summary>0..1 through the cycle (wrapped when looping, held at 1 at the end otherwise).</summary>
    protected float Phase(float time)
    {
        float t = time / Length;
        if (Loop) return t - MathF.Floor(t);
        return Math.Clamp(t, 0f, 1f);
    }

    public override string ToString() => Name;
}
