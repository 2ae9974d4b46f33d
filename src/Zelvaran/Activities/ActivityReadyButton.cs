using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities;

/// <summary>A world button that toggles the local participant's ready mark; in a room it finds its activity by the
/// name of its own scene.</summary>
public sealed class ActivityReadyButton : Component, IInteractable
{
    public const string ReadyPrompt = "готов";
    public const string NotReadyPrompt = "не готов";

    private ActivityRunner? _runner;

    public void Configure(ActivityRunner? runner) => _runner = runner;

    public ActivityRunner? Runner => _runner = ActivityButtons.Resolve(_runner, GameObject);

    public string Prompt => Runner is { IsNetworkSpawned: true, IsLocalReady: true } ? NotReadyPrompt : ReadyPrompt;

    public bool CanInteract(InteractionContext context) =>
        Runner is { IsNetworkSpawned: true, IsLocalParticipant: true } runner &&
        runner.State is ActivityState.Lobby or ActivityState.Countdown;

    public void Interact(InteractionContext context)
    {
        if (CanInteract(context)) Runner!.RequestToggleReady();
    }
}
