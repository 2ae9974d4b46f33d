using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>Frees a generated floor mesh together with its object.</summary>
public sealed class ShamanSpectralMeshOwner : Component
{
    public Mesh? Mesh { get; set; }

    protected override void OnDestroy()
    {
        Mesh?.Destroy();
        Mesh = null;
    }
}
