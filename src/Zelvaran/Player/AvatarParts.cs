using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>The pieces of an avatar that its networked root works with. The template adds them after the root,
/// so each is looked up when first needed and again once it is gone.</summary>
internal sealed class AvatarParts
{
    private readonly Component _root;
    private RagdollController? _ragdoll;
    private PlayerMovement? _movement;
    private PlayerCamera? _camera;
    private PlayerSeat? _seat;
    private PlayerNetworkSync? _sync;
    private SafeSpotFinder? _spotFinder;

    public AvatarParts(Component root) => _root = root;

    /// <summary>The avatar's root body.</summary>
    public Rigidbody? Body { get; set; }

    /// <summary>The avatar's rag doll; the one below the avatar when none is set.</summary>
    public RagdollController? Ragdoll
    {
        get => EngineObject.IsAlive(_ragdoll) ? _ragdoll : _ragdoll = _root.GetComponentInChildren<RagdollController>(includeInactive: true);
        set => _ragdoll = value;
    }

    public PlayerMovement? Movement => EngineObject.IsAlive(_movement) ? _movement : _movement = _root.GetComponent<PlayerMovement>();

    public PlayerCamera? Camera =>
        EngineObject.IsAlive(_camera) ? _camera : _camera = _root.GetComponentInChildren<PlayerCamera>(includeInactive: true);

    public PlayerSeat? Seat => EngineObject.IsAlive(_seat) ? _seat : _seat = _root.GetComponent<PlayerSeat>();

    public PlayerNetworkSync? Sync => EngineObject.IsAlive(_sync) ? _sync : _sync = _root.GetComponent<PlayerNetworkSync>();

    /// <summary>The movement's tuning; the defaults when the avatar has no movement or no tuning.</summary>
    public PlayerMovementConfig MovementConfigOrDefault => Movement?.Config ?? new PlayerMovementConfig();

    public SafeSpotFinder SpotFinder => _spotFinder ??= new SafeSpotFinder(_root.Transform);

    /// <summary>A rag doll that is down gets up at once.</summary>
    public void GetUpNow()
    {
        var ragdoll = Ragdoll;
        if (ragdoll is { IsDown: true }) ragdoll.GetUpNow();
    }
}
