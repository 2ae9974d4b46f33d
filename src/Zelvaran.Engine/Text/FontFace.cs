/*
 * Turns the bytes of a TrueType file into metrics and a map from code point to glyph index, then
 * answers measuring queries from memory. LoadFile reads the bytes for Load, which runs Parse and
 * turns damaged data into a logged warning and null. Parse walks the table directory, fills the
 * advances and leaves the character table to ReadCmap. The file's numbers are big-endian; metrics
 * stay in font units and are divided by UnitsPerEm only when a per-em value is asked for.
 */
using System.Buffers.Binary;

namespace Zelvaran.Engine.Text;

/// <summary>One TrueType face (regular or bold). Its metrics (advances, vertical extents, character map) are
/// read from the file itself, so texts are measured and laid out the same way with or without a window; the
/// drawer rasterizes the file's glyphs into atlases. Sizes are em sizes in canvas units.</summary>
public sealed class FontFace
{
    /// <summary>
    /// Indexed by glyph index, in font units.
    /// </summary>
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphOfCodepoint;

    private FontFace(string name, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, Dictionary<int, int> cmap)
    {
        Name = name;
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphOfCodepoint = cmap;
    }

    public string Name { get; }
    /// <summary>The whole font file, for the rasterizer.</summary>
    public byte[] Data { get; }
    /// <summary>
    /// At least 16, since Parse rejects smaller values, so the per-em divisions never meet zero.
    /// </summary>
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int CodepointCount => _glyphOfCodepoint.Count;

    /// <summary>Height from the baseline to the top of a line, per unit of font size.</summary>
    public float AscentPerEm => (float)Ascender / UnitsPerEm;
    /// <summary>
    /// The sign is flipped to give a positive depth: a descender of -512 at 2048 units per em gives
    /// 0.25.
    /// </summary>
    public float DescentPerEm => (float)-Descender / UnitsPerEm;
    /// <summary>Distance between baselines, per unit of font size.</summary>
    public float LineHeightPerEm => (float)(Ascender - Descender + LineGap) / UnitsPerEm;

    public bool HasGlyph(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the character at font size 1 (a missing one measures as the
    /// font's placeholder glyph).</summary>
    public float Advance(int codepoint)
    {
        int g = _glyphOfCodepoint.TryGetValue(codepoint, out var gi) ? gi : 0;
        // Without any advances, half an em is returned; this also keeps the clamp below from
        // indexing -1.
        if (_advances.Length == 0) return 0.5f;
        return (float)_advances[Math.Min(g, _advances.Length - 1)] / UnitsPerEm;
    }

    public IEnumerable<int> Codepoints => _glyphOfCodepoint.Keys;

    /// <summary>
    /// A missing or locked file gives a warning and null; damaged contents are reported by Load
    /// instead.
    /// </summary>
    public static FontFace? LoadFile(string path)
    {
        try
        {
            return Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[UI] Шрифт не читается: " + path + " (" + ex.Message + ")");
            return null;
        }
    }

    /// <summary>Reads a TrueType file; null (with a warning) when it is damaged or not one.</summary>
    public static FontFace? Load(string name, byte[] data)
    {
        // Slicing or reading past the end of a span throws ArgumentOutOfRangeException, so a
        // truncated table ends in the catch below without a length check at each read.
        try
        {
            return Parse(name, data);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidDataException
                                       or ArgumentOutOfRangeException)
        {
            Log.Warning("[UI] Шрифт " + name + " повреждён: " + ex.Message);
            return null;
        }
    }

    private static FontFace Parse(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (data.Length < 12) throw new InvalidDataException("file too short");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        // Only these two version tags pass; an OpenType file starting with "OTTO" is rejected
        // here.
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType file");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after the 12-byte header, so the third starts at
            // 12 + 2 * 16 = 44. The checksum at byte 4 is not verified.
            var rec = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // An unsigned value above int.MaxValue turns negative in the cast and is refused;
            // adding as long keeps the sum from wrapping. Table relies on this check when it
            // slices.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException("table " + tag + " out of range");
            tables[tag] = (offset, length);
        }
        ReadOnlySpan<byte> Table(string tag) =>
            tables.TryGetValue(tag, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException("no " + tag + " table");

        var head = Table("head");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm < 16) throw new InvalidDataException("bad units per em");
        var hhea = Table("hhea");
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(Table("maxp")[4..]);
        var hmtx = Table("hmtx");
        var advances = new ushort[Math.Max(numGlyphs, numberOfHMetrics)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            // Only the first numberOfHMetrics glyphs have their own 4-byte record, with the
            // advance in its first two bytes; later glyphs repeat the last advance read. With
            // three records of 600, 500 and 550, glyph 3 and up get 550.
            if (g < numberOfHMetrics && g * 4 + 2 <= hmtx.Length) last = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            advances[g] = last;
        }
        var cmap = ReadCmap(Table("cmap"), advances.Length);
        return new FontFace(name, data, unitsPerEm, ascender, descender, lineGap, advances, cmap);
    }

    /// <summary>
    /// Picks one Unicode subtable and expands it into a dictionary, dropping glyph indexes at or
    /// above glyphCount. A font with no usable subtable is refused as a whole.
    /// </summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset >= cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // The full-range table (format 12) beats the basic-plane one (format 4).
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        var map = new Dictionary<int, int>();
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var sub = cmap[best..];
        if (bestFormat == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int i = 0; i < groups; i++)
            {
                var gr = sub.Slice(16 + i * 12, 12);
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(gr);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(gr[4..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(gr[8..]);
                // Skips reversed groups and those wider than the Unicode range, which bounds the
                // loop below. A group starting at 65 with glyph 36 maps 67 to 38.
                if (end < start || end - start > 0x10FFFF) continue;
                for (int c = start; c <= end; c++)
                    if (glyph + (c - start) < glyphCount) map[c] = glyph + (c - start);
            }
            return map;
        }
        // The file stores twice the segment count, which is also the byte length of each parallel
        // array.
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        int segs = segX2 / 2;
        // Two padding bytes follow the end codes, hence 16 rather than 14. With segX2 = 8 the
        // arrays start at 14, 24, 32 and 40.
        int endsAt = 14, startsAt = 16 + segX2, deltasAt = 16 + 2 * segX2, rangesAt = 16 + 3 * segX2;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endsAt + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startsAt + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltasAt + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangesAt + 2 * s)..]);
            if (start > end) continue;
            // 0xFFFF is left out because the format closes its segment list with it.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536, as the format requires: character 65 with delta -29
                // gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file. With rangesAt =
                    // 40, s = 1, rangeOffset = 6 and the third character of the segment, the glyph
                    // is read at 40 + 2 + 6 + 4 = 52.
                    int at = rangesAt + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so it is not stored: HasGlyph then says false, while
                // Advance still measures the placeholder.
                if (glyph != 0 && glyph < glyphCount) map[c] = glyph;
            }
        }
        return map;
    }
}
