using System.Collections;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Core;

/// <summary>Lives in the first scene, survives every load and leads the process to the main menu, or, on a
/// dedicated server, on into the world.</summary>
public sealed class Bootstrap : Component
{
    public const float NetworkServiceTimeout = 15f;
    public const float ServerStartTimeout = 20f;

    private static Bootstrap? _instance;
    private static bool _menuLoaded;

    /// <summary>True once the ordinary route asked for the main menu.</summary>
    internal static bool MenuLoaded => _menuLoaded;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && IsAlive(_instance))
        {
            GameObject.Destroy();
            return;
        }
        _instance = this;
        GameObject.KeepAcrossLoads();
        if (!ServiceLocator.TryGet<EventBus>(out _)) ServiceLocator.Register(new EventBus());
        SettingsService.GetOrCreate();
        if (PlatformCapabilities.IsMobile) RuntimeFileLogger.Start();
        StartRoutine(EnterMainMenu());
    }

    protected override void Start()
    {
        if (_instance != this) return;
        if (!ServiceLocator.TryGet<IPlatformService>(out var platform))
        {
            platform = new NullPlatformService();
            ServiceLocator.Register(platform);
            // A platform registered by someone else brings its own lobbies, or none.
            if (!ServiceLocator.TryGet<ILobbyService>(out _)) ServiceLocator.Register<ILobbyService>(new NullLobbyService());
        }
        Log.Info(PlatformCapabilities.IsMobile
            ? "Платформа: " + platform.Name + " (Android: Steam недоступен, игра по IP/LAN)."
            : "Платформа: " + platform.Name + ", игрок «" + platform.PlayerName + "».");
    }

    private IEnumerator EnterMainMenu()
    {
        // The mirror is stepped here rather than nested, so that its failure is ours to log and survive.
        var mirror = ContentMirror.Prepare();
        while (true)
        {
            bool more;
            try
            {
                more = mirror.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error("[Bootstrap] зеркало " + Application.ContentPath + ": " + ex.Message);
                break;
            }
            if (!more) break;
            yield return mirror.Current;
        }

        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Log.Info("[Loc] тексты из " + Loc.Folder + ", язык «" + Loc.Language + "».");

        if (DedicatedServer.IsDedicated)
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
            _instance!.StartRoutine(EnterDedicatedWorld());
        }
        else
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
            _menuLoaded = true;
        }
        yield break;
    }

    private static IEnumerator EnterDedicatedWorld()
    {
        float waited = 0f;
        INetworkService? net;
        while (!ServiceLocator.TryGet(out net))
        {
            waited += Time.UnscaledDeltaTime;
            if (waited > NetworkServiceTimeout)
            {
                Log.Error("[Bootstrap] INetworkService не появился — выделенный сервер не запущен.");
                yield break;
            }
            yield return null;
        }

        if (!net.StartDedicated())
        {
            Log.Error("[Bootstrap] Выделенный сервер не стартовал.");
            yield break;
        }
        waited = 0f;
        while (true)
        {
            if (net.IsServer)
            {
                Log.Info("[Bootstrap] Сервер поднят — загружаю мир как глобальную сцену.");
                net.LoadGlobalScene(SceneNames.WorldNew);
                yield break;
            }
            waited += Time.UnscaledDeltaTime;
            if (waited > ServerStartTimeout)
            {
                Log.Error("[Bootstrap] Сервер не поднялся за 20 с — выход.");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Yellow, so an error logged before the menu can be read on a phone.</summary>
    public static readonly Color ErrorLabelColour = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The text of the on-screen error label and its rectangle in pixels from the top left, or null
    /// while nothing is to be shown: only on a phone, only before the menu is requested.</summary>
    internal static (string Text, float X, float Y, float Width, float Height)? ErrorLabel(int screenWidth, int screenHeight)
    {
        if (_menuLoaded || !PlatformCapabilities.IsMobile) return null;
        string? error = RuntimeFileLogger.LastError;
        if (string.IsNullOrEmpty(error)) return null;
        return (error, 8f, screenHeight - 72f, screenWidth - 16f, 64f);
    }

    protected override void OnGui()
    {
        if (_instance != this) return;
        var label = ErrorLabel(Screen.Width, Screen.Height);
        if (label == null) return;
        var (text, x, y, width, height) = label.Value;
        var colour = Gui.ContentColor;
        Gui.ContentColor = ErrorLabelColour;
        Gui.Label(new Rect(x, y, width, height), text);
        Gui.ContentColor = colour;
    }

    protected override void OnApplicationQuit() => RuntimeFileLogger.Stop();

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        ServiceLocator.Clear();
    }

    internal static void ResetForTests()
    {
        _instance = null;
        _menuLoaded = false;
    }
}
