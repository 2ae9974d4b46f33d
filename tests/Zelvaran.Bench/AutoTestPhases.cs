/*
 * Launches a host and a client as separate processes and derives phase times from the marked lines
 * they print. Run starts both against one stopwatch and one data folder, waits for both to exit,
 * then passes each side's collected lines to Report. Report pairs begin and end lines by their
 * leading text and prints the differences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelvaran.Bench;

/// <summary>"autotest-phases [Zelvaran.App.dll]": runs the CI's driver pair (a host and a client process in batch
/// mode on a free port) and prints how long each phase took, from when its lines arrived: entering the world,
/// each activity, the reconnect, and the whole run. Printed only; nothing is asserted.</summary>
public static class AutoTestPhases
{
    private const string Prefix = "[AutoTest] ";

    public static int Run(string? appPath)
    {
        string app = appPath ?? FindApp();
        int port;
        // Binding to port 0 yields a free port; the probe is disposed at once so that the host can
        // bind that number itself.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        string data = Path.Combine(Path.GetTempPath(), "zvr-phases-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var host = Start(app, data, clock, "-autotest", "host", "-zvr-port", port.ToString(CultureInfo.InvariantCulture));
        var client = Start(app, data, clock, "-autotest", "client", "-autotest-address", "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        // Without a time limit, this overload also waits for the redirected output to end, so the
        // line lists are complete before Report reads them.
        host.Process.WaitForExit();
        client.Process.WaitForExit();
        Report("host", host.Lines);
        Report("client", client.Lines);
        Console.WriteLine("exit codes: host {0}, client {1}", host.Process.ExitCode, client.Process.ExitCode);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        // Zero only if both codes are zero; 1 and 2 combine to 3, so the value does not tell which
        // side failed.
        return host.Process.ExitCode | client.Process.ExitCode;
    }

    private sealed record Running(Process Process, List<(double At, string Line)> Lines);

    private static Running Start(string app, string data, Stopwatch clock, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        psi.ArgumentList.Add("-batchmode");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("-zvr-data");
        psi.ArgumentList.Add(data);
        var lines = new List<(double, string)>();
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream.
            if (e.Data == null || !e.Data.StartsWith(Prefix, StringComparison.Ordinal)) return;
            // Output handlers run on other threads, hence the lock; the prefix is cut off because
            // Report matches what follows it.
            lock (lines) lines.Add((clock.Elapsed.TotalSeconds, e.Data[Prefix.Length..]));
        };
        // Standard error is read and dropped so that a full pipe cannot block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Running(p, lines);
    }

    private static void Report(string side, List<(double At, string Line)> lines)
    {
        // The cast to double? makes a missing line come back as null instead of 0, and Phase then
        // prints "-".
        double? At(string start, int from = 0) => lines.Skip(from).Where(l => l.Line.StartsWith(start, StringComparison.Ordinal)).Select(l => (double?)l.At).FirstOrDefault();
        Console.WriteLine(side + ":");
        void Phase(string name, double? a, double? b) =>
            Console.WriteLine("  {0,-28} {1}", name, a.HasValue && b.HasValue ? (b.Value - a.Value).ToString("F1", CultureInfo.InvariantCulture) + " s" : "-");
        Phase("entering the world", At("start role="), At("READY"));
        foreach (var begin in lines.Where(l => l.Line.StartsWith("GAME begin ", StringComparison.Ordinal)))
        {
            string id = begin.Line["GAME begin ".Length..];
            // A begin at 12.0 and an end at 47.5 print as 35.5 s.
            Phase("activity " + id, begin.At, At("GAME end " + id));
        }
        Phase("reconnect", At("RECONNECT begin"), At("RECONNECT end"));
        Phase("all", At("start role="), At("DONE"));
    }

    private static string FindApp()
    {
        // Climbs from the program's folder to the one holding the solution file, then takes the
        // most recently written build below the app's bin folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx"))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException("Zelvaran.App.dll: give its path");
        return Directory.GetFiles(Path.Combine(dir.FullName, "src", "Zelvaran.App", "bin"), "Zelvaran.App.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).First();
    }
}
