/*
 * Paints a set of named textures pixel by pixel in code and hands them out through one lazy
 * sequence. All pairs each name with a call to a painter, and the arguments there (seed, colours,
 * counts) are what set apart textures sharing a painter. A painter typically turns the pixel into
 * 0..1 coordinates, mixes noise layers into a colour, and darkens or lightens it through Scale.
 * Crate and Door first paint a Boards texture and read it back as their wood. The painters share
 * no state beyond the constant Size, so their order does not matter.
 */
using Corvanth.Engine;
using static Corvanth.ContentKit.TextureNoise;

namespace Corvanth.MapGenerator;

/// <summary>
/// The surface textures of the built-in buildings, props and trees, painted from tileable value
/// noise: boards, shingles, concrete, corrugated sheet, stone, bark, leaves, and the one-face
/// pictures of doors, windows and crates. Each tileable texture covers the tile size its material
/// gives it (see <see cref="Kit"/>).
/// </summary>
internal static class Paint
{
    /// <summary>
    /// Side in pixels of the square textures; Door and Window set their own. Several patterns lean
    /// on 128: Door reads Boards at x * 2 for 64 columns and at 128 rows, and Concrete spaces its
    /// marks by literal 32s.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// An iterator, so a texture is painted only when the caller reaches it, and enumerating a
    /// second time paints everything again.
    /// </summary>
    public static IEnumerable<(string Name, Texture2D Texture)> All()
    {
        yield return ("wood_siding", Boards(3, 8, new Color(0.58f, 0.47f, 0.34f), new Color(0.44f, 0.36f, 0.27f), vertical: false));
        yield return ("wood_barn", Boards(5, 10, new Color(0.60f, 0.17f, 0.12f), new Color(0.45f, 0.13f, 0.10f), vertical: true));
        yield return ("wood_floor", Boards(7, 6, new Color(0.45f, 0.32f, 0.20f), new Color(0.36f, 0.25f, 0.16f), vertical: false, joints: true));
        yield return ("wood_crate", Crate());
        yield return ("wood_board", Boards(9, 4, new Color(0.62f, 0.50f, 0.34f), new Color(0.50f, 0.39f, 0.26f), vertical: false));
        yield return ("shingles", Shingles(11, new Color(0.36f, 0.20f, 0.16f), new Color(0.26f, 0.15f, 0.13f)));
        yield return ("concrete", Concrete(13, new Color(0.66f, 0.65f, 0.62f), seams: true));
        yield return ("concrete_floor", Concrete(17, new Color(0.50f, 0.49f, 0.47f), seams: false));
        yield return ("asphalt", Concrete(19, new Color(0.22f, 0.22f, 0.23f), seams: false));
        yield return ("metal_blue", Corrugated(23, new Color(0.34f, 0.45f, 0.55f), rust: 0.25f));
        yield return ("metal_rust", Corrugated(29, new Color(0.58f, 0.30f, 0.16f), rust: 0.7f));
        yield return ("metal_green", Corrugated(31, new Color(0.30f, 0.40f, 0.26f), rust: 0.35f));
        yield return ("metal_roof", Corrugated(37, new Color(0.52f, 0.53f, 0.54f), rust: 0.4f));
        yield return ("stone", Stone(41));
        yield return ("rock", Rock(43));
        yield return ("bark", Bark(47));
        yield return ("leaves", Leaves(53, new Color(0.18f, 0.33f, 0.12f), new Color(0.32f, 0.48f, 0.18f)));
        yield return ("needles", Leaves(59, new Color(0.10f, 0.24f, 0.13f), new Color(0.18f, 0.34f, 0.18f)));
        yield return ("door", Door(61));
        yield return ("window", Window());
        yield return ("barrel", Barrel());
    }

