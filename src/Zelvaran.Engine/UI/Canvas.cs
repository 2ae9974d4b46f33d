using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>The root of a UI tree. An overlay canvas covers the screen (its rect is the screen size divided by
/// the scale factor) and draws over the 3D view in ascending sorting order; a world-space canvas is a rect
/// of its own size placed by its transform.</summary>
public sealed class Canvas : Component
{
    private static readonly OrderedSet<Canvas> Active = new();
    private float _scaleFactor = 1f;

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasRenderMode RenderMode { get => _renderMode; set { _renderMode = value; RectTransform.GlobalVersion++; } }
    private int _sortingOrder;

    /// <summary>Canvases draw (and catch pointers) over those with a lower order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            Sort();
        }
    }

    /// <summary>Canvas units to screen pixels: the scaler's when it has one, else the value set here.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : _scaleFactor;
        }
        set
        {
            _scaleFactor = float.IsFinite(value) && value > 0f ? value : 1f;
            RectTransform.GlobalVersion++;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The root rect's size in canvas units.</summary>
    internal Vector2 RootSize =>
        RenderMode == CanvasRenderMode.WorldSpace
            ? RectTransform.SizeDelta
            : new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    internal Vector2 ScreenOrigin => Vector2.Zero;

    /// <summary>From the root rect's space (origin at its pivot) to screen pixels.</summary>
    internal Matrix3x2 RootToScreen
    {
        get
        {
            var size = RootSize;
            var pivot = RectTransform.Pivot;
            float k = ScaleFactor;
            return Matrix3x2.CreateTranslation(size * pivot) * Matrix3x2.CreateScale(k);
        }
    }

    /// <summary>Enabled canvases in drawing order (sorting order, then when they were enabled).</summary>
    public static IReadOnlyList<Canvas> AllActive => Active.Snapshot();

    /// <summary>The same canvases as an array that later changes leave alone, for passes that walk it.</summary>
    internal static Canvas[] ActiveSnapshot => Active.Snapshot();

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        Active.Add(this);
        Sort();
        RectTransform.GlobalVersion++;
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        RectTransform.GlobalVersion++;
    }

    internal static void Sort()
    {
        Active.StableSort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    /// <summary>The graphics under this canvas in drawing order (parents before children, siblings in order),
    /// skipping inactive objects and disabled graphics.</summary>
    public void CollectGraphics(List<Graphic> into) => Collect(Transform, into);

    private static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        // Indexed loops: this runs for every element every frame, and enumerating the lists through their
        // read-only interfaces would allocate.
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    internal static void Reset() => Active.Clear();
}
