using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Zones;

/// <summary>Hides what belongs to other zones than the camera's, a batch of renderers per frame; entering another
/// zone sweeps everything at once so that the change shows in one frame. It hides under its own reason, so it
/// never shows what another system hid, nor is undone by one.</summary>
[OnlyForTheEye]
public sealed class ZoneVisibility : Component
{
    public const string HideReason = "zone";

    private static readonly List<ZoneVisibility> ActiveList = new();

    private int _perFrame = 1500;
    private float _refreshInterval = 4f;
    private float _cameraSlack = 2f;
    private readonly HashSet<Renderer> _hidden = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _gone = new();
    private int _cursor;
    private float _nextRefresh;
    private WorldZone? _current;

    public static IReadOnlyList<ZoneVisibility> Active => ActiveList;

    public WorldZone? Current => _current;
    public int HiddenCount => _hidden.Count;
    public int PerFrame { get => _perFrame; set => _perFrame = Math.Max(1, value); }
    public int RendererCount => _renderers.Count;

    protected override void OnEnable()
    {
        if (!ActiveList.Contains(this)) ActiveList.Add(this);
    }

    protected override void OnDisable()
    {
        ActiveList.Remove(this);
        foreach (var r in _hidden)
            if (IsAlive(r)) r.Show(HideReason);
        _hidden.Clear();
        _current = null;
    }

    /// <summary>A batch-mode process draws nothing, so hiding renderers there would only cost its frame.</summary>
    protected override void LateUpdate()
    {
        if (Application.IsBatchMode) return;
        Sweep(Camera.Main);
    }

    /// <summary>One frame's pass for a camera.</summary>
    public void Sweep(Camera? cam)
    {
        if (ActiveList.Count == 0 || !ReferenceEquals(ActiveList[0], this)) return;
        if (cam == null || !cam.IsActiveAndEnabled) return;
        var zone = WorldBounds.FindZone(cam.Transform.Position, _cameraSlack);
        if (zone != null && !ReferenceEquals(zone, _current))
        {
            _current = zone;
            _nextRefresh = Time.UnscaledTime + _refreshInterval;
            Collect();
            for (int i = 0; i < _renderers.Count; i++) Examine(_renderers[i]);
            DropDestroyed();
            return;
        }
        if (_current == null) return;
        if (Time.UnscaledTime >= _nextRefresh)
        {
            _nextRefresh = Time.UnscaledTime + _refreshInterval;
            Collect();
        }
        int n = Math.Min(_perFrame, _renderers.Count);
        for (int k = 0; k < n; k++)
        {
            if (_cursor >= _renderers.Count) _cursor = 0;
            Examine(_renderers[_cursor++]);
        }
    }

    private void Collect()
    {
        _renderers.Clear();
        GameObject.FindAll(_renderers);
        _cursor = 0;
    }

    private void Examine(Renderer r)
    {
        if (!IsAlive(r)) return;
        var zone = WorldBounds.FindZone(r.WorldBounds.Center, 0f);
        if (zone != null && !ReferenceEquals(zone, _current))
        {
            if (_hidden.Add(r)) r.Hide(HideReason);
        }
        else if (_hidden.Remove(r)) r.Show(HideReason);
    }

    private void DropDestroyed()
    {
        _gone.Clear();
        foreach (var r in _hidden)
            if (!IsAlive(r)) _gone.Add(r);
        foreach (var r in _gone) _hidden.Remove(r);
    }

    public static void ResetStatics() => ActiveList.Clear();
}
