namespace Corvanth.Engine;

/// <summary>
/// Paints single glyphs into a texture's pixels, for text printed on surfaces in the world (the
/// window's backend bakes the glyphs; a headless run has no painter).
/// </summary>
public interface IGlyphPainter
{
    /// <summary>How far the pen moves after the character at that pixel size; 0 when the font cannot be painted.</summary>
    float Advance(Font font, int pixelSize, int codepoint);

    /// <summary>Blends the character's glyph into the texture, its line's top-left corner at (x, top) counted from the texture's top row.</summary>
    void Paint(Texture2D target, Font font, int pixelSize, int codepoint, float x, int top, Color32 color);
}
