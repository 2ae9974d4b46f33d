namespace Zelvaran.Engine.Audio;

/// <summary>Facts about the audio output.</summary>
public static class AudioSettings
{
    /// <summary>Used when there is no device: the rate a device would most likely run at.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Samples per second of the output (the device's rate; 44100 without one).</summary>
    public static int OutputSampleRate => AudioModule.Find()?.Output?.SampleRate ?? DefaultSampleRate;
}
