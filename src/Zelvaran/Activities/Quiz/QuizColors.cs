using Zelvaran.Engine;

namespace Zelvaran.Activities.Quiz;

/// <summary>The podium buttons' colours, one per state of the seat; which one a podium shows is the activity's
/// choice (<c>QuizActivity.ButtonColor</c>).</summary>
public static class QuizColors
{
    /// <summary>Nobody seated.</summary>
    public static readonly Color Empty = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>A seated player while buzzing is not open.</summary>
    public static readonly Color Idle = new(0.55f, 0.1f, 0.1f, 1f);

    /// <summary>While the question is being read.</summary>
    public static readonly Color Locked = new(0.25f, 0.05f, 0.05f, 1f);

    /// <summary>While buzzing is open.</summary>
    public static readonly Color Ready = new(0.1f, 0.9f, 0.2f, 1f);

    /// <summary>The player who answers now.</summary>
    public static readonly Color Answering = new(1f, 0.8f, 0.1f, 1f);
}
