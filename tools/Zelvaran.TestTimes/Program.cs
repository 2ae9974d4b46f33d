using System.Globalization;
using System.Xml.Linq;

// Usage: Zelvaran.TestTimes <folder of .trx files> [slowest classes to show, 10] [all]
// A class's time is the span from its first case's start to its last case's end, so classes that ran side by
// side each show their own wall time; "all" lists every class, with its case count.
if (args.Length < 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Zelvaran.TestTimes <folder of .trx files> [count] [all]");
    return 2;
}
int shown = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
bool all = args.Contains("all");
XNamespace ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";
var projects = new List<(string Name, string File, TimeSpan Wall, int Cases, int Failed)>();
var classes = new List<(string Project, string Name, TimeSpan Wall, int Cases)>();
foreach (var file in Directory.GetFiles(args[0], "*.trx").Order(StringComparer.Ordinal))
{
    XDocument doc;
    try
    {
        // A TRX of this suite is a few MB; anything far past that is not one of ours.
        if (new FileInfo(file).Length > 256L << 20) continue;
        doc = XDocument.Load(file);
    }
    catch (Exception e) when (e is IOException or System.Xml.XmlException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{Path.GetFileName(file)}: not read ({e.Message})");
        continue;
    }
    var classOf = new Dictionary<string, (string Class, string Assembly)>();
    foreach (var t in doc.Descendants(ns + "UnitTest"))
    {
        var m = t.Element(ns + "TestMethod");
        string id = (string?)t.Attribute("id") ?? string.Empty;
        classOf[id] = ((string?)m?.Attribute("className") ?? "?", (string?)m?.Attribute("codeBase") ?? "?");
    }
    string project = classOf.Count == 0 ? Path.GetFileName(file) : Path.GetFileNameWithoutExtension(classOf.Values.First().Assembly);
    var times = doc.Descendants(ns + "Times").FirstOrDefault();
    DateTimeOffset? start = Parse((string?)times?.Attribute("start"));
    DateTimeOffset? finish = Parse((string?)times?.Attribute("finish"));
    var spans = new Dictionary<string, (DateTimeOffset From, DateTimeOffset To, int Cases)>();
    int cases = 0, failed = 0;
    foreach (var r in doc.Descendants(ns + "UnitTestResult"))
    {
        cases++;
        if ((string?)r.Attribute("outcome") == "Failed") failed++;
        if (Parse((string?)r.Attribute("startTime")) is not { } from || Parse((string?)r.Attribute("endTime")) is not { } to) continue;
        string cls = classOf.TryGetValue((string?)r.Attribute("testId") ?? string.Empty, out var c) ? c.Class : "?";
        spans[cls] = spans.TryGetValue(cls, out var s)
            ? (from < s.From ? from : s.From, to > s.To ? to : s.To, s.Cases + 1)
            : (from, to, 1);
    }
    projects.Add((project, Path.GetFileNameWithoutExtension(file), start is { } a && finish is { } b ? b - a : TimeSpan.Zero, cases, failed));
    foreach (var (cls, s) in spans) classes.Add((project, cls, s.To - s.From, s.Cases));
}
if (projects.Count == 0)
{
    Console.Error.WriteLine($"no test results in {args[0]}");
    return 1;
}
// A project split into several test processes shows each of them by its results file's name.
var split = projects.GroupBy(p => p.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
Console.WriteLine("Wall time per test process:");
foreach (var p in projects.OrderByDescending(p => p.Wall))
    Console.WriteLine($"  {Format(p.Wall),8}  {p.Name}{(split.Contains(p.Name) ? " " + p.File : string.Empty)} " +
                      $"({p.Cases} tests{(p.Failed > 0 ? $", {p.Failed} failed" : string.Empty)})");
var listed = classes.OrderByDescending(c => c.Wall).ToList();
Console.WriteLine(all ? "Every class, slowest first:" : $"The {Math.Min(shown, listed.Count)} slowest classes:");
foreach (var c in all ? listed : listed.Take(shown))
    Console.WriteLine($"  {Format(c.Wall),8}  {c.Name} ({c.Cases}, {c.Project})");
return 0;

static DateTimeOffset? Parse(string? text) =>
    DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

static string Format(TimeSpan t) => t.TotalMinutes >= 1
    ? $"{(int)t.TotalMinutes}m{t.Seconds:00}s"
    : (t.TotalSeconds >= 10 ? $"{t.TotalSeconds:0}s" : $"{t.TotalSeconds:0.0}s");
