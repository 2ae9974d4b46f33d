/*
 * Tests the fetching of films by running real processes: mostly the StandInDownloader script, in
 * two cases the installed yt-dlp and a bash command. The constructor sends tools, results and the
 * installer's folder into the test's data folder. Run covers the common path, from writing the
 * script and naming it in ToolOverride to a fetcher whose Completion has ended; tests that need to
 * act during a run start the fetcher themselves. Films come from a local FilmServer, so no test
 * here asks a video site for anything.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Engine.Video;

namespace Zelvaran.Tests.Cinema;

public class YouTubeFetcherTests : GameTest
{
    private const string Id = "dQw4w9WgXcQ";
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly string _tools;
    private readonly string _folder;

    public YouTubeFetcherTests()
    {
        _tools = Path.Combine(DataDir, "tools");
        _folder = Path.Combine(DataDir, "session");
        YtDlpInstaller.SetInstallFolderForTests(Path.Combine(DataDir, "installed"));
    }

    /// <summary>
    /// Returns only after the fetch has ended, well or badly, so the caller can read state, error
    /// and file name without further waiting. The script's path is handed out for callers that want
    /// the arguments it recorded.
    /// </summary>
    private YouTubeFetcher Run(StandInDownloader standIn, out string script)
    {
        script = standIn.Write(_tools);
        YouTubeFetcher.ToolOverride = script;
        var fetch = new YouTubeFetcher();
        Assert.True(fetch.Start(Id, _folder));
        Assert.Equal(FetchState.Running, fetch.State);
        Assert.True(Finished(fetch.Completion));
        return fetch;
    }

    /// <summary>
    /// Blocks until the task ends and gives false when the deadline passes first. A failed or
    /// cancelled task counts as ended too, so callers check the outcome themselves.
    /// </summary>
    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, Deadline);

    [Fact]
    public void ArgumentsNameTheFormatTheMergeOnlyWithFfmpegAndLoseDoubleQuotes()
    {
        // The quote inside the folder name would end the quoted argument early; it is dropped,
        // which turns the path into /tmp/ab.
        string folder = "/tmp/a\"b";
        string with = YouTubeFetcher.BuildArguments(Id, folder, "/usr/bin");
        Assert.Equal("--no-playlist --no-warnings --newline --windows-filenames --retries 5 --fragment-retries 5 --socket-timeout 20 " +
                     "-f \"" + YouTubeFetcher.FormatWithMerge + "\" --merge-output-format mp4 --postprocessor-args \"Merger+ffmpeg:-movflags +faststart\" " +
                     "--ffmpeg-location \"/usr/bin\" -o \"/tmp/ab/%(title).80B [%(id)s].%(ext)s\" \"https://www.youtube.com/watch?v=" + Id + "\"", with);
        string without = YouTubeFetcher.BuildArguments(Id, folder, null);
        Assert.Contains("-f \"" + YouTubeFetcher.FormatSingleFile + "\"", without, StringComparison.Ordinal);
        // These options make sense only with ffmpeg at hand, so without its folder both the string
        // and the list leave them out.
        foreach (string absent in new[] { "--merge-output-format", "--postprocessor-args", "--ffmpeg-location" })
        {
            Assert.DoesNotContain(absent, without, StringComparison.Ordinal);
            Assert.DoesNotContain(absent, YouTubeFetcher.BuildArgumentList(Id, folder, null));
        }
        var list = YouTubeFetcher.BuildArgumentList(Id, folder, "/usr/bin");
        // In the list each value is an element of its own and carries no quotes; the template
        // follows "-o" and the link comes last.
        Assert.Equal("/tmp/ab/" + YouTubeFetcher.FileTemplate, list[list.IndexOf("-o") + 1]);
        Assert.Equal(YouTubeLink.Normalize(Id), list[^1]);
        // Quotes within the text are removed before the outer pair is put on, so a quoted x comes
        // back with one pair, not two.
        Assert.Equal("\"x\"", YouTubeFetcher.Quote("\"x\""));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 45.3 gives 45 and 0.5 gives 0. That 0 is a real reading,
    /// told apart from a line without a percentage by the returned bool.
    /// </summary>
    [Theory]
    [InlineData("[download]  45.3% of 10.00MiB", true, 45)]
    [InlineData("[download] 100% of 10.00MiB in 00:01", true, 100)]
    [InlineData("[download] 100.0%", true, 100)]
    [InlineData("[download]   0.5% of ~ 2MiB", true, 0)]
    [InlineData("[download] Destination: film.mp4", false, 0)]
    [InlineData("45%", false, 0)]
    [InlineData(null, false, 0)]
    public void PercentLines(string? line, bool matches, int percent)
    {
        Assert.Equal(matches, YouTubeFetcher.TryParsePercent(line, out int value));
        Assert.Equal(percent, value);
    }

    [Fact]
    public void AFilmIsFetchedProgressReadAndItsNameCleanedOverAnOlderCopy()
    {
        using var server = new FilmServer(TestFilms.Counting);
        Directory.CreateDirectory(_folder);
        string clean = "Part 1 a.b [" + Id + "].mp4";
        File.WriteAllText(Path.Combine(_folder, clean), "old");
        var fetch = Run(new StandInDownloader { Progress = new[] { "12.5", "60.0", "30" }, FilmUrl = server.Url, Title = "Part: 1 a...b" }, out _);
        Assert.True(fetch.State == FetchState.Done, fetch.Error);
        Assert.Equal(clean, fetch.FileName);
        // A finished fetch reports 100 although the last progress line said 30.
        Assert.Equal(100, fetch.PercentDone);
        // The size proves that the film replaced the older three-byte file, and the single file
        // left shows that the uncleaned name is gone.
        Assert.Equal(new FileInfo(TestFilms.Counting).Length, new FileInfo(Path.Combine(_folder, clean)).Length);
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void ThePercentFollowsTheLatestLineWhileItRuns()
    {
        // The run must fail here, since success would set the percentage to 100; the later 30.9
        // wins over the higher 70.2.
        var fetch = Run(new StandInDownloader { Progress = new[] { "70.2", "30.9" }, ExitCode = 1 }, out _);
        Assert.Equal(30, fetch.PercentDone);
    }

    /// <summary>
    /// Three reasons in order of preference: the downloader's own error line, else its exit code,
    /// else the lack of an mp4 after a clean exit. The script prints a line of blanks after its
    /// error, so a blank last line must not hide the message.
    /// </summary>
    [Theory]
    [InlineData("ERROR: [youtube] dQw4w9WgXcQ: Video unavailable", 1, "ERROR: [youtube] dQw4w9WgXcQ: Video unavailable")]
    [InlineData(null, 3, "yt-dlp завершился с ошибкой 3")]
    [InlineData(null, 0, YouTubeFetcher.NoMp4)]
    public void FailedRunsSayWhy(string? errorLine, int exitCode, string error)
    {
        var fetch = Run(new StandInDownloader { ErrorLine = errorLine, ExitCode = exitCode }, out _);
        Assert.Equal(FetchState.Failed, fetch.State);
        Assert.Equal(error, fetch.Error);
        Assert.Null(fetch.FileName);
        Assert.Contains(("[Cinema] YouTube: " + error, LogKind.Warning), Logged);
    }

    [Fact]
    public void OfTwoResultsOfTheIdTheNewerIsTaken()
    {
        Directory.CreateDirectory(_folder);
        string older = Path.Combine(_folder, "old [" + Id + "].mp4");
        string newer = Path.Combine(_folder, "new [" + Id + "].mp4");
        File.WriteAllText(older, "a");
        File.WriteAllText(newer, "b");
        // Moved five minutes back, so the order doesn't hang on how finely the file system keeps
        // time.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddMinutes(-5));
        // The newest file of all has another id in its name and must not be picked.
        File.WriteAllText(Path.Combine(_folder, "newest [otherid0000].mp4"), "c");
        var fetch = Run(new StandInDownloader(), out _);
        Assert.Equal("new [" + Id + "].mp4", fetch.FileName);
    }

    [Fact]
    public void AHangingDownloaderIsKilledByCancelOrTheTimeLimitAndAStartWhileRunningChangesNothing()
    {
        string script = new StandInDownloader { Hang = true, Progress = new[] { "5" } }.Write(_tools);
        YouTubeFetcher.ToolOverride = script;
        var fetch = new YouTubeFetcher();
        Assert.True(fetch.Start(Id, _folder));
        // A percentage of 5 shows that the script is running and its output is being read, so the
        // cancel below hits a live process.
        Assert.True(SpinWait.SpinUntil(() => fetch.PercentDone == 5, Deadline));
        // The refused start leaves the first fetch as it was, still running.
        Assert.False(fetch.Start("otherid0000", _folder));
        Assert.Equal(FetchState.Running, fetch.State);
        fetch.Cancel();
        Assert.True(Finished(fetch.Completion));
        Assert.Equal(FetchState.Failed, fetch.State);

        // A cancel in the same instant as the start ends the fetch too, whether the downloader had started or not.
        var early = new YouTubeFetcher();
        Assert.True(early.Start(Id, _folder));
        early.Cancel();
        Assert.True(Finished(early.Completion));
        Assert.Equal(FetchState.Failed, early.State);

        // The script would sleep for 600 seconds, far beyond the test's deadline, so only the
        // shortened limit can end this fetch in time.
        var slow = new YouTubeFetcher { TimeoutForTests = 300 };
        Assert.True(slow.Start(Id, _folder));
        Assert.True(Finished(slow.Completion));
        Assert.Equal(YouTubeFetcher.TooLong, slow.Error);
    }

    [Fact]
    public void AFreshFetcherIsCompleteAndAMissingToolOrFolderFailsAtOnce()
    {
        var fetch = new YouTubeFetcher();
        Assert.True(fetch.Completion.IsCompleted);
        Assert.Equal(FetchState.Idle, fetch.State);

        // An override that points at nothing fails the start straight away, without turning to an
        // installed tool.
        YouTubeFetcher.ToolOverride = Path.Combine(_tools, "missing");
        Assert.False(fetch.Start(Id, _folder));
        Assert.Equal((FetchState.Failed, "no-tool"), (fetch.State, fetch.Error));

        YouTubeFetcher.ToolOverride = new StandInDownloader().Write(_tools);
        File.WriteAllText(Path.Combine(DataDir, "a-file"), "x");
        // A folder can't be created beneath a plain file, so this start fails over the folder
        // although the tool exists.
        Assert.False(fetch.Start(Id, Path.Combine(DataDir, "a-file", "below")));
        Assert.Equal(FetchState.Failed, fetch.State);
        Assert.NotEqual("no-tool", fetch.Error);
        // Failures at the start are told through the state and error alone, while a failed run
        // also logs a warning.
        Assert.Empty(Logged);
    }

    [Fact]
    public void TheToolSearchTakesTheGivenPathAloneElseTheUsersFolderFirstThenTheWindowsPackages()
    {
        string name = "zvr-standin-" + Guid.NewGuid().ToString("N")[..8];
        Assert.Null(YouTubeFetcher.FindTool(name + ".exe", null));

        string installed = new StandInDownloader().Write(YtDlpInstaller.InstallFolder, name);
        Assert.Equal(installed, YouTubeFetcher.FindTool(name + ".exe", null));
        // A given path is taken alone: it is missing, so nothing is found even though the
        // installed copy is still there.
        Assert.Null(YouTubeFetcher.FindTool(name + ".exe", Path.Combine(_tools, "missing")));
        // Removed so that the search goes on past the user's folder.
        File.Delete(installed);

        string? local = Environment.GetEnvironmentVariable("LOCALAPPDATA");
        try
        {
            string appData = Path.Combine(DataDir, "appdata");
            Environment.SetEnvironmentVariable("LOCALAPPDATA", appData);
            string packaged = new StandInDownloader().Write(Path.Combine(appData, "Microsoft", "WinGet", "Packages", "maker." + name + "_x", "bin"), name);
            Assert.Equal(packaged, YouTubeFetcher.FindTool(name + ".exe", null));
            string link = new StandInDownloader().Write(Path.Combine(appData, "Microsoft", "WinGet", "Links"), name);
            // With both in place the link wins over the package found just before.
            Assert.Equal(link, YouTubeFetcher.FindTool(name + ".exe", null));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when a check
            // fails; null removes it again.
            Environment.SetEnvironmentVariable("LOCALAPPDATA", local);
        }
    }

    [Fact]
    public void TheInstallerCopiesTheShippedDownloaderOnceAndRunsItsUpdate()
    {
        string content = Path.Combine(DataDir, "content");
        Application.SetContentPath(content);
        try
        {
            string shipped = new StandInDownloader().Write(Path.Combine(content, "Tools"));
            Application.SetCommandLine(new[] { "game" });
            YtDlpInstaller.Prepare();
            Assert.True(YtDlpInstaller.Prepared);
            string installed = Path.Combine(YtDlpInstaller.InstallFolder, "yt-dlp");
            Assert.True(File.Exists(installed));
            Assert.True(Finished(YtDlpInstaller.LastUpdate));
            // The script records its arguments beside itself, which shows that the installed copy
            // was run and not the shipped one.
            Assert.Equal(new[] { "-U" }, StandInDownloader.ArgumentsOf(installed));

            // With the old record deleted, a new one could only come from another run, and a
            // second Prepare must not cause one.
            File.Delete(installed + ".args");
            YtDlpInstaller.Prepare();
            Assert.False(File.Exists(installed + ".args"));
            Assert.Equal(installed, YouTubeFetcher.FindYtDlp());

            // Clears the memory of the first Prepare. Each of the two cases that follow then has
            // its own reason not to prepare: an override first, batch mode after it.
            YtDlpInstaller.ResetStatics();
            YouTubeFetcher.ToolOverride = shipped;
            YtDlpInstaller.Prepare();
            Assert.False(YtDlpInstaller.Prepared);
            YouTubeFetcher.ToolOverride = null;
            Application.SetCommandLine(new[] { "game", Application.BatchModeFlag });
            YtDlpInstaller.Prepare();
            Assert.False(YtDlpInstaller.Prepared);
        }
        finally
        {
            Application.SetContentPath(null);
        }
    }

    [Fact]
    public void DebiansDownloaderRunsWithOurArgumentsAndLeavesItsFileForTheSearch()
    {
        string? tool = YouTubeFetcher.FindTool(YouTubeFetcher.ExeName, null);
        // A missing tool fails the test instead of skipping it, so a machine without it is
        // noticed.
        if (tool == null)
        {
            Assert.Fail("yt-dlp is not installed (sudo apt-get install yt-dlp)");
            return;
        }
        using var server = new FilmServer(TestFilms.Counting);
        var args = YouTubeFetcher.BuildArgumentList("film", _folder, Path.GetDirectoryName(FfmpegTools.Find(FfmpegTools.Ffmpeg)));
        // The link is the last argument; swapping it for the local server keeps all the other
        // arguments as the game passes them.
        args[^1] = server.Url;
        var lines = new List<string>();
        // The callback may come from another thread than the test's, hence the lock around the
        // list on both sides.
        var run = new ToolRun(tool, args, line => { lock (lines) lines.Add(line); }, null);
        using (run)
        {
            run.Start();
            Assert.True(run.WaitFor(60_000));
            // The exit alone doesn't mean that all output has been read; WaitAll gives the last
            // lines time to arrive before they are checked.
            run.WaitAll();
            Assert.True(run.ExitCode == 0, run.LastErrorLine);
        }
        List<int> percents;
        // Lines without a percentage become -1 and are filtered out, which keeps a genuine 0.
        lock (lines) percents = lines.Select(l => YouTubeFetcher.TryParsePercent(l, out int p) ? p : -1).Where(p => p >= 0).ToList();
        Assert.NotEmpty(percents);
        Assert.Equal(100, percents[^1]);
        Assert.True(File.Exists(Path.Combine(_folder, "film [film].mp4")), string.Join("\n", lines));
    }

    [Fact]
    public async Task ARunWhoseProgramLeftAChildHoldingItsOutputEndsAtTheExitWithTheLinesItWrote()
    {
        // The program prints, leaves a child with its output open for a minute, and exits with 3.
        Directory.CreateDirectory(_folder);
        string pidFile = Path.Combine(_folder, "child.pid");
        // After "-c" and the script, bash takes "_" as $0 and the file as $1; the script writes
        // the child's process id there for the clean-up below.
        var run = new ToolRun("bash", new[] { "-c", "echo out; echo 'last words' >&2; sleep 60 & echo $! > \"$1\"; exit 3", "_", pidFile }, null, null);
        try
        {
            using (run)
            {
                run.Start();
                Assert.True(run.WaitFor(60_000));
                // Waited for on a task, so that a run stuck on the child's output fails after 30
                // seconds, well before the child's 60 are over.
                var all = Task.Run(run.WaitAll);
                Assert.True(await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30))) == all, "the run waited for the left child's output");
                Assert.Equal((3, "last words"), (run.ExitCode, run.LastErrorLine));
            }
        }
        finally
        {
            // The child must not outlive the case: a process holding the test's inherited handles for a minute
            // left the window tests after it drawing black frames.
            if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid))
            {
                try
                {
                    // Throws ArgumentException when no process has this id any more, which is fine
                    // here.
                    using var child = System.Diagnostics.Process.GetProcessById(pid);
                    child.Kill();
                    child.WaitForExit(10_000);
                }
                catch (ArgumentException)
                {
                    // Already gone.
                }
            }
        }
    }
}
