/*
 * Builds models from primitives through chained calls on a fresh Model, so methods share no state
 * and a caller may change the result. Dimensions are metres, and the literal material names are
 * keys of Palette.Colours. Where a method takes a length or height, the parts and nodes that
 * depend on it are computed from it, while the rest sit at fixed coordinates that have to be moved
 * together by hand. Small overlaps hide seams, and thin details stand just proud of the surface
 * beneath so that they win the depth test in Raster.
 */
using System.Numerics;
using static Corvanth.ItemContent.Model;

namespace Corvanth.ItemContent;

/// <summary>The model of every kind of item, built from boxes, cylinders and balls at a believable size.</summary>
internal static class Shapes
{
    // Guns point along +z; the grip is near the origin.
    public static Model Rifle(string body, string furniture, float barrel, bool stock = true, bool handguard = true)
    {
        // The receiver spans z -0.06 to 0.26, and the barrel starts at that front face: a barrel
        // of 0.4 is centred at 0.46 and ends at 0.66. The thin rail rests on the receiver's top at
        // y 0.0875.
        var m = new Model()
            .Box(body, V(0, 0.05f, 0.1f), V(0.05f, 0.075f, 0.32f))
            .Box(body, V(0, 0.095f, 0.08f), V(0.035f, 0.015f, 0.26f))
            .Rod("black", V(0, 0.065f, 0.26f + barrel * 0.5f), 0.022f, barrel)
            .Box(furniture, V(0, -0.035f, 0.0f), V(0.034f, 0.11f, 0.045f), V(-18, 0, 0))
            .Box(body, V(0, 0.0f, 0.05f), V(0.012f, 0.03f, 0.07f));
        // Fixed at z 0.25 to 0.47 whatever the barrel, so a barrel of 0.21 or less ends inside it.
        if (handguard) m.Box(furniture, V(0, 0.058f, 0.36f), V(0.056f, 0.058f, 0.22f));
        if (stock)
        {
            // Reaches forward to about z -0.04, past the receiver's rear at -0.06, so the two join
            // without a gap.
            m.Box(furniture, V(0, 0.035f, -0.16f), V(0.042f, 0.075f, 0.24f), V(-4, 0, 0))
             .Box(furniture, V(0, 0.01f, -0.28f), V(0.046f, 0.13f, 0.03f));
        }
        float muzzle = 0.26f + barrel;
        // Only the "barrel" node follows the barrel length. The sight node lies just above the
        // rail's top at y 0.1025, so raising the rail means raising the node.
        return m.Node("magazine", V(0, 0.0f, 0.14f)).Node("sight", V(0, 0.103f, 0.08f)).Node("tactical", V(0, 0.02f, 0.38f))
            .Node("barrel", V(0, 0.065f, muzzle)).Node("eject", V(0.03f, 0.07f, 0.12f)).Node("aim", V(0, 0.125f, -0.05f));
    }

    /// <summary>
    /// The slide ends at z 0.14 and a short stub carries the muzzle to 0.15, where the "barrel"
    /// node sits. The "magazine" node shares the grip's centre, so a magazine placed there sits
    /// within the grip.
    /// </summary>
    public static Model Pistol(string body, string grip) => new Model()
        .Box(body, V(0, 0.075f, 0.05f), V(0.03f, 0.035f, 0.18f))
        .Box(grip, V(0, 0.045f, 0.04f), V(0.028f, 0.025f, 0.15f))
        .Box(grip, V(0, -0.01f, -0.01f), V(0.03f, 0.11f, 0.045f), V(-14, 0, 0))
        .Box("black", V(0, 0.025f, 0.035f), V(0.008f, 0.008f, 0.05f))
        .Rod("black", V(0, 0.075f, 0.145f), 0.012f, 0.01f)
        .Node("magazine", V(0, -0.01f, -0.01f)).Node("sight", V(0, 0.094f, 0.03f)).Node("tactical", V(0, 0.03f, 0.1f))
        .Node("barrel", V(0, 0.075f, 0.15f)).Node("eject", V(0.018f, 0.08f, 0.06f)).Node("aim", V(0, 0.11f, -0.06f));

