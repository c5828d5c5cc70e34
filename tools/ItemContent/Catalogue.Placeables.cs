/*
 * Adds the things a player sets down by hand (doors, crates, traps, lights) to the item list.
 * Placeables makes one Placed call per item, passing a Model put together from boxes, rods and
 * balls and the stats object that Barricade returns. Placed joins the two into an ItemDef and
 * hands it back, so recipes and loot entries are chained after it. Simple shapes are built in
 * place, while those that repeat a part in a loop have their own builder method. Model sizes
 * matter beyond looks: doors and shutters have to fit the openings and sockets of the structure
 * walls.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using static Corvanth.ItemContent.Model;

namespace Corvanth.ItemContent;

internal static partial class Catalogue
{
    /// <summary>
    /// Effect and sound are separate arguments to Barricade, so an entry may mix the two materials,
    /// as the sandbags do with metal debris and the wood sound.
    /// </summary>
    private const string WoodDebris = "Effects/debrisWood";
    private const string WoodDebrisSound = "Sounds/Barricades/debrisWood";
    private const string MetalDebris = "Effects/rubble";
    private const string MetalDebrisSound = "Sounds/Impacts/metal";

    /// <summary>
    /// Common path of the entries below. The id picks the "use" sound path and any extra state as
    /// well as naming the item, so changing an id moves those lookups too. The item is returned so
    /// that Recipe, In or TrapPart can follow.
    /// </summary>
    private static ItemDef Placed(List<ItemDef> items, int id, string name, string description, int weight, Model model, JObject stats)
    {
        // Only ids for which Interactives has a state get this key. It is written into the
        // caller's stats object, and before Held receives it, so pass a stats object that no other
        // item uses.
        if (Interactives.State(id) is { } state) stats["state"] = state;
        ItemDef item = Item(items, id, name, description, "barricade", weight, model).Held("Barricade", stats);
        item.PlacedTag = "Barricade";
        item.View = new Vector3(1f, 0.7f, 0.8f);
        item.Sound("use", SoundPath(id, "use"));
        return item;
    }

    /// <summary>
    /// Stacks boards upwards from y 0, so the model's origin is at its foot. A count of zero gives
    /// an empty model, since the loop never runs.
    /// </summary>
    private static Model Planks(float width, float height, int count, string colour = "plank")
    {
        var m = new Model();
        float step = height / count;
        // Each board fills 86% of its step and is centred in it. For the barricade, 1.2 m over 4
        // boards gives steps of 0.3, centres at 0.15, 0.45, 0.75 and 1.05, and gaps of 0.042. The
        // alternating 1.5 degree tilt moves the end of a 1.6 m board by about 0.021, so neighbours
        // almost meet at one end and spread at the other; a steeper tilt would make them cross.
        for (int i = 0; i < count; i++) m.Box(colour, V(0, step * (i + 0.5f), 0), V(width, step * 0.86f, 0.05f), V(0, 0, i % 2 == 0 ? 1.5f : -1.5f));
        return m;
    }

    private static void Placeables(List<ItemDef> items)
    {
        // The two uprights run from -0.05 to 1.25, so they stick out 0.05 beyond the 1.2 m of
        // boards at top and bottom.
        Placed(items, 16000, "Wooden Barricade", "Boards nailed across a gap.", 3000,
            Planks(1.6f, 1.2f, 4).Box("wood", V(-0.6f, 0.6f, -0.04f), V(0.08f, 1.3f, 0.06f)).Box("wood", V(0.6f, 0.6f, -0.04f), V(0.08f, 1.3f, 0.06f)),
            Barricade(250, WoodDebris, WoodDebrisSound, barrier: true))
            .Recipe(18005, 4, 18002, 4, 8017, 1).In("construction", 1);
        // The custom type "door" has to match the one DoorSocket's support names. At 1 by 2.1 m
        // with its foot at y 0, the door fits the 1.2 by 2.2 m gap and stands on the wall's foot,
        // where that socket's offset is.
        Placed(items, 16001, "Wooden Door", "A door for a doorway; only its owner and clan open it.", 5000,
            // Dark boards with pale ledges and a brace on both faces, so the door stands out from the wall around it.
            new Model().Box("wood", V(0, 1.05f, 0), V(1f, 2.1f, 0.06f))
                .Box("wood_pale", V(0, 0.4f, 0), V(0.9f, 0.1f, 0.1f)).Box("wood_pale", V(0, 1.7f, 0), V(0.9f, 0.1f, 0.1f))
                .Box("wood_pale", V(0, 1.05f, 0), V(0.1f, 1.4f, 0.09f), V(0, 0, 32))
                .Ball("brass", V(0.38f, 1f, 0.06f), V(0.06f, 0.06f, 0.06f)).Ball("brass", V(0.38f, 1f, -0.06f), V(0.06f, 0.06f, 0.06f)),
            Barricade(400, WoodDebris, WoodDebrisSound, customType: "door", oriented: true)).Recipe(18005, 6, 18002, 4, 8017, 1).In("construction", 2);
        Placed(items, 16002, "Metal Door", "A steel door. Hard to break.", 12000,
            new Model().Box("steel", V(0, 1.05f, 0), V(1f, 2.1f, 0.06f)).Box("grey_dark", V(0, 1.05f, 0.035f), V(0.85f, 1.9f, 0.01f))
                .Box("chrome", V(0.38f, 1f, 0.06f), V(0.12f, 0.03f, 0.04f)),
            Barricade(900, MetalDebris, MetalDebrisSound, customType: "door", oriented: true)).Recipe(18006, 8, 18002, 4, 8017, 1, knowledge: 0.3f)
            .In("construction", 4);
        Placed(items, 16003, "Wooden Crate", "Storage for six stacks.", 6000,
            new Model().Box("plank", V(0, 0.3f, 0), V(0.9f, 0.6f, 0.6f)).Box("wood", V(0, 0.3f, 0.305f), V(0.9f, 0.08f, 0.02f))
                .Box("wood", V(0, 0.3f, 0.305f), V(0.08f, 0.6f, 0.02f)).Box("wood", V(0, 0.605f, 0), V(0.92f, 0.02f, 0.62f)),
            Barricade(300, WoodDebris, WoodDebrisSound, storage: true, capacity: 3)).Recipe(18005, 6, 18002, 2, 8017, 1).In("construction", 3);
        Placed(items, 16004, "Bedroll", "Sleep here and wake up here after you die.", 1500,
            new Model().Box("olive", V(0, 0.04f, 0), V(0.75f, 0.08f, 1.9f)).Rod("olive_dark", V(0, 0.08f, -0.85f), 0.18f, 0.76f, 'x')
                .Box("white", V(0, 0.1f, 0.75f), V(0.5f, 0.08f, 0.3f)),
            Barricade(100, WoodDebris, WoodDebrisSound)).Recipe(18000, 6, 18001, 1, -1, 1).In("gear", 3).In("militia", 3);
        // TrapPart is assigned, not chained, so it has to come last in the statement. It pairs a
        // component name with that component's settings; an empty object, as for the landmine and
        // the snare, passes none.
        Placed(items, 16005, "Wooden Spikes", "Sharpened stakes. Hurt whoever walks in.", 2000,
            Spikes(), Barricade(150, WoodDebris, WoodDebrisSound, damage: 20)).Recipe(18004, 6, -1, 0, 8006, 1).In("nature", 2)
            .TrapPart = ("Tarnvel.Trap", new JObject { ["sound"] = "spike" });
        Placed(items, 16006, "Barbed Wire", "A fence of razor wire between two posts. Cuts whoever pushes through.", 2500,
            BarbedWire(), Barricade(200, MetalDebris, MetalDebrisSound, damage: 10)).In("military", 2).In("construction", 4)
            .TrapPart = ("Tarnvel.Trap", new JObject { ["sound"] = "spike" });
        // The custom type "window" has to match WindowSocket's support. The shutter is 1.1 m tall
        // from y 0, the height of WindowGap, so set on the sill it reaches the top of the opening;
        // its 1.2 m width leaves 0.1 m free on either side.
        Placed(items, 16007, "Window Shutter", "Boards that close a window.", 2500,
            Planks(1.2f, 1.1f, 5).Box("wood", V(0, 0.55f, 0.03f), V(0.08f, 1.1f, 0.02f), V(0, 0, 40)),
            Barricade(200, WoodDebris, WoodDebrisSound, customType: "window")).Recipe(18005, 3, 18002, 2, 8017, 1).In("construction", 1);
        Placed(items, 16008, "Lamp", "An electric floodlight. Needs a generator nearby.", 4000,
            new Model().Rod("black", V(0, 0.8f, 0), 0.05f, 1.6f, 'y').Rod("black", V(0, 0.02f, 0), 0.4f, 0.04f, 'y')
                .Box("yellow", V(0, 1.65f, 0.05f), V(0.3f, 0.22f, 0.16f)).Box("glass", V(0, 1.65f, 0.135f), V(0.26f, 0.18f, 0.01f)),
            Barricade(150, MetalDebris, MetalDebrisSound, electric: true)).In("construction", 3).In("garage", 3);
        Placed(items, 16009, "Metal Shutter", "Steel plate that closes a window.", 6000,
            new Model().Box("steel", V(0, 0.55f, 0), V(1.2f, 1.1f, 0.04f)).Box("grey_dark", V(0, 0.75f, 0.025f), V(0.5f, 0.06f, 0.01f)),
            Barricade(600, MetalDebris, MetalDebrisSound, customType: "window")).Recipe(18006, 4, 18002, 2, 8017, 1).In("construction", 4);
        Placed(items, 16010, "Sandbags", "A low wall of sandbags. Stops bullets.", 8000,
            Sandbags(), Barricade(700, MetalDebris, WoodDebrisSound, barrier: true)).In("military", 0).In("militia", 1);
        Placed(items, 16011, "Generator", "Powers lamps nearby while it has fuel.", 30000,
            new Model().Box("yellow", V(0, 0.3f, 0), V(0.7f, 0.5f, 0.45f)).Box("black", V(0, 0.05f, 0), V(0.74f, 0.1f, 0.5f))
                .Rod("black", V(0.2f, 0.62f, 0), 0.16f, 0.12f, 'y').Rod("grey_dark", V(-0.37f, 0.35f, 0.1f), 0.08f, 0.2f, 'x')
                .Box("black", V(0, 0.35f, 0.23f), V(0.3f, 0.2f, 0.02f)),
            Barricade(400, MetalDebris, MetalDebrisSound, electric: true)).In("garage", 4).In("construction", 4);
        Placed(items, 16012, "Locked Crate", "A strongbox only its owner's clan can open.", 15000,
            new Model().Box("grey_dark", V(0, 0.3f, 0), V(0.9f, 0.6f, 0.6f)).Box("steel", V(0, 0.62f, 0), V(0.92f, 0.04f, 0.62f))
                .Box("yellow", V(0, 0.45f, 0.305f), V(0.1f, 0.12f, 0.02f)).Box("steel", V(-0.45f, 0.3f, 0), V(0.02f, 0.6f, 0.62f)),
            Barricade(800, MetalDebris, MetalDebrisSound, storage: true, capacity: 3)).Recipe(18006, 10, 18002, 4, 8017, 1, knowledge: 0.3f)
            .In("construction", 4);
        Placed(items, 16013, "Campfire", "Stones and wood. Warms, lights the night and cooks.", 4000,
            Campfire(), Barricade(100, WoodDebris, WoodDebrisSound)).Recipe(18019, 3, 18004, 2, -1, 1).In("nature", 1);
        // A note hangs flat on a wall and stands on its post on the ground.
        Placed(items, 16014, "Note", "A sign to leave a message on.", 500,
            new Model().Rod("wood", V(0, 0.6f, 0), 0.05f, 1.2f, 'y').Box("plank", V(0, 1.2f, 0.03f), V(0.5f, 0.35f, 0.03f))
                .Box("paper", V(0, 1.2f, 0.05f), V(0.3f, 0.22f, 0.005f)),
            Barricade(80, WoodDebris, WoodDebrisSound, focused: true)).Recipe(18005, 1, 18004, 1, -1, 1);
        Placed(items, 16015, "Radio", "Plays the stations to everyone near it.", 2500,
            new Model().Box("grey_dark", V(0, 0.15f, 0), V(0.4f, 0.26f, 0.14f)).Rod("black", V(-0.09f, 0.15f, 0.071f), 0.14f, 0.004f)
                .Box("orange", V(0.1f, 0.18f, 0.071f), V(0.14f, 0.06f, 0.004f)).Rod("chrome", V(0.15f, 0.42f, 0), 0.01f, 0.3f, 'y', V(0, 0, -20))
                .Box("black", V(0, 0.3f, 0), V(0.3f, 0.02f, 0.02f)),
            Barricade(100, MetalDebris, MetalDebrisSound)).In("civilian", 4).In("garage", 2);
        Placed(items, 16016, "Landmine", "Buried explosive. Steps on it explode.", 2000,
            new Model().Rod("olive_dark", V(0, 0.03f, 0), 0.28f, 0.06f, 'y').Rod("grey_dark", V(0, 0.065f, 0), 0.08f, 0.02f, 'y'),
            Barricade(50, "Effects/bomb", "Sounds/Projectiles/bomb", capacity: 6, explosive: true, damage: 80)).In("military", 4).In("rare", 4)
            .TrapPart = ("Tarnvel.ExplosiveTrap", new JObject());
        Placed(items, 16017, "Snare", "A wire loop that breaks legs.", 600,
            Snare(),
            Barricade(60, WoodDebris, WoodDebrisSound, damage: 15)).Recipe(18001, 1, 18004, 1, -1, 1).In("nature", 3).In("farm", 4)
            .TrapPart = ("Tarnvel.Snare", new JObject());
        // Goes off five seconds after it is set down, on the host; everyone near hears its fuse. It sticks flat to
        // any surface, a wall or a door too.
        Placed(items, TimedCharge, "Timed Charge", "Plastic explosive on a five-second fuse. Stick it on and run.", 1500, Charge(),
            Barricade(60, "Effects/bomb", "Sounds/Projectiles/bomb", capacity: 8, explosive: true, damage: 150, oriented: true, linked: true))
            .Recipe(18008, 3, 18007, 1, -1, 1, knowledge: 0.3f).In("military", 4).In("rare", 4);
        // Shocks whoever walks into it while a running generator stands near.
        Placed(items, ElectricFence, "Electric Fence", "Charged wire on insulated posts. Needs a generator nearby.", 4000, ElectricWire(),
            Barricade(300, MetalDebris, MetalDebrisSound, damage: 30, electric: true))
            .Recipe(16006, 1, 18006, 2, 8017, 1, knowledge: 0.2f).In("military", 3).In("construction", 4)
            .TrapPart = ("Tarnvel.ElectricTrap", new JObject { ["sound"] = "shock" });
        // Burns logs to mend what stands around it: each log put in repairs one damaged piece by 100 a minute.
        Placed(items, 16029, "Repair Cabinet", "Put logs in: it mends barricades and building pieces within 25 m.", 20000,
            new Model().Box("grey_dark", V(0, 0.6f, 0), V(0.8f, 1.2f, 0.5f)).Box("steel", V(0, 0.6f, 0.255f), V(0.7f, 1.1f, 0.01f))
                .Box("orange", V(0, 1.05f, 0.262f), V(0.5f, 0.08f, 0.004f)).Box("black", V(0.28f, 0.6f, 0.27f), V(0.04f, 0.18f, 0.03f))
                .Rod("rust", V(0, 1.3f, -0.1f), 0.12f, 0.2f, 'y'),
            Barricade(1000, MetalDebris, MetalDebrisSound, storage: true, capacity: 3)).Recipe(18006, 12, 18002, 6, 8017, 1, knowledge: 0.3f)
            .In("construction", 4);
    }

    /// <summary>
    /// These ids share one number range with the literal ids above, so a new entry must avoid 16018
    /// and 16019 as well.
    /// </summary>
    public const int TimedCharge = 16018, ElectricFence = 16019;

    /// <summary>
    /// Layers are offset slightly so that no two faces share a plane. The tan band is 0.01 wider
    /// and 0.005 deeper than the block, the black housing rests on the block's top at 0.1, and the
    /// red display rises to 0.133, just above the housing's 0.13.
    /// </summary>
    private static Model Charge() => new Model().Box("olive", V(0, 0.05f, 0), V(0.3f, 0.1f, 0.18f))
        .Box("tan", V(0, 0.05f, 0), V(0.31f, 0.04f, 0.185f))
        .Box("black", V(0.02f, 0.115f, 0), V(0.13f, 0.03f, 0.09f)).Box("red", V(0.02f, 0.131f, 0.015f), V(0.07f, 0.004f, 0.025f))
        .Rod("red", V(-0.08f, 0.105f, 0.03f), 0.008f, 0.12f, 'x').Rod("blue", V(-0.08f, 0.105f, -0.03f), 0.008f, 0.12f, 'x');

    private static Model ElectricWire()
    {
        var m = new Model().Rod("grey_dark", V(-0.8f, 0.5f, 0), 0.07f, 1f, 'y').Rod("grey_dark", V(0.8f, 0.5f, 0), 0.07f, 1f, 'y');
        for (int row = 0; row < 4; row++)
        {
            // Wires hang at 0.2, 0.42, 0.64 and 0.86, below the tops of the 1 m posts. Their 1.6 m
            // length spans from post centre to post centre, so moving the posts means changing it
            // too.
            float y = 0.2f + row * 0.22f;
            m.Rod("copper", V(0, y, 0), 0.008f, 1.6f, 'x');
            m.Ball("white", V(-0.8f, y, 0.04f), V(0.05f, 0.05f, 0.05f)).Ball("white", V(0.8f, y, 0.04f), V(0.05f, 0.05f, 0.05f));
        }
        // The yellow plate's front is at z 0.015 and the black mark starts right there, ending at
        // 0.019, so the mark shows in front of the plate.
        return m.Box("yellow", V(0, 0.55f, 0.01f), V(0.24f, 0.16f, 0.01f)).Box("black", V(0, 0.55f, 0.017f), V(0.06f, 0.1f, 0.004f), V(0, 0, 20));
    }

    private static Model Spikes()
    {
        var m = new Model().Box("wood", V(0, 0.1f, 0), V(1.6f, 0.08f, 0.08f));
        // Five stakes at x -0.64, -0.32, 0, 0.32 and 0.64 spread evenly along the 1.6 m beam,
        // leaning 35 degrees about x.
        for (int i = 0; i < 5; i++) m.Rod("wood_light", V(-0.64f + i * 0.32f, 0.4f, 0.12f), 0.06f, 0.8f, 'y', V(35, 0, 0));
        return m;
    }

    private static Model BarbedWire()
    {
        var m = new Model().Rod("wood", V(-0.8f, 0.45f, 0), 0.06f, 0.9f, 'y').Rod("wood", V(0.8f, 0.45f, 0), 0.06f, 0.9f, 'y');
        for (int row = 0; row < 3; row++) m.Rod("steel", V(0, 0.2f + row * 0.28f, 0), 0.008f, 1.6f, 'x');
        for (int i = 0; i < 8; i++)
        {
            float x = -0.7f + i * 0.2f;
            // The ties are centred on the middle wire at 0.48. At 25 degrees a 0.62 m tie covers
            // about 0.56 m of height, from 0.2 to 0.76, which is where the outer wires run.
            // Changing the wire spacing therefore calls for a new length or angle.
            m.Rod("grey_dark", V(x, 0.48f, 0), 0.006f, 0.62f, 'y', V(0, 0, i % 2 == 0 ? 25 : -25));
            // Barbs sit 0.1 to the right of each tie, halfway to the next one, at the same three
            // heights as the wires. The last column lands at x 0.8, on the right post.
            for (int row = 0; row < 3; row++) m.Box("steel", V(x + 0.1f, 0.2f + row * 0.28f, 0), V(0.03f, 0.03f, 0.004f), V(0, 0, 45));
        }
        return m;
    }

    private static Model Snare()
    {
        var m = new Model().Rod("wood", V(0, 0.15f, -0.25f), 0.03f, 0.3f, 'y').Rod("steel", V(0, 0.17f, -0.12f), 0.005f, 0.28f, 'z', V(-30, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            // Ten short bars 36 degrees apart form the loop, centred at z 0.1. The yaw turns each
            // bar along the circle: at a = 0 the bar is at x 0.12 and turned 90 degrees, so its
            // long side runs along z. Neighbours are about 0.074 apart and 0.08 long, so they
            // overlap and the ring has no gaps.
            m.Box("steel", V(0.12f * MathF.Cos(a), 0.01f, 0.1f + 0.12f * MathF.Sin(a)), V(0.08f, 0.008f, 0.008f), V(0, -a * 180f / MathF.PI + 90f, 0));
        }
        return m;
    }

    private static Model Sandbags()
    {
        var m = new Model();
        for (int row = 0; row < 3; row++)
        {
            // Odd rows have one bag fewer, so the rows hold 4, 3 and 4.
            for (int i = 0; i < 4 - (row % 2); i++)
            {
                // The middle row is shifted by half a bag, to -0.5, 0 and 0.5, so its bags lie
                // over the joints of the row below at -0.75, -0.25, 0.25 and 0.75. Rows rise 0.18
                // while a bag is 0.2 tall, so they sink into each other slightly.
                float x = -0.75f + i * 0.5f + (row % 2) * 0.25f;
                m.Ball("khaki", V(x, 0.1f + row * 0.18f, 0), V(0.5f, 0.2f, 0.4f));
            }
        }
        return m;
    }

    private static Model Campfire()
    {
        var m = new Model();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Stones stand 45 degrees apart on a circle of radius 0.42. The two colours alternate
            // all the way round because eight is even; an odd count would put two alike side by
            // side.
            m.Ball(i % 2 == 0 ? "stone" : "stone_dark", V(0.42f * MathF.Cos(a), 0.07f, 0.42f * MathF.Sin(a)), V(0.2f, 0.14f, 0.18f));
        }
        // The logs lie at 0.1, 0.12 and 0.14 with different turns, so they cross as a pile rather
        // than filling the same space.
        m.Rod("bark", V(0, 0.1f, 0), 0.08f, 0.6f, 'x', V(0, 30, 0)).Rod("bark", V(0, 0.14f, 0), 0.08f, 0.6f, 'x', V(0, -40, 0))
         .Rod("bark", V(0, 0.12f, 0), 0.08f, 0.6f, 'z', V(0, 10, 0));
        return m.Ball("ember", V(0, 0.15f, 0), V(0.3f, 0.18f, 0.3f)).Ball("flame", V(0, 0.3f, 0), V(0.22f, 0.34f, 0.22f))
            .Ball("yellow", V(0, 0.28f, 0), V(0.12f, 0.2f, 0.12f));
    }
}
