/*
 * Loads quiz packs from disk by running a folder through a fixed chain: manifest text, manifest,
 * questions text, pack, validation. Load stops at the first step that yields null, so a later step
 * can rely on what the earlier ones produced. Messages gather in the caller's errors list, and a
 * null result means the pack was rejected. LoadBuiltIn runs the same chain over the subfolders of
 * BuiltInFolder and keeps what comes back.
 */
using Zelvaran.Engine;
using Zelvaran.Core;
using Zelvaran.Data;

namespace Zelvaran.Activities.Quiz;

/// <summary>Reads one question pack folder: manifest, questions file and validation. Problems of content become
/// messages; a failure to read a file that exists passes to the caller, which reports it.</summary>
public static class QuizPackLoader
{
    /// <summary>The built-in packs below the effective content root.</summary>
    public static string BuiltInFolder => Path.Combine(PackagedContent.EffectiveRoot, "Content", QuizPack.PackType);

    public static QuizPack? Load(string folder, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        string manifestPath = Path.Combine(folder, PackManifest.FileName);
        if (!File.Exists(manifestPath))
        {
            errors.Add(folder + ": нет manifest.json");
            return null;
        }
        string? manifestText = PackFileText.Read(manifestPath, CappedFile.JsonCap, errors, reason => manifestPath + " пропущен: " + reason);
        if (manifestText == null) return null;
        var manifest = PackManifest.Parse(manifestText, errors);
        if (manifest == null) return null;
        // A manifest without an id still loads this far; its messages then start with a bare ": ".
        string id = manifest.Id ?? string.Empty;
        if (!string.Equals(manifest.Type, QuizPack.PackType, StringComparison.Ordinal))
        {
            errors.Add(id + ": это пак типа «" + manifest.Type + "», а не «" + QuizPack.PackType + "»");
            return null;
        }

        // The first entry of the manifest's file list is taken as the questions file; further
        // entries are not read here.
        string entry = manifest.Files[0];
        // Backslashes become slashes so that an entry such as "data\q.json" also resolves on
        // systems where a backslash is an ordinary character in a file name.
        string questionsPath = Path.Combine(folder, entry.Replace('\\', '/'));
        if (!File.Exists(questionsPath))
        {
            errors.Add(id + ": нет файла вопросов " + entry);
            return null;
        }
        string? questions = PackFileText.Read(questionsPath, CappedFile.JsonCap, errors, reason => questionsPath + " пропущен: " + reason);
        if (questions == null) return null;
        var pack = QuizPackParser.Parse(questions, entry, errors);
        if (pack == null) return null;
        pack.Manifest = manifest;
        pack.Folder = folder;

        // The validator passes media paths relative to the pack, already with forward slashes, so
        // they are joined to this pack's folder here.
        var problems = QuizPackValidator.Validate(pack, relative => File.Exists(Path.Combine(folder, relative)));
        foreach (string problem in problems) errors.Add(id + ": " + problem);
        // One problem is enough to reject the pack, but the whole list has been reported by then.
        return problems.Count == 0 ? pack : null;
    }

    /// <summary>Every built-in pack that loads, in listing order.</summary>
    public static List<QuizPack> LoadBuiltIn(List<string> errors)
    {
        var packs = new List<QuizPack>();
        string folder = BuiltInFolder;
        // A missing content folder gives an empty list and no message.
        if (!Directory.Exists(folder)) return packs;
        foreach (string sub in Directory.GetDirectories(folder))
        {
            // A pack rejected with messages does not stop the loop; the next folder is still
            // tried.
            var pack = Load(sub, errors);
            if (pack != null) packs.Add(pack);
        }
        return packs;
    }
}
