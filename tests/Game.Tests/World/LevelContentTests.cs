using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The level's templates and placeable objects load cleanly and hold what the level code finds in them.</summary>
public class LevelContentTests
{
    public static TheoryData<string, ObjectCategory> Placeables => new()
    {
        { "Prefabs/props/crate", ObjectCategory.objects },
        { "Prefabs/props/barrel", ObjectCategory.objects },
        { "Prefabs/props/sign", ObjectCategory.objects },
        { "Prefabs/buildings/shed", ObjectCategory.objects },
        { "Prefabs/environment/rock", ObjectCategory.environment },
        { "Prefabs/nodes/loot", ObjectCategory.nodes },
    };

    [Theory]
    [MemberData(nameof(Placeables))]
    public void A_placeable_template_links_its_own_path_and_category(string path, ObjectCategory category)
    {
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        using var capture = new LogCapture();

        Link link = Resources.Load<Link>(path)!;

        Assert.NotNull(link);
        Assert.Equal((path, category), (link.Path, link.category));
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_game_hierarchy_has_a_child_for_every_category_and_the_spawn_folders()
    {
        UIWorld.UseRepositoryContent();
        using var capture = new LogCapture();
        GameObject game = Resources.Load<GameObject>(Level.GameTemplate)!;
        Assert.NotNull(game.GetComponent<LevelObjects>());
        foreach (string child in Enum.GetNames<ObjectCategory>().Concat(["players/models", "players/spawns", "animals/spawns", "vehicles/spawns", "items/spawns", "sounds", "effects", "projectiles"]))
            Assert.NotNull(game.Transform.Find(child));
        Camera mapper = Resources.Load<Camera>(Level.MapperTemplate)!;
        Assert.True(mapper.Orthographic);
        Assert.False(mapper.Enabled);
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
