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
public sealed class PackEndToEndTests : InProcessTownTest
{
    private const string UserPackId = "user.square";
    private const string Picture = "poster.png";
    private const string Sound = "chime.wav";
    private int _tag;

    public PackEndToEndTests() : base("zvr-packs-")
    {
    }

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
        HostTown(() => ServiceLocator.TryGet<PackSessionSync>(out var sync) && sync.Announced.Count == 1);
        Assert.Equal(UserPackId, GameObject.FindFirst<PackWall>()!.ShownPackId);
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
}
