using System.Numerics;

namespace Corvanth.UiSprites;

/// <summary>The on-screen touch controls' pictures: the joystick's ring, and one icon per button.</summary>
public static partial class Program
{
    private static void WriteTouchIcons(string icons)
    {
        var c = new Vector2(16f, 16f);
        // The joystick's ring: a thin circle the knob travels inside.
        Write(icons, "touch_ring", Shape(64, 64, (x, y) => 1.6f - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(32f, 32f)) - 29.5f)));

        // Fire with a gun: a bullet standing upright.
        Write(icons, "touch_fire", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float body = Bar(x, y, 16f, 12f, 4.5f, 8f);
            float tip = Drop(new Vector2(x, 40f - y), new Vector2(16f, 20f), 4.5f, 12f);
            if (y < 20f) tip = -1f;
            float rim = Bar(x, y, 16f, 4f, 5.5f, 1.5f);
            return MathF.Max(MathF.Max(body, tip), MathF.Max(rim, Stroke(p, 0f, new Vector2(16f, 4f))));
        }));
        // Empty hands: a fist seen from the front, four knuckles over a thumb.
        Write(icons, "touch_hand", Shape(32, 32, (x, y) =>
        {
            float d = RoundRect(x, y, 7f, 5f, 18f, 14f, 4f);
            for (int i = 0; i < 4; i++) d = MathF.Max(d, RoundRect(x, y, 6f + i * 5f, 16f, 5f, 11f, 2.4f));
            return d;
        }));
        // A melee weapon: a blade with its guard and grip, on the diagonal.
        Write(icons, "touch_melee", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float blade = Polygon(p, new Vector2(27f, 27f), new Vector2(12f, 15f), new Vector2(15f, 12f));
            float guard = Stroke(p, 1.8f, new Vector2(8f, 15f), new Vector2(15f, 8f));
            float grip = Stroke(p, 2.2f, new Vector2(10f, 10f), new Vector2(5f, 5f));
            return MathF.Max(blade, MathF.Max(guard, grip));
        }));
        // Driving: a steering wheel.
        Write(icons, "touch_wheel", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float rim = 2.2f - MathF.Abs(Vector2.Distance(p, c) - 11.5f);
            float hub = 3.5f - Vector2.Distance(p, c);
            float spokes = MathF.Max(Stroke(p, 1.8f, new Vector2(5f, 16f), new Vector2(27f, 16f)), Stroke(p, 1.8f, c, new Vector2(16f, 5f)));
            return MathF.Max(rim, MathF.Max(hub, spokes));
        }));
        // Any other item: an open hand's tap, a dot inside a ring.
        Write(icons, "touch_use", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(2f - MathF.Abs(Vector2.Distance(p, c) - 11f), 5f - Vector2.Distance(p, c));
        }));
        // Aim: a sight's ring with its cross.
        Write(icons, "touch_aim", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 1.8f - MathF.Abs(Vector2.Distance(p, c) - 10f);
            float cross = MathF.Max(MathF.Max(Bar(x, y, 16f, 4.5f, 1.3f, 4.5f), Bar(x, y, 16f, 27.5f, 1.3f, 4.5f)),
                MathF.Max(Bar(x, y, 4.5f, 16f, 4.5f, 1.3f), Bar(x, y, 27.5f, 16f, 4.5f, 1.3f)));
            return MathF.Max(MathF.Max(ring, cross), 1.8f - Vector2.Distance(p, c));
        }));
        // Jump: an arrow up over a line of ground.
        Write(icons, "touch_jump", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float arrow = MathF.Max(Stroke(p, 2.2f, new Vector2(16f, 9f), new Vector2(16f, 26f)), Stroke(p, 2.2f, new Vector2(9f, 19f), new Vector2(16f, 26f), new Vector2(23f, 19f)));
            return MathF.Max(arrow, Bar(x, y, 16f, 4f, 11f, 1.6f));
        }));
        // Crouch: an arrow down onto a line.
        Write(icons, "touch_crouch", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float arrow = MathF.Max(Stroke(p, 2.2f, new Vector2(16f, 27f), new Vector2(16f, 11f)), Stroke(p, 2.2f, new Vector2(9f, 18f), new Vector2(16f, 11f), new Vector2(23f, 18f)));
            return MathF.Max(arrow, Bar(x, y, 16f, 5f, 11f, 1.6f));
        }));
        // Prone: a figure lying flat, the head at the left.
        Write(icons, "touch_prone", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(MathF.Max(4f - Vector2.Distance(p, new Vector2(7f, 13f)), Stroke(p, 3f, new Vector2(13f, 12f), new Vector2(27f, 11f))), Bar(x, y, 16f, 5f, 13f, 1.4f));
        }));
        // Lean left and right: a figure tilted to its side.
        foreach ((string name, float side) in new[] { ("touch_lean_left", -1f), ("touch_lean_right", 1f) })
        {
            Write(icons, name, Shape(32, 32, (x, y) =>
            {
                var p = new Vector2(x, y);
                var head = new Vector2(16f + side * 7f, 24f);
                float body = Stroke(p, 2.6f, new Vector2(16f, 5f), new Vector2(16f + side * 4.5f, 17f));
                return MathF.Max(4f - Vector2.Distance(p, head), body);
            }));
        }
        // The backpack: a bag with a flap and straps.
        Write(icons, "touch_backpack", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float bag = Stroke(p, 1.9f, new Vector2(8f, 4f), new Vector2(8f, 20f), new Vector2(24f, 20f), new Vector2(24f, 4f), new Vector2(8f, 4f));
            float flap = Stroke(p, 1.6f, new Vector2(8f, 14f), new Vector2(24f, 14f));
            float handle = Stroke(p, 1.8f, new Vector2(12f, 20f), new Vector2(12f, 26f), new Vector2(20f, 26f), new Vector2(20f, 20f));
            return MathF.Max(MathF.Max(bag, flap), handle);
        }));
        // Emote: a face with a smile.
        Write(icons, "touch_emote", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float face = 1.9f - MathF.Abs(Vector2.Distance(p, c) - 11.5f);
            float eyes = MathF.Max(2f - Vector2.Distance(p, new Vector2(12f, 19f)), 2f - Vector2.Distance(p, new Vector2(20f, 19f)));
            float smile = y < 15f ? 1.6f - MathF.Abs(Vector2.Distance(p, new Vector2(16f, 16f)) - 6.5f) : -1f;
            return MathF.Max(face, MathF.Max(eyes, smile));
        }));
        // The menu: three bars.
        Write(icons, "touch_menu", Shape(32, 32, (x, y) =>
            MathF.Max(MathF.Max(Bar(x, y, 16f, 9f, 10f, 1.8f), Bar(x, y, 16f, 16f, 10f, 1.8f)), Bar(x, y, 16f, 23f, 10f, 1.8f))));
        // Night vision: an eye.
        Write(icons, "touch_vision", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float lid = 1.8f - MathF.Abs(MathF.Max(Vector2.Distance(p, new Vector2(16f, 6f)), Vector2.Distance(p, new Vector2(16f, 26f))) - 14f);
            if (MathF.Abs(x - 16f) > 12f) lid = -1f;
            return MathF.Max(lid, 4f - Vector2.Distance(p, c));
        }));
        // Attachments: a wrench's ring end and handle.
        Write(icons, "touch_attachment", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float ring = 2.4f - MathF.Abs(Vector2.Distance(p, new Vector2(21f, 21f)) - 5f);
            return MathF.Max(ring, Stroke(p, 2.6f, new Vector2(17.5f, 17.5f), new Vector2(6f, 6f)));
        }));
        // The fire mode: three rounds in a row.
        Write(icons, "touch_firemode", Shape(32, 32, (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < 3; i++) d = MathF.Max(d, RoundRect(x, y, 6f + i * 7.5f, 7f, 5f, 18f, 2.5f));
            return d;
        }));
        // Leaving or using a vehicle: a door with an arrow out.
        Write(icons, "touch_vehicle", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            float door = Stroke(p, 1.9f, new Vector2(14f, 4f), new Vector2(6f, 4f), new Vector2(6f, 28f), new Vector2(14f, 28f));
            float arrow = MathF.Max(Stroke(p, 2f, new Vector2(12f, 16f), new Vector2(27f, 16f)), Stroke(p, 2f, new Vector2(21f, 22f), new Vector2(27f, 16f), new Vector2(21f, 10f)));
            return MathF.Max(door, arrow);
        }));
        // The brake: a bar held down in a ring.
        Write(icons, "touch_brake", Shape(32, 32, (x, y) =>
            MathF.Max(2f - MathF.Abs(Vector2.Distance(new Vector2(x, y), c) - 11.5f), Bar(x, y, 16f, 16f, 6.5f, 2.4f))));
        // The run lock: two chevrons pointing ahead.
        Write(icons, "touch_run", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(Stroke(p, 2.3f, new Vector2(8f, 10f), new Vector2(16f, 18f), new Vector2(24f, 10f)),
                Stroke(p, 2.3f, new Vector2(8f, 18f), new Vector2(16f, 26f), new Vector2(24f, 18f)));
        }));
        // The players list: three heads in a row.
        Write(icons, "touch_players", Shape(32, 32, (x, y) =>
        {
            var p = new Vector2(x, y);
            return MathF.Max(Person(p, 16f), MathF.Max(MathF.Max(Person(new Vector2(x, y + 2f), 7f), Person(new Vector2(x, y + 2f), 25f)) - 1.5f, -1f));
        }));
    }
}
