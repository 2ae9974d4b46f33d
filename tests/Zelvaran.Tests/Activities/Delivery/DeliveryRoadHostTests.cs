/*
 * Drives the delivery's road tasks, van pushing, request limit and recovery inside a hosted game.
 * A test that needs the game calls OpenAndPlay first, then sets the van, the avatar and the shared
 * counters by hand to reach a situation without driving there. From there it either calls one part
 * of the job directly, with a time step of its own choosing, or lets frames run when the result
 * has to come through the game loop or a request. Expected places come from the fixture's road
 * points, and most distances sit just inside or outside a limit of the default config.
 */
using System.Numerics;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The road on a real host: the two road tasks and their props, pushing the van, the flood limit on pull
/// requests, and recovery.</summary>
public sealed class DeliveryRoadHostTests : DeliveryHostTest
{
    public DeliveryRoadHostTests() : base(9473) { }

    /// <summary>
    /// The sender handed to Roadwork and Pulling when a test calls them directly; Job.RequestPull
    /// takes no sender. It is read anew on each use.
    /// </summary>
    private Zelvaran.Net.NetworkConnection Me_ => LocalConnection;

    /// <summary>
    /// Brings the job to a gate by its zero-based index without driving. At a gate whose road task
    /// is still open, the advance starts that task and leaves PassedGates unchanged.
    /// </summary>
    private void ReachGate(int gate)
    {
        // The count is also the index of the next gate: with 2 gates passed, RouteGates[2] comes
        // next. It has to be set before the advance, or the van would be standing at a gate that
        // is not due.
        Job.Shared.PassedGates.Value = gate;
        PutVan(Route!.RouteGates[gate].Position);
        Job.Game.AdvanceRoute();
    }

    [Fact]
    public void TheTyreHoldsItsGateUntilOneHelperPutsInTenSecondsThenTheTreeTwelve()
    {
        OpenAndPlay();
        // Six gates with the fractions 0.3 and 0.65: 5 × 0.3 = 1.5 rounds to the even 2, and 5 ×
        // 0.65 = 3.25 rounds to 3.
        Assert.Equal((2, 3), (Job.Roadwork.TyreGate, Job.Roadwork.ObstacleGate));
        ReachGate(2);
        Assert.Equal(DeliveryRoadTask.Tyre, Job.RoadTask);
        Assert.Equal(2, Job.PassedGates);
        Frames(3);
        Assert.True(Job.RoadProps.Pump!.ActiveSelf);

        // Too far from the pump: the request is not kept.
        PutAvatar(Job.RoadWorkPoint + new Vector3(0f, 0f, 2.8f));
        Job.Roadwork.Request(true, Me_);
        Assert.Equal(0, Job.Roadwork.HelperEntries);
        // 2.8 m and 2.6 m lie on either side of the default RoadWorkReach of 2.7 m.
        PutAvatar(Job.RoadWorkPoint + new Vector3(0f, 0f, 2.6f));
        Job.Roadwork.Request(true, Me_);
        Assert.Equal(1, Job.Roadwork.HelperEntries);
        // These seconds exist only in the ticks. No frame runs, so the one request stays alive
        // although it is never repeated; each tick adds a tenth.
        for (int s = 0; s < 9; s++) Job.Roadwork.Tick(1f);
        Assert.Equal(0.9f, Job.RoadProgress, 3);
        Assert.Equal(1, Job.RoadHelperCount);
        Job.Roadwork.Tick(1f);
        Assert.True(Job.TyreDone);
        // Finishing clears both progress and helpers, so the next task starts from nothing.
        Assert.Equal((0f, 0), (Job.RoadProgress, Job.RoadHelperCount));
        // The van has not moved. The same gate that held it now lets it through because the tyre
        // is done, and the count goes from 2 to 3.
        Job.Game.AdvanceRoute();
        Assert.Equal(3, Job.PassedGates);
        Frames(2);
        Assert.False(Job.RoadProps.Pump!.ActiveSelf);

        ReachGate(3);
        Assert.Equal(DeliveryRoadTask.Obstacle, Job.RoadTask);
        Assert.Equal(1, Job.RequiredRoadHelpers);  // one player: one helper is enough
        // About 1.41 m from the work point, so within reach on a diagonal as well.
        PutAvatar(Job.RoadWorkPoint + new Vector3(1f, 0f, -1f));
        Job.Roadwork.Request(true, Me_);
        for (int s = 0; s < 11; s++) Job.Roadwork.Tick(1f);
        Assert.False(Job.ObstacleDone);
        // Twelfths summed in single precision may fall a hair short of 1 at the twelfth second.
        for (int s = 0; s < 2 && !Job.ObstacleDone; s++) Job.Roadwork.Tick(1f);
        Assert.True(Job.ObstacleDone);
        Job.Game.AdvanceRoute();
        Assert.Equal(4, Job.PassedGates);
    }

