using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>The town's overview camera shows only while no avatar view does: before the local avatar arrives, on a
/// server without one, and while it is gone.</summary>
public sealed class WorldCameraFallback : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        bool show = !Camera.AnyOtherMainOnScreen(_camera);
        if (_camera.Enabled != show) _camera.Enabled = show;
    }
}
