using System.Diagnostics;
using System.Numerics;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Tests.Audio;
using Zelvaran.Engine.Video;

namespace Zelvaran.Engine.Tests.Video;

/// <summary>A film's sound as a listener hears it, rendered through OpenAL Soft's loopback device.</summary>
public class VideoSoundTests : EngineTest
{
    private readonly AudioModule _module;
    private readonly AudioSource _speaker;
    private readonly VideoPlayer _player;

    public VideoSoundTests()
    {
        _module = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_module);
        new GameObject("Ears").AddComponent<AudioListener>();
        var screen = new GameObject("Screen");
        screen.Transform.Position = new Vector3(0f, 0f, 3f);
        _speaker = screen.AddComponent<AudioSource>();
        _speaker.PlayOnAwake = false;
        _speaker.SpatialBlend = 1f;
        _speaker.MinDistance = 4f;
        _speaker.MaxDistance = 25f;
        _player = screen.AddComponent<VideoPlayer>();
        _player.AudioOutput = _speaker;
    }

    private static bool RunUntil(Func<bool> condition, double seconds = 20)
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

    private static double Level((double Left, double Right) rms) => Math.Sqrt(rms.Left * rms.Left + rms.Right * rms.Right);

    [Theory]
    [InlineData(3f, 1f, true)]
    [InlineData(25f, 1f, false)]
    [InlineData(25f, 0f, true)]
    public void TheToneIsHeardAtTheScreenNotBeyondItsRangeAndEverywhereWhenFlat(float distance, float blend, bool heard)
    {
        _speaker.Transform.Position = new Vector3(0f, 0f, distance);
        _speaker.SpatialBlend = blend;
        _player.Url = TestFilms.Tone;
        _player.Prepare();
        Assert.True(RunUntil(() => _player.IsPrepared));
        _player.Play();
        Assert.True(RunUntil(() => _player.Time > 0.5));
        var buffer = new float[8192 * 2];
        // The blocks queued when the sound started may be silent (nothing decoded yet): play them out first.
        _module.Render(buffer, 8192);
        _module.Render(buffer, 8192);
        _module.Render(buffer, 8192);
        double level = Level(AudioTestKit.Rms(buffer, 8192));
        if (heard)
        {
            // A decoder starved by a loaded machine may queue its first sound a moment later: listen on a while.
            RunUntil(() =>
            {
                if (level > 0.02) return true;
                _module.Render(buffer, 8192);
                level = Level(AudioTestKit.Rms(buffer, 8192));
                return level > 0.02;
            }, 10);
            Assert.True(level > 0.02, "level " + level);
            Assert.InRange(AudioTestKit.DominantFrequency(buffer, 8192, 44100), 420, 460);
        }
        else Assert.True(level < 0.002, "level " + level);
    }

    /// <summary>A flash is seen in the loop's frame that first shows it; a beep is heard when the loopback device
    /// renders it, and the device here renders just in time, sample for sample with the wall clock.</summary>
    [Fact]
    public void EachBeepSoundsWithinTwoFramesOfItsFlash()
    {
        const double frame = 1.0 / 25;
        const float loud = 0.05f;
        _speaker.SpatialBlend = 0f;
        _player.Url = TestFilms.FlashBeep;
        _player.Prepare();
        Assert.True(RunUntil(() => _player.IsPrepared));
        var flashes = new List<double>();
        var beeps = new List<double>();
        var buffer = new float[8192 * 2];
        var sw = Stopwatch.StartNew();
        _player.Play();
        double last = 0;
        long rendered = 0;
        long quiet = 0;
        bool bright = false;
        while (sw.Elapsed.TotalSeconds < 6.9)
        {
            double now = sw.Elapsed.TotalSeconds;
            EngineLoop.Step((float)Math.Max(0.001, now - last));
            last = now;
            var picture = _player.LastFrame;
            int centre = (_player.FrameHeight / 2 * _player.FrameWidth + _player.FrameWidth / 2) * 4;
            bool white = picture.Length > centre && picture[centre] > 128;
            if (white && !bright) flashes.Add(sw.Elapsed.TotalSeconds);
            bright = white;

            int frames = (int)Math.Min(8192, (long)(sw.Elapsed.TotalSeconds * VideoSoundDecoderRate) - rendered);
            if (frames > 0)
            {
                _module.Render(buffer, frames);
                for (int i = 0; i < frames; i++)
                {
                    float level = Math.Max(Math.Abs(buffer[i * 2]), Math.Abs(buffer[i * 2 + 1]));
                    if (level < loud)
                    {
                        quiet++;
                        continue;
                    }
                    // A beep starts after a third of a second of silence; its own zero crossings do not count.
                    if (quiet > VideoSoundDecoderRate / 3) beeps.Add((rendered + i) / (double)VideoSoundDecoderRate);
                    quiet = 0;
                }
                rendered += frames;
            }
            Thread.Sleep(2);
        }

        // Seconds 1 to 6 each flash and beep; the very start may be silent while the sound decoder starts.
        Assert.True(flashes.Count >= 5, "flashes at " + string.Join(", ", flashes));
        foreach (double flash in flashes.Skip(1))
        {
            double nearest = beeps.Count == 0 ? double.MaxValue : beeps.Min(b => Math.Abs(b - flash));
            Assert.True(nearest <= 2 * frame, FormattableString.Invariant(
                $"the flash at {flash:F3} s has no beep within two frames; flashes {string.Join(", ", flashes.Select(f => f.ToString("F3")))}, beeps {string.Join(", ", beeps.Select(b => b.ToString("F3")))}"));
        }
    }

    private const int VideoSoundDecoderRate = 44100;
}
