/*
 * Checks what the quiz flow copies from a running game into the published state, and that each
 * phase shows only what it should. A fixture supplies the flow, the game and the state; tests move
 * it with player calls, host calls or plain ticks, then compare the state's values with literal
 * text and with the game itself. The state also counts its writes, and that counter is how the
 * tests prove that mirroring an unchanged game writes nothing.
 */
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;

namespace Zelvaran.Tests.Activities.Quiz;

public sealed class QuizMirrorTests : GameTest
{
    private readonly QuizStudioFixture _f;

    public QuizMirrorTests()
    {
        // The folder must be set before Reload reads it, and the language before any text is
        // compared, because expected player names and headers are Russian.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("ru");
        _f = new QuizStudioFixture(new QuizConfig(mode: QuizMode.Host));
        // Client 9 is the host and not one of the players 1 and 2, so the tests can tell a host's
        // verdict from a player's.
        _f.Host.HostClientId = 9;
        _f.Flow.OnServerStarted(true);
    }

    public override void Dispose()
    {
        _f.Dispose();
        base.Dispose();
    }

    /// <summary>Brings a two-player game to the phase through the studio's calls.</summary>
    private void DriveTo(string step)
    {
        _f.Start(1, 2);
        switch (step)
        {
            case "choosing":
                break;
            case "reading":
                // The arguments are theme, then question, both from zero: (0, 1) is the 200 cell
                // of the first theme.
                _f.Choose(0, 1);
                break;
            case "buzzing":
                _f.Choose(0, 1);
                // Reading ends by time and not by a call, so ticks must run until buzzing opens;
                // the Buzz calls in the later steps depend on it.
                _f.TickUntil(QuizPhase.Buzzing);
                break;
            case "answering":
                _f.Choose(0, 1);
                _f.TickUntil(QuizPhase.Buzzing);
                Assert.True(_f.Flow.Buzz(1, 0));
                break;
            case "showing":
                _f.Choose(0, 1);
                _f.TickUntil(QuizPhase.Buzzing);
                Assert.True(_f.Flow.Buzz(1, 0));
                Assert.True(_f.Flow.Judge(9, true));
                break;
            case "cat":
                // Cell (1, 0) costs 300 in the table but is a cat, so the header shows the cat's
                // own theme and price, "Кошки" and 500.
                _f.Choose(1, 0);
                break;
            case "auction":
                _f.Choose(1, 1);
                break;
        }
    }

