using Zelvaran.Engine;

namespace Zelvaran.Activities.LogRolling;

/// <summary>What the log does on a player's own machine: the push override, the judges' keys, the warning banner,
/// the judge hint and the round HUD. Built with its activity, which calls <see cref="Update"/> every frame.</summary>
public sealed class LogLocalControls
{
    private readonly LogActivity _activity;

    public LogLocalControls(LogActivity activity) => _activity = activity ?? throw new ArgumentNullException(nameof(activity));

    public string WarningText => string.Empty;

    public bool JudgeControlsShown => false;

    public bool CanStartPush => false;

    public bool ReserveActionKeys => false;

    public void Update() { }

    public bool TryHandlePush(out bool performed)
    {
        performed = false;
        return false;
    }

    public void ShowLocalFeedback(string key)
    {
        _activity._feedbackKey = key ?? string.Empty;
        _activity._feedbackUntil = Time.UnscaledTime + (_activity.Config?.FeedbackSeconds ?? 0f);
    }

    public void OnDisable() { }

    public void OnDestroy() { }
}
