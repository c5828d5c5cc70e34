/*
 * Drives ReadWrite on real files in a temporary data folder: path handling, text and JSON,
 * folders, archives, textures and loading by coroutine. Each test instance makes its
 * GameDataFolder before the test body and deletes it afterwards. Several archive tests build a zip
 * with the Zip helper, lower a static limit of ReadWrite, extract, and restore the limit in a
 * finally block, since the value would otherwise leak into other tests. Many refusals are checked
 * both on disk and by the error that LogCapture holds.
 */
using System.IO.Compression;
using System.Text;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Files;

public class ReadWriteTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public ReadWriteTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => data.Dispose();

    [Fact]
    public void Reading_a_missing_file_gives_null_and_leaves_its_folder_created()
    {
        // A failed read still has a side effect: the parent folder /x is made on the way to the
        // file.
        Assert.Null(ReadWrite.ReadBytes("/x/y.bin"));
        Assert.True(Directory.Exists(data.Full("/x")));
        Assert.Null(ReadWrite.ReadString("/x/z.txt", true));
    }

    [Theory]
    [InlineData("maps")]
    [InlineData("\\maps")]
    [InlineData("..maps")]
    public void A_local_path_without_a_leading_separator_stays_inside_the_data_folder(string local)
    {
        // "corvanth-game-ID" + "maps" would be a file beside the data folder.
        ReadWrite.WriteString(local, "inside", true);
        try
        {
            Assert.False(File.Exists(data.Root + local));
            Assert.True(File.Exists(Path.Combine(data.Root, local)));
            Assert.True(ReadWrite.FileExists(local, true));
            // Reading with a separator in front must reach the same file, so both spellings name
            // one place.
            Assert.Equal("inside", ReadWrite.ReadString("/" + local, true));
        }
        finally
        {
            // A stray file beside the data folder would be out of reach of its Dispose, so it is
            // removed here; File.Delete does nothing when the file is absent.
            File.Delete(data.Root + local);
        }
    }

    [Fact]
    public void Writing_over_a_longer_file_leaves_exactly_the_given_size()
    {
        ReadWrite.WriteBytes("/f.bin", true, new byte[100]);
        // The size argument cuts the array: only 3 of the 5 bytes are written, over a file of 100.
        // Bytes left from the old file or from the rest of the array would make the result longer.
        ReadWrite.WriteBytes("/f.bin", true, [1, 2, 3, 4, 5], 3);
        Assert.Equal([1, 2, 3], ReadWrite.ReadBytes("/f.bin"));
        Assert.Empty(Directory.GetFiles(data.Root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Text_is_utf8_without_a_byte_order_mark_and_one_is_honoured_when_read()
    {
        ReadWrite.WriteString("/t/a.txt", "Привет", true);
        byte[] raw = File.ReadAllBytes(data.Full("/t/a.txt"));
        // The mark would be EF BB BF, while this Cyrillic text starts with D0 in UTF-8, so the
        // first byte is enough to tell them apart.
        Assert.NotEqual(0xEF, raw[0]);
        // The bytes are written directly because WriteString adds no mark. If reading kept it, the
        // text would start with an extra U+FEFF and differ from "bom".
        File.WriteAllBytes(data.Full("/t/b.txt"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("bom")]);
        Assert.Equal("Привет", ReadWrite.ReadString("/t/a.txt", true));
        Assert.Equal("bom", ReadWrite.ReadString("/t/b.txt", true));
    }

    [Theory]
    [InlineData("/../outside-{0}.txt")]
    [InlineData("/maps/../../outside-{0}.txt")]
    [InlineData("/a/../../../tmp/outside-{0}.txt")]
    public void A_local_path_that_climbs_out_of_the_data_folder_is_refused(string pattern)
    {
        // A fresh id in the name keeps a file left by another run from satisfying or breaking the
        // File.Exists check.
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Guid.NewGuid().ToString("N"));
        // Resolves the dots to the place the write would reach; for the first pattern that is a
        // file next to the data folder.
        string outside = Path.GetFullPath(data.Root + path);
        using var capture = new LogCapture();
        ReadWrite.WriteString(path, "evil", true);
        Assert.False(File.Exists(outside));
        Assert.Null(ReadWrite.ReadString(path, true));
        Assert.True(capture.Contains("outside the data folder", LogLevel.Error));
        // Dots as such are allowed. What counts is where the path ends up, and this one resolves
        // back into the data folder.
        ReadWrite.WriteString("/maps/../inside.txt", "fine", true);
        Assert.Equal("fine", ReadWrite.ReadString("/inside.txt", true));
    }

    [Fact]
    public void Renaming_a_folder_to_the_same_path_with_other_separators_does_nothing()
    {
        ReadWrite.CreateFolder("/maps/one", true);
        // The two paths differ only as text. Moving a folder onto itself throws in .NET, so the
        // separators have to be made equal before the comparison. The last argument is false for
        // full paths and true for local ones.
        ReadWrite.RenameFolder(data.Root + "/maps/one", data.Root + "\\maps\\one", false);
        Assert.True(Directory.Exists(data.Full("/maps/one")));
        ReadWrite.RenameFolder("/maps/one", "/maps/two", true);
        Assert.True(Directory.Exists(data.Full("/maps/two")));
    }

    [Fact]
    public void Listing_a_missing_folder_with_a_trailing_separator_creates_it_and_without_one_fails()
    {
        // The part before the last separator gets created. For "/mods/a/" that is the listed
        // folder itself; for "/mods/b" it is only /mods, so the listing then throws.
        Assert.Empty(ReadWrite.GetFiles("/mods/a/"));
        Assert.True(Directory.Exists(data.Full("/mods/a")));
        Assert.Throws<DirectoryNotFoundException>(() => ReadWrite.GetFiles("/mods/b"));
        Assert.True(Directory.Exists(data.Full("/mods")));
        Assert.False(Directory.Exists(data.Full("/mods/b")));
    }

    [Fact]
    public void Compressing_with_or_without_a_trailing_separator_gives_the_same_archive_and_it_extracts()
    {
        ReadWrite.WriteString("/src/a.txt", "A", true);
        ReadWrite.WriteString("/src/sub/b.txt", "B", true);
        ReadWrite.Compress(data.Full("/src/"), data.Full("/one.zip"));
        ReadWrite.Compress(data.Full("/src"), data.Full("/two.zip"));
        // Separators are unified and names sorted, so the archives are compared by the set of
        // their entries and not by the order in which files were added.
        string[] Entries(string zip) => ZipFile.OpenRead(zip).Entries.Select(e => e.FullName.Replace('\\', '/')).Order().ToArray();
        Assert.Equal(Entries(data.Full("/one.zip")), Entries(data.Full("/two.zip")));
        Assert.True(ReadWrite.Decompress(data.Full("/one.zip"), data.Full("/out/")));
        Assert.Equal("B", ReadWrite.ReadString("/out/sub/b.txt", true));
    }

    [Fact]
    public void An_archive_with_an_entry_outside_the_target_extracts_nothing_and_reports_failure()
    {
        string zip = data.Full("/evil.zip");
        using (ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // The harmless entry comes first on purpose of the check: good.txt must be absent
            // below, which shows that one bad entry voids the whole archive.
            using (var w = new StreamWriter(archive.CreateEntry("good.txt").Open())) w.Write("good");
            using (var w = new StreamWriter(archive.CreateEntry("../evil.txt").Open())) w.Write("evil");
        }
        using var capture = new LogCapture();
        Assert.False(ReadWrite.Decompress(zip, data.Full("/target")));
        Assert.False(File.Exists(data.Full("/evil.txt")));
        Assert.False(File.Exists(data.Full("/target/good.txt")));
        Assert.True(capture.Contains("outside", LogLevel.Error));
        // Three bytes are not a zip at all; this too must come back as false and not as an
        // exception.
        File.WriteAllBytes(data.Full("/junk.zip"), [1, 2, 3]);
        Assert.False(ReadWrite.Decompress(data.Full("/junk.zip"), data.Full("/target")));
    }

    /// <summary>
    /// Writes the entries in the given order, under names taken as they are, and returns the
    /// archive's full path. The archive is disposed as the method returns, which completes its
    /// central directory, so the caller can open the file at once.
    /// </summary>
    private string Zip(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        string zip = data.Full("/" + name);
        using ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            using Stream stream = archive.CreateEntry(entry).Open();
            stream.Write(bytes);
        }
        return zip;
    }

    /// <summary>
    /// Each row breaks one cap and keeps the other: 3 entries against 2 allowed, 4096 bytes against
    /// 4095, and 40 entries of 4096, which is 163,840 bytes, against 65,536.
    /// </summary>
    public static TheoryData<string, int, long, int> ArchiveCaps => new()
    {
        // label, entries of 4 KiB zeros, byte cap, entry cap
        { "one entry too many", 3, 1L << 20, 2 },
        { "one byte too many", 1, 4095, 100 },
        { "a zip bomb", 40, 64 * 1024, 100 },
    };

    [Theory]
    [MemberData(nameof(ArchiveCaps))]
    public void An_archive_over_the_caps_extracts_nothing(string label, int count, long byteCap, int entryCap)
    {
        Assert.NotEmpty(label);
        var entries = Enumerable.Range(0, count).Select(i => ($"f{i}.bin", new byte[4096])).ToArray();
        string zip = Zip("big.zip", entries);
        long bytes = ReadWrite.maxArchiveBytes;
        int entryLimit = ReadWrite.maxArchiveEntries;
        ReadWrite.maxArchiveBytes = byteCap;
        ReadWrite.maxArchiveEntries = entryCap;
        try
        {
            using var capture = new LogCapture();
            Assert.False(ReadWrite.Decompress(zip, data.Full("/target")));
            // The target folder may have been created, but it has to be empty.
            Assert.False(Directory.Exists(data.Full("/target")) && Directory.EnumerateFileSystemEntries(data.Full("/target")).Any());
            Assert.True(capture.Contains("Refused to extract", LogLevel.Error));
        }
        finally
        {
            ReadWrite.maxArchiveBytes = bytes;
            ReadWrite.maxArchiveEntries = entryLimit;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Past_the_free_allowance_an_archive_may_unpack_to_a_hundred_times_its_size_and_a_bomb_of_zeros_is_refused(bool zeros)
    {
        // A mebibyte of zeros deflates to roughly a thousandth of its size, far past 100 to 1,
        // while random bytes hardly shrink and stay near 1 to 1. The fixed seed gives the same
        // content on each run.
        var content = new byte[1 << 20];
        if (!zeros) new Random(5).NextBytes(content);
        string zip = Zip("packed.zip", ("map.bin", content));
        long free = ReadWrite.unpackedWithoutRatio;
        // Lowered to 64 KiB so that the 1 MiB entry lies past the allowance and the ratio rule
        // applies to it.
        ReadWrite.unpackedWithoutRatio = 64 * 1024;
        try
        {
            using var capture = new LogCapture();
            Assert.Equal(!zeros, ReadWrite.Decompress(zip, data.Full("/target")));
            Assert.Equal(!zeros, File.Exists(data.Full("/target/map.bin")));
            Assert.Equal(zeros, capture.Contains("100 times its own size", LogLevel.Error));
        }
        finally
        {
            ReadWrite.unpackedWithoutRatio = free;
        }
    }

    [Fact]
    public void An_archive_that_lies_about_its_size_never_unpacks_past_the_cap()
    {
        string zip = Zip("liar.zip", ("small.bin", new byte[200_000]));
        // Both headers claim 10 bytes unpacked.
        byte[] raw = File.ReadAllBytes(zip);
        // Tries each offset, since headers follow data of varying length. In the zip format the
        // first signature opens a local header, with the unpacked size 22 bytes in; the second
        // opens a central directory record, with that size 24 bytes in.
        for (int i = 0; i + 4 <= raw.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(raw, i);
            if (signature == 0x04034b50) BitConverter.GetBytes(10u).CopyTo(raw, i + 22);
            if (signature == 0x02014b50) BitConverter.GetBytes(10u).CopyTo(raw, i + 24);
        }
        File.WriteAllBytes(zip, raw);
        long bytes = ReadWrite.maxArchiveBytes;
        // The cap lies between the 10 bytes claimed and the 200,000 really packed, so a check of
        // the declared sizes alone would let this archive through.
        ReadWrite.maxArchiveBytes = 1000;
        try
        {
            // Either the entry is cut at what it declared or the extraction stops; never 200 000 bytes on disk.
            bool extracted = ReadWrite.Decompress(zip, data.Full("/target"));
            string file = data.Full("/target/small.bin");
            long onDisk = File.Exists(file) ? new FileInfo(file).Length : 0;
            // Either result of Decompress is accepted; only the bytes on disk decide, and a
            // missing file counts as zero.
            Assert.True(onDisk <= 1000, $"extracted {extracted}, {onDisk} bytes on disk");
        }
        finally
        {
            ReadWrite.maxArchiveBytes = bytes;
        }
    }

    [Theory]
    [InlineData("folder link", "inner/x.txt")]
    [InlineData("file link", "secret.txt")]
    public void An_archive_never_writes_through_a_link_already_in_the_target(string label, string entry)
    {
        string outside = data.Full("/outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "kept");
        string target = data.Full("/target");
        Directory.CreateDirectory(target);
        // With the folder link, "inner/x.txt" would land in the outside folder; with the file
        // link, "secret.txt" would overwrite the outside file. Creating links on Windows needs
        // developer mode or raised rights, without which this test fails here.
        if (label == "folder link") Directory.CreateSymbolicLink(Path.Combine(target, "inner"), outside);
        else File.CreateSymbolicLink(Path.Combine(target, "secret.txt"), Path.Combine(outside, "secret.txt"));
        // The plain entry precedes the one that meets the link, and it must be missing as well
        // after the refusal.
        string zip = Zip("links.zip", ("plain.txt", "plain"u8.ToArray()), (entry, "overwritten"u8.ToArray()));

        using var capture = new LogCapture();
        Assert.False(ReadWrite.Decompress(zip, target));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        Assert.False(File.Exists(Path.Combine(outside, "x.txt")));
        Assert.False(File.Exists(Path.Combine(target, "plain.txt")));
        Assert.True(capture.Contains("link", LogLevel.Error));
    }

    /// <summary>
    /// Mixes fields with a property. The defaults of a and C differ from the values the test sets,
    /// so a member lost in the JSON would come back as 1 or 3 and not as 5 or 9.
    /// </summary>
    public class Record
    {
        public int a = 1;
        public string b = "x";
        public int C { get; set; } = 3;
    }

    [Fact]
    public void Json_records_round_trip_and_broken_or_missing_ones_read_as_null()
    {
        ReadWrite.SerializeJSON("/r.json", new Record { a = 5, C = 9 });
        string text = File.ReadAllText(data.Full("/r.json"));
        Assert.Contains("\n", text);
        Record? back = ReadWrite.DeserializeJSON<Record>("/r.json");
        Assert.Equal((5, "x", 9), (back!.a, back.b, back.C));

        ReadWrite.SerializeJSON("/s.json", true, new Record { a = 7 }, true);
        // Latin1 maps each byte to one character, so the search works on arbitrary bytes. With the
        // last flag set the member name must not be readable, and the same flag is needed to read
        // the record back.
        Assert.DoesNotContain("\"a\"", Encoding.Latin1.GetString(File.ReadAllBytes(data.Full("/s.json"))));
        Assert.Equal(7, ReadWrite.DeserializeJSON<Record>("/s.json", true, true)!.a);

        using var capture = new LogCapture();
        File.WriteAllText(data.Full("/bad.json"), "{ not json");
        Assert.Null(ReadWrite.DeserializeJSON<Record>("/bad.json"));
        Assert.True(capture.Contains("", LogLevel.Error));
        Assert.Null(ReadWrite.DeserializeJSON<Record>("/missing.json"));
    }

    [Fact]
    public void Textures_are_cached_by_path_unless_a_fresh_one_is_asked_for_and_sprites_by_texture()
    {
        var image = new Texture2D(3, 2);
        File.WriteAllBytes(data.Full("/icon.png"), image.EncodeToPNG());
        Texture2D first = ReadWrite.ReadTextureFromFile(data.Full("/icon.png"));
        Assert.Same(first, ReadWrite.ReadTextureFromFile(data.Full("/icon.png")));
        // Skipping the cache also replaces its entry: the plain read that follows returns the
        // fresh texture and no longer the first.
        Texture2D fresh = ReadWrite.ReadTextureFromFile(data.Full("/icon.png"), ignoreBuffer: true);
        Assert.NotSame(first, fresh);
        Assert.Same(fresh, ReadWrite.ReadTextureFromFile(data.Full("/icon.png")));
        Assert.Equal((3, 2), (fresh.Width, fresh.Height));
        Assert.Same(ReadWrite.ToSprite(fresh), ReadWrite.ToSprite(fresh));
    }

    [Fact]
    public void Application_data_files_load_through_routines_and_failures_call_back_null()
    {
        var host = new HeadlessHost();
        string appData = Path.Combine(data.Root, "appdata-test");
        Directory.CreateDirectory(appData);
        File.WriteAllText(Path.Combine(appData, "mapsInfo.json"), "{\"maps\":[]}");
        string previous = EnginePaths.ApplicationDataPath;
        EnginePaths.ApplicationDataPath = appData;
        try
        {
            // Both variables start with values the callbacks must overwrite, so a callback that
            // delivered null can be told from one that never ran.
            string? text = "unset";
            byte[]? bytes = [9];
            using var capture = new LogCapture();
            Routines.Run(ReadWrite.LoadStreamingJsonCoroutine("mapsInfo.json", t => text = t));
            Routines.Run(ReadWrite.LoadStreamingBinaryCoroutine("maps/missing.zip", b => bytes = b));
            // The callbacks must have run by the end of these two steps.
            host.Step(2);
            Assert.Equal("{\"maps\":[]}", text);
            Assert.Null(bytes);
            Assert.True(capture.Contains("Binary Load Failed: maps/missing.zip | ", LogLevel.Error));
        }
        finally
        {
            EnginePaths.ApplicationDataPath = previous;
        }
    }
}
