/*
 * Checks the content found at Application.ContentPath: the ru and en language tables and the
 * manifest written by the build. Nothing here packs files or moves that path, so a failure points
 * at the data or the build step as much as at the parsers.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

/// <summary>The shipped tables: both languages carry the same keys, with no bad lines, so no player sees "[key]".</summary>
public class ContentTextsTests : GameTest
{
    /// <summary>
    /// Bad lines are added to the caller's list, so one list can gather the errors of both
    /// languages.
    /// </summary>
    private static LocTable Load(string language, List<string> errors) =>
        LocTable.Parse(File.ReadAllText(Path.Combine(Application.ContentPath, "Localization", language + ".lang")), errors);

    [Fact]
    public void RussianAndEnglishTablesHaveTheSameKeysAndNoBadLines()
    {
        var errors = new List<string>();
        var ru = Load("ru", errors);
        var en = Load("en", errors);
        Assert.Empty(errors);
        // Sorting makes the order of lines in the tables irrelevant; a key missing from either
        // side still breaks the equality.
        Assert.Equal(ru.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        foreach (var key in ru.Keys)
        {
            Assert.True(ru.TryGet(key, out var r) && r.Length > 0, key);
            Assert.True(en.TryGet(key, out var e) && e.Length > 0, key);
        }
    }

    [Theory]
    [InlineData("lobby.unavailable")]
    [InlineData("presence.menu")]
    [InlineData("presence.game")]
    [InlineData("presence.game_count")]
    [InlineData("presence.lobby")]
    [InlineData("place.active")]
    [InlineData("place.idle")]
    [InlineData("cinema.nofilms")]
    public void KeysOfTheShellAreShipped(string key)
    {
        // Reading Russian is enough, because the test above holds both tables to the same keys.
        var ru = Load("ru", new List<string>());
        Assert.True(ru.TryGet(key, out _), key);
    }

    [Fact]
    public void TheBuildWritesAManifestOfEveryPackagedFileWithAContentHash()
    {
        string root = Application.ContentPath;
        string text = File.ReadAllText(Path.Combine(root, ContentMirror.ManifestFileName));
        Assert.StartsWith("# content sha256 ", text);
        var entries = ContentMirror.ParseManifest(text);
        // Slashes are unified so that Windows paths match the manifest, which does not list
        // itself. The comparison is in order, so entries must be sorted ordinally and appear once.
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f != ContentMirror.ManifestFileName)
            .Order(StringComparer.Ordinal);
        Assert.Equal(files, entries.Select(e => e.Path));
        foreach (var e in entries) Assert.Equal(new FileInfo(Path.Combine(root, e.Path)).Length, e.Size);
        Assert.Contains(entries, e => e.Path == "Localization/ru.lang");
    }
}
