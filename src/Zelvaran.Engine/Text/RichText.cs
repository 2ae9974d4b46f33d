/*
 * Turns marked-up text into a flat list of styled characters that a layout can measure one by one.
 * Parse walks the string once and hands bracketed stretches to ApplyTag, which changes the running
 * style (depth counters for bold and italic, stacks for colour and size) or appends a position
 * mark. Each character copies the style in force when it is reached, so whoever reads the list
 * needs no knowledge of tags. Escape relies on how Parse treats noparse, and Strip runs Parse and
 * keeps the characters alone.
 */
using System.Globalization;
using System.Text;

namespace Zelvaran.Engine.Text;

/// <summary>One character of a parsed text with its style, or a position mark (&lt;pos=N%&gt;).</summary>
internal readonly record struct StyledChar(int Codepoint, bool Bold, bool Italic, Color? Color, float Size,
    float PosPercent = float.NaN)
{
    /// <summary>
    /// NaN means an ordinary character, so a mark must carry a real number; ApplyTag refuses
    /// non-finite values for that reason.
    /// </summary>
    public bool IsPosMark => !float.IsNaN(PosPercent);
}

/// <summary>The markup texts understand: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N|N%&gt;,
/// &lt;pos=N%&gt; and &lt;noparse&gt;. Anything else in angle brackets is shown as written.</summary>
public static class RichText
{
    /// <summary>Makes a text show exactly as written even where rich text is on (player-typed text).</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Inside its own noparse pair the bracket is followed by the end tag's bracket, so Parse
        // sees no exact end tag there and emits it as a character. The end tag right after it then
        // switches markup on again.
        return text.Contains('<') ? text.Replace("<", "<noparse><</noparse>") : text;
    }

    /// <summary>The text without its recognised tags.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder();
        // The size is arbitrary here, since nothing but the code points is read back.
        foreach (var c in Parse(text, true, false, false, 10f))
            if (!c.IsPosMark) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    internal static List<StyledChar> Parse(string text, bool rich, bool bold, bool italic, float size)
    {
        var result = new List<StyledChar>(text.Length);
        // A base style counts as one open tag, so a closing b tag in a text that starts bold turns
        // bold off.
        int boldDepth = bold ? 1 : 0, italicDepth = italic ? 1 : 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        bool noparse = false;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // When a tag is refused, just its opening bracket is emitted and the scan
                    // moves on by one, so a valid tag later in the same stretch is still found.
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (noparse)
                    {
                        if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                        {
                            noparse = false;
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (ApplyTag(tag, ref boldDepth, ref italicDepth, colors, sizes, size, result, ref noparse))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                // Half a surrogate pair on its own becomes U+FFFD; ConvertFromUtf32 in Strip would
                // throw on it.
                cp = char.IsSurrogate(ch) ? 0xFFFD : ch;
                i++;
            }
            result.Add(new StyledChar(cp, boldDepth > 0, italicDepth > 0, colors.Count > 0 ? colors.Peek() : null,
                sizes.Count > 0 ? sizes.Peek() : size));
        }
        return result;
    }

    private static bool ApplyTag(string tag, ref int bold, ref int italic, Stack<Color> colors, Stack<float> sizes,
        float baseSize, List<StyledChar> result, ref bool noparse)
    {
        string t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": bold++; return true;
            // Stopping at zero keeps a surplus closing tag from cancelling the next opening one.
            // It still returns true, so the tag is not shown.
            case "/b": bold = Math.Max(0, bold - 1); return true;
            case "i": italic++; return true;
            case "/i": italic = Math.Max(0, italic - 1); return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
            case "noparse": noparse = true; return true;
        }
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        string name = t[..eq].Trim().ToLowerInvariant();
        string value = t[(eq + 1)..].Trim().Trim('"');
        switch (name)
        {
            case "color":
                if (!value.StartsWith('#') || !Color.TryParseHex(value, out var c)) return false;
                colors.Push(c);
                return true;
            case "size":
                {
                    bool percent = value.EndsWith('%');
                    if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
                        || !float.IsFinite(v) || v < 0f) return false;
                    // A percentage is of the text's own size, not of an enclosing size tag.
                    sizes.Push(percent ? baseSize * v / 100f : v);
                    return true;
                }
            case "pos":
                {
                    if (!value.EndsWith('%') || !float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
                        || !float.IsFinite(v)) return false;
                    result.Add(new StyledChar(0, false, false, null, 0f, v));
                    return true;
                }
        }
        return false;
    }
}
