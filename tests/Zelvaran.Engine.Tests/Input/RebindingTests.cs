/*
 * Checks interactive rebinding and the saving and loading of binding overrides. A test starts an
 * operation through Rebind, queues a device state and runs frames until the wait after a match has
 * passed; the callbacks write the outcome into a list that the test compares. The JSON tests carry
 * overrides from one asset to a fresh one, or feed in text that must be refused or partly skipped.
 * Frame counts matter, because an operation finishes by engine time and not at the moment a key is
 * seen.
 */
using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.Tests.Input;

public sealed class RebindingTests : EngineTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Starts an operation on one binding and logs how it ends. Mouse position and delta are
    /// excluded so that moving the mouse can't be taken as the new control, and "&lt;Gamepad&gt;"
    /// shuts out that whole device. After a match it waits 0.1 seconds before it completes.
    /// </summary>
    private static InputRebindOperation Rebind(InputAction action, int index, List<string> results) =>
        action.PerformInteractiveRebinding(index)
            .WithControlsExcluding("<Mouse>/position")
            .WithControlsExcluding("<Mouse>/delta")
            .WithControlsExcluding("<Gamepad>")
            .WithCancelingThrough("<Keyboard>/escape")
            .OnMatchWaitForAnother(0.1f)
            .OnComplete(op => results.Add("complete:" + op.Action.Bindings[op.BindingIndex].EffectivePath))
            .OnCancel(_ => results.Add("cancel"))
            .Start();

    /// <summary>
    /// The last queued state stays in force during these steps, so a key queued once is held for
    /// all n frames.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(Dt);
    }

    [Fact]
    public void RebindingAKeyChangesTheEffectivePathAndRoundTripsThroughTheOverrideText()
    {
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        var results = new List<string>();
        var op = Rebind(jump, 0, results);

        InputSystem.QueueKeyboardState(new KeyboardState(Key.J));
        // Two frames are about 0.033 seconds, short of the 0.1 second wait, so the operation still
        // runs. Six more bring it to about 0.133 seconds, and it completes.
        Frames(2);
        Assert.True(op.IsRunning);
        Assert.Empty(results);
        Frames(6);
        Assert.Equal(new[] { "complete:<Keyboard>/j" }, results);
        Assert.Equal("<Keyboard>/j", jump.Bindings[0].EffectivePath);
        // The override is kept beside the original path, which is what lets it be removed again
        // later.
        Assert.Equal("<Keyboard>/space", jump.Bindings[0].Path);

        var text = asset.SaveBindingOverridesAsJson();
        var fresh = InputTestAsset.Create();
        fresh.LoadBindingOverridesFromJson(text);
        Assert.Equal("<Keyboard>/j", fresh.FindAction("Jump")!.Bindings[0].EffectivePath);
        // Only the overridden binding is carried in the text; the gamepad binding must come back
        // with no override at all.
        Assert.Null(fresh.FindAction("Jump")!.Bindings[1].OverridePath);

        fresh.Enable();
        // J is still held from the rebinding. It is released first so that the newly enabled asset
        // sees a real press.
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(1);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.J));
        Frames(1);
        Assert.True(fresh.FindAction("Jump")!.IsPressed());

        fresh.RemoveAllBindingOverrides();
        Assert.Equal("<Keyboard>/space", fresh.FindAction("Jump")!.Bindings[0].EffectivePath);
        Assert.Equal("{\"bindings\":[]}", fresh.SaveBindingOverridesAsJson());
    }

    [Fact]
    public void CompositePartIsReboundByItsOwnIndex()
    {
        var asset = InputTestAsset.Create();
        var move = asset.FindAction("Move")!;
        // Looked up by part name, so the test doesn't depend on where the composite's parts start
        // in the list.
        int up = move.Bindings.ToList().FindIndex(b => b.Name == "up");
        var results = new List<string>();
        Rebind(move, up, results);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.I));
        Frames(8);
        var fresh = InputTestAsset.Create();
        fresh.LoadBindingOverridesFromJson(asset.SaveBindingOverridesAsJson());
        fresh.Enable();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.I));
        Frames(1);
        Assert.Equal(new Vector2(0, 1), fresh.FindAction("Move")!.ReadVector2());
        Assert.Equal("<Keyboard>/s", fresh.FindAction("Move")!.Bindings[up + 1].EffectivePath);
    }

    [Fact]
    public void EscapeCancelsAndLeavesTheOldKey()
    {
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        var results = new List<string>();
        var op = Rebind(jump, 0, results);
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Escape));
        // Ten frames run past the 0.1 second wait, so a completion arriving after the cancel would
        // show up in the list.
        Frames(10);
        Assert.Equal(new[] { "cancel" }, results);
        Assert.False(op.IsRunning);
        Assert.Equal("<Keyboard>/space", jump.Bindings[0].EffectivePath);
    }

    [Fact]
    public void MouseMovementAndGamepadAreIgnoredButAMouseButtonIsTaken()
    {
        var pad = new GamepadSource();
        InputSystem.Source = pad;
        var asset = InputTestAsset.Create();
        var jump = asset.FindAction("Jump")!;
        var results = new List<string>();
        Rebind(jump, 0, results);
        InputSystem.QueueMouseState(new MouseState(new Vector2(10, 10)));
        Frames(1);
        // The second position produces a real mouse delta while the pad holds a stick and a
        // button. Twelve frames, 0.2 seconds, would be enough to complete if any of these were
        // accepted.
        InputSystem.QueueMouseState(new MouseState(new Vector2(300, 200)));
        pad.LeftStick = new Vector2(1, 0);
        pad.Held.Add(GamepadButton.South);
        Frames(12);
        Assert.Empty(results);
        // The position is unchanged, so the right button is the only new input, and it alone must
        // finish the operation.
        InputSystem.QueueMouseState(new MouseState(new Vector2(300, 200), Right: true));
        Frames(8);
        Assert.Equal(new[] { "complete:<Mouse>/rightButton" }, results);
    }

    [Fact]
    public void CancelAndDisposeEndThroughTheCancelPathOnce()
    {
        var asset = InputTestAsset.Create();
        var results = new List<string>();
        var op = Rebind(asset.FindAction("Jump")!, 0, results);
        op.Cancel();
        // Disposing an operation that has already been cancelled must not report the cancel a
        // second time.
        op.Dispose();
        Assert.Equal(new[] { "cancel" }, results);
    }

    /// <summary>
    /// The rows fail at different depths: text that is no JSON, a root that is no object, bindings
    /// that are no list, an entry without an index, and an action that is a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"bindings\":5}")]
    [InlineData("{\"bindings\":[{\"action\":\"Player/Jump\",\"path\":\"<Keyboard>/j\"}]}")]
    [InlineData("{\"bindings\":[{\"action\":3,\"index\":0,\"path\":\"<Keyboard>/j\"}]}")]
    public void UnreadableOverrideTextIsRefusedWithoutChangingAnything(string text)
    {
        var asset = InputTestAsset.Create();
        // This override exists before the load, so a refused text that had already cleared the old
        // overrides would be caught. Jump is checked as well because the last two rows carry a
        // path for a binding.
        asset.FindAction("Push")!.ApplyBindingOverride(0, "<Keyboard>/g");
        Assert.Throws<ArgumentException>(() => asset.LoadBindingOverridesFromJson(text));
        Assert.Equal("<Keyboard>/g", asset.FindAction("Push")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/space", asset.FindAction("Jump")!.Bindings[0].EffectivePath);
    }

    [Fact]
    public void OverridesForMissingActionsOrBindingsAreSkipped()
    {
        var asset = InputTestAsset.Create();
        // The first entry names an action that doesn't exist and the second an index beyond Jump's
        // two bindings. Neither throws nor stops the loading, so the third entry still takes
        // effect.
        asset.LoadBindingOverridesFromJson(
            "{\"bindings\":[{\"action\":\"Player/Nope\",\"index\":0,\"path\":\"<Keyboard>/x\"}," +
            "{\"action\":\"Player/Jump\",\"index\":9,\"path\":\"<Keyboard>/x\"}," +
            "{\"action\":\"Player/Jump\",\"index\":1,\"path\":\"<Gamepad>/buttonEast\"}]}");
        Assert.Equal("<Gamepad>/buttonEast", asset.FindAction("Jump")!.Bindings[1].EffectivePath);
        Assert.Equal("<Keyboard>/space", asset.FindAction("Jump")!.Bindings[0].EffectivePath);
    }
}
