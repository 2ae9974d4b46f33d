using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>Hides the avatar's body from its own camera while the camera sits inside it; the body keeps its
/// shadow, and each mesh gets back the shadow mode it had.</summary>
internal sealed class BodyShadowView
{
    private MeshRenderer[]? _renderers;
    private ShadowCastingMode[]? _shadowModes;
    private bool? _hidden;

    public void Apply(Transform? bodyVisual, bool hidden)
    {
        if (bodyVisual == null || _hidden == hidden) return;
        _hidden = hidden;
        if (_renderers == null)
        {
            _renderers = bodyVisual.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _shadowModes = new ShadowCastingMode[_renderers.Length];
            for (int i = 0; i < _renderers.Length; i++) _shadowModes[i] = _renderers[i].ShadowCasting;
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!EngineObject.IsAlive(r)) continue;
            r.ShadowCasting = hidden ? ShadowCastingMode.ShadowsOnly : _shadowModes![i];
        }
    }
}
