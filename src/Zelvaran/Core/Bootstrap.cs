using System.Collections;
using Zelvaran.Engine;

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
        StartRoutine(EnterMainMenu());
    }

    protected override void Start()
    {
        if (_instance != this) return;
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
