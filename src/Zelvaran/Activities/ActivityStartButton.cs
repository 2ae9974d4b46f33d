using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities;

/// <summary>A world button with which the host starts the game once enough players have signed up; the server
/// accepts the start only from the host's own connection.</summary>
public sealed class ActivityStartButton : Component, IInteractable
{
    public const string StartPrompt = "начать игру";

    private ActivityRunner? _runner;

    public void Configure(ActivityRunner? runner) => _runner = runner;

    public ActivityRunner? Runner => _runner = ActivityButtons.Resolve(_runner, GameObject);

    public string Prompt => StartPrompt;

    public bool CanInteract(InteractionContext context) =>
        Runner is { IsNetworkSpawned: true, State: ActivityState.Lobby } runner && ActivityBoard.IsHostPeer(runner) &&
        runner.Participants.Count >= runner.Rules.MinPlayers;

    public void Interact(InteractionContext context)
    {
        if (CanInteract(context)) Runner!.RequestStartByHost();
    }
}
