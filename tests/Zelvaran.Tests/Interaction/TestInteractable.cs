using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

/// <summary>An interactable that counts its uses and can be told to refuse.</summary>
public sealed class TestInteractable : Component, IInteractable
{
    public bool Allowed { get; set; } = true;
    public int Uses { get; private set; }
    public InteractionContext LastContext { get; private set; }

    public string Prompt => "use";

    public bool CanInteract(InteractionContext context) => Allowed && context.Interactor != null;

    public void Interact(InteractionContext context)
    {
        if (!CanInteract(context)) return;
        Uses++;
        LastContext = context;
    }
}

/// <summary>An interactable with its own reason for refusing, and the held-item rule set by the test.</summary>
public sealed class TestFeedbackInteractable : Component, IInteractable, IInteractionFeedback
{
    public bool Allowed { get; set; }
    public bool Preserve { get; set; }
    public int Uses { get; private set; }

    public string Prompt => "enter";
    public bool CanInteract(InteractionContext context) => Allowed;
    public void Interact(InteractionContext context) => Uses++;
    public string UnavailableReason(InteractionContext context) => "occupied";
    public bool PreserveHeldItem => Preserve;
}