    [Fact]
    public void AHelperWhoCarriesWalksOffOrLetsHisRequestsLapseStopsCountingAtTheNextStep()
    {
        OpenAndPlay();
        ReachGate(2);
        PutAvatar(Job.RoadWorkPoint);
        Job.Roadwork.Request(true, Me_);
        Job.Roadwork.Tick(1f);
        Assert.Equal(1, Job.RoadHelperCount);

        PutAvatar(Job.RoadWorkPoint + new Vector3(2.8f, 0f, 0f));
        // The helper is dropped before the step's work is counted: a full second passes here and
        // progress stays at 0.1.
        Job.Roadwork.Tick(1f);
        Assert.Equal((0, 0), (Job.RoadHelperCount, Job.Roadwork.HelperEntries));
        Assert.Equal(0.1f, Job.RoadProgress, 3);  // it never decays

        PutAvatar(Job.RoadWorkPoint);
        Job.Roadwork.Request(true, Me_);
        // With the timeout of 0.65 s this is 32 + 3 = 35 frames, or 0.7 s at 0.02 s a frame, just
        // long enough for an unrepeated request to lapse.
        Frames((int)(C.PullTimeout / 0.02f) + 3);
        Job.Roadwork.Tick(0.01f);
        Assert.Equal(0, Job.RoadHelperCount);

        // Withdrawing a request removes its entry at once, with no tick in between.
        Job.Roadwork.Request(true, Me_);
        Job.Roadwork.Request(false, Me_);
        Assert.Equal(0, Job.Roadwork.HelperEntries);
    }

