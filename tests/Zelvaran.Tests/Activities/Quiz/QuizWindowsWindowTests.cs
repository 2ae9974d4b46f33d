/*
 * Plays the quiz against a live host: Open starts a server and a client in one process, loads the
 * studio scene and keeps its components in the fields, and the test then goes through the game
 * once per language. The first part of a pass is played by queued mouse, text and key input
 * against the running activity. The second part writes the synced state directly through Set and
 * checks what the contestant's and the presenter's windows make of it. Both passes share one
 * world, so a pass has to end the round and undo its hand-written state before the next begins.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The contestant's and the presenter's windows in a real window (under Xvfb), in Russian and English:
/// the board with a played cell, a cell clicked with the mouse, an answer typed with key presses and Enter, the
/// option buttons, the cat, the auction, the final bet, the presenter's answer line, verdicts and score buttons,
/// and a question picture in the window and on the studio's media wall. Frames are kept as PNG files when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class QuizWindowsWindowTests : GameTest
{
    private const string SceneName = "QuizWindowsWindowWorld";
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Open assigns these fields, which start as null, so the test calls it before anything else.
    /// Dispose reads _manager as well.
    /// </summary>
    private NetworkManager _manager = null!;
    private QuizActivity _quiz = null!;
    private QuizPlayerUi _player = null!;
    private QuizPresenterUi _presenter = null!;
    private QuizMedia _media = null!;
    private GameObject _avatar = null!;

    /// <summary>
    /// Closes the host's own client first and then the server, and lets the base class clean up
    /// last, since Open started both connections on top of what the base class provides.
    /// </summary>
    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// The host's own client id as the server knows it. It is looked up at each use and needs an
    /// established connection, so it is valid once Open has seen the client authenticated.
    /// </summary>
    private int Me => _manager.Server.LocalConnection!.ClientId;
    private ActivityRunner Runner => _quiz.Runner!;
    private QuizSyncState S => _quiz.State;

    /// <summary>
    /// Advances the engine by a fixed 1/60 s a frame, without regard to the wall clock: the 18
    /// frames used in Look are 0.3 s of game time.
    /// </summary>
    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Holds the key for one frame and queues an empty keyboard for the next, so the engine sees
    /// both the press and the release. Without the second state the key would stay down during
    /// later steps.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        Step();
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Step();
    }

    private static void Click(RectTransform rect)
    {
        // One frame runs before the rectangle is read, so that a panel rebuilt just before the
        // call can take its place. The pointer then arrives, presses and releases at the same
        // point, each in a frame of its own, which makes the three states separate events.
        Step();
        var at = rect.ScreenRect.Center;
        InputSystem.QueueMouseState(new MouseState(at));
        Step();
        InputSystem.QueueMouseState(new MouseState(at, Left: true));
        Step();
        InputSystem.QueueMouseState(new MouseState(at));
        Step();
    }

    /// <summary>
    /// Joins the captured log into an assertion message. Arguments are evaluated from left to
    /// right, so where it follows a RealTime.Until call it also holds what was logged during that
    /// wait.
    /// </summary>
    private string Dump() => "\n" + string.Join("\n", Logged.Select(l => l.Text));

    private void Open()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
        QuizStudioScene.WritePack();
        string dir = Path.Combine(QuizPackLibrary.DefaultModsFolder, QuizStudioScene.PackId);
        // Puts a picture into the folder of the pack just written. The state set by hand later
        // refers to it by the bare name orion.png together with the pack's id.
        File.WriteAllBytes(Path.Combine(dir, "orion.png"),
            QuizMediaGenerator.EncodePng(QuizMediaGenerator.DrawConstellation("orion"), QuizMediaGenerator.ImageSize, QuizMediaGenerator.ImageSize));
        // Registers the builder under the scene name; the scene can be loaded by that name only
        // after this, so it comes before LoadGlobalScene.
        SceneRegistry.Register(SceneName, _ =>
        {
            QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: true);
            RenderSettings.AmbientColor = new Color(0.18f, 0.18f, 0.22f);
        });
        _manager = NetworkManager.Create();
        // Port 0 leaves the choice of a free port to the system, so the client has to ask the
        // server which port it got, and may do so only after the server has started.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(RealTime.Until(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(RealTime.Until(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneName));
        // The scene loads over several frames, so the lookup is repeated until it succeeds. A
        // missing object gives null, which fails the pattern, and the wait ends only when both the
        // server and the client side of the activity are initialized.
        Assert.True(RealTime.Until(() =>
        {
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _player = _quiz.GetComponent<QuizPlayerUi>()!;
        _presenter = _quiz.GetComponent<QuizPresenterUi>()!;
        _media = _quiz.GetComponent<QuizMedia>()!;
        // The game's avatar spawned for the host's own connection: the stage's buzz gate measures the server's
        // avatar of the player.
        NetworkPrefabs.EnsureRegistered(_manager, Array.Empty<Action<GameObject>>());
        var spawned = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(-40f, 1f, 60f), Quaternion.Identity)!;
        Assert.True(_manager.Server.Spawn(spawned, _manager.Server.LocalConnection));
        _avatar = spawned.GameObject;
        // Spawning is not enough: the buzz needs the avatar to be found by its owner's id, so Open
        // returns only after that lookup works.
        Assert.True(RealTime.Until(() => Zelvaran.Networking.PlayerAvatars.TryFind(Me, out _)));
        InputSystem.AddVirtualKeyboard();
    }

    /// <summary>
    /// Moves the avatar to a spot and turns its camera to a target. Yaw is the angle from +Z
    /// towards +X and pitch is negative upwards: an offset of (0, 3, 4) from the eye has length 5
    /// and gives yaw 0 and pitch asin(-0.6), about -37 degrees.
    /// </summary>
    private void Look(Vector3 foot, Vector3 target)
    {
        var movement = _avatar.GetComponent<PlayerMovement>()!;
        _avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(movement.GroundedPosition(foot), Quaternion.Identity);
        Step(18);
        // The eye is read after the steps above, because the angles must start from where the
        // avatar has come to stand and not from where it was.
        var eye = _avatar.GetComponent<Interactor>()!.ReachOrigin!.Position;
        var to = target - eye;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        _avatar.GetComponent<PlayerCamera>()!.SetLook(yaw, MathF.Asin(-to.Y / to.Length()) * 180f / MathF.PI);
        Step(18);
    }

    /// <summary>
    /// Lets 20 frames pass so that the windows and the scene settle, then captures. The language in
    /// the name keeps the two passes from sharing a frame name, and the texture is returned for
    /// pixel checks.
    /// </summary>
    private static Texture2D Shot(string name, string language)
    {
        Step(20);
        return TestWindow.Capture("quiz-window-" + name + "-" + language);
    }

    /// <summary>
    /// Lists the buttons in hierarchy order and leaves out hidden ones. Callers index into the
    /// list, so it has to be fetched again whenever the panel changes.
    /// </summary>
    private static List<Button> Buttons(QuizUiFrame view) =>
        view.Body.GameObject.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();

    private static string Caption(Button b) => b.GameObject.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>
    /// Writes a phase as if it had just begun with 20 seconds to run, then applies the caller's
    /// extra state, and refreshes both windows last. They therefore see the complete state, and
    /// callers can assert on panels right away without waiting.
    /// </summary>
    private void Set(QuizPhase phase, Action? more = null)
    {
        S.Phase.Value = phase;
        S.PhaseStartTick.Value = _manager.TimeManager.Tick;
        S.PhaseDuration.Value = 20f;
        more?.Invoke();
        _player.Refresh();
        _presenter.Refresh();
    }

    /// <summary>Share of sampled pixels inside a screen rectangle near a colour.</summary>
    private static float Share(Texture2D frame, Rect area, Func<Color, bool> match)
    {
        int hits = 0, n = 0;
        // Samples every third pixel in both directions, about a ninth of the area: a 300 by 150
        // rectangle takes 100 * 50 = 5000 samples.
        for (int y = (int)area.YMin; y < (int)area.YMax; y += 3)
        for (int x = (int)area.XMin; x < (int)area.XMax; x += 3)
        {
            n++;
            if (match(frame.GetPixel(x, y))) hits++;
        }
        // An empty rectangle has no samples and counts as 0, so a check for a minimum share fails
        // there instead of comparing with NaN.
        return n == 0 ? 0f : hits / (float)n;
    }

    [Fact]
    public void The_contestant_and_the_presenter_play_through_their_windows_in_both_languages()
    {
        Open();
        var studio = new Vector3(-36f, 0.9f, 62f);
        foreach (var language in new[] { "ru", "en" })
        {
            Loc.SetLanguage(language);
            Look(studio, new Vector3(-30f, 5f, 81f));
            // On the second pass this waits for the activity to be idle again after the first, as
            // joining and starting begin a new game.
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.None && Runner.State == ActivityState.Idle, 30), Dump());
            Assert.True(Runner.ServerJoin(Me));
            Assert.True(Runner.ServerRequestStart());
            Assert.True(RealTime.Until(() => _player.Panel == QuizPanel.Choose, 30), Dump());
            // The same view object shows the board, the answer field and the option buttons, so it
            // is kept for the whole pass while its buttons are read anew.
            var view = _player.View!;
            Shot("board", language);

            // The mouse picks the first cell; the answer is typed with key presses and sent with Enter.
            Click(Buttons(view)[0].GameObject.GetComponent<RectTransform>()!);
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.Buzzing, 30), Dump());
            Assert.True(RealTime.Until(() => _player.Hint is { IsShown: true }, 5));
            Shot("buzz-hint", language);
            // The buzz counts from the player's own stand.
            var podium = _quiz.Podiums[_quiz.SeatOf(Me)];
            _avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(podium.Stand + new Vector3(0f, 0.95f, 0f), Quaternion.Identity);
            Step(10);
            _quiz.RequestBuzz(podium.Index);
            Assert.True(RealTime.Until(() => _player.Panel == QuizPanel.Answer && _player.Field is { IsFocused: true }, 10), Dump());
            // One character is queued per frame, as in typing, and the field already has the focus
            // from the wait above.
            foreach (char c in QuizStudioScene.Answer)
            {
                InputSystem.QueueText(c.ToString());
                Step();
            }
            Assert.Equal(QuizStudioScene.Answer, _player.Field!.Text);
            Shot("typed", language);
            Press(Key.Enter);
            Assert.Equal(QuizPanel.None, _player.Panel);
            Assert.False(view.IsShown);
            // The host judges at once: until the phase moves on the hint says the answer went, then it goes.
            string sentText = language == "ru" ? "Ответ отправлен — ждём решения" : "Answer sent — waiting for the verdict";
            Assert.True(_quiz.Phase == QuizPhase.Answering ? _player.Hint!.IsShown && _player.Hint.Text == sentText : !_player.Hint!.IsShown,
                _quiz.Phase + " " + _player.Hint!.IsShown + " " + _player.Hint.Text);
            Shot("sent", language);
            Assert.True(RealTime.Until(() => _quiz.Score(Me) == 100, 10), Dump());

            // Back on the board: the played cell reads "—"; the keyboard's selection marks a chosen cell.
            Assert.True(RealTime.Until(() => _player.Panel == QuizPanel.Choose, 15), Dump());
            var cells = Buttons(view);
            Assert.Equal("—", Caption(cells[0]));
            EventSystem.Current!.SetSelectedGameObject(cells[3].GameObject);
            Shot("board-played", language);

            // The theme's top question, answered with an option button: confetti over the podium.
            var traps = _quiz.GetComponent<QuizTraps>()!;
            // The counter carries over from the first language to the second, so the check
            // compares with its value before this answer and not with a fixed number.
            int bursts = traps.ConfettiBursts;
            Click(cells[1].GameObject.GetComponent<RectTransform>()!);
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.Buzzing, 30), Dump());
            // The avatar still stands at its podium from the first question, so this buzz needs no
            // teleport.
            _quiz.RequestBuzz(podium.Index);
            Assert.True(RealTime.Until(() => _player.Panel == QuizPanel.Answer, 10), Dump());
            var options = Buttons(view);
            Assert.Equal(new[] { "Пушкин", "Лермонтов", "Тютчев" }, options.Select(Caption));
            Click(options[0].GameObject.GetComponent<RectTransform>()!);
            Assert.True(RealTime.Until(() => traps.ConfettiBursts == bursts + 1, 10), Dump());
            Look(studio, podium.Transform.Position + new Vector3(0f, 1.5f, 0f));
            var confetti = traps.ConfettiEmitter!;
            // Look has let 36 frames pass, 0.6 s of game time, so all 150 particles must still be
            // alive after that.
            Assert.Equal(150, confetti.ParticleCount);
            // The phase moved on while the answer was sent: the hint does not stay behind.
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.ShowingAnswer, 5));
            Assert.False(_player.Hint!.IsShown);
            Shot("confetti", language);

            // The running game is ended and the idle state awaited before any state is written by
            // hand, so that its own phase changes do not overwrite what follows.
            Assert.True(Runner.ServerFinishNow());
            Assert.True(RealTime.Until(() => Runner.State == ActivityState.Idle && _player.Panel == QuizPanel.None, 30), Dump());

            // The other panels from state written as the server would.
            S.Seats.Clear();
            // The seats are the host, an empty place (-1) and id 42, which has no connection
            // behind it and serves as the other contestant.
            S.Seats.Add(Me);
            S.Seats.Add(-1);
            S.Seats.Add(42);
            S.PackIdSync.Value = QuizStudioScene.PackId;
            Set(QuizPhase.Answering, () =>
            {
                S.Answerer.Value = Me;
                S.Header.Value = "Созвездия · 300";
                S.QuestionText.Value = language == "ru" ? "Какое созвездие на картинке?" : "Which constellation is this?";
                S.Options.Clear();
                S.Options.Add("Орион");
                S.Options.Add("Кассиопея");
                S.Options.Add("Большая Медведица");
                S.ImagePath.Value = "orion.png";
            });
            Assert.True(RealTime.Until(() => view.IsImageShown && _media.IsImageShown, 10), Dump());
            var frame = Shot("options-picture", language);
            var image = view.Image!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // Counts dark blue pixels, with blue above 0.1 and red below 0.1, inside the picture's
            // own rectangle; more than 30 percent must match.
            Assert.True(Share(frame, image, c => c.B > 0.1f && c.R < 0.1f) > 0.3f, "the night sky in the window's picture");
            Assert.Equal(new[] { "Орион", "Кассиопея", "Большая Медведица" }, Buttons(view).Select(Caption));

            // The picture on the studio wall, seen from the benches once the window is gone.
            Set(QuizPhase.Reading);
            Assert.Equal(QuizPanel.None, _player.Panel);
            var wall = Shot("wall-picture", language);
            // Looks at the middle 30 percent of the frame in each direction: at 1000 by 800 that
            // is x from 350 to 650 and y from 280 to 520. Here blue must also be more than twice
            // the red.
            Assert.True(Share(wall, new Rect(wall.Width * 0.35f, wall.Height * 0.35f, wall.Width * 0.3f, wall.Height * 0.3f),
                c => c.B > 0.12f && c.B > c.R * 2f) > 0.2f, "the night sky on the media wall");
            S.ImagePath.Value = "";

            // The one button expected is for 42: the chooser's own seat and the empty one are not
            // offered.
            Set(QuizPhase.CatTransfer, () => S.Chooser.Value = Me);
            Assert.Equal(new[] { "Игрок #42" }, Buttons(view).Select(Caption));
            Shot("cat", language);
            Set(QuizPhase.Auction, () => { S.AuctionTurn.Value = Me; S.AuctionBid.Value = 300; });
            // The text is queued without a click on the field, so finding 400 in it also shows
            // that the auction panel takes the focus by itself.
            InputSystem.QueueText("400");
            Step(2);
            Assert.Equal("400", _player.Field!.Text);
            Shot("auction", language);
            Set(QuizPhase.FinalBetting, () => { S.Finalists.Clear(); S.Finalists.Add(Me); });
            Assert.Equal(QuizPanel.FinalBet, _player.Panel);
            Shot("final-bet", language);

            // The presenter's window.
            Set(QuizPhase.None, () => S.Presenter.Value = Me);
            ((IQuizStudioHost)_quiz).SendPresenterAnswer(Me, "Пушкин");
            // The right answer is sent to the presenter and is not part of the state written
            // through S, so it has to arrive before the judging view that prints it is checked.
            Assert.True(RealTime.Until(() => _quiz.PresenterAnswer == "Пушкин", 5));
            Set(QuizPhase.Answering, () =>
            {
                S.Answerer.Value = 42;
                S.SpokenAnswer.Value = "пушкен";
                S.Header.Value = "Поэты · 100";
                S.QuestionText.Value = "Кто написал «Евгения Онегина»?";
            });
            Assert.True(_presenter.IsOpen);
            Assert.EndsWith(language == "ru" ? "Правильный ответ: Пушкин" : "Correct answer: Пушкин", _presenter.View!.Question.Text);
            Shot("presenter-judge", language);
            Set(QuizPhase.FinalJudging, () =>
            {
                S.Finalists.Clear();
                S.Finalists.Add(Me);
                S.Finalists.Add(42);
                S.FinalAnswerLines.Clear();
                S.FinalAnswerLines.Add("Игрок #" + Me + ": Пушкин (100)");
            });
            _presenter.Judge(42, false);
            Shot("presenter-final", language);
            // Undoes the hand-written state: no presenter (-1), no seats, no finalists. The next
            // language starts in the same world and waits for this phase.
            Set(QuizPhase.None, () =>
            {
                S.Presenter.Value = -1;
                S.Seats.Clear();
                S.Finalists.Clear();
                S.FinalAnswerLines.Clear();
            });
            Assert.False(_presenter.IsOpen);

            // The traps button on the desk, aimed at from the stage: its prompt names the switch.
            var button = GameObject.Find(WorldNewStudio.TrapsButtonName)!;
            // Stands near the desk and aims at the button. The frames that Look runs after turning
            // let the interactor pick its target before Current is read.
            Look(new Vector3(-30.3f, 1.05f, WorldNewStudio.TrapsButtonZ), button.Transform.Position);
            Assert.Same(button.GetComponent<QuizTrapsButton>(), _avatar.GetComponent<Interactor>()!.Current);
            Assert.Equal(language == "ru" ? "ловушки: Вкл. (переключить)" : "traps: On (toggle)", button.GetComponent<QuizTrapsButton>()!.Prompt);
            Shot("traps-button", language);
            Step(5);
        }
        // Covers the log of both passes, which catches failures that were logged and not thrown.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
