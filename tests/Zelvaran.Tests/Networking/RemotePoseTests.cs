using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Tests.Networking;

/// <summary>How a peer shows an object whose pose somebody else streams: its collider goes wherever it is shown,
/// so the way there matters to whatever this peer has standing about.</summary>
public class RemotePoseTests : GameTest
{
    private const float Frame = 0.02f;
    private static readonly Vector3 Beside = new(0.9f, 0.9f, 0f);

    private static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 20f);
        return floor;
    }

    /// <summary>A standing body as a player's own avatar is: dynamic, upright, 1.8 m tall.</summary>
    private static Rigidbody Standing(string name, Vector3 at, bool kinematic)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>Another player's avatar as this peer shows it: moved by its streamed pose, a kinematic body.</summary>
    private static NetworkTransform Remote(Vector3 at)
    {
        var body = Standing("Remote", at, kinematic: true);
        body.GameObject.AddComponent<NetworkObject>();
        return body.GameObject.AddComponent<NetworkTransform>();
    }

    /// <summary>One frame of this peer: the pose shown in the late update, then the next frame's physics.</summary>
    private static void Follow(NetworkTransform remote, float dt)
    {
        remote.FollowRemotePose(dt);
        EngineLoop.Step(Frame);
    }

    [Fact]
    public void A_player_sent_across_the_square_lands_beside_another_without_shoving_him_on_the_way()
    {
        // The other player is sent from 37 m away to stand 0.9 m beside this one, his way passing 10 cm from him. A
        // first frame of 48.8 ms would show him, slid, at 97.6 % of that way: all but on this player.
        Floor();
        var me = Standing("Me", new Vector3(0f, 0.9f, 0f), kinematic: false);
        var remote = Remote(new Vector3(-36f, 0.9f, 4.1f));
        EngineLoop.Run(25, Frame);
        var stood = me.Transform.Position;

        remote.FollowTo(Beside, Quaternion.Identity);
        Follow(remote, 36f / 36.9f / remote.SendRate);
        for (int i = 0; i < 10; i++) Follow(remote, Frame);

        Assert.True(Vector3.Distance(me.Transform.Position, stood) < 0.01f, "shoved from " + stood + " to " + me.Transform.Position);
        Assert.Equal(Beside, remote.Transform.Position);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    [InlineData(36f, true)]
    public void A_streamed_pose_is_slid_to_over_a_send_interval_and_a_jump_past_the_snap_distance_is_shown_at_once(
        float distance, bool atOnce)
    {
        var remote = Remote(Beside - new Vector3(distance, 0f, 0f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        remote.FollowTo(Beside, turn);
        remote.FollowRemotePose(0.01f);
        float left = Vector3.Distance(remote.Transform.Position, Beside);
        if (atOnce)
        {
            Assert.Equal(0f, left);
            Assert.True(Quaternion.Dot(turn, remote.Transform.Rotation) > 0.99999f);
        }
        // A fifth of the interval goes, four fifths of the way are left.
        else Assert.Equal(distance * 0.8f, left, 0.001f);
        remote.FollowRemotePose(1f / remote.SendRate);
        Assert.Equal(Beside, remote.Transform.Position);
    }
}
