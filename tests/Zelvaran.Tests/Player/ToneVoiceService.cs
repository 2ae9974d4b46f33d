using Zelvaran.Core;

namespace Zelvaran.Tests.Player;

/// <summary>A voice transport for tests: while recording it "captures" one packet a read, and it decodes each
/// packet into a stretch of a steady tone.</summary>
public sealed class ToneVoiceService : IVoiceService
{
    public const double ToneHz = 440.0;

    private int _phase;

    public int SampleRate { get; init; } = 16000;
    public int PacketBytes { get; set; } = 200;
    public int SamplesPerPacket { get; set; } = 1600;
    public bool Microphone { get; private set; }
    public bool Recording { get; private set; }
    public int MicrophoneOpenings { get; private set; }

    /// <summary>Packets are captured even while not recording (a transport may keep its microphone running).</summary>
    public bool CaptureAlways { get; set; }

    public void SetMicrophone(bool open)
    {
        if (open && !Microphone) MicrophoneOpenings++;
        Microphone = open;
    }

    public void SetRecording(bool recording) => Recording = recording;

    public int ReadCompressed(byte[] buffer)
    {
        if (!Microphone || (!Recording && !CaptureAlways)) return 0;
        int n = Math.Min(PacketBytes, buffer.Length);
        for (int i = 0; i < n; i++) buffer[i] = (byte)(i * 7);
        return PacketBytes;
    }

    public int Decompress(byte[] input, int length, byte[] output)
    {
        if (length <= 0) return 0;
        int samples = Math.Min(SamplesPerPacket, output.Length / 2);
        for (int i = 0; i < samples; i++)
        {
            short s = (short)(Math.Sin(2 * Math.PI * ToneHz * _phase++ / SampleRate) * 20000);
            output[2 * i] = (byte)s;
            output[2 * i + 1] = (byte)(s >> 8);
        }
        return samples * 2;
    }
}
