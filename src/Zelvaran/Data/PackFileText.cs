using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>The text of one file of a pack, read within a cap: a file refused (no regular file, too large) adds one
/// message built from the refusal and gives no text. Packs whose loader reports read failures itself let them pass;
/// the others have a failure to read reported the same way, with the system's message.</summary>
public static class PackFileText
{
    public static string? Read(string path, long cap, List<string> errors, Func<string, string> message, bool reportReadFailure = false)
    {
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(message);
        try
        {
            string? text = CappedFile.ReadText(path, cap, out string? refusal);
            if (text == null) errors.Add(message(refusal ?? string.Empty));
            return text;
        }
        catch (Exception ex) when (reportReadFailure &&
                                   ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add(message(ex.Message));
            return null;
        }
    }
}
