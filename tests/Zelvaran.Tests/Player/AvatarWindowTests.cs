/*
 * Drives a locally built avatar through the town with queued keys and checks it by movement state
 * and by captured pictures. Each test starts with EnterTown, which loads the scene and hands over
 * to Place; Place teleports, sets the view and lets the avatar settle. Hold is what moves time on,
 * apart from the jump, which is stepped by hand to watch each frame. Difference compares the lower
 * middle of two captures, DifferenceIn a chosen GUI rectangle.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Player;

/// <summary>The avatar in the real town, in a real window (under Xvfb), driven by held keys: it walks, sprints,
/// crouches and jumps from the square, in first and in third person, with footsteps. The frames of the square,
/// a street and the river are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class AvatarWindowTests : GameTest
{
    private const float Frame = 1f / 60f;

    private GameObject _avatar = null!;
    private PlayerMovement _movement = null!;
    private PlayerCamera _camera = null!;

    private void EnterTown(Vector3 at)
    {
        // Only the captures need a picture; the frames between them run the windowed game undrawn.
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        _avatar = PlayerTemplate.Build();
        _movement = _avatar.GetComponent<PlayerMovement>()!;
        _camera = _avatar.GetComponent<PlayerCamera>()!;
        Place(at, 0f);
    }

    private void Place(Vector3 ground, float yaw)
    {
        var spot = _movement.GroundedPosition(ground);
        // The rotation passed here is the same for each yaw; the direction the avatar will walk in
        // comes from SetLook below.
        _avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(spot, Quaternion.Identity);
        _camera.SetLook(yaw, 8f);
        // Besides settling the avatar, this releases keys that an earlier Hold left down.
        Hold(0.6f);
    }

    private static void Hold(float seconds, params Key[] keys)
    {
        // The keys stay down after the method returns, until another state is queued. The time is
        // cut into steps of a sixtieth of a second, so 1.2 seconds is about 72 steps.
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        for (float t = 0f; t < seconds; t += Frame) EngineLoop.Step(Frame);
    }

    private static float Difference(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        float sum = 0f;
        int n = 0;
        // Rows count from the bottom, so stopping at half the height samples the lower half of the
        // picture, and only the middle half of its width.
        for (int y = 0; y < a.Height / 2; y += 4)
        for (int x = a.Width / 4; x < a.Width * 3 / 4; x += 4)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return sum / n;
    }

    [Fact]
    public void The_avatar_walks_sprints_crouches_and_jumps_across_the_square_in_both_views_with_footsteps()
    {
        EnterTown(new Vector3(0f, 0f, -30f));
        Assert.True(_movement.IsGrounded, "the avatar stands on the square: " + _avatar.Transform.Position + " enabled=" + _movement.Enabled + " kin=" + _avatar.GetComponent<Rigidbody>()!.IsKinematic + " local=" + _avatar.GetComponent<NetworkPlayer>()!.IsLocal);
        var firstPerson = TestWindow.Capture("avatar-square-first");

        var start = _avatar.Transform.Position;
        Hold(1.2f, Key.W);
        Assert.InRange(_movement.HorizontalSpeed, 4f, 4.8f);
        Hold(1f, Key.W, Key.LeftShift);
        Assert.InRange(_movement.HorizontalSpeed, 6.8f, 7.8f);
        var walked = _avatar.Transform.Position - start;
        // At the speeds checked above, 1.2 s of walking and 1 s of sprinting give roughly 12 m, so
        // 8 leaves room for speeding up. The small X bound shows that the walk follows yaw 0,
        // along +Z.
        Assert.True(walked.Z > 8f && MathF.Abs(walked.X) < 0.5f, "walked north along the view: " + walked + " yaw=" + _camera.Yaw);

        Hold(0.8f, Key.W, Key.C);
        Assert.True(_movement.IsCrouching);
        Assert.InRange(_movement.HorizontalSpeed, 1.8f, 2.4f);
        var crouched = TestWindow.Capture("avatar-square-crouch");
        // Letting go of all keys must end the crouch, so crouching is held and not toggled.
        Hold(0.8f);
        Assert.False(_movement.IsCrouching);

        float top = _avatar.Transform.Position.Y;
        bool leftGround = false;
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Space));
        for (int i = 0; i < 50; i++)
        {
            EngineLoop.Step(Frame);
            // Space is down for the first two steps and up from the third, which makes it one
            // short press.
            if (i == 1) InputSystem.QueueKeyboardState(KeyboardState.Empty);
            // The flag is gathered over all 50 steps, because the avatar may have landed again
            // before the loop ends.
            leftGround |= !_movement.IsGrounded;
            top = MathF.Max(top, _avatar.Transform.Position.Y);
        }
        Assert.True(leftGround);
        Assert.True(top - start.Y > 0.8f, "the jump rose " + (top - start.Y));
        Hold(0.5f);
        Assert.True(_movement.IsGrounded);

        // V is tapped: down for a tenth of a second, then released by the next Hold. The view must
        // stay in third person after the release.
        Hold(0.1f, Key.V);
        Hold(0.5f);
        Assert.True(_camera.IsThirdPerson);
        var thirdPerson = TestWindow.Capture("avatar-square-third");
        // From behind the shoulder the avatar's own body fills the middle of the view.
        Assert.True(Difference(firstPerson, thirdPerson) > 0.05f);
        Assert.True(Difference(firstPerson, crouched) > 0.01f);

        Assert.True(_avatar.GetComponent<PlayerFootsteps>()!.StepCount >= 5);
    }

    [Fact]
    public void The_town_is_seen_from_a_street_and_from_the_river_in_third_person()
    {
        EnterTown(new Vector3(0f, 0f, -60f));
        Hold(0.1f, Key.V);
        // Placing the avatar again releases V and restores the starting point, so the distance
        // below counts only the walk: from z = −60 to beyond −55 in 1.5 s.
        Place(new Vector3(0f, 0f, -60f), 0f);
        Hold(1.5f, Key.W);
        Assert.True(_avatar.Transform.Position.Z > -55f);
        TestWindow.Capture("avatar-street");

        // Yaw 180 turns the walk towards −Z. The third-person view chosen earlier has to survive
        // this second teleport.
        Place(new Vector3(-20f, 0f, -100f), 180f);
        Hold(0.8f, Key.W);
        Assert.True(_movement.IsGrounded);
        TestWindow.Capture("avatar-river");
        Assert.True(_camera.IsThirdPerson);
    }

    /// <summary>The mean colour change in a rectangle of the GUI (top-left origin) between two captures.</summary>
    private static float DifferenceIn(Texture2D a, Texture2D b, Rect gui)
    {
        float sum = 0f;
        int n = 0;
        // Every third pixel is sampled each way. A rectangle without pixels gives 0 / 0, which is
        // NaN and fails both comparisons made with the result.
        for (int y = (int)gui.Y; y < (int)(gui.Y + gui.Height); y += 3)
        for (int x = (int)gui.X; x < (int)(gui.X + gui.Width); x += 3)
        {
            // Captures count rows from the bottom.
            var p = a.GetPixel(x, a.Height - 1 - y);
            var q = b.GetPixel(x, b.Height - 1 - y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return sum / n;
    }

    [Fact]
    public void The_F3_panel_draws_what_the_input_reader_reports_over_the_view()
    {
        EnterTown(new Vector3(0f, 0f, -30f));
        var overlay = _avatar.GetComponent<PlayerInputDebugOverlay>()!;
        // One tap of Space gives the panel its "Jump 1"; the longer Hold after it releases the key
        // and gives the avatar time to land.
        Hold(0.1f, Key.Space);
        Hold(0.8f);
        DebugPanels.Visible = false;
        // No step runs between the two captures, so the view stands still and the panel is what
        // changes.
        var off = TestWindow.Capture("input-overlay-off");
        DebugPanels.Visible = true;
        var on = TestWindow.Capture("input-overlay-on");
        // The switch is static and would otherwise stay on after this test.
        DebugPanels.Visible = false;

        Assert.Contains("Jump 1", overlay.BuildText(), StringComparison.Ordinal);
        float inside = DifferenceIn(off, on, overlay.Area);
        // Beside the panel the view is the same picture.
        float beside = DifferenceIn(off, on, new Rect(overlay.Area.X + overlay.Area.Width + 40f, overlay.Area.Y, 200f, 200f));
        Assert.True(inside > 0.15f, "the panel changed its area by " + inside);
        // The bound is relative: if the panel changed its area by 0.2, the strip beside it may
        // change by less than 0.05.
        Assert.True(beside < inside / 4f, "beside the panel " + beside + ", inside " + inside);
    }
}
