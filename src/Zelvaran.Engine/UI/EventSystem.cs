/*
 * Converts the input state into calls on UI components, one Process call at a time. Process
 * settles the selection first, then handles the mouse, the touches and finally the keys. For a
 * pointer, Hit finds the topmost graphic, UpdateHover reports what was entered or left, and Press,
 * Drag and Release carry the press through to a click or a drag. That progress lives in a
 * PointerEventData kept per pointer id between calls. GetEventHandler picks the object that
 * receives a notification by climbing the parents, and Execute delivers it to that object's
 * components.
 */
using System.Numerics;
using Zelvaran.Engine.Input;

namespace Zelvaran.Engine.UI;

/// <summary>Turns pointers and keys into UI notifications: enter, exit, down, up, click, drag and scroll for the
/// mouse and each finger; the current selection with select and deselect; arrow-key moves, submit (Enter,
/// Space) and cancel (Escape) for the selected object. Only the first enabled event system works; others
/// wait until it is gone.</summary>
public sealed class EventSystem : Component
{
    /// <summary>
    /// Kept in the order of enabling; the first entry is the current system, so when it is disabled
    /// the next one takes over.
    /// </summary>
    private static readonly List<EventSystem> EnabledSystems = new();
    /// <summary>
    /// Keyed by pointer id: -1, -2 and -3 for the three mouse buttons, and the touch's own id for a
    /// finger. The data must outlive a single Process call, since a release is judged against the
    /// earlier press.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// For each hovering pointer, the object under it followed by its parents up to the root, as of
    /// the last update.
    /// </summary>
    private readonly Dictionary<int, List<GameObject>> _hovered = new();
    /// <summary>
    /// Scratch list refilled by Hit and IsPointerOverUi; its content holds just until the next
    /// raycast, which a handler may trigger.
    /// </summary>
    private readonly List<RaycastResult> _results = new();
    private GameObject? _selected;
    private bool _firstSelectionApplied;

    /// <summary>The event system that processes input, or none.</summary>
    public static EventSystem? Current => EnabledSystems.Count > 0 ? EnabledSystems[0] : null;

    /// <summary>Pixels a pointer moves after a press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selected when the event system starts working and nothing else is selected.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>
    /// An object that is destroyed or queued for destruction already counts as not selected.
    /// </summary>
    public GameObject? CurrentSelectedGameObject =>
        EngineObject.IsAlive(_selected) && !_selected.DestroyQueued ? _selected : null;

    protected override void OnEnable()
    {
        if (!EnabledSystems.Contains(this)) EnabledSystems.Add(this);
        if (EnabledSystems.Count > 1)
            Log.Warning("[UI] Несколько систем событий: работает только " + EnabledSystems[0].Name + ".");
        _firstSelectionApplied = false;
    }

    protected override void OnDisable()
    {
        EnabledSystems.Remove(this);
        // Objects still under a pointer get their exit call before the state is dropped, so that
        // they do not stay in a hovered look.
        foreach (var (id, chain) in _hovered)
            if (_pointers.TryGetValue(id, out var data))
                foreach (var go in chain) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
        _hovered.Clear();
        _pointers.Clear();
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        var old = CurrentSelectedGameObject;
        if (old == go) return;
        // The new selection is stored before the handlers run, so OnDeselect already sees it. If
        // that handler selects something else, the check below skips OnSelect for an object that
        // is no longer selected.
        _selected = go;
        if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go != null && _selected == go) Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    /// <summary>Every graphic hit at the point, the topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var canvas in Canvas.ActiveSnapshot)
        {
            // Nested canvases are passed over, so hits are gathered through the raycasters of root
            // canvases; a root without a raycaster adds none.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.GetComponent<GraphicRaycaster>()?.Raycast(screenPoint, results);
        }
        // Higher sorting order comes first, then greater depth, which puts the topmost graphic at
        // index 0, where Hit expects it.
        results.Sort((a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.Depth.CompareTo(a.Depth));
    }

