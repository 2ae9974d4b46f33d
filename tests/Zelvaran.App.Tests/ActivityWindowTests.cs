using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>A player in a real window (under Xvfb) plays a round of the timed walk on a dedicated server in
/// another process: signs up, marks ready, walks with the keys, and reads the round's announcements in the chat,
/// in Russian and then in English. Frames are kept as PNG files when ZVR_TEST_FRAMES names a folder.</summary>
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Window)]
public sealed class ActivityWindowTests : WindowGameTest
{
    private void Press(Key key) => WindowInput.Press(Frame, key);

    private static string Shown(ChatView view) => string.Join("\n",
        Enumerable.Range(0, ChatView.VisibleLines).Select(view.Line).Where(l => l != null && l.GameObject.ActiveSelf).Select(l => l!.Text));

    [Fact]
    public void A_player_in_a_window_plays_a_round_and_reads_its_announcements_in_both_languages()
    {
        string address = OpenOnServer("Zelvaran timed walk");
        PlayerNameStore.Save("Вика");
        Assert.True(ServiceLocator.Get<INetworkService>().StartClient(address));
        ActivityRunner? runner = null;
        Assert.True(RunUntil(() =>
        {
            runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == TimedTestActivity.ActivityId && r.IsNetworkSpawned);
            return SceneManager.ActiveScene.Name == SceneNames.WorldNew && runner != null && runner.LocalClientId >= 0 &&
                   GameObject.FindAll<NetworkPlayer>().Any(p => p.IsLocal);
        }, Boot), Dump());

        runner!.RequestJoin();
        Assert.True(RunUntil(() => runner.IsLocalParticipant, Boot), Dump());
        runner.RequestToggleReady();
        Assert.True(RunUntil(() => runner.State == ActivityState.Running, Boot), Dump());
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Assert.True(RunUntil(() => runner.Ranking.Count == 1 && runner.Ranking[0].Score >= 3f, TimeSpan.FromSeconds(20)), Dump());
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Server!.Send("activity " + TimedTestActivity.ActivityId + " finish");
        Assert.True(RunUntil(() => runner.State == ActivityState.Results, Boot), Dump());

        var view = GameObject.FindFirst<ChatView>()!;
        Assert.NotNull(view);
        // The results card holds the input focus while it is open: the player closes it first.
        Assert.True(RunUntil(() => UiInputFocus.IsBlocking, TimeSpan.FromSeconds(10)));
        Press(Key.Escape);
        Assert.True(RunUntil(() => !UiInputFocus.IsBlocking && !UiInputFocus.IsEscapeHeld, TimeSpan.FromSeconds(10)));
        // Open, the chat shows every recent line, however old.
        Press(Key.Enter);
        Assert.True(RunUntil(() => view.IsOpen && Shown(view).Contains("победа", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            Shown(view));
        string ru = Shown(view);
        Capture("activity-chat-ru");
        Assert.Contains("Прогулка на время</color>: записались 1 из 8", ru);
        Assert.Contains("старт через 5 с, игроков 1", ru);
        Assert.Contains("игра началась, игроков 1", ru);
        Assert.Contains("победа — Вика", ru);

        Loc.SetLanguage("en");
        Assert.True(RunUntil(() => Shown(view).Contains("won by", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), Shown(view));
        string en = Shown(view);
        Capture("activity-chat-en");
        Assert.Contains("Timed walk</color>: 1 of 8 signed up", en);
        Assert.Contains("starts in 5 s, players: 1", en);
        Assert.Contains("the game has started, players: 1", en);
        Assert.Contains("won by Вика", en);
    }
}
