/*
 * Checks the order of steps in an atomic file write by passing in a sync callback that looks at
 * the disk at the moment it is called, and then checks the real folder sync by its return value.
 */
namespace Zelvaran.Engine.Tests.Core;

public sealed class AtomicWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zvr-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_folder_is_synced_after_the_new_file_has_its_name(bool existing, bool keepBackup)
    {
        string path = Path.Combine(_folder, "settings.json");
        // Puts an older file in place first, with a sync callback that does nothing, so only the
        // second write is recorded.
        if (existing) AtomicWriter.Write(path, "old", keepBackup: true, _ => { });
        var synced = new List<(string Folder, string? Text)>();
        // Reading the target inside the callback proves the order: had the sync come before the
        // rename, it would find "old" or no file.
        AtomicWriter.Write(path, "new", keepBackup, folder => synced.Add((folder, File.ReadAllText(path))));
        Assert.Equal(new[] { (Path.GetFullPath(_folder), (string?)"new") }, synced);
        Assert.False(File.Exists(path + AtomicWriter.TempSuffix));
    }

    [Fact]
    public void A_folder_on_the_disk_is_synced_and_a_missing_one_is_not()
    {
        Directory.CreateDirectory(_folder);
        // Flush reports true where the folder was synced and false on Windows; a missing or null
        // folder gives false and no exception.
        Assert.Equal(!OperatingSystem.IsWindows(), FolderSync.Flush(_folder));
        Assert.False(FolderSync.Flush(Path.Combine(_folder, "missing")));
        Assert.False(FolderSync.Flush(null));
    }
}
