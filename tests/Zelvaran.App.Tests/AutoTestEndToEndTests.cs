using System.Diagnostics;
using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The play driver in the real executable: a host process and a client process in batch mode over
/// real UDP on a free port, beside a player's own files in the same data folder. The pairs that play the town's
/// games share them out (<see cref="DriverPairDeliveryTests"/> and the classes beside it) and run side by side.</summary>
[TakesAbout(85)]
public class AutoTestEndToEndTests
{
    private const string Prefix = "[AutoTest] ";
    // A pair plays games of the town with their self-tests; the delivery expedition's alone takes over a minute.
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

    /// <summary>What a driver pair's run left: each side's driver lines and the games the host played.</summary>
    internal sealed record PairRun(List<string> H, List<string> C, string[] Played, string Both, AppProcess Host, AppProcess Client);

    /// <summary>A host and a client driver process in batch mode over real UDP, beside a player's own files in their
    /// data folder, both given <paramref name="options"/> (which of the town's games to play): both must end with no
    /// failure and no exception and leave the player's files as they were, each writing a log of its own.</summary>
    internal static void PlayPair(string[] options, Action<PairRun> check)
    {
        string folder = PlayerFolder();
        try
        {
            using var host = Host(folder, out int port, options);
            using var client = Game(folder, new[] { "-autotest", "client", "-autotest-address", ServerLauncher.Loopback(port) }.Concat(options).ToArray());
            Assert.True(host.WaitForExit(RunLimit), "host did not end\n" + string.Join("\n", host.Lines.TakeLast(40)));
            Assert.True(client.WaitForExit(RunLimit), "client did not end\n" + string.Join("\n", client.Lines.TakeLast(40)));
            var h = DriverLines(host);
            var c = DriverLines(client);
            string both = "HOST\n" + string.Join("\n", h) + "\nCLIENT\n" + string.Join("\n", c);
            Assert.True(host.ExitCode == 0 && client.ExitCode == 0, both);
            Assert.Equal("DONE failures=0", h.Last());
            Assert.Equal("DONE failures=0", c.Last());
            string games = h.Single(l => l.StartsWith("GAMES ", StringComparison.Ordinal));
            check(new PairRun(h, c, games["GAMES ".Length..].Split(','), both, host, client));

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

    /// <summary>The leaver is marked in a game's second round, and both sides saw the same tables.</summary>
    internal static void AssertLeaverMarked(PairRun p, params string[] ids)
    {
        foreach (var id in ids)
        {
            Assert.Matches(@"^RANK " + System.Text.RegularExpressions.Regex.Escape(id) + @" round=2 reason=\w+ \| .*:AutoClient=[\d.]+\(left\)",
                p.H.Single(l => l.StartsWith("RANK " + id + " round=2", StringComparison.Ordinal)));
            foreach (var round in new[] { "RANK " + id + " round=1", "RANK " + id + " round=2" })
                Assert.Equal(p.H.Single(l => l.StartsWith(round, StringComparison.Ordinal)), p.C.Single(l => l.StartsWith(round, StringComparison.Ordinal)));
            Assert.Matches(@"^LEAVE " + System.Text.RegularExpressions.Regex.Escape(id) + @" moved=\d+ scenes=(\d+)/\1/\1$",
                p.C.Single(l => l.StartsWith("LEAVE " + id, StringComparison.Ordinal)));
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
