using System.Text;

namespace Zelvaran.Networking;

/// <summary>How a chat line is cleaned and how often a player may send one.</summary>
public static class ChatRules
{
    public const int MaxLength = 200;
    public const float MinInterval = 0.4f;
    public const int BurstCount = 5;
    public const float BurstWindow = 5f;

    /// <summary>Collapses white space and control characters into single blanks, trims the ends, defuses
    /// rich-text tags by swapping the angle brackets for look-alikes, and cuts at <see cref="MaxLength"/>.</summary>
    public static string Normalize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        bool pending = false;
        foreach (char ch in text)
        {
            if (sb.Length >= MaxLength) break;
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                if (sb.Length > 0) pending = true;
                continue;
            }
            if (pending)
            {
                sb.Append(' ');
                pending = false;
                if (sb.Length >= MaxLength) break;
            }
            sb.Append(ch switch
            {
                '<' => '\u2039',
                '>' => '\u203A',
                _ => ch,
            });
        }
        return sb.ToString();
    }
}
