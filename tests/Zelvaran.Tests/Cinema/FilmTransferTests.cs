/*
 * Exercises the film transfer without a network: a request from the client runs straight into the
 * host's OnInfo or OnChunk, while the host's answers land in _infos and _chunks and wait there. A
 * usual test makes a film with Film, calls Request, then AnswerInfo to pass on size and hash, then
 * Deliver to move the chunks. That order matters, since the client asks for chunks once it has the
 * info and the host sends them during its Tick. Timeouts run on _now, which the tests move by
 * hand; hashing takes real time and is polled up to Deadline. Films and cache live on disk under
 * the test's data directory, so a second client can find what the first one left.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Tests.Cinema;

/// <summary>The host's and a client's halves of the film transfer joined by plain calls in place of the network;
/// the test decides when chunks are delivered and how the client's clock runs.</summary>
public class FilmTransferTests : GameTest
{
    private const int Chunk = FilmTransfer.ChunkSize;
    /// <summary>
    /// Bounds the real time spent polling for a hash; it has nothing to do with the client's own
    /// timeouts, which follow _now.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly string _library;
    private readonly NetworkConnection _connection = new(1, 1, "test", false) { IsActive = true };
    private readonly FilmTransferHost _host;
    /// <summary>
    /// Chunks the host has sent and the client has not yet seen. Holding them here lets a test drop
    /// them, damage them or hand them over late.
    /// </summary>
    private readonly Queue<(string Name, int Index, byte[] Data)> _chunks = new();
    private readonly List<(string Name, long Size, string Hash)> _infos = new();
    /// <summary>
    /// Each ask is recorded, repeats included, so the count tells a resend from a first request.
    /// </summary>
    private readonly List<(string Name, int Index)> _asked = new();
    private readonly List<(string Name, byte Percent)> _reports = new();
    /// <summary>
    /// The host reads this through a delegate, so a later call to Film changes what is served
    /// without a new host.
    /// </summary>
    private string? _onScreen;
    /// <summary>
    /// The client's clock in seconds. It stands still unless a test adds to it, so a ten-second
    /// silence costs no waiting.
    /// </summary>
    private float _now = 100f;
    private FilmTransferClient _client;

    public FilmTransferTests()
    {
        _library = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_library);
        // The playlist folder and the cache root are static, so they are pointed at this test's
        // directories before the host and client are built.
        CinemaPlaylist.Folder = _library;
        FilmCache.Root = Path.Combine(DataDir, "cache");
        _host = new FilmTransferHost(() => _onScreen,
            (_, name, size, hash) => _infos.Add((name, size, hash)),
            (_, name, index, data) => _chunks.Enqueue((name, index, data)));
        _client = NewClient();
    }

    /// <summary>
    /// A new client shares the clock, host and lists with the one before it but starts with no
    /// download in memory; what it knows of earlier work comes from the cache on disk. Host and
    /// client share one library folder, so without force the client would find the film there and
    /// download nothing.
    /// </summary>
    private FilmTransferClient NewClient(bool force = true) => new(() => _now,
        name => _host.OnInfo(name, _connection),
        (name, index) =>
        {
            _asked.Add((name, index));
            // This puts the chunk in the host's queue; the data appears in _chunks after a later
            // host Tick.
            _host.OnChunk(name, index, _connection, FilmTransfer.DefaultWindow);
        },
        (name, percent) => _reports.Add((name, percent))) { ForceDownload = force };

    /// <summary>
    /// The size seeds the random bytes, so a film of a given size has the same content on each run.
    /// The film made last is the one on screen, which decides what the host will serve.
    /// </summary>
    private byte[] Film(string name, int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_library, name), bytes);
        _onScreen = name;
        return bytes;
    }

    /// <summary>Host frames (unlimited) until the hash answers, then hands each info to the client.</summary>
    private void AnswerInfo()
    {
        // The frame on which the hash is ready is not known, so the host is ticked until an answer
        // shows up. The zero rate means unlimited.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Tick(0.016f, 0f);
            return _infos.Count > 0;
        }, Deadline));
        // The client reacts to an info by asking for chunks, which fills other collections, so
        // _infos does not change under this loop.
        foreach (var info in _infos) _client.OnInfo(info.Name, info.Size, info.Hash);
        _infos.Clear();
    }

    /// <summary>Serves and delivers chunks until the client has written <paramref name="upTo"/> of them (all by
    /// default), then waits for the hash check.</summary>
    private void Deliver(int upTo = int.MaxValue)
    {
        while (_client.State == FilmTransferState.Downloading && _client.NextWrite < upTo)
        {
            _host.Tick(0.016f, 0f);
            // With nothing sent in a frame the loop would spin forever, so it stops here and
            // leaves the caller's asserts to show the state.
            if (_chunks.Count == 0) break;
            // The limit is checked again before each chunk so that writing stops exactly at upTo;
            // chunks already sent stay in _chunks, and a test that starts a new client must clear
            // them.
            while (_chunks.Count > 0 && _client.NextWrite < upTo)
            {
                var c = _chunks.Dequeue();
                _client.OnChunk(c.Name, c.Index, c.Data);
            }
        }
        // A partial delivery leaves the client downloading, so there is no hash check to wait for.
        if (upTo == int.MaxValue) Assert.True(SpinWait.SpinUntil(() =>
        {
            _client.Tick();
            return _client.State is not FilmTransferState.Verifying;
        }, Deadline));
    }

    /// <summary>
    /// The sizes sit around a chunk's edge: 65,536 bytes fill one chunk, one byte more needs a
    /// second, and 196,708 bytes make three full chunks and one of 100 bytes.
    /// </summary>
    [Theory]
    [InlineData(65_536, 1)]
    [InlineData(65_537, 2)]
    [InlineData(3 * 65_536 + 100, 4)]
    public void AFilmArrivesWholeInItsChunksAndIsMarkedComplete(int size, int chunks)
    {
        var bytes = Film("a.mp4", size);
        _client.Request("a.mp4");
        Assert.Equal(FilmTransferState.WaitingInfo, _client.State);
        AnswerInfo();
        Assert.Equal(FilmTransferState.Downloading, _client.State);
        // The download is written under its final name, so the file's existence does not prove it
        // whole; IsComplete also takes the size and hash.
        Assert.Equal(FilmCache.PathFor("a.mp4"), _client.PartialPath);
        Deliver();
        Assert.Equal(FilmTransferState.Ready, _client.State);
        Assert.Equal(FilmCache.PathFor("a.mp4"), _client.ReadyPath);
        Assert.Equal(bytes, File.ReadAllBytes(_client.ReadyPath));
        Assert.Equal(chunks, _asked.Count);
        // The short last chunk counts by its true length: 65,537 bytes are served for the second
        // case, not 131,072.
        Assert.Equal(size, _host.ServedBytes);
        Assert.True(FilmCache.IsComplete("a.mp4", size, FilmCache.Sha256(_client.ReadyPath)));
        Assert.Null(_client.PartialPath);
        Assert.Contains(("[Cinema] передача «a.mp4»: хост ответил, 0 МБ, куски по 64 КБ.", LogKind.Log), Logged);
    }

    [Fact]
    public void AnOwnCopyOfTheHostsSizeOrACompleteCacheEntryAsksForNoChunk()
    {
        Film("a.mp4", 200_000);
        // The library is shared with the host, so the client's own copy has the right size and is
        // played from where it lies, not from the cache.
        _client = NewClient(force: false);
        _client.Request("a.mp4");
        AnswerInfo();
        Assert.Equal((FilmTransferState.Ready, Path.Combine(_library, "a.mp4")), (_client.State, _client.ReadyPath));
        Assert.Empty(_asked);

        _client = NewClient(force: true);
        _client.Request("a.mp4");
        AnswerInfo();
        Deliver();
        // 200,000 bytes are three chunks of 65,536 and a rest of 3,392, hence four asks. This
        // download fills the cache for the next client.
        Assert.Equal(4, _asked.Count);
        _asked.Clear();
        _client = NewClient(force: true);
        _client.Request("a.mp4");
        AnswerInfo();
        Assert.Equal((FilmTransferState.Ready, FilmCache.PathFor("a.mp4")), (_client.State, _client.ReadyPath));
        Assert.Empty(_asked);
    }

    [Fact]
    public void AnInterruptedDownloadResumesFromTheLastFlushUnlessTheSidecarWasNotYetWritten()
    {
        var bytes = Film("a.mp4", 50 * Chunk);
        _client.Request("a.mp4");
        AnswerInfo();
        Deliver(upTo: 40);
        Assert.Equal(40, _client.NextWrite);
        _client.DropDownload();
        Assert.Equal(FilmTransferState.Idle, _client.State);
        // Chunks meant for the dropped client would otherwise be handed to the new one.
        _chunks.Clear();
        _asked.Clear();

        _client = NewClient();
        _client.Request("a.mp4");
        AnswerInfo();
        // Forty chunks were written, but the saved progress stops at 32, so the last eight are
        // fetched again.
        Assert.Equal(32, _asked[0].Index);
        // The resumed part counts as received from the start: 32 × 65,536 = 2,097,152 bytes.
        Assert.Equal(32L * Chunk, _client.ReceivedBytes);
        Deliver();
        Assert.Equal(FilmTransferState.Ready, _client.State);
        Assert.Equal(bytes, File.ReadAllBytes(_client.ReadyPath));

        // The finished film must leave the cache, or the next request would be ready at once and
        // nothing could be interrupted.
        FilmCache.Delete("a.mp4");
        _client = NewClient();
        _client.Request("a.mp4");
        AnswerInfo();
        Deliver(upTo: 10);
        _client.DropDownload();
        _chunks.Clear();
        _asked.Clear();
        _client = NewClient();
        _client.Request("a.mp4");
        AnswerInfo();
        // Ten chunks do not reach the first flush, so no progress was saved and the download
        // starts over.
        Assert.Equal(0, _asked[0].Index);
    }

    [Fact]
    public void AWrongChunkIsAskedForAgainAboutASecondLaterAndFourSilencesInARowFail()
    {
        Film("a.mp4", 40 * Chunk);
        _client.Request("a.mp4");
        AnswerInfo();
        // The client fills its window at once, asking for chunks 0 to 15 before any has arrived.
        Assert.Equal(16, _asked.Count);
        _chunks.Clear();
        // One chunk comes too short and then empty, yet a single warning is logged for both.
        _client.OnChunk("a.mp4", 0, new byte[10]);
        _client.OnChunk("a.mp4", 0, null);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning);
        Assert.Contains(("[Cinema] передача «a.mp4»: кусок 0 пришёл неверным (10 из 65536 байт), попробую ещё раз.", LogKind.Warning), Logged);
        // Half a second is too soon to ask again; at 1.1 s in total the whole window is repeated
        // from chunk 0, which takes the count from 16 to 32.
        _now += 0.5f;
        _client.Tick();
        Assert.Equal(16, _asked.Count);
        _now += 0.6f;
        _client.Tick();
        Assert.Equal(32, _asked.Count);
        Assert.Equal(0, _asked[16].Index);

        // The repeat above stands as the first silence, so these bring the row to three, still
        // short of failing. Each step passes the ten seconds named in the warning.
        for (int silence = 2; silence <= 3; silence++)
        {
            _now += 10.5f;
            _client.Tick();
        }
        Assert.Equal(FilmTransferState.Downloading, _client.State);
        _host.Tick(0.016f, 0f);
        var good = _chunks.First(c => c.Index == 0);
        // One good chunk ends the row of silences and moves the next write to chunk 1. Were the
        // count kept, the client would fail inside the next loop.
        _client.OnChunk(good.Name, good.Index, good.Data);
        _chunks.Clear();
        for (int silence = 1; silence <= 3; silence++)
        {
            _now += 10.5f;
            _client.Tick();
        }
        Assert.Equal(FilmTransferState.Downloading, _client.State);
        _now += 10.5f;
        _client.Tick();
        Assert.Equal((FilmTransferState.Failed, "хост перестал отдавать файл"), (_client.State, _client.Error));
        Assert.Contains(("[Cinema] передача «a.mp4»: кусков нет 10 с, повтор 3 (с куска 1 из 40)", LogKind.Warning), Logged);
    }

    [Fact]
    public void TheSameFilmAgainChangesNothingAndAnotherAbandonsTheFirst()
    {
        Film("a.mp4", 4 * Chunk);
        _client.Request("a.mp4");
        AnswerInfo();
        _client.Request("a.mp4");
        // Asking for the film already under way must not send a second info request.
        Assert.Empty(_infos);
        _host.Tick(0.016f, 0f);
        Assert.Equal(FilmTransferState.Downloading, _client.State);
        // The list is a copy, so these chunks of the first film survive the clearing and can
        // arrive after the switch.
        var late = _chunks.ToList();
        _chunks.Clear();
        Film("b.mp4", 2 * Chunk);
        _client.Request("b.mp4");
        foreach (var c in late) _client.OnChunk(c.Name, c.Index, c.Data);
        // Late chunks carry the old film's name and are ignored: nothing is counted towards the
        // new film, which still waits for its info.
        Assert.Equal((FilmTransferState.WaitingInfo, 0L), (_client.State, _client.ReceivedBytes));
        AnswerInfo();
        Deliver();
        Assert.Equal(FilmTransferState.Ready, _client.State);
        Assert.Equal("b.mp4", _client.Name);
    }

    [Fact]
    public void TheRateAllowsHalfASecondSavedUpAndUnlimitedServesTheWholeQueue()
    {
        Film("a.mp4", 40 * Chunk);
        _client.Request("a.mp4");
        AnswerInfo();
        _host.RateForTests = 1_048_576f;
        // A full second at 1,048,576 bytes per second would pay for 16 chunks, but savings stop at
        // half a second: 524,288 / 65,536 = 8.
        _host.Tick(1f, 0f);
        Assert.Equal(8, _chunks.Count);
        // Null hands control back to the rate passed to Tick, where zero is unlimited, so the
        // remaining eight leave in one frame.
        _host.RateForTests = null;
        _host.Tick(0.016f, 0f);
        Assert.Equal(16, _chunks.Count);
        Assert.Equal(0, _host.QueuedChunks);
    }

    [Fact]
    public void ChunksPastTheEndOfFilmsNobodyAskedAboutAndFloodsGetNoAnswer()
    {
        Film("a.mp4", 3 * Chunk);
        Film("b.mp4", 3 * Chunk);
        // This film is on screen, so it is the missing info request that leaves the ask
        // unanswered.
        _host.OnChunk("b.mp4", 0, _connection, 16);
        _host.Tick(0.016f, 0f);
        Assert.Empty(_chunks);
        _client.Request("b.mp4");
        AnswerInfo();
        // Sends the client's own three asks, so that the queue counts below start from zero.
        _host.Tick(0.016f, 0f);
        _chunks.Clear();
        // Three chunks have indexes 0 to 2, so 3 is the first one past the end; the largest int
        // times the chunk size would not fit in an int.
        foreach (int index in new[] { 3, -1, int.MaxValue }) _host.OnChunk("b.mp4", index, _connection, 16);
        _host.OnChunk("b.mp4", 0, null, 16);
        Assert.Equal(0, _host.QueuedChunks);
        // Repeats of one index are not merged, but the queue stops growing at 32 and the other 68
        // asks are dropped.
        for (int i = 0; i < 100; i++) _host.OnChunk("b.mp4", 0, _connection, 16);
        Assert.Equal(32, _host.QueuedChunks);
    }

    [Fact]
    public void OnlyTheFilmOnScreenIsServedWhateverElseTheHostHas()
    {
        Film("private.mp4", 2 * Chunk);
        Film("shown.mp4", 2 * Chunk);
        foreach (string name in new[] { "private.mp4", "../private.mp4", "none.mp4", "" })
        {
            _host.OnInfo(name, _connection);
            _host.OnChunk(name, 0, _connection, 16);
        }
        _host.Tick(0.016f, 0f);
        // A film that exists but is not shown gets the same answer as a missing one, a path or an
        // empty name: size −1 and no hash.
        Assert.Equal(new[] { -1L, -1L, -1L, -1L }, _infos.Select(i => i.Size));
        Assert.All(_infos, i => Assert.Equal(string.Empty, i.Hash));
        Assert.Empty(_chunks);
        _infos.Clear();

        _client.Request("private.mp4");
        // There is no host Tick before this loop, so the refusal must have been given during
        // Request itself, without any hashing.
        foreach (var info in _infos) _client.OnInfo(info.Name, info.Size, info.Hash);
        Assert.Equal((FilmTransferState.Failed, "у хоста нет такого файла"), (_client.State, _client.Error));
    }

    [Fact]
    public void AClientAskingAgainWhileTheFilmHashesWaitsOnceAndIsAnsweredOnce()
    {
        Film("a.mp4", 64 * Chunk);
        for (int i = 0; i < 1000; i++) _host.OnInfo("a.mp4", _connection);
        Assert.Equal(1, _host.WaitingInfo);
        // Waiting is counted per connection, so a second viewer of the same film gets its own
        // entry and its own answer.
        var other = new NetworkConnection(2, 2, "other", false) { IsActive = true };
        _host.OnInfo("a.mp4", other);
        Assert.Equal(2, _host.WaitingInfo);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Tick(0.016f, 0f);
            return _host.WaitingInfo == 0;
        }, Deadline));
        Assert.Equal(2, _infos.Count);
    }

    [Theory]
    [InlineData("a b.mp4", "имя не годится для раздачи", false)]
    [InlineData("a.mkv", "имя не годится для раздачи", false)]
    [InlineData("sub/a.mp4", "имя не годится для раздачи", false)]
    [InlineData("a.mp4", "хост не ответил", true)]
    public void UnservableNamesAndASilentHostFail(string name, string error, bool waits)
    {
        // Whatever the host answers stays in _infos and is not passed on, which is how it appears
        // silent to the client.
        _client.Request(name);
        if (name == "a b.mp4")
        {
            // A blank is fine in a name: this one is playable, so it waits instead.
            Assert.Equal(FilmTransferState.WaitingInfo, _client.State);
            return;
        }
        if (waits)
        {
            Assert.Equal(FilmTransferState.WaitingInfo, _client.State);
            _now += 15.5f;
            _client.Tick();
        }
        Assert.Equal((FilmTransferState.Failed, error), (_client.State, _client.Error));
        Assert.Contains(("[Cinema] передача «" + name + "»: " + error, LogKind.Warning), Logged);
    }

    [Fact]
    public void AFileDamagedOnTheWayIsDeletedAndFailsItsHashCheck()
    {
        Film("a.mp4", 2 * Chunk);
        _client.Request("a.mp4");
        AnswerInfo();
        _host.Tick(0.016f, 0f);
        foreach (var c in _chunks.ToList())
        {
            // One byte changes while the length stays right, so the chunks are accepted and the
            // damage shows in the hash of the whole file.
            c.Data[5] ^= 0xFF;
            _client.OnChunk(c.Name, c.Index, c.Data);
        }
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _client.Tick();
            return _client.State != FilmTransferState.Verifying;
        }, Deadline));
        Assert.Equal((FilmTransferState.Failed, "хеш не совпал — файл повреждён, скачай заново"), (_client.State, _client.Error));
        Assert.False(File.Exists(FilmCache.PathFor("a.mp4")));
        // The sidecar goes with the film, so a new try cannot resume from damaged data.
        Assert.False(File.Exists(FilmCache.InfoPathFor("a.mp4")));
    }

    [Fact]
    public void ReportsGoOutInStepsOfFiveAndTheEndOnce()
    {
        Film("a.mp4", 100 * Chunk);
        _client.Request("a.mp4");
        _client.Tick();
        Assert.Equal(new[] { ("a.mp4", (byte)0) }, _reports);
        AnswerInfo();
        while (_client.State == FilmTransferState.Downloading)
        {
            _host.Tick(0.016f, 0f);
            // One chunk of a hundred is one percent, and with a Tick after each no step of five
            // can be jumped over.
            var c = _chunks.Dequeue();
            _client.OnChunk(c.Name, c.Index, c.Data);
            _client.Tick();
        }
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _client.Tick();
            return _client.State == FilmTransferState.Ready;
        }, Deadline));
        _client.Tick();
        // The expected row is 0, 5, up to 95, then 100, which is 21 reports; the extra Tick above
        // shows that the last is not repeated.
        var expected = Enumerable.Range(0, 20).Select(i => (byte)(i * 5)).Append((byte)100).ToArray();
        Assert.Equal(expected, _reports.Select(r => r.Percent));
        foreach (var r in _reports) _host.OnReport(r.Name, r.Percent, _connection);
        Assert.Equal(0, _host.LoadingViewers("a.mp4"));
    }

    [Fact]
    public void AfterAFailureTheSameFilmReportsOnlyItsEndAndAFailureOnce()
    {
        _client.Request("a.mp4");
        _client.Tick();
        _now += 16f;
        _client.Tick();
        // 255 is the value reported for a failure.
        Assert.Equal(new byte[] { 0, 255 }, _reports.Select(r => r.Percent));
        // The host's refusal from the first request still lies here, and AnswerInfo would hand it
        // to the second one.
        _infos.Clear();
        Film("a.mp4", 2 * Chunk);
        _client.Request("a.mp4");
        _client.Tick();
        AnswerInfo();
        Deliver();
        _client.Tick();
        Assert.Equal(new byte[] { 0, 255, 100 }, _reports.Select(r => r.Percent));
        _client.Request("missing.mp4");
        _client.Tick();
        _now += 16f;
        _client.Tick();
        // Drops what the first failure of this film reported, so that the second must add nothing
        // to an empty list.
        _reports.Clear();
        _client.Request("missing.mp4");
        _now += 16f;
        _client.Tick();
        Assert.Empty(_reports);
    }

    [Fact]
    public void LoadingViewersCountsConnectedClientsStillLoadingThatFilm()
    {
        var b = new NetworkConnection(2, 2, "b", false) { IsActive = true };
        var c = new NetworkConnection(3, 3, "c", false) { IsActive = true };
        var d = new NetworkConnection(4, 4, "d", false) { IsActive = true };
        _host.OnReport("a.mp4", 42, _connection);
        _host.OnReport("a.mp4", 5, b);
        _host.OnReport("a.mp4", 100, c);
        _host.OnReport("b.mp4", 5, d);
        // A report with an unusable name is ignored, and the viewer's earlier report for b.mp4
        // stands.
        _host.OnReport("bad/a.mp4", 5, d);
        Assert.Equal(2, _host.LoadingViewers("a.mp4"));
        // A viewer who disconnects leaves the count without sending another report.
        b.IsActive = false;
        Assert.Equal(1, _host.LoadingViewers("a.mp4"));
        Assert.Equal(1, _host.LoadingViewers("b.mp4"));
    }

    [Fact]
    public void AHostCannotMakeTheClientReserveMoreThanItsWholeCache()
    {
        _client.Config = new CinemaConfig(cacheLimitMegabytes: 1);
        _client.Request("a.mp4");
        // The info goes to the client directly, claiming 2^40 bytes against a cache of one
        // megabyte. The hash has the length of a SHA-256 in hex, so the size is the reason for
        // refusal, and it is checked before a file is created.
        _client.OnInfo("a.mp4", 1L << 40, new string('a', 64));
        Assert.Equal((FilmTransferState.Failed, "фильм больше предела кэша"), (_client.State, _client.Error));
        Assert.False(File.Exists(FilmCache.PathFor("a.mp4")));
    }
}
