using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelvaran.Bench;

/// <summary>"real-server [seconds] [rounds] [--before &lt;Zelvaran.App.dll&gt;] [--same-clients] [--counts 0,8,16,32,64]": starts the
/// real dedicated server process (with "-zvr-max-clients 64") and connects real clients to it over UDP sockets
/// from this process. Each client joins as the game's client does (it reports the town loaded when told to load
/// it, and names its avatar once it is spawned), then walks (a position update and a snapshot 20 times a second,
/// 4 m/s back and forth) or stands (what a standing game client sends: nothing but its snapshots, by the game's
/// own sending rule). Each round reads the server's processor time from the OS (/proc) over the given seconds and
/// the bytes each client received, and fails the run unless every client is still connected and its avatar
/// spawned. With "--before" a second server (an earlier build) runs beside it and the rounds alternate between the
/// two; its clients send as that build's clients did (every due snapshot; with "--same-clients", by today's rule, for
/// a build that has it) and it keeps its own cap of 8.</summary>
public static class RealServerBench
{
    public static int Run(string[] args)
    {
        int seconds = 30, rounds = 2;
        string? before = null;
        bool sameClients = false;
        int[] counts = { 0, 8, 16, 32, 64 };
        var plain = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--before" && i + 1 < args.Length) before = args[++i];
            else if (args[i] == "--same-clients") sameClients = true;
            else if (args[i] == "--counts" && i + 1 < args.Length)
                counts = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            else plain.Add(args[i]);
        }
        if (plain.Count >= 1) seconds = int.Parse(plain[0], CultureInfo.InvariantCulture);
        if (plain.Count >= 2) rounds = int.Parse(plain[1], CultureInfo.InvariantCulture);
        var layout = AvatarLayout.Read();

