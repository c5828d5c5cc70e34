/*
 * Fills the "editor" subfolder with 32-unit icons, each described by a lambda that tells how far a
 * point lies inside the shape. Shape calls the lambda once per pixel and turns the result into
 * alpha, and Write stores the texture with its sprite settings. Positive values are inside,
 * MathF.Max joins parts, and y grows upwards. The lambdas share the centre point c and keep no
 * state between pixels.
 */
using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The world editor's mode icons: gizmo tools, pivot and space.</summary>
public static partial class Program
{
    private static void WriteEditorIcons(string icons)
    {
        string folder = Path.Combine(icons, "editor");
        // Main creates only the parent folder, and Write does not create folders, so this must
        // come before the first Write.
        Directory.CreateDirectory(folder);
        var c = new Vector2(16f, 16f);

        // Move: four arrows out of the centre.
        Write(folder, "Move", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = MathF.Max(Stroke(p, 1.6f, new Vector2(4f, 16f), new Vector2(28f, 16f)), Stroke(p, 1.6f, new Vector2(16f, 4f), new Vector2(16f, 28f)));
            foreach (Vector2 dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                // For dir = (1, 0) the tip is (29, 16) and side is (0, 1), so the head's arms end
                // at (24, 20.5) and (24, 11.5).
                Vector2 tip = c + dir * 13f, side = new(-dir.Y, dir.X);
                d = MathF.Max(d, Stroke(p, 1.6f, tip - dir * 5f + side * 4.5f, tip, tip - dir * 5f - side * 4.5f));
            }
            return d;
        }));
        // Rotate: three quarters of a ring with an arrow head.
        Write(folder, "Rotate", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y) - c;
            float angle = MathF.Atan2(p.Y, p.X);
            float ring = 1.8f - MathF.Abs(p.Length() - 10f);
            // With y up this is the upper right quarter; -10 is far enough outside to give zero
            // alpha there.
            if (angle > 0f && angle < MathF.PI / 2f) ring = -10f;
            Vector2 tip = new(10f, 0f);
            float head = Stroke(p, 1.8f, tip + new Vector2(-4.5f, 4f), tip, tip + new Vector2(4.5f, 4f));
            return MathF.Max(ring, head);
        }));
        // Scale: a small square and a big corner with a diagonal between them.
        Write(folder, "Scale", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Stroke does not close its polyline, so the first corner is repeated at the end.
            float small = Stroke(p, 1.6f, new Vector2(5f, 5f), new Vector2(14f, 5f), new Vector2(14f, 14f), new Vector2(5f, 14f), new Vector2(5f, 5f));
            float corner = Stroke(p, 1.6f, new Vector2(18f, 27f), new Vector2(27f, 27f), new Vector2(27f, 18f));
            float diagonal = Stroke(p, 1.6f, new Vector2(14f, 14f), new Vector2(26f, 26f));
            return MathF.Max(small, MathF.Max(corner, diagonal));
        }));
        // All handles: a ring crossed by two axes.
        Write(folder, "PartSelection", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 1.5f - MathF.Abs(Vector2.Distance(p, c) - 11f);
            float axes = MathF.Max(Stroke(p, 1.5f, new Vector2(3f, 16f), new Vector2(29f, 16f)), Stroke(p, 1.5f, new Vector2(16f, 3f), new Vector2(16f, 29f)));
            return MathF.Max(ring, axes);
        }));
        // Pivot: a dot at the corner of a box; centre: a dot in the middle of a box.
        Write(folder, "Pivot", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = Stroke(p, 1.4f, new Vector2(6f, 6f), new Vector2(26f, 6f), new Vector2(26f, 26f), new Vector2(6f, 26f), new Vector2(6f, 6f));
            return MathF.Max(box, 4.5f - Vector2.Distance(p, new Vector2(6f, 6f)));
        }));
        Write(folder, "Center", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = Stroke(p, 1.4f, new Vector2(6f, 6f), new Vector2(26f, 6f), new Vector2(26f, 26f), new Vector2(6f, 26f), new Vector2(6f, 6f));
            return MathF.Max(box, 4.5f - Vector2.Distance(p, c));
        }));
        // Local: a turned cube's edges; global: a globe.
        Write(folder, "Local", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var top = new Vector2(16f, 28f); var left = new Vector2(5f, 22f); var right = new Vector2(27f, 22f);
            var mid = new Vector2(16f, 16f); var lowLeft = new Vector2(5f, 10f); var lowRight = new Vector2(27f, 10f); var bottom = new Vector2(16f, 4f);
            // A var pattern matches any value, so the two tests just name distances within the
            // expression. The outline is a hexagon, and the other strokes are the three edges that
            // meet at mid.
            return Stroke(p, 1.4f, top, right, lowRight, bottom, lowLeft, left, top) is var outline && Stroke(p, 1.4f, left, mid, right) is var upper
                ? MathF.Max(outline, MathF.Max(upper, Stroke(p, 1.4f, mid, bottom)))
                : 0f;
        }));
        Write(folder, "Global", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y) - c;
            float outline = 1.4f - MathF.Abs(p.Length() - 12f);
            // Scaling x by 2.2 squeezes the circle to an ellipse about 5.5 units wide on either
            // side. The division by 1.6 offsets part of the steeper slope that the scaling causes,
            // so the sides do not get too thin.
            float meridian = 1.4f - MathF.Abs(new Vector2(p.X * 2.2f, p.Y).Length() - 12f) / 1.6f;
            // The line is limited to the disc, or it would run on to the canvas edges.
            float equator = p.Length() < 12f ? 1.4f - MathF.Abs(p.Y) : -10f;
            return MathF.Max(outline, MathF.Max(meridian, equator));
        }));
    }
}
