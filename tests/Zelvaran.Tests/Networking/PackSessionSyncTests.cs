/*
 * Runs the pack transfer with server and client in one process, from the announcement to a usable,
 * refused or unavailable pack. Start brings up the host and the scene that holds PackSessionSync;
 * a test then announces a pack and steps until the client's status settles. Packs in the Mods
 * folder are known to the shared registry after a Rescan, while those written elsewhere are not,
 * which makes the client ask for them. StartReceiving opens the moment between asking and
 * answering, in which crafted chunks are fed to the client's handlers.
 */
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.Tests.Data;

namespace Zelvaran.Tests.Networking;

/// <summary>The pack transfer on a host in one process. The host's own client is a client like any other, and the
/// wire handlers are fed crafted calls to play a hostile peer.</summary>
public class PackSessionSyncTests : HostTest
{
    private const string SceneName = "PackSyncTestWorld";
    private readonly ContentRegistry _registry;
    private readonly string _mods;
    /// <summary>
    /// Not among the registry's sources, so a pack written here can be announced but is missing for
    /// client and server alike.
    /// </summary>
    private readonly string _outside;

    public PackSessionSyncTests()
    {
        _mods = Path.Combine(DataDir, "Mods");
        _outside = Path.Combine(DataDir, "Elsewhere");
        _registry = new ContentRegistry(new[]
        {
            new ContentSource(ContentRegistry.BuiltInName, Path.Combine(DataDir, "BuiltIn")),
            new ContentSource(ContentRegistry.ModsName, _mods),
            new ContentSource(ContentRegistry.ReceivedName, ContentRegistry.ReceivedRoot),
        });
        // Both registrations precede the host start, so the registry is in place when the scene
        // with the sync is built.
        ServiceLocator.Register(_registry);
        SceneRegistry.Register(SceneName, _ => WorldNewPacks.BuildSync());
    }

