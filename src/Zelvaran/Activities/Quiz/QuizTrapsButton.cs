/*
 * Shows the traps' state on a desk button and passes a press on to the traps object. Configure
 * hands over the quiz and its traps; while the traps are null the prompt stays short and presses
 * do nothing.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Quiz;

/// <summary>The desk button that switches the stage traps on and off: the host's, between games.</summary>
public sealed class QuizTrapsButton : Component, IInteractable
{
    private QuizActivity? _activity;
    private QuizTraps? _traps;

    public void Configure(QuizActivity? activity, QuizTraps? traps)
    {
        _activity = activity;
        _traps = traps;
    }

    public string Prompt =>
        _traps != null && _activity != null && EngineObject.IsAlive(_activity) && _activity.IsNetworkSpawned
            ? Loc.T("quiz.button.traps", Loc.T(_traps.TrapsEnabled ? "common.on" : "common.off"))
            : Loc.T("quiz.button.traps_short");

    public bool CanInteract(InteractionContext context) => _traps != null && QuizDeskRules.CanUse(_activity);

    public void Interact(InteractionContext context)
    {
        // Checked again here, so a call made without asking CanInteract has no effect and _traps
        // is not null below.
        if (!CanInteract(context)) return;
        _traps!.RequestToggle();
    }
}
