using System.Diagnostics;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;

namespace Zelvaran.Engine.Tests.Video;

public class VideoPlayerTests : EngineTest
{
    private readonly GameObject _object;
    private readonly VideoPlayer _player;
    private readonly List<string> _errors = new();
    private int _prepared;
    private int _ended;

    public VideoPlayerTests()
    {
        _object = new GameObject("Screen");
        _player = _object.AddComponent<VideoPlayer>();
        _player.Prepared += _ => _prepared++;
        _player.EndReached += _ => _ended++;
        _player.ErrorReceived += (_, e) => _errors.Add(e);
    }

    public override void Dispose()
    {
        FfmpegTools.SetSearchFolderForTests(null);
        base.Dispose();
    }

    /// <summary>Runs the loop as a real one would: each step advances by the wall time since the last.</summary>
    private bool RunUntil(Func<bool> condition, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            double now = sw.Elapsed.TotalSeconds;
            EngineLoop.Step((float)Math.Max(0.001, now - last));
            last = now;
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    private void RunFor(double seconds) => RunUntil(() => false, seconds);

    private void Open(string path)
    {
        _player.Url = path;
        _player.Prepare();
        Assert.True(RunUntil(() => _prepared > 0 || _errors.Count > 0), "the film never prepared");
        Assert.Empty(_errors);
    }

    /// <summary>The frame number of the counting film that is shown.</summary>
    private int ShownFrame()
    {
        var frame = _player.LastFrame;
        int i = (_player.FrameHeight / 2 * _player.FrameWidth + _player.FrameWidth / 2) * 4;
        return frame[i] - 16;
    }

    /// <summary>The picture follows the clock: on a starved machine the decoder can fall behind for a moment, and the
    /// player drops frames, or starts again a second behind, until it stands within a few frames of it.</summary>
    private void InStep() =>
        Assert.True(RunUntil(() => Math.Abs(ShownFrame() / 10.0 - _player.Time) <= 0.35, 5),
            "the picture stands at " + ShownFrame() / 10.0 + " against the clock's " + _player.Time);

    [Fact]
    public void TheShownFrameFollowsTheClockThroughPlayPauseSeekAndStop()
    {
        _player.TargetTexture = new RenderTexture(160, 90);
        Open(TestFilms.Counting);
        Assert.Equal(20.0, _player.Length, 1);
        Assert.Equal(0, ShownFrame());
        Assert.False(_player.IsPlaying);

        _player.Play();
        RunFor(1.5);
        InStep();

        _player.Pause();
        double pausedAt = _player.Time;
        RunFor(0.5);
        Assert.Equal(pausedAt, _player.Time, 3);
        Assert.InRange(ShownFrame() / 10.0 - pausedAt, -0.25, 0.25);

        // Several seeks in one frame make one; a paused seek shows the frame it lands on.
        int starts = _player.DecoderStarts;
        _player.Time = 5;
        _player.Time = 9;
        _player.Time = 12.35; // mid-frame: frame 123 stands from 12.3 to 12.4
        // The grey levels pass the colour conversion give or take one, so frame 123 reads 122 or 123.
        Assert.True(RunUntil(() => Math.Abs(_player.LastFrameTime - 12.3) < 0.002 && ShownFrame() is 122 or 123, 10),
            "the paused seek showed frame " + ShownFrame() + " standing at " + _player.LastFrameTime);
        Assert.Equal(starts + 1, _player.DecoderStarts);
        Assert.False(_player.IsPlaying);

        _player.Play();
        RunFor(1);
        InStep();
        Assert.True(_player.Time > 12.8);

        _player.Stop();
        Assert.Equal(0, TestFilms.LiveChildren());
        Assert.Empty(_errors);
    }

    [Fact]
    public void ASeekWhilePlayingRunsOnFromTheMomentItWasAskedThroughALongFrame()
    {
        Open(TestFilms.Counting);
        _player.Play();
        RunFor(0.3);
        _player.Time = 5;
        // The frame in which the new decoder starts lasts 0.3 s, as a busy machine's frames do.
        EngineLoop.Step(0.3f);
        Assert.Equal(5.3, _player.Time, 2);
        Assert.True(RunUntil(() => _player.LastFrameTime >= 5.3, 10), "no frame after the seek: " + _player.LastFrameTime);
        InStep();
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(20.0)]
    [InlineData(19.97)]
    [InlineData(35.0)]
    public void APausedSeekToTheEndShowsTheLastFrame(double target)
    {
        // A joiner whose film has ended stands at its length: the screen shows the last picture, not the one before.
        _player.TargetTexture = new RenderTexture(160, 90);
        Open(TestFilms.Counting);
        _player.Time = target;
        Assert.True(RunUntil(() => _player.LastFrameTime > 19.8, 10), "the seek to the end showed " + _player.LastFrameTime);
        Assert.InRange(ShownFrame(), 198, 199);
        Assert.Equal(Math.Min(target, _player.Length), _player.Time, 3);
        Assert.False(_player.IsPlaying);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(5.087, 4, 4.999)]
    [InlineData(5.0, 4, 4.999)]
    [InlineData(12.3, 10, 12.299)]
    [InlineData(12.35, 10, 12.299)]
    [InlineData(0.1, 4, 0.0)]
    [InlineData(0.0, 25, 0.0)]
    [InlineData(3.7, 0, 3.7)]
    [InlineData(3.7, double.NaN, 3.7)]
    [InlineData(double.NaN, 25, 0.0)]
    public void TheDecoderStartsJustBeforeTheFrameThatStandsAtTheTime(double time, double rate, double start) =>
        Assert.Equal(start, VideoPlayer.FrameStart(time, rate), 6);

    /// <summary>The frame a paused seek shows: frames of the slow counting film stand a quarter second each.</summary>
    private int SeekAndShow(double target)
    {
        int starts = _player.DecoderStarts;
        _player.Time = target;
        Assert.True(RunUntil(() => _player.DecoderStarts == starts + 1 && _player.LastFrameTime > target - 0.3 &&
                                   _player.LastFrameTime <= target + 0.001, 10), "the seek to " + target + " showed no frame");
        return ShownFrame();
    }

    [Fact]
    public void APausedSeekIntoTheMiddleOfAFrameShowsThatFrame()
    {
        _player.TargetTexture = new RenderTexture(160, 90);
        Open(TestFilms.LongCounting);
        // Frame 20 stands from 5.0 to 5.25 s, frame 21 from 5.25 to 5.5 s.
        int atStart = SeekAndShow(5.0);
        int next = SeekAndShow(5.3);
        int midway = SeekAndShow(5.2);
        Assert.True(next > atStart, "frame 21 shows " + next + ", frame 20 " + atStart);
        Assert.Equal(atStart, midway);

        // A film played into the second half of a frame and paused there shows the frame a seek to that time shows.
        _player.Play();
        Assert.True(RunUntil(() => _player.Time > 6 && (_player.Time * 4) % 1 is > 0.6 and < 0.9, 10));
        _player.Pause();
        double pausedAt = _player.Time;
        RunFor(0.1);
        int played = ShownFrame();
        double playedAt = _player.LastFrameTime;
        Assert.Equal(played, SeekAndShow(pausedAt));
        Assert.Equal(playedAt, _player.LastFrameTime, 2);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AnOpeningIsTimedOnTheWallClockNotTheGames()
    {
        // A loop whose game time runs far ahead of the wall (a stepped host, a long frame) must not give up on a film
        // that the outside programs open within the limit.
        _player.OpenTimeoutSeconds = 2;
        _player.Url = TestFilms.Counting;
        _player.Prepare();
        var sw = Stopwatch.StartNew();
        while (_prepared == 0 && _errors.Count == 0 && sw.Elapsed.TotalSeconds < 20)
        {
            EngineLoop.Step(5f);
            Thread.Sleep(5);
        }
        Assert.Empty(_errors);
        Assert.Equal(1, _prepared);
    }

    [Fact]
    public void AFilmPlayedToItsEndRaisesEndReachedOnce()
    {
        Open(TestFilms.Tone);
        _player.Time = 2.2;
        _player.Play();
        Assert.True(RunUntil(() => _ended > 0, 10));
        RunFor(0.3);
        Assert.Equal(1, _ended);
        Assert.False(_player.IsPlaying);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("webm")]
    [InlineData("silent")]
    public void OtherContainersAndSilentFilmsPlay(string kind)
    {
        var output = new GameObject("Speaker").AddComponent<AudioSource>();
        _player.AudioOutput = output;
        Open(kind == "webm" ? TestFilms.Webm : TestFilms.Silent);
        _player.Play();
        Assert.True(RunUntil(() => _player.LastFrameTime > 0.5, 10));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("wide", 4, 3, 1440, 1080)]
    [InlineData("unknown", 1, 1, 320, 240)]
    public void PixelAspectIsReportedAndAnUnknownOneIsSquare(string kind, int num, int den, int w, int h)
    {
        Open(kind == "wide" ? TestFilms.WidePixels : TestFilms.UnknownPixels);
        Assert.Equal((num, den), (_player.PixelAspectNumerator, _player.PixelAspectDenominator));
        Assert.Equal((w, h), (_player.Width, _player.Height));
    }

    [Fact]
    public void APartialFastStartFilmPlaysAsFarAsItHasArrivedThenEnds()
    {
        Open(TestFilms.Partial(faststart: true));
        Assert.Equal(20.0, _player.Length, 0);
        _player.Time = 5;
        _player.Play();
        Assert.True(RunUntil(() => _ended > 0 || _errors.Count > 0, 20));
        Assert.Empty(_errors);
        Assert.InRange(_player.LastFrameTime, 5.0, 9.0);
    }

    [Fact]
    public void APartialFilmWithoutFastStartDoesNotOpen()
    {
        _player.Url = TestFilms.Partial(faststart: false);
        _player.Prepare();
        Assert.True(RunUntil(() => _errors.Count > 0 || _prepared > 0, 20));
        Assert.Single(_errors);
        Assert.Equal(0, _prepared);
    }

    [Fact]
    public void BrokenFilesDisguisedPlaylistsAndAMissingToolGiveOneError()
    {
        foreach (string path in new[] { TestFilms.Broken, TestFilms.PlaylistInDisguise })
        {
            _errors.Clear();
            _player.Url = path;
            _player.Prepare();
            Assert.True(RunUntil(() => _errors.Count > 0 || _prepared > 0, 20));
            RunFor(0.2);
            Assert.Single(_errors);
            Assert.Equal(0, _prepared);
        }

        _errors.Clear();
        FfmpegTools.SetSearchFolderForTests(Path.Combine(Path.GetTempPath(), "zvr-no-tools-" + Guid.NewGuid().ToString("N")));
        _player.Url = TestFilms.Tone;
        _player.Prepare();
        RunFor(0.1);
        Assert.Equal(new[] { "ffmpeg не найден на пути поиска" }, _errors);
        Assert.Equal(0, TestFilms.LiveChildren());
    }

    [Fact]
    public void DestroyingThePlayerLeavesNoChild()
    {
        Open(TestFilms.Counting);
        _player.Play();
        RunFor(0.3);
        Assert.True(TestFilms.LiveChildren() > 0);
        _object.Destroy();
        EngineLoop.Step(0.01f);
        Assert.Equal(0, TestFilms.LiveChildren());
    }
}
