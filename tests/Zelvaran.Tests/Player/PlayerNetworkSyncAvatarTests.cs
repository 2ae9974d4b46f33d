/*
 * Feeds snapshots to the avatar built by PlayerTemplate and checks what its rag doll and seat do
 * in answer. The constructor switches the rag doll to remote mode and runs one engine step, so the
 * body is set up before the first snapshot arrives. Each test then calls ApplySnapshot and reads
 * the state straight after it, with no further step, so the reactions have to happen inside that
 * call.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>An observer's copy of a full avatar, its rag doll in remote mode, fed with relayed snapshots.</summary>
public class PlayerNetworkSyncAvatarTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly PlayerNetworkSync _sync;
    private readonly RagdollController _ragdoll;

    public PlayerNetworkSyncAvatarTests()
    {
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 1f, 0f);
        _sync = _avatar.GetComponent<PlayerNetworkSync>()!;
        _ragdoll = _avatar.GetComponent<RagdollController>()!;
        _ragdoll.SetRemote(true);
        EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// Grounded is the opposite of ragdolled, and yaw and both speeds stay zero, so the fall flag
    /// and the hips are what drive a test.
    /// </summary>
    private static PlayerSnapshot Snap(bool ragdolled, Vector3 hips) =>
        new(0f, 0f, 0f, !ragdolled, false, false, 0, ragdolled, false, hips, Quaternion.Identity);

    [Fact]
    public void A_reported_fall_fells_the_remote_body_at_the_reported_hips_and_standing_again_gets_it_up()
    {
        var hips = new Vector3(0.5f, 0.3f, 2f);
        _sync.ApplySnapshot(Snap(true, hips));
        Assert.True(_ragdoll.IsRagdolled);
        Assert.True(Vector3.Distance(hips, _ragdoll.HipsPosition) < 0.01f, $"hips at {_ragdoll.HipsPosition}");

        // Hips reported 1 m further on while the body is already down must leave it fallen, not
        // stand it up.
        _sync.ApplySnapshot(Snap(true, hips + new Vector3(1f, 0f, 0f)));
        Assert.True(_ragdoll.IsRagdolled);

        // A standing report begins the get-up; the body passes through GettingUp instead of
        // snapping to its animated pose.
        _sync.ApplySnapshot(Snap(false, hips));
        Assert.Equal(RagdollController.State.GettingUp, _ragdoll.CurrentState);
    }

    [Fact]
    public void A_fall_reported_from_a_car_seat_leaves_the_avatar_seated_and_upright()
    {
        var seat = new GameObject("CarSeat");
        seat.Transform.Position = new Vector3(10f, 1f, 0f);
        _avatar.GetComponent<PlayerSeat>()!.SetRemoteVehicleSeat(seat.Transform);

        // Both flags are set on purpose: being shown in a vehicle seat outranks the reported fall,
        // so no knock-down happens.
        _sync.ApplySnapshot(Snap(true, new Vector3(10f, 0.2f, 0f)) with { Seated = true });

        Assert.Equal(RagdollController.State.Animated, _ragdoll.CurrentState);
        Assert.True(_avatar.GetComponent<PlayerSeat>()!.IsSeated);
    }
}
