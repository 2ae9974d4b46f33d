/*
 * Turns a hard knock into a break along one of two routes. A collision that passes the arming,
 * authority and speed checks calls Break, which shatters and destroys a local prop at once but
 * only sends a request for a network-spawned one. The shared break then arrives through
 * BreakNetworked, which hides the object instead of destroying it, so that RestoreNetworked can
 * bring it back from the lists recorded in Start. IsBroken keeps either route from shattering the
 * same prop twice.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Interaction;

/// <summary>Shatters a prop into short-lived fragments on a hard enough knock. A networked prop breaks through
/// the server's synchronized flag, so every peer shows the same break, and comes back whole when restored.</summary>
public sealed class BreakableProp : Component, ICollisionEnterHandler
{
    public const string MissingConfigError = "BreakableProp: не задан конфиг.";
    public const string ShardSuffix = "_Shard";
    public const float FallbackSize = 0.3f;

    /// <summary>
    /// Only what was enabled at Start goes in these two lists, so a restore does not reveal parts
    /// that were hidden from the beginning.
    /// </summary>
    private readonly List<Renderer> _visibleRenderers = new();
    private readonly List<Collider> _activeColliders = new();
    private Rigidbody? _body;
    private Renderer? _renderer;
    private NetworkedPhysicsProp? _network;
    /// <summary>
    /// Moment on the Time.TimeSeconds clock before which knocks are ignored; set in Start and again
    /// by each restore.
    /// </summary>
    private float _armedTime;
    private Random _random = new();

    public BreakableConfig? Config { get; set; }
    public bool IsBroken { get; private set; }
    public event Action<BreakableProp>? Broken;

    /// <summary>Fragment rolls in tests come from a known seed.</summary>
    internal void SetRandomForTests(int seed) => _random = new Random(seed);

    /// <summary>
    /// The lists are filled before the config check, so a prop disabled for want of a config can
    /// still be hidden and restored by the networked calls.
    /// </summary>
    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _network = GetComponent<NetworkedPhysicsProp>();
        _renderer = GetComponentInChildren<Renderer>();
        _visibleRenderers.Clear();
        _activeColliders.Clear();
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) if (r.Enabled) _visibleRenderers.Add(r);
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) if (c.Enabled) _activeColliders.Add(c);
        if (Config == null)
        {
            Log.Error(MissingConfigError);
            Enabled = false;
            return;
        }
        _armedTime = Time.TimeSeconds + Config.ArmDelay;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!Enabled || IsBroken || Config == null || Time.TimeSeconds < _armedTime) return;
        // Only the peer with authority judges the knock; the others wait for the synchronized
        // break.
        if (_network != null && !_network.HasAuthority) return;
        if (collision.RelativeVelocity.Length() >= Config.BreakSpeed) Break();
    }

    public void Break()
    {
        if (IsBroken) return;
        if (_network != null && _network.IsNetworkSpawned)
        {
            // IsBroken stays false here, since only BreakNetworked sets it on this route.
            _network.RequestBreak();
            return;
        }
        IsBroken = true;
        SpawnFragments();
        // Raised before Destroy, so handlers receive a prop that already reads as broken but has
        // not yet been told to go.
        Broken?.Invoke(this);
        GameObject.Destroy();
    }

    /// <summary>The synchronized flag became true: shatter, drop from every hand, hide and freeze.</summary>
    public void BreakNetworked()
    {
        if (IsBroken) return;
        IsBroken = true;
        // Must come before the body turns kinematic below, because fragments inherit the velocity
        // of a non-kinematic body only.
        SpawnFragments();
        Broken?.Invoke(this);
        GetComponent<GrabbableProp>()?.ReleaseAllHolders();
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (_body != null) _body.IsKinematic = true;
    }

    public void RestoreNetworked()
    {
        if (!IsBroken) return;
        IsBroken = false;
        foreach (var r in _visibleRenderers) if (EngineObject.IsAlive(r)) r.Enabled = true;
        foreach (var c in _activeColliders) if (EngineObject.IsAlive(c)) c.Enabled = true;
        // A peer without authority keeps the body kinematic; a prop with no network component
        // simulates again.
        if (_body != null) _body.IsKinematic = _network != null && !_network.HasAuthority;
        _armedTime = Time.TimeSeconds + (Config?.ArmDelay ?? 0f);
    }

    /// <summary>The box the fragments fill: the renderer's world bounds, or a 0.3 m cube at the object.</summary>
    public Bounds FragmentBox() =>
        _renderer != null && EngineObject.IsAlive(_renderer)
            ? _renderer.WorldBounds
            : new Bounds(Transform.Position, new Vector3(FallbackSize));

    private void SpawnFragments()
    {
        if (Config == null) return;
        var box = FragmentBox();
        var size = box.Size * Config.FragmentScale;
        // Fragments share the prop's mass equally: 2 kg over 8 gives 0.25 kg each. FragmentCount
        // is at least 1, so the division holds.
        float mass = (_body?.Mass ?? 1f) / Config.FragmentCount;
        var material = _renderer?.SharedMaterial;
        var velocity = _body != null && !_body.IsKinematic ? _body.Velocity : Vector3.Zero;
        for (int i = 0; i < Config.FragmentCount; i++)
        {
            var shard = Primitives.Create(PrimitiveType.Cube, material, GameObject.Name + ShardSuffix);
            var roll = new Vector3(Roll(), Roll(), Roll());
            // Keeps each fragment inside the box before it is rotated. For a 0.3 m cube at scale
            // 0.35 the fragment is 0.105 m, its centre strays at most 0.0975 m, and adding its
            // half-size of 0.0525 m reaches the face at 0.15 m.
            shard.Transform.Position = box.Center + (box.Size - size) * roll;
            shard.Transform.Rotation = RandomRotation();
            shard.Transform.LocalScale = size;
            shard.AddComponent<BoxCollider>();
            var body = shard.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.Velocity = velocity + UnitSpherePoint() * Config.ScatterSpeed;
            body.AngularVelocity = UnitSpherePoint() * 10f;
            shard.AddComponent<PropFragment>().Lifetime = Config.FragmentLifetime;
        }
    }

    private float Roll() => (float)_random.NextDouble() - 0.5f;

    private Vector3 UnitSpherePoint()
    {
        var v = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f,
            (float)_random.NextDouble() * 2f - 1f);
        // A point too close to zero has no usable direction and would normalize to garbage, so
        // straight up stands in.
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    /// <summary>
    /// W lies between 0.25 and 1.25, so the quaternion cannot have zero length and normalizing is
    /// always defined.
    /// </summary>
    private Quaternion RandomRotation() =>
        Quaternion.Normalize(new Quaternion(Roll(), Roll(), Roll(), Roll() + 0.75f));
}
