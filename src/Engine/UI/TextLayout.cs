/*
 * Places styled characters in a box as lines, and answers caret queries about the result. Text
 * fills Source, Styles, Links and the two faces first; Run then breaks the source into ranges,
 * measures them, drops lines that do not fit, places and aligns the characters, and finally
 * records link and underline boxes. Each Run overwrites Chars, Lines, Underlines and the link
 * boxes, so after a run made only for measuring, the layout must be run again before drawing.
 * CaretPosition and IndexAt read whatever the last Run left. Y grows upwards, so later lines have
 * smaller baselines.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

public enum TextOverflowMode
{
    /// <summary>Text runs past its box.</summary>
    Overflow,

    /// <summary>What does not fit is cut off.</summary>
    Truncate,

    /// <summary>What does not fit is cut off and the last shown line ends in "…".</summary>
    Ellipsis,
}

/// <summary>A placed character: baseline start, advance, and where it came from (-1 for an added ellipsis).</summary>
public struct LaidChar
{
    /// <summary>
    /// Relative to the start of the line until Run adds the line's aligned X.
    /// </summary>
    public float X;
    public float Baseline;
    public float Advance;
    public int Codepoint;
    public int Style;
    public int Source;
    public int Line;
}

/// <summary>A laid-out line: its characters in <see cref="TextLayout.Chars"/>, baseline, extents and the source range it shows.</summary>
public struct LaidLine
{
    public int First;
    public int Count;
    public float Baseline;
    public float Ascent;
    public float Descent;
    /// <summary>
    /// Already multiplied by the line spacing, unlike Ascent and Descent.
    /// </summary>
    public float Height;
    public float X;
    /// <summary>
    /// Leaves out trailing spaces, so they do not shift centred or right-aligned lines.
    /// </summary>
    public float Width;
    public int SourceStart;
    /// <summary>
    /// Exclusive. A space or line feed that ended the line sits at this index and belongs to no
    /// line.
    /// </summary>
    public int SourceEnd;
}

/// <summary>The settings a layout runs with: the box (local coordinates, margins already taken off) and how text fills it.</summary>
public struct TextLayoutSettings
{
    public Rect Box;
    public bool Wrap;
    public TextOverflowMode Overflow;
    public TextAnchor Alignment;
    public float LineSpacing;
    /// <summary>
    /// Sets the height of lines without characters; other lines use the sizes of their styles.
    /// </summary>
    public float BaseSize;
}

/// <summary>
/// Breaks styled characters into lines (at spaces, or inside a word too long for a line), fits them
/// to the box, aligns them and records the boxes of links and underlines. Runs on the CPU only when
/// the text or its box changed.
/// </summary>
public sealed class TextLayout
{
    private const int Ellipsis = 0x2026;
    /// <summary>
    /// Source ranges of the lines, end exclusive; BreakLines fills it and Run reads it.
    /// </summary>
    private readonly List<(int Start, int End)> ranges = [];

    public readonly List<StyledChar> Source = [];
    public readonly List<TextStyle> Styles = [];
    public readonly List<TextLink> Links = [];
    public readonly List<LaidChar> Chars = [];
    public readonly List<LaidLine> Lines = [];
    public readonly List<(Rect Box, int Style)> Underlines = [];

    /// <summary>
    /// Both faces must be assigned before measuring or running; Text does so when it parses.
    /// </summary>
    public FontFace Regular = null!;
    public FontFace Bold = null!;

    /// <summary>Height of the laid-out block (all lines, before cutting when asked).</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest laid-out line.</summary>
    public float Width { get; private set; }

    /// <summary>
    /// Set when lines were dropped or a line was too wide; stays false in Overflow mode.
    /// </summary>
    public bool WasTruncated { get; private set; }

    public FontFace FaceOf(in TextStyle style) => style.Bold ? Bold : Regular;

    /// <summary>
    /// A tab is always four spaces wide, with no tab stops, and a line feed takes no width.
    /// </summary>
    private float AdvanceOf(int index)
    {
        StyledChar c = Source[index];
        TextStyle s = Styles[c.Style];
        FontFace face = FaceOf(s);
        if (c.Codepoint == '\t') return face.AdvanceFor(' ', s.Size) * 4f;
        if (c.Codepoint == '\n') return 0f;
        return face.AdvanceFor(c.Codepoint, s.Size);
    }

    /// <summary>The width of the widest line when lines break only at line feeds.</summary>
    public float MeasureUnwrappedWidth()
    {
        float widest = 0f, x = 0f, trailing = 0f;
        for (int i = 0; i < Source.Count; i++)
        {
            int cp = Source[i].Codepoint;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, x - trailing);
                x = trailing = 0f;
                continue;
            }
            float a = AdvanceOf(i);
            x += a;
            // Counts the spaces at the end so far, to be taken off when the line ends: "ab" and
            // two spaces at 10 each give x = 40, trailing = 20 and a width of 20.
            trailing = cp == ' ' ? trailing + a : 0f;
        }
        return MathF.Max(widest, x - trailing);
    }

    public void Run(in TextLayoutSettings settings)
    {
        Chars.Clear();
        Lines.Clear();
        Underlines.Clear();
        // The link objects outlive a run, so old boxes would otherwise pile up and still be hit.
        foreach (TextLink link in Links) link.Boxes.Clear();
        WasTruncated = false;
        BreakLines(settings);

        // Line metrics.
        float total = 0f;
        int kept = ranges.Count;
        for (int l = 0; l < ranges.Count; l++)
        {
            var (start, end) = ranges[l];
            float ascent = 0f, descent = 0f, height = 0f;
            for (int i = start; i < end; i++)
            {
                TextStyle s = Styles[Source[i].Style];
                FontFace f = FaceOf(s);
                ascent = MathF.Max(ascent, f.AscentFor(s.Size));
                descent = MathF.Max(descent, f.DescentFor(s.Size));
                height = MathF.Max(height, f.LineHeightFor(s.Size));
            }
            // An empty line has no characters to measure, so the regular face at the base size
            // gives it its height.
            if (end == start)
            {
                ascent = Regular.AscentFor(settings.BaseSize);
                descent = Regular.DescentFor(settings.BaseSize);
                height = Regular.LineHeightFor(settings.BaseSize);
            }
            height *= settings.LineSpacing;
            Lines.Add(new LaidLine { Ascent = ascent, Descent = descent, Height = height, SourceStart = start, SourceEnd = end });
            total += height;
        }
        // Taken before any lines are cut. Empty text still has one empty line, which gives the
        // caret a place, but reports no height.
        Height = Source.Count == 0 ? 0f : total;

        bool cutLines = false;
        // The 0.01 absorbs float rounding, so text that fits exactly is not cut. A single line is
        // kept even when taller than the box.
        if (settings.Overflow != TextOverflowMode.Overflow && total > settings.Box.Height + 0.01f && Lines.Count > 1)
        {
            float used = 0f;
            kept = 0;
            for (int l = 0; l < Lines.Count; l++)
            {
                // The first line always stays. With a height of 50 and three lines of 20, the sums
                // 20 and 40 fit and 60 does not, so two are kept.
                if (kept > 0 && used + Lines[l].Height > settings.Box.Height + 0.01f) break;
                used += Lines[l].Height;
                kept++;
            }
            cutLines = kept < Lines.Count;
            Lines.RemoveRange(kept, Lines.Count - kept);
            // Alignment below must use the height of the shown lines only.
            total = used;
            WasTruncated = cutLines;
        }

        Rect box = settings.Box;
        // Reads the alignment as rows of three: 5 / 3 = 1 is the vertical middle and 5 % 3 = 2 the
        // right edge. This depends on the order of the TextAnchor values.
        int vertical = (int)settings.Alignment / 3, horizontal = (int)settings.Alignment % 3;
        // The top edge of the block, from which the lines are stacked downwards.
        float y = vertical switch
        {
            0 => box.YMax,
            1 => box.Center.Y + total * 0.5f,
            _ => box.YMin + total,
        };
        float widest = 0f;
        for (int l = 0; l < Lines.Count; l++)
        {
            LaidLine line = Lines[l];
            line.Baseline = y - line.Ascent;
            y -= line.Height;
            // Each line is finished while it is still the tail of Chars, so cutting it or adding
            // an ellipsis cannot shift the First of another line.
            line.First = Chars.Count;
            float x = 0f;
            for (int i = line.SourceStart; i < line.SourceEnd; i++)
            {
                float a = AdvanceOf(i);
                Chars.Add(new LaidChar { X = x, Baseline = line.Baseline, Advance = a, Codepoint = Source[i].Codepoint, Style = Source[i].Style, Source = i, Line = l });
                x += a;
            }
            line.Count = Chars.Count - line.First;
            bool lastShown = l == Lines.Count - 1;
            bool tooWide = settings.Overflow != TextOverflowMode.Overflow && TrimmedWidth(line) > box.Width + 0.01f;
            // The last shown line gets an ellipsis when lines below it were dropped, even if it
            // fits by itself.
            if (settings.Overflow == TextOverflowMode.Ellipsis && (tooWide || (lastShown && cutLines))) AddEllipsis(ref line, box.Width, l);
            else if (tooWide) TruncateLine(ref line, box.Width);
            if (tooWide) WasTruncated = true;
            // Measured again because the cut may have changed the line, and alignment needs the
            // final width.
            line.Width = TrimmedWidth(line);
            line.X = horizontal switch
            {
                0 => box.XMin,
                1 => box.XMin + (box.Width - line.Width) * 0.5f,
                _ => box.XMax - line.Width,
            };
            for (int c = line.First; c < line.First + line.Count; c++)
            {
                LaidChar ch = Chars[c];
                ch.X += line.X;
                Chars[c] = ch;
            }
            widest = MathF.Max(widest, line.Width);
            // LaidLine is a struct, so the changed copy has to be written back.
            Lines[l] = line;
        }
        Width = widest;
        // Has to come last, as it reads the aligned X positions.
        BuildDecorations();
    }

    /// <summary>
    /// Greedy line breaking. With characters 10 wide and a width of 40, "ab cd" overflows at "d":
    /// the range (0, 2) is added, the space at 2 is skipped, and the next line starts at 3 with x =
    /// 10 for "c".
    /// </summary>
    private void BreakLines(in TextLayoutSettings settings)
    {
        ranges.Clear();
        float maxWidth = settings.Wrap ? settings.Box.Width : float.PositiveInfinity;
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < Source.Count; i++)
        {
            int cp = Source[i].Codepoint;
            if (cp == '\n')
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            float a = AdvanceOf(i);
            // Requiring i > lineStart gives each line at least one character, so a very narrow box
            // cannot produce endless empty lines. Spaces never cause a break; they hang over the
            // edge.
            if (x + a > maxWidth + 0.01f && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    ranges.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    x = 0f;
                    for (int k = lineStart; k < i; k++) x += AdvanceOf(k);
                }
                else
                {
                    // No space on this line to break at, so the word is split before the current
                    // character.
                    ranges.Add((lineStart, i));
                    lineStart = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = i;
            x += a;
        }
        // Always added, so there is at least one line; text ending in a line feed gets an empty
        // last line.
        ranges.Add((lineStart, Source.Count));
    }

    /// <summary>
    /// Subtracts the first character's X, so it works both before and after alignment. A line of
    /// only spaces has width 0.
    /// </summary>
    private float TrimmedWidth(in LaidLine line)
    {
        int end = line.First + line.Count;
        while (end > line.First && Chars[end - 1].Codepoint == ' ') end--;
        if (end == line.First) return 0f;
        LaidChar last = Chars[end - 1];
        return last.X + last.Advance - Chars[line.First].X;
    }

    private void TruncateLine(ref LaidLine line, float width)
    {
        float origin = line.Count > 0 ? Chars[line.First].X : 0f;
        // Keeps at least one character, even if that one is wider than the box.
        while (line.Count > 1 && Chars[line.First + line.Count - 1].X + Chars[line.First + line.Count - 1].Advance - origin > width + 0.01f)
        {
            Chars.RemoveAt(line.First + line.Count - 1);
            line.Count--;
        }
    }

    private void AddEllipsis(ref LaidLine line, float width, int lineIndex)
    {
        // The ellipsis takes the style of the line's last character before trimming.
        int style = line.Count > 0 ? Chars[line.First + line.Count - 1].Style : 0;
        TextStyle s = Styles[style];
        float dots = FaceOf(s).AdvanceFor(Ellipsis, s.Size);
        float origin = line.Count > 0 ? Chars[line.First].X : 0f;
        while (line.Count > 0)
        {
            LaidChar last = Chars[line.First + line.Count - 1];
            bool fits = last.X + last.Advance - origin + dots <= width + 0.01f;
            // Also drops spaces before the dots. With characters and dots 10 wide and a width of
            // 35, "abcd" shrinks to "ab…", since 20 + 10 fits and 30 + 10 does not. If nothing
            // fits, the ellipsis stands alone.
            if (fits && last.Codepoint != ' ') break;
            Chars.RemoveAt(line.First + line.Count - 1);
            line.Count--;
        }
        float x = line.Count > 0 ? Chars[line.First + line.Count - 1].X + Chars[line.First + line.Count - 1].Advance : origin;
        Chars.Insert(line.First + line.Count, new LaidChar
        {
            X = x, Baseline = line.Baseline, Advance = dots, Codepoint = Ellipsis, Style = style, Source = -1,
            Line = lineIndex,
        });
        line.Count++;
    }

    private void BuildDecorations()
    {
        for (int l = 0; l < Lines.Count; l++)
        {
            LaidLine line = Lines[l];
            int end = line.First + line.Count;
            // Walks runs that share link and underline; a change of colour or weight does not
            // split a run. Runs end with the line, so a wrapped link gets a box on each line it
            // touches.
            for (int c = line.First; c < end;)
            {
                TextStyle s = Styles[Chars[c].Style];
                int link = s.Link;
                bool underline = s.Underline;
                int runEnd = c + 1;
                while (runEnd < end && Styles[Chars[runEnd].Style].Link == link && Styles[Chars[runEnd].Style].Underline == underline) runEnd++;
                float x0 = Chars[c].X, x1 = Chars[runEnd - 1].X + Chars[runEnd - 1].Advance;
                if (link >= 0 && link < Links.Count)
                    Links[link].Boxes.Add(Rect.MinMax(x0, line.Baseline - line.Descent, x1, line.Baseline + line.Ascent));
                if (underline)
                {
                    FontFace f = FaceOf(s);
                    // Converts the face's units to the text size; the underline is never thinner
                    // than 1.
                    float scale = s.Size / f.UnitsPerEm;
                    float thickness = MathF.Max(1f, f.UnderlineThickness * scale);
                    float yc = line.Baseline + f.UnderlinePosition * scale;
                    Underlines.Add((Rect.MinMax(x0, yc - thickness * 0.5f, x1, yc + thickness * 0.5f), Chars[c].Style));
                }
                c = runEnd;
            }
        }
    }

    /// <summary>The caret's baseline point before source character <paramref name="index"/> (or after the last).</summary>
    public Vector2 CaretPosition(int index, out int line)
    {
        line = 0;
        if (Lines.Count == 0) return Vector2.Zero;
        // With lines (0, 2) and (3, 5), index 2 stays at the end of the first line because the
        // skipped space lies there. After a split word, (0, 4) and (4, 8), index 4 moves to the
        // start of the second.
        for (int l = 0; l < Lines.Count; l++)
        {
            LaidLine ln = Lines[l];
            bool lastLine = l == Lines.Count - 1;
            if (index < ln.SourceStart) continue;
            if (index > ln.SourceEnd && !lastLine) continue;
            // On a wrapped line's end the caret belongs to the next line, unless this is the last line.
            if (index == ln.SourceEnd && !lastLine && Lines[l + 1].SourceStart == index) continue;
            line = l;
            for (int c = ln.First; c < ln.First + ln.Count; c++)
            {
                // An added ellipsis has source -1 and is passed over, so an index in cut-off text
                // on the last line lands after the dots.
                if (Chars[c].Source >= index) return new Vector2(Chars[c].X, ln.Baseline);
            }
            if (ln.Count == 0) return new Vector2(ln.X, ln.Baseline);
            LaidChar lastChar = Chars[ln.First + ln.Count - 1];
            return new Vector2(lastChar.X + lastChar.Advance, ln.Baseline);
        }
        line = Lines.Count - 1;
        LaidLine final = Lines[^1];
        return new Vector2(final.X + final.Width, final.Baseline);
    }

    /// <summary>The source index a caret would take for a local point.</summary>
    public int IndexAt(Vector2 point)
    {
        if (Lines.Count == 0) return 0;
        int best = Lines.Count - 1;
        for (int l = 0; l < Lines.Count; l++)
        {
            // Lines run from top to bottom, so the first whose lower edge is not above the point
            // is taken. Points above the text pick the first line, points below it the last.
            if (point.Y >= Lines[l].Baseline - Lines[l].Descent) { best = l; break; }
        }
        LaidLine line = Lines[best];
        for (int c = line.First; c < line.First + line.Count; c++)
        {
            LaidChar ch = Chars[c];
            if (ch.Source < 0) continue;
            // Splits each character at its middle: for X 10 and advance 10, a point at 14 goes
            // before it and one at 16 after it.
            if (point.X < ch.X + ch.Advance * 0.5f) return ch.Source;
        }
        // Right of all characters, the caret goes to the end of the line's source range, which on
        // a cut line includes the hidden characters.
        return line.SourceEnd;
    }
}
