/*
 * Switches a fixed set of scene objects between a winter and a summer state. The constructor
 * copies the given sequences into arrays and records each renderer's current material, and Apply
 * later uses those records to undo the winter materials. It must therefore be constructed while
 * the renderers still wear their summer materials. Objects destroyed in the meantime are skipped,
 * so the arrays never need pruning.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Seasons;

/// <summary>What a season dresses: ground that takes snow, water that takes ice, colliders and objects of one season
/// only, and the snowfall. Remembers the summer materials it found and puts them back.</summary>
public sealed class SeasonLook
{
    private readonly Renderer?[] _snowRenderers;
    private readonly Renderer?[] _iceRenderers;
    /// <summary>
    /// Runs parallel to _snowRenderers: slot i holds the material of renderer i, and a null
    /// renderer keeps a null slot so the indexes stay aligned.
    /// </summary>
    private readonly Material?[] _summerSnow;
    private readonly Material?[] _summerIce;
    private readonly Collider?[] _winterColliders;
    private readonly Collider?[] _summerColliders;
    private readonly GameObject?[] _winterObjects;
    /// <summary>
    /// Separates "nothing applied yet" from "summer applied"; without it a first Apply(false) would
    /// look like a repeat and do nothing.
    /// </summary>
    private bool _applied;
    private bool _appliedWinter;

    public SeasonLook(IEnumerable<Renderer?>? snowRenderers, Material? snowMaterial, IEnumerable<Renderer?>? iceRenderers,
        Material? iceMaterial, IEnumerable<Collider?>? winterColliders, IEnumerable<Collider?>? summerColliders,
        IEnumerable<GameObject?>? winterObjects, ParticleSystem? snowfall)
    {
        _snowRenderers = snowRenderers?.ToArray() ?? Array.Empty<Renderer?>();
        _iceRenderers = iceRenderers?.ToArray() ?? Array.Empty<Renderer?>();
        SnowMaterial = snowMaterial;
        IceMaterial = iceMaterial;
        _winterColliders = winterColliders?.ToArray() ?? Array.Empty<Collider?>();
        _summerColliders = summerColliders?.ToArray() ?? Array.Empty<Collider?>();
        _winterObjects = winterObjects?.ToArray() ?? Array.Empty<GameObject?>();
        Snowfall = snowfall;
        // Reads the shared material, the same property Dress writes, so restoring puts back the
        // very same reference.
        _summerSnow = _snowRenderers.Select(r => r?.SharedMaterial).ToArray();
        _summerIce = _iceRenderers.Select(r => r?.SharedMaterial).ToArray();
    }

    /// <summary>
    /// Builds a new instance on each access, so the applied state of one empty look does not leak
    /// into another.
    /// </summary>
    public static SeasonLook Empty => new(null, null, null, null, null, null, null, null);

    public Material? SnowMaterial { get; }
    public Material? IceMaterial { get; }
    public ParticleSystem? Snowfall { get; }
    public bool IsApplied => _applied;
    public bool AppliedWinter => _applied && _appliedWinter;
    public IReadOnlyList<Renderer?> SnowRenderers => _snowRenderers;
    public IReadOnlyList<Renderer?> IceRenderers => _iceRenderers;
    public IReadOnlyList<Collider?> WinterColliders => _winterColliders;
    public IReadOnlyList<Collider?> SummerColliders => _summerColliders;
    public IReadOnlyList<GameObject?> WinterObjects => _winterObjects;

    /// <summary>Dresses for the season; false when that look was already on.</summary>
    public bool Apply(bool winter)
    {
        if (_applied && _appliedWinter == winter) return false;
        _applied = true;
        _appliedWinter = winter;
        // Passing null stands for summer and makes Dress restore the recorded materials.
        Dress(_snowRenderers, _summerSnow, winter ? SnowMaterial : null);
        Dress(_iceRenderers, _summerIce, winter ? IceMaterial : null);
        foreach (var c in _winterColliders)
            if (EngineObject.IsAlive(c)) c.Enabled = winter;
        foreach (var c in _summerColliders)
            if (EngineObject.IsAlive(c)) c.Enabled = !winter;
        foreach (var o in _winterObjects)
            if (EngineObject.IsAlive(o)) o.SetActive(winter);
        if (EngineObject.IsAlive(Snowfall))
        {
            // Clearing on stop removes the flakes already in the air instead of letting them fall
            // on into summer.
            if (winter) Snowfall.Play();
            else Snowfall.Stop(clear: true);
        }
        return true;
    }

    private static void Dress(Renderer?[] renderers, Material?[] summer, Material? winter)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!EngineObject.IsAlive(r)) continue;
            // A null winter material falls back to the recorded one, which covers both summer and
            // a winter for which no snow or ice material was given.
            r.SharedMaterial = winter ?? summer[i];
        }
    }
}
