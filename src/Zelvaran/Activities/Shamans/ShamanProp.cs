using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>A prop of an investigation location: what it is as an offering, as mess and as a tool, whether it is heavy,
/// and where it stood when the scene loaded. Only the van's equipment (tools and the thermos) may be picked up.</summary>
public sealed class ShamanProp : Component
{
    public const string DefaultCategory = "other";
    public const string ThermosItem = "thermos";

    private string _itemId = string.Empty;
    private string _category = DefaultCategory;
    private string _toolId = string.Empty;
    private bool _heavy;
    private Rigidbody? _body;
    private NetworkedPhysicsProp? _network;
    private Vector3 _homePosition;
    private Quaternion _homeRotation = Quaternion.Identity;

    public string ItemId => _itemId;
    public string Category => _category;
    public string ToolId => _toolId;
    public bool IsTool => _toolId.Length > 0;
    public bool IsHeavy => _heavy;
    public bool IsVanEquipment => IsTool || string.Equals(_itemId, ThermosItem, StringComparison.Ordinal);

    /// <summary>A client owns the prop's networked part, as while a player carries it.</summary>
    public bool IsHeld => _network != null && IsAlive(_network) && _network.IsNetworkSpawned && _network.HasOwner;

    public Rigidbody? Body => _body;
    public NetworkedPhysicsProp? Network => _network;
    public Vector3 HomePosition => _homePosition;
    public Quaternion HomeRotation => _homeRotation;

    /// <summary>For a prop built in code; a null id becomes empty, a null or empty category "other".</summary>
    public void Configure(string? itemId, string? category, string? toolId, bool heavy)
    {
        _itemId = itemId ?? string.Empty;
        _category = string.IsNullOrEmpty(category) ? DefaultCategory : category;
        _toolId = toolId ?? string.Empty;
        _heavy = heavy;
        UpdatePickupPermission();
    }

    /// <summary>Players may pick up van equipment alone; light equipment is held fixed in view.</summary>
    public void UpdatePickupPermission()
    {
        var grabbable = GetComponent<GrabbableProp>();
        if (grabbable == null) return;
        grabbable.PickupAllowed = IsVanEquipment;
        grabbable.HoldInView = IsVanEquipment && !_heavy;
    }

    /// <summary>Back to the pose it had when the scene loaded, at rest; this goes past the networked part.</summary>
    public void ResetHome()
    {
        if (_body == null || !IsAlive(_body)) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Position = _homePosition;
        _body.Rotation = _homeRotation;
        Transform.SetPositionAndRotation(_homePosition, _homeRotation);
    }

    /// <summary>Records the current pose as home again (a prop moved into place after it was made).</summary>
    public void RecordHome()
    {
        _homePosition = Transform.Position;
        _homeRotation = Transform.Rotation;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _network = GetComponent<NetworkedPhysicsProp>();
        UpdatePickupPermission();
        RecordHome();
    }
}
