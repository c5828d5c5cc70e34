namespace Corvanth.ItemContent;

/// <summary>
/// What a placed object is made of, by the colour that covers most of it: the physics material
/// name on its hit collider, which footsteps and weapon impacts choose their sounds and effects by.
/// The names are the engine's instanced-material names the game's tables look up.
/// </summary>
internal static class Surfaces
{
    public const string Wood = "Wood (Instance)";
    public const string Metal = "Metal (Instance)";
    public const string Concrete = "Concrete (Instance)";
    public const string Rock = "Rock (Instance)";
    public const string Cloth = "Cloth (Instance)";
    public const string Tile = "Tile (Instance)";
    public const string Flesh = "Flesh (Instance)";

    private static readonly Dictionary<string, string> ByColour = new(StringComparer.Ordinal)
    {
        ["wood"] = Wood, ["wood_light"] = Wood, ["wood_pale"] = Wood, ["bark"] = Wood, ["plank"] = Wood, ["brown"] = Wood,
        ["stone"] = Rock, ["stone_dark"] = Rock, ["concrete"] = Concrete,
        ["olive"] = Cloth, ["khaki"] = Cloth, ["canvas"] = Cloth, ["tan"] = Cloth, ["cloth_white"] = Cloth, ["camo"] = Cloth,
        ["leather"] = Cloth, ["denim"] = Cloth, ["string"] = Cloth, ["paper"] = Cloth, ["straw"] = Cloth,
        // Growing plants are soft: the cloth row (a puff, a dull sound) is the nearest the tables have.
        ["leaf"] = Cloth, ["green"] = Cloth, ["green_dark"] = Cloth, ["carrot"] = Cloth, ["tomato"] = Cloth, ["corn"] = Cloth,
        ["potato"] = Cloth, ["cabbage"] = Cloth,
        // The tables have no glass; glazing breaks and rings like tile.
        ["glass"] = Tile, ["lens"] = Tile,
        ["meat"] = Flesh, ["meat_cooked"] = Flesh,
    };

    /// <summary>The surface of the colour with the most volume in the model; painted colours are metal.</summary>
    public static string Of(Model model)
    {
        var volume = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (Part part in model.Parts)
        {
            float v = MathF.Abs(part.Size.X * part.Size.Y * part.Size.Z);
            volume[part.Material] = volume.GetValueOrDefault(part.Material) + v;
        }
        // Ties go to the name first in order, so the answer does not depend on the order of the parts.
        string? main = volume.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key).FirstOrDefault();
        return main is not null && ByColour.TryGetValue(main, out string? surface) ? surface : Metal;
    }
}
