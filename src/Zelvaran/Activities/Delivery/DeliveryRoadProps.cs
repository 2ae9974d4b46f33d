/*
 * Keeps the fallen tree and the tyre pump in step with the delivery job's state. Each call of Draw
 * builds a prop that is missing or dead, then places it and shows or hides it from the current
 * values, so no other code has to announce a change. Outside a running round both props are only
 * hidden and are used again later. They hold no progress of their own: a DeliveryWorkTarget on
 * each leads the player's aim back to the job. Destroy gives up the materials that the parts
 * share.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Delivery;

/// <summary>The road tasks' props, built in code on every peer: the tree lying across the road at its gate from the
/// start until it is cleared (its colliders stop the van everywhere), and the tyre pump beside the van while the tyre
/// is flat, its handle moving while someone pumps. A peer without a window builds them with no renderer shown.</summary>
public sealed class DeliveryRoadProps
{
    public const string ObstacleName = "DeliveryRoadObstacle";
    public const string PumpName = "DeliveryTyrePump";
    /// <summary>
    /// Height of the handle's centre above the pump's origin, used both when the pump is built and
    /// as the middle of its stroke in Draw.
    /// </summary>
    public const float HandleRest = 0.63f;

    private readonly DeliveryActivity _job;
    private GameObject? _obstacle;
    private GameObject? _pump;
    private Transform? _pumpHandle;
    private BoxCollider? _pumpBox;
    /// <summary>
    /// The van whose colliders already ignore the pump's box, kept so that Draw sets those pairs
    /// once per van and not on every call.
    /// </summary>
    private Vehicle? _pumpCollisionVan;
    private Material? _wood, _metal, _accent, _rubber;

    internal DeliveryRoadProps(DeliveryActivity job) => _job = job;

    public GameObject? Obstacle => _obstacle;
    public GameObject? Pump => _pump;
    public Transform? PumpHandle => _pumpHandle;

    public void Draw()
    {
        var location = _job.Location;
        if (!_job.UsesLocations || _job.Runner is not { State: ActivityState.Running } || location == null)
        {
            if (_obstacle != null && EngineObject.IsAlive(_obstacle) && _obstacle.ActiveSelf) _obstacle.SetActive(false);
            if (_pump != null && EngineObject.IsAlive(_pump) && _pump.ActiveSelf) _pump.SetActive(false);
            return;
        }
        // Materials must exist before the builds below, because Part decides at build time whether
        // a renderer is shown. On a peer with no client side they stay null and the parts stay
        // invisible.
        if (_job.IsClientInitialized && _wood == null) MakeMaterials();

        if (_obstacle == null || !EngineObject.IsAlive(_obstacle)) BuildObstacle();
        if (_job.Roadwork.ObstacleGateTransform is { } gate)
        {
            // Its colliders are static: moved only when its gate is not where it lies.
            var t = _obstacle!.Transform;
            if (t.Position != gate.Position || t.Rotation != gate.Rotation) t.SetPositionAndRotation(gate.Position, gate.Rotation);
            // Equal flags mean a mismatch: shown although cleared, or hidden although still lying
            // there. Only then is the active state switched.
            if (_obstacle.ActiveSelf == _job.ObstacleDone) _obstacle.SetActive(!_job.ObstacleDone);
        }
        else if (_obstacle!.ActiveSelf) _obstacle.SetActive(false);

        if (_pump == null || !EngineObject.IsAlive(_pump)) BuildPump();
        var van = _job.Van;
        // The pump stands within reach of the van's wheel, so its box must not push against the
        // van. A new van, or a rebuilt pump, needs the pairs set again.
        if (van != null && van != _pumpCollisionVan && _pumpBox != null)
        {
            foreach (var collider in van.GetComponentsInChildren<Collider>(true)) Physics.IgnoreCollision(_pumpBox, collider);
            _pumpCollisionVan = van;
        }
        // True for the whole tyre task, even with nobody at work; the helper count below decides
        // whether the handle moves.
        bool pumping = _job.RoadTask == DeliveryRoadTask.Tyre && van != null;
        if (van != null)
            _pump!.Transform.SetPositionAndRotation(van.Transform.TransformPoint(_job.Config.TyreWorkOffset), van.Transform.Rotation);
        if (_pump!.ActiveSelf != pumping) _pump.SetActive(pumping);
        if (_pumpHandle != null)
        {
            // The handle swings between 0.51 and 0.75, and one full stroke takes 2π / 8, about
            // 0.79 seconds.
            float h = _job.RoadHelperCount > 0 ? HandleRest + 0.12f * MathF.Sin(8f * Time.TimeSeconds) : HandleRest;
            _pumpHandle.LocalPosition = new Vector3(0f, h, 0f);
        }
    }

    private void MakeMaterials()
    {
        _wood = Make("DeliveryWood", new Color(0.27f, 0.12f, 0.045f), 0f, 0.2f);
        _metal = Make("DeliveryPumpMetal", new Color(0.22f, 0.26f, 0.29f), 0.75f, 0.65f);
        _accent = Make("DeliveryPumpAccent", new Color(0.82f, 0.40f, 0.07f), 0.35f, 0.45f);
        _rubber = Make("DeliveryPumpRubber", new Color(0.025f, 0.03f, 0.035f), 0f, 0.2f);
    }

    private static Material Make(string name, Color color, float metallic, float smoothness)
    {
        var m = new Material(Shader.Lit, name) { Color = color };
        m.SetFloat(Shader.Metallic, metallic);
        m.SetFloat(Shader.Smoothness, smoothness);
        return m;
    }

    private void BuildObstacle()
    {
        _obstacle = new GameObject(ObstacleName);
        _obstacle.Transform.SetParent(_job.Transform, false);
        // Without this link the target has no activity and refuses every interaction.
        _obstacle.AddComponent<DeliveryWorkTarget>().Configure(_job);
        var t = _obstacle.Transform;
        // The cylinder is 2 units tall, so a Y scale of 3.6 makes a trunk 7.2 long. The 90 degree
        // turn about Z lays it along the gate's X axis, across the road.
        Part(t, "Trunk", _wood, true, new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 3.6f, 0.3f), new Vector3(0f, 0f, 90f));
        Part(t, "Branch", _wood, true, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0.16f, 1.6f, 0.16f), new Vector3(30f, 0f, 65f));
        Part(t, "Branch2", _wood, true, new Vector3(-1f, 0.45f, -0.5f), new Vector3(0.12f, 1.2f, 0.12f), new Vector3(-30f, 0f, 65f));
    }

    private void BuildPump()
    {
        _pump = new GameObject(PumpName);
        _pump.Transform.SetParent(_job.Transform, false);
        _pump.AddComponent<DeliveryWorkTarget>().Configure(_job);
        var t = _pump.Transform;
        Part(t, "Cylinder", _metal, false, new Vector3(0f, 0.23f, 0f), new Vector3(0.1f, 0.23f, 0.1f), Vector3.Zero);
        Part(t, "Foot", _rubber, false, new Vector3(0f, 0.02f, 0f), new Vector3(0.25f, 0.025f, 0.25f), Vector3.Zero);
        _pumpHandle = Part(t, "PumpHandle", _metal, false, new Vector3(0f, HandleRest, 0f), new Vector3(0.05f, 0.24f, 0.05f), Vector3.Zero);
        // The grip inherits the handle's scale, so its numbers look distorted. Local Y = 1 is the
        // handle's top end, and after the turn its length is 2 × 5 × 0.05 = 0.5, with a thickness
        // of about 0.05.
        Part(_pumpHandle, "Grip", _accent, false, new Vector3(0f, 1f, 0f), new Vector3(0.2f, 5f, 1f), new Vector3(0f, 0f, 90f));
        if (_rubber != null)
        {
            var hose = new GameObject("Hose");
            hose.Transform.SetParent(t, false);
            var line = hose.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.StartWidth = 0.035f;
            line.EndWidth = 0.035f;
            line.SharedMaterial = _rubber;
            var points = new Vector3[12];
            for (int k = 0; k < points.Length; k++)
            {
                // Dividing by 11 lets the 12 points run from a = 0 to a = 1 inclusive. The sine is
                // 0 at both ends, so the hose starts at (0, 0.12, 0), ends at (0.65, 0.24, 0) and
                // only sags and bows sideways between them.
                float a = k / 11f, s = MathF.Sin(MathF.PI * a);
                points[k] = new Vector3(0.65f * a, 0.12f * a + 0.12f - 0.1f * s, 0.12f * s);
            }
            line.SetPositions(points);
        }
        _pumpBox = _pump.AddComponent<BoxCollider>();
        _pumpBox.Center = new Vector3(0f, 0.4f, 0f);
        _pumpBox.Size = new Vector3(0.6f, 0.8f, 0.6f);
        // The box is new, so the pairs set for the old one no longer count; clearing this makes
        // Draw set them again.
        _pumpCollisionVan = null;
    }

    /// <summary>A cylinder part (2 units tall, 1 across at scale 1), shown only with a material, solid only on request.</summary>
    private static Transform Part(Transform parent, string name, Material? material, bool solid, Vector3 position, Vector3 scale,
        Vector3 angles)
    {
        var go = Primitives.Create(PrimitiveType.Cylinder, material, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalEulerAngles = angles;
        if (go.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = material != null;
        if (solid)
        {
            var collider = go.AddComponent<CylinderCollider>();
            // Radius and height match the unscaled cylinder, in the part's own local units.
            collider.Radius = 0.5f;
            collider.Height = 2f;
        }
        return go.Transform;
    }

    public void Destroy()
    {
        _wood?.Destroy();
        _metal?.Destroy();
        _accent?.Destroy();
        _rubber?.Destroy();
        // All four are cleared together because Draw tests only _wood to learn whether the set
        // exists.
        _wood = _metal = _accent = _rubber = null;
    }
}
