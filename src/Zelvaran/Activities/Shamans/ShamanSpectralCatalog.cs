using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the investigation's supernatural signs are made of: one ghost model per ghost kind and the effect
/// materials. Built once per client; a dedicated server has none. Also says which ghost a case's spirit becomes.</summary>
public sealed class ShamanSpectralCatalog : IShamanMirrorCatalog
{
    public const int GhostCount = 4;

    /// <summary>Ghost models by kind: each call makes a fresh model, hidden (fully dissolved) until shown.</summary>
    public Func<GameObject>?[]? Ghosts { get; set; } = new Func<GameObject>?[GhostCount];

    /// <summary>Smoke, vapour, breath and most bursts.</summary>
    public Material? Smoke { get; set; }

    /// <summary>Scattered flour.</summary>
    public Material? Powder { get; set; }

    /// <summary>Sole imprints.</summary>
    public Material? Sole { get; set; }

    /// <summary>Ring waves and the extraction burst.</summary>
    public Material? Spark { get; set; }

    /// <summary>What a held mirror's glass is copied from.</summary>
    public Material? Mirror { get; set; }

    /// <summary>Which ghost a case's spirit becomes, by its exact id.</summary>
    public static ShamanGhostKind KindFor(string? spiritId) => spiritId switch
    {
        "glutton" => ShamanGhostKind.Warden,
        "draft" => ShamanGhostKind.Frost,
        "jealous" or "joker" => ShamanGhostKind.Whisper,
        _ => ShamanGhostKind.Ashen,
    };

    /// <summary>The model maker of a kind, or none when the slot is empty or missing.</summary>
    public Func<GameObject>? Ghost(ShamanGhostKind kind) => Ghost((byte)kind);

    public Func<GameObject>? Ghost(byte kind) => Ghosts is { } ghosts && kind < ghosts.Length ? ghosts[kind] : null;

    /// <summary>A new model of the kind under the given name, hidden until its ghost visual is told to show; none
    /// when the catalog has no model of that kind. The spirit, the mirror's apparition and the lure's silhouette
    /// are all made here.</summary>
    public GameObject? Instantiate(ShamanGhostKind kind, string name)
    {
        if (Ghost(kind) is not { } make) return null;
        var model = make();
        if (!EngineObject.IsAlive(model)) return null;
        model.Name = name;
        return model;
    }

    /// <summary>A model of the kind shown at once, standing unturned at a place: the lure's false figure (the mirror's
    /// apparition is made the same way, then moved to the mirror's layer). None without a model of that kind.</summary>
    public GameObject? Figure(ShamanGhostKind kind, string name, System.Numerics.Vector3 at)
    {
        var model = Instantiate(kind, name);
        if (model == null) return null;
        model.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
        model.GetComponent<ShamanGhostVisual>()?.ForceVisible();
        return model;
    }

    // The hand mirror's apparition: the kind's model, shown at once, and the glass's material.
    GameObject? IShamanMirrorCatalog.NewGhost(byte kind) => Ghost(kind) is { } make && make() is { } model && EngineObject.IsAlive(model) ? model : null;

    void IShamanMirrorCatalog.ShowAtOnce(GameObject ghost) => ghost.GetComponent<ShamanGhostVisual>()?.ForceVisible();

    Material? IShamanMirrorCatalog.MirrorMaterial => Mirror;
}
