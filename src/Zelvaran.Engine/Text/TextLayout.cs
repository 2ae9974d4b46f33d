/*
 * Turns a text and its settings into positioned glyphs plus the overall size. Layout has
 * RichText.Parse split the text into styled characters, BreakLines gathers them into lines with x
 * offsets from the line's own start, and Layout then places those lines in the rect by alignment.
 * Y grows upwards, so lines are set from the top edge by subtracting heights. Nothing is kept
 * between calls, and without a font the placeholder metrics still give sizes but no glyphs.
 */
using System.Numerics;

namespace Zelvaran.Engine.Text;

/// <summary>Sets texts into lines: word wrap at blanks (a word longer than a line breaks between letters),
/// explicit line breaks, nine alignments, per-character styles from rich text. Measures with the faces'
/// own metrics, so the result is the same headless and in a window.</summary>
public static class TextLayout
{
    // Without a font file texts still measure, roughly like a sans-serif face.
    private const float PlaceholderAdvance = 0.55f;
    private const float PlaceholderAscent = 0.93f;
    private const float PlaceholderLineHeight = 1.17f;

    /// <summary>
    /// X is the pen offset from the line's start; the alignment offset is added when glyphs are
    /// emitted.
    /// </summary>
    private struct Item
    {
        public StyledChar Char;
        public float Advance;
        public float X;
    }

    private sealed class Line
    {
        public readonly List<Item> Items = new();
        public float Width;
        public float Height;
        public float Ascent;
    }

    public static float LineHeight(FontAsset? font, float size) =>
        (font?.Regular?.LineHeightPerEm ?? PlaceholderLineHeight) * size;

    public static TextLayoutResult Layout(string? text, TextSettings s, Rect rect, bool emitGlyphs = true)
    {
        var result = new TextLayoutResult();
        // An unusable size becomes 0: unstyled characters then take no room and draw nothing,
        // while a size tag with an absolute value still works.
        float size = float.IsFinite(s.Size) && s.Size > 0f ? s.Size : 0f;
        var chars = RichText.Parse(text ?? "", s.RichText, s.Bold, s.Italic, size);
        if (chars.Count == 0) return result;
        // An infinite limit switches wrapping off, also for a rect without positive width, where
        // otherwise nearly every letter would get its own line.
        float maxWidth = s.Wrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity;
        var lines = BreakLines(chars, s.Font, size, maxWidth, rect.Width, float.IsFinite(s.CharacterSpacing) ? s.CharacterSpacing : 0f);

        float total = 0f;
        foreach (var l in lines)
        {
            total += l.Height;
            result.Width = MathF.Max(result.Width, l.Width);
        }
        result.Height = total;
        result.LineCount = lines.Count;
        if (!emitGlyphs) return result;

        // The free height is shared out by the alignment factor: with height 100, total 40 and a
        // factor of 0.5, the first line's top lies 30 below YMax. Text taller than the rect makes
        // the difference negative and starts above it.
        float y = rect.YMax - (rect.Height - total) * s.Alignment.VerticalFromTop();
        float h = s.Alignment.Horizontal();
        foreach (var line in lines)
        {
            float x0 = rect.XMin + (rect.Width - line.Width) * h;
            float baseline = y - line.Ascent;
            foreach (var it in line.Items)
            {
                var c = it.Char;
                // Marks and blanks have already done their work through the X of the items after
                // them.
                if (c.IsPosMark || c.Codepoint == ' ' || c.Codepoint == '\t' || c.Size <= 0f) continue;
                var face = s.Font?.FaceFor(c.Bold);
                if (face == null) continue;
                // A colour tag replaces the text's colour but its alpha is multiplied by the
                // text's, so fading the whole text fades tagged parts too.
                result.Glyphs.Add(new GlyphQuad(new Vector2(x0 + it.X, baseline), c.Codepoint, face, c.Size,
                    c.Color is { } col ? col with { A = col.A * s.Color.A } : s.Color, c.Italic));
            }
            y -= line.Height;
        }
        return result;
    }

