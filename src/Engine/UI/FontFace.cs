/*
 * Parses the big-endian tables of a TrueType font and answers text measuring questions from the
 * arrays it fills. For hands out one cached face per Font; its constructor runs ReadTables, which
 * reads the metrics and advances and then calls ReadCmap for the character-to-glyph map. A
 * measurement runs from AdvanceFor through Advance, which swaps and caches characters, to
 * AdvanceUncached and GlyphIndex. Values stay in font units until a size is applied as size /
 * UnitsPerEm. A font that cannot be parsed gets fixed metrics, so callers can still measure with
 * it.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Corvanth.Engine.UI;

/// <summary>
/// The metrics of a TrueType font read on the CPU (character map, advance widths, line and
/// underline metrics), so text is measured and laid out without a GPU. Sizes are em sizes: a
/// 20-unit text has an em square 20 units high. Characters outside <see cref="GlyphSet"/>
/// measure and draw as '?', as the backend bakes only that set.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Keys are held weakly, so a cached face does not keep its font alive even though the face
    /// refers back to it; an ordinary dictionary would.
    /// </summary>
    private static readonly ConditionalWeakTable<Font, FontFace> Faces = new();
    /// <summary>
    /// A null value is stored too: it records that no bold member was found, so the lookup is not
    /// repeated.
    /// </summary>
    private static readonly ConditionalWeakTable<Font, Font?> BoldFaces = new();

    /// <summary>
    /// Indexed directly by codepoint; 0 means the font has no glyph for it. Codepoints from 65536
    /// up go to the dictionary instead.
    /// </summary>
    private readonly ushort[] bmpGlyphs = new ushort[65536];
    private readonly Dictionary<int, ushort> astralGlyphs = [];
    private readonly ushort[] advances = [];
    /// <summary>
    /// Holds -1 until an advance is computed. Zero cannot be the marker, because it is a legal
    /// advance width.
    /// </summary>
    private readonly float[] bmpAdvanceCache = new float[65536];

    private FontFace(Font font)
    {
        Font = font;
        try
        {
            // A readonly field can be passed by ref only from the constructor, which is how
            // ReadTables gets to replace the array.
            ReadTables(font.Data, ref advances);
            IsValid = UnitsPerEm > 0 && advances.Length > 0;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            IsValid = false;
        }
        if (!IsValid)
        {
            Log.Warning($"Font '{font.Name}' could not be read; text in it is measured with fixed widths.");
            // Replaces whatever was read before the failure and keeps the later divisions by
            // UnitsPerEm away from zero. At size 20 these give an ascent of 16 and a descent of 4.
            UnitsPerEm = 1000;
            Ascender = 800;
            Descender = -200;
        }
        Array.Fill(bmpAdvanceCache, -1f);
    }

    public Font Font { get; }
    public bool IsValid { get; }
    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    /// <summary>
    /// This value and the thickness below remain in force when the font has no post table.
    /// </summary>
    public int UnderlinePosition { get; private set; } = -130;
    public int UnderlineThickness { get; private set; } = 90;

    /// <summary>The backend's baked height for an em size (the font's ascender-to-descender span).</summary>
    public float PixelHeightForEm(float emSize) => emSize * (Ascender - Descender) / UnitsPerEm;

    /// <summary>Ascent above the baseline for an em size (positive).</summary>
    public float AscentFor(float size) => size * Ascender / UnitsPerEm;

    /// <summary>Descent below the baseline for an em size (positive).</summary>
    public float DescentFor(float size) => -size * Descender / UnitsPerEm;

    /// <summary>The distance between baselines for an em size.</summary>
    public float LineHeightFor(float size) => size * (Ascender - Descender + LineGap) / UnitsPerEm;

    public static FontFace For(Font font) => Faces.GetValue(font, static f => new FontFace(f));

    /// <summary>The bold member of a font's family ("name-bold"), or the font itself when there is none.</summary>
    public static Font BoldOf(Font font)
    {
        // A font already named "-bold" is its own bold, so no "-bold-bold" resource is looked up.
        Font? bold = BoldFaces.GetValue(font, static f =>
            f.Name.EndsWith("-bold", StringComparison.OrdinalIgnoreCase) ? f : Resources.Load<Font>("fonts/" + f.Name + "-bold"));
        return bold ?? font;
    }

    /// <summary>Whether a character is drawn as itself (the baked set) rather than as '?'.</summary>
    public static bool InGlyphSet(int codepoint) => GlyphSet.Contains(codepoint);

    /// <summary>The advance of a character in font units.</summary>
    public float Advance(int codepoint)
    {
        // Swapped before the cache is consulted, so U+4E00, which is outside the set, shares the
        // cache entry and width of '?'.
        if (!InGlyphSet(codepoint)) codepoint = '?';
        if ((uint)codepoint < 65536)
        {
            float cached = bmpAdvanceCache[codepoint];
            if (cached >= 0f) return cached;
            float value = AdvanceUncached(codepoint);
            bmpAdvanceCache[codepoint] = value;
            return value;
        }
        return AdvanceUncached(codepoint);
    }

    private float AdvanceUncached(int codepoint)
    {
        // Every character of an unreadable font is 0.55 em wide: 550 of the fallback 1000 units,
        // or 11 at size 20.
        if (!IsValid) return UnitsPerEm * 0.55f;
        int glyph = GlyphIndex(codepoint);
        if (advances.Length == 0) return 0f;
        // The table may list fewer advances than there are glyphs; the later glyphs share the last
        // one. With 3 entries, glyph 10 uses index 2.
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>The advance of a character for an em size.</summary>
    public float AdvanceFor(int codepoint, float size) => Advance(codepoint) * size / UnitsPerEm;

    /// <summary>
    /// Asks the font only, not GlyphSet, so it can be true for a character that is measured as '?'.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536) return bmpGlyphs[codepoint];
        return astralGlyphs.TryGetValue(codepoint, out ushort g) ? g : 0;
    }

    private void ReadTables(byte[] data, ref ushort[] advanceTable)
    {
        ReadOnlySpan<byte> d = data;
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, post = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory starts after a 12-byte header and has 16-byte records, with the
            // tag at 0 and the table's offset at 8.
            int record = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d[record..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(record + 8)..]);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x706F7374: post = offset; break; // post
            }
        }
        // The post table is not required, since the underline properties have defaults.
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("missing tables");
        UnitsPerEm = U16(d, head + 18);
        Ascender = I16(d, hhea + 4);
        Descender = I16(d, hhea + 6);
        LineGap = I16(d, hhea + 8);
        int metrics = U16(d, hhea + 34);
        advanceTable = new ushort[metrics];
        // Each hmtx record is 4 bytes, the advance followed by a side bearing; only the advance is
        // kept.
        for (int i = 0; i < metrics; i++) advanceTable[i] = (ushort)U16(d, hmtx + i * 4);
        if (post >= 0)
        {
            UnderlinePosition = I16(d, post + 8);
            UnderlineThickness = I16(d, post + 10);
        }
        ReadCmap(d, cmap);
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(d, record), encoding = U16(d, record + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(record + 4)..]);
            int format = U16(d, offset);
            // Format 12 maps reach beyond 65535 and so outrank format 4. Combinations ranked -1
            // are never picked, and on a tie the first record wins.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("no usable character map");
        if (U16(d, best) == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(at + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8)..]);
                // A group maps a run of characters to consecutive glyphs: start 0x41 with glyph 36
                // sends 0x43 to 38. The 0x10FFFF limit also ends the loop when end is the largest
                // uint, where c would otherwise wrap round.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) Map((int)c, (int)(glyph + c - start));
            }
            return;
        }
        int segCount = U16(d, best + 6) / 2;
        // Format 4 keeps four parallel arrays, and the extra 2 skips a padding word after the end
        // codes. With 2 segments they begin at 14, 20, 24 and 28 bytes from the subtable's start.
        int ends = best + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = I16(d, deltas + s * 2), rangeOffset = U16(d, ranges + s * 2);
            // 0xFFFF belongs to the closing segment and is not a character, so it is left
            // unmapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps modulo 65536: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset is counted in bytes from its own slot in the ranges array,
                    // hence the base of ranges + s * 2.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    // Zero means a missing glyph and must stay zero, so the delta is added only to
                    // real glyphs.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                Map(c, glyph);
            }
        }
    }

    private void Map(int codepoint, int glyph)
    {
        if ((uint)codepoint < 65536) bmpGlyphs[codepoint] = (ushort)glyph;
        else astralGlyphs[codepoint] = (ushort)glyph;
    }

    /// <summary>
    /// Reading past the end throws here, which the constructor turns into the fallback metrics.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
