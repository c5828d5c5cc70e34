/*
 * Samples height and steepness over a grid centred on the origin and writes them to the console,
 * highest z first.
 */
using System.Globalization;

namespace Corvanth.MapGenerator;

/// <summary>Prints the ground as a table of heights every 16 m, to pick places by hand ("--survey").</summary>
internal static class Survey
{
    public static void Print(Ground ground)
    {
        int half = ground.MapSize / 2;
        Console.Write("  z\\x ");
        // Must step exactly like the row loop below, or headings drift off their columns.
        for (int x = -half + 16; x < half; x += 24) Console.Write(x.ToString(CultureInfo.InvariantCulture).PadLeft(5));
        Console.WriteLine();
        for (int z = half - 16; z > -half; z -= 16)
        {
            Console.Write(z.ToString(CultureInfo.InvariantCulture).PadLeft(5) + " ");
            for (int x = -half + 16; x < half; x += 24)
            {
                float h = ground.Height(x, z), s = ground.Steepness(x, z);
                // The mark always takes one character, so digits stay aligned: height 12.3 at
                // steepness 5 prints "  12'".
                Console.Write((h.ToString("0", CultureInfo.InvariantCulture) + (s > 8f ? "^" : s > 4f ? "'" : " ")).PadLeft(5));
            }
            Console.WriteLine();
        }
    }
}
