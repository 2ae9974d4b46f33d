using Zelvaran.Engine;

namespace Zelvaran.Tests;

/// <summary>Steps the engine at the pace of the wall clock, for what runs on real time (films, streamed sound,
/// a window's own frames), until a condition holds or the deadline passes.</summary>
public static class RealTime
{
    public static bool Until(Func<bool> condition, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            double now = sw.Elapsed.TotalSeconds;
            EngineLoop.Step((float)Math.Clamp(now - last, 0.001, 0.1));
            last = now;
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }
}
