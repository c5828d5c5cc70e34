/*
 * Maps material names to "#rrggbb" strings and turns a name into a colour vector with channels
 * from 0 to 1. The names are the ones model pieces carry as their material, and Rgb has the
 * signature Raster.Icon expects of its colour lookup.
 */
using System.Globalization;
using System.Numerics;

namespace Corvanth.ItemContent;

/// <summary>The flat colours the item pieces are painted with; each becomes "Materials/Items/NAME".</summary>
internal static class Palette
{
    /// <summary>
    /// Ordinal comparison fixes the enumeration order whatever the machine's culture, so output
    /// written by walking the table keeps its order. Keys are case-sensitive.
    /// </summary>
    public static readonly SortedDictionary<string, string> Colours = new(StringComparer.Ordinal)
    {
        ["black"] = "#1e1f22", ["gunmetal"] = "#34373d", ["steel"] = "#8d939b", ["chrome"] = "#c4c9cf", ["brass"] = "#c9a23a",
        ["copper"] = "#b5652e", ["rust"] = "#8a4b2a", ["wood"] = "#7a4b27", ["wood_light"] = "#b07c4c", ["wood_pale"] = "#d2b07a",
        ["bark"] = "#5b3d22", ["leather"] = "#6b4226", ["olive"] = "#5a6b34", ["olive_dark"] = "#3c4726", ["tan"] = "#b89c6c",
        ["khaki"] = "#a39570", ["canvas"] = "#8c8062", ["red"] = "#b3282a", ["red_dark"] = "#7a1a1c", ["orange"] = "#e2731e",
        ["yellow"] = "#e6c320", ["green"] = "#3f8a3a", ["green_dark"] = "#2b4f2a", ["leaf"] = "#4e9b35", ["blue"] = "#2f5fa8",
        ["navy"] = "#1f2d4d", ["sky"] = "#6aa9de", ["white"] = "#e9e7e1", ["grey"] = "#7b7d80", ["grey_light"] = "#b8b9b6",
        ["grey_dark"] = "#4a4c50", ["brown"] = "#5a3a1e", ["pink"] = "#d98aa0", ["purple"] = "#6b3f8a", ["glass"] = "#9fd3ea",
        ["lens"] = "#3aa0c8", ["flame"] = "#ff9a2a", ["ember"] = "#d8461b", ["stone"] = "#8f8d88", ["stone_dark"] = "#6a6864",
        ["concrete"] = "#a3a29c", ["plank"] = "#a06e3d", ["straw"] = "#d8c06a", ["paper"] = "#efe6cf", ["cloth_white"] = "#dedbd2", ["map"] = "#d9cfa6",
        ["carrot"] = "#e67a1d", ["tomato"] = "#d6352a", ["corn"] = "#ecc935", ["potato"] = "#b48d57", ["cabbage"] = "#8cc453",
        ["meat"] = "#b8504a", ["meat_cooked"] = "#7a4226", ["chocolate"] = "#4b2a17", ["coconut"] = "#6e4a2a", ["soil"] = "#4a3422",
        ["water"] = "#4d9be0", ["string"] = "#e8e0c8", ["camo"] = "#5f6b3f", ["denim"] = "#3b5a86", ["hair_dark"] = "#2a2420",
        ["hair_brown"] = "#5a3f2a", ["hair_blond"] = "#c8a55c", ["hair_grey"] = "#9a9a96", ["hair_red"] = "#8a3a1a", ["teal"] = "#2a8a86", ["mannequin"] = "#bdb6ac",
    };

    public static Vector3 Rgb(string name)
    {
        // A name missing from the table throws KeyNotFoundException here, so a new material needs
        // its entry first.
        string hex = Colours[name];
        // Skips the leading '#', which the hex parser would reject.
        int v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Shifts bind tighter than the mask: "#c9a23a" gives 201, 162 and 58, so about (0.79,
        // 0.64, 0.23).
        return new Vector3((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }
}
