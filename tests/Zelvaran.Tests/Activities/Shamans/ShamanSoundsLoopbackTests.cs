/*
 * Measures the drum as a listener at the origin would hear it. The constructor restarts the engine
 * loop without a window, adds audio in loopback mode and creates the listener. Heard then strikes
 * once, renders the sound into a buffer and returns the loudness of each channel, which the test
 * compares by side, distance and effects volume.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>What a listener hears of the investigation's sound calls, rendered through the loopback device: the drum
/// struck at a place sounds from that side, fades with distance, is gone beyond a one-shot's reach, and follows the
/// effects volume.</summary>
public sealed class ShamanSoundsLoopbackTests : GameTest
{
    /// <summary>
    /// Three seconds at 44100 frames; a frame holds a left and a right sample, so the buffer is
    /// twice as long.
    /// </summary>
    private const int Frames = 44100 * 3;
    private readonly AudioModule _audio;
    private readonly SettingsService _settings = new(null);

    public ShamanSoundsLoopbackTests()
    {
        // The loop may already be running, so it is shut down first and started anew before the
        // audio module is added.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        ServiceLocator.Register(_settings);
        // The listener is at the origin and not turned, so positive X in the test is its right.
        var ears = new GameObject("Ears") { Tag = Camera.MainCameraTag };
        ears.AddComponent<Camera>();
        ears.AddComponent<AudioListener>();
        EngineLoop.Step(0.02f);
    }

    /// <summary>The left and right loudness of one drum struck at <paramref name="at"/>, rendered to its end.</summary>
    private (double Left, double Right) Heard(Vector3 at, float effects = 1f)
    {
        // Set before the strike, so that the drum starts at this volume.
        _settings.Current.EffectsVolume = effects;
        ShamanSounds.PlayAt(ShamanSounds.Drum, at);
        EngineLoop.Step(0.02f);
        var buffer = new float[Frames * 2];
        _audio.RenderForTests(buffer, Frames);
        double left = 0, right = 0;
        // Samples alternate left and right. Summing squares and taking the root of their mean
        // gives a loudness that the sign of the wave cannot cancel.
        for (int i = 0; i < Frames; i++)
        {
            left += buffer[2 * i] * buffer[2 * i];
            right += buffer[2 * i + 1] * buffer[2 * i + 1];
        }
        // Lets the drum run out, so that it does not sound into the next measurement.
        EngineLoop.Step(3f);
        return (Math.Sqrt(left / Frames), Math.Sqrt(right / Frames));
    }

    /// <summary>
    /// Averages the power of both channels: 0.2 on each side gives 0.2.
    /// </summary>
    private static double Both((double Left, double Right) h) => Math.Sqrt((h.Left * h.Left + h.Right * h.Right) / 2);

    [Fact]
    public void A_drum_struck_to_one_side_sounds_from_there_fades_with_distance_and_follows_the_effects_volume()
    {
        var right = Heard(new Vector3(4f, 0f, 0f));
        var left = Heard(new Vector3(-4f, 0f, 0f));
        Assert.True(right.Right > right.Left * 1.2, $"struck on the right: {right}");
        Assert.True(left.Left > left.Right * 1.2, $"struck on the left: {left}");

        double near = Both(Heard(new Vector3(0f, 0f, 4f)));
        double middle = Both(Heard(new Vector3(0f, 0f, 12f)));
        double far = Both(Heard(new Vector3(0f, 0f, 30f)));
        double beyond = Both(Heard(new Vector3(0f, 0f, Sfx.OneShotMaxDistance + 5f)));
        Assert.True(near > middle && middle > far && far > 0.0005, $"near {near}, middle {middle}, far {far}");
        Assert.True(beyond < 1e-4, $"beyond reach {beyond}");

        double half = Both(Heard(new Vector3(0f, 0f, 4f), effects: 0.5f));
        // Both strikes are at the same place, so distance drops out and the ratio shows the volume
        // alone: half the setting gives about half the loudness.
        Assert.InRange(half / near, 0.4, 0.6);
        Assert.True(Both(Heard(new Vector3(0f, 0f, 4f), effects: 0f)) < 1e-6);
    }
}
