using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>Who may use the studio's mode and pack buttons: the host's own player, between games.</summary>
public static class QuizDeskRules
{
    public static bool CanUse(QuizActivity? activity) =>
        activity != null && EngineObject.IsAlive(activity) &&
        CanUse(activity.IsNetworkSpawned, activity.IsServerInitialized, activity.CanChangeOptions);

    /// <summary>Spawned, this peer runs the server, and the runner is Idle, Lobby or Countdown.</summary>
    public static bool CanUse(bool spawned, bool runsServer, bool canChangeOptions) =>
        spawned && runsServer && canChangeOptions;
}
