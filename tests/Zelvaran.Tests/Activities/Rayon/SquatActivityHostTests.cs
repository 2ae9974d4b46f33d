/*
 * Runs the squatting contest on a real host and on a server without a client, in a small scene
 * registered for the purpose. The constructor registers the scene and the avatar prefab, which
 * must exist before a test loads or spawns them. A test then starts the network, waits for the
 * runner to initialise and follows the round through phases, events and HUD text. SquatTestAvatar
 * takes the player's part: the game reads its crouch and pushes it, and the test reads back the
 * recorded impulses.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>A squatting player of the tests: crouch and falls set by the test, shoves recorded.</summary>
public sealed class SquatTestAvatar : Component, IPlayerAvatar, IImpactReceiver
{
    public readonly List<Vector3> Impulses = new();
    /// <summary>
    /// The owner is read from the network object on each call, and is −1 when there is none.
    /// </summary>
    public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
    public Vector3 Position => Transform.Position;
    public int Falls { get; set; }
    /// <summary>
    /// Starts crouched, so the player counts as squatting from the sit-down phase on; the test ends
    /// the round by clearing it.
    /// </summary>
    public bool IsCrouching { get; set; } = true;
    public bool IsSpectating => false;
    public void ServerSetSpectating(bool spectating) { }
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
    public void ReceiveImpact(Vector3 impulse) => Impulses.Add(impulse);
}

/// <summary>The yard's contest on a host: the runner plays a round, the toughs come and shove, the HUD counts and
/// feeds, and a punched tough lies on the host's own client.</summary>
public sealed class SquatActivityHostTests : HostTest
{
    private const string SceneName = "SquatHostTestWorld";
    private const int AvatarPrefab = 9491;

    public SquatActivityHostTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
        SceneRegistry.Register(SceneName, _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(165f, -0.5f, 340f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            var runner = WorldNewSquat.BuildRunner(null, new RayonConfig(sitDownSeconds: 1f));
            // Replaces the runner's settings: one player is enough, and the countdown and results
            // are cut to fractions of a second. The 120 s limit is long enough for the round to
            // end by the player standing up.
            runner.Config = new ActivityConfig(displayName: "@rayon.squat.name", minPlayers: 1, maxPlayers: 8, countdownTime: 0.2f,
                maxDuration: 120f, resultsTime: 0.5f, scoreOrder: ScoreOrder.HigherWins, scoreFormat: ScoreFormat.Seconds);
        });
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("SquatAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<SquatTestAvatar>();
            return go;
        });
    }

    /// <summary>
    /// Closes the client before the server, and both before the base class tears down; the manager
    /// may already be destroyed by then.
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
    public void A_round_seats_counts_sends_a_tough_that_shoves_and_ends_when_the_squatter_stands()
    {
        StartHost();
        LoadGlobal(SceneName);
        ActivityRunner runner = null!;
        Assert.True(StepUntil(() =>
        {
            // Null until the scene has loaded, and the pattern below is false for null, so the
            // wait simply goes on.
            runner = GameObject.Find(WorldNewSquat.ObjectName)?.GetComponent<ActivityRunner>()!;
            return runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        var game = runner.GetComponent<SquatActivity>()!;
        var hud = runner.GetComponent<SquatHud>()!;
        var go = Manager.Prefabs.Instantiate(AvatarPrefab, new Vector3(170f, 0f, 330f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(go, LocalConnection));
        Frames(2);
        var avatar = go.GetComponent<SquatTestAvatar>()!;
        int me = LocalConnection.ClientId;
        var outs = new List<(int, SquatOut)>();
        var spoke = new List<int>();
        // Subscribed before joining, so that no event of the round can be missed.
        game.PlayerOut += (id, r) => outs.Add((id, r));
        game.TolobSpoke += spoke.Add;

        runner.RequestJoin();
        Assert.True(StepUntil(() => runner.IsLocalParticipant));
        runner.RequestToggleReady();
        Assert.True(StepUntil(() => game.Phase == SquatActivity.PhaseSitDown));
        // The avatar was spawned at x = 170; being at the first cardboard's x shows that the game
        // has seated it.
        Assert.Equal(game.Cardboards[0].Position.X, avatar.Position.X, 3);
        Assert.True(StepUntil(() => hud.IsShown));
        Assert.Equal("Садись на картонку: 1", hud.Text);

        Assert.True(StepUntil(() => game.Phase == SquatActivity.PhasePlaying));
        Assert.True(StepUntil(() => hud.Text.StartsWith("Держишься: ", StringComparison.Ordinal)));
        // The first tough comes 6 s into play, walks up and shoves; the squatter holds on.
        Assert.True(StepUntil(() => spoke.Count == 1, 12));
        int sent = spoke[0];
        // The tough that spoke is the one to follow: it has to get up, show its line and walk over
        // before the shove arrives.
        Assert.True(StepUntil(() => !game.ShownSitting[sent]));
        Assert.Equal("Братан, закурить есть?", game.Tolobs[sent]!.GetComponentInChildren<Zelvaran.Engine.Rendering.WorldText>(true)!.Text);
        Assert.True(StepUntil(() => avatar.Impulses.Count == 1, 10));
        var impulse = avatar.Impulses[0];
        // The shove's strength may lie between 28 and 75, with 1 and 2 percent of slack at the
        // ends.
        Assert.True(impulse.Length() is > 28f * 0.99f and < 75f * 1.02f, impulse.ToString());
        Assert.True(StepUntil(() => game.ShownSitting[sent] && game.Yard!.Agents[sent].IsFree, 15));
        // Compared exactly, without a tolerance: a returning tough must end on its home position
        // and not merely near it.
        Assert.Equal(game.Yard!.Agents[sent].Home, game.ShownPositions[sent]);

        // Five punches on a tough: it lies on the host's own client as well.
        var npc = game.Tolobs[2]!.GetComponent<TolobNpc>()!;
        for (int i = 0; i < 5; i++) npc.ServerTakeHit(new NpcHit(me, avatar.Position, false, false, "Вася"));
        Assert.True(StepUntil(() => game.ShownStates[2] == 1));

        // Standing up puts the player out, and as the lone participant that also finishes the
        // round. The checks follow the order of effects: the event with its reason, then the
        // runner leaving Running, then the HUD hidden and the phase idle.
        avatar.IsCrouching = false;
        Assert.True(StepUntil(() => outs.Count == 1));
        Assert.Equal((me, SquatOut.Stood), outs[0]);
        Assert.True(game.IsOut(me));
        Assert.True(StepUntil(() => runner.State != ActivityState.Running));
        Assert.Equal(ActivityStopReason.Finished, runner.LastStopReason);
        Assert.False(hud.IsShown);
        Assert.Equal(SquatActivity.PhaseIdle, game.Phase);
        Assert.Equal(1, hud.FeedCount);
    }

    [Fact]
    public void On_a_server_without_a_view_the_bodies_stand_where_their_agents_are_and_punches_find_them_there()
    {
        StartServer(); // a dedicated server: no local client, so no view places the bodies
        LoadGlobal(SceneName);
        ActivityRunner runner = null!;
        Assert.True(StepUntil(() =>
        {
            runner = GameObject.Find(WorldNewSquat.ObjectName)?.GetComponent<ActivityRunner>()!;
            // Initialised on the server but not on the client is what proves this is the case
            // without a view.
            return runner is { IsServerInitialized: true } && !runner.IsClientInitialized;
        }));
        var game = runner.GetComponent<SquatActivity>()!;
        var body = game.Tolobs[1]!;
        var npc = body.GetComponent<TolobNpc>()!;
        npc.Configure(new TolobCombatConfig(fightBackChance: 0f), 5); // it flees
        // The hit comes from 1 m away on the −Z side, which gives the tough something to run from.
        var attacker = body.Transform.Position + new Vector3(0f, 0f, -1f);
        npc.ServerTakeHit(new NpcHit(77, attacker, false, false, "Вася"));
        // Waits until the body is over 3 m from home. Compared earlier, body and agent could agree
        // just because neither had moved.
        Assert.True(StepUntil(() => CrowdWalker.Flat(body.Transform.Position - game.Yard!.Agents[1].Home) > 3f));
        Frames(1);
        var agent = game.Yard!.Agents[1];
        Assert.Equal(agent.Position.X, body.Transform.Position.X, 3);
        Assert.Equal(agent.Position.Z, body.Transform.Position.Z, 3);
        // A punch finds its NPC through this registry, so the fled tough must still be listed
        // there.
        Assert.Contains(npc, NpcRegistry.Targets);
    }
}