    [Fact]
    public void WhileTheTyreIsFlatTheVanKeepsToWalkingPaceButFallsFreely()
    {
        OpenAndPlay();
        ReachGate(2);
        PutVan(Van.Transform.Position + new Vector3(0f, 10f, 0f));
        // The speed over the ground is 5 m/s (3 and 4), which the limit cuts to 0.8. The limiter
        // is called directly, so no physics step changes the fall speed of 4 before it is checked.
        Van.Body!.Velocity = new Vector3(3f, -4f, 4f);
        Job.Roadwork.LimitFlatTyreSpeed();
        var v = Van.Body.Velocity;
        Assert.Equal(0.8f, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(-4f, v.Y, 3);
    }

    [Fact]
    public void InHubModeNoRoadTaskStartsAndNoPropShows()
    {
        OpenAndPlay();
        Frames(2);
        Assert.True(Job.RoadProps.Obstacle!.ActiveSelf);  // the tree lies on the road from the start
        Job.Configure(false, Job.Config, Van, Route!.VanStart, Route.Cargo.ToArray(), Route.CargoStart.ToArray(), Route.Destination);
        // Two passed gates would make the tyre gate the next one on the route, so only the mode
        // can be what refuses the task here.
        Job.Shared.PassedGates.Value = 2;
        Assert.False(Job.Roadwork.TryRoadGate());
        Frames(2);
        Assert.False(Job.RoadProps.Obstacle!.ActiveSelf);
    }

    /// <summary>
    /// Places in the van's own space, where +z is forward, each with whether pushing is allowed.
    /// The default limits are 2.1 m behind and 4.5 m of reach. The place two metres aside is only
    /// about 3.77 m away, so it fails for its sideways offset and not for distance.
    /// </summary>
    public static TheoryData<Vector3, bool> PushPlaces => new()
    {
        { new Vector3(1f, 0f, -3f), true },
        { new Vector3(0f, 0f, -1.9f), false },  // beside the van, not behind it
        { new Vector3(-2f, 0f, -3.2f), false }, // two metres aside
        { new Vector3(0f, 0f, -4.6f), false },  // beyond the push reach
        { new Vector3(0f, 0f, 3f), false },     // in front
    };

    [Fact]
    public void PushersStandBehindTheVanWithinReachAndPushItForward()
    {
        OpenAndPlay();
        foreach (var row in PushPlaces)
        {
            var local = (Vector3)row[0];
            PutAvatar(Van.Transform.TransformPoint(local));
            bool ok = Job.Pulling.CanPull(Avatar.GetComponent<Zelvaran.Net.NetworkObject>(), out var direction, true);
            Assert.True((bool)row[1] == ok, "at " + local);
            // A pusher's direction is the van's forward, even for one standing a metre off its
            // centre line.
            if (ok) Assert.True(Vector3.Distance(Van.Transform.Forward, direction) < 0.001f);
        }
        // Someone who owns the van (a driver) leaves nobody pushing.
        PutAvatar(Van.Transform.TransformPoint(new Vector3(0f, 0f, -3f)));
        Job.Pulling.SetPullRequest(true, Me_);
        Assert.Equal(1, Job.PullerCount);
        Van.NetworkObject!.GiveOwnership(LocalConnection);
        // The change of owner does not clear the pushers by itself; the job drops them as frames
        // run.
        Frames(2);
        Assert.Equal(0, Job.PullerCount);
        Assert.False(Van.ExternallyPulled);
    }

    [Fact]
    public void AFloodOfPullTogglesIsCutAtItsBurstAndLoggedOnce()
    {
        OpenAndPlay();
        PutAvatar(Van.Transform.TransformPoint(new Vector3(0f, 0f, -3f)));
        // Sixteen get through, ending with a release; the rest, the last of which asks to pull, are dropped.
        for (int i = 0; i < 41; i++) Job.RequestPull(i % 2 == 0);
        Assert.True(StepUntil(() => Logged.Count(l => l.Text.Contains("Запросы тяги от #" + Me)) == 1));
        Frames(5);
        // The avatar still stands where pushing is allowed, so a count of zero shows that the last
        // request, a pull, never took effect.
        Assert.Equal(0, Job.PullerCount);
        Assert.Equal(1, Logged.Count(l => l.Text.Contains("Запросы тяги от #" + Me)));
        // Held requests at the heartbeat are never cut.
        Frames(120);
        // Eight frames of 0.02 s are 0.16 s, just slower than the default heartbeat of 0.15 s and
        // well inside the timeout of 0.65 s.
        for (int i = 0; i < 30; i++)
        {
            // The place is worked out from the van each round, so the avatar stays within push
            // reach wherever the van has got to.
            PutAvatar(Van.Transform.TransformPoint(new Vector3(0f, 0f, -3f)));
            Job.RequestPull(true);
            Frames(8);
        }
        Assert.Equal(1, Job.PullerCount);
        Assert.Equal(1, Logged.Count(l => l.Text.Contains("Запросы тяги от #" + Me)));
    }

    /// <summary>
    /// The first three numbers are the van's up, the next three its forward and the last three the
    /// expected axis. On its side, up × world up = (1,0,0) × (0,1,0) = (0,0,1). Upside down that
    /// product is zero, just as when upright, so the forward axis has to stand in or the van would
    /// get no turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f)]    // upright: no turn
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f)]    // on its side, roof to +x: turned about +z back up
    [InlineData(0f, -1f, 0f, 0f, 0f, 1f, 0f, 0f, 1f)]   // upside down: about its forward axis
    public void TheUprightTorqueTurnsTheVanBackFromAnyTilt(float ux, float uy, float uz, float fx, float fy, float fz,
        float ax, float ay, float az)
    {
        var axis = DeliveryPulling.UprightAxis(new Vector3(ux, uy, uz), new Vector3(fx, fy, fz));
        Assert.True(Vector3.Distance(new Vector3(ax, ay, az), axis) < 1e-4f, "axis " + axis);
    }

    [Fact]
    public void AFallFarBelowTheRoadWaitsForTheCooldownAndComesBackToTheLastSafePointWithCratesAndPlayers()
    {
        OpenAndPlay();
        Job.Shared.PassedGates.Value = 1;
        // Upright 6.9 m from point 5 (the next gate at point 7): the safe point.
        PutVan(DeliveryRouteFixture.Point(5) + new Vector3(6.9f, 0f, 0f));
        // The same Update both records safe points and brings a fallen van back, so it is called
        // after every move of the van.
        Job.Recovery.Update();
        Assert.Equal(5, Job.Recovery.SafeRoadPoint);
        // Seven metres off: not taken.
        PutVan(DeliveryRouteFixture.Point(6) + new Vector3(7f, 0f, 0f));
        Job.Recovery.Update();
        Assert.Equal(5, Job.Recovery.SafeRoadPoint);
        // On its side by the road: not taken.
        Van.ServerResetTo(DeliveryRouteFixture.Point(6) + new Vector3(3f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        Job.Recovery.Update();
        Assert.Equal(5, Job.Recovery.SafeRoadPoint);
        // Past the next gate: not taken.
        PutVan(DeliveryRouteFixture.Point(9));
        Job.Recovery.Update();
        Assert.Equal(5, Job.Recovery.SafeRoadPoint);

        // Down a ravine: back at point 5 at once, the next fall only after the cooldown.
        PutVan(DeliveryRouteFixture.Point(9) + new Vector3(0f, -25f, 0f));
        Job.Recovery.Update();
        var r = Route!.RoadPoints[5];
        Assert.True(Vector3.Distance(r.Position + new Vector3(0f, 0.7f, 0f), Van.Transform.Position) < 0.01f);
        Assert.Equal(6, Job.SecuredCount);
        Assert.True(Vector3.Distance(r.Position - r.Right * 6f + Vector3.UnitY, Avatar.Transform.Position) < 0.01f);
        float ready = Job.Recovery.RecoveryReady;
        Assert.Equal(Job.Elapsed + 15f, ready, 2);
        PutVan(DeliveryRouteFixture.Point(9) + new Vector3(0f, -25f, 0f));
        // The clock is set instead of waited for. Five seconds early the van stays down; at
        // exactly the ready time it is brought back, so the limit itself counts as ready.
        Job.Shared.Elapsed.Value = ready - 5f;
        Job.Recovery.Update();
        Assert.True(Van.Transform.Position.Y < -20f);
        Job.Shared.Elapsed.Value = ready;
        Job.Recovery.Update();
        Assert.True(Van.Transform.Position.Y > 0f);
    }

    [Fact]
    public void AVanBroughtBackFromARavineBesideTheRoadBreaksNoCrateOnItsWayBack()
    {
        OpenAndPlay();
        Frames(60);
        Assert.Equal(6, Job.SecuredCount);
        // It went over the edge 16 m to the side, as fast as the motion samples saw it go, and fell.
        var ravine = DeliveryRouteFixture.Point(0) + new Vector3(16f, -30f, 0f);
        PutVan(ravine);
        // One full crash sample of 1 s shows 16 m to the side, or 34 m with the fall, both under
        // the tracked maximum of 40. It therefore counts as motion, and if recovery kept it,
        // standing on the road would look like a speed drop far above 6.
        Job.CargoJob.TickCrash(1f, ravine);
        Job.Recovery.Recover();
        Assert.True(Vector3.Distance(Route!.RoadPoints[0].Position + new Vector3(0f, DeliveryRecovery.Lift, 0f), Van.Transform.Position) < 0.01f);
        // Back on the road and standing there for a few crash windows: nothing breaks.
        Frames(200);
        Assert.Equal(0, Job.Broken);
        Assert.Equal(6, Job.SecuredCount);
        Assert.DoesNotContain(Logged, l => l.Text.Contains("разбит при торможении", StringComparison.Ordinal));
    }

    [Fact]
    public void RecoveryLeavesBrokenCratesAndLaysTheRestInRowsRightOfTheRoad()
    {
        // The route is built with this number of crates, so it must be set before the game opens.
        MountainCrates = 8;
        OpenAndPlay();
        Crate(1).ServerBreak();
        Job.Recovery.Recover();
        var r = Route!.RoadPoints[0];
        Assert.False(Job.IsCargoSecured(1));
        Assert.Equal(5, Job.SecuredCount);
        // Crates 0 to 5 belong to the six slots, and the broken crate's slot stays empty instead
        // of going to crate 6. Crate 6 lies 6 m right and 2 m forward, crate 7 lies 7 m right and
        // 2 m forward.
        for (int i = 6; i < 8; i++)
        {
            var expected = r.Position + r.Right * ((i % 3) + 6f) + r.Forward * (i / 3);
            Assert.True(Vector3.Distance(expected, Crate(i).Transform.Position) < 0.01f, "crate " + i);
        }
    }

    /// <summary>Plays the running game in hub mode from here, on the route's van, crates and zone.</summary>
    private void AsHub()
    {
        // Route is needed here, so OpenAndPlay comes first. The job keeps its config and the same
        // objects; the false is what selects hub mode.
        var route = Route!;
        Job.Configure(false, Job.Config, Van, route.VanStart, route.Cargo.ToArray(), route.CargoStart.ToArray(), route.Destination);
    }

    /// <summary>
    /// The defaults PullMinDistance 2 and PullReach 7 both belong to the allowed range, so the rows
    /// stand on each limit and a tenth outside it.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.0f, true)]
    [InlineData(7.0f, true)]
    [InlineData(7.1f, false)]
    public void InHubModeAPlayerTwoToSevenMetresFromTheVanPullsItTowardsHimOnARope(float distance, bool accepted)
    {
        OpenAndPlay();
        AsHub();
        var side = Van.Transform.Position + new Vector3(-distance, 0f, 0f);
        PutAvatar(side);
        Assert.Equal(accepted, Job.Pulling.CanPull(Avatar.GetComponent<Zelvaran.Net.NetworkObject>(), out var direction, true));
        if (!accepted) return;
        Assert.True(Vector3.Distance(-Vector3.UnitX, direction) < 0.001f);
        Job.RequestPull(true);
        Assert.True(StepUntil(() => Job.PullerCount == 1));
        Assert.True(StepUntil(() => Job.Ropes.Lines.Count == 1 && Job.Ropes.Lines[0].Enabled));
        Assert.Equal(DeliveryPullRopes.RopeName, Job.Ropes.Lines[0].GameObject.Name);
        Job.RequestPull(false);
        // A released rope stays in the list and is only switched off, so Lines[0] can still be
        // read here.
        Assert.True(StepUntil(() => Job.PullerCount == 0 && !Job.Ropes.Lines[0].Enabled));
    }

    [Fact]
    public void InHubModeEveryCrateBrokenEndsTheJobAtOnceWithNoScoreAndTheSelfTestStopsAfterEightSteps()
    {
        OpenAndPlay();
        AsHub();
        Assert.True(Job.ProbeComplete);
        Assert.True(Job.ServerProbeStep(8));
        Assert.False(Job.ServerProbeStep(9));
        foreach (var crate in Job.Cargo) crate!.ServerBreak();
        // One tick is enough to see the end: 0 delivered + 6 broken = all 6. The score stays 0
        // because the time bonus needs at least one delivery.
        Job.Game.Tick(0.02f);
        Assert.Equal((0, 6, 0f), (Job.Delivered, Job.Broken, Job.TeamScore));
        Assert.True(StepUntil(() => Runner.State == Zelvaran.Activities.ActivityState.Results));
        Assert.Equal(Zelvaran.Activities.ActivityStopReason.Finished, Runner.LastStopReason);
    }
}
