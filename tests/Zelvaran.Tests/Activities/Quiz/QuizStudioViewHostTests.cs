/*
 * Checks what the quiz studio draws from its synchronised state: screen text, podium plates and
 * colours, the score board, and which buttons can be pressed. The constructor registers the scene;
 * Open starts a host or a bare server, loads that scene and waits for the quiz to initialise, and
 * only then are _quiz and _parts usable. Most tests write state values directly, let Refresh step
 * enough frames for a redraw, and compare the outcome. One test plays a question through the
 * runner and the quiz's own requests instead, so the same outputs are seen with the game logic
 * behind them.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio's view on a host, a dedicated server and before the spawn: the screen in every phase, the
/// plates and buzzer colours, the scores board beside the screen, the view hash behind ViewChanged, the buzzer by
/// seat and phase and the desk buttons by role.</summary>
public sealed class QuizStudioViewHostTests : ActivityHostTest
{
    private const string SceneName = "QuizStudioViewHostWorld";

    /// <summary>
    /// Assigned by the polling in Open, so S and Runner must not be touched before it returns.
    /// </summary>
    private QuizActivity _quiz = null!;
    /// <summary>
    /// Filled by the scene factory when the scene is loaded, not when it is registered.
    /// </summary>
    private QuizStudioParts _parts = null!;
    private int _viewChanges;

    public QuizStudioViewHostTests() : base(9471)
    {
        // The expected texts below are Russian literals, so folder and language are fixed before a
        // scene is built.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
        SceneRegistry.Register(SceneName, _ => _parts = QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    private QuizSyncState S => _quiz.State;
    private ActivityRunner Runner => _quiz.Runner!;
    /// <summary>
    /// The name shown for a bare client id: id 42 appears as "Игрок #42".
    /// </summary>
    private string Name => "Игрок #" + Me;

    private void Open(bool host = true)
    {
        if (host) StartHost();
        else StartServer();
        LoadGlobal(SceneName);
        // The lookup runs again on each step because the object appears only once the scene has
        // loaded; until then _quiz is null and the pattern simply fails. A bare server must not
        // wait for client initialisation, which never comes there.
        Assert.True(StepUntil(() =>
        {
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true } && (!host || _quiz.IsClientInitialized);
        }));
        // Subscribed after initialisation, so the counter may already be above zero when a host
        // test starts; tests compare against a value taken beforehand.
        _quiz.ViewChanged += () => _viewChanges++;
        Refresh();
    }

    /// <summary>Past one refresh interval, so the view has drawn what the state holds now.</summary>
    private void Refresh() => Frames(7);

    private string Screen => _parts.Screen.Text;

    /// <summary>
    /// Restarts the phase clock at the current server tick, so the time left counts down from the
    /// given seconds. With 30 and a Refresh after it, the screen may read 0:30 or already 0:29.
    /// </summary>
    private void Timed(QuizPhase phase, float seconds)
    {
        S.Phase.Value = phase;
        S.PhaseStartTick.Value = Manager.TimeManager.Tick;
        S.PhaseDuration.Value = seconds;
    }

    [Fact]
    public void Before_the_spawn_the_screen_is_idle_every_plate_empty_and_every_button_grey()
    {
        var parts = QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false);
        var quiz = GameObject.Find(QuizStudioScene.ActivityName)!.GetComponent<QuizActivity>()!;
        // Buzzing with a taken seat would give a named plate and a ready colour after the spawn.
        // Everything staying idle shows that the view ignores the state until the quiz is on the
        // network.
        quiz.State.Phase.Value = QuizPhase.Buzzing;
        quiz.State.Seats.Add(3);
        Refresh();
        Assert.Equal(QuizScreenText.Idle, parts.Screen.Text);
        Assert.Contains("ТЕЛЕВИКТОРИНА", parts.Screen.Text);
        Assert.All(parts.Podiums, p => Assert.Equal("", p.Plate!.Text));
        Assert.All(parts.Podiums, p => Assert.Equal(QuizColors.Empty, p.CurrentColor));
        Assert.Null(GameObject.Find(QuizStudioView.ScoreDisplayName));
        Assert.False(parts.Buzzers[0].CanInteract(default));
    }

    [Fact]
    public void The_screen_shows_every_phase_with_names_escaped_and_the_phase_clock()
    {
        Open();
        Assert.Contains("ТЕЛЕВИКТОРИНА", Screen);
        Assert.Contains("Режим: автоматический", Screen);
        S.Seats.Add(Me);
        // A seat of -1 is a podium without a player; it keeps its place in the list so that later
        // seats keep their podium index.
        S.Seats.Add(-1);
        S.Chooser.Value = Me;
        // The angle brackets are bait: the opening one must come out wrapped in noparse, or the
        // screen's rich text could read the round name as a tag.
        S.RoundName.Value = "Раунд <1>";
        S.Themes.Add("Поэты");
        // Arguments are theme, question, price and played. The played 100 is drawn as the mark
        // while the open 200 keeps its price, and both land in the row of theme 0.
        S.Cells.Add(new QuizBoardCell(0, 0, 100, true));
        S.Cells.Add(new QuizBoardCell(0, 1, 200, false));
        Timed(QuizPhase.ChoosingQuestion, 30f);
        Refresh();
        Assert.StartsWith("<b>Раунд <noparse><</noparse>1></b>\nПоэты:  " + QuizScreenText.PlayedMark + "   200   ", Screen);
        Assert.Contains("Выбирает " + Name + " · 0:", Screen);
        // Frames pass between starting the clock and reading it, hence two accepted values.
        Assert.Matches("0:(29|30)</size>$", Screen);

        S.Header.Value = "Поэты · 200";
        S.QuestionText.Value = "Кто написал <b>«Онегина»?";
        S.Options.Add("Пушкин");
        S.Options.Add("Лермонтов");
        // The cases build on each other and must stay in this order: each one changes only part of
        // the state and inherits the rest. The auction leader case needs the auction set up before
        // it, and the second ShowingAnswer case needs the finalists' lines from the judging case.
        // Clock texts are cut short to allow for elapsed frames: "0:1" fits both 0:15 and 0:14.
        var cases = new (Action Set, string[] Shows)[]
        {
            (() => Timed(QuizPhase.CatTransfer, 15f), new[] { "Кот в мешке! " + Name + " отдаёт вопрос", "0:1" }),
            (() => { Timed(QuizPhase.Auction, 15f); S.AuctionBid.Value = 300; S.AuctionTurn.Value = Me; },
                new[] { "Аукцион: ставка 300 · ходит " + Name }),
            (() => S.AuctionLeader.Value = Me, new[] { "Аукцион: ставка 300 (" + Name + ") · ходит " + Name }),
            (() => Timed(QuizPhase.Reading, 0f), new[] { "<noparse><</noparse>b>«Онегина»?", "1) Пушкин   2) Лермонтов", "Читаем вопрос" }),
            (() => Timed(QuizPhase.Buzzing, 8f), new[] { "Жмите кнопку! · 0:0" }),
            (() => { Timed(QuizPhase.Answering, 15f); S.Answerer.Value = Me; }, new[] { "Отвечает " + Name + " · 0:1" }),
            (() => S.SpokenAnswer.Value = "<i>Пушкин", new[] { Name + ": «<noparse><</noparse>i>Пушкин» · ведущий решает" }),
            (() =>
            {
                // Drops the spoken answer of the previous case, so the revealed answer and the
                // result are checked without it.
                S.SpokenAnswer.Value = "";
                Timed(QuizPhase.ShowingAnswer, 3f);
                S.RevealedAnswer.Value = "Пушкин";
                // The name goes in raw and is expected escaped on the screen, so escaping has to
                // happen on the way from the encoded result to the text.
                S.LastResult.Value = QuizActivity.EncodeResult("<b>Вика", true, 0);
            }, new[] { "Правильный ответ: <b>Пушкин</b>", "<noparse><</noparse>b>Вика: верно! +0" }),
            (() => { Timed(QuizPhase.FinalThemeRemoval, 15f); S.FinalThemes.Add("ФА"); S.FinalThemes.Add("ФБ"); S.FinalTurn.Value = Me; },
                new[] { "Финал. Темы: ФА · ФБ\nУбирает тему " + Name + " · 0:1" }),
            (() => Timed(QuizPhase.FinalBetting, 40f), new[] { "Финал: «ФА»\nДелайте ставки · 0:" }),
            (() => Timed(QuizPhase.FinalReading, 0f), new[] { "Читаем вопрос" }),
            (() => Timed(QuizPhase.FinalAnswering, 40f), new[] { "Все пишут ответ · 0:" }),
            (() => { Timed(QuizPhase.FinalJudging, 60f); S.FinalAnswerLines.Add("<b>Вика: ответ (100)"); },
                new[] { "Ведущий проверяет ответы финалистов\n<noparse><</noparse>b>Вика: ответ (100)" }),
            (() => { Timed(QuizPhase.ShowingAnswer, 3f); }, new[] { "Правильный ответ: <b>Пушкин</b>\n<noparse><</noparse>b>Вика: ответ (100)" }),
            (() => { S.FinalAnswerLines.Clear(); S.ImagePath.Value = "a.png"; S.AudioPath.Value = "b.ogg"; },
                new[] { "\n<size=55%>[к вопросу есть картинка]</size>\n<size=55%>[к вопросу есть звук]</size>" }),
            (() => { S.ImagePath.Value = ""; S.AudioPath.Value = ""; Timed(QuizPhase.Finished, 0f); }, new[] { "<b>Игра окончена!</b>" }),
            (() => { Timed(QuizPhase.None, 0f); S.Header.Value = Loc.T("quiz.screen.pack_error"); }, new[] { "Пак вопросов не загрузился." }),
            (() => S.Header.Value = "", new[] { "ТЕЛЕВИКТОРИНА", "Режим: автоматический" }),
        };
        foreach (var (set, shows) in cases)
        {
            set();
            Refresh();
            foreach (string part in shows) Assert.True(Screen.Contains(part, StringComparison.Ordinal), $"«{part}» not in «{Screen}»");
        }
        // Without a leader the bid is followed by no bracketed name.
        Assert.DoesNotContain("(", QuizScreenText.Auction(300, null, Name));
    }

    [Fact]
    public void Plates_and_buttons_follow_the_seats_and_the_phase_and_the_scores_board_stands_beside_the_screen()
    {
        Open();
        var board = GameObject.Find(QuizStudioView.ScoreDisplayName)!;
        var screen = _parts.Screen.Transform.Position;
        // The board hangs 8.7 units from the screen along negative X. Its canvas of 500 by 560 at
        // scale 0.01 measures 5 by 5.6 world units.
        Assert.True(Vector3.Distance(screen + new Vector3(-8.7f, 0f, 0f), board.Transform.Position) < 1e-3f, board.Transform.Position.ToString());
        Assert.Equal(new Vector3(0.01f), board.Transform.LocalScale);
        Assert.Equal(new Vector2(500f, 560f), board.GetComponent<Canvas>()!.RectTransform.SizeDelta);
        var text = _quiz.ScoreScreen!;
        Assert.Equal(QuizStudioView.ScoreTextName, text.GameObject.Name);
        // With rich text off, a player name containing tags is printed as it is, so this board
        // needs no escaping.
        Assert.False(text.RichText);
        Assert.Equal("СЧЁТ\nЖдём игроков", text.Text);

        // List index is podium index: the host stands at podium 0, podium 1 is empty and player 42
        // has podium 2.
        S.Seats.Add(Me);
        S.Seats.Add(-1);
        S.Seats.Add(42);
        // Mine is podium 0 and Other podium 2. While 42 answers, only his podium takes the
        // answering colour and the host's falls back to idle.
        var cases = new (QuizPhase Phase, int Answerer, Color Mine, Color Other)[]
        {
            (QuizPhase.Reading, -1, QuizColors.Locked, QuizColors.Locked),
            (QuizPhase.Buzzing, -1, QuizColors.Ready, QuizColors.Ready),
            (QuizPhase.Answering, 42, QuizColors.Idle, QuizColors.Answering),
            (QuizPhase.ChoosingQuestion, -1, QuizColors.Idle, QuizColors.Idle),
        };
        foreach (var (phase, answerer, mine, other) in cases)
        {
            S.Phase.Value = phase;
            S.Answerer.Value = answerer;
            Refresh();
            Assert.Equal((mine, QuizColors.Empty, other), (_parts.Podiums[0].CurrentColor, _parts.Podiums[1].CurrentColor, _parts.Podiums[2].CurrentColor));
            // The colour asked for by client id has to agree with the one painted on that client's
            // podium.
            Assert.Equal(mine, _quiz.ButtonColor(Me));
        }
        Assert.Equal(Name + "\n<b>0</b>", _parts.Podiums[0].Plate!.Text);
        Assert.Equal("", _parts.Podiums[1].Plate!.Text);
        Assert.Equal("Игрок #42\n<b>0</b>", _parts.Podiums[2].Plate!.Text);
        // Podium 3 lies past the end of the seat list and is blank just like the -1 seat.
        Assert.Equal("", _parts.Podiums[3].Plate!.Text);
        // Both on 0: podium order; the presenter's empty seat is not listed.
        Assert.Equal("СЧЁТ\n" + Name + "   0\nИгрок #42   0", text.Text);
        // A refresh that changes nothing writes no colour again.
        int writes = _parts.Podiums[0].ColorWrites;
        Refresh();
        Assert.Equal(writes, _parts.Podiums[0].ColorWrites);
    }

    [Fact]
    public void The_scores_board_ranks_by_score_with_ties_by_podium()
    {
        // The arrays run in parallel by podium. Players 5 and 9 tie on 100, so podium 0 comes
        // before podium 3; the empty seat is dropped, although its 0 would rank above -50.
        var seats = new[] { 5, -1, 7, 9, 11 };
        var scores = new[] { 100, 0, 300, 100, -50 };
        Assert.Equal("СЧЁТ\nИгрок #7   300\nИгрок #5   100\nИгрок #9   100\nИгрок #11   -50",
            QuizStudioView.DescribeScores(seats, scores));
        Assert.Equal("СЧЁТ\nЖдём игроков", QuizStudioView.DescribeScores(new[] { -1, -1 }, new[] { 0, 0 }));
    }

    [Fact]
    public void A_real_round_seats_the_host_and_his_right_answer_shows_on_his_plate_the_board_and_the_screen()
    {
        // Written before Open, since the pack is expected to be selected and counted as soon as
        // Open returns.
        QuizStudioScene.WritePack();
        Open();
        Assert.Equal(QuizStudioScene.PackId, _quiz.SelectedPackId);
        Assert.True(Screen.Contains("Пак: «Студийный пак» — вопросов: 5"), Screen);
        // Joining comes first: the host is the one player of this round, which is why the choice
        // then falls to him.
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.ChoosingQuestion && _quiz.ChooserId == Me), Dump());
        Refresh();
        Assert.StartsWith("<b>Первый раунд</b>\nПоэты:  100   200   \nСказки:  100   200   ", Screen);
        Assert.Equal(Name + "\n<b>0</b>", _parts.Podiums[0].Plate!.Text);
        // Theme 0, question 1 is the 200 of the first row, the amount that later appears on the
        // plate, the board and the screen.
        _quiz.RequestChoose(0, 1);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Buzzing), Dump());
        Refresh();
        Assert.Contains("1) Пушкин   2) Лермонтов   3) Тютчев", Screen);
        Assert.Equal(QuizColors.Ready, _parts.Podiums[0].CurrentColor);
        // The stage's buzz gate takes a buzz from a player standing at his own podium.
        SpawnOwnAvatar(_parts.Podiums[0].Stand + new System.Numerics.Vector3(0f, 0.9f, 0f));
        _quiz.RequestBuzz(0);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Answering && _quiz.AnswererId == Me), Dump());
        Refresh();
        Assert.Equal(QuizColors.Answering, _parts.Podiums[0].CurrentColor);
        _quiz.RequestAnswer(QuizStudioScene.Answer);
        // The score reaches plate, board and screen through redraws, so each is polled instead of
        // read once.
        Assert.True(StepUntil(() => _parts.Podiums[0].Plate!.Text == Name + "\n<b>200</b>"), _parts.Podiums[0].Plate!.Text + Dump());
        Assert.True(StepUntil(() => _quiz.ScoreScreen!.Text == "СЧЁТ\n" + Name + "   200"), _quiz.ScoreScreen!.Text);
        Assert.True(StepUntil(() => Screen.Contains(Name + ": верно! +200")), Screen);
        // One judged answer gives exactly one result sound, however many refreshes showed it.
        Assert.Equal(1, _quiz.GetComponent<QuizResultAudio>()!.PlayedCount);
        // Back on the board, the played 200 has turned into the mark and the 100 beside it is
        // still open.
        Assert.True(StepUntil(() => Screen.Contains("Поэты:  100   " + QuizScreenText.PlayedMark)), Screen);
    }

    /// <summary>
    /// Context for failed waits. Arguments are evaluated left to right, so when passed after
    /// StepUntil it captures the screen and log as they stood when the wait ended.
    /// </summary>
    private string Dump() => "\n" + Screen + "\n" + string.Join("\n", Logged.Select(l => l.Text));

    [Fact]
    public void Each_field_of_the_view_hash_raises_ViewChanged_and_a_steady_state_raises_nothing()
    {
        Open();
        S.Seats.Add(Me);
        Refresh();
        // Each change has to differ from the value already in the state, or the hash would rightly
        // stay the same. "played" replaces the cell added by "cell", so those two keep their
        // order.
        var cases = new (string Field, Action Change)[]
        {
            ("phase", () => S.Phase.Value = QuizPhase.ChoosingQuestion),
            ("time left", () => { S.PhaseStartTick.Value = Manager.TimeManager.Tick; S.PhaseDuration.Value = 30f; }),
            ("chooser", () => S.Chooser.Value = Me),
            ("answerer", () => S.Answerer.Value = Me),
            ("auction turn", () => S.AuctionTurn.Value = Me),
            ("auction bid", () => S.AuctionBid.Value = 200),
            ("final turn", () => S.FinalTurn.Value = Me),
            ("header", () => S.Header.Value = "Шапка"),
            ("question", () => S.QuestionText.Value = "Вопрос?"),
            ("last result", () => S.LastResult.Value = QuizActivity.EncodeResult("Вика", true, 100)),
            ("judgements", () => S.JudgementSequence.Value = 1),
            ("seat", () => S.Seats.Add(42)),
            ("cell", () => S.Cells.Add(new QuizBoardCell(0, 0, 100, false))),
            ("played", () => S.Cells[0] = new QuizBoardCell(0, 0, 100, true)),
            ("option", () => S.Options.Add("a")),
            ("final theme", () => S.FinalThemes.Add("ФА")),
            ("spoken answer", () => S.SpokenAnswer.Value = "ответ"),
            ("presenter answer", () => ((IQuizStudioHost)_quiz).SendPresenterAnswer(Me, "Пушкин")),
            ("final line", () => S.FinalAnswerLines.Add("Вика: — (0)")),
        };
        foreach (var (field, change) in cases)
        {
            // Frozen clock: the running phase timer would change the hash every second by itself.
            S.PhaseDuration.Value = field == "time left" ? S.PhaseDuration.Value : 0f;
            Refresh();
            // Taken after the Refresh above, so that resetting the clock is not mistaken for the
            // effect of the change.
            int before = _viewChanges, hash = _quiz.ViewHash();
            change();
            Refresh();
            Assert.True(_quiz.ViewHash() != hash, field + ": the hash did not change");
            Assert.True(_viewChanges > before, field + ": no ViewChanged");
        }
        // The presenter's answer arrives as a message to one client and is held in
        // PresenterAnswer; the later changes leave it in place.
        Assert.Equal("Пушкин", _quiz.PresenterAnswer);
        S.PhaseDuration.Value = 0f;
        Refresh();
        int steady = _viewChanges;
        // Thirty frames span several refresh intervals, so a view that raised the event on each
        // redraw would be caught.
        Frames(30);
        Assert.Equal(steady, _viewChanges);
        // Theme, question, price and played are folded in turn, multiplying by 397 before each
        // exclusive or: 1 gives 399, then 158703, then 63005090. The multiplication may wrap,
        // hence unchecked.
        Assert.Equal(unchecked(((((1 * 397) ^ 2) * 397 ^ 300) * 397) ^ 1), QuizStudioView.CellHash(new QuizBoardCell(1, 2, 300, true)));
        Assert.NotEqual(QuizStudioView.CellHash(new QuizBoardCell(1, 2, 300, true)), QuizStudioView.CellHash(new QuizBoardCell(1, 2, 300, false)));
    }

    [Fact]
    public void On_a_dedicated_server_the_screen_and_podiums_refresh_but_no_board_is_built_and_no_view_change_raised()
    {
        Open(host: false);
        Assert.False(_quiz.IsClientInitialized);
        S.Seats.Add(7);
        Timed(QuizPhase.Buzzing, 8f);
        S.Header.Value = "Поэты · 100";
        Refresh();
        Assert.Contains("Жмите кнопку!", Screen);
        // Podium colours and plates are computed on the server too, while the score board and
        // ViewChanged belong to the client side.
        Assert.Equal(QuizColors.Ready, _parts.Podiums[0].CurrentColor);
        Assert.Equal("Игрок #7\n<b>0</b>", _parts.Podiums[0].Plate!.Text);
        Assert.Equal(QuizColors.Empty, _parts.Podiums[1].CurrentColor);
        Assert.Null(GameObject.Find(QuizStudioView.ScoreDisplayName));
        Assert.Null(_quiz.ScoreScreen);
        Assert.Equal(0, _viewChanges);
        Assert.False(_parts.ModeButton.CanInteract(default) && _parts.Buzzers[0].CanInteract(default));
    }

    [Fact]
    public void The_buzzer_answers_its_own_seat_only_and_the_desk_serves_the_host_between_games()
    {
        Open();
        // Player 42 takes podium 0 first, which puts the host at podium 1 and makes Buzzers[1] his
        // own.
        S.Seats.Add(42);
        S.Seats.Add(Me);
        var mine = _parts.Buzzers[1];
        var other = _parts.Buzzers[0];
        // Walking the whole enum means a phase added later is expected to keep the buzzer shut
        // unless it is listed here. Reading counts as open for pressing, although the podium still
        // wears the locked colour.
        foreach (var phase in Enum.GetValues<QuizPhase>())
        {
            S.Phase.Value = phase;
            bool open = phase is QuizPhase.Reading or QuizPhase.Buzzing;
            Assert.Equal(open, mine.CanInteract(default));
            Assert.False(other.CanInteract(default), phase + ": somebody else's buzzer");
        }

        // The desk: the host, while the runner is idle; the prompts name the mode and the pack.
        Assert.Equal(ActivityState.Idle, Runner.State);
        Assert.True(_parts.ModeButton.CanInteract(default));
        Assert.True(_parts.PackButton.CanInteract(default));
        Assert.Equal("режим: автоматический (сменить)", _parts.ModeButton.Prompt);
        Assert.StartsWith("пак: «", _parts.PackButton.Prompt);
        _parts.ModeButton.Interact(default);
        Assert.True(StepUntil(() => _quiz.Mode == QuizMode.Host));
        Assert.Equal("режим: с ведущим (сменить)", _parts.ModeButton.Prompt);
        // Returns to the automatic mode, so the game below starts in the mode the quiz began with.
        _parts.ModeButton.Interact(default);
        Assert.True(StepUntil(() => _quiz.Mode == QuizMode.Auto));
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => Runner.State == ActivityState.Running));
        Assert.False(_parts.ModeButton.CanInteract(default));
        Assert.False(_parts.PackButton.CanInteract(default));
    }
}
