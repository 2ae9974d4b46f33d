/*
 * Plays clips through a loopback AudioModule and checks the samples it renders, so the outcome
 * depends on frame counts and not on real time. The constructor registers the module and a
 * listener, Speaker starts a source and steps the engine once, and then a test pulls frames with
 * Render or AudioTestKit.Listen and measures their level or spectrum. Output runs at 44100 frames
 * a second while the clips are at 22050, so 8192 frames cover about 0.19 s of sound. Play position
 * carries over from one Render to the next, which makes the order and size of those calls part of
 * each scenario.
 */
using System.Numerics;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>Streamed clips (files decoded while they play, and generated streams read through a callback) as the
/// loopback device hears them.</summary>
public class AudioStreamTests : EngineTest
{
    private readonly AudioModule _module;
    private readonly string _folder = Directory.CreateTempSubdirectory("zvr-stream-").FullName;

    public AudioStreamTests()
    {
        _module = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_module);
        new GameObject("Camera").AddComponent<AudioListener>();
    }

    public override void Dispose()
    {
        // The engine is torn down before the folder that held its streamed files is deleted. An
        // IOException from the delete is swallowed, so a leftover temp folder cannot fail a test.
        base.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A generated tone read block by block on the audio thread, as a voice chat stream would be.</summary>
    private sealed class ToneReader
    {
        /// <summary>
        /// Kept between calls so that consecutive blocks join into one unbroken sine; restarting at
        /// zero for each block would add clicks and spread the spectrum.
        /// </summary>
        private double _phase;
        public int Calls;

        public void Read(float[] data)
        {
            Calls++;
            for (int i = 0; i < data.Length; i++)
            {
                data[i] = 0.5f * (float)Math.Sin(_phase);
                // Advances 1000 cycles per 22050 samples, so the tone is 1000 Hz only in a clip
                // created at that rate.
                _phase += 2 * Math.PI * 1000 / 22050;
            }
        }
    }

    private static AudioSource Speaker(AudioClip clip, bool loop)
    {
        // Placed one unit in front of the listener, which stays at its default position, and made
        // fully spatial, so the tests go through the 3D path.
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Transform.Position = new Vector3(0, 0, 1);
        source.SpatialBlend = 1f;
        source.Loop = loop;
        source.Clip = clip;
        source.Play();
        // The step runs after Play so that the engine has processed the new source before the
        // first Render.
        EngineLoop.Step(0.02f);
        return source;
    }

    /// <summary>
    /// Root of the summed squares of both channels, a single loudness figure to which left and
    /// right contribute alike.
    /// </summary>
    private static double Level((double Left, double Right) rms) =>
        Math.Sqrt(rms.Left * rms.Left + rms.Right * rms.Right);

    [Fact]
    public void CallbackStreamIsHeardAndItsReaderAllocatesNothing()
    {
        var tone = new ToneReader();
        var clip = AudioClip.Create("Voice", 22050, 22050, stream: true, reader: tone.Read);
        Speaker(clip, loop: true);
        var buffer = new float[44100 * 2];
        // A warm-up second, rendered before anything is counted, keeps the costs of starting the
        // stream out of the measured rounds.
        _module.Render(buffer, 44100);
        int callsBefore = tone.Calls;
        // Each round is a second of a one-second looping stream, so the reader goes on being asked. A feed that
        // allocates does so in every round; the runtime's own one-off work (tiering up hot code) in at most one.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _module.Render(buffer, 44100);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Three rounds use up 3 * 22050 = 66150 clip samples, so the reader must have been called
        // at least once per full block of them. This also proves that the zero above was not
        // measured on an idle stream.
        Assert.True(tone.Calls - callsBefore >= 3 * 22050 / StreamFeed.BlockSamples);
        Assert.InRange(AudioTestKit.Rms(buffer, 44100).Right + AudioTestKit.Rms(buffer, 44100).Left, 0.3, 0.8);
    }

    [Fact]
    public void ThrowingReaderLeavesTheStreamSilentAndIsReportedOnce()
    {
        int errors = 0;
        Action<string, string, LogKind> count = (_, _, kind) => { if (kind == LogKind.Error) errors++; };
        // The log event is static, so the handler is removed in the finally block; left attached,
        // it would go on counting errors from later tests.
        Log.MessageReceived += count;
        try
        {
            var clip = AudioClip.Create("Broken", 22050, 22050, stream: true,
                reader: _ => throw new InvalidOperationException("x"));
            Speaker(clip, loop: true);
            // The 22050 measured frames come after Listen's 2048 settling frames, so the stream
            // has to stay silent well beyond the failed read, and still log a single error.
            Assert.Equal(0.0, Level(AudioTestKit.Listen(_module, 22050)), 4);
            Assert.Equal(1, errors);
        }
        finally
        {
            Log.MessageReceived -= count;
        }
    }

    private string SilentThenTone(string name)
    {
        // Half a second of silence, then half a second of a tone.
        var samples = new float[22050];
        // 11025 samples at 22050 Hz are half a second, so the tone starts at index 11025, which is
        // 0.5 s into the clip.
        var tone = AudioTestKit.Sine(1000f, 22050, 11025);
        Array.Copy(tone, 0, samples, 11025, 11025);
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, WavWriter.Build([samples], 22050, WavWriter.Pcm, 16));
        return path;
    }

    /// <summary>
    /// Runs on a decoded and on a streamed clip, since seeking must act the same for both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SeekingJumpsToThatPartOfTheSound(bool stream)
    {
        var clip = AudioClip.LoadAsync(SilentThenTone("seek.wav"), AudioFileType.Wav, stream).Wait().Clip!;
        Assert.Equal(stream, clip.IsStreamed);
        var source = Speaker(clip, loop: false);
        var buffer = new float[8192 * 2];
        _module.Render(buffer, 8192);
        Assert.True(Level(AudioTestKit.Rms(buffer, 8192)) < 0.01);
        // Lands 0.1 s inside the tone. The next 2048 frames are overwritten unmeasured, so the
        // level covers about 0.65 s to 0.83 s, clear of both the jump and the clip's end at 1 s.
        source.Time = 0.6f;
        _module.Render(buffer, 2048);
        _module.Render(buffer, 8192);
        Assert.True(Level(AudioTestKit.Rms(buffer, 8192)) > 0.2);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void StreamedFileEndsAtItsEndUnlessItLoops(bool stream, bool loop)
    {
        string path = Path.Combine(_folder, "tone.wav");
        File.WriteAllBytes(path, WavWriter.Build([AudioTestKit.Sine(1000f, 22050, 11025)], 22050, WavWriter.Pcm, 16));
        var clip = AudioClip.LoadAsync(path, AudioFileType.Wav, stream).Wait().Clip!;
        Speaker(clip, loop);
        var buffer = new float[44100 * 2];
        _module.Render(buffer, 8192);
        Assert.True(Level(AudioTestKit.Rms(buffer, 8192)) > 0.2);
        // Past the half second the tone lasts.
        _module.Render(buffer, 44100);
        _module.Render(buffer, 8192);
        double after = Level(AudioTestKit.Rms(buffer, 8192));
        if (loop) Assert.True(after > 0.2, "looping stream fell silent");
        else Assert.True(after < 0.001, "sound went on past its end: " + after);
    }

    [Fact]
    public void PausedStreamIsSilentAndResumes()
    {
        var clip = AudioClip.Create("Voice", 22050, 22050, stream: true, reader: new ToneReader().Read);
        var source = Speaker(clip, loop: true);
        source.Pause();
        // Listen drops its first 2048 frames, so a short fade after pausing or resuming would not
        // count against the result.
        Assert.Equal(0.0, Level(AudioTestKit.Listen(_module, 8192)), 4);
        source.UnPause();
        Assert.True(Level(AudioTestKit.Listen(_module, 8192)) > 0.2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StreamSpectrumPeaksInTheBinOfWhatPlays(bool fromFile)
    {
        AudioClip clip;
        if (fromFile)
        {
            string path = Path.Combine(_folder, "long.wav");
            File.WriteAllBytes(path, WavWriter.Build([AudioTestKit.Sine(1000f, 22050, 22050 * 3)], 22050, WavWriter.Pcm, 16));
            clip = AudioClip.LoadAsync(path, AudioFileType.Wav, stream: true).Wait().Clip!;
        }
        else clip = AudioClip.Create("Voice", 22050, 22050, stream: true, reader: new ToneReader().Read);
        var source = Speaker(clip, loop: true);
        var spectrum = new float[512];
        var buffer = new float[8192 * 2];
        _module.Render(buffer, 8192);
        source.GetSpectrumData(spectrum);
        int peak = Array.IndexOf(spectrum, spectrum.Max());
        // The 512 bins span 0 to 22050 Hz, half the output rate, about 43.07 Hz each, and 1000 /
        // 43.07 = 23.2 gives bin 23. Bins laid out over the clip's own 11025 Hz would put the peak
        // near 46.
        Assert.Equal(23, peak);
        Assert.InRange(spectrum[peak], 0.25f, 0.55f);
    }

    [Fact]
    public void StreamSpectrumFollowsThePlayPositionNotWhatIsQueuedAhead()
    {
        var clip = AudioClip.LoadAsync(SilentThenTone("ahead.wav"), AudioFileType.Wav, stream: true).Wait().Clip!;
        var source = Speaker(clip, loop: false);
        var spectrum = new float[512];
        var buffer = new float[44100 * 2];
        // A fifth of a second in: the tone is already queued, but not yet heard.
        _module.Render(buffer, 8820);
        source.GetSpectrumData(spectrum);
        Assert.True(spectrum.Max() < 0.01f, "spectrum ran ahead: " + spectrum.Max());
        // Moves from 0.2 s to 0.7 s, past the tone's start at 0.5 s, so the same source must now
        // show the peak.
        _module.Render(buffer, 22050);
        source.GetSpectrumData(spectrum);
        Assert.Equal(23, Array.IndexOf(spectrum, spectrum.Max()));
    }
}
