using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Zelvaran.Core;

/// <summary>One language's texts, parsed from a ".lang" file of "key = text" lines.</summary>
public sealed class LocTable
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int Count => _strings.Count;

    public IEnumerable<string> Keys => _strings.Keys;

    public bool TryGet(string key, [NotNullWhen(true)] out string? text) => _strings.TryGetValue(key, out text);

    /// <summary>Parses a table; bad lines are skipped and, when a list is given, described in it.</summary>
    public static LocTable Parse(string? text, List<string>? errors = null)
    {
        var table = new LocTable();
        if (string.IsNullOrEmpty(text)) return table;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                errors?.Add(string.Format(CultureInfo.InvariantCulture, "строка {0}: нет «ключ = текст»", number));
                continue;
            }
            string key = line[..eq].Trim();
            // A blank written as \u0020 survives the trimming, so a text can begin or end with one.
            string value = line[(eq + 1)..].Trim().Replace("\\n", "\n").Replace("\\u0020", " ");
            if (!table._strings.TryAdd(key, value))
                errors?.Add(string.Format(CultureInfo.InvariantCulture, "строка {0}: ключ «{1}» уже был", number, key));
        }
        return table;
    }
}
