using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Zones;

/// <summary>Lamps of a room that shine only while the camera is inside it. Every live lamp costs each lit pixel of
/// the view wherever the camera is, so a hall's lamps stay off while nobody looks from within.</summary>
public sealed class IndoorLights : Component
{
    private readonly List<Light> _lights = new();
    private Bounds _room;
    private bool? _on;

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

    protected override void LateUpdate()
    {
        if (Application.IsBatchMode) return;
        var camera = Camera.Main;
        Apply(camera != null && _room.Contains(camera.Transform.Position));
    }

    private void Apply(bool on)
    {
        if (_on == on) return;
        _on = on;
        foreach (var light in _lights)
            if (EngineObject.IsAlive(light)) light.Enabled = on;
    }
}
