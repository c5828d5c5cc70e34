using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A small binary file stream: reads and writes little-endian scalars, short texts, byte runs, vectors,
/// rotations and colours in sequence, and counts what it writes so that closing cuts the file to that
/// length. Texts carry a one-byte length (at most 255 UTF-8 bytes) and byte runs a two-byte one (at
/// most 65 535 bytes); longer ones cannot be read back. Readers do not check how much the file still
/// holds. The file must lie inside the persistent data folder, and a stream a script opens inside its
/// mod's folder (see <c>ScriptStorage</c>); any other path gives a stream that reads zeros and writes nothing.
/// </summary>
public class River
{
    private static readonly byte[] buffer = new byte[2048];

    public FileStream? stream;

    /// <summary>The bytes written through this stream so far.</summary>
    public int water;

    /// <summary>Opens the persistent data folder's path followed by <paramref name="path"/>.</summary>
    public River(string path) : this(path, true)
    {
    }

    /// <summary>Opens <paramref name="path"/> inside the persistent data folder, or as given when <paramref name="usePath"/> is false.</summary>
    public River(string path, bool usePath)
    {
        string? full = Inside(usePath ? ReadWrite.PATH + path : path);
        if (full is null)
        {
            Log.Error("Refused a binary stream outside the data folder: " + ReceivedValues.Shown(path));
            return;
        }
        if (VyxScript.ScriptStorage.Refusal(full) is { } reason)
        {
            Log.Error("Refused a script's binary stream (" + reason + "): " + ReceivedValues.Shown(path));
            return;
        }
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not open a binary stream at " + full + ": " + e.Message);
        }
    }

    private static string? Inside(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string root = Path.GetFullPath(ReadWrite.PATH).TrimEnd(Path.DirectorySeparatorChar);
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private Span<byte> Read(int count)
    {
        Span<byte> span = buffer.AsSpan(0, count);
        // Past the end the buffer keeps what it held; callers keep within the file.
        if (stream is null) span.Clear();
        else _ = stream.Read(span);
        return span;
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        if (stream is null) return;
        stream.Write(bytes);
        water += bytes.Length;
    }

    public byte readByte() => stream is null ? (byte)0 : (byte)stream.ReadByte();

    public bool readBoolean() => readByte() != 0;

    public ushort readUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Read(2));

    public short readInt16() => BinaryPrimitives.ReadInt16LittleEndian(Read(2));

    public int readInt32() => BinaryPrimitives.ReadInt32LittleEndian(Read(4));

    public uint readUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Read(4));

    public float readSingle() => BinaryPrimitives.ReadSingleLittleEndian(Read(4));

    public long readInt64() => BinaryPrimitives.ReadInt64LittleEndian(Read(8));

    public ulong readUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Read(8));

    public string readString()
    {
        int length = readByte();
        return Encoding.UTF8.GetString(Read(length));
    }

    public byte[] readBytes()
    {
        int length = readUInt16();
        var bytes = new byte[length];
        if (stream is not null) _ = stream.Read(bytes);
        return bytes;
    }

    public Vector3 readSingleVector3()
    {
        float x = readSingle(), y = readSingle(), z = readSingle();
        return new Vector3(x, y, z);
    }

    /// <summary>A rotation stored as its three Euler angles in degrees.</summary>
    public Quaternion readSingleQuaternion() => Quaternions.Euler(readSingleVector3());

    /// <summary>A colour stored as three bytes; alpha reads as 1.</summary>
    public Color readColor()
    {
        Span<byte> rgb = Read(3);
        return new Color(rgb[0] / 255f, rgb[1] / 255f, rgb[2] / 255f, 1f);
    }

    public void writeByte(byte value) => Write([value]);

    public void writeBoolean(bool value) => writeByte(value ? (byte)1 : (byte)0);

    public void writeUInt16(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        Write(b);
    }

    public void writeInt16(short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        Write(b);
    }

    public void writeInt32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Write(b);
    }

    public void writeUInt32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        Write(b);
    }

    public void writeSingle(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        Write(b);
    }

    public void writeInt64(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        Write(b);
    }

    public void writeUInt64(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        Write(b);
    }

    /// <summary>A text with its UTF-8 length in one byte (only the low 8 bits of a longer one).</summary>
    public void writeString(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value ?? "");
        writeByte((byte)bytes.Length);
        Write(bytes);
    }

    /// <summary>A byte run with its length in two bytes (only the low 16 bits of a longer one).</summary>
    public void writeBytes(byte[] values)
    {
        values ??= [];
        writeUInt16((ushort)values.Length);
        Write(values);
    }

    public void writeSingleVector3(Vector3 value)
    {
        writeSingle(value.X);
        writeSingle(value.Y);
        writeSingle(value.Z);
    }

    /// <summary>A rotation as its three Euler angles in degrees, each from 0 to 360.</summary>
    public void writeSingleQuaternion(Quaternion value) => writeSingleVector3(Quaternions.ToEuler(value));

    /// <summary>A colour as three bytes, each trunc(channel × 255); alpha is not stored.</summary>
    public void writeColor(Color value) => Write([Channel(value.R), Channel(value.G), Channel(value.B)]);

    private static byte Channel(float c) => (byte)Math.Clamp((int)(c * 255f), 0, 255);

    /// <summary>Cuts the file to what was written (when anything was), then flushes and closes it.</summary>
    public void closeRiver()
    {
        if (stream is null) return;
        if (water > 0) stream.SetLength(water);
        stream.Flush();
        stream.Close();
        stream = null;
    }
}
