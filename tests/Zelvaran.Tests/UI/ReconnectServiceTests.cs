/*
 * Drives the reconnect service through lost connections against a fake network, with time advanced
 * by hand-stepped frames. The constructor loads a world scene and registers the fake, which
 * records start calls and can be told to fail or to be connected. Most tests remember a client
 * session, report an unexpected disconnect, step past the retry times, then check the recorded
 * calls, the active scene and the input focus. The session has to be remembered before the
 * disconnect is reported, since the service decides from it whether to take over.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class ReconnectServiceTests : GameTest
{
    private readonly FakeNetworkService _net = new();

    /// <summary>
    /// The session store is static, so it is reset here and again in Dispose to keep one test's
    /// session from reaching the next. The command line carries no delay option, which leaves the
    /// default of three seconds between attempts.
    /// </summary>
    public ReconnectServiceTests()
    {
        Application.SetCommandLine(new[] { "game", "-batchmode" });
        LastSessionStore.Reset();
        SceneRegistry.Register(SceneNames.MainMenu, _ => new GameObject("menu"));
        SceneRegistry.Register("TestWorld", _ => new GameObject("world"));
        SceneManager.LoadNow("TestWorld", SceneLoadMode.Single);
        ServiceLocator.Register<INetworkService>(_net);
    }

    public override void Dispose()
    {
        LastSessionStore.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Steps of 0.1 s, rounded up to a whole step: 3.05 gives 31 steps, about 3.1 s, which lands
    /// just past a three-second attempt.
    /// </summary>
    private static void Frames(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) EngineLoop.Step(0.1f);
    }

    /// <summary>
    /// Steps of 0.01 s for delays as short as 0.1 s. The step count is rounded once up front, so no
    /// float error builds up in the loop condition: 11.95 s is 1195 steps.
    /// </summary>
    private static void FineFrames(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / 0.01f); i < n; i++) EngineLoop.Step(0.01f);
    }

    [Fact]
    public void GetOrCreateReturnsTheOneServiceKeptAcrossLoads()
    {
        var a = ReconnectService.GetOrCreate();
        var b = ReconnectService.GetOrCreate();
        Assert.Same(a, b);
        Assert.Same(a, ServiceLocator.Get<IGameReconnectHandler>());
        Assert.Equal(SceneManager.KeptScene, a.GameObject.Scene);
    }

    /// <summary>
    /// A host, or a client that marked itself as having left, is refused, and a refusal must not
    /// take the input focus either.
    /// </summary>
    [Theory]
    [InlineData(LastSessionRole.Host, false, false)]
    [InlineData(LastSessionRole.Client, true, false)]
    [InlineData(LastSessionRole.Client, false, true)]
    public void OnlyARecentClientSessionIsTakenOver(LastSessionRole role, bool markLeft, bool expected)
    {
        LastSessionStore.Remember(role, NetworkRoute.Direct, "10.0.0.5");
        if (markLeft) LastSessionStore.MarkLeft();
        var service = ReconnectService.GetOrCreate();
        Assert.Equal(expected, service.HandleUnexpectedDisconnect());
        Assert.Equal(expected, UiInputFocus.IsBlocking);
    }

    [Fact]
    public void EightAttemptsThreeSecondsApartThenTheMenu()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        // Each start fails at once, so the service goes straight on to waiting for the next
        // attempt.
        _net.StartResult = false;
        var service = ReconnectService.GetOrCreate();
        var view = ReconnectOverlay.AttachTo(service);
        Assert.True(service.HandleUnexpectedDisconnect());
        // The label names the attempt being waited for: nothing has been called yet, and it moves
        // to 2 once the first call has failed at 3 s.
        Assert.Equal(Loc.T("reconnect.attempt", 1, 8), view.Label!.Text);
        Frames(3.05f);
        Assert.Equal(Loc.T("reconnect.attempt", 2, 8), view.Label!.Text);
        // Brings the clock to about 26.1 s. The eighth attempt fell at 24 s, and the menu follows
        // one more delay later, at 27 s, so the world is still active here.
        Frames(23f);
        Assert.Equal(8, _net.Calls.Count(c => c == "client:10.0.0.5"));
        Assert.Equal("TestWorld", SceneManager.ActiveScene.Name);
        Frames(3.1f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.False(view.Overlay!.ActiveSelf);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.True(service.TakeGaveUp());
        Assert.False(service.TakeGaveUp()); // told once
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("0.1", 0.1f)]
    // Below the least, not a number or missing: the three seconds of the game.
    [InlineData("0.05", 3f)]
    [InlineData("soon", 3f)]
    [InlineData(null, 3f)]
    public void The_command_lines_delay_sets_the_time_between_the_eight_attempts(string? given, float delay)
    {
        // Set before the service is created, so the option is in place whenever the service reads
        // it.
        Application.SetCommandLine(given == null ? new[] { "game", "-batchmode" } : new[] { "game", "-batchmode", "-zvr-reconnect-delay", given });
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        _net.StartResult = false;
        var service = ReconnectService.GetOrCreate();
        Assert.True(service.HandleUnexpectedDisconnect());
        // Stops 0.05 s short of the eighth attempt. With a delay of 1.5 that is 11.95 s: seven
        // calls were made by 10.5 s and the eighth is due at 12 s, inside the next 0.1 s.
        FineFrames(delay * 8f - 0.05f);
        Assert.Equal(7, _net.Calls.Count(c => c == "client:10.0.0.5"));
        FineFrames(0.1f);
        Assert.Equal(8, _net.Calls.Count(c => c == "client:10.0.0.5"));
        Assert.Equal("TestWorld", SceneManager.ActiveScene.Name);
        FineFrames(delay + 0.1f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        // A value that was given but can't be used is reported; a missing option falls back to
        // three seconds silently.
        Assert.Equal(given is "0.05" or "soon",
            Logged.Any(l => l.Kind == LogKind.Warning && l.Text.Contains("-zvr-reconnect-delay", StringComparison.Ordinal)));
    }

    [Fact]
    public void AConnectionHidesTheOverlayAndKeepsTheWorld()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        var service = ReconnectService.GetOrCreate();
        var view = ReconnectOverlay.AttachTo(service);
        service.HandleUnexpectedDisconnect();
        Frames(3.05f);
        Assert.Equal(new[] { "client:10.0.0.5" }, _net.Calls);
        // The start call was left pending rather than failed, so setting this flag plays the part
        // of the connection coming through, which the service notices in the next frame.
        _net.IsClientConnected = true;
        EngineLoop.Step(0.1f);
        Assert.False(view.Overlay!.ActiveSelf);
        Assert.False(service.Plan!.IsRunning);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.Equal("TestWorld", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheButtonGoesToTheMenuAtOnceAndDestructionReleasesTheFocus()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        var service = ReconnectService.GetOrCreate();
        var view = ReconnectOverlay.AttachTo(service);
        service.HandleUnexpectedDisconnect();
        Frames(3.05f);
        // Set so that the later check can see the reason cleared on the way to the menu, where it
        // would otherwise still read HostLeft.
        _net.LastDisconnectReason = NetworkDisconnectReason.HostLeft;
        Assert.Equal(NetworkMode.Client, _net.Mode); // an attempt is still connecting
        view.ToMenuButton!.OnClick.Invoke();
        EngineLoop.Step(0.1f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal(NetworkMode.Offline, _net.Mode);
        Assert.Equal(NetworkDisconnectReason.None, _net.LastDisconnectReason);
        // Leaving by the button is the player's own choice and doesn't count as giving up, unlike
        // running out of attempts.
        Assert.False(service.TakeGaveUp());

        // A second run takes the focus again, so that destroying the service in the middle of it
        // shows both the focus and the handler registration being released.
        service.HandleUnexpectedDisconnect();
        Assert.True(UiInputFocus.IsBlocking);
        service.GameObject.Destroy();
        EngineLoop.Step(0.1f);
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(ServiceLocator.TryGet<IGameReconnectHandler>(out _));
    }

    [Fact]
    public void WithoutAViewTheRetriesRunAllTheSame()
    {
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "10.0.0.5");
        var service = ReconnectService.GetOrCreate();
        Assert.True(service.HandleUnexpectedDisconnect());
        Assert.True(UiInputFocus.IsBlocking);
        Frames(3.05f);
        Assert.Equal(new[] { "client:10.0.0.5" }, _net.Calls);
        // The service makes no view of its own: the overlay comes from AttachTo, and the retries
        // don't depend on it.
        Assert.Null(service.GetComponent<ReconnectOverlay>());
        Assert.Empty(service.Transform.Children);
    }

    [Fact]
    public void TheMainMenuGivesTheServiceItsOverlayOnce()
    {
        MainMenuForm.Build(new NetworkConfig());
        EngineLoop.Step(0.02f);
        var service = ReconnectService.GetOrCreate();
        var view = service.GetComponent<ReconnectOverlay>();
        Assert.NotNull(view);
        // Attaching again hands back the existing overlay, so repeated menu builds can't stack
        // several on the kept service.
        Assert.Same(view, ReconnectOverlay.AttachTo(service));
        Assert.Single(service.GameObject.Components.OfType<ReconnectOverlay>());
    }
}
