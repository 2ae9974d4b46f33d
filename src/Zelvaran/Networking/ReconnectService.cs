using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Networking;

/// <summary>When a client loses its host inside a world, joins the remembered address again a few times behind
/// a dark overlay while the world stays loaded, and goes to the main menu when that does not work.</summary>
public sealed class ReconnectService : Component, IGameReconnectHandler
{
    public const int MaxAttempts = 8;
    public const float DelaySeconds = 3f;
    public const string ObjectName = "ReconnectService";

    private INetworkService? _network;
    private ReconnectPlan? _plan;
    private string _address = string.Empty;
    private GameObject? _overlay;
    private TextLabel? _label;
    private bool _focusAcquired;
    private bool _gaveUp;

    /// <summary>The overlay's object, once built.</summary>
    internal GameObject? Overlay => _overlay;
    internal TextLabel? Label => _label;
    internal Button? ToMenuButton { get; private set; }
    internal ReconnectPlan? Plan => _plan;

    public static ReconnectService GetOrCreate()
    {
        if (ServiceLocator.TryGet<IGameReconnectHandler>(out var registered) && registered is ReconnectService live && IsAlive(live))
            return live;
        if (registered != null) ServiceLocator.Unregister<IGameReconnectHandler>();
        var go = new GameObject(ObjectName);
        go.KeepAcrossLoads();
        var service = go.AddComponent<ReconnectService>();
        ServiceLocator.Register<IGameReconnectHandler>(service);
        return service;
    }

    private static float Now => Time.UnscaledTime;

    public bool HandleUnexpectedDisconnect()
    {
        var last = LastSessionStore.Current;
        if (last.Role != LastSessionRole.Client || !last.CanReturn(DateTime.UtcNow, LastSessionStore.MaxAge)) return false;
        if (!ServiceLocator.TryGet<INetworkService>(out var network)) return false;
        _network = network;
        _address = last.Address;
        _plan = new ReconnectPlan(MaxAttempts, DelaySeconds);
        _plan.Start(Now);
        ShowOverlay();
        return true;
    }

    protected override void Update()
    {
        if (_plan is not { IsRunning: true } || _network == null) return;
        float now = Now;
        if (_network.IsClientConnected)
        {
            Log.Info("[Net] Переподключились — возвращаюсь в игру без меню.");
            HideOverlay();
        }
        else if (_plan.TryNextAttempt(now))
        {
            UpdateLabel();
            Log.Info("[Net] " + string.Format(CultureInfo.InvariantCulture, "Переподключение: попытка {0}/{1} к {2}…",
                _plan.Attempt, _plan.MaxAttempts, _address));
            if (_network.Mode == NetworkMode.Offline) _network.StartClient(_address);
        }
        else if (_plan.ShouldGiveUp(now))
        {
            Log.Info("[Net] Переподключение не удалось — ухожу в главное меню.");
            _gaveUp = true;
            LoadMenu();
        }
    }

    /// <summary>True once after the retries ran out, so the menu shows that rather than retrying again.</summary>
    public bool TakeGaveUp()
    {
        bool gaveUp = _gaveUp;
        _gaveUp = false;
        return gaveUp;
    }

    /// <summary>The overlay button: the player chose the menu, so an attempt still connecting is stopped and the
    /// lost host is forgotten, and the menu starts no retries of its own.</summary>
    public void GoToMenu()
    {
        _network?.Stop();
        _network?.ClearDisconnectReason();
        LoadMenu();
    }

    private void LoadMenu()
    {
        HideOverlay();
        if (SceneManager.ActiveScene.Name != SceneNames.MainMenu) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    private void ShowOverlay()
    {
        if (!IsAlive(_overlay)) BuildOverlay();
        _overlay!.SetActive(true);
        UpdateLabel();
        if (!_focusAcquired)
        {
            UiInputFocus.GetOrCreate().Acquire(this);
            _focusAcquired = true;
        }
    }

    private void HideOverlay()
    {
        _plan?.Stop();
        if (IsAlive(_overlay)) _overlay.SetActive(false);
        ReleaseFocus();
    }

    private void ReleaseFocus()
    {
        if (!_focusAcquired) return;
        _focusAcquired = false;
        if (ServiceLocator.TryGet<UiInputFocus>(out var focus)) focus.Release(this);
    }

    private void UpdateLabel()
    {
        if (_label != null && _plan != null) _label.Text = Loc.T("reconnect.attempt", _plan.Attempt + 1, _plan.MaxAttempts);
    }

    private void BuildOverlay()
    {
        var root = RectTransform.Create("ReconnectCanvas");
        root.Transform.SetParent(Transform, worldPositionStays: false);
        _overlay = root.GameObject;
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 40;
        var scaler = _overlay.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        _overlay.AddComponent<GraphicRaycaster>();

        var blocker = RectTransform.Create("Blocker", root);
        Stretch(blocker);
        var image = blocker.GameObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.65f);
        image.RaycastTarget = true;

        var labelRect = RectTransform.Create("Label", blocker);
        labelRect.AnchorMin = labelRect.AnchorMax = labelRect.Pivot = new Vector2(0.5f, 0.5f);
        labelRect.SizeDelta = new Vector2(1200, 200);
        _label = labelRect.GameObject.AddComponent<TextLabel>();
        _label.FontSize = 44;
        _label.Color = Color.White;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.WordWrap = true;

        var button = UiBuilder.Button(blocker, "ToMenuButton", Loc.T("reconnect.to_menu"), GoToMenu);
        UiBuilder.AnchorBottomCenter(button.RectTransform, 420f, 120f);
        var size = button.RectTransform.SizeDelta;
        button.RectTransform.SizeDelta = size with { Y = MathF.Max(size.Y, 84f) };
        button.GetComponent<LayoutElement>()!.MinHeight = 84f;
        ToMenuButton = button;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        ReleaseFocus();
        if (ServiceLocator.TryGet<IGameReconnectHandler>(out var registered) && registered == this)
            ServiceLocator.Unregister<IGameReconnectHandler>();
    }
}
