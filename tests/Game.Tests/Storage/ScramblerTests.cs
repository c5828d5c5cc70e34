/*
 * Checks the helpers that turn game values into storable text: Sneaky scrambles ints, floats and
 * strings reversibly, Packer splits serial strings into fields, and MD5 hashes text. The parts
 * depend on each other, because scrambled text is joined with '_' and stored through SavePrefs. It
 * must therefore contain no underscore, no lone surrogate and no byte order mark. PrintableText
 * supplies the broad sample for the two tests that prove this, one in memory and one through a
 * file. The Sneaky constants are static and shared by these tests.
 */
using System.Globalization;
using System.Text;
using Corvanth.Engine;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Storage;

public sealed class ScramblerTests : IDisposable
{
    /// <summary>
    /// Needed by the test that stores scrambled text through SavePrefs; the others work in memory.
    /// </summary>
    private readonly DataFolder data = new();

    public ScramblerTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => data.Dispose();

    /// <summary>Every printable BMP character once, then characters beyond it as surrogate pairs.</summary>
    private static string PrintableText()
    {
        var text = new StringBuilder(70_000);
        // The counter is an int because a char would wrap from 0xFFFF to 0 and the loop would not
        // end.
        for (int c = 0; c <= char.MaxValue; c++)
        {
            char unit = (char)c;
            // Half a surrogate pair is not a character by itself; whole pairs are appended after
            // the loop.
            if (char.IsSurrogate(unit)) continue;
            if (CharUnicodeInfo.GetUnicodeCategory(unit) is UnicodeCategory.Control or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            text.Append(unit);
        }
        // The list reaches both ends of the pair range: 0x10000 is D800 DC00, and 0x10FFFD is DBFF
        // DFFD.
        foreach (int astral in new[] { 0x1F600, 0x1F9DF, 0x10000, 0x1D11E, 0x20BB7, 0x2F800, 0xE0041, 0x10FFFD })
            text.Append(char.ConvertFromUtf32(astral));
        // an emoji sequence with a joiner and a variation selector
        text.Append("\U0001F469\u200D\U0001F52C\uFE0F");
        return text.ToString();
    }

    [Fact]
    public void Ints_come_back_across_the_range_the_game_uses()
    {
        for (int x = -1_000_000; x <= 1_000_000; x++)
        {
            if (Sneaky.expose(Sneaky.sneak(x)) != x) Assert.Fail($"{x} did not come back");
        }
        // These lie far outside the loop's range: an eighth of int.MaxValue is 268435455. Larger
        // values are not covered by this test.
        foreach (int x in new[] { int.MaxValue / 8, int.MinValue / 8, 0 })
            Assert.Equal(x, Sneaky.expose(Sneaky.sneak(x)));
        Assert.NotEqual(5, Sneaky.sneak(5));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(100f)]
    [InlineData(-73.25f)]
    [InlineData(0.1f)]
    [InlineData(12345.678f)]
    public void Floats_come_back_up_to_float_precision(float x)
    {
        float back = Sneaky.expose(Sneaky.sneak(x));
        // The tolerance grows with the value: about 0.0123 for 12345.678, but never below
        // 0.000002, so that values near zero are not held to an impossible precision.
        Assert.True(MathF.Abs(back - x) <= 1e-6f * MathF.Max(1f, MathF.Abs(x)) + 1e-6f, $"{x} came back as {back}");
        // This includes 0, which a bare multiplication would leave unchanged.
        Assert.NotEqual(x, Sneaky.sneak(x));
    }

    [Fact]
    public void Texts_are_reversed_by_unit_and_each_unit_moved_by_the_offset()
    {
        // The offset is read from the setting, so the expectations hold for whatever safe value it
        // has. With offset d, "ab" becomes b+d followed by a+d.
        char d = (char)Sneaky.SNEAKY_CHAR_CONST;
        Assert.Equal(((char)('a' + d)).ToString(), Sneaky.sneak("a"));
        Assert.Equal(new string([(char)('b' + d), (char)('a' + d)]), Sneaky.sneak("ab"));
        Assert.Equal("", Sneaky.sneak(""));
        Assert.Equal("", Sneaky.expose(""));
        string mixed = "id_42;amount:3_Ærø Ωμέγα 東京 🧟";
        Assert.Equal(mixed, Sneaky.expose(Sneaky.sneak(mixed)));
    }

    [Fact]
    public void Every_printable_text_scrambles_into_valid_text_without_underscores_and_comes_back()
    {
        string plain = PrintableText();
        string sneaked = Sneaky.sneak(plain);

        // Scrambling keeps the number of units, and the failure message below relies on it: unit i
        // came from position Length - 1 - i of the plain text.
        Assert.Equal(plain.Length, sneaked.Length);
        for (int i = 0; i < sneaked.Length; i++)
        {
            char unit = sneaked[i];
            // A surrogate could end up unpaired and be lost in UTF-8, '_' would split a packed
            // field, and U+FEFF at the start of a file would pass for a byte order mark.
            if (char.IsSurrogate(unit) || unit == '_' || unit == '\uFEFF')
                Assert.Fail($"scrambled unit {(int)unit:X4} at {i} (from {(int)plain[plain.Length - 1 - i]:X4})");
        }
        Assert.Equal(plain, Sneaky.expose(sneaked));
        // strict UTF-8 accepts it: no unit was lost to a replacement character
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        Assert.Equal(sneaked, strict.GetString(strict.GetBytes(sneaked)));
    }

    [Fact]
    public void Scrambled_text_survives_a_preference_file_written_and_read_back()
    {
        string plain = PrintableText();
        SavePrefs.SetString("items_3_4_1", Sneaky.sneak(plain), "worlds/1/data/items");
        Assert.Equal(plain, Sneaky.expose(SavePrefs.GetString("items_3_4_1", "", "worlds/1/data/items")));

        // each character on its own, so a value that begins with any of them is covered too
        var first = new StringBuilder();
        // Each scrambled character is closed by '_', the form that Packer.unpack expects.
        // Surrogate halves are skipped here and in the loop below, so that field n keeps matching
        // the nth remaining character.
        foreach (char c in plain) if (!char.IsSurrogate(c)) first.Append(Sneaky.sneak(c.ToString())).Append('_');
        SavePrefs.SetString("singles", first.ToString());
        string[] fields = Packer.unpack(SavePrefs.GetString("singles"), '_');
        int n = 0;
        foreach (char c in plain)
        {
            if (char.IsSurrogate(c)) continue;
            Assert.Equal(c.ToString(), Sneaky.expose(fields[n++]));
        }
        // Equal counts show that no scrambled character contained the delimiter and that the last
        // '_' added no empty field.
        Assert.Equal(n, fields.Length);
    }

    [Fact]
    public void The_text_offset_setting_refuses_an_offset_that_breaks_text_and_keeps_the_old_one()
    {
        using var capture = new LogCapture();
        int before = Sneaky.SNEAKY_CHAR_CONST;
        Assert.True(Sneaky.IsSafeCharOffset((char)before));
        Sneaky.SNEAKY_CHAR_CONST = 1; // "^" would become "_"
        Assert.Equal(before, Sneaky.SNEAKY_CHAR_CONST);
        Assert.True(capture.Contains("Refused the text scrambler constant", LogLevel.Error));

        // Zero would map different inputs to the same result, which could not be undone, so the
        // setters ignore it and keep the old value.
        int multiplier = Sneaky.SNEAKY_INT_MULTIPLIER;
        Sneaky.SNEAKY_INT_MULTIPLIER = 0;
        Assert.Equal(multiplier, Sneaky.SNEAKY_INT_MULTIPLIER);
        float scale = Sneaky.SNEAKY_FLOAT_MULTIPLIER;
        Sneaky.SNEAKY_FLOAT_MULTIPLIER = 0f;
        Assert.Equal(scale, Sneaky.SNEAKY_FLOAT_MULTIPLIER);
    }

    /// <summary>
    /// With a char delimiter, '_' ends a field instead of separating two: "a_b_" gives two fields
    /// and "_" gives one empty field. A last field without its delimiter, as in "a_b", is still
    /// returned.
    /// </summary>
    [Theory]
    [InlineData("a_b_", new[] { "a", "b" })]
    [InlineData("a__", new[] { "a", "" })]
    [InlineData("", new string[0])]
    [InlineData("_", new[] { "" })]
    [InlineData("a_b", new[] { "a", "b" })]
    public void Serial_fields_are_split_on_their_closing_delimiter(string serial, string[] fields)
    {
        Assert.Equal(fields, Packer.unpack(serial, '_'));
    }

    /// <summary>
    /// The string overload separates instead, so "12;5;" gives three fields, the last one empty.
    /// Null gives no fields.
    /// </summary>
    [Fact]
    public void A_text_delimiter_is_a_plain_split()
    {
        Assert.Equal(["12", "5", ""], Packer.unpack("12;5;", ";"));
        Assert.Equal(["a", "b"], Packer.unpack("a::b", "::"));
        Assert.Empty(Packer.unpack(null, ";"));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_gives_the_lowercase_hex_digest_of_the_utf8_bytes(string text, string digest)
    {
        Assert.Equal(digest, MD5.hash(text));
    }

    [Fact]
    public void MD5_tells_non_ascii_texts_apart_and_encodes_a_lone_surrogate_as_the_replacement_character()
    {
        // An encoding that replaced unknown letters with '?' would make these two hashes equal.
        Assert.NotEqual(MD5.hash("clané"), MD5.hash("clanè"));
        Assert.Equal(MD5.hash("x\uFFFD"), MD5.hash("x\uD800"));
        Assert.Matches("^[0-9a-f]{32}$", MD5.hash("Ωμέγα"));
    }
}
