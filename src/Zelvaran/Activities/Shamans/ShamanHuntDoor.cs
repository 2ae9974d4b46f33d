using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// One doorway of the van's shelter in a horror case: its leaf, the volume that covers the doorway when shut and the
/// obstacle that closes it to the spirit's paths. The door shows what the investigation's door mask says; a use asks
/// the server to open or shut it. Outer doors are barred while the spirit hunts.
/// </summary>
public sealed class ShamanHuntDoor : Component, IInteractable, IInteractionFeedback
{
    public const float OpenAngle = -100f;
    public const float TurnDegreesPerSecond = 110f;
    public const string OpenKey = "shaman.door.open";
    public const string CloseKey = "shaman.door.close";
    public const string LockedKey = "shaman.door.locked";

    private readonly Collider[] _overlaps = new Collider[16];
    private Transform? _leaf;
    private BoxCollider? _closedVolume;
    private int _index;
    private bool _external;
    private Quaternion _closed = Quaternion.Identity;
    private NavObstacle? _obstacle;
    private ShamanLocation? _location;
    private bool _open = true;

    public int Index => _index;
    public bool External => _external;
    public bool Open => _open;
    public Transform? Leaf => _leaf;
    public BoxCollider? ClosedVolume => _closedVolume;

    /// <summary>The builder's parts: the leaf turns about its own vertical axis from the pose it has now (the shut
    /// one); the index is the door's bit in the mask.</summary>
    public void Configure(Transform? leaf, BoxCollider? closedVolume, int index, bool external)
    {
        _leaf = leaf;
        _closedVolume = closedVolume;
        _index = Math.Clamp(index, 0, 31);
        _external = external;
        _closed = leaf?.LocalRotation ?? Quaternion.Identity;
        _obstacle = GetComponent<NavObstacle>();
        Apply(true, instant: true);
    }

    /// <summary>The investigation bound to the door's location.</summary>
    public ShamanActivity? Game
    {
        get
        {
            // Looked up until found: the builder adds the location's root component after its doors.
            if (_location == null || !IsAlive(_location)) _location = GetComponentInParent<ShamanLocation>();
            return _location != null && IsAlive(_location) ? _location.Game as ShamanActivity : null;
        }
    }

    private bool Barred(ShamanActivity game) => _external && game.HorrorThreatState == HorrorThreat.Hunting;

    public string Prompt
    {
        get
        {
            if (Game is { } game && Barred(game)) return Loc.T(LockedKey);
            return Loc.T(_open ? CloseKey : OpenKey);
        }
    }

    /// <summary>Only in a running horror case, and an outer door not while the spirit hunts.</summary>
    public bool CanInteract(InteractionContext context) =>
        Game is { } game && game.IsNetworkSpawned && game.HorrorActive && !game.Ended && !Barred(game);

    public void Interact(InteractionContext context)
    {
        if (CanInteract(context)) Game!.RequestHuntDoor(_index);
    }

    public string UnavailableReason(InteractionContext context) =>
        Game is { } game && Barred(game) ? Loc.T(LockedKey) : Loc.T(Interactor.UnavailableKey);

    /// <summary>A carried tool stays in hand when the door is used.</summary>
    public bool PreserveHeldItem => true;

    /// <summary>A player's avatar stands in the doorway: some collider of a player touches the shut volume.</summary>
    public bool PassageOccupied()
    {
        var volume = _closedVolume;
        if (volume == null || !IsAlive(volume)) return false;
        var t = volume.Transform;
        var centre = t.TransformPoint(volume.Center);
        var half = Vector3.Abs(volume.Size * 0.5f * t.LossyScale);
        int count = Physics.OverlapBoxNonAlloc(centre, half, _overlaps, t.Rotation, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
        bool found = false;
        for (int i = 0; i < count && !found; i++)
            if (_overlaps[i] is { } c && IsAlive(c) && c.GetComponentInParent<IPlayerAvatar>() != null) found = true;
        Array.Clear(_overlaps, 0, count);
        return found;
    }

    /// <summary>Shows the door open or shut: the leaf turns there (at once when instant), and the obstacle closes the
    /// doorway to paths while the door is shut.</summary>
    public void Apply(bool open, bool instant)
    {
        _open = open;
        if (_leaf != null && IsAlive(_leaf.GameObject))
        {
            var target = open ? _closed * Quaternion.CreateFromAxisAngle(Vector3.UnitY, OpenAngle * MathEx.Deg2Rad) : _closed;
            var now = _leaf.LocalRotation;
            if (instant || MathEx.Angle(now, target) < 0.01f) _leaf.LocalRotation = target;
            else _leaf.LocalRotation = MathEx.RotateTowards(now, target, TurnDegreesPerSecond * Time.DeltaTime);
        }
        if (_obstacle != null && IsAlive(_obstacle) && _obstacle.Enabled == open) _obstacle.Enabled = !open;
    }

    /// <summary>The leaf's angle from its shut pose, in degrees.</summary>
    public float LeafAngle => _leaf == null ? 0f : MathEx.Angle(_leaf.LocalRotation, _closed);

    protected override void Awake() => _obstacle ??= GetComponent<NavObstacle>();

    protected override void OnDisable() => Apply(true, instant: true);
}
