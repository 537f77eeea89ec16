/*
 * Turns text into vector outlines by reading the raw bytes of one font. The constructor indexes
 * the tables, reads the global metrics and builds the character map, and nothing writes to the
 * fields after that. Outlines are decoded from the bytes again on each request. A character goes
 * through GlyphIndex to a glyph number, GlyphRange finds its bytes, and AppendGlyph hands them to
 * the simple or the composite reader. Coordinates stay in font units with y up until the matrix
 * made in TextPath scales and flips them.
 */
using System.Buffers.Binary;
using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// Reads glyph outlines from a TrueType font file, so that numbers and letters inside pictures (badges, card
/// ranks, labels) are real vector shapes in the display font and stay sharp at any bake size.
/// Handles the tables a plain TrueType font has: cmap (format 4), head, hhea, hmtx, loca, glyf (simple and
/// composite glyphs with offsets and a uniform scale).
/// </summary>
public sealed class GlyphOutlines
{
    private readonly byte[] _data;
    /// <summary>
    /// Table tag to the table's byte offset from the start of the file.
    /// </summary>
    private readonly Dictionary<string, int> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Character code to glyph number, filled only for 0x20 to 0x7E; GlyphIndex turns a missing key
    /// into 0.
    /// </summary>
    private readonly Dictionary<int, int> _cmap = new();
    private readonly int _unitsPerEm;
    /// <summary>
    /// True when loca entries are 4-byte offsets, false when they are 2-byte offsets stored halved.
    /// </summary>
    private readonly bool _longLoca;
    /// <summary>
    /// Number of full entries in hmtx; glyphs from this number on share the last entry's advance.
    /// </summary>
    private readonly int _numHMetrics;
    private readonly int _numGlyphs;

