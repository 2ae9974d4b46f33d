using System.Text;
using Zelvaran.ContentGen;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Makes the pictures and sounds of the built-in media pack: constellations drawn from their stars'
/// sky positions, and words tapped in Morse code. The pack test compares the shipped files with what this makes;
/// with ZVR_WRITE_QUIZ_MEDIA=1 set, that test writes them into content/ instead.</summary>
internal static class QuizMediaGenerator
{
    public const int ImageSize = 256;
    public const int SampleRate = 22050;
    private const float ToneHertz = 700f;
    private const float UnitSeconds = 0.08f;

    /// <summary>Right ascension in hours and declination in degrees of each star, and the lines between them.</summary>
    private static readonly Dictionary<string, ((float Ra, float Dec)[] Stars, (int, int)[] Lines)> Constellations = new()
    {
        ["ursa-major"] = (new[]
        {
            (11.062f, 61.75f), (11.031f, 56.38f), (11.897f, 53.69f), (12.257f, 57.03f),
            (12.900f, 55.96f), (13.399f, 54.93f), (13.792f, 49.31f),
        }, new[] { (0, 1), (1, 2), (2, 3), (3, 0), (3, 4), (4, 5), (5, 6) }),
        ["orion"] = (new[]
        {
            (5.919f, 7.41f), (5.419f, 6.35f), (5.679f, -1.94f), (5.603f, -1.20f), (5.533f, -0.30f),
            (5.796f, -9.67f), (5.242f, -8.20f), (5.586f, 9.93f),
        }, new[] { (0, 2), (1, 4), (2, 3), (3, 4), (2, 5), (4, 6), (0, 7), (1, 7) }),
        ["cassiopeia"] = (new[]
        {
            (0.153f, 59.15f), (0.675f, 56.54f), (0.945f, 60.72f), (1.430f, 60.24f), (1.907f, 63.67f),
        }, new[] { (0, 1), (1, 2), (2, 3), (3, 4) }),
    };

    /// <summary>International and Russian Morse letters used by the pack.</summary>
    private static readonly Dictionary<char, string> Morse = new()
    {
        ['S'] = "...", ['O'] = "---", ['М'] = "--", ['И'] = "..", ['Р'] = ".-.", ['О'] = "---", ['Е'] = ".",
    };

    public static readonly IReadOnlyDictionary<string, string> Words = new Dictionary<string, string>
    {
        ["morse-sos"] = "SOS", ["morse-mir"] = "МИР", ["morse-more"] = "МОРЕ",
    };

    public static IEnumerable<string> ImageNames => Constellations.Keys;

    /// <summary>RGB pixels, row by row from the top: stars as white discs joined by faint lines on a night sky.</summary>
    public static byte[] DrawConstellation(string name)
    {
        var (stars, lines) = Constellations[name];
        var pixels = new byte[ImageSize * ImageSize * 3];
        for (int i = 0; i < ImageSize * ImageSize; i++)
        {
            pixels[i * 3] = 8;
            pixels[i * 3 + 1] = 12;
            pixels[i * 3 + 2] = 40;
        }
        var points = Project(stars);
        foreach (var (a, b) in lines) Line(pixels, points[a], points[b]);
        foreach (var p in points) Disc(pixels, p, 5f);
        return pixels;
    }

    public static byte[] EncodePng(byte[] rgb, int width, int height) => PngWriter.Encode(width, height, rgb);

    /// <summary>A 16-bit mono WAV of the word: a dot is one unit of tone, a dash three; one unit between signs,
    /// three between letters, with soft edges so that no sign clicks.</summary>
    public static byte[] TapMorse(string word)
    {
        var samples = new List<short>();
        Silence(samples, 3);
        for (int l = 0; l < word.Length; l++)
        {
            if (l > 0) Silence(samples, 3);
            string code = Morse[word[l]];
            for (int s = 0; s < code.Length; s++)
            {
                if (s > 0) Silence(samples, 1);
                Tone(samples, code[s] == '-' ? 3 : 1);
            }
        }
        Silence(samples, 3);

        var wav = new MemoryStream();
        var w = new BinaryWriter(wav, Encoding.ASCII);
        int dataBytes = samples.Count * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);
        w.Flush();
        return wav.ToArray();
    }

    private static void Silence(List<short> samples, int units)
    {
        int count = (int)(units * UnitSeconds * SampleRate);
        for (int i = 0; i < count; i++) samples.Add(0);
    }

    private static void Tone(List<short> samples, int units)
    {
        int count = (int)(units * UnitSeconds * SampleRate);
        int edge = SampleRate / 200;
        for (int i = 0; i < count; i++)
        {
            float envelope = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)edge);
            double value = Math.Sin(2 * Math.PI * ToneHertz * i / SampleRate) * envelope * 0.6;
            samples.Add((short)Math.Round(value * short.MaxValue));
        }
    }

    /// <summary>East to the left as the sky is seen from below, scaled to fill the picture with a margin.</summary>
    private static (float X, float Y)[] Project((float Ra, float Dec)[] stars)
    {
        float meanDec = stars.Average(s => s.Dec) * MathF.PI / 180f;
        var flat = stars.Select(s => (X: -s.Ra * 15f * MathF.Cos(meanDec), Y: -s.Dec)).ToArray();
        float minX = flat.Min(p => p.X), maxX = flat.Max(p => p.X), minY = flat.Min(p => p.Y), maxY = flat.Max(p => p.Y);
        float scale = (ImageSize - 48) / Math.Max(maxX - minX, maxY - minY);
        float offX = (ImageSize - (maxX - minX) * scale) / 2f, offY = (ImageSize - (maxY - minY) * scale) / 2f;
        return flat.Select(p => ((p.X - minX) * scale + offX, (p.Y - minY) * scale + offY)).ToArray();
    }

    private static void Line(byte[] pixels, (float X, float Y) a, (float X, float Y) b)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0f : i / (float)steps;
            Plot(pixels, (int)MathF.Round(a.X + (b.X - a.X) * t), (int)MathF.Round(a.Y + (b.Y - a.Y) * t), 90, 120, 200);
        }
    }

    private static void Disc(byte[] pixels, (float X, float Y) c, float radius)
    {
        for (int y = (int)(c.Y - radius); y <= (int)(c.Y + radius); y++)
        for (int x = (int)(c.X - radius); x <= (int)(c.X + radius); x++)
            if ((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= radius * radius) Plot(pixels, x, y, 255, 250, 225);
    }

    private static void Plot(byte[] pixels, int x, int y, byte r, byte g, byte b)
    {
        if (x < 0 || y < 0 || x >= ImageSize || y >= ImageSize) return;
        int i = (y * ImageSize + x) * 3;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
    }
}
