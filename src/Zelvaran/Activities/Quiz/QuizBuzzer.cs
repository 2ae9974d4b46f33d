using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Quiz;

/// <summary>The buzzer on a podium: only the player seated there may press it, while the question is read or
/// buzzing is open. A press during the reading is sent too; the server calls it a false start.</summary>
public sealed class QuizBuzzer : Component, IInteractable
{
    /// <summary>The prompt in Russian; the shown one comes from the language files.</summary>
    public const string PromptText = "ответить!";

    public const string PromptKey = "quiz.button.buzz";

    private QuizActivity? _activity;
    private QuizPodium? _podium;

    public QuizActivity? Activity => _activity;
    public QuizPodium? Podium => _podium;

    public void Configure(QuizActivity? activity, QuizPodium? podium)
    {
        _activity = activity;
        _podium = podium;
    }

    public string Prompt => Loc.T(PromptKey);

    public bool CanInteract(InteractionContext context)
    {
        var activity = _activity;
        var podium = _podium;
        if (activity == null || podium == null || !EngineObject.IsAlive(activity) || !EngineObject.IsAlive(podium)) return false;
        return Allows(activity.IsNetworkSpawned, activity.Phase, activity.IsLocalSeat(podium.Index));
    }

    /// <summary>The press is offered to the player seated at this podium while the question is read or buzzing is open.</summary>
    public static bool Allows(bool spawned, QuizPhase phase, bool localSeat) =>
        spawned && localSeat && phase is (QuizPhase.Reading or QuizPhase.Buzzing);

    public void Interact(InteractionContext context)
    {
        if (!CanInteract(context)) return;
        _activity!.RequestBuzz(_podium!.Index);
    }
}
