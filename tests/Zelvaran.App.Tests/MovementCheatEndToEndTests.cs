using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server, an honest client watching, and a client whose root updates claim half a second
/// of ticks each at 20 a second, 4.9 m apart (98 m/s by its own clock), over real UDP: the watcher never sees it
/// go faster than the fastest legal speed allows, and the server drops the sender with one line.</summary>
public class MovementCheatEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>Sprint with its tolerance, m/s, and what a window and the first step may add, m.</summary>
    private const float LegalSpeed = 9f;
    private const float Burst = 9.5f + 5f;

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_stream_of_lying_ticks_moves_no_faster_than_a_sprint_on_an_honest_peer_and_its_sender_is_dropped()
    {
        using var server = ServerLauncher.Peer(out int port);
        using var watcher = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Вера");
        using var cheat = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Шулер");
        string Dump() => string.Join("\n----- next process -----\n",
            new[] { server, watcher, cheat }.Select(p => string.Join("\n", p.Lines.TakeLast(60))));
        Assert.True(watcher.WaitForLine(ServerLauncher.ClientReady, AvatarWorld.Boot), Dump());
        Assert.True(cheat.WaitForLine(ServerLauncher.ClientReady, AvatarWorld.Boot), Dump());
        int cheatId = AvatarWorld.OwnId(cheat, AvatarWorld.Boot);
        Assert.True(cheatId >= 0, Dump());
        Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Avatars(watcher).Count == 2, Wait), Dump());
        // Standing still first (two looks alike), so that the start is where the stream starts.
        AvatarReport? Seen() => AvatarWorld.Avatars(watcher).FirstOrDefault(a => a.Id == cheatId);
        Vector3 start = new(float.NaN);
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var before = start;
            start = Seen()?.Position ?? new Vector3(float.NaN);
            return Vector3.Distance(before, start) < 0.01f;
        }, Wait), Dump());

        cheat.Send("speedhack 20 20 25 4.9");
        Assert.True(cheat.WaitForLine("PEER speedhack start", Wait), Dump());
        var clock = Stopwatch.StartNew();
        float farthest = 0f;
        double lastSeen = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            double at = clock.Elapsed.TotalSeconds;
            var seen = Seen();
            if (seen == null) break;
            lastSeen = at;
            float d = Flat(seen.Position, start);
            // Checked at every look: by the time of the look the stream cannot have gone further than this.
            Assert.True(d <= LegalSpeed * clock.Elapsed.TotalSeconds + Burst,
                $"the watcher saw the cheat {d:0.0} m away after {at:0.00} s\n" + Dump());
            farthest = Math.Max(farthest, d);
        }
        Assert.True(Seen() == null, "the cheating client was never dropped\n" + Dump());
        Assert.True(server.WaitForLine("нарушил правила движения", Wait), Dump());
        Assert.Single(server.Lines, l => l.Contains("нарушил правила движения", StringComparison.Ordinal));
        Assert.True(cheat.WaitForLine("PEER disconnected=", Wait), Dump());
        // The watcher plays on.
        Assert.False(watcher.HasExited || server.HasExited, Dump());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "movement cheat: farthest {0:0.0} m seen, last seen after {1:0.00} s, {2:0.0} m/s", farthest, lastSeen,
            lastSeen > 0 ? farthest / lastSeen : 0));
    }
}
