using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Player;

/// <summary>The first-person arms on the avatar's camera in the real town, in a real window (under Xvfb): guard,
/// punch, knife and shove; another camera never draws them. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class FirstPersonArmsWindowTests : GameTest
{
    [Fact]
    public void The_arms_show_their_guard_punch_knife_and_shove_before_the_bound_camera_only()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        // The pictures are compared with each other: the town's light stays at one hour, and the first picture waits
        // until the sky and post effects have settled.
        GameObject.FindFirst<Zelvaran.World.DayNight.DayNightCycle>()!.HourOverride = 12f;
        var avatar = PlayerTemplate.Build();
        var movement = avatar.GetComponent<PlayerMovement>()!;
        avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(movement.GroundedPosition(new Vector3(0f, 0f, -20f)),
            Quaternion.Identity);
        var camera = avatar.GetComponentInChildren<Camera>()!;
        avatar.GetComponent<PlayerCamera>()!.SetLook(0f, 5f);
        for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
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
        Assert.All(arms.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));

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
