namespace Zelvaran.Tests.Stadium;

/// <summary>Small sound files for the stadium's tests, written in code.</summary>
internal static class TestTracks
{
    /// <summary>A mono 16-bit WAV of a 220 Hz tone.</summary>
    public static void Wav(string path, float seconds, int rate = 22050)
    {
        int n = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(MathF.Sin(2f * MathF.PI * 220f * i / rate) * 8000f));
    }
}
