/*
 * Gives a secured crate a looped line parented to it, so the band moves with the crate. Draw
 * compares the job's secured state with the stored lines, makes a missing one through Make and
 * otherwise just switches the existing one on or off. Lines are stored by cargo index, so
 * releasing and securing a crate again reuses its line. HideAll keeps the lines for later, while
 * Destroy removes their objects and empties the dictionary.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Delivery;

/// <summary>A client's strap lines: a band round each secured crate in its x–y plane, made the first time the crate
/// is secured and shown while it stays so.</summary>
public sealed class DeliveryCargoStraps
{
    public const string StrapName = "CargoStrap";
    public const float Width = 0.035f;
    public const float Clearance = 0.015f;

    private readonly DeliveryActivity _job;
    private readonly Dictionary<int, LineRenderer> _straps = new();

    internal DeliveryCargoStraps(DeliveryActivity job) => _job = job;

    public int Count => _straps.Count;

    /// <summary>
    /// Covers indices below both the cargo count and DeliveryCargo.MaxSecured. A null or dead crate
    /// counts as not secured, which switches off a strap that still lives.
    /// </summary>
    public void Draw()
    {
        var cargo = _job.Cargo;
        for (int i = 0; i < Math.Min(cargo.Count, DeliveryCargo.MaxSecured); i++)
        {
            var crate = cargo[i];
            bool secured = _job.IsCargoSecured(i) && crate != null && EngineObject.IsAlive(crate);
            _straps.TryGetValue(i, out var strap);
            // A strap whose object is gone is treated as missing, so a new one replaces its entry
            // at the next securing.
            if (strap != null && !EngineObject.IsAlive(strap)) strap = null;
            if (secured && strap == null)
            {
                strap = Make(crate!.Transform, crate.GetComponent<BoxCollider>());
                _straps[i] = strap;
            }
            if (strap != null && strap.Enabled != secured) strap.Enabled = secured;
        }
    }

    private LineRenderer Make(Transform crate, BoxCollider? box)
    {
        var go = new GameObject(StrapName);
        go.Transform.SetParent(crate, false);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = Width;
        line.EndWidth = Width;
        line.ShadowCasting = ShadowCastingMode.Off;
        line.SharedMaterial = _job.Ropes.Material();
        // Without a collider the band fits a unit cube at the crate's origin: its corners lie at
        // 0.5 + 0.015 = 0.515 on x and y.
        var c = box?.Center ?? Vector3.Zero;
        var s = box?.Size ?? Vector3.One;
        float d = Clearance;
        line.SetPositions(new[]
        {
            new Vector3(c.X - s.X / 2f - d, c.Y + s.Y / 2f + d, c.Z),
            new Vector3(c.X + s.X / 2f + d, c.Y + s.Y / 2f + d, c.Z),
            new Vector3(c.X + s.X / 2f + d, c.Y - s.Y / 2f - d, c.Z),
            new Vector3(c.X - s.X / 2f - d, c.Y - s.Y / 2f - d, c.Z),
        });
        return line;
    }

    public void HideAll()
    {
        foreach (var strap in _straps.Values)
            if (EngineObject.IsAlive(strap)) strap.Enabled = false;
    }

    public void Destroy()
    {
        foreach (var strap in _straps.Values)
            if (EngineObject.IsAlive(strap)) EngineObject.Destroy(strap.GameObject);
        _straps.Clear();
    }
}
