using System.Numerics;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// The Valley's landmarks that carry small world behaviours: the achievement volumes, a chess table,
/// the farm's welcome, a boombox, the mist that hugs the ground round the player, a clothesline
/// stretched between its posts and a supply crate coming down under its parachute.
/// </summary>
internal static partial class Prefabs
{
    private static void Landmarks(Kit kit)
    {
        Volume(kit, "Prefabs/nodes/achievement_bridge", "Tarnvel.ABridgeTooFar", new Vector3(10f, 4f, 6f));
        Volume(kit, "Prefabs/nodes/achievement_sun", "Tarnvel.ADayInTheSun", new Vector3(34f, 6f, 26f));
        Volume(kit, "Prefabs/nodes/achievement_graduate", "Tarnvel.Graduate", new Vector3(13f, 2.4f, 9f));
        Volume(kit, "Prefabs/nodes/welcome_farm", "Tarnvel.ClipTrigger", new Vector3(40f, 6f, 34f),
            new JObject { ["clipName"] = "Hollow Farm", ["clipIcon"] = "Textures/Icons/experience" });
        ChessTable(kit);
        Boombox(kit);
        GroundMist(kit);
        Clothesline(kit);
        Airdrop(kit);
        AuthoringTools(kit);
    }

    /// <summary>
    /// Two tools for the editor's browser: a box that shapes the ground to its underside (the
    /// inspector's "Match Terrain"), and the extractor that turns painted trees into objects.
    /// </summary>
    private static void AuthoringTools(Kit kit)
    {
        var matcher = new Node("terrain_matcher") { Layer = Triggers };
        matcher.Box(new Vector3(8f, 2f, 8f), new Vector3(0f, 1f, 0f), trigger: true);
        matcher.Component("Tarnvel.MatchTerrainToColliders", new JObject { ["PerimeterRampDistance"] = 3 });
        matcher.Add(Node.Piece("marker", "Cube", kit.Plain("marker_flag", "#d04040"), new Vector3(0f, 0.02f, 0f), new Vector3(8f, 0.04f, 8f)));
        Template(kit, "Prefabs/nodes/terrain_matcher", ObjectCategory.nodes, matcher);

        var extractor = new Node("tree_extractor");
        extractor.Component("Tarnvel.TreeExtractor");
        Template(kit, "Prefabs/nodes/tree_extractor", ObjectCategory.nodes, extractor);
    }

    /// <summary>An invisible volume standing on its base; a player walking in gets its one-time notice.</summary>
    private static void Volume(Kit kit, string path, string behaviour, Vector3 size, JObject? fields = null)
    {
        var root = new Node(Path.GetFileName(path)) { Layer = Triggers };
        root.Box(size, new Vector3(0f, size.Y / 2f, 0f), trigger: true);
        root.Component(behaviour, fields);
        Template(kit, path, ObjectCategory.nodes, root);
    }

    /// <summary>A table with a board of light and dark squares; sitting down at it (walking up) is "Chess".</summary>
    private static void ChessTable(Kit kit)
    {
        var root = new Node("chess_table") { Layer = Prop };
        string wood = kit.Tiled("wood_floor", 1f, 0.9f, 0.9f);
        root.Add(Node.Piece("top", "Cube", wood, new Vector3(0f, 0.74f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Prop));
        foreach ((float x, float z) in new[] { (-0.38f, -0.38f), (0.38f, -0.38f), (-0.38f, 0.38f), (0.38f, 0.38f) })
            root.Add(Node.Piece("leg", "Cube", wood, new Vector3(x, 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f)));
        string light = kit.Plain("chess_light", "#e8dcc0"), dark = kit.Plain("chess_dark", "#3a2a1e");
        root.Add(Node.Piece("board", "Cube", light, new Vector3(0f, 0.775f, 0f), new Vector3(0.56f, 0.01f, 0.56f)));
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 4; j++)
        {
            if ((i + j) % 2 == 0) continue;
            root.Add(Node.Piece("square", "Cube", dark, new Vector3(-0.21f + 0.14f * i, 0.782f, -0.21f + 0.14f * j), new Vector3(0.14f, 0.006f, 0.14f)));
        }
        var volume = new Node("chess") { Layer = Triggers };
        volume.Box(new Vector3(3f, 2f, 3f), new Vector3(0f, 1f, 0f), trigger: true);
        volume.Component("Tarnvel.Chess");
        root.Add(volume);
        Template(kit, "Prefabs/props/chess_table", ObjectCategory.objects, root);
        Footprints["Prefabs/props/chess_table"] = new Vector2(0.5f, 0.5f);
    }

