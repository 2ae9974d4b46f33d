using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Zones;

/// <summary>Lamps of a room that shine only while the camera is inside it. Every live lamp costs each lit pixel of
/// the view wherever the camera is, so a hall's lamps stay off while nobody looks from within.</summary>
[OnlyForTheEye]
public sealed class IndoorLights : Component
{
    public const float GatherEvery = 0.5f;

    private readonly List<Light> _lights = new();
    private Bounds _room;
    private bool? _on;
    private Transform? _watched;
    private float _gatherTimer;

    public IReadOnlyList<Light> Lights => _lights;

    public bool IsOn => _on == true;

    public void Configure(Bounds room, IEnumerable<Light> lights)
    {
        _room = room;
        _lights.Clear();
        _lights.AddRange(lights);
        _on = null;
        Apply(false);
    }

    /// <summary>Every lamp under the root, also those made there later (gathered again twice a second); while the
    /// camera is away they stay off whatever else switches them on.</summary>
    public void Watch(Bounds room, Transform root)
    {
        _watched = root;
        _gatherTimer = 0f;
        Configure(room, Array.Empty<Light>());
    }

    protected override void LateUpdate()
    {
        if (Application.IsBatchMode) return;
        if (_watched != null) Gather();
        var camera = Camera.Main;
        Apply(camera != null && _room.Contains(camera.Transform.Position));
    }

    private void Gather()
    {
        _gatherTimer -= Time.UnscaledDeltaTime;
        if (_gatherTimer > 0f) return;
        _gatherTimer = GatherEvery;
        _lights.Clear();
        if (EngineObject.IsAlive(_watched!.GameObject)) _lights.AddRange(_watched.GameObject.GetComponentsInChildren<Light>(includeInactive: true));
    }

    /// <summary>A watched room holds its lamps off every frame: others may switch them on meanwhile.</summary>
    private void Apply(bool on)
    {
        if (_on == on && (_watched == null || on)) return;
        _on = on;
        foreach (var light in _lights)
            if (EngineObject.IsAlive(light) && light.Enabled != on) light.Enabled = on;
    }
}
