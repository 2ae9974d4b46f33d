using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>Makes the figure an Albys shows where it lures: the ghost of its kind. The presentation that draws the
/// spirit puts its own maker here; none made means no figure.</summary>
public interface IFolkloreSilhouetteMaker
{
    GameObject? Make(Vector3 at, ShamanGhostKind kind);
}

/// <summary>A pale, faintly glowing standing shape, until the spirit's own look is drawn.</summary>
public sealed class PlaceholderSilhouetteMaker : IFolkloreSilhouetteMaker
{
    public const float Height = 1.9f;
    public const float Width = 0.55f;

    private Material? _material;

    public GameObject? Make(Vector3 at, ShamanGhostKind kind)
    {
        _material ??= new Material(Shader.Additive) { Color = new Color(0.4f, 0.45f, 0.55f, 0.35f) };
        var root = new GameObject("Silhouette");
        var body = Primitives.Create(PrimitiveType.Capsule, _material, "SilhouetteBody");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, Height / 2f, 0f);
        body.Transform.LocalScale = new Vector3(Width, Height / 2f, Width);
        return root;
    }
}

/// <summary>Removes a lure's figure once its time is up.</summary>
public sealed class FolkloreSilhouetteLifetime : Component
{
    public float Remaining { get; set; }

    protected override void Update()
    {
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f) GameObject.Destroy();
    }
}

/// <summary>
/// A client's answer to the lure call: while the horror presentation shows here, a false figure of the spirit stands
/// at the lure point for 1.6 s, unturned, then goes. The figures still standing go with the activity.
/// </summary>
public sealed class FolkloreLureView
{
    public const string SilhouetteName = "AlbysFalseSilhouette";
    public const float ShowSeconds = 1.6f;

    private readonly List<GameObject> _shown = new();

    public IFolkloreSilhouetteMaker Maker { get; set; } = new PlaceholderSilhouetteMaker();

    /// <summary>The figures made and not yet gone.</summary>
    public int Standing
    {
        get
        {
            _shown.RemoveAll(g => !EngineObject.IsAlive(g));
            return _shown.Count;
        }
    }

    public GameObject? Show(Vector3 at, bool visible, ShamanGhostKind kind)
    {
        if (!visible || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return null;
        var figure = Maker.Make(at, kind);
        if (figure == null || !EngineObject.IsAlive(figure)) return null;
        figure.Name = SilhouetteName;
        figure.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        figure.AddComponent<FolkloreSilhouetteLifetime>().Remaining = ShowSeconds;
        _shown.RemoveAll(g => !EngineObject.IsAlive(g));
        _shown.Add(figure);
        return figure;
    }

    public void Clear()
    {
        foreach (var figure in _shown)
            if (EngineObject.IsAlive(figure)) figure.Destroy();
        _shown.Clear();
    }
}
