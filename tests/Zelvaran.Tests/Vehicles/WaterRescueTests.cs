/*
 * Checks the rescue of cars and players that fall into a river, first as plain geometry and then
 * on a running host. The host tests share one scene: Furnish builds a car, a fallback point and
 * the rescue, and EnterAsHost brings in the player. Each test lets frames pass, moves a body below
 * the surface, then steps until the rescue counter rises and the body stands where it should. The
 * field _wide picks the river's size, so it has to be set before the scene is furnished.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class WaterRescueMathTests
{
    private static readonly Vector2 Min = new(-400f, -160f);
    private static readonly Vector2 Max = new(400f, -120f);

    [Theory]
    // point, in the water, dry shore
    [InlineData(0f, -2.6f, -140f, false, false)] // on a bridge deck above the water
    [InlineData(0f, -2.8f, -140f, true, false)]
    [InlineData(0f, -5f, -119f, false, false)] // outside, but within the shore inset
    [InlineData(0f, 0f, -117.9f, false, true)]
    [InlineData(0f, -5f, -162.1f, false, true)]
    [InlineData(401f, -5f, -140f, false, false)]
    [InlineData(402.5f, -5f, -140f, false, true)]
    [InlineData(-400f, -2.71f, -160f, true, false)] // the corner counts
    public void The_river_holds_bodies_below_its_surface_and_the_shore_begins_two_metres_out(float x, float y, float z, bool wet, bool dry)
    {
        // With the surface at −3 and a tolerance of 0.3, a body is wet from about −2.7 down: −2.71
        // passes, −2.6 does not. The shore check widens the rectangle by 2 on each side, to z
        // −162…−118. Between the two edges a point is neither wet nor dry, as at z −119.
        var p = new Vector3(x, y, z);
        Assert.Equal(wet, WaterRescueMath.IsInWater(p, Min, Max, -3f, 0.3f));
        Assert.Equal(dry, WaterRescueMath.IsDryShore(p, Min, Max, 2f));
    }
}

/// <summary>The rescue on a host, with a river of its own across the test floor.</summary>
public sealed class WaterRescueTests : AvatarHostTest
{
    private Vehicle _car = null!;
    private WaterRescue _rescue = null!;
    private Transform _fallback = null!;

    public WaterRescueTests() : base("RiverWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        // Heading 90 turns the car to face +X, the direction the first host test expects again
        // after the rescue.
        _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_River", new Vector3(0f, 0.5f, 40f), 90f);
        var go = new GameObject("WaterRescue");
        _fallback = new GameObject("RescueFallback").Transform;
        _fallback.SetPositionAndRotation(new Vector3(12f, 0f, 101f), Quaternion.Identity);
        _rescue = go.AddComponent<WaterRescue>();
        // The river runs east-west from z 60 to 80; the avatar spawns at z −30, on the dry shore.
        if (_wide) _rescue.Configure(new Vector2(-200f, -200f), new Vector2(200f, 200f), -3f, _fallback);
        else _rescue.Configure(new Vector2(-100f, 60f), new Vector2(100f, 80f), -3f, _fallback);
    }

    // The whole floor a bridge over the river.
    private bool _wide;

    [Fact]
    public void A_car_that_falls_in_comes_back_upright_where_it_last_stood_dry_facing_its_heading_and_so_does_a_player()
    {
        var player = EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        // These frames let the rescue note a dry place for the car, which stands at z 40, 20 short
        // of the river.
        Frames(30);
        var dry = _car.Transform.Position;
        // Into the water, nose down and turned.
        _car.ServerResetTo(new Vector3(5f, -4f, 70f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 0.4f));
        Assert.True(StepUntil(() => WaterRescue.Rescues == 1, 3));
        Assert.True(Vector3.Distance(_car.Transform.Position, dry) < 0.3f, "put at " + _car.Transform.Position);
        // A dot product above 0.99 allows a tilt of about 8°, so the pitch and roll given in the
        // water must be gone.
        Assert.True(Vector3.Dot(_car.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(_car.Transform.Forward, Vector3.UnitX) > 0.99f, "facing " + _car.Transform.Forward);
        Assert.Contains(Logged, l => l.Text.StartsWith("[WaterRescue] Машина Car_River упала в воду (", StringComparison.Ordinal));

        var shore = player.Transform.Position;
        player.GetComponent<NetworkPlayer>()!.TeleportLocal(new Vector3(0f, -5f, 70f), Quaternion.Identity);
        // The counter covers cars and players alike, so the player's rescue is number two.
        Assert.True(StepUntil(() => WaterRescue.Rescues == 2, 3));
        Assert.True(StepUntil(() => Vector3.Distance(player.Transform.Position, shore) < 1f, 3), "at " + player.Transform.Position);
    }

    [Fact]
    public void A_player_who_never_stood_on_dry_shore_goes_to_the_fallback_and_a_bridge_above_the_water_is_left_alone()
    {
        _wide = true;
        var player = EnterAsHost();
        // The player stands inside the wide rectangle but above its surface: no rescue is due, and
        // no dry place can be noted either.
        Frames(30);
        Assert.Equal(0, WaterRescue.Rescues);
        player.TeleportLocal(new Vector3(0f, -5f, 0f), Quaternion.Identity);
        Assert.True(StepUntil(() => WaterRescue.Rescues >= 1, 3));
        // Height is dropped from the comparison, leaving only the distance on the ground to the
        // fallback.
        Assert.True(StepUntil(() => Vector3.Distance(player.Transform.Position with { Y = 0f }, new Vector3(12f, 0f, 101f)) < 1f, 3),
            "at " + player.Transform.Position);
        Assert.Contains(Logged, l => l.Text.StartsWith("[WaterRescue] Игрок #" + player.ClientId + " упал в воду (", StringComparison.Ordinal));
    }
}
