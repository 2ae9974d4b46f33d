using System.Text;

namespace Zelvaran.Cinema;

/// <summary>The video downloader's run; for now only its file-name cleaner, which the converter shares.</summary>
public static class YouTubeFetcher
{
    private const string Forbidden = "\\/:*?\"<>|";

    /// <summary>Characters no file system takes become blanks, dot runs one dot, blank runs one blank.</summary>
    public static string SafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            char ch = Forbidden.IndexOf(c) >= 0 ? ' ' : c;
            if (ch == '.' && sb.Length > 0 && sb[^1] == '.') continue;
            if (char.IsWhiteSpace(ch))
            {
                if (sb.Length > 0 && sb[^1] == ' ') continue;
                ch = ' ';
            }
            sb.Append(ch);
        }
        return sb.ToString().Trim();
    }
}
