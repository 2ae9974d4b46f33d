/*
 * Checks the pause menu's unstuck action on a host whose own avatar has joined a timed activity.
 * Start builds the world, starts the host, spawns the avatar and joins, filling _runner and
 * _pause, so each test calls it first. One test lets the leave request through and expects the
 * move; the other exhausts the request limit and expects a warning and no move.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>Unstuck on a host with the game's avatar taking part in the timed test activity.</summary>
public sealed class PauseUnstuckHostTests : HostTest
{
    private const string SceneName = "UnstuckHostWorld";
    private ActivityRunner _runner = null!;
    private PauseMenu _pause = null!;

    /// <summary>
    /// The limit decides whether the leave request that Unstuck causes can still pass after the
    /// join has spent one.
    /// </summary>
    private void Start(ActivityRequestLimitConfig limit)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SceneRegistry.Register(SceneName, _ =>
        {
            Marker(0);
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var runner = WorldNewActivities.BuildTimed(null, new ActivityConfig(displayName: "@activity.test_timed.name",
                minPlayers: 1, maxPlayers: 3, countdownTime: 0.2f, maxDuration: 60f, resultsTime: 0.4f));
            runner.RequestLimit = limit;
        });
        NetworkPrefabs.EnsureRegistered(Manager);
        StartHost();
        LoadGlobal(SceneName);
        // The condition also assigns _runner, which stays null until the scene object exists; the
        // pattern is false for null, so stepping goes on.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find(WorldNewActivities.TimedObjectName)?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        // About 108 units from (0, 1, -30), the spawn point the tests look for, so arriving there
        // can't be confused with having stayed put.
        var avatar = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(60f, 1f, 60f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Assert.True(StepUntil(() => ServiceLocator.TryGet<PlayerInputReader>(out _)));
        _pause = new GameObject("Menus").AddComponent<PauseMenu>();
        _runner.RequestJoin();
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        Assert.True(StepUntil(() => Player.CanReturnToSpawn));
    }

    /// <summary>
    /// Looked up through the registered input reader on each read, so it must not be used before
    /// Start has seen that reader registered.
    /// </summary>
    private NetworkPlayer Player
    {
        get
        {
            ServiceLocator.TryGet<PlayerInputReader>(out var reader);
            return reader!.GetComponent<NetworkPlayer>()!;
        }
    }

    /// <summary>
    /// The client stops before the server, and both before the base teardown; a manager that is
    /// already destroyed is left alone.
    /// </summary>
    public override void Dispose()
    {
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    [Fact]
    public void The_player_leaves_the_activity_first_and_is_put_at_the_spawn_point_after_the_server_let_him_go()
    {
        Start(new ActivityRequestLimitConfig());
        var start = Player.Transform.Position;
        _pause.Toggle();
        Frames(1);
        Assert.True(_pause.UnstuckButton!.Interactable);
        _pause.Unstuck();
        Assert.False(_pause.IsOpen);
        bool movedWhileTakingPart = false;
        Assert.True(StepUntil(() =>
        {
            bool atSpawn = Vector3.Distance(Player.Transform.Position, new Vector3(0f, 1f, -30f)) < 2f;
            // Sampled in every step, because a check after the loop couldn't tell whether the move
            // came before or after the server's release.
            if (atSpawn && _runner.IsLocalParticipant) movedWhileTakingPart = true;
            return atSpawn;
        }), "still at " + Player.Transform.Position + " from " + start);
        Assert.False(movedWhileTakingPart);
        Assert.False(_runner.IsParticipant(LocalConnection.ClientId));
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith(PauseMenu.LogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void An_activity_that_keeps_the_player_for_five_seconds_leaves_him_where_he_is_and_is_named_in_a_warning()
    {
        // One request in the bucket, refilled once in a long while: the join takes it, the leave is refused.
        Start(new ActivityRequestLimitConfig(burst: 1, perSecond: 0.0001f));
        var start = Player.Transform.Position;
        Frames(1);
        _pause.Unstuck();
        Assert.True(StepUntil(() => Logged.Any(l => l.Kind == LogKind.Warning && l.Text.StartsWith(PauseMenu.LogPrefix, StringComparison.Ordinal)), 30));
        Assert.True(_runner.IsLocalParticipant);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning &&
                                     l.Text == PauseMenu.LogPrefix + "возврат к точке появления отменён: за 5 с не отпустили занятия: test.timed.");
        // More frames after the warning give a late move the chance to show.
        Frames(20);
        Assert.True(Vector3.Distance(Player.Transform.Position, start) < 1f, "moved to " + Player.Transform.Position);
    }
}
