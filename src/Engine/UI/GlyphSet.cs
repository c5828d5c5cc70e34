namespace Corvanth.Engine.UI;

/// <summary>
/// The characters the UI draws: Latin-1, Latin Extended-A, Greek, Cyrillic and the common
/// punctuation, currency, arrow, maths, box and shape symbols. The backend bakes exactly these.
/// </summary>
public static class GlyphSet
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x0370, 0x03FF), // Greek and Coptic
        (0x0400, 0x04FF), // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullets, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20A0, 0x20BF), // currency signs
        (0x2116, 0x2122), // numero, trade mark
        (0x2190, 0x2199), // arrows
        (0x2212, 0x2215), // minus and friends
        (0x221A, 0x221E), // root, infinity
        (0x2248, 0x2248), (0x2260, 0x2265), // almost equal, comparisons
        (0x2500, 0x257F), // box drawing
        (0x2580, 0x259F), // blocks
        (0x25A0, 0x25FF), // geometric shapes
        (0x2600, 0x2613), (0x2639, 0x263C), (0x2660, 0x2667), // weather, faces, card suits
        (0x2713, 0x2718), // check and cross marks
    ];

    private static int[]? codepoints;

    public static bool Contains(int codepoint)
    {
        foreach (var (first, last) in Ranges)
        {
            if (codepoint < first) return false;
            if (codepoint <= last) return true;
        }
        return false;
    }

    /// <summary>Every codepoint of the set, ascending.</summary>
    public static int[] Codepoints
    {
        get
        {
            if (codepoints is not null) return codepoints;
            var list = new List<int>();
            foreach (var (first, last) in Ranges)
            {
                for (int c = first; c <= last; c++) list.Add(c);
            }
            return codepoints = list.ToArray();
        }
    }
}
