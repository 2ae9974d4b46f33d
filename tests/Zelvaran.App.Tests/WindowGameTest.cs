using System.Diagnostics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Tests;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.App.Tests;

/// <summary>The game booted in a real window (under Xvfb) in the test's own process, as a client of a dedicated
/// server in another process; frames run at the real rate. Frames are kept as PNG files when ZVR_TEST_FRAMES names
/// a folder.</summary>
public abstract class WindowGameTest : IDisposable
{
    protected static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "zvr-window-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private RaylibBackend? _window;

    protected AppProcess? Server { get; private set; }

    /// <summary>Starts the server, opens the window and boots the game to its menu; returns the server's address.</summary>
    protected string OpenOnServer(string title)
    {
        Server = ServerLauncher.Peer(out int port);
        Log.WriteToConsole = false;
        // A window test before this one in the process leaves its content mirror and tables behind.
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        _window = PlayerWindow.Open(_data, 960, 540, title);
        EngineLoop.Initialize(_window);
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu && ServiceLocator.TryGet<INetworkService>(out _), Boot));
        return ServerLauncher.Loopback(port);
    }

    protected void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Min(now - _last, 0.1));
        _last = now;
    }

    /// <summary>Steps frames until <paramref name="done"/>, for as long as <see cref="GameTimeWait"/> allows.</summary>
    protected bool RunUntil(Func<bool> done, TimeSpan timeout) => GameTimeWait.Until(Frame, done, timeout);

    protected void Capture(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("ZVR_TEST_FRAMES");
        _window!.RequestCapture(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png"));
        Frame();
        Assert.NotNull(_window.LastCapture);
    }

    protected string Dump() => Server == null ? string.Empty : string.Join("\n", Server.Lines.TakeLast(60));

    public void Dispose()
    {
        if (Server != null)
        {
            try
            {
                Server.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
            Server.Dispose();
        }
        EngineLoop.Shutdown();
        _window?.Shutdown();
        ServiceLocator.Clear();
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
