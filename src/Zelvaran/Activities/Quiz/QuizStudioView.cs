using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio's look on every peer: the screen, the podiums' plates and buttons and, on clients, the
/// scores board and the view hash behind <see cref="QuizActivity.ViewChanged"/>. Refreshed on a short timer by
/// its activity.</summary>
public sealed class QuizStudioView
{
    private readonly QuizActivity _activity;

    public QuizStudioView(QuizActivity activity) => _activity = activity;

    public QuizActivity Activity => _activity;

    /// <summary>The scores board beside the screen, once a client built it.</summary>
    public TextLabel? ScoreScreen => _activity._scoreScreen;

    /// <summary>Called every refresh interval on every peer.</summary>
    public void Refresh() { }

    public void OnDestroy() { }

    public string DescribeScreen() => string.Empty;

    public string DescribeScores() => string.Empty;

    public int ViewHash() => 0;

    public Color ButtonColor(int clientId) => default;

    public static int CellHash(QuizBoardCell cell) =>
        unchecked((((cell.Theme * 397) ^ cell.Question) * 397 ^ cell.Price) * 397) ^ (cell.Played ? 1 : 0);
}
