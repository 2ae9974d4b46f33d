/*
 * Runs pack transfers between this process and test peers and checks the outcome from both ends.
 * In some tests Host serves the user pack from here and Join brings in peers, whose view comes
 * back through the "packs" command as a dictionary. In the others a peer is the server and
 * JoinPeerServer makes this process the client, so PackSessionSync, the wall and the heap can be
 * read directly. Host-side outcomes are read from log lines, and the received packs folder shows
 * what reached the disk. A user pack has to be in a data folder's Mods before the process using
 * that folder loads its town.
 */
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
[Collection(EngineInThisProcess.Name)]
[Trait(Runs.Trait, Runs.Alone)]
public sealed class PackEndToEndTests : InProcessTownTest
{
    private const string UserPackId = "user.square";
    private const string Picture = "poster.png";
    private const string Sound = "chime.wav";
    private const string Padding = "notes.bin";
    /// <summary>
    /// Numbers the "packs" queries, so that a reply is matched to its own request and not to an
    /// earlier one.
    /// </summary>
    private int _tag;

    public PackEndToEndTests() : base("zvr-packs-")
    {
    }

    /// <summary>
    /// Counts lines by their beginning, under the lock that guards the log, so a test can demand
    /// exactly one line and not merely some. Callers end a player's number with a colon or a space,
    /// or #1 would also count the lines of #10.
    /// </summary>
    private int Logged(string start)
    {
        lock (_log) return _log.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>What the host logged of the packs, for a failed wait's message.</summary>
    private string ContentLog()
    {
        lock (_log) return string.Join("\n", _log.Where(l => l.StartsWith("[Content]", StringComparison.Ordinal)).TakeLast(20));
    }

    /// <summary>A user pack in the Mods of the data folder: the shipped picture and sound under another id and
    /// caption, with <paramref name="paddingBytes"/> of a listed extra file to make it large.</summary>
    private static void WriteUserPack(string dataFolder, int version = 1, string caption = "Моя площадь", int paddingBytes = 0)
    {
        string folder = ModsCopy(dataFolder);
        Directory.CreateDirectory(folder);
        string shipped = Path.Combine(Application.ContentPath, "Content", PackTypes.Props, "zelvaran.poster");
        File.Copy(Path.Combine(shipped, Picture), Path.Combine(folder, Picture));
        File.Copy(Path.Combine(shipped, Sound), Path.Combine(folder, Sound));
        string padding = string.Empty;
        // The extra file is all zeros and enters the manifest's list only when it is written, so
        // the manifest never names a file that is not there. With 0 bytes the list holds just
        // props.json, the picture and the sound.
        if (paddingBytes > 0)
        {
            File.WriteAllBytes(Path.Combine(folder, Padding), new byte[paddingBytes]);
            padding = ",\"" + Padding + "\"";
        }
        File.WriteAllText(Path.Combine(folder, PackManifest.FileName),
            "{\"id\":\"" + UserPackId + "\",\"type\":\"props\",\"version\":" + version +
            ",\"title\":\"Площадь игрока\",\"files\":[\"props.json\",\"" + Picture + "\",\"" + Sound + "\"" + padding + "]}");
        File.WriteAllText(Path.Combine(folder, "props.json"),
            "{\"image\":\"" + Picture + "\",\"sound\":\"" + Sound + "\",\"caption\":\"" + caption + "\"}");
    }

    private static string ModsCopy(string dataFolder) =>
        Path.Combine(dataFolder, ContentRegistry.ModsFolderName, PackTypes.Props, UserPackId);

    /// <summary>
    /// Where a client keeps packs that came over the network, apart from its Mods. Tests take the
    /// absence of this folder as proof that nothing was received.
    /// </summary>
    private static string ReceivedPacks(string dataFolder) =>
        Path.Combine(dataFolder, ContentRegistry.CacheFolderName, ContentRegistry.PacksFolderName);

    /// <summary>
    /// Writes the pack first, then boots the town and waits until one pack is announced. The wall
    /// check makes sure that it is the user pack and not a shipped one, since the tests after it
    /// rest on that.
    /// </summary>
    private void Host(int version = 1, int paddingBytes = 0)
    {
        WriteUserPack(_data, version, paddingBytes: paddingBytes);
        HostTown(() => ServiceLocator.TryGet<PackSessionSync>(out var sync) && sync.Announced.Count == 1);
        Assert.Equal(UserPackId, GameObject.FindFirst<PackWall>()!.ShownPackId);
    }

    private Dictionary<string, string> Packs(AppProcess peer)
    {
        string tag = "p" + Interlocked.Increment(ref _tag);
        peer.Send("packs " + tag);
        string? line = null;
        // The space after the tag keeps p1 from matching the reply to p10. RunUntil keeps this
        // process's game running meanwhile, so the host goes on serving while it waits for the
        // answer.
        Assert.True(RunUntil(() => (line = peer.LastLine("PEER packs tag=" + tag + " ")) != null, TimeSpan.FromSeconds(20)), Dump());
        // Turns "status=Same wall=user.square" into two entries, cutting each word at its first
        // equals sign. Words without one are dropped, so a value with a space in it would lose its
        // tail.
        return line!.Split(' ').Where(w => w.Contains('=')).ToDictionary(w => w[..w.IndexOf('=')], w => w[(w.IndexOf('=') + 1)..]);
    }

    /// <summary>
    /// Asks again until the condition holds or 30 seconds have passed, and returns the last answer
    /// either way. A timeout therefore shows up in the caller's own assertions, with the values
    /// really seen.
    /// </summary>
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

        // Waits for the status and the wall together, because a pack that has arrived is not yet
        // proof that the wall shows it.
        var seen = PacksWhen(peer, p => p["status"] == "Same" && p["wall"] == UserPackId);
        Assert.Equal(UserPackId, seen["id"]);
        Assert.Equal("Same", seen["status"]);
        Assert.Equal(UserPackId, seen["wall"]);
        // The reply is split at spaces, so the peer's source name is compared with underscores in
        // their place.
        Assert.Equal(ContentRegistry.ReceivedName.Replace(' ', '_'), seen["source"]);
        Assert.Equal(Path.Combine(peer.DataFolder, ContentRegistry.CacheFolderName, ContentRegistry.PacksFolderName,
            PackTypes.Props, UserPackId), seen["folder"]);
        Assert.True(File.Exists(Path.Combine(seen["folder"], Picture)));
        int id = IdOf(peer);
        // The client's outcome also travels back to the host, which may log it a little after the
        // client has reported it here, hence the wait.
        Assert.True(RunUntil(() => Logged("[Content] игрок #" + id + ": пак «" + UserPackId + "» — Same.") == 1, TimeSpan.FromSeconds(20)),
            ContentLog());
        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #" + id + ": "));
    }

