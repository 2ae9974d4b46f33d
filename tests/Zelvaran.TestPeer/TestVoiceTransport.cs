using Zelvaran.Core;

namespace Zelvaran.TestPeer;

/// <summary>A voice transport for the end-to-end tests: while recording it "captures" one packet of a set size
/// each read and decodes every packet into a stretch of a tone.</summary>
public sealed class TestVoiceTransport : IVoiceService
{
    private int _phase;

    public int SampleRate => 16000;

    /// <summary>A packet a frame of this size is ordinary speech, well within the server's budget.</summary>
    public const int SpeechBytes = 40;

    /// <summary>Bytes of each captured packet; 0 captures nothing.</summary>
    public int PacketBytes { get; set; } = SpeechBytes;

    public bool Microphone { get; private set; }
    public bool Recording { get; private set; }

    public void SetMicrophone(bool open) => Microphone = open;

    public void SetRecording(bool recording) => Recording = recording;

    public int ReadCompressed(byte[] buffer)
    {
        if (!Microphone || !Recording || PacketBytes <= 0) return 0;
        int n = Math.Min(PacketBytes, buffer.Length);
        Array.Fill(buffer, (byte)0x5A, 0, n);
        return n;
    }

    public int Decompress(byte[] input, int length, byte[] output)
    {
        int samples = Math.Min(320, output.Length / 2);
        for (int i = 0; i < samples; i++)
        {
            short s = (short)(Math.Sin(2 * Math.PI * 440.0 * _phase++ / SampleRate) * 12000);
            output[2 * i] = (byte)s;
            output[2 * i + 1] = (byte)(s >> 8);
        }
        return samples * 2;
    }
}
