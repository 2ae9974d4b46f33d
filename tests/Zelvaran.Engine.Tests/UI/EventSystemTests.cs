/*
 * Checks how the event system turns mouse, touch and key states into notifications for UI objects:
 * which object is hit, in what order its handlers run and when a press becomes a click. Most tests
 * build buttons with MakeButton, whose log records their clicks, then feed states through the
 * inherited Mouse and Click or through InputSystem followed by Step. PointerProbe records the raw
 * order of notifications where a button would show only its click.
 */
using System.Numerics;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;

namespace Zelvaran.Engine.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// Each button gets a log of its own, so tests with two of them can tell which one was clicked.
    /// </summary>
    private (Button Button, List<string> Log) MakeButton(string name, Vector2 position, Vector2 size)
    {
        var r = Rect(name, Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        r.GameObject.AddComponent<Image>();
        var b = r.GameObject.AddComponent<Button>();
        var log = new List<string>();
        b.OnClick.AddListener(() => log.Add("click"));
        return (b, log);
    }

    [Fact]
    public void ClickingAButtonFiresOnce()
    {
        var (button, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        Step();
        Mouse(new Vector2(150, 120));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Mouse(new Vector2(150, 120), left: true);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // The press alone does not click; that waits for the release.
        Assert.Empty(log);
        // The pointer moved a little between press and release but is still on the button, so it
        // counts as a click. The second identical state has no button change and must not click
        // again.
        Mouse(new Vector2(152, 121));
        Mouse(new Vector2(152, 121));
        Assert.Equal(new[] { "click" }, log);
        Assert.Equal(button.GameObject, Events.CurrentSelectedGameObject);
        // The press also selected the button, and Selected wins over Highlighted although the
        // pointer still rests on it.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
    }

    [Fact]
    public void ReleasingOutsideOrOnADisabledButtonDoesNotClick()
    {
        var (button, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        Mouse(new Vector2(150, 120));
        Mouse(new Vector2(150, 120), left: true);
        // The release is outside the button's 200 by 60, so the press is dropped.
        Mouse(new Vector2(600, 600));
        Assert.Empty(log);
        button.Interactable = false;
        Click(new Vector2(150, 120));
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void APanelAboveCatchesTheClickUnlessItsGroupLetsRaysThrough(bool blocks, int clicks)
    {
        var (_, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        // Anchors from 0 to 1 with zero size stretch the cover over the whole of Root. Created
        // after the button, it lies above it.
        var cover = Rect("cover", Root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        cover.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        Click(new Vector2(150, 120));
        Assert.Equal(clicks, log.Count);
        // Only the cover reaches this far point, so it counts as UI exactly when the group blocks
        // rays.
        Assert.Equal(blocks, Events.IsPointerOverUi(new Vector2(1500, 900)));
    }

    [Fact]
    public void NonInteractableGroupDisablesTheButtonsUnderIt()
    {
        var (button, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        // The group sits on the parent, and the button's own Interactable stays untouched: the
        // state must be inherited.
        button.GameObject.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(new Vector2(150, 120));
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void PointerNotificationsCarryIdButtonAndPositions()
    {
        var r = Rect("probe", Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(400, 400));
        r.GameObject.AddComponent<Image>();
        var probe = r.GameObject.AddComponent<PointerProbe>();
        Mouse(new Vector2(50, 50));
        Mouse(new Vector2(50, 50), left: true);
        // The first move with the button held begins the drag and also delivers its first delta,
        // 80 - 50 = 30. The next delta counts from the previous position, not from the press: 90 -
        // 80 = 10.
        Mouse(new Vector2(80, 50), left: true);
        Mouse(new Vector2(90, 50), left: true);
        // This state releases the button and scrolls at once. The release comes first as up,
        // click, end, and the click fires despite the drag because the pointer is still over the
        // pressed object.
        Mouse(new Vector2(90, 50), scroll: 2);
        Mouse(new Vector2(900, 900));
        Assert.Equal(new[] { "enter", "down -1 Left", "begin", "drag (30, 0)", "drag (10, 0)", "up", "click", "end", "scroll 2", "exit" }, probe.Log);
    }

    /// <summary>
    /// Writes one entry per notification into a single list, so the order across the different
    /// handlers can be compared.
    /// </summary>
    private sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + e.PointerId + " " + e.Button);
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Invariant formatting keeps the decimal sign the same under any culture.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"drag ({e.Delta.X}, {e.Delta.Y})"));
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add("scroll " + e.ScrollDelta.Y);
    }

    [Fact]
    public void TouchesPressAndClickWithTheirOwnIds()
    {
        var (_, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        InputSystem.QueueTouches(new TouchPoint(4, new Vector2(150, 120)));
        Step();
        Assert.True(Events.IsPointerOverGameObject(4));
        // An empty list of touches means the finger was lifted, which completes the click.
        InputSystem.QueueTouches();
        Step();
        Assert.Single(log);
    }

    [Fact]
    public void FirstSelectedAndArrowKeysMoveTheSelectionAndSubmitClicks()
    {
        var (top, topLog) = MakeButton("top", new Vector2(100, 300), new Vector2(200, 60));
        var (bottom, bottomLog) = MakeButton("bottom", new Vector2(100, 100), new Vector2(200, 60));
        // The first selection is set while the event system is off, so that enabling it picks the
        // object up.
        Events.Enabled = false;
        Events.FirstSelectedGameObject = top.GameObject;
        Events.Enabled = true;
        Step();
        Assert.Equal(top.GameObject, Events.CurrentSelectedGameObject);
        // The lower button is at y 100 and the upper at 300, so Down leads from top to bottom.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.DownArrow));
        Step();
        Assert.Equal(bottom.GameObject, Events.CurrentSelectedGameObject);
        // This state holds Enter alone and so releases the arrow. Submit goes to the selected
        // button without any pointer.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Enter));
        Step();
        Assert.Single(bottomLog);
        Assert.Empty(topLog);
    }

    [Fact]
    public void TheCanvasWithTheHigherSortingOrderCatchesThePointer()
    {
        var (_, log) = MakeButton("under", new Vector2(100, 100), new Vector2(200, 60));
        var topGo = new GameObject("Top");
        var top = topGo.AddComponent<Canvas>();
        topGo.AddComponent<GraphicRaycaster>();
        // Root's canvas sorts between 50 and 200, so these two values put the cover above it and
        // below it.
        top.SortingOrder = 200;
        var cover = RectTransform.Create("cover", top.RectTransform);
        cover.Stretch();
        var img = cover.GameObject.AddComponent<Image>();
        Click(new Vector2(150, 120));
        Assert.Empty(log);
        top.SortingOrder = 50;
        Click(new Vector2(150, 120));
        Assert.Single(log);
        top.SortingOrder = 200;
        // The cover is on top again but no longer a raycast target, so the click passes through.
        // The log keeps growing, hence the expected 2 and then 3.
        img.RaycastTarget = false;
        Click(new Vector2(150, 120));
        Assert.Equal(2, log.Count);
        // Now the cover is a target again, but its canvas is inactive and must be left out.
        topGo.SetActive(false);
        img.RaycastTarget = true;
        Click(new Vector2(150, 120));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void OnlyTheFirstEnabledEventSystemWorks()
    {
        var second = new GameObject("Second").AddComponent<EventSystem>();
        Assert.Same(Events, EventSystem.Current);
        // Deactivating the first system hands Current to the second at once, without a frame.
        Events.GameObject.SetActive(false);
        Assert.Same(second, EventSystem.Current);
    }

    [Fact]
    public void ListenerThatThrowsDoesNotStopTheOthers()
    {
        var (button, log) = MakeButton("ok", new Vector2(100, 100), new Vector2(200, 60));
        // Drops the listener that MakeButton added, so that no "click" entry appears in the
        // expected log.
        button.OnClick.RemoveAllListeners();
        // The throwing listener is added first, so the entry of the second one proves that the
        // call went on past the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad"));
        button.OnClick.AddListener(() => log.Add("second"));
        Click(new Vector2(150, 120));
        Assert.Equal(new[] { "second" }, log);
    }
}
