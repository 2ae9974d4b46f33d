/*
 * Checks that device states queued by code behave like real input once the engine steps. Queueing
 * only stores a state; the next step takes it, works out presses, releases, deltas and touch
 * phases against the previous frame, and then runs component updates. A taken state stays in force
 * on later frames until another replaces it, whereas deltas, wheel and typed text last a single
 * frame. Most tests therefore alternate between queueing and stepping and assert after each step.
 */
using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.Tests.Input;

public sealed class QueuedInputTests : EngineTest
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void QueuedKeyIsReadAsARealPressOnTheNextFrame()
    {
        // The headless engine starts without a keyboard; the first queued state makes one present,
        // and it stays present after all keys are released.
        Assert.False(InputSystem.KeyboardPresent);
        var asset = InputTestAsset.Create();
        var push = asset.FindAction("Player/Push")!;
        int performed = 0;
        push.Performed += _ => performed++;
        asset.Enable();

        InputSystem.QueueKeyboardState(new KeyboardState(Key.F));
        // Nothing has stepped yet, so the queued key must not be visible.
        Assert.False(InputSystem.GetKey(Key.F));

        EngineLoop.Step(Dt);
        Assert.True(InputSystem.KeyboardPresent);
        Assert.True(InputSystem.GetKey(Key.F));
        Assert.True(InputSystem.GetKeyDown(Key.F));
        Assert.True(push.IsPressed());
        Assert.True(push.WasPressedThisFrame());
        Assert.Equal(1, performed);

        // Nothing is queued for this frame, so F stays held, but it no longer counts as going down
        // and the action doesn't perform again.
        EngineLoop.Step(Dt);
        Assert.True(InputSystem.GetKey(Key.F));
        Assert.False(InputSystem.GetKeyDown(Key.F));
        Assert.Equal(1, performed);

        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        EngineLoop.Step(Dt);
        Assert.False(InputSystem.GetKey(Key.F));
        Assert.True(InputSystem.GetKeyUp(Key.F));
        Assert.False(push.IsPressed());
        Assert.True(InputSystem.KeyboardPresent);
    }

    [Fact]
    public void StatesQueuedInOneFrameAreTakenOnePerFrame()
    {
        // Press and release are queued together. If only the newest state were kept the tap would
        // vanish; taking one per frame shows down on the first step and up on the second.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Q));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        EngineLoop.Step(Dt);
        Assert.True(InputSystem.GetKeyDown(Key.Q));
        EngineLoop.Step(Dt);
        Assert.True(InputSystem.GetKeyUp(Key.Q));
    }

    [Fact]
    public void ComponentUpdateSeesTheQueuedKeyInTheSameFrameAsTheLoop()
    {
        // The component reads the key inside Update, so Downs reaches 1 only if the step takes the
        // queue before it runs updates. On the second step the key is still held but not newly
        // down, and the count stays.
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        InputSystem.QueueKeyboardState(new KeyboardState(Key.RightArrow));
        EngineLoop.Step(Dt);
        Assert.Equal(1, probe.Downs);
        EngineLoop.Step(Dt);
        Assert.Equal(1, probe.Downs);
    }

    private sealed class KeyProbe : Component
    {
        public int Downs;
        protected override void Update()
        {
            if (InputSystem.GetKeyDown(Key.RightArrow)) Downs++;
        }
    }

    [Fact]
    public void QueuedMouseGivesPositionDeltaButtonsAndOneFrameOfWheel()
    {
        // Sets the starting point from which the next state's delta is measured: 130 - 100 = 30
        // and 40 - 50 = -10.
        InputSystem.QueueMouseState(new MouseState(new Vector2(100, 50)));
        EngineLoop.Step(Dt);
        InputSystem.QueueMouseState(new MouseState(new Vector2(130, 40), Left: true, Scroll: new Vector2(0, 2)));
        EngineLoop.Step(Dt);
        Assert.Equal(new Vector2(130, 40), InputSystem.MousePosition);
        Assert.Equal(new Vector2(30, -10), InputSystem.MouseDelta);
        Assert.True(InputSystem.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(2f, InputSystem.MouseScroll.Y);
        // A frame with no new state: delta and wheel drop to zero, while the button stays held
        // without counting as pressed again.
        EngineLoop.Step(Dt);
        Assert.Equal(Vector2.Zero, InputSystem.MouseDelta);
        Assert.Equal(0f, InputSystem.MouseScroll.Y);
        Assert.True(InputSystem.GetMouseButton(MouseButton.Left));
        Assert.False(InputSystem.GetMouseButtonDown(MouseButton.Left));
    }

    [Fact]
    public void QueuedTextIsTypedOnTheNextFrameOnly()
    {
        // Letters outside ASCII must arrive unaltered. The text is readable for one frame: not
        // before the step, and no longer after the next.
        InputSystem.QueueText("Привет");
        Assert.Equal("", InputSystem.InputString);
        EngineLoop.Step(Dt);
        Assert.Equal("Привет", InputSystem.InputString);
        EngineLoop.Step(Dt);
        Assert.Equal("", InputSystem.InputString);
    }

    [Fact]
    public void TouchesGoThroughBeganMovedStationaryEndedWithDeltas()
    {
        InputSystem.QueueTouches(new TouchPoint(3, new Vector2(10, 10)), new TouchPoint(5, new Vector2(500, 300)));
        EngineLoop.Step(Dt);
        Assert.Equal(2, InputSystem.TouchCount);
        Assert.All(InputSystem.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        // Touches are matched to the last frame by id. Finger 3 goes from (10, 10) to (25, 12), a
        // delta of (15, 2), and keeps its start position; finger 5 hasn't moved and turns
        // stationary.
        InputSystem.QueueTouches(new TouchPoint(3, new Vector2(25, 12)), new TouchPoint(5, new Vector2(500, 300)));
        EngineLoop.Step(Dt);
        var first = InputSystem.GetTouch(0);
        var second = InputSystem.GetTouch(1);
        Assert.Equal((3, TouchPhase.Moved, new Vector2(15, 2)), (first.Id, first.Phase, first.Delta));
        Assert.Equal(new Vector2(10, 10), first.StartPosition);
        Assert.Equal((5, TouchPhase.Stationary), (second.Id, second.Phase));

        // Finger 3 is missing from this state, which means it was lifted: it is listed as Ended
        // for one frame and then dropped, while finger 5 stays without being queued again.
        InputSystem.QueueTouches(new TouchPoint(5, new Vector2(520, 300)));
        EngineLoop.Step(Dt);
        Assert.Equal(TouchPhase.Ended, InputSystem.Touches.Single(t => t.Id == 3).Phase);
        EngineLoop.Step(Dt);
        Assert.Equal(5, Assert.Single(InputSystem.Touches).Id);
    }

    [Fact]
    public void TouchesAreListedInTheOrderTheirFingersCameDownThenById()
    {
        InputSystem.QueueTouches(new TouchPoint(7, new Vector2(10, 10)));
        EngineLoop.Step(Dt);
        // Finger 7 was down a frame earlier and stays first. The other three land together, so
        // they sort by id to 2, 4, 9 whatever their order in the call.
        InputSystem.QueueTouches(new TouchPoint(7, new Vector2(10, 10)), new TouchPoint(2, new Vector2(50, 50)),
            new TouchPoint(9, new Vector2(90, 90)), new TouchPoint(4, new Vector2(40, 40)));
        EngineLoop.Step(Dt);
        Assert.Equal(new[] { 7, 2, 4, 9 }, InputSystem.Touches.Select(t => t.Id));
        // A lifted finger is listed in its place for its last frame.
        InputSystem.QueueTouches(new TouchPoint(9, new Vector2(90, 90)), new TouchPoint(2, new Vector2(50, 50)));
        EngineLoop.Step(Dt);
        Assert.Equal(new[] { (7, TouchPhase.Ended), (2, TouchPhase.Stationary), (4, TouchPhase.Ended), (9, TouchPhase.Stationary) },
            InputSystem.Touches.Select(t => (t.Id, t.Phase)));
    }

    [Fact]
    public void MouseActsAsAFingerWhenSimulatingTouch()
    {
        // With this on, the held left button is the finger: pressing begins the touch, dragging
        // from X 40 to 60 gives a delta of 20, and a state without the button ends it.
        InputSystem.SimulateTouchWithMouse = true;
        InputSystem.QueueMouseState(new MouseState(new Vector2(40, 40), Left: true));
        EngineLoop.Step(Dt);
        Assert.Equal(TouchPhase.Began, Assert.Single(InputSystem.Touches).Phase);
        InputSystem.QueueMouseState(new MouseState(new Vector2(60, 40), Left: true));
        EngineLoop.Step(Dt);
        Assert.Equal(new Vector2(20, 0), InputSystem.GetTouch(0).Delta);
        InputSystem.QueueMouseState(new MouseState(new Vector2(60, 40)));
        EngineLoop.Step(Dt);
        Assert.Equal(TouchPhase.Ended, InputSystem.GetTouch(0).Phase);
    }

    [Fact]
    public void ShutdownForgetsQueuedAndVirtualDevices()
    {
        InputSystem.QueueKeyboardState(new KeyboardState(Key.A));
        EngineLoop.Step(Dt);
        // The key was taken in the step before and would otherwise stay held, so the restart must
        // clear the current keyboard state and its presence.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        EngineLoop.Step(Dt);
        Assert.False(InputSystem.KeyboardPresent);
        Assert.False(InputSystem.GetKey(Key.A));
    }
}
