/*
 * Draws the skill icons from formulas instead of artwork and saves them as named sprites. Each
 * lambda gives Shape a signed value for a point on a 32 by 32 canvas, positive inside the figure,
 * with y growing upward. MathF.Max joins parts, MathF.Min keeps their overlap, and a negated part
 * cuts a hole. The two level pips go to the shared icons folder, the skill pictures to
 * textures/skills under the content folder.
 */
using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The skills screen's icons: one per skill (named by the skill's key) and the filled and empty level pips.</summary>
public static partial class Program
{
    private static void WriteSkillIcons(string content, string icons)
    {
        string skills = Path.Combine(content, "textures", "skills");
        Directory.CreateDirectory(skills);

        Write(icons, "yesSkill", Shape(32, 32, (x, y) => RoundRect(x, y, 5f, 5f, 22f, 22f, 4f)));
        // The same 5 to 27 square as yesSkill with 8 to 24 cut out, leaving a frame 3 units thick,
        // so both pips share one outline.
        Write(icons, "noSkill", Shape(32, 32, (x, y) => MathF.Min(RoundRect(x, y, 5f, 5f, 22f, 22f, 4f), -RoundRect(x, y, 8f, 8f, 16f, 16f, 2f))));

        // Survival: a water drop.
        Write(skills, "survivalist", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float bulb = 8f - Vector2.Distance(p, new Vector2(16f, 12f));
            // The base corners sit inside the bulb, whose half-width at y 14 is about 7.7 against
            // the triangle's 7, so the outline has no notch.
            float tip = Polygon(p, new Vector2(9f, 14f), new Vector2(16f, 28f), new Vector2(23f, 14f));
            return MathF.Max(bulb, tip);
        }));
        // Endurance: a lightning bolt.
        Write(skills, "endurance", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(Polygon(p, new Vector2(18f, 29f), new Vector2(9f, 15f), new Vector2(16f, 15f)),
                MathF.Max(Polygon(p, new Vector2(16f, 15f), new Vector2(9f, 15f), new Vector2(23f, 17f)),
                    Polygon(p, new Vector2(23f, 17f), new Vector2(16f, 17f), new Vector2(14f, 3f))));
        }));
        // Stealth: an eye.
        Write(skills, "sneakybeaky", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float lid = MathF.Min(13f - Vector2.Distance(p, new Vector2(16f, 24f)), 13f - Vector2.Distance(p, new Vector2(16f, 8f)));
            // Keeps only the band where lid lies between 0 and 2.2. At the centre lid is 5, so
            // ring is -2.8 and the pupil alone fills it.
            float ring = MathF.Min(lid, -(lid - 2.2f));
            float pupil = 3.6f - Vector2.Distance(p, new Vector2(16f, 16f));
            return MathF.Max(ring, pupil);
        }));
        // Marksman: a crosshair.
        Write(skills, "marksman", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 1.9f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 16f)) - 9f);
            // Each line stops 6 units from the centre, crossing the ring but leaving the middle
            // open.
            float lines = MathF.Max(MathF.Max(Stroke(p, 1.7f, new Vector2(16f, 2f), new Vector2(16f, 10f)), Stroke(p, 1.7f, new Vector2(16f, 22f), new Vector2(16f, 30f))),
                MathF.Max(Stroke(p, 1.7f, new Vector2(2f, 16f), new Vector2(10f, 16f)), Stroke(p, 1.7f, new Vector2(22f, 16f), new Vector2(30f, 16f))));
            return MathF.Max(ring, lines);
        }));
        // Warrior: a sword with its guard.
        Write(skills, "warrior", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float blade = Stroke(p, 2.2f, new Vector2(12f, 12f), new Vector2(26f, 26f));
            // Crosses the diagonal at (10, 10), where the grip ends, so guard and grip meet.
            float guard = Stroke(p, 1.8f, new Vector2(6f, 14f), new Vector2(14f, 6f));
            float grip = Stroke(p, 1.8f, new Vector2(5f, 5f), new Vector2(10f, 10f));
            return MathF.Max(blade, MathF.Max(guard, grip));
        }));
        // Outdoors: a pine tree.
        Write(skills, "miner", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float crown = MathF.Max(Polygon(p, new Vector2(6f, 10f), new Vector2(16f, 22f), new Vector2(26f, 10f)), Polygon(p, new Vector2(9f, 18f), new Vector2(16f, 29f), new Vector2(23f, 18f)));
            float trunk = Stroke(p, 2f, new Vector2(16f, 3f), new Vector2(16f, 10f));
            return MathF.Max(crown, trunk);
        }));
        // Craftsman: a gear.
        Write(skills, "crafting", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x - 16f, y - 16f);
            float angle = MathF.Atan2(p.Y, p.X);
            // The cosine peaks eight times per turn, giving eight teeth of radius 12 with gaps at
            // 9.5. Raising 0.2 narrows the teeth. The jump of Atan2 from pi to -pi does not show,
            // as eight whole turns fit the circle.
            float teeth = MathF.Cos(angle * 8f) > 0.2f ? 12f : 9.5f;
            float body = teeth - p.Length();
            return MathF.Min(body, p.Length() - 4f);
        }));
        // Immunity: a shield with a cross.
        Write(skills, "immunity", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            // The triangle's top edge at y 15 overlaps the rectangle's bottom at 14, which hides
            // the seam.
            float shield = MathF.Max(RoundRect(x, y, 6f, 14f, 20f, 14f, 2f), Polygon(p, new Vector2(6f, 15f), new Vector2(16f, 3f), new Vector2(26f, 15f)));
            float cross = MathF.Max(Stroke(p, 1.8f, new Vector2(16f, 9f), new Vector2(16f, 23f)), Stroke(p, 1.8f, new Vector2(10f, 17f), new Vector2(22f, 17f)));
            return MathF.Min(shield, -cross);
        }));
    }
}
