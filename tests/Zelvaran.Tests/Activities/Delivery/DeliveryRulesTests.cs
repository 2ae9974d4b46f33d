/*
 * Checks the delivery's config and its plain calculations with no scene, host or frames: default
 * values, limits on set values, cargo slots, score, end of the job, gates of the road tasks and
 * whether a crate fits the bay. Each test makes the config it needs, so none depends on another.
 * The defaults matter beyond this class, since the hosted tests choose their distances and times
 * to fall just inside or outside them.
 */
using System.Numerics;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Delivery;

public sealed class DeliveryRulesTests
{
    [Fact]
    public void TheDefaultsAreTheTunedOnes()
    {
        var c = new DeliveryConfig();
        Assert.Equal((10f, 0.2f, 7f, 24f, 15f, 18f, 4f), (c.PointsPerBox, c.PointsPerSecondLeft, c.SafeRoadDistance,
            c.FallRecoveryDepth, c.RecoveryCooldown, c.RouteGateRadius, c.ReceiptSeconds));
        // Together these put the bay at x from -0.925 to 0.925, y from 0.3 to 2.2 and z from -1.95
        // to 0.15, the box that the placement rows below are measured against.
        Assert.Equal((new Vector3(0f, 1.25f, -0.9f), new Vector3(1.85f, 1.9f, 2.1f)), (c.CargoBayCenter, c.CargoBaySize));
        Assert.Equal((5f, 1.2f, 0.5f, 7f, 2f, 3.5f, 3f), (c.CargoReach, c.LoadingMaxSpeed, c.CargoRequestCooldown, c.PullReach,
            c.PullMinDistance, c.PullAcceleration, c.PullMaxSpeed));
        // CargoSlots agrees with 2 columns × 3 rows.
        Assert.Equal((0.15f, 0.65f, 1.2f, 2, 3, 6), (c.PullHeartbeat, c.PullTimeout, c.PullUprightAcceleration, c.CargoColumns,
            c.CargoRows, c.CargoSlots));
        Assert.Equal((0.5f, 0.25f, 1f, 0.3f, 0.65f, 10f, 12f), (c.LoadingSettleTime, c.CargoMotionSampleSeconds,
            c.CargoCrashSampleSeconds, c.TyreGateFraction, c.ObstacleGateFraction, c.TyreWorkSeconds, c.ObstacleWorkSeconds));
        Assert.Equal((2.7f, 2, 0.8f, new Vector3(-1.65f, 0.35f, -1.1f), 4.5f, 2.1f), (c.RoadWorkReach, c.ObstacleHelpers,
            c.FlatTyreSpeed, c.TyreWorkOffset, c.PushReach, c.PushRearDistance));
        Assert.Equal((6f, 2f, 40f), (c.CargoCrashSpeedDrop, c.CargoCrashCooldown, c.CargoMaxTrackedSpeed));
        Assert.Null(c.PullRopeMaterial);
    }

    [Fact]
    public void ValuesBelowTheEditorsLimitsLandOnThemAndNonNumbersKeepTheDefault()
    {
        // Each value is limited on its own, so one bad setting does not disturb the others.
        var c = new DeliveryConfig
        {
            SafeRoadDistance = 0f, FallRecoveryDepth = 1f, RouteGateRadius = -3f, PullHeartbeat = 0f, CargoColumns = 0,
            CargoRows = -2, TyreGateFraction = 0.99f, ObstacleGateFraction = 0f, CargoMaxTrackedSpeed = 5f,
            PointsPerBox = float.NaN, PullTimeout = float.PositiveInfinity, CargoBaySize = new Vector3(float.NaN, 1f, 1f),
        };
        Assert.Equal((1f, 5f, 5f, 0.1f, 1, 1), (c.SafeRoadDistance, c.FallRecoveryDepth, c.RouteGateRadius, c.PullHeartbeat,
            c.CargoColumns, c.CargoRows));
        // The gate fractions are held at both ends, 0.1 and 0.9.
        Assert.Equal((0.9f, 0.1f, 20f), (c.TyreGateFraction, c.ObstacleGateFraction, c.CargoMaxTrackedSpeed));
        // Infinity counts as a non-number and is not cut to a limit. One NaN component rejects the
        // whole vector, so the two valid ones are dropped with it.
        Assert.Equal((10f, 0.65f, new Vector3(1.85f, 1.9f, 2.1f)), (c.PointsPerBox, c.PullTimeout, c.CargoBaySize));
    }

    /// <summary>
    /// The column is slot % 2 and the row slot / 2. A column is 1.85 / 2 = 0.925 wide, so its
    /// middle is 0.4625 off centre; a row is 2.1 / 3 = 0.7 deep. Slot 5 is column 1, row 2: z =
    /// -0.9 - 0.7 = -1.6.
    /// </summary>
    [Theory]
    [InlineData(0, -0.4625f, -0.2f)]
    [InlineData(1, 0.4625f, -0.2f)]
    [InlineData(2, -0.4625f, -0.9f)]
    [InlineData(3, 0.4625f, -0.9f)]
    [InlineData(4, -0.4625f, -1.6f)]
    [InlineData(5, 0.4625f, -1.6f)]
    public void TheSixSlotsFillARowAcrossTheBayBeforeTheNextRowTowardsTheBack(int slot, float x, float z)
    {
        var at = new DeliveryConfig().CargoSlot(slot);
        Assert.Equal(x, at.X, 4);
        Assert.Equal(1.25f, at.Y, 4);
        Assert.Equal(z, at.Z, 4);
    }

