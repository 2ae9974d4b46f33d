namespace Zelvaran.Activities.Quiz;

/// <summary>Turns the judgement counter's changes into one notice per judgement on a client. A host sees each
/// change twice (server side and client side) and a late joiner receives the counter with the spawn: the count
/// it arrives with has been heard, not announced.</summary>
public sealed class QuizJudgementNotice
{
    private uint _heard;
    private bool _primed;

    public uint Heard => _heard;

    /// <summary>The counter as it stands when the client starts (after the spawn's values); nothing is announced
    /// for it.</summary>
    public void Prime(uint current)
    {
        _heard = current;
        _primed = true;
    }

    public void Reset()
    {
        _heard = 0;
        _primed = false;
    }

    /// <summary>True with the verdict when this change is a judgement to announce.</summary>
    public bool TryHear(uint previous, uint next, string? lastResult, out bool correct)
    {
        correct = false;
        // Before the client started, the values come with the spawn: what they count happened before we came.
        if (!_primed) return false;
        if (next == previous || next == _heard || string.IsNullOrEmpty(lastResult)) return false;
        _heard = next;
        if (!QuizActivity.TryDecodeResult(lastResult, out _, out correct, out _)) return false;
        return true;
    }
}
