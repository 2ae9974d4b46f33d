using System.Numerics;
using Zelvaran.Activities.LogRolling;

namespace Zelvaran.AutoPlay;

/// <summary>The log-rolling game as the play driver reads and drives it on one peer.</summary>
public interface IAutoTestLog
{
    int Phase { get; }
    int AxisCount { get; }
    int CurrentHighBeamMask { get; }

    /// <summary>The shown warning banner's text, else empty.</summary>
    string WarningText { get; }

    int CurrentDirection { get; }
    float CurrentAngularSpeed { get; }
    float TimeToReversal { get; }
    float TimeToSurge { get; }
    bool JudgeControlsShown { get; }
    float LocalJudgeCooldown { get; }

    /// <summary>The localization key of the local player's last feedback, empty when none.</summary>
    string FeedbackKey { get; }

    /// <summary>Where the platform's top centre is.</summary>
    Vector3 PlatformTop { get; }

    float JudgeLead { get; }
    float SurgeFactor { get; }
    float StartDelay { get; }
    float ChaosAfter { get; }

    int Difficulty { get; }
    bool CanLocalChangeDifficulty { get; }
    bool IsServerInitialized { get; }

    void RequestJudge(LogEventKind kind);
    void RequestCycleDifficulty();

    /// <summary>Server only: true when the server accepted the shove.</summary>
    bool ServerShove(int clientId, Vector3 forward);
}