    /// <summary>Planks with dark gaps, grain along the plank and a tint of their own; staggered joints on floors.</summary>
    private static Texture2D Boards(int seed, int count, Color light, Color dark, bool vertical, bool joints = false)
    {
        var t = new Texture2D(Size, Size);
        // Whole pixels per board: 8 boards give 16, so pixel 35 across lies in board 2 at inBoard
        // 3.
        int width = Size / count;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int across = vertical ? x : y, along = vertical ? y : x;
                int board = across / width, inBoard = across % width;
                float u = (float)along / Size, v = (float)across / Size;
                // The swapped arguments put image x first in both directions, and the counts swap
                // along with it: 2 goes with the plank's length and 32 with its breadth, which
                // stretches the grain along the plank.
                float grain = 0.6f * TileNoise(vertical ? v : u, vertical ? u : v, vertical ? 32 : 2, vertical ? 2 : 32, seed) + 0.4f * TileNoise(u, v, 16, 16, seed + 1);
                // The hash takes the board index and not the pixel, so a whole plank shares one
                // tint.
                float tint = Hash(board, 0, seed);
                Color c = Color.Lerp(dark, light, Math.Clamp(0.25f + 0.5f * tint + 0.5f * (grain - 0.5f), 0f, 1f));
                // Pixel 0 is the dark gap, pixel 1 its soft shadow, and the last pixel a lit edge.
                // Scale clamps, so 1.08 cannot overflow a bright channel.
                float shade = inBoard == 0 ? 0.45f : inBoard == 1 ? 0.8f : inBoard == width - 1 ? 1.08f : 1f;
                // One joint line per board, moved 37 pixels from board to board and wrapped at the
                // tile: with seed 7, boards 0, 1 and 2 break at 77, 114 and 23. It replaces the
                // gap shade rather than multiplying it.
                if (joints && along == (board * 37 + seed * 11) % Size) shade = 0.5f;
                t.SetPixel(x, y, Scale(c, shade));
            }
        }
        return t;
    }

    /// <summary>A crate face: a frame of planks around three boards and a diagonal brace.</summary>
    private static Texture2D Crate()
    {
        Texture2D boards = Boards(67, 4, new Color(0.66f, 0.50f, 0.30f), new Color(0.52f, 0.38f, 0.22f), vertical: true);
        var t = new Texture2D(Size, Size);
        const int frame = 14;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color c = boards.GetPixel(x, y);
                bool edge = x < frame || y < frame || x >= Size - frame || y >= Size - frame;
                // The brace follows the diagonal x = y, 13 pixels wide in each row (differences -6
                // to 6).
                bool brace = Math.Abs(x - y) < frame / 2;
                if (edge || brace) c = Scale(c, 0.78f);
                // Lines one pixel wide at the outer border and just inside the frame, at 14 and
                // 113. They darken on top of the frame or brace, so a pixel in both ends at 0.78 *
                // 0.5 = 0.39 of the wood.
                bool rim = x == frame || y == frame || x == Size - frame - 1 || y == Size - frame - 1 || x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                if (rim) c = Scale(c, 0.5f);
                t.SetPixel(x, y, c.ToColor32());
            }
        }
        return t;
    }

    /// <summary>Rows of shingles, each row shifted by half a shingle, darker at each row's lower edge.</summary>
    private static Texture2D Shingles(int seed, Color light, Color dark)
    {
        var t = new Texture2D(Size, Size);
        // The + 1 rounds the width up to 22, so six columns cover the 128 pixels, the last one 18
        // wide; at 21 a seventh sliver of 2 pixels would appear.
        const int rows = 8, perRow = 6, rowHeight = Size / rows, width = Size / perRow + 1;
        for (int y = 0; y < Size; y++)
        {
            int row = y / rowHeight, inRow = y % rowHeight;
            for (int x = 0; x < Size; x++)
            {
                // Odd rows move by 11 pixels, and the modulo carries a shingle cut by the right
                // edge on at the left, so the texture still tiles.
                int shifted = (x + (row % 2) * (width / 2)) % Size;
                int shingle = shifted / width;
                float tint = Hash(shingle, row, seed);
                float grain = TileNoise((float)x / Size, (float)y / Size, 32, 32, seed + 1);
                Color c = Color.Lerp(dark, light, Math.Clamp(0.3f + 0.5f * tint + 0.3f * (grain - 0.5f), 0f, 1f));
                // 0.15f * inRow is evaluated first, which keeps the division in floats; inRow /
                // rowHeight alone would be 0. Row pixel 8 gives 0.925.
                float shade = inRow < 2 ? 0.55f : 0.85f + 0.15f * inRow / rowHeight;
                if (shifted % width == 0) shade *= 0.6f;
                t.SetPixel(x, y, Scale(c, shade));
            }
        }
        return t;
    }

    /// <summary>Cast concrete: mottled grey with stains; walls show the formwork seams at the tile's edges.</summary>
    private static Texture2D Concrete(int seed, Color base_, bool seams)
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                // The weights add up to 1, so f stays within the range of the noise, with the
                // coarse layer dominating.
                float f = 0.5f * TileNoise(u, v, 4, 4, seed) + 0.3f * TileNoise(u, v, 16, 16, seed + 1) + 0.2f * TileNoise(u, v, 64, 64, seed + 2);
                float stain = TileNoise(u, v, 3, 6, seed + 3);
                // Mid noise leaves 0.86. The stain term starts from zero at 0.7, so stains fade in
                // without a hard edge: 0.8 takes off 0.06.
                float shade = 0.86f + 0.26f * (f - 0.5f) * 2f - (stain > 0.7f ? (stain - 0.7f) * 0.6f : 0f);
                // Only the first column and row are darkened, so repeated tiles meet in one line
                // instead of two.
                if (seams && (x == 0 || y == 0)) shade *= 0.72f;
                // Short marks on the middle lines at 16, 48, 80 and 112, eight in all.
                if (seams && (x == Size / 2 && y % 32 == 16 || y == Size / 2 && x % 32 == 16)) shade *= 0.7f;
                t.SetPixel(x, y, Scale(base_, shade));
            }
        }
        return t;
    }

    /// <summary>Corrugated sheet: vertical ribs lit from one side, rust running down from the ribs' tops.</summary>
    private static Texture2D Corrugated(int seed, Color paint, float rust)
    {
        var t = new Texture2D(Size, Size);
        var rustColor = new Color(0.45f, 0.22f, 0.10f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                // A whole number of ribs, 16 at 8 pixels each, lets the sheet tile sideways.
                float rib = 0.82f + 0.22f * MathF.Sin(u * MathF.PI * 2f * 16f);
                // Multiplying the layers means both must be high for rust to show, which breaks
                // the long streaks into patches.
                float streak = TileNoise(u, v, 32, 2, seed) * TileNoise(u, v, 8, 4, seed + 1);
                float dirt = 0.15f * TileNoise(u, v, 8, 8, seed + 2);
                // Rust scales the blend: a streak of 0.8 gives about 0.25 at rust 0.25 and 0.69 at
                // 0.7. The 0.85 cap keeps some paint visible.
                Color c = Color.Lerp(paint, rustColor, Math.Clamp((streak - 0.35f) * 2.2f * rust, 0f, 0.85f));
                t.SetPixel(x, y, Scale(c, rib - dirt));
            }
        }
        return t;
    }

    /// <summary>Field stones in courses with light mortar between them.</summary>
    private static Texture2D Stone(int seed)
    {
        var t = new Texture2D(Size, Size);
        const int rows = 4, rowHeight = Size / rows, width = 40;
        for (int y = 0; y < Size; y++)
        {
            int row = y / rowHeight, inRow = y % rowHeight;
            for (int x = 0; x < Size; x++)
            {
                // Each course starts 17 pixels further along than the one before, so upright
                // joints do not line up; the modulo wraps the blocks round the tile.
                int shifted = (x + row * 17) % Size;
                int block = shifted / width, inBlock = shifted % width;
                bool mortar = inRow < 3 || inBlock < 3 || (block == Size / width && inBlock >= Size % width);
                float tint = Hash(block, row, seed);
                float grain = TileNoise((float)x / Size, (float)y / Size, 32, 32, seed + 1);
                Color c = mortar ? new Color(0.62f, 0.60f, 0.55f) : Color.Lerp(new Color(0.36f, 0.35f, 0.33f), new Color(0.55f, 0.52f, 0.47f), Math.Clamp(0.3f + 0.5f * tint + 0.4f * (grain - 0.5f), 0f, 1f));
                t.SetPixel(x, y, Scale(c, mortar ? 0.9f : 1f));
            }
        }
        return t;
    }

    /// <summary>
    /// Grey rock built from a brightness, thin cracks and patches of moss, using four consecutive
    /// seeds so the layers do not coincide.
    /// </summary>
    private static Texture2D Rock(int seed)
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                float body = 0.6f * TileNoise(u, v, 8, 8, seed) + 0.4f * TileNoise(u, v, 32, 32, seed + 1);
                // Cracks lie where the noise passes close to 0.5, which traces thin winding lines
                // instead of blobs. Widening 0.025 thickens them.
                float crack = MathF.Abs(TileNoise(u, v, 6, 6, seed + 2) - 0.5f) < 0.025f ? 0.6f : 1f;
                float moss = TileNoise(u, v, 4, 4, seed + 3);
                float g = (0.40f + 0.32f * body) * crack;
                Color c = new(g, g * 0.98f, g * 0.94f);
                // Moss blends in from zero at its threshold; a value of 0.88 gives half moss
                // colour.
                if (moss > 0.68f) c = Color.Lerp(c, new Color(0.30f, 0.38f, 0.18f), (moss - 0.68f) * 2.5f);
                t.SetPixel(x, y, c.ToColor32());
            }
        }
        return t;
    }

    /// <summary>
    /// Bark in one brown, its brightness led by noise of 24 cells across and 3 up, which draws the
    /// ridges out along the trunk.
    /// </summary>
    private static Texture2D Bark(int seed)
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                float ridges = TileNoise(u, v, 24, 3, seed);
                float fine = TileNoise(u, v, 64, 16, seed + 1);
                float g = 0.55f + 0.45f * ridges + 0.15f * (fine - 0.5f);
                // Low ridge values drop by a further 0.6 at once, cutting hard-edged furrows:
                // ridges 0.2 with fine 0.5 gives 0.64, darkened to about 0.38.
                t.SetPixel(x, y, Scale(new Color(0.36f, 0.27f, 0.19f), ridges < 0.3f ? g * 0.6f : g));
            }
        }
        return t;
    }

    /// <summary>Clumps of leaves: bright tops of clumps over darker gaps.</summary>
    private static Texture2D Leaves(int seed, Color dark, Color light)
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                float clumps = 0.6f * TileNoise(u, v, 8, 8, seed) + 0.4f * TileNoise(u, v, 32, 32, seed + 1);
                float speck = TileNoise(u, v, 64, 64, seed + 2);
                // Clump values up to 0.3 stay fully dark, and the light colour is reached at about
                // 0.86; 0.5 blends 0.36 of the way.
                Color c = Color.Lerp(dark, light, Math.Clamp((clumps - 0.3f) * 1.8f, 0f, 1f));
                t.SetPixel(x, y, Scale(c, speck > 0.8f ? 1.2f : speck < 0.15f ? 0.7f : 1f));
            }
        }
        return t;
    }

    /// <summary>A panelled wooden door, its knob on the right, on one face of a thin box.</summary>
    private static Texture2D Door(int seed)
    {
        Texture2D wood = Boards(seed, 3, new Color(0.42f, 0.26f, 0.15f), new Color(0.33f, 0.20f, 0.12f), vertical: true);
        var t = new Texture2D(64, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Every second column of the 128-pixel wood is taken, squeezing its full width
                // into the 64-pixel door.
                Color c = wood.GetPixel(x * 2, y);
                bool panel = (x is > 10 and < 53) && (y is > 12 and < 58 || y is > 70 and < 116);
                bool panelEdge = panel && (x is 11 or 52 || y is 13 or 57 or 71 or 115);
                if (panel) c = Scale(c, 0.88f);
                // Runs after the panel shade and multiplies with it: 0.88 * 0.6 leaves about 0.53
                // of the wood on a panel's outline.
                if (panelEdge) c = Scale(c, 0.6f);
                if (x < 3 || x > 60 || y > 124) c = Scale(c, 0.55f);
                float dx = x - 54f, dy = y - 62f;
                // Drawn last, so the knob covers the wood: a disc about 2.6 pixels in radius
                // around (54, 62), level with the rail between the two panels.
                if (dx * dx + dy * dy < 7f) c = new Color(0.78f, 0.68f, 0.35f);
                t.SetPixel(x, y, c.ToColor32());
            }
        }
        return t;
    }

    /// <summary>A window: white frame and cross bar around dark glass with a faint sky reflection.</summary>
    private static Texture2D Window()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool frame = x < 5 || y < 5 || x > 58 || y > 58 || Math.Abs(x - 32) < 2 || Math.Abs(y - 34) < 2;
                // A diagonal band, full where x + y is 64 and gone 20 away. The next line weakens
                // it towards y = 0, so at (20, 44) the blend is about 0.46.
                float reflect = Math.Clamp(1f - Math.Abs((x + y) - 64f) / 20f, 0f, 1f);
                Color glass = Color.Lerp(new Color(0.13f, 0.18f, 0.24f), new Color(0.46f, 0.56f, 0.64f), 0.15f + 0.45f * reflect * (y / 64f));
                t.SetPixel(x, y, (frame ? new Color(0.90f, 0.89f, 0.85f) : glass).ToColor32());
            }
        }
        return t;
    }

    /// <summary>A painted steel drum around: blue paint, two raised hoops, scuffs.</summary>
    private static Texture2D Barrel()
    {
        var t = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size, v = (float)y / Size;
                // Integer division puts the hoops at 42 and 85, each five pixels high.
                bool hoop = Math.Abs(y - Size / 3) < 3 || Math.Abs(y - 2 * Size / 3) < 3;
                float scuff = TileNoise(u, v, 16, 8, 71);
                Color c = hoop ? new Color(0.20f, 0.32f, 0.50f) : new Color(0.16f, 0.30f, 0.55f);
                if (scuff > 0.75f) c = Color.Lerp(c, new Color(0.45f, 0.25f, 0.12f), (scuff - 0.75f) * 3f);
                t.SetPixel(x, y, Scale(c, hoop ? 1.2f : 1f));
            }
        }
        return t;
    }

    /// <summary>
    /// Multiplies the channels and clamps them before the byte conversion, so callers may pass
    /// factors above 1 for highlights.
    /// </summary>
    private static Color32 Scale(Color c, float f) => new Color(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f)).ToColor32();
}
