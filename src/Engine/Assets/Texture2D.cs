using StbImageSharp;
using StbImageWriteSharp;

namespace Corvanth.Engine;

/// <summary>
/// An RGBA image held as pixels in memory (row 0 is the bottom row) until a GPU needs it. PNG and
/// JPEG decode without a GPU, so textures work headless.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    private Texture2D(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A 1x1 opaque white texture; untextured materials sample it.</summary>
    public static Texture2D White { get; } = Solid(Color.White, "white");

    public static Texture2D Solid(Color color, string name = "solid")
    {
        var t = new Texture2D(1, 1) { Name = name };
        t.pixels[0] = color;
        return t;
    }

    /// <summary>The pixels, bottom row first. Call <see cref="Apply"/> after changing them.</summary>
    public Color32[] Pixels => pixels;

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = color;
    }

    /// <summary>Bilinear sample at normalised coordinates (u right, v up).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    public void SetPixels(Color32[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(source));
        Array.Copy(source, pixels, source.Length);
    }

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes PNG or JPEG bytes into this texture; false (texture unchanged) when they are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        Texture2D? decoded = Decode(data);
        if (decoded is null) return false;
        Width = decoded.Width;
        Height = decoded.Height;
        pixels = decoded.pixels;
        Version++;
        return true;
    }

    public static Texture2D? Decode(byte[]? data, string name = "")
    {
        if (data is null || data.Length == 0) return null;
        try
        {
            ImageResult image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            int w = image.Width, h = image.Height;
            var px = new Color32[w * h];
            byte[] src = image.Data;
            for (int row = 0; row < h; row++)
            {
                // Images are stored top row first; textures keep the bottom row first.
                int srcRow = (h - 1 - row) * w * 4;
                int dst = row * w;
                for (int x = 0; x < w; x++)
                {
                    int i = srcRow + x * 4;
                    px[dst + x] = new Color32(src[i], src[i + 1], src[i + 2], src[i + 3]);
                }
            }
            return new Texture2D(w, h, px) { Name = name };
        }
        catch (Exception e)
        {
            Log.Warning($"Could not decode image '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>The pixels as RGBA bytes, top row first (the order image files use).</summary>
    public byte[] ToTopDownRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int row = 0; row < Height; row++)
        {
            int src = (Height - 1 - row) * Width;
            int dst = row * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                Color32 c = pixels[src + x];
                int i = dst + x * 4;
                bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
            }
        }
        return bytes;
    }

    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(ToTopDownRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(ToTopDownRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Builds a texture from RGBA bytes given top row first (as screen captures come).</summary>
    public static Texture2D FromTopDownRgba(byte[] rgba, int width, int height)
    {
        var px = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int src = row * width * 4;
            int dst = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                int i = src + x * 4;
                px[dst + x] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        return new Texture2D(width, height, px);
    }
}