    [Fact]
    public void AClientThatRepeatsRequestsAndSendsJunkGetsOneTransferAndTheNextJoinerIsServed()
    {
        Host();
        var attacker = Join("Злой");
        // The first transfer has to be complete before the flood, so that the 200 requests after
        // it are repeats and a second transfer would show in the count.
        Assert.Equal("Same", PacksWhen(attacker, p => p["status"] == "Same")["status"]);
        attacker.Send("pack-spam " + UserPackId + " 200");
        Assert.True(RunUntil(() => attacker.LastLine("PEER pack-spam sent=200") != null, TimeSpan.FromSeconds(20)), Dump());

        var honest = Join("Честный");
        // A full transfer to a second joiner shows that the host still serves others after the
        // flood.
        Assert.Equal("Same", PacksWhen(honest, p => p["status"] == "Same")["status"]);

        int attackerId = IdOf(attacker), honestId = IdOf(honest);
        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #" + attackerId + ": "));
        // The repeats leave one log line, not 200, so a client cannot fill the host's log by
        // asking again.
        Assert.Equal(1, Logged("[Content] игрок #" + attackerId + " снова просит пак «" + UserPackId + "»"));
        Assert.Equal(1, Logged("[Content] пересылаю пак «" + UserPackId + "» игроку #" + honestId + ": "));
        // Nor may made-up pack names reach the log.
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("junk-", StringComparison.Ordinal));
    }

    [Fact]
    public void AJoinerWithItsOwnCopyOfAnotherVersionKeepsItAndNothingIsSent()
    {
        Host(version: 3);
        // The callback puts version 2 into the peer's own Mods, under the same id as the host's
        // version 3, so the two differ in version and caption and not in name.
        var peer = Join("Старожил", data => WriteUserPack(data, version: 2, caption: "Моя старая площадь"));

        var seen = PacksWhen(peer, Settled);
        Assert.Equal("OtherVersion", seen["status"]);
        Assert.Equal(UserPackId, seen["wall"]);
        Assert.Equal(ContentRegistry.ModsName, seen["source"]);
        // The folder in use is still the peer's own copy, so the host's version has not replaced
        // it.
        Assert.Equal(ModsCopy(peer.DataFolder), seen["folder"]);
        // The message shows for a few seconds only; its log line stays (it may reach us a moment after the status).
        string otherVersion = ContentRegistry.LogPrefix + Loc.T("pack.other_version", UserPackId, "3", "2");
        Assert.True(RunUntil(() => peer.LastLine(otherVersion) != null, TimeSpan.FromSeconds(10)), Dump());
        int id = IdOf(peer);
        Assert.True(RunUntil(() => Logged("[Content] игрок #" + id + ": пак «" + UserPackId + "» — OtherVersion.") == 1,
            TimeSpan.FromSeconds(20)), ContentLog());
        AssertNothingSentOrRefused();
        Assert.False(Directory.Exists(ReceivedPacks(peer.DataFolder)));
    }

    [Fact]
    public void APackOverTheClientsLimitEndsUnavailableWithoutARequest()
    {
        // The padding alone is 614,400 bytes, or 600 KB, against a limit of 512 KB.
        Host(paddingBytes: 600 * 1024);
        var sync = ServiceLocator.Get<PackSessionSync>();
        long shownKb = sync.Announced[0].Size / 1024;
        // Guards the premise: if the limit were raised above this pack's size, the test would fail
        // here and not at a puzzling status later.
        Assert.True(shownKb > sync.MaxTransferBytes / 1024);
        var peer = Join("Гость");

        var seen = PacksWhen(peer, Settled);
        Assert.Equal("Unavailable", seen["status"]);
        // Restates the player's message word for word. The pack's size is taken from the
        // announcement, but 512 is written out, so changing the limit means changing this text
        // too.
        string reason = "он " + shownKb + " КБ, по сети — до 512 КБ; положите пак в папку Mods";
        string unavailable = ContentRegistry.LogPrefix + Loc.T("pack.unavailable", UserPackId, reason);
        Assert.True(RunUntil(() => peer.LastLine(unavailable) != null, TimeSpan.FromSeconds(10)), Dump());
        Assert.NotEqual(UserPackId, seen["wall"]);
        int id = IdOf(peer);
        Assert.True(RunUntil(() => Logged("[Content] игрок #" + id + ": пак «" + UserPackId + "» — Unavailable.") == 1,
            TimeSpan.FromSeconds(20)), ContentLog());
        // The host's own record has to agree with what the client reported.
        Assert.Equal(PackSyncStatus.Unavailable, sync.ServerStatusOf(id, UserPackId));
        AssertNothingSentOrRefused();
        Assert.False(Directory.Exists(ReceivedPacks(peer.DataFolder)));
    }

    /// <summary>The peer has the user pack's announcement and has come to an outcome for it.</summary>
    private static bool Settled(Dictionary<string, string> seen) =>
        seen["id"] == UserPackId && seen["status"] is not ("Unknown" or "Receiving");

    /// <summary>A request reaches the host's log either as a transfer, a refusal or a repeat.</summary>
    private void AssertNothingSentOrRefused()
    {
        // These counts cover all players, so the check only fits a test in which nobody was meant
        // to ask for a pack.
        Assert.Equal(0, Logged("[Content] пересылаю пак "));
        Assert.Equal(0, Logged("[Content] пак «" + UserPackId + "» игроку #"));
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("снова просит", StringComparison.Ordinal));
    }

    /// <summary>Boots the game here as a client only and joins the test peer's server at the port.</summary>
    private NetworkSessionService JoinPeerServer(int port)
    {
        Log.WriteToConsole = false;
        // The data folder is set before the engine starts, so that settings, Mods and received
        // packs of this run stay in the test's own folder.
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _data);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        // Reaching the main menu means that startup is over; only then is the network service
        // fetched and the client started.
        Assert.True(RunUntil(() => SceneManager.ActiveScene.Name == SceneNames.MainMenu, Boot));
        var session = (NetworkSessionService)ServiceLocator.Get<INetworkService>();
        Assert.True(session.StartClient(ServerLauncher.Loopback(port)));
        return session;
    }

    [Fact]
    public void AHostSendingChunksNobodyAskedForLeavesTheClientsPackAsItWas()
    {
        // The test peer hosts as a dedicated server and announces its built-in poster, which this client has too.
        var server = ServerLauncher.Peer(out int port);
        _peers.Add(server);
        var session = JoinPeerServer(port);
        PackSessionSync? sync = null;
        // The status has to be Same before the handler below is attached, so the counter sees only
        // changes made after the client had settled.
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
        // The server's reply proves only that it has finished sending; these frames give the
        // client time to take in what has arrived.
        for (int i = 0; i < 50; i++) Frame();

        Assert.Equal(PackSyncStatus.Same, sync.GetStatus(id));
        // Chunks for an unannounced id must not create an entry for it.
        Assert.Equal(PackSyncStatus.Unknown, sync.GetStatus("never-announced-0"));
        Assert.Equal(0, changes);
        Assert.Equal(id, wall.ShownPackId);
        Assert.True(session.IsClientConnected);
        Assert.False(Directory.Exists(ReceivedPacks(_data)));
    }

    /// <summary>The host announces a user pack this client lacks and never sends it, so the client really waits
    /// for it; then it sends one crafted transfer and a flood of chunks behind it.</summary>
    [Theory]
    [InlineData("total", "кусков 2147483647 — больше, чем бывает у пака до 512 КБ")]
    [InlineData("oversize", "негодный кусок 0 из 2")]
    [InlineData("traversal", "недопустимый файл «a/../../x»")]
    public void AHostileHostLeavesAReceivingClientUnavailableWithItsMemoryBounded(string mode, string reason)
    {
        const int flood = 1024;
        var server = ServerLauncher.Peer(out int port, data => WriteUserPack(data));
        _peers.Add(server);
        // The wall announces its pack a frame after the world has loaded.
        Assert.True(server.WaitForLine("[Content] хост выбрал пак «" + UserPackId + "»", TimeSpan.FromSeconds(20)), Dump());
        // Sent before this process joins, so the client's request is already held back when it
        // comes. Otherwise the real pack could arrive first and there would be no open transfer to
        // test.
        server.Send("pack-withhold");
        Assert.True(RunUntil(() => server.LastLine("PEER pack-withhold id=" + UserPackId) != null, TimeSpan.FromSeconds(20)), Dump());
        var session = JoinPeerServer(port);
        PackSessionSync? sync = null;
        Assert.True(RunUntil(() => ServiceLocator.TryGet(out sync) && sync.GetStatus(UserPackId) == PackSyncStatus.Receiving, Boot),
            Dump());
        var chat = ServiceLocator.Get<ITextChat>();
        bool barrier = false;
        // The server is told to end with a chat line carrying the mode as its text. Seeing it here
        // marks the flood as sent and the chat as still working.
        chat.Received += line => barrier |= line.Name == "peer.barrier" && line.Text == mode;
        var messages = new List<string>();
        // Keeps the message of every change, so the comparison below also fails if the flood makes
        // the client report the same failure twice.
        sync!.Changed += () => messages.Add(sync.LastMessage);
        // A full collection before and after leaves only memory that is still referenced, so
        // garbage from handling the chunks does not count.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        server.Send("pack-hostile " + mode + " " + flood + " " + mode);
        Assert.True(RunUntil(() => barrier, TimeSpan.FromSeconds(60)), Dump());
        for (int i = 0; i < 20; i++) Frame();
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;

        Assert.Equal(PackSyncStatus.Unavailable, sync.GetStatus(UserPackId));
        Assert.Equal(PackSyncStatus.Unknown, sync.GetStatus("never-announced-0"));
        Assert.Equal(new[] { Loc.T("pack.unavailable", UserPackId, reason) }, messages);
        // The flood alone carries 2 × 1024 chunks of 16 KB (32 MB); none of it may stay behind.
        Assert.True(grown < 8L * 1024 * 1024, "the client kept " + grown / 1024 + " KB");
        Assert.True(session.IsClientConnected);
        Assert.False(Directory.Exists(ReceivedPacks(_data)));
        // The staging folder itself may remain, but no file may be left in it.
        Assert.False(Directory.Exists(PackBundle.StagingRootOf(ContentRegistry.ReceivedRoot)) &&
                     Directory.EnumerateFiles(PackBundle.StagingRootOf(ContentRegistry.ReceivedRoot), "*", SearchOption.AllDirectories).Any());
        // The name a/../../x climbs out of its pack folder and ends in x, so a file called x
        // anywhere under the data folder would mean that it had been written.
        Assert.Empty(Directory.EnumerateFiles(_data, "x", SearchOption.AllDirectories));
        Assert.NotEqual(UserPackId, GameObject.FindFirst<PackWall>()!.ShownPackId);
    }

    /// <summary>A host that announces a new pack every half second and starts a transfer of each that it never
    /// finishes, thirty times, then announces its own pack: the client holds a few transfers at once, lets the
    /// withdrawn ones go with their memory, writes none of them, and the honest pack still arrives.</summary>
    [Fact]
    public void AHostChurningUnfinishedTransfersKeepsTheClientsMemoryBoundedAndItsOwnPackStillArrives()
    {
        const int churn = 30;
        var server = ServerLauncher.Peer(out int port, data => WriteUserPack(data));
        _peers.Add(server);
        Assert.True(server.WaitForLine("[Content] хост выбрал пак «" + UserPackId + "»", TimeSpan.FromSeconds(20)), Dump());
        // Thirty packs at half a second each take about 15 seconds. The churn starts before the
        // client joins, so some of them may be over by then, and the count asked for is only
        // required to be 5.
        server.Send("pack-churn " + churn + " 0.5");
        var session = JoinPeerServer(port);
        PackSessionSync? sync = null;
        Assert.True(RunUntil(() => ServiceLocator.TryGet(out sync), Boot), Dump());
        long before = GC.GetTotalMemory(forceFullCollection: true);
        int mostRunning = 0;
        long mostHeld = 0;
        Assert.True(RunUntil(() =>
        {
            // Peaks are sampled at each check of the wait, while transfers are running; by the end
            // of the churn the numbers could have dropped again.
            mostRunning = Math.Max(mostRunning, sync!.Intake.Running);
            mostHeld = Math.Max(mostHeld, sync.Intake.HeldBytes);
            return server.LastLine("PEER pack-churn done") != null;
        }, TimeSpan.FromSeconds(90)), Dump());
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        int asked = Logged("[Content] пака «churn-");

        // The host's own pack, announced again, comes whole.
        Assert.True(RunUntil(() => sync!.GetStatus(UserPackId) == PackSyncStatus.Same, TimeSpan.FromSeconds(30)), Dump());
        Assert.True(session.IsClientConnected);
        // Without this the bounds below could pass simply because the client had asked for next to
        // nothing.
        Assert.True(asked >= 5, asked + " churned packs asked for");
        Assert.True(mostRunning <= PackIntake.MaxAtOnce, mostRunning + " transfers at once");
        // Allows ten chunks for each transfer that may run at once.
        Assert.True(mostHeld <= PackIntake.MaxAtOnce * 10L * ChunkAssembler.ChunkSize, mostHeld + " bytes held in transfers");
        Assert.True(grown < 8L * 1024 * 1024, "the client kept " + grown / 1024 + " KB");
        // Folder names stand for pack ids here, so a single churned pack written to disk would add
        // a second name and fail the comparison.
        var received = Directory.EnumerateDirectories(Path.Combine(ReceivedPacks(_data), PackTypes.Props)).Select(Path.GetFileName).ToArray();
        Assert.Equal(new[] { UserPackId }, received);
        Console.WriteLine($"pack churn: {asked} churned packs asked for, at most {mostRunning} transfers and {mostHeld / 1024} KB held, heap +{grown / 1024} KB, " +
                          server.LastLine("PEER pack-churn done"));
    }
}