    /// <summary>
    /// The upper rod is the barrel, from the receiver's front at z 0.19 to the "barrel" node at
    /// 0.85. The thinner rod under it stops at 0.7 and runs through the wooden fore-end. The
    /// "magazine" node is the receiver's centre.
    /// </summary>
    public static Model Shotgun() => new Model()
        .Box("gunmetal", V(0, 0.05f, 0.08f), V(0.05f, 0.07f, 0.22f))
        .Rod("gunmetal", V(0, 0.07f, 0.52f), 0.026f, 0.66f)
        .Rod("black", V(0, 0.038f, 0.45f), 0.022f, 0.5f)
        .Box("wood", V(0, 0.036f, 0.38f), V(0.05f, 0.045f, 0.18f))
        .Box("wood", V(0, 0.02f, -0.18f), V(0.045f, 0.08f, 0.3f), V(-6, 0, 0))
        .Box("black", V(0, 0.0f, -0.33f), V(0.048f, 0.13f, 0.025f))
        .Box("wood", V(0, -0.03f, -0.01f), V(0.034f, 0.09f, 0.045f), V(-25, 0, 0))
        .Node("magazine", V(0, 0.05f, 0.08f)).Node("sight", V(0, 0.09f, 0.08f)).Node("tactical", V(0, 0.02f, 0.6f))
        .Node("barrel", V(0, 0.07f, 0.85f)).Node("eject", V(0.03f, 0.06f, 0.1f)).Node("aim", V(0, 0.1f, -0.05f));

    /// <summary>
    /// The chrome rod lies along x from 0.01, inside the receiver, to 0.07, where the ball forms
    /// the bolt's knob; move the two together.
    /// </summary>
    public static Model BoltRifle() => new Model()
        .Box("wood", V(0, 0.03f, 0.15f), V(0.045f, 0.06f, 0.55f))
        .Box("wood", V(0, 0.015f, -0.2f), V(0.042f, 0.09f, 0.3f), V(-5, 0, 0))
        .Box("wood", V(0, -0.005f, -0.36f), V(0.045f, 0.13f, 0.03f))
        .Box("gunmetal", V(0, 0.07f, 0.05f), V(0.036f, 0.035f, 0.2f))
        .Rod("black", V(0, 0.07f, 0.55f), 0.02f, 0.75f)
        .Rod("chrome", V(0.04f, 0.07f, -0.02f), 0.01f, 0.06f, 'x')
        .Ball("chrome", V(0.07f, 0.07f, -0.02f), V(0.02f, 0.02f, 0.02f))
        .Node("magazine", V(0, 0.03f, 0.06f)).Node("sight", V(0, 0.088f, 0.05f)).Node("tactical", V(0, 0.0f, 0.35f))
        .Node("barrel", V(0, 0.07f, 0.92f)).Node("eject", V(0.025f, 0.075f, 0.06f)).Node("aim", V(0, 0.11f, -0.1f));

