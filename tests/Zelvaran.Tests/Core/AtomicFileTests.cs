using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class AtomicFileTests : GameTest
{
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
        Assert.Equal("", AtomicFile.ReadAllTextWithBackup(p));
        Assert.Null(AtomicFile.TryRead(PathIn("missing")));
    }
}