    /// <summary>Whether a UI graphic lies under this screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _results);
        return _results.Count > 0;
    }

    /// <summary>Whether the pointer (the mouse by default, or a finger id) is over a UI graphic now.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.LeftMouseId)
    {
        // Hover is tracked once for the whole mouse, under the left button's id, so any negative
        // id is answered from there.
        if (pointerId < 0) pointerId = PointerEventData.LeftMouseId;
        return _pointers.TryGetValue(pointerId, out var d) && d.PointerEnter != null;
    }

    internal void Process()
    {
        if (!_firstSelectionApplied)
        {
            // Set before the attempt, so the first selection is tried once per enabling, even if
            // the object is inactive at that moment.
            _firstSelectionApplied = true;
            if (CurrentSelectedGameObject == null && FirstSelectedGameObject is { } first && first.ActiveInHierarchy)
                SetSelectedGameObject(first);
        }
        if (_selected != null && (!EngineObject.IsAlive(_selected) || !_selected.ActiveInHierarchy)) SetSelectedGameObject(null);

        // While the mouse stands in for a finger it is left out here, or one press would be
        // reported twice.
        if (InputSystem.MousePresent && !InputSystem.SimulateTouchWithMouse) ProcessMouse();
        foreach (var t in InputSystem.Touches) ProcessTouch(t);
        if (SendNavigationEvents) ProcessKeys();
    }

    private PointerEventData Data(int id, MouseButton button)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            // The button is fixed when the data is created. Fingers are registered as the left
            // button, so they select objects and pass left-button checks like a mouse click.
            d = new PointerEventData { PointerId = id, Button = button };
            _pointers[id] = d;
        }
        return d;
    }

    private GameObject? Hit(Vector2 p, PointerEventData data)
    {
        RaycastAll(p, _results);
        if (_results.Count == 0)
        {
            data.CurrentRaycast = null;
            return null;
        }
        data.CurrentRaycast = _results[0];
        return _results[0].GameObject;
    }

    private void ProcessMouse()
    {
        var p = InputSystem.MousePosition;
        var left = Data(PointerEventData.LeftMouseId, MouseButton.Left);
        var target = Hit(p, left);
        for (int b = 0; b < 3; b++)
        {
            var data = Data(-1 - b, (MouseButton)b);
            // The delta needs the previous position, so it is taken before Position is
            // overwritten. All three buttons are brought up to date before the hover handlers run.
            data.Delta = p - data.Position;
            data.Position = p;
            data.CurrentRaycast = left.CurrentRaycast;
            data.PointerEnter = left.PointerEnter;
        }
        UpdateHover(left, target);
        for (int b = 0; b < 3; b++)
        {
            var data = Data(-1 - b, (MouseButton)b);
            // Copied again because UpdateHover has just changed the left button's value.
            data.PointerEnter = left.PointerEnter;
            var button = (MouseButton)b;
            // Press, drag and release are checked in this order so that a button pressed and
            // released between two calls still gives a full click.
            if (InputSystem.GetMouseButtonDown(button)) Press(data, target);
            if (InputSystem.GetMouseButton(button)) Drag(data);
            if (InputSystem.GetMouseButtonUp(button)) Release(data, target);
        }
        var scroll = InputSystem.MouseScroll;
        if (scroll != Vector2.Zero && target != null)
        {
            left.ScrollDelta = scroll;
            var handler = GetEventHandler<IScrollHandler>(target);
            if (handler != null) Execute<IScrollHandler>(handler, h => h.OnScroll(left));
        }
        else left.ScrollDelta = Vector2.Zero;
    }

    private void ProcessTouch(Touch t)
    {
        var data = Data(t.Id, MouseButton.Left);
        data.Delta = t.Position - data.Position;
        data.Position = t.Position;
        var target = Hit(t.Position, data);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                // A finger that has just landed has no earlier position to measure from, so the
                // difference computed above is discarded.
                data.Delta = Vector2.Zero;
                UpdateHover(data, target);
                Press(data, target);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                UpdateHover(data, target);
                Drag(data);
                break;
            default:
                // A cancelled touch still gets its up and end-drag calls, but no click.
                if (t.Phase == TouchPhase.Canceled) data.EligibleForClick = false;
                Release(data, target);
                UpdateHover(data, null);
                // Removed last, because UpdateHover needs the old chain to send the exits and
                // stores an empty chain of its own.
                _pointers.Remove(t.Id);
                _hovered.Remove(t.Id);
                break;
        }
    }

    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        // Comparing whole parent chains keeps shared parents quiet: moving from button A to button
        // B in the same panel exits A and enters B, while the panel hears nothing. A null target
        // gives an empty chain and so exits everything.
        var chain = new List<GameObject>();
        for (var t = target?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        var old = _hovered.TryGetValue(data.PointerId, out var o) ? o : new List<GameObject>();
        data.PointerEnter = target;
        foreach (var go in old)
            if (!chain.Contains(go) && EngineObject.IsAlive(go)) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
        // The chain runs from child to root, so walking it backwards enters parents before their
        // children.
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!old.Contains(chain[i])) Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(data));
        _hovered[data.PointerId] = chain;
    }

    private void Press(PointerEventData data, GameObject? target)
    {
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Used = false;
        data.Delta = Vector2.Zero;
        if (data.Button == MouseButton.Left)
        {
            // A left press on something that cannot be selected yields null here, which clears the
            // current selection.
            var selectable = target != null ? GetEventHandler<ISelectHandler>(target) : null;
            if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(selectable);
        }
        GameObject? pressed = null;
        if (target != null)
        {
            pressed = GetEventHandler<IPointerDownHandler>(target);
            if (pressed != null) Execute<IPointerDownHandler>(pressed, h => h.OnPointerDown(data));
            else pressed = GetEventHandler<IPointerClickHandler>(target);
        }
        double now = Time.UnscaledTimeAsDouble;
        data.ClickCount = pressed != null && pressed == data.PointerPress && now - data.ClickTime < 0.3 ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        // Looked up at press time, so the drag stays with this object wherever the pointer goes
        // afterwards.
        data.PointerDrag = target != null ? GetEventHandler<IDragHandler>(target) : null;
    }

    private void Drag(PointerEventData data)
    {
        if (!EngineObject.IsAlive(data.PointerDrag)) return;
        // The distance is measured from the press point, not summed up: with the threshold at 10,
        // an offset of (6, 8) has length 10 and starts the drag.
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= DragThreshold)
        {
            var drag = data.PointerDrag!;
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            // Dragging something else than what was pressed lets go of the press and its click.
            if (data.PointerPress != null && data.PointerPress != drag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        // Runs in the same call that began the drag, so the first move is not lost; a pointer at
        // rest sends nothing.
        if (data.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(data.PointerDrag!, h => h.OnDrag(data));
    }

    private void Release(PointerEventData data, GameObject? target)
    {
        var pressed = data.PointerPress;
        if (EngineObject.IsAlive(pressed))
        {
            Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
            var click = target != null ? GetEventHandler<IPointerClickHandler>(target) : null;
            // A click needs the same handler under the pointer at release as was pressed. Letting
            // go over another child of a button still counts, since the lookup climbs to the
            // button; letting go outside it gives just the up call.
            if (click == pressed && data.EligibleForClick) Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        }
        if (data.Dragging && EngineObject.IsAlive(data.PointerDrag))
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        // Cleared after the handlers have run, so they can still read the press and drag state.
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    private void ProcessKeys()
    {
        var selected = CurrentSelectedGameObject;
        if (selected == null || !InputSystem.KeyboardPresent) return;
        // A field that takes typed text keeps its keys.
        if (selected.GetComponent<InputField>() is { IsFocused: true }) return;
        // One direction is taken per call, tested in the order left, right, up, down; up is +1.
        int x = 0, y = 0;
        if (InputSystem.GetKeyDown(Key.LeftArrow)) x = -1;
        else if (InputSystem.GetKeyDown(Key.RightArrow)) x = 1;
        else if (InputSystem.GetKeyDown(Key.UpArrow)) y = 1;
        else if (InputSystem.GetKeyDown(Key.DownArrow)) y = -1;
        if (x != 0 || y != 0) Execute<IMoveHandler>(selected, h => h.OnMove(x, y));
        // Uses the object read at the start, so an OnMove that shifts the selection does not
        // redirect a submit or cancel from the same call.
        if (InputSystem.GetKeyDown(Key.Enter) || InputSystem.GetKeyDown(Key.NumpadEnter) || InputSystem.GetKeyDown(Key.Space))
            Execute<ISubmitHandler>(selected, h => h.OnSubmit());
        if (InputSystem.GetKeyDown(Key.Escape)) Execute<ICancelHandler>(selected, h => h.OnCancel());
    }

    /// <summary>The object itself or its nearest parent with an active component taking that notification.</summary>
    public static GameObject? GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            // Disabled components do not count, so the search goes on to the parents when the
            // object's only handler is switched off.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Sends a notification to every active component of the object that takes it.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        bool any = false;
        // Works on a copy, as a handler may add or remove components. The active check is made
        // right before each call, so a component disabled by an earlier handler is skipped.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                // A failing handler is logged and the remaining components are still called; the
                // result is true in that case as well.
                Log.Exception(ex);
            }
        }
        return any;
    }

    internal static void Reset() => EnabledSystems.Clear();
}
