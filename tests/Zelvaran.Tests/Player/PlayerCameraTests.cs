/*
 * Tests the player's camera on a small avatar put together in code, stepping the engine frame by
 * frame. Build wires the root, both pivots, the camera and a body model and leaves walking
 * switched off, while one test takes the avatar from the real template instead. MoveMouse and
 * Press queue device states, and Frames or Seconds then advance the engine so that the camera can
 * react. The tests read back angles, camera position, field of view, near plane, body shadows and
 * cursor lock. A test needs at least one frame after Build before it reads a result, and some
 * results also need time to ease in.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class PlayerCameraTests : GameTest
{
    /// <summary>
    /// Length of a frame in seconds, so 50 frames make one second. Tests that count frames directly
    /// rely on it: 150 frames are 3 s.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A hand-built avatar: kinematic capsule at <c>Origin</c> (feet at y 0), pivots, camera, one body mesh.</summary>
    private sealed class Avatar
    {
        public GameObject Root = null!;
        public PlayerCamera View = null!;
        public Camera Camera = null!;
        /// <summary>
        /// Its world position is the eye point from which the third-person tests measure the
        /// camera's distance.
        /// </summary>
        public Transform Pitch = null!;
        public Transform Body = null!;
        public MeshRenderer BodyMesh = null!;
        public PlayerSeat Seat = null!;
    }

    /// <summary>
    /// Half the 1.8 m capsule height, which puts the feet at y 0 and matches the model's offset of
    /// -0.9.
    /// </summary>
    private static readonly Vector3 Origin = new(0f, 0.9f, 0f);

    /// <summary>
    /// Builds the object tree root &gt; yaw pivot &gt; pitch pivot &gt; camera, with the body model
    /// as a separate child of the root, so that turning the view does not by itself turn the body.
    /// The caller still has to run a frame. Passing a position keeps the avatar away from a car, or
    /// a second avatar away from the first.
    /// </summary>
    private static Avatar Build(PlayerCameraConfig? config = null, Vector3? at = null)
    {
        var a = new Avatar();
        // The components need references to one another, and these are assigned one after another
        // below. The batch spans all of it, so that the camera starts with its references in
        // place; a camera created without them logs an error and switches itself off, as a test
        // below shows.
        using (AwakeBatch.Begin())
        {
            var root = new GameObject("Player");
            root.Transform.Position = at ?? Origin;
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;

            var model = new GameObject("Model");
            model.Transform.SetParent(root.Transform, false);
            model.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
            var mesh = new GameObject("Torso");
            mesh.Transform.SetParent(model.Transform, false);
            a.BodyMesh = mesh.AddComponent<MeshRenderer>();

            var yaw = new GameObject("CameraYaw");
            yaw.Transform.SetParent(root.Transform, false);
            var pitch = new GameObject("CameraPitch");
            pitch.Transform.SetParent(yaw.Transform, false);
            var cameraObject = new GameObject("PlayerCamera");
            cameraObject.Transform.SetParent(pitch.Transform, false);
            var camera = cameraObject.AddComponent<Camera>();

            var input = root.AddComponent<PlayerInputReader>();
            input.Actions = PlayerInputActions.Create();
            var movement = root.AddComponent<PlayerMovement>();
            movement.Config = new PlayerMovementConfig();
            movement.Input = input;
            movement.ViewReference = yaw.Transform;
            a.Seat = root.AddComponent<PlayerSeat>();
            var view = root.AddComponent<PlayerCamera>();
            view.Config = config ?? new PlayerCameraConfig();
            view.Input = input;
            view.Movement = movement;
            view.YawPivot = yaw.Transform;
            view.PitchPivot = pitch.Transform;
            view.Camera = camera;
            view.BodyVisual = model.Transform;

            a.Root = root;
            a.View = view;
            a.Camera = camera;
            a.Pitch = pitch.Transform;
            a.Body = model.Transform;
            // The camera is under test, not the walking: the body stays where it was put.
            movement.Enabled = false;
        }
        return a;
    }

    private static void Frames(int count = 1) => EngineLoop.Run(count, Dt);

    /// <summary>
    /// Rounds instead of truncating, because a float quotient such as 1.4 / 0.02 may land just
    /// under 70 and would lose a frame.
    /// </summary>
    private static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// The pointer's position, carried over between calls of MoveMouse. Each call starts where the
    /// last one ended, so its first state adds no jump to the delta that is being tested.
    /// </summary>
    private Vector2 _mouse = new(500f, 500f);

    /// <summary>Moves the mouse by a delta over two frames (the first frame with a mouse has no delta).</summary>
    private void MoveMouse(float dx, float dy)
    {
        InputSystem.QueueMouseState(new MouseState(_mouse));
        Frames();
        _mouse += new Vector2(dx, dy);
        InputSystem.QueueMouseState(new MouseState(_mouse));
        Frames();
    }

    /// <summary>
    /// Queues three states and runs three frames: the Ctrl keys alone, then all the keys, then
    /// none. Ctrl is thus already down when the other key goes down, as in a real chord. For a
    /// plain key the first state is an empty keyboard, which gives a clean press edge.
    /// </summary>
    private static void Press(params Key[] keys)
    {
        var modifiers = keys.Where(k => k is Key.LeftCtrl or Key.RightCtrl).ToArray();
        InputSystem.QueueKeyboardState(new KeyboardState(modifiers));
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(3);
    }

    /// <summary>
    /// Both halves are needed: a locked cursor that is still visible does not count as locked here.
    /// </summary>
    private static bool CursorLocked => InputSystem.CursorLock == CursorLockMode.Locked && !InputSystem.CursorVisible;

    /// <summary>
    /// Makes a static collider with no mesh. The position is the centre and the size is the full
    /// extent, so a 1 m thick floor centred at y -0.5 has its top at y 0.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (rotation != null) go.Transform.Rotation = rotation.Value;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void The_template_avatar_hides_every_body_mesh_in_first_person_and_shows_them_in_third()
    {
        // The template's walking is not switched off as in Build, so the avatar gets a floor whose
        // top is at its feet.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        GameObject avatar;
        using (AwakeBatch.Begin()) avatar = PlayerTemplate.Build();
        avatar.Transform.Position = Origin;
        Frames(2);
        var view = avatar.GetComponent<PlayerCamera>()!;
        // Inactive children are included, so that a body part hidden at this moment is checked as
        // well.
        var meshes = view.BodyVisual!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        Assert.NotEmpty(meshes);
        Assert.True(view.Enabled);
        Assert.True(CursorLocked);
        Assert.All(meshes, m => Assert.Equal(ShadowCastingMode.ShadowsOnly, m.ShadowCasting));
        Assert.Equal(0.78f, view.YawPivot!.LocalPosition.Y, 3);

        view.SetThirdPerson(true);
        Frames();
        Assert.All(meshes, m => Assert.Equal(ShadowCastingMode.On, m.ShadowCasting));
    }

    [Fact]
    public void Missing_references_log_and_switch_the_camera_off()
    {
        // The component is added outside a batch and gets no references at all. The frame after it
        // gives the camera the chance to check them, and the cursor must stay free because the
        // camera never took it.
        var view = new GameObject("Player").AddComponent<PlayerCamera>();
        Frames();

        Assert.True(WasLogged("PlayerCamera: не заданы ссылки.", LogKind.Error));
        Assert.False(view.Enabled);
        Assert.False(CursorLocked);
    }

    [Fact]
    public void Mouse_look_turns_by_the_configured_and_player_factors()
    {
        var a = Build(new PlayerCameraConfig { MouseSensitivity = 0.1f });
        Frames();
        // The player's factor is changed after the camera has already run a frame, so the test
        // also shows that a running camera picks up new settings. The settings are edited on a
        // copy and handed over whole through Apply.
        var settings = SettingsService.GetOrCreate();
        var edited = settings.Current.Clone();
        edited.MouseSensitivity = 2f;
        settings.Apply(edited);

        MoveMouse(50f, 20f);

        // 0.1 × 2 degrees per pixel; moving the mouse up looks up.
        Assert.Equal(10f, a.View.Yaw, 3);
        Assert.Equal(-4f, a.View.Pitch, 3);
        Assert.Equal(10f, MathEx.ToEuler(a.View.YawPivot!.Rotation).Y, 2);
    }

    [Fact]
    public void A_window_frees_the_cursor_and_closing_it_locks_again_only_if_it_was_locked()
    {
        var a = Build();
        Frames();
        Assert.True(CursorLocked);

        var focus = UiInputFocus.GetOrCreate();
        var window = new object();
        focus.Acquire(window);
        Frames();
        Assert.False(CursorLocked);
        // The look is compared with exactly zero: movement made while the window is open must be
        // dropped, not saved up and applied once the window closes.
        MoveMouse(100f, 50f);
        Assert.Equal(0f, a.View.Yaw);
        Assert.Equal(0f, a.View.Pitch);

        focus.Release(window);
        Frames();
        Assert.True(CursorLocked);
        MoveMouse(100f, 0f);
        Assert.NotEqual(0f, a.View.Yaw);

        // Freed by the pause key first: the window's closing leaves it free.
        Press(Key.Escape);
        Assert.False(CursorLocked);
        focus.Acquire(window);
        Frames();
        focus.Release(window);
        Frames();
        Assert.False(CursorLocked);
    }

    [Fact]
    public void Another_players_copy_switched_off_leaves_the_local_cursor_locked()
    {
        var local = Build();
        Frames();
        // Other players' avatars come from the same template and are switched to their remote form at once.
        var remote = Build(at: new Vector3(10f, 0.9f, 0f));
        remote.View.Enabled = false;
        Frames();
        Assert.True(CursorLocked);

        local.View.Enabled = false;
        // Checked without running a frame, so switching the local camera off has to free the
        // cursor at once.
        Assert.False(CursorLocked);
    }

    [Fact]
    public void Pause_without_a_pause_window_toggles_the_lock_and_the_look()
    {
        var a = Build();
        Frames();

        Press(Key.Escape);
        Assert.False(CursorLocked);
        Assert.False(a.View.IsCursorLocked);
        MoveMouse(100f, 0f);
        Assert.Equal(0f, a.View.Yaw);

        Press(Key.Escape);
        Assert.True(CursorLocked);
        MoveMouse(100f, 0f);
        // With the default sensitivity 100 pixels turn the view by 9°. The 100 pixels moved while
        // the cursor was free are not in this figure; otherwise it would be 18°.
        Assert.Equal(9f, a.View.Yaw, 3);
    }

    /// <summary>
    /// Reports itself closed and ignores Toggle, so nothing here can change the cursor. If the lock
    /// goes away after Escape, the camera has handled the key itself.
    /// </summary>
    private sealed class PauseWindow : IPauseMenu
    {
        public bool IsOpen => false;
        public void Toggle() { }
    }

    [Fact]
    public void Pause_is_left_to_a_registered_pause_window()
    {
        Build();
        ServiceLocator.Register<IPauseMenu>(new PauseWindow());
        Frames();

        Press(Key.Escape);

        Assert.True(CursorLocked);
    }

    /// <summary>
    /// The expected distance is the gap less the probe radius of 0.2 m and a skin of 0.05 m, and
    /// not below zero. A gap of 1.0 gives 1.0 - 0.2 - 0.05 = 0.75, while 0.23 would give -0.02 and
    /// ends at 0. With nothing in the way the camera stands at its full 3.5 m.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 0.75f)]    // the probe touches the wall after 0.8 m
    [InlineData(0.23f, false, 0f)]      // within the skin: the camera sits at the pivot
    [InlineData(1.0f, true, 3.5f)]      // world-boundary walls are looked through
    public void Third_person_camera_stops_short_of_a_wall(float wallGap, bool boundary, float expected)
    {
        var a = Build(new PlayerCameraConfig
        {
            StartInThirdPerson = true, ThirdPersonShoulder = 0f, ThirdPersonHeight = 0f,
        });
        Frames();
        var pivot = a.Pitch.Position;
        // The wall is 0.2 m thick and placed by its centre, so the extra 0.1 m puts its near face
        // exactly wallGap behind the pivot.
        var wall = Box("Wall", new Vector3(0f, pivot.Y, pivot.Z - wallGap - 0.1f), new Vector3(4f, 4f, 0.2f));
        if (boundary) wall.AddComponent<WorldBoundary>();
        Frames(2);

        var offset = a.Camera.Transform.Position - pivot;
        Assert.Equal(expected, offset.Length(), 2);
        // The direction is checked as well, since a camera pushed sideways could have the right
        // distance. At distance 0 there is no direction to normalize.
        if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(offset), -Vector3.UnitZ) > 0.999f);
        Assert.Equal(0.3f, a.Camera.NearClipPlane, 4);
    }

    [Fact]
    public void On_a_slope_the_third_person_camera_keeps_its_clearance_above_the_ground_under_it()
    {
        // A thin probe, so that only the ground rule keeps the camera out of the slope.
        var a = Build(new PlayerCameraConfig
        {
            StartInThirdPerson = true, ThirdPersonShoulder = 0f, CollisionRadius = 0.01f,
        });
        const float slope = 11f;
        float tan = MathF.Tan(slope * MathEx.Deg2Rad);
        // Its top face passes through the avatar's feet and rises behind it.
        var tilt = MathEx.FromEuler(slope, 0f, 0f);
        // The box is 1 m thick, so moving its centre half a metre down along its own tilted up
        // axis brings the top face through the origin. Ground height at a given z is then -z × tan
        // 11°, for example about 0.58 m at z = -3.
        Box("Slope", -0.5f * Vector3.Transform(Vector3.UnitY, tilt), new Vector3(20f, 1f, 20f), tilt);
        // A negative pitch looks up, which swings the camera behind the avatar down towards the
        // rising slope.
        a.View.SetLook(0f, -20f);
        Frames(2);

        var camera = a.Camera.Transform.Position;
        float groundY = -camera.Z * tan;
        var desired = a.Pitch.TransformPoint(new Vector3(0f, 0.3f, -3.5f));
        // Guards the test itself: if the unobstructed position already had 0.3 m of clearance, the
        // checks below would pass without the ground rule doing anything.
        Assert.True(desired.Y < groundY + 0.3f, "the view must be one the rule has to lift");
        Assert.Equal(groundY + 0.3f, camera.Y, 2);
        // The lift is straight up, so the camera keeps the z it would have had without the slope.
        Assert.Equal(desired.Z, camera.Z, 2);
    }

    [Fact]
    public void Ground_higher_than_the_eyes_is_not_used()
    {
        var a = Build(new PlayerCameraConfig
        {
            StartInThirdPerson = true, ThirdPersonShoulder = 0f, ThirdPersonHeight = 0.5f, ThirdPersonDistance = 3f,
            CollisionRadius = 0.01f,
        });
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Frames();
        var pivot = a.Pitch.Position;
        // A shelf under the camera, 0.22 m above the eyes: it would lift the camera by 0.02 m.
        Box("Shelf", new Vector3(0f, pivot.Y + 0.17f, -3f), new Vector3(0.4f, 0.1f, 0.4f));
        Frames(2);

        Assert.Equal(pivot.Y + 0.5f, a.Camera.Transform.Position.Y, 3);
        Assert.Equal(pivot.Z - 3f, a.Camera.Transform.Position.Z, 3);
    }

    /// <summary>
    /// A car without gravity, so it stays in the air with no floor under it and its velocity is
    /// what the test sets. Its heading is 0°, along +Z.
    /// </summary>
    private static (GameObject Car, Rigidbody Body) Car()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        return (car, body);
    }

    /// <summary>
    /// The point the chase camera is expected to orbit: 1.2 m above the car's centre and led by
    /// 0.06 s of horizontal velocity. At 30 m/s the lead is 1.8 m. It is worked out here separately
    /// from the camera, so a changed lead or height must be changed here too.
    /// </summary>
    private static Vector3 ChasePivot(GameObject car, Rigidbody body)
    {
        var v = body.Velocity;
        return car.Transform.Position + new Vector3(0.06f * v.X, 1.2f, 0.06f * v.Z);
    }

    [Fact]
    public void The_chase_camera_pulls_back_and_widens_with_speed()
    {
        // The avatar stands far from the car, which keeps its own capsule out of the space where
        // the chase camera moves.
        var a = Build(at: new Vector3(50f, 0.9f, 50f));
        var (car, body) = Car();
        Frames();
        a.View.BeginChase(car.Transform, startInCabin: false);
        Seconds(1f);

        Assert.True(a.View.IsChasing);
        var pivot = ChasePivot(car, body);
        Assert.Equal(6.5f, Vector3.Distance(a.Camera.Transform.Position, pivot), 2);
        Assert.Equal(75f, a.Camera.FieldOfView, 2);
        Assert.True(a.Camera.Transform.Position.Z < pivot.Z && a.Camera.Transform.Position.Y > pivot.Y);
        Assert.True(Vector3.Dot(a.Camera.Transform.Forward, Vector3.Normalize(pivot - a.Camera.Transform.Position)) > 0.999f);
        // The body is not drawn while chasing, only its shadow.
        Assert.Equal(ShadowCastingMode.ShadowsOnly, a.BodyMesh.ShadowCasting);

        // The velocity is set again before each frame, so that drag cannot slow the car while
        // distance and field of view ease to their values for this speed over 3 s.
        for (int i = 0; i < 150; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 30f);
            Frames();
        }

        pivot = ChasePivot(car, body);
        Assert.Equal(9f, Vector3.Distance(a.Camera.Transform.Position, pivot), 2);
        Assert.Equal(91f, a.Camera.FieldOfView, 1);

        a.View.EndChase();
        Seconds(2f);
        Assert.False(a.View.IsChasing);
        // Compared without a tolerance, as is the zero position below: the return must end exactly
        // on the first-person values, not just come close to them.
        Assert.Equal(75f, a.Camera.FieldOfView);
        Assert.Equal(Vector3.Zero, a.Camera.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, 3.25f)]    // over the roof of the car the avatar sits in: top 3 m + probe radius + 0.05
    [InlineData(false, 2.7f)]    // a followed object's own height + 1.2 m
    public void Seated_in_the_chased_car_the_pivot_clears_its_roof_and_the_body_turns_with_the_seat(bool seated,
        float pivotY)
    {
        var a = Build(at: new Vector3(50f, 0.9f, 50f));
        var car = new GameObject("Van");
        // Half of the 3 m box height, so the roof is at y 3. Seated, the pivot is at 3 + 0.2 +
        // 0.05 = 3.25; otherwise it is at 1.5 + 1.2 = 2.7.
        car.Transform.Position = new Vector3(0f, 1.5f, 0f);
        car.Transform.Rotation = MathEx.FromEuler(0f, 40f, 0f);
        car.AddComponent<Rigidbody>().UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 4f);
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(car.Transform, false);
        seat.Transform.LocalRotation = MathEx.FromEuler(0f, 90f, 0f);
        Frames();
        if (seated) a.Seat.SitLocal(seat.Transform);
        a.View.BeginChase(car.Transform, startInCabin: false);
        Seconds(0.5f);

        // The camera sits behind the car's 40° heading and looks 12° down, 6.5 m from the pivot.
        // Rotating -Z by these angles gives the way from the pivot to the camera, which is
        // backwards and up.
        var direction = Vector3.Transform(-Vector3.UnitZ, MathEx.FromEuler(12f, 40f, 0f));
        var expected = new Vector3(0f, pivotY, 0f) + direction * 6.5f;
        Assert.True(Vector3.Distance(expected, a.Camera.Transform.Position) < 0.01f,
            "camera at " + a.Camera.Transform.Position + ", expected " + expected);
        Assert.Equal(40f, a.View.Yaw, 2);
        // The seat is turned 90° inside a car turned 40°, so a seated body faces 130°. Without a
        // seat the body takes the view's yaw of 40°.
        Assert.Equal(seated ? 130f : 40f, a.Body.EulerAngles.Y, 1);
    }

    [Fact]
    public void In_the_cabin_the_head_turn_and_pitch_have_their_own_limits()
    {
        var a = Build();
        var anchor = new GameObject("CameraAnchor");
        anchor.Transform.Position = new Vector3(3f, 1.2f, 4f);
        anchor.Transform.Rotation = MathEx.FromEuler(0f, 200f, 0f);
        Frames();
        a.View.SetCabinAnchor(anchor.Transform);
        // At 0.09° a pixel this asks for 90° both ways, more than the cabin allows. The head turn
        // stops at 70°, giving a yaw of 200 + 70 = 270, and the pitch stops at -35°.
        MoveMouse(1000f, 1000f);

        Assert.True(a.View.InCabin);
        Assert.Equal(270f, a.View.Yaw, 2);
        Assert.Equal(-35f, a.View.Pitch, 2);
        // The head's turn is applied inside the anchor's rotation, so a tilted anchor would tilt
        // the view with it.
        var expected = anchor.Transform.Rotation * MathEx.FromEuler(-35f, 70f, 0f);
        Assert.True(MathEx.Angle(expected, a.Camera.Transform.Rotation) < 0.1f);
        Assert.True(Vector3.Distance(anchor.Transform.Position, a.Camera.Transform.Position) < 1e-3f);
        Assert.Equal(0.03f, a.Camera.NearClipPlane, 4);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, a.BodyMesh.ShadowCasting);

        // Clearing the anchor puts the camera back on its pivot with the first-person near plane
        // of 0.05, where the cabin had 0.03.
        a.View.SetCabinAnchor(null);
        Frames();
        Assert.Equal(0.05f, a.Camera.NearClipPlane, 4);
        Assert.Equal(Vector3.Zero, a.Camera.Transform.LocalPosition);
    }

    /// <summary>
    /// The travel direction for (10, 20) is atan(10 / 20) = 26.57°, and 0.4 of that is 10.63°. The
    /// speed of (1, 3) is about 3.16 m/s, under the limit, so the car's heading of 0° stands.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 10.63f)]    // drifting forwards: 0.4 of the way to the travel direction (26.57°)
    [InlineData(0f, -20f, 0f)]        // reversing: the car's own heading
    [InlineData(1f, 3f, 0f)]          // below 4 m/s the travel direction does not count
    public void The_chase_heading_leans_towards_a_forward_drift(float vx, float vz, float heading)
    {
        var a = Build(at: new Vector3(50f, 0.9f, 50f));
        var (car, body) = Car();
        Frames();
        a.View.BeginChase(car.Transform, startInCabin: false);
        for (int i = 0; i < 150; i++)
        {
            body.Velocity = new Vector3(vx, 0f, vz);
            Frames();
        }

        // The difference is taken as an angle, so a yaw just under 360° still counts as close to
        // 0°.
        Assert.Equal(0f, MathEx.DeltaAngle(heading, a.View.Yaw), 1);
    }

    [Fact]
    public void The_chase_orbit_returns_to_centre_only_after_a_second_and_a_half_idle()
    {
        var a = Build(at: new Vector3(50f, 0.9f, 50f));
        var (car, _) = Car();
        Frames();
        a.View.BeginChase(car.Transform, startInCabin: false);
        Frames();

        MoveMouse(100f, 0f);
        Assert.Equal(9f, a.Camera.Transform.EulerAngles.Y, 1);

        // These 70 idle frames end just short of 1.5 s and the orbit must not have moved yet. The
        // 0.3 s after them crosses the limit and leaves about 0.2 s for the return.
        Seconds(1.4f);
        Assert.Equal(9f, a.Camera.Transform.EulerAngles.Y, 1);

        Seconds(0.3f);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, a.Camera.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void The_view_key_switches_chase_and_cabin_and_leaving_the_chase_keeps_its_heading()
    {
        var a = Build(at: new Vector3(50f, 0.9f, 50f));
        var (car, _) = Car();
        car.Transform.Rotation = MathEx.FromEuler(0f, 30f, 0f);
        var anchor = new GameObject("CameraAnchor");
        anchor.Transform.SetParent(car.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(-0.4f, 0.7f, 0.2f);
        Frames();
        // The anchor is given before the chase starts, since startInCabin needs a cabin to start
        // in. IsChasing stays false while the view is in the cabin.
        a.View.SetCabinAnchor(anchor.Transform);
        a.View.BeginChase(car.Transform, startInCabin: true);
        Frames();

        Assert.False(a.View.IsChasing);
        Assert.True(a.View.InCabin);
        Assert.Equal(0.03f, a.Camera.NearClipPlane, 4);
        Assert.True(Vector3.Distance(anchor.Transform.Position, a.Camera.Transform.Position) < 1e-3f);
        Assert.Equal(30f, a.View.Yaw, 2);

        Press(Key.V);
        Assert.True(a.View.IsChasing);
        Assert.Equal(0.3f, a.Camera.NearClipPlane, 4);

        Press(Key.V);
        Assert.False(a.View.IsChasing);
        // The heading of the car is kept, but the chase camera's downward tilt is not: the pitch
        // starts again from 0.
        Assert.Equal(30f, a.View.Yaw, 1);
        Assert.Equal(0f, a.View.Pitch);
    }

    [Fact]
    public void Ctrl_held_with_the_view_key_does_nothing()
    {
        var a = Build();
        Frames();

        Press(Key.LeftCtrl, Key.V);
        Frames();
        Assert.False(a.View.IsThirdPerson);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, a.BodyMesh.ShadowCasting);

        // V alone then works, which shows that the chord was ignored and not merely delayed.
        Press(Key.V);
        Assert.True(a.View.IsThirdPerson);
        Assert.Equal(ShadowCastingMode.On, a.BodyMesh.ShadowCasting);
    }

    private static void SetFieldOfView(float fov)
    {
        var settings = SettingsService.GetOrCreate();
        var edited = settings.Current.Clone();
        edited.FieldOfView = fov;
        settings.Apply(edited);
    }

    [Fact]
    public void A_field_of_view_setting_applies_at_once_but_waits_for_focus_to_end()
    {
        var a = Build();
        Frames();
        Assert.Equal(75f, a.Camera.FieldOfView);

        SetFieldOfView(100f);
        // No frame runs in between, so applying the settings has to reach the camera directly.
        Assert.Equal(100f, a.Camera.FieldOfView);

        var eyes = a.View.YawPivot!.Position;
        // The target is 10 m along +X at eye height, which makes the view turn to a yaw of 90° and
        // a pitch of 0°.
        a.View.SetFocus(eyes + new Vector3(10f, 0f, 0f), 50f);
        Seconds(2f);
        Assert.True(a.View.IsFocused);
        Assert.Equal(50f, a.Camera.FieldOfView, 2);
        Assert.Equal(90f, a.View.Yaw, 1);
        Assert.Equal(0f, a.View.Pitch, 1);

        SetFieldOfView(90f);
        Frames();
        Assert.Equal(50f, a.Camera.FieldOfView, 2);
        // The new setting is stored as the base value while the focus still holds the camera at
        // 50°, and it is what the view returns to later.
        Assert.Equal(90f, a.View.BaseFieldOfView);

        a.View.ClearFocus();
        Frames(3);
        // Three frames after the focus ends the angle must lie strictly between 50° and 90°, so
        // the return is eased and not a jump.
        Assert.InRange(a.Camera.FieldOfView, 51f, 89f);
        Seconds(3f);
        Assert.Equal(90f, a.Camera.FieldOfView);
    }

    [Fact]
    public void The_body_turns_with_the_view_and_a_seat_limits_the_yaw()
    {
        var a = Build();
        Frames();
        a.View.SetLook(120f, 10f);
        Frames();
        Assert.Equal(120f, a.Body.EulerAngles.Y, 2);
        Assert.Equal(10f, a.Pitch.LocalEulerAngles.X, 2);

        // The limit is a centre and a reach to either side: 90 ± 80 allows 10° to 170°. A look at
        // 200° is held at 170° and one at 0° at 10°.
        a.View.SetYawLimit(90f, 80f);
        a.View.SetLook(200f, 0f);
        Frames();
        Assert.Equal(170f, a.View.Yaw, 3);
        a.View.SetLook(0f, 0f);
        Frames();
        Assert.Equal(10f, a.View.Yaw, 3);

        // Switched off before the limit is cleared, so the body keeps the 10° of the last frame
        // that drove it while the view goes on to 300°.
        a.View.DriveBodyVisual = false;
        a.View.ClearYawLimit();
        a.View.SetLook(300f, 0f);
        Frames();
        Assert.Equal(300f, a.View.Yaw, 3);
        Assert.Equal(10f, a.Body.EulerAngles.Y, 2);
    }
}

