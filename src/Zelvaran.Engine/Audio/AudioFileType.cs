namespace Zelvaran.Engine.Audio;

/// <summary>Encodings an audio file can be loaded from.</summary>
public enum AudioFileType
{
    /// <summary>Not known from the name: the file's first bytes decide.</summary>
    Unknown,
    Wav,
    OggVorbis,

    /// <summary>MPEG-1/2 layer 3.</summary>
    Mpeg,
}
