/*
 * Draws a line from the van to each player in the shared Pullers list, matching rope k to list
 * entry k. Draw has to be called repeatedly, since the end points are world positions that it
 * copies anew each time. Ropes are switched off when not needed and kept for reuse, while the
 * material is made on demand and released by Destroy.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Delivery;

/// <summary>A client's pull ropes in hub mode, one from the van to each puller, from a pool that only grows; and the
/// rope material the crate straps share.</summary>
public sealed class DeliveryPullRopes
{
    public const string RopeName = "DeliveryPullRope";
    public const float Width = 0.045f;
    public static readonly Color RopeColor = new(0.85f, 0.62f, 0.19f, 1f);

    private readonly DeliveryActivity _job;
    private readonly List<LineRenderer> _ropes = new();
    private Material? _material;

    internal DeliveryPullRopes(DeliveryActivity job) => _job = job;

    public IReadOnlyList<LineRenderer> Lines => _ropes;

    /// <summary>The rope material, made on first use: a copy of the configured one, else a plain unlit one.</summary>
    public Material Material()
    {
        // A material destroyed elsewhere counts as missing and is made anew.
        if (_material != null && !_material.IsDestroyed) return _material;
        var configured = _job.Config.PullRopeMaterial;
        // Copied because the colour is set below, which would otherwise change the configured
        // material itself.
        _material = configured != null && !configured.IsDestroyed
            ? new Material(configured) { Name = "DeliveryRope" }
            : new Material(Shader.Unlit, "DeliveryRope");
        _material.Color = RopeColor;
        return _material;
    }

    public void Draw()
    {
        var pullers = _job.Shared.Pullers;
        // Comes before the expedition exit because secured crates need the material for their
        // straps even where no ropes are drawn.
        if ((pullers.Count > 0 || _job.Shared.SecuredMask.Value != 0) && _material == null) Material();
        if (_job.UsesLocations)
        {
            HideAll();
            return;
        }
        // With two ropes and three pullers one is added; if the pullers then fall to one, ropes 1
        // and 2 stay in the pool, disabled.
        while (_ropes.Count < pullers.Count)
        {
            var go = new GameObject(RopeName);
            go.Transform.SetParent(_job.Transform, false);
            var line = go.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.StartWidth = Width;
            line.EndWidth = Width;
            line.ShadowCasting = ShadowCastingMode.Off;
            line.SharedMaterial = Material();
            line.PositionCount = 2;
            _ropes.Add(line);
        }
        var van = _job.Van;
        for (int k = 0; k < _ropes.Count; k++)
        {
            var rope = _ropes[k];
            if (!EngineObject.IsAlive(rope)) continue;
            var puller = k < pullers.Count ? pullers[k] : null;
            // A puller can be gone while still listed, and the van can be missing; either hides
            // the rope.
            bool shown = puller != null && EngineObject.IsAlive(puller) && van != null;
            if (shown)
            {
                rope.SetPosition(0, van!.Transform.Position + new Vector3(0f, 0.8f, 0f));
                rope.SetPosition(1, puller!.Transform.Position + new Vector3(0f, 0.9f, 0f));
            }
            // Written only on a change, as in HideAll.
            if (rope.Enabled != shown) rope.Enabled = shown;
        }
    }

    public void HideAll()
    {
        foreach (var rope in _ropes)
            if (EngineObject.IsAlive(rope) && rope.Enabled) rope.Enabled = false;
    }

    public void Destroy()
    {
        _material?.Destroy();
        // Cleared so that a later Material call builds a new one.
        _material = null;
    }
}
