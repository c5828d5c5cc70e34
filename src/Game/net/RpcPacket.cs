namespace Tarnvel;

/// <summary>
/// One RPC on the wire, little-endian: target (1); the connection id (4) only for
/// <see cref="RpcTarget.TARGET"/>; view id (1); method id (2) only for views up to 240; the
/// argument count (1); then each argument as a tag and its value. Bytes after the last argument
/// are ignored.
/// </summary>
public struct RpcPacket
{
    /// <summary>The count is one byte; more arguments cannot be represented.</summary>
    public const int MaxArgs = 255;

    /// <summary>Views above this carry no method id (the system messages).</summary>
    public const byte LastViewWithMethod = 240;

    public RpcTarget target;

    /// <summary>Upstream with TARGET the destination; downstream the sender; in system messages the id they name.</summary>
    public int connId;

    public byte viewId;

    /// <summary>The method id, 0 when the packet has none.</summary>
    public ushort method;

    public object?[] args;

    public RpcPacket(RpcTarget target, int connId, byte viewId, ushort method, object?[]? args)
    {
        this.target = target;
        this.connId = connId;
        this.viewId = viewId;
        this.method = method;
        this.args = args ?? [];
    }

    [ThreadStatic] private static RpcWriter? scratch;

    /// <summary>The encoded packet in a new array of exactly its length.</summary>
    public readonly byte[] ToBytes()
    {
        RpcWriter writer = scratch ??= new RpcWriter();
        // A fallback value's JSON could, in theory, encode another packet while this one is in the buffer.
        scratch = null;
        try
        {
            writer.Clear();
            WriteTo(writer);
            return writer.ToArray();
        }
        finally
        {
            scratch = writer;
        }
    }

    /// <summary>
    /// Appends the encoded packet to <paramref name="writer"/> and returns its length. On failure (a
    /// null argument, more than 255 arguments) the writer is left as it was and the error is thrown.
    /// </summary>
    public readonly int WriteTo(RpcWriter writer)
    {
        object?[] list = args ?? [];
        if (list.Length > MaxArgs)
            throw new ArgumentException("An RPC carries at most " + MaxArgs + " arguments, not " + list.Length + ".");
        int start = writer.Length;
        try
        {
            writer.WriteByte((byte)target);
            if (target == RpcTarget.TARGET) writer.WriteInt32(connId);
            writer.WriteByte(viewId);
            if (viewId <= LastViewWithMethod) writer.WriteUInt16(method);
            writer.WriteByte((byte)list.Length);
            for (int i = 0; i < list.Length; i++) RpcBinary.WriteArg(writer, list[i]);
        }
        catch
        {
            writer.Truncate(start);
            throw;
        }
        return writer.Length - start;
    }

    public static RpcPacket FromBytes(byte[] data, int offset, int count) => FromBytes(data.AsSpan(offset, count));

    /// <summary>Reads one packet; throws <see cref="RpcDecodeException"/> when it cannot be read.</summary>
    public static RpcPacket FromBytes(ReadOnlySpan<byte> data) => FromBytes(data, null);

    /// <summary>
    /// Reads one packet into the storage of <paramref name="reuse"/> (see <see cref="RpcReceiveBuffer"/>:
    /// valid until the next packet read with it); throws <see cref="RpcDecodeException"/> when it cannot be read.
    /// </summary>
    public static RpcPacket FromBytes(ReadOnlySpan<byte> data, RpcReceiveBuffer? reuse)
    {
        var reader = new RpcReader(data);
        var packet = new RpcPacket { target = (RpcTarget)reader.ReadByte() };
        if (packet.target == RpcTarget.TARGET) packet.connId = reader.ReadInt32();
        packet.viewId = reader.ReadByte();
        if (packet.viewId <= LastViewWithMethod) packet.method = reader.ReadUInt16();
        int count = reader.ReadByte();
        // Every argument takes at least its tag byte.
        if (count > reader.Remaining)
            throw new RpcDecodeException(count + " arguments do not fit the " + reader.Remaining + " bytes left in the RPC packet");
        object?[] list = reuse is not null ? reuse.Arguments(count) : count == 0 ? [] : new object?[count];
        for (int i = 0; i < count; i++) list[i] = RpcBinary.ReadArg(ref reader, reuse, i);
        packet.args = list;
        return packet;
    }

    /// <summary>Reads one packet without throwing: false with the reason when it cannot be read.</summary>
    public static bool TryFromBytes(ReadOnlySpan<byte> data, out RpcPacket packet, out string? error) =>
        TryFromBytes(data, null, out packet, out error);

    /// <summary>Reads one packet into the storage of <paramref name="reuse"/> without throwing.</summary>
    public static bool TryFromBytes(ReadOnlySpan<byte> data, RpcReceiveBuffer? reuse, out RpcPacket packet, out string? error)
    {
        try
        {
            packet = FromBytes(data, reuse);
            error = null;
            return true;
        }
        catch (RpcDecodeException e)
        {
            packet = default;
            error = e.Message;
            return false;
        }
    }
}
