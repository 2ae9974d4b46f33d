/*
 * Starts four processes of the app, a host and a client for each scenario, and judges them from
 * outside by exit code and printed lines. Each host must be up before its client is started,
 * because the client is given the port the host was started on. All four then run at once, and no
 * output is checked until every one has ended. The expected lines are listed per role, since host
 * and client report the same events from opposite sides.
 */
using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The play driver's two car scenarios in the real executable over real UDP on free ports, side by side:
/// the personal-car run (a host and a client each call the mechanic) and the vehicle ride (a host and a client
/// share the Priora in two legs, after the NPC fall and cinema preparation checks).</summary>
[TakesAbout(70)]
public class CarDriverEndToEndTests
{
    private const string Prefix = "[AutoTest] ";
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(7);

    private static List<string> DriverLines(AppProcess p) => AutoTestEndToEndTests.DriverLines(p);

    /// <summary>
    /// Each process gets a new folder with a GUID in its name, so the four running at once, or a
    /// host started again, never share one.
    /// </summary>
    private static AppProcess Driver(string name, params string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zvr-cardrive-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new AppProcess("Zelvaran.App.dll", new[] { "-batchmode" }.Concat(args).ToArray(), true, folder);
    }

    /// <summary>A driver host on a free port; a port taken in the moment between probe and start is tried again.</summary>
    private static AppProcess Host(string option, out int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            port = ServerLauncher.FreePort();
            var host = Driver("host", "-autotest", "host", option, "-zvr-port", port.ToString(CultureInfo.InvariantCulture));
            // Attempts 0 and 1 are thrown away if READY does not come within 90 seconds; attempt 2
            // is returned either way. A third host that never got ready therefore shows up only in
            // the test's later checks, not here.
            if (host.WaitForLine(Prefix + "READY", TimeSpan.FromSeconds(90)) || attempt >= 2) return host;
            host.Dispose();
        }
    }

    private static string Both(params (string Name, AppProcess P)[] all) =>
        string.Join("\n", all.Select(a => a.Name.ToUpperInvariant() + " exit " + a.P.ExitCode + "\n" + string.Join("\n", DriverLines(a.P))));

    [Fact]
    public void ThePersonalCarAndTheRideScenariosEachEndWithoutAFailure()
    {
        const string cars = "-autotest-personal-cars";
        const string ride = "-autotest-vehicle";
        using var carHost = Host(cars, out int carPort);
        using var carClient = Driver("client", "-autotest", "client", cars, "-autotest-address", ServerLauncher.Loopback(carPort));
        using var rideHost = Host(ride, out int ridePort);
        using var rideClient = Driver("client", "-autotest", "client", ride, "-autotest-address", ServerLauncher.Loopback(ridePort));

        // The waits run one after another, so each process has the full limit counted from its own
        // turn, not from its start.
        foreach (var p in new[] { carHost, carClient, rideHost, rideClient })
            Assert.True(p.WaitForExit(RunLimit), "a driver did not end\n" + string.Join("\n", p.Lines.TakeLast(40)));
        string personal = Both(("host", carHost), ("client", carClient));
        string rides = Both(("host", rideHost), ("client", rideClient));

        Assert.True(carHost.ExitCode == 0 && carClient.ExitCode == 0, personal);
        AutoTestEndToEndTests.AssertInOrder(DriverLines(carHost), "start role=Host", "READY", "CARS two-visible distinct-callers",
            "CARS recall same-object", "CARS disconnect isolated-cleanup", "DONE failures=0");
        AutoTestEndToEndTests.AssertInOrder(DriverLines(carClient), "start role=Client", "READY", "CARS two-visible distinct-callers",
            "CARS recall same-object", "CARS client disconnected", "DONE failures=0");

        Assert.True(rideHost.ExitCode == 0 && rideClient.ExitCode == 0, rides);
        AutoTestEndToEndTests.AssertInOrder(DriverLines(rideHost), "start role=Host", "READY", "NPCFALL complete ", "CINEMAPREP visible=", "RIDE seated seat=0 ",
            "RIDE forced-teleport server-seat-freed", "RIDE host-driver complete driving=True ", "RIDE seated seat=1 ",
            "RIDE client-driver complete driving=False ", "RIDE disconnect vehicle-preserved", "DONE failures=0");
        // The client mirrors the host: it sits in seat 1 while the host drives, then in seat 0
        // with driving=True. Seat 1 is listed twice because the forced teleport frees the client,
        // who must sit down again before the first leg completes.
        AutoTestEndToEndTests.AssertInOrder(DriverLines(rideClient), "start role=Client", "READY", "NPCFALL complete ", "CINEMAPREP visible=", "RIDE seated seat=1 ",
            "RIDE forced-teleport client-free", "RIDE seated seat=1 ", "RIDE host-driver complete driving=False ", "RIDE seated seat=0 ",
            "RIDE client-driver complete driving=True ", "DONE failures=0");
        // A logged exception fails the test even when all four exit with 0 and report no failures.
        Assert.DoesNotContain(carHost.Lines.Concat(carClient.Lines).Concat(rideHost.Lines).Concat(rideClient.Lines),
            l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
