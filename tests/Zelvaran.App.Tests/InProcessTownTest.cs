using System.Diagnostics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Tests;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.App.Tests;

/// <summary>End-to-end tests in which this process hosts the town (its server and its own player) on a port the
/// system picks, and test peers in other processes join it as clients.</summary>
public abstract class InProcessTownTest : IDisposable
{
    protected static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    protected readonly string _data;
    protected readonly Stopwatch _clock = Stopwatch.StartNew();
    protected readonly List<string> _log = new();
    protected readonly List<AppProcess> _peers = new();
    protected int _port;
    private readonly Action<string, string, LogKind> _listener;
    private double _last;

    protected InProcessTownTest(string dataPrefix)
    {
        _data = Path.Combine(Path.GetTempPath(), dataPrefix + Guid.NewGuid().ToString("N"));
        _listener = (text, _, _) =>
        {
            lock (_log) _log.Add(text);
        };
        Log.MessageReceived += _listener;
    }

    protected void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Clamp(now - _last, 0.001, 0.1));
        _last = now;
        Thread.Sleep(2);
    }

    /// <summary>Steps frames until <paramref name="done"/>, for as long as <see cref="GameTimeWait"/> allows.</summary>
    protected bool RunUntil(Func<bool> done, TimeSpan timeout) => GameTimeWait.Until(Frame, done, timeout);

    protected string Dump() => string.Join("\n----- next process -----\n", _peers.Select(p => string.Join("\n", p.Lines.TakeLast(40))));

    /// <summary>Boots the game headless here, hosts the town on a port the system picks (so runs on one machine
    /// never meet), and waits until the town is <paramref name="ready"/>.</summary>
    protected void HostTown(Func<bool> ready)
    {
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        var session = (NetworkSessionService)ServiceLocator.Get<INetworkService>();
        session.Initialize();
        var manager = session.Manager;
        Assert.True(manager.Server.StartConnection(0) && RunUntil(() => manager.Server.Started, TimeSpan.FromSeconds(5)));
        _port = manager.Server.Port;
        Assert.NotEqual(0, _port);
        Assert.True(manager.Client.StartConnection("127.0.0.1", (ushort)_port));
        Assert.True(RunUntil(() => manager.Client.IsAuthenticated, Boot));
        Assert.True(session.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(RunUntil(ready, Boot));
    }

    /// <summary>A test peer that joins the town and has loaded it; <paramref name="prepareData"/> fills its data
    /// folder before it starts.</summary>
    protected AppProcess Join(string name, Action<string>? prepareData = null)
    {
        var peer = AppProcess.PeerWith(prepareData, "--join", ServerLauncher.Loopback(_port), "--name", name);
        _peers.Add(peer);
        Assert.True(RunUntil(() => peer.LastLine("mode=Client connected=True scene=WorldNew") != null, Boot), Dump());
        return peer;
    }

    /// <summary>The id the server gave the peer's own player, from the peer's status line
    /// ("players=0:Хозяин|1:Гость*"): a peer that had to connect again has a later one.</summary>
    protected int IdOf(AppProcess peer)
    {
        int id = -1;
        Assert.True(RunUntil(() => (id = LocalId(peer.LastLine(" players="))) >= 0, TimeSpan.FromSeconds(20)), Dump());
        return id;
    }

    private static int LocalId(string? statusLine)
    {
        if (statusLine == null) return -1;
        int at = statusLine.IndexOf(" players=", StringComparison.Ordinal) + " players=".Length;
        int end = statusLine.IndexOf(' ', at);
        foreach (string entry in statusLine[at..(end < 0 ? statusLine.Length : end)].Split('|'))
            if (entry.EndsWith('*') && int.TryParse(entry.AsSpan(0, Math.Max(0, entry.IndexOf(':'))), out int id)) return id;
        return -1;
    }

    public void Dispose()
    {
        foreach (var p in _peers)
        {
            try
            {
                p.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
            p.Dispose();
        }
        Log.MessageReceived -= _listener;
        EngineLoop.Shutdown();
        ServiceLocator.Clear();
        GameStatics.ResetAll();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Application.SetDataPath(null);
        try
        {
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }
        catch (Exception)
        {
            // A folder still held open is left to the system's temp cleaning.
        }
        GC.SuppressFinalize(this);
    }
}
