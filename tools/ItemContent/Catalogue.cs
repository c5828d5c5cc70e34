/*
 * Builds the item list in code: All makes one list, passes it through a method for each category,
 * then adjusts police loot and sorts by id. Item creates a definition and adds it to the list at
 * once; helpers such as Gun, Swung and Eaten wrap it to attach a behaviour, statistics, state and
 * sounds. The JObject builders (GunStats, AmmoStats, Tactical, MeleeStats, Consume, Barricade)
 * produce the statistics those definitions carry. Items refer to each other by bare id, in
 * ammunition lists, mounted sights and recipes, so an id changed in one place must be changed
 * wherever it is used.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using static Corvanth.ItemContent.Model;

namespace Corvanth.ItemContent;

/// <summary>
/// Every item of the game: guns with their ammunition and attachments, melee weapons and tools,
/// consumables, containers, lights, optics, the map, throwables, seeds, barricades, building pieces
/// and materials. Clothing and hair are in <see cref="Clothing"/>.
/// </summary>
internal static partial class Catalogue
{
    /// <summary>
    /// Builds a new list on each call. The category methods share that list and only append to it,
    /// so their order does not affect the sorted result, but the police pass and the sort must come
    /// after them.
    /// </summary>
    public static List<ItemDef> All()
    {
        var items = new List<ItemDef>();
        Guns(items);
        Attachments(items);
        Melee(items);
        Supplies(items);
        Tools(items);
        Placeables(items);
        Structures(items);
        Materials(items);
        Clothing.Add(items);
        // Has to follow every method that adds items, because it rewrites the loot of whatever is
        // already in the list. An item added later would keep its police tiers and compete with
        // the guns there.
        PoliceArmoury(items);
        // Orders by id in place. List.Sort is not stable, so two items with the same id would end
        // up in no guaranteed order, and nothing here rejects such a pair.
        items.Sort((a, b) => a.Id.CompareTo(b.Id));
        return items;
    }

    /// <summary>
    /// Looks up the source for the item's id through ItemSounds and uses that number as the folder,
    /// so the folder need not match the item's own id. The invariant culture keeps the path the
    /// same on every machine.
    /// </summary>
    public static string SoundPath(int id, string key) =>
        "Sounds/Items/" + Tarnvel.ItemSounds.getSource(id).ToString(CultureInfo.InvariantCulture) + "/" + key;

    /// <summary>
    /// The definition joins the list before it is returned, and the caller receives the same
    /// object. That is why chained calls such as In, Held and Stack, or later property assignments,
    /// take effect on the listed item without adding it again.
    /// </summary>
    private static ItemDef Item(List<ItemDef> items, int id, string name, string description, string type, int weight, Model model)
    {
        var item = new ItemDef(id, name, description, type, weight, model);
        items.Add(item);
        return item;
    }

    /// <summary>A gun's statistics; <paramref name="reach"/> is how far its shot's ray goes, in metres.</summary>
    private static JObject GunStats(float ads, int damage, float rof, float spreadMin, float spreadMax, float recoilY, int firetype,
        bool auto, bool single, bool hammer, int capacity, float reach, params int[] ammo) => new()
    {
        ["ads"] = Json.Num(ads), ["damage"] = damage, ["effectiveness"] = Json.Num(reach),
        ["recoilMinX"] = Json.Num(-recoilY * 0.4f), ["recoilMaxX"] = Json.Num(recoilY * 0.4f),
        ["recoilMinY"] = Json.Num(recoilY * 0.7f), ["recoilMaxY"] = Json.Num(recoilY),
        ["rof"] = Json.Num(rof), ["spray"] = Json.Num(spreadMax * 2f), ["spreadMin"] = Json.Num(spreadMin), ["spreadMax"] = Json.Num(spreadMax),
        ["firetype"] = firetype, ["hammer"] = hammer, ["auto"] = auto, ["safety"] = true, ["single"] = single,
        ["capacity"] = capacity, ["ammoCompatible"] = new JArray(ammo),
    };

    /// <summary>A gun: the closed seven-field state (rounds, ammunition, tactical, barrel, sight, fire mode, light) and its four sounds.</summary>
    private static ItemDef Gun(List<ItemDef> items, int id, string name, string description, int weight, Model model, JObject stats,
        int rounds, int ammo, int sight, int mode, bool bow = false)
    {
        // The state is positional: swapping two entries would put a value in the wrong slot.
        // Tactical and barrel start at -1 for every gun, while the sight slot takes an attachment
        // id or -1, so the hunting rifle starts with 9002 and the pistol with none. Numbers are
        // written with the invariant culture so that digits and minus signs do not vary by
        // machine.
        ItemDef gun = Item(items, id, name, description, "gun", weight, model).Held("Gun", stats)
            .WithState(("RandomAmmo", rounds.ToString(CultureInfo.InvariantCulture)), ("Custom", ammo.ToString(CultureInfo.InvariantCulture)),
                ("Custom", "-1"), ("Custom", "-1"), ("Custom", sight.ToString(CultureInfo.InvariantCulture)),
                ("Custom", mode.ToString(CultureInfo.InvariantCulture)), ("Custom", "n"), ("Custom", ""));
        // A bow is held in the left hand; the crossbow like a gun.
        gun.LeftHand = bow && id != 7007;
        // Guns flagged as bows get an "aim" sound where the others get "cock"; the other three
        // keys are shared. The crossbow passes bow: true as well, so it takes the bow sounds
        // although it is not held in the left hand.
        foreach (string key in bow ? new[] { "shoot", "reload", "aim", "use" } : ["shoot", "reload", "cock", "use"]) gun.Sound(key, SoundPath(id, key));
        // Loot lays the gun's own magazine (or rounds) beside it, so a gun found is a gun that can be loaded.
        gun.Paired = [ammo];
        // The caller goes on to chain loot places and a recipe onto this object.
        return gun;
    }

    /// <summary>
    /// A police loot point is the armoury a newcomer finds by the roads into the village: every tier
    /// but the rarest draws one of the police guns (its magazine or shells beside it), the rarest the
    /// uniforms, gear and loose ammunition.
    /// </summary>
    private static void PoliceArmoury(List<ItemDef> items)
    {
        // Only entries in the "police" category of items that are not guns move, all to tier 4; a
        // map placed with In("police", 1) becomes ("police", 4). Tiers 0 to 3 then hold just the
        // guns: the pistol in 0 and 1, the shotgun in 2, the submachine gun in 3. Taking a gun out
        // of one of those tiers can leave it with nothing. The entry is replaced by index because
        // each one is a tuple value, so changing a copy would not alter the list.
        foreach (ItemDef item in items)
            for (int i = 0; i < item.Loot.Count; i++)
                if (item.Loot[i].Category == "police" && item.Type != "gun") item.Loot[i] = ("police", 4);
    }

    /// <summary>
    /// After the GunStats call come the starting rounds, the loaded ammunition id, the sight id and
    /// the fire mode. The rounds repeat the capacity and the ammunition id repeats one from the
    /// compatible list, and nothing compares them. Change both places together: the pistol's 15 and
    /// 10000 each appear twice.
    /// </summary>
    private static void Guns(List<ItemDef> items)
    {
        // Recoil is derived from a single figure. With 1.4, the vertical kick runs from 0.98 to
        // 1.4 and the sideways kick from -0.56 to 0.56. The spray is twice the largest spread,
        // here 0.1.
        Gun(items, 7000, "Pistol", "A 9 mm service pistol. Fifteen rounds a magazine.", 900, Shapes.Pistol("gunmetal", "black"),
            GunStats(0.15f, 28, 0.18f, 0.01f, 0.05f, 1.4f, 0, false, true, false, 15, 120f, 10000), 15, 10000, -1, 1)
            .In("police", 0).In("police", 1).In("civilian", 3).In("militia", 1).In("military", 0);
        // The number of pellets is not set on the gun: it belongs to ammunition 25001, whose
        // statistics give 8. Tuning the shotgun therefore means looking at both this damage and
        // the shell's entry.
        Gun(items, 7001, "Pump Shotgun", "Six shells of buckshot. Devastating up close, useless far away.", 3400, Shapes.Shotgun(),
            GunStats(0.2f, 14, 0.9f, 0.06f, 0.12f, 4f, 0, false, true, true, 6, 60f, 25001), 6, 25001, -1, 1)
            .In("police", 2).In("farm", 3).In("militia", 2).In("civilian", 4);
        // Comes with the scope 9002 in its sight slot, so that id must stay an existing sight in
        // Attachments. Its extra damage figure of 0.1 sits on the rounds, 25002, and not here.
        Gun(items, 7002, "Hunting Rifle", "A bolt-action rifle for deer. Work the bolt after every shot.", 3900, Shapes.BoltRifle(),
            GunStats(0.3f, 75, 1.2f, 0.0f, 0.02f, 5f, 1, false, true, true, 5, 500f, 25002), 5, 25002, 9002, 1)
            .In("farm", 4).In("militia", 3).In("nature", 4);
        // Shares the rifle model builder with the assault rifle, made shorter and without a stock.
        // It is the one gun here that starts in mode 2; the assault rifle can also fire
        // automatically but starts in mode 1.
        Gun(items, 7003, "Submachine Gun", "Compact and fast. Twenty-five rounds of 9 mm.", 2600, Shapes.Rifle("gunmetal", "black", 0.14f, stock: false),
            GunStats(0.2f, 22, 0.08f, 0.02f, 0.07f, 1.2f, 0, true, true, false, 25, 150f, 10003), 25, 10003, -1, 2)
            .In("police", 3).In("military", 1);
        // The three bows and the crossbow share arrow 25000 and hold one at a time, so changing
        // the arrow's statistics affects them all.
        Gun(items, 7004, "Recurve Bow", "A wooden bow. Draw, aim and loose; pick the arrow up again.", 900, Shapes.Bow("wood", 1.2f, true),
            GunStats(0.2f, 45, 0.6f, 0.01f, 0.03f, 0.5f, 2, false, true, false, 1, 90f, 25000), 1, 25000, -1, 1, bow: true)
            .In("nature", 2).In("rare", 0).Recipe(18004, 3, 18001, 1, -1, 1, knowledge: 0.2f);
        // Passes bow: true for the sounds only; Gun tests for id 7007 to keep it out of the left
        // hand. If this id changes, that test must change with it.
        Gun(items, 7007, "Crossbow", "Cocked by hand, it holds its bolt until you shoot.", 3100, Shapes.Crossbow(),
            GunStats(0.25f, 65, 1.5f, 0.0f, 0.02f, 1f, 2, false, true, false, 1, 120f, 25000), 1, 25000, -1, 1, bow: true)
            .In("rare", 1).In("militia", 4).Recipe(18005, 3, 18001, 2, 8017, 1, knowledge: 0.5f);
        // Accepts both the plain magazine 10006 and the tracer magazine 10007 but starts with
        // 10006 loaded, so only the plain one is laid beside it as loot. The red dot 9008 is
        // already mounted.
        Gun(items, 7009, "Assault Rifle", "A 5.56 mm rifle with a thirty-round magazine and a red dot.", 3600, Shapes.Rifle("olive_dark", "gunmetal", 0.36f),
            GunStats(0.25f, 35, 0.1f, 0.01f, 0.06f, 2f, 0, true, true, false, 30, 300f, 10006, 10007), 30, 10006, 9008, 1)
            .In("military", 2).In("militia", 3).In("rare", 2);
        Gun(items, 7014, "Longbow", "Taller than its archer. Hits harder than the recurve.", 1100, Shapes.Bow("wood_light", 1.7f, false),
            GunStats(0.25f, 55, 0.8f, 0.01f, 0.025f, 0.6f, 2, false, true, false, 1, 110f, 25000), 1, 25000, -1, 1, bow: true)
            .In("nature", 3).In("rare", 1).Recipe(18003, 1, 18001, 2, 8006, 1, knowledge: 0.4f);
    }

    /// <summary>
    /// Because the parameter list for compatible ids comes after optional ones, callers name it.
    /// When it is left out, caliberCompatible is an empty array and not null. Accuracy is fixed at
    /// zero for all ammunition.
    /// </summary>
    private static JObject AmmoStats(int pellet = 1, float noise = 0f, float damage = 0f, bool land = false, bool tracer = false, params int[] compatible) => new()
    {
        ["caliberCompatible"] = new JArray(compatible), ["isTracer"] = tracer, ["pellet"] = pellet, ["noise"] = Json.Num(noise),
        ["accuracy"] = Json.Num(0f), ["damage"] = Json.Num(damage), ["landAmmo"] = land,
    };

    /// <summary>
    /// Starts from a full set of neutral values, so an attachment names only what it changes and
    /// the result still has every key.
    /// </summary>
    private static JObject Tactical(params (string Field, JToken Value)[] fields)
    {
        var t = new JObject
        {
            ["silencer"] = 0, ["bayonet"] = false, ["hideMuzzle"] = false, ["vericalRecoil"] = 0, ["horizontalRecoil"] = 0,
            ["accuracy"] = 0, ["bipod"] = 0, ["light"] = false, ["laser"] = false, ["sight"] = false, ["zoomFOV"] = 0, ["lookFOV"] = 0,
        };
        // Assigning by key overwrites a default, but a key that is not among the defaults is added
        // without an error. Callers must therefore spell names exactly as above, including
        // "vericalRecoil". If a field is given twice, the later value wins.
        foreach (var (f, v) in fields) t[f] = v;
        return t;
    }

    /// <summary>
    /// Three local helpers cover magazines, loose rounds and attachments, and differ in which
    /// property receives the statistics: Ammo for the first two, Tactical for the last. The closing
    /// loop finds ids 11001 and 11002 in the list, so it has to stay after the calls that add them.
    /// </summary>
    private static void Attachments(List<ItemDef> items)
    {
        // A magazine's amount is its rounds plus one.
        ItemDef Mag(int id, string name, string desc, int weight, Model model, int rounds, params int[] compatible)
        {
            // The pistol magazine passes 15 and stacks to 16, so an amount of 1 stands for an
            // empty magazine. Code that counts rounds has to subtract one, and callers should pass
            // the real number of rounds.
            ItemDef m = Item(items, id, name, desc, "magazine", weight, model).Stack(rounds + 1);
            m.Ammo = AmmoStats(noise: 40f, compatible: compatible);
            return m;
        }
        // No other magazine is named as compatible, so its list is empty. The gun's own list of
        // accepted ammunition is kept separately, in GunStats.
        Mag(10000, "Pistol Magazine", "Fifteen rounds of 9 mm for the pistol.", 150, Shapes.Magazine("black", 0.1f, -14f), 15)
            .In("police", 0).In("civilian", 2).In("militia", 0);
        Mag(10003, "SMG Magazine", "A straight stick of twenty-five 9 mm rounds.", 250, Shapes.Magazine("black", 0.16f, 0f), 25)
            .In("police", 1).In("military", 0);
        // This magazine and the tracer one name each other as compatible. The link is written on
        // both sides, so a third magazine of the kind would need adding to each list.
        Mag(10006, "Rifle Magazine", "Thirty rounds of 5.56 mm.", 400, Shapes.Magazine("grey_dark", 0.15f, 12f, 0.03f), 30, 10007)
            .In("military", 0).In("militia", 1).In("rare", 0);
        // AmmoStats leaves isTracer false and Mag has no parameter for it, so the flag is set on
        // the finished object. The chain ends in this assignment, which means further In calls
        // must go before it.
        Mag(10007, "Tracer Magazine", "Thirty rounds of 5.56 mm tracer: every shot draws a red line.", 400, Shapes.Magazine("red_dark", 0.15f, 12f, 0.03f), 30, 10006)
            .In("military", 3).In("rare", 3).Ammo!["isTracer"] = true;

        // The stack is the exact count here, with no extra one as for magazines: twelve shells are
        // a stack of 12. The caller builds the ammunition statistics itself, since pellets, noise
        // and landing differ between kinds.
        ItemDef Loose(int id, string name, string desc, int weight, Model model, int stack, JObject ammo)
        {
            ItemDef m = Item(items, id, name, desc, "projectile", weight, model).Stack(stack);
            m.Ammo = ammo;
            return m;
        }
        // The only ammunition with landAmmo set, which goes with arrows being picked up again
        // after a shot. Noise is left at zero, against 40 for magazines and more for shells and
        // rifle rounds.
        Loose(25000, "Arrow", "A fletched wooden arrow. Bows and the crossbow shoot it, and it can be picked up again.", 40,
            Shapes.Arrow("wood_light", "red"), 8, AmmoStats(land: true))
            .In("nature", 0).In("rare", 0).In("militia", 0).Recipe(18004, 1, 18019, 1, -1, 4);
        Loose(25001, "Shotgun Shells", "Twelve-gauge buckshot, eight pellets a shell.", 45, Shapes.Shells("red", 3), 12, AmmoStats(pellet: 8, noise: 50f))
            .In("police", 0).In("farm", 1).In("civilian", 2).In("militia", 0);
        Loose(25002, "Rifle Rounds", "Heavy hunting rounds for the bolt-action rifle.", 30, Shapes.Rounds(3), 10, AmmoStats(noise: 70f, damage: 0.1f))
            .In("farm", 2).In("militia", 1).In("nature", 3);

        // The type text says what kind of attachment it is: "sight", "grip" or "barrel". Lights,
        // the laser, the bipod and the bayonet are all of type "grip", the same as the foregrip.
        ItemDef Attach(int id, string name, string desc, string type, int weight, Model model, JObject stats)
        {
            ItemDef a = Item(items, id, name, desc, type, weight, model);
            a.Tactical = stats;
            return a;
        }
        // The only sight with a zoomFOV; the holographic sight and the red dot set just lookFOV
        // and keep the default zero for zoom.
        Attach(9002, "Rifle Scope", "A 4x telescopic sight.", "sight", 500, Shapes.Scope(), Tactical(("sight", true), ("zoomFOV", 12), ("lookFOV", 40)))
            .In("military", 3).In("farm", 4).In("rare", 2);
        Attach(9005, "Holographic Sight", "A wide window with a ring reticle.", "sight", 300, Shapes.Holo(), Tactical(("sight", true), ("lookFOV", 20)))
            .In("military", 2).In("police", 4);
        Attach(9008, "Red Dot Sight", "A small tube sight with a red dot.", "sight", 200, Shapes.RedDot(), Tactical(("sight", true), ("lookFOV", 15)))
            .In("military", 1).In("police", 3).In("militia", 2);
        Attach(11000, "Vertical Grip", "A foregrip. Steadies the muzzle as it climbs.", "grip", 150, Shapes.Foregrip(),
            Tactical(("vericalRecoil", 0.25f), ("horizontalRecoil", 0.15f))).In("military", 1).In("militia", 2);
        Attach(11001, "Tactical Light", "A rail-mounted torch, switched with the tactical key.", "grip", 180, Shapes.TacLight(false),
            Tactical(("light", true))).In("police", 2).In("military", 2);
        // Sets both light and laser, so it counts as a lamp too and is one of the two items given
        // a light node at the end of this method.
        Attach(11002, "Laser Sight", "A light with a red laser dot; tightens the spread.", "grip", 200, Shapes.TacLight(true),
            Tactical(("light", true), ("laser", true), ("accuracy", 0.2f))).In("police", 4).In("military", 3);
        Attach(11003, "Bipod", "Folding legs. No kick while lying down.", "grip", 400, Shapes.Bipod(), Tactical(("bipod", 1), ("vericalRecoil", 0.1f)))
            .In("military", 4).In("militia", 4);
        Attach(11004, "Bayonet", "A blade under the barrel, thrust with the tactical key.", "grip", 300, Shapes.Bayonet(), Tactical(("bayonet", true)))
            .In("military", 2).In("militia", 3);
        Attach(12000, "Suppressor", "Muffles the shot and hides the flash.", "barrel", 350, Shapes.Suppressor(),
            Tactical(("silencer", 12), ("hideMuzzle", true))).In("military", 4).In("rare", 3).Recipe(18006, 3, 18007, 1, 8017, 1, knowledge: 0.4f);
        Attach(12001, "Flash Hider", "Hides the muzzle flash.", "barrel", 120, Shapes.FlashHider(), Tactical(("hideMuzzle", true)))
            .In("military", 3).In("militia", 4);

        // The lamps of the tactical attachments, off until switched.
        foreach (ItemDef light in items.Where(i => i.Id is 11001 or 11002)) light.Model.Node("light", V(0, -0.025f, 0.06f));
    }

    /// <summary>
    /// Also supplies the statistics for the chainsaw and the repair torch in Tools, so a change to
    /// these keys reaches beyond the melee weapons. The three abilities are off unless asked for by
    /// name.
    /// </summary>
    private static JObject MeleeStats(int damage, float range, bool tree = false, bool stone = false, bool dig = false) => new()
    {
        ["damage"] = damage, ["range"] = Json.Num(range), ["canChopTree"] = tree, ["canBreakStone"] = stone, ["canDigGround"] = dig,
    };

    /// <summary>
    /// The item type is "melee" whatever the behaviour, so the torches and the builder's hammer
    /// still count as melee weapons while using their own behaviour. The stats object must suit the
    /// behaviour named.
    /// </summary>
    private static ItemDef Swung(List<ItemDef> items, int id, string name, string description, int weight, Model model, JObject stats, string behaviour = "Melee")
    {
        ItemDef item = Item(items, id, name, description, "melee", weight, model).Held(behaviour, stats);
        item.Sound("use", SoundPath(id, "use"));
        return item;
    }

    private static void Melee(List<ItemDef> items)
    {
        Swung(items, 8000, "Fire Axe", "A red axe from a fire station. Fells trees.", 2200, Shapes.Axe("red"), MeleeStats(40, 2.2f, tree: true))
            .In("fire", 1).In("construction", 2).In("garage", 3);
        // Uses the Flashlight behaviour in place of Melee and needs a starting state, as the
        // pocket torch does. The other melee items here have none.
        Swung(items, 8001, "Flashlight", "A sturdy metal torch. Also makes a poor club.", 600, Shapes.Torch("black", 0.2f, 0.045f), MeleeStats(12, 1.8f), "Flashlight")
            .WithState(("Custom", "b")).In("police", 2).In("civilian", 3).In("gear", 1);
        Swung(items, 8002, "Machete", "A long jungle blade.", 700, Shapes.Blade("black", 0.42f, 0.05f), MeleeStats(34, 2f))
            .In("farm", 2).In("nature", 3).In("militia", 2);
        Swung(items, 8003, "Baseball Bat", "Ash wood. Swings hard.", 950, Shapes.Bat(), MeleeStats(26, 2f)).In("civilian", 2).In("clothes", 4);
        Swung(items, 8004, "Crowbar", "Pries doors and skulls alike.", 1600, Shapes.Crowbar(), MeleeStats(28, 1.9f)).In("garage", 1).In("construction", 1);
        Swung(items, 8005, "Pickaxe", "Breaks stone for the builder.", 2600, Shapes.Pickaxe(), MeleeStats(32, 2.1f, stone: true))
            .In("construction", 2).In("farm", 3);
        // Apart from its own recipe, this id is named in the longbow's recipe, so renumbering the
        // hatchet would break that one.
        Swung(items, 8006, "Hatchet", "A small axe for firewood.", 900, Shapes.Axe("grey_dark", 0.42f), MeleeStats(24, 1.7f, tree: true))
            .In("nature", 1).In("farm", 1).In("civilian", 4).Recipe(18019, 2, 18004, 1, -1, 1);
        Swung(items, 8007, "Shovel", "Digs holes and fills them again.", 2000, Shapes.Shovel(), MeleeStats(22, 2f, dig: true))
            .In("farm", 0).In("construction", 1).In("botanist", 2);
        Swung(items, 8008, "Pocket Torch", "A small torch that fits a pocket.", 250, Shapes.Torch("orange", 0.13f, 0.034f), MeleeStats(6, 1.5f), "Flashlight")
            .WithState(("Custom", "b")).In("civilian", 0).In("gear", 0).In("garage", 2);
        Swung(items, 8009, "Kitchen Knife", "Sharp and short.", 200, Shapes.Blade("black", 0.18f, 0.035f), MeleeStats(18, 1.5f))
            .In("civilian", 1).In("food", 3).In("butcher", 1);
        Swung(items, 8010, "Sledgehammer", "Heavy enough to crack rock.", 4500, Shapes.Hammer("gunmetal", 0.85f, 0.12f), MeleeStats(45, 2.2f, stone: true))
            .In("construction", 3).In("garage", 4);
        // Its id 8017 is named in the recipes of the crossbow and the suppressor, so it must stay
        // in step with them.
        Swung(items, 8017, "Hammer", "The builder's hammer: repairs, upgrades and demolishes what you built.", 700, Shapes.Hammer("steel", 0.34f, 0.06f),
            MeleeStats(16, 1.7f), "Hammer").In("construction", 0).In("garage", 0).In("civilian", 2);
        Swung(items, 8018, "Sturdy Branch", "A heavy branch from a felled tree.", 800, Shapes.Branch(), MeleeStats(14, 1.9f))
            .In("nature", 0);
    }

    /// <summary>
    /// Each figure is a change applied by using the item, and may be negative: adrenaline has water
    /// -10. Sickness is signed so that a positive number helps, as the antibiotics have 60 and raw
    /// meat has -20. Anything not named is zero or false, so the object always has all nine keys.
    /// </summary>
    private static JObject Consume(int food = 0, int water = 0, int health = 0, int sickness = 0, int stamina = 0, int drug = 0,
        int pain = 0, bool bleeding = false, bool bones = false) => new()
    {
        ["drug"] = drug, ["food"] = food, ["sickness"] = sickness, ["stamina"] = stamina, ["water"] = water,
        ["bleeding"] = bleeding, ["bones"] = bones, ["health"] = health, ["pain"] = pain,
    };

    /// <summary>
    /// Medicine, food, drink and the canteen all pass through here and differ in the type text and
    /// the figures from Consume. The stack is 1 unless given, so items such as bandages must pass
    /// their own.
    /// </summary>
    private static ItemDef Eaten(List<ItemDef> items, int id, string name, string description, string type, int weight, Model model, JObject stats, int stack = 1)
    {
        ItemDef item = Item(items, id, name, description, type, weight, model).Held("Consumeable", stats).Stack(stack);
        item.Sound("use", SoundPath(id, "use"));
        return item;
    }

    /// <summary>
    /// Medicine comes first, then food, the crops and drinks. Bleeding and broken bones are flags
    /// and not amounts: the bandage clears bleeding, the splint sets bones, and the first aid kit
    /// does both as well as giving 50 health.
    /// </summary>
    private static void Supplies(List<ItemDef> items)
    {
        Eaten(items, 13000, "Bandage", "A strip of clean cloth. Stops bleeding.", "medic", 50,
            new Model().Rod("white", V(0, 0.03f, 0), 0.06f, 0.07f, 'x').Rod("grey_light", V(0, 0.03f, 0), 0.03f, 0.072f, 'x').Box("white", V(0, 0.0f, 0.05f), V(0.07f, 0.004f, 0.08f)),
            Consume(health: 5, bleeding: true), 4).In("medical", 0).In("civilian", 1).Recipe(18000, 2, -1, 0, -1, 1);
        Eaten(items, 13001, "Gauze Pad", "A sterile dressing. Stops bleeding and heals a little.", "medic", 30,
            Shapes.CrossBox("white", "red", V(0.09f, 0.02f, 0.07f)), Consume(health: 10, bleeding: true), 5)
            .In("medical", 0).In("police", 0).In("gear", 2);
        Eaten(items, 13002, "First Aid Kit", "Everything for a bad day: stops bleeding, sets bones, heals.", "medic", 600,
            Shapes.CrossBox("red", "white", V(0.2f, 0.14f, 0.07f)).Box("black", V(0, 0.15f, 0), V(0.06f, 0.015f, 0.02f)),
            Consume(health: 50, bleeding: true, bones: true)).In("medical", 2).In("fire", 3).In("military", 2).In("rare", 1);
        Eaten(items, 13003, "Painkillers", "Dulls the pain for a while.", "medic", 60,
            new Model().Rod("orange", V(0, 0.04f, 0), 0.04f, 0.08f, 'y').Rod("white", V(0, 0.088f, 0), 0.043f, 0.018f, 'y').Rod("white", V(0, 0.04f, 0), 0.041f, 0.03f, 'y'),
            Consume(health: 5, pain: 60), 3).In("medical", 1).In("civilian", 2).In("botanist", 4);
        Eaten(items, 13004, "Splint", "Two boards and a wrap. Sets a broken bone.", "medic", 300,
            new Model().Box("plank", V(-0.02f, 0.15f, 0), V(0.02f, 0.3f, 0.04f)).Box("plank", V(0.02f, 0.15f, 0), V(0.02f, 0.3f, 0.04f))
                .Box("white", V(0, 0.1f, 0), V(0.06f, 0.03f, 0.05f)).Box("white", V(0, 0.2f, 0), V(0.06f, 0.03f, 0.05f)),
            Consume(bones: true)).In("medical", 1).In("construction", 4).Recipe(18004, 2, 18000, 1, -1, 1);
        Eaten(items, 13005, "Adrenaline Shot", "A drug that keeps you going: stamina and no pain, for a price.", "medic", 40,
            new Model().Rod("glass", V(0, 0.06f, 0), 0.018f, 0.09f, 'y').Rod("yellow", V(0, 0.11f, 0), 0.024f, 0.012f, 'y')
                .Rod("white", V(0, 0.13f, 0), 0.006f, 0.04f, 'y').Rod("chrome", V(0, 0.0f, 0), 0.003f, 0.04f, 'y'),
            Consume(stamina: 100, drug: 40, pain: 100, water: -10)).In("medical", 3).In("military", 3).In("rare", 2);
        Eaten(items, 13006, "Antibiotics", "A course of pills against infection.", "medic", 80,
            new Model().Box("white", V(0, 0.04f, 0), V(0.09f, 0.08f, 0.03f)).Box("blue", V(0, 0.05f, 0.016f), V(0.09f, 0.02f, 0.002f)),
            Consume(sickness: 60)).In("medical", 2).In("botanist", 3).In("rare", 3);

        Eaten(items, 14000, "Canned Beans", "A dented can of beans. Filling, if cold.", "food", 400, Shapes.Can("red"), Consume(food: 35, water: -5))
            .In("food", 0).In("civilian", 0);
        Eaten(items, 14001, "Canned Soup", "Tomato soup. Better warm.", "food", 400, Shapes.Can("tomato", 0.1f, 0.07f), Consume(food: 25, water: 10))
            .In("food", 1).In("civilian", 1);
        // Listed at tiers 0 and 1 for both deer and pig, so either tier of those animals can yield
        // it. It is also the ingredient of cooked meat, which gives 45 food against 10 here and
        // has no sickness figure.
        Eaten(items, 14003, "Raw Meat", "A cut of raw game. Cook it first.", "food", 500,
            new Model().Ball("meat", V(0, 0.025f, 0), V(0.16f, 0.05f, 0.11f)).Ball("white", V(0.05f, 0.027f, 0.01f), V(0.05f, 0.05f, 0.04f)),
            Consume(food: 10, sickness: -20)).In("butcher", 0).In("deer", 0).In("pig", 0).In("deer", 1).In("pig", 1);
        // The recipe takes 14003, the raw meat, and sets fire: true, which no other recipe in
        // these methods does.
        Eaten(items, 14005, "Cooked Meat", "Roasted over a fire. Hearty.", "food", 450,
            new Model().Ball("meat_cooked", V(0, 0.025f, 0), V(0.15f, 0.05f, 0.1f)).Ball("brown", V(0.04f, 0.04f, 0.0f), V(0.05f, 0.02f, 0.05f)),
            Consume(food: 45)).In("butcher", 2).In("food", 4).Recipe(14003, 1, -1, 0, -1, 1, fire: true);
        Eaten(items, 14021, "Chocolate Bar", "Quick energy in a wrapper.", "food", 100,
            new Model().Box("chocolate", V(0, 0.01f, 0), V(0.06f, 0.018f, 0.14f)).Box("red", V(0, 0.011f, -0.02f), V(0.062f, 0.02f, 0.1f))
                .Box("white", V(0, 0.011f, -0.02f), V(0.064f, 0.006f, 0.03f)),
            Consume(food: 15, stamina: 20), 3).In("food", 0).In("civilian", 1).In("gear", 3);
        Eaten(items, 14031, "Coconut", "From a palm. Food and a little water.", "food", 900,
            new Model().Ball("coconut", V(0, 0.07f, 0), V(0.14f, 0.13f, 0.14f)).Ball("brown", V(0, 0.13f, 0), V(0.03f, 0.01f, 0.03f)),
            Consume(food: 15, water: 15)).In("nature", 4).In("food", 3);

        // The crops of the five seeds.
        (int Id, string Name, string Colour, Model Model)[] crops =
        [
            (14002, "Carrot", "carrot", new Model().Rod("carrot", V(0, 0.01f, 0.06f), 0.035f, 0.12f, 'z').Ball("carrot", V(0, 0.01f, -0.0f), V(0.04f, 0.04f, 0.04f))
                .Box("leaf", V(0, 0.02f, -0.05f), V(0.01f, 0.02f, 0.08f), V(-20, 10, 0)).Box("leaf", V(0, 0.02f, -0.05f), V(0.01f, 0.02f, 0.08f), V(20, -15, 0))),
            (14004, "Tomato", "tomato", new Model().Ball("tomato", V(0, 0.035f, 0), V(0.08f, 0.07f, 0.08f)).Box("leaf", V(0, 0.072f, 0), V(0.04f, 0.006f, 0.01f), V(0, 45, 0))
                .Box("leaf", V(0, 0.072f, 0), V(0.04f, 0.006f, 0.01f), V(0, -45, 0))),
            (14006, "Corn", "corn", new Model().Rod("corn", V(0, 0.02f, 0), 0.045f, 0.17f, 'z').Box("leaf", V(0.018f, 0.02f, -0.02f), V(0.01f, 0.04f, 0.15f), V(0, 8, 0))
                .Box("leaf", V(-0.018f, 0.02f, -0.02f), V(0.01f, 0.04f, 0.15f), V(0, -8, 0))),
            (14008, "Potato", "potato", new Model().Ball("potato", V(0, 0.03f, 0), V(0.09f, 0.06f, 0.07f)).Ball("soil", V(0.02f, 0.05f, 0.02f), V(0.01f, 0.01f, 0.01f))),
            (14010, "Cabbage", "cabbage", new Model().Ball("cabbage", V(0, 0.06f, 0), V(0.13f, 0.12f, 0.13f)).Ball("leaf", V(0, 0.05f, 0), V(0.15f, 0.08f, 0.15f))),
        ];
        foreach (var crop in crops)
        {
            // The crops differ only in id, name and model. Food, water, stack and loot places are
            // written once here, so tuning one crop alone means adding a field to the table above.
            Eaten(items, crop.Id, crop.Name, "Fresh from the field.", "food", 200, crop.Model, Consume(food: 15, water: 5), 4)
                .In("botanist", 1).In("farm", 1).In("food", 2);
        }

        Eaten(items, 15000, "Bottled Water", "Half a litre of clean water.", "water", 500, Shapes.Bottle("water", "blue"), Consume(water: 40))
            .In("food", 1).In("civilian", 1);
        Eaten(items, 15001, "Soda Can", "Sweet and fizzy.", "water", 350, Shapes.Can("blue", 0.12f, 0.066f), Consume(water: 25, stamina: 10))
            .In("food", 0).In("civilian", 0).In("garage", 1);
        Eaten(items, 15002, "Sports Drink", "A big bottle of something blue. Water and energy.", "water", 750, Shapes.Bottle("sky", "orange", 0.26f),
            Consume(water: 50, stamina: 30)).In("food", 2).In("gear", 1).In("civilian", 3);
    }

    /// <summary>
    /// Mixes several item types, and most entries call Item directly because their behaviours
    /// differ. Where Held is given no second argument, as for the jack, the behaviour takes no
    /// statistics from here.
    /// </summary>
    private static void Tools(List<ItemDef> items)
    {
        Item(items, 21000, "Car Jack", "Flips an overturned car back onto its wheels.", "mechanic", 3000, Shapes.Jack()).Held("Jack")
            .Sound("use", SoundPath(21000, "use")).In("garage", 2).In("construction", 4);
        // Reuses the melee statistics with tree: true under its own behaviour, so its chopping
        // ability is the same key the axes use. Its damage of 12 is well below the fire axe's 40.
        Item(items, 21001, "Chainsaw", "Fells trees in seconds. Loud.", "mechanic", 6000, Shapes.Chainsaw()).Held("Chainsaw", MeleeStats(12, 2f, tree: true))
            .Sound("use", SoundPath(21001, "use")).In("construction", 3).In("farm", 4).In("garage", 4);
        Item(items, 21002, "Repair Torch", "A gas torch. Mends vehicles, and burns.", "mechanic", 1800, Shapes.RepairTorch()).Held("Repair", MeleeStats(8, 1.6f))
            .Sound("use", SoundPath(21002, "use")).In("garage", 3).In("construction", 2);
        Item(items, 20000, "Gas Can", "Five litres of fuel for a vehicle or a generator.", "car", 4000,
            new Model().Box("red", V(0, 0.14f, 0), V(0.12f, 0.28f, 0.3f)).Box("red", V(0, 0.3f, -0.05f), V(0.03f, 0.03f, 0.16f))
                .Rod("black", V(0, 0.31f, 0.11f), 0.03f, 0.06f, 'y', V(30, 0, 0)).Box("red_dark", V(0.061f, 0.14f, 0), V(0.002f, 0.2f, 0.24f), V(40, 0, 0)))
            .Held("Gas").WithState(("Custom", "f")).Sound("use", SoundPath(20000, "use")).In("garage", 0).In("farm", 2).In("construction", 3);
        // Made through Eaten to get the drinking figures and the sound, after which the next two
        // statements replace its behaviour and give it a state.
        Eaten(items, 26000, "Canteen", "A metal canteen. Drink from it, fill it at water.", "reusable", 900,
            new Model().Rod("olive", V(0, 0.1f, 0), 0.14f, 0.18f, 'z', V(0, 0, 0)).Rod("olive", V(0, 0.1f, 0), 0.15f, 0.02f, 'z')
                .Rod("black", V(0, 0.2f, 0), 0.03f, 0.03f, 'y'), Consume(water: 30)).In("gear", 0).In("military", 1).In("militia", 1);
        // Reaches the canteen as the last item in the list, which holds only while nothing is
        // added between the Eaten call and these two statements. An item inserted there would be
        // given the refillable behaviour instead.
        items[^1].Useable = "Tarnvel.Refillable";
        items[^1].WithState(("Custom", "f"));
        Item(items, 27000, "Fertiliser", "A bag of plant food. Pour it on a crop to ripen it.", "fertilizer", 2000, Shapes.Sack("green", "white"))
            .Held("Fertilizer").Sound("use", SoundPath(27000, "use")).Stack(2).In("farm", 1).In("botanist", 2);
        Item(items, 24000, "Binoculars", "Look far, stay hidden.", "interactive", 700,
            new Model().Rod("black", V(-0.035f, 0.04f, 0), 0.05f, 0.12f).Rod("black", V(0.035f, 0.04f, 0), 0.05f, 0.12f)
                .Box("grey_dark", V(0, 0.04f, -0.01f), V(0.04f, 0.025f, 0.05f)).Rod("lens", V(-0.035f, 0.04f, 0.061f), 0.04f, 0.003f)
                .Rod("lens", V(0.035f, 0.04f, 0.061f), 0.04f, 0.003f)).Held("Optic").Sound("use", SoundPath(24000, "use"))
            .In("gear", 2).In("military", 1).In("nature", 2);
        Item(items, 28000, "Map", "A folded map of the area. Shows where you are.", "map", 100,
            new Model().Box("map", V(0, 0.005f, 0), V(0.22f, 0.01f, 0.16f)).Box("blue", V(-0.04f, 0.011f, 0.02f), V(0.1f, 0.002f, 0.012f), V(0, 30, 0))
                .Box("green", V(0.05f, 0.011f, -0.03f), V(0.07f, 0.002f, 0.06f)).Box("red", V(0.02f, 0.011f, 0.04f), V(0.15f, 0.002f, 0.008f), V(0, -10, 0))
                .Box("brown", V(0, 0.011f, 0), V(0.003f, 0.002f, 0.16f))).Held("Chart").Sound("use", SoundPath(28000, "use"))
            .In("civilian", 0).In("gear", 1).In("police", 1);

        // Stacks to 2 for each throwable. It returns the item so that the caller can add loot
        // places, and for the grenade a recipe.
        ItemDef Thrown(int id, string name, string desc, int weight, Model model)
        {
            ItemDef t = Item(items, id, name, desc, "throwable", weight, model).Held("Throw").Stack(2);
            t.Sound("use", SoundPath(id, "use"));
            return t;
        }
        Thrown(23000, "Flare", "Burns bright red for a minute. Draws the dead.", 200,
            new Model().Rod("red", V(0, 0.1f, 0), 0.035f, 0.2f, 'y').Rod("white", V(0, 0.21f, 0), 0.037f, 0.02f, 'y').Box("yellow", V(0, 0.1f, 0.018f), V(0.02f, 0.06f, 0.002f)))
            .In("garage", 1).In("police", 1).In("fire", 0).In("gear", 2);
        Thrown(23001, "Smoke Bomb", "Spews a thick grey cloud.", 400,
            new Model().Rod("olive", V(0, 0.065f, 0), 0.06f, 0.13f, 'y').Rod("grey_dark", V(0, 0.14f, 0), 0.03f, 0.02f, 'y')
                .Box("white", V(0, 0.07f, 0.031f), V(0.03f, 0.05f, 0.002f)).Rod("chrome", V(0.025f, 0.15f, 0), 0.018f, 0.004f, 'x'))
            .In("military", 1).In("police", 2).In("militia", 2);
        Thrown(23007, "Grenade", "Pull the pin, throw, take cover.", 500,
            new Model().Ball("olive", V(0, 0.045f, 0), V(0.065f, 0.08f, 0.065f)).Rod("grey_dark", V(0, 0.09f, 0), 0.025f, 0.02f, 'y')
                .Box("grey_dark", V(0.018f, 0.075f, 0), V(0.01f, 0.06f, 0.015f), V(0, 0, -12)).Rod("chrome", V(-0.02f, 0.1f, 0), 0.022f, 0.003f, 'x'))
            .In("military", 3).In("militia", 4).In("rare", 4).Recipe(18006, 2, 18008, 2, -1, 1, knowledge: 0.6f);

        (int Id, string Name, string Colour)[] seeds =
        [
            (22000, "Carrot Seeds", "carrot"), (22001, "Tomato Seeds", "tomato"), (22002, "Corn Seeds", "corn"),
            (22003, "Potato Seeds", "potato"), (22004, "Cabbage Seeds", "cabbage"),
        ];
        // Each seed is a packet in the hand and a crop once planted, so one item carries two
        // models and the statistics of a placed object.
        foreach (var seed in seeds)
        {
            // Made anew for each seed because the next line writes that seed's own state into it;
            // one shared object would be overwritten on every pass.
            JObject planted = Barricade(20, "");
            // Replaces the owner fields that Barricade puts in by default with the state that
            // belongs to this seed's id.
            planted["state"] = Interactives.State(seed.Id);
            ItemDef s = Item(items, seed.Id, seed.Name, "Plant them in fertile ground or a planter, wait, harvest.", "seed", 20, Shapes.Packet(seed.Colour, "green"))
                .Held("Plant", planted).Stack(4).In("botanist", 0).In("farm", 0).In("farm", 2);
            s.Sound("use", SoundPath(seed.Id, "use"));
            s.View = new Vector3(0.35f, 0.3f, 1f);
            s.PlacedTag = "Barricade";
            // The model shown for the planted crop, tinted with the seed's colour; the packet
            // passed to Item remains the model of the seed itself.
            s.Worldmodel = Shapes.Crop(seed.Colour, "leaf", 0.35f);
        }
    }

    /// <summary>
    /// Callers name only what sets their object apart, and the remaining keys get fixed or neutral
    /// values. The single explosive argument sets three keys together: useBombSound, aiExplosive
    /// and isExplosive. The state defaults to the two owner fields, PlayerId and FriendHash; an
    /// object that needs another state assigns it afterwards, as the seeds do.
    /// </summary>
    private static JObject Barricade(int health, string effect, string sound = "", string customType = "", bool storage = false, int capacity = 0,
        bool explosive = false, int damage = 0, bool oriented = false, bool electric = false, bool barrier = false, bool focused = false,
        bool linked = false) => new()
    {
        ["customType"] = customType, ["barrier"] = barrier, ["capacity"] = capacity, ["damage"] = damage, ["customDamageReason"] = "",
        ["effect"] = effect, ["electric"] = electric, ["focused"] = focused, ["health"] = health, ["linked"] = linked, ["maulable"] = true,
        ["oriented"] = oriented, ["rotation"] = 0, ["sound"] = sound,
        ["state"] = Templates.StateJson([("PlayerId", ""), ("FriendHash", "")]),
        ["storage"] = storage, ["useBombSound"] = explosive, ["aiExplosive"] = explosive, ["isExplosive"] = explosive, ["ignoreDecay"] = false,
    };
}
