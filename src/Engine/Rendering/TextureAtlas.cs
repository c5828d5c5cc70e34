using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Packs pictures into one texture on shelves, each in a cell of its own with a border of its edge
/// pixels (so filtering at a cell's edge does not bleed in a neighbour), and tells where each landed as
/// a rectangle in texture coordinates. Pictures larger than <see cref="MaxTile"/> on a side are
/// sampled down to fit, so an atlas of many pictures stays within <see cref="MaxSize"/>.
/// </summary>
public static class TextureAtlas
{
    public const int MaxTile = 256;
    public const int MaxSize = 4096;
    private const int Border = 2;

    /// <summary>The atlas of <paramref name="tiles"/>; <paramref name="uvRects"/> holds each one's place (u, v from the bottom-left).</summary>
    public static Texture2D Pack(IReadOnlyList<Texture2D> tiles, out Rect[] uvRects)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var sizes = new (int W, int H)[tiles.Count];
        long area = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            float shrink = MathF.Min(1f, (float)MaxTile / Math.Max(tiles[i].Width, tiles[i].Height));
            sizes[i] = (Math.Max(1, (int)(tiles[i].Width * shrink)), Math.Max(1, (int)(tiles[i].Height * shrink)));
            area += (long)(sizes[i].W + 2 * Border) * (sizes[i].H + 2 * Border);
        }
        int width = 64;
        while (width < MaxSize && (long)width * width < area * 2) width *= 2;

        // Tallest first, left to right on shelves: few gaps for pictures of mixed heights.
        int[] order = [.. Enumerable.Range(0, tiles.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i)];
        var cells = new (int X, int Y)[tiles.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].W + 2 * Border, h = sizes[i].H + 2 * Border;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            cells[i] = (x + Border, y + Border);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = 64;
        while (height < y + shelf) height *= 2;

        var atlas = new Texture2D(width, height) { Name = "atlas" };
        uvRects = new Rect[tiles.Count];
        for (int i = 0; i < tiles.Count; i++)
        {
            (int w, int h) = sizes[i];
            (int cx, int cy) = cells[i];
            Texture2D source = tiles[i];
            for (int py = -Border; py < h + Border; py++)
            {
                int sy = Math.Clamp(py, 0, h - 1) * source.Height / h;
                for (int px = -Border; px < w + Border; px++)
                {
                    int sx = Math.Clamp(px, 0, w - 1) * source.Width / w;
                    atlas.SetPixel(cx + px, cy + py, source.GetPixel(sx, sy));
                }
            }
            uvRects[i] = new Rect((float)cx / width, (float)cy / height, (float)w / width, (float)h / height);
        }
        atlas.Apply();
        return atlas;
    }

    /// <summary>A texture coordinate of a picture moved into its place in the atlas (clamped to the picture: an atlas cannot repeat one).</summary>
    public static Vector2 Remap(Vector2 uv, Rect place) =>
        new(place.X + Math.Clamp(uv.X, 0f, 1f) * place.Width, place.Y + Math.Clamp(uv.Y, 0f, 1f) * place.Height);
}
