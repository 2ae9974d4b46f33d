/*
 * Writes quiz packs into "Mods/quiz" of a data folder before a test uses it. The first writer
 * makes a small picture and sound with ffmpeg; the second calls the first, then builds files over
 * the transfer limit from that picture and a WAV assembled by hand. A data folder prepared by the
 * second therefore holds both packs, and tests pick one by its Id. Paths, ids and answers stand
 * both in constants and inside the JSON texts, so a change to one needs the same change in the
 * other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zelvaran.App.Tests;

/// <summary>A quiz pack with a picture and a sound on its first question, made for the media tests: the picture
/// and the sound come from ffmpeg at test time.</summary>
public static class QuizMediaTestPacks
{
    public const string Id = "e2e.media-pack";
    public const string Picture = "img/orion.png";
    public const string Sound = "snd/tone.wav";
    /// <summary>
    /// Used to generate the picture and again by tests as the expected size of the image shown,
    /// "64x48".
    /// </summary>
    public const int Width = 64, Height = 48;
    public const string FirstAnswer = "Орион", TopAnswer = "Вега";

    /// <summary>
    /// Column 0 holds the question with media at 100, column 1 the one without at 200; tests choose
    /// them as "0 0" and "0 1".
    /// </summary>
    private const string Questions = """
        {
          "formatVersion": 1,
          "rounds": [
            { "name": "Небо", "themes": [
              { "name": "Звёзды", "questions": [
                { "price": 100, "text": "Какое это созвездие?", "answer": "Орион", "image": "img/orion.png", "audio": "snd/tone.wav" },
                { "price": 200, "text": "Ярчайшая звезда Лиры?", "answer": "Вега" } ] } ] },
            { "name": "Финал", "type": "final", "themes": [
              { "name": "Луна", "questions": [ { "text": "Спутник Земли?", "answer": "Луна" } ] } ] }
          ]
        }
        """;

    private const string Manifest = """
        { "id": "e2e.media-pack", "type": "quiz", "version": 1, "formatVersion": 1, "title": "Медиапак",
          "language": "ru", "author": "", "files": ["questions.json", "img/orion.png", "snd/tone.wav"] }
        """;

    /// <summary>
    /// Needs ffmpeg to be startable by name. Files already there are overwritten.
    /// </summary>
    public static void Write(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "Mods", "quiz", Id);
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        Directory.CreateDirectory(Path.Combine(folder, "snd"));
        // UTF8Encoding(false) leaves out the byte order mark.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), Manifest, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, "questions.json"), Questions, new UTF8Encoding(false));
        Ffmpeg("-f", "lavfi", "-i", "color=c=0x102060:s=" + Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture),
            "-frames:v", "1", Path.Combine(folder, "img", "orion.png"));
        Ffmpeg("-f", "lavfi", "-i", "sine=frequency=660:duration=1", "-ac", "1", "-ar", "22050", Path.Combine(folder, "snd", "tone.wav"));
    }

    /// <summary>
    /// Gives the size of the source file, to compare with a cached copy; throws if the file is
    /// missing.
    /// </summary>
    public static long SizeOf(string dataFolder, string path) => new FileInfo(Path.Combine(dataFolder, "Mods", "quiz", Id, path)).Length;

    private static void Ffmpeg(params string[] arguments)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // "-y" overwrites without a question and "-nostdin" keeps ffmpeg from reading input, so it
        // can't stop to wait for an answer.
        foreach (string a in new[] { "-nostdin", "-loglevel", "error", "-y" }.Concat(arguments)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting for exit: ffmpeg would block on a full error pipe while
        // the test waited for it.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg: " + err);
    }
}

/// <summary>A pack whose first question's picture and sound are over the 2 MB the server sends: a client asks for
/// them and gets nothing, so that a hostile host's chunks find a request waiting.</summary>
public static class QuizOversizeTestPack
{
    public const string Id = "e2e.oversize-pack";
    public const string Picture = "img/big.png";
    public const string Sound = "snd/long.wav";

    private const string Questions = """
        { "formatVersion": 1, "rounds": [ { "name": "Р", "themes": [ { "name": "Т", "questions": [
          { "price": 100, "text": "Большая картинка?", "answer": "да", "image": "img/big.png", "audio": "snd/long.wav" } ] } ] } ] }
        """;

    private const string Manifest = """
        { "id": "e2e.oversize-pack", "type": "quiz", "version": 1, "formatVersion": 1, "title": "Тяжёлый пак",
          "language": "ru", "author": "", "files": ["questions.json", "img/big.png", "snd/long.wav"] }
        """;

    public static void Write(string dataFolder)
    {
        // Must come first, since the big picture is built from the PNG this writes.
        QuizMediaTestPacks.Write(dataFolder);
        string folder = Path.Combine(dataFolder, "Mods", "quiz", Id);
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        Directory.CreateDirectory(Path.Combine(folder, "snd"));
        File.WriteAllText(Path.Combine(folder, "manifest.json"), Manifest, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, "questions.json"), Questions, new UTF8Encoding(false));
        // A small picture padded past 2 MB after its end, and a sound of a minute.
        var png = File.ReadAllBytes(Path.Combine(dataFolder, "Mods", "quiz", QuizMediaTestPacks.Id, QuizMediaTestPacks.Picture));
        // 5 << 19 is 2,621,440 bytes, or 2.5 MB. The zeros follow the PNG's end chunk, so the
        // picture itself is unchanged and only the file grows.
        File.WriteAllBytes(Path.Combine(folder, "img", "big.png"), png.Concat(new byte[(5 << 19) - png.Length]).ToArray());
        // A 44-byte header plus 60 seconds of 22050 two-byte mono samples: 2,646,044 bytes. The
        // samples stay zero, which is silence.
        var wav = new byte[44 + 2 * 22050 * 60];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(wav, 0);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself.
        BitConverter.GetBytes(wav.Length - 8).CopyTo(wav, 4);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(wav, 8);
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        // The casts to short make two-byte fields, as the format block lays them out: PCM, then
        // one channel.
        BitConverter.GetBytes((short)1).CopyTo(wav, 20);
        BitConverter.GetBytes((short)1).CopyTo(wav, 22);
        BitConverter.GetBytes(22050).CopyTo(wav, 24);
        // Bytes per second: 22050 samples of 2 bytes. It must change together with the rate and
        // the sample width.
        BitConverter.GetBytes(44100).CopyTo(wav, 28);
        BitConverter.GetBytes((short)2).CopyTo(wav, 32);
        BitConverter.GetBytes((short)16).CopyTo(wav, 34);
        Encoding.ASCII.GetBytes("data").CopyTo(wav, 36);
        // The length of the samples alone, 2,646,000 bytes.
        BitConverter.GetBytes(wav.Length - 44).CopyTo(wav, 40);
        File.WriteAllBytes(Path.Combine(folder, "snd", "long.wav"), wav);
    }
}