    /// <summary>A bow held upright, the arrow along +z; the string runs between the limb tips behind the grip.</summary>
    public static Model Bow(string wood, float height, bool recurve)
    {
        // Half the height, measured from the grip's centre to a limb tip. The limbs start at 0.06,
        // inside the grip's half length of 0.07, so this must stay above 0.06.
        float h = height * 0.5f;
        var m = new Model().Box("leather", V(0, 0, 0), V(0.035f, 0.14f, 0.045f));
        int steps = 4;
        // Side -1 builds the lower limb and +1 the upper, as mirror images.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < steps; i++)
            {
                // Each limb is four straight pieces along the curve. At a height of 1.4 each
                // covers 0.16 in y, the first going from 0.06 to 0.22.
                float t0 = (float)i / steps, t1 = (float)(i + 1) / steps;
                float y0 = side * (0.06f + t0 * (h - 0.06f)), y1 = side * (0.06f + t1 * (h - 0.06f));
                float z0 = Curve(t0, recurve), z1 = Curve(t1, recurve);
                var mid = V(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
                float len = MathF.Sqrt((y1 - y0) * (y1 - y0) + (z1 - z0) * (z1 - z0));
                // Turns the box's y axis onto the segment. The first piece of that plain bow drops
                // 0.0075 in z over 0.16, about -2.7 degrees; its lower twin gets about -177.3,
                // which looks mirrored because a box is symmetric.
                float angle = MathF.Atan2(z1 - z0, y1 - y0) * 180f / MathF.PI;
                // Pieces narrow from 0.028 to 0.016 towards the tip, and the extra 0.01 of length
                // closes the joints.
                m.Box(wood, mid, V(0.028f - 0.004f * i, len + 0.01f, 0.014f), V(angle, 0, 0));
            }
        }
        // The string nodes use the limbs' own curve, so they stay at the tips when it changes: z
        // is -0.12 for a plain bow and about -0.063 for a recurve, which is deepest, near -0.145,
        // two thirds of the way out. The anchors name "string" as parent, yet their positions are
        // in model space, as Model.Add shifts parents and children alike.
        float tipZ = Curve(1f, recurve);
        return m.Node("magazine", V(0, 0.03f, 0.05f)).Node("aim", V(0, 0.05f, -0.35f))
            .Node("string", V(0, 0, tipZ)).Node("anchor_0", V(0, h, tipZ), "string").Node("anchor_1", V(0, -h, tipZ), "string");
    }

    // The limbs bend back towards the archer, a recurve's tips turn forward again.
    private static float Curve(float t, bool recurve) => recurve ? -0.16f * MathF.Sin(t * MathF.PI * 0.75f) + 0.05f * t * t * t : -0.12f * t * t;

    /// <summary>
    /// The two limbs are mirrored in x and in their turn. The "string" node lies 0.09 behind its
    /// anchors, so a string drawn through the three points forms a V.
    /// </summary>
    public static Model Crossbow() => new Model()
        .Box("wood", V(0, 0.03f, 0.05f), V(0.04f, 0.05f, 0.6f))
        .Box("wood", V(0, 0.0f, -0.28f), V(0.042f, 0.1f, 0.14f))
        .Box("black", V(0, -0.03f, -0.05f), V(0.03f, 0.08f, 0.04f), V(-15, 0, 0))
        .Box("gunmetal", V(-0.16f, 0.055f, 0.33f), V(0.32f, 0.02f, 0.03f), V(0, 14, 0))
        .Box("gunmetal", V(0.16f, 0.055f, 0.33f), V(0.32f, 0.02f, 0.03f), V(0, -14, 0))
        .Node("magazine", V(0, 0.06f, 0.15f)).Node("sight", V(0, 0.06f, 0.0f)).Node("aim", V(0, 0.09f, -0.2f))
        .Node("string", V(0, 0.055f, 0.2f)).Node("anchor_0", V(-0.31f, 0.055f, 0.29f), "string").Node("anchor_1", V(0.31f, 0.055f, 0.29f), "string");

    /// <summary>
    /// Hangs from the origin, which is its top, so a longer magazine grows downwards only. The
    /// brass strip shows just above the top.
    /// </summary>
    public static Model Magazine(string colour, float length, float tilt, float width = 0.028f) => new Model()
        .Box(colour, V(0, -length * 0.5f, 0), V(width, length, 0.06f), V(tilt, 0, 0))
        .Box("brass", V(0, 0.003f, 0), V(width * 0.7f, 0.008f, 0.045f));

