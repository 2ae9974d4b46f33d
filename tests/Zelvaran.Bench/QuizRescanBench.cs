/*
 * Times repeated scans of one library that sees the shipped packs and 50 generated user packs in a
 * temporary folder. The set-up writes the packs, scans once and checks the result; each benchmark
 * call then rescans the same library object over unchanged files, and the clean-up deletes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>A library scan over the shipped packs and 50 user packs, reported per pack.</summary>
[MemoryDiagnoser]
public class QuizRescanBench
{
    private const int UserPacks = 50;
    private string _folder = null!;
    private QuizPackLibrary _library = null!;
    private int _packs;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zvr-quiz-bench-" + Guid.NewGuid().ToString("N"));
        string builtIn = Path.Combine(QuizBenchContent.Root(), "Content", "quiz");
        string source = Path.Combine(builtIn, "varnok.short-pack");
        for (int i = 0; i < UserPacks; i++)
        {
            string pack = Path.Combine(_folder, "mods", "user-" + i.ToString("00"));
            Directory.CreateDirectory(pack);
            // Gives each copy an id of its own: for i = 7 the folder is user-07 and the id
            // user.pack-7.
            string manifest = File.ReadAllText(Path.Combine(source, "manifest.json")).Replace("varnok.short-pack", "user.pack-" + i);
            File.WriteAllText(Path.Combine(pack, "manifest.json"), manifest);
            File.Copy(Path.Combine(source, "questions.json"), Path.Combine(pack, "questions.json"));
        }
        _library = new QuizPackLibrary(builtIn, Path.Combine(_folder, "mods"), Path.Combine(_folder, "cache"));
        _library.Rescan();
        _packs = _library.Packs.Count;
        // The 3 counts the shipped packs, here and in the benchmark's operation count, so both
        // must change with the shipped content.
        if (_packs != UserPacks + 3 || _library.Errors.Count > 0) throw new InvalidOperationException("packs did not load");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(OperationsPerInvoke = UserPacks + 3)]
    public int RescanPerPack()
    {
        _library.Rescan();
        return _library.Packs.Count;
    }
}
