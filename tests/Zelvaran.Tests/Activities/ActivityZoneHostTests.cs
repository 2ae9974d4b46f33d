/*
 * Tests on a host how an ActivityZone signs up and releases the player whose avatar stands in it.
 * The scene holds two activities, and only the first has a zone; the second is joined through
 * server calls to create conflicts. Start loads the scene and spawns the avatar away from the
 * zone, after which the tests move it by setting its position and step frames until the zone
 * reacts.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityZoneHostTests : HostTest
{
    private const string SceneName = "ActivityZoneHostWorld";
    private const int AvatarPrefab = 9311;
    /// <summary>
    /// Centre of the zone. Away lies dozens of metres off, far outside the box of 4 by 3 by 4, so a
    /// move between the two is never ambiguous.
    /// </summary>
    private static readonly Vector3 Pad = new(46f, 0f, -48f);
    private static readonly Vector3 Away = new(0f, 1f, 0f);

    private ActivityRunner _padded = null!;
    private ActivityRunner _other = null!;

    public ActivityZoneHostTests()
    {
        SceneRegistry.Register(SceneName, _ =>
        {
            var padded = Runner("Activity_padded", 0f);
            Runner("Activity_other", 0f);
            var zone = new GameObject("Zone_padded");
            zone.Transform.Position = Pad;
            zone.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 4f);
            zone.AddComponent<ActivityZone>().Configure(padded, 0.05f);
        });
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    private static ActivityRunner Runner(string name, float maxDuration)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<CountingGame>();
        var runner = go.AddComponent<ActivityRunner>();
        // Both activities are given a maximum duration of 0, so their rounds have no time limit
        // and stay running until a test ends them. The short countdown and results keep the
        // waiting brief.
        runner.Config = new ActivityConfig(displayName: name, minPlayers: 1, maxPlayers: 4, countdownTime: 0.1f,
            maxDuration: maxDuration, resultsTime: 0.2f, maxSpectators: 2);
        runner.Activity = game;
        return runner;
    }

    public override void Dispose()
    {
        // The manager may already be destroyed. Otherwise the client is stopped before the server
        // it is connected to, and both before the base class cleans up.
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    private int Me => LocalConnection.ClientId;

    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
        {
            // Null until the scene has loaded; the patterns below are false for null, so stepping
            // simply continues.
            _padded = GameObject.Find("Activity_padded")?.GetComponent<ActivityRunner>()!;
            _other = GameObject.Find("Activity_other")?.GetComponent<ActivityRunner>()!;
            return _padded is { IsServerInitialized: true, IsClientInitialized: true } &&
                   _other is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        // Spawned away from the zone so that nobody is signed up before the test moves him, and
        // owned by the local connection so that the lookup by client id finds this avatar.
        var avatar = Manager.Prefabs.Instantiate(AvatarPrefab, Away, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Frames(2);
        Assert.True(PlayerAvatars.TryFind(Me, out var found));
        return (TestAvatar)found!;
    }

    [Fact]
    public void Standing_on_the_pad_signs_up_stepping_off_before_the_round_releases_and_not_while_it_runs()
    {
        var avatar = Start();
        // Half of the box's 4 m is 2 m, so this offset is exactly a corner of the pad and shows
        // that the edge counts as standing on it.
        avatar.Transform.Position = Pad + new Vector3(2f, 0f, -2f);
        Assert.True(StepUntil(() => _padded.IsParticipant(Me)));
        Assert.Equal(ActivityState.Lobby, _padded.State);
        avatar.Transform.Position = Away;
        Assert.True(StepUntil(() => !_padded.IsParticipant(Me)));

        avatar.Transform.Position = Pad;
        Assert.True(StepUntil(() => _padded.IsParticipant(Me)));
        // The second participant keeps the round alive when the host's player leaves it further
        // down; a round that loses its last participant ends at once.
        Assert.True(_padded.ServerJoin(Me + 1000));
        Assert.True(_padded.ServerRequestStart());
        Assert.True(StepUntil(() => _padded.State == ActivityState.Running));
        avatar.Transform.Position = Away;
        Frames(10);
        Assert.True(_padded.IsParticipant(Me));
        avatar.Transform.Position = Pad;
        Frames(10);
        // Stepping off and on again during the round must neither remove him nor list him twice.
        Assert.Equal(new[] { Me, Me + 1000 }, _padded.Participants);

        // Out of the round while it runs, he is not signed up again until it is over.
        _padded.ServerLeave(Me);
        Frames(10);
        Assert.False(_padded.IsParticipant(Me));
        // He has been standing on the pad all the time. Once the round and its results are over,
        // the zone signs him up without a new step onto it.
        Assert.True(_padded.ServerFinishNow());
        Assert.True(StepUntil(() => _padded.IsParticipant(Me)));
        Assert.Equal(ActivityState.Lobby, _padded.State);
    }

    [Fact]
    public void The_pad_refuses_a_player_of_another_activity_and_a_spectator_and_leaves_the_other_lobby_alone()
    {
        var avatar = Start();
        // Joined before he steps on the pad, so the zone meets a player who already belongs
        // elsewhere and must leave both lists as they are.
        Assert.True(_other.ServerJoin(Me));
        avatar.Transform.Position = Pad;
        Frames(15);
        Assert.False(_padded.IsParticipant(Me));
        Assert.True(_other.IsParticipant(Me));

        Assert.True(_other.ServerLeave(Me));
        // The same standing player is taken as soon as he is free, which shows that the refusal
        // came from his other sign-up and not from his position.
        Assert.True(StepUntil(() => _padded.IsParticipant(Me)));
        Assert.True(_padded.ServerLeave(Me));

        // A spectator of another round is not taken off his seat by the pad either.
        avatar.Transform.Position = Away;
        Frames(5);
        Assert.True(_padded.ServerJoin(Me));
        Assert.True(_padded.ServerLeave(Me));
        // Somebody else keeps the watched round going.
        Assert.True(_other.ServerJoin(Me + 1000));
        Assert.True(_other.ServerJoin(Me));
        Assert.True(_other.ServerRequestStart());
        Assert.True(StepUntil(() => _other.State == ActivityState.Running));
        // He must give up his place as a participant before he can watch; from here on only the
        // spectator's seat ties him to the other activity.
        Assert.True(_other.ServerLeave(Me));
        Assert.True(_other.ServerSpectate(Me));
        avatar.Transform.Position = Pad;
        Frames(15);
        Assert.False(_padded.IsParticipant(Me));
        Assert.True(_other.IsSpectator(Me));
    }
}
