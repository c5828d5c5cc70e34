/*
 * Checks River by writing files into a test data folder, then comparing the raw bytes or reading
 * the values back through a second River on the same path. The tested layout holds values one
 * after another without type marks, so they must be read in the order they were written. A path is
 * taken from the data folder unless the second constructor argument is false, when it is used as
 * it stands. The last test covers the nested picture records and their way through JSON.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The little-endian binary file stream and the serialisable picture records.</summary>
public sealed class RiverTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The text takes a length byte and three characters, the integer four bytes with the lowest
    /// first, and the bool one: 1 + 3 + 4 + 1 = 9. The old file had 100 bytes, so closing must cut
    /// it at the written length or 91 old bytes would remain.
    /// </summary>
    [Fact]
    public void A_short_text_an_integer_and_a_bool_make_nine_bytes_and_closing_cuts_an_older_longer_file()
    {
        Directory.CreateDirectory(data.Full("/streams"));
        File.WriteAllBytes(data.Full("/streams/a.bin"), new byte[100]);
        var river = new River("/streams/a.bin");

        river.writeString("abc");
        river.writeInt32(1);
        river.writeBoolean(true);
        Assert.Equal(9, river.water);
        river.closeRiver();

        Assert.Equal(new byte[] { 0x03, 0x61, 0x62, 0x63, 0x01, 0x00, 0x00, 0x00, 0x01 }, File.ReadAllBytes(data.Full("/streams/a.bin")));
    }

    /// <summary>
    /// Closing must not cut the file when nothing was written, as a stream opened only for reading
    /// would otherwise empty it.
    /// </summary>
    [Fact]
    public void Opening_and_closing_without_writing_leaves_the_file_and_a_missing_one_is_made_with_its_folder()
    {
        string path = data.Full("/kept.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        new River("/kept.bin").closeRiver();
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(path));

        new River(data.Full("/new/deep/made.bin"), false).closeRiver();
        Assert.True(File.Exists(data.Full("/new/deep/made.bin")));
    }

    [Fact]
    public void Every_kind_reads_back_as_written()
    {
        var river = new River("/all.bin");
        river.writeByte(200);
        river.writeBoolean(false);
        river.writeUInt16(65000);
        river.writeInt16(-1234);
        river.writeInt32(-123456789);
        river.writeUInt32(4000000000);
        river.writeSingle(-2.5f);
        river.writeInt64(-9000000000000L);
        river.writeUInt64(18000000000000000000UL);
        river.writeString("grüß");
        river.writeBytes([9, 8, 7]);
        river.writeSingleVector3(new Vector3(1f, -2f, 3.5f));
        river.writeSingleQuaternion(Quaternions.Euler(10f, 20f, 30f));
        river.writeColor(new Color(1f, 0.5f, 0f, 0.25f));
        // The text is four characters but six UTF-8 bytes, as ü and ß take two each, plus its
        // length byte. A byte array has a two-byte length, a rotation is three floats and a colour
        // three bytes. The sum is 73.
        Assert.Equal(1 + 1 + 2 + 2 + 4 + 4 + 4 + 8 + 8 + (1 + 6) + (2 + 3) + 12 + 12 + 3, river.water);
        river.closeRiver();

        var back = new River("/all.bin");
        Assert.Equal(200, back.readByte());
        Assert.False(back.readBoolean());
        Assert.Equal(65000, back.readUInt16());
        Assert.Equal(-1234, back.readInt16());
        Assert.Equal(-123456789, back.readInt32());
        Assert.Equal(4000000000u, back.readUInt32());
        Assert.Equal(-2.5f, back.readSingle());
        Assert.Equal(-9000000000000L, back.readInt64());
        Assert.Equal(18000000000000000000UL, back.readUInt64());
        Assert.Equal("grüß", back.readString());
        Assert.Equal(new byte[] { 9, 8, 7 }, back.readBytes());
        Assert.Equal(new Vector3(1f, -2f, 3.5f), back.readSingleVector3());
        // The rotation is stored as angles and rebuilt, so the angles are compared after rounding
        // to three decimals.
        Vector3 angles = Quaternions.ToEuler(back.readSingleQuaternion());
        Assert.Equal(new[] { 10f, 20f, 30f }, new[] { angles.X, angles.Y, angles.Z }.Select(a => MathF.Round(a, 3)));
        // Half of 255 is 127.5, stored as 127. Alpha is not stored: 0.25 went in and 1 comes back.
        Assert.Equal(new Color(1f, 127f / 255f, 0f, 1f), back.readColor());
        // At the end a byte reads as 255.
        Assert.Equal(255, back.readByte());
        back.closeRiver();
    }

    /// <summary>
    /// Truncating gives 127 where rounding would give 128, and -90 degrees is stored as 270. The
    /// floats start at offset 3, right after the colour bytes, and follow each other every four
    /// bytes.
    /// </summary>
    [Fact]
    public void Colours_keep_three_truncated_bytes_and_rotations_their_angles_from_0_to_360()
    {
        var river = new River("/c.bin");
        river.writeColor(new Color(0.5f, 0.5f, 0.5f, 1f));
        river.writeSingleQuaternion(Quaternions.Euler(0f, -90f, 0f));
        river.closeRiver();

        byte[] bytes = File.ReadAllBytes(data.Full("/c.bin"));
        Assert.Equal(new byte[] { 127, 127, 127 }, bytes[..3]);
        Assert.Equal(0f, BitConverter.ToSingle(bytes, 3), 3);
        Assert.Equal(270f, BitConverter.ToSingle(bytes, 7), 3);
        Assert.Equal(0f, BitConverter.ToSingle(bytes, 11), 3);
    }

    /// <summary>
    /// One path climbs out of the data folder, the other is absolute and used as it stands. A
    /// refused stream stays usable as an object: writes leave the count at 0, reads return 0 and
    /// closing does not throw.
    /// </summary>
    [Theory]
    [InlineData("/../outside.bin", true)]
    [InlineData("/tmp/corvanth-outside.bin", false)]
    public void A_stream_outside_the_data_folder_is_refused_and_reads_and_writes_nothing(string path, bool usePath)
    {
        using var capture = new LogCapture();
        var river = new River(path, usePath);

        river.writeInt32(7);
        Assert.Equal(0, river.water);
        Assert.Equal(0, river.readInt32());
        river.closeRiver();

        Assert.True(capture.Contains("Refused a binary stream outside the data folder", LogLevel.Error));
        // The climbing path would land in the parent of the data folder, so that is where the file
        // must be missing.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data.Root)!, "outside.bin")));
        Assert.False(File.Exists("/tmp/corvanth-outside.bin"));
    }

    [Fact]
    public void A_picture_of_w_by_h_has_its_columns_with_room_for_pixels_not_yet_made()
    {
        var picture = new MapTexture(3, 2);
        Assert.Equal(3, picture.x.Length);
        Assert.All(picture.x, column => Assert.Equal(new Pixel?[2], column.y));
        Assert.Empty(new MapTexture().x);
        Assert.Empty(new Pixels().y);
        Assert.Empty(new MapTextureCollection().maps);
        var black = new Pixel();
        Assert.Equal((0f, 0f, 0f, 0f), (black.r, black.g, black.b, black.a));

        // Sets a single pixel. After the JSON round trip it must be at the same column and row,
        // and an unset place must still be null rather than a black pixel.
        picture.x[1].y[0] = new Pixel { r = 1f, a = 0.5f };
        var collection = new MapTextureCollection { maps = [picture] };
        MapTextureCollection back = JsonRecord.Deserialize<MapTextureCollection>(JsonRecord.Serialize(collection))!;
        Assert.Equal(0.5f, back.maps[0].x[1].y[0]!.a);
        Assert.Null(back.maps[0].x[2].y[1]);
    }
}
