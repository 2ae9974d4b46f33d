/*
 * Plays the same quiz question twice in one windowed session, in Russian and then in English, with
 * a spawned avatar that walks, looks and presses E. Open brings up window, language, pack,
 * network, scene and avatar in that order and fills the fields the other helpers read. Look places
 * and aims the avatar, Hold feeds keys and time, and Shot lets the view settle before capturing a
 * frame. Each pass ends with the runner back in Idle, which the next pass needs in order to join
 * and start again.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio in a real window (under Xvfb), in Russian and in English: the idle screen, the board, a
/// question with options, the buzzers seen from the stand, where E at the player's own buzzer makes him the
/// answerer, the judged result, the scores board and the winners. Frames are kept as PNG files when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class QuizStudioWindowTests : GameTest
{
    private const string SceneName = "QuizStudioWindowWorld";
    /// <summary>
    /// Fixed step of the engine loop, so Hold's durations turn into frame counts: 0.3 s is about 18
    /// steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private NetworkManager _manager = null!;
    private QuizActivity _quiz = null!;
    private QuizStudioParts _parts = null!;
    private GameObject _avatar = null!;

    public override void Dispose()
    {
        // The client leaves before its server stops, and both are down before the base class
        // cleans up.
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Queues one keyboard state and then steps the loop for the given time. Called without keys it
    /// queues an empty state, so it both waits and releases whatever was held.
    /// </summary>
    private static void Hold(float seconds, params Key[] keys)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        for (float t = 0f; t < seconds; t += Frame) EngineLoop.Step(Frame);
    }

    private int Me => _manager.Server.LocalConnection!.ClientId;
    private ActivityRunner Runner => _quiz.Runner!;

    private string Dump() => "\n" + _parts.Screen.Text + "\n" + string.Join("\n", Logged.Select(l => l.Text));

    private void Open()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
        QuizStudioScene.WritePack();
        // The factory runs on load, so _parts is null until LoadGlobalScene has done its work.
        SceneRegistry.Register(SceneName, _ =>
        {
            _parts = QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: true);
            RenderSettings.AmbientColor = new Color(0.18f, 0.18f, 0.22f);
        });
        _manager = NetworkManager.Create();
        // Port 0 leaves the choice to the system; the client therefore reads the actual port once
        // the server has started.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(RealTime.Until(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(RealTime.Until(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneName));
        // Both sides must be initialised, because the test calls the runner as server and sends
        // the quiz's requests as client.
        Assert.True(RealTime.Until(() =>
        {
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        // The game's avatar spawned for the host's own connection: the stage's buzz gate measures the server's
        // avatar of the player.
        NetworkPrefabs.EnsureRegistered(_manager, Array.Empty<Action<GameObject>>());
        var spawned = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(-40f, 1f, 60f), Quaternion.Identity)!;
        // Spawned with the local connection as owner, which ties the avatar to the host's client
        // id; the wait below ends once it can be looked up by that id.
        Assert.True(_manager.Server.Spawn(spawned, _manager.Server.LocalConnection));
        _avatar = spawned.GameObject;
        Assert.True(RealTime.Until(() => Zelvaran.Networking.PlayerAvatars.TryFind(Me, out _)));
        // In place before the first Hold, which feeds its keys through keyboard states.
        InputSystem.AddVirtualKeyboard();
    }

    /// <summary>Puts the avatar at a floor point looking at a target, and lets the view settle.</summary>
    private void Look(Vector3 foot, Vector3 target)
    {
        var movement = _avatar.GetComponent<PlayerMovement>()!;
        // The avatar moves before the angles are worked out, because the eye travels with it and
        // its position is read only after the teleport has settled.
        _avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(movement.GroundedPosition(foot), Quaternion.Identity);
        Hold(0.3f);
        var eye = _avatar.GetComponent<Interactor>()!.ReachOrigin!.Position;
        var to = target - eye;
        // Yaw 0 faces positive Z and 90 faces positive X; a positive pitch looks down. A target
        // one unit ahead on Z and one below gives yaw 0 and pitch 45.
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        _avatar.GetComponent<PlayerCamera>()!.SetLook(yaw, MathF.Asin(-to.Y / to.Length()) * 180f / MathF.PI);
        // Gives the camera and the interactor time to follow the new direction before the caller
        // checks what is aimed at.
        Hold(0.3f);
    }

    private Texture2D Shot(string name, string language)
    {
        // A third of a second of frames, so that a text or colour just changed is drawn before the
        // capture.
        for (int i = 0; i < 20; i++) EngineLoop.Step(Frame);
        return TestWindow.Capture("quiz-" + name + "-" + language);
    }

    /// <summary>Share of sampled pixels in a frame near a colour.</summary>
    private static float Share(Texture2D frame, Func<Color, bool> match)
    {
        // Takes each fourth pixel in both directions, one in sixteen. A frame without pixels would
        // give NaN, and the brightness check would then fail.
        int hits = 0, n = 0;
        for (int y = 0; y < frame.Height; y += 4)
        for (int x = 0; x < frame.Width; x += 4)
        {
            n++;
            if (match(frame.GetPixel(x, y))) hits++;
        }
        return hits / (float)n;
    }

    [Fact]
    public void The_studio_plays_a_question_in_both_languages_and_E_at_the_own_buzzer_makes_the_player_the_answerer()
    {
        Open();
        var screenTarget = StudioScreenCenter;
        // Behind the last audience row, the farthest seat from the screen.
        var fromBackBench = new Vector3(-40f, 0.9f, 59.75f);
        // Both languages run against the same session, so the text must follow a language change
        // made after the scene was built.
        foreach (var language in new[] { "ru", "en" })
        {
            Loc.SetLanguage(language);
            Look(fromBackBench, screenTarget);
            // On the second pass this also confirms that the finished game has left the phase as
            // well as the runner.
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.None && Runner.State == ActivityState.Idle, 30), Dump());
            var idle = Shot("idle", language);
            Assert.Contains(language == "ru" ? "ТЕЛЕВИКТОРИНА" : "QUIZ SHOW", _parts.Screen.Text);
            // The lit studio: the screen's light text stands out of a dark screen.
            float bright = Share(idle, c => c.R > 0.7f && c.G > 0.7f && c.B > 0.6f);
            Assert.True(bright > 0.0015f, "bright text on the idle screen: " + bright);

            Assert.True(Runner.ServerJoin(Me));
            Assert.True(Runner.ServerRequestStart());
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.ChoosingQuestion && _quiz.ChooserId == Me, 30), Dump());
            Shot("board", language);
            // The round title is the same in both passes, as are the answer options below; only
            // the interface wording is translated.
            Assert.StartsWith("<b>" + (language == "ru" ? "Первый раунд" : "Первый раунд") + "</b>", _parts.Screen.Text);

            _quiz.RequestChoose(0, 1);
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.Buzzing, 30), Dump());
            Shot("options", language);
            Assert.Contains("1) Пушкин   2) Лермонтов   3) Тютчев", _parts.Screen.Text);

            // At the stand of podium 0, looking at its buzzer: it is the aimed interactable, lit green.
            var podium = _parts.Podiums[0];
            var buzzer = _parts.Buzzers[0];
            Look(new Vector3(podium.Stand.X, 1.05f, podium.Stand.Z - 0.2f), buzzer.Transform.Position);
            var interactor = _avatar.GetComponent<Interactor>()!;
            // The aim has to resolve to this very buzzer, or the E pressed below would go
            // elsewhere.
            Assert.Same(buzzer, interactor.Current);
            Assert.True(buzzer.CanInteract(default));
            Assert.Equal(QuizColors.Ready, podium.CurrentColor);
            Shot("buzzers", language);

            Hold(0.1f, Key.E);
            // Releases E, so that the next pass produces a fresh press instead of a key still
            // held.
            Hold(0.1f);
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.Answering && _quiz.AnswererId == Me, 10), Dump());
            // The podium is repainted on a refresh, which can come later than the phase change.
            Assert.True(RealTime.Until(() => podium.CurrentColor == QuizColors.Answering, 5));
            Assert.False(buzzer.CanInteract(default));
            Shot("answering", language);

            _quiz.RequestAnswer(QuizStudioScene.Answer);
            Assert.True(RealTime.Until(() => _quiz.Phase == QuizPhase.ShowingAnswer, 10), Dump());
            Look(fromBackBench, screenTarget);
            Assert.True(RealTime.Until(() => _parts.Screen.Text.Contains(language == "ru" ? "верно! +200" : "right! +200"), 10), Dump());
            Shot("result", language);

            Look(fromBackBench, screenTarget + new Vector3(-8.7f, 0f, 0f));
            // The board text may not exist yet; a null then counts as not ready and the wait goes
            // on.
            Assert.True(RealTime.Until(() => _quiz.ScoreScreen?.Text.EndsWith("   200", StringComparison.Ordinal) == true, 10));
            Assert.StartsWith(language == "ru" ? "СЧЁТ\n" : "SCORES\n", _quiz.ScoreScreen!.Text);
            Shot("scores", language);

            // Ends the game with questions still on the board, which leads straight to the
            // results.
            Assert.True(Runner.ServerFinishNow());
            Assert.True(RealTime.Until(() => Runner.State == ActivityState.Results, 10), Dump());
            Look(fromBackBench, screenTarget);
            Assert.True(RealTime.Until(() => _parts.Screen.Text.Contains(language == "ru" ? "Игра окончена!" : "Game over!"), 10), Dump());
            Shot("winners", language);
            Assert.True(RealTime.Until(() => Runner.State == ActivityState.Idle, 30), Dump());
        }
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    private static Vector3 StudioScreenCenter => Zelvaran.World.Town.StudioInterior.ScreenCenter;
}
