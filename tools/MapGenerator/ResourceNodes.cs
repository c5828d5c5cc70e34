/*
 * Fills the kit's template table with JSON for each harvestable kind: the standing node, the stump
 * left behind and the felling burst. Build is the entry point and runs one shape method per kind,
 * then the shared stump and burst methods. The standing shapes start from NodeOf, which supplies
 * the root, the model and its collider, and then hang drawn pieces on the model. The only state
 * they share is the Kit passed in, which hands out materials and collects templates. The kind
 * string ties the three results together, since each template key is built from it.
 */
using System.Numerics;
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// The harvestable trees and rocks: a node template per kind (its first child is the model, named by
/// the kind, tagged and layered "Resource" and carrying the collider tools hit), the stump that
/// replaces a felled model, and the burst that plays when it falls. Stumps and bursts are authored
/// with +Z up, because the game turns them -90 degrees about x when it places them.
/// </summary>
internal static class ResourceNodes
{
    /// <summary>
    /// PathOf appends the kind directly, so the trailing slash has to stay.
    /// </summary>
    public const string Folder = "Prefabs/environment/resources/";
    public const string Layer = "Resource";

    /// <summary>
    /// Each value serves as node name, template key and stem of the stump's name, so changing one
    /// renames all three templates. The "rock" prefix also matters: Burst tests for it to pick the
    /// dust material.
    /// </summary>
    public const string Pine = "tree_0", Oak = "tree_1", Palm = "palm_0", Boulder = "rock_0";

    public static string PathOf(string kind) => Folder + kind;

    /// <summary>
    /// A kind needs a node, a stump and a burst, so a new one takes three calls here. Keys are
    /// assigned, not added, so a repeated kind silently replaces the earlier template.
    /// </summary>
    public static void Build(Kit kit)
    {
        PineTree(kit);
        OakTree(kit);
        PalmTree(kit);
        Rock(kit);
        TreeStump(kit, Pine, 0.22f, 0.55f);
        TreeStump(kit, Oak, 0.27f, 0.5f);
        TreeStump(kit, Palm, 0.19f, 0.6f);
        RockStump(kit);
        Burst(kit, Pine, "#3f6b35ff", "splinters", 26);
        Burst(kit, Oak, "#4f7a32ff", "splinters", 30);
        Burst(kit, Palm, "#6c8f3aff", "splinters", 22);
        Burst(kit, Boulder, "#77746cff", "rubble", 34);
    }

    /// <summary>The node and its model; the model holds the collider, its pieces only draw.</summary>
    private static (Node Root, Node Model) NodeOf(string kind, Vector3 colliderSize, Vector3 colliderCenter, string surface)
    {
        var root = new Node(kind) { Layer = Layer };
        // The link records the node's own template path. It comes from PathOf, as does the key the
        // template is stored under, so the two cannot drift apart.
        root.Components.Add(new JObject
        {
            ["type"] = "Tarnvel.Link",
            ["fields"] = new JObject { ["category"] = ObjectCategory.resources.ToString(), ["_path"] = PathOf(kind) },
        });
        // Root and model share name and layer, but only the model gets the tag and the collider.
        var model = new Node(kind) { Layer = Layer, Tag = "Resource" };
        model.Box(colliderSize, colliderCenter, surface: surface);
        root.Add(model);
        return (root, model);
    }

    private static void PineTree(Kit kit)
    {
        (Node root, Node model) = NodeOf(Pine, new Vector3(0.8f, 5f, 0.8f), new Vector3(0f, 2.5f, 0f), Surfaces.Wood);
        model.Add(Node.Piece("trunk", "Cylinder", kit.Tiled("bark", 1f, 1f, 3f), new Vector3(0f, 2.5f, 0f), new Vector3(0.4f, 2.5f, 0.4f)));
        // The tiers overlap so no gap shows between them: the lowest is centred at 3.2 and 2.6
        // tall, reaching 4.5, while the next starts at 5 - 1.2 = 3.8. The trunk ends at 5, inside
        // the second tier.
        string needles = kit.Tiled("needles", 1.5f, 3f, 2f);
        (float y, float r, float tall)[] tiers = [(3.2f, 4.2f, 2.6f), (5f, 3.2f, 2.4f), (6.6f, 2.2f, 2.2f), (7.9f, 1.2f, 1.6f)];
        for (int i = 0; i < tiers.Length; i++)
            model.Add(Node.Piece("tier_" + i, "Sphere", needles, new Vector3(0f, tiers[i].y, 0f), new Vector3(tiers[i].r, tiers[i].tall, tiers[i].r)));
        kit.Templates[PathOf(Pine)] = root.ToJson();
    }

