/*
 * Turns the action map and the on-screen touch controls into one set of polled values and press
 * events, so that consumers need not know the device. Awake looks up the map and its actions;
 * OnEnable applies the stored key overrides, hooks the handlers and switches the map on; OnDisable
 * unhooks them and switches it off. Polled values take touch over the action while the touch
 * controls are shown, and a press from either source raises the same event under the same focus
 * check, pause excepted. The asset must be set before Awake runs.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;

namespace Zelvaran.Player;

/// <summary>The one place the local avatar reads its input from. Values turn neutral while a window holds the
/// keyboard focus; only the pause key still gets through then. Registers itself as a service so windows can show
/// key names.</summary>
public sealed class PlayerInputReader : Component
{
    private InputActionAsset? _actions;
    private InputActionMap? _map;
    private InputAction? _move, _look, _jump, _sprint, _crouch, _interact, _throw, _push, _ragdoll, _emote, _pause,
        _toggleView, _pushToTalk;
    private PlayerSeat? _seat;
    private MobileTouchControls? _touch;
    /// <summary>
    /// Kept so that OnDisable can unsubscribe from the very instance OnEnable subscribed to.
    /// </summary>
    private SettingsService? _settings;
    private bool _subscribed;

    /// <summary>The action asset of the avatar template; required.</summary>
    public InputActionAsset? Actions
    {
        get => _actions;
        set => _actions = value;
    }

    public event Action? JumpPressed;
    public event Action? InteractPressed;
    public event Action<Vector2>? TapPressed;
    public event Action? ThrowPressed;
    /// <summary>
    /// Raised through RaiseTouchUse, which the touch controls call; no action of the map leads
    /// here.
    /// </summary>
    public event Action? UsePressed;
    public event Action? PushPressed;
    public event Action? RagdollPressed;
    public event Action? EmotePressed;
    public event Action? PausePressed;
    public event Action? ToggleViewPressed;

    public bool Blocked => UiInputFocus.IsBlocking;

    /// <summary>On-screen touch controls feed the same values on mobile devices while they are shown; none exist
    /// on the desktop.</summary>
    public bool TouchActive => IsAlive(_touch) && _touch.ControlsVisible;

    /// <summary>The touch controls this reader listens to, on a mobile device.</summary>
    public MobileTouchControls? Touch => IsAlive(_touch) ? _touch : null;

    /// <summary>
    /// The order of the tests matters: the focus silences both sources, then visible touch controls
    /// replace the action rather than add to it, and an action that was not found reads as zero.
    /// </summary>
    public Vector2 Move => Blocked ? Vector2.Zero : TouchActive ? _touch!.Move : _move == null ? Vector2.Zero : _move.ReadVector2();

    public Vector2 Look => Blocked ? Vector2.Zero : TouchActive ? _touch!.LookDelta : _look == null ? Vector2.Zero : _look.ReadVector2();

    /// <summary>Whether the control driving the look is a pointer (mouse deltas) rather than a stick.</summary>
    public bool LookFromPointer => TouchActive || (_look?.ActiveControl?.Device.IsPointer() ?? false);

    /// <summary>
    /// While touch is active the key is not consulted at all, so a held Shift alone gives false
    /// then. The focus is tested here for touch and inside Held for the action.
    /// </summary>
    public bool SprintHeld => TouchActive ? !Blocked && _touch!.SprintHeld : Held(_sprint);
    public bool CrouchHeld => TouchActive ? !Blocked && _touch!.CrouchHeld : Held(_crouch);
    public bool InteractHeld => TouchActive ? !Blocked && _touch!.InteractHeld : Held(_interact);
    public bool ThrowHeld => TouchActive ? !Blocked && _touch!.ThrowHeld : Held(_throw);
    public bool JumpHeld => TouchActive ? !Blocked && _touch!.JumpHeld : Held(_jump);
    /// <summary>
    /// Has no touch counterpart, so it reads the action even while the touch controls are shown.
    /// </summary>
    public bool PushToTalkHeld => Held(_pushToTalk);

    /// <summary>
    /// False when no PlayerSeat was found on this object or its parents.
    /// </summary>
    public bool InVehicle => _seat != null && _seat.InVehicle;
    public bool IsVehicleDriver => _seat != null && _seat.IsVehicleDriver;

    private bool Held(InputAction? action) => !Blocked && action != null && action.IsPressed();

    protected override void Awake()
    {
        if (_actions == null)
        {
            Log.Error("PlayerInputReader: не задан ассет действий.");
            Enabled = false;
            return;
        }
        _seat = GetComponentInParent<PlayerSeat>();
        _map = _actions.FindActionMap(PlayerActionNames.Map);
        // The component stays enabled here but idle: with no map, OnEnable and OnDisable return at
        // once and the values stay neutral.
        if (_map == null)
        {
            Log.Error("PlayerInputReader: в ассете нет карты «" + PlayerActionNames.Map + "».");
            return;
        }
        _move = Find(PlayerActionNames.Move);
        _look = Find(PlayerActionNames.Look);
        _jump = Find(PlayerActionNames.Jump);
        _sprint = Find(PlayerActionNames.Sprint);
        _crouch = Find(PlayerActionNames.Crouch);
        _interact = Find(PlayerActionNames.Interact);
        _throw = Find(PlayerActionNames.Throw);
        _push = Find(PlayerActionNames.Push);
        _ragdoll = Find(PlayerActionNames.Ragdoll);
        _emote = Find(PlayerActionNames.Emote);
        _pause = Find(PlayerActionNames.Pause);
        _toggleView = Find(PlayerActionNames.ToggleView);
        _pushToTalk = Find(PlayerActionNames.PushToTalk);
    }

    /// <summary>
    /// Called only after Awake has checked the map. A missing action is logged and stays null,
    /// which Hook, Held and the vector values accept, so the other actions keep working.
    /// </summary>
    private InputAction? Find(string name)
    {
        var action = _map!.FindAction(name);
        if (action == null) Log.Error("PlayerInputReader: в карте «" + PlayerActionNames.Map + "» нет действия «" + name + "».");
        return action;
    }

    protected override void OnEnable()
    {
        if (_map == null) return;
        // A live reader keeps the entry; one that was destroyed without being disabled gives it up.
        if (ServiceLocator.TryGet<PlayerInputReader>(out var registered) && !EngineObject.IsAlive(registered))
        {
            ServiceLocator.Unregister<PlayerInputReader>();
            // Cleared so that the next test registers this reader in the freed place.
            registered = null;
        }
        if (registered == null) ServiceLocator.Register(this);
        _settings = SettingsService.GetOrCreate();
        // Applied directly as well as on Changed, so the stored keys hold from the start without
        // waiting for a change, and before the map is enabled, so that no press acts through the
        // default keys first.
        ApplyBindingOverrides(_settings.Current);
        _settings.Changed += ApplyBindingOverrides;
        Subscribe(true);
        _map.Enable();
        if (PlatformCapabilities.IsMobile) AttachTouch();
    }

    protected override void OnDisable()
    {
        if (_map == null) return;
        // Only the reader that holds the entry removes it; a second reader that found the place
        // taken must not unregister the first.
        if (ServiceLocator.TryGet<PlayerInputReader>(out var registered) && registered == this)
            ServiceLocator.Unregister<PlayerInputReader>();
        // The service subscribed to, which is the registered one unless the registry was changed meanwhile.
        if (_settings != null) _settings.Changed -= ApplyBindingOverrides;
        // Usually this is the same service again; removing a handler that is no longer attached
        // does nothing.
        if (ServiceLocator.TryGet<SettingsService>(out var settings)) settings.Changed -= ApplyBindingOverrides;
        _settings = null;
        _map.Disable();
        Subscribe(false);
        DetachTouch();
    }

    /// <summary>
    /// The flag keeps handlers from being added twice, which would raise each event twice per
    /// press. Sprint, crouch, push-to-talk, Move and Look are not hooked because they are polled.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        Hook(_jump, OnJump, on);
        Hook(_interact, OnInteract, on);
        Hook(_throw, OnThrow, on);
        Hook(_push, OnPush, on);
        Hook(_ragdoll, OnRagdoll, on);
        Hook(_emote, OnEmote, on);
        Hook(_pause, OnPause, on);
        Hook(_toggleView, OnToggleView, on);
    }

    private static void Hook(InputAction? action, Action<InputAction> handler, bool on)
    {
        if (action == null) return;
        if (on) action.Performed += handler;
        else action.Performed -= handler;
    }

    private void OnJump(InputAction _) => Raise(JumpPressed);
    private void OnInteract(InputAction _) => Raise(InteractPressed);
    private void OnThrow(InputAction _) => RaiseThrow();
    private void OnPush(InputAction _) => Raise(PushPressed);
    private void OnRagdoll(InputAction _) => Raise(RagdollPressed);
    private void OnEmote(InputAction _) => Raise(EmotePressed);
    private void OnToggleView(InputAction _) => Raise(ToggleViewPressed);

    // The pause key is the way out of a window, so the focus does not hold it back.
    private void OnPause(InputAction _) => PausePressed?.Invoke();

    /// <summary>
    /// The focus is tested at the moment of the press, and a press that comes while blocked is
    /// dropped, not kept for later.
    /// </summary>
    private void Raise(Action? handlers)
    {
        if (!Blocked) handlers?.Invoke();
    }

    /// <summary>
    /// Serves both the key and the touch button. Besides the focus, a registered service that
    /// captures the primary action suppresses the throw, so the left mouse button can serve that
    /// service instead.
    /// </summary>
    private void RaiseThrow()
    {
        if (Blocked) return;
        if (ServiceLocator.TryGet<IPrimaryActionOverride>(out var primary) && primary.CapturesPrimaryAction) return;
        ThrowPressed?.Invoke();
    }

    // ---------------------------------------------------------------- touch

    private void AttachTouch()
    {
        // Controls already registered and still alive are reused; a dead entry is removed first so
        // that new controls can take its place.
        if (ServiceLocator.TryGet<MobileTouchControls>(out var registered) && !IsAlive(registered))
        {
            ServiceLocator.Unregister<MobileTouchControls>();
            registered = null;
        }
        if (registered == null)
        {
            registered = MobileTouchControls.Create();
            ServiceLocator.Register(registered);
        }
        // Drops the handlers from controls attached earlier, so that a repeated call leaves a
        // single subscription.
        DetachTouch();
        _touch = registered;
        _touch.JumpPressed += OnTouchJump;
        _touch.InteractPressed += OnTouchInteract;
        _touch.TapPressed += RaiseTouchTap;
        _touch.ThrowPressed += RaiseThrow;
        _touch.UsePressed += RaiseTouchUse;
        _touch.RagdollPressed += OnTouchRagdoll;
        _touch.EmotePressed += OnTouchEmote;
        _touch.PausePressed += OnTouchPause;
        _touch.PushPressed += OnTouchPush;
        _touch.ToggleViewPressed += OnTouchToggleView;
    }

    /// <summary>
    /// Must mirror AttachTouch: a handler added there and not removed here would keep firing after
    /// the reader is disabled. The controls themselves stay registered, ready for the next reader.
    /// </summary>
    private void DetachTouch()
    {
        if (_touch == null) return;
        _touch.JumpPressed -= OnTouchJump;
        _touch.InteractPressed -= OnTouchInteract;
        _touch.TapPressed -= RaiseTouchTap;
        _touch.ThrowPressed -= RaiseThrow;
        _touch.UsePressed -= RaiseTouchUse;
        _touch.RagdollPressed -= OnTouchRagdoll;
        _touch.EmotePressed -= OnTouchEmote;
        _touch.PausePressed -= OnTouchPause;
        _touch.PushPressed -= OnTouchPush;
        _touch.ToggleViewPressed -= OnTouchToggleView;
        _touch = null;
    }

    private void OnTouchJump() => Raise(JumpPressed);
    private void OnTouchInteract() => Raise(InteractPressed);
    private void OnTouchRagdoll() => Raise(RagdollPressed);
    private void OnTouchEmote() => Raise(EmotePressed);
    private void OnTouchPush() => Raise(PushPressed);
    private void OnTouchToggleView() => Raise(ToggleViewPressed);
    /// <summary>
    /// Goes past Raise like the pause key, so that a touch player can also leave a window.
    /// </summary>
    private void OnTouchPause() => PausePressed?.Invoke();

    /// <summary>The touch controls' buttons, raised under the same rules as the keys.</summary>
    internal void RaiseTouchUse() => Raise(UsePressed);

    /// <summary>
    /// Tests the focus itself because Raise takes only handlers without an argument.
    /// </summary>
    internal void RaiseTouchTap(Vector2 screenPoint)
    {
        if (!Blocked) TapPressed?.Invoke(screenPoint);
    }

    // ---------------------------------------------------------------- names and overrides

    /// <summary>Whether the named action is pressed, focus or not.</summary>
    public bool IsPressed(string actionName) => _map?.FindAction(actionName)?.IsPressed() ?? false;

    /// <summary>The keyboard-and-mouse label of the named action, or the empty text.</summary>
    public string GetBindingLabel(string actionName)
    {
        var action = _map?.FindAction(actionName);
        return action == null ? string.Empty : BindingLabel(action, PlayerActionNames.KeyboardMouseScheme);
    }

    /// <summary>The first plain binding of the group names the key (its rebound path when there is one);
    /// otherwise the action's own display text for the group.</summary>
    public static string BindingLabel(InputAction action, string group)
    {
        // With the default bindings, Jump in the keyboard group stops at its space binding. Move
        // has only a composite and its parts in that group, so the loop finds nothing and the
        // display text is used.
        foreach (var b in action.Bindings)
        {
            if (b.IsComposite || b.IsPartOfComposite) continue;
            if (!b.InGroup(group)) continue;
            return KeyNames.Of(b);
        }
        return action.GetBindingDisplayString(group);
    }

    /// <summary>
    /// Runs on enabling and on each settings change, and replaces the whole set of overrides.
    /// </summary>
    public void ApplyBindingOverrides(GameSettings settings)
    {
        if (_actions == null) return;
        // Clearing comes before the test for empty text, so that empty or missing overrides bring
        // back the default keys instead of leaving the previous ones in force.
        _actions.RemoveAllBindingOverrides();
        string text = settings?.BindingOverrides ?? string.Empty;
        if (text.Length == 0) return;
        try
        {
            _actions.LoadBindingOverridesFromJson(text);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warning(SettingsService.LogPrefix + "переназначенные клавиши не читаются (" + ex.Message + ") — по умолчанию.");
            // Clears whatever the failed load may have set, so the player gets the full default
            // set and not a mixture. Exceptions of other types are not caught and reach the
            // caller.
            _actions.RemoveAllBindingOverrides();
        }
    }
}