    /// <summary>
    /// The origin lies at the fletching: the shaft runs from z -0.05 to 0.65 and the head on to
    /// 0.68. The quarter-right-angle turn gives the square head a diamond section.
    /// </summary>
    public static Model Arrow(string shaft, string fletch) => new Model()
        .Rod(shaft, V(0, 0, 0.3f), 0.008f, 0.7f)
        .Box("steel", V(0, 0, 0.66f), V(0.018f, 0.018f, 0.04f), V(0, 0, 45))
        .Box(fletch, V(0, 0.012f, -0.0f), V(0.002f, 0.018f, 0.08f))
        .Box(fletch, V(0.011f, -0.007f, 0.0f), V(0.018f, 0.002f, 0.08f), V(0, 0, 30))
        .Box(fletch, V(-0.011f, -0.007f, 0.0f), V(0.018f, 0.002f, 0.08f), V(0, 0, -30));

    public static Model Shells(string hull, int count)
    {
        var m = new Model();
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x = 0: three shells stand at -0.024, 0 and 0.024, with 0.002
            // between their bases. A count of zero leaves the model empty.
            float x = (i - (count - 1) * 0.5f) * 0.024f;
            m.Rod(hull, V(x, 0.03f, 0), 0.021f, 0.05f, 'y').Rod("brass", V(x, 0.0f, 0), 0.022f, 0.014f, 'y');
        }
        return m;
    }

    public static Model Rounds(int count)
    {
        var m = new Model();
        for (int i = 0; i < count; i++)
        {
            // Same centring as in Shells with a closer step: four rounds stand at -0.024, -0.008,
            // 0.008 and 0.024. The copper ball sinks into the case so that only its tip shows.
            float x = (i - (count - 1) * 0.5f) * 0.016f;
            m.Rod("brass", V(x, 0.025f, 0), 0.012f, 0.05f, 'y').Ball("copper", V(x, 0.055f, 0), V(0.011f, 0.022f, 0.011f));
        }
        return m;
    }

    /// <summary>An open window on a mount, so the eye looks through it at the dot that hangs in its middle.</summary>
    public static Model RedDot() => new Model()
        .Box("black", V(0, 0.008f, 0), V(0.028f, 0.016f, 0.05f))
        .Box("black", V(0, 0.049f, 0), V(0.038f, 0.006f, 0.045f))
        .Box("black", V(0.016f, 0.032f, 0), V(0.006f, 0.034f, 0.045f))
        .Box("black", V(-0.016f, 0.032f, 0), V(0.006f, 0.034f, 0.045f))
        .Ball("red", V(0, 0.03f, 0.02f), V(0.004f, 0.004f, 0.004f))
        .Node("aim", V(0, 0.03f, -0.12f));

    /// <summary>
    /// The "aim" node is level with the pane's centre at y 0.035, so a line along z from it passes
    /// through the middle of the frame.
    /// </summary>
    public static Model Holo() => new Model()
        .Box("black", V(0, 0.01f, 0), V(0.035f, 0.02f, 0.07f))
        .Box("black", V(0.016f, 0.035f, 0.02f), V(0.004f, 0.035f, 0.03f))
        .Box("black", V(-0.016f, 0.035f, 0.02f), V(0.004f, 0.035f, 0.03f))
        .Box("black", V(0, 0.054f, 0.02f), V(0.036f, 0.004f, 0.03f))
        .Box("glass", V(0, 0.035f, 0.02f), V(0.028f, 0.03f, 0.003f))
        .Node("aim", V(0, 0.035f, -0.12f));

    /// <summary>
    /// The tube, both end pieces, the lens and the three nodes share the axis y 0.04 and have to
    /// move together. The lens pokes out of the front piece, which ends at z 0.155, or it would be
    /// hidden.
    /// </summary>
    public static Model Scope() => new Model()
        .Box("black", V(0, 0.01f, 0), V(0.02f, 0.02f, 0.08f))
        .Rod("black", V(0, 0.04f, 0), 0.032f, 0.26f)
        .Rod("black", V(0, 0.04f, 0.12f), 0.046f, 0.07f)
        .Rod("black", V(0, 0.04f, -0.11f), 0.04f, 0.05f)
        .Rod("black", V(0, 0.065f, 0), 0.014f, 0.02f, 'y')
        .Rod("lens", V(0, 0.04f, 0.156f), 0.04f, 0.003f)
        .Node("aim", V(0, 0.04f, -0.2f)).Node("zoom", V(0, 0.04f, 0.1f)).Node("scope", V(0, 0.04f, -0.13f));

    /// <summary>
    /// Like the other underslung attachments, it hangs below its origin, the mounting point.
    /// </summary>
    public static Model Foregrip() => new Model()
        .Box("black", V(0, -0.005f, 0), V(0.02f, 0.012f, 0.05f))
        .Rod("black", V(0, -0.05f, 0), 0.028f, 0.085f, 'y');

    /// <summary>
    /// The flag changes only the colour of the front disc, which stands just proud of the body's
    /// end at z 0.055.
    /// </summary>
    public static Model TacLight(bool laser) => new Model()
        .Box("black", V(0, -0.008f, 0), V(0.02f, 0.012f, 0.04f))
        .Rod("black", V(0, -0.025f, 0.01f), 0.026f, 0.09f)
        .Rod(laser ? "red" : "glass", V(0, -0.025f, 0.056f), 0.022f, 0.004f);

    /// <summary>
    /// The opposite tilts bring the legs together at the mount and spread the feet to about 0.06 on
    /// either side, 0.16 below the origin.
    /// </summary>
    public static Model Bipod() => new Model()
        .Box("black", V(0, -0.008f, 0), V(0.03f, 0.016f, 0.03f))
        .Rod("black", V(0.03f, -0.08f, 0.02f), 0.01f, 0.17f, 'y', V(0, 0, 22))
        .Rod("black", V(-0.03f, -0.08f, 0.02f), 0.01f, 0.17f, 'y', V(0, 0, -22));

    /// <summary>
    /// The blade runs forward from z 0 to 0.2, and a small box turned by 45 degrees forms its
    /// point.
    /// </summary>
    public static Model Bayonet() => new Model()
        .Box("black", V(0, -0.01f, -0.02f), V(0.02f, 0.02f, 0.06f))
        .Box("chrome", V(0, -0.012f, 0.1f), V(0.004f, 0.024f, 0.2f))
        .Box("chrome", V(0, -0.003f, 0.205f), V(0.004f, 0.012f, 0.02f), V(45, 0, 0));

    /// <summary>
    /// The origin is the rear face and the body extends along +z, so placed at a gun's "barrel"
    /// node it continues the barrel.
    /// </summary>
    public static Model Suppressor() => new Model().Rod("black", V(0, 0, 0.09f), 0.034f, 0.18f).Rod("grey_dark", V(0, 0, 0.182f), 0.03f, 0.004f);

    /// <summary>
    /// Starts at its rear face like the suppressor, with a flat crossbar that sticks out at the
    /// sides near the front.
    /// </summary>
    public static Model FlashHider() => new Model().Rod("black", V(0, 0, 0.03f), 0.026f, 0.06f).Box("grey_dark", V(0, 0, 0.05f), V(0.03f, 0.004f, 0.02f));

    // Melee weapons and tools stand upright, the handle's end at the origin, the working end up.
    public static Model Axe(string head, float length = 0.8f) => new Model()
        .Rod("wood_light", V(0, length * 0.5f, 0), 0.032f, length, 'y')
        .Box(head, V(0, length - 0.05f, 0.05f), V(0.02f, 0.1f, 0.16f))
        .Box("chrome", V(0, length - 0.05f, 0.135f), V(0.012f, 0.13f, 0.02f))
        .Box(head, V(0, length - 0.05f, -0.05f), V(0.03f, 0.05f, 0.06f));

    /// <summary>
    /// Two mirrored arms form the head, and the thicker block in the middle covers the seam and the
    /// handle's top.
    /// </summary>
    public static Model Pickaxe() => new Model()
        .Rod("wood", V(0, 0.42f, 0), 0.034f, 0.84f, 'y')
        .Box("gunmetal", V(0, 0.83f, 0.12f), V(0.025f, 0.035f, 0.24f), V(-10, 0, 0))
        .Box("gunmetal", V(0, 0.83f, -0.12f), V(0.025f, 0.035f, 0.24f), V(10, 0, 0))
        .Box("gunmetal", V(0, 0.82f, 0), V(0.04f, 0.06f, 0.05f));

    /// <summary>
    /// Stands the other way up from its neighbours: the blade is round the origin, from y -0.09 to
    /// 0.17, and the grip's loop is at the top near 0.96.
    /// </summary>
    public static Model Shovel() => new Model()
        .Rod("wood_light", V(0, 0.5f, 0), 0.03f, 0.8f, 'y')
        .Box("black", V(0, 0.96f, 0), V(0.02f, 0.02f, 0.12f))
        .Box("black", V(0, 0.92f, 0.055f), V(0.02f, 0.08f, 0.02f))
        .Box("black", V(0, 0.92f, -0.055f), V(0.02f, 0.08f, 0.02f))
        .Box("grey", V(0, 0.04f, 0), V(0.2f, 0.26f, 0.015f))
        .Rod("grey", V(0, 0.18f, 0), 0.045f, 0.07f, 'y');

    /// <summary>
    /// The handle and guard take up the first 0.13 of height and the blade grows from there: a
    /// blade of 0.2 ends at 0.33, with a turned box as its point.
    /// </summary>
    public static Model Blade(string handle, float blade, float width) => new Model()
        .Box(handle, V(0, 0.06f, 0), V(0.026f, 0.12f, 0.034f))
        .Box("black", V(0, 0.125f, 0), V(0.03f, 0.01f, 0.06f))
        .Box("chrome", V(0, 0.13f + blade * 0.5f, 0.005f), V(0.005f, blade, width))
        .Box("chrome", V(0, 0.13f + blade + 0.012f, 0.012f), V(0.005f, 0.03f, width * 0.6f), V(40, 0, 0));

    /// <summary>
    /// Three overlapping rods of diameter 0.032, 0.042 and 0.052 step up to the barrel. The black
    /// wrap is wider than the handle inside it, so it covers the wood.
    /// </summary>
    public static Model Bat() => new Model()
        .Rod("wood_pale", V(0, 0.14f, 0), 0.032f, 0.28f, 'y')
        .Rod("wood_pale", V(0, 0.47f, 0), 0.052f, 0.4f, 'y')
        .Rod("wood_pale", V(0, 0.34f, 0), 0.042f, 0.16f, 'y')
        .Rod("black", V(0, 0.08f, 0), 0.036f, 0.12f, 'y')
        .Rod("wood_pale", V(0, 0.005f, 0), 0.046f, 0.012f, 'y');

    /// <summary>
    /// Tilted by 60 degrees, the upper rod starts at the shaft's top and reaches forward to about z
    /// 0.083, forming the hook.
    /// </summary>
    public static Model Crowbar() => new Model()
        .Rod("red", V(0, 0.36f, 0), 0.022f, 0.72f, 'y')
        .Rod("red", V(0, 0.74f, 0.04f), 0.022f, 0.1f, 'y', V(60, 0, 0))
        .Rod("red", V(0, 0.01f, 0.015f), 0.022f, 0.05f, 'y', V(30, 0, 0));

    /// <summary>
    /// The head is centred on the handle's end and scales with headSize: 0.1 gives a block of 0.05
    /// by 0.05 by 0.14, longest along z.
    /// </summary>
    public static Model Hammer(string head, float length, float headSize) => new Model()
        .Rod("wood_light", V(0, length * 0.5f, 0), 0.03f, length, 'y')
        .Box(head, V(0, length, 0), V(headSize * 0.5f, headSize * 0.5f, headSize * 1.4f));

    /// <summary>
    /// The twig leans towards +x and ends inside the leaf ball, so the two must move together.
    /// </summary>
    public static Model Branch() => new Model()
        .Rod("bark", V(0, 0.35f, 0), 0.045f, 0.7f, 'y', V(0, 0, 4))
        .Rod("bark", V(0.05f, 0.55f, 0), 0.018f, 0.2f, 'y', V(0, 0, -35))
        .Ball("leaf", V(0.1f, 0.64f, 0), V(0.06f, 0.04f, 0.05f));

    /// <summary>
    /// Lies along +z from the origin rather than standing. The body is 0.7 of the head's diameter,
    /// and the button's height follows from it: with a head of 0.05 the body's radius is 0.0175 and
    /// the button is centred at 0.019.
    /// </summary>
    public static Model Torch(string body, float length, float head) => new Model()
        .Rod(body, V(0, 0, length * 0.5f), head * 0.7f, length)
        .Rod(body, V(0, 0, length + 0.02f), head, 0.05f)
        .Rod("glass", V(0, 0, length + 0.046f), head * 0.85f, 0.004f)
        .Box("black", V(0, head * 0.38f, length * 0.35f), V(0.012f, 0.008f, 0.025f));

    /// <summary>
    /// The dark chain box is thicker and taller than the steel bar but 0.02 shorter, so steel shows
    /// only at the two ends.
    /// </summary>
    public static Model Chainsaw() => new Model()
        .Box("orange", V(0, 0.06f, 0), V(0.12f, 0.14f, 0.26f))
        .Box("black", V(0, 0.16f, -0.02f), V(0.03f, 0.04f, 0.16f))
        .Box("black", V(0, 0.12f, 0.1f), V(0.14f, 0.025f, 0.025f))
        .Box("steel", V(0, 0.04f, 0.33f), V(0.012f, 0.07f, 0.42f))
        .Box("grey_dark", V(0, 0.04f, 0.33f), V(0.016f, 0.08f, 0.4f));

    /// <summary>
    /// The ball rounds off the upright tank's top, and the nozzle points along +z from the brass
    /// valve.
    /// </summary>
    public static Model RepairTorch() => new Model()
        .Rod("blue", V(0, 0.12f, 0), 0.07f, 0.24f, 'y')
        .Ball("blue", V(0, 0.24f, 0), V(0.07f, 0.04f, 0.07f))
        .Box("brass", V(0, 0.27f, 0.02f), V(0.025f, 0.035f, 0.04f))
        .Rod("brass", V(0, 0.28f, 0.1f), 0.012f, 0.14f)
        .Box("black", V(0.04f, 0.27f, 0.01f), V(0.03f, 0.012f, 0.012f));

    /// <summary>
    /// The tilted arm links the base to the lifting plate, and the handle reaches back from inside
    /// the base.
    /// </summary>
    public static Model Jack() => new Model()
        .Box("red", V(0, 0.02f, 0), V(0.1f, 0.04f, 0.26f))
        .Box("red", V(0, 0.08f, 0.02f), V(0.05f, 0.1f, 0.08f), V(30, 0, 0))
        .Box("grey_dark", V(0, 0.13f, 0.05f), V(0.07f, 0.015f, 0.07f))
        .Rod("chrome", V(0, 0.05f, -0.2f), 0.016f, 0.22f);

    /// <summary>
    /// The label is 2% wider than the can, so it shows in front of the steel, and it covers the
    /// middle 70% of the height.
    /// </summary>
    public static Model Can(string label, float height = 0.11f, float diameter = 0.075f) => new Model()
        .Rod("steel", V(0, height * 0.5f, 0), diameter, height, 'y')
        .Rod(label, V(0, height * 0.5f, 0), diameter * 1.02f, height * 0.7f, 'y');

    /// <summary>
    /// Heights are fractions of the total while diameters are fixed, so a taller bottle becomes
    /// slimmer. Body, shoulder, neck and cap overlap in turn.
    /// </summary>
    public static Model Bottle(string liquid, string cap, float height = 0.22f) => new Model()
        .Rod(liquid, V(0, height * 0.38f, 0), 0.065f, height * 0.76f, 'y')
        .Ball(liquid, V(0, height * 0.78f, 0), V(0.065f, 0.06f, 0.065f))
        .Rod(liquid, V(0, height * 0.88f, 0), 0.028f, height * 0.12f, 'y')
        .Rod(cap, V(0, height * 0.97f, 0), 0.032f, height * 0.07f, 'y')
        .Rod("white", V(0, height * 0.4f, 0), 0.067f, height * 0.25f, 'y');

    /// <summary>
    /// Rests on y 0 whatever its size. The cross lies on the +z face, and its arms are equal only
    /// when the box is as wide as it is high.
    /// </summary>
    public static Model CrossBox(string box, string cross, Vector3 size) => new Model()
        .Box(box, V(0, size.Y * 0.5f, 0), size)
        .Box(cross, V(0, size.Y * 0.5f, size.Z * 0.5f + 0.001f), V(size.X * 0.5f, size.Y * 0.16f, 0.003f))
        .Box(cross, V(0, size.Y * 0.5f, size.Z * 0.5f + 0.001f), V(size.X * 0.16f, size.Y * 0.5f, 0.003f));

    /// <summary>
    /// Each layer stands proud of the last along +z: paper to 0.006, stripe to 0.008, ball to
    /// 0.011.
    /// </summary>
    public static Model Packet(string colour, string stripe) => new Model()
        .Box("paper", V(0, 0.06f, 0), V(0.08f, 0.12f, 0.012f))
        .Box(stripe, V(0, 0.07f, 0.007f), V(0.07f, 0.05f, 0.002f))
        .Ball(colour, V(0, 0.07f, 0.009f), V(0.03f, 0.03f, 0.004f));

    /// <summary>
    /// The print reaches 0.002 beyond the front face at z 0.06, and the flattened ball rounds off
    /// the top.
    /// </summary>
    public static Model Sack(string colour, string print) => new Model()
        .Box(colour, V(0, 0.12f, 0), V(0.26f, 0.24f, 0.12f))
        .Ball(colour, V(0, 0.24f, 0), V(0.25f, 0.06f, 0.11f))
        .Box(print, V(0, 0.12f, 0.061f), V(0.14f, 0.09f, 0.002f));

    public static Model Crop(string produce, string leaves, float height)
    {
        var m = new Model().Rod("green_dark", V(0, height * 0.5f, 0), 0.02f, height, 'y');
        for (int i = 0; i < 4; i++)
        {
            // Leaves go round the stem at 20, 110, 200 and 290 degrees, while their height climbs
            // from 0.4 to 0.76 of the stem.
            float a = i * 90f + 20f;
            // Sine for x and cosine for z match the yaw of the same angle, so each leaf's long
            // side points away from the stem.
            m.Box(leaves, V(0.07f * MathF.Sin(a * MathF.PI / 180f), height * (0.4f + 0.12f * i), 0.07f * MathF.Cos(a * MathF.PI / 180f)), V(0.05f, 0.012f, 0.16f), V(-25, a, 0));
        }
        // The ball's radius is 0.045 and its centre is 0.03 above the stem, so the stem's tip ends
        // inside it.
        return m.Ball(produce, V(0, height + 0.03f, 0), V(0.09f, 0.09f, 0.09f));
    }
}
