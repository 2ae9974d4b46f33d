/*
 * Gives controls a shared interaction state built from pointer, selection and interactivity flags.
 * Event handlers set the flags and call UpdateVisual, which works out the current state, applies a
 * colour or sprite when it differs from the one last shown, then calls OnStateShown for
 * subclasses. Enabled controls register in a static set, which FindSelectable searches to turn a
 * move into a new selection. The selection itself belongs to the event system; the local flag
 * follows OnSelect and OnDeselect. Overrides of the pointer and selection handlers need to call
 * the base method, or the flags go stale.
 */
using System.Numerics;

namespace Zelvaran.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,
    /// <summary>The target graphic is tinted by the state's colour.</summary>
    ColorTint,
    /// <summary>The target image shows the state's sprite.</summary>
    SpriteSwap,
}

/// <summary>State colours of a tinting control.</summary>
public sealed class ColorBlock
{
    public Color Normal { get; set; } = Color.White;
    public Color Highlighted { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color Pressed { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color Selected { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color Disabled { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>
    /// Normal is also the answer for a value outside the enum; the multiplier applies to whichever
    /// colour was picked.
    /// </summary>
    public Color For(SelectionState s) => (s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    }) * ColorMultiplier;
}

/// <summary>State sprites of a sprite-swapping control; a state without one shows the image's own sprite.</summary>
public sealed class SpriteState
{
    public Sprite? Highlighted { get; set; }
    public Sprite? Pressed { get; set; }
    public Sprite? Selected { get; set; }
    public Sprite? Disabled { get; set; }

    public Sprite? For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => null,
    };
}

/// <summary>A control the pointer and the keyboard can act on: it tracks hover, press and selection, shows its
/// state through its target graphic and moves the selection to its neighbour on arrow keys.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Holds the enabled controls: OnEnable adds and OnDisable removes, so a subclass overriding
    /// either has to call the base.
    /// </summary>
    private static readonly OrderedSet<Selectable> All = new();
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;
    /// <summary>
    /// Minus one matches no state, so the first UpdateVisual applies a look whatever the state is.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // A control that is switched off gives up the selection; its flag is already off, so
            // it reads Disabled while that happens.
            if (!value && _selected) EventSystem.Current?.SetSelectedGameObject(null);
            UpdateVisual();
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = new();
    public SpriteState SpriteState { get; set; } = new();
    public Graphic? TargetGraphic { get; set; }
    public Image? Image => TargetGraphic as Image;
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;
    public bool IsSelected => _selected;

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableFor(GameObject);

    /// <summary>
    /// The first match wins: a pressed control that is also selected and hovered reads Pressed, and
    /// it stays Pressed when the pointer leaves before release, since OnPointerExit leaves the
    /// press flag alone.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Makes this the event system's selection.</summary>
    public void Select()
    {
        if (EventSystem.Current is { } es && IsInteractable()) es.SetSelectedGameObject(GameObject);
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        All.Add(this);
        // Forgets the last look so that it is applied again even if the state is the same as
        // before disabling.
        _shown = (SelectionState)(-1);
        UpdateVisual();
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        _pointerDown = _pointerInside = false;
        // Cleared only while the event system still points here, so a selection that has moved on
        // to another control is kept.
        if (_selected && EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        // Dropped here as well, so the flag does not depend on an OnDeselect call arriving.
        _selected = false;
        UpdateVisual();
    }

    // A canvas group above may change interactivity without telling anyone.
    protected override void LateUpdate() => UpdateVisual();

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; UpdateVisual(); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; UpdateVisual(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        _pointerDown = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        _pointerDown = false;
        UpdateVisual();
    }

    public virtual void OnSelect()
    {
        _selected = true;
        UpdateVisual();
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        UpdateVisual();
    }

    public virtual void OnMove(int x, int y)
    {
        var next = FindSelectable(new Vector2(x, y));
        // Without a neighbour in that direction the selection stays where it is.
        if (next != null) EventSystem.Current?.SetSelectedGameObject(next.GameObject);
    }

    /// <summary>The nearest interactable control in a screen direction, preferring ones straight ahead.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var from = RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in All.Snapshot())
        {
            if (s == this || !s.IsActiveAndEnabled || !s.IsInteractable()) continue;
            var to = s.RectTransform.ScreenRect.Center - from;
            float along = Vector2.Dot(to, direction);
            // Drops controls beside or behind, and those with the same centre, whose squared
            // length of zero would break the division below.
            if (along <= 0f) continue;
            // Straight ahead and near wins: the cosine over the distance.
            float score = along / to.LengthSquared();
            // Moving right, a control at offset (120, 0) scores 120 / 14400 = 0.0083 and beats a
            // nearer one at (60, 80) with 60 / 10000 = 0.006. On a tie the one met first stays.
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    public static IReadOnlyList<Selectable> AllSelectables => All.Snapshot();

    protected void UpdateVisual()
    {
        var state = CurrentState;
        // LateUpdate comes here every frame, so an unchanged state must not apply the look or call
        // OnStateShown again.
        if (state == _shown) return;
        _shown = state;
        switch (Transition)
        {
            case Transition.ColorTint when TargetGraphic != null:
                TargetGraphic.TintColor = Colors.For(state);
                break;
            case Transition.SpriteSwap when Image != null:
                // A state without a sprite writes null here, which keeps the sprite of an earlier
                // state from staying on.
                Image.OverrideSprite = SpriteState.For(state);
                break;
        }
        OnStateShown(state);
    }

    /// <summary>After the state's look was applied.</summary>
    protected virtual void OnStateShown(SelectionState state) { }

    internal static void Reset() => All.Clear();
}
