/*
 * Runs the crowd of toughs over the network layer, on a host and on a server without a client. The
 * constructor registers the scene and the avatar prefab up front, because Host loads the one by
 * name and spawns the other by id. Most tests then trigger an encounter through the crowd's test
 * hooks, step until the ask reaches the local client, answer it through the HUD or its keys, and
 * compare the server's state with the text shown. The Russian texts are loaded because the
 * assertions compare finished lines.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>A player avatar on the network for the crowd's host tests.</summary>
public sealed class CrowdNetAvatar : Component, IPlayerAvatar, IImpactReceiver
{
    public readonly List<Vector3> Impulses = new();
    /// <summary>
    /// The id is that of the network owner, so the avatar stands for a player only once it has been
    /// spawned for a connection; without a NetworkObject it is -1.
    /// </summary>
    public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
    public Vector3 Position => Transform.Position;
    public int Falls { get; set; }
    public bool IsCrouching => false;
    public bool IsSpectating => false;
    public void ServerSetSpectating(bool spectating) { }
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
    public void ReceiveImpact(Vector3 impulse) => Impulses.Add(impulse);
}

/// <summary>The crowd on a host and on a server alone: snapshots reach the host's own client, the ask, the
/// answer through the prompt and its keys, the outcome with the player's standing, and where no view runs the
/// bodies follow their walkers.</summary>
public sealed class TolobCrowdHostTests : HostTest
{
    private const string SceneName = "CrowdHostTestWorld";
    private const int AvatarPrefab = 9501;
    private static readonly Vector3 Centre = new(150f, 0f, 280f);

    public TolobCrowdHostTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage("ru");
        Loc.Reload();
        SceneRegistry.Register(SceneName, _ =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 m high and sits half a metre down, so its top is at y = 0, the height
            // of Centre.
            ground.Transform.Position = Centre + new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
            var crowd = WorldNewCrowd.BuildCrowd(null);
            new GameObject("Hud").AddComponent<TolobCrowdHud>().Configure(crowd);
        });
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("CrowdAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<CrowdNetAvatar>();
            return go;
        });
    }

    /// <summary>
    /// The connections are closed before the base class tears down, the client ahead of the server,
    /// and only if the manager still lives.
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

    private TolobCrowd Crowd() => GameObject.Find(WorldNewCrowd.ObjectName)!.GetComponent<TolobCrowd>()!;
    private static TolobCrowdHud Hud() => GameObject.Find("Hud")!.GetComponent<TolobCrowdHud>()!;

    /// <summary>
    /// The avatar is spawned only after the crowd is initialized on both the server and the client
    /// side. It belongs to the local connection, which makes the host the player the crowd can
    /// approach.
    /// </summary>
    private (TolobCrowd Crowd, CrowdNetAvatar Avatar) Host()
    {
        StartHost();
        LoadGlobal(SceneName);
        TolobCrowd crowd = null!;
        Assert.True(StepUntil(() => (crowd = Crowd()) is { IsServerInitialized: true, IsClientInitialized: true }));
        var go = Manager.Prefabs.Instantiate(AvatarPrefab, Centre + new Vector3(0f, 0f, 10f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(go, LocalConnection));
        Frames(2);
        return (crowd, go.GetComponent<CrowdNetAvatar>()!);
    }

    /// <summary>
    /// The empty state after the key releases it, so the next press counts as a new one.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
    }

    [Fact]
    public void Snapshots_come_ten_times_a_second_while_walking_and_twice_at_rest()
    {
        var (crowd, _) = Host();
        var view = crowd.View!;
        Assert.True(StepUntil(() => view.Received));
        // Nobody goes anywhere: every NPC sits at home.
        for (int i = 0; i < 8; i++) crowd.SendWalkerForTests(i, crowd.PostForTests(i));
        Assert.True(StepUntil(() => Enumerable.Range(0, 8).All(i => crowd.Server!.Npcs.Walkers[i].IsSitting ||
                                                                     crowd.Server.Npcs.Walkers[i].Goal == crowd.PostForTests(i))));
        // With their goals cleared the walkers have nowhere to go, which is the resting state the
        // first count needs.
        for (int i = 0; i < 8; i++) crowd.Server!.Npcs.Walkers[i].Goal = null;
        crowd.Server!.Life.HourOverride = null;
        Frames(30);
        uint before = view.ReceivedRevision;
        Frames(100); // 2 s
        uint atRest = view.ReceivedRevision - before;
        // Two snapshots a second make 4 in this window; the range leaves room for where the window
        // starts and ends.
        Assert.InRange(atRest, 3u, 6u);
        // A goal 40 m away keeps the walker moving through the whole 2 s window, in which ten
        // snapshots a second make about 20.
        crowd.SendWalkerForTests(0, crowd.PostForTests(0) + new Vector3(40f, 0f, 0f));
        Frames(5);
        before = view.ReceivedRevision;
        Frames(100);
        uint walking = view.ReceivedRevision - before;
        Assert.InRange(walking, 18u, 24u);
        // Precision 0 compares whole metres only, so the shown position may differ slightly from
        // the server's.
        Assert.Equal(crowd.WalkerPositionForTests(0).X, view.ShownPositions[0].X, 0);
    }

    [Fact]
    public void The_ask_is_answered_with_key_two_and_the_outcome_shows_the_standing()
    {
        var (crowd, _) = Host();
        var hud = Hud();
        crowd.ForcedEncounterForTests = TolobEncounter.Smoke;
        // The forced roll replaces chance: with 0 the talk succeeds and leads to the escort, while
        // the refusal test uses 0.999 to go unpunished.
        crowd.ForcedRollForTests = 0f;
        crowd.TriggerNowForTests();
        Assert.True(StepUntil(() => crowd.LocalAskLeft > 0f, 20));
        Assert.True(StepUntil(() => hud.IsShown));
        Assert.StartsWith("«Братан, закурить есть?» (8 с)", hud.Text, StringComparison.Ordinal);
        Assert.Contains("1 — «Не курю» · 2 — «Давай поговорим»", hud.Text);
        Assert.Equal("Братан, закурить есть?", crowd.Tolobs[crowd.AskerForTests]!.GetComponentInChildren<WorldText>(true)!.Text);

        // A raw byte that is no answer changes nothing; the chat's focus keeps the keys off.
        crowd.RequestChoice((SmokeChoice)7);
        Frames(5);
        Assert.Equal(TolobCrowd.StateAsk, crowd.ServerState);
        var focus = UiInputFocus.GetOrCreate();
        // While this test holds the focus, the key for the first answer must do nothing. It has to
        // be released before the second key, or the ask would never be answered.
        focus.Acquire(this);
        Press(Key.Digit1);
        Frames(3);
        Assert.False(hud.Answered);
        focus.Release(this);
        Press(Key.Digit2);
        Assert.True(StepUntil(() => crowd.ServerState == TolobCrowd.StateEscort));
        Assert.True(StepUntil(() => hud.Text.StartsWith("Свои: пацаны проводят.", StringComparison.Ordinal)));
        Assert.Contains("Уважение района: +2", hud.Text);
        // The HUD's +2 is matched by the server's own value for this client.
        Assert.Equal(2f, crowd.ReputationForTests(LocalConnection.ClientId));
    }

    [Fact]
    public void A_refusal_that_goes_unpunished_shows_minus_two_with_the_minus_sign()
    {
        var (crowd, _) = Host();
        var hud = Hud();
        // The server keeps fractions, but the HUD shows a whole number, here written with the true
        // minus sign U+2212 instead of a hyphen.
        crowd.AddReputationForTests(LocalConnection.ClientId, -2.25f);
        crowd.ForcedEncounterForTests = TolobEncounter.Money;
        crowd.ForcedRollForTests = 0.999f;
        crowd.TriggerNowForTests();
        Assert.True(StepUntil(() => crowd.LocalAskLeft > 0f, 20));
        Assert.Contains("«Слышь, дай денег на проезд.»", hud.Text);
        // The number pad's 1 gives the same answer as the digit key.
        Press(Key.Numpad1);
        Assert.True(StepUntil(() => hud.Text.StartsWith("Махнули рукой и отстали.", StringComparison.Ordinal)));
        Assert.Contains("Уважение района: \u22122", hud.Text);
        Assert.Equal("\u22122", TolobCrowdHud.FormatReputation(-2));
        Assert.Equal("0", TolobCrowdHud.FormatReputation(0));
        Assert.Equal("+3", TolobCrowdHud.FormatReputation(3));
        // Seconds are rounded up, so 7.2 s left is shown as 8.
        Assert.Equal(8, TolobCrowdHud.SecondsShown(7.2f));
    }

    [Fact]
    public void An_answered_ask_that_ends_without_an_outcome_leaves_the_next_ask_open()
    {
        var (crowd, _) = Host();
        var hud = Hud();
        crowd.TriggerNowForTests();
        Assert.True(StepUntil(() => crowd.LocalAskLeft > 0f && hud.IsShown, 20));
        // The HUD marks itself as answered at once, without waiting for the server, and that mark
        // is what must not outlive this ask.
        hud.Answer(SmokeChoice.Talk);
        crowd.Server!.Encounters.Leave(); // the crowd loses sight of him before the answer arrives
        Assert.True(StepUntil(() => crowd.ServerState == TolobCrowd.StateIdle, 30));
        // The server being idle is not enough: the client must also have dropped the old intent
        // before the next encounter is triggered.
        Assert.True(StepUntil(() => crowd.LocalIntentKey == null, 10));
        crowd.TriggerNowForTests();
        Assert.True(StepUntil(() => crowd.ServerState == TolobCrowd.StateAsk, 20));
        Assert.True(StepUntil(() => hud.Text.StartsWith("«", StringComparison.Ordinal)));
        // A mark left over from the first ask would keep the player from answering this one.
        Assert.False(hud.Answered);
    }

    [Fact]
    public void On_a_server_alone_the_bodies_stand_where_their_walkers_are()
    {
        StartServer();
        LoadGlobal(SceneName);
        TolobCrowd crowd = null!;
        Assert.True(StepUntil(() => (crowd = Crowd()) is { IsServerInitialized: true }));
        Assert.False(crowd.IsClientInitialized);
        var goal = crowd.PostForTests(3) + new Vector3(4f, 0f, 0f);
        crowd.SendWalkerForTests(3, goal);
        // The walker counts as arrived within 0.15 m of its goal, measured on the ground plane.
        // The extra frame after it lets the body take over the walker's position.
        Assert.True(StepUntil(() => CrowdWalker.Flat(crowd.WalkerPositionForTests(3) - goal) < 0.15f));
        Frames(1);
        var body = crowd.Tolobs[3]!.Transform.Position;
        Assert.Equal(crowd.WalkerPositionForTests(3).X, body.X, 3);
        Assert.Equal(crowd.WalkerPositionForTests(3).Z, body.Z, 3);
        // A punch finds the body where it walked to.
        var npc = crowd.Tolobs[3]!.GetComponent<TolobNpc>()!;
        // The registry is searched by the position of the component itself, so this fails if only
        // the walker moved and the body stayed behind.
        Assert.Same(npc, NpcRegistry.Targets.FirstOrDefault(n => Vector3.Distance(((Component)n).Transform.Position, goal) < 0.5f));
    }

    [Fact]
    public void A_crowd_without_configuration_logs_once_and_does_nothing()
    {
        // The crowd is added by hand and given no configuration, so it logs its error and creates
        // no server part.
        var go = new GameObject("Bare");
        go.AddComponent<NetworkObject>();
        var crowd = go.AddComponent<TolobCrowd>();
        Frames(3);
        Assert.Single(Logged, l => l.Text == "Bare: у толпы толобов не задан конфиг." && l.Kind == LogKind.Error);
        Assert.Null(crowd.Server);
        Assert.Equal(0f, crowd.LocalAskLeft);
        // Both calls must return quietly in this state; the last assertion shows that they add no
        // second error.
        crowd.TriggerNowForTests();
        crowd.BroadcastNowForTests();
        Frames(3);
        Assert.Single(Logged, l => l.Kind == LogKind.Error);
    }
}
