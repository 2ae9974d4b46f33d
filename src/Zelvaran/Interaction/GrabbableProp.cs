/*
 * Ties a prop to the hands that hold it and to its network state. CanInteract decides whether it
 * may be taken, Interact asks the player's PropGrabber to grab it and reports success to the
 * network component, and AddHolder and RemoveHolder maintain the list of hands. Availability
 * weighs that list together with the network state, so a carry known only to the network still
 * blocks a pickup. Destruction and a networked break both end in ReleaseAllHolders.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>A physics object players can pick up: the interactable the interactor focuses and the object hands
/// hold. Networked props also carry a <see cref="NetworkedPhysicsProp"/>, which decides who simulates it.</summary>
public sealed class GrabbableProp : Component, IInteractable, IInteractionFeedback
{
    public const string DefaultPrompt = "взять";
    public const string BrokenKey = "interaction.broken";
    public const string OccupiedKey = "interaction.occupied";
    public const string HandsFullKey = "interaction.hands_full";

    /// <summary>
    /// Free of nulls and duplicates, because AddHolder is the only way in.
    /// </summary>
    private readonly List<PropGrabber> _holders = new();
    private readonly List<Collider> _colliders = new();
    private int _maxHolders = 1;
    private bool _pickupAllowed = true;
    private NetworkedPhysicsProp? _network;
    private Rigidbody? _body;

    public string PromptText { get; set; } = DefaultPrompt;

    public int MaxHolders
    {
        get => _maxHolders;
        set => _maxHolders = Math.Max(1, value);
    }

    public bool HoldInView { get; set; }

    /// <summary>Held before the eyes by its one holder, its colliders off on his peer (a tool, a small crate).</summary>
    public bool HeldInViewAlone => HoldInView && MaxHolders == 1;
    public bool VehicleCargo { get; set; }

    public IReadOnlyList<PropGrabber> Holders => _holders;
    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();
    public IReadOnlyList<Collider> Colliders => _colliders;
    /// <summary>
    /// Looked up on first use, so it works before Start. A missing component is not remembered:
    /// each read searches again and finds one added later.
    /// </summary>
    public NetworkedPhysicsProp? Network => _network ??= GetComponent<NetworkedPhysicsProp>();

    /// <summary>False while the networked prop is locked against players, whatever was set.</summary>
    public bool PickupAllowed
    {
        // A lock only masks the stored value, which applies again once the lock ends.
        get => _pickupAllowed && !(Network is { InteractionLocked: true });
        set => _pickupAllowed = value;
    }

    /// <summary>
    /// The larger count, not the sum, so a local hand that the network also counts is not counted
    /// twice: 1 here and 2 there give 2.
    /// </summary>
    public int CarrierCount => Math.Max(_holders.Count, Network?.NetworkCarrierCount ?? 0);
    public bool IsSharedCarry => MaxHolders > 1;
    public bool IsCarriedViaServer => Network is { IsCarryingShared: true };
    public bool PreserveHeldItem => false;

    public string Prompt => PromptText;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        CollectColliders();
    }

    protected override void Start()
    {
        if (_body != null)
        {
            _body.Interpolation = RigidbodyInterpolation.Interpolate;
            _body.CollisionDetection = CollisionDetectionMode.Continuous;
        }
        // Repeats Awake's search to pick up colliders added in between. The same list is refilled,
        // so a reference taken from Colliders stays current.
        CollectColliders();
        _network = GetComponent<NetworkedPhysicsProp>();
        // Added only when absent, so an impact sound already on the object is kept.
        if (GetComponent<PropImpactSound>() == null) GameObject.AddComponent<PropImpactSound>();
    }

    protected override void OnDestroy() => ReleaseAllHolders();

    private void CollectColliders()
    {
        _colliders.Clear();
        _colliders.AddRange(GetComponentsInChildren<Collider>(includeInactive: true));
    }

    public bool CanInteract(InteractionContext context)
    {
        if (!PickupAllowed || CarrierCount >= MaxHolders || context.Interactor == null) return false;
        var network = Network;
        // Another player's hold refuses the grab even when CarrierCount is still below MaxHolders.
        if (network != null && (network.IsHeldByOther || network.IsBrokenNetworked)) return false;
        var grabber = context.Interactor.GetComponent<PropGrabber>();
        return grabber != null && grabber.CanGrab(this);
    }

    public string UnavailableReason(InteractionContext context)
    {
        // The first matching reason wins: a prop both broken and held is reported as broken, and
        // full hands are mentioned only when the prop itself is free.
        var network = Network;
        if (network is { IsBrokenNetworked: true }) return Loc.T(BrokenKey);
        if (CarrierCount >= MaxHolders || network is { IsHeldByOther: true }) return Loc.T(OccupiedKey);
        var grabber = context.Interactor?.GetComponent<PropGrabber>();
        if (grabber is { IsHolding: true }) return Loc.T(HandsFullKey);
        return Loc.T(Interactor.UnavailableKey);
    }

    public void Interact(InteractionContext context)
    {
        var grabber = context.Interactor?.GetComponent<PropGrabber>();
        // The hand has the last word, and the network component hears only of a grab that
        // succeeded.
        if (grabber == null || !grabber.Grab(this, context.HitPoint)) return;
        Network?.OnLocalGrab(grabber, context.HitPoint);
    }

    /// <summary>Whether the collider belongs to a prop that somebody holds: a hand here, another player, or a
    /// shared carry through the server.</summary>
    public static bool IsHeldCollider(Collider collider)
    {
        var prop = collider.GetComponentInParent<GrabbableProp>();
        if (prop == null) return false;
        // The local list alone would miss props carried by other peers, hence the two network
        // checks.
        return prop._holders.Count > 0 || prop.Network is { IsHeldByOther: true } || prop.Network is { NetworkCarrierCount: > 0 };
    }

    public void NotifyThrown(Vector3 velocityChange) => Network?.OnLocalThrow(velocityChange);

    public void AddHolder(PropGrabber grabber)
    {
        // A hand added twice would inflate CarrierCount and could make the prop look full.
        if (grabber != null && !_holders.Contains(grabber)) _holders.Add(grabber);
    }

    public void RemoveHolder(PropGrabber grabber) => _holders.Remove(grabber);

    public void ReleaseAllHolders()
    {
        // Runs backwards and re-checks the index because Release may shrink the list during the
        // loop: if the call at index 2 leaves one entry, index 1 is skipped and index 0 still
        // handled.
        for (int i = _holders.Count - 1; i >= 0; i--)
        {
            if (i >= _holders.Count) continue;
            var holder = _holders[i];
            // A destroyed hand, or one now holding something else, is struck off directly; calling
            // Release on the latter would drop the wrong prop.
            if (EngineObject.IsAlive(holder) && holder.Held == this) holder.Release();
            else _holders.RemoveAt(i);
        }
    }
}
