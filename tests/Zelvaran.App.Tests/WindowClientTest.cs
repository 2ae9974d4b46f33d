using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.App.Tests;

/// <summary>End-to-end tests in which this process opens a real window (under Xvfb) and joins, as a player does, a
/// server that runs in another process.</summary>
public abstract class WindowClientTest : InProcessTownTest
{
    protected WindowClientTest(string dataPrefix) : base(dataPrefix)
    {
    }

    /// <summary>Opens the game's window here, 1280×720 (<see cref="PlayerWindow"/>), boots the game to its main
    /// menu (in <paramref name="language"/> when one is given) and joins the server on <paramref name="port"/> as
    /// "Вика" through the menu, as a player does; returns once this window's own avatar stands in the town.</summary>
    protected RaylibBackend JoinInWindow(int port, string title, string? language = null)
    {
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        var window = PlayerWindow.Open(_data, 1280, 720, title);
        EngineLoop.Initialize(window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => GameObject.FindFirst<MainMenuScreen>() is { IsBuilt: true }, Boot));
        if (language != null) Loc.SetLanguage(language);
        var join = GameObject.FindFirst<MainMenuView>()!;
        join.PlayerName = "Вика";
        join.Address = ServerLauncher.Loopback(port);
        join.Join();
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.WorldNew && WindowInput.Mine() != null, Boot), Dump());
        return window;
    }
}
