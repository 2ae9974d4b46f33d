/*
 * Checks the container of the quiz's synchronised values: their order and starting values, and the
 * methods that copy game data into it. Set, SyncInts, SyncStrings and SyncCells compare first and
 * write only on a difference. They return whether they wrote, and Writes counts it.
 */
using Zelvaran.Activities.Quiz;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Quiz;

public sealed class QuizSyncStateTests
{
    [Fact]
    public void The_31_values_are_in_wire_order_with_their_starting_values()
    {
        var s = new QuizSyncState();
        var all = s.InWireOrder();
        Assert.Equal(QuizSyncState.ValueCount, all.Length);
        // No value may be listed twice; with the fixed count this leaves no room for one entry
        // replacing another.
        Assert.Equal(all.Length, all.Distinct().Count());
        // Spot checks along the array: a value inserted or moved before one of these shifts its
        // index and fails here.
        Assert.Same(s.Phase, all[0]);
        Assert.Same(s.Seats, all[6]);
        Assert.Same(s.Header, all[9]);
        Assert.Same(s.LastResult, all[19]);
        Assert.Same(s.Mode, all[20]);
        Assert.Same(s.Presenter, all[21]);
        Assert.Same(s.PackIdSync, all[24]);
        Assert.Same(s.SelectedPack, all[27]);
        Assert.Same(s.JudgementSequence, all[30]);
        // Seats and client ids start at -1, since 0 could be a real id; amounts and counters start
        // at 0.
        Assert.Equal((QuizPhase.None, 0u, 0f, -1, -1, -1, 0, -1, -1, QuizMode.Auto, -1, 0, 0u),
            (s.Phase.Value, s.PhaseStartTick.Value, s.PhaseDuration.Value, s.Chooser.Value, s.Answerer.Value, s.AuctionTurn.Value,
                s.AuctionBid.Value, s.AuctionLeader.Value, s.FinalTurn.Value, s.Mode.Value, s.Presenter.Value, s.SelectedCount.Value,
                s.JudgementSequence.Value));
        Assert.All(new[] { s.RoundName, s.Header, s.QuestionText, s.RevealedAnswer, s.LastResult, s.SpokenAnswer, s.PackIdSync,
            s.ImagePath, s.AudioPath, s.SelectedPack, s.SelectedTitle }, v => Assert.Equal("", v.Value));
    }

    [Fact]
    public void A_value_is_written_only_when_it_differs()
    {
        var s = new QuizSyncState();
        Assert.False(s.Set(s.Chooser, -1));
        Assert.True(s.Set(s.Chooser, 4));
        Assert.False(s.Set(s.Chooser, 4));
        // Null is taken as the empty text the header already holds, so nothing is written.
        Assert.False(s.Set(s.Header, (string?)null));
        Assert.True(s.Set(s.Header, "шапка"));
        // A separate string with equal characters: the comparison goes by content, not by
        // reference.
        Assert.False(s.Set(s.Header, new string("шапка".ToCharArray())));
        Assert.Equal(2, s.Writes);
    }

    [Theory]
    // before, source, written
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 2 }, new int[0], true)]
    [InlineData(new int[0], null, false)]
    public void An_integer_list_is_rewritten_whole_on_any_difference_and_left_alone_otherwise(int[] before, int[]? source, bool written)
    {
        var s = new QuizSyncState();
        foreach (int i in before) s.Seats.Add(i);
        Assert.Equal(written, s.SyncInts(s.Seats, source));
        Assert.Equal(source ?? Array.Empty<int>(), s.Seats);
        // Replacing the whole list counts as one write, however many items it holds.
        Assert.Equal(written ? 1 : 0, s.Writes);
    }

    [Theory]
    [InlineData(new[] { "а", "б" }, new[] { "а", "б" }, false)]
    [InlineData(new[] { "а", "б" }, new[] { "а", "в" }, true)]
    [InlineData(new[] { "" }, new string?[] { null }, false)]
    [InlineData(new string[0], null, false)]
    public void A_text_list_compares_item_by_item_and_a_missing_source_is_empty(string[] before, string?[]? source, bool written)
    {
        var s = new QuizSyncState();
        foreach (string t in before) s.Themes.Add(t);
        // A null item equals an empty text, so the third row causes no rewrite.
        Assert.Equal(written, s.SyncStrings(s.Themes, source));
        Assert.Equal((source ?? Array.Empty<string?>()).Select(x => x ?? ""), s.Themes);
    }

    [Theory]
    // which field of the second cell differs: -1 none
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Board_cells_compare_on_all_four_fields(int field, bool written)
    {
        var s = new QuizSyncState();
        var cells = new[] { new QuizBoardCell(0, 0, 100, false), new QuizBoardCell(0, 1, 200, false) };
        // Fills the list first, so the second sync below meets equal cells except for the one
        // field altered.
        s.SyncCells(s.Cells, cells);
        var c = cells[1];
        cells[1] = field switch
        {
            0 => c with { Theme = 1 },
            1 => c with { Question = 2 },
            2 => c with { Price = 201 },
            3 => c with { Played = true },
            _ => c,
        };
        Assert.Equal(written, s.SyncCells(s.Cells, cells));
        Assert.Equal(cells, s.Cells);
    }
}
