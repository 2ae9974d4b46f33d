using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>The set-up loop of the network benchmarks: step the engine until a condition holds, and give up loudly
/// when it never does, so that a benchmark never measures a half-connected world.</summary>
public static class BenchLoop
{
    public static void StepUntil(Func<bool> condition, double seconds = 10, string? failure = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw failure == null ? new TimeoutException() : new TimeoutException(failure);
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
    }
}
