using System.Diagnostics;
using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The play driver in the real executable: a host process and a client process in batch mode over
/// real UDP on a free port, beside a player's own files in the same data folder.</summary>
public class AutoTestEndToEndTests
{
    private const string Prefix = "[AutoTest] ";
    // The pair plays every game of the town with its self-test; the delivery expedition's alone takes over a minute.
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(10);

    private static readonly Dictionary<string, string> PlayerFiles = new()
    {
        ["settings.json"] = "{\"_language\":\"en\",\"_masterVolume\":0.25}",
        ["last-session.json"] = "{\"role\":\"Client\",\"address\":\"10.9.8.7:7777\"}",
        ["Player.log"] = "the player's own log\n",
    };

    internal static string PlayerFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zvr-autotest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in PlayerFiles) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    internal static List<string> DriverLines(AppProcess p) =>
        p.Lines.Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)).Select(l => l[Prefix.Length..]).ToList();

    internal static void AssertInOrder(List<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (var e in expected)
        {
            int found = lines.FindIndex(at, l => l.StartsWith(e, StringComparison.Ordinal));
            Assert.True(found >= 0, "missing in order: " + e + "\n" + string.Join("\n", lines));
            at = found + 1;
        }
    }

    /// <summary>The states of one game's "PROBE" lines, without their running number.</summary>
    internal static List<string> ProbeStates(List<string> lines, string id)
    {
        string prefix = "PROBE " + id + " n=";
        return lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(" state=", StringComparison.Ordinal) + " state=".Length)..]).ToList();
    }

    internal static bool IsSubsequence(List<string> part, List<string> whole)
    {
        int at = 0;
        foreach (var p in part)
        {
            at = whole.IndexOf(p, at);
            if (at < 0) return false;
            at++;
        }
        return true;
    }

    internal static AppProcess Game(string dataFolder, params string[] args) =>
        new("Zelvaran.App.dll", new[] { "-batchmode" }.Concat(args).ToArray(), true, dataFolder);

    /// <summary>A driver host on a free port; a port taken in the moment between probe and start is tried again.</summary>
    internal static AppProcess Host(string dataFolder, out int port, params string[] options)
    {
        for (int attempt = 0; ; attempt++)
        {
            port = ServerLauncher.FreePort();
            var host = Game(dataFolder, new[] { "-autotest", "host", "-zvr-port", port.ToString(CultureInfo.InvariantCulture) }.Concat(options).ToArray());
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(90) && !host.HasExited && host.LastLine(Prefix + "READY") == null)
                Thread.Sleep(50);
            if (host.LastLine(Prefix + "READY") != null || attempt >= 2) return host;
            host.Dispose();
        }
    }

    [Fact]
    public void AHostAndAClientProcessPlayEveryActivityAndTheReconnectAndLeaveThePlayersFilesAlone()
    {
        string folder = PlayerFolder();
        try
        {
            using var host = Host(folder, out int port);
            using var client = Game(folder, "-autotest", "client", "-autotest-address", ServerLauncher.Loopback(port));
            Assert.True(host.WaitForExit(RunLimit), "host did not end\n" + string.Join("\n", host.Lines.TakeLast(40)));
            Assert.True(client.WaitForExit(RunLimit), "client did not end\n" + string.Join("\n", client.Lines.TakeLast(40)));
            var h = DriverLines(host);
            var c = DriverLines(client);
            string both = "HOST\n" + string.Join("\n", h) + "\nCLIENT\n" + string.Join("\n", c);
            Assert.True(host.ExitCode == 0 && client.ExitCode == 0, both);
            Assert.Equal("DONE failures=0", h.Last());
            Assert.Equal("DONE failures=0", c.Last());

            // Every activity of the town is played in the order of its id, and the reconnect runs on the first; with
            // two players the log's round ends once the client has left it, so its second round may be skipped.
            string games = h.Single(l => l.StartsWith("GAMES ", StringComparison.Ordinal));
            var played = games["GAMES ".Length..].Split(',');
            Assert.Contains("log", played);
            Assert.Contains("test.timed", played);
            // The delivery expedition plays its self-test on the mountain road: doors, a client's load, both clients
            // pushing at once, the flat tyre and the fallen tree worked off by both; each side ends on the full result.
            Assert.Contains("delivery", played);
            AssertInOrder(h, "GAME begin delivery",
                "PROBE delivery n=1 state=doors=0 settled=1 gates=0 secured=6 pullers=0 support=0 tyre=0/0 obstacle=0/0",
                "PROBE delivery done", "GAME end delivery");
            AssertInOrder(c, "GAME begin delivery", "PROBE delivery done", "GAME end delivery");
            foreach (var side in new[] { h, c })
            {
                int done = side.FindIndex(l => l.StartsWith("PROBE delivery done", StringComparison.Ordinal));
                var last = side.Take(done).Last(l => l.StartsWith("PROBE delivery n=", StringComparison.Ordinal));
                Assert.Contains("support=1 tyre=1/1 obstacle=1/1", last);
            }
            Assert.Contains(host.Lines, l => l.Contains("[DeliverySupportProbe] client-rpc helpers=2/2 secured=6", StringComparison.Ordinal));
            Assert.Contains(host.Lines, l => l.Contains("[DeliveryRoadProbe] tyre=True obstacle=True passed=True", StringComparison.Ordinal));
            // The quiz studio plays the whole cycle too, round, rematch, leaver and spectator.
            Assert.Contains("quiz", played);
            AssertInOrder(h, "GAME begin quiz", "POS quiz round=1", "RANK quiz round=1 ", "POS quiz round=2", "RANK quiz round=2 ", "GAME end quiz");
            AssertInOrder(c, "GAME begin quiz", "POS quiz round=1", "RANK quiz round=1 ", "LEAVE quiz moved=", "RANK quiz round=2 ", "GAME end quiz");
            AssertInOrder(h, "start role=Host", "READY", "GAMES ", "GAME begin log", "POS log round=1 who=", "RANK log round=1 ",
                "POS log round=2", "SPECTATE log ", "RANK log round=2 ", "GAME end log",
                "GAME begin test.timed", "POS test.timed round=1 who=",
                "RANK test.timed round=1 reason=TimeUp | ", "POS test.timed round=2",
                "SPECTATE test.timed host-participants=1 host-spectators=1", "RANK test.timed round=2 ", "GAME end test.timed",
                "RECONNECT begin " + played[0], "RECONNECT drop participants=", "RECONNECT back participants=", "RECONNECT end", "DONE failures=0");
            AssertInOrder(c, "start role=Client", "READY", "GAME begin log", "POS log round=1 who=", "RANK log round=1 ",
                "POS log round=2", "LEAVE log moved=", "SPECTATE log ", "RANK log round=2 ", "GAME end log",
                "GAME begin test.timed", "POS test.timed round=1 who=",
                "RANK test.timed round=1 reason=TimeUp | ", "POS test.timed round=2", "LEAVE test.timed moved=",
                "SPECTATE test.timed accepted=True participant=False ranking=2", "RANK test.timed round=2 ", "GAME end test.timed",
                "RECONNECT begin " + played[0], "RECONNECT drop", "RECONNECT seamless", "RECONNECT back participant=False state=",
                "RECONNECT end", "DONE failures=0");
            Assert.Matches(@"^RECONNECT back participants=[01] session=2 connections=2$", h.Single(l => l.StartsWith("RECONNECT back", StringComparison.Ordinal)));

            // The shaman investigation plays its self-test: the spirit's three evidence kinds come to light one by one
            // and the true rite's first step is taken, as both sides saw it (the client may start its lines a step late,
            // when its copy of the location loads after the server's); then results, rematch, leaver and spectator.
            Assert.Contains("shamans", played);
            AssertInOrder(h, "GAME begin shamans", "PROBE shamans n=1 state=case=", "PROBE shamans done", "RANK shamans round=1 ",
                "SPECTATE shamans host-participants=1 host-spectators=1", "RANK shamans round=2 ", "GAME end shamans");
            AssertInOrder(c, "GAME begin shamans", "PROBE shamans done", "RANK shamans round=1 ", "LEAVE shamans moved=",
                "SPECTATE shamans accepted=True participant=False", "RANK shamans round=2 ", "ROOM shamans exit", "GAME end shamans");
            var hostProbes = ProbeStates(h, "shamans");
            var clientProbes = ProbeStates(c, "shamans");
            Assert.Matches(@"^case=\S+ found=3 shown=[23] rite=1 outcome=0 pos=", hostProbes[^1]);
            Assert.Equal(hostProbes[^1], clientProbes[^1]);
            Assert.True(IsSubsequence(clientProbes, hostProbes), both);
            Assert.Equal(h.Single(l => l.StartsWith("RANK shamans round=1", StringComparison.Ordinal)),
                c.Single(l => l.StartsWith("RANK shamans round=1", StringComparison.Ordinal)));

            // The leaver is marked in the second round, and both sides saw the same table.
            foreach (var id in new[] { "log", "test.timed", "quiz" })
            {
                Assert.Matches(@"^RANK " + System.Text.RegularExpressions.Regex.Escape(id) + @" round=2 reason=\w+ \| .*:AutoClient=[\d.]+\(left\)",
                    h.Single(l => l.StartsWith("RANK " + id + " round=2", StringComparison.Ordinal)));
                foreach (var round in new[] { "RANK " + id + " round=1", "RANK " + id + " round=2" })
                    Assert.Equal(h.Single(l => l.StartsWith(round, StringComparison.Ordinal)), c.Single(l => l.StartsWith(round, StringComparison.Ordinal)));
                Assert.Matches(@"^LEAVE " + System.Text.RegularExpressions.Regex.Escape(id) + @" moved=\d+ scenes=(\d+)/\1/\1$",
                    c.Single(l => l.StartsWith("LEAVE " + id, StringComparison.Ordinal)));
            }

            Assert.DoesNotContain(host.Lines.Concat(client.Lines), l => l.Contains("Exception", StringComparison.Ordinal));
            foreach (var (name, text) in PlayerFiles) Assert.Equal(text, File.ReadAllText(Path.Combine(folder, name)));
            Assert.False(File.Exists(Path.Combine(folder, "Player-prev.log")));
            Assert.True(File.Exists(Path.Combine(folder, "Player-autotest-host-" + host.Id.ToString(CultureInfo.InvariantCulture) + ".log")));
            Assert.True(File.Exists(Path.Combine(folder, "Player-autotest-client-" + client.Id.ToString(CultureInfo.InvariantCulture) + ".log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The peers add a game in an arena scene with a three-step self-test and a game played from a room;
    /// the client has no reconnect handler, so its lost host sends it to the main menu.</summary>
    [Fact]
    public void TestPeersWithGameFixturesRunTheDriverAndAClientWithoutAReconnectHandlerRejoinsThroughTheMainMenu()
    {
        int port = ServerLauncher.FreePort();
        const string games = "test.probe,test.room";
        using var host = AppProcess.Peer("-autotest", "host", "-autotest-games", games, "--autotest-fixture",
            "--port", port.ToString(CultureInfo.InvariantCulture));
        using var client = AppProcess.Peer("-autotest", "client", "-autotest-games", games, "--autotest-fixture",
            "-autotest-address", ServerLauncher.Loopback(port), "--no-reconnect");
        Assert.True(client.WaitForExit(RunLimit), "client did not end\n" + string.Join("\n", client.Lines.TakeLast(40)));
        Assert.True(host.WaitForExit(RunLimit), "host did not end\n" + string.Join("\n", host.Lines.TakeLast(40)));
        var h = DriverLines(host);
        var c = DriverLines(client);
        Assert.True(host.ExitCode == 0 && client.ExitCode == 0, "HOST\n" + string.Join("\n", h) + "\nCLIENT\n" + string.Join("\n", c));

        foreach (var side in new[] { h, c })
            AssertInOrder(side, "GAME begin test.probe", "PROBE test.probe n=1 state=step=0", "PROBE test.probe n=4 state=step=3",
                "PROBE test.probe done n=4", "LATEPROBE test.probe state=", "GAME end test.probe", "GAME begin test.room",
                "GAME end test.room", "RECONNECT begin test.probe", "RECONNECT end", "DONE failures=0");
        Assert.Equal("GAMES test.probe,test.room", h.Single(l => l.StartsWith("GAMES", StringComparison.Ordinal)));

        // The arena scene comes with the game and goes with it; the room's stays until its exit.
        var lines = client.Lines.ToList();
        int begin = lines.IndexOf(Prefix + "GAME begin test.probe"), end = lines.IndexOf(Prefix + "GAME end test.probe");
        Assert.Contains(lines.Skip(begin).Take(end - begin), l => l.Contains("Сцена загружена: AutoTestArena", StringComparison.Ordinal));
        Assert.Matches(@"^LEAVE test\.probe moved=\d+ scenes=(\d+)/\d+/\1$", c.Single(l => l.StartsWith("LEAVE test.probe", StringComparison.Ordinal)));
        var roomLeave = System.Text.RegularExpressions.Regex.Match(c.Single(l => l.StartsWith("LEAVE test.room", StringComparison.Ordinal)),
            @"scenes=(\d+)/(\d+)/(\d+)$");
        Assert.Equal(int.Parse(roomLeave.Groups[1].Value, CultureInfo.InvariantCulture) + 1, int.Parse(roomLeave.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.Contains("ROOM test.room exit scenes=" + roomLeave.Groups[1].Value, c);

        Assert.DoesNotContain("RECONNECT seamless", c);
        AssertInOrder(c, "RECONNECT drop", "RECONNECT back participant=False", "RECONNECT end", "DONE failures=0");
        int drop = lines.IndexOf(Prefix + "RECONNECT drop");
        Assert.Contains(lines.Skip(drop), l => l.StartsWith("PEER mode=Offline", StringComparison.Ordinal) && l.Contains("scene=MainMenu", StringComparison.Ordinal));
        AssertInOrder(h, "RECONNECT back participants=1 session=2 connections=2", "RECONNECT end", "DONE failures=0");
    }

    [Fact]
    public void AClientGivenAnAddressThatCannotBeDialledFailsAtOnceWithTheMenusStatus()
    {
        string folder = PlayerFolder();
        try
        {
            using var client = Game(folder, "-autotest", "client", "-autotest-address", "127.0.0.1:99999");
            Assert.True(client.WaitForExit(TimeSpan.FromSeconds(90)), string.Join("\n", client.Lines.TakeLast(30)));
            var lines = DriverLines(client);
            Assert.Equal(1, client.ExitCode);
            Assert.Equal(new[] { "start role=Client", "DONE failures=1" }, new[] { lines.First(), lines.Last() });
            Assert.Single(lines, l => l.StartsWith("FAIL меню не начало создание/подключение: ", StringComparison.Ordinal) && l.Contains("99999", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("-TERM")]
    [InlineData("-INT")] // Ctrl+C
    public void AStopSignalBeforeTheEndIsAFailureWithTheSummaryAndExitCodeOne(string signal)
    {
        string folder = PlayerFolder();
        try
        {
            using var host = Host(folder, out _);
            Assert.NotNull(host.LastLine(Prefix + "READY"));
            using (var kill = Process.Start("kill", new[] { signal, host.Id.ToString(CultureInfo.InvariantCulture) }))
                kill!.WaitForExit();
            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)), string.Join("\n", host.Lines.TakeLast(30)));
            var lines = DriverLines(host);
            Assert.Equal(1, host.ExitCode);
            Assert.Equal(new[] { "FAIL процесс остановлен до конца сценария", "DONE failures=1" }, lines.TakeLast(2));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
