/*
 * Looks texts up in per-language tables that are read from disk when first asked for and then
 * cached. T tries the current language, then the default one, and falls back to the bracketed key.
 * SetLanguage and Reload raise Changed, so listeners can ask for their texts again; the tables
 * themselves load on those later lookups.
 */
using System.Globalization;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Player-facing texts by key, in the current language and then in Russian. A key found nowhere
/// shows as "[key]" and is reported once, so a missing text is visible but never fatal.</summary>
public static class Loc
{
    public const string DefaultLanguage = "ru";
    public const string FileExtension = ".lang";
    public const string FolderName = "Localization";

    private static readonly Dictionary<string, LocTable> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static string _language = DefaultLanguage;
    private static string? _folder;

    public static event Action? Changed;

    public static string Language => _language;

    /// <summary>The folder of the table files; setting it keeps the loaded tables.</summary>
    public static string Folder
    {
        // Resolved on the first read and then kept, so a later change of the content root does not
        // move it.
        get => _folder ??= Path.Combine(PackagedContent.EffectiveRoot, FolderName);
        set => _folder = value;
    }

    public static string T(string? key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        if (TableOf(_language).TryGet(key, out var text)) return text;
        if (TableOf(DefaultLanguage).TryGet(key, out text)) return text;
        // Add returns true only the first time, which limits the warning to one per key until
        // Reload clears the set.
        if (Reported.Add(key))
            Log.Warning("[Loc] нет строки «" + key + "» ни в «" + _language + "», ни в «" + DefaultLanguage + "».");
        return "[" + key + "]";
    }

    public static string T(string? key, params object?[]? args)
    {
        string text = T(key);
        // Without arguments the text skips Format, so its braces stay literal.
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // A text that asks for {1} when one argument is given is shown unformatted instead of
            // throwing.
            return text;
        }
    }

    public static void SetLanguage(string? code)
    {
        if (string.IsNullOrEmpty(code)) code = DefaultLanguage;
        // Choosing the current language again raises no event.
        if (string.Equals(code, _language, StringComparison.Ordinal)) return;
        _language = code;
        Changed?.Invoke();
    }

    public static void Reload()
    {
        Tables.Clear();
        Reported.Clear();
        Changed?.Invoke();
    }

    private static LocTable TableOf(string language)
    {
        if (Tables.TryGetValue(language, out var table)) return table;
        table = LoadTable(language);
        // The empty table of a missing or unreadable file is cached too, so the disk is not tried
        // on each lookup; Reload makes it try again.
        Tables[language] = table;
        return table;
    }

    private static LocTable LoadTable(string language)
    {
        string path = Path.Combine(Folder, language + FileExtension);
        if (!File.Exists(path)) return new LocTable();
        var errors = new List<string>();
        LocTable table;
        try
        {
            table = LocTable.Parse(File.ReadAllText(path), errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            table = new LocTable();
            errors.Add(ex.Message);
        }
        foreach (var e in errors) Log.Warning("[Loc] " + language + FileExtension + ": " + e);
        return table;
    }

    /// <summary>Back to the state of a fresh process: Russian, no tables, the default folder, no listeners.</summary>
    internal static void ResetForTests()
    {
        Tables.Clear();
        Reported.Clear();
        _language = DefaultLanguage;
        _folder = null;
        Changed = null;
    }
}
