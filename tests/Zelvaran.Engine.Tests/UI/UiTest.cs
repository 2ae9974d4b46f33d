/*
 * Drives UI code frame by frame on a headless backend. The constructor builds the scene, a test
 * adds rectangles under Root with Rect, and input goes in through Mouse and Click, which queue a
 * mouse state and then run frames through Step. SetScreen and Rect run no frame themselves, so a
 * test calls Step before it reads anything a frame computes.
 */
using System.Numerics;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

/// <summary>A headless engine with one overlay canvas scaled from 1920×1080 (width and height matched half
/// and half), a raycaster and an event system.</summary>
public abstract class UiTest : EngineTest
{
    protected const float Dt = 1f / 60f;
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;

    protected UiTest()
    {
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        Canvas.SortingOrder = 100;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    protected RectTransform Root => Canvas.RectTransform;

    /// <summary>
    /// Needs the running backend to be the headless one, since the cast throws for another type.
    /// </summary>
    protected static void SetScreen(int width, int height)
    {
        var backend = (HeadlessBackend)EngineLoop.Backend!;
        backend.ScreenWidth = width;
        backend.ScreenHeight = height;
    }

    protected static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    protected static void Step(int frames = 1) => EngineLoop.Run(frames, Dt);

    /// <summary>Moves the queued mouse to a screen point with the left button held or not, one frame.</summary>
    protected static void Mouse(Vector2 at, bool left = false, float scroll = 0f)
    {
        InputSystem.QueueMouseState(new MouseState(at, Left: left, Scroll: new Vector2(0, scroll)));
        Step();
    }

    /// <summary>
    /// Takes three frames at one point: the pointer arrives with the button up, presses, then
    /// releases. Each state gets a frame of its own, so press and release are seen as separate
    /// changes.
    /// </summary>
    protected static void Click(Vector2 at)
    {
        Mouse(at);
        Mouse(at, left: true);
        Mouse(at);
    }

    /// <summary>
    /// Compares position and size separately; a difference equal to the tolerance still passes.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                    && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            "expected " + expected + ", got " + actual);
    }
}