    private static float AdvanceOf(FontAsset? font, StyledChar c, float spacing)
    {
        if (c.IsPosMark) return 0f;
        // A tab is four spaces wide, the extra character spacing included.
        if (c.Codepoint == '\t') return AdvanceOf(font, c with { Codepoint = ' ' }, spacing) * 4f;
        var face = font?.FaceFor(c.Bold);
        // Spacing is in hundredths of the character's size: with the placeholder advance, spacing
        // 4 and size 20 this gives (0.55 + 0.04) * 20 = 11.8.
        return ((face?.Advance(c.Codepoint) ?? PlaceholderAdvance) + spacing / 100f) * c.Size;
    }

    private static List<Line> BreakLines(List<StyledChar> chars, FontAsset? font, float baseSize, float maxWidth, float rectWidth,
        float spacing)
    {
        var lines = new List<Line>();
        var line = new Line();
        float x = 0f;
        int lastBreak = -1;

        void Finish(Line l)
        {
            float ascentPerEm = font?.Regular?.AscentPerEm ?? PlaceholderAscent;
            float linePerEm = font?.Regular?.LineHeightPerEm ?? PlaceholderLineHeight;
            float biggest = 0f;
            foreach (var it in l.Items)
                if (!it.Char.IsPosMark) biggest = MathF.Max(biggest, it.Char.Size);
            // An empty line, or one holding nothing but marks, takes the base size so that blank
            // lines keep their height.
            if (biggest <= 0f) biggest = baseSize;
            l.Height = biggest * linePerEm;
            l.Ascent = biggest * ascentPerEm;
            // Trailing blanks take no room when aligning.
            float w = 0f;
            for (int i = l.Items.Count - 1; i >= 0; i--)
            {
                var it = l.Items[i];
                if (it.Char.Codepoint is ' ' or '\t' && !it.Char.IsPosMark) continue;
                w = it.X + it.Advance;
                break;
            }
            l.Width = w;
            lines.Add(l);
        }

        foreach (var c in chars)
        {
            // Dropping the carriage return makes a CR LF pair count as one break.
            if (!c.IsPosMark && c.Codepoint == '\r') continue;
            if (!c.IsPosMark && c.Codepoint == '\n')
            {
                Finish(line);
                line = new Line();
                x = 0f;
                lastBreak = -1;
                continue;
            }
            if (!c.IsPosMark && c.Codepoint < 32 && c.Codepoint != '\t') continue;
            if (c.IsPosMark)
            {
                float target = c.PosPercent / 100f * (float.IsFinite(rectWidth) ? rectWidth : 0f);
                // A mark sets the pen outright and may move it back over earlier text; the
                // percentage is of the rect's width, even when wrapping is off.
                x = MathF.Max(0f, target);
                line.Items.Add(new Item { Char = c, X = x });
                continue;
            }
            float adv = AdvanceOf(font, c, spacing);
            bool blank = c.Codepoint is ' ' or '\t';
            // Blanks may hang over the edge, as Finish leaves trailing ones out of the width. The
            // small tolerance absorbs rounding, and the item count keeps a character wider than
            // the line from producing empty lines forever.
            if (!blank && x + adv > maxWidth + 0.01f && line.Items.Count > 0)
            {
                var next = new Line();
                if (lastBreak >= 0)
                {
                    // Move the word after the last blank onto the new line.
                    var moved = line.Items.GetRange(lastBreak + 1, line.Items.Count - lastBreak - 1);
                    line.Items.RemoveRange(lastBreak + 1, moved.Count);
                    // With a limit of 50 and characters 10 wide, "abc de" overflows at e with x =
                    // 50: d moves from 40 to 0, x becomes 10 and e goes there. If the blank was
                    // the last item nothing moves, and x drops to 0.
                    float shift = moved.Count > 0 ? moved[0].X : x;
                    foreach (var m in moved) next.Items.Add(m with { X = m.X - shift });
                    x -= shift;
                }
                else x = 0f;
                Finish(line);
                line = next;
                lastBreak = -1;
            }
            line.Items.Add(new Item { Char = c, Advance = adv, X = x });
            if (blank) lastBreak = line.Items.Count - 1;
            x += adv;
        }
        // The last line is closed here, so a text ending in a line break counts an empty line
        // after it.
        Finish(line);
        return lines;
    }
}
