/*
 * Puts a desk interactable in front of the QuizActivity given to Configure: the prompt describes
 * that activity's mode while it is alive and network-spawned, and a press becomes a toggle request
 * to it.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Quiz;

/// <summary>The desk button that switches the next game between the automatic and the presenter's mode.</summary>
public sealed class QuizModeButton : Component, IInteractable
{
    private QuizActivity? _activity;

    public QuizActivity? Activity => _activity;

    public void Configure(QuizActivity? activity) => _activity = activity;

    public string Prompt =>
        _activity != null && EngineObject.IsAlive(_activity) && _activity.IsNetworkSpawned
            ? Loc.T("quiz.button.mode", QuizActivity.DescribeMode(_activity.Mode))
            : Loc.T("quiz.button.mode_short");

    public bool CanInteract(InteractionContext context) => QuizDeskRules.CanUse(_activity);

    public void Interact(InteractionContext context)
    {
        // Tested again at the press itself, because the call below dereferences the activity and
        // relies on this refusal.
        if (!CanInteract(context)) return;
        _activity!.RequestToggleMode();
    }
}
