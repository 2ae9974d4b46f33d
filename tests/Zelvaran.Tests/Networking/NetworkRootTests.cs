/*
 * Tests the object that sets up the network service, player list and diagnostics in the menu and
 * keeps them across scene changes. The constructor registers the real menu and a small world;
 * LoadMenu loads the menu and returns the root that has a service. Tests then change scenes,
 * report disconnects straight to the root, or run a real host, and look at the service locator,
 * the active scene and the log. Scene loads take effect only when the loop runs.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Networking;

public class NetworkRootTests : GameTest
{
    /// <summary>
    /// Counts how often the root asks it, and answers whether it takes the disconnect over. True
    /// keeps the player in the world; false sends the root to the menu.
    /// </summary>
    private sealed class Handler(bool takeOver) : IGameReconnectHandler
    {
        public int Calls;
        public bool HandleUnexpectedDisconnect()
        {
            Calls++;
            return takeOver;
        }
    }

    public NetworkRootTests()
    {
        // Replaces the command line of the test run, so that its options don't reach the code
        // under test.
        Application.SetCommandLine(new[] { "game" });
        SceneRegistry.Register(SceneNames.MainMenu, MainMenuScene.Build);
        SceneRegistry.Register("TestWorld", s => new GameObject("inWorld"));
    }

    private static NetworkRoot LoadMenu()
    {
        // The load is only requested here; the two steps after it carry it out and let the new
        // objects start.
        SceneManager.LoadScene(SceneNames.MainMenu);
        EngineLoop.Run(2, 0.02f);
        // Picks the root that has been set up. Single also fails the test if there are two of
        // them.
        return GameObject.FindAll<NetworkRoot>().Single(r => r.Service != null);
    }

    [Fact]
    public void ReturningToTheMenuKeepsTheOneServiceAndList()
    {
        var root = LoadMenu();
        var service = ServiceLocator.Get<INetworkService>();
        var session = ServiceLocator.Get<PlayerSession>();
        SceneManager.LoadScene("TestWorld");
        EngineLoop.Run(2, 0.02f);
        // The menu is built a second time here, with a root of its own; the checks below require
        // that the first one survives and the newcomer is gone.
        LoadMenu();
        Assert.Same(service, ServiceLocator.Get<INetworkService>());
        Assert.Same(session, ServiceLocator.Get<PlayerSession>());
        Assert.Single(GameObject.FindAll<NetworkRoot>());
        Assert.True(EngineObject.IsAlive(root));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
        Assert.Contains(Logged, l => l.Text.StartsWith("[Net] Сцена загружена: TestWorld (Single), всего сцен: 1, активна: TestWorld", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.Text == "[Net] Активная сцена: - → TestWorld");
    }

    [Fact]
    public void HostLeftInTheMenuStopsAndLoadsNothing()
    {
        var root = LoadMenu();
        root.OnDisconnected(NetworkDisconnectReason.HostLeft);
        EngineLoop.Run(2, 0.02f);
        Assert.True(WasLogged("[Net] Хост завершил игру или связь потеряна.", LogKind.Log));
        // The one load counted is the one LoadMenu made; a second would mean that the menu
        // reloaded itself.
        Assert.Equal(1, Logged.Count(l => l.Text.StartsWith("[Net] Сцена загружена: MainMenu", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, "TestWorld")]
    [InlineData(false, "MainMenu")]
    public void HostLeftInAWorldGoesToTheReconnectHandlerOrTheMenu(bool takeOver, string expectedScene)
    {
        var root = LoadMenu();
        var handler = new Handler(takeOver);
        ServiceLocator.Unregister<IGameReconnectHandler>(); // the menu made the real one
        ServiceLocator.Register<IGameReconnectHandler>(handler);
        SceneManager.LoadScene("TestWorld");
        EngineLoop.Run(2, 0.02f);
        // A failed connection must leave the handler alone, so the single call counted later comes
        // from HostLeft.
        root.OnDisconnected(NetworkDisconnectReason.ConnectFailed); // the menu's business, not the root's
        Assert.Equal(0, handler.Calls);
        root.OnDisconnected(NetworkDisconnectReason.HostLeft);
        EngineLoop.Run(2, 0.02f);
        Assert.Equal(1, handler.Calls);
        Assert.Equal(expectedScene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void HostPrunesVanishedClientsWithinASecondAndKeepsItsOwnEntry()
    {
        var root = LoadMenu();
        var service = (NetworkSessionService)root.Service!;
        // A free port of this run, not the configured one that a game on this machine may hold.
        Application.SetCommandLine(new[] { "game", "-zvr-dedicated", "-zvr-port", FreePort.Probe().ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // Comes after the new command line and before StartHost, so that the host starts with the
        // options set above.
        DedicatedServer.ResetForTests();
        Assert.True(service.StartHost());
        var end = DateTime.UtcNow.AddSeconds(10);
        // The client connects in real time, so the loop steps with short sleeps until it is
        // accepted or ten seconds have passed.
        while (!service.Manager.Client.IsAuthenticated && DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            Thread.Sleep(5);
        }
        var session = ServiceLocator.Get<PlayerSession>();
        session.Set(0, "host", isLocal: true);
        // Client 42 has an entry but no connection, so the host should drop it; client 0 is the
        // host's own and must stay.
        session.Set(42, "ghost", isLocal: false);
        // 60 steps of 0.02 s make 1.2 s, enough for a check that runs once a second.
        EngineLoop.Run(60, 0.02f); // a little over a second of unscaled time
        Assert.Equal(new[] { 0 }, session.Players.Select(p => p.ClientId));

        service.Stop();
        EngineLoop.Run(3, 0.02f);
        Assert.Empty(session.Players); // the session ended: the list is cleared
    }

    [Fact]
    public void ARootWithoutItsManagerReportsAndRegistersNothing()
    {
        new GameObject("bare").AddComponent<NetworkRoot>();
        // The error is logged while the component is being added; no frame is needed.
        Assert.True(WasLogged("[Net] NetworkRoot не настроен: нужны NetworkManager и NetworkConfig.", LogKind.Error));
        Assert.False(ServiceLocator.TryGet<INetworkService>(out _));
    }

    [Fact]
    public void DestroyingTheRootUnregistersOnlyItsOwnEntries()
    {
        var root = LoadMenu();
        Assert.True(ServiceLocator.TryGet<NetworkDiagnostics>(out var diagnostics));
        // Diagnostics and root share one config object, so a setting changed on the root reaches
        // the stress test.
        Assert.Same(root.StressConfig, diagnostics!.Config);
        Assert.NotNull(root.GetComponent<NetworkDebugHud>());
        root.GameObject.Destroy();
        // The destruction is carried out by the next step, and the entries are gone from the
        // locator after it.
        EngineLoop.Step(0.02f);
        Assert.False(ServiceLocator.TryGet<INetworkService>(out _));
        Assert.False(ServiceLocator.TryGet<PlayerSession>(out _));
        Assert.False(ServiceLocator.TryGet<NetworkDiagnostics>(out _));
    }
}
