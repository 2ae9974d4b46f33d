using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

public class YouTubePlaylistReaderTests : GameTest
{
    private const string List = "PLabcdefghij0123";
    /// <summary>
    /// Far above the one-second limit the hanging test sets, so a slow machine does not fail a read
    /// that would still finish.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Five letters and six digits give the eleven characters an id needs, for example video000003.
    /// </summary>
    private static readonly string[] Ids = Enumerable.Range(0, 15).Select(i => "video" + i.ToString("000000", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Gives false at the deadline instead of throwing, and counts a faulted task as finished, so
    /// callers still check State.
    /// </summary>
    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, Deadline);

    public YouTubePlaylistReaderTests() => YtDlpInstaller.SetInstallFolderForTests(Path.Combine(DataDir, "installed"));

    /// <summary>
    /// With a limit of 10 and position 5 the range ends at 5 + 10 - 1 = 14. Positions 0 and 1 both
    /// mean the head of the list, so no start is passed; for the id beginning with rd the position
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData(List, 0, " --playlist-end 10")]
    [InlineData(List, 1, " --playlist-end 10")]
    [InlineData(List, 5, " --playlist-start 5 --playlist-end 14")]
    [InlineData("rdAbcdefghij", 5, " --playlist-end 10")]
    public void TheRangeStartsAtTheLinksPositionExceptForMixes(string listId, int index, string range)
    {
        Assert.Equal("--flat-playlist --no-warnings --yes-playlist" + range + " --print id --socket-timeout 20 --retries 3 \"" +
                     YouTubeLink.NormalizePlaylist(listId) + "\"", YouTubePlaylistReader.BuildArguments(listId, 10, null, index));
        Assert.Equal(range.Trim().Split(' '), YouTubePlaylistReader.BuildArgumentList(listId, 10, null, index).Skip(3).Take(range.Trim().Split(' ').Length));
    }

    [Fact]
    public void WithAStartVideoTheLinkIsItsWatchLinkInTheList()
    {
        Assert.EndsWith(" \"https://www.youtube.com/watch?v=dQw4w9WgXcQ&list=" + List + "\"",
            YouTubePlaylistReader.BuildArguments(List, 10, "dQw4w9WgXcQ", 0), StringComparison.Ordinal);
        Assert.Equal("https://www.youtube.com/watch?v=dQw4w9WgXcQ&list=" + List, YouTubePlaylistReader.BuildArgumentList(List, 10, "dQw4w9WgXcQ", 0)[^1]);
    }

    [Fact]
    public void IdsAreTrimmedCheckedTakenOnceAndCutAtTheLimit()
    {
        // The near misses have 10 and 12 characters; the last bad one has the right 11 but holds a
        // space and exclamation marks.
        var lines = new List<string?> { "  " + Ids[0] + "  ", "short10chr", "twelve_chars", "WARNING: something", Ids[0], null, "bad id!!!!!", Ids[1] };
        Assert.Equal(new[] { Ids[0], Ids[1] }, YouTubePlaylistReader.ParseIds(lines, 10));
        Assert.Equal(Ids.Take(10), YouTubePlaylistReader.ParseIds(Ids, 10));
        Assert.Empty(YouTubePlaylistReader.ParseIds(null, 10));
    }

    [Fact]
    public void AReadListsTheDownloadersIdsAndACleanEmptyAnswerIsDone()
    {
        YouTubeFetcher.ToolOverride = new StandInDownloader { Ids = Ids.Take(3).Append("noise line").ToArray() }.Write(Path.Combine(DataDir, "tools"));
        var reader = new YouTubePlaylistReader();
        Assert.True(reader.Start(List, null, 0));
        Assert.Equal(FetchState.Running, reader.State);
        Assert.True(Finished(reader.Worker));
        Assert.Equal((FetchState.Done, null), (reader.State, reader.Error));
        Assert.Equal(Ids.Take(3), reader.Ids);

        YouTubeFetcher.ToolOverride = new StandInDownloader().Write(Path.Combine(DataDir, "tools2"));
        Assert.True(reader.Start(List, null, 0));
        // Checked before waiting: a new start on the same reader must already have dropped the
        // three ids of the last read.
        Assert.Empty(reader.Ids);
        Assert.True(Finished(reader.Worker));
        Assert.Equal(FetchState.Done, reader.State);
        Assert.Empty(reader.Ids);
    }

