using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Connects the local player's keys to the interactor and the hand: when the interactor may search,
/// what the interact key does while a prop is held, and how a held load slows the avatar and pulls it along.</summary>
public sealed class PlayerInteraction : Component
{
    private PlayerInputReader? _subscribedInput;
    private RagdollController? _subscribedRagdoll;

    public PlayerInputReader? Input { get; set; }
    public Interactor? Interactor { get; set; }
    public RagdollController? Ragdoll { get; set; }
    public PropGrabber? Grabber { get; set; }
    public PlayerMovement? Movement { get; set; }

    public bool IsHolding => Grabber != null && Grabber.IsHolding;

    /// <summary>The avatar is knocked down or lies as a rag doll.</summary>
    public bool IsDown => Ragdoll != null && Ragdoll.IsDown;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        Listen(false);
        if (Interactor != null) Interactor.Active = false;
    }

    protected override void Update()
    {
        // A tool held in view leaves the aim free; an ordinary load fills the hands.
        if (Interactor != null) Interactor.Active = !IsDown && (!IsHolding || Grabber!.IsHoldingInView);
        if (Movement == null) return;
        Movement.SpeedMultiplier = Grabber != null ? Grabber.CarrySpeedMultiplier : 1f;
        if (Grabber != null) Movement.SetLeash(Grabber.LeashDirection, Grabber.LeashTension);
    }

    private void Listen(bool on)
    {
        if (!on)
        {
            if (_subscribedInput != null)
            {
                _subscribedInput.InteractPressed -= OnInteract;
                _subscribedInput.TapPressed -= OnTap;
                _subscribedInput.ThrowPressed -= OnThrow;
                _subscribedInput = null;
            }
            if (_subscribedRagdoll != null)
            {
                _subscribedRagdoll.KnockedDown -= OnKnockedDown;
                _subscribedRagdoll = null;
            }
            return;
        }
        if (_subscribedInput == null && Input != null)
        {
            _subscribedInput = Input;
            Input.InteractPressed += OnInteract;
            Input.TapPressed += OnTap;
            Input.ThrowPressed += OnThrow;
        }
        if (_subscribedRagdoll == null && Ragdoll != null)
        {
            _subscribedRagdoll = Ragdoll;
            Ragdoll.KnockedDown += OnKnockedDown;
        }
    }

    private void OnInteract()
    {
        if (IsDown) return;
        if (IsHolding)
        {
            if (Grabber!.IsHoldingInView && Interactor != null)
            {
                Interactor.Active = true;
                Interactor.Refresh();
                if (Interactor.Current is IInteractionFeedback { PreserveHeldItem: true }) return;
                if (Interactor.Current != null && Interactor.TryInteract()) return;
            }
            Grabber.Release();
            return;
        }
        Interactor?.TryInteract();
    }

    private void OnTap(Vector2 screenPoint)
    {
        if (IsDown || IsHolding || Interactor == null || !Interactor.Active) return;
        Interactor.TryInteractAt(screenPoint);
    }

    private void OnThrow()
    {
        if (!IsDown && IsHolding) Grabber!.Throw();
    }

    private void OnKnockedDown() => Grabber?.Release();
}
