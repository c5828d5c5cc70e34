using Corvanth.Engine.UI;

namespace Corvanth.Engine;

/// <summary>
/// Prints marked-up text (the colour tags labels take) into a texture, wrapped at word breaks
/// within a column; what prints depends on <see cref="Painter"/>, which the window's backend sets.
/// Meant for text that changes now and then (a sign, a sheet in hand), not every frame.
/// </summary>
public static class TextPrinter
{
    /// <summary>The backend's glyph painter; none headless, where printing only measures nothing and leaves the pixels.</summary>
    public static IGlyphPainter? Painter { get; set; }

    /// <summary>Lines stand this many times the pixel size apart.</summary>
    public const float LineSpacing = 1.2f;

    private static readonly List<StyledChar> Chars = [];
    private static readonly List<TextStyle> Styles = [];
    private static readonly List<TextLink> Links = [];

    /// <summary>
    /// Prints the text from (left, top) (pixels from the texture's top-left) within a column ending
    /// at <paramref name="right"/>; returns the top of the line after it. Nothing is painted without
    /// a painter or a font, but the returned top still counts the lines of the text's hard breaks.
    /// </summary>
    public static int Print(Texture2D target, string text, int pixelSize, Color ink, int left, int top, int right, Font? font = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        int lineHeight = (int)MathF.Ceiling(pixelSize * LineSpacing);
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return top;
        font ??= Font.Default;
        IGlyphPainter? painter = Painter;
        RichText.Parse(text, rich: true, new TextStyle { Size = pixelSize, HasColor = true, Color = ink }, Chars, Styles, Links);
        int start = 0;
        while (start < Chars.Count)
        {
            int end = LineEnd(start, right - left, painter, font, pixelSize, out int next);
            if (painter is not null && font is not null)
            {
                float x = left;
                for (int i = start; i < end; i++)
                {
                    int codepoint = Chars[i].Codepoint;
                    TextStyle style = Styles[Chars[i].Style];
                    painter.Paint(target, font, pixelSize, codepoint, x, top, style.HasColor ? style.Color : ink);
                    x += painter.Advance(font, pixelSize, codepoint);
                }
            }
            top += lineHeight;
            start = next;
        }
        return top;
    }

    /// <summary>
    /// The width in pixels of the text's widest hard-broken line and how many lines it has, at that
    /// pixel size; (0, lines) without a painter.
    /// </summary>
    public static (float Width, int Lines) Measure(string text, int pixelSize, Font? font = null)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return (0f, 0);
        font ??= Font.Default;
        IGlyphPainter? painter = Painter;
        RichText.Parse(text, rich: true, new TextStyle { Size = pixelSize }, Chars, Styles, Links);
        float widest = 0f, x = 0f;
        int lines = 1;
        foreach (StyledChar c in Chars)
        {
            if (c.Codepoint == '\n')
            {
                lines++;
                x = 0f;
                continue;
            }
            x += painter is not null && font is not null ? painter.Advance(font, pixelSize, c.Codepoint) : 0f;
            widest = MathF.Max(widest, x);
        }
        return (widest, lines);
    }

    /// <summary>Where the line from <paramref name="start"/> ends (exclusive) and where the next begins: at a hard break, or the last space that keeps it within the width.</summary>
    private static int LineEnd(int start, float width, IGlyphPainter? painter, Font? font, int pixelSize, out int next)
    {
        float x = 0f;
        int lastSpace = -1;
        for (int i = start; i < Chars.Count; i++)
        {
            int codepoint = Chars[i].Codepoint;
            if (codepoint == '\n')
            {
                next = i + 1;
                return i;
            }
            if (codepoint == ' ') lastSpace = i;
            x += painter is not null && font is not null ? painter.Advance(font, pixelSize, codepoint) : 0f;
            if (x > width && i > start)
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i;
            }
        }
        next = Chars.Count;
        return Chars.Count;
    }
}
