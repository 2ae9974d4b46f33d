/*
 * Checks the pure arithmetic behind the rotating log: base angle and speed over time, how
 * reversals and surges bend them, the seeded reversal schedule, the shrinking platform, and the
 * geometry deciding whether a beam hits a player and how it pushes. Expected values are mostly
 * worked out by hand from the constants below, and several tests instead compare two routes to one
 * result. Angles are in degrees and times in seconds since the spin began. The bearing convention
 * is tied to real quaternion rotations, because hit tests compare rotor angles directly with
 * player bearings.
 */
using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.LogRolling;

public sealed class LogMathTests
{
    /// <summary>
    /// With these numbers the speed climbs from 50 by 2.5 a second and meets the limit of 160 after
    /// (160 - 50) / 2.5 = 44 s, which is why 44 and 50 appear as cases below. Changing one constant
    /// invalidates the literal angles in the tests that use it.
    /// </summary>
    private const float S = 50f, A = 2.5f, M = 160f, Factor = 1.2f, Cap = 1.8f;

    /// <summary>
    /// Keeps the events in the order given and does not sort them, so the cases with two events at
    /// one time really do test both orders.
    /// </summary>
    private static List<LogEvent> Events(params (float Time, LogEventKind Kind)[] events) =>
        events.Select(e => new LogEvent(e.Time, e.Kind)).ToList();

