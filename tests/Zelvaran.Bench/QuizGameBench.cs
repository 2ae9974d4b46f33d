/*
 * Measures the time and memory of playing two quiz packs with the same seats and the same last
 * argument, so the ratio to the baseline comes from the packs. Setup loads both once, outside the
 * measured code, and each benchmark call plays one game on a pack shared by its calls.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>A whole default-pack game with six simple scripted players at 30 frames a second, against a game of the
/// short pack.</summary>
[MemoryDiagnoser]
public class QuizGameBench
{
    private static readonly int[] Seats = { 1, 2, 3, 4, 5, 6 };
    private QuizPack _defaultPack = null!;
    private QuizPack _shortPack = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _defaultPack = Load("varnok.test-pack");
        _shortPack = Load("varnok.short-pack");
    }

    [Benchmark(Baseline = true)]
    public float ShortGame() => QuizBenchPlayers.Play(_shortPack, Seats, 5);

    [Benchmark]
    public float WholeDefaultGame() => QuizBenchPlayers.Play(_defaultPack, Seats, 5);

    /// <summary>
    /// A null result becomes an exception carrying the loader's collected errors, so a broken pack
    /// stops the set-up.
    /// </summary>
    private static QuizPack Load(string id)
    {
        var errors = new List<string>();
        return QuizPackLoader.Load(Path.Combine(QuizBenchContent.Root(), "Content", "quiz", id), errors)
               ?? throw new InvalidOperationException(string.Join("; ", errors));
    }
}
