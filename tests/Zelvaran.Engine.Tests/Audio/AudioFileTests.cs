/*
 * Checks that sound files become clips of the right length, rate and level, decoded whole or
 * opened as streams, and that bad input ends in an error text. WAV input is built in memory by
 * WavWriter, while Ogg and MP3 input comes from real encoders that Encode runs as separate
 * processes. Files go to a temporary folder owned by the test instance, and Load blocks until the
 * request is done. A test then reads either the request's Clip or its Error.
 */
using System.Diagnostics;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>Loading clips from WAV, Ogg Vorbis and MP3 files, whole or streamed, and refusing damaged ones.</summary>
public class AudioFileTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so fixed names such as "t.wav"
    /// never meet in one folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zvr-audio-").FullName;

    public override void Dispose()
    {
        // An IOException, for instance from a file still held open, leaves the folder behind
        // instead of failing a test that passed, and base.Dispose still runs.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    private string WriteFile(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Blocks the test thread and hands back the finished request. A file that can't be loaded
    /// shows up in Error with a null Clip, so callers check those and expect no exception.
    /// </summary>
    private static AudioClipRequest Load(string path, AudioFileType type, bool stream = false) =>
        AudioClip.LoadAsync(path, type, stream).Wait();

    /// <summary>Encodes a generated mono 440 Hz WAV with a tool of this machine (vorbis-tools' oggenc, lame).</summary>
    private string Encode(string tool, string extension, int rate, int samples)
    {
        // The encoders read a file, so the tone is written as 16-bit PCM first. No amplitude is
        // passed to Sine, so the level checked later rests on its default.
        string wav = WriteFile("source-" + extension + ".wav",
            WavWriter.Build([AudioTestKit.Sine(440f, rate, samples)], rate, WavWriter.Pcm, 16));
        string output = Path.Combine(_folder, "encoded." + extension);
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        // oggenc names its output with -o, while lame takes input and output by position.
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        foreach (var a in tool == "oggenc" ? new[] { "-Q", "-o", output, wav } : new[] { "--quiet", wav, output })
            psi.ArgumentList.Add(a);
        Process? p;
        try
        {
            // Process.Start throws Win32Exception when the program can't be found. It is turned
            // into a message naming the packages, so a bare machine isn't mistaken for a decoder
            // failure.
            p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException(tool + " is missing: install vorbis-tools and lame (./test.sh does).");
        }
        p!.WaitForExit();
        // A failed encoder stops the test here, before a missing or partial file reaches the
        // decoder and blames it.
        Assert.Equal(0, p.ExitCode);
        return output;
    }

    /// <summary>
    /// The tolerance follows the step of the sample format: 1/128 (0.0078) for 8 bits fits in 0.01,
    /// and 1/32768 (0.00003) for 16 bits fits in 1e-4.
    /// </summary>
    [Theory]
    [InlineData(WavWriter.Pcm, 8, 1, 0.01)]
    [InlineData(WavWriter.Pcm, 16, 1, 1e-4)]
    [InlineData(WavWriter.Pcm, 16, 2, 1e-4)]
    [InlineData(WavWriter.Pcm, 24, 2, 1e-6)]
    [InlineData(WavWriter.Pcm, 32, 1, 1e-6)]
    [InlineData(WavWriter.Float, 32, 3, 1e-6)]
    [InlineData(WavWriter.Float, 64, 1, 1e-6)]
    public void WavDecodesToItsLengthWithChannelsMixedDown(ushort format, int bits, int channels, double tolerance)
    {
        const int rate = 22050, frames = 3000;
        var ch = new float[channels][];
        // Each channel has its own frequency (300, 600, 900 Hz), so keeping just one channel or
        // dropping one would show. At 0.3 each, three channels sum to at most 0.9. Files with
        // several channels also ask for an extra chunk, leaving the mono rows with the plain
        // layout.
        for (int c = 0; c < channels; c++) ch[c] = AudioTestKit.Sine(300f * (c + 1), rate, frames, 0.3f);
        string path = WriteFile("t.wav", WavWriter.Build(ch, rate, format, bits, extraChunk: channels > 1));
        var clip = Load(path, AudioFileType.Wav).Clip!;
        Assert.Equal(frames, clip.Samples);
        Assert.Equal(rate, clip.Frequency);
        Assert.False(clip.IsStreamed);
        var got = new float[frames];
        clip.GetData(got);
        // Compares every 37th frame, 82 in all, with the mean of the channels. A sum without the
        // division would fail for two or three channels.
        for (int f = 0; f < frames; f += 37)
        {
            float expected = 0f;
            for (int c = 0; c < channels; c++) expected += ch[c][f];
            Assert.Equal(expected / channels, got[f], tolerance);
        }
    }

    [Fact]
    public void WavHeaderClaimingMoreThanTheFileHoldsKeepsWhatIsThere()
    {
        // The header promises 1,000,000 frames but 1000 are written, so the length has to come
        // from the bytes present.
        var ch = new[] { AudioTestKit.Sine(300f, 22050, 1000) };
        string path = WriteFile("short.wav", WavWriter.Build(ch, 22050, WavWriter.Pcm, 16, claimedFrames: 1_000_000));
        Assert.Equal(1000, Load(path, AudioFileType.Wav).Clip!.Samples);
    }

    [Fact]
    public void OggVorbisMadeByAnEncoderDecodesToTheRightLength()
    {
        // 66150 samples at 44100 Hz are 1.5 seconds. Ogg Vorbis records the end position of the
        // stream, so the count must match exactly although the codec is lossy.
        string path = Encode("oggenc", "ogg", 44100, 66150);
        var request = Load(path, AudioFileType.OggVorbis);
        Assert.Null(request.Error);
        var clip = request.Clip!;
        Assert.Equal(66150, clip.Samples);
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(1.5f, clip.Length, 3);
        AssertSineLevel(clip, 0.5f);
    }

    [Fact]
    public void Mp3MadeByAnEncoderDecodesToTheRightLength()
    {
        string path = Encode("lame", "mp3", 44100, 66150);
        var request = Load(path, AudioFileType.Mpeg);
        Assert.Null(request.Error);
        var clip = request.Clip!;
        Assert.Equal(44100, clip.Frequency);
        // MP3 codes sound in frames of 1152 samples and pads to fill them, so up to two extra
        // frames pass: 66150 to 68454.
        Assert.InRange(clip.Samples, 66150, 66150 + 2 * 1152);
        AssertSineLevel(clip, 0.5f);
    }

    /// <summary>The middle of a decoded sine of this amplitude has about its RMS (lossy codecs stay within a tenth).</summary>
    private static void AssertSineLevel(AudioClip clip, float amplitude)
    {
        var data = new float[clip.Samples];
        clip.GetData(data);
        double sum = 0;
        // Takes the middle half, samples 16537 to 49612 of 66150, to keep encoder delay and
        // padding at the ends out of the mean. A sine of amplitude 0.5 has an RMS of 0.5 / √2,
        // about 0.354, which gives a ratio of 1.
        int from = data.Length / 4, to = data.Length * 3 / 4;
        for (int i = from; i < to; i++) sum += data[i] * data[i];
        double ratio = Math.Sqrt(sum / (to - from)) / (amplitude / Math.Sqrt(2));
        Assert.InRange(ratio, 0.9, 1.1);
    }

    [Theory]
    [InlineData("wav", AudioFileType.Wav)]
    [InlineData("ogg", AudioFileType.OggVorbis)]
    [InlineData("mp3", AudioFileType.Mpeg)]
    public void StreamedClipKnowsItsLengthWithoutDecoding(string extension, AudioFileType type)
    {
        string path = extension == "wav"
            ? WriteFile("s.wav", WavWriter.Build([AudioTestKit.Sine(440f, 44100, 66150)], 44100, WavWriter.Pcm, 16))
            : Encode(extension == "ogg" ? "oggenc" : "lame", extension, 44100, 66150);
        var clip = Load(path, type, stream: true).Clip!;
        Assert.True(clip.IsStreamed);
        // One range serves all three formats; the upper margin is there for MP3 padding.
        Assert.InRange(clip.Samples, 66150, 66150 + 2 * 1152);
        // A streamed clip doesn't hand out its samples, so GetData reports false instead of
        // filling the array.
        Assert.False(clip.GetData(new float[16]));
    }

    [Fact]
    public void UnknownTypeIsToldFromTheFirstBytes()
    {
        // Renaming to .bin takes away the hint of the extension, and Unknown takes away the
        // caller's, so the Ogg decoder can be chosen only from the content.
        string path = Encode("oggenc", "ogg", 22050, 22050);
        string renamed = Path.ChangeExtension(path, ".bin");
        File.Move(path, renamed);
        Assert.Equal(22050, Load(renamed, AudioFileType.Unknown).Clip!.Samples);
    }

    [Fact]
    public void FileAddressesAreReadAndOtherAddressesRefused()
    {
        string path = WriteFile("u.wav", WavWriter.Build([new float[500]], 22050, WavWriter.Pcm, 16));
        Assert.Equal(500, Load(new Uri(path).AbsoluteUri, AudioFileType.Wav).Clip!.Samples);
        var remote = Load("https://example.org/x.wav", AudioFileType.Wav);
        Assert.Null(remote.Clip);
        Assert.NotNull(remote.Error);
    }

    public static TheoryData<string, AudioFileType, byte[]> DamagedFiles()
    {
        var noise = new byte[3000];
        // The fixed seed gives the same noise on every run, so a failing row can be repeated.
        new Random(7).NextBytes(noise);
        // The RIFF header takes 12 bytes and the fmt chunk 24, so cutting at 36 leaves a valid
        // format with no data chunk after it.
        var wavNoData = WavWriter.Build([new float[10]], 22050, WavWriter.Pcm, 16)[..36];
        var wavBadBits = WavWriter.Build([new float[10]], 22050, WavWriter.Pcm, 16);
        // Offset 34 holds the bits per sample. 12 replaces 16 while the rest of the header stays
        // as it was, so the depth alone must cause the refusal.
        wavBadBits[34] = 12;
        // The right four-byte signature followed by noise gets past a check of the first bytes, so
        // the refusal must come from parsing the pages.
        var oggHead = "OggS"u8.ToArray().Concat(noise).ToArray();
        return new TheoryData<string, AudioFileType, byte[]>
        {
            { "noise.wav", AudioFileType.Wav, noise },
            { "nodata.wav", AudioFileType.Wav, wavNoData },
            { "badbits.wav", AudioFileType.Wav, wavBadBits },
            { "noise.ogg", AudioFileType.OggVorbis, noise },
            { "fake.ogg", AudioFileType.OggVorbis, oggHead },
            { "noise.mp3", AudioFileType.Mpeg, noise },
            { "empty.mp3", AudioFileType.Mpeg, [] },
            { "noise.bin", AudioFileType.Unknown, noise },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesFailWithAReasonAndNoClip(string name, AudioFileType type, byte[] bytes)
    {
        string path = WriteFile(name, bytes);
        // Streaming puts off decoding, but it must still find the damage while opening, so both
        // modes have to fail within the request.
        foreach (bool stream in new[] { false, true })
        {
            var request = Load(path, type, stream);
            Assert.True(request.IsDone);
            Assert.Null(request.Clip);
            Assert.False(string.IsNullOrEmpty(request.Error));
        }
    }

    [Fact]
    public void MissingFileFails()
    {
        // The folder exists and the file doesn't. The assertion below looks for part of the
        // Russian message, so rewording that message means changing this test too.
        var request = Load(Path.Combine(_folder, "nothing.ogg"), AudioFileType.OggVorbis);
        Assert.Null(request.Clip);
        Assert.Contains("не открылся", request.Error);
    }

    private sealed class Loader : Component
    {
        public AudioClipRequest? Request;
        public int FramesWaited;
        public AudioClip? Result;

        public System.Collections.IEnumerator LoadRoutine(string path)
        {
            // The request is stored before the first yield because the test calls Wait on it right
            // after starting the routine.
            Request = AudioClip.LoadAsync(path, AudioFileType.Wav);
            while (!Request.IsDone)
            {
                FramesWaited++;
                yield return null;
            }
            Result = Request.Clip;
        }
    }

    [Fact]
    public void RoutineWaitsForTheRequestAcrossFrames()
    {
        string path = WriteFile("r.wav", WavWriter.Build([new float[800]], 22050, WavWriter.Pcm, 16));
        var loader = new GameObject("l").AddComponent<Loader>();
        loader.StartRoutine(loader.LoadRoutine(path));
        // Wait finishes the load, and the next step resumes the routine, which then sees IsDone
        // and sets Result. The limit of 500 turns a routine that never resumes into a failure
        // instead of an endless loop.
        for (int i = 0; i < 500 && loader.Result == null; i++)
        {
            loader.Request!.Wait();
            EngineLoop.Step(0.02f);
        }
        Assert.Equal(800, loader.Result!.Samples);
    }
}