    [Theory]
    [InlineData("ERROR: The playlist does not exist", 1, "ERROR: The playlist does not exist")]
    [InlineData(null, 2, "yt-dlp завершился с ошибкой 2")]
    public void AFailedReadSaysWhy(string? errorLine, int code, string error)
    {
        // The tool is given one good id as well, yet a failed read must leave Ids empty. Without
        // an error line the message falls back to the exit code.
        YouTubeFetcher.ToolOverride = new StandInDownloader { ErrorLine = errorLine, ExitCode = code, Ids = new[] { Ids[0] } }.Write(Path.Combine(DataDir, "tools"));
        var reader = new YouTubePlaylistReader();
        Assert.True(reader.Start(List, null, 0));
        Assert.True(Finished(reader.Worker));
        Assert.Equal((FetchState.Failed, error), (reader.State, reader.Error));
        Assert.Empty(reader.Ids);
        Assert.Contains(("[Cinema] YouTube-плейлист: " + error, LogKind.Warning), Logged);
    }

    [Fact]
    public void AHangingReadIsKilledAtItsLimitAndASecondStartWhileRunningIsRefused()
    {
        YouTubeFetcher.ToolOverride = new StandInDownloader { Hang = true }.Write(Path.Combine(DataDir, "tools"));
        var reader = new YouTubePlaylistReader { TimeoutForTests = 1000 };
        Assert.True(reader.Start(List, null, 0));
        // The first read hangs until its limit of 1000 ms, so this second start meets it still
        // running.
        Assert.False(reader.Start(List, null, 0));
        Assert.True(Finished(reader.Worker));
        Assert.Equal((FetchState.Failed, "плейлист не ответил за 1 с"), (reader.State, reader.Error));
    }

    [Fact]
    public void ADedicatedServerLooksOnlyWhereItsVariableSaysElseInItsSearchPath()
    {
        string inPath = new StandInDownloader { Ids = new[] { Ids[0] } }.Write(Path.Combine(DataDir, "bin"));
        // The first folder is not created here and the second entry is blank; the lookup has to
        // pass over both to reach bin.
        string pathList = Path.Combine(DataDir, "empty") + Path.PathSeparator + " " + Path.PathSeparator + Path.Combine(DataDir, "bin");
        Assert.Equal(inPath, YouTubePlaylistReader.FindServerTool(pathList, null));
        Assert.Equal(inPath, YouTubePlaylistReader.FindServerTool(pathList, "  "));
        // A variable that is set decides alone: a missing path there is not made good from the
        // search path, while a blank value counts as unset.
        Assert.Null(YouTubePlaylistReader.FindServerTool(pathList, Path.Combine(DataDir, "missing")));
        Assert.Null(YouTubePlaylistReader.FindServerTool(null, null));

        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block.
        string? before = Environment.GetEnvironmentVariable(YouTubePlaylistReader.ServerToolVariable);
        try
        {
            Application.SetCommandLine(new[] { "game", Application.BatchModeFlag, DedicatedServer.DedicatedFlag });
            DedicatedServer.ResetForTests();
            Environment.SetEnvironmentVariable(YouTubePlaylistReader.ServerToolVariable, Path.Combine(DataDir, "missing"));
            var reader = new YouTubePlaylistReader();
            Assert.False(reader.Start(List, null, 0));
            Assert.Equal((FetchState.Failed, "no-tool"), (reader.State, reader.Error));
            Environment.SetEnvironmentVariable(YouTubePlaylistReader.ServerToolVariable, inPath);
            Assert.True(reader.Start(List, null, 0));
            Assert.True(Finished(reader.Worker));
            Assert.Equal(new[] { Ids[0] }, reader.Ids);
        }
        finally
        {
            Environment.SetEnvironmentVariable(YouTubePlaylistReader.ServerToolVariable, before);
            DedicatedServer.ResetForTests();
        }
    }
}
