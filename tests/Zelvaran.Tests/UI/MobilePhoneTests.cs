/*
 * Tests the phone window on the persistent UI object through its inputs: a key press, touch or
 * click goes in, simulated frames run, and the phone's state is read back. Each test enters the
 * small world first, since the phone does not open in the main menu. The test that needs a
 * mechanic registers its fake in the service locator before entering the world. Besides the
 * window, the tests check the shared input focus, which the phone takes while it is open and gives
 * back after closing.
 */
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class MobilePhoneTests : MenuTest
{
    private MobilePhone Phone => Menu<MobilePhone>();

    [Fact]
    public void Without_a_mechanic_the_phone_says_so_and_its_call_button_is_disabled()
    {
        EnterWorld();
        Press(Key.Tab);
        Assert.True(Phone.IsOpen);
        Assert.True(UiInputFocus.IsBlocking);
        Assert.True(UiInputFocus.IsEscapeHeld);
        Assert.Equal(Loc.T("phone.mechanic.unavailable"), Phone.StatusText);
        Assert.False(Phone.CallButton!.Interactable);
        // Names are compared in child order, so adding, renaming or reordering a widget of the
        // panel breaks this check.
        Assert.Equal(new[] { "Clock", "Title", "Contacts", "Mechanic", "Car", "Status", "CallMechanic", "ClosePhone", "Hint" },
            Phone.Panel!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.EndsWith(MobilePhone.ClockSeparator + Loc.T("phone.brand"),
            Phone.Panel.Transform.Children.First().GameObject.GetComponent<Zelvaran.Engine.UI.TextLabel>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_call_starts_the_mechanic_and_the_cooldown_keeps_the_button_disabled_with_the_whole_seconds_left()
    {
        var mechanic = new FakeMechanic();
        ServiceLocator.Register<IMechanicService>(mechanic);
        EnterWorld();
        Press(Key.Tab);
        Assert.True(Phone.CallButton!.Interactable);
        Phone.CallButton.OnClick.Invoke();
        Assert.Equal(1, mechanic.Requests);
        // No frame runs between the click and this check, so the click itself has to refresh the
        // button from the pending flag the fake has just set.
        Assert.False(Phone.CallButton.Interactable);
        Assert.Equal(Loc.T("phone.mechanic.calling"), Phone.CallCaption);

        // With pending cleared, the cooldown alone keeps the button disabled, while the caption,
        // which follows the pending flag, goes back to the plain call text.
        mechanic.IsPending = false;
        mechanic.StatusKey = "phone.mechanic.calling";
        mechanic.CooldownRemaining = 12.2f;
        // Six frames are 0.12 seconds of simulated time, within which the open phone has to pick
        // up the changed service.
        Frames(6);
        Assert.Equal(Loc.T("phone.mechanic.calling") + "\n" + Loc.T("phone.mechanic.wait", 13), Phone.StatusText);
        Assert.False(Phone.CallButton.Interactable);
        Assert.Equal(Loc.T("phone.call"), Phone.CallCaption);
        mechanic.CooldownRemaining = 0f;
        Frames(6);
        Assert.True(Phone.CallButton.Interactable);
    }

    [Fact]
    public void Tab_again_the_close_button_or_a_scene_change_closes_it_and_it_never_opens_in_the_main_menu()
    {
        EnterWorld();
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.False(Phone.IsOpen);
        Press(Key.Tab);
        Click(Phone.Panel!.GameObject, "ClosePhone");
        Assert.False(Phone.IsOpen);
        Frames(2);
        Assert.False(UiInputFocus.IsEscapeHeld); // the hold goes one frame after closing
        Press(Key.Tab);
        Load(SceneNames.MainMenu);
        Assert.False(Phone.IsOpen);
        Press(Key.Tab);
        Assert.False(Phone.IsOpen);
    }

    [Fact]
    public void Tab_does_not_open_it_while_text_is_typed_or_another_window_holds_the_focus()
    {
        EnterWorld();
        var typist = new object();
        // The hold is tied to this object, so the release below must pass the same one.
        UiInputFocus.HoldTyping(typist);
        Press(Key.Tab);
        Assert.False(Phone.IsOpen);
        UiInputFocus.ReleaseTyping(typist);
        Press(Key.Escape);
        Assert.True(Menu<PauseMenu>().IsOpen);
        Press(Key.Tab);
        Assert.False(Phone.IsOpen);
    }

    private static void Fingers(params (int Id, System.Numerics.Vector2 At)[] fingers)
    {
        // Called without arguments this queues an empty set, which lifts the finger of the call
        // before.
        InputSystem.QueueTouches(fingers.Select(f => new TouchPoint(f.Id, f.At)).ToArray());
        Frame();
    }

    [Fact]
    public void On_a_phone_the_touch_phone_button_opens_it()
    {
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        EnterWorld();
        Assert.True(ServiceLocator.TryGet<Zelvaran.Player.MobileTouchControls>(out var touch));
        Frame();
        // Looked up anew at each call, so the place of the Phone button is read after the tap on
        // More.
        System.Numerics.Vector2 CentreOf(Sym symbol) =>
            touch!.Button(symbol)!.GetComponent<Zelvaran.Engine.UI.RectTransform>()!.ScreenRect.Center;
        Assert.False(Phone.IsOpen);
        Fingers((1, CentreOf(Sym.More)));
        Fingers();
        Fingers((1, CentreOf(Sym.Phone)));
        Fingers();
        Assert.True(Phone.IsOpen);
        // The open phone holds the focus, which the touch controls give way to: its own button closes it.
        Click(Phone.Panel!.GameObject, "ClosePhone");
        Assert.False(Phone.IsOpen);
    }
}
