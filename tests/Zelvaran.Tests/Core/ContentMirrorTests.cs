/*
 * Drives ContentMirror through whole passes over a packaged folder under DataDir and checks the
 * mirrored files, the effective content root, the applied-manifest file and the log lines. The
 * constructor points Application at that folder; a test then packs files, writes a manifest and
 * calls RunPass. RunPass resets the in-process state but leaves the disk alone, so calling it
 * twice in one test stands for two starts over the same mirror. Logged also carries over between
 * passes, so a test either clears it or checks for a line that tells the passes apart. The last
 * two tests call the manifest parser and the size check directly.
 */
using System.Collections;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class ContentMirrorTests : GameTest
{
    private readonly string _packaged;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the content path is set again before
    /// every one, ahead of any pass that reads from it.
    /// </summary>
    public ContentMirrorTests()
    {
        _packaged = Path.Combine(DataDir, "packaged");
        Directory.CreateDirectory(_packaged);
        Application.SetContentPath(_packaged);
    }

    private string Mirror => ContentMirror.MirrorRoot;

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText does not. The text is written as
    /// UTF-8 without a byte order mark, so a file of plain ASCII has as many bytes as characters.
    /// </summary>
    private void Pack(string rel, string text)
    {
        string p = Path.Combine(_packaged, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// Replaces the whole manifest and writes the text exactly as given, so a test controls its
    /// line ends and trailing blanks.
    /// </summary>
    private void Manifest(string text) => File.WriteAllText(Path.Combine(_packaged, ContentMirror.ManifestFileName), text);

    /// <summary>Runs a whole pass as a fresh start would.</summary>
    private void RunPass()
    {
        // Without the reset, a second Prepare in one process ends at once and does nothing.
        ContentMirror.ResetForTests();
        IEnumerator pass = ContentMirror.Prepare();
        // Steps the iterator by hand and ignores what it yields. The guard turns a pass that keeps
        // yielding into a failed test instead of a hang.
        for (int guard = 0; pass.MoveNext(); guard++) Assert.True(guard < 1000);
    }

    /// <summary>
    /// Present only after a pass with no refused or failed entry, so the tests use it to tell
    /// whether the manifest counted as applied.
    /// </summary>
    private string Applied => Path.Combine(Mirror, ContentMirror.AppliedManifestFileName);

    [Fact]
    public void CopiesListedFilesAndSwitchesTheRoot()
    {
        Pack("Localization/ru.lang", "a = б");
        Pack("Music/x.ogg", "12345");
        // Listed sizes are bytes, not characters: "a = б" has 5 characters but 6 bytes, so the
        // length is taken from the file. The mixed line ends show that both \r\n and \n end an
        // entry.
        Manifest("# hash 1\nLocalization/ru.lang\t" + new FileInfo(Path.Combine(_packaged, "Localization/ru.lang")).Length +
                 "\r\nMusic/x.ogg\t5\n");
        RunPass();
        Assert.True(ContentMirror.Ready);
        Assert.Equal(Mirror, PackagedContent.EffectiveRoot);
        Assert.Equal("12345", File.ReadAllText(Path.Combine(Mirror, "Music", "x.ogg")));
        Assert.Equal("a = б", File.ReadAllText(Path.Combine(Mirror, "Localization", "ru.lang")));
        Assert.True(WasLogged("[Mirror] зеркало готово: 2 файлов в манифесте, скопировано 2.", LogKind.Log));
        Assert.True(File.Exists(Applied));
    }

    [Fact]
    public void AnUnchangedManifestWithAnIntactMirrorCopiesNothing()
    {
        Pack("a.txt", "abc");
        // One entry has a hash and the other only a size, so the quiet path is checked for both
        // kinds.
        Manifest("a.txt\t3\t" + Sha("abc") + "\nb.txt\t2\n");
        Pack("b.txt", "bb");
        RunPass();
        Logged.Clear();
        RunPass();
        Assert.True(WasLogged("[Mirror] манифест не менялся — зеркало актуально.", LogKind.Log));
        Assert.Equal(Mirror, PackagedContent.EffectiveRoot);
    }

    /// <summary>
    /// Hashes the same UTF-8 bytes that Pack writes, giving the 64 lower-case hex digits used in a
    /// manifest's third column.
    /// </summary>
    private static string Sha(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The last column also tells whether a repair is expected: "abc" means the packaged text came
    /// back. "x\0z" is 3 bytes like "abc", so the size matches and only a listed hash can expose
    /// it.
    /// </summary>
    public static TheoryData<string, bool, Action<string>, string> Damages => new()
    {
        // case, the manifest holds the hash, what happens to the mirrored file, what the next start leaves there
        { "deleted", true, File.Delete, "abc" },
        { "deleted, no hash listed", false, File.Delete, "abc" },
        { "cut short", false, p => File.WriteAllText(p, "ab"), "abc" },
        { "grown", true, p => File.WriteAllText(p, "abcd"), "abc" },
        { "garbage of the same size", true, p => File.WriteAllText(p, "x\0z"), "abc" },
        // Without a hash nothing tells same-size garbage from the file, short of reading the packaged one.
        { "garbage of the same size, no hash listed", false, p => File.WriteAllText(p, "x\0z"), "x\0z" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void EveryStartRepairsMirroredFilesThatDiffer(string damage, bool hashed, Action<string> spoil, string after)
    {
        Pack("Localization/ru.lang", "abc");
        Pack("Fonts/f.ttf", "font");
        Manifest("# same manifest every start\nLocalization/ru.lang\t3" + (hashed ? "\t" + Sha("abc") : "") +
                 "\nFonts/f.ttf\t4\t" + Sha("font") + "\n");
        RunPass();
        string mirrored = Path.Combine(Mirror, "Localization", "ru.lang");
        spoil(mirrored);
        Logged.Clear();
        // The manifest is the same in both passes, so a repair here comes from checking the
        // mirrored files and not from a changed manifest.
        RunPass();
        Assert.True(after == File.ReadAllText(mirrored), damage);
        Assert.Equal("font", File.ReadAllText(Path.Combine(Mirror, "Fonts", "f.ttf")));
        // A repair copies one file of two, leaving the intact font alone. When the damage cannot
        // be noticed, the pass reports an unchanged manifest instead.
        bool repaired = after == "abc";
        Assert.Equal(repaired, WasLogged("[Mirror] зеркало готово: 2 файлов в манифесте, скопировано 1.", LogKind.Log));
        Assert.Equal(!repaired, WasLogged("[Mirror] манифест не менялся — зеркало актуально.", LogKind.Log));
    }

    [Fact]
    public void AChangedManifestSkipsFilesWhoseHashAlreadyMatches()
    {
        Pack("a.txt", "abc");
        Manifest("# 1\na.txt\t3\t" + Sha("abc") + "\n");
        RunPass();
        // Only the comment line differs, which is enough to make the pass compare the entries
        // again. The mirrored a.txt matches by size and hash, so it is not copied.
        Manifest("# 2\na.txt\t3\t" + Sha("abc") + "\n");
        File.Delete(Path.Combine(_packaged, "a.txt")); // a request for it would fail the pass
        RunPass();
        Assert.True(WasLogged("[Mirror] зеркало готово: 1 файлов в манифесте, скопировано 0.", LogKind.Log));
    }

    [Fact]
    public void ATrailingLineFeedCountsAsAChange()
    {
        Pack("a.txt", "abc");
        Manifest("a.txt\t3");
        RunPass();
        // The entries are equal and only the raw text differs by one line feed. Two "ready" lines
        // show that the second pass did not take the unchanged-manifest path.
        Manifest("a.txt\t3\n");
        RunPass();
        Assert.Equal(2, Logged.Count(l => l.Text.StartsWith("[Mirror] зеркало готово: 1 файлов")));
    }

    [Fact]
    public void ChangedBytesOfTheSameSizeAreCopiedOnceTheManifestChanges()
    {
        Pack("a.txt", "old");
        Manifest("# sha 1\na.txt\t3\n");
        RunPass();
        // "old" and "new" are both 3 bytes and no hash is listed, so neither column reveals the
        // change. The new comment line makes the pass compare the packaged bytes with the mirrored
        // ones.
        Pack("a.txt", "new");
        Manifest("# sha 2\na.txt\t3\n");
        RunPass();
        Assert.Equal("new", File.ReadAllText(Path.Combine(Mirror, "a.txt")));
        Assert.True(WasLogged("[Mirror] зеркало готово: 1 файлов в манифесте, скопировано 1.", LogKind.Log));
        // Unchanged bytes are not rewritten.
        Manifest("# sha 3\na.txt\t3\n");
        RunPass();
        Assert.True(WasLogged("[Mirror] зеркало готово: 1 файлов в манифесте, скопировано 0.", LogKind.Log));
    }

    [Fact]
    public void AWrongListedSizeIsCopiedInEveryComparingPass()
    {
        Pack("a.txt", "abc");
        Manifest("a.txt\t99\n");
        RunPass();
        // The file has 3 bytes and the manifest says 99, so the mirrored copy never matches its
        // entry and is copied again although its bytes are the same. The extra blank line is what
        // makes the second pass a comparing one.
        Manifest("a.txt\t99\n\n");
        RunPass();
        Assert.Equal(2, Logged.Count(l => l.Text == "[Mirror] зеркало готово: 1 файлов в манифесте, скопировано 1."));
    }

    [Fact]
    public void CommentsOnlyCopyNothingButCompleteThePass()
    {
        // Comments, empty lines and lines of blanks give no entries. An empty list still completes
        // the pass: the applied manifest is written and the root is switched.
        Manifest("# only\n\n   \n#another\n");
        RunPass();
        Assert.True(WasLogged("[Mirror] зеркало готово: 0 файлов в манифесте, скопировано 0.", LogKind.Log));
        Assert.True(File.Exists(Applied));
        Assert.Equal(Mirror, PackagedContent.EffectiveRoot);
    }

    /// <summary>
    /// Three ways out: a parent step, parent steps hidden behind a subfolder, and an absolute path,
    /// for which Path.Combine drops the folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/../../escape.txt")]
    [InlineData("/tmp/zvr-escape.txt")]
    public void PathsLeavingTheMirrorAreRefusedAndThePassStaysUnapplied(string rel)
    {
        Pack("escape.txt", "x");
        Manifest(rel + "\t1\n");
        RunPass();
        Assert.False(File.Exists(Path.Combine(DataDir, "escape.txt")));
        Assert.False(File.Exists("/tmp/zvr-escape.txt"));
        Assert.True(WasLogged("[Mirror] " + rel + ": путь выходит за папку зеркала — пропускаю.", LogKind.Warning));
        Assert.False(File.Exists(Applied));
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Mirror] зеркало готово"));
        // Ready means that the pass is over, not that the mirror is complete, so a refused entry
        // does not keep the game waiting.
        Assert.True(ContentMirror.Ready);
    }

    [Fact]
    public void AFailedFileLeavesThePassUnappliedSoTheNextStartRetries()
    {
        Pack("b.txt", "bb");
        // a.txt is listed but not packed, so its copy fails while the pass goes on to b.txt: 2
        // listed, 1 copied, 1 failed.
        Manifest("a.txt\t1\nb.txt\t2\n");
        RunPass();
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Mirror] a.txt: "));
        Assert.True(WasLogged(
            "[Mirror] зеркало неполное: 2 файлов в манифесте, скопировано 1, не удалось 1 — повторю при следующем запуске.",
            LogKind.Warning));
        Assert.False(File.Exists(Applied));
        Pack("a.txt", "a");
        // The manifest has not changed, yet the pass tries again because it was never marked as
        // applied. Only a.txt is copied, since b.txt is already in the mirror.
        RunPass();
        Assert.Equal("a", File.ReadAllText(Path.Combine(Mirror, "a.txt")));
        Assert.True(WasLogged("[Mirror] зеркало готово: 2 файлов в манифесте, скопировано 1.", LogKind.Log));
    }

    [Fact]
    public void UnreadableManifestIsAnErrorAndStillSwitchesToTheMirror()
    {
        // No manifest was written, so reading it fails. The exception text in the middle of the
        // message is left unchecked.
        RunPass();
        Assert.Contains(Logged, l => l.Kind == LogKind.Error &&
                                     l.Text.StartsWith("[Mirror] манифест не прочитан (" + _packaged + "/_manifest.txt): ") &&
                                     l.Text.EndsWith(". Встроенный контент недоступен."));
        Assert.True(ContentMirror.Ready);
        Assert.Equal(Mirror, PackagedContent.EffectiveRoot);
    }

    [Fact]
    public void ASecondPassInTheSameProcessEndsAtOnce()
    {
        Manifest("");
        RunPass();
        Logged.Clear();
        var pass = ContentMirror.Prepare();
        // The first MoveNext already returns false, because RunPass has completed a pass and
        // nothing has reset it.
        Assert.False(pass.MoveNext());
        Assert.Empty(Logged);
    }

    [Fact]
    public void ManifestGrammar()
    {
        // 64 hex digits with one capital, to show that a valid hash is accepted in either case and
        // stored in lower case.
        string hash = new string('a', 63) + "F";
        // Lines and fields are trimmed, so " +20 " reads as 20, and "\tnopath" loses its tab and
        // has no size left. Only a tab separates fields, which is why "sp aces 3" is refused. A
        // negative size is kept. A hash of the wrong length or with a non-hex digit drops its
        // whole line.
        var entries = ContentMirror.ParseManifest("a\t1\r\n  b/c.txt\t +20 \n#x\td\n\tnopath\nsp aces 3\nbad\tsize\nd\t-4\n" +
                                                  "h\t5\t" + hash + "\nshort\t5\tabc\nnothex\t5\t" + new string('g', 64) + "\n");
        Assert.Equal(new[]
        {
            new ManifestEntry("a", 1), new ManifestEntry("b/c.txt", 20), new ManifestEntry("d", -4),
            new ManifestEntry("h", 5, hash.ToLowerInvariant()),
        }, entries);
        Assert.True(WasLogged("[Mirror] манифест: пропускаю строку «short\t5\tabc».", LogKind.Warning));
        Assert.True(WasLogged("[Mirror] манифест: пропускаю строку «nopath».", LogKind.Warning));
        Assert.True(WasLogged("[Mirror] манифест: пропускаю строку «sp aces 3».", LogKind.Warning));
        Assert.True(WasLogged("[Mirror] манифест: пропускаю строку «bad\tsize».", LogKind.Warning));
        Assert.Empty(ContentMirror.ParseManifest(null));
    }

    /// <summary>
    /// Null stands for a missing file. Only the byte count is compared: "abc" against 3 needs no
    /// copy, "abcd" against 3 does.
    /// </summary>
    [Theory]
    [InlineData(null, 3, true)]
    [InlineData("abc", 3, false)]
    [InlineData("abcd", 3, true)]
    public void ShouldExtractWhenMissingOrOfAnotherSize(string? content, long size, bool expected)
    {
        string p = Path.Combine(DataDir, "se.txt");
        if (content != null) File.WriteAllText(p, content);
        Assert.Equal(expected, ContentMirror.ShouldExtract(p, size));
    }
}
