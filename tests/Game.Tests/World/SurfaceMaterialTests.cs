using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// Every solid collider in the shipped templates that a weapon can hit names a physics material the
/// impact table knows, and every one a player can stand on one the footstep table knows: a wall,
/// crate, tree, car or zombie that shows and sounds nothing when struck is a content fault.
/// </summary>
public sealed class SurfaceMaterialTests
{
    // Above any sea, so the impact is the surface's own and not the underwater bubbles.
    private static readonly System.Numerics.Vector3 Dry = new(0f, 10000f, 0f);

    private static readonly string[] Folders = ["Prefabs", "ai"];

    /// <summary>Every template under the folders that hold placed, carried, driven and living things.</summary>
    private static IEnumerable<string> TemplatePaths()
    {
        UIWorld.UseRepositoryContent();
        foreach (string folder in Folders)
        {
            string root = Path.Combine(EnginePaths.ContentRoot, folder);
            foreach (string file in Directory.EnumerateFiles(root, "*.template.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(EnginePaths.ContentRoot, file).Replace('\\', '/');
                yield return relative[..^".template.json".Length];
            }
        }
    }

    private static bool On(Collider collider, int mask) => (mask & (1 << collider.GameObject.Layer)) != 0;

    [Fact]
    public void Every_solid_collider_a_player_hits_or_walks_on_names_a_material_with_an_impact_and_a_footstep()
    {
        var faults = new List<string>();
        int checkedColliders = 0;
        foreach (string path in TemplatePaths())
        {
            if (Resources.Load<GameObject>(path) is not { } template) continue;
            foreach (Collider collider in template.GetComponentsInChildren<Collider>(true))
            {
                // The terrain is found by its object's name, a character controller is no surface, triggers block nothing.
                if (collider is CharacterController || collider.IsTrigger || collider.GameObject.Name == Footsteps.TerrainName) continue;
                string where = path + ":" + collider.GameObject.Name;
                if (On(collider, RayMasks.DAMAGE))
                {
                    checkedColliders++;
                    if (Gun.ImpactOf(collider, Dry) is (null, null)) faults.Add(where + " shows no impact (material '" + collider.MaterialName + "')");
                }
                // Standing on a body or a creature is not a step; the ladder climbs with its own sound.
                if (On(collider, RayMasks.STATIC_LEAN) && Footsteps.ForMaterial(collider.MaterialName).Max < 0)
                    faults.Add(where + " makes no footstep (material '" + collider.MaterialName + "')");
            }
        }
        Assert.True(checkedColliders > 100, "only " + checkedColliders + " colliders were checked: the templates did not load");
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("Prefabs/buildings/house", "floor", "Sounds/Footsteps/wood_", "Effects/splinters")]
    [InlineData("Prefabs/buildings/store", "floor", "Sounds/Footsteps/stone_", "Effects/concrete")]
    [InlineData("Prefabs/buildings/warehouse", "wall_north_0", "Sounds/Footsteps/metal_", "Effects/sparks")]
    [InlineData("Prefabs/props/crate", "model", "Sounds/Footsteps/wood_", "Effects/splinters")]
    [InlineData("Prefabs/environment/resources/rock_0", "rock_0", "Sounds/Footsteps/stone_", "Effects/rock")]
    [InlineData("Prefabs/Vehicles/car_0", "car_0", "Sounds/Footsteps/metal_", "Effects/sparks")]
    [InlineData("Prefabs/Worldmodels/17001", "model", "Sounds/Footsteps/wood_", "Effects/splinters")]
    [InlineData("Prefabs/Worldmodels/17015", "model", "Sounds/Footsteps/metal_", "Effects/sparks")]
    public void A_surface_sounds_and_shows_what_it_is_made_of(string path, string part, string step, string impact)
    {
        UIWorld.UseRepositoryContent();
        GameObject template = Resources.Load<GameObject>(path)!;
        Collider collider = template.GetComponentsInChildren<Collider>(true).First(c => c.GameObject.Name == part && !c.IsTrigger);
        Assert.Equal(step, Footsteps.ForMaterial(collider.MaterialName).Path);
        Assert.Equal(impact, Gun.ImpactOf(collider, Dry).Effect);
    }

    [Theory]
    [InlineData("ai/zombie")]
    [InlineData("ai/animal")]
    [InlineData("Prefabs/Game/body")]
    public void A_body_bleeds_where_it_is_hit(string path)
    {
        UIWorld.UseRepositoryContent();
        Collider[] hitBoxes = Resources.Load<GameObject>(path)!.GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(hitBoxes);
        Assert.All(hitBoxes, c => Assert.Equal(("Effects/flesh", "Sounds/Impacts/flesh"), Gun.ImpactOf(c, Dry)));
        // The melee table reads the same name.
        Assert.All(hitBoxes, c => Assert.Equal("Effects/flesh", Melee.ImpactOf(c, Dry).Effect));
    }
}
