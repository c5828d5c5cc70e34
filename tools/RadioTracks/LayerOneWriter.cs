namespace Corvanth.RadioTracks;

/// <summary>
/// Writes MPEG-1 audio layer I frames (mono, 32 kHz, 64 kbit/s, no CRC) from sub-band samples. A
/// frame carries 12 samples of each of the 32 sub-bands (384 output samples); only the lowest
/// <see cref="Bands"/> sub-bands (0 to 2 kHz) are given bits, the rest stay silent.
/// </summary>
public sealed class LayerOneWriter
{
    public const int SampleRate = 32000;
    public const int BitRate = 64000;
    public const int SubBands = 32;
    public const int SamplesPerBand = 12;
    public const int SamplesPerFrame = SubBands * SamplesPerBand;

    /// <summary>Bytes per frame: 12 x bit rate / sample rate slots of four bytes; no padding at this rate.</summary>
    public const int FrameBytes = 12 * BitRate / SampleRate * 4;

    /// <summary>Sub-bands that get bits, and how many bits each sample of them has.</summary>
    public const int Bands = 4, SampleBits = 8;

    private readonly MemoryStream output = new();

    public int Frames { get; private set; }

    public double Seconds => Frames * (double)SamplesPerFrame / SampleRate;

    /// <summary>One frame from band samples [band, 0..11], each in -2 .. 2 (the largest scale factor).</summary>
    public void WriteFrame(float[,] bands)
    {
        var bits = new BitWriter(FrameBytes);
        // Sync, MPEG-1, layer I, no CRC; 64 kbit/s (index 2), 32 kHz (index 2), no padding; mono.
        bits.Write(0xFFF, 12);
        bits.Write(1, 1);
        bits.Write(3, 2);
        bits.Write(1, 1);
        bits.Write(2, 4);
        bits.Write(2, 2);
        bits.Write(0, 2);
        bits.Write(3, 2);
        bits.Write(0, 6);

        for (int band = 0; band < SubBands; band++) bits.Write(band < Bands ? SampleBits - 1 : 0, 4);
        var scale = new int[Bands];
        for (int band = 0; band < Bands; band++)
        {
            float peak = 0f;
            for (int s = 0; s < SamplesPerBand; s++) peak = MathF.Max(peak, MathF.Abs(bands[band, s]));
            scale[band] = ScaleIndex(peak);
            bits.Write(scale[band], 6);
        }
        for (int s = 0; s < SamplesPerBand; s++)
        for (int band = 0; band < Bands; band++)
            bits.Write(Quantise(bands[band, s] / ScaleFactor(scale[band]), SampleBits), SampleBits);

        output.Write(bits.ToArray());
        Frames++;
    }

    public byte[] ToArray() => output.ToArray();

    /// <summary>Scale factor i is 2^(1 - i/3): 2 down to about 1e-20 for index 62.</summary>
    public static double ScaleFactor(int index) => Math.Pow(2.0, 1.0 - index / 3.0);

    /// <summary>The smallest scale factor that still holds the peak.</summary>
    public static int ScaleIndex(float peak)
    {
        if (!(peak > 0f)) return 62;
        int index = (int)Math.Floor(3.0 * (1.0 - Math.Log2(peak)));
        index = Math.Clamp(index, 0, 62);
        while (index > 0 && ScaleFactor(index) < peak) index--;
        return index;
    }

    /// <summary>
    /// The code of a value in -1 .. 1: the decoder reads the bits with the top one inverted as a
    /// two's complement fraction k / 2^(n-1) and plays (2k + 2) / (2^n - 1); the all-ones code is
    /// not allowed.
    /// </summary>
    public static int Quantise(double x, int n)
    {
        int levels = (1 << n) - 1;
        int k = (int)Math.Round((Math.Clamp(x, -1.0, 1.0) * levels - 2.0) / 2.0, MidpointRounding.ToEven);
        k = Math.Clamp(k, -(1 << (n - 1)), (1 << (n - 1)) - 2);
        return (k & levels) ^ (1 << (n - 1));
    }

    private sealed class BitWriter(int bytes)
    {
        private readonly byte[] data = new byte[bytes];
        private int position;

        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                if (((value >> i) & 1) != 0) data[position >> 3] |= (byte)(0x80 >> (position & 7));
                position++;
            }
        }

        public byte[] ToArray() => data;
    }
}