    [Theory]
    // step, phase, header, question text shown, options and media shown, revealed answer
    [InlineData("choosing", QuizPhase.ChoosingQuestion, "", false, false, "")]
    [InlineData("reading", QuizPhase.Reading, "Поэты · 200", true, true, "")]
    [InlineData("buzzing", QuizPhase.Buzzing, "Поэты · 200", true, true, "")]
    [InlineData("answering", QuizPhase.Answering, "Поэты · 200", true, true, "")]
    [InlineData("showing", QuizPhase.ShowingAnswer, "Поэты · 200", true, true, "четыре")]
    [InlineData("cat", QuizPhase.CatTransfer, "@quiz.screen.cat_header", false, false, "")]
    [InlineData("auction", QuizPhase.Auction, "@quiz.screen.auction_header", false, false, "")]
    public void The_mirror_shows_the_question_only_in_the_phases_that_show_it(string step, QuizPhase phase, string header,
        bool text, bool media, string revealed)
    {
        DriveTo(step);
        var s = _f.State;
        Assert.Equal(phase, s.Phase.Value);
        // Attribute arguments must be constants, so the two localized headers travel as "@" keys
        // and are turned into text here.
        Assert.Equal(header switch
        {
            "@quiz.screen.cat_header" => Loc.T("quiz.screen.cat_header", "Кошки", 500),
            "@quiz.screen.auction_header" => Loc.T("quiz.screen.auction_header", "Особые", 400),
            _ => header,
        }, s.Header.Value);
        Assert.Equal(text ? "Два плюс два?" : "", s.QuestionText.Value);
        Assert.Equal(media ? new[] { "три", "четыре" } : Array.Empty<string>(), s.Options);
        Assert.Equal((media ? "a.png" : "", media ? "b.ogg" : ""), (s.ImagePath.Value, s.AudioPath.Value));
        Assert.Equal(revealed, s.RevealedAnswer.Value);
        Assert.Equal("Раунд 1", s.RoundName.Value);
        Assert.Equal(new[] { "Поэты", "Особые" }, s.Themes);
        Assert.Equal(new[] { 100, 200, 300, 400, 500 }, s.Cells.Select(c => c.Price));
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1), (1, 2) }, s.Cells.Select(c => ((int)c.Theme, (int)c.Question)));
        // A cell counts as played once it is chosen, not once it is answered, so each step but
        // "choosing" has exactly one.
        Assert.Equal(step == "choosing" ? 0 : 1, s.Cells.Count(c => c.Played));
        Assert.Equal((_f.Game.ChooserId, _f.Game.AnswererId, _f.Game.AuctionTurnId, _f.Game.AuctionBid, _f.Game.AuctionLeaderId),
            (s.Chooser.Value, s.Answerer.Value, s.AuctionTurn.Value, s.AuctionBid.Value, s.AuctionLeader.Value));
        Assert.Empty(s.FinalThemes);
        Assert.Empty(s.FinalAnswerLines);

        // Start counting only after the phase has been mirrored; two further calls must then find
        // every value equal and leave the counter alone.
        long writes = s.Writes;
        _f.Flow.Mirror();
        _f.Flow.Mirror();
        Assert.Equal(writes, s.Writes);
    }

    [Fact]
    public void The_spoken_answer_is_emptied_as_soon_as_the_phase_is_not_answering()
    {
        DriveTo("answering");
        Assert.True(_f.Flow.Answer(1, "четыре"));
        Assert.Equal("четыре", _f.State.SpokenAnswer.Value);
        // Mirroring again within the same phase must not wipe the answer; only the wrong verdict
        // below does, by reopening the buzzers.
        _f.Flow.Mirror();
        Assert.Equal("четыре", _f.State.SpokenAnswer.Value);
        Assert.True(_f.Flow.Judge(9, false));
        Assert.Equal(QuizPhase.Buzzing, _f.State.Phase.Value);
        Assert.Equal("", _f.State.SpokenAnswer.Value);
    }

    [Fact]
    public void The_final_publishes_its_themes_and_then_one_line_per_finalist_with_answer_and_bet()
    {
        _f.Start(1, 2);
        _f.Game.AdjustScore(1, 3000);
        _f.Game.AdjustScore(2, 2000);
        // Nobody chooses or buzzes, so time alone runs the rounds out. The cap of 5000 half-second
        // ticks, 2500 seconds of game time, turns a stuck game into a failed assert instead of a
        // hang.
        for (int i = 0; i < 5000 && _f.Flow.Game is { Phase: not QuizPhase.FinalThemeRemoval }; i++) _f.Flow.Tick(0.5f);
        var s = _f.State;
        Assert.Equal(QuizPhase.FinalThemeRemoval, s.Phase.Value);
        Assert.Empty(s.Themes);
        Assert.Empty(s.Cells);
        Assert.Equal("Финал", s.RoundName.Value);
        Assert.Equal(new[] { "ФА", "ФБ" }, s.FinalThemes);
        Assert.Equal(_f.Game.Finalists, s.Finalists);
        // The turn is read from the state, so the test doesn't depend on who removes first. Two
        // themes less one leaves the theme that is played.
        Assert.True(_f.Flow.RemoveFinalTheme(s.FinalTurn.Value, 0));
        Assert.Equal(new[] { "ФБ" }, s.FinalThemes);
        _f.TickUntil(QuizPhase.FinalBetting);
        Assert.Equal(Loc.T("quiz.screen.final_header", "ФБ"), s.Header.Value);
        // During betting the theme is known but the question stays hidden; its text appears with
        // the answering phase.
        Assert.Equal("", s.QuestionText.Value);
        Assert.False(_f.Flow.FinalBet(1, 0));
        Assert.True(_f.Flow.FinalBet(1, 50));
        Assert.True(_f.Flow.FinalBet(2, 20));
        _f.TickUntil(QuizPhase.FinalAnswering);
        Assert.Equal("Финал Б?", s.QuestionText.Value);
        Assert.True(_f.Flow.Answer(1, "фин<b>ал"));
        _f.TickUntil(QuizPhase.FinalJudging);
        // Markup in an answer is published as typed, and a finalist who gave no answer still gets
        // a line, with a dash before the bet.
        Assert.Equal(new[] { "Игрок #1: фин<b>ал (50)", "Игрок #2: — (20)" }, s.FinalAnswerLines);
        Assert.True(_f.Flow.JudgeFinal(9, 1, true));
        // Client 1 is a finalist, not the host, so the verdict is refused even though the phase is
        // right.
        Assert.False(_f.Flow.JudgeFinal(1, 2, true));
    }

    [Fact]
    public void The_first_mirror_writes_the_game_and_an_unchanged_game_writes_nothing_on_later_ticks()
    {
        _f.Start(1, 2);
        var s = _f.State;
        long afterStart = s.Writes;
        // Without this check a counter that never moved would pass the comparison below.
        Assert.True(afterStart > 0);
        for (int i = 0; i < 10; i++) _f.Flow.Tick(0.01f);
        Assert.Equal(afterStart, s.Writes);
    }
}
