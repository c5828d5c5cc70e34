/*
 * Turns text with inline tags into a list of visible characters, each pointing at an entry in a
 * list of distinct styles, and collects the links on the way. Parse walks the string once: at an
 * opening bracket it offers the stretch up to the next closing bracket to TryTag, which updates
 * the running style, and what TryTag refuses goes through AddChar as plain text. StyleIndex maps
 * the running style to its entry. Link texts are built last, when the link ends are known. The
 * caller owns the lists; the stacks for nested tags are kept per thread between calls.
 */
using System.Globalization;

namespace Corvanth.Engine.UI;

/// <summary>The style of a run of characters: bold, italic, underline, size, colour and link (-1 for none).</summary>
public struct TextStyle : IEquatable<TextStyle>
{
    public bool Bold;
    public bool Italic;
    public bool Underline;
    public float Size;
    public bool HasColor;
    public Color Color;
    /// <summary>
    /// Index into the links list that Parse fills. A default TextStyle holds 0 here, which would
    /// name the first link, so a base style has to set -1, as Strip does.
    /// </summary>
    public int Link;

    public readonly bool Equals(TextStyle o) =>
        Bold == o.Bold && Italic == o.Italic && Underline == o.Underline && Size == o.Size && HasColor == o.HasColor && Color == o.Color && Link == o.Link;

    public override readonly bool Equals(object? obj) => obj is TextStyle s && Equals(s);
    /// <summary>
    /// HasColor is left out, which the contract allows: equal styles still hash equally.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Bold, Italic, Underline, Size, Color, Link);
}

/// <summary>One visible character and the index of its style.</summary>
public struct StyledChar
{
    public int Codepoint;
    /// <summary>
    /// Index into the styles list filled by the same Parse call; 0 is the base style.
    /// </summary>
    public int Style;
}

/// <summary>A link in a rich text: its id, its visible text and the boxes it covers on screen.</summary>
public sealed class TextLink
{
    public string Id { get; internal set; } = "";
    public string Text { get; internal set; } = "";
    /// <summary>
    /// FirstChar and EndChar form a half-open range over the parsed characters, not over the source
    /// string, because tags and carriage returns take no place in that list. They are equal for a
    /// link with nothing inside.
    /// </summary>
    internal int FirstChar;
    internal int EndChar;
    internal readonly List<Rect> Boxes = [];

    /// <summary>The boxes the link covers, one per line, in the text's local coordinates.</summary>
    public IReadOnlyList<Rect> HitBoxes => Boxes;
}

