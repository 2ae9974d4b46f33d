using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Vehicles;

/// <summary>A car's hinged doors. The server owns which are open (one bit each), refuses to close a door that
/// would swing into something, and swings a closing door back open when something steps into its way; every
/// peer swings the doors toward their state.</summary>
public sealed class VehicleDoors : NetworkBehaviour
{
    public const int MaxDoors = 8;
    public const float BlockedSeconds = 2f;
    private const int Samples = 6;

    /// <summary>One door: what it turns about (its local up axis), its box, its open angle (closed is 0) and its name.</summary>
    public sealed record Leaf(Transform? Pivot, BoxCollider? Collider, float OpenAngle, string NameKey);

    private readonly SyncVar<byte> _openMask = new(0);
    private ServerRpc<int> _toggleRpc = null!;
    private TargetRpc<int> _blockedRpc = null!;

    private VehicleDoorsConfig? _config;
    private Leaf[] _leaves = Array.Empty<Leaf>();
    private float[] _angles = Array.Empty<float>();
    private double[] _readyAt = Array.Empty<double>();
    private readonly Collider[] _overlaps = new Collider[32];
    private Rigidbody? _body;
    private int _feedbackIndex = -1;
    private double _feedbackUntil;

    public byte OpenMask => _openMask.Value;
    public int Count => _leaves.Length;
    public bool IsReady => IsSpawned;
    public VehicleDoorsConfig? Config => _config;

    public Leaf GetLeaf(int index) => _leaves[index];

    public bool IsOpen(int index) => index >= 0 && index < _leaves.Length && (_openMask.Value & (1 << index)) != 0;

    public float ShownAngle(int index) => index >= 0 && index < _angles.Length ? _angles[index] : 0f;

    public void Configure(VehicleDoorsConfig config, IReadOnlyList<Leaf> leaves)
    {
        _config = config;
        _leaves = leaves.Take(MaxDoors).ToArray();
        _angles = new float[_leaves.Length];
        _readyAt = new double[_leaves.Length];
    }

    protected override void OnRegisterNetwork()
    {
        Register(_openMask);
        _toggleRpc = AddServerRpc<int>(ServerToggle);
        _blockedRpc = AddTargetRpc<int>(OnBlocked);
    }

    protected override void Awake()
    {
        base.Awake();
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnStartServer() => ServerResetDoors();

    protected override void OnStartClient() => ShowAtOnce();

    private bool IsValid(int index) =>
        _config != null && index >= 0 && index < _leaves.Length && _leaves[index].Pivot != null && _leaves[index].Collider != null;

    /// <summary>What the handle of a door reads: empty for no such door.</summary>
    public string Prompt(int index)
    {
        if (index < 0 || index >= _leaves.Length) return "";
        if (_feedbackIndex == index && Time.UnscaledTimeAsDouble < _feedbackUntil) return Loc.T("vehicle.door.blocked");
        return Loc.T(IsOpen(index) ? "vehicle.door.close" : "vehicle.door.open", Loc.T(_leaves[index].NameKey));
    }

    public void RequestToggle(int index) => _toggleRpc.Send(index);

    private void ServerToggle(int index, NetworkConnection caller)
    {
        var first = caller?.FirstObject;
        if (caller == null || first == null || !IsValid(index) || first.GetComponent<IPlayerAvatar>() is not { } avatar) return;
        var leaf = _leaves[index];
        if (Vector3.Distance(avatar.Position, leaf.Collider!.ClosestPoint(avatar.Position)) > _config!.Reach) return;
        double now = Time.TimeAsDouble;
        if (now < _readyAt[index]) return;
        _readyAt[index] = now + _config.Cooldown;
        if (!ServerSetDoor(index, !IsOpen(index))) _blockedRpc.Send(caller, index);
    }

    /// <summary>Server: opens always succeed; a close fails while something stands in the door's way.</summary>
    public bool ServerSetDoor(int index, bool open)
    {
        if (!RequireServer()) return false;
        if (!IsValid(index)) return false;
        if (!open && Blocked(index, _angles[index], 0f)) return false;
        byte bit = (byte)(1 << index);
        _openMask.Value = open ? (byte)(_openMask.Value | bit) : (byte)(_openMask.Value & ~bit);
        return true;
    }

    /// <summary>Server: every door shut at once and every cooldown cleared.</summary>
    public void ServerResetDoors()
    {
        if (!RequireServer()) return;
        _openMask.Value = 0;
        Array.Clear(_readyAt);
        ShowAtOnce();
    }

    private void OnBlocked(int index)
    {
        _feedbackIndex = index;
        _feedbackUntil = Time.UnscaledTimeAsDouble + BlockedSeconds;
    }

    private void ShowAtOnce()
    {
        for (int i = 0; i < _leaves.Length; i++)
        {
            if (!IsValid(i)) continue;
            _angles[i] = IsOpen(i) ? _leaves[i].OpenAngle : 0f;
            Turn(i, _angles[i]);
        }
    }

    protected override void Update()
    {
        if (!IsSpawned || _config == null) return;
        float step = _config.DegreesPerSecond * Time.DeltaTime;
        for (int i = 0; i < _leaves.Length; i++)
        {
            if (!IsValid(i)) continue;
            bool open = IsOpen(i);
            float target = open ? _leaves[i].OpenAngle : 0f;
            float current = _angles[i];
            if (current == target) continue;
            float next = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
            if (IsServerInitialized && !open && MathF.Abs(current) > 0.01f && Blocked(i, current, next))
            {
                // Somebody stepped into a closing door: it swings back open.
                _openMask.Value = (byte)(_openMask.Value | (1 << i));
                continue;
            }
            _angles[i] = next;
            Turn(i, next);
        }
    }

    private void Turn(int index, float degrees) =>
        _leaves[index].Pivot!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad);

    /// <summary>Whether the door's box meets anything but its own car on its way from one angle to another.</summary>
    public bool Blocked(int index, float from, float to)
    {
        if (!IsValid(index)) return false;
        var leaf = _leaves[index];
        var pivot = leaf.Pivot!;
        var box = leaf.Collider!;
        var parentRotation = pivot.Parent?.Rotation ?? Quaternion.Identity;
        // The box's centre as seen from the pivot: its own object's place under the pivot plus its centre.
        var local = box.Transform == pivot ? box.Center : pivot.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
        var scale = pivot.LossyScale;
        var half = new Vector3(box.Size.X * scale.X, box.Size.Y * scale.Y, box.Size.Z * scale.Z) * 0.5f;
        for (int s = 0; s < Samples; s++)
        {
            float angle = from + (to - from) * (s / (float)(Samples - 1));
            var rotation = parentRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathEx.Deg2Rad);
            var centre = pivot.Position + Vector3.Transform(local, rotation);
            int count = Physics.OverlapBoxNonAlloc(centre, half, _overlaps, rotation, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
            if (count >= _overlaps.Length) return true;
            for (int c = 0; c < count; c++)
            {
                var other = _overlaps[c];
                if (other.Transform.IsChildOf(Transform) || (_body != null && ReferenceEquals(other.AttachedRigidbody, _body))) continue;
                return true;
            }
        }
        return false;
    }
}
