/*
 * Boots the engine through the real startup hooks and checks what Bootstrap does on the ordinary
 * route to the menu and on the dedicated-server route, along with settings, content mirror,
 * localization, platform services, error label and sound. Tests set the command line, register the
 * scenes and call EngineLoop.Boot, mostly through two helpers, then advance frames by hand and
 * look at the log and the static state. A test that plays a second run must shut the engine down,
 * reset statics and initialize it again first. Files in the data folder outlast such a restart.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Core;

public class BootstrapTests : GameTest
{
    /// <summary>
    /// Stands in for the network session on the dedicated route: Starts counts the attempts, and
    /// Loaded stays null until the bootstrap asks for the world scene.
    /// </summary>
    private sealed class FakeNetwork : INetworkService
    {
        public bool StartResult = true;
        /// <summary>
        /// The default means the server never comes up, which the timeout test relies on.
        /// </summary>
        public int ServerAfterFrames = int.MaxValue;
        public int Starts;
        public string? Loaded;
        private int _framesSinceStart;

        /// <summary>
        /// Reading this has a side effect: after a start each read advances the counter. With
        /// ServerAfterFrames = 3 the first three reads give false and the fourth true, so it
        /// follows frames only if the bootstrap reads it once per frame.
        /// </summary>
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

    /// <summary>
    /// The command line must be set before booting, as it picks the route. The menu is registered
    /// after RegisterAll so that the empty one takes its place. No frame is stepped here; tests
    /// that need the menu scene loaded step the engine themselves.
    /// </summary>
    private void BootAs(params string[] args)
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" }.Concat(args));
        DedicatedServer.ResetForTests();
        GameScenes.RegisterAll();
        // The real menu brings the network session; these tests hand the bootstrap their own.
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("MainMenu"));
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
        // Being in the kept scene is what carries the bootstrap over the change to the menu.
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
        // Destroying the real bootstrap clears the registry, as the next test shows, so the
        // duplicate must go without doing the same.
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
        // 140 frames of 0.1 s make 14 s, still inside the limit; the 20 that follow reach 16 s and
        // pass it.
        EngineLoop.Run(14 * 10, 0.1f);
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Error);
        EngineLoop.Run(20, 0.1f);
        Assert.True(WasLogged("[Bootstrap] INetworkService не появился — выделенный сервер не запущен.", LogKind.Error));
        // The dedicated route loads the menu scene too, but leaves this flag unset.
        Assert.False(Bootstrap.MenuLoaded);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void DedicatedRouteStopsWhenTheServerDoesNotStart()
    {
        BootAs("-zvr-dedicated");
        // Lets the bootstrap wait a few frames first, so the service has to be picked up when it
        // appears late.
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
        // 195 frames make 19.5 s, just short of the 20 s limit; ten more reach 20.5 s. The service
        // is registered before the first of these frames, so the wait for it takes almost nothing
        // from that margin.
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

    /// <summary>
    /// Leaves out -batchmode, so settings are written to disk and the master volume applies; with
    /// no dedicated flag it takes the ordinary route.
    /// </summary>
    private void BootWindowedAs()
    {
        Application.SetCommandLine(new[] { "game" });
        DedicatedServer.ResetForTests();
        GameScenes.RegisterAll();
        // The real menu brings the network session; these tests hand the bootstrap their own.
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("MainMenu"));
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
    }

    [Fact]
    public void WakingLoadsSettingsMirrorsContentAndPointsLocalizationAtTheMirror()
    {
        BootAs();
        Assert.True(ServiceLocator.TryGet<SettingsService>(out var settings));
        // Batch mode ties the settings to no file: there is no path here, and none is found on
        // disk at the end of the test.
        Assert.Null(settings!.FilePath);
        Assert.True(ContentMirror.Ready);
        Assert.Equal(ContentMirror.MirrorRoot, PackagedContent.EffectiveRoot);
        Assert.Equal(Path.Combine(ContentMirror.MirrorRoot, "Localization"), Loc.Folder);
        Assert.Contains(Logged, l => l.Text.StartsWith("[Mirror] зеркало готово: "));
        Assert.True(File.Exists(Path.Combine(ContentMirror.MirrorRoot, "Localization", "ru.lang")));
        Assert.Equal("В главном меню", Loc.T("presence.menu"));
        Assert.True(WasLogged("[Loc] тексты из " + Loc.Folder + ", язык «ru».", LogKind.Log));
        Assert.False(File.Exists(Path.Combine(DataDir, SettingsService.FileName)));
    }

    [Fact]
    public void OutsideBatchModeSettingsAreWrittenAndTheNextRunReadsThem()
    {
        BootWindowedAs();
        string path = Path.Combine(DataDir, SettingsService.FileName);
        Assert.True(File.Exists(path));
        // Depends on the exact spacing of the saved JSON; if that changes, nothing is replaced and
        // the checks for en below fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"_language\": \"ru\"", "\"_language\": \"en\""));

        // Plays a new process start: engine, services and statics are reset, while the settings
        // file and the mirror stay on disk. That is why the mirror then finds its manifest
        // unchanged.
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
        // With no mirror the content root falls back to the packaged folder, and the texts are
        // still found.
        Assert.Equal(Application.ContentPath, PackagedContent.EffectiveRoot);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal("В главном меню", Loc.T("presence.menu"));
    }

    private sealed class OnlinePlatform : IPlatformService
    {
        public string Name => "Витрина";
        public bool IsOnline => true;
        public string PlayerName => "Гость";
        public ulong PlayerId => 5;
        public IReadOnlyList<PlatformFriend> GetFriends() => Array.Empty<PlatformFriend>();
    }

    [Fact]
    public void StartRegistersTheOfflineServicesAndLogsThePlatformLine()
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" });
        // Saved before booting because the platform line is logged during boot; the spaces around
        // the name are gone by then.
        PlayerNameStore.Save("  Тимур ");
        GameScenes.RegisterAll();
        // The real menu brings the network session; these tests hand the bootstrap their own.
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("MainMenu"));
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.IsType<NullPlatformService>(ServiceLocator.Get<IPlatformService>());
        Assert.IsType<NullLobbyService>(ServiceLocator.Get<ILobbyService>());
        Assert.True(WasLogged("Платформа: Офлайн, игрок «Тимур».", LogKind.Log));
    }

    [Fact]
    public void APlatformRegisteredBeforeStartKeepsItsPlaceAndGetsNoOfflineLobby()
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" });
        GameScenes.RegisterAll();
        // This stage comes early enough for the bootstrap to find a platform already registered,
        // so it adds neither the offline platform nor the offline lobby.
        var hooks = GameStartup.Hooks.Append(new StartupHook(StartupStage.AfterFirstScene, "test platform",
            () => ServiceLocator.Register<IPlatformService>(new OnlinePlatform())));
        EngineLoop.Boot(hooks, SceneNames.Bootstrap);
        Assert.IsType<OnlinePlatform>(ServiceLocator.Get<IPlatformService>());
        Assert.False(ServiceLocator.TryGet<ILobbyService>(out _));
        Assert.True(WasLogged("Платформа: Витрина, игрок «Гость».", LogKind.Log));
    }

    [Fact]
    public void OnAPhoneTheDebugLogRunsUntilQuitAndThePlatformLineSaysSo()
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        BootAs();
        Assert.True(RuntimeFileLogger.IsOpen);
        Assert.True(WasLogged("Платформа: Офлайн (Android: Steam недоступен, игра по IP/LAN).", LogKind.Log));
        EngineLoop.Step(0.016f);
        Application.Quit();
        // The log is expected to be closed after the frame that follows Quit, and its file is read
        // only then.
        EngineLoop.Step(0.016f);
        Assert.False(RuntimeFileLogger.IsOpen);
        Assert.Contains("Платформа: Офлайн (Android", File.ReadAllText(RuntimeFileLogger.Path));
    }

    [Fact]
    public void OnAPhoneAnErrorBeforeTheMenuShowsAsTheYellowLabel()
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, ContentMirror.MirrorFolderName), "blocks the mirror");
        BootAs("-zvr-dedicated"); // this route never sets the menu flag, so the label stays up
        var label = Bootstrap.ErrorLabel(1280, 720);
        Assert.NotNull(label);
        Assert.StartsWith("[Bootstrap] зеркало ", label!.Value.Text);
        // The label starts 72 above the bottom edge and keeps 8 free at each side: 720 - 72 = 648
        // and 1280 - 16 = 1264. The same rule at 1920 by 1080 gives the drawn rectangle below.
        Assert.Equal((8f, 648f, 1264f, 64f), (label.Value.X, label.Value.Y, label.Value.Width, label.Value.Height));

        EngineLoop.Step(0.016f);
        EngineLoop.RunGuiPass();
        var drawn = Assert.Single(Zelvaran.Engine.UI.Gui.Commands, c => c.Kind == Zelvaran.Engine.UI.GuiCommandKind.Label);
        Assert.Equal(label.Value.Text, drawn.Text);
        Assert.Equal(new Zelvaran.Engine.Rect(8, 1080 - 72, 1920 - 16, 64), drawn.Rect);
        Assert.Equal(Bootstrap.ErrorLabelColour, drawn.ContentColor);
    }

    [Fact]
    public void TheErrorLabelNeverShowsOnADesktopNorOnceTheMenuIsRequested()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, ContentMirror.MirrorFolderName), "blocks the mirror");
        // Started by hand; the check of LastError below then shows that an error was recorded, so
        // the missing label is due to the desktop.
        RuntimeFileLogger.Start();
        BootAs("-zvr-dedicated");
        Assert.NotNull(RuntimeFileLogger.LastError);
        Assert.Null(Bootstrap.ErrorLabel(1920, 1080));

        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        Bootstrap.ResetForTests();
        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        EngineLoop.Initialize(new HeadlessBackend());
        BootAs();
        // Already true before a frame is stepped: the flag marks the request for the menu, not the
        // finished load.
        Assert.True(Bootstrap.MenuLoaded);
        Assert.Null(Bootstrap.ErrorLabel(1920, 1080));
        EngineLoop.Step(0.016f);
        EngineLoop.RunGuiPass();
        Assert.DoesNotContain(Zelvaran.Engine.UI.Gui.Commands, c => c.Kind == Zelvaran.Engine.UI.GuiCommandKind.Label);
    }

    [Fact]
    public void TheFirstStageForgetsTheSpectateFeedTheSoundLibraryAndTheSurfaceCache()
    {
        SpectateFeed.Set(this, new[] { 1, 2 });
        Assert.Null(Sfx.Library); // a failed load, remembered until the statics are reset
        var ground = new GameObject("Grass");
        ground.AddComponent<BoxCollider>();
        EngineLoop.Step(0.02f);
        SfxLibrary.RegisterBuiltIn();
        Sfx.ResetStatics();
        SurfaceProbe.Detect(new System.Numerics.Vector3(0, 0.5f, 0));
        // Proves there is something to clear, so the zero after booting has meaning.
        Assert.Equal(1, SurfaceProbe.CachedCount);
        // Puts the library back to a remembered failure. Finding it after booting therefore takes
        // two things from the boot: registering the resource and resetting the statics.
        Resources.Unregister(Sfx.LibraryResource);
        Sfx.ResetStatics();
        Assert.Null(Sfx.Library);

        BootAs();
        Assert.Empty(SpectateFeed.Targets);
        Assert.Equal(0, SurfaceProbe.CachedCount);
        Assert.NotNull(Sfx.Library); // registered before the first scene, loaded afresh
    }

    [Fact]
    public void BatchModeIsSilentAndAWindowedRunHearsTheMasterVolume()
    {
        BootAs();
        Assert.Equal(0f, AudioListener.Volume);

        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        Bootstrap.ResetForTests();
        ContentMirror.ResetForTests();
        EngineLoop.Initialize(new HeadlessBackend());
        Directory.CreateDirectory(DataDir);
        // The file holds only the volume; the windowed run has to load it during boot and pass it
        // on to the listener.
        File.WriteAllText(Path.Combine(DataDir, SettingsService.FileName), "{\"_masterVolume\": 0.4}");
        BootWindowedAs();
        Assert.Equal(0.4f, AudioListener.Volume, 5);
    }
}
