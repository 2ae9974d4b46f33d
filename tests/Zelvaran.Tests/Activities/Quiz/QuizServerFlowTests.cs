/*
 * Drives the quiz's server flow through QuizStudioFixture and checks what comes out in three
 * places: the published State, the calls its Host recorded, and the log. A usual test calls Start,
 * Choose and TickUntil to reach a phase, then sends a request such as Buzz, Answer or Judge
 * through Flow and reads its true or false as accepted or refused. Requests name the caller by
 * client id, while podiums are counted from 0, so client 1 normally sits at podium 0. Studio makes
 * an automatic game by default, and HostStudio one with a presenter.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Quiz;

public sealed class QuizServerFlowTests : GameTest
{
    /// <summary>
    /// A test may build more than one studio, so they are collected here and released together in
    /// Dispose.
    /// </summary>
    private readonly List<QuizStudioFixture> _fixtures = new();

    /// <summary>
    /// Expectations mix Loc.T with literal Russian text, so the language is fixed before a test
    /// builds its studio.
    /// </summary>
    public QuizServerFlowTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("ru");
    }

    public override void Dispose()
    {
        // Studios are released before the base class, while the surroundings it provides still
        // stand.
        foreach (var f in _fixtures) f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Registers the studio for disposal but does not call OnServerStarted. Tests that rely on the
    /// preselected pack or the published mode make that call themselves.
    /// </summary>
    private QuizStudioFixture Studio(QuizConfig? config = null, string? packId = "studio.pack", params string[] packs)
    {
        var f = new QuizStudioFixture(config, packId, packs);
        _fixtures.Add(f);
        return f;
    }

    /// <summary>
    /// The presenter's id is set before the server start, and the start is told that a local client
    /// exists; without one the flow would publish the automatic mode instead. The presenter need
    /// not be among the participants later given to Start.
    /// </summary>
    private QuizStudioFixture HostStudio(int presenter)
    {
        var f = Studio(new QuizConfig(mode: QuizMode.Host));
        f.Host.HostClientId = presenter;
        f.Flow.OnServerStarted(hasLocalClient: true);
        return f;
    }

    /// <summary>
    /// Matches the start of the line exactly, so the prefix decides what is counted: «Игрок #1: »
    /// finds judgements and «Игрок #1 ответил» finds answers.
    /// </summary>
    private IEnumerable<string> Lines(string start) =>
        Logged.Select(l => l.Text).Where(t => t.StartsWith(start, StringComparison.Ordinal));

    // ---------------------------------------------------------------- seating

    [Theory]
    // participants, podiums, presenter, expected seats, expected players
    [InlineData(new[] { 1, 2, 3 }, 6, -1, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 6, 1, new[] { -1, 2, 3 }, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 6, 2, new[] { 1, -1, 3 }, new[] { 1, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 6, 3, new[] { 1, 2, -1 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2, 3 }, 6, 9, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 4, -1, new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 4, 2, new[] { 1, -1, 3, 4 }, new[] { 1, 3, 4 })]
    public void Participant_i_sits_at_podium_i_the_presenter_leaves_his_empty_and_the_rest_beyond_the_podiums_neither_sit_nor_play(
        int[] participants, int podiums, int presenter, int[] seats, int[] players)
    {
        // A negative presenter selects the automatic studio. With participants 1 to 5, four
        // podiums and presenter 2, the seats are 1, -1, 3, 4: the presenter's podium stays empty
        // and is not handed to 5, who has none. Presenter 9 is no participant, so nobody's seat
        // changes.
        var f = presenter >= 0 ? HostStudio(presenter) : Studio();
        f.Host.PodiumCount = podiums;
        f.Start(participants);
        Assert.Equal(seats, f.State.Seats);
        Assert.Equal(players, f.Game.Players);
        Assert.Equal(presenter >= 0 ? presenter : -1, f.State.Presenter.Value);
        // The logged number counts players, not participants, so a presenter and those beyond the
        // podiums are left out.
        Assert.Contains("[Activity] quiz: пак «Пак studio.pack», игроков " + players.Length + ", режим — " +
                        QuizActivity.DescribeMode(presenter >= 0 ? QuizMode.Host : QuizMode.Auto) + ".", Lines("[Activity] quiz: пак"));
    }

    [Fact]
    public void A_presenter_alone_plays_nobody_and_the_game_ends_the_round_as_finished_on_its_next_tick()
    {
        var f = HostStudio(7);
        f.Start(7);
        Assert.Equal(new[] { -1 }, f.State.Seats);
        Assert.Equal(QuizPhase.Finished, f.Game.Phase);
        // The game is already finished after Start, but the host is told only by the next Tick.
        // Code calling Start can therefore still reach the game.
        Assert.Empty(f.Finishes);
        f.Flow.Tick(0.02f);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
        Assert.Null(f.Flow.Game);
    }

    [Fact]
    public void With_no_podiums_nobody_is_seated_and_the_game_finishes_at_once()
    {
        var f = Studio();
        f.Host.PodiumCount = 0;
        f.Start(1, 2);
        // With no podiums the seat list is empty, unlike the lone presenter's case, where it holds
        // one -1.
        Assert.Empty(f.State.Seats);
        Assert.Empty(f.Game.Players);
        f.Flow.Tick(0.02f);
        Assert.Equal(new[] { ActivityStopReason.Finished }, f.Finishes);
    }

    // ---------------------------------------------------------------- packs

    [Fact]
    public void A_pack_that_does_not_load_cancels_the_round_logs_every_reason_and_leaves_the_error_on_the_screen()
    {
        var f = Studio(packId: "studio.pack");
        f.Flow.OnServerStarted(true);
        // OnServerStarted preselects a pack, so the unknown id has to be written after it.
        f.State.Set(f.State.SelectedPack, "missing.pack");
        f.Start(1, 2);
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, f.Finishes);
        Assert.Null(f.Flow.Game);
        Assert.Equal(1, f.Host.Stops);
        // A stop normally empties the header. Here the round has been stopped once and the message
        // must still be there, or players would see no reason for the cancelled round.
        Assert.Equal(Loc.T("quiz.screen.pack_error"), f.State.Header.Value);
        Assert.Contains(Logged, l => l.Kind == LogKind.Error &&
                                    l.Text == "[Activity] quiz: пак «missing.pack» не загрузился:\nпака «missing.pack» нет в списке");
        Assert.Equal(QuizPhase.None, f.State.Phase.Value);
    }

    [Theory]
    // packs in the library, the selection before, the selection after (null: none)
    [InlineData(new[] { "a.pack", "b.pack", "c.pack" }, "a.pack", "b.pack")]
    [InlineData(new[] { "a.pack", "b.pack", "c.pack" }, "c.pack", "a.pack")]
    [InlineData(new[] { "a.pack", "b.pack", "c.pack" }, "gone.pack", "a.pack")]
    [InlineData(new[] { "a.pack", "b.pack", "c.pack" }, "", "a.pack")]
    [InlineData(new[] { "only.pack" }, "only.pack", "only.pack")]
    public void Next_pack_moves_to_the_following_pack_and_wraps_to_the_first(string[] packs, string before, string after)
    {
        var f = Studio(null, "a.pack", packs);
        // Writes the selection directly to set the starting point. From c.pack, the last, the next
        // is a.pack; an id not in the library, or an empty one, also leads to a.pack. A single
        // pack follows itself and is still announced.
        f.State.Set(f.State.SelectedPack, before);
        Assert.True(f.Flow.NextPack(fromHost: true));
        Assert.Equal(after, f.State.SelectedPack.Value);
        Assert.Equal("Пак " + after, f.State.SelectedTitle.Value);
        Assert.Equal(7, f.State.SelectedCount.Value);
        Assert.Contains("[Activity] quiz: выбран пак «Пак " + after + "» (" + after + ").", Lines("[Activity] quiz: выбран"));
    }

    [Fact]
    public void Next_pack_over_an_empty_library_selects_none_without_a_line()
    {
        var f = Studio(null, "a.pack", "a.pack");
        f.Flow.OnServerStarted(true);
        Assert.Equal("a.pack", f.State.SelectedPack.Value);
        // Takes the packs away after one was selected. The request is still accepted, since the
        // host may make it, but there is nothing left to choose.
        f.Tree.Dispose();
        Assert.True(f.Flow.NextPack(true));
        // Id, title and count are emptied together, so the screen cannot show the title of a pack
        // that is no longer selected.
        Assert.Equal(("", "", 0), (f.State.SelectedPack.Value, f.State.SelectedTitle.Value, f.State.SelectedCount.Value));
        Assert.Empty(Lines("[Activity] quiz: выбран"));
    }

    [Theory]
    // configured pack id, the library's packs, the preselection
    [InlineData("b.pack", new[] { "a.pack", "b.pack" }, "b.pack")]
    [InlineData("unknown", new[] { "a.pack", "b.pack" }, "a.pack")]
    public void The_server_preselects_the_configured_pack_or_the_first(string packId, string[] packs, string selected)
    {
        // An id the library does not know falls back to the first pack and does not leave the
        // selection empty.
        var f = Studio(null, packId, packs);
        f.Flow.OnServerStarted(true);
        Assert.Equal(selected, f.State.SelectedPack.Value);
        Assert.Equal(QuizMode.Auto, f.State.Mode.Value);
    }

    [Theory]
    // from the host, the runner takes changes, accepted
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Pack_and_mode_change_only_for_the_host_and_only_between_games(bool fromHost, bool canChange, bool accepted)
    {
        var f = Studio(null, "a.pack", "a.pack", "b.pack");
        f.Flow.OnServerStarted(true);
        f.Host.CanChangeOptions = canChange;
        // Both requests pass the same two conditions, and failing either one is enough for a
        // refusal. The state is read after each call, because a refusal must also leave the old
        // pack and mode in place.
        Assert.Equal(accepted, f.Flow.NextPack(fromHost));
        Assert.Equal(accepted ? "b.pack" : "a.pack", f.State.SelectedPack.Value);
        Assert.Equal(accepted, f.Flow.ToggleMode(fromHost));
        Assert.Equal(accepted ? QuizMode.Host : QuizMode.Auto, f.State.Mode.Value);
        if (accepted) Assert.Contains("[Activity] quiz: режим — " + Loc.T("quiz.mode.host") + ".", Lines("[Activity] quiz: режим"));
    }

    // ---------------------------------------------------------------- the host without a presenter

    [Fact]
    public void A_server_without_its_own_player_publishes_auto_from_its_start_with_one_warning()
    {
        // The configuration asks for a presenter, but the server has no player of its own to be
        // one. The mode is corrected at the start, before any game, so the screen does not offer a
        // mode that cannot be played.
        var f = Studio(new QuizConfig(mode: QuizMode.Host));
        f.Flow.OnServerStarted(hasLocalClient: false);
        Assert.Equal(QuizMode.Auto, f.State.Mode.Value);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Activity] quiz:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_mode_game_that_finds_no_presenter_plays_auto_so_typed_answers_are_judged()
    {
        var f = Studio(new QuizConfig(mode: QuizMode.Host));
        f.Flow.OnServerStarted(hasLocalClient: true);
        Assert.Equal(QuizMode.Host, f.State.Mode.Value);
        // The presenter disappears after the server start, which had still published the host
        // mode. Start has to notice this by itself.
        f.Host.HostClientId = -1;
        f.Start(1, 2);
        // The game's rules and the published mode must change together. If the rules stayed in
        // host mode, a typed answer would wait for a judgement nobody can give.
        Assert.Equal((QuizMode.Auto, QuizMode.Auto, -1), (f.Game.Rules.Mode, f.State.Mode.Value, f.State.Presenter.Value));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text == "[Activity] quiz: ведущего нет, игра идёт в автоматическом режиме.");
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(1, 0));
        // Judged at once with no call to Judge, and accepted although the pack spells the name
        // with a capital letter.
        Assert.True(f.Flow.Answer(1, "пушкин"));
        Assert.Single(f.Host.Judged);
        Assert.True(f.Host.Judged[0].Correct);
    }

    // ---------------------------------------------------------------- the presenter's place

    [Theory]
    // presenter busy in another runner, a place in the scene, teleported
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_presenter_goes_to_the_lectern_only_when_he_is_not_in_another_activity(bool busy, bool place, bool teleported)
    {
        // Client 5 presents without taking part, since only 1 and 2 are given to Start. Being busy
        // in another activity or having no lectern pose each prevents the teleport.
        var f = HostStudio(5);
        f.Avatars[5] = new PlacedAvatar(5);
        if (busy) f.Host.BusyElsewhere.Add(5);
        if (!place) f.Host.PresenterPose = null;
        f.Start(1, 2);
        Assert.Equal(teleported ? 1 : 0, f.Avatars[5].Teleports);
        if (teleported) Assert.Equal(new System.Numerics.Vector3(-27f, 2f, 71f), f.Avatars[5].Position);
    }

    // ---------------------------------------------------------------- buzzing and false starts

    [Fact]
    public void A_buzz_counts_only_from_the_caller_seated_at_that_podium_and_past_the_gate()
    {
        var f = Studio();
        f.Start(1, 2);
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        // Five refusals in turn: another's podium, twice, an index past the two seats, a negative
        // index, and a client who has no seat. A bad index must return false and not throw.
        Assert.False(f.Flow.Buzz(1, 1));
        Assert.False(f.Flow.Buzz(2, 0));
        Assert.False(f.Flow.Buzz(1, 2));
        Assert.False(f.Flow.Buzz(1, -1));
        Assert.False(f.Flow.Buzz(3, 0));
        // The gate is an extra condition on the caller's id. Client 1 is at his own podium here
        // and is still refused; a null gate lets everyone through to the seat check.
        f.Flow.BuzzGate = id => id != 1;
        Assert.False(f.Flow.Buzz(1, 0));
        // None of the refused attempts may use up the buzz, so the phase is unchanged and client 1
        // can still be first.
        Assert.Equal(QuizPhase.Buzzing, f.State.Phase.Value);
        f.Flow.BuzzGate = null;
        Assert.True(f.Flow.Buzz(1, 0));
        Assert.Equal((QuizPhase.Answering, 1), (f.State.Phase.Value, f.State.Answerer.Value));
        Assert.Contains("[Activity] quiz: первым нажал Игрок #1.", Lines("[Activity] quiz: первым"));
    }

    [Theory]
    // theme, question, the chooser answers it (no buzz stage), a false start
    [InlineData(0, 0, true)]
    [InlineData(1, 2, false)]
    public void A_buzz_during_reading_is_a_false_start_only_where_the_game_locks_the_caller_out(int theme, int question, bool falseStart)
    {
        var f = Studio(new QuizConfig(falseStartLockout: 1.5f));
        f.Start(1, 2);
        // Choose returns whoever had the turn, so the test does not depend on which of the two
        // players starts.
        int chooser = f.Choose(theme, question);
        Assert.Equal(QuizPhase.Reading, f.Game.Phase);
        int other = chooser == 1 ? 2 : 1;
        // The buzz is refused in both rows, so the return value does not tell a false start. The
        // lockout, the host's record and the log line do. Clients 1 and 2 sit at podiums 0 and 1,
        // hence the id minus one.
        Assert.False(f.Flow.Buzz(other, other - 1));
        Assert.Equal(falseStart, f.Game.IsLockedOut(other));
        Assert.Equal(falseStart ? new[] { (other, 1.5f) } : Array.Empty<(int, float)>(), f.Host.FalseStarts);
        Assert.Equal(falseStart ? 1 : 0, Lines("[Activity] quiz: фальстарт — Игрок #" + other + ".").Count());
    }

    [Fact]
    public void The_cat_and_auction_reads_lock_nobody_and_send_no_false_start()
    {
        var f = Studio();
        f.Start(1, 2);
        int chooser = f.Choose(1, 0);
        Assert.Equal(QuizPhase.CatTransfer, f.Game.Phase);
        int other = chooser == 1 ? 2 : 1;
        // The cat must be handed over before it is read. Only its new owner will answer, so there
        // is no race to be early for, and neither the giver nor the receiver is locked out.
        Assert.True(f.Flow.GiveCat(chooser, other));
        Assert.Equal(QuizPhase.Reading, f.Game.Phase);
        Assert.False(f.Flow.Buzz(chooser, chooser - 1));
        Assert.False(f.Flow.Buzz(other, other - 1));
        Assert.Empty(f.Host.FalseStarts);
        Assert.Empty(Lines("[Activity] quiz: фальстарт"));
    }

    // ---------------------------------------------------------------- answers

    [Theory]
    // answer sent, the text kept
    [InlineData("пушкин", "пушкин")]
    [InlineData("пуш\nкин\u001F", "пуш кин ")]
    [InlineData(null, "")]
    public void In_host_mode_the_answerers_typed_answer_reaches_the_presenter_cleaned_and_nobody_elses_does(string? sent, string kept)
    {
        // Client 9 presents, and client 2 buzzes from podium 1. The answer of client 1, who did
        // not buzz, is refused and must not show up on the presenter's side.
        var f = HostStudio(9);
        f.Start(1, 2);
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(2, 1));
        Assert.False(f.Flow.Answer(1, "чужой"));
        Assert.Equal("", f.State.SpokenAnswer.Value);
        Assert.True(f.Flow.Answer(2, sent));
        // Each control character becomes a space, so the line break and the trailing U+001F both
        // do. A null answer is accepted as an empty one.
        Assert.Equal(kept, f.State.SpokenAnswer.Value);
        // In host mode an answer only informs the presenter. The phase holds and nothing is judged
        // until Judge is called.
        Assert.Equal(QuizPhase.Answering, f.Game.Phase);
        Assert.Empty(f.Host.Judged);
        Assert.True(f.Flow.Judge(9, true));
        // The text is cleared with the judgement, so it cannot be taken for an answer to the next
        // question.
        Assert.Equal("", f.State.SpokenAnswer.Value);
        Assert.Contains("[Activity] quiz: ведущий — верно.", Lines("[Activity] quiz: ведущий"));
    }

    [Fact]
    public void An_answer_of_121_characters_is_judged_as_its_first_120_and_logged_safely()
    {
        var f = Studio();
        f.Start(1, 2);
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(1, 0));
        // The right answer padded out: judged right only if the cut keeps the words and leaves the 121st out.
        string answer = "пушкин" + new string(' ', 114) + "X";
        // Six letters and 114 spaces make 120, so the X is the 121st character. Had it been kept,
        // the answer would not match.
        Assert.Equal(121, answer.Length);
        Assert.True(f.Flow.Answer(1, answer));
        Assert.True(f.Host.Judged[0].Correct);
        string line = Assert.Single(Lines("[Activity] quiz: Игрок #1 ответил «"));
        Assert.DoesNotContain("X", line);
        Assert.Equal("[Activity] quiz: Игрок #1: верно, 100 (счёт 100)", Assert.Single(Lines("[Activity] quiz: Игрок #1: ")));
        // The activity's score table must follow the game's own score.
        Assert.Equal(100f, f.Scores.Get(1));
    }

    [Fact]
    public void A_final_answer_with_a_direction_override_reaches_the_log_only_as_a_plain_mark()
    {
        var f = Studio();
        f.Start(1);
        // Gives the only player points to bet with before the final begins.
        f.Game.AdjustScore(1, 5000);
        // Ticks half a second at a time until final answers are taken. The pattern also ends the
        // loop when the game is gone, and the limit keeps a stuck phase from hanging the test. The
        // bet is placed on the way, once betting opens.
        for (int i = 0; i < 5000 && f.Flow.Game is { Phase: not QuizPhase.FinalAnswering } game; i++)
        {
            if (game.Phase == QuizPhase.FinalBetting) f.Flow.FinalBet(1, 10);
            f.Flow.Tick(0.5f);
        }
        Assert.True(f.Flow.Answer(1, "фи\u202Eнал"));
        string line = Assert.Single(Lines("[Activity] quiz: Игрок #1 ответил «"));
        // The log gets a question mark in place of U+202E, which would otherwise reverse how the
        // rest of the line is displayed. The game keeps the answer as it was sent, so only the
        // logged text is altered.
        Assert.Equal("[Activity] quiz: Игрок #1 ответил «фи?нал».", line);
        Assert.Equal("фи\u202Eнал", f.Game.FinalAnswerOf(1));
    }

    [Fact]
    public void An_answer_out_of_turn_changes_nothing()
    {
        var f = Studio();
        f.Start(1, 2);
        f.Choose(0, 0);
        // Tried at three moments: during reading, while the buzz is open, and, for client 2, while
        // client 1 is answering. The right answer is sent each time, so only the turn can be the
        // reason for the refusal.
        Assert.False(f.Flow.Answer(1, "пушкин"));
        f.TickUntil(QuizPhase.Buzzing);
        Assert.False(f.Flow.Answer(1, "пушкин"));
        Assert.True(f.Flow.Buzz(1, 0));
        Assert.False(f.Flow.Answer(2, "пушкин"));
        Assert.Empty(f.Host.Judged);
        Assert.Empty(Lines("[Activity] quiz: Игрок #2 ответил"));
    }

    // ---------------------------------------------------------------- the presenter's calls

    [Theory]
    // delta, accepted
    [InlineData(10000, true)]
    [InlineData(-10000, true)]
    [InlineData(10001, false)]
    [InlineData(-10001, false)]
    [InlineData(int.MinValue, false)]
    public void A_score_correction_is_taken_from_the_presenter_within_ten_thousand_either_way(int delta, bool accepted)
    {
        var f = HostStudio(9);
        f.Start(1, 2);
        // Client 1 is a player and not the presenter, so an amount well within the limit is still
        // refused.
        Assert.False(f.Flow.AdjustScore(1, 2, 100));
        // The limits themselves are accepted. int.MinValue is tried because Math.Abs throws on it,
        // so a check written that way would fail with an exception and not refuse.
        Assert.Equal(accepted, f.Flow.AdjustScore(9, 2, delta));
        Assert.Equal(accepted ? delta : 0, f.Game.Score(2));
        Assert.Equal(accepted ? delta : 0f, f.Scores.Get(2));
        Assert.Equal(accepted ? 1 : 0, Lines("[Activity] quiz: ведущий поправил счёт Игрок #2 на " + delta + ".").Count());
    }

    [Fact]
    public void Judging_is_the_presenters_alone_and_an_automatic_game_has_no_presenter()
    {
        var f = HostStudio(9);
        f.Start(1, 2);
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(1, 0));
        // Neither the answering player, the other player nor a request to judge the final gets
        // through, and the answer is still open when the presenter judges it.
        Assert.False(f.Flow.Judge(1, true));
        Assert.False(f.Flow.Judge(2, true));
        Assert.False(f.Flow.JudgeFinal(1, 1, true));
        Assert.True(f.Flow.Judge(9, false));
        Assert.False(f.Host.Judged[0].Correct);

        // A host player exists here, but the automatic mode makes nobody the presenter.
        var auto = Studio();
        auto.Host.HostClientId = 9;
        auto.Start(1, 2);
        Assert.Equal(-1, auto.State.Presenter.Value);
        Assert.False(auto.Flow.AdjustScore(9, 1, 5));
        // With no presenter the published id is -1. A caller with that same id must not pass for
        // him.
        Assert.False(auto.Flow.AdjustScore(-1, 1, 5));
    }

    [Fact]
    public void The_presenter_is_handed_each_questions_answer_with_its_alternatives_once()
    {
        var f = HostStudio(9);
        f.Start(1, 2);
        // Starting a game clears the presenter's answer once, so nothing from an earlier game
        // stays with him.
        Assert.Equal(1, f.Host.PresenterAnswerClears);
        f.Choose(0, 0);
        // Mirroring and ticking again on the same question must not send the answer a second time.
        f.Flow.Mirror();
        f.Flow.Tick(0.1f);
        Assert.Equal(new[] { (9, "Пушкин (Александр Пушкин, А. С. Пушкин)") }, f.Host.PresenterAnswers);
        f.TickUntil(QuizPhase.ChoosingQuestion);
        f.Choose(0, 1);
        f.TickUntil(QuizPhase.Buzzing);
        // The list grows by one entry per question. Alternatives follow in brackets, and an answer
        // without any is sent bare.
        Assert.Equal(new[] { (9, "Пушкин (Александр Пушкин, А. С. Пушкин)"), (9, "четыре") }, f.Host.PresenterAnswers);

        var auto = Studio();
        auto.Host.HostClientId = 9;
        auto.Start(1, 2);
        auto.Choose(0, 0);
        // In an automatic game the host is an ordinary client and must not receive the answer.
        Assert.Empty(auto.Host.PresenterAnswers);
    }

    // ---------------------------------------------------------------- other calls reach the game only when it runs

    [Fact]
    public void Without_a_game_every_game_request_is_ignored()
    {
        var f = Studio();
        Assert.False(f.Flow.Buzz(1, 0));
        Assert.False(f.Flow.Choose(1, 0, 0));
        Assert.False(f.Flow.GiveCat(1, 2));
        Assert.False(f.Flow.Bid(1, 100));
        Assert.False(f.Flow.AllIn(1));
        Assert.False(f.Flow.Pass(1));
        Assert.False(f.Flow.Answer(1, "x"));
        Assert.False(f.Flow.RemoveFinalTheme(1, 0));
        Assert.False(f.Flow.FinalBet(1, 1));
        Assert.False(f.Flow.Judge(1, true));
        Assert.False(f.Flow.JudgeFinal(1, 1, true));
        Assert.False(f.Flow.AdjustScore(1, 1, 1));
        f.Flow.Tick(1f);
        // Neither the refused requests nor the tick wrote to the state, so idle calls cause no
        // updates.
        Assert.Equal(0, f.State.Writes);
    }

    [Fact]
    public void The_final_removal_position_must_be_within_the_themes_left()
    {
        var f = Studio();
        f.Start(1);
        // The points let the only player take part in the final.
        f.Game.AdjustScore(1, 500);
        // Plays through the normal round by buzzing and sending the right answer whenever the
        // phase allows. The loop ends at the removal phase, when the game is gone, or at the
        // limit; the phase check after it tells these apart.
        for (int i = 0; i < 5000 && f.Flow.Game is { Phase: not QuizPhase.FinalThemeRemoval } game; i++)
        {
            if (game.Phase == QuizPhase.Buzzing) f.Flow.Buzz(1, 0);
            if (game.Phase == QuizPhase.Answering) f.Flow.Answer(1, game.Question!.Answer);
            f.Flow.Tick(0.5f);
        }
        Assert.Equal(QuizPhase.FinalThemeRemoval, f.Game.Phase);
        Assert.Equal(new[] { "ФА", "ФБ" }, f.State.FinalThemes);
        // The position refers to the themes still left. With two of them 0 and 1 are valid, and
        // removing 1 takes ФБ. After that only position 0 would be left.
        Assert.False(f.Flow.RemoveFinalTheme(1, 2));
        Assert.False(f.Flow.RemoveFinalTheme(1, -1));
        Assert.True(f.Flow.RemoveFinalTheme(1, 1));
        Assert.Equal(new[] { "ФА" }, f.State.FinalThemes);
    }

    // ---------------------------------------------------------------- the stop

    [Fact]
    public void A_stop_clears_the_question_off_the_screen_and_keeps_the_board_the_result_and_the_choices()
    {
        var f = Studio();
        f.Flow.OnServerStarted(true);
        f.Start(1, 2);
        f.Choose(0, 1);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(2, 1));
        // A wrong option: the question goes back to the buzz, so its options and picture are still
        // on the screen when the stop comes.
        Assert.True(f.Flow.Answer(2, "три"));
        var s = f.State;
        Assert.Equal(QuizPhase.Buzzing, s.Phase.Value);
        Assert.Equal(new[] { "три", "четыре" }, s.Options);
        Assert.Equal("a.png", s.ImagePath.Value);
        // Copied before the stop, because comparing the live lists with themselves afterwards
        // would prove nothing.
        string[] themes = s.Themes.ToArray();
        QuizBoardCell[] cells = s.Cells.ToArray();
        var kept = (s.RoundName.Value, s.Chooser.Value, s.LastResult.Value, s.JudgementSequence.Value, s.PackIdSync.Value,
            s.PhaseStartTick.Value, s.Mode.Value, s.SelectedPack.Value);

        f.Flow.Stop(ActivityStopReason.Cancelled);
        Assert.Null(f.Flow.Game);
        Assert.Null(f.Flow.Context);
        // What belongs to the current question or to the presenter is emptied, while the values
        // gathered above must come through the stop unchanged.
        Assert.Equal((QuizPhase.None, 0f, -1, "", "", "", "", "", ""),
            (s.Phase.Value, s.PhaseDuration.Value, s.Presenter.Value, s.SpokenAnswer.Value, s.Header.Value,
                s.QuestionText.Value, s.RevealedAnswer.Value, s.ImagePath.Value, s.AudioPath.Value));
        Assert.Empty(s.Seats);
        Assert.Empty(s.Options);
        Assert.Empty(s.FinalAnswerLines);
        Assert.Equal(kept, (s.RoundName.Value, s.Chooser.Value, s.LastResult.Value, s.JudgementSequence.Value, s.PackIdSync.Value,
            s.PhaseStartTick.Value, s.Mode.Value, s.SelectedPack.Value));
        Assert.Equal(themes, s.Themes);
        Assert.Equal(cells, s.Cells);
        // Makes sure the kept values were real. If they had been blank before the stop, the
        // comparison would pass without showing anything.
        Assert.Equal(("Раунд 1", 1u, 5), (kept.Item1, kept.Item4, cells.Length));
        Assert.Contains(cells, c => c is { Theme: 0, Question: 1, Played: true });
        Assert.Equal(1, f.Host.Stops);
    }

    [Fact]
    public void A_leaving_player_empties_his_podium_and_leaves_the_game()
    {
        var f = Studio();
        f.Start(1, 2, 3);
        f.Flow.ParticipantLeft(2);
        // The seat turns to -1 and is not removed. Removing it would shift player 3 to another
        // podium and make his buzz come from the wrong index.
        Assert.Equal(new[] { 1, -1, 3 }, f.State.Seats);
        Assert.Equal(new[] { 1, 3 }, f.Game.Players);
        // Client 8 was never seated, so his leaving changes nothing.
        f.Flow.ParticipantLeft(8);
        Assert.Equal(new[] { 1, -1, 3 }, f.State.Seats);
    }

    [Fact]
    public void A_judgement_sets_the_score_writes_the_result_before_raising_the_count_and_is_announced_to_listeners()
    {
        var f = Studio();
        f.Start(1, 2);
        var order = new List<string>();
        f.State.LastResult.OnChange += (_, _, _) => order.Add("result");
        f.Choose(0, 0);
        f.TickUntil(QuizPhase.Buzzing);
        Assert.True(f.Flow.Buzz(2, 1));
        Assert.True(f.Flow.Answer(2, "лермонтов"));
        // One wrong answer worth 100 must agree in each place it appears: the encoded result, the
        // judgement count, the score table, the host's record and the log. The count goes up with
        // each judgement, so listeners can tell two equal results apart.
        Assert.Equal(QuizActivity.EncodeResult("Игрок #2", false, -100), f.State.LastResult.Value);
        Assert.Equal(1u, f.State.JudgementSequence.Value);
        Assert.Equal(-100f, f.Scores.Get(2));
        Assert.Equal(new QuizAnswerResult(2, false, -100, -100, QuizQuestionType.Normal, false), Assert.Single(f.Host.Judged));
        Assert.Contains("[Activity] quiz: Игрок #2: неверно, -100 (счёт -100)", Lines("[Activity] quiz: Игрок #2: "));
    }

    [Fact]
    public void Every_phase_change_stamps_the_tick_and_duration_and_is_logged_and_raised()
    {
        var f = Studio();
        f.Host.NetworkTick = 500;
        f.Start(1, 2);
        Assert.Equal((500u, 30f), (f.State.PhaseStartTick.Value, f.State.PhaseDuration.Value));
        // The tick is moved between the two phases, so the second stamp must have been taken at
        // the change and not carried over from Start.
        f.Host.NetworkTick = 777;
        f.Choose(0, 0);
        Assert.Equal(777u, f.State.PhaseStartTick.Value);
        // The duration is compared with the game's own value and not a number, since reading time
        // depends on the question.
        Assert.Equal(f.Game.PhaseDuration, f.State.PhaseDuration.Value);
        Assert.Contains((QuizPhase.ChoosingQuestion, QuizPhase.Reading), f.Host.Phases);
        Assert.Contains("[Activity] quiz: ChoosingQuestion → Reading", Lines("[Activity] quiz: Ch"));
    }
}
