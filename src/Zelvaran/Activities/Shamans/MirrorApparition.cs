using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The spirit as only the mirror shows it: a copy of the ghost model of the current kind on the mirror's own
/// render layer, without wisps, standing at the spirit in a warning or a hunt and at its lair otherwise, turned to the
/// viewer. Shown within 14 m of the lair or while the spirit hunts; a change of kind makes a new copy.</summary>
public sealed class MirrorApparition
{
    public const string ObjectName = "MirrorOnlyApparition";
    public const int Layer = 31;
    public const float ShowRadius = 14f;
    public const float LairSampleRadius = 1.5f;

    public GameObject? Model { get; private set; }
    public byte Kind { get; private set; }

    public static bool Shows(Vector3 eye, Vector3 lair, HorrorThreat threat) =>
        Vector3.Distance(eye, lair) < ShowRadius || threat == HorrorThreat.Hunting;

    public void Update(IShamanMirrorCatalog catalog, IShamanHorrorView game, Vector3 eye)
    {
        var threat = game.HorrorThreatState;
        byte kind = game.HorrorGhostKind;
        var lair = game.HorrorLairPosition;
        bool show = Shows(eye, lair, threat);
        if (Model != null && (!EngineObject.IsAlive(Model) || Kind != kind)) Destroy();
        if (show && Model == null)
        {
            var model = catalog.NewGhost(kind);
            if (model == null) return;
            model.Name = ObjectName;
            SetLayer(model.Transform, Layer);
            catalog.ShowAtOnce(model);
            foreach (var p in model.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.Stop(clear: true);
            Model = model;
            Kind = kind;
        }
        if (Model == null) return;
        if (Model.ActiveSelf != show) Model.SetActive(show);
        if (!show) return;
        Vector3 at;
        if (threat is HorrorThreat.Warning or HorrorThreat.Hunting) at = game.HorrorSpiritPosition;
        else
        {
            at = lair;
            if (Navigation.SampleNearest(lair, LairSampleRadius, out var floor)) at.Y = floor.Y;
        }
        var t = Model.Transform;
        t.Position = at;
        var look = eye - at;
        look.Y = 0f;
        if (look.LengthSquared() > 0.01f) t.Rotation = MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    /// <summary>Hidden at once and destroyed, so that it never shows outside the mirror.</summary>
    public void Destroy()
    {
        if (Model != null && EngineObject.IsAlive(Model))
        {
            Model.SetActive(false);
            Model.Destroy();
        }
        Model = null;
    }

    public static void SetLayer(Transform root, int layer)
    {
        root.GameObject.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++) SetLayer(root.GetChild(i), layer);
    }
}
