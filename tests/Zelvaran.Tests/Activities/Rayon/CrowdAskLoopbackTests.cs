/*
 * Measures the asker's babble as a listener would receive it. The constructor restarts the engine
 * with a loopback audio module, and Heard places the ears, makes the crowd's view talk and returns
 * the loudness of the rendered samples. The theory compares one distance within earshot with one
 * beyond it.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>What a listener hears of the crowd's asker, rendered through the loopback device.</summary>
public sealed class CrowdAskLoopbackTests : GameTest
{
    private readonly AudioModule _audio;

    public CrowdAskLoopbackTests()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
    }

    private double Heard(float metres)
    {
        var crowd = WorldNewCrowd.BuildCrowd(null);
        var asker = crowd.Tolobs[0]!.Transform.Position;
        var ears = new GameObject("Ears") { Tag = Camera.MainCameraTag };
        ears.AddComponent<Camera>();
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = asker + new Vector3(0f, 1.6f, metres);
        // This step lets the new camera and listener take their place before the babble starts.
        EngineLoop.Step(0.02f);
        crowd.View!.OnTalk(0, TolobEncounter.Smoke);
        EngineLoop.Step(0.02f);
        const int frames = 44100;
        // Two samples per frame, one for each channel; the root mean square below runs over both
        // together.
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        double sum = 0;
        foreach (float s in buffer) sum += s * s;
        return Math.Sqrt(sum / buffer.Length);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(31f, false)]
    public void The_askers_babble_is_heard_at_the_crowd_and_silent_at_31_metres(float metres, bool heard)
    {
        double rms = Heard(metres);
        if (heard) Assert.True(rms > 0.002, $"rms {rms} at {metres} m");
        else Assert.Equal(0.0, rms, 6);
    }
}
