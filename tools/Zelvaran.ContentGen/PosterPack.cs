/*
 * Builds a content pack of four files: a manifest, a data file, a picture and a sound. Write
 * creates the folder and fills it, taking the JSON from the two text methods and the binary files
 * from the painter and the synthesiser by way of their encoders. The file name constants are
 * shared by the JSON and by Write, so a rename stays consistent.
 */
using System.Text;

namespace Zelvaran.ContentGen;

/// <summary>The shipped props pack for the wall on the square: its folder, its files and their contents.</summary>
public static class PosterPack
{
    public const string Id = "zelvaran.poster";
    public const string Type = "props";
    public const string PictureFile = "poster.png";
    public const string SoundFile = "chime.wav";
    public const string DataFile = "props.json";

    public const string Title = "Зельваран на закате";
    public const string Caption = "Зельваран на закате: обелиск над крышами, река и лиственницы на холмах";

    /// <summary>Relative to the packaged content folder.</summary>
    public static string Folder => Path.Combine("Content", Type, Id);

    /// <summary>
    /// The constants are joined in without JSON escaping, so they must not contain quotes or
    /// backslashes. The file list leaves out the manifest itself.
    /// </summary>
    public static string ManifestJson() =>
        "{\n" +
        "  \"id\": \"" + Id + "\",\n" +
        "  \"type\": \"" + Type + "\",\n" +
        "  \"version\": 1,\n" +
        "  \"formatVersion\": 1,\n" +
        "  \"title\": \"" + Title + "\",\n" +
        "  \"language\": \"ru\",\n" +
        "  \"author\": \"Зельваран\",\n" +
        "  \"files\": [\"" + DataFile + "\", \"" + PictureFile + "\", \"" + SoundFile + "\"]\n" +
        "}\n";

    public static string PropsJson() =>
        "{\n" +
        "  \"formatVersion\": 1,\n" +
        "  \"image\": \"" + PictureFile + "\",\n" +
        "  \"sound\": \"" + SoundFile + "\",\n" +
        "  \"caption\": \"" + Caption + "\"\n" +
        "}\n";

    public static byte[] Picture() => PngWriter.Encode(PosterPainter.Width, PosterPainter.Height, PosterPainter.Paint());

    /// <summary>
    /// The rate passed here must be the one the samples were rendered at, or the chime changes
    /// pitch and length.
    /// </summary>
    public static byte[] Sound() => WavWriter.Encode(ChimeSynth.Render(), ChimeSynth.SampleRate);

    /// <summary>Writes the pack below <paramref name="contentRoot"/> and returns its folder.</summary>
    public static string Write(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, Folder);
        // An existing folder is accepted: the four files are overwritten and anything else in it
        // stays.
        Directory.CreateDirectory(folder);
        // Passing false leaves out the byte order mark, so the JSON starts directly with its
        // brace.
        var utf8 = new UTF8Encoding(false);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), ManifestJson(), utf8);
        File.WriteAllText(Path.Combine(folder, DataFile), PropsJson(), utf8);
        File.WriteAllBytes(Path.Combine(folder, PictureFile), Picture());
        File.WriteAllBytes(Path.Combine(folder, SoundFile), Sound());
        return folder;
    }
}
