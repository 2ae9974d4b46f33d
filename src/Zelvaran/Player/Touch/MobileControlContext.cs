/*
 * Samples the avatar's components into one State bit set that touch buttons can read or listen to.
 * Bind caches the components found from an input reader's object; while that reader lives, each
 * Update calls Refresh, which rebuilds the set from nothing, stores it in Current and raises
 * Changed on a difference. PrimaryFor and BodyAvailable depend only on the flags passed in, so a
 * listener can apply them to the value it was handed.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Sums up each frame what the avatar can do right now, for the touch buttons: one set of flags and a
/// change event raised only when the set changes.</summary>
public sealed class MobileControlContext : Component
{
    /// <summary>
    /// Bits combine freely: Holding with Captured is 1 + 256 = 257.
    /// </summary>
    [Flags]
    public enum State
    {
        None = 0,
        Holding = 1,
        KnifeOut = 2,
        HasKnife = 4,
        Drink = 8,
        Interaction = 16,
        Character = 32,
        Down = 64,
        Spectator = 128,
        Captured = 256,
        Revive = 512,
    }

    public enum PrimaryAction
    {
        None = 0,
        Punch = 1,
        Throw = 2,
        Knife = 3,
    }

    /// <summary>
    /// Upper limit on the colliders one revive search examines.
    /// </summary>
    public const int ReviveBufferSize = 64;

    private PlayerInputReader? _reader;
    private PropGrabber? _grabber;
    private Interactor? _interactor;
    private IFighterStatus? _combat;
    private RagdollController? _ragdoll;
    private NetworkPlayer? _avatar;
    private PlayerPush? _push;
    private readonly Collider[] _reviveHits = new Collider[ReviveBufferSize];

    public State Current { get; private set; } = State.None;

    public event Action<State>? Changed;

    public PlayerInputReader? Reader => IsAlive(_reader) ? _reader : null;

    public static bool BodyAvailable(State flags) => (flags & (State.Down | State.Spectator)) == 0;

    public static PrimaryAction PrimaryFor(State flags)
    {
        // The order of the tests is the priority: Holding with KnifeOut (1 + 2 = 3) gives Throw,
        // and adding Captured (259) gives None.
        if ((flags & (State.Down | State.Spectator | State.Captured)) != 0) return PrimaryAction.None;
        if ((flags & State.Holding) != 0) return PrimaryAction.Throw;
        if ((flags & State.KnifeOut) != 0) return PrimaryAction.Knife;
        return PrimaryAction.Punch;
    }

    public void Bind(PlayerInputReader? reader)
    {
        _reader = reader;
        if (!IsAlive(reader))
        {
            _grabber = null;
            _interactor = null;
            _combat = null;
            _ragdoll = null;
            _avatar = null;
            _push = null;
            return;
        }
        var go = reader.GameObject;
        // Grabber and interactor may sit on a child that is switched off at this moment; the other
        // four are looked up on the reader's own object. What is found here is kept until the next
        // Bind.
        _grabber = go.GetComponentInChildren<PropGrabber>(includeInactive: true);
        _interactor = go.GetComponentInChildren<Interactor>(includeInactive: true);
        _combat = go.GetComponent<IFighterStatus>();
        _ragdoll = go.GetComponent<RagdollController>();
        _avatar = go.GetComponent<NetworkPlayer>();
        _push = go.GetComponent<PlayerPush>();
        Refresh();
    }

    protected override void Update()
    {
        if (IsAlive(_reader)) Refresh();
    }

    /// <summary>Recomputes the flags; raises <see cref="Changed"/> when they differ from the last ones.</summary>
    public void Refresh()
    {
        var flags = State.None;
        if (IsAlive(_grabber) && _grabber.IsHolding) flags |= State.Holding;
        // The field is an interface, so a destroyed component behind it would still be non-null;
        // the cast lets IsAlive check it.
        var combat = _combat is Component c && !IsAlive(c) ? null : _combat;
        if (combat != null)
        {
            if (combat.HasKnife) flags |= State.HasKnife;
            if (combat.KnifeOut) flags |= State.KnifeOut;
            if (combat.HoldingDrink) flags |= State.Drink;
            if (!combat.IsFine) flags |= State.Down;
        }
        // Down has two independent sources, the fighter's state and the ragdoll; either is enough.
        if (IsAlive(_ragdoll) && _ragdoll.IsDown) flags |= State.Down;
        if (IsAlive(_avatar) && _avatar.IsSpectating) flags |= State.Spectator;
        if (IsAlive(_interactor) && _interactor.Active && _interactor.Current != null) flags |= State.Interaction;
        if (ServiceLocator.TryGet<IPrimaryActionOverride>(out var primary) && primary.CapturesPrimaryAction)
            flags |= State.Captured;
        if ((flags & (State.Holding | State.Down | State.Spectator)) == 0)
        {
            if (IsAlive(_push) && _push.HasCharacterAhead) flags |= State.Character;
            // Without a combat component or a tuned reach the physics query is skipped.
            if (combat?.ReviveReach is { } reach && SomeoneToRevive(combat, reach)) flags |= State.Revive;
        }
        // Current is stored before the event, so a handler that reads it sees the new set.
        if (flags == Current) return;
        Current = flags;
        Changed?.Invoke(flags);
    }

    private bool SomeoneToRevive(IFighterStatus self, float reach)
    {
        // A NaN, infinite, zero or negative reach ends here, before the query.
        if (!MathEx.IsFinite(reach) || reach <= 0f) return false;
        int n = Physics.OverlapSphereNonAlloc(Transform.Position, reach, _reviveHits, Physics.AllLayers, QueryTriggers.Ignore);
        bool found = false;
        for (int i = 0; i < n && !found; i++)
        {
            var hit = _reviveHits[i];
            if (!IsAlive(hit)) continue;
            var other = hit.GetComponentInParent<IFighterStatus>();
            // The sphere can hit the avatar's own colliders, hence the reference check against
            // self.
            found = other != null && !ReferenceEquals(other, self) && !other.IsFine;
        }
        // Empties the used slots so the buffer holds no colliders between searches.
        Array.Clear(_reviveHits, 0, n);
        return found;
    }
}
