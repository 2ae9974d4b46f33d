using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The self-test's steps on a real host: the doors' masks and their settling, the workers' row at a road
/// task, and the steps it refuses.</summary>
public sealed class DeliveryProbeHostTests : DeliveryHostTest
{
    public DeliveryProbeHostTests() : base(9475) { }

    [Fact]
    public void TheDoorStepsSetTheirMasksAndTheProbeWaitsForTheLeavesToSettle()
    {
        OpenAndPlay();
        var doors = Van.GetComponent<VehicleDoors>()!;
        Assert.False(Job.ServerProbeStep(0));
        Assert.False(Job.ServerProbeStep(15));
        Assert.True(Job.ServerProbeStep(1));
        Assert.True(StepUntil(() => doors.OpenMask == 15));
        Assert.True(Vector3.Distance(Route!.RouteGates[0].Position + new Vector3(0f, 0.5f, 0f), Van.Transform.Position) < 0.3f);
        Assert.True(Job.ServerProbeStep(2));
        Assert.True(StepUntil(() => doors.OpenMask == 5));
        Assert.True(Job.ServerProbeStep(3));
        Assert.True(StepUntil(() => doors.OpenMask == 10));
        Assert.False(Job.DoorsSettled);
        Assert.True(StepUntil(() => Job.DoorsSettled));
        // Settled doors alone do not complete it: the published result is still missing.
        Assert.False(Job.ProbeComplete);
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith(DeliveryProbe.DoorError, StringComparison.Ordinal));
    }

    [Fact]
    public void AtARoadTaskTwoParticipantsWorkInARowCentredOnTheWorkPointAndTheTaskIsDoneWithTheirHelp()
    {
        Open();
        Assert.True(StepUntil(() => Route != null && Van.IsSpawned, 20));
        // A second participant without an avatar: the row is laid out for two.
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerJoin(901));
        Assert.True(Runner.ServerRequestStart());
        Assert.True(StepUntil(() => Runner.State == ActivityState.Running && Job.IsRunning, 20));
        Assert.True(Job.ServerProbeStep(9));
        Assert.Equal(DeliveryRoadTask.Tyre, Job.RoadTask);
        int n = Job.Game.Context!.Participants.Count;
        var expected = Job.RoadWorkPoint + Vector3.UnitY + Van.Transform.Forward * ((0 - (n - 1) / 2f) * DeliveryProbe.WorkSpacing);
        Assert.True(Vector3.Distance(expected, Avatar.Transform.Position) < 0.01f);
        Assert.Equal(2, n);
        Assert.Equal(0.7f, Vector3.Distance(Job.RoadWorkPoint + Vector3.UnitY, Avatar.Transform.Position), 3);
        // The host's client holds the work action as asked.
        Assert.True(StepUntil(() => Job.RoadHelperCount == 1));
        Assert.True(Job.ServerProbeStep(10));
        Assert.True(Job.ServerProbeStep(11));
        Assert.True(Job.TyreDone);
        Assert.Equal(Job.Roadwork.TyreGate + 1, Job.PassedGates);
        Assert.Contains(Logged, l => l.Text == "[DeliveryRoadProbe] step=11 helpers=1/2");
        Assert.False(Job.Shared.ProbeRoadWanted.Value);
    }
}
