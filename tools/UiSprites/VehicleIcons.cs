using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The vehicle icons: the look-at hint's steering wheel and the cockpit's speedometer and fuel pump.</summary>
public static partial class Program
{
    private static void WriteVehicleIcons(string icons)
    {
        Write(icons, "drive", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var c = new Vector2(16f, 16f);
            float ring = 2.2f - MathF.Abs(Vector2.Distance(p, c) - 11.5f);
            float hub = 3.6f - Vector2.Distance(p, c);
            float spokes = MathF.Max(Stroke(p, 1.8f, new Vector2(5f, 17f), new Vector2(27f, 17f)), Stroke(p, 1.8f, c, new Vector2(16f, 5f)));
            return MathF.Max(ring, MathF.Max(hub, spokes));
        }));
        Write(icons, "speedometer", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var c = new Vector2(16f, 13f);
            float r = Vector2.Distance(p, c);
            // The upper three quarters of a dial, its needle pointing up and right.
            float arc = MathF.Min(2f - MathF.Abs(r - 12f), p.Y - 6f);
            float needle = Stroke(p, 1.7f, c, new Vector2(23f, 21f));
            float hub = 3f - r;
            return MathF.Max(arc, MathF.Max(needle, hub));
        }));
        Write(icons, "fuel", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            // A pump with its gauge window cut out, and the hose.
            float pump = MathF.Min(Bar(x, y, 13f, 15f, 7f, 12f), -Bar(x, y, 13f, 21f, 4f, 3.2f));
            float hose = Stroke(p, 1.5f, new Vector2(20f, 22f), new Vector2(25f, 19f), new Vector2(25f, 9f), new Vector2(22f, 6f));
            return MathF.Max(pump, hose);
        }));
    }
}
