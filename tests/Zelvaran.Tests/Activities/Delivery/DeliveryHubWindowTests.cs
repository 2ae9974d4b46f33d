using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The delivery's hub mode in the test window (under Xvfb) at noon, in each language: the town's delivery
/// played with the mountain route's van and crates brought to the depot's yard as a hub fixture, its player pulling the
/// van towards himself with H, the panel counting him and a rope drawn from the van to him. No rope drawn, or a pull
/// the server never takes, fails. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class DeliveryHubWindowTests : TownWindowHostTest
{
    private const string MenuScene = "DeliveryHubWindowMenu";
    private ActivityRunner _runner = null!;
    private DeliveryActivity _job = null!;

    private static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathEx.Rad2Deg;

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void APlayerPullsTheVanOnARopeInHubMode(string language)
    {
        Boot(language, MenuScene, () => (_runner = Spawned<ActivityRunner>(Zelvaran.Scenes.WorldNewDelivery.ObjectName)!) != null);
        _job = _runner.GetComponent<DeliveryActivity>()!;
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _job.Van != null && _job.SecuredCount == 6, 180));
        // The route's van and crates as the fixture of a hub round.
        var route = _job.Location!;
        var van = _job.Van!;
        _job.Configure(false, _job.Config, van, route.VanStart, route.Cargo.ToArray(), route.CargoStart.ToArray(), route.Destination);
        Assert.False(_job.UsesLocations);
        // On the depot's yard, by the runner, where a hub round plays.
        van.ServerResetTo(new Vector3(242f, 0.6f, 112f), Quaternion.Identity);
        Frames(60);

        // Six and a half metres before the van and aside, facing it, H held: the server takes the pull and the rope
        // runs from the van to him (captured before the van has come far his way).
        var front = van.Transform.TransformPoint(new Vector3(3.5f, 0.6f, 5.5f));
        Stand(front, YawTo(front, van.Transform.Position), 20f, 30);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.H));
        Assert.True(StepUntil(() => _job.PullerCount == 1 && _job.Ropes.Lines.Any(l => IsAlive(l) && l.Enabled), 60));
        Frames(3);
        TestWindow.Capture($"delivery-{language}-hub-rope");
        // The rope runs from above the van's floor to him.
        var rope = _job.Ropes.Lines.First(l => IsAlive(l) && l.Enabled);
        Assert.True(Vector3.Distance(rope.GetPosition(0), van.Transform.Position + new Vector3(0f, 0.8f, 0f)) < 0.5f);
        Assert.True(Vector3.Distance(rope.GetPosition(1), Player.Transform.Position) < 1.5f);
        Assert.Equal(1, _job.PullerCount);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(StepUntil(() => _job.PullerCount == 0 && !_job.Ropes.Lines.Any(l => IsAlive(l) && l.Enabled), 30));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    private static bool IsAlive(EngineObject o) => EngineObject.IsAlive(o);
}
