namespace Zelvaran.Interaction;

/// <summary>Optional beside <see cref="IInteractable"/>: why it cannot be used now, and whether a held prop stays
/// in hand when the interact key is pressed on it.</summary>
public interface IInteractionFeedback
{
    string UnavailableReason(InteractionContext context);

    bool PreserveHeldItem { get; }
}
