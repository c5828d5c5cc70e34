using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Tarnvel;

/// <summary>
/// Reads the little-endian values of one received packet from a span. Every read checks the bytes
/// that remain first, and every count or length is checked against them before anything is
/// allocated, so a hostile length cannot make the receiver reserve memory.
/// </summary>
public ref struct RpcReader
{
    /// <summary>
    /// Texts and byte arrays one packet's arrays may hold together. Each costs a reference (8 bytes)
    /// for as little as one byte on the wire, so without a bound a packet of empty texts decodes
    /// into eight times its size; the game's own lists are far shorter.
    /// </summary>
    public const int MaxReferenceElements = 16_384;

    private readonly ReadOnlySpan<byte> data;
    private int position;
    private int referenceElements;

    public RpcReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
        referenceElements = 0;
    }

    public readonly int Position => position;

    public readonly int Remaining => data.Length - position;

    public byte ReadByte()
    {
        if (position >= data.Length) throw Short(1);
        return data[position++];
    }

    /// <summary>Any non-zero byte reads true.</summary>
    public bool ReadBoolean() => ReadByte() != 0;

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0) throw new RpcDecodeException("Negative byte count " + count + " in RPC packet");
        return Take(count);
    }

    /// <summary>
    /// An element count (32-bit signed) for elements of at least <paramref name="minElementSize"/>
    /// bytes each; negative counts and counts the remaining bytes cannot hold fail.
    /// </summary>
    public int ReadCount(int minElementSize)
    {
        int count = ReadInt32();
        if (count < 0) throw new RpcDecodeException("Negative count " + count + " in RPC packet");
        if ((long)count * minElementSize > Remaining)
            throw new RpcDecodeException("Count " + count + " does not fit the " + Remaining + " bytes left in the RPC packet");
        return count;
    }

    /// <summary>The element count of an array of texts or of byte arrays: as <see cref="ReadCount"/>, and all such arrays of the packet together hold at most <see cref="MaxReferenceElements"/>.</summary>
    public int ReadReferenceCount(int minElementSize)
    {
        int count = ReadCount(minElementSize);
        referenceElements += count;
        if (referenceElements > MaxReferenceElements)
            throw new RpcDecodeException("More than " + MaxReferenceElements + " texts or byte arrays in the arrays of one RPC packet");
        return count;
    }

    /// <summary>A length in 7-bit groups, at most five bytes and at most int.MaxValue.</summary>
    public int Read7BitLength()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x07) throw new RpcDecodeException("Text length too large in RPC packet");
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return (int)result;
        }
        throw new RpcDecodeException("Text length too large in RPC packet");
    }

    public string ReadText()
    {
        ReadOnlySpan<byte> bytes = ReadTextBytes();
        if (!Utf8.IsValid(bytes)) throw new RpcDecodeException("Invalid UTF-8 text in RPC packet");
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The bytes of a text, not yet checked as UTF-8.</summary>
    public ReadOnlySpan<byte> ReadTextBytes()
    {
        int length = Read7BitLength();
        if (length > Remaining)
            throw new RpcDecodeException("Text of " + length + " bytes does not fit the " + Remaining + " bytes left in the RPC packet");
        return Take(length);
    }

    /// <summary>One UTF-16 code unit sent as UTF-8 (1 to 3 bytes).</summary>
    public char ReadChar()
    {
        if (position >= data.Length) throw Short(1);
        ReadOnlySpan<byte> rest = data.Slice(position, Math.Min(3, data.Length - position));
        OperationStatus status = Rune.DecodeFromUtf8(rest, out Rune rune, out int consumed);
        if (status == OperationStatus.NeedMoreData && rest.Length < 3) throw Short(rest.Length + 1);
        if (status != OperationStatus.Done || !rune.IsBmp) throw new RpcDecodeException("Invalid UTF-8 character in RPC packet");
        position += consumed;
        return (char)rune.Value;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > data.Length - position) throw Short(count);
        ReadOnlySpan<byte> span = data.Slice(position, count);
        position += count;
        return span;
    }

    private readonly RpcDecodeException Short(int needed) =>
        new("RPC packet ends early: " + needed + " more bytes needed at offset " + position + " of " + data.Length);
}
