/*
 * Feeds the RPC decoder damaged, hostile-sized and random bytes and checks that it refuses them
 * cheaply and with a reason. Hand-written hex packets go through Bytes.Parse into
 * RpcPacket.TryFromBytes or FromBytes, and two tests also measure how much memory a refusal costs.
 * The last test builds valid packets first, then alternates random bytes with mutated copies of
 * them and accepts RpcDecodeException as the sole failure.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public class RpcDecoderRobustnessTests
{
    public RpcDecoderRobustnessTests()
    {
        Log.ConsoleEnabled = false;
    }

    // Header "01 05 34 12", one argument, then the tag and a count of 2^31 - 1, padded to 20 bytes.
    [Theory]
    [InlineData("0A")] // int array
    [InlineData("12")] // byte array
    [InlineData("0C")] // bool array
    [InlineData("0D")] // text array
    [InlineData("11")] // byte-array array
    [InlineData("10")] // rotation array
    public void A_huge_count_is_rejected_before_anything_is_allocated(string tag)
    {
        // Five header bytes, the tag, four count bytes and ten zeros make 20. FF FF FF 7F is
        // little-endian 0x7FFFFFFF, so the ten bytes left can never hold the elements claimed.
        byte[] packet = Bytes.Parse("01 05 34 12 01 " + tag + " FF FF FF 7F 00 00 00 00 00 00 00 00 00 00");
        Assert.Equal(20, packet.Length);

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. The parsing above stays outside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool read = RpcPacket.TryFromBytes(packet, out _, out string? error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(read);
        Assert.Contains("2147483647", error);
        // The allowance leaves room for an error message, while an int array of the claimed count
        // would need about 8 GB.
        Assert.True(allocated < 16_000, $"{allocated} bytes allocated for a rejected packet");
    }

    [Fact]
    public void A_huge_text_length_or_inner_array_length_is_rejected_the_same_way()
    {
        // Text lengths are written seven bits to a byte, low bits first: FF FF FF FF gives 28 set
        // bits and 07 three more, which is 2^31 - 1. The inner array uses a plain four-byte count
        // instead.
        foreach (string hex in new[]
                 {
                     "01 05 34 12 01 04 FF FF FF FF 07 00 00 00", // text of 2^31 - 1 bytes
                     "01 05 34 12 01 11 01 00 00 00 FF FF FF 7F 00", // one inner array of 2^31 - 1 bytes
                     "01 05 34 12 01 00 FF FF FF FF 07 00", // fallback JSON text
                 })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(RpcPacket.TryFromBytes(Bytes.Parse(hex), out _, out _));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16_000, hex);
        }
    }

    /// <summary>
    /// The nine claimed arguments fail because five bytes remain and an argument takes at least its
    /// tag byte. F0 9F 98 80 is valid UTF-8 but needs two UTF-16 units, so it cannot be one char,
    /// and ED A0 80 spells a surrogate. The last length still has its continuation bit set in the
    /// fifth byte, past what 32 bits hold.
    /// </summary>
    [Theory]
    [InlineData("", "ends early")]
    [InlineData("00 07 00", "ends early")]
    [InlineData("01 05 34 12 09 01 00 00 00 00", "do not fit")]
    [InlineData("01 05 34 12 01 01 02 01", "ends early")]
    [InlineData("01 05 34 12 01 0A FF FF FF FF", "Negative count")]
    [InlineData("01 05 34 12 01 04 02 C3 28", "Invalid UTF-8")]
    [InlineData("01 05 34 12 01 15 F0 9F 98 80", "Invalid UTF-8")]
    [InlineData("01 05 34 12 01 15 ED A0 80", "Invalid UTF-8")]
    [InlineData("01 05 34 12 01 04 FF FF FF FF FF 01", "too large")]
    public void Malformed_packets_fail_with_a_reason(string hex, string reason)
    {
        // Both entry points must refuse the same bytes with the same text, so a caller may use
        // either one.
        var e = Assert.Throws<RpcDecodeException>(() => RpcPacket.FromBytes(Bytes.Parse(hex)));
        Assert.Contains(reason, e.Message);
        Assert.False(RpcPacket.TryFromBytes(Bytes.Parse(hex), out _, out string? error));
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Ten_thousand_random_and_mutated_packets_never_throw_out_of_the_decoder()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20240514);
        // One seed packet covers the tagged argument types and the other the JSON fallback, so
        // mutations start from bytes that reach those readers.
        byte[][] seeds =
        [
            new RpcPacket(RpcTarget.TARGET, 12, 5, 0xBEEF,
                [1, 2.5f, true, "sähkö", new Vector2(1, 2), new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), (byte)4,
                 new[] { 1, 2 }, new[] { 1f }, new[] { false }, new[] { "a", "bc" }, new[] { Vector2.One }, new[] { Vector3.One },
                 new[] { Quaternion.Identity }, new[] { new byte[] { 9 } }, new byte[] { 1, 2, 3 }, 2.0, new[] { 3.0 }, 'ж',
                 (short)-3, 5L]).ToBytes(),
            QuietFallbackPacket(),
        ];
        int decoded = 0;
        for (int round = 0; round < 10_000; round++)
        {
            // Even rounds get random bytes, odd rounds a damaged copy of a seed.
            byte[] data = round % 2 == 0 ? RandomBytes(random) : Mutate(random, seeds[random.Next(seeds.Length)]);
            try
            {
                if (RpcPacket.TryFromBytes(data, out _, out _)) decoded++;
                // FromBytes throws for a bad packet. An exception of another type, such as an
                // index out of range, escapes the catch and fails the test.
                RpcPacket.FromBytes(data);
            }
            catch (RpcDecodeException)
            {
                // The one failure the network manager expects to catch.
            }
        }
        // At least one packet must decode and at least one must fail, otherwise the loop would
        // have exercised one outcome only.
        Assert.InRange(decoded, 1, 9_999);
    }

    /// <summary>
    /// A uint and an enum have no tag of their own and are written as JSON with a logged warning,
    /// so the packet is encoded while a log capture is open.
    /// </summary>
    private static byte[] QuietFallbackPacket()
    {
        using var capture = new LogCapture();
        return new RpcPacket(RpcTarget.Others, 0, 1, 2, [7u, RpcTarget.All]).ToBytes();
    }

    private static byte[] RandomBytes(Random random)
    {
        var data = new byte[random.Next(0, 64)];
        random.NextBytes(data);
        // Mostly plausible headers, so the argument readers get exercised too.
        if (data.Length > 4 && random.Next(3) > 0)
        {
            // Target 1 carries no connection id and views up to 240 carry a two-byte method id,
            // which puts the argument count at index 4. Zero to five arguments are claimed.
            data[0] = 1;
            data[1] = (byte)random.Next(0, 241);
            data[4] = (byte)random.Next(0, 6);
        }
        return data;
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        // The seeds are reused across rounds, so the damage goes into a copy.
        var data = (byte[])seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (int i = random.Next(1, 4); i > 0; i--) data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
            case 1:
                // The cut falls before the last byte at the latest, so the result is always
                // shorter than the seed and may be empty.
                return data[..random.Next(data.Length)];
            case 2:
                data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                return data;
            default:
                // Landing on the first byte of a little-endian count makes it huge but positive:
                // 02 00 00 00 becomes FF 00 00 7F, which is 2,130,706,687.
                int at = random.Next(data.Length);
                data[at] = 0xFF;
                if (at + 3 < data.Length) data[at + 3] = 0x7F;
                return data;
        }
    }
}
