using System.Diagnostics;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.World.Packs;

namespace Zelvaran.App.Tests;

/// <summary>The pack transfer over real UDP: this process hosts the town with a user props pack in its Mods, and
/// test peers in other processes, each with its own data folder, join it and lack that pack.</summary>
public sealed class PackEndToEndTests : IDisposable
{
    private const string UserPackId = "user.square";
    private const string Picture = "poster.png";
    private const string Sound = "chime.wav";
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "zvr-packs-" + Guid.NewGuid().ToString("N"));
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _log = new();
    private readonly Action<string, string, LogKind> _listener;
    private readonly List<AppProcess> _peers = new();
    private double _last;
    private int _port;
    private int _tag;

    public PackEndToEndTests()
    {
        _listener = (text, _, _) =>
        {
            lock (_log) _log.Add(text);
        };
        Log.MessageReceived += _listener;
    }

    private void Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Clamp(now - _last, 0.001, 0.1));
        _last = now;
        Thread.Sleep(2);
    }

    private bool RunUntil(Func<bool> done, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            Frame();
            if (done()) return true;
        }
        return false;
    }

    private string Dump() => string.Join("\n----- next process -----\n", _peers.Select(p => string.Join("\n", p.Lines.TakeLast(40))));

    private int Logged(string start)
    {
        lock (_log) return _log.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>A user pack in the host's Mods: the shipped picture and sound under another id and caption.</summary>
    private void WriteUserPack()
    {
        string folder = Path.Combine(_data, ContentRegistry.ModsFolderName, PackTypes.Props, UserPackId);
        Directory.CreateDirectory(folder);
        string shipped = Path.Combine(Application.ContentPath, "Content", PackTypes.Props, "zelvaran.poster");
        File.Copy(Path.Combine(shipped, Picture), Path.Combine(folder, Picture));
        File.Copy(Path.Combine(shipped, Sound), Path.Combine(folder, Sound));
        File.WriteAllText(Path.Combine(folder, PackManifest.FileName),
            "{\"id\":\"" + UserPackId + "\",\"type\":\"props\",\"version\":1,\"title\":\"Площадь игрока\",\"files\":[\"props.json\",\"" +
            Picture + "\",\"" + Sound + "\"]}");
        File.WriteAllText(Path.Combine(folder, "props.json"),
            "{\"image\":\"" + Picture + "\",\"sound\":\"" + Sound + "\",\"caption\":\"Моя площадь\"}");
    }

    private void Host()
    {
        WriteUserPack();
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
        Assert.True(manager.Client.StartConnection("127.0.0.1", (ushort)_port));
        Assert.True(RunUntil(() => manager.Client.IsAuthenticated, Boot));
        Assert.True(session.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(RunUntil(() => ServiceLocator.TryGet<PackSessionSync>(out var sync) && sync.Announced.Count == 1, Boot));
        Assert.Equal(UserPackId, GameObject.FindFirst<PackWall>()!.ShownPackId);
    }

    private AppProcess Join(string name)
    {
        var peer = AppProcess.Peer("--join", ServerLauncher.Loopback(_port), "--name", name);
        _peers.Add(peer);
        Assert.True(RunUntil(() => peer.LastLine("mode=Client connected=True scene=WorldNew") != null, Boot), Dump());
        return peer;
    }

    private Dictionary<string, string> Packs(AppProcess peer)
    {
        string tag = "p" + Interlocked.Increment(ref _tag);
        peer.Send("packs " + tag);
        string? line = null;
        Assert.True(RunUntil(() => (line = peer.LastLine("PEER packs tag=" + tag + " ")) != null, TimeSpan.FromSeconds(20)), Dump());
        return line!.Split(' ').Where(w => w.Contains('=')).ToDictionary(w => w[..w.IndexOf('=')], w => w[(w.IndexOf('=') + 1)..]);
    }

    private Dictionary<string, string> PacksWhen(AppProcess peer, Func<Dictionary<string, string>, bool> done)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var seen = Packs(peer);
        while (!done(seen) && DateTime.UtcNow < end) seen = Packs(peer);
        return seen;
    }

    [Fact]
    public void AJoinerLackingTheHostsUserPackFetchesItAndItsWallShowsIt()
    {
        Host();
        var peer = Join("Гость");

        var seen = PacksWhen(peer, p => p["status"] == "Same" && p["wall"] == UserPackId);
        Assert.Equal(UserPackId, seen["id"]);
        Assert.Equal("Same", seen["status"]);
        Assert.Equal(UserPackId, seen["wall"]);
        Assert.Equal(ContentRegistry.ReceivedName.Replace(' ', '_'), seen["source"]);
        Assert.Equal(Path.Combine(peer.DataFolder, ContentRegistry.CacheFolderName, ContentRegistry.PacksFolderName,
            PackTypes.Props, UserPackId), seen["folder"]);
        Assert.True(File.Exists(Path.Combine(seen["folder"], Picture)));
        Assert.True(RunUntil(() => Logged("[Content] игрок #1: пак «" + UserPackId + "» — Same.") == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #1: "));
    }

    [Fact]
    public void AClientThatRepeatsRequestsAndSendsJunkGetsOneTransferAndTheNextJoinerIsServed()
    {
        Host();
        var attacker = Join("Злой");
        Assert.Equal("Same", PacksWhen(attacker, p => p["status"] == "Same")["status"]);
        attacker.Send("pack-spam " + UserPackId + " 200");
        Assert.True(RunUntil(() => attacker.LastLine("PEER pack-spam sent=200") != null, TimeSpan.FromSeconds(20)), Dump());

        var honest = Join("Честный");
        Assert.Equal("Same", PacksWhen(honest, p => p["status"] == "Same")["status"]);

        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #1: "));
        Assert.Equal(1, Logged("[Content] игрок #1 снова просит пак «" + UserPackId + "»"));
        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #2: "));
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("junk-", StringComparison.Ordinal));
    }

    [Fact]
    public void AHostSendingChunksNobodyAskedForLeavesTheClientsPackAsItWas()
    {
        // The test peer hosts as a dedicated server and announces its built-in poster, which this client has too.
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        var session = (NetworkSessionService)ServiceLocator.Get<INetworkService>();
        Assert.True(session.StartClient(ServerLauncher.Loopback(port)));
        PackSessionSync? sync = null;
        Assert.True(RunUntil(() => ServiceLocator.TryGet(out sync) && sync.Announced.Count == 1 &&
                                   sync.GetStatus(sync.Announced[0].Id) == PackSyncStatus.Same, Boot), Dump());
        string id = sync!.Announced[0].Id;
        var wall = GameObject.FindFirst<PackWall>()!;
        Assert.Equal(id, wall.ShownPackId);
        int changes = 0;
        sync.Changed += () => changes++;

        server.Send("pack-chunks 50");
        Assert.True(RunUntil(() => server.LastLine("PEER pack-chunks sent=200") != null, TimeSpan.FromSeconds(20)), Dump());
        // Everything the host sent has had time to arrive once a fresh request round-trips behind it.
        server.Send("packs after");
        Assert.True(RunUntil(() => server.LastLine("PEER packs tag=after ") != null, TimeSpan.FromSeconds(20)), Dump());
        for (int i = 0; i < 50; i++) Frame();

        Assert.Equal(PackSyncStatus.Same, sync.GetStatus(id));
        Assert.Equal(PackSyncStatus.Unknown, sync.GetStatus("never-announced-0"));
        Assert.Equal(0, changes);
        Assert.Equal(id, wall.ShownPackId);
        Assert.True(session.IsClientConnected);
        Assert.False(Directory.Exists(Path.Combine(_data, ContentRegistry.CacheFolderName, ContentRegistry.PacksFolderName)));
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
            Directory.Delete(_data, recursive: true);
        }
        catch (Exception)
        {
            // A folder still held open is left to the system's temp cleaning.
        }
    }
}
