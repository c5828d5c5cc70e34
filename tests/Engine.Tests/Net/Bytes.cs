namespace Corvanth.Engine.Tests.Net;

internal static class Bytes
{
    /// <summary>Hex pairs separated by blanks, for example "01 FF 00".</summary>
    public static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    public static byte[] Concat(params byte[][] parts)
    {
        var result = new byte[parts.Sum(p => p.Length)];
        int offset = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, offset);
            offset += part.Length;
        }
        return result;
    }

    /// <summary>A message whose content depends on its index, so order and integrity can be checked cheaply.</summary>
    public static void Fill(Span<byte> destination, int index)
    {
        uint state = (uint)index * 2654435761u + 1;
        for (int i = 0; i < destination.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            destination[i] = (byte)state;
        }
    }

    public static bool Matches(ReadOnlySpan<byte> actual, int index, Span<byte> scratch)
    {
        var expected = scratch[..actual.Length];
        Fill(expected, index);
        return actual.SequenceEqual(expected);
    }
}
