namespace Corvanth.MapGenerator;

/// <summary>
/// What a solid piece is made of, by the texture or colour it is drawn with: the physics material
/// name its collider carries, which footsteps and weapon impacts choose their sounds and effects by.
/// The names are the engine's instanced-material names the game's tables look up.
/// </summary>
internal static class Surfaces
{
    public const string Wood = "Wood (Instance)";
    public const string Metal = "Metal (Instance)";
    public const string Concrete = "Concrete (Instance)";
    public const string Rock = "Rock (Instance)";
    public const string Tile = "Tile (Instance)";

    /// <summary>The surface of a material path ("Materials/World/Tiled/wood_siding_..." or "Materials/World/steel").</summary>
    public static string For(string material)
    {
        string name = material[(material.LastIndexOf('/') + 1)..];
        if (name.StartsWith("wood", StringComparison.Ordinal) || name.StartsWith("bark", StringComparison.Ordinal) || name.StartsWith("shingles", StringComparison.Ordinal) || name is "crate" or "sign") return Wood;
        if (name.StartsWith("metal", StringComparison.Ordinal) || name is "steel" or "barrel" or "paint_white" or "pump_red" or "container_bar") return Metal;
        if (name.StartsWith("rock", StringComparison.Ordinal)) return Rock;
        // Window panes: the tables have no glass, and glazing breaks and rings like tile.
        if (name == "window") return Tile;
        return Concrete;
    }
}
