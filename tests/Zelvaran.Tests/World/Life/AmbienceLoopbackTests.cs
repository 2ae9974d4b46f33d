/*
 * Renders the ambient sound to a buffer and measures what a listener would hear at a given hour.
 * The constructor replaces the engine loop with one whose audio module writes to the loopback
 * device, and Clock builds either the day clock with its own two loops or the clock with five
 * nature layers. Listen sets the hour, steps the loop and renders; Power and Rms then turn the
 * samples into numbers to compare. The audio module lives through a whole test, so later renders
 * carry on from earlier ones.
 */
using Zelvaran.Core;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.Ambience;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

/// <summary>What a listener hears of the day clock's loops and the nature layers, rendered through the loopback
/// device.</summary>
public class AmbienceLoopbackTests : GameTest
{
    private readonly AudioModule _audio;

    public AmbienceLoopbackTests()
    {
        // A fresh loop whose audio goes to the loopback device (the test base's loop has the silent output).
        EngineLoop.Shutdown();
        // The old loop has to be shut down before this, and the audio module added before the
        // listener and sources are made.
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        new GameObject("Ears").AddComponent<AudioListener>();
    }

    private DayNightCycle Clock(bool nature)
    {
        // The batch stays open until the method returns, so the components are configured before
        // it closes.
        using var batch = AwakeBatch.Begin();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var go = new GameObject("Clock");
        var wind = new GameObject("Wind").AddComponent<AudioSource>();
        var crickets = new GameObject("Crickets").AddComponent<AudioSource>();
        var clock = go.AddComponent<DayNightCycle>();
        // With nature layers the clock gets no loops of its own, so wind or crickets in the buffer
        // can only come from the layers.
        clock.Configure(new DayCycleConfig(), sun, nature ? null : wind, nature ? null : crickets);
        if (nature)
        {
            NatureLoops.Register();
            var sources = Enumerable.Range(0, 5).Select(i => new GameObject("Layer" + i).AddComponent<AudioSource>()).ToArray();
            new GameObject("Nature").AddComponent<NatureAmbience>().Configure(sources[0], sources[1], sources[2], sources[3], sources[4]);
        }
        return clock;
    }

    /// <summary>Power of one frequency in the left channel (Goertzel).</summary>
    private static double Power(float[] stereo, int frames, double hz)
    {
        // The result grows with the length of the buffer: a steady sine of amplitude A gives about
        // A² × frames / 4. Only buffers with the same number of frames can be compared.
        double w = 2 * Math.PI * hz / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < frames; i++)
        {
            double s0 = stereo[2 * i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / frames;
    }

    private static double Rms(float[] stereo, int frames)
    {
        double sum = 0;
        for (int i = 0; i < frames * 2; i++) sum += stereo[i] * stereo[i];
        return Math.Sqrt(sum / (frames * 2));
    }

    private float[] Listen(DayNightCycle clock, float hour, int frames)
    {
        clock.HourOverride = hour;
        EngineLoop.Step(0.02f);
        // With a second frame, a component that updates before the clock also gets to see the new
        // hour.
        EngineLoop.Step(0.02f);
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        return buffer;
    }

    [Fact]
    public void Crickets_sing_at_midnight_and_are_silent_at_noon()
    {
        var clock = Clock(nature: false);
        const int frames = 44100 * 2;
        var night = Listen(clock, 0f, frames);
        var noon = Listen(clock, 12f, frames);
        double atNight = Power(night, frames, AmbientSynth.CricketFrequency);
        double atNoon = Power(noon, frames, AmbientSynth.CricketFrequency);
        // Over 88200 frames this limit corresponds to a sine of amplitude of about 0.00007.
        Assert.True(atNight > 1e-4, "crickets at midnight: " + atNight);
        // The limit is relative because the wind is still blowing at noon and its noise can hold a
        // little power at the crickets' frequency. A power ratio of 0.001 is an amplitude ratio of
        // about 1 to 32.
        Assert.True(atNoon < atNight * 1e-3, $"crickets at noon {atNoon} against midnight {atNight}");
        // The wind blows both times, at half its volume by night.
        Assert.True(Rms(noon, frames) > 0.005);
    }

    [Fact]
    public void Nature_layers_follow_the_hour_and_the_ambience_volume()
    {
        var clock = Clock(nature: true);
        const int frames = 44100 * 2;
        double insectsAtNight = Power(Listen(clock, 0f, frames), frames, AmbientSynth.CricketFrequency);
        double insectsAtNoon = Power(Listen(clock, 12f, frames), frames, AmbientSynth.CricketFrequency);
        Assert.True(insectsAtNight > insectsAtNoon * 5, $"night insects {insectsAtNight} against noon {insectsAtNoon}");
        var nature = GameObject.FindFirst<NatureAmbience>()!;
        // Four of the five, since the night layer has no volume at noon.
        Assert.Equal(4, nature.ActiveLayers);
        var settings = new SettingsService(null);
        settings.Current.AmbientVolume = 0f;
        ServiceLocator.Register(settings);
        // This render is thrown away: it only carries the mixer past the change of volume, so that
        // the next buffer can be held to near silence.
        Listen(clock, 12f, 4096);
        Assert.Equal(0, nature.ActiveLayers);
        // The mixer's de-click ramp has passed.
        var silent = new float[4096 * 2];
        _audio.RenderForTests(silent, 4096);
        Assert.True(Rms(silent, 4096) < 1e-4, "silent with the ambience volume at 0: " + Rms(silent, 4096));
    }
}
