/*
 * Copies the files listed in the packaged manifest to a temporary folder and times checks of that
 * copy. Setup stores the paths that the benchmarks read, so it has to run first. The two heavier
 * benchmarks repeat the baseline's text comparison and then call Verify, so their time above the
 * baseline is the per-file pass.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>What the content mirror's check of every mirrored file costs a start, against the single comparison
/// of the manifest texts that an unchanged manifest used to cost. Runs on the game's own packaged content.</summary>
[MemoryDiagnoser]
public class ContentMirrorBench
{
    private string _mirror = "";
    private string _manifestPath = "";
    private string _appliedPath = "";
    private List<ManifestEntry> _entries = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        string packaged = Application.ContentPath;
        _manifestPath = Path.Combine(packaged, ContentMirror.ManifestFileName);
        _mirror = Path.Combine(Path.GetTempPath(), "zvr-bench-mirror-" + Guid.NewGuid().ToString("N"));
        string manifest = File.ReadAllText(_manifestPath);
        _entries = ContentMirror.ParseManifest(manifest);
        foreach (var e in _entries)
        {
            string target = Path.Combine(_mirror, e.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(packaged, e.Path), target, overwrite: true);
        }
        _appliedPath = Path.Combine(_mirror, ContentMirror.AppliedManifestFileName);
        // Must match the packaged manifest's text: if the comparison came out false, && would skip
        // Verify and the heavier benchmarks would time no file checks.
        File.WriteAllText(_appliedPath, manifest, new UTF8Encoding(false));
        if (!Verify(hashes: true)) throw new InvalidOperationException("the mirror copy does not match its manifest");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_mirror, recursive: true);

    [Benchmark(Baseline = true)]
    public bool ManifestComparisonOnly() =>
        string.Equals(File.ReadAllText(_manifestPath), File.ReadAllText(_appliedPath), StringComparison.Ordinal);

    [Benchmark]
    public bool PresenceAndSizes() => ManifestComparisonOnly() && Verify(hashes: false);

    [Benchmark]
    public bool PresenceSizesAndHashes() => ManifestComparisonOnly() && Verify(hashes: true);

    /// <summary>
    /// Reads and parses the manifest again on each call, so that cost is part of the measured time.
    /// </summary>
    private bool Verify(bool hashes)
    {
        bool all = true;
        foreach (var e in ContentMirror.ParseManifest(File.ReadAllText(_manifestPath)))
        {
            // The copy made by "with" drops the hash and keeps the entry's other values.
            var entry = hashes ? e : e with { Sha256 = null };
            // &= does not short-circuit, so a mismatch still leaves the remaining files to be
            // checked.
            all &= ContentMirror.IsIntact(Path.Combine(_mirror, entry.Path), entry);
        }
        return all;
    }
}