    private static void OakTree(Kit kit)
    {
        (Node root, Node model) = NodeOf(Oak, new Vector3(1f, 4f, 1f), new Vector3(0f, 2f, 0f), Surfaces.Wood);
        model.Add(Node.Piece("trunk", "Cylinder", kit.Tiled("bark", 1f, 1f, 2.5f), new Vector3(0f, 2f, 0f), new Vector3(0.5f, 2f, 0.5f)));
        // Each clump is flattened to 0.8 of its width. The largest spans 4.6 ± 1.76, so its
        // underside at 2.84 hides the top of the 4 high trunk.
        string leaves = kit.Tiled("leaves", 1.5f, 4f, 3f);
        (Vector3 at, float r)[] clumps = [(new(0f, 4.6f, 0f), 4.4f), (new(1.3f, 4f, 0.6f), 3f), (new(-1.1f, 4.2f, -0.8f), 3.2f), (new(0.2f, 5.6f, -0.3f), 2.8f)];
        for (int i = 0; i < clumps.Length; i++)
            model.Add(Node.Piece("leaves_" + i, "Sphere", leaves, clumps[i].at, new Vector3(clumps[i].r, clumps[i].r * 0.8f, clumps[i].r)));
        kit.Templates[PathOf(Oak)] = root.ToJson();
    }

