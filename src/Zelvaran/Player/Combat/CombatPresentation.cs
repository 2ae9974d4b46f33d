/*
 * Shows attacks, hits, drinks and shoves on this peer; nothing here changes health or state.
 * PlayAttack is shared: CombatOwner calls it for the own swing, and ShowAttack calls it for a
 * reported one and adds the sound. First-person motion goes to the view model, which UpdateArms
 * creates once a template and a camera exist, while the avatar's animator is driven by triggers
 * and passed over when missing or inactive. UpdateHeldKnife handles the knife in the avatar's
 * hand, hiding it during a shove and while the owner's arms are visible.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>How a fight shows on one peer: the first-person arms of the local view, the animator's punches,
/// stabs, hits and shove, the knife in the avatar's hand, and the sounds at the avatar.</summary>
internal sealed class CombatPresentation
{
    private readonly PlayerCombat _combat;
    private FirstPersonViewModel? _viewModel;
    private Transform? _knife;
    /// <summary>
    /// Flipped before use, so punches go 1, 0, 1: right, left, right. Stabs leave it alone.
    /// </summary>
    private int _punchIndex;

    /// <summary>Attacks shown on this peer, own and others' (a test reads them).</summary>
    internal int AttacksPlayed { get; private set; }
    /// <summary>
    /// Engine time up to which the knife in the avatar's hand stays hidden.
    /// </summary>
    private float _shoveVisualUntil;

    public CombatPresentation(PlayerCombat combat) => _combat = combat;

    public FirstPersonViewModel? ViewModel => _viewModel;
    public Transform? HeldKnife => _knife;
    public int ShoveVisualsPlayed { get; private set; }

    public void UpdateArms(PropGrabber? grabber, Rigidbody? body)
    {
        // Tried again on each call until the arms exist, because the camera may come later than
        // the avatar.
        if (_viewModel == null && !TryMakeArms(body)) return;
        var arms = _viewModel!;
        var camera = _combat.Camera;
        // No camera counts as away: the arms belong to the plain first-person view alone.
        bool camerasAway = camera == null || camera.IsThirdPerson || camera.IsChasing || camera.InCabin || camera.IsFocused;
        if (camerasAway || _combat.State != FighterState.Fine || (_combat.Ragdoll?.IsDown ?? false) || (_combat.Seat?.IsSeated ?? false))
        {
            arms.SetWanted(false);
            // The shove is cancelled along with the arms, so none is left running while they are
            // hidden.
            arms.CancelShove();
        }
        else if (grabber == null) arms.SetWanted(true);
        else
        {
            arms.SetWanted(!grabber.IsHolding);
            if (grabber.IsHolding) arms.CancelShove();
        }
        // Passed on even while the arms are unwanted, so they come back with the knife as it is
        // now.
        arms.SetKnife(_combat.KnifeOut);
    }

    private bool TryMakeArms(Rigidbody? body)
    {
        var template = _combat.Config?.FirstPersonTemplate;
        var camera = _combat.Camera?.Camera;
        if (template == null || camera == null) return false;
        var instance = template();
        instance.Name = FirstPersonViewModel.ObjectName;
        instance.Transform.SetParent(camera.Transform, false);
        var arms = instance.GetComponent<FirstPersonViewModel>();
        // A template without the view model component gives no arms, and its instance is destroyed
        // so it does not stay under the camera.
        if (arms == null)
        {
            instance.Destroy();
            return false;
        }
        arms.Bind(camera, body);
        _viewModel = arms;
        return true;
    }

    /// <summary>A punch or a stab: the first-person arms for the local view, the animator for all.</summary>
    public void PlayAttack(bool knife)
    {
        AttacksPlayed++;
        if (!knife) _punchIndex = 1 - _punchIndex;
        if (_combat.IsLocalView && _viewModel != null)
        {
            if (knife) _viewModel.PlayStab(true);
            else _viewModel.PlayPunch(_punchIndex == 1);
        }
        var animator = _combat.Animator;
        // Checked after the arms, which play even without an animator.
        if (animator == null || !animator.IsActiveAndEnabled) return;
        if (knife)
        {
            animator.SetTrigger(CombatAnimatorParams.Stab);
            return;
        }
        // The index goes in before the trigger: the punch transitions need both, PunchRight at 1
        // and PunchLeft at 0, so the new hand must be set when the trigger is judged.
        animator.SetInteger(CombatAnimatorParams.PunchIndex, _punchIndex);
        animator.SetTrigger(CombatAnimatorParams.Punch);
    }

    /// <summary>Somebody else's attack, as the server reports it.</summary>
    public void ShowAttack(bool knife)
    {
        PlayAttack(knife);
        // Swing is silent for a punch, so only a stab is heard here.
        CombatEffects.Swing(_combat.Transform.Position + Vector3.UnitY * PlayerCombat.SwingHeight, knife);
    }

    public void ShowGotHit(bool knife)
    {
        var animator = _combat.Animator;
        if (animator != null && animator.IsActiveAndEnabled) animator.SetTrigger(CombatAnimatorParams.GotHit);
        // Sound and blood come even without an animator; the flinch of the arms below is for the
        // owner alone.
        CombatEffects.Hit(_combat.Transform.Position + Vector3.UnitY * PlayerCombat.SwingHeight, knife);
        if (_combat.IsOwner) _viewModel?.PlayHit();
    }

    public void ShowDrank() => CombatEffects.Drink(_combat.Transform.Position + Vector3.UnitY * PlayerCombat.DrinkHeight);

    /// <summary>The two-handed shove; the held knife hides meanwhile.</summary>
    public void PlayShoveVisual(float seconds)
    {
        ShoveVisualsPlayed++;
        // A shove of 0.8 s at time 10 hides the knife until 10.8; a later shove replaces that end
        // and does not add to it.
        _shoveVisualUntil = Time.TimeSeconds + seconds;
        if (_combat.IsLocalView) _viewModel?.PlayShove();
        var animator = _combat.Animator;
        if (animator != null && animator.IsActiveAndEnabled) animator.SetTrigger(CombatAnimatorParams.Shove);
    }

    public void UpdateHeldKnife()
    {
        bool knifeOut = _combat.KnifeOut;
        if (_knife == null)
        {
            // Nothing is built until the knife is first drawn; after that the same object is only
            // switched on and off.
            if (!knifeOut) return;
            // The full name is needed, because HeldKnife alone would mean the property of this
            // class.
            _knife = Zelvaran.Player.HeldKnife.Build(_combat.Transform, _combat.Animator, _combat.Config?.KnifeHeldTemplate);
        }
        bool shown = knifeOut && Time.TimeSeconds >= _shoveVisualUntil;
        // In first person the arms show their own knife.
        if (shown && _combat.IsOwner && _viewModel != null && _viewModel.Visible) shown = false;
        if (_knife.GameObject.ActiveSelf != shown) _knife.GameObject.SetActive(shown);
    }
}
