using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The ground's images. A grid sample (gx along world x, gz along world z) sits at texture pixel
/// (x = gz, y = gx), y counted from the bottom row: in the stored PNG, column c and row r from the top
/// hold gz = c, gx = height − 1 − r. A height pixel holds the normalised height as a 32-bit float whose
/// little-endian bytes are red, green, blue and alpha; a weight pixel holds four slot weights.
/// </summary>
internal static class TerrainImages
{
    /// <summary>The heights of a height image as a block [gz, gx]; null (logged) when the bytes are no image.</summary>
    public static float[,]? DecodeHeights(byte[] png, string name)
    {
        Texture2D? image = Texture2D.Decode(png, name);
        if (image is null) return null;
        int w = image.Width, h = image.Height;
        var block = new float[w, h];
        Color32[] pixels = image.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color32 c = pixels[y * w + x];
                block[x, y] = BitConverter.Int32BitsToSingle(c.R | c.G << 8 | c.B << 16 | c.A << 24);
            }
        }
        return block;
    }

    /// <summary>A height image of a block [gz, gx] of normalised heights, bit for bit.</summary>
    public static byte[] EncodeHeights(float[,] block)
    {
        int w = block.GetLength(0), h = block.GetLength(1);
        var image = new Texture2D(Math.Max(w, 1), Math.Max(h, 1));
        Color32[] pixels = image.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int bits = BitConverter.SingleToInt32Bits(block[x, y]);
                pixels[y * w + x] = new Color32((byte)bits, (byte)(bits >> 8), (byte)(bits >> 16), (byte)(bits >> 24));
            }
        }
        return image.EncodeToPNG();
    }

    /// <summary>
    /// Puts the four channels of weight image k into slots 4k to 4k + 3 of a weight block [gz, gx, slot];
    /// pixels beyond the block are left out. False (logged) when the bytes are no image.
    /// </summary>
    public static bool DecodeWeights(byte[] png, string name, float[,,] weights, int k)
    {
        Texture2D? image = Texture2D.Decode(png, name);
        if (image is null) return false;
        int w = Math.Min(image.Width, weights.GetLength(0)), h = Math.Min(image.Height, weights.GetLength(1));
        int slots = weights.GetLength(2), first = 4 * k;
        Color32[] pixels = image.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color32 c = pixels[y * image.Width + x];
                if (first < slots) weights[x, y, first] = c.R / 255f;
                if (first + 1 < slots) weights[x, y, first + 1] = c.G / 255f;
                if (first + 2 < slots) weights[x, y, first + 2] = c.B / 255f;
                if (first + 3 < slots) weights[x, y, first + 3] = c.A / 255f;
            }
        }
        return true;
    }

    /// <summary>Weight image k of a weight block [gz, gx, slot]: slots 4k to 4k + 3, each rounded to 1/255.</summary>
    public static byte[] EncodeWeights(float[,,] weights, int k)
    {
        int w = weights.GetLength(0), h = weights.GetLength(1), slots = weights.GetLength(2), first = 4 * k;
        var image = new Texture2D(Math.Max(w, 1), Math.Max(h, 1));
        Color32[] pixels = image.Pixels;
        byte Channel(int x, int y, int slot) => slot < slots ? ToByte(weights[x, y, slot]) : (byte)0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = new Color32(Channel(x, y, first), Channel(x, y, first + 1), Channel(x, y, first + 2), Channel(x, y, first + 3));
        }
        return image.EncodeToPNG();
    }

    private static byte ToByte(float weight) => float.IsNaN(weight) ? (byte)0 : (byte)MathF.Round(Math.Clamp(weight, 0f, 1f) * 255f);
}
