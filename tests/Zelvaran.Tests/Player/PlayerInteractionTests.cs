/*
 * Runs a complete avatar from the player template against a button in front of its eyes, to check
 * who gets the interact key. The constructor builds the floor, avatar and button and steps a few
 * frames, so a test starts with the button already targeted. Tests press keys through queued input
 * states and then look at the button's use count and at what the hand holds. The main rule is one
 * of priority: depending on what is carried and what is aimed at, the same key uses the target,
 * drops the load or does nothing.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.Tests.Interaction;

namespace Zelvaran.Tests.Player;

/// <summary>A whole avatar facing a button at eye height: the interact key reaches the button through the
/// interactor, and neither a fallen nor a seated avatar uses anything.</summary>
public class PlayerInteractionTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly Interactor _interactor;
    private readonly PlayerInteraction _interaction;
    private readonly TestInteractable _button;

    public PlayerInteractionTests()
    {
        var floor = new GameObject("Floor");
        // The box is 1 m thick and centred at -0.5, which puts the floor's top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        _interactor = _avatar.GetComponent<Interactor>()!;
        _interaction = _avatar.GetComponent<PlayerInteraction>()!;
        var button = new GameObject("Button");
        button.Transform.Position = new Vector3(0f, 1.68f, 1.2f);
        button.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.1f);
        _button = button.AddComponent<TestInteractable>();
        InputSystem.AddVirtualKeyboard();
        // Gives the interactor time to find the button; tests read Current without stepping first.
        Frames(3);
    }

    private static void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    private static void PressInteract()
    {
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        // Press and release are queued together, so the two frames must take them in order; if the
        // later state simply replaced the earlier, no press would be seen.
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    [Fact]
    public void The_avatar_is_built_with_an_interactor_that_aims_from_its_camera_and_reaches_from_its_eyes()
    {
        Assert.NotNull(_interactor.Config);
        Assert.Equal(PlayerTemplate.CameraName, _interactor.RayOrigin!.GameObject.Name);
        Assert.Equal(PlayerTemplate.PitchPivotName, _interactor.ReachOrigin!.GameObject.Name);
        var player = _avatar.GetComponent<NetworkPlayer>()!;
        Assert.Contains(_interactor, player.LocalOnlyBehaviours);
        Assert.Contains(_interaction, player.LocalOnlyBehaviours);
        // The seated case rests on this wiring: PlayerSeat switches off what is in this list while
        // the avatar sits.
        Assert.Contains(_interaction, _avatar.GetComponent<PlayerSeat>()!.DisableWhileSeated);
    }

    [Fact]
    public void The_interact_key_uses_what_the_player_aims_at()
    {
        Assert.Equal(_button, _interactor.Current);
        PressInteract();
        Assert.Equal(1, _button.Uses);
        Assert.Same(_avatar, _button.LastContext.Interactor);
    }

    [Fact]
    public void A_knocked_down_avatar_searches_nothing_and_its_key_uses_nothing()
    {
        _avatar.GetComponent<RagdollController>()!.Knockdown(Vector3.Zero);
        Frames(2);
        Assert.False(_interactor.Active);
        Assert.Null(_interactor.Current);
        PressInteract();
        Assert.Equal(0, _button.Uses);
    }

    [Fact]
    public void Switched_off_it_stops_listening_and_the_interactor_stops_searching()
    {
        _interaction.Enabled = false;
        // Active and Current are brought up to date during a frame, so one has to pass after the
        // switch.
        Frames();
        Assert.False(_interactor.Active);
        Assert.Null(_interactor.Current);
        PressInteract();
        Assert.Equal(0, _button.Uses);

        _interaction.Enabled = true;
        Frames(2);
        Assert.Equal(_button, _interactor.Current);
    }

    /// <summary>
    /// Puts a 2 kg prop in the avatar's hand and returns it. It starts off to the side, from x =
    /// 0.3 to 0.6, clear of the button, which spans -0.15 to 0.15. HoldInView makes the difference:
    /// with it the interactor keeps searching while carrying, without it the search stops.
    /// </summary>
    private GrabbableProp Carry(bool inView)
    {
        var go = new GameObject(inView ? "Tool" : "Crate");
        go.Transform.Position = new Vector3(0.45f, 1.38f, 1.4f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>().Mass = 2f;
        var prop = go.AddComponent<GrabbableProp>();
        prop.HoldInView = inView;
        Frames(1);
        // A refused grab fails the test here, before later checks could pass with an empty hand.
        Assert.True(_avatar.GetComponent<PropGrabber>()!.Grab(prop, go.Transform.Position));
        Frames(2);
        return prop;
    }

    private PropGrabber Hand => _avatar.GetComponent<PropGrabber>()!;

    [Fact]
    public void Carrying_a_crate_the_interact_key_drops_it_even_when_aiming_at_a_button()
    {
        var crate = Carry(inView: false);
        // With the search off there is no target to compete for the key, so the press falls to the
        // hand.
        Assert.False(_interactor.Active);
        PressInteract();
        Assert.False(Hand.IsHolding);
        Assert.Empty(crate.Holders);
        Assert.Equal(0, _button.Uses);
    }

    [Fact]
    public void With_a_tool_in_view_the_key_uses_the_button_and_keeps_the_tool_and_aiming_at_nothing_drops_it()
    {
        var tool = Carry(inView: true);
        Assert.True(_interactor.Active);
        PressInteract();
        Assert.Equal(1, _button.Uses);
        Assert.Same(tool, Hand.Held);

        // Takes the target away and lets the interactor notice, so that the same key now drops the
        // tool.
        _button.GameObject.SetActive(false);
        Frames(2);
        PressInteract();
        Assert.False(Hand.IsHolding);
    }

    [Fact]
    public void A_target_that_keeps_the_held_item_neither_takes_the_key_nor_drops_the_cargo()
    {
        _button.GameObject.SetActive(false);
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 1.68f, 1.3f);
        car.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var door = car.AddComponent<TestFeedbackInteractable>();
        door.Allowed = true;
        // Together with Allowed this is the third outcome: the key press is used up, with the door
        // unused and the cargo still held.
        door.Preserve = true;
        var cargo = Carry(inView: true);
        PressInteract();
        Assert.Equal(0, door.Uses);
        Assert.Same(cargo, Hand.Held);
    }

    [Fact]
    public void A_knock_down_drops_what_is_held()
    {
        Carry(inView: false);
        _avatar.GetComponent<RagdollController>()!.Knockdown(Vector3.Zero);
        // No frame is stepped after the knockdown, so the drop has to happen within that call.
        Assert.False(Hand.IsHolding);
    }

    [Fact]
    public void The_throw_key_throws_the_held_prop_and_the_load_slows_the_walk()
    {
        var crate = Carry(inView: false);
        // One more frame carries the hand's multiplier over to the movement.
        Frames(1);
        Assert.Equal(Hand.CarrySpeedMultiplier, _avatar.GetComponent<PlayerMovement>()!.SpeedMultiplier, 4);
        Assert.True(_avatar.GetComponent<PlayerMovement>()!.SpeedMultiplier < 1f);
        InputSystem.QueueMouseState(new MouseState(Vector2.Zero, Left: true));
        InputSystem.QueueMouseState(new MouseState(Vector2.Zero));
        Frames(2);
        Assert.False(Hand.IsHolding);
        // The crate was at rest in the hand, so more than 10 m/s after two frames can come from
        // the throw but not from a plain drop.
        Assert.True(crate.Body!.Velocity.Length() > 10f);
    }
}
