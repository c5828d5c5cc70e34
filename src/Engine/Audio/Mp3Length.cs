/*
 * Estimates playing length without decoding: EstimateFrames steps over a leading ID3v2 tag, scans
 * for the first plausible frame header and works from that header alone. A stored frame count
 * wins; the fallback needs the file length and takes the bit rate as constant.
 */
using System.Buffers.Binary;

namespace Corvanth.Engine;

/// <summary>
/// The expected length of an MPEG audio file from its first bytes: the frame count of a Xing or
/// Info header when there is one, else the size over the first frame's bit rate.
/// </summary>
internal static class Mp3Length
{
    /// <summary>
    /// Kilobits per second by the header's four-bit index. Indexes 0 and 15 are rejected before the
    /// lookup, so fifteen entries are enough.
    /// </summary>
    private static readonly int[] Mpeg1Layer3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg1Layer2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Mpeg1Layer1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] Mpeg2Layer1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] Mpeg2Layer23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];

    /// <summary>Expected sample frames, or 0 when the head holds no recognisable frame.</summary>
    public static int EstimateFrames(ReadOnlySpan<byte> head, long? fileLength)
    {
        int start = 0;
        if (head.Length >= 10 && head[0] == 'I' && head[1] == 'D' && head[2] == '3')
        {
            // The tag size holds seven bits a byte: 0, 0, 2, 1 means 2 * 128 + 1 = 257, so the
            // scan starts at 267, or at 277 when the footer flag is set.
            int tagSize = (head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F);
            start = 10 + tagSize + ((head[5] & 0x10) != 0 ? 10 : 0);
        }
        // A tag that reaches past the head leaves nothing to scan, and the result is 0.
        for (int i = start; i + 4 <= head.Length; i++)
        {
            if (head[i] != 0xFF || (head[i + 1] & 0xE0) != 0xE0) continue;
            int version = (head[i + 1] >> 3) & 3;   // 0: 2.5, 2: 2, 3: 1
            int layer = (head[i + 1] >> 1) & 3;     // 1: III, 2: II, 3: I
            int bitrateIndex = head[i + 2] >> 4;
            int rateIndex = (head[i + 2] >> 2) & 3;
            if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) continue;
            // The lower versions halve or quarter the rate: index 0 gives 44100, 22050 or 11025.
            int rate = rateIndex switch { 0 => 44100, 1 => 48000, _ => 32000 } / (version switch { 3 => 1, 2 => 2, _ => 4 });
            bool mpeg1 = version == 3;
            int samplesPerFrame = layer switch { 3 => 384, 2 => 1152, _ => mpeg1 ? 1152 : 576 };
            int kbps = (mpeg1, layer) switch
            {
                (true, 3) => Mpeg1Layer1[bitrateIndex],
                (true, 2) => Mpeg1Layer2[bitrateIndex],
                (true, _) => Mpeg1Layer3[bitrateIndex],
                (false, 3) => Mpeg2Layer1[bitrateIndex],
                _ => Mpeg2Layer23[bitrateIndex],
            };
            bool mono = (head[i + 3] >> 6) == 3;
            int sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
            // The Xing tag follows the four header bytes and the side info, so 36 bytes into an
            // MPEG-1 stereo frame.
            int tag = i + 4 + sideInfo;
            if (layer == 1 && tag + 12 <= head.Length && IsXing(head[tag..]))
            {
                uint flags = BinaryPrimitives.ReadUInt32BigEndian(head[(tag + 4)..]);
                if ((flags & 1) != 0) return (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(head[(tag + 8)..]) * (long)samplesPerFrame);
            }
            if (fileLength is not { } length || kbps == 0) return 0;
            // With 1,000,000 bytes left at 128 kbps this is 62.5 seconds, or 2,756,250 frames at
            // 44100.
            double seconds = (length - i) * 8.0 / (kbps * 1000.0);
            return (int)Math.Min(int.MaxValue, seconds * rate);
        }
        return 0;
    }

    private static bool IsXing(ReadOnlySpan<byte> s) =>
        (s[0] == 'X' && s[1] == 'i' && s[2] == 'n' && s[3] == 'g') || (s[0] == 'I' && s[1] == 'n' && s[2] == 'f' && s[3] == 'o');
}