        var servers = new List<ServerProcess> { ServerProcess.Start("after", FindApp(), 64) };
        if (before != null) servers.Insert(0, ServerProcess.Start("before", before, 8));
        try
        {
            foreach (var s in servers) s.WaitReady();
            var results = new Dictionary<(string Server, int N, bool Walk), List<(double Cpu, double Bytes)>>();
            for (int r = 0; r < rounds; r++)
            foreach (int n in counts)
            foreach (bool walk in n == 0 ? new[] { false } : new[] { false, true })
            foreach (var server in servers)
            {
                if (n > server.Cap) continue;
                var m = Round(server, layout, n, walk, seconds, everySnapshot: server.Name == "before" && !sameClients);
                var key = (server.Name, n, walk);
                if (!results.TryGetValue(key, out var list)) results[key] = list = new();
                list.Add(m);
                Console.WriteLine($"round {r + 1} {server.Name,-6} {n,2} {(n == 0 ? "idle    " : walk ? "walking " : "standing")} " +
                                  $"cpu {m.Cpu:0.00} % of a core, {m.Bytes / 1024.0:0.00} KB/s per client");
            }
            Console.WriteLine();
            Console.WriteLine($"| Clients | {string.Join(" | ", servers.Select(s => s.Name + " CPU % (median)"))} | {string.Join(" | ", servers.Select(s => s.Name + " KB/s per client"))} |" + (servers.Count > 1 ? " after / before CPU |" : ""));
            Console.WriteLine("|---" + string.Concat(Enumerable.Repeat("|---", servers.Count * 2)) + (servers.Count > 1 ? "|---" : "") + "|");
            foreach (int n in counts)
            foreach (bool walk in n == 0 ? new[] { false } : new[] { false, true })
            {
                string label = n == 0 ? "idle" : n + (walk ? " walking" : " standing");
                var cpu = servers.Select(s => results.TryGetValue((s.Name, n, walk), out var l) ? Median(l.Select(x => x.Cpu)) : double.NaN).ToArray();
                var kb = servers.Select(s => results.TryGetValue((s.Name, n, walk), out var l) ? Median(l.Select(x => x.Bytes)) / 1024.0 : double.NaN).ToArray();
                string ratio = servers.Count > 1 ? $" {(double.IsNaN(cpu[0]) ? "—" : (cpu[1] / cpu[0]).ToString("0.00", CultureInfo.InvariantCulture))} |" : "";
                Console.WriteLine($"| {label} | {string.Join(" | ", cpu.Select(Show))} | {string.Join(" | ", kb.Select(Show))} |{ratio}");
            }
            return 0;
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    private static string Show(double v) => double.IsNaN(v) ? "—" : v.ToString("0.00", CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static (double Cpu, double Bytes) Round(ServerProcess server, AvatarLayout layout, int n, bool walk, int seconds,
        bool everySnapshot)
    {
        var clients = new List<RawGameClient>();
        try
        {
            for (int i = 0; i < n; i++) clients.Add(new RawGameClient(server.Port, layout, "Bench" + i, everySnapshot));
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (clients.Any(c => !c.Joined))
            {
                if (DateTime.UtcNow > deadline)
                    throw new InvalidOperationException($"{server.Name}: {clients.Count(c => c.Joined)} of {n} clients joined in 60 s");
                foreach (var c in clients) c.Pump(walk: false);
                Thread.Sleep(10);
            }
            // Settle: the joins' spawns and names go out before the measured time.
            Drive(clients, walk, 2.0);
            long bytes0 = clients.Sum(c => c.BytesReceived);
            double cpu0 = server.CpuSeconds();
            var sw = Stopwatch.StartNew();
            Drive(clients, walk, seconds);
            double cpu1 = server.CpuSeconds();
            double wall = sw.Elapsed.TotalSeconds;
            long bytes1 = clients.Sum(c => c.BytesReceived);
            int lost = clients.Count(c => !c.Connected || !c.Joined);
            if (lost > 0) throw new InvalidOperationException($"{server.Name}: {lost} of {n} clients lost during the round");
            if (server.HasExited) throw new InvalidOperationException(server.Name + ": the server process ended");
            return (100.0 * (cpu1 - cpu0) / wall, n == 0 ? 0 : (bytes1 - bytes0) / wall / n);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            // Let the server notice the leavers before the next round.
            Thread.Sleep(1500);
        }
    }

    private static void Drive(List<RawGameClient> clients, bool walk, double seconds)
    {
        var sw = Stopwatch.StartNew();
        double next = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Pump(walk);
            next += 1.0 / RawGameClient.Rate;
            double wait = next - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    private static string FindApp()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx"))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException("the repository's Zelvaran.App.dll");
        string release = Path.Combine(dir.FullName, "src", "Zelvaran.App", "bin", "Release", "net10.0", "Zelvaran.App.dll");
        if (File.Exists(release)) return release;
        return Directory.GetFiles(Path.Combine(dir.FullName, "src", "Zelvaran.App", "bin"), "Zelvaran.App.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).First();
    }

    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly string _data;
        private readonly List<string> _lines = new();

        private ServerProcess(string name, Process process, string data, int port, int cap)
        {
            Name = name;
            _process = process;
            _data = data;
            Port = port;
            Cap = cap;
        }

        public string Name { get; }
        public int Port { get; }
        public int Cap { get; }
        public bool HasExited => _process.HasExited;

        public static ServerProcess Start(string name, string app, int cap)
        {
            int port = FreePort();
            string data = Path.Combine(Path.GetTempPath(), "zvr-real-server-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { app, "-batchmode", "-zvr-dedicated", "-zvr-port", port.ToString(CultureInfo.InvariantCulture),
                         "-zvr-data", data, "-zvr-max-clients", cap.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            var server = new ServerProcess(name, p, data, port, cap);
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (server._lines) server._lines.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return server;
        }

        /// <summary>Waits until the server has loaded the town and a probing client is welcomed into it.</summary>
        public void WaitReady()
        {
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (true)
            {
                if (_process.HasExited) throw new InvalidOperationException(Name + ": the server process ended at start");
                if (DateTime.UtcNow > deadline) throw new TimeoutException(Name + ": the server did not come up");
                using (var probe = new RawGameClient(Port, null, "Probe", false))
                {
                    var end = DateTime.UtcNow.AddSeconds(3);
                    while (DateTime.UtcNow < end && !probe.ToldToLoad)
                    {
                        probe.Pump(false);
                        Thread.Sleep(20);
                    }
                    if (probe.ToldToLoad) break;
                }
                Thread.Sleep(1000);
            }
            // The town's own start-up (first steps, settling props) is not what the rounds measure.
            Thread.Sleep(5000);
        }

        /// <summary>The process's user and system time so far, from /proc.</summary>
        public double CpuSeconds()
        {
            var fields = File.ReadAllText($"/proc/{_process.Id}/stat");
            var rest = fields[(fields.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15; "rest" starts at field 3.
            long ticks = long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
