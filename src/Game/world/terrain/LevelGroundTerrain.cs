using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The level's view of the game's ground: the load, the save and the two terrains of <see cref="LevelGround"/>.</summary>
public sealed class LevelGroundTerrain : ILevelTerrain
{
    public static readonly LevelGroundTerrain Instance = new();

    private LevelGroundTerrain()
    {
    }

    public void load(ushort size) => LevelGround.load(size);

    public void save() => LevelGround.save();

    public Terrain? terrain => LevelGround.terrain;

    public Terrain? terrain2 => LevelGround.terrain2;
}
