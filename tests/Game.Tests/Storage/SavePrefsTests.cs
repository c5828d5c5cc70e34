/*
 * Checks SavePrefs against the disk: a preference is a text file named by its key plus ".sv", in a
 * folder given by its profile. The tests go both ways, either writing through SavePrefs and
 * inspecting the raw file, or planting a raw file and reading it through SavePrefs. A test that
 * plants a file creates the folder first, because no SavePrefs call has made it yet. DataFolder
 * supplies the Saves folder that SavePrefs stores in, and is disposed after each case. A
 * LogCapture has to be opened before the call whose log line is asserted.
 */
using System.Text;
using Corvanth.Engine;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Storage;

public sealed class SavePrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, and the tests rely on starting without
    /// stored keys: names such as "info" and "f" are used by several of them.
    /// </summary>
    private readonly DataFolder data = new();

    public SavePrefsTests()
    {
        // A static switch, so it stays off after this instance is disposed. LogCapture still
        // receives lines while it is off, which the log assertions below depend on.
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => data.Dispose();

    // 201 UTF-8 bytes: one over what a key or a profile's folder may take.
    private const string LongName = "ßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßßx";

    /// <summary>
    /// Builds the expected path without asking SavePrefs, so a wrong location there shows up here.
    /// An empty profile means the Saves folder itself; "options/game" means nested folders below
    /// it.
    /// </summary>
    private string FileOf(string key, string profile = "") =>
        Path.Combine(profile.Length == 0 ? data.Saves : Path.Combine(data.Saves, profile), key + ".sv");

    /// <summary>
    /// Seven digits do not always identify a float. 1f / 3f is about 0.33333334 but is stored as
    /// "0.3333333", which parses to a neighbouring float, and 12345678 is stored as "1.234568E+07",
    /// which reads back as 12345680. The getter is therefore compared with the parsed text and not
    /// with the value passed in.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0.1f, "0.1")]
    [InlineData(90f, "90")]
    [InlineData(0.75f, "0.75")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(12345678f, "1.234568E+07")]
    public void Floats_are_written_with_seven_significant_invariant_digits_and_read_back_as_the_nearest_float(float value, string written)
    {
        SavePrefs.SetFloat("f", value, "options/game");
        Assert.Equal(written, File.ReadAllText(FileOf("f", "options/game")));
        Assert.Equal(float.Parse(written, System.Globalization.CultureInfo.InvariantCulture), SavePrefs.GetFloat("f", 0f, "options/game"));
    }

    [Fact]
    public void Values_are_plain_utf8_text_without_a_byte_order_mark_or_line_end()
    {
        SavePrefs.SetBool("on", true);
        SavePrefs.SetBool("off", false);
        SavePrefs.SetInt("n", -42);
        SavePrefs.SetString("name", "Zoë");
        Assert.Equal("1", File.ReadAllText(FileOf("on")));
        Assert.Equal("0", File.ReadAllText(FileOf("off")));
        Assert.Equal("-42", File.ReadAllText(FileOf("n")));
        // Compared as bytes because File.ReadAllText drops a byte order mark silently. The
        // expected content is four bytes: one each for Z and o, two for ë.
        Assert.Equal(Encoding.UTF8.GetBytes("Zoë"), File.ReadAllBytes(FileOf("name")));
        Assert.True(SavePrefs.GetBool("on"));
        // The default is the opposite of the stored value, so false can only have come from the
        // file.
        Assert.False(SavePrefs.GetBool("off", true));
        Assert.Equal(-42, SavePrefs.GetInt("n"));
        Assert.Equal("Zoë", SavePrefs.GetString("name"));
    }

    /// <summary>
    /// The comparison is exact: " 1" is not trimmed, and an empty file counts as present, so it
    /// reads false where a missing file would give the default of true.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("True")]
    [InlineData(" 1")]
    [InlineData("")]
    public void A_bool_file_holding_anything_but_1_reads_false_whatever_the_default(string content)
    {
        Directory.CreateDirectory(data.Saves);
        File.WriteAllText(FileOf("b"), content);
        Assert.False(SavePrefs.GetBool("b", defaultValue: true));
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted. A fraction, or a number beyond
    /// int.MaxValue (2147483647) such as 99999999999, falls back to the default instead of being
    /// cut or wrapped.
    /// </summary>
    [Theory]
    [InlineData("abc", 7)]
    [InlineData("1.5", 7)]
    [InlineData("99999999999", 7)]
    [InlineData(" -12 ", -12)]
    [InlineData("+3", 3)]
    public void Int_files_parse_strictly_and_anything_else_reads_the_default_with_a_warning(string content, int expected)
    {
        using var capture = new LogCapture();
        Directory.CreateDirectory(data.Saves);
        File.WriteAllText(FileOf("i"), content);
        Assert.Equal(expected, SavePrefs.GetInt("i", 7));
        // An expected 7 doubles as the sign that the default was used, so a new row with valid
        // content must not expect 7, or this line would demand a warning for it.
        Assert.Equal(expected == 7, capture.Contains("not a whole number", LogLevel.Warning));
    }

    [Fact]
    public void A_float_file_with_a_comma_or_words_reads_the_default()
    {
        Directory.CreateDirectory(data.Saves);
        // With invariant rules the comma is a group separator, and a parser that allowed groups
        // would read this as 15. Getting the default shows that they are not allowed.
        File.WriteAllText(FileOf("f"), "1,5");
        Assert.Equal(2f, SavePrefs.GetFloat("f", 2f));
        File.WriteAllText(FileOf("f"), "fast");
        Assert.Equal(2f, SavePrefs.GetFloat("f", 2f));
    }

    [Fact]
    public void Reading_a_missing_key_gives_the_default_makes_the_profile_folder_and_writes_nothing()
    {
        Assert.Equal(5, SavePrefs.GetInt("never", 5, "options/graphics"));
        Assert.Equal("d", SavePrefs.GetString("never", "d", "options/graphics"));
        // The read itself created the folder, although the key was missing.
        Assert.True(Directory.Exists(Path.Combine(data.Saves, "options", "graphics")));
        Assert.False(SavePrefs.HasKey("never", "options/graphics"));
        Assert.Empty(Directory.GetFiles(Path.Combine(data.Saves, "options", "graphics")));
    }

    [Fact]
    public void An_empty_text_is_a_value_and_deleting_a_key_brings_the_default_back()
    {
        SavePrefs.SetString("note", "");
        Assert.True(SavePrefs.HasKey("note"));
        Assert.Equal("", SavePrefs.GetString("note", "default"));
        SavePrefs.DeleteKey("note");
        Assert.False(SavePrefs.HasKey("note"));
        Assert.Equal("default", SavePrefs.GetString("note", "default"));
        SavePrefs.DeleteKey("note"); // deleting again is harmless
    }

    /// <summary>
    /// The second value is shorter than the first, so overwriting in place without truncating would
    /// leave a tail of the old text. The folder listing must hold the record and nothing beside it.
    /// </summary>
    [Fact]
    public void Writes_replace_the_file_and_leave_no_temporary_file_behind()
    {
        SavePrefs.SetString("info", "a long first value", "worlds/3");
        SavePrefs.SetString("info", "short", "worlds/3");
        Assert.Equal("short", SavePrefs.GetString("info", "", "worlds/3"));
        Assert.Equal([FileOf("info", "worlds/3")], Directory.GetFiles(Path.Combine(data.Saves, "worlds", "3")));
    }

    [Fact]
    public void A_byte_order_mark_in_a_file_is_skipped_and_a_text_beginning_with_U_FEFF_survives()
    {
        Directory.CreateDirectory(data.Saves);
        File.WriteAllBytes(FileOf("bom"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", SavePrefs.GetString("bom"));
        // U+FEFF encodes to the same three bytes as a byte order mark. Stored as is, it would be
        // skipped on reading and the text would lose its first character.
        SavePrefs.SetString("lead", "\uFEFFkept");
        Assert.Equal("\uFEFFkept", SavePrefs.GetString("lead"));
    }

    /// <summary>
    /// The deleted profile has records two levels further down, while worlds/8 beside it and a key
    /// in the Saves folder itself must survive.
    /// </summary>
    [Fact]
    public void Deleting_a_profile_removes_its_folder_with_every_nested_profile_and_nothing_else()
    {
        SavePrefs.SetString("info", "{}", "worlds/7");
        SavePrefs.SetString("world_1_0_0", "x", "worlds/7/data");
        SavePrefs.SetString("inventory_76_1", "y", "worlds/7/data/players/76");
        SavePrefs.SetString("info", "{}", "worlds/8");
        SavePrefs.SetBool("use_analytics", true);

        SavePrefs.DeleteProfile("worlds/7");

        Assert.False(Directory.Exists(Path.Combine(data.Saves, "worlds", "7")));
        Assert.False(SavePrefs.HasKey("inventory_76_1", "worlds/7/data/players/76"));
        Assert.True(SavePrefs.HasKey("info", "worlds/8"));
        Assert.True(SavePrefs.GetBool("use_analytics"));
        SavePrefs.DeleteProfile("worlds/404"); // a missing profile is nothing to do
    }

    /// <summary>
    /// The rows cover climbing out ("..", separators, rooted paths, a drive colon), blank or "."
    /// path parts, names one byte too long, Windows device names, which are reserved in either case
    /// and even with an extension, and names ending in a dot or space. Windows drops such an
    /// ending, so "worlds/3 " could land in the folder of "worlds/3".
    /// </summary>
    [Theory]
    [InlineData("../x", "")]
    [InlineData("..", "")]
    [InlineData("a/b", "")]
    [InlineData("a\\b", "")]
    [InlineData("/etc/passwd", "")]
    [InlineData("c:x", "")]
    [InlineData("info", "../outside")]
    [InlineData("info", "worlds/../../outside")]
    [InlineData("info", "/tmp/outside")]
    [InlineData("info", "worlds\\..\\..")]
    [InlineData("info", "worlds/./3")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("info", " ")]
    [InlineData("info", "worlds//3")]
    [InlineData("info", "worlds/3/")]
    [InlineData("info", "worlds/\t/data")]
    [InlineData(LongName, "")]
    [InlineData("info", "worlds/" + LongName)]
    [InlineData("con", "")]
    [InlineData("NUL.txt", "")]
    [InlineData("Com1", "")]
    [InlineData("lpt9 .x", "")]
    [InlineData("info", "worlds/aux")]
    [InlineData("info.", "")]
    [InlineData("info", "worlds/3 ")]
    public void A_key_or_profile_that_would_leave_the_saves_folder_or_is_no_usable_name_is_refused_with_a_log_line(string key, string profile)
    {
        using var capture = new LogCapture();
        // A refused name gives a null path, and the calls after it must neither throw nor store:
        // setters and DeleteKey do nothing, and getters return the default.
        Assert.Null(SavePrefs.GetPath(key, profile));
        SavePrefs.SetString(key, "evil", profile);
        SavePrefs.SetInt(key, 1, profile);
        Assert.Equal("default", SavePrefs.GetString(key, "default", profile));
        Assert.False(SavePrefs.HasKey(key, profile));
        SavePrefs.DeleteKey(key, profile);
        Assert.True(capture.Contains("Refused the preference", LogLevel.Error));
        // The scan starts at Root, the parent of Saves, so that a file written through
        // "../outside" would be found. Root may not exist yet, and GetFiles throws on a missing
        // folder.
        string[] written = Directory.Exists(data.Root) ? Directory.GetFiles(data.Root, "*", SearchOption.AllDirectories) : [];
        Assert.Empty(written);
        // Path.Combine discards what precedes a rooted part, so "/tmp/outside" would escape Root
        // as well and needs its own check.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "outside", "info.sv")));
    }

    [Fact]
    public void Deleting_a_profile_that_leaves_the_saves_folder_is_refused_and_deletes_nothing()
    {
        using var capture = new LogCapture();
        string sibling = Path.Combine(data.Root, "maps");
        // "../maps" from Saves resolves to exactly this folder. It has to exist beforehand, or its
        // survival would prove nothing.
        Directory.CreateDirectory(sibling);
        SavePrefs.DeleteProfile("../maps");
        Assert.True(Directory.Exists(sibling));
        Assert.True(capture.Contains("Refused the preference", LogLevel.Error));
    }

    [Fact]
    public void A_name_of_the_longest_allowed_length_still_works()
    {
        string key = new string('k', SavePrefs.MAX_NAME_BYTES);
        // The letter k is one byte in UTF-8, so the key sits exactly on the limit. The profile is
        // two bytes longer than that, which shows that the limit applies to each folder name and
        // not to the whole profile.
        SavePrefs.SetString(key, "v", "p/" + key);
        Assert.Equal("v", SavePrefs.GetString(key, "", "p/" + key));
    }

    /// <summary>
    /// In the first row C3 opens a two-byte sequence that 28 cannot finish, and FF never occurs in
    /// UTF-8. The other two rows are valid UTF-8 and count as damaged because an int is read from
    /// them.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not UTF-8", [0x31, 0xC3, 0x28, 0xFF] },
        { "zero bytes after a crash", new byte[16] },
        { "no number", "12a"u8.ToArray() },
    };

    /// <summary>
    /// The failed read returns the default and preserves the bytes under DAMAGED_SUFFIX, so the
    /// write that follows cannot destroy them.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_a_log_line_before_a_write_replaces_it(string label, byte[] content)
    {
        // The label only tells the cases apart in the test results.
        Assert.NotEmpty(label);
        Directory.CreateDirectory(Path.Combine(data.Saves, "options"));
        string file = FileOf("volume", "options");
        File.WriteAllBytes(file, content);
        using var capture = new LogCapture();

        Assert.Equal(5, SavePrefs.GetInt("volume", 5, "options"));
        SavePrefs.SetInt("volume", 5, "options");

        Assert.Equal(content, File.ReadAllBytes(file + SavePrefs.DAMAGED_SUFFIX));
        Assert.Equal("5", File.ReadAllText(file));
        Assert.True(capture.Contains("kept aside", LogLevel.Error));

        // Damaged again: the first copy stays, the second goes beside it.
        File.WriteAllBytes(file, content);
        Assert.Equal(5, SavePrefs.GetInt("volume", 5, "options"));
        Assert.Equal(content, File.ReadAllBytes(file + SavePrefs.DAMAGED_SUFFIX));
        Assert.Equal(content, File.ReadAllBytes(file + SavePrefs.DAMAGED_SUFFIX + ".1"));
    }

    /// <summary>
    /// The two directions fail differently: an oversized file reads as the default and is moved
    /// aside, while an oversized write throws IOException and leaves the stored value alone.
    /// </summary>
    [Fact]
    public void An_oversized_record_is_refused_before_it_is_read_and_a_write_that_large_leaves_the_file()
    {
        long cap = SavePrefs.maxValueBytes;
        // The cap is static, so the finally block has to restore it or later tests would run with
        // 64 bytes. At one byte per letter, 65 letters are one over.
        SavePrefs.maxValueBytes = 64;
        try
        {
            Directory.CreateDirectory(data.Saves);
            string file = FileOf("big");
            File.WriteAllText(file, new string('x', 65));
            using var capture = new LogCapture();
            Assert.Equal("default", SavePrefs.GetString("big", "default"));
            Assert.True(capture.Contains("more than 64", LogLevel.Error));
            Assert.False(File.Exists(file));
            Assert.Equal(65, new FileInfo(file + SavePrefs.DAMAGED_SUFFIX).Length);

            SavePrefs.SetString("big", "small");
            Assert.Throws<IOException>(() => SavePrefs.SetString("big", new string('y', 65)));
            Assert.Equal("small", SavePrefs.GetString("big"));
        }
        finally
        {
            SavePrefs.maxValueBytes = cap;
        }
    }
}
