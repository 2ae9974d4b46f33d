using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server with two honest clients who walk, chat and fall while a third client sends every
/// server call it can reach with hostile values for a minute; all of them must come through it.</summary>
[TakesAbout(80)]
public class HostileClientEndToEndTests
{
    private static readonly TimeSpan Storm = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>The managed heap may grow by this much over the storm, bytes: queues and caches fill, but a leak
    /// of one object per hostile call (over 100,000 of them) would pass it.</summary>
    private const long HeapSlack = 48L << 20;

    /// <summary>The server's log may grow by this much over the storm, bytes: every refusal a call can provoke
    /// is logged once per burst of its kind.</summary>
    private const long LogSlack = 64L << 10;

    private static long Memory(AppProcess peer, string tag)
    {
        peer.Send("mem " + tag);
        Assert.True(peer.WaitForLine("PEER mem tag=" + tag + " ", Wait), "no memory report");
        var line = peer.Lines.Last(l => l.StartsWith("PEER mem tag=" + tag + " ", StringComparison.Ordinal));
        var managed = line.Split(' ').Single(w => w.StartsWith("managed=", StringComparison.Ordinal))["managed=".Length..];
        return long.Parse(managed, CultureInfo.InvariantCulture);
    }

    private static long LogSize(AppProcess peer)
    {
        var dir = new DirectoryInfo(peer.DataFolder);
        return dir.Exists ? dir.EnumerateFiles("*.log", SearchOption.AllDirectories).Sum(f => f.Length) : 0;
    }

    /// <summary>The server's most frequent kinds of line (numbers folded), for a log that grew too much.</summary>
    private static string MostRepeated(AppProcess server) => string.Join("\n", server.Lines
        .Select(l => System.Text.RegularExpressions.Regex.Replace(l.Length > 90 ? l[..90] : l, @"[-\d.,E+]+", "#"))
        .GroupBy(k => k).OrderByDescending(g => g.Count()).Take(20).Select(g => g.Count() + " × " + g.Key));

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void TwoHonestClientsAndTheServerComeThroughAMinuteOfHostileCalls()
    {
        using var w = new AvatarWorld();
        using var hostile = AppProcess.Peer("--join", ServerLauncher.Loopback(w.Port), "--name", "Хулиган");
        Assert.True(hostile.WaitForLine("mode=Client connected=True scene=WorldNew", AvatarWorld.Boot), w.Dump());
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Avatars(w.Server).Count == 3, AvatarWorld.Boot), w.Dump());
        // One storm of hostile calls before measuring, so that what fills once (pools, caches) is full.
        hostile.Send("hostile 3 1 20");
        Assert.True(hostile.WaitForLine("PEER hostile done", Wait), string.Join("\n", hostile.Lines.TakeLast(40)));
        long heap0 = Memory(w.Server, "before");
        long log0 = LogSize(w.Server);

        hostile.Send("hostile " + Storm.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " 7 20");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int round = 0;
        while (clock.Elapsed < Storm)
        {
            // The honest ones play on: walk, turn, chat, and now and then fall (5 s apart at the least).
            var (walker, other) = round % 2 == 0 ? (w.A, w.B) : (w.B, w.A);
            // A process that ended is named with what it said last, not found by a broken pipe.
            Assert.False(w.All.Any(p => p.HasExited) || hostile.HasExited,
                "a process ended\n" + w.Dump() + "\n----- the hostile client -----\n" + string.Join("\n", hostile.Lines.TakeLast(60)));
            walker.Send(round % 4 < 2 ? "hold W 0.8" : "hold S 0.8");
            walker.Send("look 120 0");
            other.Send("say раунд " + round.ToString(CultureInfo.InvariantCulture));
            if (round % 6 == 5) walker.Send("hold R 0.3");
            round++;
            Assert.True(AvatarWorld.Eventually(() => w.All.All(p => !p.HasExited) && !hostile.HasExited, TimeSpan.FromSeconds(2)),
                "a process ended\n" + w.Dump());
            Thread.Sleep(2000);
        }
        Assert.True(hostile.WaitForLine("PEER hostile done", Wait), string.Join("\n", hostile.Lines.TakeLast(40)));
        Assert.False(w.Server.HasExited || w.A.HasExited || w.B.HasExited, w.Dump());
        // The cinema's reactions and the stadium's host-only calls were reached and changed nothing: nobody sits, and
        // a dedicated server has no host to steer the music.
        string done = hostile.Lines.Last(l => l.StartsWith("PEER hostile done", StringComparison.Ordinal));
        var reached = done[(done.IndexOf(" types=", StringComparison.Ordinal) + 7)..].Split(',');
        Assert.Contains("CinemaReactions", reached);
        Assert.Contains("StadiumMusic", reached);
        // The cars' radios and the phone mechanic were reached too: a radio takes requests only from its seats, and
        // the attacker sat in none.
        Assert.Contains("CarRadio", reached);
        Assert.Contains("VehicleMechanic", reached);
        foreach (var car in new[] { "Car_Sedan_1", "Priora_District" })
        {
            w.Server.Send("radiostate after-storm-" + car + " " + car);
            string mark = "PEER radio tag=after-storm-" + car + " ";
            Assert.True(w.Server.WaitForLine(mark, Wait), w.Dump());
            Assert.EndsWith(" playing=False wave=0 horns=0 heard=0", w.Server.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal)));
        }
        var stadium = Venues.Ask(w.Server, "stadium");
        Assert.True(stadium.Count > 0 && stadium["track"] == "-" && stadium["volume"] == "0.70" && stadium["playing"] == "False", w.Dump());
        Assert.True(Venues.Ask(w.A, "stadium") is { Count: > 0 } buttons && buttons["usable"] == "0", w.Dump());
        var hall = Venues.Ask(w.A, "hall", "-1");
        Assert.True(hall.Count > 0 && hall["reactions"] == "0" && hall["splats"] == "0", w.Dump());

        // The attacker killed mid-session is dropped; the others go on without it.
        hostile.Kill();
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Avatars(w.Server).Count == 2, Wait), w.Dump());

        // Still one game: both honest clients see each other move.
        w.Ready();
        foreach (var (mover, watcher, id) in new[] { (w.A, w.B, w.AId), (w.B, w.A, w.BId) })
        {
            var before = AvatarWorld.Of(watcher, id).Position;
            mover.Send("hold W 1.2");
            Assert.True(AvatarWorld.Eventually(() => Flat(AvatarWorld.Of(watcher, id).Position, before) > 1.5f, Wait),
                "the move is not seen\n" + w.Dump());
        }
        // Chat still goes round.
        w.A.Send("say после бури");
        Assert.True(w.B.WaitForLine("|после бури", Wait), w.Dump());

        long heap1 = Memory(w.Server, "after");
        long log1 = LogSize(w.Server);
        Assert.True(heap1 - heap0 < HeapSlack, $"the server's heap grew from {heap0} to {heap1}");
        Assert.True(log1 - log0 < LogSlack, $"the server's log grew from {log0} to {log1}; most repeated:\n" + MostRepeated(w.Server));
        Console.WriteLine($"hostile storm: heap {heap0} -> {heap1}, log {log0} -> {log1}, " +
                          hostile.Lines.Last(l => l.StartsWith("PEER hostile done", StringComparison.Ordinal)));
    }
}