    public override void Dispose()
    {
        // The client leaves before its server stops, and both are down before the base fixture is
        // torn down.
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Packs that the registry should know from the beginning are written and rescanned before this
    /// call. The sync arrives with the scene, so the locator is asked again on each step until both
    /// its server and its client side are ready.
    /// </summary>
    private PackSessionSync Start()
    {
        StartHost();
        LoadGlobal(SceneName);
        PackSessionSync? sync = null;
        Assert.True(StepUntil(() =>
        {
            ServiceLocator.TryGet(out sync);
            return sync is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        return sync!;
    }

    /// <summary>
    /// Returns the pack's folder, ready for PackAt. A different caption changes the content while
    /// id and version stay the same. The JSON is joined without escaping, so id and caption must
    /// hold no quotes or backslashes.
    /// </summary>
    private static string WritePack(string root, string id, int version, string caption) =>
        PackFolders.Write(root, "props", id,
            "{\"id\":\"" + id + "\",\"type\":\"props\",\"version\":" + version + ",\"files\":[\"props.json\"]}",
            ("props.json", "{\"caption\":\"" + caption + "\"}"));

    /// <summary>
    /// Builds the pack straight from its folder, past the registry, so that the host can announce
    /// something the registry doesn't hold.
    /// </summary>
    private static ContentPack PackAt(string folder, string root) =>
        new(PackFolders.Parse(File.ReadAllText(Path.Combine(folder, PackManifest.FileName))), folder,
            new ContentSource(ContentRegistry.ModsName, root));

    private int Count(string start) => Logged.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void TheHostsOwnClientFindsItsCopyTheSameAndTheServerLogsTheReport()
    {
        WritePack(_mods, "poster", 1, "площадь");
        _registry.Rescan();
        var sync = Start();
        Assert.True(_registry.TryGet("poster", out var pack));

        sync.ServerAnnounce(pack);
        // The second announcement of the same pack must add neither an entry to the list nor a
        // line to the log; both are checked below.
        sync.ServerAnnounce(pack);

        Assert.Single(sync.Announced);
        Assert.True(StepUntil(() => sync.ServerStatusOf(0, "poster") == PackSyncStatus.Same));
        Assert.Equal(PackSyncStatus.Same, sync.GetStatus("poster"));
        Assert.True(sync.TryGetUsablePack(PackTypes.Props, out var usable));
        // Host and client share one registry here, so the usable pack is the very same object.
        Assert.Same(pack, usable);
        Assert.Contains(Logged, l => l.Text == "[Content] игрок #0: пак «poster» — Same.");
        Assert.Equal(1, Count("[Content] хост выбрал пак «poster» (props, v1, "));

        // Another pack of the same type takes the same place in the list.
        string other = WritePack(_outside, "second", 1, "другой");
        sync.ServerAnnounce(PackAt(other, _outside));
        Assert.Single(sync.Announced);
        Assert.Equal("second", sync.Announced[0].Id);
        // Withdrawing goes by type, not id, since a type has one place in the list.
        sync.ServerWithdraw(PackTypes.Props);
        Assert.Empty(sync.Announced);
    }

    /// <summary>Announces a pack the host's registry lacks and runs <paramref name="whileReceiving"/> the moment
    /// the client has marked it as being received, before its request goes out: a host answers its own client
    /// within the same frame, so crafted chunks must come in there.</summary>
    private PackSessionSync StartReceiving(Action<PackSessionSync> whileReceiving)
    {
        // No Rescan follows and the folder is no source, so the client finds the pack missing and
        // has to ask for it.
        string folder = WritePack(_outside, "poster", 1, "издалека");
        var sync = Start();
        bool ran = false;
        sync.Changed += () =>
        {
            // Changed can fire again while the crafted calls run. The flag is set before the
            // callback, so those calls can't start it a second time.
            if (ran || sync.GetStatus("poster") != PackSyncStatus.Receiving) return;
            ran = true;
            whileReceiving(sync);
        };
        // The handler is attached first, because the Receiving state is brief and would be missed
        // by checking between steps.
        sync.ServerAnnounce(PackAt(folder, _outside));
        Assert.True(StepUntil(() => ran));
        return sync;
    }

    [Fact]
    public void APackTheHostLostEndsUnavailableWithItsReason()
    {
        // Nothing is done in the gap, so the real request goes out and the server finds no such
        // pack to send.
        var sync = StartReceiving(_ => { });
        Assert.True(StepUntil(() => sync.GetStatus("poster") == PackSyncStatus.Unavailable));
        Assert.Contains(Logged, l => l.Text == "[Content] пак «poster» игроку #0 не пересылаю: у хоста пак пропал");
        // The host's reason travels with the refusal and appears in the client's message.
        Assert.Equal(PackSyncRules.Describe(PackSyncStatus.Unavailable, "poster", 1, "", null, "у хоста пак пропал"),
            sync.LastMessage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMessageOnScreenFollowsALanguageSwitchedWhileItShows(bool fetched)
    {
        // Lost: the host's pack went before it could be sent. Fetched: the host has it back and it arrives.
        var sync = StartReceiving(_ =>
        {
            if (!fetched) return;
            WritePack(_mods, "poster", 1, "издалека");
            _registry.Rescan();
        });
        var final = fetched ? PackSyncStatus.Same : PackSyncStatus.Unavailable;
        Assert.True(StepUntil(() => sync.GetStatus("poster") == final));
        // A local function rather than a stored text: it is evaluated in each pass and so gives
        // the wording of the language then set.
        string Expected() => fetched
            ? PackSyncRules.Received("poster")
            : PackSyncRules.Describe(PackSyncStatus.Unavailable, "poster", 1, "", null, "у хоста пак пропал");
        var seen = new HashSet<string>();
        foreach (var language in new[] { "ru", "en", "ru", "en" })
        {
            Loc.SetLanguage(language);
            // The message is brought up to date while frames run, not by the language call itself.
            Frames();
            Assert.Equal(Expected(), sync.LastMessage);
            seen.Add(sync.LastMessage);
        }
        // Four switches between two languages must give exactly two texts; one would mean that the
        // message never changed.
        Assert.Equal(2, seen.Count);
        // A text given as it stands is not rewritten.
        sync.ShowMessage("Пак «poster» как есть");
        // The loop ended in "en", so this is a real change of language.
        Loc.SetLanguage("ru");
        Assert.Equal("Пак «poster» как есть", sync.LastMessage);
    }

    [Fact]
    public void AFetchedPackIsUnpackedIntoTheReceivedFolderAndCountsTheSame()
    {
        // The host gets it back (as if its player had just put it in Mods) before the request reaches the server.
        var sync = StartReceiving(_ =>
        {
            WritePack(_mods, "poster", 1, "издалека");
            _registry.Rescan();
        });

        Assert.True(StepUntil(() => sync.GetStatus("poster") == PackSyncStatus.Same));
        // Received packs lie under their type and then their id, like those of the other sources.
        string received = Path.Combine(ContentRegistry.ReceivedRoot, "props", "poster");
        Assert.Equal(new[] { "manifest.json", "props.json" }, PackFolders.FilesBelow(received));
        Assert.Equal(PackSyncRules.Received("poster"), sync.LastMessage);
        // Sizes are logged in whole kilobytes, so this pack of well under 1024 bytes shows as 0;
        // it still takes one chunk.
        Assert.Equal(1, Count("[Content] пересылаю пак «poster» игроку #0: 0 КБ, кусков 1."));
        Assert.Equal(1, Count("[Content] пак «poster» получен от хоста: "));
    }

    [Fact]
    public void RepeatedRequestsGetOneTransferAndOneLogLineAndJunkIsIgnored()
    {
        WritePack(_mods, "poster", 1, "площадь");
        _registry.Rescan();
        var sync = Start();
        Assert.True(_registry.TryGet("poster", out var pack));
        sync.ServerAnnounce(pack);
        // The client has its own copy and asked for nothing, so the server has sent no pack before
        // the loop starts.
        Assert.True(StepUntil(() => sync.GetStatus("poster") == PackSyncStatus.Same));

        // The first call gets the transfer and the other 49 are repeats, which together leave a
        // single log line.
        for (int i = 0; i < 50; i++) sync.OnServerRequestPack("poster", LocalConnection);
        sync.OnServerRequestPack("nobody-announced", LocalConnection);
        sync.OnServerReport("nobody-announced", (byte)PackSyncStatus.Same, LocalConnection);
        // A status byte of 200 is ignored, so the Same reported earlier still stands at the end.
        sync.OnServerReport("poster", 200, LocalConnection);
        // A request without a connection must pass without an exception.
        sync.OnServerRequestPack("poster", null!);
        Frames(5);

        Assert.Equal(1, Count("[Content] пересылаю пак «poster» игроку #0"));
        Assert.Equal(1, Count("[Content] игрок #0 снова просит пак «poster»"));
        Assert.Equal(PackSyncStatus.Unknown, sync.ServerStatusOf(0, "nobody-announced"));
        Assert.Equal(PackSyncStatus.Same, sync.ServerStatusOf(0, "poster"));
        Assert.DoesNotContain(Logged, l => l.Text.Contains("nobody-announced", StringComparison.Ordinal));
    }

    [Fact]
    public void AChunkNobodyAskedForIsIgnored()
    {
        WritePack(_mods, "poster", 1, "площадь");
        _registry.Rescan();
        var sync = Start();
        Assert.True(_registry.TryGet("poster", out var pack));
        sync.ServerAnnounce(pack);
        Assert.True(StepUntil(() => sync.GetStatus("poster") == PackSyncStatus.Same));
        int changes = 0;
        // Attached only after the status has settled, so the counter sees nothing but the effects
        // of the crafted calls.
        sync.Changed += () => changes++;

        var junk = new byte[ChunkAssembler.ChunkSize];
        // The pack is announced but no transfer of it is running; the next two calls name a pack
        // that was never announced.
        sync.OnTargetPackChunk("poster", 0, 1, junk);
        sync.OnTargetPackChunk("not-announced", 0, 1, junk);
        sync.OnTargetPackUnavailable("not-announced", "злой хост");

        Assert.Equal(PackSyncStatus.Same, sync.GetStatus("poster"));
        Assert.Equal(PackSyncStatus.Unknown, sync.GetStatus("not-announced"));
        Assert.Equal(0, changes);
        // The received folder for this type is not even created, so the junk never came near the
        // disk.
        Assert.False(Directory.Exists(Path.Combine(ContentRegistry.ReceivedRoot, "props")));
    }

    /// <summary>
    /// In order: an enormous chunk total, a negative total, a chunk one byte over the size limit,
    /// and index 5 where only 0 and 1 exist.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, ChunkAssembler.ChunkSize)]
    [InlineData(-1, 0, 10)]
    [InlineData(2, 0, ChunkAssembler.ChunkSize + 1)]
    [InlineData(2, 5, 10)]
    public void AHostileChunkEndsTheTransferUnavailable(int total, int index, int length)
    {
        var after = new List<PackSyncStatus>();
        StartReceiving(sync =>
        {
            sync.OnTargetPackChunk("poster", index, total, new byte[length]);
            // Read inside the callback, because the transfer has to end within the handler call,
            // before the host's real answer can change the status.
            after.Add(sync.GetStatus("poster"));
            // Ended: what the host sends afterwards is not taken.
            sync.OnTargetPackChunk("poster", 0, 1, new byte[10]);
            after.Add(sync.GetStatus("poster"));
        });
        Assert.Equal(new[] { PackSyncStatus.Unavailable, PackSyncStatus.Unavailable }, after);
        // The message is localised, so the Russian and the English opening are both accepted.
        Assert.Contains(Logged, l => l.Text.StartsWith("[Content] Пак «poster»", StringComparison.Ordinal) ||
                                     l.Text.StartsWith("[Content] Pack", StringComparison.Ordinal));
    }

    [Fact]
    public void AChunkReceivedTwiceIsIgnoredAndTheTransferGoesOn()
    {
        var after = new List<PackSyncStatus>();
        StartReceiving(sync =>
        {
            // One full chunk of two: the transfer can't finish without chunk 1, so Receiving is
            // the expected state.
            sync.OnTargetPackChunk("poster", 0, 2, new byte[ChunkAssembler.ChunkSize]);
            after.Add(sync.GetStatus("poster"));
            // A resend of the same index (the host repeated it): still one transfer, waiting for chunk 1.
            sync.OnTargetPackChunk("poster", 0, 2, new byte[ChunkAssembler.ChunkSize]);
            after.Add(sync.GetStatus("poster"));
        });
        Assert.Equal(new[] { PackSyncStatus.Receiving, PackSyncStatus.Receiving }, after);
        // The repeat must not be logged as a bad chunk, which would be the path that ends a
        // transfer.
        Assert.DoesNotContain(Logged, l => l.Text.Contains("негодный кусок", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenBundleEndsUnavailableWithNothingWritten()
    {
        var after = PackSyncStatus.Unknown;
        StartReceiving(sync =>
        {
            // The chunk is the only one, so the bundle is complete and is opened within this call.
            // Its entry goes into a, then up twice, which ends one level above the folder it is
            // unpacked in.
            sync.OnTargetPackChunk("poster", 0, 1, PackFolders.Bundle(null, ("a/../../x", PackFolders.Utf8("злой"))));
            after = sync.GetStatus("poster");
        });
        Assert.Equal(PackSyncStatus.Unavailable, after);
        // Nothing may remain below the cache, not even a partly unpacked folder.
        Assert.Empty(PackFolders.FilesBelow(Path.Combine(DataDir, "Cache")));
        Assert.False(File.Exists(Path.Combine(DataDir, "Cache", "x")));
    }

    /// <summary>
    /// The host's version 3 against the own 2 gives OtherVersion. With version 2 on both sides,
    /// only the differing caption is left to tell them apart, and that gives OtherHash.
    /// </summary>
    [Theory]
    [InlineData(3, "площадь", PackSyncStatus.OtherVersion)]
    [InlineData(2, "другая площадь", PackSyncStatus.OtherHash)]
    public void AnOwnCopyOfAnotherVersionOrContentIsKeptWithoutATransfer(int hostVersion, string hostCaption,
        PackSyncStatus expected)
    {
        WritePack(_mods, "poster", 2, "площадь");
        _registry.Rescan();
        Assert.True(_registry.TryGet("poster", out var own));
        var sync = Start();
        string hostCopy = WritePack(_outside, "poster", hostVersion, hostCaption);

        sync.ServerAnnounce(PackAt(hostCopy, _outside));

        Assert.True(StepUntil(() => sync.GetStatus("poster") == expected));
        Assert.True(sync.TryGetUsablePack(PackTypes.Props, out var usable));
        // The player's own copy stays in use despite the difference; the message only warns about
        // it.
        Assert.Same(own, usable);
        // No request line means that the client never asked, so its copy can't be overwritten.
        Assert.Equal(0, Count("[Content] пака «poster» нет"));
        Assert.Equal(PackSyncRules.Describe(expected, "poster", hostVersion, sync.Announced[0].Hash, own, null), sync.LastMessage);
        Assert.Contains(Logged, l => l.Text == "[Content] " + sync.LastMessage && l.Kind == LogKind.Warning);
    }

    [Fact]
    public void AnOversizedPackIsNotAskedFor()
    {
        var sync = Start();
        // Sets the size limit to 1 KB, as the message below shows, and must come before the
        // announcement that is judged by it.
        sync.Configure(1, 8f);
        string folder = PackFolders.Write(_outside, "props", "big",
            "{\"id\":\"big\",\"type\":\"props\",\"files\":[\"props.json\"]}", ("props.json", new string('x', 3000)));
        sync.ServerAnnounce(PackAt(folder, _outside));
        Assert.True(StepUntil(() => sync.GetStatus("big") == PackSyncStatus.Unavailable));
        // The size is known from the announcement, so the client declines before a request is
        // made.
        Assert.Equal(0, Count("[Content] пака «big» нет — прошу у хоста"));
        // The 3000 characters and the short manifest make a little under 3 KB, shown rounded down
        // as 2. The message also tells the player the limit and the way round it, the Mods folder.
        Assert.Contains("он 2 КБ, по сети — до 1 КБ; положите пак в папку Mods", sync.LastMessage, StringComparison.Ordinal);
    }
}
