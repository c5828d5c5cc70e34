/*
 * Defines the building pieces with their sockets and collision bodies, and then the raw materials
 * that recipes draw on. Structures creates a piece through Piece, which also writes its Building
 * data, and passes the result through helpers that set a body or add sockets. Piece has to come
 * first, because the socket helpers append to the components array it creates. A socket is
 * recorded twice under one key: as a volume in Sockets and as a list of supports in components.
 * Models, bodies and sockets share the cell, wall and window measures, so a change to one of those
 * carries through them.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using static Corvanth.ItemContent.Model;

namespace Corvanth.ItemContent;

internal static partial class Catalogue
{
    // Pieces sit on the builder's 6 m grid: a foundation is 6 by 6, walls are 6 wide and 3 tall.
    private const float Cell = 6f;
    /// <summary>
    /// Full walls, pillars, the ladder and the default body take their height from this. Half walls
    /// use half of it, while ramparts carry their own 4 m body.
    /// </summary>
    private const float WallHeight = 3f;

    /// <summary>A window wall's opening: its sill height, and its width and height.</summary>
    private const float WindowSill = 1f;
    /// <summary>
    /// Both the Wall model and WindowSocket read this, so opening and socket stay aligned. With the
    /// sill at 1 the opening runs from 1 to 2.1 m, leaving 0.9 m of wall above it.
    /// </summary>
    private static readonly Vector2 WindowGap = new(1.4f, 1.1f);

    /// <summary>
    /// Costs in the form the building data stores. An id of -1 with amount 0 fills an unused second
    /// ingredient. Piece reads these keys back by name to make the crafting recipe, so a renamed
    /// key has to change there too.
    /// </summary>
    private static JObject Recipe(int id0, int amount0, int id1, int amount1, int tool) => new()
    {
        ["id_0"] = id0, ["amount_0"] = amount0, ["id_1"] = id1, ["amount_1"] = amount1, ["idTool"] = tool,
        ["idReward"] = -1, ["amountReward"] = 0, ["fire"] = false, ["knowledge"] = 0,
    };

    /// <summary>
    /// One kind of piece a socket accepts and the offset at which it goes. Leaving custom null
    /// turns the custom type off and stores an empty name, so only the general type counts.
    /// </summary>
    private static JObject Support(string type, Vector3 offset, string? custom = null) => new()
    {
        ["useCustomType"] = custom is not null, ["customType"] = custom ?? "", ["type"] = type,
        ["offset"] = new JObject { ["x"] = Json.Num(offset.X), ["y"] = Json.Num(offset.Y), ["z"] = Json.Num(offset.Z) },
    };

    /// <summary>
    /// A negative upgrade means the piece has none and gets an empty list. Otherwise the list holds
    /// one entry for the given id, at a fixed cost of 4 of item 18006 whatever the piece. With plan
    /// false the piece is marked as not shown in the building plan, but it still gets a crafting
    /// recipe.
    /// </summary>
    private static ItemDef Piece(List<ItemDef> items, int id, string name, string description, string kind, int health, Model model,
        JObject recipe, int upgrade = -1, bool plan = true)
    {
        ItemDef item = Item(items, id, name, description, "structure", 8000, model).Held("Structure").Stack(1);
        item.PlacedTag = "Structure";
        item.View = new Vector3(1f, 0.8f, 0.9f);
        item.Sound("use", SoundPath(id, "use"));
        var components = new JArray();
        item.Building = new JObject
        {
            ["health"] = health, ["showInPlan"] = plan, ["type"] = kind, ["offset"] = new JObject { ["x"] = 0, ["y"] = 0, ["z"] = 0 },
            ["blueprint"] = recipe, ["components"] = components,
            ["upgrades"] = upgrade < 0 ? new JArray() : new JArray(new JObject { ["id"] = upgrade, ["blueprint"] = Recipe(18006, 4, -1, 0, 8017) }),
        };
        // The crafting screen makes the piece as an item from the same materials the building plan charges,
        // to carry and place by hand; metal pieces need some know-how.
        int Value(string key) => (int)recipe[key]!;
        // Know-how depends on the first ingredient alone. metal(6) has 18006 first and asks for
        // 0.3, whereas wood(6) starts with 18005 and asks for none. A recipe with scrap metal as
        // its second ingredient would not count as metal.
        item.Recipe(Value("id_0"), Value("amount_0"), Value("id_1"), Value("amount_1"), Value("idTool"), 1,
            knowledge: Value("id_0") == 18006 ? 0.3f : 0f);
        return item;
    }

    /// <summary>Sockets on the four edges of a floor-like piece for walls, and one in the middle for barricades.</summary>
    private static void EdgeSockets(ItemDef item, float top)
    {
        // Works only on an item that came from Piece; without Building data this lookup throws.
        var components = (JArray)item.Building!["components"]!;
        (string Name, Vector3 At)[] edges = [("north", V(0, top, Cell * 0.5f)), ("south", V(0, top, -Cell * 0.5f)), ("east", V(Cell * 0.5f, top, 0)), ("west", V(-Cell * 0.5f, top, 0))];
        foreach (var (side, at) in edges)
        {
            string key = "socket_" + side;
            // The long side follows the edge. East and west sit at x 3 and -3 and get a socket 6 m
            // long in z; north and south have x exactly 0 and get one 6 m long in x.
            Vector3 size = MathF.Abs(at.X) > 0 ? V(0.4f, 0.4f, Cell) : V(Cell, 0.4f, 0.4f);
            item.Sockets.Add((key, at, size));
            // The support's offset equals the socket's centre, so a wall's foot lands on the edge
            // at the height of the walking surface.
            components.Add(new JObject { ["key"] = key, ["supports"] = new JArray(Support("Wall", at)) });
        }
        item.Sockets.Add(("socket_middle", V(0, top, 0), V(1f, 0.3f, 1f)));
        components.Add(new JObject { ["key"] = "socket_middle", ["supports"] = new JArray(Support("Foundation", V(0, top, 0), "floor")) });
    }

    /// <summary>A socket filling a doorway's gap, where a door (a barricade of the custom type "door") stands on the wall's foot.</summary>
    private static ItemDef DoorSocket(ItemDef item)
    {
        var components = (JArray)item.Building!["components"]!;
        // Centred at 1.1 and 2.2 high, the socket covers 0 to 2.2 m, the same 1.2 by 2.2 m gap
        // that Wall cuts for a door. Those numbers are written out in both places and have to
        // change together.
        item.Sockets.Add(("socket_door", V(0, 1.1f, 0), V(1.2f, 2.2f, 0.3f)));
        components.Add(new JObject { ["key"] = "socket_door", ["supports"] = new JArray(Support("Wall", V(0, 0, 0), "door")) });
        return item;
    }

    /// <summary>A socket filling a window wall's opening, where a shutter (a barricade of the custom type "window") stands on the sill.</summary>
    private static ItemDef WindowSocket(ItemDef item)
    {
        var components = (JArray)item.Building!["components"]!;
        // The volume is centred in the opening, at 1 + 0.55 = 1.55 m, but the support's offset
        // below is the sill itself, because a shutter's origin is at its foot.
        item.Sockets.Add(("socket_window", V(0, WindowSill + WindowGap.Y * 0.5f, 0), V(WindowGap.X, WindowGap.Y, 0.3f)));
        components.Add(new JObject { ["key"] = "socket_window", ["supports"] = new JArray(Support("Wall", V(0, WindowSill, 0), "window")) });
        return item;
    }

    /// <summary>
    /// Lets a wall carry the next storey. A roof piece is offset half a cell in z, so its edge
    /// rests on the wall and its centre lies 3 m away; another wall goes straight above. The caller
    /// gives the wall's real height, such as 1.5 for a half wall.
    /// </summary>
    private static void TopSocket(ItemDef item, float top)
    {
        var components = (JArray)item.Building!["components"]!;
        item.Sockets.Add(("socket_top", V(0, top, 0), V(Cell, 0.4f, 0.4f)));
        components.Add(new JObject { ["key"] = "socket_top", ["supports"] = new JArray(Support("Roof", V(0, top, Cell * 0.5f)), Support("Wall", V(0, top, 0))) });
    }

    /// <summary>A base's body: the whole cell, 0.6 m deep under its walking surface, where a neighbour's probe looks.</summary>
    private static ItemDef Floored(ItemDef item)
    {
        // Covers y -0.6 to 0 and measures 5.9 m each way, so it ends 0.05 short of the cell's edge
        // on each side and does not touch the body of the next cell.
        item.Body = (V(0, -0.3f, 0), V(Cell - 0.1f, 0.6f, Cell - 0.1f));
        return item;
    }

    /// <summary>A wall's body: short of the corners, so a corner probe finds only a pillar or post there.</summary>
    private static ItemDef Walled(ItemDef item, float height = WallHeight)
    {
        item.Body = WallBody(height);
        return item;
    }

    /// <summary>
    /// The body is 5.4 m wide and ends at x 2.7, clear of a 0.35 m pillar at the corner, which
    /// starts at about 2.83. It also stops 0.05 short at top and bottom, so a 3 m wall covers 0.05
    /// to 2.95.
    /// </summary>
    private static (Vector3, Vector3) WallBody(float height) => (V(0, height * 0.5f, 0), V(Cell - 0.6f, height - 0.1f, 0.3f));

    /// <summary>
    /// The y is the slab's centre, so half the thickness below zero puts the walking surface at 0:
    /// -0.1 for a 0.2 slab, -0.3 for a 0.6 one.
    /// </summary>
    private static Model Slab(string colour, float thickness, float y) => new Model().Box(colour, V(0, y, 0), V(Cell, thickness, Cell));

    /// <summary>
    /// Builds a wall in its cell, centred on x with its foot at y 0. The opening flags are meant to
    /// be used one at a time: where sizes are chosen garage wins over door, and door over window.
    /// </summary>
    private static Model Wall(string colour, string trim, bool door = false, bool window = false, bool half = false, bool garage = false)
    {
        float h = half ? WallHeight * 0.5f : WallHeight;
        var m = new Model();
        if (!door && !window && !garage) m.Box(colour, V(0, h * 0.5f, 0), V(Cell, h, 0.25f));
        else
        {
            float gap = garage ? 4f : door ? 1.2f : WindowGap.X;
            // The rest of the width is split evenly. A 1.2 m door leaves 2.4 m on each side,
            // centred at x -1.8 and 1.8; a 4 m garage opening leaves 1 m, centred at -2.5 and 2.5.
            float side = (Cell - gap) * 0.5f;
            m.Box(colour, V(-(gap + side) * 0.5f, h * 0.5f, 0), V(side, h, 0.25f)).Box(colour, V((gap + side) * 0.5f, h * 0.5f, 0), V(side, h, 0.25f));
            float lintel = garage ? 2.6f : door ? 2.2f : WindowSill + WindowGap.Y;
            // Fills from the top of the opening to the top of the wall. For a door that is 2.2 to
            // 3 m: a panel 0.8 high centred at 2.6.
            m.Box(colour, V(0, (lintel + h) * 0.5f, 0), V(gap, h - lintel, 0.25f));
            if (window) m.Box(colour, V(0, WindowSill * 0.5f, 0), V(gap, WindowSill, 0.25f));
        }
        // Depths go up in steps: boards 0.25, seams 0.26, rails 0.27, posts 0.29, opening frame
        // 0.31. Keeping them different stops overlapping faces from sharing a plane and
        // flickering.
        m.Box(trim, V(0, h - 0.05f, 0), V(Cell + 0.02f, 0.1f, 0.27f)).Box(trim, V(0, 0.05f, 0), V(Cell + 0.02f, 0.1f, 0.27f));
        // Posts at the ends and seams between the courses, so the wall reads as boards on a frame.
        m.Box(trim, V(-Cell * 0.5f + 0.08f, h * 0.5f, 0), V(0.16f, h, 0.29f)).Box(trim, V(Cell * 0.5f - 0.08f, h * 0.5f, 0), V(0.16f, h, 0.29f));
        // Seams fall at 0.75, 1.5 and 2.25 on a full wall. The limit of h - 0.2 keeps one from
        // landing on the top rail, and leaves a half wall with only the seam at 0.75.
        for (float y = 0.75f; y < h - 0.2f; y += 0.75f)
        {
            // A seam is cut in two where it would cross the opening. For a door that is 0.75 and
            // 1.5, for a window only 1.5, and for a garage all three; the others run the full
            // width.
            if (door && y < 2.2f || window && y > WindowSill - 0.1f && y < WindowSill + WindowGap.Y + 0.1f || garage && y < 2.6f)
            {
                float gapHalf = (garage ? 4f : door ? 1.2f : WindowGap.X) * 0.5f;
                float run = Cell * 0.5f - gapHalf;
                m.Box(trim, V(-(gapHalf + run * 0.5f), y, 0), V(run, 0.03f, 0.26f)).Box(trim, V(gapHalf + run * 0.5f, y, 0), V(run, 0.03f, 0.26f));
            }
            else m.Box(trim, V(0, y, 0), V(Cell, 0.03f, 0.26f));
        }
        if (door || window || garage)
        {
            // A frame round the opening, proud of the boards.
            float gap = garage ? 4f : door ? 1.2f : WindowGap.X;
            float bottom = door || garage ? 0f : WindowSill, top = garage ? 2.6f : door ? 2.2f : WindowSill + WindowGap.Y;
            // The jambs stand just outside the gap, their inner faces at its edges, so the frame
            // does not narrow the opening that the sockets are sized for.
            m.Box(trim, V(-gap * 0.5f - 0.05f, (bottom + top) * 0.5f, 0), V(0.1f, top - bottom, 0.31f)).Box(trim, V(gap * 0.5f + 0.05f, (bottom + top) * 0.5f, 0), V(0.1f, top - bottom, 0.31f))
             .Box(trim, V(0, top + 0.05f, 0), V(gap + 0.2f, 0.1f, 0.31f));
            // Only a window gets a strip below; door and garage openings reach down to the foot of
            // the wall.
            if (window) m.Box(trim, V(0, bottom - 0.05f, 0), V(gap + 0.2f, 0.1f, 0.31f));
        }
        return m;
    }

    private static void Structures(List<ItemDef> items)
    {
        // Nails are half the planks, rounded down by integer division: wood(6) asks for 3, wood(5)
        // for 2 and wood(3) for 1. A new object is made on each call, so no two pieces share one.
        JObject wood(int planks) => Recipe(18005, planks, 18002, planks / 2, 8017);
        JObject metal(int scrap) => Recipe(18006, scrap, 18002, scrap / 2, 8017);

        // The building plan: builds pieces from its plan by paying their recipes; never used up.
        Item(items, 21050, "Building Plan", "Plans every wooden and metal piece. Builds what you can pay for.", "mechanic", 300,
            new Model().Box("map", V(0, 0.01f, 0), V(0.3f, 0.02f, 0.22f)).Box("paper", V(0, 0.025f, 0), V(0.26f, 0.01f, 0.18f)))
            .Held("Builder").In("construction", 1).In("civilian", 4);

        // The planks' top is at 0 and the wooden skirt goes on down from -0.6 to -1.2, so the base
        // still reaches below its slab on uneven ground.
        ItemDef foundation = Piece(items, 17000, "Wooden Foundation", "The base every building starts from.", "Foundation", 1500,
            Slab("plank", 0.6f, -0.3f).Box("wood", V(0, -0.9f, 0), V(Cell - 0.4f, 0.6f, Cell - 0.4f)).Box("wood", V(0, -0.02f, 0), V(Cell + 0.04f, 0.06f, Cell + 0.04f))
                .Box("wood", V(0, -0.04f, 0), V(0.12f, 0.04f, Cell - 0.1f)).Box("wood", V(0, -0.04f, 0), V(Cell - 0.1f, 0.04f, 0.12f)), wood(8)).In("construction", 3);
        EdgeSockets(Floored(foundation), 0f);
        ItemDef wall = Piece(items, 17001, "Wooden Wall", "A plank wall.", "Wall", 800, Wall("plank", "wood"), wood(6), upgrade: 17015).In("construction", 3);
        wall.Body = WallBody(WallHeight);
        TopSocket(wall, WallHeight);
        // Read from the inside out: Piece creates the item, Walled and DoorSocket return it, and
        // TopSocket comes last because it returns nothing.
        TopSocket(DoorSocket(Walled(Piece(items, 17002, "Wooden Doorway", "A wall with a gap for a door.", "Wall", 700, Wall("plank", "wood", door: true), wood(5), upgrade: 17016))), WallHeight);
        Piece(items, 17003, "Wooden Pillar", "A corner post for walls.", "Wall", 600,
            new Model().Box("wood", V(0, WallHeight * 0.5f, 0), V(0.35f, WallHeight, 0.35f)), wood(2), upgrade: 17018).In("construction", 4);
        // Its kind is "Roof", which is what TopSocket's first support accepts, so it can be laid
        // on walls. Its own edge sockets then take the walls of the next storey.
        EdgeSockets(Floored(Piece(items, 17004, "Wooden Floor", "A floor laid on walls.", "Roof", 800, Slab("plank", 0.2f, -0.1f), wood(6), upgrade: 17005)), 0f);
        EdgeSockets(Floored(Piece(items, 17005, "Metal Floor", "A sheet-metal floor.", "Roof", 1600, Slab("steel", 0.2f, -0.1f), metal(6))), 0f);
        Piece(items, 17006, "Planter", "A box of soil on the ground to grow crops in.", "Foundation", 600,
            new Model().Box("plank", V(0, -0.05f, 0), V(Cell * 0.5f, 0.5f, Cell * 0.5f)).Box("soil", V(0, 0.16f, 0), V(Cell * 0.5f - 0.2f, 0.1f, Cell * 0.5f - 0.2f)),
            Recipe(18005, 4, 27000, 1, 8017));
        // The soil's top is at 0.1, so the sockets are raised by the same amount.
        EdgeSockets(Floored(Piece(items, 17007, "Planter Floor", "A floor of soil to grow crops on.", "Roof", 800,
            Slab("plank", 0.2f, -0.1f).Box("soil", V(0, 0.05f, 0), V(Cell - 0.3f, 0.1f, Cell - 0.3f)), Recipe(18005, 6, 27000, 1, 8017))), 0.1f);
        EdgeSockets(Floored(Piece(items, 17008, "Stone Floor", "A floor of stone slabs.", "Foundation", 2500,
            Slab("concrete", 0.6f, -0.3f).Box("stone_dark", V(0, -0.9f, 0), V(Cell - 0.4f, 0.6f, Cell - 0.4f)), Recipe(18019, 12, 18005, 2, 8017))), 0f);
        var ladder = new Model().Box("wood", V(-0.25f, WallHeight * 0.5f, 0), V(0.07f, WallHeight, 0.07f)).Box("wood", V(0.25f, WallHeight * 0.5f, 0), V(0.07f, WallHeight, 0.07f));
        // Eight rungs from 0.25 up to 0.25 + 7 * 0.37 = 2.84 stay below the 3 m tops of the rails.
        for (int i = 0; i < 8; i++) ladder.Box("wood_light", V(0, 0.25f + i * 0.37f, 0), V(0.5f, 0.05f, 0.05f));
        Piece(items, 17009, "Ladder", "Climb to the next floor.", "Wall", 400, ladder, wood(3)).Body = (V(0, WallHeight * 0.5f, 0), V(0.5f, WallHeight - 0.2f, 0.1f));
        TopSocket(WindowSocket(Walled(Piece(items, 17010, "Wooden Window Wall", "A wall with a window.", "Wall", 700, Wall("plank", "wood", window: true), wood(5), upgrade: 17017))), WallHeight);
        Piece(items, 17011, "Wooden Post", "A fence post.", "Wall", 300,
            new Model().Box("wood", V(0, 0.75f, 0), V(0.2f, 1.5f, 0.2f)).Box("wood", V(0, 1.52f, 0), V(0.26f, 0.05f, 0.26f)), wood(2));
        // The body passed here covers 0.05 to 3.95 m in place of the usual wall height, since the
        // logs are 3.8 m tall before their tips.
        Piece(items, 17012, "Wooden Rampart", "A tall wall of sharpened logs.", "Wall", 1200, Rampart(false), Recipe(18003, 6, 18002, 4, 8017)).Body = WallBody(4f);
        Piece(items, 17013, "Rampart Gate", "A rampart with a gateway.", "Wall", 1000, Rampart(true), Recipe(18003, 5, 18002, 4, 8017)).Body = WallBody(4f);
        Piece(items, 17014, "Metal Post", "A steel fence post.", "Wall", 700,
            new Model().Box("steel", V(0, 0.75f, 0), V(0.16f, 1.5f, 0.16f)), metal(2));
        // Left out of the plan because it is the upgrade target of the wooden wall, 17001. The
        // metal doorway, window wall and pillar are handled likewise.
        TopSocket(Walled(Piece(items, 17015, "Metal Wall", "Sheet metal on a steel frame.", "Wall", 1800, Wall("steel", "grey_dark"), metal(6), plan: false)), WallHeight);
        TopSocket(DoorSocket(Walled(Piece(items, 17016, "Metal Doorway", "A metal wall with a doorway.", "Wall", 1600, Wall("steel", "grey_dark", door: true), metal(5), plan: false))), WallHeight);
        TopSocket(WindowSocket(Walled(Piece(items, 17017, "Metal Window Wall", "A metal wall with a window.", "Wall", 1600, Wall("steel", "grey_dark", window: true), metal(5), plan: false))), WallHeight);
        Piece(items, 17018, "Metal Pillar", "A steel corner post.", "Wall", 1400,
            new Model().Box("steel", V(0, WallHeight * 0.5f, 0), V(0.3f, WallHeight, 0.3f)), metal(2), plan: false);
        // Each slope is 3.4 m long at 28 degrees, which covers about 3 m across and rises about
        // 1.6 m. The two therefore span the 6 m cell and meet at the ridge beam at y 1.6. Angle,
        // length and centres have to change together.
        Piece(items, 17019, "Wooden Roof", "A sloped roof of planks.", "Roof", 900,
            new Model().Box("plank", V(0, 0.8f, -1.5f), V(Cell, 0.15f, 3.4f), V(-28, 0, 0)).Box("plank", V(0, 0.8f, 1.5f), V(Cell, 0.15f, 3.4f), V(28, 0, 0))
                .Box("wood", V(0, 1.6f, 0), V(Cell, 0.15f, 0.2f)), wood(8));
        // Half the height is given to both helpers; Walled would otherwise use the full 3 m.
        TopSocket(Walled(Piece(items, 17020, "Wooden Half Wall", "A waist-high wall to shoot over.", "Wall", 500, Wall("plank", "wood", half: true), wood(3)), WallHeight * 0.5f), WallHeight * 0.5f);
        TopSocket(Walled(Piece(items, 17021, "Garage Wall", "A wall with an opening wide enough for a car.", "Wall", 900, Wall("plank", "wood", garage: true), wood(6))), WallHeight);
    }

    private static Model Rampart(bool gate)
    {
        var m = new Model();
        for (int i = 0; i < 12; i++)
        {
            float x = -Cell * 0.5f + 0.25f + i * 0.5f;
            // Logs stand at x -2.75 to 2.75 in steps of 0.5. The gate drops the four at -0.75,
            // -0.25, 0.25 and 0.75 but keeps those at -1.25 and 1.25, and the 2.3 m gate board
            // overlaps the edges of these two.
            if (gate && MathF.Abs(x) < 1.2f) continue;
            // The box on top is turned 45 degrees about two axes so that it stands on edge and
            // reads as a sharpened tip.
            m.Rod(i % 2 == 0 ? "bark" : "wood", V(x, 1.9f, 0), 0.45f, 3.8f, 'y').Box("wood_light", V(x, 3.95f, 0), V(0.22f, 0.3f, 0.22f), V(0, 45, 45));
        }
        // The beam's front face is at z -0.225, just touching the backs of the 0.45 m thick logs.
        m.Box("wood", V(0, 1.2f, -0.3f), V(Cell, 0.2f, 0.15f));
        if (gate) m.Box("plank", V(0, 1.3f, 0), V(2.3f, 2.6f, 0.15f));
        return m;
    }

    private static void Materials(List<ItemDef> items)
    {
        // Shared settings for the "craftable" materials. The item is returned, so loot entries and
        // a recipe can be chained on; a material without a Recipe call, such as logs or scrap
        // metal, gets none here.
        ItemDef Raw(int id, string name, string desc, int weight, Model model, int stack)
        {
            ItemDef m = Item(items, id, name, desc, "craftable", weight, model).Stack(stack);
            m.View = new Vector3(1f, 0.9f, 0.6f);
            return m;
        }
        Raw(18000, "Cloth", "Scraps of fabric. Two make a bandage.", 100,
            new Model().Box("cloth_white", V(0, 0.01f, 0), V(0.16f, 0.02f, 0.12f), V(0, 10, 0)).Box("khaki", V(0.02f, 0.025f, 0.01f), V(0.12f, 0.012f, 0.09f), V(0, -15, 0)), 8)
            .In("clothes", 0).In("civilian", 0).In("medical", 1).Recipe(4000, 1, -1, 0, -1, 3);
        Raw(18001, "Rope", "A coil of rope.", 400,
            new Model().Rod("straw", V(0, 0.03f, 0), 0.2f, 0.06f, 'y').Rod("tan", V(0, 0.031f, 0), 0.12f, 0.062f, 'y'), 4)
            .In("farm", 0).In("construction", 0).In("garage", 2).Recipe(18000, 3, -1, 0, -1, 1);
        // Unlike the recipes for building pieces, where fire is fixed to false, this one sets it,
        // so making nails needs a fire as well as tool 8017.
        Raw(18002, "Nails", "A handful of nails for building.", 50,
            new Model().Rod("steel", V(-0.02f, 0.0f, 0), 0.006f, 0.08f, 'x', V(0, 20, 0)).Rod("steel", V(0.01f, 0.01f, 0.02f), 0.006f, 0.08f, 'x', V(0, -30, 0))
                .Rod("steel", V(0, 0.005f, -0.02f), 0.006f, 0.08f, 'x', V(0, 75, 0)).Rod("grey", V(0.04f, 0.0f, 0.014f), 0.014f, 0.003f, 'x', V(0, 20, 0)), 20)
            .In("construction", 0).In("garage", 0).In("civilian", 2).Recipe(18006, 1, -1, 0, 8017, 10, fire: true);
        Raw(18003, "Log", "A length of tree trunk.", 4000,
            new Model().Rod("bark", V(0, 0.1f, 0), 0.2f, 0.7f, 'z').Rod("wood_pale", V(0, 0.1f, 0), 0.17f, 0.702f, 'z'), 4).In("nature", 1);
        Raw(18004, "Sticks", "A bundle of sticks.", 300,
            new Model().Rod("bark", V(0, 0.02f, 0), 0.025f, 0.45f, 'z', V(0, 10, 0)).Rod("bark", V(0.03f, 0.02f, 0), 0.025f, 0.42f, 'z', V(0, -8, 0))
                .Rod("wood", V(0.015f, 0.045f, 0), 0.025f, 0.44f, 'z', V(0, 3, 0)).Rod("straw", V(0.015f, 0.03f, 0.0f), 0.09f, 0.03f, 'z'), 10)
            .In("nature", 0).In("farm", 1);
        Raw(18005, "Planks", "Sawn boards for building.", 1000,
            new Model().Box("plank", V(0, 0.015f, 0), V(0.14f, 0.03f, 0.9f)).Box("wood_light", V(0.02f, 0.045f, 0), V(0.14f, 0.03f, 0.9f), V(0, 4, 0)), 8)
            .In("construction", 0).In("farm", 2).Recipe(18003, 1, -1, 0, 8006, 4);
        Raw(18006, "Scrap Metal", "Bent sheet and bolts.", 800,
            new Model().Box("rust", V(0, 0.01f, 0), V(0.2f, 0.01f, 0.16f), V(5, 20, 8)).Box("steel", V(0.03f, 0.03f, 0.01f), V(0.12f, 0.01f, 0.1f), V(-8, -15, 4))
                .Rod("grey_dark", V(-0.06f, 0.04f, -0.03f), 0.02f, 0.05f, 'y'), 10)
            .In("garage", 0).In("construction", 1).In("military", 4);
        Raw(18007, "Duct Tape", "Fixes anything, for a while.", 150,
            new Model().Rod("grey_light", V(0, 0.025f, 0), 0.11f, 0.05f, 'y').Rod("grey_dark", V(0, 0.026f, 0), 0.06f, 0.052f, 'y'), 4)
            .In("garage", 1).In("construction", 2).In("civilian", 3);
        Raw(18008, "Gunpowder", "A tin of black powder.", 200,
            new Model().Rod("black", V(0, 0.04f, 0), 0.09f, 0.08f, 'y').Box("red", V(0, 0.04f, 0.046f), V(0.05f, 0.04f, 0.002f)), 5)
            .In("militia", 2).In("military", 2).In("rare", 4);
        Raw(18015, "Iron Ore", "A chunk of ore from a broken rock.", 1500,
            new Model().Ball("rust", V(0, 0.05f, 0), V(0.14f, 0.1f, 0.12f)).Ball("grey_dark", V(0.04f, 0.07f, 0.02f), V(0.07f, 0.06f, 0.07f)), 5)
            .In("nature", 4);
        Raw(18019, "Stone", "A fist-sized rock.", 1000,
            new Model().Ball("stone", V(0, 0.05f, 0), V(0.13f, 0.09f, 0.11f)).Ball("stone_dark", V(0.03f, 0.03f, -0.03f), V(0.07f, 0.05f, 0.06f)), 5)
            .In("nature", 0).In("construction", 3);
        // From here on entries call Item directly, since they set their own category or stack and
        // do without the view that Raw assigns.
        Item(items, 19000, "Empty Can", "Good for nothing. Rattles.", "useless", 50,
            new Model().Rod("steel", V(0, 0.05f, 0), 0.07f, 0.1f, 'y', V(0, 0, 75)).Rod("grey", V(0, 0.05f, 0), 0.072f, 0.06f, 'y', V(0, 0, 75)))
            .Stack(4).In("civilian", 0).In("food", 0).In("garage", 0).In("butcher", 0);

        Item(items, 14036, "Raw Pork", "A cut of pig. Cook it first.", "food", 600,
            new Model().Ball("pink", V(0, 0.03f, 0), V(0.17f, 0.06f, 0.12f)).Ball("white", V(-0.05f, 0.03f, 0), V(0.05f, 0.055f, 0.1f)))
            .Held("Consumeable", Consume(food: 10, sickness: -20)).Sound("use", SoundPath(14036, "use")).In("pig", 2).In("pig", 3).In("butcher", 1);
        Item(items, 18020, "Leather", "A tanned hide.", "craftable", 500,
            new Model().Box("leather", V(0, 0.01f, 0), V(0.3f, 0.02f, 0.22f), V(0, 8, 0)).Box("brown", V(0.02f, 0.022f, 0.01f), V(0.2f, 0.005f, 0.15f), V(0, -6, 0)))
            .Stack(4).In("deer", 2).In("deer", 3).In("butcher", 3);
        Item(items, 18021, "Antler", "A deer's antler. A trophy.", "useless", 400,
            new Model().Rod("wood_pale", V(0, 0.1f, 0), 0.025f, 0.22f, 'y', V(0, 0, 15)).Rod("wood_pale", V(0.05f, 0.14f, 0), 0.018f, 0.12f, 'y', V(0, 0, -35))
                .Rod("wood_pale", V(-0.02f, 0.2f, 0), 0.016f, 0.1f, 'y', V(0, 0, 45)))
            .In("deer", 4).In("pig", 4).In("butcher", 4);
    }
}
