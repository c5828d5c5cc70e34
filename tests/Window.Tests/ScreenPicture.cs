using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>A picture read back from a screen: RGBA bytes, top row first.</summary>
internal sealed class ScreenPicture(byte[] rgba, int width, int height)
{
    public int Width => width;
    public int Height => height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>How many pixels of the rectangle (left, top, width, height) the test holds.</summary>
    public int Count(int left, int top, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int count = 0;
        for (int y = top; y < top + h; y++)
        for (int x = left; x < left + w; x++)
        {
            if (test(At(x, y))) count++;
        }
        return count;
    }

    /// <summary>How many columns of the rectangle hold at least that many pixels the test holds: something standing, not lying flat.</summary>
    public int TallColumns(int left, int top, int w, int h, Func<(int R, int G, int B), bool> test, int tall)
    {
        int columns = 0;
        for (int x = left; x < left + w; x++)
        {
            if (ColumnCount(x, top, h, test) >= tall) columns++;
        }
        return columns;
    }

    private int ColumnCount(int x, int top, int h, Func<(int R, int G, int B), bool> test)
    {
        int count = 0;
        for (int y = top; y < top + h; y++)
        {
            if (test(At(x, y))) count++;
        }
        return count;
    }

    /// <summary>The mean x of the columns <see cref="TallColumns"/> counts, or -1 when there are none: where something standing is.</summary>
    public int TallColumnsMiddle(int left, int top, int w, int h, Func<(int R, int G, int B), bool> test, int tall)
    {
        long sum = 0;
        int columns = 0;
        for (int x = left; x < left + w; x++)
        {
            if (ColumnCount(x, top, h, test) < tall) continue;
            sum += x;
            columns++;
        }
        return columns == 0 ? -1 : (int)(sum / columns);
    }

    /// <summary>
    /// The middle of the fullest small patch of pixels the test holds, something held or lying near
    /// rather than a wall of that colour: the patch is three cells of <paramref name="cell"/> pixels
    /// square, with at most half as many such pixels in the ring of cells round it. The rectangles
    /// given (the HUD's boxes) are left out. Count 0 when there is none of at least <paramref name="least"/>.
    /// </summary>
    public (int X, int Y, int Count) SmallPatch(Func<(int R, int G, int B), bool> test, int cell, int least, params (int Left, int Top, int W, int H)[] skip)
    {
        int columns = (width + cell - 1) / cell, rows = (height + cell - 1) / cell;
        var counts = new int[columns * rows];
        bool Holds(int x, int y)
        {
            foreach (var r in skip)
            {
                if (x >= r.Left && x < r.Left + r.W && y >= r.Top && y < r.Top + r.H) return false;
            }
            return test(At(x, y));
        }
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            if (Holds(x, y)) counts[y / cell * columns + x / cell]++;
        }
        int Sum(int cx, int cy, int reach)
        {
            int sum = 0;
            for (int j = Math.Max(0, cy - reach); j <= Math.Min(rows - 1, cy + reach); j++)
            for (int i = Math.Max(0, cx - reach); i <= Math.Min(columns - 1, cx + reach); i++) sum += counts[j * columns + i];
            return sum;
        }
        (int X, int Y, int Count) best = (-1, -1, 0);
        for (int cy = 0; cy < rows; cy++)
        for (int cx = 0; cx < columns; cx++)
        {
            int inner = Sum(cx, cy, 1);
            if (inner < least || inner <= best.Count || Sum(cx, cy, 2) - inner > inner / 2) continue;
            long sx = 0, sy = 0;
            int n = 0;
            for (int y = Math.Max(0, (cy - 1) * cell); y < Math.Min(height, (cy + 2) * cell); y++)
            for (int x = Math.Max(0, (cx - 1) * cell); x < Math.Min(width, (cx + 2) * cell); x++)
            {
                if (!Holds(x, y)) continue;
                sx += x;
                sy += y;
                n++;
            }
            if (n > 0) best = ((int)(sx / n), (int)(sy / n), inner);
        }
        return best;
    }

    /// <summary>
    /// Light text pixels with a dimmed pixel a few columns beside them: letters on a translucent HUD
    /// back over any scene. Pale sand, fog or a cloud is light all round, so it counts as nothing.
    /// </summary>
    public int TextOnPanel(int left, int top, int w, int h)
    {
        static bool Dim((int R, int G, int B) c) => c.R + c.G + c.B < 330;
        int count = 0;
        for (int y = top; y < top + h; y++)
        for (int x = left; x < left + w; x++)
        {
            if (LightText(At(x, y)) && (Dim(At(x - 3, y)) || Dim(At(x + 3, y)))) count++;
        }
        return count;
    }

    /// <summary>The accent blue of the menus' prominent buttons.</summary>
    public static bool Accent((int R, int G, int B) c) => c.B > 200 && c.R < 100 && c.G is > 90 and < 160;

    /// <summary>The red of the HUD's health bar.</summary>
    public static bool HealthRed((int R, int G, int B) c) => c.R > 190 && c.G < 100 && c.B < 100;

    /// <summary>Light, nearly grey: text on the dark panels.</summary>
    public static bool LightText((int R, int G, int B) c) => c.R > 180 && c.G > 180 && c.B > 180 && Math.Abs(c.R - c.B) < 40;

    /// <summary>The HUD's dark panel backs, nearly opaque over any scene (pale sand or sky is never this dark).</summary>
    public static bool DarkPanel((int R, int G, int B) c) => c.R < 80 && c.G < 80 && c.B < 90;

    /// <summary>A body's bare skin in daylight: warm, red a little over green, green clearly over blue (grass is greener, the sky bluer).</summary>
    public static bool Skin((int R, int G, int B) c) => c.R > 100 && c.R > c.G + 4 && c.G > c.B + 8 && c.R - c.B is > 25 and < 110;

    /// <summary>Pixels of the two pictures' rectangle that differ clearly.</summary>
    public int Differing(ScreenPicture other, int left, int top, int w, int h)
    {
        int count = 0;
        for (int y = top; y < top + h; y++)
        for (int x = left; x < left + w; x++)
        {
            var (r, g, b) = At(x, y);
            var (r2, g2, b2) = other.At(x, y);
            if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 45) count++;
        }
        return count;
    }

    public void Save(string path) => File.WriteAllBytes(path, Texture2D.FromTopDownRgba(rgba, width, height).EncodeToPNG());
}
