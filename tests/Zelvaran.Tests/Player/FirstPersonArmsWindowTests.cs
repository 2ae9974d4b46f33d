using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The first-person arms on the avatar's camera in the real town, in a real window (under Xvfb): guard,
/// punch, knife and shove; another camera never draws them. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class FirstPersonArmsWindowTests : GameTest
{
    [Fact]
    public void The_arms_show_their_guard_punch_knife_and_shove_before_the_bound_camera_only()
    {
        var avatar = TownAvatar.Boot();
        var camera = avatar.GetComponentInChildren<Camera>()!;
        var empty = TestWindow.Capture("arms-none");

        // As the fighting component will: a child of the view camera, bound to it and the body.
        var arms = FirstPersonTemplate.Build(new FirstPersonViewConfig { Shove = new ShoveAnimationConfig() });
        arms.Transform.SetParent(camera.Transform, false);
        arms.Bind(camera, avatar.GetComponent<Rigidbody>());
        arms.SetWanted(true);
        for (int i = 0; i < 30; i++) EngineLoop.Step(1f / 60f);
        Assert.True(arms.Visible);
        var guard = TestWindow.Capture("arms-guard");
        Assert.True(TestWindow.LowerDifference(empty, guard) > 0.01f, "the arms show in the lower half");
        Assert.All(arms.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.IsVisible));
        // Shown for their camera and hidden after it, drawn frame after drawn frame, they leave the list of
        // renderers as it is (switched on and off, they made every camera's list anew each frame).
        var renderers = Renderer.LiveRenderers;
        TestWindow.Capture("arms-guard-again");
        TestWindow.Capture("arms-guard-again");
        Assert.Same(renderers, Renderer.LiveRenderers);

        arms.EvaluateForTests(false, FirstPersonViewModel.Action.Punch, true, 0.5f);
        TestWindow.Capture("arms-punch");
        arms.EvaluateForTests(true, FirstPersonViewModel.Action.Stab, true, 0.5f);
        TestWindow.Capture("arms-knife-stab");
        Assert.True(arms.KnifeShown);
        arms.EvaluateForTests(false, FirstPersonViewModel.Action.Shove, true, 0.3f);
        TestWindow.Capture("arms-shove");

        // Another camera with the same view draws no arms.
        arms.SetWanted(true);
        arms.Bind(null, null);
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        var unbound = TestWindow.Capture("arms-unbound");
        Assert.True(TestWindow.LowerDifference(empty, unbound) < TestWindow.LowerDifference(empty, guard) / 4f);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
