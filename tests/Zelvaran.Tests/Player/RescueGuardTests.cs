/*
 * Drives FallRescue and ServerRescueGuard with hand-written times and heights, so no scene or
 * network is needed. The owner's side decides when to ask for a rescue. The server's side answers
 * Waiting, Refused, Teleported or ReturnedToSpawn, and a waiting request is settled by later Poll
 * calls. Times within a test only go forward, because both objects carry their cooldown from call
 * to call.
 */
using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>Both sides of the fall rescue as plain objects: the owner's watch and the server's guard.</summary>
public class RescueGuardTests
{
    private const float RescueHeight = -90f;
    private static readonly Vector3 Floor = new(4f, 1f, 4f);

    [Fact]
    public void The_owner_rescues_below_the_height_once_per_cooldown_and_a_teleport_below_the_floor_lowers_it()
    {
        var rescue = new FallRescue();
        Assert.False(rescue.TryStart(0, -89.9f, RescueHeight));
        Assert.True(rescue.TryStart(0, -90f, RescueHeight));
        // The cooldown outranks the depth: even at -200 nothing starts 0.01 s early.
        Assert.False(rescue.TryStart(FallRescue.Cooldown - 0.01, -200f, RescueHeight));
        Assert.True(rescue.TryStart(FallRescue.Cooldown, -200f, RescueHeight));

        rescue.ArrivedAt(-30f);
        Assert.Equal(-30f, rescue.FloorOffset);
        // The floor offset is added to the rescue height: -90 - 30 = -120, so -119 is not yet deep
        // enough. An arrival above zero gives offset 0 and never raises the height.
        Assert.False(rescue.TryStart(100, -119f, RescueHeight));
        Assert.True(rescue.TryStart(100, -120f, RescueHeight));
        rescue.ArrivedAt(5f);
        Assert.Equal(0f, rescue.FloorOffset);
    }

    [Fact]
    public void The_server_waits_for_the_fall_to_show_serves_only_back_to_a_seen_floor_and_keeps_its_own_cooldown()
    {
        var guard = new ServerRescueGuard();
        guard.Trail.Add(Floor);

        // Not yet seen below: the request waits, a second one is refused, and the window runs out.
        Assert.Equal(RescueDecision.Waiting, guard.Request(Floor, 10, trusted: false, below: false));
        Assert.Equal(RescueDecision.Refused, guard.Request(Floor, 10, trusted: false, below: false));
        // Null means the request is still pending, neither served nor refused.
        Assert.Null(guard.Poll(10.5, below: false, out _));
        Assert.Equal(RescueDecision.Refused, guard.Poll(10 + ServerRescueGuard.ConfirmWindow, below: false, out var refused));
        Assert.Equal(Floor, refused);

        // Seen below while waiting: served.
        Assert.Equal(RescueDecision.Waiting, guard.Request(Floor, 20, trusted: false, below: false));
        Assert.Equal(RescueDecision.Teleported, guard.Poll(20.2, below: true, out var target));
        Assert.Equal(Floor, target);
        Assert.Equal(RescueDecision.Refused, guard.Request(Floor, 20.3, trusted: false, below: true));

        // Anywhere else becomes a return to spawn; the host's own avatar is trusted.
        var elsewhere = new Vector3(150f, 1f, 150f);
        Assert.Equal(RescueDecision.ReturnedToSpawn, guard.Request(elsewhere, 20.2 + FallRescue.Cooldown, false, true));
        Assert.Equal(RescueDecision.Teleported, guard.Request(elsewhere, 30, trusted: true, below: false));
        // Trust does not let a target through that is not a number.
        Assert.Equal(RescueDecision.Refused, guard.Request(new Vector3(float.NaN), 40, trusted: true, below: true));
    }

    [Fact]
    public void The_server_looks_at_the_ground_after_half_a_metre_or_half_a_second_and_its_height_follows_its_teleports()
    {
        var guard = new ServerRescueGuard();
        Assert.True(guard.ShouldProbe(Floor, 0));
        Assert.False(guard.ShouldProbe(Floor + new Vector3(0.4f, 0f, 0f), 0.1));
        // Distance counts from the last accepted probe, not the last question: 0.6 m from Floor,
        // though only 0.2 m from the refused spot.
        Assert.True(guard.ShouldProbe(Floor + new Vector3(0.6f, 0f, 0f), 0.2));
        Assert.True(guard.ShouldProbe(Floor + new Vector3(0.6f, 0f, 0f), 0.2 + ServerRescueGuard.GroundProbeInterval));

        guard.TeleportedTo(-30f);
        Assert.False(guard.IsBelowRescueHeight(-119f, RescueHeight));
        Assert.True(guard.IsBelowRescueHeight(-120f, RescueHeight));
    }
}
