namespace Zelvaran.Activities.Quiz;

/// <summary>The timings, judging mode and answer tolerances of one game; durations in seconds.</summary>
public sealed class QuizRules
{
    public QuizMode Mode { get; set; } = QuizMode.Auto;
    public float ReadSecondsPerChar { get; set; } = 0.06f;
    public float ReadMin { get; set; } = 2f;
    public float ReadMax { get; set; } = 8f;
    public float BuzzTime { get; set; } = 8f;
    public float AnswerTime { get; set; } = 15f;

    /// <summary>How long a player who buzzes while a normal question is still read may not buzz.</summary>
    public float FalseStartLockout { get; set; } = 1f;

    public float ShowAnswerTime { get; set; } = 3f;
    public float ChooseTime { get; set; } = 30f;
    public float CatTransferTime { get; set; } = 15f;
    public float AuctionTurnTime { get; set; } = 15f;
    public float FinalRemoveTime { get; set; } = 15f;
    public float FinalBetTime { get; set; } = 40f;
    public float FinalAnswerTime { get; set; } = 40f;

    /// <summary>The presenter's time to judge the final answers; host mode only.</summary>
    public float FinalJudgeTime { get; set; } = 60f;

    /// <summary>Typos forgiven as a share of the right answer's length.</summary>
    public float FuzzyFraction { get; set; } = 0.2f;

    /// <summary>Answers shorter than this must match exactly.</summary>
    public int FuzzyMinLength { get; set; } = 4;

    /// <summary>The lower bound is tested first, so with <see cref="ReadMin"/> above <see cref="ReadMax"/> a short
    /// text still reads for the minimum.</summary>
    public float ReadTime(string? text)
    {
        float product = (text?.Length ?? 0) * ReadSecondsPerChar;
        if (product < ReadMin) return ReadMin;
        return Math.Min(product, ReadMax);
    }
}