    /// <summary>
    /// Before the limit the angle is 50t + 1.25t², so 10 s gives 500 + 125 = 625. At 44 s it is
    /// 4620, and from there it grows linearly: 50 s gives 4620 + 6 * 160 = 5580. Negative time
    /// counts as zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 625f)]
    [InlineData(12f, 780f)]
    [InlineData(44f, 4620f)]
    [InlineData(50f, 5580f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    public void TheBaseAngleRisesWithTheSpeedToItsLimit(float t, float angle) => Assert.Equal(angle, LogMath.AngleAt(t, S, A, M), 2);

    /// <summary>
    /// A start speed above the limit is held down to it (200 becomes 160), and zero or negative
    /// acceleration keeps the start speed rather than slowing the log. The last row joins both
    /// phases: 4620 + 56 * 160 = 13580.
    /// </summary>
    [Theory]
    [InlineData(200f, 2.5f, 160f, 2f, 320f, 160f)]
    [InlineData(50f, 0f, 160f, 2f, 100f, 50f)]
    [InlineData(50f, -1f, 160f, 4f, 200f, 50f)]
    [InlineData(50f, 2.5f, 160f, 10f, 625f, 75f)]
    [InlineData(50f, 2.5f, 160f, 100f, 13580f, 160f)]
    public void StartAtOrAboveTheLimitOrNoAccelerationTurnsAtOneSpeed(float s, float a, float m, float t, float angle, float speed)
    {
        Assert.Equal(angle, LogMath.AngleAt(t, s, a, m), 1);
        Assert.Equal(speed, LogMath.BaseSpeedAt(t, s, a, m), 3);
    }

    /// <summary>
    /// The base angle is 625 at 10 s and 780 at 12 s, so an event at 10 affects only the last 155
    /// degrees. A surge gives 625 + 1.2 * 155 = 811, a reversal 625 - 155 = 470, and both together
    /// 625 - 186 = 439 in either order. Two reversals at once cancel out.
    /// </summary>
    public static TheoryData<string, float, float> EventCases => new()
    {
        // name, t, angle
        { "none", 12f, 780f },
        { "surge at 10", 12f, 811f },
        { "reverse at 10", 12f, 470f },
        { "reverse exactly at t", 12f, 780f },
        { "two reversals at once", 12f, 780f },
        { "surge then reverse at once", 12f, 625f - 1.2f * 155f },
        { "reverse then surge at once", 12f, 625f - 1.2f * 155f },
        { "reverse at 10 before the start", 0f, 0f },
    };

    /// <summary>
    /// Has to know each name used in EventCases; a case added there without a matching arm fails
    /// with the ArgumentException.
    /// </summary>
    private static List<LogEvent> EventsOf(string name) => name switch
    {
        "none" => Events(),
        "surge at 10" => Events((10f, LogEventKind.Surge)),
        "reverse at 10" or "reverse at 10 before the start" => Events((10f, LogEventKind.Reverse)),
        "reverse exactly at t" => Events((12f, LogEventKind.Reverse)),
        "two reversals at once" => Events((10f, LogEventKind.Reverse), (10f, LogEventKind.Reverse)),
        "surge then reverse at once" => Events((10f, LogEventKind.Surge), (10f, LogEventKind.Reverse)),
        "reverse then surge at once" => Events((10f, LogEventKind.Reverse), (10f, LogEventKind.Surge)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EventsBendTheAngleOnlyOnceTheirTimeHasPassed(string name, float t, float angle) =>
        Assert.Equal(angle, LogMath.AngleWithEvents(t, S, A, M, EventsOf(name), Factor, Cap), 2);

    [Fact]
    public void WithoutEventsTheAngleIsTheBaseOneTurningForwardAtItsOwnSpeed()
    {
        // Null and an empty list must behave alike. The comparison has no tolerance, so the path
        // without events has to give exactly the same float as AngleAt.
        foreach (var events in new[] { null, Events() })
        {
            Assert.Equal(LogMath.AngleAt(17f, S, A, M), LogMath.AngleWithEvents(17f, S, A, M, events, Factor, Cap));
            Assert.Equal(1, LogMath.DirectionAtEvents(17f, events));
            Assert.Equal(1f, LogMath.SpeedMultiplierAt(17f, events, Factor, Cap));
            Assert.Equal(float.PositiveInfinity, LogMath.TimeToNext(17f, events, LogEventKind.Reverse));
        }
    }

    [Fact]
    public void AnEventExactlyAtTIsNotYetAppliedButIsDueInNoTime()
    {
        // An event takes effect strictly after its time, while the countdown still includes it at
        // that time and reads 0. At 5.01 the reversal has been applied and the countdown moves on
        // to the one at 9, 3.99 s away; no surge is left, hence infinity.
        var events = Events((5f, LogEventKind.Reverse), (5f, LogEventKind.Surge), (9f, LogEventKind.Reverse));
        Assert.Equal(1, LogMath.DirectionAtEvents(5f, events));
        Assert.Equal(1f, LogMath.SpeedMultiplierAt(5f, events, Factor, Cap));
        Assert.Equal(0f, LogMath.TimeToNext(5f, events, LogEventKind.Reverse));
        Assert.Equal(0f, LogMath.TimeToNext(5f, events, LogEventKind.Surge));
        Assert.Equal(-1, LogMath.DirectionAtEvents(5.01f, events));
        Assert.Equal(3.99f, LogMath.TimeToNext(5.01f, events, LogEventKind.Reverse), 4);
        Assert.Equal(float.PositiveInfinity, LogMath.TimeToNext(5.01f, events, LogEventKind.Surge));
    }

    /// <summary>
    /// Each surge multiplies by 1.2: 1.2, 1.44, 1.728, and the fourth would be 2.0736 but stops at
    /// 1.8. A cap below 1 acts as 1, so a surge can't slow the log.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.8f, 1.2f)]
    [InlineData(2.5f, 1.8f, 1.44f)]
    [InlineData(3.5f, 1.8f, 1.728f)]
    [InlineData(4.5f, 1.8f, 1.8f)]
    [InlineData(9f, 1.8f, 1.8f)]
    [InlineData(9f, 1f, 1f)]
    [InlineData(9f, 0.5f, 1f)]
    public void SurgesAccumulateUpToTheCap(float t, float cap, float multiplier)
    {
        var surges = Events((1f, LogEventKind.Surge), (2f, LogEventKind.Surge), (3f, LogEventKind.Surge), (4f, LogEventKind.Surge),
            (5f, LogEventKind.Surge));
        Assert.Equal(multiplier, LogMath.SpeedMultiplierAt(t, surges, Factor, cap), 4);
    }

    [Fact]
    public void PlainReversalTimesReadAsReversalEvents()
    {
        var times = new List<float> { 10f, 20f, 21f };
        var events = new List<LogEvent>();
        LogMath.MergeEvents(times, null, null, events);
        // The samples cover the time before the first reversal, the exact moment of one (10), the
        // short stretch between 20 and 21, and the time after the last. Both representations have
        // to agree at each.
        foreach (float t in new[] { 0f, 5f, 10f, 12f, 20.5f, 30f })
        {
            Assert.Equal(LogMath.AngleWithEvents(t, S, A, M, events, Factor, Cap), LogMath.AngleWithReversals(t, S, A, M, times), 3);
            Assert.Equal(LogMath.DirectionAtEvents(t, events), LogMath.DirectionAt(t, times));
            Assert.Equal(LogMath.TimeToNext(t, events, LogEventKind.Reverse), LogMath.TimeToNextReversal(t, times));
        }
        Assert.Equal(470f, LogMath.AngleWithReversals(12f, S, A, M, new List<float> { 10f }), 2);
        Assert.Equal(LogMath.AngleAt(12f, S, A, M), LogMath.AngleWithReversals(12f, S, A, M, null));
    }

    [Fact]
    public void MergingSortsTheUnionOfSeededAndJudgeTimes()
    {
        // The leftover entry at 99 must vanish, since merging replaces the target's contents
        // instead of appending. The second list is deliberately out of order, and only times from
        // the third list become surges.
        var into = new List<LogEvent> { new(99f, LogEventKind.Surge) };
        LogMath.MergeEvents(new List<float> { 8f, 20f }, new List<float> { 15f, 3f }, new List<float> { 9f }, into);
        Assert.Equal(new[] { 3f, 8f, 9f, 15f, 20f }, into.Select(e => e.Time));
        Assert.Equal(LogEventKind.Surge, into[2].Kind);
        Assert.All(into.Where(e => e.Time != 9f), e => Assert.Equal(LogEventKind.Reverse, e.Kind));
        LogMath.MergeEvents(null, null, null, into);
        Assert.Empty(into);
    }

    /// <summary>
    /// A zero, negative or NaN minimum gap, or a maximum below the minimum, switches seeded
    /// reversals off. The target list is still emptied, so a caller reusing it doesn't keep an old
    /// schedule.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-1f, 12f)]
    [InlineData(8f, 6f)]
    [InlineData(float.NaN, 12f)]
    public void NoGapOrGapsTheWrongWayRoundGiveNoSeededReversals(float minGap, float maxGap)
    {
        var into = new List<float> { 1f };
        LogMath.ReversalTimes(7, minGap, maxGap, 600f, into);
        Assert.Empty(into);
    }

    [Fact]
    public void EqualGapsGiveExactMultiplesUpToTheHorizon()
    {
        var into = new List<float>();
        LogMath.ReversalTimes(7, 6f, 6f, 30f, into);
        // The horizon is inclusive: a reversal landing exactly on 30 is kept.
        Assert.Equal(new[] { 6f, 12f, 18f, 24f, 30f }, into);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20260)]
    [InlineData(-5)]
    public void SeededReversalsComeSixToTwelveSecondsApartAndEveryPeerDrawsTheSame(int seed)
    {
        var a = new List<float>();
        var b = new List<float>();
        LogMath.ReversalTimes(seed, 6f, 12f, 600f, a);
        LogMath.ReversalTimes(seed, 6f, 12f, 600f, b);
        Assert.Equal(a, b);
        // Over 600 s, gaps of 12 give at least 50 times and gaps of 6 at most 100.
        Assert.InRange(a.Count, 50, 100);
        Assert.InRange(a[0], 6f, 12f);
        // The small slack absorbs float rounding, because each gap is recovered by subtracting two
        // stored times.
        for (int i = 1; i < a.Count; i++) Assert.InRange(a[i] - a[i - 1], 5.999f, 12.001f);
        // The last time must lie within one longest gap of the horizon (600 - 12 = 588); an
        // earlier end would mean the schedule stopped too soon.
        Assert.True(a[^1] <= 600f && a[^1] > 588f);
    }

    /// <summary>The generator is the log's own, so these stay the same on every runtime: peers that drew other
    /// times would disagree about the log's angle.</summary>
    [Theory]
    [InlineData(1, 6.99133301f, 18.9161491f, 28.3819199f)]
    [InlineData(42, 8.3795929f, 18.164978f, 27.8978081f)]
    public void TheFirstSeededTimesOfTwoSeedsArePinned(int seed, float first, float second, float third)
    {
        var times = new List<float>();
        LogMath.ReversalTimes(seed, 6f, 12f, 600f, times);
        Assert.Equal(new[] { first, second, third }, times.Take(3).ToArray());
    }

    /// <summary>
    /// The radius stays full until the delay is over, then shrinks linearly: at 30 s it is 6 - 10 *
    /// 0.08 = 5.2, and later it rests at the minimum. A zero or negative speed means no shrinking,
    /// and a minimum larger than the full radius doesn't enlarge the platform.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, 20f, 0.08f, 2.5f, 6f)]
    [InlineData(30f, 6f, 20f, 0.08f, 2.5f, 5.2f)]
    [InlineData(500f, 6f, 20f, 0.08f, 2.5f, 2.5f)]
    [InlineData(500f, 6f, 20f, 0f, 2.5f, 6f)]
    [InlineData(500f, 6f, 20f, -1f, 2.5f, 6f)]
    [InlineData(500f, 6f, 20f, 0.08f, 8f, 6f)]
    public void ThePlatformShrinksAfterItsDelayDownToItsLeast(float t, float full, float delay, float speed, float min, float radius) =>
        Assert.Equal(radius, LogMath.PlatformRadius(t, full, delay, speed, min), 4);

    /// <summary>
    /// Bearings grow from +X towards -Z. A point on -X has to read 180 and not -180, and the
    /// centre, which has no bearing, reads 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 1f, -90f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    [InlineData(1f, 5f, -1f, 45f)]
    [InlineData(0f, 3f, 0f, 0f)]
    public void TheBearingOfAnOffsetIgnoresItsHeight(float x, float y, float z, float bearing) =>
        Assert.Equal(bearing, LogMath.AngleOf(x, y, z), 3);

    [Theory]
    [InlineData(30f)]
    [InlineData(120f)]
    [InlineData(-60f)]
    [InlineData(179f)]
    public void ARotorTurnedByThetaCarriesAxisZeroOntoBearingTheta(float theta)
    {
        var rotor = new GameObject("Rotor");
        rotor.Transform.Rotation = MathEx.FromEuler(0f, theta, 0f);
        var axis = Vector3.Transform(Vector3.UnitX, rotor.Transform.Rotation);
        Assert.Equal(theta, LogMath.AngleOf(axis.X, axis.Y, axis.Z), 2);
    }

    /// <summary>
    /// The half angle is the arctangent of the summed widths over the radius: 0.6 / 3 gives 11.31
    /// degrees. Radii below 0.01 count as 0.01, which avoids dividing by zero and keeps the band
    /// just under 90.
    /// </summary>
    [Theory]
    [InlineData(3f, 11.31f)]
    [InlineData(0f, 89.05f)]
    [InlineData(0.005f, 89.05f)]
    public void TheTouchingBandWidensTowardsTheCentre(float radius, float halfWidth) =>
        Assert.Equal(halfWidth, LogMath.HalfWidth(radius, 0.25f, 0.35f), 2);

    /// <summary>
    /// Each axis has two opposite arms, and axes are spaced 180 / axes apart. A player at 95 is
    /// missed by one axis sweeping 0 to 10, but hit with two, whose second axis sweeps 90 to 100.
    /// The first row crosses the wrap at 180 (-175 is 185), the second has no motion but starts in
    /// the band, and the last sweeps backwards.
    /// </summary>
    [Theory]
    [InlineData(170f, 190f, -175f, 2f, 1, true)]
    [InlineData(10f, 10f, 10f, 2f, 1, true)]
    [InlineData(10f, 10f, 20f, 2f, 1, false)]
    [InlineData(0f, 10f, 185f, 2f, 1, true)]
    [InlineData(0f, 10f, 95f, 2f, 1, false)]
    [InlineData(0f, 10f, 95f, 2f, 2, true)]
    [InlineData(0f, 10f, 65f, 2f, 3, true)]
    [InlineData(0f, 10f, 65f, 2f, 2, false)]
    [InlineData(20f, 0f, 8f, 2f, 1, true)]
    public void ABeamHitsWhenEitherArmCrossesOrStartsInTheBand(float from, float to, float player, float halfWidth, int axes, bool hit)
    {
        Assert.Equal(hit, LogMath.SweepAxesHits(from, to, player, halfWidth, axes));
        if (axes == 1) Assert.Equal(hit, LogMath.SweepHits(from, to, player, halfWidth));
    }

    /// <summary>
    /// Axes 0 to 30 are valid. Axis 31 is not high even when every bit of the mask is set, so the
    /// sign bit never counts.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(-1, 30, true)]
    [InlineData(-1, 31, false)]
    [InlineData(1, -1, false)]
    public void AHighAxisIsItsBitInTheMask(int mask, int axis, bool high) => Assert.Equal(high, LogMath.IsHighAxis(mask, axis));

    /// <summary>
    /// The high beam spans 1.2 to 1.7 and merely meeting an edge is no touch: a head at exactly 1.2
    /// passes under it. The low beam reaches up to 0.6 and includes that edge, so feet have to be
    /// above 0.6 to clear it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1.2f, false)]
    [InlineData(true, 0f, 1.21f, true)]
    [InlineData(true, 1.7f, 3.5f, false)]
    [InlineData(true, 1.69f, 3.5f, true)]
    [InlineData(false, 0.6f, 2.4f, true)]
    [InlineData(false, 0.61f, 2.4f, false)]
    public void BeamHeightsAtTheirEdges(bool high, float feet, float head, bool touches) =>
        Assert.Equal(touches, LogMath.BeamTouchesBody(high, feet, head, 0.6f, 1.2f, 1.7f));

    /// <summary>
    /// The scale is tip speed over reference speed, held within the bounds. A zero reference counts
    /// as 0.01, so 0.02 gives 2 instead of a division by zero. Bounds passed in the wrong order
    /// still give 1 for equal speeds.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, 0.7f, 1.6f, 1f)]
    [InlineData(1f, 8f, 0.7f, 1.6f, 0.7f)]
    [InlineData(80f, 8f, 0.7f, 1.6f, 1.6f)]
    [InlineData(0.02f, 0f, 0f, 5f, 2f)]
    [InlineData(8f, 8f, 1.6f, 0.7f, 1f)]
    public void AHitsStrengthFollowsTheBeamsSpeedWithinItsBounds(float tip, float reference, float min, float max, float scale) =>
        Assert.Equal(scale, LogMath.ImpactScale(tip, reference, min, max), 4);

    /// <summary>
    /// The push is the horizontal unit tangent (z, 0, -x), flipped by the direction. At the centre
    /// there is no tangent, so the result is zero rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 1f, 0f, -1f)]
    [InlineData(2f, 7f, 0f, -1f, 0f, 1f)]
    [InlineData(0f, 0f, 3f, 1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    public void TheBeamPushesAlongItsMotionAndNotAtTheCentre(float x, float y, float z, float direction, float ex, float ez)
    {
        var d = LogMath.SweepDirection(x, y, z, direction);
        Assert.Equal(new Vector3(ex, 0f, ez), d);
    }

    [Fact]
    public void AGrowingAngleMovesAPointAlongTheSweepDirection()
    {
        var offset = new Vector3(3f, 0f, 1f);
        float bearing = LogMath.AngleOf(offset.X, offset.Y, offset.Z);
        var turned = Vector3.Transform(offset, MathEx.FromEuler(0f, 1f, 0f));
        Assert.Equal(bearing + 1f, LogMath.AngleOf(turned.X, turned.Y, turned.Z), 2);
        // One degree of turn moves the point along a chord half a degree off the tangent, whose
        // cosine is about 0.99996, so 0.999 leaves room for rounding while still catching a wrong
        // sign.
        var moved = Vector3.Normalize(turned - offset);
        var sweep = LogMath.SweepDirection(offset.X, offset.Y, offset.Z, 1f);
        Assert.True(Vector3.Dot(moved, sweep) > 0.999f, "moved " + moved + ", sweep " + sweep);
    }
}
