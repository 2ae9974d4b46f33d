/*
 * Checks the frequency spectrum a source reports for the clip it is playing, mostly without any
 * device, so the values must come from the clip's samples and not from rendered output. Playing
 * starts a looping clip and lets its cursor move on before the spectrum is read. Peak then finds
 * the loudest bin, which is compared with the tone's frequency.
 */
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>The spectrum of what a source plays, over 0 .. half the output rate.</summary>
public class AudioSpectrumTests : EngineTest
{
    private const int Bins = 512;

    private static AudioSource Playing(AudioOutputMode mode, AudioClip clip)
    {
        EngineLoop.AddModule(new AudioModule(mode));
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        // Six steps, the first of which doesn't count, put the cursor 0.25 seconds into playback,
        // away from the very start.
        EngineLoop.Run(6, 0.05f);
        return source;
    }

    /// <summary>
    /// Returns the lowest index among equal maxima, so an all-zero spectrum gives bin 0.
    /// </summary>
    private static int Peak(float[] spectrum)
    {
        int best = 0;
        for (int i = 1; i < spectrum.Length; i++)
            if (spectrum[i] > spectrum[best]) best = i;
        return best;
    }

    /// <summary>Bin k covers k × 44100 / 2 / 512 Hz, about 43.07 Hz wide: 1 kHz falls in bin 23, 5 kHz in bin 116,
    /// whatever rate the clip itself has.</summary>
    [Theory]
    [InlineData(AudioOutputMode.None, 1000f, 44100, 23)]
    [InlineData(AudioOutputMode.None, 1000f, 22050, 23)]
    [InlineData(AudioOutputMode.Loopback, 1000f, 44100, 23)]
    [InlineData(AudioOutputMode.None, 5000f, 44100, 116)]
    [InlineData(AudioOutputMode.None, 5000f, 22050, 116)]
    [InlineData(AudioOutputMode.None, 150f, 22050, 3)]
    public void SinePeaksInTheBinOfItsFrequency(AudioOutputMode mode, float frequency, int rate, int bin)
    {
        var source = Playing(mode, AudioTestKit.SineClip(frequency, rate, amplitude: 0.8f));
        var spectrum = new float[Bins];
        source.GetSpectrumData(spectrum);
        Assert.Equal(bin, Peak(spectrum));
        // Scaled so the peak is near the sine's amplitude, and the far bins stay near silence.
        Assert.InRange(spectrum[bin], 0.4f, 0.85f);
        // Twenty bins are about 860 Hz. Less than 1% of the peak there means the tone doesn't leak
        // across the spectrum.
        Assert.True(spectrum[bin + 20] < spectrum[bin] * 0.01f);
    }

    [Fact]
    public void PitchMovesThePeak()
    {
        var source = Playing(AudioOutputMode.None, AudioTestKit.SineClip(1000f));
        // No step follows the change, so the pitch is read when the spectrum is asked for. 2000 Hz
        // / 43.07 is 46.4, which falls in bin 46.
        source.Pitch = 2f;
        var spectrum = new float[Bins];
        source.GetSpectrumData(spectrum);
        Assert.Equal(46, Peak(spectrum));
    }

    [Fact]
    public void StoppedOrPausedSourceHasAnEmptySpectrum()
    {
        var source = Playing(AudioOutputMode.None, AudioTestKit.SineClip());
        var spectrum = new float[Bins];
        source.Pause();
        source.GetSpectrumData(spectrum);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
        source.UnPause();
        source.GetSpectrumData(spectrum);
        Assert.True(spectrum.Max() > 0.1f);
        // The array still holds the sound from the read before, so the zeros expected below must
        // be written and not just left in place.
        source.Stop();
        source.GetSpectrumData(spectrum);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// 0 and 100 aren't powers of two. 32 and 16384 are, but lie below and above the accepted
    /// range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(32)]
    [InlineData(16384)]
    public void BinCountMustBeAPowerOfTwoInRange(int bins)
    {
        var source = Playing(AudioOutputMode.None, AudioTestKit.SineClip());
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[bins]));
    }
}
