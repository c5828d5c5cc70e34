using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>Arrays of texts and of byte arrays, which cost a reference each for as little as one byte on the wire.</summary>
public class RpcDecoderAmplificationTests
{
    // Header "01 05 34 12", then the arguments: each an array tag, a count and that many empty elements.
    private static byte[] Packet(params (byte Tag, int Count)[] arrays)
    {
        var bytes = new List<byte> { 1, 5, 0x34, 0x12, (byte)arrays.Length };
        foreach (var (tag, count) in arrays)
        {
            bytes.Add(tag);
            bytes.AddRange(BitConverter.GetBytes(count));
            bytes.AddRange(new byte[count * (tag == 0x0D ? 1 : 4)]);
        }
        return [.. bytes];
    }

    public static TheoryData<string, (byte, int)[], bool> Arrays => new()
    {
        { "290 000 empty texts", [(0x0D, 290_000)], false },
        { "the most empty texts", [(0x0D, RpcReader.MaxReferenceElements)], true },
        { "one text too many, over two arrays", [(0x0D, RpcReader.MaxReferenceElements / 2), (0x11, RpcReader.MaxReferenceElements / 2 + 1)], false },
        { "the most empty byte arrays", [(0x11, RpcReader.MaxReferenceElements)], true },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Texts_and_byte_arrays_of_one_packet_are_bounded_together(string label, (byte, int)[] arrays, bool reads)
    {
        Assert.NotEmpty(label);
        Assert.Equal(reads, RpcPacket.TryFromBytes(Packet(arrays), out _, out string? error));
        if (!reads) Assert.Contains("texts or byte arrays", error);
    }
}