    public GlyphOutlines(byte[] fontFile)
    {
        _data = fontFile ?? throw new ArgumentNullException(nameof(fontFile));
        try
        {
            uint version = U32(0);
            if (version != 0x00010000 && version != 0x74727565)
                throw new InvalidDataException("The font file is not a TrueType font (it may be OpenType with PostScript outlines).");
            int numTables = U16(4);
            for (int i = 0; i < numTables; i++)
            {
                // The directory follows a 12-byte header in 16-byte records, with the tag at 0 and
                // the offset at 8. Record 2 starts at 44 and its offset is read at 52.
                int rec = 12 + i * 16;
                string tag = System.Text.Encoding.ASCII.GetString(_data, rec, 4);
                _tables[tag] = (int)U32(rec + 8);
            }
            // Checked before any table is read, so an absent table is reported by name and the
            // later lookups in _tables cannot miss.
            foreach (string t in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
                if (!_tables.ContainsKey(t)) throw new InvalidDataException($"The font file lacks its '{t}' table.");
            int head = _tables["head"];
            _unitsPerEm = U16(head + 18);
            _longLoca = S16(head + 50) != 0;
            int hhea = _tables["hhea"];
            Ascent = S16(hhea + 4);
            Descent = S16(hhea + 6);
            _numHMetrics = U16(hhea + 34);
            _numGlyphs = U16(_tables["maxp"] + 4);
            // Needs _tables filled, and stays inside the try so that a cut-off map is also
            // reported as truncation.
            ReadCmap();
        }
        catch (IndexOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is truncated.", e);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // AsSpan in the U16, S16 and U32 helpers throws this type when a read runs past the
            // end of the data.
            throw new InvalidDataException("The font file is truncated.", e);
        }
    }

    public static GlyphOutlines Load(string path) => new(File.ReadAllBytes(path));

    public int UnitsPerEm => _unitsPerEm;
    public int Ascent { get; }
    /// <summary>
    /// Signed as in the font, where depths below the baseline are normally negative.
    /// </summary>
    public int Descent { get; }

    /// <summary>The advance of <paramref name="text"/> in font units.</summary>
    public float Measure(string text)
    {
        float w = 0f;
        // Plain sum of advances without kerning; an unmapped character counts with the advance of
        // glyph 0.
        foreach (char ch in text) w += Advance(GlyphIndex(ch));
        return w;
    }

    /// <summary>
    /// The outline of <paramref name="text"/> with its baseline's left end at (<paramref name="x"/>, <paramref name="baseline"/>),
    /// letters <paramref name="size"/> picture units per em, y down like pictures. <paramref name="tracking"/> adds space between letters (em fraction).
    /// </summary>
    public VectorPath TextPath(string text, float x, float baseline, float size, float tracking = 0f)
    {
        var path = new VectorPath();
        float s = size / _unitsPerEm;
        float pen = x;
        foreach (char ch in text)
        {
            int g = GlyphIndex(ch);
            // The negative y scale flips the font's y-up outline. At s = 0.02 the font point (100,
            // 700) lands at (pen + 2, baseline - 14).
            AppendGlyph(path, g, new Affine2(s, 0f, 0f, -s, pen, baseline), 0);
            pen += Advance(g) * s + tracking * size;
        }
        return path;
    }

    /// <summary>The width of <paramref name="text"/> in picture units at <paramref name="size"/>.</summary>
    public float Width(string text, float size, float tracking = 0f) =>
        Measure(text) * size / _unitsPerEm + tracking * size * Math.Max(0, text.Length - 1);

    /// <summary>The height of capital letters and digits (font units → picture units at <paramref name="size"/>), from the glyph of "0".</summary>
    public float CapHeight(float size)
    {
        (int yMin, int yMax) = GlyphYExtent(GlyphIndex('0'));
        return (yMax - yMin) * size / _unitsPerEm;
    }

    /// <summary>The outline of <paramref name="text"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), scaled so its digits are <paramref name="capHeight"/> tall.</summary>
    public VectorPath CenteredText(string text, float cx, float cy, float capHeight, float tracking = 0f)
    {
        (int yMin, int yMax) = GlyphYExtent(GlyphIndex('0'));
        // CapHeight solved for size. With 1000 units per em and a "0" from -10 to 710, a capHeight
        // of 36 gives 36 * 1000 / 720 = 50. The Max avoids dividing by zero for a flat glyph.
        float size = capHeight * _unitsPerEm / Math.Max(1, yMax - yMin);
        float width = Width(text, size, tracking);
        // Puts the digit's middle on cy even when it dips below the baseline. In the same example
        // the baseline is cy + 18 - 0.5, so the "0" runs from cy - 18 to cy + 18.
        float baseline = cy + capHeight * 0.5f + yMin * size / _unitsPerEm;
        return TextPath(text, cx - width * 0.5f, baseline, size, tracking);
    }

    public int GlyphIndex(char ch) => _cmap.TryGetValue(ch, out int g) ? g : 0;

    private float Advance(int glyph)
    {
        int hmtx = _tables["hmtx"];
        // Entries are 4 bytes with the advance first. Glyphs past the last full entry take its
        // advance, as in fonts with many equally wide glyphs.
        int i = Math.Min(glyph, _numHMetrics - 1);
        return U16(hmtx + i * 4);
    }

    /// <summary>
    /// A glyph's length is the next loca entry minus its own. Equal entries give length 0, which is
    /// how glyphs without an outline, such as a space, are stored.
    /// </summary>
    private (int Start, int Length) GlyphRange(int glyph)
    {
        if (glyph < 0 || glyph >= _numGlyphs) return (0, 0);
        int loca = _tables["loca"];
        int a, b;
        if (_longLoca) { a = (int)U32(loca + glyph * 4); b = (int)U32(loca + glyph * 4 + 4); }
        else { a = U16(loca + glyph * 2) * 2; b = U16(loca + glyph * 2 + 2) * 2; }
        return (_tables["glyf"] + a, b - a);
    }

    private (int, int) GlyphYExtent(int glyph)
    {
        var (start, len) = GlyphRange(glyph);
        // Without an outline there is no box to read, so half an em stands in as the height.
        if (len == 0) return (0, _unitsPerEm / 2);
        return (S16(start + 4), S16(start + 8));
    }

    private void AppendGlyph(VectorPath path, int glyph, Affine2 m, int depth)
    {
        // Composites refer to other glyphs by number, so a font could form a loop; parts nested
        // deeper than 8 are left out instead of recursing on.
        if (depth > 8) return;
        var (start, len) = GlyphRange(glyph);
        if (len <= 0) return;
        // A negative contour count marks a composite glyph.
        int contours = S16(start);
        if (contours >= 0) AppendSimple(path, start, contours, m);
        else AppendComposite(path, start, m, depth);
    }

    private void AppendSimple(VectorPath path, int start, int contours, Affine2 m)
    {
        // Skips the contour count and the bounding box, 10 bytes in all.
        int p = start + 10;
        var ends = new int[contours];
        for (int i = 0; i < contours; i++) ends[i] = U16(p + i * 2);
        p += contours * 2;
        int instructionLength = U16(p);
        p += 2 + instructionLength;
        // ends holds the last point index of each contour, so ends of 3 and 7 mean 8 points, split
        // 0 to 3 and 4 to 7.
        int count = contours == 0 ? 0 : ends[^1] + 1;
        var flags = new byte[count];
        for (int i = 0; i < count;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                // The next byte says how many more points share this flag: a count of 3 fills four
                // entries in total. The bound on i keeps a bad count inside the array.
                int repeat = _data[p++];
                for (int r = 0; r < repeat && i < count; r++) flags[i++] = f;
            }
        }
        var xs = new int[count];
        var ys = new int[count];
        int v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences. Bit 2 means one byte with bit 16 as its plus
            // sign; without bit 2, bit 16 means unchanged and otherwise a signed 16-bit step
            // follows. From 100, a byte of 30 with bit 16 clear gives 70.
            if ((f & 2) != 0) { int d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y steps start where the x steps ended, so p carries over while the running value
        // restarts at 0.
        v = 0;
        for (int i = 0; i < count; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }

        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = ends[c];
            int n = last - first + 1;
            if (n >= 2) AppendContour(path, xs, ys, flags, first, n, m);
            first = last + 1;
        }
    }

