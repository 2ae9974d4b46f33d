/*
 * Finds the content folder by walking up from the program's base directory until a parent holds
 * content/Content.targets, and throws when none does.
 */
namespace Zelvaran.Bench;

internal static class QuizBenchContent
{
    /// <summary>The repository's content folder, found above the benchmark's output.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Content.targets"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content/ not found");
    }
}
