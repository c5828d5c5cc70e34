using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What the level load, the level save and the map picture ask of the ground. The terrain registers
/// itself in <see cref="Level.terrain"/>; without one a map loads and saves without ground.
/// </summary>
public interface ILevelTerrain
{
    /// <summary>Builds the main and far-land terrains of a map of <paramref name="size"/> metres from the level folder of <see cref="Level.Info"/>.</summary>
    void load(ushort size);

    /// <summary>Writes the terrain files of the map being edited into its level folder.</summary>
    void save();

    /// <summary>The main terrain, or null while there is none.</summary>
    Terrain? terrain { get; }

    /// <summary>The far-land terrain around the map, or null.</summary>
    Terrain? terrain2 { get; }
}
