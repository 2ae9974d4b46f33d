using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Networking;

/// <summary>When a client loses its host inside a world, joins the remembered address again a few times behind
/// a dark overlay while the world stays loaded, and goes to the main menu when that does not work. The overlay is
/// a view on the service's own object (<see cref="IReconnectOverlay"/>); without one the retries run all the same.</summary>
public sealed class ReconnectService : Component, IGameReconnectHandler
{
    public const int MaxAttempts = 8;
    public const float DelaySeconds = 3f;

    /// <summary>Seconds between the attempts instead of <see cref="DelaySeconds"/> (0.1 at least), for a player or an
    /// admin who wants a client to give a lost host more time or less.</summary>
    public const string DelayFlag = "-zvr-reconnect-delay";

    public const float LeastDelaySeconds = 0.1f;
    public const string ObjectName = "ReconnectService";

    private INetworkService? _network;
    private ReconnectPlan? _plan;
    private string _address = string.Empty;
    private bool _focusAcquired;
    private bool _gaveUp;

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
        _plan = new ReconnectPlan(MaxAttempts, DedicatedServer.Seconds(DelayFlag, LeastDelaySeconds) ?? DelaySeconds);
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

    private IReconnectOverlay? View => GetComponent<IReconnectOverlay>();

    private void ShowOverlay()
    {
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
        View?.Hide();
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
        if (_plan != null) View?.ShowAttempt(_plan.Attempt + 1, _plan.MaxAttempts);
    }

    protected override void OnDestroy()
    {
        ReleaseFocus();
        if (ServiceLocator.TryGet<IGameReconnectHandler>(out var registered) && registered == this)
            ServiceLocator.Unregister<IGameReconnectHandler>();
    }
}
