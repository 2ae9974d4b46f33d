/*
 * Matches player actions against several spirits' rites in parallel and reports how each one
 * counted towards the true rite. Perform offers an action to every Progress through Advance, which
 * moves the step and strike counters; a rite that refuses it is reset and offered the same action
 * once more as a possible first step. The result speaks only for the true rite until some rite
 * completes, and then all progress returns to zero. The tracker is stateful, so the order of
 * Perform calls is the order of the rite.
 */
namespace Zelvaran.Activities.Shamans;

/// <summary>One thing the players did towards a rite: its step name and, for offerings and strikes, the item or tool.</summary>
public readonly record struct RiteAction(string Step, string Detail)
{
    public static RiteAction Offering(string? itemId) => new(ShamanIds.StepOffering, itemId ?? string.Empty);
    public static RiteAction Strike(string? toolId) => new(ShamanIds.StepSound, toolId ?? string.Empty);
    public static RiteAction Incense() => new(ShamanIds.StepIncense, string.Empty);
    public static RiteAction Silence() => new(ShamanIds.StepSilence, string.Empty);

    public override string ToString() => Detail.Length == 0 ? Step : Step + ":" + Detail;
}

public enum RiteResult
{
    Correct = 0,
    Wrong = 1,
    Completed = 2,
    WrongRite = 3,
}

/// <summary>The rites of every suspect followed at once: the players do not know the true spirit, so each action is
/// matched against all of them. Completing the true rite solves the case; completing another starts all over.</summary>
public sealed class RiteTracker
{
    public sealed class Progress
    {
        internal Progress(SpiritDefinition spirit) => Spirit = spirit;

        public SpiritDefinition Spirit { get; }
        public int Step { get; internal set; }
        public int Strikes { get; internal set; }
    }

    private readonly List<Progress> _progress = new();
    private readonly Progress _truth;

    public RiteTracker(SpiritDefinition truth, IEnumerable<SpiritDefinition?>? suspects)
    {
        ArgumentNullException.ThrowIfNull(truth);
        _truth = new Progress(truth);
        // The truth goes in first: Perform keeps the first completed rite it meets, so when one
        // action completes several, the true one wins.
        _progress.Add(_truth);
        if (suspects != null)
            foreach (var s in suspects)
                if (s != null && !string.Equals(s.Id, truth.Id, StringComparison.Ordinal)) _progress.Add(new Progress(s));
    }

    public IReadOnlyList<Progress> All => _progress;
    /// <summary>
    /// Perform resets before it returns, so after Completed this reads 0 again; completion shows
    /// only in the returned result.
    /// </summary>
    public int CompletedSteps => _truth.Step;
    public int TotalSteps => _truth.Spirit.Rite?.Count ?? 0;
    public int CurrentStrikes => _truth.Strikes;

    /// <summary>The true rite's next step, none once it is complete.</summary>
    public RiteStep? NextTrueStep => _truth.Spirit.Rite is { } rite && _truth.Step < rite.Count ? rite[_truth.Step] : null;

    public RiteResult Perform(RiteAction action)
    {
        bool truthAccepted = false;
        Progress? firstCompleted = null;
        foreach (var p in _progress)
        {
            if (Advance(p, action))
            {
                if (ReferenceEquals(p, _truth)) truthAccepted = true;
                if (firstCompleted == null && IsComplete(p)) firstCompleted = p;
                continue;
            }
            // A refused action may still open the rite anew. With offering, incense, silence at
            // step 1, a second offering is refused, resets to 0, is accepted and leaves step 1, so
            // the answer is Correct.
            Reset(p);
            if (Advance(p, action) && ReferenceEquals(p, _truth)) truthAccepted = true;
        }
        if (firstCompleted != null)
        {
            ResetAll();
            return ReferenceEquals(firstCompleted, _truth) ? RiteResult.Completed : RiteResult.WrongRite;
        }
        return truthAccepted ? RiteResult.Correct : RiteResult.Wrong;
    }

    public static bool Advance(Progress progress, RiteAction action)
    {
        var rite = progress.Spirit.Rite;
        // A missing or empty rite accepts nothing, so it can never be reported as completed.
        if (rite == null || progress.Step >= rite.Count) return false;
        var step = rite[progress.Step];
        if (step == null || !string.Equals(step.Step, action.Step, StringComparison.Ordinal)) return false;
        switch (action.Step)
        {
            case ShamanIds.StepOffering:
                // A step without its own item asks for the spirit's general offering.
                string expected = string.IsNullOrEmpty(step.Item) ? progress.Spirit.Offering ?? string.Empty : step.Item;
                if (!string.Equals(expected, action.Detail, StringComparison.Ordinal)) return false;
                progress.Step++;
                return true;
            case ShamanIds.StepSound:
                if (!string.Equals(step.Tool, action.Detail, StringComparison.Ordinal)) return false;
                progress.Strikes++;
                // With a count of 3, strikes one and two only raise the counter; the third moves
                // the step and clears it for the next sound step.
                if (progress.Strikes >= step.Count)
                {
                    progress.Step++;
                    progress.Strikes = 0;
                }
                return true;
            default:
                progress.Step++;
                return true;
        }
    }

    public static void Reset(Progress progress)
    {
        progress.Step = 0;
        progress.Strikes = 0;
    }

    public void ResetAll()
    {
        foreach (var p in _progress) Reset(p);
    }

    private static bool IsComplete(Progress p) => p.Step >= (p.Spirit.Rite?.Count ?? 0);
}
