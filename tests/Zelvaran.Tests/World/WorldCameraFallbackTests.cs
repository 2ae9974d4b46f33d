/*
 * Checks that the overview camera draws only while no other active main camera draws to the
 * screen. One set of objects goes through three states, with a frame stepped after each change,
 * because the fallback is judged by what it has done by the end of a frame.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

public sealed class WorldCameraFallbackTests : GameTest
{
    [Fact]
    public void The_overview_camera_gives_way_to_an_avatar_view_and_returns_when_it_goes()
    {
        var overview = new GameObject("WorldCamera") { Tag = Camera.MainCameraTag };
        var overviewCamera = overview.AddComponent<Camera>();
        overview.AddComponent<WorldCameraFallback>();
        // A camera drawing into a texture (a mirror, a screen) is no reason to hide the overview.
        var mirror = new GameObject("Mirror") { Tag = Camera.MainCameraTag };
        mirror.AddComponent<Camera>().TargetTexture = new RenderTexture(16, 16);
        EngineLoop.Step(1f / 60f);
        Assert.True(overviewCamera.Enabled);

        var avatarView = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        avatarView.AddComponent<Camera>();
        EngineLoop.Step(1f / 60f);
        Assert.False(overviewCamera.Enabled);

        // The object is switched off, not destroyed, so an inactive camera must count as gone.
        avatarView.SetActive(false);
        EngineLoop.Step(1f / 60f);
        Assert.True(overviewCamera.Enabled);
    }
}
