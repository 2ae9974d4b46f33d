using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>What a listener hears of a remote speaker's voice, rendered through the loopback device: the decoded
/// packets play from the speaker's avatar and fade out with distance.</summary>
public sealed class PlayerVoicePlaybackTests : GameTest
{
    private readonly AudioModule _audio;
    private readonly GameObject _ears;

    public PlayerVoicePlaybackTests()
    {
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        _ears = new GameObject("Ears");
        _ears.AddComponent<AudioListener>();
    }

    private static PlayerVoice Speaker(ToneVoiceService transport)
    {
        var go = new GameObject("Speaker");
        PlayerVoice voice;
        using (AwakeBatch.Begin())
        {
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            voice = go.AddComponent<PlayerVoice>();
            voice.Config = new VoiceConfig();
            voice.Source = source;
        }
        voice.StartPlayback(transport);
        return voice;
    }

    private static double Power(float[] stereo, int frames, double hz)
    {
        double w = 2 * Math.PI * hz / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < frames; i++)
        {
            // Both ears: the side the voice comes from does not matter here.
            double s0 = stereo[2 * i] + stereo[2 * i + 1] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / frames;
    }

    /// <summary>Speech arriving as it plays, a packet per 0.1 s; the power of the tone over the last rounds,
    /// once the stream's queue has filled with it.</summary>
    private double Hear(PlayerVoice voice, float distance)
    {
        _ears.Transform.Position = voice.Transform.Position + new Vector3(distance, 0f, 0f);
        const int frames = 44100 * 3 / 10;
        var buffer = new float[frames * 2];
        double power = 0;
        for (int round = 0; round < 10; round++)
        {
            for (int i = 0; i < 3; i++) voice.Receive(new byte[120]);
            EngineLoop.Step(0.02f);
            _audio.RenderForTests(buffer, frames);
            if (round >= 6) power += Power(buffer, frames, ToneVoiceService.ToneHz);
        }
        return power;
    }

    [Fact]
    public void A_near_listener_hears_the_decoded_voice_and_one_beyond_the_maximum_distance_hears_nothing()
    {
        var transport = new ToneVoiceService();
        var voice = Speaker(transport);
        Assert.True(voice.IsPlaying);
        double near = Hear(voice, 1f);
        Assert.True(voice.ReceivedPackets > 0);
        double far = Hear(voice, 26f);
        Assert.True(near > 1e-4, $"near {near}, playing {voice.Source!.IsPlaying}, buffered {voice.BufferedSamples}");
        Assert.True(far < near * 1e-3, $"near {near}, far {far}");
    }

    [Fact]
    public void Nothing_is_buffered_without_playback_and_an_empty_packet_is_ignored()
    {
        var go = new GameObject("Silent");
        var voice = go.AddComponent<PlayerVoice>();
        voice.Receive(new byte[50]);
        Assert.Equal(0, voice.BufferedSamples);
        var playing = Speaker(new ToneVoiceService());
        playing.Receive(Array.Empty<byte>());
        playing.Receive(null);
        Assert.Equal(0, playing.ReceivedPackets);
        playing.Receive(new byte[10]);
        // The buffer holds 0.6 s at most, whatever arrives.
        for (int i = 0; i < 20; i++) playing.Receive(new byte[10]);
        Assert.Equal((int)MathF.Ceiling(0.6f * 16000), playing.BufferedSamples);
    }
}
