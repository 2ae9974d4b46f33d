/*
 * Runs the hub map as a mini-map and a full window that share one destination, one road route and
 * one reading of the world. Update decides each frame whether the mini-map shows and, at a limited
 * rate, calls RefreshWorld, which feeds both views. A point picked in the full view goes through
 * SetDestination, which searches the route and redraws at once. Open and Close pair the window
 * with the input focus and the Escape hold, and the hold outlives the window by a frame. The
 * layout is built in Start and again on a language change, so the other methods check that it
 * exists.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The hub map: a mini-map in a corner while the player walks or drives through the hub town, and the
/// full map window opened with M or a tap on the mini-map, with the player, the others, his own car and a
/// destination he picks with the road route to it and its length. Only in "WorldNew", and only while he takes
/// part in and watches no activity.</summary>
public sealed class HubMap : Component
{
    public const string ToggleActionName = "HubMap";
    public const string CloseActionName = "CloseHubMap";
    public const string ToggleKeyBinding = "<Keyboard>/m";
    public const string ToggleGamepadBinding = "<Gamepad>/select";
    public const string CloseBinding = "<Keyboard>/escape";
    public const string MissingDataError = "[HubMap] Нет запечённого HubMapData";

    private HubMapData? _data;
    private HubMapLayout? _ui;
    private MobileTouchControls? _touch;
    private readonly HubMapPresence _presence = new();
    private readonly HubMapWorld _world = new();
    private List<Vector2> _route = new();
    private Vector2? _target;
    private Vector2 _routeOrigin;
    private float _nextRefresh;
    /// <summary>
    /// Frame from which Update may give Escape back, or -1 while no release is pending.
    /// </summary>
    private int _releaseFrame = -1;
    private Rect _safeArea;
    /// <summary>
    /// Corner size last sent to the touch controls. At -1 even a corner of 0 differs by more than
    /// the 0.5 tolerance, so the next Update sends it.
    /// </summary>
    private float _cornerReserved = -1f;
    private InputAction? _toggleAction;
    private InputAction? _closeAction;
    private bool _hooked;
    private bool _miniShown;

    public bool IsOpen { get; private set; }
    public Vector2? Destination => _target;
    public IReadOnlyList<Vector2> Route => _route;

    /// <summary>Whether the mini-map shows this frame.</summary>
    public bool MiniShown => _miniShown;

    public HubMapLayout? Ui => _ui;
    public HubMapWorld World => _world;

    /// <summary>The route's search point: where the player stood when it was last searched.</summary>
    public Vector2 RouteOrigin => _routeOrigin;

    public static bool Allowed(string scene, bool inActivity) => HubMapPresence.Allowed(scene, inActivity);

    protected override void Start()
    {
        _data = Resources.Load<HubMapData>(HubMapData.ResourcePath);
        // Without data no layout is built, and disabling the component also takes its key actions
        // away through OnDisable.
        if (_data == null)
        {
            Log.Error(MissingDataError);
            Enabled = false;
            return;
        }
        Build();
    }

    private void Build()
    {
        _ui = new HubMapLayout(_data!, PlatformCapabilities.IsMobile, Close, CenterOnPlayer, ClearDestination);
        _ui.Mini.OpenRequested += Open;
        _ui.Full.Selected += SetDestination;
        // An empty rectangle never equals the one ApplySafeArea works out, so the new layout gets
        // its anchors on the next pass.
        _safeArea = default;
        _miniShown = false;
        UpdateStatus();
    }

    protected override void OnEnable()
    {
        // The flag keeps each handler subscribed once, since a second subscription would run it
        // twice per event.
        if (!_hooked)
        {
            Loc.Changed += OnLanguageChanged;
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            _hooked = true;
        }
        _toggleAction = new InputAction(ToggleActionName);
        _toggleAction.AddBinding(ToggleKeyBinding);
        _toggleAction.AddBinding(ToggleGamepadBinding);
        _toggleAction.Performed += OnToggle;
        _toggleAction.Enable();
        _closeAction = new InputAction(CloseActionName);
        _closeAction.AddBinding(CloseBinding);
        _closeAction.Performed += OnClose;
        _closeAction.Enable();
        if (_ui != null) _ui.Safe.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        Close();
        // Close only schedules the release for a later Update, which a disabled component does not
        // get, so Escape is given back here and the schedule dropped.
        UiInputFocus.ReleaseEscape(this);
        _releaseFrame = -1;
        if (_hooked)
        {
            Loc.Changed -= OnLanguageChanged;
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            _hooked = false;
        }
        Dispose(ref _toggleAction, OnToggle);
        Dispose(ref _closeAction, OnClose);
        if (_touch != null && IsAlive(_touch)) _touch.ReserveMapCorner(0f);
        _cornerReserved = -1f;
        if (_ui != null && IsAlive(_ui.Safe))
        {
            _ui.Safe.GameObject.SetActive(false);
            _ui.Room.GameObject.SetActive(false);
        }
        _miniShown = false;
    }

    private static void Dispose(ref InputAction? action, Action<InputAction> handler)
    {
        if (action == null) return;
        action.Performed -= handler;
        action.Disable();
        action = null;
    }

    protected override void OnDestroy()
    {
        _ui?.Destroy();
        _ui = null;
    }

    private void OnToggle(InputAction _)
    {
        // The toggle key is a letter, so it must not open or close the map while the player types
        // text.
        if (UiInputFocus.IsTyping) return;
        if (IsOpen) Close();
        else Open();
    }

    private void OnClose(InputAction _)
    {
        if (IsOpen) Close();
    }

    /// <summary>
    /// Texts are set when the layout is built, so it is replaced whole. Close comes first, while
    /// the old window still exists, to release the focus. The destination and route live in this
    /// class and reach the new views at the next refresh.
    /// </summary>
    private void OnLanguageChanged()
    {
        if (_ui == null || _data == null) return;
        Close();
        _ui.Destroy();
        Build();
    }

    private void OnActiveSceneChanged(Scene? previous, Scene next)
    {
        Close();
        _target = null;
        _route = new List<Vector2>();
        UpdateStatus();
    }

    protected override void Update()
    {
        // Stands before the early return below, so that Escape is released even when there is no
        // layout.
        if (_releaseFrame >= 0 && Time.FrameCount >= _releaseFrame)
        {
            UiInputFocus.ReleaseEscape(this);
            _releaseFrame = -1;
        }
        if (_ui == null || _data == null || !IsAlive(_ui.Safe)) return;
        ApplySafeArea();

        var reader = HubMapPresence.Available();
        bool moving = _presence.Moving(reader, _data, Time.UnscaledTime, Time.UnscaledDeltaTime);
        // Losing the reader closes the window before the visibility test, which therefore sees the
        // updated IsOpen.
        if (reader == null && IsOpen) Close();
        bool show = reader != null && moving && !IsOpen && !UiInputFocus.IsBlocking;
        if (show != _miniShown)
        {
            _miniShown = show;
            _ui.MiniFrame.GameObject.SetActive(show);
            // On a desktop the mini-map takes its room below the chat; on a phone it stands at the top left.
            _ui.Room.GameObject.SetActive(show && !PlatformCapabilities.IsMobile);
        }

        if ((_touch == null || !IsAlive(_touch)) && ServiceLocator.TryGet<MobileTouchControls>(out var touch) && IsAlive(touch))
            _touch = touch;
        // Canvas units times the scale: a mini-map of 280 at scale 1.5 takes 420, plus its scaled
        // margin. Hidden or on a desktop it reserves 0.
        float corner = _miniShown && PlatformCapabilities.IsMobile ? (_data.MiniSize + HubMapLayout.MiniMargin) * CanvasScale() : 0f;
        if (_touch != null && IsAlive(_touch) && MathF.Abs(corner - _cornerReserved) > 0.5f)
        {
            _cornerReserved = corner;
            _touch.ReserveMapCorner(corner);
        }

        // Unscaled time keeps the map refreshing while the game's time is stopped; at the default
        // 0.2 s that is about five times a second.
        if ((_miniShown || IsOpen) && Time.UnscaledTime >= _nextRefresh)
        {
            _nextRefresh = Time.UnscaledTime + _data.RefreshSeconds;
            RefreshWorld();
        }
    }

    private static float CanvasScale() =>
        UiCanvas.GetOrCreate().GetComponent<Canvas>() is { } canvas ? canvas.ScaleFactor : 1f;

    private void ApplySafeArea()
    {
        int w = Screen.Width, h = Screen.Height;
        // A screen without size would make the divisions below meaningless.
        if (w <= 0 || h <= 0) return;
        var safe = SafeArea.Rect;
        if (safe.IsEmpty) safe = new Rect(0f, 0f, w, h);
        // Anchors are fractions of the screen: a safe area starting at 100 on a 2000 wide screen
        // gives 0.05.
        var min = new Vector2(safe.XMin / w, safe.YMin / h);
        var max = new Vector2(safe.XMax / w, safe.YMax / h);
        var root = _ui!.Safe;
        if (safe == _safeArea && root.AnchorMin == min && root.AnchorMax == max) return;
        _safeArea = safe;
        root.AnchorMin = min;
        root.AnchorMax = max;
        root.OffsetMin = Vector2.Zero;
        root.OffsetMax = Vector2.Zero;
    }

    /// <summary>Reads the world, re-searches the route once the player has moved far enough from its search point,
    /// and hands both views what to draw.</summary>
    public void RefreshWorld()
    {
        if (_ui == null || _data == null || !_world.Refresh(_data)) return;
        // The distance is taken from the last search point, not the last refresh, so slow walking
        // adds up. With the default 12, standing 11 away keeps the route and 13 searches anew.
        if (_target is { } target && Vector2.Distance(_world.Position, _routeOrigin) > _data.RouteRebuildDistance)
            SearchRoute(target);
        _ui.Mini.Refresh(_world.Position, _world.Heading, _world.Friends, _world.Car, _target, _route);
        _ui.Full.Refresh(_world.Position, _world.Heading, _world.Friends, _world.Car, _target, _route);
        if (IsOpen) UpdateStatus();
    }

    private void SearchRoute(Vector2 target)
    {
        _routeOrigin = _world.Position;
        _route = HubMapRoute.Find(_data!, _world.Position, target);
    }

    public void SetDestination(Vector2 point)
    {
        // A point off the map is ignored and leaves the earlier destination and route as they
        // were.
        if (_data == null || !_data.Contains(point)) return;
        _target = point;
        SearchRoute(point);
        UpdateStatus();
        RedrawViews();
    }

    public void ClearDestination()
    {
        _target = null;
        _route = new List<Vector2>();
        UpdateStatus();
        RedrawViews();
    }

    private void RedrawViews()
    {
        if (_ui == null) return;
        _ui.Mini.Refresh(_world.Position, _world.Heading, _world.Friends, _world.Car, _target, _route);
        _ui.Full.Refresh(_world.Position, _world.Heading, _world.Friends, _world.Car, _target, _route);
    }

    private void CenterOnPlayer() => _ui?.Full.Recenter(_world.Position);

    private void UpdateStatus()
    {
        if (_ui == null || !IsAlive(_ui.Status)) return;
        _ui.Status.Text = HubMapStatus.Text(_world.Position, _target, _route);
    }

    public void Open()
    {
        if (IsOpen || _ui == null || HubMapPresence.Available() == null || UiInputFocus.IsBlocking) return;
        // Cancels a release left by a Close just before; otherwise the next Update would drop the
        // Escape hold taken below while the window is open.
        _releaseFrame = -1;
        IsOpen = true;
        _ui.Window.GameObject.SetActive(true);
        _ui.MiniFrame.GameObject.SetActive(false);
        _ui.Room.GameObject.SetActive(false);
        _miniShown = false;
        UiInputFocus.GetOrCreate().Acquire(this);
        UiInputFocus.HoldEscape(this);
        // The world is read before Fit, so the full view holds current positions and not those of
        // the last timed refresh.
        RefreshWorld();
        _ui.Full.Fit();
        UpdateStatus();
        EventSystem.Current?.SetSelectedGameObject(_ui.Close.GameObject);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_ui != null && IsAlive(_ui.Window)) _ui.Window.GameObject.SetActive(false);
        UiInputFocus.GetOrCreate().Release(this);
        // The Escape that closed the map must not also open the pause menu in this frame.
        _releaseFrame = Time.FrameCount + 1;
    }
}
