/*
 * Builds the SIGame zips that the converter tests read. The string helpers nest from the inside
 * out: atoms or items go into V4 or V5 questions, those into Theme, Round and Package, and Write
 * stores the finished XML beside raw media bytes. LieAboutSize patches a closed archive in place,
 * so it has to run after Write. Values are joined into the XML unescaped, which lets a test pass
 * markup where plain text would also do.
 */
using System.IO.Compression;
using System.Text;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>SIGame archives made by the tests: a "content.xml" and entries of given bytes, written as a zip.</summary>
internal static class SiqArchives
{
    public static string Write(string path, string? content, params (string Name, byte[] Bytes)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Create mode refuses a path that already exists, so each archive needs its own name. The
        // block has to close before the path is returned, because the zip's central directory is
        // written on dispose.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            if (content != null)
            {
                var entry = zip.CreateEntry("content.xml");
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(content));
            }
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return path;
    }

    /// <summary>Rewrites the uncompressed size that the zip's headers give for an entry, so that it lies.</summary>
    public static void LieAboutSize(string path, string entryName, uint size)
    {
        var bytes = File.ReadAllBytes(path);
        var name = Encoding.UTF8.GetBytes(entryName);
        // A zip gives an entry's size twice: in the local header (size at 22, name at 30) and in
        // the central directory (size at 24, name at 46). Both are patched, so a reader of either
        // one gets the false size. The loop bound keeps the fixed fields of both headers inside
        // the array.
        for (int i = 0; i + 46 < bytes.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(bytes, i);
            if (sig == 0x04034b50 && Matches(bytes, i + 30, BitConverter.ToUInt16(bytes, i + 26), name))
                BitConverter.GetBytes(size).CopyTo(bytes, i + 22);
            if (sig == 0x02014b50 && Matches(bytes, i + 46, BitConverter.ToUInt16(bytes, i + 28), name))
                BitConverter.GetBytes(size).CopyTo(bytes, i + 24);
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The length check on the file comes before the slice, since a chance signature in compressed
    /// data may give a name running past the end.
    /// </summary>
    private static bool Matches(byte[] bytes, int at, int length, byte[] name) =>
        length == name.Length && at + length <= bytes.Length && bytes.AsSpan(at, length).SequenceEqual(name);

    /// <summary>
    /// The version attribute says 4 even when the rounds hold V5 questions.
    /// </summary>
    public static string Package(string rounds, string attributes = "name=\"Пак\" language=\"ru\"", string info = "") =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><package " + attributes + " version=\"4\" xmlns=\"http://vladimirkhil.com/ygpackage3.0.xsd\">"
        + info + "<rounds>" + rounds + "</rounds></package>";

    public static string Round(string name, string themes, bool final = false) =>
        "<round name=\"" + name + "\"" + (final ? " type=\"final\"" : "") + "><themes>" + themes + "</themes></round>";

    public static string Theme(string name, params string[] questions) =>
        "<theme name=\"" + name + "\"><questions>" + string.Concat(questions) + "</questions></theme>";

    /// <summary>A version 4 question: atoms, answers and an optional type.</summary>
    public static string V4(int price, string atoms, string answers = "<answer>ответ</answer>", string type = "") =>
        "<question price=\"" + price + "\">" + type + "<scenario>" + atoms + "</scenario><right>" + answers + "</right></question>";

    /// <summary>A version 5 question: content items, answers, a type attribute and other params.</summary>
    public static string V5(int price, string items, string answers = "<answer>ответ</answer>", string type = "", string parameters = "") =>
        "<question price=\"" + price + "\"" + (type.Length > 0 ? " type=\"" + type + "\"" : "") + "><params><param name=\"question\" type=\"content\">"
        + items + "</param>" + parameters + "</params><right>" + answers + "</right></question>";

    public static string Text(string text) => "<atom>" + text + "</atom>";
}
