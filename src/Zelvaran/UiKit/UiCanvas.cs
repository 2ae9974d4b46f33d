using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>The one persistent screen overlay that every window and HUD is built on: three layers, five corner
/// stacks and its own event system, scaled from the 1920 x 1080 reference by the player's UI scale.</summary>
public sealed class UiCanvas : Component
{
    public const string ObjectName = "UiCanvas";
    public const string EventSystemName = "EventSystem";
    public static readonly Vector2 BaseResolution = new(1920f, 1080f);
    public const float MatchWidthOrHeight = 0.5f;
    public const int SortingOrder = 100;

    private CanvasScaler? _scaler;
    private readonly RectTransform[] _layers = new RectTransform[Enum.GetValues<UiLayer>().Length];
    private EventSystem? _eventSystem;
    private float _appliedScale = -1f;
    private readonly UiCornerStack[] _corners = new UiCornerStack[Enum.GetValues<UiCorner>().Length];
    private bool _listening;

    public static UiCanvas GetOrCreate()
    {
        if (ServiceLocator.TryGet<UiCanvas>(out var existing))
        {
            if (IsAlive(existing) && IsAlive(existing.GameObject) && !existing.GameObject.DestroyQueued) return existing;
            ServiceLocator.Unregister<UiCanvas>();
        }
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        var canvas = go.AddComponent<UiCanvas>();
        canvas.Build();
        ServiceLocator.Register(canvas);
        return canvas;
    }

    public RectTransform Layer(UiLayer layer) => _layers[(int)layer];

    public UiCornerStack Corner(UiCorner corner) => _corners[(int)corner];

    public UiCornerStack BottomLeft => Corner(UiCorner.BottomLeft);

    public float Scale => _appliedScale;

    public EventSystem? OwnEventSystem => _eventSystem;

    public CanvasScaler? Scaler => _scaler;

    /// <summary>The reference resolution for a UI scale: a larger scale gives a smaller reference, so larger widgets.</summary>
    public static Vector2 ReferenceFor(float uiScale) => BaseResolution / SettingsRules.ClampUiScale(uiScale);

    public void ApplyScale(float scale)
    {
        scale = SettingsRules.ClampUiScale(scale);
        _appliedScale = scale;
        if (_scaler != null) _scaler.ReferenceResolution = ReferenceFor(scale);
    }

    /// <summary>Screen pixels taken by a corner of the registered canvas (0 without one).</summary>
    public static float OccupiedPixels(UiCorner corner)
    {
        if (!ServiceLocator.TryGet<UiCanvas>(out var canvas) || !IsAlive(canvas) || !IsAlive(canvas.GameObject)) return 0f;
        var stack = canvas._corners[(int)corner];
        return IsAlive(stack) ? stack.HeightPixels : 0f;
    }

    private void Build()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        _scaler = GameObject.AddComponent<CanvasScaler>();
        _scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _scaler.MatchWidthOrHeight = MatchWidthOrHeight;
        GameObject.AddComponent<GraphicRaycaster>();
        var root = canvas.RectTransform;

        foreach (var layer in Enum.GetValues<UiLayer>())
        {
            var rect = RectTransform.Create(layer.ToString(), root);
            rect.Stretch();
            _layers[(int)layer] = rect;
        }
        foreach (var corner in Enum.GetValues<UiCorner>())
            _corners[(int)corner] = UiCornerStack.Create(_layers[(int)UiLayer.Hud], corner);

        var es = new GameObject(EventSystemName);
        es.Transform.SetParent(Transform, false);
        // Made inactive and switched on by the check below, so a scene's own event system never sees a rival.
        es.SetActive(false);
        _eventSystem = es.AddComponent<EventSystem>();

        ApplyScale(SettingsService.CurrentOrNull?.UiScale ?? 1f);
        RefreshEventSystem();
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        SceneManager.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        if (ServiceLocator.TryGet<UiCanvas>(out var registered) && ReferenceEquals(registered, this))
            ServiceLocator.Unregister<UiCanvas>();
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode) => RefreshEventSystem();

    // The settings window changes the scale on the record; the canvas follows in the same frame's end.
    protected override void LateUpdate()
    {
        float wanted = SettingsRules.ClampUiScale(SettingsService.CurrentOrNull?.UiScale ?? 1f);
        if (!Approximately(wanted, _appliedScale)) ApplyScale(wanted);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>A scene that brings its own event system silences the canvas's, so only one handles input.</summary>
    public void RefreshEventSystem()
    {
        if (!IsAlive(_eventSystem)) return;
        bool other = false;
        foreach (var es in GameObject.FindAll<EventSystem>(includeInactive: true))
        {
            if (ReferenceEquals(es, _eventSystem)) continue;
            if (es.IsActiveAndEnabled) { other = true; break; }
        }
        var own = _eventSystem.GameObject;
        if (own.ActiveSelf == other) own.SetActive(!other);
    }
}
