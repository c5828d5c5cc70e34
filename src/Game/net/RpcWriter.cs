using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Tarnvel;

/// <summary>
/// A growable little-endian byte buffer rented from the shared pool. Keep one and <see cref="Clear"/>
/// it between packets so encoding allocates nothing; <see cref="Dispose"/> gives the buffer back.
/// </summary>
public sealed class RpcWriter : IBufferWriter<byte>, IDisposable
{
    private byte[] buffer;
    private int length;

    public RpcWriter(int initialCapacity = 256)
    {
        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, initialCapacity));
    }

    /// <summary>Bytes written so far.</summary>
    public int Length => length;

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);

    public void Clear() => length = 0;

    /// <summary>Drops everything written after <paramref name="newLength"/> (used to undo a failed packet).</summary>
    public void Truncate(int newLength)
    {
        if ((uint)newLength > (uint)length) throw new ArgumentOutOfRangeException(nameof(newLength));
        length = newLength;
    }

    public byte[] ToArray() => WrittenSpan.ToArray();

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(Math.Max(1, sizeHint));
        return buffer.AsSpan(length);
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(Math.Max(1, sizeHint));
        return buffer.AsMemory(length);
    }

    public void Advance(int count)
    {
        if (count < 0 || length + count > buffer.Length) throw new ArgumentOutOfRangeException(nameof(count));
        length += count;
    }

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);
    }

    public void WriteUInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    }

    public void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    }

    public void WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Take(bytes.Length));
    }

    /// <summary>An unsigned length in 7-bit groups, low group first, high bit set on all but the last byte.</summary>
    public void Write7BitLength(int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    /// <summary>The UTF-8 byte length as a 7-bit length, then the bytes.</summary>
    public void WriteText(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        Write7BitLength(count);
        Encoding.UTF8.GetBytes(text, Take(count));
    }

    /// <summary>A UTF-16 code unit as UTF-8 (1 to 3 bytes); a lone surrogate has no UTF-8 form.</summary>
    public void WriteChar(char value)
    {
        if (char.IsSurrogate(value))
            throw new ArgumentException("A lone surrogate character cannot be sent in an RPC.", nameof(value));
        Span<byte> utf8 = stackalloc byte[3];
        int written = new Rune(value).EncodeToUtf8(utf8);
        WriteBytes(utf8[..written]);
    }

    private Span<byte> Take(int count)
    {
        Ensure(count);
        Span<byte> span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    private void Ensure(int count)
    {
        if (buffer.Length - length >= count) return;
        int wanted = Math.Max(length + count, buffer.Length * 2);
        byte[] bigger = ArrayPool<byte>.Shared.Rent(wanted);
        buffer.AsSpan(0, length).CopyTo(bigger);
        byte[] old = buffer;
        buffer = bigger;
        if (old.Length > 0) ArrayPool<byte>.Shared.Return(old);
    }

    public void Dispose()
    {
        byte[] old = buffer;
        buffer = [];
        length = 0;
        if (old.Length > 0) ArrayPool<byte>.Shared.Return(old);
    }
}
