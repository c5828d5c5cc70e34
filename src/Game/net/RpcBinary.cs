/*
 * Turns one RPC argument into bytes and back. WriteArg puts down a tag byte and then the value,
 * handing arrays to WriteArray and types without a tag to WriteFallback; ReadArg reads the tag
 * first and lets it choose how the following bytes are read. No overall length is written, so both
 * sides must agree byte for byte on each tag's layout, and arguments must be read in the order
 * they were written. The position lives in the writer or reader passed in; the only state held
 * here is two shared boolean boxes. Whether a decoded value suits the called method's parameter is
 * settled later, by RpcArgConversion.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>
/// The tagged encoding of one RPC argument. The writer picks the tag by the value's exact runtime
/// type (a boxed enum is not an int, an sbyte[] is not a byte[]); anything without a tag goes as
/// JSON with a warning. Null has no encoding.
/// </summary>
public static class RpcBinary
{
    /// <summary>
    /// Every decoded single boolean is one of these two objects, so reading one allocates nothing,
    /// with or without a receive buffer. They are shared by all calls and must not be changed in
    /// place: writing into one, as RpcArgBuffer.Set does with the boxes it holds, would alter the
    /// value everywhere it is used.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>Calls <paramref name="action"/>(array, i) for every index in order and returns the array.</summary>
    public static T[] Fill<T>(T[] array, Action<T[], int> action)
    {
        // The array is filled in place and the same instance is returned, so a caller can create
        // and fill it in one expression. An empty array never calls the action, and an exception
        // from the action ends the loop.
        for (int i = 0; i < array.Length; i++) action(array, i);
        return array;
    }

    /// <summary>Writes the tag and the value. Throws for null values and null array elements.</summary>
    public static void WriteArg(RpcWriter writer, object? value)
    {
        // Checked before the tag goes out, so a null argument leaves the writer as it was.
        if (value is null) throw new ArgumentNullException(nameof(value), "An RPC argument cannot be null (send \"\" for no text).");
        Type type = value.GetType();

        // Each branch compares the exact type, so at most one can match; only the last two, array
        // and fallback, depend on coming after the rest. Tagged runs before the value is written
        // because it is the call's target or first argument, which C# evaluates first. An int of 5
        // becomes tag 1 and then the four bytes of 5.
        if (type == typeof(int)) Tagged(writer, RpcArgTag.Int).WriteInt32((int)value);
        else if (type == typeof(short)) Tagged(writer, RpcArgTag.Short).WriteInt16((short)value);
        else if (type == typeof(long)) Tagged(writer, RpcArgTag.Long).WriteInt64((long)value);
        else if (type == typeof(float)) Tagged(writer, RpcArgTag.Float).WriteSingle((float)value);
        else if (type == typeof(double)) Tagged(writer, RpcArgTag.Double).WriteDouble((double)value);
        else if (type == typeof(bool)) Tagged(writer, RpcArgTag.Bool).WriteBoolean((bool)value);
        else if (type == typeof(char)) Tagged(writer, RpcArgTag.Char).WriteChar((char)value);
        else if (type == typeof(string)) Tagged(writer, RpcArgTag.Text).WriteText((string)value);
        else if (type == typeof(Vector2)) WriteVector2(Tagged(writer, RpcArgTag.Vector2), (Vector2)value);
        else if (type == typeof(Vector2S)) WriteVector2(Tagged(writer, RpcArgTag.Vector2), (Vector2S)value);
        else if (type == typeof(Vector3)) WriteVector3(Tagged(writer, RpcArgTag.Vector3), (Vector3)value);
        else if (type == typeof(Vector3S)) WriteVector3(Tagged(writer, RpcArgTag.Vector3), (Vector3S)value);
        else if (type == typeof(Quaternion)) WriteQuaternion(Tagged(writer, RpcArgTag.Quaternion), (Quaternion)value);
        else if (type == typeof(QuaternionS)) WriteQuaternion(Tagged(writer, RpcArgTag.Quaternion), (QuaternionS)value);
        else if (type == typeof(Vector4S))
        {
            // The four components are copied as they are and neither side normalises them, so (1,
            // 2, 3, 4) arrives with the same numbers. What arrives is a Quaternion, since tag 7
            // does not record which type was sent.
            var v = (Vector4S)value;
            WriteQuaternion(Tagged(writer, RpcArgTag.Quaternion), new Quaternion(v.x, v.y, v.z, v.w));
        }
        else if (type == typeof(byte)) Tagged(writer, RpcArgTag.Byte).WriteByte((byte)value);
        else if (type.IsArray) WriteArray(writer, value, type);
        else WriteFallback(writer, value, type);
    }

    /// <summary>
    /// An array is one tag, a 4-byte count and then the elements without tags of their own; an
    /// int[] of 1 and 2 takes 1 + 4 + 8 = 13 bytes, and an empty one takes 5. Types are compared
    /// exactly because the runtime would let a uint[] held as an object pass a test for int[].
    /// </summary>
    private static void WriteArray(RpcWriter writer, object value, Type type)
    {
        if (type == typeof(int[]))
        {
            var a = (int[])value;
            Tagged(writer, RpcArgTag.IntArray).WriteInt32(a.Length);
            foreach (int x in a) writer.WriteInt32(x);
        }
        else if (type == typeof(float[]))
        {
            var a = (float[])value;
            Tagged(writer, RpcArgTag.FloatArray).WriteInt32(a.Length);
            foreach (float x in a) writer.WriteSingle(x);
        }
        else if (type == typeof(double[]))
        {
            var a = (double[])value;
            Tagged(writer, RpcArgTag.DoubleArray).WriteInt32(a.Length);
            foreach (double x in a) writer.WriteDouble(x);
        }
        else if (type == typeof(bool[]))
        {
            var a = (bool[])value;
            Tagged(writer, RpcArgTag.BoolArray).WriteInt32(a.Length);
            foreach (bool x in a) writer.WriteBoolean(x);
        }
        else if (type == typeof(string[]))
        {
            var a = (string?[])value;
            Tagged(writer, RpcArgTag.TextArray).WriteInt32(a.Length);
            // The tag, count and earlier texts are already written when a null element throws, so
            // the writer is left holding part of an argument.
            foreach (string? x in a) writer.WriteText(x ?? throw new ArgumentException("A text array sent in an RPC cannot hold null.", nameof(value)));
        }
        else if (type == typeof(Vector2[]))
        {
            var a = (Vector2[])value;
            Tagged(writer, RpcArgTag.Vector2Array).WriteInt32(a.Length);
            foreach (Vector2 x in a) WriteVector2(writer, x);
        }
        else if (type == typeof(Vector3[]))
        {
            var a = (Vector3[])value;
            Tagged(writer, RpcArgTag.Vector3Array).WriteInt32(a.Length);
            foreach (Vector3 x in a) WriteVector3(writer, x);
        }
        else if (type == typeof(Quaternion[]))
        {
            var a = (Quaternion[])value;
            Tagged(writer, RpcArgTag.QuaternionArray).WriteInt32(a.Length);
            foreach (Quaternion x in a) WriteQuaternion(writer, x);
        }
        else if (type == typeof(byte[][]))
        {
            var a = (byte[]?[])value;
            Tagged(writer, RpcArgTag.ByteArrayArray).WriteInt32(a.Length);
            foreach (byte[]? inner in a)
            {
                if (inner is null) throw new ArgumentException("A byte-array array sent in an RPC cannot hold null.", nameof(value));
                // Each inner array carries its own length, as their sizes may differ. An outer
                // array holding one single-byte array and one empty array takes 1 + 4 + (4 + 1) +
                // 4 = 14 bytes.
                writer.WriteInt32(inner.Length);
                writer.WriteBytes(inner);
            }
        }
        else if (type == typeof(byte[]))
        {
            var a = (byte[])value;
            Tagged(writer, RpcArgTag.ByteArray).WriteInt32(a.Length);
            writer.WriteBytes(a);
        }
        else WriteFallback(writer, value, type);
    }

    /// <summary>
    /// Takes arrays without a tag as well as single values. The receiver gets an RpcFallbackArg,
    /// which RpcArgConversion turns into the declared parameter type if it allows that type.
    /// </summary>
    private static void WriteFallback(RpcWriter writer, object value, Type type)
    {
        Log.Warning("Unsupported RPC arg: " + type.Name);
        // Serialised before the tag is written, so a value that cannot become JSON throws with
        // nothing added to the writer.
        string json = JsonConvert.SerializeObject(value);
        Tagged(writer, RpcArgTag.Fallback).WriteText(json);
        writer.WriteText(type.AssemblyQualifiedName ?? type.Name);
    }

    private static RpcWriter Tagged(RpcWriter writer, RpcArgTag tag)
    {
        // The enum's number is the wire format itself, so renumbering a member of RpcArgTag would
        // break exchange with peers that use the old number.
        writer.WriteByte((byte)tag);
        return writer;
    }

    /// <summary>
    /// Writes no tag, which lets single values and array elements share it. The component order
    /// must match ReadVector2.
    /// </summary>
    private static void WriteVector2(RpcWriter writer, Vector2 v)
    {
        writer.WriteSingle(v.X);
        writer.WriteSingle(v.Y);
    }

    private static void WriteVector3(RpcWriter writer, Vector3 v)
    {
        writer.WriteSingle(v.X);
        writer.WriteSingle(v.Y);
        writer.WriteSingle(v.Z);
    }

    private static void WriteQuaternion(RpcWriter writer, Quaternion q)
    {
        writer.WriteSingle(q.X);
        writer.WriteSingle(q.Y);
        writer.WriteSingle(q.Z);
        writer.WriteSingle(q.W);
    }

    /// <summary>
    /// Reads one tagged argument. Tags 8 and 24 to 255 read as null and consume nothing more.
    /// Throws <see cref="RpcDecodeException"/> when the value does not fit the bytes left.
    /// </summary>
    public static object? ReadArg(ref RpcReader reader) => ReadArg(ref reader, null, 0);

    /// <summary>
    /// Reads one tagged argument as <see cref="ReadArg(ref RpcReader)"/>; with a buffer, numbers,
    /// vectors and rotations go into its box for <paramref name="slot"/> and short texts come from its cache.
    /// </summary>
    public static object? ReadArg(ref RpcReader reader, RpcReceiveBuffer? reuse, int slot)
    {
        var tag = (RpcArgTag)reader.ReadByte();
        if (reuse is not null)
        {
            // Tags not listed here, such as booleans, arrays and fallback values, drop through to
            // the second switch with only the tag byte consumed. A case present in both switches
            // must read the same bytes in each, or the next argument would start at the wrong
            // place.
            switch (tag)
            {
                case RpcArgTag.Int: return reuse.Box(slot, tag, reader.ReadInt32());
                case RpcArgTag.Float: return reuse.Box(slot, tag, reader.ReadSingle());
                case RpcArgTag.Text: return reuse.Text(reader.ReadTextBytes());
                case RpcArgTag.Vector2: return reuse.Box(slot, tag, ReadVector2(ref reader));
                case RpcArgTag.Vector3: return reuse.Box(slot, tag, ReadVector3(ref reader));
                case RpcArgTag.Quaternion: return reuse.Box(slot, tag, ReadQuaternion(ref reader));
                case RpcArgTag.Byte: return reuse.Box(slot, tag, reader.ReadByte());
                case RpcArgTag.Double: return reuse.Box(slot, tag, reader.ReadDouble());
                case RpcArgTag.Char: return reuse.Box(slot, tag, reader.ReadChar());
                case RpcArgTag.Short: return reuse.Box(slot, tag, reader.ReadInt16());
                case RpcArgTag.Long: return reuse.Box(slot, tag, reader.ReadInt64());
            }
        }
        switch (tag)
        {
            case RpcArgTag.Fallback:
            {
                string json = reader.ReadText();
                // The type name has to be read even though it creates nothing, because the next
                // argument's tag follows it.
                string typeName = reader.ReadText();
                return new RpcFallbackArg(json, typeName);
            }
            case RpcArgTag.Int: return reader.ReadInt32();
            case RpcArgTag.Float: return reader.ReadSingle();
            case RpcArgTag.Bool: return reader.ReadBoolean() ? BoxedTrue : BoxedFalse;
            case RpcArgTag.Text: return reader.ReadText();
            case RpcArgTag.Vector2: return ReadVector2(ref reader);
            case RpcArgTag.Vector3: return ReadVector3(ref reader);
            case RpcArgTag.Quaternion: return ReadQuaternion(ref reader);
            case RpcArgTag.Byte: return reader.ReadByte();
            case RpcArgTag.IntArray: return ReadBlittable<int>(ref reader);
            case RpcArgTag.FloatArray: return ReadBlittable<float>(ref reader);
            case RpcArgTag.DoubleArray: return ReadBlittable<double>(ref reader);
            case RpcArgTag.BoolArray:
            {
                // Booleans are read one at a time instead of being copied as raw memory, so
                // ReadBoolean decides what each byte means.
                var a = new bool[reader.ReadCount(1)];
                for (int i = 0; i < a.Length; i++) a[i] = reader.ReadBoolean();
                return a;
            }
            case RpcArgTag.TextArray:
            {
                // Every text takes at least its one length byte.
                var a = new string[reader.ReadReferenceCount(1)];
                for (int i = 0; i < a.Length; i++) a[i] = reader.ReadText();
                return a;
            }
            case RpcArgTag.Vector2Array:
            {
                // 8 is the wire size of one element, two 4-byte floats; the 12 and 16 below are
                // three and four floats. They must follow any change to the element's layout.
                var a = new Vector2[reader.ReadCount(8)];
                for (int i = 0; i < a.Length; i++) a[i] = ReadVector2(ref reader);
                return a;
            }
            case RpcArgTag.Vector3Array:
            {
                var a = new Vector3[reader.ReadCount(12)];
                for (int i = 0; i < a.Length; i++) a[i] = ReadVector3(ref reader);
                return a;
            }
            case RpcArgTag.QuaternionArray:
            {
                var a = new Quaternion[reader.ReadCount(16)];
                for (int i = 0; i < a.Length; i++) a[i] = ReadQuaternion(ref reader);
                return a;
            }
            case RpcArgTag.ByteArrayArray:
            {
                // Every inner array takes at least its 4-byte length.
                var a = new byte[reader.ReadReferenceCount(4)][];
                // ToArray copies the bytes out of the reader's span, so the result does not depend
                // on the packet's memory.
                for (int i = 0; i < a.Length; i++) a[i] = reader.ReadBytes(reader.ReadCount(1)).ToArray();
                return a;
            }
            case RpcArgTag.ByteArray: return reader.ReadBytes(reader.ReadCount(1)).ToArray();
            case RpcArgTag.Double: return reader.ReadDouble();
            case RpcArgTag.Char: return reader.ReadChar();
            case RpcArgTag.Short: return reader.ReadInt16();
            case RpcArgTag.Long: return reader.ReadInt64();
            // RpcArgConversion refuses null for any parameter, so a call with such an argument is
            // not prepared. Only the tag is consumed: after tag 200, the very next byte is taken
            // as the next argument's tag.
            default: return null;
        }
    }

    /// <summary>
    /// Reads a whole number array as one block. For an int[] of 3 elements, size is 4 and 12 bytes
    /// are taken after the count.
    /// </summary>
    private static T[] ReadBlittable<T>(ref RpcReader reader) where T : unmanaged
    {
        int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        int count = reader.ReadCount(size);
        if (count == 0) return [];
        var array = new T[count];
        ReadOnlySpan<byte> bytes = reader.ReadBytes(count * size);
        // Numbers travel in little-endian order, so on a little-endian machine the bytes already
        // are the array's memory and one copy is enough. Elsewhere a second reader over the same
        // bytes decodes each element.
        if (BitConverter.IsLittleEndian)
        {
            bytes.CopyTo(MemoryMarshal.AsBytes(array.AsSpan()));
        }
        else
        {
            var items = new RpcReader(bytes);
            for (int i = 0; i < count; i++) array[i] = ReadOne<T>(ref items);
        }
        return array;
    }

    /// <summary>
    /// C# has no direct cast from a number to T, hence the step through object. The last line
    /// assumes double, so a new element type needs its own test: a long would get there and throw
    /// InvalidCastException.
    /// </summary>
    private static T ReadOne<T>(ref RpcReader reader) where T : unmanaged
    {
        if (typeof(T) == typeof(int)) return (T)(object)reader.ReadInt32();
        if (typeof(T) == typeof(float)) return (T)(object)reader.ReadSingle();
        return (T)(object)reader.ReadDouble();
    }

    /// <summary>
    /// C# evaluates constructor arguments from left to right, so X is read before Y, as written.
    /// The two readers below rely on the same rule.
    /// </summary>
    private static Vector2 ReadVector2(ref RpcReader reader) => new(reader.ReadSingle(), reader.ReadSingle());

    private static Vector3 ReadVector3(ref RpcReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static Quaternion ReadQuaternion(ref RpcReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
