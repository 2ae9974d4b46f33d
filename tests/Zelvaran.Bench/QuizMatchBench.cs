using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Bench;

/// <summary>The answer matcher on a short answer, on the longest answer the studio passes against a long expected
/// text, and on that answer against a text of 10 000 characters, which costs only its normalising because the
/// length test comes before the distance.</summary>
[MemoryDiagnoser]
public class QuizMatchBench
{
    private readonly AnswerMatcher _matcher = new(new QuizRules());
    private QuizQuestion _short = null!;
    private QuizQuestion _long = null!;
    private QuizQuestion _huge = null!;
    private string _shortTyped = null!;
    private string _longTyped = null!;

    [GlobalSetup]
    public void Setup()
    {
        _short = new QuizQuestion { Answer = "Константин" };
        _shortTyped = "константен";
        string words = string.Concat(Enumerable.Repeat("длинный ответ про всё на свете ", 400));
        _long = new QuizQuestion { Answer = words[..150] };
        _longTyped = words[..118] + "ыы";
        _huge = new QuizQuestion { Answer = words[..10000] };
    }

    [Benchmark(Baseline = true)]
    public bool TenLetters() => _matcher.IsCorrect(_short, _shortTyped);

    [Benchmark]
    public bool Typed120Against150() => _matcher.IsCorrect(_long, _longTyped);

    [Benchmark]
    public bool Typed120Against10000() => _matcher.IsCorrect(_huge, _longTyped);
}
