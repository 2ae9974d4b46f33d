namespace Zelvaran.Data;

/// <summary>Texts that come from a pack file or a host go into log lines and on screen; they are cut so that
/// a hostile or broken pack cannot flood either.</summary>
public static class PackText
{
    /// <summary>Ids, file names, types and reasons quoted inside a message.</summary>
    public const int MaxQuoted = 120;

    /// <summary>A whole reason shown on screen (a refused pack's messages joined).</summary>
    public const int MaxReason = 400;

    /// <summary>Captions and titles shown on screen.</summary>
    public const int MaxShown = 200;

    /// <summary>The text itself when short enough, else its first characters and an ellipsis; null gives the
    /// empty text. A cut never splits a surrogate pair.</summary>
    public static string Cut(string? text, int maxLength = MaxQuoted)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        if (maxLength < 1) maxLength = 1;
        if (text.Length <= maxLength) return text;
        int end = maxLength;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end] + "…";
    }

    /// <summary>A line for the log or the screen: control characters (line breaks included) become spaces so
    /// that one message stays one line, then the text is cut.</summary>
    public static string Line(string? text, int maxLength = MaxQuoted)
    {
        string cut = Cut(text, maxLength);
        if (cut.Length == 0) return cut;
        bool clean = true;
        foreach (char c in cut)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return cut;
        var chars = cut.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }
}
