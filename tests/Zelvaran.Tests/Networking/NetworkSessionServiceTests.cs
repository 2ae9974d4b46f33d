/*
 * Drives a NetworkSessionService over a live NetworkManager and loopback UDP sockets, checking
 * starts, stops, port choice, address reading, log lines and the join deadline. Setup puts the
 * command line in place, builds the service around a fresh manager and records its disconnects; a
 * test then starts a session and turns the engine by hand through StepUntil until a condition
 * holds. Nothing advances between those calls, so an assertion right after a start sees the state
 * the call itself left. Dispose stops the session before the sockets and the base fixture go.
 */
using System.Globalization;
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
    // A socket of this test holds the configured port, so a client towards it meets silence and nothing else
    // on the machine can listen there; servers of these tests take any free port (configured port 0).
    private readonly UdpClient _silent = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// The bind to port 0 lets the system choose, so the number is read back from the socket. The
    /// constructor of UdpClient has bound it already, which is why LocalEndPoint can't be null
    /// here.
    /// </summary>
    private ushort SilentPort => (ushort)((IPEndPoint)_silent.Client.LocalEndPoint!).Port;

    /// <summary>
    /// Filled by Setup, or by a test that builds its own service. Tests that need neither leave
    /// both fields null, so Dispose has to allow for that.
    /// </summary>
    private NetworkManager _manager = null!;
    private NetworkSessionService _service = null!;
    /// <summary>
    /// Keeps each raised reason in order, so a test can tell no report from one and one from
    /// several.
    /// </summary>
    private readonly List<NetworkDisconnectReason> _disconnects = new();

    /// <summary>
    /// Calls that give no joinDeadline bind here, because the other overload requires one.
    /// </summary>
    private void Setup(bool batch = false, bool logConnections = true, ushort? port = null, params string[] extraArgs) =>
        Setup(NetworkConfig.DefaultJoinDeadline, batch, logConnections, port, extraArgs);

    /// <summary>
    /// A null port becomes 0, which lets the system choose a free one. Extra arguments follow the
    /// batch switch: batch with "-zvr-port" and "5000" gives game -batchmode -zvr-port 5000.
    /// </summary>
    private void Setup(float joinDeadline, bool batch = false, bool logConnections = true, ushort? port = null, params string[] extraArgs)
    {
        // Must come before the service is built: the batch and port options that the tests check
        // reach it only through this command line.
        Application.SetCommandLine(new[] { "game" }.Concat(batch ? new[] { "-batchmode" } : Array.Empty<string>()).Concat(extraArgs));
        // DedicatedServer keeps static state that outlives a test, so it is reset once the new
        // command line is set and before the service exists.
        DedicatedServer.ResetForTests();
        var go = new GameObject("NetworkManager");
        _manager = go.AddComponent<NetworkManager>();
        _service = new NetworkSessionService(_manager, new NetworkConfig(port: port ?? 0, logConnections: logConnections,
            joinDeadline: joinDeadline));
        _service.Initialize();
        // Subscribed before any start, so no disconnect of the session can slip past the list.
        _service.Disconnected += r => _disconnects.Add(r);
    }

    public override void Dispose()
    {
        // The service is stopped and released while its manager still exists; the base fixture
        // comes last. Both calls accept a service that was never built.
        _service?.Stop();
        _service?.Dispose();
        _silent.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Waits on the real clock because the sockets deliver in real time, while each pass moves the
    /// engine by 0.02 s and sleeps 5 ms. Ten seconds therefore allow at most about 2000 passes, or
    /// 40 s of engine time. The condition is tested after a step, so one step is made even when it
    /// holds already.
    /// </summary>
    private bool StepUntil(Func<bool> done, float seconds = 10f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            // These tests have no other caller of Tick, so time-based rules such as the join
            // deadline depend on it.
            _service.Tick();
            if (done()) return true;
            Thread.Sleep(5);
        }
        // Reports the timeout as false instead of throwing, so the caller's Assert.True marks the
        // wait that failed.
        return false;
    }

    private bool LoggedContaining(string text) => Logged.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void HostRunsItsServerThenItsLocalClientAndRefusesASecondStart()
    {
        Setup();
        Assert.True(_service.StartHost());
        // The mode is taken within the call, before the server or the local client is up. That is
        // what lets the three starts below be refused without a step in between.
        Assert.Equal(NetworkMode.Host, _service.Mode);
        Assert.False(_service.StartHost());
        Assert.False(_service.StartClient("127.0.0.1"));
        Assert.False(_service.StartDedicated());
        // Being connected and being authenticated are separate conditions, so both are awaited
        // before the counts are read.
        Assert.True(StepUntil(() => _service.IsClientConnected && _manager.Client.IsAuthenticated));
        Assert.True(_service.IsServer);
        // The host's own client is counted: a host alone has 1, while a dedicated server without
        // guests has 0.
        Assert.Equal(1, _service.ConnectedClientCount);
        // The log names the port the system chose, the one clients must be told.
        Assert.NotEqual(0, _manager.Server.Port);
        Assert.True(LoggedContaining("[Net] Сервер запущен, порт " + _manager.Server.Port + "."));
        Assert.True(LoggedContaining("[Net] Клиент: подключён к серверу, мой id #0."));

        _service.Stop();
        Assert.True(StepUntil(() => _service.Mode == NetworkMode.Offline));
        Assert.Empty(_disconnects); // an asked stop reports nothing
        Assert.Equal(NetworkDisconnectReason.None, _service.LastDisconnectReason);
    }

    /// <summary>
    /// Setup would call Initialize, so this test builds the service by hand. StartHost alone must
    /// make the local client follow the server's start.
    /// </summary>
    [Fact]
    public void AHostStartedBeforeInitializeStillBringsUpItsLocalClient()
    {
        Application.SetCommandLine(new[] { "game" });
        var manager = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        // StepUntil ticks the service through the fields and Dispose releases it through them, so
        // they must be set here too.
        _manager = manager;
        _service = new NetworkSessionService(manager, new NetworkConfig(port: 0));
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsClientConnected && manager.Client.IsAuthenticated));
    }

    [Fact]
    public void LoadGlobalSceneIsForServersOnly()
    {
        Setup();
        // No session is running yet, so the call is refused because of the role, and the error
        // names the scene.
        Assert.False(_service.LoadGlobalScene("WorldNew"));
        Assert.True(WasLogged("[Net] Сцену WorldNew может загрузить только сервер.", LogKind.Error));
        SceneRegistry.Register("TestWorld", s => new GameObject("inWorld"));
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsServer));
        // True at once, before the local client has connected.
        Assert.True(_service.LoadGlobalScene("TestWorld"));
        // The call above only accepts the load; the scene becomes active during later steps.
        Assert.True(StepUntil(() => SceneManager.ActiveScene.Name == "TestWorld"));
    }

    [Fact]
    public void ClientTowardsASilentPortStopsWithConnectFailed()
    {
        Setup(port: SilentPort);
        Assert.True(_service.StartClient("127.0.0.1"));
        Assert.Equal(NetworkMode.Client, _service.Mode);
        // Nothing answers on the port, so the client has to give up by itself. The longer limit
        // leaves room for its connection attempts to run out.
        Assert.True(StepUntil(() => _disconnects.Count > 0, 15f));
        // Comparing the whole list also proves that the failure is reported once.
        Assert.Equal(new[] { NetworkDisconnectReason.ConnectFailed }, _disconnects);
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        // The last reason outlives the session, so that it can still be read when the mode is
        // Offline; it goes away only when cleared.
        _service.ClearDisconnectReason();
        Assert.Equal(NetworkDisconnectReason.None, _service.LastDisconnectReason);
    }

    [Fact]
    public void AStoppedConnectingClientReportsNoDisconnect()
    {
        Setup(port: SilentPort);
        Assert.True(_service.StartClient("127.0.0.1"));
        _service.Stop();
        // A disconnect would be raised with the client's stopped report, so once that has come it is too late.
        Assert.True(StepUntil(() => _manager.Client.State == LocalConnectionState.Stopped));
        // One more step gives a report that was queued with the stop a chance to arrive before the
        // list is checked.
        EngineLoop.Step(0.02f);
        Assert.Empty(_disconnects);
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        Assert.True(_service.StartClient("127.0.0.1")); // the session is free again
    }

    [Theory]
    [InlineData("   ", "127.0.0.1")]
    [InlineData(" 10.1.2.3 ", "10.1.2.3")]
    public void BlankAddressesJoinTheDefaultAndAddressesAreTrimmed(string address, string expected)
    {
        Setup(port: SilentPort);
        Assert.True(_service.StartClient(address));
        Assert.True(LoggedContaining("Подключаюсь к " + expected + ":" + SilentPort + "…"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ATypedPortIsDialledInBatchModeAndInAWindowAlike(bool batch, bool byName)
    {
        // Port 0 is configured, so the port typed in the address is the only source that can lead
        // to the silent socket.
        Setup(batch: batch, port: 0);
        string host = byName ? "localhost" : "127.0.0.1";
        Assert.True(_service.StartClient(" " + host + ":" + SilentPort + " "));
        Assert.True(LoggedContaining("Подключаюсь к " + host + ":" + SilentPort + "…"));
        // The connection request reaches the socket on the typed port, not the configured or the batch port.
        _silent.Client.ReceiveTimeout = 10000;
        var from = new IPEndPoint(IPAddress.Any, 0);
        // Receive blocks for up to the ten seconds set above and then throws, so a missing request
        // fails the test instead of hanging it. No engine step runs in between: StartClient alone
        // must get the datagram out.
        Assert.NotEmpty(_silent.Receive(ref from));
    }

    /// <summary>
    /// The cases are port zero, one above the largest ushort (65535), a port that is no number, an
    /// unclosed bracket, a port without a host, and too many colons for host and port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:abc")]
    [InlineData("[::1")]
    [InlineData(":7790")]
    [InlineData("1:2:3")]
    public void AnUnreadableAddressIsRefusedWithItsReasonAndNothingIsDialled(string address)
    {
        Setup(port: SilentPort);
        Assert.False(_service.StartClient(address));
        Assert.Contains(Logged, l => l.Kind == LogKind.Error && l.Text.StartsWith("[Net] Неверный адрес сервера «" + address + "»", StringComparison.Ordinal));
        // The dialling line is written when a connection is attempted, so its absence shows that
        // the address was refused earlier.
        Assert.False(LoggedContaining("Подключаюсь"));
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        Assert.Equal(LocalConnectionState.Stopped, _manager.Client.State);
        // The session stays free for a good address.
        Assert.True(_service.StartClient("127.0.0.1"));
    }

    [Fact]
    public void InBatchModeTheServiceListensOnTheBatchPort()
    {
        Setup(batch: true, port: SilentPort);
        // The configured port is the silent one, yet the listening port is the batch constant:
        // batch mode overrides the configuration for listening only.
        Assert.Equal(NetworkSessionService.BatchModePort, _service.Port);
        // Towards another machine the configured port is dialled (the loopback cases are the port rules' table).
        Assert.True(_service.StartClient("10.1.2.3"));
        Assert.True(LoggedContaining("Подключаюсь к 10.1.2.3:" + SilentPort + "…"));
    }

    [Fact]
    public void DedicatedPortOptionWinsInBatchMode()
    {
        // The port is chosen before the start, because the command line has to name it.
        ushort free = FreePort.Probe();
        string p = free.ToString(CultureInfo.InvariantCulture);
        Setup(batch: true, logConnections: true, port: null, "-zvr-dedicated", "-zvr-port", p);
        // Three sources compete here: the configuration, the batch port and the option. The option
        // wins.
        Assert.Equal(free, _service.Port);
        Assert.True(_service.StartDedicated());
        // A dedicated server also reports Host; it differs from a played host by having no local
        // client, as the last two checks show.
        Assert.Equal(NetworkMode.Host, _service.Mode);
        Assert.True(StepUntil(() => _service.IsServer));
        Assert.Equal(free, _manager.Server.Port);
        Assert.True(LoggedContaining("Выделенный сервер стартует (порт " + p + ", максимум клиентов 8)."));
        Assert.Equal(0, _service.ConnectedClientCount);
        Assert.False(_manager.Client.Started); // no local client follows a dedicated start
    }

    [Fact]
    public void AWindowsHostListensOnThePortOptionWhenAnotherProgramHoldsTheConfiguredOne()
    {
        // Bound to all addresses and held until the test ends, so the configured port stays taken
        // throughout.
        using var blocker = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        ushort held = (ushort)((IPEndPoint)blocker.Client.LocalEndPoint!).Port;
        ushort free = FreePort.Probe();
        Setup(batch: false, logConnections: true, port: held, "-zvr-port", free.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(free, _service.Port);
        Assert.True(_service.StartHost());
        Assert.True(StepUntil(() => _service.IsServer && _manager.Client.IsAuthenticated));
        Assert.Equal(free, _manager.Server.Port);
        // The port asked for, the port the server really has and the port the service reports must
        // all agree.
        Assert.Equal(free, _service.ListeningPort);
    }

    [Fact]
    public void AFailedDedicatedStartLeavesTheSessionFree()
    {
        using (var blocker = new UdpClient(new IPEndPoint(IPAddress.Any, 0)))
        {
            string p = ((IPEndPoint)blocker.Client.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
            Setup(batch: true, logConnections: true, port: null, "-zvr-dedicated", "-zvr-port", p);
            // The taken port makes the start fail within the call, so false comes back without
            // stepping.
            Assert.False(_service.StartDedicated());
            Assert.True(WasLogged("[Net] Не удалось запустить выделенный сервер на порту " + p + ".", LogKind.Error));
        }
        Assert.Equal(NetworkMode.Offline, _service.Mode);
        // The blocker was released at the end of the block above. The same service with the same
        // port now starts, so the failed attempt left no mode or half-open server behind.
        Assert.True(_service.StartDedicated());
        Assert.True(StepUntil(() => _service.IsServer));
    }

    [Fact]
    public void SteamRouteNeedsANumericHostIdAndAnOnlinePlatform()
    {
        Setup();
        // With this platform service Steam counts as not running, so even a well-formed id can't
        // get through.
        ServiceLocator.Register<IPlatformService>(new NullPlatformService());
        Assert.False(_service.StartClient("  ", NetworkRoute.Steam));
        // The blank id is trimmed before it is quoted, hence the empty quotes.
        Assert.True(WasLogged("[Net] Для подключения через Steam нужен SteamID хоста, а не «».", LogKind.Error));
        Assert.False(_service.StartClient("76561198000000001", NetworkRoute.Steam));
        Assert.False(_service.StartHost(NetworkRoute.Steam));
        // Two lines: one from the client with a numeric id and one from the host. The blank id was
        // turned away earlier and never reached the platform check.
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
        // A refused start is used to produce an error, which must still be written while the
        // connection lines are off.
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
        // One argument is null at a time, so ParamName shows which check has fired.
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => new NetworkSessionService(null!, new NetworkConfig())).ParamName);
        var m = new GameObject("m").AddComponent<NetworkManager>();
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => new NetworkSessionService(m, null!)).ParamName);
    }

    [Fact]
    public void ConnectionsThatNeverJoinAreDroppedAtTheDeadlineAndTheHostsOwnClientStays()
    {
        Setup(joinDeadline: 1f);
        Assert.True(_service.StartHost());
        // The host's client has joined before the idle sockets appear, so it can't be among the
        // three that are counted as joining.
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        var listener = new LiteNetLib.EventBasedNetListener();
        var idle = new List<LiteNetLib.NetManager>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // UnsyncedEvents makes the library raise events from its own thread, so these
                // sockets need no polling to stay connected.
                var socket = new LiteNetLib.NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
                socket.Start();
                // The server accepts this connection key, so the sockets get in at transport
                // level; they then send nothing that would let them join.
                socket.Connect("127.0.0.1", _manager.Server.Port, "Zelvaran/1");
                idle.Add(socket);
            }
            // All three must be seen waiting first; otherwise a count of 0 below could also mean
            // that none had arrived.
            Assert.True(StepUntil(() => _service.JoiningCount == 3));
            Assert.True(StepUntil(() => _service.ConnectedClientCount == 1 && _service.JoiningCount == 0, 15f));
            Assert.Equal(3, Logged.Count(l => l.Kind == LogKind.Warning && l.Text.Contains("не вошёл в игру за 1 с", StringComparison.Ordinal)));
            Assert.True(_manager.Client.IsAuthenticated);
        }
        finally
        {
            // Runs after a failed assertion as well, so no socket thread outlives the test.
            foreach (var s in idle) s.Stop();
        }
    }
}
