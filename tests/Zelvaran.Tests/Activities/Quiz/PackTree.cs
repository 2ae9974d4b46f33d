/*
 * Builds pack folders on disk under a root of its own and deletes them on disposal. Manifest makes
 * the JSON text, and Pack writes it beside a questions file, so a test can spoil or omit either
 * one.
 */
using System.Text;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Pack folders written into a temporary tree for the loader and the library.</summary>
internal sealed class PackTree : IDisposable
{
    /// <summary>
    /// Holds one normal round with a question at 100 and a final whose question has no price.
    /// </summary>
    public const string OneQuestion =
        "{\"rounds\":[{\"name\":\"Р\",\"themes\":[{\"name\":\"Т\",\"questions\":[{\"price\":100,\"text\":\"в\",\"answer\":\"о\"}]}]},"
        + "{\"name\":\"Ф\",\"type\":\"final\",\"themes\":[{\"name\":\"ФТ\",\"questions\":[{\"text\":\"в\",\"answer\":\"о\"}]}]}]}";

    public PackTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "zvr-quiz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string At(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    /// <summary>
    /// Values are pasted in unescaped, so quotes or backslashes in them would break the JSON; files
    /// must itself be a JSON array.
    /// </summary>
    public static string Manifest(string id, string type = "quiz", string? title = null, string files = "[\"questions.json\"]") =>
        "{\"id\":\"" + id + "\",\"type\":\"" + type + "\",\"version\":1,\"formatVersion\":1"
        + (title == null ? "" : ",\"title\":\"" + title + "\"") + ",\"language\":\"ru\",\"files\":" + files + "}";

    /// <summary>Writes a pack folder; a null manifest or questions text leaves that file out.</summary>
    public string Pack(string parent, string folder, string? manifest, string? questions = OneQuestion, string questionsName = "questions.json")
    {
        string dir = Path.Combine(Root, parent, folder);
        Directory.CreateDirectory(dir);
        // The encoder is told to write no byte order mark.
        if (manifest != null) File.WriteAllText(Path.Combine(dir, "manifest.json"), manifest, new UTF8Encoding(false));
        if (questions != null) File.WriteAllText(Path.Combine(dir, questionsName), questions, new UTF8Encoding(false));
        return dir;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
