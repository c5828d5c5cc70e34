using System.Numerics;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>The wall a door or window sits in, seen from above: north is +z, east +x.</summary>
internal enum Side
{
    North,
    South,
    East,
    West,
}

/// <summary>A gap in a wall: its middle along the wall (x on north and south walls, z on east and west), width and height span; windows get a pane.</summary>
internal sealed record Opening(Side Side, float Offset, float Width, float Bottom, float Top, bool Door);

/// <summary>What a building is made of: wall and roof textures with their tile sizes, the floor, and whether the roof is a gable.</summary>
internal sealed record Style(string Wall, float WallTile, string Roof, float RoofTile, string Floor, bool Gable);

/// <summary>
/// The built-in placeable templates: enterable buildings of boards, concrete and sheet metal, props,
/// trees and rocks, hazard volumes, logic objects and spawn, loot and navigation markers. Buildings and
/// props are static colliders on the "World" and "Prop" layers (so spawners' ground rays land on
/// them), the ladder sits on "Ladder", trigger volumes on "Ignore Raycast" so no placement ray stops
/// on them.
/// </summary>
internal static partial class Prefabs
{
    public const string World = "World";
    public const string Prop = "Prop";
    public const string Environment = "Environment";
    public const string Triggers = "Ignore Raycast";
    public const string LadderLayer = "Ladder";

    private const float Floor = 0.15f;
    private const float Wall = 0.2f;

    /// <summary>
    /// A door's clear height over the floor: room above a walker lifted by a step (1.95 m, its 5 cm
    /// of skin and a 0.3 m step), so neither walking in over the sill nor out meets the lintel.
    /// </summary>
    private const float DoorHeight = 2.4f;

    /// <summary>How far the ramp before a door falls (the plinth's depth, less a little) and how far out it reaches.</summary>
    private const float RampDrop = 1f, RampRun = 2.5f;

    /// <summary>Half the size on x and z of each building's footprint, for placing it on flat ground.</summary>
    public static readonly Dictionary<string, Vector2> Footprints = [];

    /// <summary>How far above its origin each building's floor (or pad, or roof) lies: what stands inside its footprint stands on it.</summary>
    public static readonly Dictionary<string, float> Floors = [];

    public static void Build(Kit kit)
    {
        var house = new Style("wood_siding", 2.4f, "shingles", 2f, "wood_floor", Gable: true);
        Building(kit, "Prefabs/buildings/house", 8f, 6f, 2.8f, house,
        [
            new(Side.South, -1.6f, 1.1f, Floor, Floor + DoorHeight, Door: true),
            new(Side.South, 1.9f, 1.3f, 1f, 2.1f, Door: false),
            new(Side.North, -2f, 1.3f, 1f, 2.1f, Door: false),
            new(Side.North, 2f, 1.3f, 1f, 2.1f, Door: false),
        ]);
        Building(kit, "Prefabs/buildings/barn", 12f, 9f, 4f, new Style("wood_barn", 3f, "metal_roof", 2f, "concrete_floor", Gable: true),
        [
            new(Side.South, 0f, 3.4f, Floor, 3.3f, Door: true),
            new(Side.North, 3f, 1.1f, Floor, Floor + DoorHeight, Door: true),
            new(Side.North, -3f, 1.2f, 1.6f, 2.6f, Door: false),
        ]);
        Building(kit, "Prefabs/buildings/shed", 4f, 3f, 2.8f, new Style("wood_siding", 2.4f, "metal_roof", 2f, "wood_floor", Gable: true),
        [
            new(Side.South, 0.8f, 1f, Floor, Floor + DoorHeight, Door: true),
        ]);
        Building(kit, "Prefabs/buildings/store", 10f, 8f, 3.6f, new Style("concrete", 3f, "concrete_floor", 3f, "concrete_floor", Gable: false),
        [
            new(Side.South, 0f, 1.4f, Floor, Floor + DoorHeight, Door: true),
            new(Side.South, -3f, 2.4f, 0.9f, 2.6f, Door: false),
            new(Side.South, 3f, 2.4f, 0.9f, 2.6f, Door: false),
            new(Side.North, 2.5f, 1.1f, Floor, Floor + DoorHeight, Door: true),
            new(Side.North, -2.5f, 1.2f, 1.2f, 2.4f, Door: false),
            new(Side.East, 0f, 2f, 1.1f, 2.4f, Door: false),
            new(Side.West, 0f, 2f, 1.1f, 2.4f, Door: false),
        ]);
        Building(kit, "Prefabs/buildings/warehouse", 14f, 10f, 5f, new Style("metal_blue", 2f, "metal_roof", 2f, "concrete_floor", Gable: false),
        [
            new(Side.South, -1f, 4f, Floor, 4f, Door: true),
            new(Side.East, -2f, 1.1f, Floor, Floor + DoorHeight, Door: true),
            new(Side.North, -4f, 2f, 3.4f, 4.3f, Door: false),
            new(Side.North, 0f, 2f, 3.4f, 4.3f, Door: false),
            new(Side.North, 4f, 2f, 3.4f, 4.3f, Door: false),
        ]);
        Container(kit, "Prefabs/buildings/container", "metal_rust");
        Container(kit, "Prefabs/buildings/container_green", "metal_green");
        Canopy(kit);

        Crate(kit);
        Barrel(kit);
        Sign(kit);
        Ladder(kit);

        Rock(kit);
        Tree(kit, "Prefabs/environment/tree_oak", pine: false);
        Tree(kit, "Prefabs/environment/tree_pine", pine: true);
        ResourceNodes.Build(kit);
        Well(kit);
        GasPump(kit);
        BarbedWire(kit);
        DeadZoneVolume(kit);

        Loot(kit);
        Spawner(kit, "Prefabs/nodes/player_spawn", SpawnerType.player, "#3c8ee0");
        Spawner(kit, "Prefabs/nodes/zombie_spawn", SpawnerType.animal, "#7a9a3a");
        Spawner(kit, "Prefabs/nodes/animal_spawn", SpawnerType.animal, "#b08a50", SpawnerCategory.animal);
        Spawner(kit, "Prefabs/nodes/vehicle_spawn", SpawnerType.vehicle, "#d0a030");
        Flag(kit);
        TeleportSign(kit);
        TeleportTarget(kit);
        Landmarks(kit);
    }