/// <summary>
/// Splits marked-up text into styled characters. Tags: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;,
/// &lt;size=N&gt; (units, or N% of the current size), &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour
/// name), &lt;link="id"&gt; (quotes optional), each closed by its &lt;/tag&gt;. Anything else between
/// angle brackets stays as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["cyan"] = Color.Cyan, ["aqua"] = Color.Cyan,
        ["magenta"] = Color.Magenta, ["fuchsia"] = Color.Magenta, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.5f, 0f, 0.5f), ["brown"] = new Color(0.65f, 0.16f, 0.16f),
        ["lightblue"] = new Color(0.68f, 0.85f, 0.9f), ["darkblue"] = new Color(0f, 0f, 0.63f), ["navy"] = new Color(0f, 0f, 0.5f),
        ["maroon"] = new Color(0.5f, 0f, 0f), ["olive"] = new Color(0.5f, 0.5f, 0f), ["teal"] = new Color(0f, 0.5f, 0.5f),
        ["silver"] = new Color(0.75f, 0.75f, 0.75f), ["pink"] = new Color(1f, 0.75f, 0.8f),
    };

    /// <summary>
    /// An initialiser on a ThreadStatic field runs for one thread only, so the stacks start as null
    /// and the properties below create them on first use in each thread.
    /// </summary>
    [ThreadStatic] private static Stack<float>? sizeStack;
    [ThreadStatic] private static Stack<(bool, Color)>? colorStack;
    [ThreadStatic] private static Stack<int>? linkStack;

    private static Stack<float> SizeStack => sizeStack ??= new Stack<float>();
    private static Stack<(bool, Color)> ColorStack => colorStack ??= new Stack<(bool, Color)>();
    private static Stack<int> LinkStack => linkStack ??= new Stack<int>();

    public static bool TryParseColor(string text, out Color color)
    {
        // Quotes are stripped, so a quoted and a bare colour read alike. A leading # selects the
        // hex route; an unknown name gives false, which leaves the tag as text.
        string value = text.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out color);
        return Named.TryGetValue(value, out color);
    }

    /// <summary>Parses <paramref name="text"/> into the lists (cleared first). Without <paramref name="rich"/> every character is literal.</summary>
    public static void Parse(string text, bool rich, TextStyle baseStyle, List<StyledChar> chars, List<TextStyle> styles, List<TextLink> links)
    {
        chars.Clear();
        styles.Clear();
        links.Clear();
        styles.Add(baseStyle);
        if (!rich)
        {
            for (int i = 0; i < text.Length; i++) AddChar(text, ref i, 0, chars);
            return;
        }

        TextStyle current = baseStyle;
        int currentIndex = 0;
        int bold = 0, italic = 0, underline = 0;
        // Reused between parses (the UI runs on the main thread), so a changing label allocates nothing here.
        Stack<float> sizes = SizeStack;
        Stack<(bool, Color)> colors = ColorStack;
        Stack<int> openLinks = LinkStack;
        // A parse that ended with tags still open leaves entries behind, which would otherwise
        // leak into this one.
        sizes.Clear();
        colors.Clear();
        openLinks.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused tag leaves just its opening bracket as text, and the scan goes on
                // right after it. In 5 < 6 followed by a bold tag, the first candidate runs up to
                // the bold tag's closing bracket and is refused, but the bold tag still gets its
                // own turn.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref current, ref bold, ref italic, ref underline,
                        sizes, colors, openLinks, links, chars.Count, baseStyle))
                {
                    currentIndex = StyleIndex(styles, current);
                    i = close;
                    continue;
                }
            }
            AddChar(text, ref i, currentIndex, chars);
        }
        // Links left open run to the end.
        while (openLinks.Count > 0) links[openLinks.Pop()].EndChar = chars.Count;
        // Has to wait until the loop above has closed the remaining links. An outer link's text
        // includes that of the links nested in it.
        foreach (TextLink link in links)
        {
            var visible = new System.Text.StringBuilder();
            for (int c = link.FirstChar; c < link.EndChar; c++) visible.Append(char.ConvertFromUtf32(chars[c].Codepoint));
            link.Text = visible.ToString();
        }
    }

    /// <summary>
    /// Adds one code point and leaves i on the last char it used, so the caller's loop step goes on
    /// to the next. A surrogate pair becomes one entry and moves i by one extra; a carriage return
    /// adds nothing, so \r\n ends up as a single \n.
    /// </summary>
    private static void AddChar(string text, ref int i, int style, List<StyledChar> chars)
    {
        char c = text[i];
        if (c == '\r') return;
        int codepoint = c;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            codepoint = char.ConvertToUtf32(c, text[i + 1]);
            i++;
        }
        chars.Add(new StyledChar { Codepoint = codepoint, Style = style });
    }

    /// <summary>
    /// Reuses an equal entry, so text after a closed bold tag gets the same index as the text
    /// before it.
    /// </summary>
    private static int StyleIndex(List<TextStyle> styles, TextStyle style)
    {
        for (int i = 0; i < styles.Count; i++)
        {
            if (styles[i].Equals(style)) return i;
        }
        styles.Add(style);
        return styles.Count - 1;
    }

    /// <summary>
    /// Applies one tag, given without its brackets, to the running style. Each refusal comes before
    /// any change to the style, counters, stacks or links, so a tag shown as text has no effect.
    /// charIndex is the index the next visible character will get.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref TextStyle style, ref int bold, ref int italic, ref int underline,
        Stack<float> sizes, Stack<(bool, Color)> colors, Stack<int> openLinks, List<TextLink> links, int charIndex, TextStyle baseStyle)
    {
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing) tag = tag[1..].Trim();
        int eq = tag.IndexOf('=');
        ReadOnlySpan<char> name = (eq < 0 ? tag : tag[..eq]).Trim();
        if (closing && eq >= 0) return false;
        if (!Is(name, "b") && !Is(name, "i") && !Is(name, "u") && !Is(name, "size") && !Is(name, "color") && !Is(name, "colour") && !Is(name, "link")) return false;
        string value = eq < 0 ? "" : tag[(eq + 1)..].Trim().ToString();

        // Counting depth keeps the style on until the outermost tag closes: two openings and one
        // closing leave 1, still bold. Surplus closings stop at 0, so they can't cancel a later
        // opening.
        if (Is(name, "b")) { bold = Math.Max(0, bold + (closing ? -1 : 1)); style.Bold = bold > 0; return true; }
        if (Is(name, "i")) { italic = Math.Max(0, italic + (closing ? -1 : 1)); style.Italic = italic > 0; return true; }
        if (Is(name, "u")) { underline = Math.Max(0, underline + (closing ? -1 : 1)); style.Underline = underline > 0; return true; }
        if (Is(name, "size"))
        {
            if (closing)
            {
                style.Size = sizes.Count > 0 ? sizes.Pop() : baseStyle.Size;
                return true;
            }
            string number = value.Trim('"', '\'');
            bool percent = number.EndsWith('%');
            if (percent) number = number[..^1];
            if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase)) number = number[..^2];
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0f) return false;
            // The size before the tag is saved for its closing tag, and a percentage is taken from
            // it, so percentages compound: at 20, 50% gives 10 and a nested 50% gives 5; the two
            // closings bring back 10, then 20.
            sizes.Push(style.Size);
            style.Size = percent ? style.Size * size / 100f : size;
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (closing)
            {
                (style.HasColor, style.Color) = colors.Count > 0 ? colors.Pop() : (baseStyle.HasColor, baseStyle.Color);
                return true;
            }
            if (!TryParseColor(value, out Color color)) return false;
            // HasColor is saved with the colour, so closing the tag can also restore the state of
            // having no colour.
            colors.Push((style.HasColor, style.Color));
            style.HasColor = true;
            style.Color = color;
            return true;
        }
        if (Is(name, "link"))
        {
            if (closing)
            {
                if (openLinks.Count > 0) links[openLinks.Pop()].EndChar = charIndex;
                // After a nested link closes, the enclosing one takes over again for the
                // characters that follow.
                style.Link = openLinks.Count > 0 ? openLinks.Peek() : -1;
                return true;
            }
            // Listed on opening, so the index can go into the style at once and links stand in the
            // order of their opening tags. EndChar is provisional until the closing tag or the end
            // of the text sets it.
            links.Add(new TextLink { Id = value.Trim('"', '\''), FirstChar = charIndex, EndChar = charIndex });
            openLinks.Push(links.Count - 1);
            style.Link = links.Count - 1;
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    /// <summary>The text without its tags, as it is shown.</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>();
        Parse(text, true, new TextStyle { Size = 1f, Link = -1 }, chars, new List<TextStyle>(), new List<TextLink>());
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (StyledChar c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }
}
