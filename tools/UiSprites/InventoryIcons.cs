/*
 * Draws 32-unit icons from the same signed depths as the HUD icons, using RoundRect, Polygon and
 * Drop from there along with Stroke. WriteInventoryIcons hands a lambda per icon to Shape and
 * saves the texture through Write. Parts are joined with MathF.Max and cut with MathF.Min, and
 * where both are used their order decides which parts a cut touches. The icons folder must exist
 * before the call.
 */
using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The inventory screens' icons: the tabs, the crafting entries and the crafting buttons.</summary>
public static partial class Program
{
    private static void WriteInventoryIcons(string icons)
    {
        // Tabs: a person for the character, rising bars for the skills, a hammer for crafting.
        Write(icons, "character", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float head = 6f - Vector2.Distance(p, new Vector2(16f, 22f));
            // The cut at y = 14 flattens the shoulders and leaves a gap of 2 below the head, whose
            // lowest point is y = 16.
            float body = MathF.Min(RoundRect(x, y, 6f, 3f, 20f, 13f, 6f), 14f - y);
            return MathF.Max(head, body);
        }));
        Write(icons, "skills", Shape(32, 32, (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < 3; i++) d = MathF.Max(d, RoundRect(x, y, 5f + i * 8f, 4f, 6f, 8f + i * 8f, 1.2f));
            return d;
        }));
        Write(icons, "craft", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float handle = Stroke(p, 2.2f, new Vector2(8f, 5f), new Vector2(20f, 19f));
            // A rectangle turned by 45 degrees. The handle ends inside it, so its round cap does
            // not show.
            float head = Polygon(p, new Vector2(13f, 23f), new Vector2(19f, 29f), new Vector2(28f, 20f), new Vector2(22f, 14f));
            return MathF.Max(handle, head);
        }));

        // Crafting entries: a crate for an ingredient, a wrench for the tool, a question for no result.
        Write(icons, "supply", Shape(32, 32, (x, y) =>
        {
            float box = RoundRect(x, y, 5f, 5f, 22f, 22f, 2f);
            float frame = MathF.Min(box, -RoundRect(x, y, 7.5f, 7.5f, 17f, 17f, 1f));
            // The cross would run to the canvas edges, so it is clipped to the crate's outline.
            float slats = MathF.Min(MathF.Max(1.2f - MathF.Abs(y - 16f), 1.2f - MathF.Abs(x - 16f)), box);
            return MathF.Max(frame, slats);
        }));
        Write(icons, "tool", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float shaft = Stroke(p, 2.4f, new Vector2(7f, 7f), new Vector2(19f, 19f));
            float jaw = 6.5f - Vector2.Distance(p, new Vector2(22f, 22f));
            float notch = Stroke(p, 2.2f, new Vector2(22f, 22f), new Vector2(29f, 29f));
            // The notch is taken from the jaw before the shaft is joined. Cutting the joined shape
            // would also trim the shaft's rounded end.
            return MathF.Max(shaft, MathF.Min(jaw, -notch));
        }));
        Write(icons, "result", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float hook = 2f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 20f)) - 6f);
            // Removes the lower left quarter of the ring. The hook then runs from (10, 20) over
            // the top and round to (16, 14), where the stem takes over.
            if (x < 16f && y < 20f) hook = -1f;
            float stem = Stroke(p, 2f, new Vector2(16f, 14f), new Vector2(16f, 11f));
            float dot = 2.3f - Vector2.Distance(p, new Vector2(16f, 5.5f));
            return MathF.Max(MathF.Max(hook, stem), dot);
        }));

        // Crafting buttons: a flame for cooking, an arrow for crafting.
        Write(icons, "fire", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float outer = Drop(p, new Vector2(16f, 12f), 9f, 30f);
            float inner = Drop(p, new Vector2(16f, 9f), 4f, 19f);
            // The smaller drop is cut out of the larger one, leaving a hollow in the lower part of
            // the flame.
            return MathF.Min(outer, -inner);
        }));
        // The note's Write button: a pencil over a line.
        Write(icons, "write", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float body = Stroke(p, 3f, new Vector2(10f, 11f), new Vector2(24f, 25f));
            float tip = Polygon(p, new Vector2(5f, 5f), new Vector2(11.5f, 8f), new Vector2(8f, 11.5f));
            float line = Stroke(p, 1.2f, new Vector2(14f, 4f), new Vector2(27f, 4f));
            return MathF.Max(MathF.Max(body, tip), line);
        }));
        Write(icons, "go", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float shaft = Stroke(p, 2.6f, new Vector2(5f, 16f), new Vector2(20f, 16f));
            // These corners run clockwise, which Polygon accepts. The shaft ends inside the
            // triangle, so its round cap is covered.
            float head = Polygon(p, new Vector2(17f, 26f), new Vector2(28f, 16f), new Vector2(17f, 6f));
            return MathF.Max(shaft, head);
        }));
    }
}
