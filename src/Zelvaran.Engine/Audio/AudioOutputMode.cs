namespace Zelvaran.Engine.Audio;

/// <summary>Where the audio module sends its sound.</summary>
public enum AudioOutputMode
{
    /// <summary>No native audio at all (batch mode): only the bookkeeping of sources runs.</summary>
    None,

    /// <summary>The default sound device, or OpenAL Soft's null driver when the machine has none.</summary>
    Device,

    /// <summary>A device that renders only on request into a buffer, so tests can hear what a listener hears.</summary>
    Loopback,
}
