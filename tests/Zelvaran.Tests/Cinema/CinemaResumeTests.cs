/*
 * Checks the store that remembers where each film was left: which positions are worth keeping,
 * when the file is written, and how it survives damaged or missing files. The store is static, so
 * the constructor points it at a path under the test's own data folder before each case. Reset
 * drops what is held in memory, so a Get after it shows what really reached the disk.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

public class CinemaResumeTests : GameTest
{
    private readonly string _path;

    public CinemaResumeTests()
    {
        // The "resume" folder is not created here: Set makes it when it first writes, while tests
        // that plant a file by hand must create it first.
        _path = Path.Combine(DataDir, "resume", CinemaResume.FileName);
        CinemaResume.PathOverride = _path;
    }

    /// <summary>
    /// The start limit of 15 s is inclusive, and in a 100 s film 70 s still counts while 70.1 s
    /// does not. A length of 0 means unknown and switches the tail check off, so even 100000 s is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(14.9f, 0f, false)]
    [InlineData(15f, 0f, true)]
    [InlineData(70f, 100f, true)]
    [InlineData(70.1f, 100f, false)]
    [InlineData(100000f, 0f, true)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    public void IsWorthSavingSkipsTheStartAndTheTail(float position, float length, bool worth) =>
        Assert.Equal(worth, CinemaResume.IsWorthSaving(position, length));

    [Fact]
    public void SmallMovesAreNotWritten()
    {
        CinemaResume.Set("film.mp4", 120f, 0f);
        var written = File.GetLastWriteTimeUtc(_path);
        // Dating the file back an hour makes any rewrite visible, even one that falls within the
        // clock's resolution. The move of 0.5 s must leave that date alone, while the move of 1 s
        // is stored.
        File.SetLastWriteTimeUtc(_path, written.AddHours(-1));
        CinemaResume.Set("film.mp4", 120.5f, 0f);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(_path));
        Assert.Equal(120f, CinemaResume.Get("film.mp4"));
        CinemaResume.Set("film.mp4", 121f, 0f);
        Assert.Equal(121f, CinemaResume.Get("film.mp4"));
        CinemaResume.Reset();
        Assert.Equal(121f, CinemaResume.Get("film.mp4"));
    }

    [Fact]
    public void AnEarlyPositionWithoutAnEntryWritesNothing()
    {
        CinemaResume.Set("film.mp4", 10f, 0f);
        Assert.False(File.Exists(_path));
        Assert.Equal(0f, CinemaResume.Get("film.mp4"));
    }

    [Fact]
    public void SeekingBackOrReachingTheTailForgetsTheFilm()
    {
        CinemaResume.Set("a.mp4", 50f, 200f);
        CinemaResume.Set("b.mp4", 50f, 200f);
        // 10 s lies before the 15 s limit and 180 s in the tail of a 200 s film, so both calls
        // remove an entry that was saved a moment ago.
        CinemaResume.Set("a.mp4", 10f, 200f);
        CinemaResume.Set("b.mp4", 180f, 200f);
        CinemaResume.Reset();
        Assert.Equal(0f, CinemaResume.Get("a.mp4"));
        Assert.Equal(0f, CinemaResume.Get("b.mp4"));
    }

    [Theory]
    [InlineData("large")]
    [InlineData("device")]
    public void AFileNoStoreCouldBeWarnsAndIsNotReadWhole(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (kind == "large")
        {
            using var big = File.Create(_path);
            big.SetLength(CappedFile.StoreCap + 1);
        }
        else File.CreateSymbolicLink(_path, "/dev/zero");
        Assert.Equal(0f, CinemaResume.Get("film.mp4"));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Cinema] cinema-resume.json не читается (", StringComparison.Ordinal));
    }

    [Fact]
    public void AnArrayFileWarnsAndForgetsEverything()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // Valid JSON, but an array where the store expects names with positions. The later Set
        // shows that the store replaces such a file and goes on working.
        File.WriteAllText(_path, "[1, 2]");
        Assert.Equal(0f, CinemaResume.Get("film.mp4"));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Cinema] cinema-resume.json не читается (", StringComparison.Ordinal)
                                      && l.Text.EndsWith(") — места просмотра забыты.", StringComparison.Ordinal));
        CinemaResume.Set("film.mp4", 40f, 0f);
        CinemaResume.Reset();
        Assert.Equal(40f, CinemaResume.Get("film.mp4"));
    }

    [Fact]
    public void ChangingThePathLoadsTheOtherFile()
    {
        CinemaResume.Set("film.mp4", 40f, 0f);
        CinemaResume.PathOverride = Path.Combine(DataDir, "other.json");
        Assert.Equal(0f, CinemaResume.Get("film.mp4"));
        CinemaResume.PathOverride = _path;
        Assert.Equal(40f, CinemaResume.Get("film.mp4"));
    }

    [Fact]
    public void ACrashedWriteLeavesThePreviousPositionsReadable()
    {
        CinemaResume.Set("film.mp4", 40f, 0f);
        // The second write is what turns the 40 s file into a backup; after a single write there
        // would be none to fall back on. The cut-off .tmp must be ignored.
        CinemaResume.Set("film.mp4", 60f, 0f);
        // A crash between the two steps of a replace leaves only the backup of the last good file.
        File.Delete(_path);
        File.WriteAllText(_path + ".tmp", "{\"film.mp");
        CinemaResume.Reset();
        Assert.Equal(40f, CinemaResume.Get("film.mp4"));
    }

    [Fact]
    public void BatchModeKeepsPositionsInMemoryOnly()
    {
        CinemaResume.PathOverride = null;
        // Batch mode is a process-wide switch, so the finally block has to turn it off for the
        // tests that follow.
        Application.SetBatchModeForTests(true);
        try
        {
            Assert.Null(CinemaResume.FilePath);
            CinemaResume.Set("film.mp4", 40f, 0f);
            Assert.Equal(40f, CinemaResume.Get("film.mp4"));
            Assert.False(File.Exists(Path.Combine(Application.DataPath, CinemaResume.FileName)));
        }
        finally
        {
            Application.SetBatchModeForTests(false);
        }
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 3599.9 s stays 59:59. Hours appear from 3600 s on: 7389 =
    /// 2 × 3600 + 3 × 60 + 9 gives 2:03:09. Negative and NaN input print as zero.
    /// </summary>
    [Theory]
    [InlineData(-3f, "0:00")]
    [InlineData(65.9f, "1:05")]
    [InlineData(3661f, "1:01:01")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(7389f, "2:03:09")]
    [InlineData(float.NaN, "0:00")]
    public void FormatPrintsAClock(float seconds, string text) => Assert.Equal(text, CinemaResume.Format(seconds));
}
