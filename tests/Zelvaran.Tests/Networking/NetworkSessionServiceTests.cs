using System.Net;
using System.Net.Sockets;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Networking;

public class NetworkSessionServiceTests : GameTest
{
    // Ports of their own, away from the networking layer's tests and the batch-mode port.
    private const ushort Port = 7931;

    private NetworkManager _manager = null!;
    private NetworkSessionService _service = null!;
    private readonly List<NetworkDisconnectReason> _disconnects = new();

    private void Setup(bool batch = false, bool logConnections = true, params string[] extraArgs)
    {
        Application.SetCommandLine(new[] { "game" }.Concat(batch ? new[] { "-batchmode" } : Array.Empty<string>()).Concat(extraArgs));
        DedicatedServer.ResetForTests();
        var go = new GameObject("NetworkManager");
        _manager = go.AddComponent<NetworkManager>();
        _service = new NetworkSessionService(_manager, new NetworkConfig(port: Port, logConnections: logConnections));
        _service.Initialize();
        _service.Disconnected += r => _disconnects.Add(r);
    }

    public override void Dispose()
    {
        _service?.Stop();
        _service?.Dispose();
        base.Dispose();
    }

    private bool StepUntil(Func<bool> done, float seconds = 10f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            _service.Tick();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    private bool LoggedContaining(string text) => Logged.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void HostRunsItsServerThenItsLocalClientAndRefusesASecondStart()
    {
        Setup();
        Assert.True(_service.StartHost());
        Assert.Equal(NetworkMode.Host, _service.Mode);
        Assert.False(_service.StartHost());
        Assert.False(_service.StartClient("127.0.0.1"));
        Assert.False(_service.StartDedicated());
        Assert.True(StepUntil(() => _service.IsClientConnected && _manager.Client.IsAuthenticated));
        Assert.True(_service.IsServer);
        Assert.Equal(1, _service.ConnectedClientCount);
        Assert.True(LoggedContaining("[Net] Сервер запущен, порт 7931."));
        Assert.True(LoggedContaining("[Net] Клиент: подключён к серверу, мой id #0."));

        _service.Stop();
        Assert.True(StepUntil(() => _service.Mode == NetworkMode.Offline));
        Assert.Empty(_disconnects); // an asked stop reports nothing
        Assert.Equal(NetworkDisconnectReason.None, _service.LastDisconnectReason);
    }

    [Fact]
    public void AHostStartedBeforeInitializeStillBringsUpItsLocalClient()
    {
        Application.SetCommandLine(new[] { "game" });
        var manager = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        _manager = manager;
        _service = new NetworkSessionService(manager, new NetworkConfig(port: Port));
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsClientConnected && manager.Client.IsAuthenticated));
    }

    [Fact]
    public void LoadGlobalSceneIsForServersOnly()
    {
        Setup();
        Assert.False(_service.LoadGlobalScene("WorldNew"));
        Assert.True(WasLogged("[Net] Сцену WorldNew может загрузить только сервер.", LogKind.Error));
        SceneRegistry.Register("TestWorld", s => new GameObject("inWorld"));
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsServer));
        // True at once, before the local client has connected.
        Assert.True(_service.LoadGlobalScene("TestWorld"));
        Assert.True(StepUntil(() => SceneManager.ActiveScene.Name == "TestWorld"));
    }

    [Fact]
    public void ClientTowardsASilentPortStopsWithConnectFailed()
    {
        Setup();
        Assert.True(_service.StartClient("127.0.0.1"));
        Assert.Equal(NetworkMode.Client, _service.Mode);
        Assert.True(StepUntil(() => _disconnects.Count > 0, 15f));
        Assert.Equal(new[] { NetworkDisconnectReason.ConnectFailed }, _disconnects);
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        _service.ClearDisconnectReason();
        Assert.Equal(NetworkDisconnectReason.None, _service.LastDisconnectReason);
    }

    [Fact]
    public void AStoppedConnectingClientReportsNoDisconnect()
    {
        Setup();
        Assert.True(_service.StartClient("127.0.0.1"));
        _service.Stop();
        StepUntil(() => false, 0.5f);
        Assert.Empty(_disconnects);
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        Assert.True(_service.StartClient("127.0.0.1")); // the session is free again
    }

    [Theory]
    [InlineData("   ", "Подключаюсь к 127.0.0.1:7931…")]
    [InlineData(" 10.1.2.3 ", "Подключаюсь к 10.1.2.3:7931…")]
    public void BlankAddressesJoinTheDefaultAndAddressesAreTrimmed(string address, string expected)
    {
        Setup();
        Assert.True(_service.StartClient(address));
        Assert.True(LoggedContaining(expected));
    }

    [Theory]
    [InlineData("localhost", 7790)]
    [InlineData("127.0.0.1", 7790)]
    [InlineData("10.1.2.3", 7931)]
    public void InBatchModeLoopbackClientsUseTheBatchPort(string address, int port)
    {
        Setup(batch: true);
        Assert.Equal(NetworkSessionService.BatchModePort, _service.Port);
        Assert.True(_service.StartClient(address));
        Assert.True(LoggedContaining("Подключаюсь к " + address + ":" + port + "…"));
    }

    [Fact]
    public void DedicatedPortOptionWinsInBatchMode()
    {
        Setup(batch: true, logConnections: true, "-zvr-dedicated", "-zvr-port", "7932");
        Assert.Equal(7932, _service.Port);
        Assert.True(_service.StartDedicated());
        Assert.Equal(NetworkMode.Host, _service.Mode);
        Assert.True(StepUntil(() => _service.IsServer));
        Assert.True(LoggedContaining("Выделенный сервер стартует (порт 7932, максимум клиентов 8)."));
        Assert.Equal(0, _service.ConnectedClientCount);
        Assert.False(_manager.Client.Started); // no local client follows a dedicated start
    }

    [Fact]
    public void AFailedDedicatedStartLeavesTheSessionFree()
    {
        Setup(batch: true, logConnections: true, "-zvr-dedicated", "-zvr-port", "7933");
        using (new UdpClient(new IPEndPoint(IPAddress.Any, 7933)))
        {
            Assert.False(_service.StartDedicated());
        }
        Assert.True(WasLogged("[Net] Не удалось запустить выделенный сервер на порту 7933.", LogKind.Error));
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        Assert.True(_service.StartDedicated());
        Assert.True(StepUntil(() => _service.IsServer));
    }

    [Fact]
    public void SteamRouteNeedsANumericHostIdAndAnOnlinePlatform()
    {
        Setup();
        ServiceLocator.Register<IPlatformService>(new NullPlatformService());
        Assert.False(_service.StartClient("  ", NetworkRoute.Steam));
        Assert.True(WasLogged("[Net] Для подключения через Steam нужен SteamID хоста, а не «».", LogKind.Error));
        Assert.False(_service.StartClient("76561198000000001", NetworkRoute.Steam));
        Assert.False(_service.StartHost(NetworkRoute.Steam));
        Assert.Equal(2, Logged.Count(l => l.Text == "[Net] Steam не запущен — игра через Steam недоступна. Играйте по адресу (LAN)."));
        Assert.Equal(NetworkMode.Offline, _service.Mode);

        // The id check comes before the busy check.
        Assert.True(_service.StartHost());
        Assert.False(_service.StartClient("not-a-number", NetworkRoute.Steam));
        Assert.True(LoggedContaining("нужен SteamID хоста, а не «not-a-number»."));
    }

    [Fact]
    public void WithoutConnectionLoggingOnlyErrorsAndWarningsAreWritten()
    {
        Setup(logConnections: false);
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsClientConnected && _manager.Client.IsAuthenticated));
        Assert.False(LoggedContaining("Сервер запущен"));
        Assert.False(LoggedContaining("Клиент: подключён"));
        Assert.False(_service.StartClient("x", NetworkRoute.Steam));
        Assert.True(LoggedContaining("нужен SteamID хоста"));
    }

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("LOCALHOST", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.5.5.5", true)]
    [InlineData("::1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void LoopbackAddresses(string? address, bool expected) =>
        Assert.Equal(expected, NetworkSessionService.IsLoopback(address));

    [Fact]
    public void ConstructorNamesItsMissingArguments()
    {
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => new NetworkSessionService(null!, new NetworkConfig())).ParamName);
        var m = new GameObject("m").AddComponent<NetworkManager>();
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => new NetworkSessionService(m, null!)).ParamName);
    }
}
