/*
 * Builds a synthetic SIGame archive in a temporary folder and times its conversion against loading
 * the converted pack. Setup writes the zip, lets the library's rescan convert it through
 * SiqImport, and checks that the pack is found under the id derived from the archive's path.
 * Convert then repeats the conversion into a folder of its own, and LoadWritten reads the
 * library's copy, so the two benchmarks share the archive but not their output. Cleanup deletes
 * the whole folder.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>The SIGame import of an archive of 60 questions in two rounds with 30 pictures of 40 KB, against
/// loading the pack it wrote through the library (which the library does on every scan once converted).</summary>
[MemoryDiagnoser]
public class SiqImportBench
{
    private string _root = null!;
    private string _archive = null!;
    private QuizPackLibrary _library = null!;
    private string _id = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _root = Path.Combine(Path.GetTempPath(), "zvr-bench-siq-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "mods"));
        _archive = Path.Combine(_root, "mods", "bench.siq");
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?><package name=\"Bench\" version=\"4\"><rounds>");
        // The fixed seed gives the same picture bytes on each run, and random bytes hardly
        // compress, so the entries stay near 40 KB.
        var random = new Random(5);
        // The block must end before Rescan: a zip's directory is written when the archive is
        // disposed, and until then the file cannot be read as a zip.
        using (var zip = ZipFile.Open(_archive, ZipArchiveMode.Create))
        {
            int picture = 0;
            for (int r = 0; r < 2; r++)
            {
                xml.Append("<round name=\"Раунд ").Append(r + 1).Append("\"><themes>");
                for (int t = 0; t < 6; t++)
                {
                    xml.Append("<theme name=\"Тема ").Append(t).Append("\"><questions>");
                    for (int q = 0; q < 5; q++)
                    {
                        xml.Append("<question price=\"").Append(100 * (q + 1)).Append("\"><scenario><atom>Вопрос ").Append(r).Append(t).Append(q).Append("?</atom>");
                        // t * 5 + q runs from 0 to 29 in a round, so the even values give 15
                        // pictures, 30 over both rounds. The picture counter is not reset between
                        // rounds, which keeps the names p0 to p29 unique.
                        if ((t * 5 + q) % 2 == 0)
                        {
                            string name = "p" + picture++ + ".png";
                            xml.Append("<atom type=\"image\">@").Append(name).Append("</atom>");
                            var bytes = new byte[40960];
                            random.NextBytes(bytes);
                            // An archive in Create mode allows one open entry at a time; this
                            // stream closes at the end of the if block, before the next picture or
                            // content.xml is opened.
                            using var s = zip.CreateEntry("Images/" + name, CompressionLevel.Fastest).Open();
                            s.Write(bytes);
                        }
                        xml.Append("</scenario><right><answer>ответ</answer></right></question>");
                    }
                    xml.Append("</questions></theme>");
                }
                xml.Append("</themes></round>");
            }
            xml.Append("</rounds></package>");
            using var content = zip.CreateEntry("content.xml").Open();
            content.Write(Encoding.UTF8.GetBytes(xml.ToString()));
        }
        _library = new QuizPackLibrary(Path.Combine(_root, "builtin"), Path.Combine(_root, "mods"), Path.Combine(_root, "cache"))
            { ArchiveConverter = SiqImport.Instance };
        _library.Rescan();
        _id = SiqConverter.PackIdFor(_archive);
        if (!_library.TryGet(_id, out _)) throw new InvalidOperationException("the archive did not convert");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public bool Convert()
    {
        var warnings = new List<string>();
        var errors = new List<string>();
        return SiqConverter.Convert(_archive, Path.Combine(_root, "out"), warnings, errors);
    }

    [Benchmark(Baseline = true)]
    public int LoadWritten()
    {
        var errors = new List<string>();
        // -1 stands for a pack that did not load or has no round list.
        return _library.Load(_id, errors)?.Rounds?.Count ?? -1;
    }
}
