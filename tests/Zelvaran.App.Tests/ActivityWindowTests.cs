using System.Diagnostics;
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
public sealed class ActivityWindowTests : IDisposable
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "zvr-window-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private RaylibBackend? _window;
    private AppProcess? _server;

    private void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Min(now - _last, 0.1));
        _last = now;
    }

    private bool RunUntil(Func<bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            Frame();
            if (done()) return true;
        }
        return false;
    }

    private void Capture(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        _window!.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        Frame();
        Assert.NotNull(_window.LastCapture);
    }

    private void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        Frame();
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
    }

    private string Dump() => _server == null ? string.Empty : string.Join("\n", _server.Lines.TakeLast(60));

    private static string Shown(ChatView view) => string.Join("\n",
        Enumerable.Range(0, ChatView.VisibleLines).Select(view.Line).Where(l => l != null && l.GameObject.ActiveSelf).Select(l => l!.Text));

    [Fact]
    public void A_player_in_a_window_plays_a_round_and_reads_its_announcements_in_both_languages()
    {
        _server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);

        Log.WriteToConsole = false;
        // A window test before this one in the process leaves its content mirror and tables behind.
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        _window = new RaylibBackend(960, 540, "Zelvaran timed walk", resizable: false);
        EngineLoop.Initialize(_window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu && ServiceLocator.TryGet<INetworkService>(out _), Boot));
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
        _server.Send("activity " + TimedTestActivity.ActivityId + " finish");
        Assert.True(RunUntil(() => runner.State == ActivityState.Results, Boot), Dump());

        var view = GameObject.FindFirst<ChatView>()!;
        Assert.NotNull(view);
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

    public void Dispose()
    {
        if (_server != null)
        {
            try
            {
                _server.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
            _server.Dispose();
        }
        EngineLoop.Shutdown();
        _window?.Shutdown();
        ServiceLocator.Clear();
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
