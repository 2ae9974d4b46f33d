/*
 * Names the selected pack in a desk prompt and passes a press on as a next-pack request to the
 * QuizActivity given to Configure, keeping no selection of its own.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Quiz;

/// <summary>The desk button that steps the next game's question pack through the library.</summary>
public sealed class QuizPackButton : Component, IInteractable
{
    private QuizActivity? _activity;

    public QuizActivity? Activity => _activity;

    public void Configure(QuizActivity? activity) => _activity = activity;

    /// <summary>
    /// The null test comes first so the later ones can read the activity; an empty title also gives
    /// the short text.
    /// </summary>
    public string Prompt =>
        _activity != null && EngineObject.IsAlive(_activity) && _activity.IsNetworkSpawned &&
        !string.IsNullOrEmpty(_activity.SelectedPackTitle)
            ? Loc.T("quiz.button.pack", _activity.SelectedPackTitle)
            : Loc.T("quiz.button.pack_short");

    public bool CanInteract(InteractionContext context) => QuizDeskRules.CanUse(_activity);

    public void Interact(InteractionContext context)
    {
        if (!CanInteract(context)) return;
        _activity!.RequestNextPack();
    }
}
