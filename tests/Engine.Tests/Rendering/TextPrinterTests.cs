using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Rendering;

/// <summary>Text printed into a texture: lines broken at spaces within the column, at hard breaks, and each character in its tag's colour.</summary>
public sealed class TextPrinterTests : IDisposable
{
    /// <summary>Every character 10 px wide; remembers where each was painted.</summary>
    private sealed class FixedPainter : IGlyphPainter
    {
        public readonly List<(char Character, float X, int Top, Color32 Color)> Painted = [];

        public float Advance(Font font, int pixelSize, int codepoint) => 10f;

        public void Paint(Texture2D target, Font font, int pixelSize, int codepoint, float x, int top, Color32 color) =>
            Painted.Add(((char)codepoint, x, top, color));
    }

    private readonly FixedPainter painter = new();
    private readonly Texture2D page = new(200, 100);
    private readonly Font font = new([], "test");

    public TextPrinterTests() => TextPrinter.Painter = painter;

    public void Dispose() => TextPrinter.Painter = null;

    /// <summary>The painted lines, each as its characters, "|" between lines.</summary>
    private string Lines() => string.Join("|", painter.Painted.GroupBy(p => p.Top).OrderBy(g => g.Key).Select(g => new string([.. g.Select(p => p.Character)])));

    [Theory]
    [InlineData("aaa bbb ccc", 75, "aaa bbb|ccc")]          // breaks at the last space that fits
    [InlineData("aaa bbb ccc", 35, "aaa|bbb|ccc")]
    [InlineData("abcdefgh", 35, "abc|def|gh")]              // a word longer than the column is cut
    [InlineData("ab\ncd", 200, "ab|cd")]                    // a hard break
    [InlineData("6x Planks + <color=red>3x Nails</color>", 1000, "6x Planks + 3x Nails")] // tags take no room
    public void Lines_break_at_spaces_within_the_column_and_at_hard_breaks(string text, int width, string lines)
    {
        int next = TextPrinter.Print(page, text, 10, Color.Black, 5, 20, 5 + width, font);

        Assert.Equal(lines, Lines());
        int count = lines.Split('|').Length;
        Assert.Equal(20 + count * 12, next);
        // Each line starts at the left edge.
        Assert.All(painter.Painted.GroupBy(p => p.Top), line => Assert.Equal(5f, line.First().X));
    }

    [Fact]
    public void Each_character_takes_its_tags_colour_and_the_rest_the_ink()
    {
        TextPrinter.Print(page, "ab<color=red>cd</color>e", 10, Color.Blue, 0, 0, 200, font);

        Assert.Equal("abcde", new string([.. painter.Painted.Select(p => p.Character)]));
        Color32 blue = Color.Blue, red = Color.Red;
        Assert.Equal([blue, blue, red, red, blue], painter.Painted.Select(p => p.Color));
        Assert.Equal([0f, 10f, 20f, 30f, 40f], painter.Painted.Select(p => p.X));
    }

    [Fact]
    public void Without_a_painter_nothing_is_painted_and_only_hard_breaks_count_lines()
    {
        TextPrinter.Painter = null;
        Assert.Equal(20 + 2 * 12, TextPrinter.Print(page, "a long line that would wrap\nand another", 10, Color.Black, 0, 20, 30, font));
        Assert.Empty(painter.Painted);
    }
}