    private static void AppendContour(VectorPath path, int[] xs, int[] ys, byte[] flags, int first, int n, Affine2 m)
    {
        bool On(int k) => (flags[first + k] & 1) != 0;
        Vector2 P(int k) => m.Apply(xs[first + k], ys[first + k]);

        // Start on an on-curve point, or halfway between two off-curve points.
        int startK = -1;
        for (int k = 0; k < n; k++) if (On(k)) { startK = k; break; }
        Vector2 start = startK >= 0 ? P(startK) : (P(0) + P(n - 1)) * 0.5f;
        // Begins after the on-curve start so that the walk ends on it and closes the shape. With
        // no on-curve point it begins at 0, because the start is then a computed midpoint.
        if (startK < 0) startK = 0; else startK = (startK + 1) % n;
        path.MoveTo(start);
        Vector2? control = null;
        // Walk every point once, around to the start.
        for (int i = 0; i < n; i++)
        {
            int k = (startK + i) % n;
            Vector2 pt = P(k);
            if (On(k))
            {
                if (control is Vector2 cp) path.QuadTo(cp, pt); else path.LineTo(pt);
                control = null;
            }
            else
            {
                // Two off-curve points in a row imply an on-curve point halfway between them.
                if (control is Vector2 cp) path.QuadTo(cp, (cp + pt) * 0.5f);
                control = pt;
            }
        }
        // Reached with a pending control only when the contour has no on-curve point; the last
        // curve then returns to the computed start.
        if (control is Vector2 last) path.QuadTo(last, start);
        path.Close();
    }

    private void AppendComposite(VectorPath path, int start, Affine2 m, int depth)
    {
        int p = start + 10;
        while (true)
        {
            int flags = U16(p);
            int glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            // Bit 1 selects 16-bit offsets, otherwise they are signed bytes; both are in font
            // units.
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            float a = 1f, b = 0f, c = 0f, d = 1f;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var local = new Affine2(a, b, c, d, dx, dy);
            // The part's own transform applies first and m second, so its offset is scaled and
            // flipped along with its points.
            AppendGlyph(path, glyph, local * m, depth + 1);
            // Bit 0x20 says that another part follows.
            if ((flags & 0x20) == 0) break;
        }
    }

    private void ReadCmap()
    {
        int cmap = _tables["cmap"];
        int n = U16(cmap + 2);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap + 4 + i * 8);
            int encoding = U16(cmap + 6 + i * 8);
            int offset = (int)U32(cmap + 8 + i * 8);
            int format = U16(cmap + offset);
            // The first matching subtable wins.
            if (format == 4 && ((platform == 3 && encoding == 1) || platform == 0)) { best = cmap + offset; break; }
        }
        if (best < 0) throw new InvalidDataException("The font file has no Unicode character map (format 4).");
        int segX2 = U16(best + 6);
        // segX2 is twice the segment count, hence the byte length of each array; 2 padding bytes
        // follow the ends. For segX2 = 8 the arrays start at 14, 24, 32 and 40 from best.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), st = U16(starts + s * 2);
            short delta = (short)U16(deltas + s * 2);
            int rangeOffset = U16(ranges + s * 2);
            if (st > 0x7E || end < 0x20) continue; // printable ASCII is all the pictures use
            for (int ch = Math.Max(st, 0x20); ch <= Math.Min(end, 0x7E); ch++)
            {
                int g;
                // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) g = (ch + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the position of its own entry in the ranges array,
                    // not from the start of the table.
                    int at = ranges + s * 2 + rangeOffset + (ch - st) * 2;
                    g = U16(at);
                    // 0 means no glyph and must stay 0, so the delta is added only to other
                    // values.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                _cmap[ch] = g;
            }
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    /// <summary>
    /// Signed fixed point with 14 fraction bits: a raw 24576 reads as 1.5.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
