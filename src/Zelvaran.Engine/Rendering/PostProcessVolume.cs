namespace Zelvaran.Engine.Rendering;

/// <summary>Puts a post-processing profile on every camera that has post-processing on; of several
/// enabled volumes the one with the highest priority wins.</summary>
public sealed class PostProcessVolume : Component
{
    private static readonly List<PostProcessVolume> Live = new();

    public PostProcessProfile? Profile { get; set; }
    public float Priority { get; set; }

    /// <summary>Applies everywhere (the only kind there is).</summary>
    public bool IsGlobal { get; set; } = true;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The profile in force: the enabled volume with the highest priority (the first enabled one among equals).</summary>
    public static PostProcessProfile? Active
    {
        get
        {
            PostProcessVolume? best = null;
            foreach (var v in Live)
                if (v.IsActiveAndEnabled && v.Profile != null && (best == null || v.Priority > best.Priority)) best = v;
            return best?.Profile;
        }
    }
}
