/*
 * Starts the app as separate processes with command-line switches, waits for them to exit, then
 * judges the runs by exit codes and printed lines alone. PolishHost and Driver launch the
 * processes, WaitAll holds the test until the five drivers have ended, and Both turns their output
 * into the text shown when an assertion fails. The two scenarios share no server or port, only the
 * machine. Start order matters: clients need the address of a server that already exists, and
 * output is compared only after the exits.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The play driver's two log-rolling scenarios in the real executable over real UDP on free ports, run
/// side by side to keep the wall time down: the polish run (a host and two clients, one of them the judge) and
/// the difficulty controls run (a dedicated server and two driver clients).</summary>
[TakesAbout(170)]
public class LogDriverEndToEndTests
{
    /// <summary>
    /// Needed when waiting on raw process output; the lines from DriverLines are compared without
    /// it.
    /// </summary>
    private const string Prefix = "[AutoTest] ";
    /// <summary>
    /// Bounds each single wait in WaitAll, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(7);

    private static List<string> DriverLines(AppProcess p) => AutoTestEndToEndTests.DriverLines(p);

    private static AppProcess Driver(string folder, params string[] args) =>
        new("Zelvaran.App.dll", new[] { "-batchmode" }.Concat(args).ToArray(), true, folder);

    private static string Folder(string name)
    {
        // The GUID keeps folders apart between processes, test runs and the repeated starts in
        // PolishHost, which ask for the same name each time.
        string folder = Path.Combine(Path.GetTempPath(), "zvr-logdrive-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A polish host on a free port; a port taken in the moment between probe and start is tried again.</summary>
    private static AppProcess PolishHost(out int port)
    {
        // Three attempts at most (0, 1 and 2), each with a newly probed port and a new folder.
        for (int attempt = 0; ; attempt++)
        {
            port = ServerLauncher.FreePort();
            var host = Driver(Folder("host"), "-autotest", "host", "-autotest-log-polish", "-zvr-port", port.ToString(CultureInfo.InvariantCulture));
            // The third host is returned even if it never became ready, so the failure surfaces
            // later in the test along with that host's output. The caller owns the returned
            // process and must dispose it; hosts given up on are disposed here.
            if (host.WaitForLine(Prefix + "READY", TimeSpan.FromSeconds(90)) || attempt >= 2) return host;
            host.Dispose();
        }
    }

    private static void WaitAll(params AppProcess[] processes)
    {
        // The processes are waited for one after another, each with the full limit, so time spent
        // on the first is not taken from the next.
        foreach (var p in processes)
            Assert.True(p.WaitForExit(RunLimit), "a driver did not end\n" + string.Join("\n", p.Lines.TakeLast(40)));
    }

    private static string Both(params (string Name, AppProcess P)[] all) =>
        string.Join("\n", all.Select(a => a.Name.ToUpperInvariant() + " exit " + a.P.ExitCode + "\n" + string.Join("\n", DriverLines(a.P))));

    [Fact]
    public void ThePolishAndTheDifficultyControlsScenariosEachEndWithoutAFailure()
    {
        // The controls run: the "host" driver is the first to join; the other starts once the first has tried the
        // empty game, so that it cannot take the first place in the queue.
        using var server = ServerLauncher.Game(out int serverPort);
        string serverAddress = ServerLauncher.Loopback(serverPort);
        using var first = Driver(Folder("first"), "-autotest", "host", "-autotest-log-controls", "-autotest-address", serverAddress);

        // May block through several start attempts, while the controls run is already going on its
        // own server.
        using var host = PolishHost(out int port);
        string address = ServerLauncher.Loopback(port);
        using var client = Driver(Folder("client"), "-autotest", "client", "-autotest-log-polish", "-autotest-address", address);
        using var judge = Driver(Folder("judge"), "-autotest", "client", "-autotest-log-polish", "-autotest-log-judge", "-autotest-address", address);

        // The three minutes count from this point, after the polish processes were started, not
        // from the launch of the first driver.
        Assert.True(first.WaitForLine(Prefix + "CONTROL empty=", TimeSpan.FromMinutes(3)), string.Join("\n", first.Lines.TakeLast(40)));
        using var second = Driver(Folder("second"), "-autotest", "client", "-autotest-log-controls", "-autotest-address", serverAddress);

        WaitAll(first, second, host, client, judge);
        // Both reads exit codes, so it has to come after WaitAll.
        string controls = Both(("first", first), ("second", second));
        string polish = Both(("host", host), ("client", client), ("judge", judge));

        var f = DriverLines(first);
        var s = DriverLines(second);
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, controls);
        AutoTestEndToEndTests.AssertInOrder(f, "start role=Host", "CONTROL empty=selectable before-join=confirmed", "CONTROL first=joined ui=enabled",
            "CONTROL handoff=confirmed former=denied", "CONTROL countdown=locked", "CONTROL complete", "DONE failures=0");
        // The other side of the same handoff: the first driver must report itself denied, the
        // second enabled.
        AutoTestEndToEndTests.AssertInOrder(s, "start role=Client", "CONTROL second=joined ui=disabled", "CONTROL handoff=confirmed next=enabled",
            "CONTROL countdown=locked", "CONTROL complete", "DONE failures=0");

        var h = DriverLines(host);
        var c = DriverLines(client);
        var j = DriverLines(judge);
        Assert.True(host.ExitCode == 0 && client.ExitCode == 0 && judge.ExitCode == 0, polish);
        AutoTestEndToEndTests.AssertInOrder(h, "start role=Host", "READY", "LOGCHECK phase round=1 phase=0", "LOGCHECK shove key=F queued",
            "LOGCHECK shove input-status=", "LOGCHECK phase round=1 phase=2", "RANK log round=1 ", "LOGCHECK phase round=2 phase=0",
            "RANK log round=2 ", "LOGCHECK phase round=3 phase=0", "RANK log round=3 ", "LOGCHECK complete rounds=3", "DONE failures=0");
        // Checked for presence only, as whole lines, so their place among the phases above is left
        // free.
        foreach (var line in new[] { "LOGCHECK shove animation=owner count=1", "LOGCHECK shove server=accepted spam=rejected",
                     "LOGCHECK judge reverse=received", "LOGCHECK judge surge=received" })
            Assert.True(h.Contains(line), "host: " + line + "\n" + polish);
        // Three peers, three rounds and two kinds make 18 required lines, such as "LOGCHECK
        // warning round=1 kind=mixed".
        foreach (var side in new[] { ("host", h), ("client", c), ("judge", j) })
            for (int round = 1; round <= 3; round++)
                foreach (var kind in new[] { "mixed", "chaos" })
                    Assert.True(side.Item2.Contains("LOGCHECK warning round=" + round + " kind=" + kind), side.Item1 + " " + round + " " + kind + "\n" + polish);
        AutoTestEndToEndTests.AssertInOrder(c, "start role=Client", "READY", "LOGCHECK shove animation=observer count=1", "RANK log round=1 ",
            "LOGCHECK complete rounds=3", "DONE failures=0");
        // The host makes the shove and this client is its target, so the knock is expected in the
        // client's output.
        Assert.Contains("LOGCHECK shove owner=knocked", c);
        AutoTestEndToEndTests.AssertInOrder(j, "start role=Client", "READY", "LOGCHECK judge key=Q camera=unchanged", "RANK log round=1 ",
            "LOGCHECK complete rounds=3", "DONE failures=0");
        foreach (var line in new[] { "LOGCHECK judge controls=shown cooldown=synced", "LOGCHECK judge feedback=accepted",
                     "LOGCHECK judge feedback=cooldown", "LOGCHECK judge direction=changed", "LOGCHECK judge speed=increased",
                     "LOGCHECK judge arrow=camera-switched" })
            Assert.True(j.Contains(line), "judge: " + line + "\n" + polish);

        // Every peer ranks the same three players in each round.
        for (int round = 1; round <= 3; round++)
        {
            // The trailing space ends the number, so that round=1 could not also match a round=10.
            string prefix = "RANK log round=" + round + " ";
            // Single also demands that a peer prints exactly one ranking per round; a missing or
            // repeated line throws.
            string ranked = h.Single(l => l.StartsWith(prefix, StringComparison.Ordinal));
            Assert.Equal(3, ranked[(ranked.IndexOf('|') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
            // Whole lines are compared, so the order of the players must agree as well as who they
            // are.
            Assert.Equal(ranked, c.Single(l => l.StartsWith(prefix, StringComparison.Ordinal)));
            Assert.Equal(ranked, j.Single(l => l.StartsWith(prefix, StringComparison.Ordinal)));
        }
        // Searches the drivers' full output rather than the driver lines, so an exception logged
        // elsewhere in the app fails the test even when the scenario reported no failures.
        Assert.DoesNotContain(host.Lines.Concat(client.Lines).Concat(judge.Lines).Concat(first.Lines).Concat(second.Lines),
            l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
