/*
 * Checks which object an Interactor focuses and what it does with that focus. The constructor
 * builds an avatar with a capsule, an eyes transform and a camera. Each test then places boxes,
 * and most turn the camera at one and step the engine before reading Current or the recorded focus
 * events. Aim comes from the camera while reach and sight are judged from the eyes, so a test can
 * move the camera and leave the eyes where they are. Frame alone already updates the focus; an
 * explicit Refresh repeats the search without advancing time. Boxes and aim must be set before the
 * step whose result is read.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

public class InteractorTests : GameTest
{
    /// <summary>
    /// Eyes, camera and many targets share this height, so the line between them is level and a
    /// target's Z is also its distance from the eyes.
    /// </summary>
    private const float EyeHeight = 1.6f;
    private readonly GameObject _avatar;
    private readonly Transform _camera;
    private readonly Transform _eyes;
    private readonly Interactor _interactor;
    /// <summary>
    /// Holds each argument of FocusChanged, null included. Tests clear it just before the stretch
    /// they count, because earlier frames add entries too.
    /// </summary>
    private readonly List<IInteractable?> _focusEvents = new();

    public InteractorTests()
    {
        // The batch stays open until the constructor returns, so the interactor has its config and
        // both origins before it closes. An interactor without them switches itself off, as the
        // last test shows.
        using var batch = AwakeBatch.Begin();
        _avatar = new GameObject("Avatar");
        // Half of the 1.8 m capsule height, so the avatar's feet are at zero and the eyes at 1.6 m
        // lie inside the capsule.
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var capsule = _avatar.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var eyes = new GameObject("Eyes");
        eyes.Transform.SetParent(_avatar.Transform, false);
        // Set after parenting and in world space: the eyes end up at 1.6 m, not at 0.9 + 1.6.
        eyes.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        _eyes = eyes.Transform;
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.SetParent(_avatar.Transform, false);
        cameraObject.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        cameraObject.AddComponent<Camera>();
        _camera = cameraObject.Transform;
        _interactor = _avatar.AddComponent<Interactor>();
        _interactor.Config = new InteractionConfig();
        _interactor.RayOrigin = _camera;
        _interactor.ReachOrigin = _eyes;
        _interactor.FocusChanged += f => _focusEvents.Add(f);
    }

    private static void Frame() => EngineLoop.Step(0.02f);

    /// <summary>
    /// The position is the centre and the size is the full edge length, so the near face lies half
    /// a size closer than the given point.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static TestInteractable Target(Vector3 at, float size = 0.3f)
    {
        var go = Box("Target", at, new Vector3(size));
        return go.AddComponent<TestInteractable>();
    }

    /// <summary>
    /// A seat 0.5 m wide and deep: placed at Z 1.75, its near face is at 1.5 and its sides are at X
    /// ±0.25. Bench and seat share one point, and the tests count on the seat staying there once
    /// parented.
    /// </summary>
    private static SeatSpot Seat(Vector3 at, int index = 0)
    {
        var bench = new GameObject("Bench");
        bench.Transform.Position = at;
        var spot = Box("Seat", at, new Vector3(0.5f, 0.4f, 0.5f));
        spot.Transform.SetParent(bench.Transform, true);
        var seat = spot.AddComponent<SeatSpot>();
        seat.Configure(null, index, spot.Transform, spot.Transform);
        return seat;
    }

    private void LookAt(Vector3 point) => _camera.LookAt(point);

    /// <summary>
    /// The default reach must lie between 2.1 m and 2.6 m for these cases to hold.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.1f, true)]
    [InlineData(2.6f, false)]
    public void Focuses_what_the_eyes_reach_within_the_reach(float distance, bool focused)
    {
        // The box's near face stands at the distance.
        var target = Target(new Vector3(0f, EyeHeight, distance + 0.15f));
        LookAt(target.Transform.Position);
        Frame();
        _interactor.Refresh();
        Assert.Equal(focused, _interactor.Current == target);
        // The focus point is where the ray meets the box, so for the first case Z is 1.5 and not
        // the centre's 1.65.
        if (focused) Assert.Equal(distance, _interactor.CurrentPoint.Z, 2);
    }

    [Fact]
    public void A_prop_behind_a_wall_seen_over_the_shoulder_is_not_focused()
    {
        // A third-person camera high behind the avatar looks over a low wall at a prop on a table.
        var target = Target(new Vector3(0f, 1.0f, 1.6f));
        // The line from the eyes to the prop passes the wall at a height of about 1.26 m, well
        // under its 1.8 m top. The prop is about 1.7 m from the eyes, within reach, so it is the
        // wall and not the distance that keeps the focus empty.
        Box("Wall", new Vector3(0f, 0.9f, 0.9f), new Vector3(2f, 1.8f, 0.1f));
        _camera.Position = new Vector3(0f, 2.9f, -1.5f);
        LookAt(target.Transform.Position);
        Frame();
        _interactor.Refresh();
        Assert.Null(_interactor.Current);
    }

    [Fact]
    public void An_object_between_a_camera_behind_the_avatar_and_its_eyes_is_ignored()
    {
        // From here the near face of the target ahead is 4.05 m away, past the reach, but it is
        // 1.05 m from the eyes. Measuring from the camera would lose it, and taking the first hit
        // would pick the box behind the avatar.
        _camera.Position = new Vector3(0f, EyeHeight, -3f);
        var between = Target(new Vector3(0f, EyeHeight, -1.5f));
        var ahead = Target(new Vector3(0f, EyeHeight, 1.2f));
        LookAt(ahead.Transform.Position);
        Frame();
        _interactor.Refresh();
        Assert.Equal(ahead, _interactor.Current);
        Assert.NotEqual(between, _interactor.Current);
    }

    [Fact]
    public void The_avatar_never_blocks_its_own_ray()
    {
        // The eyes sit inside the avatar's own capsule; its collider must not hide what lies ahead.
        var target = Target(new Vector3(0f, 1.2f, 1.0f));
        LookAt(target.Transform.Position);
        Frame();
        _interactor.Refresh();
        Assert.Equal(target, _interactor.Current);
    }

    [Fact]
    public void Focus_events_repeat_while_empty_and_once_for_a_kept_focus()
    {
        LookAt(new Vector3(0f, EyeHeight, 5f));
        Frame();
        // The frame raises events of its own, so the list is emptied after it and holds just those
        // of the two calls below.
        _focusEvents.Clear();
        _interactor.Refresh();
        _interactor.Refresh();
        Assert.Equal(new IInteractable?[] { null, null }, _focusEvents);

        // Stands on the line already aimed along, so the camera need not turn again.
        var target = Target(new Vector3(0f, EyeHeight, 1.2f));
        // Cleared before the frame this time: one event must cover the frame and the three
        // refreshes together.
        _focusEvents.Clear();
        Frame();
        _interactor.Refresh();
        _interactor.Refresh();
        _interactor.Refresh();
        Assert.Equal(new IInteractable?[] { target }, _focusEvents);
    }

    [Fact]
    public void A_destroyed_focus_is_gone_at_once_and_the_next_refresh_reports_it()
    {
        var target = Target(new Vector3(0f, EyeHeight, 1.2f));
        LookAt(target.Transform.Position);
        Frame();
        _interactor.Refresh();
        Assert.Equal(target, _interactor.Current);
        target.GameObject.Destroy();
        Frame();
        Assert.Null(_interactor.Current);
        Assert.False(_interactor.CurrentAvailable);
        // The focus already reads as null here; clearing now leaves just the event raised by the
        // explicit refresh.
        _focusEvents.Clear();
        _interactor.Refresh();
        Assert.Equal(new IInteractable?[] { null }, _focusEvents);
    }

    [Fact]
    public void An_inactive_interactor_drops_its_focus_and_a_disabled_one_says_so()
    {
        var target = Target(new Vector3(0f, EyeHeight, 1.2f));
        LookAt(target.Transform.Position);
        Frame();
        Assert.Equal(target, _interactor.Current);
        _interactor.Active = false;
        // Switching Active off takes effect in the next frame, whereas disabling the component
        // further down clears the focus with no frame in between.
        Frame();
        Assert.Null(_interactor.Current);

        _interactor.Active = true;
        Frame();
        Assert.Equal(target, _interactor.Current);
        // Drops the events of the earlier switching, so the single null below can come from
        // nothing but the disabling.
        _focusEvents.Clear();
        _interactor.Enabled = false;
        Assert.Null(_interactor.Current);
        Assert.Equal(new IInteractable?[] { null }, _focusEvents);
    }

    /// <summary>
    /// A refusing target must make TryInteract return false and must not be used at all, so both
    /// the return value and the use count are checked.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Try_interact_uses_the_focus_only_when_it_accepts(bool allowed, int uses)
    {
        var target = Target(new Vector3(0f, EyeHeight, 1.2f));
        target.Allowed = allowed;
        LookAt(target.Transform.Position);
        Frame();
        Assert.Equal(allowed, _interactor.TryInteract());
        Assert.Equal(uses, target.Uses);
        if (allowed)
        {
            // The context carries the avatar's game object, not the Interactor component, and the
            // same hit point that the focus reports.
            Assert.Same(_avatar, target.LastContext.Interactor);
            Assert.Equal(_interactor.CurrentPoint, target.LastContext.HitPoint);
        }
    }

    [Fact]
    public void The_unavailable_reason_comes_from_the_focus_or_is_the_generic_text()
    {
        var plain = Target(new Vector3(0f, EyeHeight, 1.2f));
        LookAt(plain.Transform.Position);
        Frame();
        Assert.Equal(Loc.T("interaction.unavailable"), _interactor.CurrentUnavailableReason);
        plain.GameObject.Destroy();
        // On the same line as the plain box but 0.4 m farther, so it can take the focus once that
        // box is destroyed. Its own reason must then replace the generic text.
        var car = Box("Car", new Vector3(0f, EyeHeight, 1.6f), new Vector3(0.3f)).AddComponent<TestFeedbackInteractable>();
        Frame();
        Frame();
        Assert.Equal(car, _interactor.Current);
        Assert.False(_interactor.CurrentAvailable);
        Assert.Equal("occupied", _interactor.CurrentUnavailableReason);
    }

    [Theory]
    [InlineData(0.15f, false, true)]
    [InlineData(0.15f, true, false)]
    [InlineData(0.6f, false, false)]
    public void A_seat_beside_the_aim_is_focused_unless_a_wall_hides_its_centre(float offset, bool wall, bool focused)
    {
        // The seat's near face stands 1.5 m ahead; the aim passes beside its edge by the offset.
        var seat = Seat(new Vector3(0f, 1.0f, 1.75f));
        // Beside the seat's edge at X 0.25: an offset of 0.15 aims at X 0.4, which misses the box
        // itself, so the focus has to come from the wider seat search. An offset of 0.6 is outside
        // that search.
        var aim = new Vector3(0.25f + offset, 1.0f, 1.75f);
        // Covers X from -0.205 to 0.045. At its depth the line from the eyes to the seat's centre
        // is at X 0 and height 1.29, so it is blocked, while the aim passes at X 0.21 and stays
        // free.
        if (wall) Box("Wall", new Vector3(-0.08f, 1.2f, 0.9f), new Vector3(0.25f, 0.6f, 0.05f));
        LookAt(aim);
        Frame();
        _interactor.Refresh();
        Assert.Equal(focused, _interactor.Current == seat);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_prop_that_may_not_be_picked_up_hides_the_seat_behind_it(bool allowed, bool propFocused)
    {
        var seat = Seat(new Vector3(0f, 1.0f, 1.75f));
        // Aimed at beside the line from the eyes to the seat, so that it does not block the seat's sight line.
        var go = Box("Bottle", new Vector3(0.15f, 1.3f, 0.9f), new Vector3(0.2f));
        // Kinematic, so that the bottle hangs in the air instead of falling out of the aim during
        // the frames.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var prop = go.AddComponent<GrabbableProp>();
        prop.PickupAllowed = allowed;
        LookAt(go.Transform.Position);
        Frame();
        _interactor.Refresh();
        // A prop that refuses pickup gets no focus but still stops the search, so the result is
        // null and not the seat.
        Assert.Equal(propFocused ? prop : null, _interactor.Current);
        Assert.NotEqual(seat, _interactor.Current);
        // Without the prop the same aim finds the seat.
        go.Destroy();
        Frame();
        Frame();
        Assert.Equal(seat, _interactor.Current);
    }

    [Fact]
    public void The_seat_search_is_off_with_no_radius()
    {
        // The aim below is the 0.15 m offset that does find the seat with the default radius, so a
        // null focus shows that the radius switches the search off.
        _interactor.Config!.SeatAimRadius = 0f;
        Seat(new Vector3(0f, 1.0f, 1.75f));
        LookAt(new Vector3(0.4f, 1.0f, 1.75f));
        Frame();
        Assert.Null(_interactor.Current);
    }

    [Fact]
    public void A_tap_uses_what_it_points_at_without_moving_the_focus()
    {
        var focused = Target(new Vector3(0f, EyeHeight, 1.2f));
        // To the side of the aim but about 1.3 m from the eyes, so a tap can reach it while the
        // focus stays on the other box.
        var tapped = Target(new Vector3(0.6f, EyeHeight, 1.2f));
        LookAt(focused.Transform.Position);
        Frame();
        Assert.Equal(focused, _interactor.Current);
        var camera = _camera.GameObject.GetComponent<Camera>()!;
        var screen = camera.WorldToScreenPoint(tapped.Transform.Position);
        Assert.True(_interactor.TryInteractAt(new Vector2(screen.X, screen.Y)));
        Assert.Equal(1, tapped.Uses);
        Assert.Equal(0, focused.Uses);
        Assert.Equal(focused, _interactor.Current);
        // This point near a corner of the screen has no target under it, so the tap reports that
        // nothing was used.
        Assert.False(_interactor.TryInteractAt(new Vector2(5f, 5f)));
    }

    [Fact]
    public void The_focus_is_tinted_over_its_own_colour_and_untinted_when_it_leaves()
    {
        var target = Target(new Vector3(0f, EyeHeight, 1.2f));
        var renderer = target.GameObject.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Lit) { Color = new Color(0f, 0f, 1f, 1f) };
        renderer.SharedMaterial = material;
        var highlight = target.GameObject.AddComponent<InteractableHighlight>();
        LookAt(target.Transform.Position);
        Frame();
        Frame();
        Assert.True(highlight.IsHighlighted);
        Assert.True(renderer.Overrides.TryGetColor(Shader.BaseColor, out var tinted));
        // The tint goes 45 % of the way from the object's colour to the highlight colour: red
        // rises from 0 to 0.45 and blue falls from 1 to 0.775.
        var expected = Color.Lerp(new Color(0f, 0f, 1f, 1f), new Color(1f, 0.92f, 0.5f, 1f), 0.45f);
        Assert.Equal(expected.R, tinted.R, 3);
        Assert.Equal(expected.B, tinted.B, 3);
        // The tint lives in the renderer's overrides; written into the shared material, it would
        // colour other objects that use it.
        Assert.Equal(new Color(0f, 0f, 1f, 1f), material.Color);

        LookAt(new Vector3(0f, EyeHeight, -5f));
        Frame();
        Assert.False(highlight.IsHighlighted);
        // The override must be removed, not set back to blue, or later changes of the material's
        // colour would stay hidden.
        Assert.False(renderer.HasOverrides);
    }

    [Fact]
    public void Missing_references_are_logged_and_switch_it_off()
    {
        var go = new GameObject("Bare");
        // Has neither config nor origins. The check runs by the end of the first frame, logs the
        // error and disables the component, after which TryInteract returns false instead of
        // throwing.
        var bare = go.AddComponent<Interactor>();
        Frame();
        Assert.True(WasLogged(Interactor.MissingReferencesError, LogKind.Error));
        Assert.False(bare.Enabled);
        Assert.False(bare.TryInteract());
    }
}
