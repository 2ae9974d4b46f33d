/*
 * Turns the owner's input into fight requests and applies drink to his own body and view. An
 * attack press only sets a flag; Tick consumes it, shows the swing locally and sends the request,
 * then updates the arms, the revive hold and the stagger. Health and state are not changed here,
 * only asked for through ICombatWire. SwayView runs apart from Tick, after the camera has set its
 * rotation, and shares the sway clock with it. Without networking, TickOffline takes Tick's place
 * and sends nothing.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The owner's side of fights: the attack and use keys become requests to the server (the local view
/// shows the own swing at once), the interact key held over a downed player revives him, and drink makes the
/// body stagger and the view sway.</summary>
internal sealed class CombatOwner
{
    private readonly PlayerCombat _combat;
    private readonly ICombatWire _wire;
    private readonly CombatPresentation _looks;
    private readonly ReviveHold _revive = new();
    private readonly Collider[] _reviveColliders = new Collider[PlayerCombat.MaxReviveColliders];
    private PlayerCombat? _reviveTarget;
    /// <summary>
    /// A flag, not a count: several presses before the next tick make one attack.
    /// </summary>
    private bool _attackQueued;
    /// <summary>
    /// Whether the hand was full at the end of the last Tick. A throw may empty the hand before
    /// OnAttackPressed runs for the same press, and this still remembers the prop.
    /// </summary>
    private bool _wasHolding;
    /// <summary>
    /// Advanced by Wobble even while sober and read by SwayView, so body and view sway on one
    /// clock.
    /// </summary>
    private float _swayTime;
    private Transform? _cameraTransform;

    public CombatOwner(PlayerCombat combat, ICombatWire wire, CombatPresentation looks)
    {
        _combat = combat;
        _wire = wire;
        _looks = looks;
    }

    public PlayerCombat? ReviveTarget => _reviveTarget;

    public float ReviveProgress(CombatConfig config) => _revive.Progress(config.ReviveHoldSeconds);

    private static bool IsHolding(PropGrabber? grabber) => grabber != null && grabber.IsHolding;

    /// <summary>
    /// Skips the local view and held prop checks of OnAttackPressed; whether the fighter can act is
    /// still asked when the flag is consumed.
    /// </summary>
    public void QueueAttack() => _attackQueued = true;

    public void OnAttackPressed(PropGrabber? grabber)
    {
        // The press that throws a held prop never also punches.
        if (_combat.IsLocalView && !_wasHolding && !IsHolding(grabber)) _attackQueued = true;
    }

    public void OnUsePressed(PropGrabber? grabber)
    {
        if (_combat.CanAct) Use(grabber);
    }

    private void Use(PropGrabber? grabber)
    {
        // A drink in the hand comes before the knife, so one press does not do both. HoldingDrink
        // has to imply a held prop, as the grabber is used without a check.
        if (_combat.HoldingDrink)
        {
            _wire.RequestDrink(grabber!.Held!.GetComponent<NetworkObject>());
            return;
        }
        if (_combat.HasKnife) _wire.RequestToggleKnife();
    }

    /// <summary>The owner's frame of a networked avatar.</summary>
    public void Tick(float deltaTime, CombatConfig config, PropGrabber? grabber, Rigidbody? body)
    {
        var ragdoll = _combat.Ragdoll;
        // Set every frame because drunkenness changes; with the default of 0.6, half drunk gives 1
        // - 0.4 * 0.5 = 0.8, so a lighter knock is enough to fell him.
        if (ragdoll != null) ragdoll.ImpactThresholdScale = CombatRules.FallThresholdScale(_combat.Drunk, config);
        bool usePressed = !UiInputFocus.IsBlocking &&
                          (InputSystem.GetKeyDown(Key.Q) || InputSystem.GetGamepadButtonDown(GamepadButton.North));
        if (usePressed && _combat.CanAct) Use(grabber);
        if (_attackQueued)
        {
            // Cleared before the check, so a press made while the fighter cannot act is dropped
            // and does not strike later.
            _attackQueued = false;
            if (_combat.CanAct)
            {
                // Read once so that the swing and its sound agree. The request carries the aim
                // alone, not which weapon was shown.
                bool knife = _combat.KnifeOut;
                _looks.PlayAttack(knife);
                CombatEffects.Swing(_combat.Transform.Position + Vector3.UnitY * PlayerCombat.SwingHeight, knife);
                _wire.RequestAttack(_combat.Aim);
            }
        }
        _looks.UpdateArms(grabber, body);
        ReviveStep(deltaTime, config);
        Wobble(deltaTime, body);
        _wasHolding = IsHolding(grabber);
    }

    /// <summary>The local view's frame of an avatar without networking: the arms and the own swing only.</summary>
    public void TickOffline(PropGrabber? grabber, Rigidbody? body)
    {
        _looks.UpdateArms(grabber, body);
        if (!_attackQueued) return;
        _attackQueued = false;
        // Offline the swing is a punch whatever the knife's state, without sound or request.
        if (_combat.CanAct) _looks.PlayAttack(false);
    }

    /// <summary>The view's sway; the camera sets its rotation afresh each frame before this runs.</summary>
    public void SwayView()
    {
        float drunk = _combat.Drunk;
        if (!DrunkSway.IsSwaying(drunk)) return;
        // Found once and kept: the camera of the avatar's own camera component first, else one
        // below the avatar.
        _cameraTransform ??= _combat.Camera?.Camera?.Transform ?? _combat.GetComponentInChildren<Engine.Rendering.Camera>()?.Transform;
        if (_cameraTransform == null) return;
        var (pitch, roll) = DrunkSway.View(drunk, _swayTime);
        _cameraTransform.Rotation *= MathEx.FromEuler(pitch, 0f, roll);
    }

    private void ReviveStep(float deltaTime, CombatConfig config)
    {
        // Searched afresh each frame, so the target is lost as soon as the key is let go or nobody
        // downed is in reach. Step learns only whether there is a target; the request goes to the
        // one found on the frame that completes the hold.
        _reviveTarget = null;
        var input = _combat.Input;
        bool holding = input != null && input.InteractHeld && _combat.CanAct;
        if (holding) _reviveTarget = FindDowned(config);
        if (_revive.Step(_reviveTarget != null, deltaTime, config.ReviveHoldSeconds))
            _wire.RequestRevive(_reviveTarget!.GetComponent<NetworkObject>());
    }

    private PlayerCombat? FindDowned(CombatConfig config)
    {
        var origin = _combat.Transform.Position;
        int n = Physics.OverlapSphereNonAlloc(origin, config.ReviveReach, _reviveColliders, Physics.AllLayers, QueryTriggers.Ignore);
        PlayerCombat? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var collider = _reviveColliders[i];
            var fighter = CombatBodyLink.FighterOf(collider);
            // Skips scenery, the reviver's own colliders and fighters on their feet.
            if (fighter == null || ReferenceEquals(fighter, _combat) || fighter.State == FighterState.Fine) continue;
            // Measured to the collider's own position, so for a rag doll the nearest limb found
            // decides. At equal distance the later one wins.
            float distance = Vector3.Distance(origin, collider!.Transform.Position);
            if (distance > bestDistance) continue;
            best = fighter;
            bestDistance = distance;
        }
        // Drops the references, so the reused buffer does not keep colliders alive between
        // searches.
        Array.Clear(_reviveColliders, 0, n);
        return best;
    }

    private void Wobble(float deltaTime, Rigidbody? body)
    {
        _swayTime += deltaTime;
        float drunk = _combat.Drunk;
        // A kinematic body does not answer to forces, and a seated player is not to be pushed
        // about. The push is an acceleration, so the body's mass does not matter.
        if (!DrunkSway.IsSwaying(drunk) || body == null || body.IsKinematic || (_combat.Seat?.IsSeated ?? false)) return;
        body.AddForce(_combat.Transform.Right * DrunkSway.Wobble(drunk, _swayTime), ForceMode.Acceleration);
    }
}