    private static void Template(Kit kit, string path, ObjectCategory category, Node root)
    {
        root.Components.Insert(0, new JObject
        {
            ["type"] = "Tarnvel.Link",
            ["fields"] = new JObject { ["category"] = category.ToString(), ["_path"] = path },
        });
        kit.Templates[path] = root.ToJson();
    }

    /// <summary>
    /// A building on a stone plinth: floor, walls split around their doors and windows (a pane in each
    /// window, an open leaf inside each door), and a flat roof with a parapet or a 45 degree gable roof.
    /// The origin is the middle of the footprint at ground level; the plinth reaches 1.2 m down so
    /// the building can stand on gently sloping ground.
    /// </summary>
    private static void Building(Kit kit, string path, float w, float d, float h, Style style, Opening[] openings)
    {
        var root = new Node(Path.GetFileName(path)) { Layer = World };
        string stone = kit.Tiled("stone", 1.5f, w + 0.2f, 1.35f);
        root.Add(Node.Piece("plinth", "Cube", stone, new Vector3(0f, Floor - 0.01f - 0.675f, 0f), new Vector3(w + 0.2f, 1.35f, d + 0.2f), World));
        root.Add(Node.Piece("floor", "Cube", kit.Tiled(style.Floor, 2f, w - 2 * Wall, d - 2 * Wall), new Vector3(0f, Floor - 0.05f, 0f), new Vector3(w - 2 * Wall + 0.02f, 0.1f, d - 2 * Wall + 0.02f), World));

        foreach (Side side in Enum.GetValues<Side>())
        {
            bool alongX = side is Side.North or Side.South;
            float half = alongX ? w / 2f : d / 2f - Wall;
            Opening[] gaps = openings.Where(o => o.Side == side).OrderBy(o => o.Offset).ToArray();
            float cursor = -half;
            int n = 0;
            void Segment(float a, float b, float bottom, float top)
            {
                if (b - a < 0.01f || top - bottom < 0.01f) return;
                // The outside face's texture runs along -x on the north wall and -z on the west wall.
                float u0 = side is Side.North or Side.West ? -b : a;
                string material = kit.Tiled(style.Wall, style.WallTile, b - a, top - bottom, u0, bottom);
                string name = side.ToString().ToLowerInvariant() + "_" + n++;
                root.Add(Node.Piece("wall_" + name, "Cube", material, WallPoint(side, w, d, (a + b) / 2f, (bottom + top) / 2f), WallSize(side, b - a, top - bottom, Wall), World));
                // The room's side of the wall: a thin darker lining just inside it.
                string lining = kit.Tiled(style.Wall, style.WallTile, b - a, top - bottom, u0, bottom, shaded: true);
                root.Add(Node.Piece("lining_" + name, "Cube", lining, LiningPoint(side, w, d, (a + b) / 2f, (bottom + top) / 2f), WallSize(side, b - a, top - bottom, 0.02f)));
            }
            foreach (Opening gap in gaps)
            {
                float a = gap.Offset - gap.Width / 2f, b = gap.Offset + gap.Width / 2f;
                Segment(cursor, a, Floor, h);
                Segment(a, b, Floor, gap.Bottom);
                Segment(a, b, gap.Top, h);
                if (gap.Door)
                {
                    root.Add(DoorLeaf(kit, side, w, d, a, gap));
                    root.Add(DoorRamp(kit, side, w, d, gap));
                }
                else root.Add(Node.Piece("window_" + n++, "Cube", kit.Whole("window", "window"), WallPoint(side, w, d, gap.Offset, (gap.Bottom + gap.Top) / 2f), WallSize(side, gap.Width, gap.Top - gap.Bottom, 0.06f), World));
                cursor = b;
            }
            Segment(cursor, half, Floor, h);
        }

        if (style.Gable) GableRoof(kit, root, w, d, h, style);
        else FlatRoof(kit, root, w, d, h, style);
        Template(kit, path, ObjectCategory.objects, root);
        Footprints[path] = new Vector2(w / 2f + 0.1f, d / 2f + 0.1f);
        Floors[path] = Floor;
    }

