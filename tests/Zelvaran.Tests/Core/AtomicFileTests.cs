/*
 * Checks AtomicFile against real files: a write goes through a .tmp file beside the target, the
 * version it replaces becomes .bak, and a read can fall back to that backup. The write tests look
 * at these names afterwards, because a failure must leave the old versions standing and no
 * temporary file. The read tests prepare the main file and the backup by hand, mostly with a
 * predicate that rejects the text BAD.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class AtomicFileTests : GameTest
{
    /// <summary>
    /// Creates the data folder first, since File.WriteAllText does not; the first test builds its
    /// path without this helper, so AtomicFile has to create the folders itself.
    /// </summary>
    private string PathIn(string name)
    {
        Directory.CreateDirectory(DataDir);
        return Path.Combine(DataDir, name);
    }

    [Fact]
    public void FirstWriteCreatesTheFileAndItsFolderWithoutLeftovers()
    {
        string p = Path.Combine(DataDir, "sub", "a.json");
        AtomicFile.WriteAllText(p, "один");
        Assert.Equal("один", File.ReadAllText(p));
        Assert.False(File.Exists(p + ".tmp"));
        Assert.False(File.Exists(p + ".bak"));
        Assert.Equal(new byte[] { 0xD0, 0xBE }, File.ReadAllBytes(p)[..2]); // UTF-8, no byte-order mark
    }

    [Fact]
    public void OverwriteKeepsThePreviousVersionAsBackup()
    {
        string p = PathIn("a.json");
        AtomicFile.WriteAllText(p, "first");
        AtomicFile.WriteAllText(p, "second");
        // A third write shows that an existing .bak is replaced: it holds the version just before
        // the current one.
        AtomicFile.WriteAllText(p, "third");
        Assert.Equal("third", File.ReadAllText(p));
        Assert.Equal("second", File.ReadAllText(p + ".bak"));
        Assert.False(File.Exists(p + ".tmp"));
    }

    [Fact]
    public void FailedWriteRaisesAndRemovesItsTemporaryFile()
    {
        string p = PathIn("taken");
        Directory.CreateDirectory(p); // a folder where the file should go: neither replace nor rename can work
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(p, "x"));
        Assert.False(File.Exists(p + ".tmp"));
        Assert.True(Directory.Exists(p));
    }

    [Fact]
    public void ADiskFullWhileWritingTheTemporaryFileLeavesNothingBehindAndTheOldVersionsStand()
    {
        // Two writes give both the file and its backup a known text to compare after the failure.
        // The test needs /dev/full, a Linux device.
        string p = PathIn("full.json");
        AtomicFile.WriteAllText(p, "first");
        AtomicFile.WriteAllText(p, "second");
        // The temporary file lands on a device that refuses every byte, as a full disk does.
        File.CreateSymbolicLink(p + ".tmp", "/dev/full");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(p, "third"));
        Assert.False(File.Exists(p + ".tmp"));
        Assert.Null(new FileInfo(p + ".tmp").LinkTarget); // the link itself is gone, not only its target unseen
        Assert.Equal("second", File.ReadAllText(p));
        Assert.Equal("first", File.ReadAllText(p + ".bak"));
    }

    [Fact]
    public void AWriteThatMustNotKeepTheDamagedFileLeavesTheBackupAlone()
    {
        string p = PathIn("k.json");
        File.WriteAllText(p, "damaged");
        File.WriteAllText(p + ".bak", "last good");
        // Keeping a backup here would overwrite the last good copy with the damaged text.
        AtomicFile.WriteAllText(p, "new", keepBackup: false);
        Assert.Equal("new", File.ReadAllText(p));
        Assert.Equal("last good", File.ReadAllText(p + ".bak"));
        Assert.False(File.Exists(p + ".tmp"));
    }

    /// <summary>
    /// The flag and the warning mean the backup was really used, so when both copies are BAD
    /// neither appears.
    /// </summary>
    [Theory]
    [InlineData("good", "old", false)]
    [InlineData("BAD", "old", true)]
    [InlineData(null, "old", true)]
    [InlineData("BAD", "BAD", false)]
    public void ReadingTheBackupIsAWarningNamingTheFile(string? main, string? backup, bool warned)
    {
        string p = PathIn("w.json");
        if (main != null) File.WriteAllText(p, main);
        if (backup != null) File.WriteAllText(p + ".bak", backup);
        AtomicFile.ReadAllTextWithBackup(p, t => t != "BAD", "[Session] ", out bool fromBackup);
        Assert.Equal(warned, fromBackup);
        Assert.Equal(warned, WasLogged("[Session] w.json не читается — взята резервная копия w.json.bak.", LogKind.Warning));
        // Counts every warning, so a second one with other wording would fail too.
        Assert.Equal(warned ? 1 : 0, Logged.Count(l => l.Kind == LogKind.Warning));
    }

    /// <summary>
    /// The backup has to pass the same predicate, so two BAD copies give null.
    /// </summary>
    [Theory]
    [InlineData("good", "old", "good")]
    [InlineData("BAD", "old", "old")]
    [InlineData(null, "old", "old")] // main file lost between the steps of a plain-step write
    [InlineData("BAD", "BAD", null)]
    [InlineData(null, null, null)]
    public void ReadFallsBackToTheBackupWhenTheMainFileIsUnusable(string? main, string? backup, string? expected)
    {
        string p = PathIn("f.json");
        if (main != null) File.WriteAllText(p, main);
        if (backup != null) File.WriteAllText(p + ".bak", backup);
        Assert.Equal(expected, AtomicFile.ReadAllTextWithBackup(p, t => t != "BAD"));
    }

    [Fact]
    public void ReadWithoutPredicateTakesAnyReadableMainFile()
    {
        string p = PathIn("f.json");
        File.WriteAllText(p, "");
        File.WriteAllText(p + ".bak", "old");
        // Without a predicate an empty file counts as readable, so it wins over the backup.
        Assert.Equal("", AtomicFile.ReadAllTextWithBackup(p));
        Assert.Null(AtomicFile.TryRead(PathIn("missing")));
    }
}
