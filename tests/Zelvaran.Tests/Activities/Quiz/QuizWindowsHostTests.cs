/*
 * Exercises the quiz windows on an in-process host in two ways. One test plays a real game, where
 * the server moves the phases and the test steps frames until the window follows. The others write
 * the synced state themselves through Set, which refreshes both windows at once, so they can check
 * a panel without any game behind it. Every test calls Open first, as it finds the activity and
 * the two window components that all helpers use. Captions are compared as Russian texts, which is
 * why the constructor fixes the language.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The contestant's and the presenter's windows on a host in this process: a real game from the board
/// to a typed answer (the window opens on the buzz), and each panel and the presenter's lines from state written
/// by the test: option buttons, the cat, the auction, the final bet, rebuilds and the picture beside the question.</summary>
public sealed class QuizWindowsHostTests : ActivityHostTest
{
    private const string SceneName = "QuizWindowsHostWorld";
    /// <summary>
    /// This field and the two below are null until Open has run.
    /// </summary>
    private QuizActivity _quiz = null!;
    private QuizPlayerUi _player = null!;
    private QuizPresenterUi _presenter = null!;

    public QuizWindowsHostTests() : base(9475)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        // Fixed before the scene is built, because nearly all expected captions are Russian; a
        // test that changes the language has to put it back before it compares again.
        Loc.SetLanguage("ru");
        Loc.Reload();
        QuizStudioScene.WritePack();
        SceneRegistry.Register(SceneName, _ => QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    /// <summary>
    /// The live synced state of the activity. Writing to it works here because the host is also the
    /// server.
    /// </summary>
    private QuizSyncState S => _quiz.State;
    private ActivityRunner Runner => _quiz.Runner!;

    private void Open()
    {
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
        {
            // Find may return null while the scene is still loading; the pattern below treats that
            // as not ready yet.
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _player = _quiz.GetComponent<QuizPlayerUi>()!;
        _presenter = _quiz.GetComponent<QuizPresenterUi>()!;
        // Lets the window components run a few frames before a test reads or refreshes them.
        Frames(3);
    }

    /// <summary>
    /// Leaves out buttons that are inactive themselves or under an inactive parent. The tests rely
    /// on the order of the result, both for indexes and for Take.
    /// </summary>
    private List<Button> Buttons(QuizUiFrame view) =>
        view.Body.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();

    private static string Caption(Button b) => b.GameObject.GetComponentInChildren<TextLabel>()!.Text;

    private string Dump() => "\n" + string.Join("\n", Logged.Select(l => l.Text));

    /// <summary>State the window reads, written as the server would, then one refresh.</summary>
    private void Set(QuizPhase phase, Action? more = null)
    {
        // The phase, its start and its length are written before the extra changes, and the
        // refresh comes last, so the windows never get refreshed on a half-written state. State
        // from earlier calls stays: a later Set still sees the old answerer, options and finalists
        // unless the callback changes them.
        S.Phase.Value = phase;
        // Starts the phase at the current tick, so that its 20 seconds are still ahead when the
        // windows read it.
        S.PhaseStartTick.Value = Manager.TimeManager.Tick;
        S.PhaseDuration.Value = 20f;
        more?.Invoke();
        _player.Refresh();
        _presenter.Refresh();
    }

    [Fact]
    public void A_contestant_picks_on_the_board_buzzes_types_his_answer_and_the_window_closes_on_sending()
    {
        Open();
        var avatar = SpawnOwnAvatar(new System.Numerics.Vector3(-40f, 1f, 50f));
        Assert.Equal(QuizPanel.None, _player.Panel);
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => _player.Panel == QuizPanel.Choose), Dump());
        var view = _player.View!;
        Assert.True(view.IsShown);
        // An open window takes the input focus, and the checks after the choice make sure it is
        // given back.
        Assert.True(UiInputFocus.IsBlocking);
        Assert.Equal("Выберите тему и цену вопроса", view.Question.Text);
        var rows = view.Body.Transform.Children.Where(c => c.GameObject.Name == "Theme").ToList();
        Assert.Equal(new[] { "Поэты", "Сказки" }, rows.Select(r => r.Find("ThemeName")!.GameObject.GetComponent<TextLabel>()!.Text));
        // Two themes with two prices each, in board order: index 0 is the first theme's 100 and
        // index 2 the second theme's.
        Assert.Equal(new[] { "100", "200", "100", "200" }, Buttons(view).Select(Caption));
        // The first cell is selected on opening, which lets the board be used without a mouse.
        Assert.Same(Buttons(view)[0].GameObject, EventSystem.Current?.CurrentSelectedGameObject);

        Buttons(view)[0].OnClick.Invoke();
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Reading), Dump());
        Assert.True(StepUntil(() => _player.Panel == QuizPanel.None && !view.IsShown));
        Assert.False(UiInputFocus.IsBlocking);
        // The hint is created and updated on a later frame than the phase, so both its existence
        // and its text are waited for.
        Assert.True(StepUntil(() => _player.Hint is { IsShown: true } hint && hint.Text.StartsWith("Читаем вопрос", StringComparison.Ordinal)));
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Buzzing), Dump());
        Assert.True(StepUntil(() => _player.Hint!.Text == "Жмите кнопку на своём подиуме!"));

        // At his stand, the buzz opens the window with the field focused, so the answer can be typed at once.
        var podium = _quiz.Podiums[_quiz.SeatOf(Me)];
        // The avatar was spawned far from the podium; it is moved to the stand because the buzz is
        // only taken there.
        avatar.Transform.Position = podium.Stand + new System.Numerics.Vector3(0f, 0.9f, 0f);
        _quiz.RequestBuzz(podium.Index);
        Assert.True(StepUntil(() => _player.Panel == QuizPanel.Answer), Dump());
        Assert.True(view.IsShown);
        Assert.False(_player.Hint!.IsShown);
        var field = _player.Field!;
        Assert.True(field.IsFocused);
        Assert.True(UiInputFocus.IsTyping);
        Assert.Equal("Кто написал «Евгения Онегина»?", _quiz.QuestionText);
        Assert.EndsWith("\nКто написал «Евгения Онегина»?", _player.QuestionLabel!.Text);
        Assert.Equal("Ответить", Caption(Assert.Single(Buttons(view))));

        // An answer of nothing but spaces must neither close the window nor count as sent, or the
        // contestant would lose his only try.
        _player.Send("   ");
        Assert.Equal((QuizPanel.Answer, false), (_player.Panel, _player.Sent));
        field.Text = "пушкин";
        // Raises the submit event of the field, the way confirming the typed text does, instead of
        // clicking the answer button.
        field.OnSubmit.Invoke(field.Text);
        Assert.Equal(QuizPanel.None, _player.Panel);
        Assert.False(view.IsShown);
        Assert.False(UiInputFocus.IsTyping);
        // Sent: until the phase moves on the hint says so; the host may judge within the call, and then it is gone.
        Assert.True(_quiz.Phase == QuizPhase.Answering
            ? _player.Sent && _player.Hint!.IsShown && _player.Hint.Text == "Ответ отправлен — ждём решения"
            : !_player.Sent && !_player.Hint!.IsShown, _quiz.Phase.ToString());
        // The lower-case answer is accepted and earns the full price of the chosen cell.
        Assert.True(StepUntil(() => _quiz.Score(Me) == 100), Dump());

        // Back on the board: the played cell reads "—" and cannot be clicked.
        Assert.True(StepUntil(() => _player.Panel == QuizPanel.Choose, 15), Dump());
        var cells = Buttons(view);
        // The played cell keeps its place in the grid, so the other cells do not shift.
        Assert.Equal(new[] { "—", "200", "100", "200" }, cells.Select(Caption));
        Assert.Equal(new[] { false, true, true, true }, cells.Select(b => b.Interactable));
        Assert.False(_player.Hint!.IsShown);
        // Covers the whole game: an error logged during any earlier step fails the test here.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Each_panel_shows_its_controls_keeps_what_is_typed_within_a_phase_and_sends_only_what_it_may()
    {
        Open();
        // Three seats: the local player, an empty one marked -1, and a player 42 who has no name,
        // so the windows call him by his number.
        S.Seats.Add(Me);
        S.Seats.Add(-1);
        S.Seats.Add(42);

        // Options: only option buttons. The final answer: always the field.
        Set(QuizPhase.Answering, () =>
        {
            // Nothing but this state makes it his turn; no game is running that could judge an
            // answer or move the phase.
            S.Answerer.Value = Me;
            S.Header.Value = "Поэты · 200";
            S.QuestionText.Value = "Кто?";
            S.Options.Add("Пушкин");
            S.Options.Add("Лермонтов");
        });
        var view = _player.View!;
        // With options present no text field is built, so the answer can only be one of the
        // buttons.
        Assert.Equal((QuizPanel.Answer, null), (_player.Panel, _player.Field));
        // No game takes the answer here: the phase stays, the window is closed and the hint says it was sent.
        Buttons(view)[1].OnClick.Invoke();
        Assert.Equal((QuizPanel.None, true, true), (_player.Panel, _player.Sent, _player.Hint!.IsShown));
        Assert.Equal("Ответ отправлен — ждём решения", _player.Hint.Text);
        // A second send after the first changes nothing, since the panel is already closed.
        _player.Send("ещё раз");
        Assert.Equal(QuizPanel.None, _player.Panel);
        // Leaving the phase resets the sent flag, which is why the next Answering opens the panel
        // again with the options still in the state.
        Set(QuizPhase.ShowingAnswer);
        Assert.Equal((false, false), (_player.Sent, _player.Hint.IsShown));
        Set(QuizPhase.Answering);
        Assert.Equal(QuizPanel.Answer, _player.Panel);
        Assert.Equal(new[] { "Пушкин", "Лермонтов" }, Buttons(view).Select(Caption));
        Assert.Equal("Поэты · 200\nКто?", view.Question.Text);
        // The two options are still in the state, yet the final answer ignores them and offers the
        // field.
        Set(QuizPhase.FinalAnswering, () => S.Finalists.Add(Me));
        Assert.Equal(QuizPanel.FinalAnswer, _player.Panel);
        Assert.NotNull(_player.Field);
        Assert.Equal(new[] { "Ответить" }, Buttons(view).Select(Caption));

        // Typed text survives a refresh and a language change, and goes with a phase change.
        _player.Field!.Text = "мой ответ";
        int rebuilds = _player.Rebuilds;
        // A new phase length from 20 to 25 only affects the timer. Rebuilding for it would replace
        // the field while the player is typing, so the count must stay the same.
        S.PhaseDuration.Value = 25f;
        _player.Refresh();
        Assert.Equal(rebuilds, _player.Rebuilds);
        Loc.SetLanguage("en");
        // The language change rebuilds the window within the call, exactly once and without a
        // Refresh from the test; the new field takes over the typed text.
        Assert.Equal(rebuilds + 1, _player.Rebuilds);
        Assert.Equal(("мой ответ", "Final: your answer"), (_player.Field!.Text, view.Title.Text));
        Loc.SetLanguage("ru");
        Assert.Equal("мой ответ", _player.Field!.Text);

        // The cat goes to a seated other player: neither the local one nor an empty seat is offered.
        Set(QuizPhase.CatTransfer, () => S.Chooser.Value = Me);
        Assert.Equal(QuizPanel.GiveCat, _player.Panel);
        Assert.Equal(new[] { "Игрок #42" }, Buttons(view).Select(Caption));

        // The auction: a numeric field, and a bid may be sent again and again.
        Set(QuizPhase.Auction, () =>
        {
            S.AuctionTurn.Value = Me;
            S.AuctionBid.Value = 300;
        });
        Assert.Equal(QuizPanel.Auction, _player.Panel);
        // The empty text also shows that the final answer typed before did not carry over into the
        // new phase.
        Assert.Equal((ContentType.IntegerNumber, 6, ""), (_player.Field!.ContentType, _player.Field.CharacterLimit, _player.Field.Text));
        Assert.Equal("Аукцион: ставка 300 · у вас 0", view.Title.Text);
        Assert.Equal(new[] { "Поставить", "Ва-банк", "Пас" }, Buttons(view).Select(Caption));
        _player.Field.Text = "400";
        // Submitted twice on purpose: a bid never sets the sent flag, so the panel has to survive
        // both.
        _player.SubmitBid();
        _player.SubmitBid();
        Assert.Equal((QuizPanel.Auction, false), (_player.Panel, _player.Sent));

        // A final bet above the score (0 here), of 0, negative or not a number sends nothing.
        Set(QuizPhase.FinalBetting);
        Assert.Equal(QuizPanel.FinalBet, _player.Panel);
        // The local score is 0, so even 500 is over the limit. Each refused bet leaves the panel
        // open, which lets the next one be tried in the same phase.
        foreach (string bet in new[] { "500", "0", "-5", "" })
        {
            _player.Field!.Text = bet;
            _player.SubmitFinalBet();
            Assert.Equal((QuizPanel.FinalBet, false), (_player.Panel, _player.Sent));
        }

        Set(QuizPhase.FinalThemeRemoval, () =>
        {
            S.FinalTurn.Value = Me;
            S.FinalThemes.Add("ФА");
            S.FinalThemes.Add("ФБ");
        });
        Assert.Equal(new[] { "ФА", "ФБ" }, Buttons(view).Select(Caption));
        // A panel made of buttons alone selects its first one, just as the board does.
        Assert.Same(Buttons(view)[0].GameObject, EventSystem.Current?.CurrentSelectedGameObject);

        // Names and pack texts show literally.
        Set(QuizPhase.Answering, () => { S.Options.Clear(); S.QuestionText.Value = "<b>жирный?</b>"; });
        Assert.False(view.Question.RichText);
        Assert.EndsWith("<b>жирный?</b>", view.Question.Text);

        Set(QuizPhase.Finished);
        Assert.Equal(QuizPanel.None, _player.Panel);
        Assert.False(view.IsShown);
        // The focus must be free once the last window has closed, or the player could no longer
        // move.
        Assert.False(UiInputFocus.IsBlocking);
    }

    [Fact]
    public void A_picture_shows_beside_the_question_and_narrows_it_until_it_goes()
    {
        Open();
        string dir = Path.Combine(QuizPackLibrary.DefaultModsFolder, QuizStudioScene.PackId);
        // An 8 by 4 picture at three bytes per pixel, 8 * 4 * 3 = 96 bytes. The width of 8 is
        // checked again on the shown texture.
        File.WriteAllBytes(Path.Combine(dir, "p.png"), PngWriter.Encode(8, 4, new byte[8 * 4 * 3]));
        // The file is added after the pack was written, so the library scans again before the
        // picture is asked for.
        QuizPackLibrary.GetOrCreate().Rescan();
        S.Seats.Add(Me);
        Set(QuizPhase.Answering, () => S.Answerer.Value = Me);
        var view = _player.View!;
        Assert.Equal((false, 0.965f), (view.IsImageShown, view.QuestionRightEdge));
        // Neither change is followed by Refresh: the window has to notice the pack and the path by
        // itself while frames pass.
        S.PackIdSync.Value = QuizStudioScene.PackId;
        S.ImagePath.Value = "p.png";
        Assert.True(StepUntil(() => view.IsImageShown));
        Assert.Equal(0.68f, view.QuestionRightEdge);
        Assert.Equal(8, view.Image!.Texture!.Width);
        // An empty path means no picture, and the question gets its full width back, from 0.68 to
        // 0.965.
        S.ImagePath.Value = "";
        Assert.True(StepUntil(() => !view.IsImageShown));
        Assert.Equal(0.965f, view.QuestionRightEdge);
    }

    [Fact]
    public void The_presenter_sees_the_answer_while_a_question_is_open_judges_finalists_one_by_one_and_adjusts_scores()
    {
        Open();
        S.Seats.Add(Me);
        S.Seats.Add(-1);
        S.Seats.Add(42);
        // Not the presenter (the automatic mode has none): no window.
        Set(QuizPhase.Reading);
        // A phase with an open question is not enough; the window also needs the local player to
        // be the presenter.
        Assert.False(_presenter.IsOpen);

        S.Presenter.Value = Me;
        ((IQuizStudioHost)_quiz).SendPresenterAnswer(Me, "Пушкин");
        // The answer travels as a message to the presenter and not in the synced state, so its
        // arrival is waited for before any text is compared.
        Assert.True(StepUntil(() => _quiz.PresenterAnswer == "Пушкин"));
        var cases = new (QuizPhase Phase, bool Answer)[]
        {
            (QuizPhase.ChoosingQuestion, false), (QuizPhase.Reading, true), (QuizPhase.Buzzing, true),
            (QuizPhase.ShowingAnswer, false), (QuizPhase.FinalThemeRemoval, false), (QuizPhase.FinalBetting, true),
        };
        // The answer stays known throughout the loop; only the phase decides whether its line is
        // added, so going from Buzzing to ShowingAnswer must remove it.
        foreach (var (phase, answer) in cases)
        {
            Set(phase, () => { S.Header.Value = "Поэты · 100"; S.QuestionText.Value = "Кто?"; });
            Assert.True(_presenter.IsOpen);
            Assert.Equal("Поэты · 100\nКто?" + (answer ? "\nПравильный ответ: Пушкин" : ""), _presenter.View!.Question.Text);
        }
        var view = _presenter.View!;
        Assert.Equal("Вы ведущий", view.Title.Text);
        Set(QuizPhase.ShowingAnswer, () => S.LastResult.Value = QuizActivity.EncodeResult("<b>Вася</b>", true, 100));
        // The name contains markup and is expected back letter for letter in the footer.
        Assert.Equal("<b>Вася</b>: верно! +100", view.Footer.Text);
        // The seat marked -1 gets no score row, so three seats give two rows and four adjustment
        // buttons.
        Assert.Equal(new[] { "Игрок #" + Me + ": 0", "Игрок #42: 0" },
            view.Body.GameObject.GetComponentsInChildren<TextLabel>().Where(l => l.GameObject.Name == "Score").Select(l => l.Text));
        Assert.Equal(new[] { "−100", "+100", "−100", "+100" }, Buttons(view).Select(Caption));

        Set(QuizPhase.Answering, () => { S.Answerer.Value = 42; S.SpokenAnswer.Value = "пушкен"; });
        Assert.Equal("Отвечает: Игрок #42\nНаписал: пушкен",
            view.Body.GameObject.GetComponentsInChildren<TextLabel>().Single(l => l.GameObject.Name == "Answer").Text);
        // The verdict buttons come before the score buttons in the body, and Take relies on that
        // order.
        Assert.Equal(new[] { "Верно", "Неверно" }, Buttons(view).Take(2).Select(Caption));

        Set(QuizPhase.FinalJudging, () =>
        {
            S.Finalists.Add(Me);
            S.Finalists.Add(42);
            // Only one line is written for two finalists, so the second has given no answer and is
            // listed by name alone.
            S.FinalAnswerLines.Add("Игрок #" + Me + ": Пушкин (ставка 100)");
        });
        Assert.Equal(new[] { "Игрок #" + Me + ": Пушкин (ставка 100)", "Игрок #42" },
            view.Body.GameObject.GetComponentsInChildren<TextLabel>().Where(l => l.GameObject.Name == "FinalAnswer").Select(l => l.Text));
        // Judging one finalist locks his own pair of buttons and leaves the other pair usable.
        _presenter.Judge(42, true);
        // Two buttons for each of the two finalists come first; the score buttons after them are
        // left out.
        var verdicts = Buttons(view).Take(4).ToList();
        Assert.Equal(new[] { "Да", "Нет", "Да", "Нет" }, verdicts.Select(Caption));
        Assert.Equal(new[] { true, true, false, false }, verdicts.Select(b => b.Interactable));
        // Leaving the judging phase and coming back forgets the verdicts given, so a new round
        // starts with every button enabled.
        Set(QuizPhase.FinalReading);
        Set(QuizPhase.FinalJudging);
        Assert.All(Buttons(view), b => Assert.True(b.Interactable));

        Set(QuizPhase.Finished);
        Assert.False(_presenter.IsOpen);
        Assert.False(view.IsShown);
        Assert.False(UiInputFocus.IsBlocking);
    }

    [Fact]
    public void On_a_phone_the_buzz_button_shows_for_a_seated_player_while_a_question_is_read_or_open_and_no_window_holds_the_focus()
    {
        // The detector is replaced before Open, so the windows see a phone from their very first
        // frame.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        try
        {
            Open();
            Set(QuizPhase.Reading);
            // Without a seat the button may be either absent or hidden. The expression gives null
            // in both cases and the button only when it is active.
            Assert.Null(_player.BuzzButton is { } b0 && b0.GameObject.ActiveSelf ? b0 : null);
            S.Seats.Add(Me);
            var cases = new (QuizPhase Phase, bool Shown)[]
            {
                (QuizPhase.Reading, true), (QuizPhase.Buzzing, true), (QuizPhase.ChoosingQuestion, false), (QuizPhase.ShowingAnswer, false),
            };
            foreach (var (phase, shown) in cases)
            {
                Set(phase);
                Assert.True(shown == _player.BuzzButton!.GameObject.ActiveSelf, phase.ToString());
            }
            // Another window holding the input focus hides it.
            var other = new object();
            UiInputFocus.GetOrCreate().Acquire(other);
            Set(QuizPhase.Buzzing);
            Assert.False(_player.BuzzButton!.GameObject.ActiveSelf);
            UiInputFocus.GetOrCreate().Release(other);
            // Releasing the focus is followed by another refresh, and the button comes back on it.
            Set(QuizPhase.Reading);
            Assert.True(_player.BuzzButton.GameObject.ActiveSelf);
            Assert.Equal("Ответить", _player.BuzzButton.GameObject.GetComponentInChildren<TextLabel>()!.Text);

            // The answer field is not activated by itself, so no on-screen keyboard opens.
            Set(QuizPhase.Answering, () => S.Answerer.Value = Me);
            Assert.Equal(QuizPanel.Answer, _player.Panel);
            // On a desktop the same panel focuses its field at once; on a phone the player has to
            // tap it.
            Assert.False(_player.Field!.IsFocused);
            Assert.False(_player.BuzzButton.GameObject.ActiveSelf);
        }
        finally
        {
            // The detector is static and would outlive this test, so it is put back even when an
            // assertion fails.
            PlatformCapabilities.SetMobileDetectorForTests(null);
        }
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(2340, 1080)]
    [InlineData(3840, 2160)]
    public void A_board_of_six_themes_of_five_questions_lies_within_the_screen(int width, int height)
    {
        // The screen size is set before the scene is loaded, so the windows are laid out for it
        // from the start.
        var screen = (HeadlessBackend)EngineLoop.Backend!;
        screen.ScreenWidth = width;
        screen.ScreenHeight = height;
        Open();
        S.Seats.Add(Me);
        Set(QuizPhase.ChoosingQuestion, () =>
        {
            S.Chooser.Value = Me;
            for (int t = 0; t < 6; t++)
            {
                S.Themes.Add("Тема с довольно длинным названием " + (t + 1));
                // Adds 6 * 5 = 30 cells priced 100 to 500. The third of each theme carries the
                // true flag and is still expected among the 30 buttons.
                for (int q = 0; q < 5; q++) S.Cells.Add(new QuizBoardCell((byte)t, (byte)q, 100 * (q + 1), q == 2));
            }
        });
        // Gives the layout a few frames to settle before rectangles are read.
        Frames(3);
        var view = _player.View!;
        var cells = Buttons(view);
        Assert.Equal(30, cells.Count);
        // The parent of the body is the visible area, so a cell outside it would be cut off even
        // if it were still on the screen.
        var viewport = view.Body.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var window = view.Window.ScreenRect;
        foreach (var cell in cells)
        {
            var r = cell.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            string where = width + "×" + height + ": " + r + " in " + viewport;
            // Half a pixel of tolerance absorbs rounding against the viewport; the screen check
            // below has none.
            Assert.True(r.XMin >= viewport.XMin - 0.5f && r.XMax <= viewport.XMax + 0.5f, where);
            Assert.True(r.YMin >= viewport.YMin - 0.5f && r.YMax <= viewport.YMax + 0.5f, where);
            Assert.True(r.XMin >= 0f && r.YMin >= 0f && r.XMax <= width && r.YMax <= height, where);
            // The smaller of the two limits is enough. At 640 wide the first one is 40 * 640 /
            // 1920, about 13.3; from 960 up it reaches 20 or more, so the plain 20 decides.
            Assert.True(r.Width >= 40f * width / 1920f || r.Width >= 20f, where);
        }
        Assert.True(window.XMin >= 0f && window.XMax <= width && window.YMin >= 0f && window.YMax <= height);
    }
}
