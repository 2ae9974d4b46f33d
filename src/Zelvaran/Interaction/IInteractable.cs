namespace Zelvaran.Interaction;

/// <summary>An object the player can aim at and use.</summary>
public interface IInteractable
{
    /// <summary>The verb shown after the interact key's label; may change from frame to frame.</summary>
    string Prompt { get; }

    /// <summary>Asked every frame while focused: cheap and without side effects. The server re-checks the use.</summary>
    bool CanInteract(InteractionContext context);

    /// <summary>Performs the use on this peer; re-checks what it needs, since some callers skip
    /// <see cref="CanInteract"/>.</summary>
    void Interact(InteractionContext context);
}
