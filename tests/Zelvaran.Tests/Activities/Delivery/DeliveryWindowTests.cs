using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The expedition hosted in the test window (under Xvfb) at noon, in each language: the depot's dock and
/// board, the mountain route's start with the van and its strapped crates, the tree across the road, the pump at
/// work, both panels with their buttons and the result. A panel that never shows, a van without its crates in the
/// bay or a prop that never appears fails. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class DeliveryWindowTests : TownWindowHostTest
{
    private const string MenuScene = "DeliveryWindowMenu";
    private ActivityRunner _runner = null!;
    private DeliveryActivity _job = null!;

    private void Boot(string language)
    {
        Boot(language, MenuScene, () => (_runner = Spawned<ActivityRunner>(WorldNewDelivery.ObjectName)!) != null);
        _job = _runner.GetComponent<DeliveryActivity>()!;
    }

    private static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathEx.Rad2Deg;

    private DeliveryHud Hud => _runner.GetComponent<DeliveryHud>()!;

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void TheDockTheRoutesStartTheRoadTasksAndThePanelsInTheWindow(string language)
    {
        Boot(language);
        // The dock and its board, from the yard.
        var yard = new Vector3(233f, 1f, 110f);
        Stand(yard, YawTo(yard, WorldNewDelivery.BoardPosition), 5f, 240);
        TestWindow.Capture($"delivery-{language}-dock");

        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _job.Van != null && _job.SecuredCount == 6, 180));
        var van = _job.Van!;
        // The route's start: the van with its crates strapped in the bay, seen from behind and aside.
        Assert.True(StepUntil(() => Hud.IsShown, 60));
        var behind = van.Transform.TransformPoint(new Vector3(2.5f, 0.5f, -6.5f));
        Stand(behind, YawTo(behind, van.Transform.Position), 12f, 120);
        _job.Van!.GetComponent<Zelvaran.Vehicles.VehicleDoors>()!.ServerSetDoor(3, true);
        Frames(90);
        TestWindow.Capture($"delivery-{language}-start");
        Assert.Equal(6, _job.SecuredCount);
        Assert.Contains(Loc.T("delivery.route.0"), Hud.Text);

        // The detailed panel with its buttons.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.I));
        Frames(1);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(5);
        Assert.True(Hud.DetailsOpen && Hud.CargoButton!.GameObject.ActiveSelf && Hud.RecoveryButton!.GameObject.ActiveSelf);
        TestWindow.Capture($"delivery-{language}-details");
        InputSystem.QueueKeyboardState(new KeyboardState(Key.I));
        Frames(1);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(5);

        // The tree across the road at its gate.
        var route = _job.Location!;
        var treeGate = route.RouteGates[_job.Roadwork.ObstacleGate];
        var beforeTree = treeGate.Position - treeGate.Forward * 12f + new Vector3(3f, 1.5f, 0f);
        Stand(beforeTree, YawTo(beforeTree, treeGate.Position), 10f, 120);
        Assert.True(_job.RoadProps.Obstacle!.ActiveSelf);
        TestWindow.Capture($"delivery-{language}-tree");

        // The flat tyre with its pump at work.
        _job.Shared.PassedGates.Value = _job.Roadwork.TyreGate;
        var tyreGate = route.RouteGates[_job.Roadwork.TyreGate];
        van.ServerResetTo(tyreGate.Position + new Vector3(0f, 0.5f, 0f), tyreGate.Rotation);
        Frames(10);
        Assert.True(StepUntil(() => _job.RoadTask == DeliveryRoadTask.Tyre, 60));
        var pumpView = van.Transform.TransformPoint(new Vector3(-5f, 1f, -3.5f));
        // At the pump, turned away from the van: E, also the use key, would otherwise get him in.
        var outward = _job.RoadWorkPoint - van.Transform.Right * 0.8f;
        Stand(outward + Vector3.UnitY, YawTo(van.Transform.Position, outward), 0f, 5);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        Assert.True(StepUntil(() => _job.RoadHelperCount == 1 && _job.RoadProgress > 0.05f, 120),
            "can work " + _job.LocalCanWork + " working " + Hud.IsWorking + " at " + Player.Transform.Position + " work " + _job.RoadWorkPoint +
            " van speed " + van.ServerSpeed + " helpers " + _job.Roadwork.HelperEntries + " task " + _job.RoadTask +
            " seated " + Player.GetComponentInChildren<Zelvaran.Interaction.ISeatOccupant>()?.IsSeated);
        Stand(pumpView, YawTo(pumpView, _job.RoadWorkPoint), 15f, 10);
        TestWindow.Capture($"delivery-{language}-pump");
        Assert.True(_job.RoadProps.Pump!.ActiveSelf);
        Assert.Contains(Loc.T("delivery.work.tyre", DeliveryHudText.Percent(_job.RoadProgress), 1, 1, "E")[..8], Hud.Text);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(5);

        // The result.
        Assert.True(_runner.ServerFinishNow());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results, 60));
        Frames(5);
        Assert.Equal(DeliveryHudText.Result(_job.Delivered, _job.Total, _job.Broken, _job.TeamScore), Hud.Text);
        TestWindow.Capture($"delivery-{language}-result");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
