using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The fight in the real town, in a real window (under Xvfb): the local avatar's own arms made by its
/// fighting component, a punch, and a spray of blood before the eyes. Frames are kept when ZVR_TEST_FRAMES names
/// a folder.</summary>
public sealed class CombatWindowTests : GameTest
{
    /// <summary>Pixels of the centre of the frame that are blood red.</summary>
    private static int BloodPixels(Texture2D t)
    {
        int n = 0;
        for (int y = t.Height / 4; y < t.Height * 3 / 4; y += 2)
        for (int x = t.Width / 4; x < t.Width * 3 / 4; x += 2)
        {
            var p = t.GetPixel(x, y);
            if (p.R > 0.3f && p.R > 3f * p.G && p.R > 3f * p.B) n++;
        }
        return n;
    }

    [Fact]
    public void The_local_avatar_raises_its_own_arms_punches_with_them_and_blood_sprays_before_its_eyes()
    {
        var avatar = TownAvatar.Boot();
        var player = avatar.GetComponent<NetworkPlayer>()!;
        var combat = avatar.GetComponent<PlayerCombat>()!;
        Assert.Null(combat.ViewModelForTests); // not the local player's yet: no arms
        var empty = TestWindow.Capture("combat-none");

        player.SetLocal(true);
        for (int i = 0; i < 40; i++) EngineLoop.Step(1f / 60f);
        var arms = combat.ViewModelForTests;
        Assert.NotNull(arms);
        Assert.Equal(FirstPersonViewModel.ObjectName, arms!.GameObject.Name);
        Assert.True(arms.Visible);
        var guard = TestWindow.Capture("combat-guard");
        Assert.True(TestWindow.LowerDifference(empty, guard) > 0.01f, "the arms show in the lower half");

        combat.QueueAttackForTests();
        for (int i = 0; i < 6; i++) EngineLoop.Step(1f / 60f);
        Assert.True(arms.IsStriking);
        TestWindow.Capture("combat-punch");

        var camera = avatar.GetComponentInChildren<Camera>()!.Transform;
        int before = BloodPixels(TestWindow.Capture("combat-before-blood"));
        CombatEffects.Blood(camera.Position + camera.Forward * 0.8f);
        for (int i = 0; i < 3; i++) EngineLoop.Step(1f / 60f);
        int during = BloodPixels(TestWindow.Capture("combat-blood"));
        Assert.True(during > before + 5, "blood pixels " + before + " → " + during);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
