/*
 * Drives MobileTouchControls with queued touches and checks what comes out, both on the controls
 * and through PlayerInputReader. The constructor, which xUnit runs anew for each test case, forces
 * the mobile platform, builds an avatar whose reader creates the controls, and logs button events
 * in _events. Tests then call Fingers, which queues the touches and steps one frame, and read held
 * states, movement, look and the button objects. The avatar's state is changed through the Fighter
 * stub, through a PlayerSeat on a second avatar, or by ApplyContext directly. Finger positions are
 * screen pixels; on the default screen one pixel is one canvas unit.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using F = Zelvaran.Player.MobileControlContext.State;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;

namespace Zelvaran.Tests.Player;

/// <summary>The touch controls driven through the engine's queued touches, as a phone's fingers would.</summary>
public sealed class MobileTouchControlsTests : GameTest
{
    private const float Dt = 0.02f;

    private readonly PlayerInputReader _reader;
    private readonly MobileTouchControls _touch;
    /// <summary>
    /// Null when the engine runs on another backend. Only the tests that change the screen size use
    /// it, and they would fail there.
    /// </summary>
    private readonly HeadlessBackend? _backend;
    private readonly List<string> _events = new();
    private readonly Fighter _fighter;

    /// <summary>
    /// Stands in for the avatar's combat state. A test sets a property and steps a frame, after
    /// which the buttons must match. IsFine starts true because a downed avatar hides most action
    /// buttons.
    /// </summary>
    private sealed class Fighter : Component, IFighterStatus
    {
        public bool HasKnife { get; set; }
        public bool KnifeOut { get; set; }
        public bool HoldingDrink { get; set; }
        public bool IsFine { get; set; } = true;
        public float? ReviveReach => null;
    }

    public MobileTouchControlsTests()
    {
        ServiceLocator.Register(new SettingsService(null));
        SceneRegistry.Register(SceneNames.Sandbox, _ => { });
        SceneManager.LoadNow(SceneNames.Sandbox, SceneLoadMode.Single);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Set before the avatar is built, because building the reader is what brings the controls
        // into being.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        // The status component, the reader and its Actions are put together inside one batch. The
        // controls must be registered as soon as it closes, with no frame in between.
        using (AwakeBatch.Begin())
        {
            var avatar = new GameObject("Player");
            _fighter = avatar.AddComponent<Fighter>();
            _reader = avatar.AddComponent<PlayerInputReader>();
            _reader.Actions = PlayerInputActions.Create();
        }
        Assert.True(ServiceLocator.TryGet<MobileTouchControls>(out var touch), "the reader creates and registers the controls");
        _touch = touch!;
        _backend = EngineLoop.Backend as HeadlessBackend;
        _touch.JumpPressed += () => _events.Add("Jump");
        _touch.InteractPressed += () => _events.Add("Interact");
        _touch.ThrowPressed += () => _events.Add("Throw");
        _touch.UsePressed += () => _events.Add("Use");
        _touch.PushPressed += () => _events.Add("Push");
        _touch.PhonePressed += () => _events.Add("Phone");
        _touch.EmotePressed += () => _events.Add("Emote");
        _touch.RagdollPressed += () => _events.Add("Ragdoll");
        _touch.ToggleViewPressed += () => _events.Add("View");
        _touch.PausePressed += () => _events.Add("Pause");
        _touch.TapPressed += p => _events.Add("Tap " + p.X + "," + p.Y);
        Frame();
    }

    private static void Frame() => EngineLoop.Step(Dt);

    /// <summary>
    /// The arguments are the complete set of fingers down in this frame. An id repeated from the
    /// last call is the same finger held or moved, and an id left out has been lifted, so an empty
    /// call lifts them all. A press and a release therefore take two calls.
    /// </summary>
    private static void Fingers(params (int Id, Vector2 At)[] fingers)
    {
        InputSystem.QueueTouches(fingers.Select(f => new TouchPoint(f.Id, f.At)).ToArray());
        Frame();
    }

    /// <summary>
    /// Gives the button's centre in screen pixels, ready to pass to Fingers. It is read at the
    /// moment of the call, so after a change of layout it has to be asked for again.
    /// </summary>
    private Vector2 CentreOf(Sym symbol)
    {
        var b = _touch.Button(symbol);
        Assert.NotNull(b);
        return b!.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    /// <summary>
    /// True only if the button and its parents are active, so a button in the closed extras panel
    /// counts as not shown. Tests that care about the button's own switch read ActiveSelf instead.
    /// </summary>
    private bool Shown(Sym symbol) => _touch.Button(symbol) is { } b && b.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_reader_reads_the_stick_and_sprints_only_near_full_deflection()
    {
        Assert.True(_touch.ControlsVisible);
        Assert.True(_reader.TouchActive);
        var start = new Vector2(300f, 300f);
        Fingers((1, start));
        // The drag of 150 exceeds the full deflection of 100, so Move is cut to length 1 and the
        // handle stops at 100.
        Fingers((1, start + new Vector2(0f, 150f)));
        Assert.Equal(1f, _reader.Move.Length(), 3);
        Assert.Equal(new Vector2(0f, 100f), _touch.Overlay!.StickHandle.AnchoredPosition);
        Assert.True(_reader.SprintHeld);
        Fingers((1, start + new Vector2(0f, 85f)));
        Assert.True(_reader.SprintHeld, "0.85 keeps a sprint going");
        // The sprint ends somewhere between 0.85, where it still holds, and 0.75, where it is
        // gone.
        Fingers((1, start + new Vector2(0f, 75f)));
        Assert.False(_reader.SprintHeld);
        Assert.Equal(0.75f, _reader.Move.Y, 3);
        Fingers();
        Assert.Equal(Vector2.Zero, _reader.Move);
        Frame();
        // Taking off half the safe area turns a point measured from the corner into one measured
        // from the centre, which is how the stick's base is placed. The extra frame above gives
        // the base time to go back.
        Assert.Equal(MobileTouchControls.StickRest - _touch.Overlay.SafeArea.Size / 2f, _touch.Overlay.StickBase.AnchoredPosition);
    }

    [Fact]
    public void A_look_drag_turns_and_a_short_still_touch_taps_through_the_reader()
    {
        var taps = new List<Vector2>();
        _reader.TapPressed += taps.Add;
        var at = new Vector2(1200f, 600f);
        Fingers((2, at));
        Fingers((2, at + new Vector2(40f, -10f)));
        Assert.Equal(new Vector2(40f, -10f), _reader.Look);
        Assert.True(_reader.LookFromPointer);
        // Look is the travel since the last frame, not since the touch began, so a finger that
        // stays put gives zero.
        Fingers((2, at + new Vector2(40f, -10f)));
        Assert.Equal(Vector2.Zero, _reader.Look);
        // The finger travelled about 41 pixels in all, beyond the 30 allowed for a tap. The second
        // touch below travels about 14 and taps at the place where it was lifted, not where it
        // landed.
        Fingers();
        Assert.Empty(taps);

        Fingers((3, at));
        Fingers((3, at + new Vector2(10f, 10f)));
        Fingers();
        Assert.Equal(new[] { at + new Vector2(10f, 10f) }, taps);
    }

    [Fact]
    public void Opening_a_window_hides_the_overlay_and_lets_go_of_everything_at_once()
    {
        Fingers((1, new Vector2(300f, 300f)), (5, CentreOf(Sym.Jump)));
        Fingers((1, new Vector2(300f, 420f)), (5, CentreOf(Sym.Jump)));
        Assert.True(_touch.JumpHeld && _touch.Move != Vector2.Zero);
        var window = new object();
        // The window object is the key to the focus: Release further down has to be given the same
        // one for the controls to come back.
        UiInputFocus.GetOrCreate().Acquire(window);
        Frame();
        Assert.False(_touch.ControlsVisible);
        Assert.False(_reader.TouchActive);
        Assert.False(_touch.JumpHeld);
        Assert.Equal(Vector2.Zero, _touch.Move);
        Assert.False(_touch.Button(Sym.Jump)!.IsHeld);
        UiInputFocus.GetOrCreate().Release(window);
        Fingers();
        Frame();
        Assert.True(_touch.ControlsVisible);
    }

    [Fact]
    public void Losing_the_window_focus_lets_go_of_every_finger_and_button()
    {
        Fingers((1, new Vector2(300f, 300f)), (5, CentreOf(Sym.Jump)), (2, new Vector2(1200f, 500f)));
        // The stick finger moves a full 100, enough to sprint. The look finger moves only 10,
        // which would be a tap on an ordinary lift, so the missing tap at the end proves that the
        // touch was cancelled.
        Fingers((1, new Vector2(300f, 400f)), (5, CentreOf(Sym.Jump)), (2, new Vector2(1210f, 500f)));
        Assert.True(_touch.JumpHeld && _touch.SprintHeld);
        // No frame runs before the assertions below, so the notification itself must let go of the
        // stick and the buttons.
        Application.NotifyFocus(false);
        try
        {
            Assert.False(_touch.JumpHeld || _touch.SprintHeld);
            Assert.Equal(Vector2.Zero, _touch.Move);
            Assert.False(_touch.Button(Sym.Jump)!.IsHeld);
            // The fingers lifted while unfocused end cancelled: the look finger taps nothing.
            Fingers();
        }
        finally
        {
            // Focus belongs to the whole application, so it is given back even when an assertion
            // above fails.
            Application.NotifyFocus(true);
        }
        Frame();
        Assert.DoesNotContain(_events, e => e.StartsWith("Tap", StringComparison.Ordinal));
        // The one entry is the press at the start; losing and regaining focus must not raise it
        // again.
        Assert.Equal(new[] { "Jump" }, _events);
    }

    [Fact]
    public void Buttons_raise_their_events_and_a_second_finger_on_a_held_button_does_nothing()
    {
        var jump = CentreOf(Sym.Jump);
        Fingers((4, jump));
        // The event comes on the press, before the finger lifts.
        Assert.Equal(new[] { "Jump" }, _events);
        Assert.True(_reader.JumpHeld);
        Fingers((4, jump), (6, jump));
        Assert.Equal(new[] { "Jump" }, _events);
        Fingers((4, jump));
        Assert.True(_touch.JumpHeld, "lifting the second finger does not release the button");
        Fingers();
        Assert.False(_touch.JumpHeld);

        // The touch over a button never drove the stick or the look.
        Assert.Equal(Vector2.Zero, _touch.Move);
        Assert.DoesNotContain(_events, e => e.StartsWith("Tap", StringComparison.Ordinal));
    }

    [Fact]
    public void The_extra_actions_panel_opens_on_more_and_closes_after_phone_or_a_world_touch()
    {
        Assert.False(Shown(Sym.Phone));
        // The button works as a switch: one press and lift opens the panel, and it stays open with
        // no finger down.
        Fingers((1, CentreOf(Sym.More)));
        Fingers();
        Assert.True(_touch.ExtrasOpen);
        Assert.True(_touch.Button(Sym.More)!.IsToggled);
        Assert.True(Shown(Sym.Phone) && Shown(Sym.Emote) && Shown(Sym.View) && Shown(Sym.Ragdoll));
        Fingers((1, CentreOf(Sym.Phone)));
        Fingers();
        Assert.Equal(new[] { "Phone" }, _events);
        Assert.False(_touch.ExtrasOpen);

        Fingers((1, CentreOf(Sym.More)));
        Fingers();
        Assert.True(_touch.ExtrasOpen);
        var world = new Vector2(300f, 300f);
        // The panel closes when the finger lands, and the same touch still counts for the stick:
        // moving it 60 from where it landed gives 0.6.
        Fingers((2, world));
        Assert.False(_touch.ExtrasOpen);
        Fingers((2, world + new Vector2(60f, 0f)));
        Assert.Equal(0.6f, _touch.Move.X, 3);
    }

    [Fact]
    public void Seated_every_finger_looks_and_in_a_car_the_stick_never_sprints()
    {
        // A new avatar takes the reader service; the controls bind to it and find its seat.
        _reader.Enabled = false;
        var other = Rebind();
        var otherSeat = other.GetComponent<PlayerSeat>()!;

        // The mode changes at once on sitting, standing or a change of vehicle, so the assertions
        // on Mode need no frame before them.
        otherSeat.SitLocal(new GameObject("Bench").Transform);
        Assert.Equal(MobileTouchControls.ControlMode.Seated, _touch.Mode);
        Assert.False(_touch.Overlay!.StickBase.GameObject.ActiveSelf);
        Assert.False(Shown(Sym.Jump) || Shown(Sym.Exit) || Shown(Sym.Emote) || Shown(Sym.Ragdoll));
        // On foot a touch at this spot would drive the stick. Seated, the same finger has to end
        // up in LookDelta and leave Move at zero.
        Fingers((1, new Vector2(300f, 300f)));
        Fingers((1, new Vector2(340f, 300f)));
        Assert.Equal(Vector2.Zero, _touch.Move);
        Assert.Equal(new Vector2(40f, 0f), _touch.LookDelta);
        Fingers();
        otherSeat.StandLocal(Vector3.Zero);
        Assert.Equal(MobileTouchControls.ControlMode.OnFoot, _touch.Mode);

        otherSeat.SetVehicleContext(true, false);
        Assert.Equal(MobileTouchControls.ControlMode.VehiclePassenger, _touch.Mode);
        Assert.True(Shown(Sym.Exit));
        Assert.False(Shown(Sym.Brake));
        Assert.False(Shown(Sym.Jump));
        Fingers((1, new Vector2(300f, 300f)));
        // At 150 the stick is fully deflected, which on foot starts a sprint; in a vehicle only
        // Move may follow.
        Fingers((1, new Vector2(300f, 450f)));
        Assert.Equal(1f, _touch.Move.Length(), 3);
        Assert.False(_touch.SprintHeld);
        Fingers();

        otherSeat.SetVehicleContext(true, true);
        Assert.Equal(MobileTouchControls.ControlMode.VehicleDriver, _touch.Mode);
        Assert.True(Shown(Sym.Exit) && Shown(Sym.Brake));
        // A frame passes before the brake's centre is read for the touch, as its button has only
        // just appeared.
        Frame();
        // The brake sets JumpHeld but raises no Jump event, whereas Exit below both raises
        // Interact and holds InteractHeld.
        Fingers((7, CentreOf(Sym.Brake)));
        Assert.True(_touch.JumpHeld);
        Assert.Empty(_events);
        Fingers();
        Fingers((7, CentreOf(Sym.Exit)));
        Assert.Equal(new[] { "Interact" }, _events);
        Assert.True(_touch.InteractHeld);
        Fingers();
        Assert.False(_touch.InteractHeld);
    }

    /// <summary>
    /// Builds a second avatar with a seat, which the first one lacks, and steps a frame so the
    /// controls bind to its reader. The caller disables the old reader first, and the check on
    /// BoundReader stops the test early if the switch did not happen.
    /// </summary>
    private PlayerInputReader Rebind()
    {
        PlayerInputReader reader;
        using (AwakeBatch.Begin())
        {
            var go = new GameObject("Player 2");
            go.AddComponent<PlayerSeat>();
            reader = go.AddComponent<PlayerInputReader>();
            reader.Actions = PlayerInputActions.Create();
        }
        Frame();
        Assert.Same(reader, _touch.BoundReader);
        return reader;
    }

    /// <summary>
    /// At 3840 × 2160 a canvas unit is two pixels, so 200 pixels make the full 100 units and 100
    /// pixels only half. The tap limit does not scale: 28 pixels tap and 32 do not on either
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100f, 1f)]
    [InlineData(1920, 1080, 50f, 0.5f)]
    [InlineData(3840, 2160, 200f, 1f)]
    [InlineData(3840, 2160, 100f, 0.5f)]
    public void Full_deflection_takes_100_canvas_units_and_a_tap_30_screen_pixels_at_any_scale(int width, int height,
        float pixels, float move)
    {
        _backend!.ScreenWidth = width;
        _backend.ScreenHeight = height;
        Frame();
        // Start points are fractions of the screen, so at either size this one lands where the
        // stick takes the touch and the later one where the look does.
        var start = new Vector2(0.2f * width, 0.3f * height);
        Fingers((1, start));
        Fingers((1, start + new Vector2(pixels, 0f)));
        Assert.Equal(move, _touch.Move.X, 3);
        Fingers();

        var look = new Vector2(0.7f * width, 0.5f * height);
        foreach (var (travel, taps) in new[] { (28f, true), (32f, false) })
        {
            // Cleared on each round, or the tap of the 28-pixel round would be found again in the
            // 32-pixel one.
            _events.Clear();
            Fingers((2, look));
            Fingers((2, look + new Vector2(0f, travel)));
            Fingers();
            Assert.Equal(taps, _events.Any(e => e.StartsWith("Tap", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// The map's width is given in screen pixels and the docks stand 20 canvas units beyond it. At
    /// 2880 the scale is 1.5, so 300 / 1.5 + 20 = 220, while at 1920 it is 300 + 20 = 320. With no
    /// map the docks sit at their plain margin of 36.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 300f, 320f)]
    [InlineData(2880, 1620, 300f, 220f)]
    [InlineData(2880, 1620, 0f, 36f)]
    public void The_top_left_docks_move_aside_for_the_hub_map(int width, int height, float map, float x)
    {
        _backend!.ScreenWidth = width;
        _backend.ScreenHeight = height;
        Frame();
        _touch.ReserveMapCorner(map);
        var overlay = _touch.Overlay!;
        Assert.Equal(new Vector2(x, -36f), overlay.QuickDock.AnchoredPosition);
        Assert.Equal(new Vector2(x, -164f), overlay.ViewDock.AnchoredPosition);
    }

    /// <summary>
    /// The main action button is looked up as Punch whatever image it shows; knife and throw only
    /// change its sprite.
    /// </summary>
    private Sprite? PrimarySprite => _touch.Button(Sym.Punch)!.Background!.Sprite;

    private static Sprite Icon(string name) => Resources.Load<Sprite>(MobileTouchControls.MetalIconRoot + name)!;

    [Fact]
    public void The_buttons_follow_the_knife_and_a_knock_out_of_the_bound_avatar()
    {
        Assert.Same(Icon("Punch"), PrimarySprite);
        Assert.False(Shown(Sym.Knife) || Shown(Sym.Interact) || Shown(Sym.Push) || Shown(Sym.Use));
        _fighter.HasKnife = true;
        Frame();
        // HasKnife makes the knife button available, while KnifeOut below toggles it and changes
        // the main button's image.
        Assert.True(_touch.Button(Sym.Knife)!.GameObject.ActiveSelf);
        Assert.False(_touch.Button(Sym.Knife)!.IsToggled);
        _fighter.KnifeOut = true;
        Frame();
        Assert.True(_touch.Button(Sym.Knife)!.IsToggled);
        Assert.Same(Icon("Knife"), PrimarySprite);

        // Crouch latches: CrouchHeld stays true after the finger has gone, until something stands
        // the avatar up.
        Fingers((1, CentreOf(Sym.Crouch)));
        Fingers();
        Assert.True(_reader.CrouchHeld);
        _fighter.IsFine = false;
        Frame();
        Assert.False(_reader.CrouchHeld, "going down stands the crouch up");
        foreach (var hidden in new[] { Sym.Punch, Sym.Interact, Sym.Push, Sym.Use, Sym.Jump, Sym.Crouch, Sym.Emote, Sym.Knife })
            Assert.False(_touch.Button(hidden)!.GameObject.ActiveSelf, hidden + " hides while down");
        Assert.True(Shown(Sym.More) && Shown(Sym.Pause));
        Assert.True(_touch.Button(Sym.Ragdoll)!.GameObject.ActiveSelf);

        // KnifeOut was never reset, so the main button returns with the knife image and not the
        // fist.
        _fighter.IsFine = true;
        Frame();
        Assert.True(Shown(Sym.Punch));
        Assert.Same(Icon("Knife"), PrimarySprite);
    }

    [Fact]
    public void Holding_shows_interact_and_the_throw_image_and_a_bottle_shows_use()
    {
        // Each call replaces the whole state, and the buttons follow without a frame. Holding
        // something takes precedence here: the knife button stays hidden although HasKnife is set,
        // and the main button shows the throw image.
        _touch.ApplyContext(F.Holding | F.HasKnife | F.Character);
        Assert.True(Shown(Sym.Interact) && Shown(Sym.Punch));
        Assert.False(Shown(Sym.Push) || _touch.Button(Sym.Knife)!.GameObject.ActiveSelf || Shown(Sym.Use));
        Assert.Same(Icon("Throw"), PrimarySprite);
        _touch.ApplyContext(F.Holding | F.Drink);
        Assert.True(Shown(Sym.Use));
        _touch.ApplyContext(F.Captured | F.Character);
        Assert.False(Shown(Sym.Punch) || Shown(Sym.Push));
        _touch.ApplyContext(F.None);
        Assert.Same(Icon("Punch"), PrimarySprite);
    }

    [Fact]
    public void A_button_hidden_while_held_is_released()
    {
        _touch.ApplyContext(F.Interaction);
        Frame();
        var ups = 0;
        _touch.Button(Sym.Interact)!.Up += () => ups++;
        Fingers((3, CentreOf(Sym.Interact)));
        Assert.True(_reader.InteractHeld);
        // Hiding the button has to release it at once, with one Up. The finger is still down, and
        // lifting it later must not raise a second Up.
        _touch.ApplyContext(F.None);
        Assert.Equal(1, ups);
        Assert.False(_reader.InteractHeld);
        Fingers();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Drawn_buttons_show_disc_ring_and_symbol_and_image_buttons_the_image_alone()
    {
        var jump = _touch.Button(Sym.Jump)!;
        Assert.False(jump.IsMetal);
        Assert.Same(TouchSprites.Disc, jump.Background!.Sprite);
        Assert.True(jump.Transform.Find("Outline")!.GameObject.ActiveSelf);
        var icon = jump.Transform.Find("Icon")!.GameObject;
        Assert.True(icon.ActiveSelf);
        Assert.Equal(Sym.Jump, icon.GetComponent<MobileControlGraphic>()!.CurrentSymbol);
        Assert.Equal(MobileTouchControls.TouchButton.PrimaryColor, jump.Background.Color);
        Assert.Equal(MobileTouchControls.TouchButton.AccentColor, jump.Ring!.Color);
        Assert.False(jump.Transform.Find("Label")!.GameObject.ActiveSelf);

        var primary = _touch.Button(Sym.Punch)!;
        Assert.True(primary.IsMetal);
        Assert.Equal("Primary", primary.GameObject.Name);
        Assert.False(primary.Transform.Find("Outline")!.GameObject.ActiveSelf || primary.Transform.Find("Icon")!.GameObject.ActiveSelf);
        Assert.Null(primary.Ring);

        // Both kinds of button are pressed together to compare them. A drawn button changes its
        // disc's colour and shrinks only the icon, while an image button tints the image and
        // shrinks as a whole.
        Fingers((1, CentreOf(Sym.Jump)), (2, CentreOf(Sym.Punch)));
        Assert.Equal(MobileTouchControls.TouchButton.PressedColor, jump.Background.Color);
        Assert.Equal(0.88f, icon.Transform.LocalScale.X, 3);
        Assert.Equal(MobileTouchControls.TouchButton.ImagePressedColor, primary.Background!.Color);
        Assert.Equal(0.88f, primary.Transform.LocalScale.X, 3);
        Fingers();
        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, primary.Background.Color);
    }

    [Fact]
    public void Without_the_images_every_button_draws_its_symbol()
    {
        foreach (var name in MetalIcons.Names) Resources.Unregister(MobileTouchControls.MetalIconRoot + name);
        // Brake gets an image by hand, so it must show one whether or not its name is in the list.
        Resources.Register(MobileTouchControls.MetalIconRoot + "Brake", MetalIcons.Make("Brake", Array.Empty<MobileControlSymbols.Stroke>()));
        MetalIcons.EnsureRegistered();
        // A second set of controls is built after the images have changed, so that its buttons are
        // set up from what is registered now.
        var touch = new GameObject("Other controls").AddComponent<MobileTouchControls>();
        foreach (var b in touch.Overlay!.Buttons)
        {
            var symbol = b.Transform.Find("Icon")!.GameObject.GetComponent<MobileControlGraphic>()!.CurrentSymbol;
            bool image = MetalIcons.Names.Contains(symbol.ToString()) || symbol == Sym.Brake;
            Assert.Equal(image, b.IsMetal);
        }
        var kept = Resources.Load<Sprite>(MobileTouchControls.MetalIconRoot + "Brake");
        Assert.Same(kept, touch.Button(Sym.Brake)!.Background!.Sprite);
    }

    [Fact]
    public void Labels_follow_the_language()
    {
        // Maps each label to its key without the "touch." prefix. Changing the language must
        // rewrite the text at once, as no frame is stepped before it is read.
        var labels = _touch.Overlay!.Labels;
        Assert.Equal(15, labels.Count);
        Assert.Contains("phone", labels.Values);
        Loc.SetLanguage("en");
        var phone = labels.First(l => l.Value == "phone").Key;
        Assert.Equal(Loc.T("touch.phone"), phone.Text);
    }
}
