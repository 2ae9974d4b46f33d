/*
 * Drives CinemaServerFetch over HTTP against a local StandInService whose answers each test sets
 * in advance. A run submits the video id, polls the status address until the job ends, then
 * fetches the film into the session folder; the tests read State, Error, FileName and PercentDone
 * and compare them with the requests that the service recorded. Run is the shared path for
 * downloads that are left to finish, while the tests for polling pace, cancelling and the time
 * limit build the fetch themselves. The address, name and JSON helpers are static and are checked
 * without a service.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Tests.Video;

namespace Zelvaran.Tests.Cinema;

public class CinemaServerFetchTests : GameTest
{
    private const string Id = "dQw4w9WgXcQ";
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly string _folder;

    public CinemaServerFetchTests() => _folder = Path.Combine(DataDir, "session");

    /// <summary>
    /// Blocks for at most Deadline and returns false on a timeout. A faulted or cancelled task also
    /// counts as completed, so callers still have to check State.
    /// </summary>
    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, Deadline);

    /// <summary>
    /// Pads the service address with blanks and extra slashes, so each run also depends on the
    /// address being normalized before paths are appended. A null token means the service's own.
    /// The state must already be Running when Start returns.
    /// </summary>
    private CinemaServerFetch Run(StandInService service, string? token = null, int poll = 50)
    {
        var fetch = new CinemaServerFetch(" " + service.Url + "// ", token ?? service.Token) { PollIntervalForTests = poll };
        Assert.True(fetch.Start(Id, _folder));
        Assert.Equal(FetchState.Running, fetch.State);
        Assert.True(Finished(fetch.Completion));
        return fetch;
    }

    [Theory]
    [InlineData("http://127.0.0.1:8787", true)]
    [InlineData("  https://films.example/base/  ", true)]
    [InlineData("http://127.0.0.1:8787/?a=1", false)]
    [InlineData("http://127.0.0.1:8787/#x", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("films.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ServiceAddresses(string? url, bool valid) => Assert.Equal(valid, CinemaServerFetch.IsValidBaseUrl(url));

    [Fact]
    public void AddressesBodiesAndTextsAreBuiltAsTheServiceReadsThem()
    {
        Assert.Equal("http://x:1", CinemaServerFetch.NormalizeBaseUrl("  http://x:1/// "));
        Assert.Equal(string.Empty, CinemaServerFetch.NormalizeBaseUrl("  "));
        // The slash in the id has to become %2F; left as it is, it would split the id into two
        // path segments.
        Assert.Equal("http://x/api/status/a%2Fb%20c", CinemaServerFetch.StatusUrl("http://x", "a/b c"));
        Assert.Equal("http://x/file/a%2Fb.mp4", CinemaServerFetch.FileUrl("http://x", "a/b"));
        Assert.Equal("{\"url\":\"https://www.youtube.com/watch?v=" + Id + "\",\"token\":\"\"}", CinemaServerFetch.BuildRequestJson(Id, null));
        Assert.Equal("{\"url\":\"https://www.youtube.com/watch?v=" + Id + "\",\"token\":\"a\\\"b\\\\c\"}", CinemaServerFetch.BuildRequestJson(Id, "a\"b\\c"));
        // The limit is 200 characters: exactly 200 pass unchanged, while 201 become the first 200
        // plus an ellipsis.
        Assert.Equal(new string('x', 200), CinemaServerFetch.Shorten(new string('x', 200)));
        Assert.Equal(new string('x', 200) + "…", CinemaServerFetch.Shorten(new string('x', 201)));
    }

    /// <summary>
    /// The extension is recognized in either case and added when missing. A name that is null or
    /// has nothing usable left falls back to the job id. In the last row each ".." shrinks to one
    /// dot and each slash becomes a blank, so the result cannot leave its folder.
    /// </summary>
    [Theory]
    [InlineData("Film: one.mp4", "job", "Film one.mp4")]
    [InlineData("Film.MP4", "job", "Film.MP4")]
    [InlineData("clip", "job", "clip.mp4")]
    [InlineData(null, "j7", "youtube-j7.mp4")]
    [InlineData("???.mp4", "j7", "youtube-j7.mp4")]
    [InlineData("../../etc/x.mp4", "j", ". . etc x.mp4")]
    public void LocalNames(string? fileName, string jobId, string expected)
    {
        Assert.Equal(expected, CinemaServerFetch.LocalName(fileName, jobId));
        Assert.True(CinemaPlaylist.IsPlayableFile(expected));
    }

    [Fact]
    public void ALongNameIsCutSoThatEveryClientTakesItAndNoPairIsSplit()
    {
        string name = CinemaServerFetch.LocalName(new string('a', 300) + ".mp4", "job");
        Assert.Equal(CinemaPlaylist.FileNameLimit, name.Length);
        Assert.True(CinemaPlaylist.IsPlayableFile(name));
        // Each emoji takes two chars, so the stem has 195 + 4 = 199 of them. The cut must drop
        // both pairs whole, because half a surrogate pair is not valid text.
        string emoji = CinemaServerFetch.LocalName(new string('a', 195) + "\U0001F600\U0001F600.mp4", "job");
        Assert.Equal(new string('a', 195) + ".mp4", emoji);
        Assert.True(CinemaPlaylist.IsPlayableFile(emoji));
    }

    [Fact]
    public void AJobIsSubmittedPolledAndItsFileFetchedWithTheToken()
    {
        using var service = new StandInService("s\"ecret", TestFilms.Counting);
        // Progress of -5 and 150 lies outside the percent range and must not upset polling. "DONE"
        // in capitals does not end the job, but " done " does: the status is trimmed and then
        // compared with case, which is why four status requests follow.
        service.Script("{\"status\":\"queued\",\"progress\":-5}", "{\"status\":\"running\",\"progress\":150}", "{\"status\":\"DONE\",\"progress\":40}",
            "{\"status\":\" done \",\"progress\":70,\"filename\":\" Film: one.mp4 \"}");
        var fetch = Run(service);
        Assert.True(fetch.State == FetchState.Done, fetch.Error);
        Assert.Equal(("Film one.mp4", 100), (fetch.FileName, fetch.PercentDone));
        Assert.Equal(service.Film, File.ReadAllBytes(Path.Combine(_folder, "Film one.mp4")));
        var requests = service.Requests;
        // The film is requested by job id; the name sent by the service only decides what the
        // local file is called.
        Assert.Equal(new[] { "POST /api/download", "GET /api/status/job-1", "GET /api/status/job-1", "GET /api/status/job-1", "GET /api/status/job-1", "GET /file/job-1.mp4" },
            requests.Select(r => r.Method + " " + r.Path));
        Assert.All(requests, r => Assert.Equal("s\"ecret", r.Token));
        Assert.Equal(CinemaServerFetch.BuildRequestJson(Id, "s\"ecret"), requests[0].Body);
    }

    [Fact]
    public void ThePercentFollowsTheServiceWithinNinetyNineAndTheFirstStatusComesAtOnce()
    {
        using var service = new StandInService("t", TestFilms.Counting);
        service.Script("{\"status\":\"running\",\"progress\":150}");
        // The long interval of two seconds separates a first poll sent at once from one that waits
        // its turn.
        var fetch = new CinemaServerFetch(service.Url, "t") { PollIntervalForTests = 2000 };
        Assert.True(fetch.Start(Id, _folder));
        // Waiting for the second status request ensures that the first answer has been processed
        // before the percentage is read.
        Assert.True(SpinWait.SpinUntil(() => service.Requests.Count(r => r.Path.StartsWith("/api/status/", StringComparison.Ordinal)) >= 2, Deadline));
        Assert.Equal(99, fetch.PercentDone);
        var requests = service.Requests;
        // Index 0 is the submission and 1 and 2 are the status polls. The first gap must stay well
        // below the interval, and the second may fall short of it by 0.1 s for timer inaccuracy.
        Assert.True(requests[1].Seconds - requests[0].Seconds < 1.5);
        Assert.True(requests[2].Seconds - requests[1].Seconds >= 1.9);
        fetch.Cancel();
        Assert.True(Finished(fetch.Completion));
        Assert.Equal((FetchState.Failed, "cancelled"), (fetch.State, fetch.Error));
        // A cancel ends in Failed like an error does, but it must not write a warning.
        Assert.Empty(Logged);
    }

    [Fact]
    public void AFileWithoutALengthJumpsToNinetyNineThenCompletes()
    {
        // Without a length there is no total to measure the received bytes against. The status
        // names no file either, so the local name comes from the job id.
        using var service = new StandInService("t", TestFilms.Counting) { SendLength = false };
        service.Script("{\"status\":\"done\",\"progress\":30}");
        var fetch = Run(service);
        Assert.Equal((FetchState.Done, "youtube-job-1.mp4", 100), (fetch.State, fetch.FileName, fetch.PercentDone));
        Assert.Equal(service.Film.Length, new FileInfo(Path.Combine(_folder, "youtube-job-1.mp4")).Length);
    }

    /// <summary>
    /// Rows with a null submit get past the submission and fail at the status. A blank id counts as
    /// missing, a blank error is replaced by a general text, and progress of the wrong type makes
    /// the whole answer unreadable. Unreadable answers are quoted in the error.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\" \"}", null, "сервис не вернул id задания: {\"id\":\" \"}")]
    [InlineData("not json", null, "сервис не вернул id задания: not json")]
    [InlineData(null, "{\"progress\":5}", "сервис вернул непонятный статус: {\"progress\":5}")]
    [InlineData(null, "{\"status\":\"error\",\"error\":\"Video unavailable\"}", "Video unavailable")]
    [InlineData(null, "{\"status\":\"error\",\"error\":\" \"}", "сервис сообщил об ошибке")]
    [InlineData(null, "{\"status\":\"running\",\"progress\":\"half\"}", "сервис вернул непонятный статус: {\"status\":\"running\",\"progress\":\"half\"}")]
    public void AServiceThatAnswersBadlyFailsTheDownloadWithItsReason(string? submit, string? status, string error)
    {
        using var service = new StandInService("t", TestFilms.Counting) { SubmitAnswer = submit };
        if (status != null) service.Script(status);
        var fetch = Run(service);
        Assert.Equal((FetchState.Failed, error), (fetch.State, fetch.Error));
        Assert.Contains(("[Cinema] ServerFetch: " + error, LogKind.Warning), Logged);
    }

    [Fact]
    public void AWrongTokenANoServiceAndTheTimeLimitFail()
    {
        using var service = new StandInService("t", TestFilms.Counting);
        var refused = Run(service, token: "wrong");
        Assert.Equal(FetchState.Failed, refused.State);
        Assert.Contains("403", refused.Error, StringComparison.Ordinal);

        // A query makes the address invalid, so Start itself returns false and there is no
        // completion to wait for.
        var none = new CinemaServerFetch("http://127.0.0.1:1/?q", "t");
        Assert.False(none.Start(Id, _folder));
        Assert.Equal((FetchState.Failed, "no-server"), (none.State, none.Error));

        // The job stays queued, so only the overall limit can end it. The message names 30 minutes
        // even though the test shortens the limit to 200 ms, because the text is fixed.
        service.Script("{\"status\":\"queued\"}");
        var slow = new CinemaServerFetch(service.Url, "t") { PollIntervalForTests = 20, OverallTimeoutForTests = 200 };
        Assert.True(slow.Start(Id, _folder));
        Assert.True(Finished(slow.Completion));
        Assert.Equal("скачивание дольше 30 минут", slow.Error);
    }
}
