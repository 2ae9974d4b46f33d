using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>Makes the figure an Albys shows where it lures: the ghost of its kind; none made means no figure.</summary>
public interface IFolkloreSilhouetteMaker
{
    GameObject? Make(Vector3 at, ShamanGhostKind kind);
}

/// <summary>The lure's figure from the spirit's presentation: the kind's ghost from the spectral catalog, shown at once,
/// or else a copy of the spirit's template; none without either.</summary>
public sealed class SpectralFigureMaker : IFolkloreSilhouetteMaker
{
    private readonly Func<ShamanSpectralCatalog?> _catalog;
    private readonly Func<Func<GameObject>?> _template;

    public SpectralFigureMaker(Func<ShamanSpectralCatalog?> catalog, Func<Func<GameObject>?> template)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public GameObject? Make(Vector3 at, ShamanGhostKind kind)
    {
        if (_catalog() is { } catalog) return catalog.Figure(kind, FolkloreLureView.SilhouetteName, at);
        if (_template() is not { } make || make() is not { } model || !EngineObject.IsAlive(model)) return null;
        model.GetComponent<ShamanGhostVisual>()?.ForceVisible();
        return model;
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

    public FolkloreLureView(IFolkloreSilhouetteMaker maker) => Maker = maker ?? throw new ArgumentNullException(nameof(maker));

    public IFolkloreSilhouetteMaker Maker { get; set; }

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
