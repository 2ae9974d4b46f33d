/*
 * Measures what reaches each ear by rendering samples from an audio module in loopback mode, with
 * no sound card involved. The constructor installs the module and a camera that carries the
 * listener; Tone then starts a looping sine source around it. Most tests change a property, step
 * the engine loop so that the change reaches the output, and render again. Levels are mostly
 * compared as ratios of two renders, so the absolute gain of the output doesn't matter.
 */
using System.Numerics;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>What a listener hears, rendered through OpenAL Soft's loopback device.</summary>
public class AudioLoopbackTests : EngineTest
{
    /// <summary>
    /// Tone gives both distances to its sources, and the expected levels and "beyond the maximum"
    /// positions in the tests are worked out from 2 and 12.
    /// </summary>
    private const float MinDistance = 2f;
    private const float MaxDistance = 12f;

    private readonly AudioModule _module;
    private readonly Transform _ears;

    /// <summary>
    /// Nothing moves the camera from where it is created, so a tone's position is also its offset
    /// from the listener. The camera's transform is kept for the test that turns the head.
    /// </summary>
    public AudioLoopbackTests()
    {
        _module = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_module);
        var camera = new GameObject("Camera");
        camera.AddComponent<AudioListener>();
        _ears = camera.Transform;
    }

    /// <summary>
    /// Starts an endless tone and steps once, so that position, blend and distances have reached
    /// the output before the caller renders.
    /// </summary>
    private AudioSource Tone(Vector3 position, float blend = 1f)
    {
        var go = new GameObject("Tone");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioTestKit.SineClip();
        source.Loop = true;
        source.SpatialBlend = blend;
        source.MinDistance = MinDistance;
        source.MaxDistance = MaxDistance;
        source.Play();
        EngineLoop.Step(0.02f);
        return source;
    }

    /// <summary>
    /// Joins the two ears by power, so a sound panned to one side keeps its total: 0.3 and 0.4 give
    /// 0.5.
    /// </summary>
    private static double Level((double Left, double Right) rms) =>
        Math.Sqrt(rms.Left * rms.Left + rms.Right * rms.Right);

    [Fact]
    public void LoopbackOutputIsActive()
    {
        Assert.Equal(AudioOutputMode.Loopback, _module.Mode);
        Assert.Equal(44100, AudioSettings.OutputSampleRate);
    }

    /// <summary>
    /// The expected level is (12 - distance) / (12 - 2), held between 0 and 1. At 4.5 that is 7.5 /
    /// 10 = 0.75; at 2 it is full, and from 12 on it is silent.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 1.0)]
    [InlineData(4.5f, 0.75)]
    [InlineData(7f, 0.5)]
    [InlineData(9.5f, 0.25)]
    [InlineData(12f, 0.0)]
    [InlineData(20f, 0.0)]
    public void PositionalLevelFallsLinearlyBetweenMinAndMaxDistance(float distance, double expected)
    {
        // Straight ahead, so panning plays no part in the level.
        var source = Tone(new Vector3(0, 0, distance));
        double level = Level(AudioTestKit.Listen(_module));
        // At distance 1 the same source is inside MinDistance and plays at full level, which makes
        // it the yardstick for the first render.
        source.Transform.Position = new Vector3(0, 0, 1);
        EngineLoop.Step(0.02f);
        double reference = Level(AudioTestKit.Listen(_module));
        // Without this check, silent output would make the ratio meaningless and hide the real
        // cause.
        Assert.True(reference > 0.1, "reference level " + reference);
        Assert.Equal(expected, level / reference, 2);
    }

    /// <summary>
    /// Positive x is the listener's right. The rows put the source beside, diagonally ahead and
    /// behind, all between 2 and 12 units away, so it is quieter than full but audible.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(2f, 0f, 2f)]
    [InlineData(-3f, 0f, 1f)]
    [InlineData(-1f, 0f, -2f)]
    public void PositionalSourceFavoursTheNearEar(float x, float y, float z)
    {
        Tone(new Vector3(x, y, z));
        var (left, right) = AudioTestKit.Listen(_module);
        if (x > 0) Assert.True(right > left * 1.5, $"right {right} left {left}");
        else Assert.True(left > right * 1.5, $"right {right} left {left}");
    }

    [Fact]
    public void TurningTheListenerAroundSwapsTheEars()
    {
        Tone(new Vector3(4, 0, 0));
        var facingNorth = AudioTestKit.Listen(_module);
        // Half a turn about the vertical axis puts the source at x = 4 on the listener's left,
        // though the source itself hasn't moved.
        _ears.EulerAngles = new Vector3(0, 180, 0);
        EngineLoop.Step(0.02f);
        var facingSouth = AudioTestKit.Listen(_module);
        Assert.True(facingNorth.Right > facingNorth.Left * 1.5);
        Assert.True(facingSouth.Left > facingSouth.Right * 1.5);
    }

    /// <summary>
    /// 30 lies far past MaxDistance, where a positional sound would be silent, so a blend of 0 must
    /// ignore distance as well as direction.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(30f)]
    public void FlatSourceSoundsTheSameInBothEarsAtAnyDistance(float x)
    {
        Tone(new Vector3(x, 0, 0), blend: 0f);
        var (left, right) = AudioTestKit.Listen(_module);
        // Two silent ears would also be equal, so the tone must first be shown to be audible.
        Assert.True(left > 0.1, "left " + left);
        Assert.Equal(left, right, 3);
    }

    [Fact]
    public void SpatialBlendMixesTheFlatAndThePositionalVoice()
    {
        // Beyond the maximum distance only the flat share of the sound is left.
        var source = Tone(new Vector3(0, 0, 50), blend: 0f);
        double flat = Level(AudioTestKit.Listen(_module));
        // At 50 units the positional voice adds nothing, so a blend of 0.25 leaves the flat share
        // of 1 - 0.25 = 0.75.
        source.SpatialBlend = 0.25f;
        EngineLoop.Step(0.02f);
        double blended = Level(AudioTestKit.Listen(_module));
        Assert.Equal(0.75, blended / flat, 2);
    }

    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(0.5f, 0.5)]
    public void ListenerVolumeScalesEverything(float volume, double expected)
    {
        // Distance 1 is inside MinDistance, so the first render is at full level and the ratio
        // shows the listener's volume alone.
        Tone(new Vector3(0, 0, 1));
        double full = Level(AudioTestKit.Listen(_module));
        AudioListener.Volume = volume;
        EngineLoop.Step(0.02f);
        double scaled = Level(AudioTestKit.Listen(_module));
        Assert.Equal(expected, scaled / full, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5)]
    [InlineData(2f, 2.0)]
    [InlineData(4f, 4.0)]
    public void ASourcesVolumeScalesItsLevelAboveOneToo(float volume, double expected)
    {
        // A quiet tone, so that four times it stays far from any clipping.
        var go = new GameObject("Quiet");
        go.Transform.Position = new Vector3(0, 0, 1);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioTestKit.SineClip(amplitude: 0.05f);
        source.Loop = true;
        source.SpatialBlend = 0f;
        source.Play();
        EngineLoop.Step(0.02f);
        double full = Level(AudioTestKit.Listen(_module));
        source.Volume = volume;
        EngineLoop.Step(0.02f);
        double scaled = Level(AudioTestKit.Listen(_module));
        // The limit is lower than in the other tests because this tone has an amplitude of only
        // 0.05.
        Assert.True(full > 0.01, "level at volume 1: " + full);
        Assert.Equal(expected, scaled / full, 2);
    }

    /// <summary>
    /// There is no engine step between the calls and the renders, so Pause, UnPause and Stop have
    /// to reach the output at once.
    /// </summary>
    [Fact]
    public void PausedAndStoppedSourcesAreSilent()
    {
        var source = Tone(new Vector3(0, 0, 1));
        source.Pause();
        Assert.Equal(0.0, Level(AudioTestKit.Listen(_module)), 4);
        source.UnPause();
        Assert.True(Level(AudioTestKit.Listen(_module)) > 0.1);
        source.Stop();
        Assert.Equal(0.0, Level(AudioTestKit.Listen(_module)), 4);
    }

    /// <summary>
    /// The expected frequency is 1000 Hz times the pitch. A 22050 Hz clip must be resampled to the
    /// 44100 Hz output, or it would sound an octave off.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 1000.0)]
    [InlineData(22050, 1f, 1000.0)]
    [InlineData(22050, 2f, 2000.0)]
    [InlineData(44100, 0.5f, 500.0)]
    public void ClipsSoundAtTheirPitchWhateverTheirRate(int rate, float pitch, double heard)
    {
        var go = new GameObject("Tone");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioTestKit.SineClip(1000f, rate);
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        EngineLoop.Step(0.02f);
        // Holds 8192 stereo frames. The first render of 2048 frames is overwritten by the second,
        // so the start of the sound stays out of the measurement.
        var buffer = new float[8192 * 2];
        _module.Render(buffer, 2048);
        _module.Render(buffer, 8192);
        // Within one bin of the measurement (44100 / 8192 Hz).
        Assert.InRange(AudioTestKit.DominantFrequency(buffer, 8192, 44100), heard - 5.4, heard + 5.4);
    }

    [Fact]
    public void OneShotsOverlapOnOneSource()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        var clip = AudioTestKit.SineClip(seconds: 2f, amplitude: 0.2f);
        source.PlayOneShot(clip);
        EngineLoop.Step(0.02f);
        var buffer = new float[4096 * 2];
        _module.Render(buffer, 4096);
        double one = Level(AudioTestKit.Rms(buffer, 4096));
        // Started between two renders, the second one is not in phase with the first; it adds power.
        source.PlayOneShot(clip, 0.5f);
        // The source's volume applies to both shots, including the one already running, while the
        // 0.5 given to PlayOneShot applies to the second alone. Adding power gives 0.5 × √(1 +
        // 0.25), about 0.56. The range runs from the first shot alone (0.5) to both fully in phase
        // (0.75).
        source.Volume = 0.5f;
        EngineLoop.Step(0.02f);
        _module.Render(buffer, 4096);
        double both = Level(AudioTestKit.Rms(buffer, 4096));
        Assert.True(one > 0.05);
        Assert.InRange(both / one, 0.5 * 1.0, 0.5 * 1.5);
    }

    [Fact]
    public void HundredsOfSoundsPlayAtOnce()
    {
        // Every sound takes two native sources (flat and positional); the device is asked for enough of them.
        var clip = AudioTestKit.SineClip(seconds: 0.5f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 400; i++)
        {
            var s = new GameObject("s" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Play();
            sources.Add(s);
        }
        // No step has run, so Play itself must have obtained the native voice. With two native
        // sources per sound, 400 sounds need 800. Single also checks that one Play makes exactly
        // one voice.
        Assert.All(sources, s => Assert.NotNull(s.Voices.Single().Native));
    }
}
