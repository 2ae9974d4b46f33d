using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Connects the local player's interact key and taps to the interactor: the interactor searches only
/// while the avatar stands, and a knocked-down avatar uses nothing.</summary>
public sealed class PlayerInteraction : Component
{
    private PlayerInputReader? _subscribedInput;

    public PlayerInputReader? Input { get; set; }
    public Interactor? Interactor { get; set; }
    public RagdollController? Ragdoll { get; set; }
    public PlayerMovement? Movement { get; set; }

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
        if (Interactor != null) Interactor.Active = !IsDown;
        // Nothing carried slows the avatar down.
        if (Movement != null) Movement.SpeedMultiplier = 1f;
    }

    private void Listen(bool on)
    {
        if (!on)
        {
            if (_subscribedInput != null)
            {
                _subscribedInput.InteractPressed -= OnInteract;
                _subscribedInput.TapPressed -= OnTap;
                _subscribedInput = null;
            }
            return;
        }
        if (_subscribedInput == null && Input != null)
        {
            _subscribedInput = Input;
            Input.InteractPressed += OnInteract;
            Input.TapPressed += OnTap;
        }
    }

    private void OnInteract()
    {
        if (IsDown || Interactor == null) return;
        Interactor.TryInteract();
    }

    private void OnTap(Vector2 screenPoint)
    {
        if (IsDown || Interactor == null || !Interactor.Active) return;
        Interactor.TryInteractAt(screenPoint);
    }
}
