/*
 * Checks drift scoring in two layers. DriftSeries is fed speed, angle, ground contact and time
 * directly, which tests the scoring window, the multiplier, the grace period and banking without
 * physics. DriftScoring is given a car moved by hand along the ground and has to measure the slide
 * from its motion, keep drivers apart and name the record holder. In both, points run up in a
 * series and count as banked only after the car has gone straight for long enough.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class DriftSeriesTests
{
    private static readonly VehicleConfig Drift = new() { DriftEnabled = true };

    /// <summary>
    /// Both lower limits are inclusive, 6 m/s and 15°, and 75° still scores while 76° does not.
    /// </summary>
    [Theory]
    [InlineData(6f, 15f, true)]
    [InlineData(5.9f, 15f, false)]
    [InlineData(6f, 14.9f, false)]
    [InlineData(20f, 75f, true)]
    [InlineData(20f, 76f, false)]
    public void A_slide_scores_within_its_speed_and_angle_window(float speed, float angle, bool scores)
    {
        var series = new DriftSeries();
        series.Tick(speed, angle, true, 0.15f, Drift);
        Assert.Equal(scores, series.Sliding);
        Assert.Equal(scores, series.Points > 0f);
    }

    [Fact]
    public void A_sample_at_twelve_metres_a_second_and_45_degrees_earns_eighteen_and_the_air_earns_nothing()
    {
        var series = new DriftSeries();
        series.Tick(12f, 45f, true, 0.15f, Drift);
        // This is 120 points a second at multiplier 1: 12 m/s for 0.15 s is 1.8 m, at ten points a
        // metre for this angle.
        Assert.Equal(18f, series.Points, 3);
        var airborne = new DriftSeries();
        airborne.Tick(12f, 45f, false, 0.15f, Drift);
        Assert.Equal(0f, airborne.Points);
    }

    /// <summary>
    /// The multiplier is one more for each full four seconds: 12.05 s gives 1 + 3 = 4, and 20 s
    /// would give 6 but is capped at 5.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 1)]
    [InlineData(4.05f, 2)]
    [InlineData(12.05f, 4)]
    [InlineData(20f, 5)]
    public void The_multiplier_grows_every_four_seconds_of_sliding_up_to_five(float seconds, int multiplier)
    {
        var series = new DriftSeries();
        // The small margin keeps rounding in the summed time from adding one tick too many.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) series.Tick(10f, 30f, true, 0.05f, Drift);
        Assert.Equal(multiplier, series.Multiplier);
    }

    [Fact]
    public void A_series_banks_its_floor_after_the_grace_and_a_slide_within_it_carries_on()
    {
        var series = ScoredTo(1234.9f);
        // The grace lasts 1.5 s: 14 ticks at 2° leave the series open, and the fifteenth, in the
        // second half of the test, banks it.
        for (int i = 0; i < 14; i++) series.Tick(10f, 2f, true, 0.1f, Drift);   // 1.4 s straight
        Assert.Equal(0, series.Banked);
        series.Tick(10f, 30f, true, 0.1f, Drift);
        Assert.True(series.Points > 1234.9f);
        // About 7.2 s of sliding so far. Had the pause reset the time, the multiplier would be
        // back at 1.
        Assert.Equal(2, series.Multiplier);   // its time went on growing

        var other = ScoredTo(1234.9f);
        for (int i = 0; i < 15; i++) other.Tick(10f, 2f, true, 0.1f, Drift);
        // The fraction is dropped, not rounded: 1234.9 banks as 1234.
        Assert.Equal(1234, other.Banked);
        Assert.Equal(1234, other.Best);
        Assert.Equal(0f, other.Points);
        Assert.Equal(1, other.Multiplier);
    }

    /// <summary>A series of exactly the points given after 4 s of sliding (multiplier 2 by then).</summary>
    private static DriftSeries ScoredTo(float points)
    {
        var series = new DriftSeries();
        // 4 s at 12 m/s and 45°: 18 points every 0.15 s at multiplier 1 (120 a second).
        for (int i = 0; i < 40; i++) series.Tick(12f, 45f, true, 0.1f, Drift);
        float perSecondAtTwo = 240f;
        // One tick makes up the difference: from 480 points after 4 s, 1234.9 needs 754.9 / 240,
        // about 3.15 s. The target must lie between 480 and 1440, where the multiplier is 2.
        series.Tick(12f, 45f, true, (points - series.Points) / perSecondAtTwo, Drift);
        Assert.Equal(points, series.Points, 1);
        return series;
    }

    /// <summary>
    /// NaN compares false with any limit, so a plain window check would merely end the slide and
    /// leave its points to be banked later. They have to be discarded instead.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 30f)]
    [InlineData(float.PositiveInfinity, 30f)]
    [InlineData(10f, float.NaN)]
    public void A_sample_that_is_no_number_throws_the_series_away(float speed, float angle)
    {
        var series = new DriftSeries();
        series.Tick(12f, 45f, true, 0.15f, Drift);
        series.Tick(speed, angle, true, 0.15f, Drift);
        Assert.Equal(0f, series.Points);
        Assert.Equal(0, series.Banked);
    }

    /// <summary>
    /// Speed, the Y of the contact normal and whether the series is lost. A normal Y of 0 is a wall
    /// and 1 is flat ground; 0.6 is a slope of about 53°, still steep enough to count.
    /// </summary>
    public static TheoryData<float, float, bool> Knocks => new()
    {
        { 1.9f, 0f, false },   // a side touch below the speed
        { 2f, 0f, true },      // against a wall
        { 8f, 1f, false },     // landing hard on flat ground
        { 8f, 0.6f, true },
    };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_hard_knock_against_something_steep_loses_the_series(float speed, float normalY, bool loses)
    {
        // X is chosen to make the normal one unit long: for Y = 0.6 it is the square root of 1 -
        // 0.36, which is 0.8.
        var normal = Vector3.Normalize(new Vector3(MathF.Sqrt(1f - normalY * normalY), normalY, 0f));
        var contacts = new[] { new ContactPoint(Vector3.Zero, normal, 0f, null!, null!) };
        Assert.Equal(loses, DriftScoring.IsHardKnock(speed, contacts, Drift));
        // Without drift enabled no knock counts, not even those that lose the series above.
        Assert.False(DriftScoring.IsHardKnock(speed, contacts, new VehicleConfig()));
    }
}

/// <summary>The server's drift tick on a car's measured motion.</summary>
public sealed class DriftScoringTests : GameTest
{
    private static readonly VehicleConfig Drift = new() { DriftEnabled = true };

    [Fact]
    public void A_change_of_driver_throws_his_running_series_away_and_the_record_holder_is_named_by_the_session()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(500f, 1f, 500f);
        var car = VehicleBuilder.Create(VehicleBuilder.Priora, "Car", new Vector3(0f, 0.36f, 0f), 0f);
        // Kinematic, so that the car goes where the test puts it and physics does not push it off
        // its path.
        car.Body!.IsKinematic = true;
        EngineLoop.Step(0.02f);
        var session = new PlayerSession();
        ServiceLocator.Register(session);
        var scoring = new DriftScoring();
        // The test's own clock, advanced together with each tick so that time and distance agree.
        double now = 0;

        // Sliding sideways at 12 m/s, the nose 45° off the way it goes: driver 7 has no session entry.
        void Slide(int driver, float seconds)
        {
            var direction = Vector3.Normalize(new Vector3(1f, 0f, 1f));
            for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
            {
                // The car faces +Z and moves halfway between +X and +Z, which makes the 45°. A
                // step of 0.6 m in 0.05 s is 12 m/s, found from the change of position since no
                // velocity is set.
                car.Transform.Position += direction * 12f * 0.05f;
                now += 0.05;
                scoring.Tick(0.05f, driver, car.Transform, car.Simulation, now, Drift);
            }
        }

        void Straight(int driver, float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
            {
                // Along the nose the angle is zero, so the slide ends. Two seconds of this outlast
                // the grace and bank the series.
                car.Transform.Position += Vector3.UnitZ * 12f * 0.05f;
                now += 0.05;
                scoring.Tick(0.05f, driver, car.Transform, car.Simulation, now, Drift);
            }
        }

        Slide(7, 2f);
        Assert.True(scoring.Current!.Points > 100f);
        Straight(7, 2f);
        int banked = scoring.Current.Banked;
        Assert.True(banked > 100);
        Assert.Equal(banked, scoring.Record);
        Assert.Equal("#7", scoring.Leader);

        // Driver 7 slides again, then driver 3 takes the wheel: 7's series is gone, not banked.
        Slide(7, 1f);
        scoring.Tick(0.2f, 3, car.Transform, car.Simulation, now += 0.2, Drift);
        Slide(3, 0.5f);
        Straight(3, 2f);
        // Current follows the driver last ticked, so a short slide brings 7's own series back. His
        // total is unchanged, though a second was running when 3 took over.
        Slide(7, 0.05f);
        Assert.Equal(banked, scoring.Current!.Banked);

        // A driver with a session name beats the record.
        session.Set(4, "Айдар", isLocal: false);
        // Four seconds, twice the length of the first banked slide, to be sure of beating the
        // record.
        Slide(4, 4f);
        Straight(4, 2f);
        Assert.Equal("Айдар", scoring.Leader);
        Assert.True(scoring.Record > banked);

        // A jump faster than any car goes cancels a running series.
        Slide(4, 1f);
        car.Transform.Position += new Vector3(100f, 0f, 0f);
        // 100 m in 0.15 s would be about 667 m/s, so it is taken as a teleport and the running
        // points are dropped.
        scoring.Tick(0.15f, 4, car.Transform, car.Simulation, now += 0.15, Drift);
        Assert.Equal(0f, scoring.Current!.Points);
    }
}
