/*
 * Fixes the byte layout of RPC packets, which peers have to share, by comparing encoded packets
 * with literal hex and decoding them again. Bytes.OfArg and Bytes.ReadArg isolate a single
 * argument, while whole packets go through ToBytes, WriteTo and FromBytes. The cases run from
 * headers through tagged values and lengths to the JSON fallback for types without a tag. The last
 * tests cover lenient reading, values that cannot be sent, and several packets in one RpcWriter.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public class RpcWireFormatTests
{
    public RpcWireFormatTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// The explicit 7 makes the number easy to recognise in the JSON.
    /// </summary>
    public enum Weather { Clear, Rain = 7 }

    /// <summary>
    /// The order is target, a four-byte connection id for TARGET alone, view, a two-byte method id
    /// for views up to 240, then the argument count. Views 240 and 241 sit on either side of that
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.Others, 0, 5, "01 05 34 12 00")]
    [InlineData(RpcTarget.TARGET, 7, 5, "00 07 00 00 00 05 34 12 00")]
    [InlineData(RpcTarget.TARGET, 3, 250, "00 03 00 00 00 FA 00")]
    [InlineData(RpcTarget.MasterClient, 9, 240, "02 F0 34 12 00")]
    [InlineData(RpcTarget.Others, 0, 241, "01 F1 00")]
    public void Packet_headers_carry_the_connection_only_for_one_target_and_the_method_only_up_to_view_240(
        RpcTarget target, int connId, int view, string expected)
    {
        byte[] bytes = new RpcPacket(target, connId, (byte)view, 0x1234, []).ToBytes();
        Assert.Equal(expected, Bytes.Hex(bytes));

        RpcPacket back = RpcPacket.FromBytes(bytes, 0, bytes.Length);
        Assert.Equal(target, back.target);
        // What is not written is lost: the connection 9 given with MasterClient comes back as 0,
        // and so does the method id of view 250.
        Assert.Equal(target == RpcTarget.TARGET ? connId : 0, back.connId);
        Assert.Equal(view, back.viewId);
        Assert.Equal(view <= 240 ? 0x1234 : 0, back.method);
        Assert.Empty(back.args);
    }

    /// <summary>
    /// 258 is 0x0102, so its low byte 02 comes first. Chars are written as UTF-8 without a length,
    /// two bytes for é and three for €. Arrays start with a four-byte count, unlike texts.
    /// </summary>
    [Theory]
    [InlineData(258, "01 02 01 00 00")]
    [InlineData((short)258, "16 02 01")]
    [InlineData((byte)7, "09 07")]
    [InlineData("ab", "04 02 61 62")]
    [InlineData(true, "03 01")]
    [InlineData(1.5f, "02 00 00 C0 3F")]
    [InlineData(-2L, "17 FE FF FF FF FF FF FF FF")]
    [InlineData('é', "15 C3 A9")]
    [InlineData('€', "15 E2 82 AC")]
    [InlineData(new[] { 5, 6 }, "0A 02 00 00 00 05 00 00 00 06 00 00 00")]
    [InlineData(new byte[] { 1, 2 }, "12 02 00 00 00 01 02")]
    public void Arguments_are_written_with_their_tag_and_little_endian_value(object value, string expected)
    {
        Assert.Equal(expected, Bytes.OfArg(value));
        Assert.Equal(value, Bytes.ReadArg(expected));
    }

    [Fact]
    public void A_200_byte_text_has_a_two_byte_length_prefix()
    {
        string hex = Bytes.OfArg(new string('a', 200));
        // Lengths go seven bits at a time, low bits first, with the top bit meaning that more
        // follows. 200 is 128 + 72, so the bytes are 72 + 128 = C8 and then 01.
        Assert.StartsWith("04 C8 01 61", hex);
        Assert.Equal(1 + 2 + 200, Bytes.Parse(hex).Length);
        // 127 is the largest length that fits one byte, and 128 is the first to need two.
        Assert.Equal("04 7F", Bytes.OfArg(new string('b', 127))[..5]);
        Assert.Equal("04 80 01", Bytes.OfArg(new string('b', 128))[..8]);
    }

    /// <summary>
    /// The left value is sent and the right one expected. The S types do not come back as
    /// themselves: Vector2S arrives as Vector2, and Vector4S as a Quaternion with the same four
    /// numbers.
    /// </summary>
    public static TheoryData<object, object> RoundTrips => new()
    {
        { 1.25, 1.25 },
        { new Vector2(1, 2), new Vector2(1, 2) },
        { new Vector2S(1, 2), new Vector2(1, 2) },
        { new Vector3S(1, 2, 3), new Vector3(1, 2, 3) },
        { new Vector3(-1, 0, 9), new Vector3(-1, 0, 9) },
        { new Quaternion(0, 0, 0, 1), new Quaternion(0, 0, 0, 1) },
        { new QuaternionS(1, 2, 3, 4), new Quaternion(1, 2, 3, 4) },
        { new Vector4S(1, 2, 3, 4), new Quaternion(1, 2, 3, 4) },
        { new[] { 1.5f, -2f }, new[] { 1.5f, -2f } },
        { new[] { 1.5, -2.0 }, new[] { 1.5, -2.0 } },
        { new[] { true, false, true }, new[] { true, false, true } },
        { new[] { "", "zombie", "ü" }, new[] { "", "zombie", "ü" } },
        { new[] { new Vector2(1, 2) }, new[] { new Vector2(1, 2) } },
        { new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) } },
        { new[] { new Quaternion(1, 2, 3, 4) }, new[] { new Quaternion(1, 2, 3, 4) } },
        { new[] { new byte[] { 1 }, new byte[] { } }, new[] { new byte[] { 1 }, new byte[] { } } },
        { new int[0], new int[0] },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_read_back_as_the_engine_types(object sent, object expected)
    {
        // The 42 behind the value shows that the reader consumed exactly the bytes that were
        // written. One byte too many or too few would garble it.
        var packet = new RpcPacket(RpcTarget.Others, 0, 3, 1, [sent, 42]);
        RpcPacket back = RpcPacket.FromBytes(packet.ToBytes());
        Assert.Equal(expected, back.args[0]);
        Assert.Equal(expected.GetType(), back.args[0]!.GetType());
        Assert.Equal(42, back.args[1]);
    }

    [Fact]
    public void The_tag_follows_the_exact_runtime_type_so_lookalikes_go_as_json_with_a_warning()
    {
        using var capture = new LogCapture();
        Assert.StartsWith("00 ", Bytes.OfArg(Weather.Rain));
        // The runtime lets an sbyte[] held as object pass a type test for byte[], so tags have to
        // be chosen by exact type or this would be sent as a byte array.
        Assert.StartsWith("00 ", Bytes.OfArg(new sbyte[] { 1, 2 }));
        Assert.StartsWith("00 ", Bytes.OfArg(7u));
        // A single Vector3S has a tag, but an array of them does not.
        Assert.StartsWith("00 ", Bytes.OfArg(new[] { new Vector3S(1, 2, 3) }));
        Assert.True(capture.Contains("Unsupported RPC arg: Weather", LogLevel.Warning));
        Assert.True(capture.Contains("Unsupported RPC arg: SByte[]", LogLevel.Warning));

        // The fallback is not turned back into the enum here: the reader hands over the JSON and
        // the full type name.
        var arg = Assert.IsType<RpcFallbackArg>(Bytes.ReadArg(Bytes.OfArg(Weather.Rain)));
        Assert.Equal("7", arg.Json);
        Assert.Equal(typeof(Weather).AssemblyQualifiedName, arg.TypeName);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    [InlineData(255)]
    public void An_unknown_tag_reads_as_null_and_the_next_argument_starts_at_the_next_byte(int tag)
    {
        // An unknown tag says nothing about its length, so the tag byte alone is skipped. The 09
        // 07 after it must still read as the byte 7.
        byte[] bytes = Bytes.Parse($"01 05 34 12 02 {tag:X2} 09 07");
        RpcPacket packet = RpcPacket.FromBytes(bytes);
        Assert.Equal([null, (byte)7], packet.args);
    }

    [Fact]
    public void Bytes_after_the_last_argument_are_ignored_and_any_non_zero_byte_is_true()
    {
        RpcPacket packet = RpcPacket.FromBytes(Bytes.Parse("01 05 34 12 01 03 FE AA BB"));
        Assert.Equal([true], packet.args);
    }

    /// <summary>
    /// The last row nests its 256 items one level deeper, which the test recognises and unwraps.
    /// </summary>
    public static TheoryData<object?[]> Unsendable => new()
    {
        new object?[] { 1, null },
        new object?[] { new[] { "a", null } },
        new object?[] { new[] { new byte[1], null } },
        new object?[] { '\uD800' },
        new object?[] { new object[256] },
    };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void Null_arguments_elements_lone_surrogates_and_more_than_255_arguments_cannot_be_encoded(object?[] args)
    {
        // The items are filled in first, so the refusal comes from their number and not from a
        // null among them. The count is a single byte, so 255 is the limit.
        object?[] list = args is [object[] { Length: 256 } many] ? Fill(many) : args;
        using var writer = new RpcWriter();
        // This byte stands for earlier content. After the failure it must be all that is left, so
        // the writer has to return to where the packet began.
        writer.WriteByte(0xAB);
        Assert.ThrowsAny<ArgumentException>(() => new RpcPacket(RpcTarget.Others, 0, 1, 1, list).WriteTo(writer));
        // A half-written packet never stays in the buffer.
        Assert.Equal("AB", Bytes.Hex(writer.WrittenSpan));
    }

    private static object?[] Fill(object[] many)
    {
        for (int i = 0; i < many.Length; i++) many[i] = i;
        return many;
    }

    [Fact]
    public void Packets_append_to_a_shared_writer_and_report_their_length()
    {
        // The two packets come to 5 + 308 = 313 bytes, far beyond the 16 given here, so the first
        // packet must survive the growth.
        using var writer = new RpcWriter(16);
        int first = new RpcPacket(RpcTarget.Others, 0, 5, 0x1234, []).WriteTo(writer);
        int second = new RpcPacket(RpcTarget.Others, 0, 5, 0x1234, [new string('x', 300)]).WriteTo(writer);
        Assert.Equal(5, first);
        // Five header bytes, a tag, a two-byte length because 300 is over 127, and the text.
        Assert.Equal(5 + 1 + 2 + 300, second);
        Assert.Equal(first + second, writer.Length);
        Assert.Equal("01 05 34 12 00", Bytes.Hex(writer.WrittenSpan[..5]));
        Assert.Equal(new string('x', 300), RpcPacket.FromBytes(writer.WrittenSpan[5..]).args[0]);
    }
}
