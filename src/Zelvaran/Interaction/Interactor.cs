using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Interaction;

/// <summary>On the local avatar: decides which interactable the player aims at, highlights it, tells listeners
/// when the focus changes, and uses it on request. The aim itself lives in <see cref="InteractionAim"/>.</summary>
public sealed class Interactor : Component
{
    public const string MissingReferencesError = "Interactor: не заданы ссылки.";
    public const string UnavailableKey = "interaction.unavailable";

    private InteractionAim? _aim;
    private IInteractable? _current;
    private Vector3 _currentPoint;

    public InteractionConfig? Config { get; set; }

    /// <summary>The camera's transform: the first ray starts here, and its object's camera serves taps.</summary>
    public Transform? RayOrigin { get; set; }

    /// <summary>The eyes' transform: reach is measured from here.</summary>
    public Transform? ReachOrigin { get; set; }

    /// <summary>While false the interactor looks for nothing, and the next refresh drops the focus.</summary>
    public bool Active { get; set; } = true;

    public event Action<IInteractable?>? FocusChanged;

    /// <summary>The focus, or null when there is none or its object has been destroyed.</summary>
    public IInteractable? Current => IsAlive(_current) ? _current : null;

    /// <summary>Where the aim last met the focus.</summary>
    public Vector3 CurrentPoint => _currentPoint;

    public bool CurrentAvailable => Current is { } focus && focus.CanInteract(Context());

    public string CurrentUnavailableReason =>
        Current is IInteractionFeedback feedback ? feedback.UnavailableReason(Context()) : Loc.T(UnavailableKey);

    protected override void Start()
    {
        if (Config == null || RayOrigin == null || ReachOrigin == null)
        {
            Log.Error(MissingReferencesError);
            Enabled = false;
            return;
        }
        _aim = new InteractionAim(Config, Transform);
    }

    protected override void Update() => Refresh();

    protected override void OnDisable()
    {
        SetHighlight(_current, false);
        _current = null;
        FocusChanged?.Invoke(null);
    }

    /// <summary>Recomputes the focus now; while nothing is in focus listeners hear of it on every call.</summary>
    public void Refresh()
    {
        IInteractable? target = null;
        if (Active && _aim != null && RayOrigin != null && ReachOrigin != null)
        {
            target = _aim.FindTarget(RayOrigin.Position, RayOrigin.Forward, ReachOrigin.Position, out var point);
            _currentPoint = point;
        }
        if (target != null && ReferenceEquals(target, _current) && IsAlive(_current)) return;
        SetHighlight(_current, false);
        _current = target;
        SetHighlight(_current, true);
        FocusChanged?.Invoke(_current);
    }

    /// <summary>Refreshes, then uses the focus if it accepts; true when it was used.</summary>
    public bool TryInteract()
    {
        Refresh();
        var focus = Current;
        if (focus == null) return false;
        var context = Context();
        if (!focus.CanInteract(context)) return false;
        focus.Interact(context);
        return true;
    }

    /// <summary>Aims through a tapped screen point instead of the camera's centre and uses what it finds,
    /// leaving the focus and its highlight as they are.</summary>
    public bool TryInteractAt(Vector2 screenPoint)
    {
        if (_aim == null || RayOrigin == null || ReachOrigin == null) return false;
        var camera = RayOrigin.GameObject.GetComponent<Camera>();
        if (camera == null || !MathEx.IsFinite(screenPoint)) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var target = _aim.FindTarget(ray.Origin, ray.Direction, ReachOrigin.Position, out var point);
        if (target == null) return false;
        var context = new InteractionContext(GameObject, point);
        if (!target.CanInteract(context)) return false;
        target.Interact(context);
        return true;
    }

    private InteractionContext Context() => new(GameObject, _currentPoint);

    private static bool IsAlive(IInteractable? focus) =>
        focus != null && !EngineObject.IsDestroyedObject(focus);

    private static void SetHighlight(IInteractable? focus, bool on)
    {
        if (focus is not Component component || !IsAlive(focus)) return;
        component.GetComponent<InteractableHighlight>()?.SetHighlighted(on);
    }
}
