namespace Zelvaran.Activities.Quiz;

/// <summary>Who may use the studio's mode and pack buttons: the host's own player, between games.</summary>
public static class QuizDeskRules
{
    public static bool CanUse(QuizActivity? activity) =>
        activity != null && Zelvaran.Engine.EngineObject.IsAlive(activity) && activity.IsNetworkSpawned &&
        activity.IsServerInitialized && activity.CanChangeOptions;
}
