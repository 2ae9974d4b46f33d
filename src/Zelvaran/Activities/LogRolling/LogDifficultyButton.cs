using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The pool's world button that steps the log's difficulty level. Only the host's own player can use
/// it, and only while no round counts down or runs; the server checks the press again.</summary>
public sealed class LogDifficultyButton : Component, IInteractable
{
    private LogActivity? _activity;

    public LogActivity? Activity => IsAlive(_activity) ? _activity : null;

    public void Configure(LogActivity? activity) => _activity = activity;

    public string Prompt => Loc.T("log.difficulty", (Activity?.Difficulty ?? 0) + 1);

    public bool CanInteract(InteractionContext context) =>
        Activity is { } activity && activity.IsServerInitialized && activity.CanChangeDifficulty;

    public void Interact(InteractionContext context) => Activity?.RequestCycleDifficulty();
}
