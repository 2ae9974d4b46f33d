/*
 * Brings a player from the main menu into the world and runs the whole default session for each
 * role. EnterWorld is the shared first step, also used by the car, ride and reconnect scenarios;
 * it finds the menu and network, connects by the given delegate and waits for the world. RunHost
 * and RunClient then go through their game lists side by side, recover from a failed game, and
 * finish with the reconnect scenario on the first one. The host ends once the client has left.
 */
using System.Collections;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>From the main menu into the shared world, and the default runs of the two roles, which keep in step
/// only through the activities' synchronized state and the connection count.</summary>
public sealed class WorldRun
{
    private readonly AutoTestContext _c;
    private readonly ActivityGameScenario _games;
    private readonly ReconnectScenario _reconnect;

    public WorldRun(AutoTestContext context)
    {
        _c = context;
        _games = new ActivityGameScenario(context);
        // Only the reference is stored at this point; the scenario uses EnterWorld and Join later,
        // when the client returns through the menu.
        _reconnect = new ReconnectScenario(context, this);
    }

    public ActivityGameScenario Games => _games;
    public ReconnectScenario Reconnect => _reconnect;

    public bool Host(IAutoTestMenu menu) => menu.HostVia(NetworkRoute.Direct);

    public bool Join(IAutoTestMenu menu) => menu.JoinVia(_c.Args.Address, NetworkRoute.Direct);

    public IEnumerator EnterWorld(Func<IAutoTestMenu, bool> connect, string playerName)
    {
        var world = _c.World;
        IAutoTestMenu? menu = null;
        yield return _c.Until(() => (menu = world.FindMenu()) != null, AutoTestDriver.ConnectTimeout, "нет главного меню");
        if (!_c.Ok || menu == null) yield break;
        yield return null;
        if (!world.TryGetNetwork(out var network) || network == null)
        {
            _c.Fail("нет сети (INetworkService)");
            _c.Ok = false;
            yield break;
        }
        // Must be set before the scenarios go on, since they stop the connection and read its mode
        // through the context.
        _c.Network = network;
        menu.PlayerName = playerName;
        if (!connect(menu))
        {
            _c.Fail("меню не начало создание/подключение: " + menu.Status);
            _c.Ok = false;
            yield break;
        }
        // A connection alone is not enough: scene, activities and own avatar must be there too, as
        // callers use them right after checking Ok.
        yield return _c.Until(() => network.IsClientConnected && _c.IsWorldScene() && world.Activities.Count > 0 && world.HasOwnAvatar,
            AutoTestDriver.ConnectTimeout, "не попали в мир");
    }

    public IEnumerator RunHost()
    {
        yield return EnterWorld(Host, AutoTestDriver.HostName);
        if (!_c.Ok) yield break;
        _c.Log("READY");
        yield return _c.Until(() => _c.ConnectedClients > 1, AutoTestDriver.ConnectTimeout, "клиент не подключился");
        if (!_c.Ok) yield break;
        yield return _c.Pause(AutoTestDriver.SettleTime);
        var games = _c.Games();
        _c.WarnUnknownGames();
        _c.Log("GAMES " + string.Join(",", games.Select(g => g.ActivityId)));
        foreach (var game in games)
        {
            yield return _games.HostGame(game);
            if (_c.Ok) continue;
            // Closes the failed game on the server, which releases a client that waits for Idle
            // before its next game.
            game.ServerCancel();
            yield return _c.Pause(AutoTestDriver.SettleTime);
        }
        // Client and host test the same option, and it has to agree on both sides: HostReconnect
        // waits for a client to join, and ClientReconnect for a host to open the lobby.
        if (games.Count > 0 && !_c.Args.NoReconnect)
        {
            yield return _reconnect.HostReconnect(games[0]);
            if (!_c.Ok) games[0].ServerCancel();
        }
        yield return _c.Until(() => _c.ConnectedClients < 2, AutoTestDriver.StepTimeout, "клиент не закончил");
    }

    public IEnumerator RunClient()
    {
        yield return EnterWorld(Join, AutoTestDriver.ClientName);
        if (!_c.Ok) yield break;
        _c.Log("READY");
        var games = _c.Games();
        _c.WarnUnknownGames();
        foreach (var game in games)
        {
            yield return _games.ClientGame(game);
            if (_c.Ok) continue;
            var failed = game;
            // Counterpart of the host's cancel: the client does not start the next game until the
            // failed one is Idle or 60 s have passed.
            yield return _c.Until(() => failed.State == Activities.ActivityState.Idle, 60f, failed.ActivityId + ": не закрылась после ошибки");
        }
        if (games.Count > 0 && !_c.Args.NoReconnect) yield return _reconnect.ClientReconnect(games[0].ActivityId);
    }
}
