/*
 * Plays the delivery job on a host and checks each stage of a run. A test first opens the world,
 * picks a route while that is still allowed and starts the round. It then sets up a situation
 * directly, by writing the shared gate count, putting the van somewhere or moving crates, and
 * calls a single step of the game by hand. This separates the rule under test from real driving,
 * though the round must already be running for the van, route and crates to exist.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The job's lifecycle on a real host: the start on the chosen route, the gates, the progress, arrival and
/// acceptance, the shared score and the finish, the route choice and a route that is not there.</summary>
public sealed class DeliveryActivityHostTests : DeliveryHostTest
{
    public DeliveryActivityHostTests() : base(9471) { }

    [Fact]
    public void AFreshExpeditionStartsWithTheVanAtItsStartAndTheBayPreloaded()
    {
        OpenAndPlay();
        Assert.Equal("doors=0 settled=1 gates=0 secured=6 pullers=0 support=0 tyre=0/0 obstacle=0/0", Job.ProbeState);
        Assert.True(Vector3.Distance(Van.Transform.Position, Route!.VanStart!.Position) < 0.5f);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(Job.IsCargoSecured(i));
            // Compared in the van's own space, so the check holds wherever the van stands and
            // however it is turned.
            var local = Van.Transform.InverseTransformPoint(Crate(i).Transform.Position);
            Assert.True(Vector3.Distance(local, C.CargoSlot(i)) < 0.01f, "crate " + i + " at " + local);
            Assert.True(Crate(i).InteractionLocked);
        }
        Assert.Equal((6, 0, 0, 0f), (Job.Remaining, Job.Delivered, Job.Broken, Job.TeamScore));
        Assert.Equal(0.25f, Job.RouteLengthKm, 3);
    }

    [Fact]
    public void EightCratesPreloadSixAndLeaveTwoAtTheirStarts()
    {
        // Sets the crate count of the lake route, which is difficulty 1; that is why the test
        // switches the route before it plays.
        LakeCrates = 8;
        Open();
        Job.RequestCycleDifficulty();
        Assert.True(StepUntil(() => Job.Difficulty == 1));
        Play();
        Assert.Equal(6, Job.SecuredCount);
        Assert.False(Job.IsCargoSecured(6) || Job.IsCargoSecured(7));
        for (int i = 6; i < 8; i++)
            Assert.True(Vector3.Distance(Crate(i).Transform.Position, Route!.CargoStart[i]!.Position) < 0.3f);
        // The crash check is held off for a while after the start; the margin asked for leaves
        // room for the frames already gone by.
        Assert.True(Job.CargoJob.CrashReady > Time.TimeSeconds + 1.5f);
    }

    [Fact]
    public void TheHostCyclesTheRouteOnlyBeforeTheGameAndAMissingRouteCancelsItWithItsLine()
    {
        Open();
        Assert.True(Job.CanChangeDifficulty);
        var seen = new List<int> { Job.Difficulty };
        for (int i = 0; i < 2; i++)
        {
            // The request is answered some steps later, so each change is awaited before the next
            // request; two routes make the sequence 0, 1, 0.
            int before = Job.Difficulty;
            Job.RequestCycleDifficulty();
            Assert.True(StepUntil(() => Job.Difficulty != before));
            seen.Add(Job.Difficulty);
        }
        Assert.Equal(new[] { 0, 1, 0 }, seen);
        Assert.Equal("Delivery_Mountain", Job.ArenaScene);

        Job.RequestCycleDifficulty();
        Assert.True(StepUntil(() => Job.Difficulty == 1));
        Assert.Equal("Delivery_Lake", Job.ArenaScene);
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerSetReady(Me, true));
        // The lake route's content is absent in this test, so the start cancels the round and it
        // goes straight to Results without a van.
        Assert.True(StepUntil(() => Runner.State == ActivityState.Results, 20));
        Assert.Equal(ActivityStopReason.Cancelled, Runner.LastStopReason);
        Assert.True(WasLogged("[Activity] Не загружено имущество рейса Delivery_Lake", LogKind.Error));
        Assert.False(Job.IsRunning);
        Assert.Null(Job.Van);
        Assert.False(Job.CanChangeDifficulty);
        // A refused request gives nothing to wait for, so a few frames pass and the choice is
        // checked to be unchanged.
        Job.RequestCycleDifficulty();
        Frames(10);
        Assert.Equal(1, Job.Difficulty);
    }

    /// <summary>
    /// Offsets from gate 0 and whether the van counts as through. At 17.9 m it passes and at
    /// exactly 18 m it does not, so the limit itself is outside. The diagonal row would pass a
    /// check made axis by axis, but its distance is √(12.8² + 12.8²) ≈ 18.1 m.
    /// </summary>
    public static TheoryData<Vector3, bool> GateOffsets => new()
    {
        { new Vector3(0f, -5.9f, 0f), true },
        { new Vector3(0f, -7f, 0f), false },
        { new Vector3(0f, 5.9f, 0f), true },
        { new Vector3(17.9f, 0f, 0f), true },
        { new Vector3(12.8f, 0f, 12.8f), false },  // 18.1 m off across
        { new Vector3(0f, 0f, -18f), false },
    };

    [Fact]
    public void AGateCountsWithinItsRadiusAndLessThanSixMetresUpOrDownOneAtATime()
    {
        OpenAndPlay();
        var gate = Route!.RouteGates[0].Position;
        // All rows run in one round, which saves a host start for each. The count goes back to 0
        // every time, as a passed gate 0 would make the next row test gate 1.
        foreach (var (offset, passes) in GateOffsets.Select(row => ((Vector3)row[0], (bool)row[1])))
        {
            Job.Shared.PassedGates.Value = 0;
            PutVan(gate + offset);
            Job.Game.AdvanceRoute();
            Assert.True(passes == (Job.PassedGates == 1), "offset " + offset);
        }
        // At gate 1's point, with gate 0 not yet passed: only gate 0 counts, the next step gate 1.
        Job.Shared.PassedGates.Value = 0;
        PutVan(Route.RouteGates[0].Position + new Vector3(0f, 0f, 10f));
        Job.Game.AdvanceRoute();
        Assert.Equal(1, Job.PassedGates);
        PutVan(Route.RouteGates[1].Position);
        Job.Game.AdvanceRoute();
        Job.Game.AdvanceRoute();
        // Two steps at gate 1 count it once: the second already looks for gate 2, which is out of
        // reach.
        Assert.Equal(2, Job.PassedGates);
    }

    [Fact]
    public void ProgressNeverRunsPastTheNextGateNeverGoesBackAndJumpsToTheWholeRouteAtTheEnd()
    {
        OpenAndPlay();
        Job.Shared.PassedGates.Value = 3;  // the next gate stands at 150 m
        PutVan(DeliveryRouteFixture.Point(20));
        Job.Game.UpdateProgress();
        // The cap at the next gate, 150 m, is kept in whole hundreds of metres, so 1 is stored and
        // read back as 0.1 km.
        Assert.Equal(1, Job.Shared.ProgressHundreds.Value);
        Assert.Equal(0.1f, Job.RouteProgressKm, 4);
        PutVan(DeliveryRouteFixture.Point(0));
        Job.Game.UpdateProgress();
        Assert.Equal(0.1f, Job.RouteProgressKm, 4);
        Job.Shared.PassedGates.Value = 6;
        Assert.True(Job.RouteComplete);
        // With every gate passed the exact length is returned, 0.25 km, which whole hundreds could
        // not express.
        Assert.Equal(Job.RouteLengthKm, Job.RouteProgressKm);
    }

    [Fact]
    public void ArrivalDeliversTheSecuredTheLooseInTheBayAndNotTheOneBehindAndFinishesWithTheBonus()
    {
        LakeCrates = 4;
        Open();
        Job.RequestCycleDifficulty();
        Assert.True(StepUntil(() => Job.Difficulty == 1));
        Play();
        var zone = Route!.Destination!.Bounds.Center;
        // Arrival needs all gates passed as well as the van in the zone, so the count is set by
        // hand.
        Job.Shared.PassedGates.Value = Route.RouteGates.Count;
        PutVan(new Vector3(zone.X, 0.5f, zone.Z));
        Job.CargoJob.ReleaseAccepted(2);
        Job.CargoJob.ReleaseAccepted(3);
        // Crate 2 lies loose in its old slot and still counts, while crate 3, left back on the
        // route, does not.
        Crate(2).ServerRestore(Van.Transform.TransformPoint(C.CargoSlot(2)), Van.Transform.Rotation);
        Crate(3).ServerRestore(DeliveryRouteFixture.Point(3), Quaternion.Identity);
        // Taken before the tick and less its 0.02 s, because the bonus uses the time left after
        // that step.
        float left = MaxDuration - Job.Elapsed - 0.02f;
        Job.Game.Tick(0.02f);
        Assert.Equal((3, 0), (Job.Delivered, Job.Broken));
        Assert.True(Job.IsCargoAccepted(0) && Job.IsCargoAccepted(1) && Job.IsCargoAccepted(2) && !Job.IsCargoAccepted(3));
        // Three crates at 10 points each make 30, plus 0.2 for each second left, rounded: with 100
        // s left that would be 50.
        Assert.Equal(MathF.Round(30f + 0.2f * left), Job.TeamScore);
        Assert.Equal(Job.TeamScore, Runner.Ranking.Single().Score);
        // Accepted crates stand in a row of three by the zone's centre.
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(zone + new Vector3(((i % 3) - 1) * 0.85f, -0.7f, 0f), Crate(i).Transform.Position) < 0.01f);
        Assert.True(StepUntil(() => Runner.State == ActivityState.Results));
        Assert.Equal(ActivityStopReason.Finished, Runner.LastStopReason);
        Assert.Contains(Logged, l => l.Text.StartsWith("[Activity] delivery: довезли 3 из 4, разбито 0, очки ", StringComparison.Ordinal));
    }

    [Fact]
    public void ACrateBeyondTheSecuredSetIsDeliveredFromTheZoneAtArrival()
    {
        LakeCrates = 9;
        Open();
        Job.RequestCycleDifficulty();
        Assert.True(StepUntil(() => Job.Difficulty == 1));
        Play();
        var zone = Route!.Destination!.Bounds.Center;
        Crate(8).ServerRestore(zone + new Vector3(3f, 0f, 3f), Quaternion.Identity);
        Job.Game.Tick(0.02f);
        // Lying in the zone is not enough while the van is still on its way; the same crate is
        // accepted once the route is complete and the van arrives.
        Assert.False(Job.IsCargoAccepted(8));
        Job.Shared.PassedGates.Value = Route.RouteGates.Count;
        PutVan(new Vector3(zone.X, 0.5f, zone.Z));
        Job.Game.Tick(0.02f);
        Assert.True(Job.IsCargoAccepted(8));
        Assert.Equal(7, Job.Delivered);  // the six in the bay and the ninth; the seventh and eighth lie at their starts
    }
}
