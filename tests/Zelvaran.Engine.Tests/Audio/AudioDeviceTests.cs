using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>The real output: the default device, or OpenAL Soft's null driver on a machine without sound.</summary>
public class AudioDeviceTests : EngineTest
{
    [Fact]
    public void DeviceOpensAndItsAudioThreadFeedsStreams()
    {
        var module = AudioModule.Current;
        Assert.Equal(AudioOutputMode.Device, module.Mode);
        Assert.True(AudioSettings.OutputSampleRate > 0);
        int calls = 0;
        var clip = AudioClip.Create("Voice", 22050, 22050, stream: true, reader: data =>
        {
            Interlocked.Increment(ref calls);
            Array.Clear(data);
        });
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = clip;
        source.Play();
        int queuedAtStart = Volatile.Read(ref calls);
        // The device plays in real time, so the thread asks for more within a fraction of a second.
        bool fed = SpinWait.SpinUntil(() => Volatile.Read(ref calls) > queuedAtStart + 1, TimeSpan.FromSeconds(10));
        Assert.True(fed, "the audio thread never asked the stream for more samples");
        EngineLoop.Step(0.02f);
        Assert.True(source.IsPlaying);
    }
}
