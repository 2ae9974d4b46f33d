namespace Zelvaran.Interaction;

/// <summary>Tuning of a breakable prop: how hard a knock breaks it and how its fragments fly.</summary>
public sealed class BreakableConfig
{
    private float _fragmentScale = 0.35f;
    private int _fragmentCount = 8;
    private float _fragmentLifetime = 6f;

    /// <summary>Impact speed, m/s, that breaks the prop (a drop from the hands is about 5 m/s).</summary>
    public float BreakSpeed { get; set; } = 4f;

    /// <summary>Seconds after start or a restore during which knocks do not count, while the prop settles.</summary>
    public float ArmDelay { get; set; } = 0.3f;

    public int FragmentCount { get => _fragmentCount; set => _fragmentCount = Math.Max(1, value); }

    public float FragmentScale
    {
        get => _fragmentScale;
        set => _fragmentScale = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 0.35f;
    }

    public float ScatterSpeed { get; set; } = 2f;

    public float FragmentLifetime
    {
        get => _fragmentLifetime;
        set => _fragmentLifetime = float.IsFinite(value) ? MathF.Max(0.1f, value) : 6f;
    }
}
