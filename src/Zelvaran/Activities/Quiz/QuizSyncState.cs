using Zelvaran.Net;

namespace Zelvaran.Activities.Quiz;

/// <summary>Everything the studio publishes, in wire order, and the only ways the server writes it: a value or a
/// list is written only when its content differs, so mirroring the game every frame sends nothing while the game
/// stands still. <see cref="Writes"/> counts the writes that went through.</summary>
public sealed class QuizSyncState
{
    public const int ValueCount = 31;

    public readonly SyncVar<QuizPhase> Phase = new(QuizPhase.None);
    public readonly SyncVar<uint> PhaseStartTick = new();
    public readonly SyncVar<float> PhaseDuration = new();
    public readonly SyncVar<string> RoundName = new(string.Empty);
    public readonly SyncList<string> Themes = new();
    public readonly SyncList<QuizBoardCell> Cells = new();
    public readonly SyncList<int> Seats = new();
    public readonly SyncVar<int> Chooser = new(-1);
    public readonly SyncVar<int> Answerer = new(-1);
    public readonly SyncVar<string> Header = new(string.Empty);
    public readonly SyncVar<string> QuestionText = new(string.Empty);
    public readonly SyncList<string> Options = new();
    public readonly SyncVar<string> RevealedAnswer = new(string.Empty);
    public readonly SyncVar<int> AuctionTurn = new(-1);
    public readonly SyncVar<int> AuctionBid = new();
    public readonly SyncVar<int> AuctionLeader = new(-1);
    public readonly SyncList<string> FinalThemes = new();
    public readonly SyncList<int> Finalists = new();
    public readonly SyncVar<int> FinalTurn = new(-1);
    public readonly SyncVar<string> LastResult = new(string.Empty);
    public readonly SyncVar<QuizMode> Mode = new(QuizMode.Auto);
    public readonly SyncVar<int> Presenter = new(-1);
    public readonly SyncVar<string> SpokenAnswer = new(string.Empty);
    public readonly SyncList<string> FinalAnswerLines = new();
    public readonly SyncVar<string> PackIdSync = new(string.Empty);
    public readonly SyncVar<string> ImagePath = new(string.Empty);
    public readonly SyncVar<string> AudioPath = new(string.Empty);
    public readonly SyncVar<string> SelectedPack = new(string.Empty);
    public readonly SyncVar<string> SelectedTitle = new(string.Empty);
    public readonly SyncVar<int> SelectedCount = new();
    public readonly SyncVar<uint> JudgementSequence = new();

    /// <summary>The values and lists by wire index.</summary>
    public SyncBase[] InWireOrder() => new SyncBase[]
    {
        Phase, PhaseStartTick, PhaseDuration, RoundName, Themes, Cells, Seats, Chooser, Answerer, Header,
        QuestionText, Options, RevealedAnswer, AuctionTurn, AuctionBid, AuctionLeader, FinalThemes, Finalists,
        FinalTurn, LastResult, Mode, Presenter, SpokenAnswer, FinalAnswerLines, PackIdSync, ImagePath, AudioPath,
        SelectedPack, SelectedTitle, SelectedCount, JudgementSequence,
    };

    /// <summary>Writes that changed something since this state was made.</summary>
    public long Writes { get; private set; }

    public bool Set<T>(SyncVar<T> value, T x)
    {
        if (EqualityComparer<T>.Default.Equals(value.Value, x)) return false;
        value.Value = x;
        Writes++;
        return true;
    }

    /// <summary>A missing text counts as empty, as it does on the wire.</summary>
    public bool Set(SyncVar<string> value, string? x) => Set<string>(value, x ?? string.Empty);

    public bool SyncStrings(SyncList<string> list, IReadOnlyList<string?>? source) => SyncItems(list, source, s => s ?? string.Empty);

    public bool SyncInts(SyncList<int> list, IReadOnlyList<int>? source) => SyncItems(list, source, i => i);

    public bool SyncCells(SyncList<QuizBoardCell> list, IReadOnlyList<QuizBoardCell>? source) => SyncItems(list, source, c => c);

    /// <summary>Empties a list that holds anything; an empty list is left alone.</summary>
    public bool Clear<T>(SyncList<T> list)
    {
        if (list.Count == 0) return false;
        list.Clear();
        Writes++;
        return true;
    }

    private bool SyncItems<TSource, T>(SyncList<T> list, IReadOnlyList<TSource>? source, Func<TSource, T> item)
    {
        int count = source?.Count ?? 0;
        if (list.Count == count)
        {
            bool same = true;
            var comparer = EqualityComparer<T>.Default;
            for (int i = 0; i < count && same; i++) same = comparer.Equals(list[i], item(source![i]));
            if (same) return false;
        }
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(item(source![i]));
        Writes++;
        return true;
    }
}
