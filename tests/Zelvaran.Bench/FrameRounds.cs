using System.Diagnostics;
using System.Runtime.InteropServices;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>Window frames timed one by one, in rounds that go through every mode in turn (the machine is shared:
/// modes measured side by side meet the same swings), each frame a sixtieth of a second of game time. For every
/// mode: the median and the worst frame, wall and processor time (the whole process's, the renderer's threads
/// with it), and what the main thread allocated a frame.</summary>
internal static class FrameRounds
{
    private const float Delta = 1f / 60f;
    private const int SettleFrames = 10;

    /// <param name="modes">How many modes there are.</param>
    /// <param name="enter">Switches to a mode, before its settling frames.</param>
    /// <param name="betweenFrames">Runs before every frame, outside its timing.</param>
    /// <param name="timedStart">Runs after a mode's settling frames, before its timed ones.</param>
    /// <param name="afterRound">Runs after a mode's frames of a round, outside their timing.</param>
    public static FrameStats[] Run(int modes, Action<int> enter, int frames, int rounds,
        Action? betweenFrames = null, Action<int>? timedStart = null, Action<int>? afterRound = null)
    {
        var stats = Enumerable.Range(0, modes).Select(_ => new FrameStats()).ToArray();
        for (int round = 0; round < rounds; round++)
        for (int m = 0; m < modes; m++)
        {
            enter(m);
            for (int i = 0; i < SettleFrames; i++)
            {
                betweenFrames?.Invoke();
                EngineLoop.Step(Delta);
            }
            timedStart?.Invoke(m);
            var s = stats[m];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long allocOutside = 0;
            for (int i = 0; i < frames; i++)
            {
                if (betweenFrames != null)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    betweenFrames();
                    allocOutside += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                double cpu0 = ProcessCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Step(Delta);
                long t1 = Stopwatch.GetTimestamp();
                double cpu1 = ProcessCpuMs();
                s.Wall.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                s.Cpu.Add(cpu1 - cpu0);
            }
            s.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0 - allocOutside;
            afterRound?.Invoke(m);
        }
        return stats;
    }

    /// <summary>The process's processor time so far in milliseconds, every thread's.</summary>
    public static double ProcessCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        clock_gettime(ProcessCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

/// <summary>Every timed frame of one mode, all rounds together.</summary>
internal sealed class FrameStats
{
    public readonly List<double> Wall = new();
    public readonly List<double> Cpu = new();
    public long Bytes;

    public double MedianWall => Median(Wall);
    public double WorstWall => Wall.Count == 0 ? double.NaN : Wall.Max();
    public double MedianCpu => Median(Cpu);
    public double WorstCpu => Cpu.Count == 0 ? double.NaN : Cpu.Max();
    public double KbPerFrame => Wall.Count == 0 ? double.NaN : Bytes / 1024.0 / Wall.Count;

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
