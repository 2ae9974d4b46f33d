using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server that plays its cases in horror, a player and a spectator, shared by the cases.</summary>
public sealed class ShamanPresentationWorld : IDisposable
{
    public static readonly TimeSpan Boot = TimeSpan.FromSeconds(90);

    public ShamanPresentationWorld()
    {
        Server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        try
        {
            Player = AppProcess.Peer("--join", address, "--name", "Айдын");
            Watcher = AppProcess.Peer("--join", address, "--name", "Белек");
            foreach (var p in new[] { Player, Watcher }) Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Boot), Dump());
            PlayerId = AvatarWorld.OwnId(Player, Boot);
            WatcherId = AvatarWorld.OwnId(Watcher, Boot);
            Assert.True(PlayerId >= 0 && WatcherId >= 0, Dump());
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public AppProcess Server { get; }
    public AppProcess Player { get; } = null!;
    public AppProcess Watcher { get; } = null!;
    public int PlayerId { get; }
    public int WatcherId { get; }

    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, Player, Watcher }.Where(p => p != null).Select(p =>
            string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(80))));

    public void Dispose()
    {
        foreach (var p in new[] { Watcher, Player, Server })
            p?.Dispose();
    }
}

/// <summary>The horror case's presentation between processes over real UDP: the player sees the spectral cues'
/// bursts, the glimpse, an Albys's false figure for its 1.6 s and the hunting spirit, drawn within a step of the synchronized one; the spectator sees none of
/// it, and the dedicated server builds none of it.</summary>
public sealed class ShamanPresentationEndToEndTests : IClassFixture<ShamanPresentationWorld>
{
    private const string Id = "shamans";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static int _tag;
    private readonly ShamanPresentationWorld _w;

    public ShamanPresentationEndToEndTests(ShamanPresentationWorld world) => _w = world;

    private static bool Eventually(Func<bool> condition, TimeSpan? timeout = null) => AvatarWorld.Eventually(condition, timeout ?? Wait);

    private static Dictionary<string, string>? Spectral(AppProcess peer)
    {
        string tag = "p" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("spectral state " + tag);
        if (!peer.WaitForLine("PEER spectral tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER spectral tag=" + tag + " ")!);
    }

    private static Dictionary<string, string>? Figure(AppProcess peer)
    {
        string tag = "f" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("spectral figure " + tag);
        if (!peer.WaitForLine("PEER spectral figure tag=" + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return ActivityReport.Fields(peer.LastLine("PEER spectral figure tag=" + tag + " ")!);
    }

    private static bool Sees(AppProcess peer, Func<Dictionary<string, string>, bool> condition) =>
        Eventually(() => Spectral(peer) is { } s && condition(s));

    private static string[] Bursts(Dictionary<string, string> s) => s["bursts"] == "-" ? Array.Empty<string>() : s["bursts"].Split(',');

    private ActivityReport? Report(AppProcess peer) => ActivityReport.Of(peer, Id);

    private static bool Retry(Action send, Func<bool> seen)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            send();
            if (Eventually(seen, TimeSpan.FromSeconds(5))) return true;
        }
        return false;
    }

    [Fact]
    public void The_player_sees_the_bursts_the_glimpse_the_lure_and_the_hunt_in_step_and_the_spectator_and_the_server_nothing()
    {
        var (server, player, watcher) = (_w.Server, _w.Player, _w.Watcher);
        server.Send("spectral horror");
        Assert.True(server.WaitForLine("PEER spectral horror=True", Wait), _w.Dump());
        Assert.True(Eventually(() => Report(server) is { State: "Idle" or "Lobby" }), _w.Dump());
        Assert.True(Retry(() => player.Send("shaman door"), () => Report(server) is { } r && r.Participants.Contains(_w.PlayerId)), _w.Dump());
        Assert.True(Retry(() =>
        {
            if (Report(server) is { State: "Lobby" }) player.Send("activity " + Id + " ready");
        }, () => Report(server) is { State: "Countdown" or "Running" }), _w.Dump());
        Assert.True(Sees(player, s => s["active"] == "True" && s["visible"] == "True"), _w.Dump());
        Assert.True(Retry(() => watcher.Send("activity " + Id + " spectate"),
            () => Report(server) is { } r && r.Spectators.Contains(_w.WatcherId)), _w.Dump());
        Assert.True(Sees(watcher, s => s["active"] == "True" && s["visible"] == "False"), _w.Dump());

        // The cues burst on the player's peer; the glimpse sent after them shows the spirit there. The spectator's
        // peer gets the same calls in the same order and draws neither.
        foreach (string cue in new[] { "0", "1", "2", "3", "4" })
        {
            server.Send("spectral cue " + cue);
            Assert.True(server.WaitForLine("PEER spectral cue=" + cue, Wait), _w.Dump());
        }
        Assert.True(Sees(player, s => Bursts(s).SequenceEqual(new[] { "0", "1", "2", "3", "4" })), _w.Dump());
        server.Send("spectral glimpse");
        Assert.True(Sees(player, s => s["glimpsed"] == "True" && int.Parse(s["shownFrames"], CultureInfo.InvariantCulture) > 0 && s["model"] == "True"),
            _w.Dump());
        Assert.True(Sees(watcher, s => s["glimpsed"] == "True"), _w.Dump());
        var seen = Spectral(watcher)!;
        Assert.Empty(Bursts(seen));
        Assert.Equal(("0", "False"), (seen["shownFrames"], seen["model"]));

        // An Albys's lure: the false figure stands beside the spirit on the player's peer for 1.6 s of its game time,
        // then goes; the spectator's peer gets the same call and shows none.
        Assert.True(Retry(() => server.Send("spectral lure"), () => Figure(player) is { } f && f["shows"] != "0"), _w.Dump());
        Assert.True(Eventually(() => Figure(player) is { } f && f["standing"] == "False" && f["seconds"] != "-"), _w.Dump());
        double stood = double.Parse(Figure(player)!["seconds"], CultureInfo.InvariantCulture);
        Assert.InRange(stood, 1.0, 3.0);
        var none = Figure(watcher)!;
        Assert.Equal(("False", "0"), (none["standing"], none["shows"]));

        // In a hunt the drawn spirit keeps within a step of the synchronized one while it chases: the spirit moves up
        // to 5.2 m/s in server steps of at most 0.3 s, and the model glides after it at 12 a second, so a model that
        // follows is never more than the longest step plus its glide behind (about 2 m), while one that stopped
        // following would be left metres behind within a second.
        server.Send("spectral hunt");
        Assert.True(server.WaitForLine("PEER spectral hunt=Hunting", Wait), _w.Dump());
        Assert.True(Sees(player, s => s["threat"] == "Hunting" && s["shown"] == "True" && s["gap"] != "-" &&
                                      double.Parse(s["gap"], CultureInfo.InvariantCulture) < 1.0), _w.Dump());
        for (int i = 0; i < 10; i++)
        {
            var s = Spectral(player)!;
            if (s["threat"] != "Hunting") break;
            Assert.True(double.Parse(s["gap"], CultureInfo.InvariantCulture) < 2.0, "the drawn spirit lags: " + s["gap"] + "\n" + _w.Dump());
        }
        seen = Spectral(watcher)!;
        Assert.Equal(("0", "False"), (seen["shownFrames"], seen["model"]));
        none = Figure(watcher)!;
        Assert.Equal(("False", "0"), (none["standing"], none["shows"]));

        // The dedicated server has no catalog and no spirit model.
        var own = Spectral(server)!;
        Assert.Equal(("False", "False", "-"), (own["catalog"], own["model"], own["bursts"]));
    }
}
