using System.Globalization;
using System.Text.RegularExpressions;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>
/// Checks the loaded item database against the content it names: every item has a name, a
/// description, an icon ("Textures/Items/ID") and a world model, every held item a view model with
/// its behaviour, every sound entry and barricade effect and sound exists, every recipe and loot entry
/// names real items, and every loot category the maps and creatures use draws something in each tier.
/// Also every "Sounds/" and "Effects/" path the game's code names. Each problem is one line.
/// </summary>
internal static partial class ItemContentLint
{
    /// <summary>Loot point names of the built-in maps, and the creatures' drop categories.</summary>
    public static IEnumerable<string> LootCategories => Enum.GetNames<ItemCategory>().Concat(["deer", "pig"]);

    private static readonly EItemType[] NeverHeld =
        [EItemType.sight, EItemType.magazine, EItemType.grip, EItemType.barrel, EItemType.craftable, EItemType.useless, EItemType.projectile];

    public static List<string> Problems(bool checkCode, bool checkLoot)
    {
        var problems = new List<string>();
        foreach ((int id, ItemData data) in ItemsLoader.database.OrderBy(p => p.Key))
        {
            string at = "item " + id.ToString(CultureInfo.InvariantCulture);
            if (data.itemStats is not { } stats)
            {
                problems.Add(at + " has no item record");
                continue;
            }
            if (string.IsNullOrWhiteSpace(Texts.GetName(id)) || Texts.GetName(id) == id.ToString(CultureInfo.InvariantCulture)) problems.Add(at + " has no name");
            if (string.IsNullOrWhiteSpace(Texts.GetDesc(id)) || Texts.GetDesc(id) == id.ToString(CultureInfo.InvariantCulture)) problems.Add(at + " has no description");
            if (Resources.Load<Texture2D>("Textures/Items/" + id.ToString(CultureInfo.InvariantCulture)) is null) problems.Add(at + " has no icon");
            if (data.worldmodel is null) problems.Add(at + " has no world model");
            bool held = Array.IndexOf(NeverHeld, stats.itemType) < 0 && stats.itemType != EItemType.useless;
            if (held && data.viewmodel?.GetComponent<Useable>() is null) problems.Add(at + " is held but has no view model with a held-item behaviour");
            foreach (SoundData sound in data.useableData?.sounds ?? [])
            {
                if (!sound.path.StartsWith("Sounds/", StringComparison.Ordinal) || !Resources.Exists(sound.path)) problems.Add($"{at}: sound \"{sound.key}\" at {sound.path} is missing");
            }
            if (data.useableStats is BarricadeStats barricade)
            {
                if (barricade.effect.Length > 0 && !Resources.Exists(barricade.effect)) problems.Add($"{at}: effect {barricade.effect} is missing");
                if (barricade.sound.Length > 0 && !Resources.Exists(barricade.sound)) problems.Add($"{at}: sound {barricade.sound} is missing");
            }
            foreach (Blueprint recipe in stats.blueprints)
            {
                foreach (int part in new[] { recipe.id_0, recipe.id_1, recipe.idTool, recipe.idReward })
                {
                    if (part != -1 && !ItemsLoader.ItemExists(part)) problems.Add($"{at}: a recipe names the item {part}, which does not exist");
                }
                if (recipe.idReward == -1 || recipe.amountReward < 1 || recipe.id_0 == -1 || recipe.amount_0 < 1) problems.Add($"{at}: a recipe lacks its product or first ingredient");
            }
            foreach (LootData loot in stats.lootDatas)
            {
                if (!ItemsLoader.ItemExists(loot.id)) problems.Add($"{at}: a loot entry names the item {loot.id}, which does not exist");
                if (loot.tier is < 0 or > 4) problems.Add($"{at}: a loot entry has the tier {loot.tier}");
            }
            if (data.viewmodel?.GetComponent<Ammo>() is { } ammo)
            {
                foreach (int partner in ammo.stats.caliberCompatible ?? [])
                {
                    if (!ItemsLoader.ItemExists(partner)) problems.Add($"{at}: its calibre partner {partner} does not exist");
                }
            }
            if (data.useableStats is GunStats gun)
            {
                foreach (int accepted in gun.ammoCompatible)
                {
                    if (!ItemsLoader.ItemExists(accepted)) problems.Add($"{at}: it accepts the ammunition {accepted}, which does not exist");
                }
            }
            if (stats.itemType == EItemType.seed && !Resources.Exists("Textures/Barricades/" + id.ToString(CultureInfo.InvariantCulture) + "/matPlant")) problems.Add(at + " has no ripe crop material");
        }
        if (checkLoot)
        {
            foreach (string category in LootCategories)
            {
                for (int tier = 0; tier <= 4; tier++)
                {
                    if (!Loot.lootDatabase.TryGetValue(category, out var tiers) || !tiers.TryGetValue(tier, out var list) || list.Count == 0)
                        problems.Add($"loot category {category} has nothing in tier {tier}");
                }
            }
        }
        if (checkCode)
        {
            foreach (string path in CodePaths())
            {
                // A text ending in "_" is the start of numbered paths ("Effects/blood_" + 0 to 3): its first must exist.
                string named = path.EndsWith('_') ? path + "0" : path;
                if (!Resources.Exists(named)) problems.Add($"the code names {named}, which does not exist");
            }
        }
        return problems;
    }

    /// <summary>Every "Sounds/..." and "Effects/..." text in the game's source, whole paths only.</summary>
    public static SortedSet<string> CodePaths()
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        string source = Path.GetFullPath(Path.Combine(EnginePaths.ContentRoot, "..", "src", "Game"));
        foreach (string file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in NamedPath().Matches(File.ReadAllText(file))) paths.Add(m.Groups[1].Value);
        }
        return paths;
    }

    [GeneratedRegex("\"((?:Sounds|Effects)/[A-Za-z0-9_/]*[A-Za-z0-9_])\"")]
    private static partial Regex NamedPath();
}
