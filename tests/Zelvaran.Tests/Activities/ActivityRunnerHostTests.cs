/*
 * Drives two activity runners on a host through sign-up, countdown, round, results and closing,
 * and checks what players, chat and log get to see. The constructor registers a world with a timed
 * activity, a second one built on CountingGame, and a chat; Start loads it, waits for both sides
 * and spawns the local player's avatar. Request methods take the client's path to the server,
 * while Server methods act on the server directly and return whether they were accepted.
 * Replicated values and phase changes need frames, so the tests poll for them. Ids such as 50, 60
 * or 70 stand for players who have neither connection nor avatar.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>A player object of the tests: the avatar contract on a networked object, moved by the test.</summary>
public sealed class TestAvatar : Component, IPlayerAvatar
{
    /// <summary>
    /// The id follows the object's owner, so the avatar can be found by client id only after it is
    /// spawned with a connection; without a network object it is -1.
    /// </summary>
    public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
    public Vector3 Position => Transform.Position;
    public int Falls => 0;
    public bool IsCrouching => false;
    public bool IsSpectating { get; private set; }
    public int SpectateSwitches { get; private set; }

    public void ServerSetSpectating(bool spectating)
    {
        IsSpectating = spectating;
        // Counts calls, not changes: setting the same value twice adds two.
        SpectateSwitches++;
    }

    /// <summary>
    /// The rotation is ignored, since the tests compare positions only.
    /// </summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
}

/// <summary>A game that counts its calls and can finish inside its own start.</summary>
public sealed class CountingGame : Component, IActivity
{
    /// <summary>
    /// Keeps the reasons in order, so comparing with a one-element array proves both the reason and
    /// that the stop came exactly once.
    /// </summary>
    public readonly List<ActivityStopReason> Stops = new();
    public readonly List<int> LeftDuringRound = new();
    /// <summary>
    /// Stays set after the round, which lets a test check that an old context refuses further
    /// calls.
    /// </summary>
    public ActivityContext? Context;
    public int Starts;
    public bool FinishInStart;

    public string Id => "test.counting";

    public void ServerStart(ActivityContext context)
    {
        Context = context;
        Starts++;
        // Finishing here ends the round while the runner is still inside its own start call,
        // before ServerStart has returned.
        if (FinishInStart) Assert.True(context.Finish(ActivityStopReason.Finished));
    }

    public void ServerTick(float deltaTime) { }
    public void ServerParticipantLeft(int clientId) => LeftDuringRound.Add(clientId);
    public void ServerStop(ActivityStopReason reason) => Stops.Add(reason);
}

/// <summary>
/// Both runners share one world and one local player, so rules that reach across activities can be
/// tested. Phase times are fractions of a second, which lets a test pass through whole rounds
/// quickly.
/// </summary>
public sealed class ActivityRunnerHostTests : HostTest
{
    private const string SceneName = "ActivityHostTestWorld";
    private const int AvatarPrefab = 9301;

    private ActivityRunner _timed = null!;
    private ActivityRunner _other = null!;
    private TextChat _chat = null!;

    public ActivityRunnerHostTests()
    {
        // The texts must be loaded before the scene is built, because the timed activity's display
        // name is a localisation key, marked by the leading @.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SceneRegistry.Register(SceneName, _ =>
        {
            WorldNewChat.Build();
            // A minimum of 1 lets the host play alone. The 30 seconds are the ceiling for the
            // TimeLeft check, and the 2 spectators reappear in the refusal text as 0/2.
            WorldNewActivities.BuildTimed(null, new ActivityConfig(displayName: "@activity.test_timed.name",
                minPlayers: 1, maxPlayers: 3, countdownTime: 0.2f, maxDuration: 30f, resultsTime: 0.4f, maxSpectators: 2));
            var go = new GameObject("Activity_other");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<CountingGame>();
            var runner = go.AddComponent<ActivityRunner>();
            // With a duration of 0 the tests do not wait for time to run out here: they finish,
            // cancel or leave the round themselves.
            runner.Config = new ActivityConfig(displayName: "Другая", minPlayers: 1, maxPlayers: 2, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 0.3f);
            // The runner is handed its game explicitly; OtherGame later reads the same component
            // from the same object.
            runner.Activity = game;
        });
        // Start instantiates the avatar by this id, so the registration has to come before it.
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    public override void Dispose()
    {
        // The manager may already be gone, and then there is nothing left to stop. Otherwise the
        // client goes first, then the server, both before the base class clears up.
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Read from the live connection on each use, so a test that disconnects the client has to copy
    /// it beforehand.
    /// </summary>
    private int Me => LocalConnection.ClientId;
    private CountingGame OtherGame => _other.GetComponent<CountingGame>()!;
    private TimedTestActivity TimedGame => _timed.GetComponent<TimedTestActivity>()!;

    /// <summary>
    /// Returns the local player's avatar after both runners and the chat are initialised on the
    /// server and client sides. A test that touches _timed, _other or _chat earlier would meet
    /// null.
    /// </summary>
    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
        {
            _timed = GameObject.Find(WorldNewActivities.TimedObjectName)?.GetComponent<ActivityRunner>()!;
            _other = GameObject.Find("Activity_other")?.GetComponent<ActivityRunner>()!;
            _chat = GameObject.Find(WorldNewChat.ObjectName)?.GetComponent<TextChat>()!;
            // An object not found yet is null and fails its pattern, so the wait goes on instead
            // of throwing.
            return _timed is { IsServerInitialized: true, IsClientInitialized: true } &&
                   _other is { IsServerInitialized: true, IsClientInitialized: true } &&
                   _chat is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        var avatar = Manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(20f, 1f, -54f), Quaternion.Identity)!;
        // Ownership by the local connection is what makes the avatar's ClientId equal to Me.
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Frames(2);
        // The lookup goes through the shared registry, so it also proves that the avatar is known
        // under its owner's id.
        Assert.True(PlayerAvatars.TryFind(Me, out var found));
        return (TestAvatar)found!;
    }

    /// <summary>
    /// For system lines Name holds the message key, so the order of announcements can be compared
    /// without depending on the language.
    /// </summary>
    private string[] ChatKeys() => _chat.History.Where(l => l.Kind == ChatKind.System).Select(l => l.Name).ToArray();

    [Fact]
    public void Only_the_servers_own_local_connection_is_the_host_caller_not_a_remote_one_nor_a_stand_in_with_its_id()
    {
        Start();
        // A player joined over the wire: the server holds his connection like the host's own.
        Manager.Server.OnRemoteConnected(9101, "127.0.0.1:40000");
        var remote = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient);
        Assert.True(Manager.Server.TryGetConnection(remote.ClientId, out var held) && ReferenceEquals(held, remote));
        // Carries the host's own id but is another object, so a check by id alone would wrongly
        // accept it.
        var standIn = new NetworkConnection(Me, -1, "local", true);

        Assert.True(_timed.IsHostCaller(LocalConnection));
        Assert.False(_timed.IsHostCaller(remote));
        Assert.False(_timed.IsHostCaller(standIn));
        Assert.False(_timed.IsHostCaller(null));
    }

    [Fact]
    public void A_host_player_signs_up_marks_ready_walks_and_is_ranked_with_the_round_announced()
    {
        var avatar = Start();
        _timed.RequestJoin();
        Assert.True(StepUntil(() => _timed.IsLocalParticipant));
        Assert.Equal(ActivityState.Lobby, _timed.State);
        _timed.RequestToggleReady();
        // The only participant is ready, so the countdown of 0.2 seconds starts at once and leads
        // into the round.
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        Assert.Equal(1, TimedGame.StartCount);
        // The round lasts 30 seconds; the lower bound allows for up to 5 seconds spent while
        // polling.
        Assert.InRange(_timed.TimeLeft, 25f, 30f);
        // The replicated time may trail the server machine's own, but by no more than a quarter of
        // a second.
        Assert.InRange(Math.Abs(_timed.TimeLeft - _timed.Machine!.TimeLeft), 0f, 0.25f);

        // 40 steps of 0.25 make 10 units along x, which is the score expected at the end.
        for (int i = 0; i < 40; i++)
        {
            avatar.Transform.Position += new Vector3(0.25f, 0f, 0f);
            Frames();
        }
        // The ranking follows the walk with a delay, so 9 of the 10 units are enough here; the
        // exact 10 is checked after the round.
        Assert.True(StepUntil(() => _timed.Ranking.Count == 1 && _timed.Ranking[0].Score >= 9f));
        Assert.Equal(("Игрок #" + Me, 1, false), (_timed.Ranking[0].Name, _timed.Ranking[0].Place, _timed.Ranking[0].Left));

        Assert.True(_timed.ServerFinishNow());
        Assert.True(StepUntil(() => _timed.State == ActivityState.Results));
        // For the timed activity an early finish is reported as TimeUp, the same reason as when
        // the clock runs out.
        Assert.Equal(ActivityStopReason.TimeUp, _timed.LastStopReason);
        Assert.True(StepUntil(() => _timed.State == ActivityState.Idle));
        // The last round's rows stay until the next round runs.
        Assert.Equal(10f, _timed.Ranking[0].Score);
        // Chat lines arrive over several frames; only when four are there is the exact order
        // compared.
        Assert.True(StepUntil(() => ChatKeys().Length >= 4));
        Assert.Equal(new[] { ActivityChat.SignupKey, ActivityChat.CountdownKey, ActivityChat.StartedKey, ActivityChat.ResultsKey },
            ChatKeys());
        Assert.Contains("Игрок #" + Me, _chat.History.Last().Describe());
        Assert.Contains(Logged, l => l.Text == "[Activity] test.timed: Countdown → Running");
        Assert.Contains(Logged, l => l.Text == "[Activity] test.timed: Running → Results (TimeUp)");
        // The second argument prints the activity's log lines on failure, so a changed results
        // text can be read from the test output.
        Assert.True(Logged.Any(l => l.Text.StartsWith("[Activity] test.timed: итоги\n1. Игрок #" + Me + " — 10", StringComparison.Ordinal)),
            string.Join("\n", Logged.Select(l => l.Text).Where(t => t.StartsWith("[Activity]"))));
    }

    [Fact]
    public void The_hosts_own_start_and_cancel_work_and_a_dedicated_server_refuses_them()
    {
        Start();
        _timed.ServerJoin(Me);
        // He is not marked ready, so only the host's right to start can bring the round about.
        _timed.RequestStartByHost();
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        _timed.RequestCancelByHost();
        Assert.True(StepUntil(() => _timed.State == ActivityState.Idle));
        Assert.Equal(ActivityStopReason.Cancelled, _timed.LastStopReason);
        Assert.Equal(ActivityStopReason.Cancelled, TimedGame.LastStopReason);

        Application.SetCommandLine(new[] { "peer", "-zvr-dedicated" });
        // The mode is remembered after its first reading, so it has to be reset before the new
        // command line counts.
        DedicatedServer.ResetForTests();
        _timed.ServerJoin(Me);
        _timed.RequestStartByHost();
        // A refused request changes nothing that could be awaited, so the test gives it 20 frames
        // and then checks that the lobby is untouched.
        Frames(20);
        Assert.Equal(ActivityState.Lobby, _timed.State);
        _timed.RequestCancelByHost();
        Frames(20);
        Assert.Equal(ActivityState.Lobby, _timed.State);
    }

    [Fact]
    public void A_server_stop_mid_round_gives_the_game_one_cancelled_stop()
    {
        Start();
        _other.ServerJoin(Me);
        _other.ServerRequestStart();
        Assert.True(StepUntil(() => OtherGame.Starts == 1));
        // The round is still running, so the runner has to stop the game itself while the server
        // goes down.
        Manager.Server.StopConnection(true);
        Frames(5);
        Assert.Equal(new[] { ActivityStopReason.Cancelled }, OtherGame.Stops);
        // The state machine exists only while the server runs.
        Assert.Null(_other.Machine);
        // Besides errors, a log line of any kind that names a member of ActivityRunner fails the
        // test.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception || l.Text.Contains("ActivityRunner."));
    }

    [Fact]
    public void A_game_that_finishes_inside_its_start_leaves_the_results_with_one_stop()
    {
        Start();
        // Has to be set before the start is requested, since ServerStart reads it.
        OtherGame.FinishInStart = true;
        _other.ServerJoin(Me);
        _other.ServerRequestStart();
        Assert.True(StepUntil(() => _other.State == ActivityState.Results));
        // Finishing from inside the start must not lead to a second stop once the runner takes
        // over again.
        Assert.Equal(new[] { ActivityStopReason.Finished }, OtherGame.Stops);
        Assert.Equal(ActivityStopReason.Finished, _other.LastStopReason);
        // A kept context refuses everything once its round is over.
        Assert.False(OtherGame.Context!.Finish(ActivityStopReason.TimeUp));
        Assert.False(OtherGame.Context.Eliminate(Me));
    }

    [Fact]
    public void Join_checks_span_both_runners()
    {
        Start();
        // In another lobby: he moves over.
        Assert.True(_other.ServerJoin(Me));
        // A lobby does not bind him: the menu join signs him out of the other runner before
        // signing him up here.
        Assert.True(_timed.ServerJoinFromMenu(Me));
        Assert.False(_other.Machine!.IsParticipant(Me));
        // Playing elsewhere: refused.
        _timed.ServerLeave(Me);
        _other.ServerJoin(Me);
        _other.ServerRequestStart();
        Assert.True(StepUntil(() => _other.State == ActivityState.Running));
        Assert.False(_timed.ServerJoinFromMenu(Me));
        // The other round's results: still refused; queueing needs the results of this runner.
        _other.ServerFinishNow();
        // The other activity is in its results now, and he still counts as its participant.
        Assert.False(_timed.ServerJoinFromMenu(Me));
        Assert.False(_timed.ServerQueueJoin(Me));
        // Cancelling closes the results at once, which frees him for the next part.
        _other.ServerCancel();

        // Spectating anywhere: refused until he stops.
        _timed.ServerJoin(50);
        // Player 50 holds the round, so the host player can watch it without being a participant.
        _timed.ServerRequestStart();
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        Assert.True(_timed.ServerSpectate(Me));
        Assert.False(_other.ServerJoinFromMenu(Me));
        Assert.True(_timed.ServerStopSpectating(Me));
        Assert.True(_other.ServerJoinFromMenu(Me));
        _other.ServerLeave(Me);

        // During the results a join is queued, once, and signs up when the results end.
        _timed.ServerFinishNow();
        // The same menu join that signs up in a lobby puts him in the queue during results and
        // reports success for that too.
        Assert.True(_timed.ServerJoinFromMenu(Me));
        // He is already queued by the line before, and a second entry is refused.
        Assert.False(_timed.ServerQueueJoin(Me));
        Assert.True(_timed.IsJoinQueued(Me));
        // When the results end, the queued join opens a new lobby without another request; the
        // queue is empty afterwards.
        Assert.True(StepUntil(() => _timed.State == ActivityState.Lobby && _timed.Machine!.IsParticipant(Me)));
        Assert.Equal(0, _timed.QueuedJoinCount);
        Assert.Contains(Logged, l => l.Text == "[Activity] test.timed: игрок #" + Me + " в очереди на запись после итогов.");
    }

    [Fact]
    public void A_coming_soon_activity_refuses_sign_ups_and_queued_joins_unless_overridden()
    {
        Start();
        // The configuration is replaced on a live runner, and the next join already goes by it.
        _other.Config = new ActivityConfig(comingSoon: true, minPlayers: 1, maxPlayers: 2);
        Assert.False(_other.ServerJoin(Me));
        Assert.False(_other.ServerJoinFromMenu(Me));
        Assert.Equal(ActivityState.Idle, _other.State);
        // The override is static, so it holds for both runners and not just for the one tested.
        ActivityRunner.IgnoreComingSoon = true;
        Assert.True(_other.ServerJoinFromMenu(Me));
        Assert.Equal(ActivityState.Lobby, _other.State);
    }

    [Fact]
    public void A_spectator_gets_the_participants_as_his_feed_and_ghosts_are_released_when_the_round_ends()
    {
        var avatar = Start();
        // No round is running, so there is nothing to watch; the log names the reason, the
        // spectator count and the state.
        Assert.False(_timed.ServerSpectate(Me));
        Assert.Contains(Logged, l => l.Text.Contains("отклонён: NotRunning (зрителей 0/2, состояние Idle)"));
        _timed.ServerJoin(60);
        _timed.ServerJoin(61);
        _timed.ServerRequestStart();
        Assert.True(StepUntil(() => _timed.State == ActivityState.Running));
        Assert.True(_timed.ServerSpectate(Me));
        // He is watching already, and a repeated request is refused rather than counted twice.
        Assert.False(_timed.ServerSpectate(Me));
        Assert.True(avatar.IsSpectating);
        Assert.True(_timed.ServerEliminate(61));
        // Elimination works once per participant, and the next line shows that a spectator cannot
        // be eliminated.
        Assert.False(_timed.ServerEliminate(61));
        Assert.False(_timed.ServerEliminate(Me));
        Assert.True(StepUntil(() => _timed.IsLocalSpectator && _timed.IsEliminated(61)));
        Frames();
        // The feed holds the participants still in play: of 60 and 61 only 60 is left.
        Assert.Equal(new[] { 60 }, SpectateFeed.Targets);
        Assert.True(_timed.ServerFinishNow());
        Frames(2);
        // The end of the round clears the eliminated list, while the spectators keep their mode
        // until the activity closes.
        Assert.Empty(_timed.Eliminated);
        // Spectators stay through the results and go when the activity closes.
        Assert.True(avatar.IsSpectating);
        Assert.Empty(SpectateFeed.Targets);
        Assert.True(StepUntil(() => _timed.State == ActivityState.Idle));
        Assert.False(avatar.IsSpectating);
        Assert.Empty(_timed.Spectators);
    }

    [Fact]
    public void A_participant_who_disconnects_is_ranked_as_left_and_the_last_one_ends_the_round()
    {
        Start();
        // Copied before the disconnect, because Me reads the connection that is about to end.
        int me = Me;
        _other.ServerJoin(me);
        _other.ServerRequestStart();
        Assert.True(StepUntil(() => _other.State == ActivityState.Running));
        Manager.Client.StopConnection();
        // Reads the server's machine directly, as the client side has just been stopped.
        Assert.True(StepUntil(() => _other.Machine!.State == ActivityState.Results));
        // The game is told of the leaver first; with nobody left, the round then ends as
        // AllPlayersLeft, and his ranking row stays, marked as left.
        Assert.Equal(new[] { me }, OtherGame.LeftDuringRound);
        Assert.Equal(new[] { ActivityStopReason.AllPlayersLeft }, OtherGame.Stops);
        Assert.True(_other.Ranking.Single().Left);
    }

    [Fact]
    public void A_flood_of_ready_toggles_is_cut_to_the_allowance_and_logged_once()
    {
        Start();
        _timed.RequestJoin();
        Assert.True(StepUntil(() => _timed.IsLocalParticipant));
        // The 40 requests are sent without a frame in between, so the limiter has hardly any time
        // to restore its allowance.
        for (int i = 0; i < 40; i++) _timed.RequestToggleReady();
        Assert.True(StepUntil(() => Logged.Any(l => l.Text.Contains("идут слишком часто"))));
        Frames(10);
        Assert.Single(Logged, l => l.Text.Contains("идут слишком часто"));
        // Only a request that got through can start a countdown, so the number of announcements
        // cannot exceed the burst size.
        Assert.InRange(_chat.History.Count(l => l.Name == ActivityChat.CountdownKey), 1, new ActivityRequestLimitConfig().Burst);
    }

    [Fact]
    public void A_steady_lobby_writes_nothing_from_frame_to_frame()
    {
        Start();
        _timed.ServerJoin(Me);
        _timed.ServerJoin(70);
        // One of the two is ready and the other is not, so no countdown starts and the lobby stays
        // as it is.
        _timed.ServerSetReady(70, true);
        // The writes caused by the joins have to pass before the handlers are attached, or they
        // would be counted.
        Frames(3);
        int changes = 0;
        var syncs = new object[] { _timed.Participants, _timed.ReadyPlayers, _timed.Spectators, _timed.RematchVoters, _timed.Ranking };
        // Ranking holds ScoreEntry rows, so OfType drops it here and it gets a handler of its own
        // below.
        foreach (var list in syncs.OfType<SyncList<int>>()) list.OnChange += (_, _, _, _, _) => changes++;
        ((SyncList<ScoreEntry>)_timed.Ranking).OnChange += (_, _, _, _, _) => changes++;
        Frames(30);
        Assert.Equal(0, changes);
        Assert.Equal(1, _timed.ReadyCount);
        Assert.Equal(new[] { 70 }, _timed.ReadyPlayers);
    }

    [Fact]
    public void A_score_change_rewrites_only_the_ranking_rows_it_moved()
    {
        Start();
        _other.ServerJoin(Me);
        _other.ServerJoin(70);
        _other.ServerSetReady(Me, true);
        _other.ServerSetReady(70, true);
        // Both rows must exist before recording starts, or their first insertion would show up
        // among the writes.
        Assert.True(StepUntil(() => _other.State == ActivityState.Running && _other.Ranking.Count == 2));
        var ops = new List<(SyncListOperation Op, int Index)>();
        ((SyncList<ScoreEntry>)_other.Ranking).OnChange += (op, index, _, _, server) =>
        {
            // On a host the list reports changes for the server and the client side; counting one
            // side keeps a write from appearing twice.
            if (server) ops.Add((op, index));
        };
        var scores = OtherGame.Context!.Scores;
        (int Player, float Score, (SyncListOperation, int)[] Writes)[] steps =
        {
            // 70 takes the lead: both places change.
            (70, 5f, new[] { (SyncListOperation.Set, 0), (SyncListOperation.Set, 1) }),
            // The leader scores again: only the first row.
            (70, 6f, new[] { (SyncListOperation.Set, 0) }),
            // The second scores, still second: only the second row.
            (Me, 1f, new[] { (SyncListOperation.Set, 1) }),
        };
        foreach (var (player, score, writes) in steps)
        {
            // Cleared for each step, so the comparison covers only the writes caused by that one
            // score.
            ops.Clear();
            scores.Set(player, score);
            Frames(2);
            Assert.Equal(writes, ops.ToArray());
        }
        // Skipping unchanged rows must not leave stale ones: the list ends with 70 first on 6 and
        // the host player second on 1.
        Assert.Equal(new[] { (70, 6f, 1), (Me, 1f, 2) }, _other.Ranking.Select(r => (r.ClientId, r.Score, r.Place)).ToArray());
    }
}