    /// <summary>The middle of a piece of a wall at a point along it and a height.</summary>
    private static Vector3 WallPoint(Side side, float w, float d, float along, float y) => side switch
    {
        Side.North => new Vector3(along, y, d / 2f - Wall / 2f),
        Side.South => new Vector3(along, y, -d / 2f + Wall / 2f),
        Side.East => new Vector3(w / 2f - Wall / 2f, y, along),
        _ => new Vector3(-w / 2f + Wall / 2f, y, along),
    };

    /// <summary>The middle of a wall's lining, 1 cm inside the room from the wall's inner face.</summary>
    private static Vector3 LiningPoint(Side side, float w, float d, float along, float y) => side switch
    {
        Side.North => new Vector3(along, y, d / 2f - Wall - 0.02f),
        Side.South => new Vector3(along, y, -d / 2f + Wall + 0.02f),
        Side.East => new Vector3(w / 2f - Wall - 0.02f, y, along),
        _ => new Vector3(-w / 2f + Wall + 0.02f, y, along),
    };

    private static Vector3 WallSize(Side side, float length, float height, float thickness) =>
        side is Side.North or Side.South ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);

    /// <summary>
    /// A stone ramp before a door, from the plinth's top at its edge down and out into the ground, so
    /// a building standing on the high side of a slope is walked into without a sill too high to step.
    /// </summary>
    private static Node DoorRamp(Kit kit, Side side, float w, float d, Opening gap)
    {
        const float thick = 0.3f;
        float width = gap.Width + 0.4f, slope = MathF.Sqrt(RampRun * RampRun + RampDrop * RampDrop);
        float cos = RampRun / slope, sin = RampDrop / slope, degrees = MathF.Atan2(RampDrop, RampRun) * 180f / MathF.PI;
        float top = Floor - 0.01f;
        // The plinth reaches 0.1 m past the walls; the ramp's top face starts at that edge.
        float edge = (side is Side.North or Side.South ? d : w) / 2f + 0.1f;
        float outward = side is Side.North or Side.East ? 1f : -1f;
        float middle = outward * (edge + RampRun / 2f);
        // The middle of the top face, then half the thickness down along the face's normal (which leans outward).
        float y = top - RampDrop / 2f - thick / 2f * cos, across = middle - outward * thick / 2f * sin;
        string stone = kit.Tiled("stone", 1.5f, width, slope);
        return side is Side.North or Side.South
            ? Node.Piece("ramp_" + side.ToString().ToLowerInvariant(), "Cube", stone, new Vector3(gap.Offset, y, across), new Vector3(width, thick, slope), World, new Vector3(outward * degrees, 0f, 0f))
            : Node.Piece("ramp_" + side.ToString().ToLowerInvariant(), "Cube", stone, new Vector3(across, y, gap.Offset), new Vector3(slope, thick, width), World, new Vector3(0f, 0f, -outward * degrees));
    }

    /// <summary>A door leaf standing open into the room, hinged at the gap's first edge.</summary>
    private static Node DoorLeaf(Kit kit, Side side, float w, float d, float a, Opening gap)
    {
        float leaf = gap.Width - 0.08f, height = gap.Top - gap.Bottom - 0.03f, y = gap.Bottom + height / 2f;
        string door = kit.Whole("door", "door");
        // Wide doors (barn, warehouse) are two leaves; the second hangs on the far edge.
        float inner = side switch { Side.North => d / 2f - Wall, Side.South => -(d / 2f - Wall), Side.East => w / 2f - Wall, _ => -(w / 2f - Wall) };
        float inward = side is Side.North or Side.East ? -1f : 1f;
        float span = gap.Width > 2f ? leaf / 2f : leaf;
        Vector3 Leaf(float hinge) => side is Side.North or Side.South
            ? new Vector3(hinge, y, inner + inward * span / 2f)
            : new Vector3(inner + inward * span / 2f, y, hinge);
        Vector3 size = side is Side.North or Side.South ? new Vector3(0.05f, height, span) : new Vector3(span, height, 0.05f);
        var node = new Node("door") { Position = Leaf(a + 0.04f), Scale = size };
        node.Mesh("Cube", door);
        if (gap.Width > 2f)
        {
            var group = new Node("doors");
            group.Add(node);
            var second = new Node("door_2") { Position = Leaf(a + gap.Width - 0.04f), Scale = size };
            second.Mesh("Cube", door);
            group.Add(second);
            return group;
        }
        return node;
    }

    private static void FlatRoof(Kit kit, Node root, float w, float d, float h, Style style)
    {
        float rw = w + 0.3f, rd = d + 0.3f;
        root.Add(Node.Piece("roof", "Cube", kit.Tiled(style.Roof, style.RoofTile, rw, rd), new Vector3(0f, h + 0.125f, 0f), new Vector3(rw, 0.25f, rd), World));
        string parapet = kit.Tiled(style.Wall, style.WallTile, rw, 0.4f);
        root.Add(Node.Piece("parapet_north", "Cube", parapet, new Vector3(0f, h + 0.45f, rd / 2f - 0.075f), new Vector3(rw, 0.4f, 0.15f), World));
        root.Add(Node.Piece("parapet_south", "Cube", parapet, new Vector3(0f, h + 0.45f, -rd / 2f + 0.075f), new Vector3(rw, 0.4f, 0.15f), World));
        root.Add(Node.Piece("parapet_east", "Cube", parapet, new Vector3(rw / 2f - 0.075f, h + 0.45f, 0f), new Vector3(0.15f, 0.4f, rd - 0.3f), World));
        root.Add(Node.Piece("parapet_west", "Cube", parapet, new Vector3(-rw / 2f + 0.075f, h + 0.45f, 0f), new Vector3(0.15f, 0.4f, rd - 0.3f), World));
    }

    /// <summary>
    /// Two slabs at 45 degrees meeting over the middle of the depth, resting on the long walls' outer
    /// edges, with an overhang; each gable end is filled by a square board turned 45 degrees whose
    /// lower half hides inside the end wall.
    /// </summary>
    private static void GableRoof(Kit kit, Node root, float w, float d, float h, Style style)
    {
        const float thick = 0.12f, overhang = 0.4f, k = 0.70710678f;
        float length = w + 2 * overhang;
        float slope = (d / 2f + overhang) / k + thick;
        var ridge = new Vector3(0f, h + d / 2f, 0f);
        // A boarded ceiling at the top of the walls closes the attic off from the room.
        root.Add(Node.Piece("ceiling", "Cube", kit.Tiled("wood_floor", 2f, w - 2 * Wall, d - 2 * Wall, shaded: true), new Vector3(0f, h - 0.03f, 0f), new Vector3(w - 2 * Wall, 0.06f, d - 2 * Wall), World));
        string roof = kit.Tiled(style.Roof, style.RoofTile, length, slope);
        var downNorth = new Vector3(0f, -k, k);
        var upNorth = new Vector3(0f, k, k);
        var downSouth = new Vector3(0f, -k, -k);
        var upSouth = new Vector3(0f, k, -k);
        root.Add(Node.Piece("roof_north", "Cube", roof, ridge + downNorth * (slope / 2f - thick) + upNorth * (thick / 2f), new Vector3(length, thick, slope), World, new Vector3(45f, 0f, 0f)));
        root.Add(Node.Piece("roof_south", "Cube", roof, ridge + downSouth * (slope / 2f - thick) + upSouth * (thick / 2f), new Vector3(length, thick, slope), World, new Vector3(-45f, 0f, 0f)));
        root.Add(Node.Piece("ridge", "Cube", kit.Plain("ridge", "#3a3330"), ridge + new Vector3(0f, thick * 1.3f, 0f), new Vector3(length + 0.02f, 0.18f, 0.18f), null, new Vector3(45f, 0f, 0f)));
        float side = d / MathF.Sqrt(2f);
        string gable = kit.Tiled(style.Wall, style.WallTile, side, side);
        root.Add(Node.Piece("gable_east", "Cube", gable, new Vector3(w / 2f - Wall / 2f, h, 0f), new Vector3(Wall * 0.9f, side, side), World, new Vector3(45f, 0f, 0f)));
        root.Add(Node.Piece("gable_west", "Cube", gable, new Vector3(-w / 2f + Wall / 2f, h, 0f), new Vector3(Wall * 0.9f, side, side), World, new Vector3(45f, 0f, 0f)));
    }

    /// <summary>A shipping container: a closed ribbed box with its door end marked by two bars.</summary>
    private static void Container(Kit kit, string path, string metal)
    {
        var root = new Node(Path.GetFileName(path)) { Layer = World };
        root.Add(Node.Piece("body", "Cube", kit.Tiled(metal, 1.2f, 6.06f, 2.59f), new Vector3(0f, 1.295f, 0f), new Vector3(6.06f, 2.59f, 2.44f), World));
        string bar = kit.Plain("container_bar", "#2b2b2b");
        root.Add(Node.Piece("bar_left", "Cube", bar, new Vector3(3.05f, 1.3f, -0.5f), new Vector3(0.06f, 2.4f, 0.06f)));
        root.Add(Node.Piece("bar_right", "Cube", bar, new Vector3(3.05f, 1.3f, 0.5f), new Vector3(0.06f, 2.4f, 0.06f)));
        Template(kit, path, ObjectCategory.objects, root);
        Footprints[path] = new Vector2(3.1f, 1.3f);
        Floors[path] = 2.59f;
    }

    /// <summary>A filling station's canopy: an asphalt pad, four white pillars and a white roof with a red band.</summary>
    private static void Canopy(Kit kit)
    {
        const string path = "Prefabs/buildings/canopy";
        var root = new Node("canopy") { Layer = World };
        root.Add(Node.Piece("pad", "Cube", kit.Tiled("asphalt", 4f, 16f, 12f), new Vector3(0f, -0.7f, 0f), new Vector3(16f, 1.5f, 12f), World));
        string white = kit.Plain("paint_white", "#e6e4de");
        foreach ((float x, float z) in new[] { (-5f, -3f), (5f, -3f), (-5f, 3f), (5f, 3f) })
            root.Add(Node.Piece("pillar", "Cube", white, new Vector3(x, 2.3f, z), new Vector3(0.35f, 4.6f, 0.35f), World));
        root.Add(Node.Piece("roof", "Cube", white, new Vector3(0f, 4.85f, 0f), new Vector3(13f, 0.5f, 9f), World));
        root.Add(Node.Piece("band", "Cube", kit.Plain("paint_red", "#b3261e"), new Vector3(0f, 4.85f, 0f), new Vector3(13.06f, 0.3f, 9.06f)));
        Template(kit, path, ObjectCategory.objects, root);
        Footprints[path] = new Vector2(8f, 6f);
        Floors[path] = 0.05f;
    }

    private static void Crate(Kit kit)
    {
        var root = new Node("crate") { Layer = Prop };
        root.Add(Node.Piece("model", "Cube", kit.Whole("crate", "wood_crate"), new Vector3(0f, 0.5f, 0f), Vector3.One, Prop));
        Template(kit, "Prefabs/props/crate", ObjectCategory.objects, root);
    }

    private static void Barrel(Kit kit)
    {
        var root = new Node("barrel") { Layer = Prop };
        root.Add(Node.Piece("model", "Cylinder", kit.Whole("barrel", "barrel"), new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.45f, 0.6f), Prop));
        Template(kit, "Prefabs/props/barrel", ObjectCategory.objects, root);
    }

    /// <summary>A board on a post; the placed record's text names the place.</summary>
    private static void Sign(Kit kit)
    {
        var root = new Node("sign") { Layer = Prop };
        // The words stand just off both faces of the board.
        root.Component("WorldText", new JObject { ["text"] = "", ["fontSize"] = 2, ["horizontalAlignment"] = "Center", ["verticalAlignment"] = "Middle", ["offset"] = new JArray(0, 2, -0.045), ["bothSides"] = true });
        string wood = kit.Whole("sign", "wood_board");
        root.Add(Node.Piece("post", "Cube", wood, new Vector3(0f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f), Prop));
        root.Add(Node.Piece("board", "Cube", wood, new Vector3(0f, 2f, 0f), new Vector3(1.6f, 0.8f, 0.08f), Prop));
        Template(kit, "Prefabs/props/sign", ObjectCategory.objects, root);
    }

    /// <summary>A 6.2 m steel ladder: two rails and rungs every 0.3 m, one collider on the ladder layer that movement climbs.</summary>
    private static void Ladder(Kit kit)
    {
        const float height = 6.2f;
        var root = new Node("ladder") { Layer = LadderLayer };
        root.Box(new Vector3(0.6f, height, 0.12f), new Vector3(0f, height / 2f, 0f), surface: Surfaces.Metal);
        string steel = kit.Plain("steel", "#8d9196");
        root.Add(Node.Piece("rail_left", "Cube", steel, new Vector3(-0.25f, height / 2f, 0f), new Vector3(0.06f, height, 0.06f)));
        root.Add(Node.Piece("rail_right", "Cube", steel, new Vector3(0.25f, height / 2f, 0f), new Vector3(0.06f, height, 0.06f)));
        for (int i = 0; i < 20; i++)
            root.Add(Node.Piece("rung_" + i, "Cube", steel, new Vector3(0f, 0.3f + i * 0.3f, 0f), new Vector3(0.5f, 0.04f, 0.04f)));
        Template(kit, "Prefabs/props/ladder", ObjectCategory.objects, root);
    }

    private static void Rock(Kit kit)
    {
        var root = new Node("rock") { Layer = Environment };
        Node model = Node.Piece("model", "Sphere", kit.Tiled("rock", 1.5f, 2.2f, 1.4f), new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 1.4f, 1.8f));
        model.Layer = Environment;
        model.Box(new Vector3(0.8f, 0.8f, 0.8f), surface: Surfaces.Rock);
        root.Add(model);
        Template(kit, "Prefabs/environment/rock", ObjectCategory.environment, root);
    }

    /// <summary>A tree: a bark trunk (its collider) under leafy spheres, or a pine's stacked tiers of needles.</summary>
    private static void Tree(Kit kit, string path, bool pine)
    {
        var root = new Node(Path.GetFileName(path)) { Layer = Environment };
        string bark = kit.Tiled("bark", 1f, 1f, pine ? 3f : 2.5f);
        root.Add(Node.Piece("trunk", "Cylinder", bark, new Vector3(0f, pine ? 2.5f : 2f, 0f), new Vector3(pine ? 0.4f : 0.5f, pine ? 2.5f : 2f, pine ? 0.4f : 0.5f), Environment));
        if (pine)
        {
            string needles = kit.Tiled("needles", 1.5f, 3f, 2f);
            (float y, float r, float tall)[] tiers = [(3.2f, 4.2f, 2.6f), (5f, 3.2f, 2.4f), (6.6f, 2.2f, 2.2f), (7.9f, 1.2f, 1.6f)];
            for (int i = 0; i < tiers.Length; i++)
                root.Add(Node.Piece("tier_" + i, "Sphere", needles, new Vector3(0f, tiers[i].y, 0f), new Vector3(tiers[i].r, tiers[i].tall, tiers[i].r)));
        }
        else
        {
            string leaves = kit.Tiled("leaves", 1.5f, 4f, 3f);
            (Vector3 at, float r)[] clumps = [(new(0f, 4.6f, 0f), 4.4f), (new(1.3f, 4f, 0.6f), 3f), (new(-1.1f, 4.2f, -0.8f), 3.2f), (new(0.2f, 5.6f, -0.3f), 2.8f)];
            for (int i = 0; i < clumps.Length; i++)
                root.Add(Node.Piece("leaves_" + i, "Sphere", leaves, clumps[i].at, new Vector3(clumps[i].r, clumps[i].r * 0.8f, clumps[i].r)));
        }
        Template(kit, path, ObjectCategory.environment, root);
    }

    /// <summary>A stone well with dark water, two posts, a crossbeam and a little board roof; water containers are filled at its ring, "well_0".</summary>
    private static void Well(Kit kit)
    {
        const string path = "Prefabs/environment/well";
        var root = new Node("well") { Layer = Prop };
        root.Add(Node.Piece("well_0", "Cylinder", kit.Tiled("stone", 1f, 4.4f, 0.9f), new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.45f, 1.6f), Prop));
        root.Add(Node.Piece("water", "Cylinder", kit.Plain("well_water", "#1d2f38"), new Vector3(0f, 0.86f, 0f), new Vector3(1.3f, 0.02f, 1.3f)));
        string wood = kit.Tiled("wood_floor", 1f, 0.15f, 2.2f);
        root.Add(Node.Piece("post_east", "Cube", wood, new Vector3(0.75f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f), Prop));
        root.Add(Node.Piece("post_west", "Cube", wood, new Vector3(-0.75f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f), Prop));
        root.Add(Node.Piece("beam", "Cylinder", kit.Plain("well_beam", "#5a4128"), new Vector3(0f, 1.8f, 0f), new Vector3(0.12f, 0.8f, 0.12f), null, new Vector3(0f, 0f, 90f)));
        string roof = kit.Tiled("shingles", 1f, 1.9f, 1.1f);
        root.Add(Node.Piece("roof_north", "Cube", roof, new Vector3(0f, 2.45f, 0.38f), new Vector3(1.9f, 0.06f, 1.1f), null, new Vector3(40f, 0f, 0f)));
        root.Add(Node.Piece("roof_south", "Cube", roof, new Vector3(0f, 2.45f, -0.38f), new Vector3(1.9f, 0.06f, 1.1f), null, new Vector3(-40f, 0f, 0f)));
        root.Add(Node.Piece("bucket", "Cylinder", kit.Plain("bucket", "#6f7479"), new Vector3(0.3f, 1.25f, 0f), new Vector3(0.28f, 0.15f, 0.28f)));
        Template(kit, path, ObjectCategory.environment, root);
        Footprints[path] = new Vector2(1f, 1f);
    }

    /// <summary>A fuel pump on its island: red body, white head with a dark display, a hose and nozzle; gas cans are filled at the pieces named "gaspump...".</summary>
    private static void GasPump(Kit kit)
    {
        const string path = "Prefabs/environment/gas_pump";
        var root = new Node("gas_pump") { Layer = Prop };
        root.Add(Node.Piece("island", "Cube", kit.Tiled("concrete_floor", 2f, 1.6f, 0.9f), new Vector3(0f, 0.08f, 0f), new Vector3(1.6f, 0.16f, 0.9f), Prop));
        root.Add(Node.Piece("gaspump_body", "Cube", kit.Plain("pump_red", "#b8322a"), new Vector3(0f, 0.86f, 0f), new Vector3(0.9f, 1.4f, 0.5f), Prop));
        root.Add(Node.Piece("gaspump_head", "Cube", kit.Plain("paint_white", "#e6e4de"), new Vector3(0f, 1.78f, 0f), new Vector3(0.95f, 0.45f, 0.55f), Prop));
        string screen = kit.Plain("pump_screen", "#16202a");
        root.Add(Node.Piece("display_south", "Cube", screen, new Vector3(0f, 1.8f, -0.28f), new Vector3(0.6f, 0.25f, 0.02f)));
        root.Add(Node.Piece("display_north", "Cube", screen, new Vector3(0f, 1.8f, 0.28f), new Vector3(0.6f, 0.25f, 0.02f)));
        string hose = kit.Plain("hose", "#1b1b1b");
        root.Add(Node.Piece("hose", "Cube", hose, new Vector3(0.5f, 1f, 0f), new Vector3(0.04f, 1.1f, 0.04f)));
        root.Add(Node.Piece("nozzle", "Cube", hose, new Vector3(0.5f, 1.55f, 0f), new Vector3(0.08f, 0.22f, 0.1f)));
        Template(kit, path, ObjectCategory.environment, root);
        Footprints[path] = new Vector2(0.8f, 0.5f);
    }

    /// <summary>Coils of barbed wire between posts; walking in hurts (a damage zone on its trigger).</summary>
    private static void BarbedWire(Kit kit)
    {
        var root = new Node("barbed_wire") { Layer = Triggers };
        root.Box(new Vector3(6.4f, 1.4f, 1.2f), new Vector3(0f, 0.7f, 0f), trigger: true);
        root.Component("Tarnvel.DamageZone");
        string post = kit.Tiled("wood_floor", 1f, 0.1f, 1.2f);
        string wire = kit.Plain("wire", "#4a4a48");
        foreach (float x in new[] { -3f, 0f, 3f })
            root.Add(Node.Piece("post", "Cube", post, new Vector3(x, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f)));
        for (int i = 0; i < 14; i++)
        {
            float x = -2.9f + i * 0.45f;
            root.Add(Node.Piece("coil_" + i, "Cylinder", wire, new Vector3(x, 0.5f, 0f), new Vector3(0.02f, 0.45f, 0.02f), null, new Vector3(i % 2 == 0 ? 35f : -35f, 0f, 0f)));
        }
        foreach (float y in new[] { 0.25f, 0.75f, 1.1f })
            root.Add(Node.Piece("strand", "Cube", wire, new Vector3(0f, y, 0f), new Vector3(6f, 0.015f, 0.015f)));
        Template(kit, "Prefabs/environment/barbed_wire", ObjectCategory.environment, root);
    }

    /// <summary>A wide volume far under the ground: whoever falls out of the world dies in it.</summary>
    private static void DeadZoneVolume(Kit kit)
    {
        var root = new Node("dead_zone") { Layer = Triggers };
        root.Box(new Vector3(1200f, 40f, 1200f), trigger: true);
        root.Component("Tarnvel.DeadZone");
        Template(kit, "Prefabs/environment/dead_zone", ObjectCategory.environment, root);
    }

    private static void Loot(Kit kit)
    {
        var root = new Node("loot");
        root.Component("Tarnvel.ItemPlacer", new JObject { ["category"] = "civilian" });
        Template(kit, "Prefabs/nodes/loot", ObjectCategory.nodes, root);
    }

    /// <summary>A spawn marker: a flat coloured disc the editor shows; the placer becomes the named spawn point when the map loads.</summary>
    private static void Spawner(Kit kit, string path, SpawnerType type, string colour, SpawnerCategory category = SpawnerCategory.zombie_civilian)
    {
        var root = new Node(Path.GetFileName(path));
        var fields = new JObject { ["type"] = type.ToString() };
        if (category != SpawnerCategory.zombie_civilian) fields["category"] = category.ToString();
        root.Component("Tarnvel.SpawnerPlacer", fields);
        root.Add(Node.Piece("marker", "Cylinder", kit.Plain("marker_" + Path.GetFileName(path), colour), new Vector3(0f, 0.02f, 0f), new Vector3(0.8f, 0.02f, 0.8f)));
        Template(kit, path, ObjectCategory.nodes, root);
    }

    private static void Flag(Kit kit)
    {
        var root = new Node("flag");
        root.Component("Tarnvel.FlagPlacer");
        root.Add(Node.Piece("marker", "Cylinder", kit.Plain("marker_flag", "#d04040"), new Vector3(0f, 0.02f, 0f), new Vector3(0.8f, 0.02f, 0.8f)));
        Template(kit, "Prefabs/nodes/flag", ObjectCategory.nodes, root);
    }

    /// <summary>A signpost with an arrow board; walking into the volume around it runs the functions its executor names.</summary>
    private static void TeleportSign(Kit kit)
    {
        var root = new Node("teleport_sign") { Layer = Triggers };
        root.Box(new Vector3(2.4f, 2.6f, 2.4f), new Vector3(0f, 1.3f, 0f), trigger: true);
        root.Component("Tarnvel.TriggerExecutor");
        string wood = kit.Whole("sign", "wood_board");
        Node post = Node.Piece("post", "Cube", wood, new Vector3(0f, 1.2f, 0f), new Vector3(0.14f, 2.4f, 0.14f), Prop);
        root.Add(post);
        root.Add(Node.Piece("arrow", "Cube", wood, new Vector3(0.45f, 2.05f, 0f), new Vector3(1.1f, 0.32f, 0.06f)));
        root.Add(Node.Piece("arrow_tip", "Cube", wood, new Vector3(1.0f, 2.05f, 0f), new Vector3(0.24f, 0.24f, 0.06f), null, new Vector3(0f, 0f, 45f)));
        root.Add(Node.Piece("lamp", "Sphere", kit.Plain("lamp", "#f2d36b"), new Vector3(0f, 2.5f, 0f), new Vector3(0.22f, 0.22f, 0.22f)));
        Template(kit, "Prefabs/nodes/teleport_sign", ObjectCategory.nodes, root);
    }

    /// <summary>Where a teleport lands: a ring of stones around the function that executors call by id.</summary>
    private static void TeleportTarget(Kit kit)
    {
        var root = new Node("teleport_target");
        root.Component("Tarnvel.TeleportFunction");
        string stone = kit.Tiled("stone", 1f, 0.5f, 0.3f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            root.Add(Node.Piece("stone_" + i, "Sphere", stone, new Vector3(1.4f * MathF.Cos(a), 0.05f, 1.4f * MathF.Sin(a)), new Vector3(0.45f, 0.3f, 0.4f)));
        }
        Template(kit, "Prefabs/nodes/teleport_target", ObjectCategory.nodes, root);
    }
}
