/*
 * Runs the cinema screen with its server and client in one process and checks what a viewer gets:
 * selection, the shared clock, label texts, resuming, drift correction and playback of a film that
 * is still arriving. Requests go through the screen's public methods to the server, which
 * publishes an anchor position and a command number that the client's player follows. Host loads
 * the world and returns the ready screen, and Playing goes on until a film is open and its length
 * is known. StepUntil and Frames serve state changes, while RealTime.Until is used where the
 * decoder or a timer needs wall time.
 */
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Net;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Cinema;

/// <summary>The screen on a host in this process: its server and its own client on a free loopback port.</summary>
public class CinemaScreenHostTests : HostTest
{
    private const string Scene = "CinemaTestWorld";
    private readonly string _folder;

    public CinemaScreenHostTests()
    {
        _folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_folder);
        // This is the one film in the library at the start, so tests can name it and Play can find
        // it as the first.
        File.Copy(TestFilms.Counting, Path.Combine(_folder, "counting.mp4"));
        CinemaPlaylist.Folder = _folder;
        CinemaResume.PathOverride = Path.Combine(DataDir, CinemaResume.FileName);
        SceneRegistry.Register(Scene, _ => WorldNewCinema.Build(null, new CinemaConfig()));
    }

    public override void Dispose()
    {
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>Steps the loop with the wall time since the last step, as a real frame loop does.</summary>
    private CinemaScreen Host()
    {
        StartHost();
        LoadGlobal(Scene);
        CinemaScreen? screen = null;
        Assert.True(StepUntil(() =>
        {
            // The object may appear before it is spawned on the network, so the search goes on
            // until both halves are initialised.
            screen = GameObject.Find(WorldNewCinema.ScreenObjectName)?.GetComponent<CinemaScreen>();
            return screen is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        return screen!;
    }

    [Fact]
    public void A_client_who_leaves_leaves_no_selection_allowance_behind()
    {
        var screen = Host();
        Manager.Server.OnRemoteConnected(9201, "127.0.0.1:40001");
        var remote = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient);
        var allowance = screen.ServerClock.Allowance;
        // Taking once creates the client's entry, without which the check after the kick would
        // prove nothing.
        Assert.True(allowance.TryTake(remote.ClientId, Time.UnscaledTime));
        Assert.True(allowance.Knows(remote.ClientId));

        Manager.Server.Kick(remote);
        // One frame is enough for the departure to reach the screen, which must then drop the
        // entry along with the connection.
        Frames(1);
        Assert.False(Manager.Server.Clients.ContainsKey(remote.ClientId));
        Assert.False(allowance.Knows(remote.ClientId));
    }

    [Fact]
    public void Play_with_nothing_on_the_screen_puts_the_librarys_first_film_on()
    {
        var screen = Host();
        screen.RequestTogglePlay();
        Assert.True(StepUntil(() => screen.Source == "counting.mp4"));
        Assert.True(screen.IsPlaying);
    }

    [Fact]
    public void Play_with_an_empty_library_says_so_for_three_seconds()
    {
        string empty = Path.Combine(DataDir, "no-films");
        Directory.CreateDirectory(empty);
        // The folder is switched before the world is built, so this screen does not start with the
        // library from the constructor.
        CinemaPlaylist.Folder = empty;
        var screen = Host();
        Frames(2);
        // The watch starts before the request, so the measured time includes the whole life of the
        // hint; 0.1 s is left as slack.
        var shown = System.Diagnostics.Stopwatch.StartNew();
        screen.RequestTogglePlay();
        Frames(2);
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.nofilms")), screen.LabelText);
        Assert.Equal(string.Empty, screen.Source);
        Assert.True(RealTime.Until(() => screen.LabelText == CinemaLabelRules.WithSplash(Loc.T("cinema.idle")), 10));
        Assert.True(shown.Elapsed.TotalSeconds >= CinemaScreen.ShortHintSeconds - 0.1, "gone after " + shown.Elapsed.TotalSeconds + " s");
    }

    /// <summary>
    /// The server's length is 0 until the client has opened the film and reported it, so waiting
    /// for both conditions lets callers rely on seek limits and on the end of the film.
    /// </summary>
    private CinemaScreen Playing()
    {
        var screen = Host();
        screen.RequestSelect("counting.mp4", "Counting");
        Assert.True(RealTime.Until(() => screen.IsPrepared && screen.ServerLength > 0f));
        return screen;
    }

    /// <summary>
    /// Reads the frame number out of the picture itself: the test film's grey level is the number
    /// plus 16. The index picks the first byte of the centre pixel at four bytes each, so in a 320
    /// × 180 frame it is (90 × 320 + 160) × 4 = 115840. A level of 139 there means frame 123.
    /// LastFrame must already hold a picture.
    /// </summary>
    private int ShownFrame(CinemaScreen screen)
    {
        var v = screen.Video!;
        var frame = v.LastFrame;
        int i = (v.FrameHeight / 2 * v.FrameWidth + v.FrameWidth / 2) * 4;
        return frame[i] - 16;
    }

    [Fact]
    public void IdleShowsTheSplashWithTheIdleText()
    {
        var screen = Host();
        Frames(2);
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.idle")), screen.LabelText);
        Assert.True(screen.Surface!.SplashShown);
        // The screen is listed in the registry even while idle; IsActive is what tells whether
        // something is on.
        Assert.Contains(screen, PlaceStatusRegistry.All);
        Assert.False(screen.IsActive);
    }

    [Fact]
    public void ASelectedFilmPlaysInStepWithTheSharedClock()
    {
        var screen = Playing();
        Assert.True(screen.IsPlaying);
        Assert.Equal(20f, screen.ServerLength, 1);
        Assert.True(RealTime.Until(() => screen.VideoIsPlaying && screen.ExpectedPosition > 1.5f));
        // A client is not corrected for small differences, so the player's time may stand up to
        // 0.6 s to either side of the shared clock.
        Assert.InRange(screen.VideoTime - screen.ExpectedPosition, -0.6f, 0.6f);
        // On a starved machine the decoder can trail for a moment; the player catches up by dropping frames.
        Assert.True(RealTime.Until(() => MathF.Abs(ShownFrame(screen) / 10f - screen.VideoTime) <= 0.35f, 5),
            "the picture stands at " + ShownFrame(screen) / 10f + " against the film's " + screen.VideoTime);
        Assert.Equal(string.Empty, screen.LabelText);
        Assert.True(screen.IsActive);
        Assert.Equal("Counting", screen.Detail);
        Assert.True(screen.HasPicture);
    }

    [Fact]
    public void PlayingReAnchorsEveryTwoSecondsWithoutACommand()
    {
        var screen = Playing();
        int stamp = screen.Stamp, command = screen.Command;
        // The stamp rises with every new anchor, the command number just with a viewer's action.
        // Two more stamps with the same command therefore show that the server renewed the anchor
        // by itself.
        Assert.True(RealTime.Until(() => screen.Stamp >= stamp + 2, 10));
        Assert.Equal(command, screen.Command);
    }

    /// <summary>
    /// Follows one film through pause, seeks, its end and a restart. Each accepted request raises
    /// the command number by one, so the steps depend on their order and on no other request
    /// slipping in between.
    /// </summary>
    [Fact]
    public void PauseSeeksAndPlayAfterTheEndFollowTheAnchorTable()
    {
        var screen = Playing();
        RealTime.Until(() => screen.ExpectedPosition > 1f);

        int command = screen.Command;
        screen.RequestTogglePlay();
        Assert.True(StepUntil(() => screen.Command == command + 1));
        Assert.False(screen.IsPlaying);
        float pausedAt = screen.AnchorPosition;
        // The player lands on the anchor itself and holds the frame standing there (ten a second), as every peer does.
        double standing = Math.Floor(pausedAt * 10 + 0.01) / 10;
        // The player's time must match the anchor, while the frame it holds began at the last full
        // tenth: a pause at 1.27 s shows the frame of 1.2 s. The added 0.01 keeps a float such as
        // 1.3, stored slightly low, from falling to 1.2.
        Assert.True(RealTime.Until(() => !screen.VideoIsPlaying && Math.Abs(screen.VideoTime - pausedAt) <= 0.001f &&
            Math.Abs(screen.Video!.LastFrameTime - standing) < 0.002, 10),
            "paused at " + pausedAt + ", the player at " + screen.VideoTime + " holding the frame of " + screen.Video!.LastFrameTime);
        Assert.Equal(Loc.T("cinema.paused"), screen.LabelText);

        screen.RequestSeek(12.35f);
        Assert.True(StepUntil(() => screen.Command == command + 2));
        Assert.False(screen.IsPlaying);
        // Frame 123 stands from 12.3 s; its grey level passes the colour conversion give or take one.
        Assert.True(RealTime.Until(() => Math.Abs(screen.Video!.LastFrameTime - 12.3) < 0.002 && ShownFrame(screen) is 122 or 123, 10),
            "the paused seek showed " + ShownFrame(screen) + " standing at " + screen.Video!.LastFrameTime);

        // Targets outside the film are accepted but clamped: past the end to 0.1 s before the
        // length, here 19.9, and below zero to 0.
        screen.RequestSeek(10000f);
        Assert.True(StepUntil(() => screen.Command == command + 3));
        Assert.Equal(19.9f, screen.AnchorPosition, 3);
        screen.RequestSeek(-5f);
        Assert.True(StepUntil(() => screen.Command == command + 4));
        Assert.Equal(0f, screen.AnchorPosition);

        // Values that are not finite cannot be clamped to a sensible place, so the request is
        // dropped and the command number stays put.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            screen.RequestSeek(bad);
            Frames(5);
            Assert.Equal(command + 4, screen.Command);
        }

        // The end of the film: the server stops it at its length, and play starts it again from 0.
        screen.RequestSeek(19.8f);
        // Seeking left the film paused, so it has to be started to run out its last 0.2 s. A seek
        // stops at 19.9, which means that playing on is what brings the anchor to the full length.
        screen.RequestTogglePlay();
        Assert.True(RealTime.Until(() => !screen.IsPlaying && screen.AnchorPosition == screen.ServerLength, 10));
        screen.RequestTogglePlay();
        Assert.True(StepUntil(() => screen.IsPlaying));
        Assert.Equal(0f, screen.AnchorPosition);
    }

    [Fact]
    public void AFilmSelectedAgainResumesWhereTheHallStopped()
    {
        // A link's length stays unknown here, so every position from 15 s on is worth keeping.
        const string link = "http://127.0.0.1:9/film.mp4";
        var screen = Host();
        screen.RequestSelect(link, "Link");
        Assert.True(StepUntil(() => screen.Source == link));
        screen.RequestSeek(40f);
        Assert.True(StepUntil(() => Math.Abs(screen.AnchorPosition - 40f) < 0.01f));
        // The seek alone has stored the position; neither playback nor a change of film was
        // needed.
        Assert.Equal(40f, CinemaResume.Get(link));

        screen.RequestSelect("counting.mp4", "");
        Assert.True(StepUntil(() => screen.Source == "counting.mp4"));
        // The other film has no stored position and starts at 0, which shows that the 40 s belong
        // to the link and not to the screen.
        Assert.Equal(0f, screen.AnchorPosition);
        screen.RequestSelect(link, "Link");
        Assert.True(StepUntil(() => screen.Source == link));
        Assert.Equal(40f, screen.AnchorPosition, 1);
        // Format turns the 40 s into "0:40" for the hint shown on resuming.
        Assert.True(StepUntil(() => screen.LabelText == CinemaLabelRules.WithSplash(Loc.T("cinema.resume", "0:40"))));
    }

    [Fact]
    public void AFilmNobodyHasShowsAsMissingWithItsSource()
    {
        var screen = Host();
        screen.RequestSelect("nowhere.mp4", "<b>Nowhere</b>");
        Assert.True(StepUntil(() => screen.IsMissingFile));
        Frames(2);
        // The host's own client asks the host's transfer, which has no such file either.
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.downloadfailed", "у хоста нет такого файла") + "\nnowhere.mp4"), screen.LabelText);
        var nowPlaying = screen.Transform.Find(CinemaScreen.NowPlayingName)!.GameObject.GetComponent<WorldText>()!;
        // Each "<" in the title is wrapped in noparse, so a viewer's markup appears as plain
        // characters and does not style the sign.
        Assert.Equal(Loc.T("cinema.nowplaying", "<noparse><</noparse>b>Nowhere<noparse><</noparse>/b>"), nowPlaying.Text);
    }

    [Fact]
    public void ABrokenFilmShowsTheFailureAndLogsOnce()
    {
        var screen = Host();
        // Copied after the world was built, so the selection has to find a file that was not there
        // when the screen started.
        File.Copy(TestFilms.Broken, Path.Combine(_folder, "broken.mp4"));
        screen.RequestSelect("broken.mp4", "");
        Assert.True(RealTime.Until(() => screen.HasFailed));
        Frames(2);
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.failed")), screen.LabelText);
        // Single fails on a second message, so a player that kept retrying and logging would be
        // caught here.
        Assert.Single(Logged, l => l.Text.StartsWith("[Cinema] видео не открылось: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ALongTitleIsCutAndALengthForAnotherSourceIsIgnored()
    {
        var screen = Host();
        // The emoji takes two UTF-16 units, which makes 121 in all. A cut at 120 would leave half
        // of the pair, so the title has to end after the 119 letters.
        screen.RequestSelect("https://example.invalid/film.mp4", new string('x', 119) + "\U0001F600");
        Assert.True(StepUntil(() => screen.Source.Length > 0));
        Assert.Equal(new string('x', 119), screen.Title);
        // The call is sent raw to reach the server with values the client would not report itself.
        // It is picked by its number, 4, which must remain the call that takes a source and a
        // length. A report for another source and an infinite one are both ignored, while 50 s for
        // the current source is taken.
        RawCalls.Get<ServerRpc<string, float>>(screen, 4).Send("other.mp4", 50f);
        RawCalls.Get<ServerRpc<string, float>>(screen, 4).Send(screen.Source, float.PositiveInfinity);
        Frames(5);
        Assert.Equal(0f, screen.ServerLength);
        RawCalls.Get<ServerRpc<string, float>>(screen, 4).Send(screen.Source, 50f);
        Assert.True(StepUntil(() => screen.ServerLength == 50f));
    }

    /// <summary>
    /// The two cases enclose the drift limit: 0.5 s behind is left alone and 0.7 s is corrected. A
    /// seek is recognised by the decoder starting again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, true)]
    public void AClientBehindBeyondTheDriftLimitSeeksThenSettles(float behind, bool seeks)
    {
        var screen = Playing();
        var video = screen.Video!;
        // Past the settle time of the start-up seek, playing steadily.
        Assert.True(RealTime.Until(() => screen.ExpectedPosition > 3f && video.IsPlaying, 10));
        video.Time = screen.ExpectedPosition - behind;
        // This short step lets the test's own jump take effect before the starts are counted, so
        // that a later start can be put down to drift correction.
        EngineLoop.Step(0.001f);
        int starts = video.DecoderStarts;
        RealTime.Until(() => video.DecoderStarts > starts, 0.5);
        Assert.Equal(seeks, video.DecoderStarts > starts);
        if (!seeks) return;
        Assert.InRange(video.Time - screen.ExpectedPosition, -0.1, 0.1);
        // No drift seek within the settle time, even when the player slips again.
        video.Time = screen.ExpectedPosition - 0.8f;
        // 0.8 s is well beyond the limit, yet the seek just made is still settling. Without that
        // pause a slow player could be sent seeking over and over.
        EngineLoop.Step(0.001f);
        starts = video.DecoderStarts;
        RealTime.Until(() => video.DecoderStarts > starts, 0.5);
        Assert.Equal(starts, video.DecoderStarts);
    }

    [Fact]
    public void AFilmArrivingFromTheHostPlaysFromItsPartialFileBuffersAndCompletes()
    {
        var screen = Host();
        var transfer = new StandInTransfer("big.mp4", TestFilms.Large(faststart: true), Path.Combine(DataDir, "cache"));
        screen.SetFilmTransfer(transfer);
        screen.RequestSelect("big.mp4", "");
        Assert.True(StepUntil(() => transfer.Requests == 1));
        Frames(2);
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.downloading", 0)), screen.LabelText);

        // One byte short of the threshold must not open the file; the next call adds that byte and
        // playback begins from the partial path.
        transfer.ArriveTo(CinemaScreen.ProgressiveStartBytes - 1);
        Frames(3);
        Assert.False(screen.IsProgressive);
        transfer.ArriveTo(CinemaScreen.ProgressiveStartBytes);
        Assert.True(RealTime.Until(() => screen.IsPrepared && screen.IsProgressive, 20));
        string opened = screen.Video!.Url;
        Assert.Equal(transfer.PartialPath, opened);

        // Nothing more arrives: the player pauses within 2 s of the end of what has arrived.
        Assert.True(RealTime.Until(() => screen.IsBuffering, 20));
        Assert.False(screen.Video.IsPlaying);
        Assert.True(screen.ExpectedPosition > screen.AvailableSeconds - CinemaScreen.BufferMargin);

        // It goes on once more than 8 s beyond the expected position have arrived.
        float needed = screen.ExpectedPosition + CinemaScreen.BufferResume + 1f;
        transfer.ArriveTo((long)(transfer.TotalBytes * needed / 30f / 0.97f) + 1);
        Assert.True(RealTime.Until(() => !screen.IsBuffering && screen.Video.IsPlaying, 10));

        int prepares = screen.Video.DecoderStarts;
        transfer.Complete();
        Assert.True(StepUntil(() => !screen.IsProgressive));
        Assert.True(screen.IsPrepared);
        Assert.Equal(opened, screen.Video.Url);
        // Completion keeps the player on the file it has open and may restart the decoder once at
        // most, so viewers don't see the film load again.
        Assert.True(screen.Video.DecoderStarts - prepares <= 1);
    }

    [Fact]
    public void APartialFileThePlayerCannotOpenWaitsForTheCompleteFilm()
    {
        var screen = Host();
        // Without faststart an MP4 keeps its index at the end, so the first part of the file
        // cannot be opened however much of the picture data it holds.
        var transfer = new StandInTransfer("slow.mp4", TestFilms.Large(faststart: false), Path.Combine(DataDir, "cache"));
        screen.SetFilmTransfer(transfer);
        screen.RequestSelect("slow.mp4", "");
        Assert.True(StepUntil(() => transfer.Requests == 1));
        transfer.ArriveTo(CinemaScreen.ProgressiveStartBytes);
        // The attempt may fail before a check sees IsProgressive, so the player's address counts
        // as proof that it was made.
        Assert.True(RealTime.Until(() => screen.IsProgressive || screen.Video!.Url == transfer.PartialPath, 10));
        Assert.True(RealTime.Until(() => !screen.IsProgressive, 20));
        // A failed attempt on a partial file is not a failed film: the screen goes back to
        // waiting, logs nothing and opens the film once it is complete.
        Assert.False(screen.HasFailed);
        Assert.False(screen.IsPrepared);
        transfer.Complete();
        Assert.True(RealTime.Until(() => screen.IsPrepared, 20));
        Assert.False(screen.HasFailed);
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Cinema] видео не открылось: ", StringComparison.Ordinal));
    }
}
