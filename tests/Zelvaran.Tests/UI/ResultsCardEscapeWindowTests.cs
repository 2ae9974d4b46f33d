/*
 * Plays a timed activity to its results on a real loopback server and client, then follows the
 * cursor lock and the pause menu through three presses of Escape. The setup order matters: the
 * window loop, scenes and virtual keyboard come first, then the connection, then the world, whose
 * avatar and activity runner the test needs. Frames, StepUntil and Press advance the same engine
 * loop, so input, network and interface move together.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>The results card of a game in the town, in the test window with the game's own windows: the card frees
/// the cursor, the Escape that closes it locks it again, and the very next Escape opens the pause menu.</summary>
public sealed class ResultsCardEscapeWindowTests : GameTest
{
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(0.02f);
    }

    private static bool StepUntil(Func<bool> condition, double seconds = 30) =>
        GameTimeWait.Until(() => EngineLoop.Step(0.02f), condition, seconds);

    /// <summary>
    /// The key is down for one frame and then released, so that a following call counts as a new
    /// press; three more frames let the interface and the cursor settle.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        EngineLoop.Step(0.02f);
        InputSystem.QueueKeyboardState(new KeyboardState());
        Frames(3);
    }

    [Fact]
    public void The_escape_that_closes_the_results_card_locks_the_cursor_and_the_next_one_opens_the_pause_menu()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        InputSystem.AddVirtualKeyboard();
        var manager = Zelvaran.Net.NetworkManager.Create();
        SceneRegistry.Register("ResultsCardMenu", _ => { });
        SceneManager.LoadNow("ResultsCardMenu", SceneLoadMode.Single);
        UiRuntime.Create();
        // Port 0 lets the system choose a free port, which is why the client reads the port back
        // from the server.
        Assert.True(manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => manager.Server.Started));
        Assert.True(manager.Client.StartConnection("127.0.0.1", manager.Server.Port));
        Assert.True(StepUntil(() => manager.Client.IsAuthenticated));
        Assert.True(manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        var pause = GameObject.FindFirst<PauseMenu>()!;
        // Waits for the local avatar to have its client id, not merely to exist.
        Assert.True(StepUntil(() => GameObject.FindAll<NetworkPlayer>().Any(p => p.IsLocal && p.ClientId >= 0)));
        Frames(20);
        Assert.Equal(CursorLockMode.Locked, InputSystem.CursorLock);

        var runner = Assert.Single(ActivityRunner.All, r => r.ActivityId == TimedTestActivity.ActivityId);
        Assert.True(runner.ServerJoin(manager.Server.LocalConnection!.ClientId));
        Assert.True(runner.ServerRequestStart());
        Assert.True(StepUntil(() => runner.State == ActivityState.Running));
        Frames(5);
        // Ends the game at once instead of waiting out its duration.
        Assert.True(runner.ServerFinishNow());
        // Both parts are needed: the results state alone doesn't say that the local player is in
        // the ranking yet.
        Assert.True(StepUntil(() => runner.State == ActivityState.Results && runner.IsLocalInRanking));
        Frames(5);
        var results = runner.GetComponent<ActivityResultsView>()!;
        Assert.True(results.IsResultsShown && results.HoldsFocus);
        Assert.Equal(CursorLockMode.None, InputSystem.CursorLock);

        Press(Key.Escape);
        Assert.False(results.IsResultsShown);
        // One press must do one thing: the Escape that closes the card may not reach the pause
        // menu as well.
        Assert.False(pause.IsOpen);
        // A hold left over here would swallow the next Escape, which has to open the pause menu.
        Assert.False(UiInputFocus.IsEscapeHeld);
        Assert.Equal(CursorLockMode.Locked, InputSystem.CursorLock);

        Press(Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal(CursorLockMode.None, InputSystem.CursorLock);
        Press(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(CursorLockMode.Locked, InputSystem.CursorLock);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
