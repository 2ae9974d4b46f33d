using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.Scenes;

/// <summary>The avatar's interaction prompt: only the local player's own is shown, so it runs where the
/// interactor and the input reader run.</summary>
public static class InteractionPromptPart
{
    public static void AddTo(GameObject avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var player = avatar.GetComponent<NetworkPlayer>();
        var interactor = avatar.GetComponent<Interactor>();
        if (player == null || interactor == null) return;
        var view = avatar.AddComponent<InteractionPromptView>();
        view.Interactor = interactor;
        view.Input = avatar.GetComponent<PlayerInputReader>();
        player.LocalOnlyBehaviours.Add(view);
    }
}
