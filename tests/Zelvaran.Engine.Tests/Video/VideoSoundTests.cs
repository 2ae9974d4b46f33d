using System.Diagnostics;
using System.Numerics;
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
            Assert.True(level > 0.02, "level " + level);
            Assert.InRange(AudioTestKit.DominantFrequency(buffer, 8192, 44100), 420, 460);
        }
        else Assert.True(level < 0.002, "level " + level);
    }
}
