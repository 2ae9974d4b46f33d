/*
 * Tests a dropped and restored client link with two routines, one for each role, that run at the
 * same time and meet only through synchronized state. The host opens the lobby by joining, the
 * client joins, the host starts the game, and the client then drops its own connection. The host
 * follows this through the connection count and checks participants and session size after the
 * return, while the client checks that it is back in the world but not in the game. The host's
 * cancel comes last and lets the client finish. WorldRun starts both routines and lends EnterWorld
 * for the way back through the menu.
 */
using System.Collections;
using Zelvaran.Activities;
using Zelvaran.Core;

namespace Zelvaran.AutoPlay;

/// <summary>The client loses its link in the middle of a running game and comes back: into the world, not into
/// the game, and only once in the session's player list; the host stays to close the game.</summary>
public sealed class ReconnectScenario
{
    public const float HostLeadIn = 6f;
    public const float ClientDropAfter = 2f;
    public const float BackSettle = 4f;
    public const float ClientBackSettle = 3f;
    public const float MenuSettle = 2f;

    private readonly AutoTestContext _c;
    private readonly WorldRun _world;

    public ReconnectScenario(AutoTestContext context, WorldRun world)
    {
        _c = context;
        _world = world;
    }

    public IEnumerator HostReconnect(IAutoTestActivity runner)
    {
        string id = runner.ActivityId;
        yield return _c.Pause(HostLeadIn);
        _c.Log("RECONNECT begin " + id);
        // The client waits for a lobby that already has a participant, so this join is its signal
        // to join too.
        runner.RequestJoin();
        yield return _c.Until(() => runner.Participants.Count > 1, AutoTestDriver.StepTimeout, id + ": клиент не записался (реконнект)");
        if (!_c.Ok) yield break;
        runner.RequestStartByHost();
        yield return _c.Until(() => runner.State == ActivityState.Running, AutoTestDriver.StepTimeout, id + ": игра не началась (реконнект)");
        if (!_c.Ok) yield break;
        // The count includes the host itself: below 2 means the client is gone, above 1 means it
        // is back.
        yield return _c.Until(() => _c.ConnectedClients < 2, AutoTestDriver.StepTimeout, "клиент не отключился");
        if (!_c.Ok) yield break;
        _c.Log(AutoTestText.Line("RECONNECT drop participants={0}", runner.Participants.Count));
        yield return _c.Until(() => _c.ConnectedClients > 1, AutoTestDriver.ConnectTimeout, "клиент не вернулся");
        if (!_c.Ok) yield break;
        yield return _c.Pause(BackSettle);
        int session = _c.World.SessionCount;
        int participants = runner.Participants.Count;
        _c.Log(AutoTestText.Line("RECONNECT back participants={0} session={1} connections={2}", participants, session, _c.ConnectedClients));
        _c.Check(HostAloneOrClosed(runner), AutoTestText.Line("{0}: вернувшийся снова в игре или пропал хост (участников {1})", id, participants));
        // Host and client make 2. A returning client listed beside its old entry would make 3.
        _c.Check(session == 2, AutoTestText.Line("в сессии {0} игроков вместо 2 (дубль после реконнекта?)", session));
        // The client ends by waiting for Idle, so without this cancel a game still running would
        // hold it up.
        runner.ServerCancel();
        _c.Log("RECONNECT end");
    }

    /// <summary>While the game still runs, the host is its one participant. A game that ended by itself when the
    /// dropped client left it (one left standing of two) may already show results or have closed: then only
    /// the host may still be listed, never the returning client.</summary>
    public static bool HostAloneOrClosed(IAutoTestActivity runner)
    {
        // With local id 0: [0] passes in any state, [0, 1] fails at 1, and an empty list passes
        // only when the state is not Running.
        var participants = runner.Participants;
        int local = runner.LocalClientId;
        bool hostListed = false;
        foreach (int id in participants)
        {
            if (id != local) return false;
            hostListed = true;
        }
        return hostListed || runner.State != ActivityState.Running;
    }

    public IEnumerator ClientReconnect(string activityId)
    {
        var world = _c.World;
        IAutoTestActivity? runner = null;
        // Each poll looks the runner up again and stores it in the captured local, so the wait
        // also covers the time in which the activity does not exist yet.
        yield return _c.Until(() => (runner = _c.Find(activityId)) is { State: ActivityState.Lobby } r && r.Participants.Count > 0,
            AutoTestDriver.ConnectTimeout, "реконнект: хост не открыл запись");
        if (!_c.Ok || runner == null) yield break;
        var game = runner;
        _c.Log("RECONNECT begin " + activityId);
        game.RequestJoin();
        yield return _c.Until(() => game.State == ActivityState.Running, AutoTestDriver.StepTimeout, "реконнект: игра не началась");
        if (!_c.Ok) yield break;
        yield return _c.Pause(ClientDropAfter);

        // Read before the drop, so the branch below rests on what was in place while the client
        // was still connected.
        bool seamless = world.HasReconnectHandler;
        world.DropClientConnection();
        _c.Log("RECONNECT drop");
        // The loss has to be seen first. Otherwise the wait for the return could pass at once on
        // the old connection, with the client still standing in the world.
        yield return _c.Until(() => !_c.ClientConnected, AutoTestDriver.StepTimeout, "реконнект: соединение не оборвалось");
        if (!_c.Ok) yield break;
        if (seamless)
        {
            bool menuSeen = false;
            yield return _c.Until(() =>
            {
                // The condition also records, on each poll, whether the main menu was the active
                // scene; a seamless return must not pass through it.
                if (world.ActiveSceneName == SceneNames.MainMenu) menuSeen = true;
                return _c.ClientConnected && _c.IsWorldScene() && world.Activities.Count > 0 && world.HasOwnAvatar;
            }, AutoTestDriver.ConnectTimeout, "реконнект: автоматический возврат в мир не завершился");
            if (!_c.Ok) yield break;
            _c.Check(!menuSeen, "автоматический реконнект прошёл через главное меню");
            _c.Log("RECONNECT seamless");
        }
        else
        {
            yield return _c.Until(() => _c.Network?.Mode == NetworkMode.Offline && world.ActiveSceneName == SceneNames.MainMenu,
                AutoTestDriver.StepTimeout, "реконнект: не вернулись в меню");
            if (!_c.Ok) yield break;
            yield return _c.Pause(MenuSettle);
            yield return _world.EnterWorld(_world.Join, AutoTestDriver.ClientName);
            if (!_c.Ok) yield break;
        }

        // Looked up anew, since the runner held from before the drop need not be the one present
        // in the world after the return.
        var back = _c.Find(activityId);
        yield return _c.Pause(ClientBackSettle);
        bool participant = back?.IsLocalParticipant ?? false;
        _c.Log(AutoTestText.Line("RECONNECT back participant={0} state={1}", AutoTestText.Bool(participant),
            back != null ? back.State.ToString() : "-"));
        // A missing activity makes participant false, so the null test is needed to keep that case
        // from passing.
        _c.Check(back != null && !participant, "после реконнекта клиент снова участник идущей игры");
        yield return _c.Until(() => back == null || back.State == ActivityState.Idle, AutoTestDriver.StepTimeout, "реконнект: хост не закрыл игру");
        _c.Log("RECONNECT end");
    }
}
