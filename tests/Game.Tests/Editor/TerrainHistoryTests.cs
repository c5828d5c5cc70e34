/*
 * Checks how LevelGround trims its height and material undo lists to undoBudgetBytes, and how
 * undoHeight walks through what remains. The budget is static, so the class remembers it at
 * construction and puts it back in Dispose. Each test shrinks the budget, registers more snapshots
 * than fit and counts the survivors.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.World;
using Tarnvel;

namespace Corvanth.Game.Tests.Editor;

/// <summary>The terrain's undo snapshots stay within their byte budget, and undo still steps back.</summary>
public sealed class TerrainHistoryTests : IDisposable
{
    private readonly GroundWorld world = new();
    private readonly long budget = LevelGround.undoBudgetBytes;

    public TerrainHistoryTests() => world.Load();

    public void Dispose()
    {
        LevelGround.undoBudgetBytes = budget;
        world.Dispose();
    }

    [Fact]
    public void Old_height_snapshots_fall_off_past_the_budget_and_the_newest_step_still_undoes()
    {
        int r = world.Main.HeightmapResolution;
        // Room for exactly three float maps of r by r samples. Six edits follow, so only the
        // snapshots of the last three, heights[3] to heights[5], survive.
        LevelGround.undoBudgetBytes = 3L * r * r * sizeof(float);
        LevelGround.MASK = null;
        var point = new Vector3(10f, 0f, 10f);
        var heights = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            LevelGround.flatten(point, 2, 0.1f * (i + 1), 1f, false);
            LevelGround.registerHeight();
            // The height array is indexed by row first, so Y comes before X.
            heights.Add(world.Main.GetHeights(0, 0, r, r)[LevelGround.getHeightmap_Y(point), LevelGround.getHeightmap_X(point)]);
        }
        Assert.Equal(3, LevelGround.reunHeight.Count);
        Assert.Equal(3, LevelGround.frameHeight);

        LevelGround.undoHeight();
        Assert.Equal(heights[4], world.Main.GetHeights(0, 0, r, r)[LevelGround.getHeightmap_Y(point), LevelGround.getHeightmap_X(point)], 4);
        // The second undo reaches heights[3]; the third finds nothing older and must leave the
        // ground as it is.
        LevelGround.undoHeight();
        LevelGround.undoHeight();
        // Never past the oldest kept snapshot.
        Assert.Equal(heights[3], world.Main.GetHeights(0, 0, r, r)[LevelGround.getHeightmap_Y(point), LevelGround.getHeightmap_X(point)], 4);
    }

    [Fact]
    public void The_newest_two_snapshots_stay_even_when_one_alone_is_over_the_budget()
    {
        // Four snapshots go in and two must remain whatever the budget says, because with only one
        // there would be no earlier state to step back to.
        LevelGround.undoBudgetBytes = 16;
        for (int i = 0; i < 4; i++) LevelGround.registerMaterial();
        Assert.Equal(2, LevelGround.reunMaterial.Count);
    }
}
