/*
 * Covers rich text from markup to measured layout. The first tests call RichText.Parse directly
 * and look at the characters, styles and links it fills in; the others create a Text under a
 * UITestScene and read its links, preferred size and layout. Expected widths and heights are
 * computed from the label's own FontFace rather than written as numbers, so they follow the font
 * in use. Properties are changed and results read back within one test, without stepping a frame
 * in between.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Runs the parser with a base size of 20 and Link = -1, which stands for no link. Each
    /// character holds an index into the style list, and a style's Link is an index into the link
    /// list.
    /// </summary>
    private static (List<StyledChar> Chars, List<TextStyle> Styles, List<TextLink> Links) Parse(string text)
    {
        var chars = new List<StyledChar>();
        var styles = new List<TextStyle>();
        var links = new List<TextLink>();
        RichText.Parse(text, true, new TextStyle { Size = 20f, Link = -1 }, chars, styles, links);
        return (chars, styles, links);
    }

    /// <summary>
    /// Codepoints are converted through UTF-32 because one above U+FFFF needs two chars.
    /// </summary>
    private static string Visible(List<StyledChar> chars) => string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<size=30>big</size><u>line</u>", "bigline")]
    [InlineData("<color=#FF0000>red</color><color=blue>blue</color><colour=\"green\">g</colour>", "redblueg")]
    [InlineData("a < b and <unknown>tag</unknown>", "a < b and <unknown>tag</unknown>")]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x")]
    [InlineData("<link=\"copy:abc\">copy me</link>!", "copy me!")]
    public void Tags_are_removed_and_everything_else_stays_text(string markup, string visible)
    {
        // An unknown tag stays visible at both ends. A colour that cannot be read leaves its
        // opening tag as text, yet its closing tag is still removed.
        Assert.Equal(visible, Visible(Parse(markup).Chars));
    }

    [Fact]
    public void Styles_nest_and_close_in_order()
    {
        var (chars, styles, links) = Parse("<b>B<i>BI<size=150%>S</size></i></b><color=#00FF0080>c</color><link=go>L</link>");
        // Indexes count visible characters only: 0 and 1 are the two Bs, 2 is I, 3 is S, 4 is c
        // and 5 is L.
        TextStyle Style(int i) => styles[chars[i].Style];
        Assert.True(Style(0).Bold && !Style(0).Italic);
        Assert.True(Style(1).Bold && Style(1).Italic);
        // The percentage applies to the surrounding size: 150% of 20 is 30.
        Assert.Equal(30f, Style(3).Size);
        Assert.False(Style(4).Bold);
        Assert.True(Style(4).HasColor);
        // The last two hex digits are alpha, and 80 is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), (Color32)Style(4).Color);
        Assert.Equal(0, Style(5).Link);
        Assert.Equal("go", links[0].Id);
        Assert.Equal("L", links[0].Text);
    }

    [Fact]
    public void Link_hit_boxes_cover_the_link_text_on_every_line_it_spans()
    {
        var scene = new UITestScene();
        Text text = UIFactory.CreateText(scene.Root, "Label", "Visit <link=\"https://example.org\">our site</link> or <link=copy:CODE-7>copy the code</link> now", 20f, TextAnchor.UpperLeft);
        text.RectTransform.SizeDelta = new Vector2(1000f, 40f);
        IReadOnlyList<TextLink> links = text.Links;
        Assert.Equal(2, links.Count);
        Assert.Equal("our site", links[0].Text);
        Assert.Equal("copy:CODE-7", links[1].Id);

        Rect box = links[1].HitBoxes[0];
        // Hit boxes are in the label's own space. On an overlay canvas without a camera, the
        // transformed X and Y can be passed on as the screen point.
        Vector3 world = text.RectTransform.TransformPoint(new Vector3(box.Center, 0f));
        Assert.True(text.TryGetLinkAt(new Vector2(world.X, world.Y), null, out string id, out string visible));
        Assert.Equal(("copy:CODE-7", "copy the code"), (id, visible));
        // Two units in from the left edge lies on the word Visit, in front of the first link, so
        // no index is found.
        Vector3 start = text.RectTransform.TransformPoint(new Vector3(text.RectTransform.Rect.XMin + 2f, box.Center.Y, 0f));
        Assert.Equal(-1, text.FindIntersectingLink(new Vector2(start.X, start.Y), null));

        // Wrapped over two lines, a link gets one box per line.
        text.RectTransform.SizeDelta = new Vector2(text.Face.AdvanceFor('V', 20f) * 7f, 200f);
        // Seven widths of V cannot hold the 13 characters of the link. The exact number of boxes
        // depends on the font, so only a minimum is checked.
        Assert.True(text.Links[1].HitBoxes.Count >= 2, "a wrapped link should have a box on each line");
    }

    [Fact]
    public void Preferred_sizes_follow_the_text_and_margins()
    {
        var scene = new UITestScene();
        Text text = UIFactory.CreateText(scene.Root, "Label", "Hello", 20f);
        FontFace face = text.Face;
        // The preferred width is the plain sum of the advances, with the l counted twice.
        float width = face.AdvanceFor('H', 20f) + face.AdvanceFor('e', 20f) + 2f * face.AdvanceFor('l', 20f) + face.AdvanceFor('o', 20f);
        Assert.Equal(width, text.PreferredWidth, 3);
        Assert.Equal(face.LineHeightFor(20f), text.PreferredHeight, 3);
        // Left and right margins add 25 + 0 to the width, top and bottom add 4 + 6 = 10 to the
        // height.
        text.Margin = new Vector4(25f, 4f, 0f, 6f);
        Assert.Equal(width + 25f, text.PreferredWidth, 3);
        Assert.Equal(face.LineHeightFor(20f) + 10f, text.PreferredHeight, 3);
        text.Value = "Hello\nHello";
        // The width is that of the widest line, so a second equal line changes only the height;
        // the margins still count once.
        Assert.Equal(width + 25f, text.PreferredWidth, 3);
        Assert.Equal(face.LineHeightFor(20f) * 2f + 10f, text.PreferredHeight, 3);
        Assert.True(face.IsValid);
        Assert.True(FontFace.For(FontFace.BoldOf(text.Font ?? Font.Default!)).AdvanceFor('H', 20f) > face.AdvanceFor('H', 20f), "bold is wider");
    }

    [Fact]
    public void Overflow_cuts_with_an_ellipsis_or_lets_the_text_run()
    {
        var scene = new UITestScene();
        Text text = UIFactory.CreateText(scene.Root, "Label", "A rather long caption for a small box", 20f);
        // Without wrapping the caption stays on one line, so the width alone decides whether it is
        // cut.
        text.WordWrap = false;
        text.RectTransform.SizeDelta = new Vector2(120f, 30f);

        text.Overflow = TextOverflowMode.Ellipsis;
        TextLayout cut = text.Layout;
        Assert.Equal(0x2026, cut.Chars[^1].Codepoint);
        // The ellipsis counts towards the width, so text is dropped until both fit; the extra 0.01
        // absorbs float rounding.
        Assert.True(cut.Width <= 120.01f, $"width {cut.Width}");

        text.Overflow = TextOverflowMode.Overflow;
        Assert.True(text.Layout.Width > 120f);
        Assert.NotEqual(0x2026, text.Layout.Chars[^1].Codepoint);

        // Vertically: two wrapped lines in a one-line box keep one line ending in the ellipsis.
        text.WordWrap = true;
        text.Overflow = TextOverflowMode.Ellipsis;
        // One line fits with a unit to spare and a second does not, so the cut comes from the
        // height.
        text.RectTransform.SizeDelta = new Vector2(200f, text.Face.LineHeightFor(20f) + 1f);
        Assert.Single(text.Layout.Lines);
        Assert.Equal(0x2026, text.Layout.Chars[^1].Codepoint);
        Assert.True(text.Layout.WasTruncated);
    }

    [Fact]
    public void Characters_outside_the_glyph_set_measure_as_a_question_mark()
    {
        var scene = new UITestScene();
        Text text = UIFactory.CreateText(scene.Root, "Label", "Привет, Ελλάδα, Łódź", 20f);
        FontFace face = text.Face;
        Assert.True(face.HasGlyph('Ж') && face.HasGlyph('λ') && face.HasGlyph('Ł'));
        Assert.True(GlyphSet.Contains('Ж') && GlyphSet.Contains('…') && !GlyphSet.Contains(0x4E2D));
        // The ideograph 0x4E2D is outside the set, so it must measure exactly like the question
        // mark that replaces it.
        Assert.Equal(face.AdvanceFor('?', 20f), face.AdvanceFor(0x4E2D, 20f));
        Assert.True(text.PreferredWidth > 0f);
    }
}
