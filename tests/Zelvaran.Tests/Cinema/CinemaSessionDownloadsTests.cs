/*
 * Checks the life of a game's temporary download folder, from its creation under the library to
 * its deletion when the game closes it. Constructing a CinemaSessionDownloads creates the folder
 * and adds it to the static Active list, through which Resolve and CinemaPlaylist find its films.
 * CloseAfter takes the folder off that list at once, waits for the writing task if there is one,
 * and then deletes with retries. The tests replace DeleteFolder to count or fail deletions, and
 * Clean is checked directly for the paths it agrees to delete.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

public class CinemaSessionDownloadsTests : GameTest
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    private readonly string _library;

    public CinemaSessionDownloadsTests()
    {
        _library = Path.Combine(DataDir, "films");
        // The playlist folder is static and must be the same library, or the playlist checks below
        // would look elsewhere.
        CinemaPlaylist.Folder = _library;
    }

    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, Deadline);

    /// <summary>
    /// Writes without creating the folder, so it relies on the constructor having done so.
    /// </summary>
    private static void Film(CinemaSessionDownloads downloads, string name) => File.WriteAllText(Path.Combine(downloads.Folder, name), "x");

    [Fact]
    public void EachGameGetsItsOwnFolderAndTheOlderFolderWinsANameAndPathsFindNothing()
    {
        var first = new CinemaSessionDownloads(_library);
        var second = new CinemaSessionDownloads(_library);
        Assert.Equal(Path.Combine(Path.GetFullPath(_library), ".youtube-session"), Path.GetDirectoryName(first.Folder));
        Assert.Matches("^[0-9a-f]{32}$", Path.GetFileName(first.Folder));
        Assert.NotEqual(first.Folder, second.Folder);
        // Active keeps the order of creation, and that order decides which a.mp4 Resolve returns
        // below.
        Assert.Equal(new[] { first, second }, CinemaSessionDownloads.Active);
        Film(first, "a.mp4");
        Film(second, "a.mp4");
        Film(second, "b.mp4");
        Film(second, "c.mkv");
        Assert.Equal(Path.Combine(first.Folder, "a.mp4"), CinemaSessionDownloads.Resolve("a.mp4"));
        Assert.Equal(3, CinemaSessionDownloads.Files().Count());
        // The second name leads from the first folder to a film that does exist in the second. It
        // must still give null, since only bare file names are looked up.
        foreach (string name in new[] { Path.Combine("x", "a.mp4"), "../" + Path.GetFileName(second.Folder) + "/b.mp4", "", "c.mp4" })
            Assert.Null(CinemaSessionDownloads.Resolve(name));
    }

    [Fact]
    public void ClosingTwiceDeletesOnceAndLeavesTheSessionsFolder()
    {
        var downloads = new CinemaSessionDownloads(_library);
        Film(downloads, "a.mp4");
        // With no writer to wait for, the deletion runs inside the call and the returned task is
        // already complete.
        var task = downloads.CloseAfter(null);
        Assert.True(task.IsCompleted);
        Assert.False(Directory.Exists(downloads.Folder));
        Assert.True(Directory.Exists(Path.GetDirectoryName(downloads.Folder)));
        Assert.Empty(CinemaSessionDownloads.Active);
        int deletes = 0;
        downloads.DeleteFolder = _ => deletes++;
        // The folder is made again so that a count of zero proves the second close does nothing,
        // rather than that there was nothing to delete.
        Directory.CreateDirectory(downloads.Folder);
        Assert.True(downloads.CloseAfter(null).IsCompleted);
        Assert.Equal(0, deletes);
    }

    [Fact]
    public void ClosingWhileTheDownloadWritesHidesItsFilmsAtOnceAndDeletesAfterTheWriter()
    {
        var downloads = new CinemaSessionDownloads(_library);
        Film(downloads, "a.mp4");
        Assert.Contains(CinemaPlaylist.Load(), e => e.Source == "a.mp4");
        // Stands for a download still writing; it ends only when the test says so.
        var writer = new TaskCompletionSource();
        var deletion = downloads.CloseAfter(writer.Task);
        Assert.DoesNotContain(CinemaPlaylist.Load(), e => e.Source == "a.mp4");
        Assert.Null(CinemaPlaylist.Resolve("a.mp4"));
        Assert.True(Directory.Exists(downloads.Folder));
        Assert.False(deletion.IsCompleted);
        // A failed writer has also stopped writing, so the deletion goes ahead. Its exception must
        // neither reach the deletion task nor be logged.
        writer.SetException(new InvalidOperationException("the download failed"));
        Assert.True(Finished(deletion));
        Assert.False(Directory.Exists(downloads.Folder));
        Assert.Empty(Logged);
    }

    [Fact]
    public void AFolderThatCannotBeDeletedIsTriedAtCloseAndTwentyTimesMoreThenLeftWithOneWarning()
    {
        var downloads = new CinemaSessionDownloads(_library) { RetryMillisecondsForTests = 1 };
        int attempts = 0;
        downloads.DeleteFolder = _ =>
        {
            // Retries may run on other threads than the first attempt, hence the interlocked
            // count.
            Interlocked.Increment(ref attempts);
            throw new IOException("the file is in use");
        };
        var deletion = downloads.CloseAfter(Task.CompletedTask);
        Assert.True(Finished(deletion));
        // One attempt at the close plus twenty retries; the single warning comes only after the
        // last of them.
        Assert.Equal(1 + 20, attempts);
        Assert.True(Directory.Exists(downloads.Folder));
        Assert.Equal(new[] { ("[Cinema] Не удалось очистить временный сеанс: " + downloads.Folder, LogKind.Warning) }, Logged);

        var later = new CinemaSessionDownloads(_library) { RetryMillisecondsForTests = 1 };
        int tries = 0;
        later.DeleteFolder = path =>
        {
            // Two refusals and a success give three tries. UnauthorizedAccessException has to be
            // retried just as IOException is.
            if (++tries < 3) throw new UnauthorizedAccessException("locked");
            Directory.Delete(path, recursive: true);
        };
        Assert.True(Finished(later.CloseAfter(null)));
        Assert.Equal(3, tries);
        Assert.False(Directory.Exists(later.Folder));
    }

    [Fact]
    public void OnlyAFolderDirectlyInsideTheSessionsFolderIsEverDeleted()
    {
        string outside = Path.Combine(DataDir, "somebodys-films");
        Directory.CreateDirectory(outside);
        bool deleted = false;
        // Clean returns true for a path it declines, so the flag set by the delegate is what shows
        // whether a deletion was asked for. Neither an unrelated folder nor the sessions folder
        // itself qualifies.
        Assert.True(CinemaSessionDownloads.Clean(outside, _ => deleted = true));
        Assert.True(CinemaSessionDownloads.Clean(Path.Combine(outside, ".youtube-session"), _ => deleted = true));
        Assert.False(deleted);
        // The path has the right shape but does not exist yet, so there is nothing to delete; once
        // created below, the same path is deleted.
        Assert.True(CinemaSessionDownloads.Clean(Path.Combine(outside, ".youtube-session", "game"), _ => deleted = true));
        Assert.False(deleted);
        Directory.CreateDirectory(Path.Combine(outside, ".youtube-session", "game"));
        Assert.True(CinemaSessionDownloads.Clean(Path.Combine(outside, ".youtube-session", "game"), _ => deleted = true));
        Assert.True(deleted);
    }
}
