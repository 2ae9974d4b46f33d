/*
 * Checks what input actions read and which callbacks they raise as devices change. Most tests
 * build the shared asset from InputTestAsset, enable it, feed in a device state and step the
 * engine one frame, after which the action holds its new value and its events have fired. Keyboard
 * and mouse states are queued, while the gamepad is a source object whose fields the test sets.
 * The tests on path names, display strings and duplicate names look at text and bindings and need
 * no such frame, apart from one that proves an unknown key stays unpressed.
 */
using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.Tests.Input;

public sealed class InputActionTests : EngineTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Queues a complete keyboard state and runs one frame. A key left out of the call is thereby
    /// released, so Hold() with no arguments lets go of everything.
    /// </summary>
    private static void Hold(params Key[] keys)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        EngineLoop.Step(Dt);
    }

    /// <summary>
    /// A with S sums to (-1, -1) and is divided by its length, about 1.414, giving -0.7071 on each
    /// axis. W with S sums to zero, which must stay zero and not become NaN. Space is no part of
    /// the composite and leaves D's vector alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Space }, 1f, 0f)]
    public void MoveCompositeReadsTheHeldKeysAsANormalizedVector(Key[] keys, float x, float y)
    {
        var asset = InputTestAsset.Create();
        asset.Enable();
        Hold(keys);
        var v = asset.FindAction("Player/Move")!.ReadVector2();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void ButtonPerformsOncePerPressAndCancelsOnRelease()
    {
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        var log = new List<string>();
        jump.Started += _ => log.Add("started");
        jump.Performed += _ => log.Add("performed");
        jump.Canceled += _ => log.Add("canceled");
        asset.Enable();
        // Four frames: press, still held, release, press again. The second frame must add nothing
        // to the log, which is why it has five entries and not more.
        Hold(Key.Space);
        Hold(Key.Space);
        Hold();
        Hold(Key.Space);
        Assert.Equal(new[] { "started", "performed", "canceled", "started", "performed" }, log);
        Assert.True(jump.IsPressed());
        Assert.True(jump.ReadValue<bool>());
        Assert.Equal(1f, jump.ReadFloat());
    }

    [Fact]
    public void DisabledActionReadsNeutralAndRaisesNothing()
    {
        var asset = InputTestAsset.Create();
        var map = asset.FindActionMap("Player")!;
        int performed = 0;
        asset.FindAction("Jump")!.Performed += _ => performed++;
        // Enabled and disabled again before any key goes down, so a map that has once been enabled
        // must still fall silent.
        map.Enable();
        map.Disable();
        Hold(Key.Space, Key.W);
        Assert.Equal(0, performed);
        Assert.False(asset.FindAction("Jump")!.IsPressed());
        Assert.Equal(Vector2.Zero, asset.FindAction("Move")!.ReadVector2());
        Assert.False(map.Enabled);
    }

    [Fact]
    public void KeyAlreadyHeldWhenEnabledDoesNotPerformUntilPressedAgain()
    {
        var asset = InputTestAsset.Create();
        int performed = 0;
        asset.FindAction("Jump")!.Performed += _ => performed++;
        // Space goes down while the asset is disabled, so enabling it finds a held key, not a
        // fresh press. Only the release and the new press further down may perform the action.
        Hold(Key.Space);
        asset.Enable();
        Hold(Key.Space);
        Assert.Equal(0, performed);
        Hold();
        Hold(Key.Space);
        Assert.Equal(1, performed);
    }

    [Fact]
    public void ActiveControlTellsPointerFromStick()
    {
        var pad = new GamepadSource();
        InputSystem.Source = pad;
        var asset = InputTestAsset.Create();
        var look = asset.FindAction("Look")!;
        asset.Enable();

        // The first mouse state only sets the starting point, so there is no delta and no active
        // control yet. The next one gives 112 - 100 = 12 and 95 - 100 = -5.
        InputSystem.QueueMouseState(new MouseState(new Vector2(100, 100)));
        EngineLoop.Step(Dt);
        Assert.Null(look.ActiveControl);

        InputSystem.QueueMouseState(new MouseState(new Vector2(112, 95)));
        EngineLoop.Step(Dt);
        Assert.Equal(new Vector2(12, -5), look.ReadVector2());
        Assert.True(look.ActiveControl!.Device.IsPointer());

        // No new mouse state is queued for this frame, so the pointer delta is zero and the stick
        // becomes the active control.
        pad.RightStick = new Vector2(0.8f, 0f);
        EngineLoop.Step(Dt);
        Assert.Equal(InputDeviceKind.Gamepad, look.ActiveControl!.Device);
        Assert.False(look.ActiveControl.Device.IsPointer());
        Assert.Equal(0.8f, look.ReadVector2().X, 5);
    }

    [Fact]
    public void CallbackThatThrowsIsLoggedAndOthersStillRun()
    {
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        bool second = false;
        // The throwing handler is subscribed first, so the second one runs only if the exception
        // is caught for each handler separately; it must not escape from the engine step either.
        jump.Performed += _ => throw new InvalidOperationException("boom");
        jump.Performed += _ => second = true;
        asset.Enable();
        Hold(Key.Space);
        Assert.True(second);
    }

    /// <summary>
    /// The flag drops the device suffix in brackets. Device and key names match in any case, an
    /// unknown device leaves the control part as written ("thing"), and an empty path gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/space", false, "Space [Keyboard]")]
    [InlineData("<Keyboard>/leftCtrl", true, "Left Control")]
    [InlineData("<keyboard>/ESCAPE", true, "Escape")]
    [InlineData("<Keyboard>/rightShift", true, "Right Shift")]
    [InlineData("<Keyboard>/j", true, "J")]
    [InlineData("<Keyboard>/1", true, "1")]
    [InlineData("<Mouse>/rightButton", true, "Right Button")]
    [InlineData("<Gamepad>/buttonSouth", false, "Button South [Gamepad]")]
    [InlineData("<Mystery>/thing", true, "thing")]
    [InlineData("", true, "")]
    public void ControlPathsHaveReadableNames(string path, bool omitDevice, string expected) =>
        Assert.Equal(expected, InputControlPath.ToHumanReadableString(path, omitDevice));

    [Fact]
    public void BindingDisplayStringFiltersByGroupAndFollowsOverrides()
    {
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        // Without a group the bindings are joined by " | "; a group narrows them to its own. An
        // override replaces the text of the original path, and composite parts are joined by "/"
        // in the order they were added.
        Assert.Equal("Space | Button South", jump.GetBindingDisplayString());
        Assert.Equal("Button South", jump.GetBindingDisplayString(InputTestAsset.Pad));
        jump.ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.Equal("J", jump.GetBindingDisplayString(InputTestAsset.Kbm));
        Assert.Equal("W/S/A/D", asset.FindAction("Move")!.GetBindingDisplayString(InputTestAsset.Kbm));
        // The group was added as "Keyboard&Mouse", so group names are compared without regard to
        // case.
        Assert.True(jump.Bindings[0].InGroup("keyboard&mouse"));
    }

    [Fact]
    public void UnknownPathNeverActuatesAndDuplicateNamesAreRefused()
    {
        var asset = new InputActionAsset();
        var map = asset.AddActionMap("M");
        var a = map.AddAction("A");
        // A path that names no known key is accepted here and simply never reads as pressed.
        a.AddBinding("<Keyboard>/notAKey");
        map.Enable();
        Hold(Key.A);
        Assert.False(a.IsPressed());
        // Action and map names collide regardless of case: "a" is refused beside "A", and "m"
        // beside "M".
        Assert.Throws<InvalidOperationException>(() => map.AddAction("a"));
        Assert.Throws<InvalidOperationException>(() => asset.AddActionMap("m"));
    }
}