    /// <summary>
    /// The total is rounded to a whole number, and time below zero takes nothing away: 2 crates at
    /// -5 s still give 20.
    /// </summary>
    [Theory]
    [InlineData(3, 12.5f, true, 32f)]   // 30 + 2.5 = 32.5: the half goes to the even neighbour
    [InlineData(3, 13.5f, true, 33f)]   // 30 + 2.7
    [InlineData(3, 12.5f, false, 30f)]  // not done: no bonus
    [InlineData(0, 100f, true, 0f)]     // nothing delivered earns no time bonus
    [InlineData(6, 0f, true, 60f)]
    [InlineData(2, -5f, true, 20f)]
    public void TheScoreIsTenACrateAndTheTimeBonusOnlyWhenDoneWithSomethingDelivered(int delivered, float left, bool done,
        float expected) =>
        Assert.Equal(expected, DeliveryRules.Score(delivered, left, done, new DeliveryConfig()));

    /// <summary>
    /// Delivered and broken crates count alike, so 4 + 1 of 6 is not the end. A job with no crates
    /// is never done, or it would finish the moment it began.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 0, true)]
    [InlineData(6, 4, 2, true)]
    [InlineData(6, 0, 6, true)]
    [InlineData(6, 4, 1, false)]
    [InlineData(0, 0, 0, false)]
    public void TheJobIsDoneWhenEveryCrateIsDeliveredOrBroken(int total, int delivered, int broken, bool done) =>
        Assert.Equal(done, DeliveryRules.IsDone(total, delivered, broken));

    /// <summary>
    /// The gate is (gates - 1) × fraction, rounded with ties to even and kept between 0 and the
    /// last index. So 4 gates with a fraction of 5 give 3, and no gates at all give 0 instead of
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(10, 0.3f, 3)]    // 2.7
    [InlineData(10, 0.65f, 6)]   // 5.85
    [InlineData(6, 0.3f, 2)]     // 5 × 0.3f lands exactly on the tie 1.5, which goes to the even 2
    [InlineData(6, 0.65f, 3)]    // 3.2499999
    [InlineData(3, 0.3f, 1)]     // 0.6
    [InlineData(1, 0.65f, 0)]
    [InlineData(0, 0.3f, 0)]
    [InlineData(4, 5f, 3)]
    [InlineData(4, -1f, 0)]
    public void ARoadTaskStandsAtTheGateOfItsFractionOfTheRoute(int gates, float fraction, int gate) =>
        Assert.Equal(gate, DeliveryRules.RoadGate(gates, fraction));

    /// <summary>
    /// Worked against the bay's limits: slot 0 reaches z = -0.2 + 0.325 = 0.125, inside 0.15, while
    /// at z = 0 it reaches 0.325. At x = -0.6 the side is at -1.0, past -0.925. Turned 45° the half
    /// width is 0.725 × 0.707 = 0.513, which fits. Tilted 30° it is 0.346 + 0.15 = 0.496, so the
    /// side reaches -0.959.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> Placements => new()
    {
        // A crate box 0.8 × 0.6 × 0.65 at slot 0 resting on the floor (van-local y 0.95).
        { new Vector3(-0.4625f, 1.25f, -0.2f), Vector3.Zero, 0f, true },
        // The same crate pushed out through the bay's front face by one corner.
        { new Vector3(-0.4625f, 1.25f, 0.0f), Vector3.Zero, 0f, false },
        // Across the bay's side wall: the centre is inside, one side is not.
        { new Vector3(-0.6f, 1.25f, -0.9f), Vector3.Zero, 0f, false },
        // Turned 45° about up in the bay's middle: its corners still inside.
        { new Vector3(0f, 1.25f, -0.9f), Vector3.UnitY, 45f, true },
        // Turned on its edge about z at slot 0: a corner rises out of the side.
        { new Vector3(-0.4625f, 1.25f, -0.2f), Vector3.UnitZ, 30f, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ACrateFitsOnlyWhenEveryCornerLiesInsideTheBay(Vector3 at, Vector3 axis, float degrees, bool fits)
    {
        var config = new DeliveryConfig();
        var crate = new Bounds(Vector3.Zero, new Vector3(0.8f, 0.6f, 0.65f));
        // A zero axis marks a row without a turn.
        var rotation = axis == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, degrees * MathEx.Deg2Rad);
        // Rotation comes before translation, so the crate turns about its own centre. In the other
        // order it would swing round the van's origin.
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
        Assert.Equal(fits, DeliveryCargoRules.Fits(config.CargoBay, crate, m));
    }

    [Fact]
    public void AScaledCrateIsJudgedByItsScaledCorners()
    {
        var config = new DeliveryConfig();
        var crate = new Bounds(Vector3.Zero, new Vector3(0.8f, 0.6f, 0.65f));
        // At 2.5 times the size the half width is 1.0, past 0.925, while height and depth would
        // still fit. The unscaled crate at the same place fits, so the scale alone makes the
        // difference.
        var m = Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateTranslation(new Vector3(0f, 1.25f, -0.9f));
        Assert.False(DeliveryCargoRules.Fits(config.CargoBay, crate, m));
        Assert.True(DeliveryCargoRules.Fits(config.CargoBay, crate, Matrix4x4.CreateTranslation(new Vector3(0f, 1.25f, -0.9f))));
    }
}
