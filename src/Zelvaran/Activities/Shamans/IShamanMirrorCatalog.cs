using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the hand mirror takes from the ghost models: a new model of a ghost kind, shown at once rather than
/// faded in, and the template of its glass's material.</summary>
public interface IShamanMirrorCatalog
{
    /// <summary>A new copy of the kind's ghost model, or none when the kind has no model.</summary>
    GameObject? NewGhost(byte kind);

    /// <summary>Makes a model made by <see cref="NewGhost"/> fully visible this very frame.</summary>
    void ShowAtOnce(GameObject ghost);

    /// <summary>The glass's material: the mirror shader, sampling "_ReflectionTex" through "_ReflectionVP".</summary>
    Material? MirrorMaterial { get; }
}
