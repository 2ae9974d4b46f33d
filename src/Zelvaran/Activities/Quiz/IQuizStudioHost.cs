using System.Numerics;

namespace Zelvaran.Activities.Quiz;

/// <summary>What the studio's server flow needs of the networked object it runs behind.</summary>
public interface IQuizStudioHost
{
    /// <summary>The current network tick.</summary>
    uint NetworkTick { get; }

    /// <summary>The client id of the server's own local client; -1 on a server without one.</summary>
    int HostClientId { get; }

    /// <summary>The runner is Idle, Lobby or Countdown.</summary>
    bool CanChangeOptions { get; }

    int PodiumCount { get; }

    /// <summary>Where the presenter stands when a game starts; false when the scene names no place.</summary>
    bool TryGetPresenterPose(out Vector3 position, out Quaternion rotation);

    /// <summary>The player plays in or watches a runner other than the studio's.</summary>
    bool IsBusyElsewhere(int clientId);

    void SendFalseStart(int clientId, float seconds);

    void SendPresenterAnswer(int clientId, string answer);

    /// <summary>Forgets the answer the local presenter was last handed.</summary>
    void ClearPresenterAnswer();

    void OnPhaseChanged(QuizPhase previous, QuizPhase next);

    void OnAnswerJudged(QuizAnswerResult result);

    void OnStopped();
}
