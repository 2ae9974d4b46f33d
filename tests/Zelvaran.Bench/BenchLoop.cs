using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>The set-up loop of the network benchmarks: step the engine until a condition holds, and give up loudly
/// when it never does, so that a benchmark never measures a half-connected world.</summary>
public static class BenchLoop
{
    public static void StepUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException();
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
    }
}
