using System.Buffers;
using System.Text;
using Zelvaran.Core;

namespace Zelvaran.Networking;

/// <summary>How a chat line is cleaned and how often a player may send one.</summary>
public static class ChatRules
{
    public const int MaxLength = 200;
    public const float MinInterval = 0.4f;
    public const int BurstCount = 5;
    public const float BurstWindow = 5f;

    /// <summary>Collapses white space and control characters into single blanks, trims the ends, defuses
    /// rich-text tags by swapping the angle brackets for look-alikes, drops invisible format characters and marks
    /// past the cap, and cuts at <see cref="MaxLength"/> between whole characters. A line with nothing visible
    /// gives the empty text, so it is not sent.</summary>
    public static string Normalize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        // Built a little past the cut, to see where the last whole character ends; the rest is never looked at.
        int limit = MaxLength + CutLookahead;
        var sb = new StringBuilder(limit + 2);
        var filter = new DisplayTextFilter();
        bool pending = false;
        for (int i = 0; i < text.Length && sb.Length < limit;)
        {
            var status = Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used);
            i += used;
            if (status != OperationStatus.Done) continue;
            if (Rune.IsWhiteSpace(r) || Rune.IsControl(r))
            {
                if (sb.Length > 0) pending = true;
                filter.Break();
                continue;
            }
            if (!filter.Admit(r, text.AsSpan(i))) continue;
            if (pending)
            {
                sb.Append(' ');
                pending = false;
            }
            if (r.Value == '<') sb.Append('\u2039');
            else if (r.Value == '>') sb.Append('\u203A');
            else sb.Append(r.ToString());
        }
        string result = DisplayTextRules.Cut(sb.ToString(), MaxLength);
        return DisplayTextRules.HasVisible(result) ? result : string.Empty;
    }

    private const int CutLookahead = 8;
}