    /// <summary>A portable stereo that plays its songs one after another, heard within 24 m.</summary>
    private static void Boombox(Kit kit)
    {
        var root = new Node("boombox") { Layer = Prop };
        root.Component("AudioSource", new JObject
        {
            ["Loop"] = false,
            ["PlayOnAwake"] = false,
            ["Volume"] = 0.5,
            ["SpatialBlend"] = 1,
            ["MinDistance"] = 1.5,
            ["MaxDistance"] = 24,
        });
        root.Component("Tarnvel.boombox");
        string body = kit.Plain("boombox", "#2b2d31"), grille = kit.Plain("boombox_grille", "#8d9196");
        root.Add(Node.Piece("body", "Cube", body, new Vector3(0f, 0.16f, 0f), new Vector3(0.56f, 0.3f, 0.16f), Prop));
        foreach (float x in new[] { -0.17f, 0.17f })
            root.Add(Node.Piece("speaker", "Cylinder", grille, new Vector3(x, 0.16f, -0.081f), new Vector3(0.2f, 0.005f, 0.2f), null, new Vector3(90f, 0f, 0f)));
        root.Add(Node.Piece("handle", "Cube", body, new Vector3(0f, 0.34f, 0f), new Vector3(0.4f, 0.03f, 0.03f)));
        Template(kit, "Prefabs/props/boombox", ObjectCategory.objects, root);
    }

    /// <summary>A thin haze draped over the ground around the walking player, rebuilt every few seconds.</summary>
    private static void GroundMist(Kit kit)
    {
        var root = new Node("ground_mist");
        kit.Materials[Kit.MaterialsFolder + "ground_mist"] = new JObject { ["shader"] = "Unlit", ["color"] = "#dfe6ee12", ["transparent"] = true };
        root.Component("MeshFilter");
        root.Component("MeshRenderer", new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = Kit.MaterialsFolder + "ground_mist" }, ["CastShadows"] = false });
        root.Component("Tarnvel.ProceduralTerrainAligner", new JObject { ["xSize"] = 25, ["ySize"] = 25, ["offset"] = 0.25, ["mask"] = new JArray("Ground") });
        Template(kit, "Prefabs/environment/ground_mist", ObjectCategory.environment, root);
    }

    /// <summary>Two posts and the line between them, which stretches itself from one post's hook to the other's.</summary>
    private static void Clothesline(Kit kit)
    {
        var root = new Node("clothesline") { Layer = Prop };
        string wood = kit.Tiled("wood_floor", 1f, 0.1f, 1.8f);
        root.Add(Node.Piece("post_a", "Cube", wood, new Vector3(-3f, 0.9f, 0f), new Vector3(0.1f, 1.8f, 0.1f), Prop));
        root.Add(Node.Piece("post_b", "Cube", wood, new Vector3(3f, 0.9f, 0f), new Vector3(0.1f, 1.8f, 0.1f), Prop));
        root.Add(new Node("hook_a") { Position = new Vector3(-3f, 1.75f, 0f) });
        root.Add(new Node("hook_b") { Position = new Vector3(3f, 1.75f, 0f) });
        // The line moves itself every frame: a kinematic body keeps the level from merging it into a still chunk.
        var line = new Node("line") { Position = new Vector3(0f, 1.75f, 0f), Scale = new Vector3(0.015f, 0.015f, 1f) };
        line.Mesh("Cube", kit.Plain("wire", "#4a4a48"));
        line.Component("Rigidbody", new JObject { ["IsKinematic"] = true, ["UseGravity"] = false });
        line.Component("Tarnvel.SplineConnector", new JObject
        {
            ["pointA"] = new JObject { ["$ref"] = "hook_a", ["component"] = "Transform" },
            ["pointB"] = new JObject { ["$ref"] = "hook_b", ["component"] = "Transform" },
            ["numSegments"] = 2,
        });
        root.Add(line);
        Template(kit, "Prefabs/props/clothesline", ObjectCategory.objects, root);
        Footprints["Prefabs/props/clothesline"] = new Vector2(3.2f, 0.3f);
    }

    /// <summary>A supply crate under a parachute: it sinks at a steady 2 m/s until something is under it.</summary>
    private static void Airdrop(Kit kit)
    {
        var root = new Node("airdrop") { Layer = Prop };
        root.Box(new Vector3(1.2f, 1f, 1.2f), new Vector3(0f, 0.5f, 0f), surface: Surfaces.Wood);
        // Moved every step: a kinematic body keeps the level from merging its meshes into a still chunk.
        root.Component("Rigidbody", new JObject { ["IsKinematic"] = true, ["UseGravity"] = false });
        root.Component("Tarnvel.PhysicsSimulation", new JObject { ["_mass"] = 0.2 });
        root.Add(Node.Piece("crate", "Cube", kit.Whole("crate", "wood_crate"), new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f)));
        string cloth = kit.Plain("parachute", "#c8583c"), cord = kit.Plain("wire", "#4a4a48");
        root.Add(Node.Piece("canopy", "Sphere", cloth, new Vector3(0f, 5f, 0f), new Vector3(4f, 1.2f, 4f)));
        foreach ((float x, float z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            root.Add(Node.Piece("cord", "Cube", cord, new Vector3(x * 0.8f, 2.8f, z * 0.8f), new Vector3(0.02f, 3.8f, 0.02f), null, new Vector3(z * 12f, 0f, -x * 12f)));
        Template(kit, "Prefabs/props/airdrop", ObjectCategory.objects, root);
    }
}
