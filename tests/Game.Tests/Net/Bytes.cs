/*
 * Converts bytes to spaced hex text and back, and passes single values through RpcBinary, so that
 * wire tests can compare readable text.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>Hex text of encoded packets and arguments, as the wire examples are written ("01 05 34 12 00").</summary>
internal static class Bytes
{
    /// <summary>
    /// ToHexString writes capital letters, so expected texts need them too.
    /// </summary>
    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).Chunk2();

    /// <summary>
    /// Throws FormatException on an odd number of digits.
    /// </summary>
    public static byte[] Parse(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string OfArg(object value)
    {
        using var writer = new RpcWriter();
        RpcBinary.WriteArg(writer, value);
        return Hex(writer.WrittenSpan);
    }

    public static object? ReadArg(string hex)
    {
        var reader = new RpcReader(Parse(hex));
        return RpcBinary.ReadArg(ref reader);
    }

    /// <summary>
    /// Puts a space between bytes: "0105" becomes "01 05".
    /// </summary>
    private static string Chunk2(this string hex)
    {
        var parts = new string[hex.Length / 2];
        for (int i = 0; i < parts.Length; i++) parts[i] = hex.Substring(i * 2, 2);
        return string.Join(' ', parts);
    }
}