    /// <summary>A leaning trunk of four segments, a crown of eight drooping fronds and three coconuts.</summary>
    private static void PalmTree(Kit kit)
    {
        (Node root, Node model) = NodeOf(Palm, new Vector3(0.7f, 6.4f, 0.7f), new Vector3(0.5f, 3.2f, 0f), Surfaces.Wood);
        string bark = kit.Tiled("bark", 1f, 0.8f, 1.8f);
        // Running base of the next trunk segment; after the loop it is the trunk's tip, about
        // (1.18, 6.68), from which crown and coconuts are placed.
        float x = 0f, y = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Leans of 4, 8, 12 and 16 degrees bend the trunk progressively towards +x.
            float lean = 4f + 4f * i;
            float rad = lean * MathF.PI / 180f;
            float length = 1.7f;
            // A cylinder is placed by its centre, so go half a length along the lean. The first
            // segment's centre is near (0.06, 0.85).
            float cx = x + MathF.Sin(rad) * length / 2f, cy = y + MathF.Cos(rad) * length / 2f;
            // A cylinder is two units tall at scale 1, hence half the length; the extra 0.05 runs
            // each end into its neighbour and closes the joints at the bends. The angle is negated
            // because a positive turn about z would tip the top towards -x.
            model.Add(Node.Piece("trunk_" + i, "Cylinder", bark, new Vector3(cx, cy, 0f), new Vector3(0.34f - 0.03f * i, length / 2f + 0.05f, 0.34f - 0.03f * i), null, new Vector3(0f, 0f, -lean)));
            x += MathF.Sin(rad) * length;
            y += MathF.Cos(rad) * length;
        }
        string fronds = kit.Plain("palm_fronds", "#4f8a35");
        for (int i = 0; i < 8; i++)
        {
            // Yaws run from 10 to 325 degrees in steps of 45.
            float yaw = i * 45f + 10f;
            float rad = yaw * MathF.PI / 180f;
            // The frond is 2.8 long and pitched 22 degrees, so its half covers about 1.4 × cos 22°
            // = 1.3 horizontally. Placing the centre 1.3 out therefore brings the inner end back
            // to the trunk's axis.
            var at = new Vector3(x + MathF.Sin(rad) * 1.3f, y - 0.25f, MathF.Cos(rad) * 1.3f);
            model.Add(Node.Piece("frond_" + i, "Cube", fronds, at, new Vector3(0.55f, 0.06f, 2.8f), null, new Vector3(22f, yaw, 0f)));
        }
        string husk = kit.Plain("coconut", "#5b3d22");
        for (int i = 0; i < 3; i++)
        {
            float rad = (i * 120f + 40f) * MathF.PI / 180f;
            model.Add(Node.Piece("coconut_" + i, "Sphere", husk, new Vector3(x + MathF.Sin(rad) * 0.25f, y - 0.35f, MathF.Cos(rad) * 0.25f), new Vector3(0.3f, 0.3f, 0.3f)));
        }
        kit.Templates[PathOf(Palm)] = root.ToJson();
    }

    private static void Rock(Kit kit)
    {
        (Node root, Node model) = NodeOf(Boulder, new Vector3(2.6f, 1.6f, 2.2f), new Vector3(0f, 0.6f, 0f), Surfaces.Rock);
        string stone = kit.Tiled("rock", 1.5f, 2.2f, 1.4f);
        // All three stones dip below y = 0 so the rock sits in the ground; this one spans -0.3 to
        // 1.3.
        model.Add(Node.Piece("stone_0", "Sphere", stone, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1.6f, 2f)));
        model.Add(Node.Piece("stone_1", "Sphere", stone, new Vector3(0.9f, 0.35f, 0.6f), new Vector3(1.3f, 1f, 1.2f), null, new Vector3(0f, 35f, 10f)));
        model.Add(Node.Piece("stone_2", "Sphere", stone, new Vector3(-0.8f, 0.3f, -0.5f), new Vector3(1.1f, 0.8f, 1.2f), null, new Vector3(8f, 70f, 0f)));
        kit.Templates[PathOf(Boulder)] = root.ToJson();
    }

    /// <summary>A cut trunk: the cylinder's axis turned onto +Z, its cut face a lighter wood.</summary>
    private static void TreeStump(Kit kit, string kind, float radius, float height)
    {
        var root = new Node(kind + "Stump");
        // Turns the cylinder's y axis onto +Z, so heights below are given as z.
        var upright = new Vector3(90f, 0f, 0f);
        root.Add(Node.Piece("trunk", "Cylinder", kit.Tiled("bark", 1f, 1f, height), new Vector3(0f, 0f, height / 2f), new Vector3(radius * 2f, height / 2f, radius * 2f), Prefabs.Environment, upright));
        // The disc spans height - 0.005 to height + 0.015, so its face stands clear of the trunk's
        // top instead of flickering against it. At 1.8 radii across it leaves a rim of bark.
        root.Add(Node.Piece("cut", "Cylinder", kit.Plain("stump_cut", "#c9a36b"), new Vector3(0f, 0f, height + 0.005f), new Vector3(radius * 1.8f, 0.01f, radius * 1.8f), null, upright));
        kit.Templates["Prefabs/environment/" + kind + "Stump"] = root.ToJson();
    }

    /// <summary>What is left of a broken rock: low rubble (local y runs against the world's z).</summary>
    private static void RockStump(Kit kit)
    {
        var root = new Node(Boulder + "Stump");
        string stone = kit.Tiled("rock", 1.5f, 1f, 0.6f);
        (Vector3 at, Vector3 size)[] pieces = [(new(0f, 0f, 0.12f), new(1.4f, 1.1f, 0.35f)), (new(0.8f, -0.5f, 0.08f), new(0.7f, 0.6f, 0.25f)), (new(-0.7f, 0.6f, 0.08f), new(0.6f, 0.7f, 0.22f)), (new(0.3f, 0.9f, 0.06f), new(0.4f, 0.4f, 0.16f))];
        // Height is z here too, and each piece reaches slightly below zero: the first spans -0.055
        // to 0.295.
        for (int i = 0; i < pieces.Length; i++)
            root.Add(Node.Piece("rubble_" + i, "Sphere", stone, pieces[i].at, pieces[i].size, i == 0 ? Prefabs.Environment : null));
        kit.Templates["Prefabs/environment/" + Boulder + "Stump"] = root.ToJson();
    }

    /// <summary>The felling burst: a cone along +Z (up once placed) of leaves or dust, then chips.</summary>
    private static void Burst(Kit kit, string kind, string colour, string chips, int count)
    {
        // The chips are a child system with half the count by integer division, so 26 gives 13.
        kit.Templates["Effects/" + kind] = new JObject
        {
            ["name"] = kind,
            ["components"] = new JArray(Particles(colour, kind.StartsWith("rock", StringComparison.Ordinal) ? "rubble" : "cloth", count, 0.12f, 0.3f, 2f, 5f)),
            ["children"] = new JArray(new JObject
            {
                ["name"] = "chips",
                ["components"] = new JArray(Particles("#8a5a30ff", chips, count / 2, 0.03f, 0.09f, 2f, 6f)),
            }),
        };
    }

    /// <summary>
    /// With no steady emission, everything comes from the single burst at time 0, and MaxParticles
    /// equals its count so none are cut off. Duration limits emission only; particles live on for
    /// up to 1.6 seconds.
    /// </summary>
    private static JObject Particles(string colour, string material, int count, float minSize, float maxSize, float minSpeed, float maxSpeed) => new()
    {
        ["type"] = "ParticleSystem",
        ["fields"] = new JObject
        {
            ["SharedMaterial"] = new JObject { ["$asset"] = "Materials/Effects/" + material },
            ["Loop"] = false,
            ["PlayOnAwake"] = true,
            ["Duration"] = 0.3,
            ["EmissionRate"] = 0,
            ["Bursts"] = new JArray(new JObject { ["Time"] = 0, ["Count"] = count }),
            ["StartLifetime"] = new JObject { ["Min"] = 0.8, ["Max"] = 1.6 },
            ["StartSpeed"] = new JObject { ["Min"] = Json.Num(minSpeed), ["Max"] = Json.Num(maxSpeed) },
            ["StartSize"] = new JObject { ["Min"] = Json.Num(minSize), ["Max"] = Json.Num(maxSize) },
            ["StartColor"] = colour,
            ["GravityModifier"] = 1,
            ["ShapeAngle"] = 70,
            ["ShapeRadius"] = 1.2,
            ["SimulationSpace"] = "World",
            ["MaxParticles"] = count,
        },
    };
}
