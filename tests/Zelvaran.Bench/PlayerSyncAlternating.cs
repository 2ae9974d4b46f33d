using System.Diagnostics;

namespace Zelvaran.Bench;

/// <summary>The player-sync benchmark's idle and relaying frames timed in one process, round after round in turn
/// ("sync-ab [rounds]"): the benchmark runner gives each its own process, whose own setup and placement on the
/// shared machine move a frame by more than the relaying adds. Prints the best and the median round of each and
/// their ratio, after checking the clients as the benchmark does.</summary>
public static class PlayerSyncAlternating
{
    public static int Measure(int rounds)
    {
        var bench = new PlayerSyncBench();
        bench.Setup();
        var idle = new List<double>();
        var relay = new List<double>();
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                idle.Add(Time(bench, bench.Idle));
                relay.Add(Time(bench, bench.Frame));
            }
        }
        finally
        {
            bench.Cleanup();
        }
        idle.Sort();
        relay.Sort();
        double Median(List<double> x) => x[x.Count / 2];
        Console.WriteLine($"idle frame   best {idle[0]:0.0} µs, median {Median(idle):0.0} µs");
        Console.WriteLine($"relay frame  best {relay[0]:0.0} µs, median {Median(relay):0.0} µs");
        Console.WriteLine($"relay / idle: best {relay[0] / idle[0]:0.00}, median {Median(relay) / Median(idle):0.00}");
        return 0;
    }

    private static double Time(PlayerSyncBench bench, Action frame)
    {
        bench.BeforeIteration();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < BenchClients.FramesPerIteration; i++) frame();
        double us = sw.Elapsed.TotalMicroseconds / BenchClients.FramesPerIteration;
        bench.CheckClients();
        return us;
    }
}
