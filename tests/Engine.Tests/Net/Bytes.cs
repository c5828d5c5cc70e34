/*
 * Builds byte arrays for the network tests and makes message contents that can be recomputed from
 * an index, so a receiver can check a message without keeping a copy.
 */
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
        // The added 1 gives index 0 a seed of 1; a xorshift state of 0 would stay 0.
        ulong state = (ulong)(uint)index * 0x9E3779B97F4A7C15UL + 1;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(destination);
        for (int i = 0; i < words.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            words[i] = state;
        }
        // Bytes past the last whole word come from the final state: for length 10, bytes 8 and 9
        // use shifts of 0 and 1.
        for (int i = words.Length * 8; i < destination.Length; i++) destination[i] = (byte)(state >> (i & 7));
    }

    /// <summary>
    /// Overwrites the start of scratch, which must be at least as long as actual or the slice
    /// throws.
    /// </summary>
    public static bool Matches(ReadOnlySpan<byte> actual, int index, Span<byte> scratch)
    {
        var expected = scratch[..actual.Length];
        Fill(expected, index);
        return actual.SequenceEqual(expected);
    }
}
