/*
 * Describes 32-unit icons as functions of a point and holds the shape helpers that the inventory
 * icons also use. WriteHudIcons passes a lambda to Shape, which samples it at pixel centres with y
 * growing upwards, and Write saves the result. The helpers return a depth that is positive inside
 * and negative outside. MathF.Max therefore joins parts, MathF.Min keeps their overlap, and
 * MathF.Min with a negated part cuts that part out. Nothing is kept between pixels, so icons can
 * be changed one at a time, while a change to a helper reaches its other callers.
 */
using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The in-game icons: vitals, status marks, chat channels, reputation tiers, the pause menu's buttons and the crosshair's marks.</summary>
public static partial class Program
{
    private static void WriteHudIcons(string icons)
    {
        // Vitals: a plus for health, an apple for food, a drop for water, a trefoil for sickness, a bolt for stamina.
        Write(icons, "health", Shape(32, 32, (x, y) => MathF.Max(Bar(x, y, 16f, 16f, 4.5f, 12f), Bar(x, y, 16f, 16f, 12f, 4.5f))));
        Write(icons, "food", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Two overlapping discs, 7 units apart, leave a shallow notch at the top and bottom of
            // the apple.
            float body = MathF.Max(9.5f - Vector2.Distance(p, new Vector2(12.5f, 13f)), 9.5f - Vector2.Distance(p, new Vector2(19.5f, 13f)));
            float stem = Stroke(p, 1.6f, new Vector2(16f, 21f), new Vector2(17.5f, 27f));
            float leaf = 3.2f - Vector2.Distance(p, new Vector2(21.5f, 25f));
            return MathF.Max(body, MathF.Max(stem, leaf));
        }));
        Write(icons, "water", Shape(32, 32, (x, y) => Drop(new Vector2(x, y), new Vector2(16f, 12f), 8.5f, 28f)));
        Write(icons, "radiation", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x - 16f, y - 16f);
            float r = p.Length();
            float angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2f;
            float sector = MathF.Tau / 3f;
            // Folds the circle into three equal sectors, with a = 0 on a sector's middle line and
            // PI / 3 at its borders. The remainder is taken twice because % keeps the sign of a
            // negative angle. Straight up gives angle 0 and a = 1.05, which falls in a gap; the
            // blades are centred on 30, 150 and 270 degrees.
            float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
            // A blade lies between radii 5 and 13 and reaches 0.52 radians, about 30 degrees, to
            // either side of its middle. Multiplying by r turns the angle left over into an arc
            // length, so the sides are measured in the same units as the radii.
            float blade = MathF.Min(MathF.Min(r - 5f, 13f - r), (0.52f - a) * r);
            return MathF.Max(blade, 3f - r);
        }));
        // Polygon handles convex shapes only, so the bent bolt is joined from two triangles that
        // overlap between y = 14 and y = 18.
        Write(icons, "energy", Shape(32, 32, (x, y) => MathF.Max(
            Polygon(new Vector2(x, y), new Vector2(21f, 30f), new Vector2(8f, 14f), new Vector2(18.5f, 14f)),
            Polygon(new Vector2(x, y), new Vector2(11f, 2f), new Vector2(13.5f, 18f), new Vector2(24f, 18f)))));

        // Status marks: a falling drop for bleeding, a bone for broken bones, bubbles for oxygen.
        Write(icons, "bleeding", Shape(32, 32, (x, y) => MathF.Max(
            Drop(new Vector2(x, y), new Vector2(12f, 11f), 6.5f, 24f),
            Drop(new Vector2(x, y), new Vector2(23f, 16f), 3.6f, 23.5f))));
        Write(icons, "bones", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float shaft = Stroke(p, 2.6f, new Vector2(10f, 10f), new Vector2(22f, 22f));
            // The lowest float is the neutral start for a running MathF.Max.
            float ends = float.MinValue;
            foreach (Vector2 c in new[] { new Vector2(6.5f, 10f), new Vector2(10f, 6.5f), new Vector2(22f, 25.5f), new Vector2(25.5f, 22f) })
                ends = MathF.Max(ends, 3.4f - Vector2.Distance(p, c));
            return MathF.Max(shaft, ends);
        }));
        Write(icons, "oxygen", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float big = 2f - MathF.Abs(Vector2.Distance(p, new Vector2(12f, 11f)) - 6.5f);
            float mid = 1.8f - MathF.Abs(Vector2.Distance(p, new Vector2(21.5f, 19f)) - 4.2f);
            float small = 1.6f - MathF.Abs(Vector2.Distance(p, new Vector2(13.5f, 25f)) - 2.6f);
            return MathF.Max(big, MathF.Max(mid, small));
        }));
        Write(icons, "microphone", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float capsule = Stroke(p, 5f, new Vector2(16f, 17f), new Vector2(16f, 24f));
            float cup = 1.8f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 17f)) - 9f);
            // Keeps the lower half of the ring as the cup. Shape doubles the value and adds 0.5
            // before clamping, so anything from -0.25 down is fully transparent and -1 is enough
            // to erase.
            if (y > 17f) cup = -1f;
            float stand = MathF.Max(Stroke(p, 1.8f, new Vector2(16f, 8f), new Vector2(16f, 4f)), Stroke(p, 1.8f, new Vector2(10.5f, 4f), new Vector2(21.5f, 4f)));
            return MathF.Max(capsule, MathF.Max(cup, stand));
        }));
        Write(icons, "ping", Shape(32, 32, (x, y) =>
        {
            float d = float.MinValue;
            // Left edge and height grow by the same step: the first bar starts at x = 5 and is 4
            // high, the last starts at 24.5 and is 23.5 high.
            for (int i = 0; i < 4; i++) d = MathF.Max(d, RoundRect(x, y, 5f + i * 6.5f, 4f, 4.2f, 4f + i * 6.5f, 1.2f));
            return d;
        }));

        // Chat channels: a globe, two speakers side by side, a shield, a warning triangle.
        Write(icons, "global", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var c = new Vector2(16f, 16f);
            float ring = 1.8f - MathF.Abs(Vector2.Distance(p, c) - 11.5f);
            // Stretching x about the centre before measuring turns the circle into an ellipse with
            // a half width of 11.5 / 2.1, about 5.5.
            float meridian = 1.6f - MathF.Abs(Vector2.Distance(new Vector2((x - 16f) * 2.1f + 16f, y), c) - 11.5f);
            // The lines crossing the globe stop at the ring's middle radius, so they do not stick
            // out of it.
            float equator = Vector2.Distance(p, c) < 11.5f ? 1.6f - MathF.Abs(y - 16f) : -1f;
            float axis = Vector2.Distance(p, c) < 11.5f ? 1.6f - MathF.Abs(x - 16f) : -1f;
            return MathF.Max(MathF.Max(ring, meridian), MathF.Max(equator, axis));
        }));
        Write(icons, "local", Shape(32, 32, (x, y) => MathF.Max(Person(new Vector2(x, y), 10.5f), Person(new Vector2(x, y), 21.5f))));
        Write(icons, "clan", Shape(32, 32, (x, y) => Shield(new Vector2(x, y), 2.2f)));
        Write(icons, "alert", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float triangle = Polygon(p, new Vector2(16f, 28f), new Vector2(3f, 5f), new Vector2(29f, 5f));
            float bar = Stroke(p, 1.9f, new Vector2(16f, 13.5f), new Vector2(16f, 21f));
            float dot = 2f - Vector2.Distance(p, new Vector2(16f, 9f));
            // The negated mark is cut out of the filled triangle, so the background shows through
            // it.
            return MathF.Min(triangle, -MathF.Max(bar, dot));
        }));

        // Reputation: a plain ring; heroes a shield, bandits a mask, with one pip per tier above the first.
        Write(icons, "neutral", Shape(32, 32, (x, y) => 2.2f - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(16f, 16f)) - 9f)));
        for (int tier = 0; tier <= 5; tier++)
        {
            // A for loop's variable is shared by its closures, so the lambdas capture a copy made
            // in this pass.
            int pips = tier;
            Write(icons, "hero_" + tier, Shape(32, 32, (x, y) => MathF.Max(Shield(new Vector2(x, y), 2f), Pips(new Vector2(x, y), pips, 17f))));
            Write(icons, "bandit_" + tier, Shape(32, 32, (x, y) =>
            {
                var p = new Vector2(x, y);
                // A disc for the skull joined to a rounded block for the jaw. Pips draws 4 below
                // the height it is given, so 29 puts the row at y = 25, above the eyes at y = 18.
                float head = MathF.Max(11f - Vector2.Distance(p, new Vector2(16f, 18f)), RoundRect(x, y, 10f, 4f, 12f, 9f, 2f));
                float eyes = MathF.Max(3.2f - Vector2.Distance(p, new Vector2(11.5f, 18f)), 3.2f - Vector2.Distance(p, new Vector2(20.5f, 18f)));
                // The tier's pips are punched into the forehead.
                return MathF.Min(head, -MathF.Max(eyes, Pips(p, pips, 29f)));
            }));
        }

        // The pause menu: a keyboard, a monitor, a gear, a circular arrow.
        Write(icons, "keys", Shape(32, 32, (x, y) =>
        {
            // Taking a smaller rectangle out of a larger one leaves a frame 2 units wide, with
            // room for the keys inside.
            float body = MathF.Min(RoundRect(x, y, 3f, 8f, 26f, 16f, 3f), -RoundRect(x, y, 5f, 10f, 22f, 12f, 1.5f));
            float keys = float.MinValue;
            for (int i = 0; i < 5; i++) keys = MathF.Max(keys, RoundRect(x, y, 7f + i * 3.8f, 17f, 2.6f, 2.6f, 0.6f));
            for (int i = 0; i < 5; i++) keys = MathF.Max(keys, RoundRect(x, y, 7f + i * 3.8f, 13.5f, 2.6f, 2.6f, 0.6f));
            keys = MathF.Max(keys, RoundRect(x, y, 10f, 10.5f, 12f, 2f, 0.6f));
            return MathF.Max(body, keys);
        }));
        Write(icons, "graphics", Shape(32, 32, (x, y) =>
        {
            float screen = MathF.Min(RoundRect(x, y, 3f, 10f, 26f, 18f, 2.5f), -RoundRect(x, y, 5.5f, 12.5f, 21f, 13f, 1f));
            // The neck reaches from y = 5.5 to 10.5, so it overlaps both the foot and the screen's
            // lower edge and the parts read as one.
            float stand = MathF.Max(RoundRect(x, y, 14.5f, 5.5f, 3f, 5f, 0.5f), RoundRect(x, y, 9f, 3.5f, 14f, 2.6f, 1.2f));
            return MathF.Max(screen, stand);
        }));
        Write(icons, "settings", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x - 16f, y - 16f);
            float r = p.Length();
            float angle = MathF.Atan2(p.Y, p.X);
            // The cosine peaks eight times per turn, which gives eight teeth of radius 13 on a
            // body of radius 10. Raising the threshold of 0.2 narrows the teeth.
            float teeth = MathF.Cos(angle * 8f) > 0.2f ? 13f : 10f;
            return MathF.Min(teeth - r, r - 4.5f);
        }));
        Write(icons, "refresh", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            var c = new Vector2(16f, 16f);
            var d = p - c;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float ring = 2.2f - MathF.Abs(d.Length() - 10f);
            // Opens the ring at the upper right, where the arrow head sits. Atan2 gives -180 to
            // 180 degrees, and the gap does not cross that seam, so a plain range test is enough.
            if (angle > 35f && angle < 95f) ring = -1f;
            float head = Polygon(p, new Vector2(21f, 30f), new Vector2(30f, 24.5f), new Vector2(20.5f, 19f));
            return MathF.Max(ring, head);
        }));

        // The skins menu: a rifle for item skins, a figure for cloth skins.
        Write(icons, "rifle", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float barrel = RoundRect(x, y, 12f, 18f, 19f, 2.6f, 1f);
            float body = RoundRect(x, y, 9f, 15.5f, 12f, 5.5f, 1.2f);
            float stock = Polygon(p, new Vector2(1.5f, 13f), new Vector2(10f, 15.5f), new Vector2(10f, 21f), new Vector2(2.5f, 19f));
            // The top edge lies on the body's lower edge at y = 15.5. Pixel centres fall a quarter
            // unit off it: at y = 15.25 the depth of 0.25 becomes 0.25 * 2 + 0.5 = 1, so the joint
            // stays opaque.
            float magazine = Polygon(p, new Vector2(14f, 15.5f), new Vector2(18f, 15.5f), new Vector2(17f, 9f), new Vector2(13.5f, 10f));
            float grip = Polygon(p, new Vector2(9.5f, 15.5f), new Vector2(12f, 15.5f), new Vector2(10.5f, 11f), new Vector2(8.5f, 11.5f));
            return MathF.Max(MathF.Max(barrel, body), MathF.Max(stock, MathF.Max(magazine, grip)));
        }));
        Write(icons, "character", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float head = 5f - Vector2.Distance(p, new Vector2(16f, 24.5f));
            float torso = RoundRect(x, y, 10f, 9f, 12f, 10.5f, 3f);
            float legs = MathF.Max(RoundRect(x, y, 11f, 1.5f, 4.2f, 9f, 1.5f), RoundRect(x, y, 16.8f, 1.5f, 4.2f, 9f, 1.5f));
            float arms = MathF.Max(RoundRect(x, y, 6f, 9.5f, 3.6f, 9f, 1.5f), RoundRect(x, y, 22.4f, 9.5f, 3.6f, 9f, 1.5f));
            return MathF.Max(MathF.Max(head, torso), MathF.Max(legs, arms));
        }));

        // The crosshair's hit mark: four short diagonal ticks round the centre.
        Write(icons, "hitmarker", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MinValue;
            // The sign pairs mirror one tick into the four quarters; it runs from 5 to 12 units
            // off the centre on both axes.
            foreach ((float sx, float sy) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
                d = MathF.Max(d, Stroke(p, 1.6f, new Vector2(16f + sx * 5f, 16f + sy * 5f), new Vector2(16f + sx * 12f, 16f + sy * 12f)));
            return d;
        }));
    }

    /// <summary>
    /// An upright box given by its centre and half sizes, with square corners. The depth is the
    /// smaller of the two axis distances, so beyond a corner it understates the true distance.
    /// </summary>
    private static float Bar(float x, float y, float cx, float cy, float halfWidth, float halfHeight) =>
        MathF.Min(halfWidth - MathF.Abs(x - cx), halfHeight - MathF.Abs(y - cy));

    /// <summary>A rounded rectangle from its lower-left corner, positive inside.</summary>
    private static float RoundRect(float x, float y, float left, float bottom, float width, float height, float radius)
    {
        // Symmetry folds the point into one quarter, and q is its offset from an inner rectangle
        // shrunk by the radius. The radius must not exceed half the shorter side, or that inner
        // rectangle would have a negative size.
        float qx = MathF.Abs(x - (left + width / 2f)) - (width / 2f - radius), qy = MathF.Abs(y - (bottom + height / 2f)) - (height / 2f - radius);
        // Outside the inner rectangle the length term rounds the corners; inside it the larger,
        // negative q counts. For a 22-unit square at (5, 5) with radius 2, the centre gives -(0 -
        // 9 - 2) = 11, and the corner point (5, 5) gives -(2.83 - 2) = -0.83, which is outside.
        return -(new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius);
    }

    /// <summary>A drop: a disc at <paramref name="centre"/> drawn up into a point at height <paramref name="tip"/>.</summary>
    private static float Drop(Vector2 p, Vector2 centre, float radius, float tip)
    {
        float disc = radius - Vector2.Distance(p, centre);
        // Runs from 0 at the disc's centre to 1 at the point, so tip must lie above centre.Y.
        float t = Math.Clamp((p.Y - centre.Y) / (tip - centre.Y), 0f, 1f);
        // The half width shrinks evenly from radius to zero. For the water icon, y = 20 gives t =
        // 0.5 and a half width of 4.25, where the disc alone has about 2.9. The distance is
        // measured sideways, not at right angles to the slanted side.
        float cone = p.Y >= centre.Y && p.Y <= tip ? radius * (1f - t) - MathF.Abs(p.X - centre.X) : -1f;
        return MathF.Max(disc, cone);
    }

    /// <summary>A convex polygon (corners in either winding), positive inside.</summary>
    private static float Polygon(Vector2 p, params Vector2[] corners)
    {
        float inside = float.MaxValue, edge = float.MaxValue;
        float area = 0f;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
            // Sums to twice the signed area, which is positive for counter-clockwise corners. Its
            // sign makes the side distances below positive inside for either winding. The corners
            // must enclose an area: with a sign of 0, the distances would vanish everywhere.
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = MathF.Sign(area);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
            Vector2 ab = b - a;
            // The cross product divided by the edge length is the signed distance to the edge's
            // endless line, so two neighbouring corners must not coincide.
            float side = sign * (ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X)) / ab.Length();
            // One negative side puts the point outside. This holds for convex shapes only, since a
            // bent shape has inner points beyond the line of some edge.
            inside = MathF.Min(inside, side);
            edge = MathF.Min(edge, Segment(p, a, b));
        }
        // Outside, the distance to the nearest edge segment is used, because past a corner the
        // endless lines would come out too close.
        return inside >= 0f ? MathF.Min(inside, edge) : -edge;
    }

    /// <summary>
    /// A head above a pair of shoulders, which are a disc cut flat at y = 5. The disc tops out at
    /// 13.5 and the head begins at 17, so a gap separates them.
    /// </summary>
    private static float Person(Vector2 p, float cx) => MathF.Max(
        4f - Vector2.Distance(p, new Vector2(cx, 21f)),
        MathF.Min(6.5f - Vector2.Distance(p, new Vector2(cx, 7f)), p.Y - 5f));

    /// <summary>A shield outline with a flat top and a pointed foot.</summary>
    private static float Shield(Vector2 p, float halfWidth)
    {
        // The first corner is repeated to close the line. Only the line is drawn, so the inside
        // stays free for the pips.
        Vector2[] outline = [new(6f, 26f), new(26f, 26f), new(26f, 15f), new(16f, 4f), new(6f, 15f), new(6f, 26f)];
        return Stroke(p, halfWidth, outline);
    }

    /// <summary>Up to five small dots in a row centred on the shape, <paramref name="height"/> up.</summary>
    private static float Pips(Vector2 p, int count, float height)
    {
        // With a count of 0 this is returned as it is, and it leaves the caller's MathF.Max
        // unchanged, so tier 0 shows no pips.
        float d = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            // Subtracting half of count - 1 centres the row on x = 16: three pips stand at 12.4,
            // 16 and 19.6, two at 14.2 and 17.8.
            float x = 16f + (i - (count - 1) / 2f) * 3.6f;
            d = MathF.Max(d, 1.3f - Vector2.Distance(p, new Vector2(x, height - 4f)));
        }
        return d;
    }
}
