/*
 * Tests the menu's controller logic: hosting, joining, address checks, timeouts, returning to the
 * last session and reconnecting after a lost host. Menu() builds the form without the visible
 * screen and runs one frame, in which the menu reads the last session and the last disconnect
 * reason; tests that depend on these set them beforehand. Actions are then called on the view, and
 * _net.Report plays the part of the network answering. Status, locks and remembered session are
 * mostly checked straight after a report, without a frame between, so the menu has to react inside
 * the notification.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class MainMenuViewTests : GameTest
{
    private readonly FakeNetworkService _net = new();

    public MainMenuViewTests()
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" });
        // Reset before the menu is built, since a remembered client session together with a lost
        // host would start the reconnect plan.
        LastSessionStore.Reset();
    }

    public override void Dispose()
    {
        LastSessionStore.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Without the service the locator has no network to offer, which gives the locked menu. The
    /// default config has a public server address, so tests of a missing one pass their own.
    /// </summary>
    private MainMenuView Menu(bool withService = true, NetworkConfig? config = null)
    {
        if (withService) ServiceLocator.Register<INetworkService>(_net);
        var view = MainMenuForm.Build(config ?? new NetworkConfig(publicServerAddress: "203.0.113.7"));
        EngineLoop.Step(0.02f);
        return view;
    }

    /// <summary>
    /// Advances in steps of 0.1 s and rounds up: 3.05 runs 31 steps, about 3.1 s, which makes sure
    /// that a three-second delay has passed.
    /// </summary>
    private static void Frames(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) EngineLoop.Step(0.1f);
    }

    [Fact]
    public void JoinWithAnEmptyAddressJoinsTheDefaultAndShowsIt()
    {
        var menu = Menu();
        // An address of spaces counts as empty. The default is dialled and also written into the
        // field, so the player sees what was used.
        menu.Address = "   ";
        menu.PlayerName = "  Айдар  ";
        menu.Join();
        Assert.Equal("client:127.0.0.1", _net.Calls[^1]);
        Assert.Equal("127.0.0.1", menu.Address);
        Assert.Equal("Айдар", menu.PlayerName);
        Assert.Equal(Loc.T("menu.connecting", "127.0.0.1"), menu.Status);
        // The inputs stay locked until the network answers, which keeps a second start from being
        // sent meanwhile.
        Assert.False(menu.HostButton!.Interactable);
        Assert.True(menu.IsBusy);

        _net.Report(NetworkMode.Client, connected: true);
        Assert.Equal(menu.ConnectedText, menu.Status);
        Assert.Equal(LastSessionRole.Client, LastSessionStore.Current.Role);
        Assert.Equal("127.0.0.1", LastSessionStore.Current.Address);
    }

    [Fact]
    public void HostLoadsTheWorldOnceTheServerRunsAndRemembersDirect()
    {
        var menu = Menu();
        menu.Host();
        Assert.Equal("host", _net.Calls[^1]);
        Assert.Equal(menu.HostingText, menu.Status);
        // The start call alone does not load the world; the load follows the report that the
        // server is running, and the session is remembered as a direct host.
        _net.Report(NetworkMode.Host, server: true);
        Assert.Equal("load:WorldNew", _net.Calls[^1]);
        Assert.Equal(LastSessionRole.Host, LastSessionStore.Current.Role);
        Assert.Equal(NetworkRoute.Direct, LastSessionStore.Current.Route);
    }

    [Fact]
    public void AHostThatNeverRunsIsStoppedAfterTheTimeout()
    {
        var menu = Menu();
        menu.Host();
        Time.TimeScale = 0f; // paused game time must not stop the watch
        // About 14.5 s is still inside the limit of 15 s. One more second passes it, and the menu
        // stops the network and unlocks its inputs.
        Frames(14.5f);
        Assert.DoesNotContain("stop", _net.Calls);
        Frames(1f);
        Assert.Contains("stop", _net.Calls);
        Assert.Equal(Loc.T("menu.host_timeout", 15), menu.Status);
        Assert.True(menu.HostButton!.Interactable);
    }

    [Fact]
    public void AFailedJoinUnlocksTheInputsWithItsText()
    {
        var menu = Menu();
        menu.Address = "10.0.0.9";
        menu.Join();
        // Going offline while a join is pending is how a failed connection shows itself; the text
        // names the address that was tried.
        _net.Report(NetworkMode.Offline);
        Assert.Equal(Loc.T("menu.connect_failed", "10.0.0.9"), menu.Status);
        Assert.True(menu.JoinButton!.Interactable);
        Assert.False(menu.IsBusy);
    }

    [Fact]
    public void WithoutANetworkServiceTheMenuIsLocked()
    {
        var menu = Menu(withService: false);
        Assert.Equal(menu.NoNetworkText, menu.Status);
        Assert.False(menu.JoinButton!.Interactable);
        // The buttons are locked, but the methods can be called directly too, so they refuse with
        // false when there is no service.
        Assert.False(menu.HostVia(null));
        Assert.False(menu.JoinPublic());
    }

    [Fact]
    public void JoinPublicUsesTheConfiguredServer()
    {
        var menu = Menu();
        // The public address replaces the one in the field, so the menu shows where it is
        // connecting.
        Assert.True(menu.JoinPublic());
        Assert.Equal("client:203.0.113.7", _net.Calls[^1]);
        Assert.Equal("203.0.113.7", menu.Address);
    }

    [Fact]
    public void PublicServerWithoutAnAddressSaysSoAndDialsNothing()
    {
        // A configured address of spaces counts as none. The typed address must not be dialled in
        // its place, and the status names the setting that is missing.
        var menu = Menu(config: new NetworkConfig(publicServerAddress: "  "));
        menu.Address = "10.0.0.9";
        Assert.False(menu.JoinPublic());
        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("client", StringComparison.Ordinal));
        Assert.Equal(menu.NoPublicServerText, menu.Status);
        Assert.Contains("ZVR_PUBLIC_SERVER", menu.Status);
        Assert.Equal("10.0.0.9", menu.Address); // the typed address is left as it was
        Assert.True(menu.JoinButton!.Interactable);
        Assert.False(menu.IsBusy);
    }

    /// <summary>
    /// Only the spaces around the address are removed. The port and the brackets of an IPv6 address
    /// reach the service as typed.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7790")]
    [InlineData("server.example.org:7800")]
    [InlineData("[::1]:7790")]
    public void JoinPassesATypedPortToTheService(string address)
    {
        var menu = Menu();
        menu.Address = " " + address + " ";
        menu.Join();
        Assert.Equal("client:" + address, _net.Calls[^1]);
        Assert.Equal(Loc.T("menu.connecting", address), menu.Status);
    }

    /// <summary>
    /// Port 0, a port above 65535 and a port that is not a number give the port text. An unclosed
    /// bracket, a missing host, several colons without brackets and a space inside give the address
    /// text.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:0", "menu.bad_port")]
    [InlineData("127.0.0.1:65536", "menu.bad_port")]
    [InlineData("127.0.0.1:порт", "menu.bad_port")]
    [InlineData("[::1", "menu.bad_address")]
    [InlineData(":7790", "menu.bad_address")]
    [InlineData("1:2:3", "menu.bad_address")]
    [InlineData("мой сервер", "menu.bad_address")]
    public void AnUnreadableAddressIsNamedInTheStatusAndNothingIsDialled(string address, string key)
    {
        var menu = Menu();
        menu.Address = address;
        menu.Join();
        Assert.Empty(_net.Calls);
        Assert.Equal(Loc.T(key, address), menu.Status);
        Assert.Contains(address, menu.Status);
        Assert.True(menu.JoinButton!.Interactable);
        // The refusal happens before anything is started, so the inputs stay open for the player
        // to correct the address.
        Assert.True(menu.AddressInput!.Interactable);
        Assert.False(menu.IsBusy);
    }

    [Fact]
    public void APlatformIdIsNotReadAsAServerAddress()
    {
        var menu = Menu();
        // With a platform route the long number is an identifier, so it skips the host and port
        // checks and is passed on unchanged.
        Assert.True(menu.JoinVia("76561198000000001", NetworkRoute.Steam));
        Assert.Equal("client:76561198000000001:Steam", _net.Calls[^1]);
    }

    [Theory]
    [InlineData("menu.bad_address", "«{0}»")]
    [InlineData("menu.bad_port", "«{0}»")]
    [InlineData("menu.no_public_server", "ZVR_PUBLIC_SERVER")]
    public void TheTextsOfARefusedJoinExistInRussianAndInEnglish(string key, string part)
    {
        try
        {
            Loc.SetLanguage("ru");
            // Called without arguments, T returns the raw template, so the placeholder itself can
            // be looked for in both languages.
            string ru = Loc.T(key);
            Loc.SetLanguage("en");
            string en = Loc.T(key);
            Assert.Contains(part, ru);
            Assert.Contains(part, en);
            Assert.NotEqual(ru, en);
        }
        finally
        {
            // The language is global state, so it is set back even when an assertion throws;
            // otherwise later tests would read English texts.
            Loc.SetLanguage("ru");
        }
    }

    [Fact]
    public void AfterALostHostTheMenuRetriesTheJoinFourTimesThenGivesUp()
    {
        // A client session that can be returned to, together with the reason HostLeft, is what
        // makes the menu begin its reconnect plan in the first frame.
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        _net.LastDisconnectReason = NetworkDisconnectReason.HostLeft;
        _net.StartResult = false; // every attempt fails at once
        var menu = Menu();
        Assert.True(menu.IsReconnecting);
        Assert.Equal(menu.HostLeftText + " " + Loc.T("menu.reconnect_soon"), menu.Status);
        // The menu clears the reason once it has read it, so a menu built later does not react to
        // the same loss again.
        Assert.Equal(NetworkDisconnectReason.None, _net.LastDisconnectReason);
        // Returning by hand is blocked while the plan runs, so that two joins cannot compete.
        Assert.False(menu.CanReturnToLast);
        Assert.False(menu.ReturnToLast());

        var attemptsSeen = new List<int>();
        // 200 steps of 0.1 s give 20 s, enough for the whole plan. The attempt number is noted
        // whenever a new call appears, so any additional call would show up as a fifth entry.
        for (int i = 0; i < 200; i++)
        {
            EngineLoop.Step(0.1f);
            if (_net.Calls.Count > attemptsSeen.Count) attemptsSeen.Add(menu.ReconnectPlanForTests.Attempt);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, attemptsSeen);
        Assert.Equal(4, _net.Calls.Count(c => c == "client:10.0.0.5:Direct"));
        Assert.False(menu.IsReconnecting);
        Assert.Equal(menu.HostLeftText + " " + Loc.T("menu.reconnect_failed"), menu.Status);
    }

    [Fact]
    public void AReconnectThatConnectsAtTheSecondAttemptStopsThePlan()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        _net.LastDisconnectReason = NetworkDisconnectReason.HostLeft;
        var menu = Menu();
        Frames(3.05f);
        Assert.Equal(Loc.T("menu.connecting", "10.0.0.5"), menu.Status);
        // The first attempt is failed by a report, not by a refused start, so the plan must also
        // count a connection that breaks off later.
        _net.Report(NetworkMode.Offline); // first attempt fails
        Frames(3.05f);
        Assert.Equal(2, _net.Calls.Count(c => c.StartsWith("client:10.0.0.5", StringComparison.Ordinal)));
        Assert.Equal(2, menu.ReconnectPlanForTests.Attempt);
        _net.Report(NetworkMode.Client, connected: true);
        // A successful connection ends the plan, so no further attempt can disturb the running
        // session.
        Assert.False(menu.IsReconnecting);
        Assert.Equal(menu.ConnectedText, menu.Status);
    }

    [Fact]
    public void AfterTheWorldsRetriesFailedTheMenuSaysSoAndDoesNotRetry()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        // The menu the give-up loads is this test's own, built below.
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("menu"));
        ServiceLocator.Register<INetworkService>(_net);
        var service = ReconnectService.GetOrCreate();
        // Here the retries belong to ReconnectService, outside the menu. Each start is refused and
        // 28 s pass, so its attempts are used up before the menu is built.
        Assert.True(service.HandleUnexpectedDisconnect());
        _net.StartResult = false;
        Frames(28f);
        Assert.True(EngineObject.IsAlive(service));
        // The last reason is now a failed connection, yet the menu still has to name the lost host
        // and say that reconnecting failed, without starting a second round of its own.
        _net.LastDisconnectReason = NetworkDisconnectReason.ConnectFailed;
        var menu = MainMenuForm.Build(new NetworkConfig());
        EngineLoop.Step(0.02f);
        Assert.Equal(menu.HostLeftText + " " + Loc.T("menu.reconnect_failed"), menu.Status);
        Assert.False(menu.IsReconnecting);
    }

    [Fact]
    public void ALostHostOfASessionThatCannotBeReturnedToOnlyShowsTheText()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        // MarkLeft makes the remembered session one that cannot be returned to, so the lost host
        // leads to a message and no retry.
        LastSessionStore.MarkLeft();
        _net.LastDisconnectReason = NetworkDisconnectReason.HostLeft;
        var menu = Menu();
        Assert.False(menu.IsReconnecting);
        Assert.Equal(menu.HostLeftText, menu.Status);
    }

    [Fact]
    public void ReturnToLastRejoinsOrHostsAsTheLastSessionWas()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.8");
        var menu = Menu();
        Assert.True(menu.CanReturnToLast);
        Assert.Equal(Loc.T("menu.return_client", "10.0.0.8"), menu.ReturnLabel);
        Assert.True(menu.ReturnToLast());
        // The remembered address and route are used together, and the label above names the same
        // address, so the player knows where the button leads.
        Assert.Equal("client:10.0.0.8:Direct", _net.Calls[^1]);
        Assert.False(menu.CanReturnToLast); // a start is pending
        _net.Report(NetworkMode.Client, connected: true);
        Assert.False(menu.ReturnToLast()); // a session runs
    }
}
