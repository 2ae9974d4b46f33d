namespace Zelvaran.Core;

/// <summary>A voice transport a platform could provide: capture, compression and decoding of voice.</summary>
public interface IVoiceService
{
    /// <summary>Samples per second of the decoded voice (mono).</summary>
    int SampleRate { get; }

    void SetMicrophone(bool open);

    void SetRecording(bool recording);

    /// <summary>Copies the compressed voice captured since the last call; its length, or 0 or less when none.</summary>
    int ReadCompressed(byte[] buffer);

    /// <summary>Decodes one packet into 16-bit little-endian mono samples; bytes written, 0 or less when none.</summary>
    int Decompress(byte[] input, int length, byte[] output);
}
