/*
 * Checks the rules by which the server keeps seats and driver poses plausible, and the search for
 * a place to get out. SeatLeash is used in pairs of calls: Due gathers time and measures the car's
 * speed, then Judge holds one occupant against the distance that speed allows. DriverPoseRules
 * refuses or corrects a pose through its ref arguments, so the tests read the corrected values
 * after the call. The exit tests build a floor, a car and walls in a physics scene and ask the car
 * for its exit point as the ways out are closed one by one.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class SeatRulesTests
{
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(20f, 20f)]
    public void The_leash_grows_with_the_cars_speed(float speed, float metres) =>
        Assert.Equal(metres, SeatLeash.AllowedDistance(speed), 4);

    [Fact]
    public void The_fourth_miss_in_a_row_frees_the_seat_and_a_return_forgives()
    {
        var leash = new SeatLeash();
        var seat = Vector3.Zero;
        // 10 m is beyond the 4 m allowed beside a standing car, so each check is a miss.
        var away = new Vector3(10f, 0f, 0f);
        var results = new List<bool>();
        for (int check = 0; check < 4; check++)
        {
            Assert.True(leash.Due(0.5f, Vector3.Zero));
            results.Add(leash.Judge(0, true, away, seat));
        }
        Assert.Equal(new[] { false, false, false, true }, results);
        // Freeing the seat clears its misses, so the next occupant starts with none. The second
        // loop relies on this, as it goes on with the same leash.
        Assert.Equal(0, leash.StrikesOf(0));

        // Three misses, one check back in the seat, three more: never freed.
        for (int check = 0; check < 7; check++)
        {
            leash.Due(0.5f, Vector3.Zero);
            Assert.False(leash.Judge(0, true, check == 3 ? seat : away, seat));
        }
    }

    [Fact]
    public void An_occupant_keeps_up_with_a_fast_car_and_one_whose_avatar_is_gone_loses_the_seat_at_once()
    {
        var leash = new SeatLeash();
        // The first check only fixes where the car is; the speed comes from the way covered
        // between two checks.
        Assert.True(leash.Due(0.5f, Vector3.Zero));
        for (int check = 1; check <= 6; check++)
        {
            // 20 m/s: 10 m a check; the occupant's position lags 19 m behind the seat.
            Assert.True(leash.Due(0.5f, new Vector3(0f, 0f, 10f * check)));
            // 10 m in 0.5 s is 20 m/s, which allows 20 m. The lag of 19 m would be a miss beside a
            // standing car, and six such checks would have freed the seat.
            Assert.Equal(20f, leash.Speed, 3);
            Assert.False(leash.Judge(1, true, new Vector3(0f, 0f, 10f * check - 19f), new Vector3(0f, 0f, 10f * check)));
        }
        // A taken seat with no avatar position is freed without counting misses. An empty seat has
        // nobody to free, so it answers false.
        Assert.True(leash.Judge(2, true, null, Vector3.Zero));
        Assert.False(leash.Judge(3, false, null, Vector3.Zero));
    }

    [Fact]
    public void The_leash_checks_every_half_second_of_real_time()
    {
        var leash = new SeatLeash();
        Assert.False(leash.Due(0.3f, Vector3.Zero));
        Assert.True(leash.Due(0.3f, Vector3.Zero));
        // The 0.1 s left over from the check before is not carried on: otherwise 0.1 + 0.49 would
        // already be due.
        Assert.False(leash.Due(0.49f, Vector3.Zero));
        // The overshoot counts: 6 m over 0.6 s is 10 m/s.
        Assert.True(leash.Due(0.11f, new Vector3(6f, 0f, 0f)));
        Assert.Equal(10f, leash.Speed, 2);
    }

    private static readonly VehicleConfig Defaults = new();

    /// <summary>
    /// Finite angles are clamped to ±60, but infinity is refused rather than clamped, just like a
    /// non-number.
    /// </summary>
    [Theory]
    [InlineData(20f, true, 20f)]
    [InlineData(75f, true, 60f)]
    [InlineData(-75f, true, -60f)]
    [InlineData(float.PositiveInfinity, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void The_shown_wheel_angle_stays_within_sixty_degrees_and_no_number_is_ignored(float angle, bool taken, float kept)
    {
        Assert.Equal(taken, Vehicle.TryVisualSteer(angle, out float shown));
        if (taken) Assert.Equal(kept, shown);
    }

    /// <summary>
    /// The server's pose is the origin. With a top speed of 26 the speed limit is 2 × 26 = 52, and
    /// the distance limit is 52 × 0.5 + 2 = 28 m, so 1000 m is pulled in to 28 and not refused.
    /// Only values that are no numbers, or an unusable rotation, are turned down.
    /// </summary>
    public static TheoryData<Vector3, Quaternion, Vector3, bool, float, float> Exits => new()
    {
        // position, rotation, velocity → accepted, distance from the server's pose, speed
        { new Vector3(3f, 0f, 0f), Quaternion.Identity, new Vector3(0f, 0f, 12f), true, 3f, 12f },
        { new Vector3(1000f, 0f, 0f), Quaternion.Identity, Vector3.Zero, true, 2f * 26f * 0.5f + 2f, 0f },
        { Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 500f), true, 0f, 52f },
        { new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, Vector3.Zero, false, 0f, 0f },
        { Vector3.Zero, Quaternion.Identity, new Vector3(0f, float.PositiveInfinity, 0f), false, 0f, 0f },
        { Vector3.Zero, new Quaternion(0f, 0f, 0f, 0.5f), Vector3.Zero, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void A_leaving_drivers_word_is_refused_when_it_is_no_number_and_kept_plausible_otherwise(Vector3 position,
        Quaternion rotation, Vector3 velocity, bool accepted, float distance, float speed)
    {
        var spin = Vector3.Zero;
        // A W of 0.5 is only a mark in the table. It selects a rotation packed by hand, with 3 in
        // the top two bits and 511 in each ten-bit field, which the rules have to refuse.
        var compressed = rotation.W == 0.5f ? new CompressedQuaternion((3u << 30) | (511u << 20) | (511u << 10) | 511u)
            : CompressedQuaternion.Compress(rotation);
        bool ok = DriverPoseRules.TryExit(Defaults, Vector3.Zero, ref position, compressed, out _, ref velocity, ref spin);
        Assert.Equal(accepted, ok);
        if (!ok) return;
        Assert.Equal(distance, position.Length(), 3);
        Assert.Equal(speed, velocity.Length(), 3);
    }

    /// <summary>
    /// Ten ticks are 0.2 s, so the reach is 2 × 26 × 0.2 + 2 = 12.4 m and a jump of 50 m is cut to
    /// that. A position that is no number leaves the car at its last place and is still kept. In
    /// the last row the long gap would allow some 62 km by the same sum, yet the pose is refused.
    /// </summary>
    public static TheoryData<uint, Vector3, uint, Vector3, float, bool> Streams => new()
    {
        // last tick and position, next tick and position → distance from the last, kept
        { 100u, Vector3.Zero, 110u, new Vector3(5f, 0f, 0f), 5f, true },           // 25 m/s over 0.2 s
        { 100u, Vector3.Zero, 110u, new Vector3(50f, 0f, 0f), 2f * 26f * 0.2f + 2f, true },
        { 100u, Vector3.Zero, 101u, new Vector3(float.NaN, 0f, 0f), 0f, true },
        { 100u, new Vector3(0f, 0f, 0f), 60000u, new Vector3(0f, 1e9f, 0f), 0f, false }, // far beyond every place
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_streamed_pose_is_kept_within_what_the_car_could_have_travelled(uint lastTick, Vector3 last, uint tick,
        Vector3 next, float distance, bool kept)
    {
        var previous = new TransformRecord(lastTick, last, Quaternion.Identity);
        var record = new TransformRecord(tick, next, Quaternion.Identity);
        // The record is corrected in place, so the distance below is that of the corrected pose.
        bool ok = DriverPoseRules.TryStreamed(Defaults, in previous, ref record, Vector3.Zero);
        Assert.Equal(kept, ok);
        if (ok) Assert.Equal(distance, Vector3.Distance(record.Position, last), 2);
    }
}

public sealed class ExitSearchTests : GameTest
{
    private static Vehicle Car(Vector3 at)
    {
        var car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car", at, 0f);
        // Kinematic, so that gravity and contacts do not move the car between two searches.
        car.Body!.IsKinematic = true;
        return car;
    }

    private static void Floor()
    {
        var floor = new GameObject("Floor");
        // The box is 1 m thick, so its top lies at height 0 and heights can be read as metres
        // above the ground.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
    }

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void An_occupant_gets_out_by_his_door_or_the_other_side_or_at_last_onto_the_roof()
    {
        Floor();
        var car = Car(new Vector3(0f, 0.36f, 0f));
        EngineLoop.Step(0.02f);
        // The driver sits on the left: he stands left of the car, on the ground.
        var driver = car.ExitPoint(0);
        Assert.True(driver.X < -1f && MathF.Abs(driver.Y - 0.05f) < 0.01f, "at " + driver);

        // A wall along the left side: he gets out on the right.
        Wall(new Vector3(-1.7f, 2f, 0f), new Vector3(0.4f, 4f, 8f));
        // Boxes added since the last step are not in the physics scene until the transforms are
        // synced; without this the search would still find the left side free.
        Physics.SyncTransforms();
        var right = car.ExitPoint(0);
        Assert.True(right.X > 1f, "at " + right);

        // Walled in all round: onto the roof, twice the half height plus the capsule's radius above the car.
        Wall(new Vector3(1.7f, 2f, 0f), new Vector3(0.4f, 4f, 8f));
        Wall(new Vector3(0f, 2f, 3.3f), new Vector3(4f, 4f, 0.4f));
        Wall(new Vector3(0f, 2f, -3.3f), new Vector3(4f, 4f, 0.4f));
        Physics.SyncTransforms();
        var roof = car.ExitPoint(0);
        // 2 × 0.6 + 0.35 = 1.55 m above the car's own position, straight up, with no search to the
        // side.
        Assert.Equal(car.Transform.Position + Vector3.UnitY * (2f * 0.6f + 0.35f), roof);
    }
}
