using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>A host with the delivery van parked on its floor, the side door open, and a crate that a player on
/// another peer takes out of the van's doorway in view, his poses of it arriving as they do on a loaded machine.</summary>
public sealed class DeliveryCarriedCrateHostTests : AvatarHostTest
{
    private const int SideDoor = 2;
    private static readonly Vector3 VanAt = new(10f, 0.6f, 0f);
    private Vehicle _van = null!;
    private NetworkedPhysicsProp _crate = null!;

    public DeliveryCarriedCrateHostTests() : base("CarriedCrateWorld", 80f)
    {
    }

    protected override void Furnish()
    {
        _van = DeliveryVanBuilder.Create("CarriedCrateVan", VanAt, 0f);
        _crate = WorldNewProps.Create(DeliveryRouteScenes.CrateKind, VanAt + new Vector3(6f, -0.6f, 0f), null, 0);
        _crate.Grabbable!.HoldInView = true;
    }

    /// <summary>The pose the holder's peer gives the crate in his view (a little right of and below his eyes, 0.6 m
    /// ahead) while he backs out of the doorway facing into the bay, <paramref name="backed"/> metres out.</summary>
    private (Vector3 Position, Quaternion Rotation) InView(float backed)
    {
        var facing = _van.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        var eye = _van.Transform.TransformPoint(new Vector3(1.8f + backed, 0f, -0.2f)) with { Y = 1.57f };
        return (eye + Vector3.Transform(PropGrabber.InViewOffset, facing), facing);
    }

    [Fact]
    public void A_crate_another_peer_holds_in_view_passes_the_parked_vans_open_door_as_on_his_peer_and_collides_again_once_let_go()
    {
        EnterAsHost();
        Assert.True(StepUntil(() => _van.IsNetworkSpawned && _crate.IsNetworkSpawned));
        var doors = _van.GetComponent<VehicleDoors>()!;
        Assert.True(doors.ServerSetDoor(SideDoor, true));
        Assert.True(StepUntil(() => MathF.Abs(doors.ShownAngle(SideDoor)) == 70f, 3));
        Assert.True(StepUntil(() => _van.Simulation!.Resting, 6), "the van never came to rest");
        var parked = _van.Transform.Position;
        var heading = _van.Transform.Forward;

        // He takes it: the server hands it to his peer, which streams where his hands hold it, 0.2 m a pose and a
        // pose every fifth step, out past the open door leaf.
        Manager.Server.OnRemoteConnected(9601, "127.0.0.1:40600");
        var holder = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient);
        _crate.NetworkObject!.GiveOwnership(holder);
        Assert.True(_crate.IsHeldByOther);
        for (int pose = 0; pose <= 19; pose++)
        {
            var (at, turn) = InView(0.2f * pose);
            _crate.Transform.SetPositionAndRotation(at, turn);
            Frames(5);
        }
        Frames(50);
        var moved = _van.Transform.Position - parked;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.02f, "the parked van moved by " + moved);
        Assert.True(Vector3.Dot(heading, _van.Transform.Forward) > 0.9999f, "the parked van turned to " + _van.Transform.Forward);

        // He sets it down beside him, and it is a crate again: it stands on the floor, whole.
        var (last, _) = InView(0.2f * 19);
        _crate.NetworkObject.RemoveOwnership();
        _crate.Body!.Teleport(last with { Y = 0.32f }, Quaternion.Identity);
        Frames(50);
        Assert.InRange(_crate.Transform.Position.Y, 0.25f, 0.35f);
        Assert.False(_crate.IsBrokenNetworked);
    }
}
