using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Core;

public class BootstrapTests : GameTest
{
    private sealed class FakeNetwork : INetworkService
    {
        public bool StartResult = true;
        public int ServerAfterFrames = int.MaxValue;
        public int Starts;
        public string? Loaded;
        private int _framesSinceStart;

        public bool IsServer => Starts > 0 && _framesSinceStart++ >= ServerAfterFrames;
        public bool StartDedicated()
        {
            Starts++;
            return StartResult;
        }

        public bool LoadGlobalScene(string sceneName)
        {
            Loaded = sceneName;
            return true;
        }

        public NetworkMode Mode => Starts > 0 ? NetworkMode.Host : NetworkMode.Offline;
        public bool IsClientConnected => false;
        public int ConnectedClientCount => 0;
        public bool StartHost() => false;
        public bool StartClient(string? address) => false;
        public bool StartHost(NetworkRoute route) => false;
        public bool StartClient(string? address, NetworkRoute route) => false;
        public void Stop() { }
        public NetworkDisconnectReason LastDisconnectReason => NetworkDisconnectReason.None;
        public void ClearDisconnectReason() { }
#pragma warning disable CS0067 // the bootstrap listens to none of these
        public event Action<NetworkDisconnectReason>? Disconnected;
        public event Action? StateChanged;
        public event Action<int>? RemoteClientConnected;
        public event Action<int>? RemoteClientDisconnected;
#pragma warning restore CS0067
    }

    private void BootAs(params string[] args)
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" }.Concat(args));
        DedicatedServer.ResetForTests();
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
    }

    [Fact]
    public void OrdinaryRouteLoadsTheMainMenuAndKeepsTheBootstrap()
    {
        BootAs();
        Assert.True(ServiceLocator.TryGet<EventBus>(out _));
        EngineLoop.Step(0.016f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.True(Bootstrap.MenuLoaded);
        var bootstrap = GameObject.FindFirst<Bootstrap>();
        Assert.NotNull(bootstrap);
        Assert.Equal(SceneManager.KeptScene, bootstrap!.GameObject.Scene);
    }

    [Fact]
    public void SecondBootstrapDestroysItselfAndLeavesTheFirst()
    {
        BootAs();
        EngineLoop.Step(0.016f);
        var second = new GameObject("Bootstrap 2").AddComponent<Bootstrap>();
        EngineLoop.Step(0.016f);
        Assert.True(second.IsDestroyed);
        Assert.Single(GameObject.FindAll<Bootstrap>());
        Assert.True(ServiceLocator.TryGet<EventBus>(out _));
    }

    [Fact]
    public void DestroyingTheBootstrapClearsTheRegistry()
    {
        BootAs();
        GameObject.FindFirst<Bootstrap>()!.GameObject.Destroy();
        EngineLoop.Step(0.016f);
        Assert.False(ServiceLocator.TryGet<EventBus>(out _));
    }

    [Fact]
    public void DedicatedRouteGivesUpWithoutNetworkServiceAfter15UnscaledSeconds()
    {
        BootAs("-zvr-dedicated");
        Time.TimeScale = 0f; // paused game time must not stop the waits
        EngineLoop.Run(14 * 10, 0.1f);
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Error);
        EngineLoop.Run(20, 0.1f);
        Assert.True(WasLogged("[Bootstrap] INetworkService не появился — выделенный сервер не запущен.", LogKind.Error));
        Assert.False(Bootstrap.MenuLoaded);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void DedicatedRouteStopsWhenTheServerDoesNotStart()
    {
        BootAs("-zvr-dedicated");
        EngineLoop.Run(5, 0.1f);
        var net = new FakeNetwork { StartResult = false };
        ServiceLocator.Register<INetworkService>(net);
        EngineLoop.Run(3, 0.1f);
        Assert.Equal(1, net.Starts);
        Assert.True(WasLogged("[Bootstrap] Выделенный сервер не стартовал.", LogKind.Error));
        Assert.Null(net.Loaded);
    }

    [Fact]
    public void DedicatedRouteTimesOutWhenTheServerNeverRuns()
    {
        BootAs("-zvr-dedicated");
        var net = new FakeNetwork();
        ServiceLocator.Register<INetworkService>(net);
        Time.TimeScale = 0f;
        EngineLoop.Run(195, 0.1f);
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Error);
        EngineLoop.Run(10, 0.1f);
        Assert.True(WasLogged("[Bootstrap] Сервер не поднялся за 20 с — выход.", LogKind.Error));
        Assert.Null(net.Loaded);
    }

    [Fact]
    public void DedicatedRouteLoadsTheWorldOnceTheServerRuns()
    {
        BootAs("-zvr-dedicated");
        var net = new FakeNetwork { ServerAfterFrames = 3 };
        ServiceLocator.Register<INetworkService>(net);
        EngineLoop.Run(10, 0.1f);
        Assert.Equal(SceneNames.WorldNew, net.Loaded);
        Assert.True(WasLogged("[Bootstrap] Сервер поднят — загружаю мир как глобальную сцену.", LogKind.Log));
        Assert.Equal(1, net.Starts);
    }

    private void BootWindowedAs()
    {
        Application.SetCommandLine(new[] { "game" });
        DedicatedServer.ResetForTests();
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
    }

    [Fact]
    public void WakingLoadsSettingsMirrorsContentAndPointsLocalizationAtTheMirror()
    {
        BootAs();
        Assert.True(ServiceLocator.TryGet<SettingsService>(out var settings));
        Assert.Null(settings!.FilePath);
        Assert.True(ContentMirror.Ready);
        Assert.Equal(ContentMirror.MirrorRoot, PackagedContent.EffectiveRoot);
        Assert.Equal(Path.Combine(ContentMirror.MirrorRoot, "Localization"), Loc.Folder);
        Assert.Contains(Logged, l => l.Text.StartsWith("[Mirror] зеркало готово: "));
        Assert.True(File.Exists(Path.Combine(ContentMirror.MirrorRoot, "Localization", "ru.lang")));
        Assert.Equal("В главном меню", Loc.T("presence.menu"));
        Assert.False(File.Exists(Path.Combine(DataDir, SettingsService.FileName)));
    }

    [Fact]
    public void OutsideBatchModeSettingsAreWrittenAndTheNextRunReadsThem()
    {
        BootWindowedAs();
        string path = Path.Combine(DataDir, SettingsService.FileName);
        Assert.True(File.Exists(path));
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"_language\": \"ru\"", "\"_language\": \"en\""));

        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        Bootstrap.ResetForTests();
        ContentMirror.ResetForTests();
        Loc.ResetForTests();
        EngineLoop.Initialize(new HeadlessBackend());
        BootWindowedAs();
        Assert.Equal("en", SettingsService.CurrentOrNull!.Language);
        Assert.Equal("en", Loc.Language);
        Assert.Equal("In the main menu", Loc.T("presence.menu"));
        Assert.Contains(Logged, l => l.Text == "[Mirror] манифест не менялся — зеркало актуально.");
    }

    [Fact]
    public void AFailingMirrorIsLoggedAndTheMenuStillLoads()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, ContentMirror.MirrorFolderName), "a file where the mirror folder goes");
        BootAs();
        EngineLoop.Step(0.016f);
        Assert.Contains(Logged, l => l.Kind == LogKind.Error &&
                                     l.Text.StartsWith("[Bootstrap] зеркало " + Application.ContentPath + ": "));
        Assert.False(ContentMirror.Ready);
        Assert.Equal(Application.ContentPath, PackagedContent.EffectiveRoot);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal("В главном меню", Loc.T("presence.menu"));
    }
}
