using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;

namespace Tarnvel;

/// <summary>
/// What decoding reuses from one packet to the next, so reading the usual packets (numbers, vectors,
/// rotations, short texts) allocates nothing once warm: one argument array per count, one box per
/// argument slot and kind whose value is written in place, and the short texts seen lately (a text
/// is immutable, so a repeated one is handed out again). A packet read with a buffer is valid only
/// until the next packet is read with the same buffer; the network manager handles each packet before
/// it reads the next, and a packet read while another is being handled gets fresh storage. Arrays
/// and long texts are always new. Main thread only.
/// </summary>
public sealed class RpcReceiveBuffer
{
    private const int KindsPerSlot = 24; // the tags up to Long
    private const int TextSlots = 256;   // a power of two
    private const int MaxCachedText = 96;

    private readonly object?[]?[] arrays = new object?[]?[RpcPacket.MaxArgs + 1];
    private object?[] boxes = new object?[8 * KindsPerSlot];
    private readonly byte[]?[] textBytes = new byte[]?[TextSlots];
    private readonly int[] textLengths = new int[TextSlots];
    private readonly string?[] texts = new string?[TextSlots];

    /// <summary>True while a packet read with this buffer is being handled.</summary>
    internal bool InUse { get; set; }

    internal object?[] Arguments(int count)
    {
        if (count == 0) return [];
        object?[] list = arrays[count] ??= new object?[count];
        int needed = count * KindsPerSlot;
        if (boxes.Length < needed) Array.Resize(ref boxes, Math.Max(needed, boxes.Length * 2));
        return list;
    }

    /// <summary>The box of one slot and kind holding <paramref name="value"/>.</summary>
    internal object Box<T>(int slot, RpcArgTag tag, T value) where T : struct
    {
        ref object? box = ref boxes[slot * KindsPerSlot + (int)tag];
        if (box is T)
        {
            Unsafe.Unbox<T>(box) = value;
            return box;
        }
        object made = value;
        box = made;
        return made;
    }

    /// <summary>The text of valid UTF-8 bytes: a short one seen lately comes back as the same string.</summary>
    internal string Text(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0) return "";
        if (utf8.Length > MaxCachedText) return Decode(utf8);
        uint hash = 2166136261;
        for (int i = 0; i < utf8.Length; i++) hash = (hash ^ utf8[i]) * 16777619;
        int slot = (int)(hash & (TextSlots - 1));
        byte[]? known = textBytes[slot];
        if (known is not null && textLengths[slot] == utf8.Length && utf8.SequenceEqual(known.AsSpan(0, utf8.Length))) return texts[slot]!;
        string text = Decode(utf8);
        known ??= textBytes[slot] = new byte[MaxCachedText];
        utf8.CopyTo(known);
        textLengths[slot] = utf8.Length;
        texts[slot] = text;
        return text;
    }

    private static string Decode(ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8)) throw new RpcDecodeException("Invalid UTF-8 text in RPC packet");
        return Encoding.UTF8.GetString(utf8);
    }
}
