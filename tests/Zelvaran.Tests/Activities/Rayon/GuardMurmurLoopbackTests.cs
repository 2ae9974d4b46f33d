/*
 * Measures how loud the bouncer's spoken reply is at a given distance, using real mixed samples
 * instead of checking that a sound was started. The constructor sets up a loop with a loopback
 * audio module; Heard then places a listener, triggers the reply, renders a second of sound and
 * returns its level.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>What a listener hears of the bouncer's murmured reply, rendered through the loopback device.</summary>
public sealed class GuardMurmurLoopbackTests : GameTest
{
    private readonly AudioModule _audio;

    /// <summary>
    /// Restarts the engine loop on a headless backend so that the loopback module joins a fresh
    /// loop before any object exists.
    /// </summary>
    public GuardMurmurLoopbackTests()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
    }

    /// <summary>
    /// Returns the root mean square over both channels: the buffer holds two samples a frame, so
    /// the sum is divided by its length and not by the frame count.
    /// </summary>
    private double Heard(float metres)
    {
        var ears = new GameObject("Ears") { Tag = Camera.MainCameraTag };
        ears.AddComponent<Camera>();
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = WorldNewSquat.GuardPosition + new Vector3(0f, 1.6f, -metres);
        var guard = WorldNewSquat.BuildGuard(null);
        EngineLoop.Step(0.02f);
        guard.Interact(new InteractionContext(null, Vector3.Zero));
        EngineLoop.Step(0.02f);
        const int frames = 44100;
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        double sum = 0;
        foreach (float s in buffer) sum += s * s;
        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>
    /// The silent case compares to six decimals, so it demands practically nothing in the mix, not
    /// just a faint murmur.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(31f, false)]
    public void The_bouncers_murmur_is_heard_near_and_silent_beyond_hearing(float metres, bool heard)
    {
        double rms = Heard(metres);
        if (heard) Assert.True(rms > 0.002, $"rms {rms} at {metres} m");
        else Assert.Equal(0.0, rms, 6);
    }
}
