using System.Diagnostics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Engine.Video;

namespace Zelvaran.Tests.Cinema;

public class FilmConverterTests : GameTest
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);
    private readonly string _library;

    public FilmConverterTests()
    {
        _library = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_library);
        // PendingConversions and Load read this static folder, so it must be the library into
        // which the films are converted.
        CinemaPlaylist.Folder = _library;
    }

    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, Deadline);

    /// <summary>A two-second film made by ffmpeg into the library.</summary>
    private string Make(string name, params string[] codec)
    {
        string path = Path.Combine(_library, name);
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // Both generated inputs are endless; "-t 2" after them limits the output. The codec
        // options and then the path must follow, because ffmpeg applies options to the next file
        // named.
        foreach (string a in new[] { "-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-f", "lavfi", "-i", "sine=frequency=440", "-t", "2" })
            psi.ArgumentList.Add(a);
        foreach (string a in codec) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting: ffmpeg would block on a full error pipe and never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>
    /// Asks ffprobe for the codec name of the first video stream, printed bare without key or
    /// section, so the trimmed output can be compared directly.
    /// </summary>
    private static string Codec(string path)
    {
        var psi = new ProcessStartInfo("ffprobe") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name", "-of", "default=nw=1:nk=1", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Runs one conversion to its end, whether it succeeds or fails; callers check the final state.
    /// The source name must be readable while the worker is still running.
    /// </summary>
    private FilmConverter Convert(string name)
    {
        var converter = new FilmConverter();
        Assert.True(converter.Start(name, _library));
        Assert.Equal((FetchState.Running, name), (converter.State, converter.Source));
        Assert.True(Finished(converter.Worker));
        return converter;
    }

    /// <summary>
    /// The colon is dropped, a run of dots becomes one, and a stem with nothing left becomes
    /// "film".
    /// </summary>
    [Theory]
    [InlineData("Film: part 1.mkv", "Film part 1.mp4")]
    [InlineData(".mkv", "film.mp4")]
    [InlineData("a...b.avi", "a.b.mp4")]
    [InlineData("ok.ts", "ok.mp4")]
    public void TheConvertedCopyIsNamedAfterTheCleanedStem(string source, string target) => Assert.Equal(target, FilmConverter.TargetName(source));

    /// <summary>
    /// The first row is 1 × 3600 + 2 × 60 + 3.5 = 3723.5 seconds. The fraction may be missing and
    /// the hour may have one digit; a failed parse gives zero.
    /// </summary>
    [Theory]
    [InlineData("  Duration: 01:02:03.50, start: 0.000000, bitrate: 5 kb/s", true, 3723.5)]
    [InlineData("Duration: 0:00:07", true, 7)]
    [InlineData("Duration: N/A", false, 0)]
    [InlineData(null, false, 0)]
    public void DurationLines(string? line, bool matches, double seconds)
    {
        Assert.Equal(matches, FilmConverter.TryParseDuration(line, out double value));
        Assert.Equal(seconds, value, 3);
    }

    [Fact]
    public void ProgressWaitsForTheDurationThenFollowsTimeBelowAHundred()
    {
        var progress = new ConversionProgress();
        // A time without a known duration gives no percentage. After the one-hour duration the
        // same 30 minutes give 50.
        Assert.Null(progress.Read("frame=  10 fps=0.0 time=00:30:00.00 bitrate=N/A"));
        Assert.Null(progress.Read("  Duration: 01:00:00.00, start: 0.000000"));
        Assert.Equal(50, progress.Read("frame= 900 fps=30 q=28.0 size=1024kB time=00:30:00.00 bitrate=1.0kbits/s"));
        Assert.Null(progress.Read("  Duration: 00:00:10.00"));
        // An hour reaches or passes the end by either duration line, so the value is held at 99;
        // 100 is reported only by a finished conversion.
        Assert.Equal(99, progress.Read("time=01:00:00.00"));
        Assert.Equal(99, progress.Read("time=02:00:00.00"));
    }

    [Fact]
    public void ArgumentsCopyH264AndEncodeTheRest()
    {
        // The .part ending tells ffmpeg nothing about the container, so "-f mp4" has to name it.
        // Only the video is copied; the sound becomes AAC in both cases.
        Assert.Equal("-y -hide_banner -nostdin -i \"/f/a.mkv\" -c:v copy -c:a aac -b:a 192k -movflags +faststart -f mp4 \"/f/a.mp4.part\"",
            FilmConverter.BuildArguments("/f/a.mkv", "/f/a.mp4.part", true));
        // A quote inside the path would end the quoted argument early, so it is removed from the
        // source path; the argument list shows the same cleaned path.
        Assert.Contains("-c:v libx264 -preset veryfast -crf 22 -pix_fmt yuv420p ", FilmConverter.BuildArguments("/f/a\".avi", "/f/a.mp4.part", false), StringComparison.Ordinal);
        var list = FilmConverter.BuildArgumentList("/f/a\".avi", "/f/a.mp4.part", false);
        Assert.Equal("/f/a.avi", list[list.IndexOf("-i") + 1]);
        Assert.Equal("/f/a.mp4.part", list[^1]);
    }

    [Fact]
    public void AnH264MatroskaFilmIsCopiedIntoAPlayableMp4()
    {
        Make("Film: one.mkv", "-c:v", "libx264", "-c:a", "aac");
        string ffmpeg = FilmConverter.FindFfmpeg()!;
        Assert.True(FilmConverter.ProbeIsH264(ffmpeg, Path.Combine(_library, "Film: one.mkv")));
        // A film is pending while its MP4 copy is missing, so the same call must return nothing
        // after the conversion.
        Assert.Equal(new[] { "Film: one.mkv" }, CinemaPlaylist.PendingConversions());
        var converter = Convert("Film: one.mkv");
        Assert.True(converter.State == FetchState.Done, converter.Error);
        Assert.Equal(("Film one.mp4", 100), (converter.FileName, converter.PercentDone));
        Assert.Equal("h264", Codec(Path.Combine(_library, "Film one.mp4")));
        Assert.Empty(CinemaPlaylist.PendingConversions());
        // A leftover .part would mean that the finished file was copied or abandoned rather than
        // moved to its final name.
        Assert.Empty(Directory.GetFiles(_library, "*.part"));
        Assert.Contains(CinemaPlaylist.Load(), e => e.Source == "Film one.mp4");
    }

    [Fact]
    public void AnMpeg4AviIsEncodedAgainAndSoIsEverythingWithoutFfprobeBesideFfmpeg()
    {
        string avi = Make("old.avi", "-c:v", "mpeg4", "-c:a", "pcm_s16le");
        string ffmpeg = FilmConverter.FindFfmpeg()!;
        Assert.False(FilmConverter.ProbeIsH264(ffmpeg, avi));
        var converter = Convert("old.avi");
        Assert.True(converter.State == FetchState.Done, converter.Error);
        Assert.Equal("h264", Codec(Path.Combine(_library, "old.mp4")));

        string alone = Path.Combine(DataDir, "alone");
        Directory.CreateDirectory(alone);
        // ProbeIsH264 looks for ffprobe beside the given ffmpeg. The link stands alone in its
        // folder, so even an H.264 film is reported as not H.264 and would be encoded again.
        File.CreateSymbolicLink(Path.Combine(alone, "ffmpeg"), ffmpeg);
        string mkv = Make("h.mkv", "-c:v", "libx264", "-c:a", "aac");
        Assert.False(FilmConverter.ProbeIsH264(Path.Combine(alone, "ffmpeg"), mkv));
    }

    [Fact]
    public void ABrokenFilmFailsWithFfmpegsLastWordsAndLeavesNoPartOrTarget()
    {
        // A repeating byte pattern that ffmpeg cannot read as a film.
        File.WriteAllBytes(Path.Combine(_library, "broken.mkv"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        var converter = Convert("broken.mkv");
        Assert.Equal(FetchState.Failed, converter.State);
        Assert.False(string.IsNullOrWhiteSpace(converter.Error));
        // The source must survive as the only file, and it stays pending, so the conversion can be
        // tried again.
        Assert.Equal(new[] { "broken.mkv" }, Directory.GetFiles(_library).Select(Path.GetFileName));
        Assert.Contains(("[Cinema] Конвертация broken.mkv: " + converter.Error, LogKind.Warning), Logged);
        Assert.Equal(new[] { "broken.mkv" }, CinemaPlaylist.PendingConversions());
    }

    [Fact]
    public void WithoutFfmpegAConversionFailsAtOnceAndARunningOneCannotStartAgain()
    {
        FilmConverter.ToolOverride = Path.Combine(DataDir, "missing");
        var converter = new FilmConverter();
        // With no tool there is no worker to wait for: Start returns false and the reason is set
        // at once, without a warning.
        Assert.False(converter.Start("a.mkv", _library));
        Assert.Equal((FetchState.Failed, "no-tool"), (converter.State, converter.Error));
        Assert.Empty(Logged);

        // A stand-in that hangs: the second start is refused, and a cancel kills it.
        string script = new StandInDownloader { Hang = true }.Write(Path.Combine(DataDir, "tools"), "ffmpeg");
        FilmConverter.ToolOverride = script;
        var hanging = new FilmConverter();
        Assert.True(hanging.Start("a.mkv", _library));
        Assert.False(hanging.Start("b.mkv", _library));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(script + ".args"), Deadline));
        hanging.Cancel();
        Assert.True(SpinWait.SpinUntil(() => hanging.Worker.IsCompleted, Deadline));
        Assert.Equal(FetchState.Failed, hanging.State);

        // The same hanging tool, now ended by the 200 ms limit, which must report its own reason.
        var slow = new FilmConverter { TimeoutForTests = 200 };
        Assert.True(slow.Start("a.mkv", _library));
        Assert.True(Finished(slow.Worker));
        Assert.Equal(FilmConverter.TooLong, slow.Error);
    }

    [Fact]
    public void ACancelWhileTheProbeStillAsksKeepsFfmpegFromStarting()
    {
        // The probe beside the hanging stand-in answers after a second; the cancel comes while it runs.
        string tools = Path.Combine(DataDir, "tools");
        string script = new StandInDownloader { Hang = true }.Write(tools, "ffmpeg");
        string probe = Path.Combine(tools, "ffprobe");
        // The script leaves an .args file as a sign that it has started, then takes a second to
        // answer h264. That second is the gap in which the cancel arrives.
        File.WriteAllText(probe, "#!/bin/bash\ntouch \"$0.args\"\nsleep 1\necho h264\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(probe, File.GetUnixFileMode(script));
        FilmConverter.ToolOverride = script;
        var converter = new FilmConverter();
        Assert.True(converter.Start("a.mkv", _library));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(probe + ".args"), Deadline));
        converter.Cancel();
        Assert.True(Finished(converter.Worker));
        Assert.Equal((FetchState.Failed, CinemaServerFetch.CancelledError), (converter.State, converter.Error));
        // The missing .args file shows that ffmpeg was not started after the probe had ended.
        Assert.False(File.Exists(script + ".args"));
    }

    /// <summary>
    /// Blanks around the number and exponents are accepted. Zero, negative, infinite and unreadable
    /// values all give 0, so a caller needs only one check for an unusable length.
    /// </summary>
    [Theory]
    [InlineData("  123.456 \n", 123.456f)]
    [InlineData("1e2", 100f)]
    [InlineData("N/A", 0f)]
    [InlineData("0", 0f)]
    [InlineData("-5", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void ProbedDurations(string? text, float seconds) => Assert.Equal(seconds, FilmDurationProbe.Parse(text), 3);

    [Fact]
    public async Task TheProbeReadsAFilmsLengthAndGivesZeroForAMissingFileOrAHangingProbe()
    {
        // Compared to one decimal, since the encoded length need not be exactly two seconds.
        Assert.Equal(2f, await FilmDurationProbe.ReadAsync(Make("two.mp4", "-c:v", "libx264", "-c:a", "aac")), 1);
        Assert.Equal(0f, await FilmDurationProbe.ReadAsync(Path.Combine(_library, "missing.mp4")));
        Assert.Equal(0f, await FilmDurationProbe.ReadAsync(null));
        string hanging = new StandInDownloader { Hang = true }.Write(Path.Combine(DataDir, "tools"), "ffprobe");
        // The film exists and was measured above, so the zero can come only from giving up on the
        // hanging probe after 300 ms.
        Assert.Equal(0f, await FilmDurationProbe.ReadAsync(Path.Combine(_library, "two.mp4"), hanging, 300));
        // A probe that cannot be started also gives zero instead of an exception.
        Assert.Equal(0f, await FilmDurationProbe.ReadAsync(Path.Combine(_library, "two.mp4"), Path.Combine(DataDir, "no-such-probe"), 300));
    }
}
