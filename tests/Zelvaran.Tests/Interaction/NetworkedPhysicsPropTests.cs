/*
 * Checks how networked props are taken, carried, thrown, broken and locked, on a host that is
 * server and client in one process. Furnish supplies the props, and Enter starts the host, loads
 * the world and returns the player, so each test calls it first. A single-holder prop changes
 * owner when grabbed, while the two-holder sofa stays with the server and is pulled by a proxy
 * hand for each carrier. Some tests act through the player's own hand; others send the remote
 * calls directly, with values an ordinary client would not send. Results often arrive some steps
 * later, hence the StepUntil waits.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.Tests.Player;

namespace Zelvaran.Tests.Interaction;

/// <summary>Props on a host: its avatar spawns at (0, 1, −30) facing east with a crate 1.4 m ahead, one 4.5 m
/// ahead, a bottle behind it and a two-hand sofa to its front left.</summary>
public class NetworkedPhysicsPropTests : AvatarHostTest
{
    /// <summary>
    /// Filled by Furnish, so they are null until Enter has loaded the world.
    /// </summary>
    private NetworkedPhysicsProp _near = null!, _far = null!, _bottle = null!, _sofa = null!;

    public NetworkedPhysicsPropTests() : base("PropWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        _near = Prop("Crate", new Vector3(1.4f, 0.15f, -30f), 5f);
        // 4.5 m from the avatar's spawn point, past the distance at which the server grants a
        // grab.
        _far = Prop("FarCrate", new Vector3(4.5f, 0.15f, -30f), 5f);
        _bottle = Prop("Bottle", new Vector3(-1.5f, 0.15f, -31.5f), 0.6f);
        _bottle.GameObject.AddComponent<DrinkProp>().Configure(DrinkKind.Vodka);
        _bottle.GameObject.AddComponent<BreakableProp>().Config = new BreakableConfig();
        // Two allowed holders make this the prop for shared carries, which run through calls 3, 4
        // and 5 instead of a change of owner.
        _sofa = Prop("Sofa", new Vector3(1.5f, 0.3f, -28f), 30f, maxHolders: 2, size: 0.6f);
    }

    /// <summary>
    /// The name matters beyond the scene: log lines and proxy names contain it, and the tests match
    /// them. NetworkedPhysicsProp goes on last, when the body, collider, grab and network
    /// components are already there.
    /// </summary>
    private static NetworkedPhysicsProp Prop(string name, Vector3 at, float mass, int maxHolders = 1, float size = 0.3f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        go.AddComponent<Rigidbody>().Mass = mass;
        go.AddComponent<GrabbableProp>().MaxHolders = maxHolders;
        return go.AddComponent<NetworkedPhysicsProp>();
    }

    private NetworkPlayer Enter()
    {
        StartHost();
        LoadGlobal(World);
        Frames(5);
        // Loading the scene does not mean its props are spawned yet, and calls on an unspawned
        // prop would test nothing.
        Assert.True(StepUntil(() => _near.IsNetworkSpawned && _sofa.IsNetworkSpawned));
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }

    /// <summary>
    /// Takes the prop by way of its interaction, with its centre as the hit point. The hand holds
    /// it at once by prediction; ownership, or a denial, follows in later steps.
    /// </summary>
    private static void Use(NetworkPlayer player, NetworkedPhysicsProp prop) =>
        prop.GetComponent<GrabbableProp>()!.Interact(new InteractionContext(player.GameObject, prop.Transform.Position));

    private PropGrabber Hand(NetworkPlayer player) => player.GetComponent<PropGrabber>()!;

    // A remote client's hand in a shared carry, as its calls arrive: join (3) and eye pose (4).
    private static void JoinCarry(NetworkedPhysicsProp prop, Vector3 localGrabPoint, Vector3 eye, Quaternion eyeRotation) =>
        RawCalls.Get<ServerRpc<Vector3, Vector3, CompressedQuaternion>>(prop, 3)
            .Send(localGrabPoint, eye, CompressedQuaternion.Compress(eyeRotation));

    /// <summary>
    /// On the host this is handled inside Send, so a test can read the proxy's new position without
    /// a step. The number must match the signature given here.
    /// </summary>
    private static void CarryPose(NetworkedPhysicsProp prop, Vector3 eye, Quaternion eyeRotation) =>
        RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion>>(prop, 4).Send(eye, CompressedQuaternion.Compress(eyeRotation));

    [Fact]
    public void A_grabbed_prop_becomes_the_holders_and_a_throw_hands_it_back_with_its_speed_once()
    {
        var player = Enter();
        Use(player, _near);
        Assert.True(Hand(player).IsHolding);
        Assert.True(StepUntil(() => _near.IsOwner));
        Assert.True(_near.HasAuthority);
        Assert.True(_near.ServerIsCarriedBy(Manager.Client.ClientId));
        // Keeps going after ownership has arrived, to show that the confirmation does not break
        // the predicted hold.
        Frames(5);
        Assert.True(Hand(player).IsHolding);
        // The avatar faces east, so the throw shows as a growing X.
        float thrownFrom = _near.Transform.Position.X;
        Hand(player).Throw();
        Assert.True(StepUntil(() => !_near.GetComponent<NetworkObject>()!.HasOwner));
        Assert.Equal(1, _near.ReleasesSentForTests);
        // With the owner gone the server simulates the body again, which a kinematic body would
        // not allow.
        Assert.False(_near.GetComponent<Rigidbody>()!.IsKinematic);
        Frames(25);
        Assert.True(_near.Transform.Position.X > thrownFrom + 3f, "flew to " + _near.Transform.Position);
        // Checked again after the flight, since a release sent a second time would reset the prop
        // in mid-air.
        Assert.Equal(1, _near.ReleasesSentForTests);
        Assert.False(_near.ServerIsCarriedBy(Manager.Client.ClientId));
    }

    [Fact]
    public void Dropping_and_taking_again_within_one_step_sends_no_release()
    {
        var player = Enter();
        Use(player, _near);
        Assert.True(StepUntil(() => _near.IsOwner));
        Assert.Equal(0, _near.ReleasesSentForTests);
        // No step runs between letting go and taking again. The release is sent later, in a step,
        // so the new hold cancels it: the count stays 0 and ownership is not interrupted.
        Hand(player).Release();
        Use(player, _near);
        Assert.True(Hand(player).IsHolding);
        Frames(5);
        Assert.True(Hand(player).IsHolding);
        Assert.Equal(0, _near.ReleasesSentForTests);
        Assert.True(_near.IsOwner);
    }

    [Fact]
    public void A_prop_beyond_the_grab_distance_is_denied_and_the_hand_lets_go()
    {
        var player = Enter();
        // The hand's own check accepts the far crate; the distance is refused by the server, so a
        // predicted hold exists that has to be undone.
        Assert.True(Hand(player).CanGrab(_far.GetComponent<GrabbableProp>()));
        Use(player, _far);
        // The host answers its own request at once: the predicted hold ends as the denial comes in.
        Assert.True(StepUntil(() => !Hand(player).IsHolding));
        Frames(3);
        Assert.False(Hand(player).IsHolding);
        Assert.False(_far.GetComponent<NetworkObject>()!.HasOwner);
    }

    [Fact]
    public void A_release_pose_far_from_the_owner_is_pulled_back_and_its_speed_capped_and_a_bad_rotation_refused()
    {
        var player = Enter();
        Use(player, _near);
        Assert.True(StepUntil(() => _near.IsOwner));
        Hand(player).Release();
        // Three small components at their largest: the decoder's clamp lets this decode to a length of about 1.2.
        var stretched = new CompressedQuaternion((3u << 30) | (511u << 20) | (511u << 10) | 511u);
        Assert.True(stretched.Decompress().Length() > 1.1f);
        // Call 2 is the owner's release: position, rotation, velocity and spin. The rotation is
        // what gets this one refused.
        RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>>(_near, 2).Send(new Vector3(50f, 1f, -30f), stretched, Vector3.Zero, Vector3.Zero);
        Frames(2);
        // The text says that the client is refused the release of Crate because of an unfit pose.
        // The whole line is compared, so rewording the log message breaks the test.
        Assert.True(WasLogged(NetworkedPhysicsProp.LogPrefix + "клиенту #" + Manager.Client.ClientId +
                              " отказано отпустить Crate: негодная поза.", LogKind.Warning));
        // The same distant position with a proper rotation is accepted: position and speed are
        // corrected, not refused, and the prop does lose its owner.
        RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>>(_near, 2).Send(new Vector3(50f, 1f, -30f), CompressedQuaternion.Compress(Quaternion.Identity),
            new Vector3(0f, 0f, 200f), Vector3.Zero);
        Assert.True(StepUntil(() => !_near.GetComponent<NetworkObject>()!.HasOwner));
        float fromAvatar = Vector3.Distance(player.Transform.Position, _near.Transform.Position);
        // The extra half metre leaves room for what the prop moves during the steps before it is
        // measured.
        Assert.True(fromAvatar <= _near.MaxGrabDistance + NetworkedPhysicsProp.PoseSlack + 0.5f, "at " + fromAvatar);
        Assert.True(_near.GetComponent<Rigidbody>()!.Velocity.Length() <= 27.5f);
    }

    [Fact]
    public void A_carried_pose_streamed_far_from_the_owners_avatar_is_pulled_back_near_it_before_it_is_applied()
    {
        var player = Enter();
        Use(player, _near);
        Assert.True(StepUntil(() => _near.IsOwner));
        Frames(3);
        // The owner's stream, as a modified client would send it: the crate 50 m off, with a tick past any honest one.
        var stream = (ServerRpc<uint, Vector3, CompressedQuaternion>)_near.GetComponent<NetworkTransform>()!.Rpcs[0];
        // 50 m east of the avatar, many times the permitted distance, so a corrected pose cannot
        // be mistaken for the one sent.
        var far = player.Transform.Position + new Vector3(50f, 0f, 0f);
        // The late tick keeps the pose from being dropped as older than those already received,
        // and the plain rotation leaves the position as the one thing to correct.
        stream.Send(uint.MaxValue - 1, far, CompressedQuaternion.Compress(Quaternion.Identity));
        Frames(1);
        float fromAvatar = Vector3.Distance(player.Transform.Position, _near.Transform.Position);
        Assert.True(fromAvatar <= _near.MaxGrabDistance + NetworkedPhysicsProp.PoseSlack + 0.05f, "at " + fromAvatar);
        Assert.True(Vector3.Distance(far, _near.Transform.Position) > 40f);
    }

    [Fact]
    public void A_broken_bottle_cannot_be_taken_and_stands_whole_at_home_ten_seconds_later()
    {
        var player = Enter();
        // Read before the break, as the place where the bottle must stand again at the end.
        var home = _bottle.GetComponent<DrinkProp>()!.Home;
        _bottle.ServerBreak();
        Frames(2);
        Assert.True(_bottle.IsBrokenNetworked);
        Assert.True(_bottle.GetComponent<BreakableProp>()!.IsBroken);
        Assert.Equal(8, GameObject.FindAll<PropFragment>().Length);
        Assert.False(_bottle.GetComponent<GrabbableProp>()!.CanInteract(new InteractionContext(player.GameObject, home)));
        Assert.Equal(Loc.T("interaction.broken"),
            _bottle.GetComponent<GrabbableProp>()!.UnavailableReason(new InteractionContext(player.GameObject, home)));
        // The two waits enclose the restore time: at 0.02 s a frame the bottle is still broken
        // after about 5 s and whole again after about 10.2 s.
        Frames(250);
        Assert.True(_bottle.IsBrokenNetworked);
        Frames(260);
        Assert.False(_bottle.IsBrokenNetworked);
        Assert.False(_bottle.GetComponent<BreakableProp>()!.IsBroken);
        Assert.True(Vector3.Distance(home, _bottle.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_shared_carry_through_a_server_hand_follows_the_clamped_eyes_and_a_lock_ends_it()
    {
        var player = Enter();
        // Eyes placed so that the hand's hold point falls on the sofa.
        var eye = _sofa.Transform.Position + new Vector3(0f, 0.3f, -1.4f);
        // These eyes are about 1.7 m from the avatar, inside the 3 m limit, so the server uses
        // them unchanged.
        JoinCarry(_sofa, Vector3.Zero, eye, Quaternion.Identity);
        Assert.True(StepUntil(() => _sofa.NetworkCarrierCount == 1));
        // One proxy hand stands for each carrying client, and its name joins the prop's name with
        // the client's id.
        var proxy = Assert.Single(_sofa.CarryProxiesForTests.Values);
        Assert.Equal("Sofa_CarryProxy_" + Manager.Client.ClientId, proxy.GameObject.Name);
        Frames(5);
        // The same object after several frames: the hand is kept through the carry, not built
        // anew.
        Assert.Same(proxy, Assert.Single(_sofa.CarryProxiesForTests.Values));
        // Eyes reported 5 m from the avatar are pulled back to 3 m.
        CarryPose(_sofa, player.Transform.Position + new Vector3(0f, 0f, 5f), Quaternion.Identity);
        Assert.Equal(3f, Vector3.Distance(player.Transform.Position, proxy.HoldOrigin!.Position), 2);
        // Puts the eyes back, so that the hold point returns to the sofa before the next steps
        // pull on it.
        CarryPose(_sofa, eye, Quaternion.Identity);
        // The line says that the client took hold of Sofa and that one is carrying. Just its
        // beginning is compared because more text follows.
        Assert.Contains(Logged, l => l.Text.StartsWith(NetworkedPhysicsProp.LogPrefix + "клиент #" +
                                                         Manager.Client.ClientId + " взялся за Sofa, несут: 1, "));
        // A second join of the same hand is refused.
        JoinCarry(_sofa, Vector3.Zero, eye, Quaternion.Identity);
        Frames(2);
        Assert.True(WasLogged(NetworkedPhysicsProp.LogPrefix + "клиенту #" + Manager.Client.ClientId +
                              " отказано взять Sofa: уже держит.", LogKind.Log));
        Assert.True(_sofa.ServerIsCarriedBy(Manager.Client.ClientId));

        // Locking must end the running carry, destroy the proxy object and forbid pickup, so that
        // the join sent afterwards is refused as well.
        _sofa.ServerSetInteractionLocked(true);
        Frames(2);
        Assert.Empty(_sofa.CarryProxiesForTests);
        Assert.Equal(0, _sofa.NetworkCarrierCount);
        Assert.False(EngineObject.IsAlive(proxy.GameObject));
        Assert.False(_sofa.GetComponent<GrabbableProp>()!.PickupAllowed);
        JoinCarry(_sofa, Vector3.Zero, eye, Quaternion.Identity);
        Frames(2);
        Assert.True(WasLogged(NetworkedPhysicsProp.LogPrefix + "клиенту #" + Manager.Client.ClientId +
                              " отказано взять Sofa: подбор запрещён.", LogKind.Log));
    }

    [Fact]
    public void Huge_grab_points_are_refused_before_the_physics_and_a_flood_of_refusals_logs_once_per_burst()
    {
        Enter();
        var eye = _sofa.Transform.Position + new Vector3(0f, 0.3f, -1.4f);
        // Finite, but far past any prop: once they reached the physics queries and made them throw.
        foreach (var point in new[] { new Vector3(3e38f, -3e38f, 3e38f), new Vector3(1e30f, 0f, 0f), new Vector3(0f, 51f, 0f) })
            JoinCarry(_sofa, point, eye, Quaternion.Identity);
        // NaN fails every comparison, so a plain "greater than the limit" test would let it
        // through; it has to be refused explicitly.
        for (int i = 0; i < 300; i++) JoinCarry(_sofa, Vector3.Zero, new Vector3(float.NaN), Quaternion.Identity);
        Frames(3);
        Assert.Equal(0, _sofa.NetworkCarrierCount);
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Exception);
        // 303 refused joins leave one such line, so a client cannot fill the log by repeating a
        // bad request.
        Assert.Single(Logged, l => l.Text.Contains("отказано взять Sofa: негодная поза", StringComparison.Ordinal));
        // A grab point within the prop is taken as before.
        JoinCarry(_sofa, Vector3.Zero, eye, Quaternion.Identity);
        // The refusals must leave nothing behind that blocks the same client from a proper join.
        Assert.True(StepUntil(() => _sofa.NetworkCarrierCount == 1));
    }

    [Fact]
    public void A_shared_carrier_lets_go_with_a_throw_capped_at_the_hands_top_speed()
    {
        var player = Enter();
        JoinCarry(_sofa, Vector3.Zero, _sofa.Transform.Position + new Vector3(0f, 0.3f, -1.4f), Quaternion.Identity);
        Assert.True(StepUntil(() => _sofa.NetworkCarrierCount == 1));
        var body = _sofa.GetComponent<Rigidbody>()!;
        // The carry already moves the sofa, so the throw is measured as the change from this
        // velocity.
        var before = body.Velocity;
        // Call 5 lets go with the given throw velocity, here 100 m/s along Z.
        RawCalls.Get<ServerRpc<Vector3>>(_sofa, 5).Send(new Vector3(0f, 0f, 100f));
        Assert.True(StepUntil(() => _sofa.NetworkCarrierCount == 0));
        Assert.True(WasLogged(NetworkedPhysicsProp.LogPrefix + "клиент #" + Manager.Client.ClientId + " отпустил Sofa (бросок).",
            LogKind.Log));
        // The upper bound shows the cap and the lower one that the throw was not simply dropped. Z
        // is compared because gravity does not act on it.
        Assert.InRange((body.Velocity - before).Z, 10f, 18.5f);
    }

    [Fact]
    public void The_stress_tests_boxes_are_networked_crates_that_can_be_taken()
    {
        var player = Enter();
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.StressBox, new Vector3(1.4f, 0.3f, -30f), Quaternion.Identity)!;
        // Spawned without an owner, so IsOwner can become true below through nothing but the grab.
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.GetSceneByName(World)));
        Frames(2);
        var crate = obj.GetComponent<NetworkedPhysicsProp>()!;
        Assert.True(crate.IsNetworkSpawned);
        Assert.NotNull(obj.GetComponent<InteractableHighlight>());
        Use(player, crate);
        Assert.True(StepUntil(() => crate.IsOwner && Hand(player).IsHolding));
    }
}
