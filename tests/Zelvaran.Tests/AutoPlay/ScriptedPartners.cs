/*
 * Moves the far side of a two-process run forward in callbacks that DriverHarness.Each runs per
 * frame. ForHost acts as the joining client and ForClient as the hosting process, each changing
 * the shared ScriptedActivity, ScriptedWorld and ScriptedNetwork. Their progress lives in locals
 * captured by the callback, chiefly the round number, and advances on the driver's written lines,
 * the activity's state and the scripted clock. Either method must be called before the frames it
 * should act on, and the Faults given decide where the script leaves the regular course.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.AutoPlay;
using Zelvaran.Core;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>What a test may make go wrong in the other process or on the server.</summary>
internal sealed record Faults
{
    public bool RematchThroughIdle { get; init; }
    public bool CarryClient { get; init; }
    public bool AcceptLateJoin { get; init; }
    public bool RankSpectator { get; init; }
    public bool GhostAfterGame { get; init; }
    public bool ReturnAsParticipant { get; init; }
    public bool ThreeSessionEntries { get; init; }
    public bool MenuDuringReconnect { get; init; }
    public bool SecondSpectator { get; init; }
}

/// <summary>Plays the other side of a driver run in one process: the client process and the server's answers
/// for a host driver, the host process for a client driver. Each frame it looks at what the driver has written
/// and done and moves the scripted world one step, as the real partner would.</summary>
internal static class ScriptedPartners
{
    public const int HostId = 0;
    public const int ClientId = 1;
    public static readonly Vector3 Field = new(16f, 0.9f, -54f);

    /// <summary>
    /// Searches the whole history of driver lines, so a marker once written stays true for the rest
    /// of the run. Steps waiting on one therefore need a flag of their own to happen once.
    /// </summary>
    private static bool Wrote(DriverHarness h, string start) => h.World.Driver.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    private static int Count(DriverHarness h, string start) => h.World.Driver.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>A host driver with a client process beside it, one activity "test.timed".</summary>
    public static ScriptedActivity ForHost(DriverHarness h, Faults f, ScriptedActivity? given = null)
    {
        var a = given ?? new ScriptedActivity("test.timed", HostId);
        h.World.ActivityList.Add(a);
        var net = h.World.Network!;
        h.World.ServerAvatars[ClientId] = Field;
        // World time of the last state change seen. The comparison runs at the start of a frame,
        // so a change made further down in the callback restarts the timing on the next frame.
        double since = 0;
        int round = 0;
        bool left = false, spectating = false, dropped = false, back = false, gone = false, idleFrame = false;
        ActivityState last = a.State;
        h.Each(() =>
        {
            double now = h.World.Now;
            if (a.State != last) since = now;
            last = a.State;
            // Stands before the READY check, because entering the world must not wait for a line
            // the driver may write after it.
            if (net.IsServer && h.World.ActiveSceneName != SceneNames.WorldNew) h.World.EnterAsHost();
            if (!Wrote(h, "READY")) return;
            // The count includes the host itself: StartHost sets 1 and the scripted client makes
            // it 2. After a drop or the final departure the count is left to the steps below,
            // which this line would otherwise overwrite.
            if (!dropped && !gone) net.ConnectedClientCount = 2;

            bool reconnect = Wrote(h, "RECONNECT begin");
            // The client joins in the first lobby and again in the reconnect lobby, as long as it
            // has not been dropped. The Contains check keeps it from joining anew on each lobby
            // frame.
            if (a.State == ActivityState.Lobby && !a.ParticipantList.Contains(ClientId) && (round == 0 || (reconnect && !dropped)))
                a.Join(ClientId);
            if (a.State == ActivityState.Running && round == 0 && !reconnect) round = 1;

            // Second half of a rematch through Idle: the state was set to Idle on the previous
            // frame, so the driver can see it for one frame before the round starts.
            if (idleFrame)
            {
                idleFrame = false;
                a.Start();
                round = 2;
                return;
            }
            // The vote already counted is not made here; this adds the second one. Returning at
            // once keeps the steps below from judging the new round by the old value of since.
            if (round == 1 && a.State == ActivityState.Results && a.RematchVotes == 1)
            {
                a.RematchVotes = 2;
                if (f.RematchThroughIdle)
                {
                    a.State = ActivityState.Idle;
                    idleFrame = true;
                }
                else
                {
                    a.Start();
                    round = 2;
                }
                return;
            }
            // The client leaves once round 2 has run more than 4 s and comes back as a spectator
            // after more than 5 s, so for about a second it is neither participant nor spectator.
            if (round == 2 && a.State == ActivityState.Running && !left && now - since > 4)
            {
                a.Leave(ClientId);
                left = true;
            }
            if (round == 2 && left && !spectating && a.State == ActivityState.Running && now - since > 5)
            {
                a.SpectatorList.Add(ClientId);
                if (f.SecondSpectator) a.SpectatorList.Add(7);
                spectating = true;
            }
            if (round == 2 && a.State == ActivityState.Results && now - since > 2)
            {
                a.Close();
                if (f.GhostAfterGame) a.SpectatorList.Add(9);
                round = 3;
            }
            // Resets since to the moment of the drop, so the return below comes more than 3 s
            // after it. A state change in between would restart that wait.
            if (reconnect && a.State == ActivityState.Running && !dropped && now - since > 2)
            {
                dropped = true;
                net.ConnectedClientCount = 1;
                a.Leave(ClientId);
                since = now;
            }
            if (dropped && !back && now - since > 3)
            {
                back = true;
                net.ConnectedClientCount = 2;
                if (f.ReturnAsParticipant) a.Join(ClientId);
                h.World.SessionCount = f.ThreeSessionEntries ? 3 : 2;
            }
            // The client process ends here. Setting gone matters when no drop took place, as the
            // line near the top would otherwise put the count back to 2 on the next frame.
            if (Wrote(h, "RECONNECT end") || (Wrote(h, "GAMES") && !a.IsNetworkSpawned))
            {
                gone = true;
                net.ConnectedClientCount = 1;
            }
        });
        return a;
    }

    /// <summary>A client driver beside a host process, one activity "test.timed" (with a room when asked).</summary>
    public static ScriptedActivity ForClient(DriverHarness h, Faults f, ScriptedActivity? given = null)
    {
        var a = given ?? new ScriptedActivity("test.timed", ClientId);
        a.AcceptsLateJoin = f.AcceptLateJoin;
        a.RanksSpectators = f.RankSpectator;
        h.World.ActivityList.Add(a);
        var world = h.World;
        var net = world.Network!;
        double since = 0;
        int round = 0;
        bool hostVoted = false, ghostStays = false, roomRejoined = false, reconnectOpened = false, dropSeen = false, menuFlash = false;
        double rematchAt = -1, spectatedAt = -1, droppedAt = -1;
        ActivityState last = a.State;
        // A probe needs time for its steps: a StepProbe following a client clock reaches floor((30
        // - 3) / 2.5) + 1 = 11 within 30 s of its first reading, but just step 1 within 5 s.
        var roundLength = a.Probe != null ? 30.0 : 5.0;
        h.Each(() =>
        {
            double now = world.Now;
            if (a.State != last) since = now;
            last = a.State;
            // Finishes the join: once connected as a client, the world scene, the avatar and its
            // position appear in the same frame.
            if (net.Mode == NetworkMode.Client && net.IsClientConnected && world.ActiveSceneName != SceneNames.WorldNew)
            {
                world.ActiveSceneName = SceneNames.WorldNew;
                world.HasOwnAvatar = true;
                world.OwnPosition = Field;
            }
            world.OwnCapsuleIsGhost = a.IsLocalSpectator || ghostStays;
            if (a.HasRoom)
            {
                // Entering the room adds a third scene. It goes away after the closed game, when
                // the driver has asked for "room-exit" and is no longer a participant.
                if (a.IsLocalParticipant && world.SceneCount == 2) world.SceneCount = 3;
                if (roomRejoined && !a.IsLocalParticipant && a.Requests.Contains("room-exit")) world.SceneCount = 2;
            }
            if (!Wrote(h, "READY")) return;
            bool reconnect = Wrote(h, "RECONNECT begin");

            if (round == 0 && a.State == ActivityState.Idle)
            {
                a.Join(HostId);
                round = 1;
            }
            if (round == 1 && a.State == ActivityState.Lobby && a.ParticipantList.Count == 2) a.Start();
            // The return is needed: since still holds the start of the running state, so the
            // Results step below would find its 1.5 s already over and vote in the same frame.
            if (round == 1 && a.State == ActivityState.Running && now - since > roundLength)
            {
                a.Finish();
                return;
            }
            if (round == 1 && a.State == ActivityState.Results && !hostVoted && now - since > 1.5)
            {
                a.RematchVotes = 1;
                hostVoted = true;
            }
            // Once the driver's vote makes it 2, the rematch waits another 0.5 s. CarryClient
            // displaces the avatar by 20 along X for that time, and the next step puts it back
            // before starting. Idle does not reopen the lobby here, since that step asks for round
            // 0.
            if (round == 1 && a.RematchVotes == 2 && rematchAt < 0)
            {
                rematchAt = now + 0.5;
                if (f.CarryClient) world.OwnPosition = Field + new Vector3(20f, 0f, 0f);
                if (f.RematchThroughIdle) a.State = ActivityState.Idle;
            }
            if (round == 1 && rematchAt >= 0 && now >= rematchAt)
            {
                world.OwnPosition = Field;
                a.Start();
                round = 2;
            }
            // Remembers when the driver was first seen as a spectator; the round then runs more
            // than 6 s longer. Without a spectator the round is not finished by this script.
            if (round == 2 && a.IsLocalSpectator && spectatedAt < 0) spectatedAt = now;
            if (round == 2 && a.State == ActivityState.Running && spectatedAt >= 0 && now - spectatedAt > 6)
            {
                a.Finish();
                return;
            }
            // With a room, the client is joined again and the state set to Idle, which leaves the
            // driver inside a room whose game is over until it leaves.
            if (round == 2 && a.State == ActivityState.Results && now - since > 2)
            {
                a.Close();
                ghostStays = f.GhostAfterGame;
                if (a.HasRoom)
                {
                    a.Join(ClientId);
                    a.State = ActivityState.Idle;
                    roomRejoined = true;
                }
                round = 3;
            }

            // Opens one more game for the reconnect part, more than 6 s after the last state
            // change and after the driver reported the end of the game. Activities with a room
            // skip it.
            if (round == 3 && Wrote(h, "GAME end") && !reconnectOpened && now - since > 6 && !a.HasRoom)
            {
                a.Join(HostId);
                reconnectOpened = true;
            }
            if (reconnect && !dropSeen && a.State == ActivityState.Lobby && a.ParticipantList.Count == 2) a.Start();
            // Drops is counted by DropClientConnection. With no reconnect handler the session ends
            // at once: offline, in the main menu and without an avatar.
            if (reconnect && world.Drops > 0 && !dropSeen)
            {
                dropSeen = true;
                droppedAt = now;
                a.Leave(ClientId);
                if (!world.HasReconnectHandler)
                {
                    net.Mode = NetworkMode.Offline;
                    world.ActiveSceneName = SceneNames.MainMenu;
                    world.HasOwnAvatar = false;
                }
            }
            // With a handler the connection returns after more than 1 s. MenuDuringReconnect shows
            // the main menu for one frame first: menuFlash is set, the callback returns, and the
            // next frame reconnects.
            if (dropSeen && world.HasReconnectHandler && !net.IsClientConnected && now - droppedAt > 1)
            {
                if (f.MenuDuringReconnect && !menuFlash)
                {
                    world.ActiveSceneName = SceneNames.MainMenu;
                    menuFlash = true;
                    return;
                }
                net.IsClientConnected = true;
                world.ActiveSceneName = SceneNames.WorldNew;
                if (f.ReturnAsParticipant) a.Join(ClientId);
            }
            if (Wrote(h, "RECONNECT back") && a.State == ActivityState.Running && Count(h, "RECONNECT back") == 1) a.Close();
        });
        return a;
    }
}
