/*
 * Builds the item definitions for hats, hairstyles, packs, vests, shirts, trousers and one parcel,
 * and appends them to the list the caller hands to Add. Add runs four builders in turn; each walks
 * a table or a pair of parallel arrays, composes a model from balls, boxes and rods, and creates
 * the item. Hats, packs and vests go through Wear, while the rest construct their ItemDef
 * directly. The growing list is what the builders share, and its ids must stay unique because
 * Generator.CheckIds throws on a repeat.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using static Corvanth.ItemContent.Model;

namespace Corvanth.ItemContent;

/// <summary>
/// Hats, hair, backpacks, vests, shirts and trousers. Worn models (hats and hair at the head, packs
/// and vests at the upper back) keep their origin at the attachment point, +z forward, so the body
/// hangs them on its bones as they are; shirts and trousers are painted onto the body and only need
/// their carried form here.
/// </summary>
internal static class Clothing
{
    /// <summary>
    /// Reaches Raster.Icon through item.View. The positive z suits models whose face points to +z;
    /// Packs replaces it, and clothes that lie flat set a steeper view of their own.
    /// </summary>
    private static readonly Vector3 Front = new(0.55f, 0.45f, 1f);

    /// <summary>
    /// Adds the item to the list before returning it, so callers finish the same object afterwards
    /// with stats, loot, a recipe or another view.
    /// </summary>
    private static ItemDef Wear(List<ItemDef> items, int id, string name, string description, string type, string behaviour, int weight, Model model)
    {
        var item = new ItemDef(id, name, description, type, weight, model) { View = Front };
        // Only hats hand Held an nvg entry, and it starts at 0 for each of them. Hats stores the
        // hat's own number separately, under the same key in Stats.
        item.Held(behaviour, type == "hat" ? new JObject { ["nvg"] = 0 } : null);
        // ItemSoundTable later pairs this path with a kind of sound chosen by item type: backpacks
        // and vests give zipper, while hats fall through to rustle.
        item.Sound("use", Catalogue.SoundPath(id, "use"));
        items.Add(item);
        return item;
    }

    /// <summary>
    /// Appends without clearing or checking, so running it twice on one list would repeat the ids
    /// and make Generator.CheckIds throw.
    /// </summary>
    public static void Add(List<ItemDef> items)
    {
        Hats(items);
        Hair(items);
        Packs(items);
        Tops(items);
    }

    // Hats sit on a head of 0.11 m radius round the origin.
    private static Model Cap(string colour, bool brim = true, float height = 0.1f) =>
        brim ? new Model().Ball(colour, V(0, 0.06f, 0), V(0.23f, height * 1.6f, 0.24f)).Box(colour, V(0, 0.05f, 0.14f), V(0.2f, 0.012f, 0.12f))
             : new Model().Ball(colour, V(0, 0.06f, 0), V(0.23f, height * 1.8f, 0.24f));

    /// <summary>
    /// The crown's centre is raised by half its height, so its foot stays at 0.05, level with the
    /// brim, whatever the height. A crown of 0.12 is centred at 0.11 and reaches from 0.05 to 0.17.
    /// </summary>
    private static Model Brimmed(string colour, float brim, float crown, string? band = null)
    {
        var m = new Model().Rod(colour, V(0, 0.05f, 0), brim, 0.012f, 'y').Rod(colour, V(0, 0.05f + crown * 0.5f, 0), 0.2f, crown, 'y');
        // The band is 0.205 across against the crown's 0.2, so it stands 2.5 mm proud instead of
        // sharing the crown's surface. It covers heights 0.055 to 0.085, which the lowest banded
        // crown, 0.07 tall, still contains.
        if (band is not null) m.Rod(band, V(0, 0.07f, 0), 0.205f, 0.03f, 'y');
        return m;
    }

    /// <summary>
    /// The flags are independent and only add shapes. What a lamp or goggles hat carries as its nvg
    /// number comes from the Hats table, so a row has to set both.
    /// </summary>
    private static Model Helmet(string colour, bool visor = false, bool lamp = false, bool goggles = false)
    {
        var m = new Model().Ball(colour, V(0, 0.06f, 0), V(0.27f, 0.22f, 0.29f)).Rod(colour, V(0, 0.02f, 0), 0.28f, 0.03f, 'y');
        if (visor) m.Box("glass", V(0, -0.01f, 0.13f), V(0.22f, 0.12f, 0.02f), V(-15, 0, 0));
        // The lamp body ends at z 0.14 + 0.02 = 0.16, and the glass disc spans 0.159 to 0.163, so
        // it overlaps the body slightly and still shows in front.
        if (lamp) m.Rod("yellow", V(0, 0.09f, 0.14f), 0.05f, 0.04f).Rod("glass", V(0, 0.09f, 0.161f), 0.04f, 0.004f);
        // Same layering as the lamp: the black tubes end at z 0.185 and the green discs reach
        // 0.188, which keeps the discs visible.
        if (goggles) m.Rod("black", V(-0.03f, 0.08f, 0.15f), 0.035f, 0.07f).Rod("black", V(0.03f, 0.08f, 0.15f), 0.035f, 0.07f)
            .Rod("green", V(-0.03f, 0.08f, 0.186f), 0.03f, 0.004f).Rod("green", V(0.03f, 0.08f, 0.186f), 0.03f, 0.004f);
        return m;
    }

    /// <summary>
    /// The face plate's front lies at z 0.1 + 0.03 = 0.13, and the parts added below are placed
    /// from that plane. Eyes and filter lenses use the same two positions, so the rows in Hats turn
    /// on one or the other.
    /// </summary>
    private static Model Mask(string colour, bool eyes, bool filter = false)
    {
        var m = new Model().Box(colour, V(0, -0.03f, 0.1f), V(0.18f, 0.2f, 0.06f));
        if (eyes) m.Box("black", V(-0.04f, 0.02f, 0.132f), V(0.05f, 0.025f, 0.004f)).Box("black", V(0.04f, 0.02f, 0.132f), V(0.05f, 0.025f, 0.004f));
        if (filter) m.Rod("grey_dark", V(0, -0.08f, 0.16f), 0.07f, 0.06f).Rod("glass", V(-0.04f, 0.02f, 0.134f), 0.05f, 0.006f).Rod("glass", V(0.04f, 0.02f, 0.134f), 0.05f, 0.006f);
        return m;
    }

    private static void Hats(List<ItemDef> items)
    {
        (int Id, string Name, string Description, Model Model, int Nvg, string[] Loot)[] hats =
        [
            (0, "Baseball Cap", "A cap with a peak against the sun.", Cap("red"), 0, ["civilian", "clothes"]),
            (1, "Miner's Helmet", "A hard hat with a lamp. Switch it on in the dark.", Helmet("yellow", lamp: true), 3, ["construction", "garage"]),
            (2, "Beanie", "A warm knitted hat.", Cap("navy", brim: false, height: 0.11f), 0, ["clothes", "civilian"]),
            (3, "Hard Hat", "A builder's helmet.", Helmet("orange"), 0, ["construction"]),
            (4, "Cowboy Hat", "Wide brim, tall crown.", Brimmed("leather", 0.42f, 0.12f, "brown"), 0, ["farm", "clothes"]),
            (5, "Bucket Hat", "Soft and floppy.", Brimmed("khaki", 0.3f, 0.08f), 0, ["clothes", "nature"]),
            (6, "Police Cap", "A peaked cap with a badge.", Brimmed("navy", 0.24f, 0.07f, "black").Box("brass", V(0, 0.1f, 0.1f), V(0.04f, 0.04f, 0.01f)), 0, ["police"]),
            (7, "Military Helmet", "Steel. Stops a lot.", Helmet("olive"), 0, ["military"]),
            (8, "Riot Helmet", "A police helmet with a visor.", Helmet("black", visor: true), 0, ["police"]),
            (9, "Fedora", "A felt hat with a band.", Brimmed("grey_dark", 0.32f, 0.1f, "black"), 0, ["clothes", "rare"]),
            (10, "Bandana", "A cloth over the face.", new Model().Box("red", V(0, -0.06f, 0.075f), V(0.2f, 0.1f, 0.1f)).Box("red", V(0, -0.12f, 0.1f), V(0.09f, 0.09f, 0.04f), V(0, 0, 45))
                .Ball("red", V(0, -0.03f, -0.12f), V(0.05f, 0.04f, 0.04f)), 0, ["clothes", "militia"]),
            (11, "Balaclava", "Hides everything but the eyes.", new Model().Ball("black", V(0, 0.02f, 0), V(0.24f, 0.3f, 0.25f))
                .Box("tan", V(0, 0.03f, 0.12f), V(0.12f, 0.03f, 0.01f)), 0, ["militia", "military"]),
            (12, "Gas Mask", "Filters the air.", Mask("grey_dark", eyes: false, filter: true), 0, ["military", "fire"]),
            (13, "Top Hat", "Tall and black.", Brimmed("black", 0.3f, 0.2f, "red"), 0, ["rare", "clothes"]),
            (14, "Straw Hat", "For the fields.", Brimmed("straw", 0.44f, 0.08f, "red_dark"), 0, ["farm", "botanist"]),
            (15, "Chef's Hat", "Tall and white.", new Model().Rod("white", V(0, 0.08f, 0), 0.21f, 0.06f, 'y').Ball("white", V(0, 0.17f, 0), V(0.26f, 0.16f, 0.26f)), 0, ["food", "butcher"]),
            (16, "Beret", "Worn tilted.", new Model().Ball("red_dark", V(0.02f, 0.1f, 0), V(0.27f, 0.07f, 0.26f)).Rod("red_dark", V(0, 0.07f, 0), 0.2f, 0.02f, 'y'), 0, ["militia", "clothes"]),
            (17, "Night Vision Helmet", "A helmet with night-vision goggles.", Helmet("olive_dark", goggles: true), 2, ["military", "rare"]),
            (18, "Hockey Mask", "White and grim.", Mask("white", eyes: true), 0, ["civilian", "rare"]),
            (19, "Firefighter Helmet", "A helmet with a lamp on the front.", Helmet("red", lamp: true).Box("red", V(0, 0.03f, -0.15f), V(0.2f, 0.02f, 0.1f), V(-10, 0, 0)), 3, ["fire"]),
        ];
        foreach (var hat in hats)
        {
            ItemDef item = Wear(items, hat.Id, hat.Name, hat.Description, "hat", "Hat", 300, hat.Model);
            // Must agree with the model by hand: the two rows built with a lamp carry 3, the
            // goggles row carries 2 and the others 0.
            item.Stats = new JObject { ["nvg"] = hat.Nvg };
            // Spreads hats over the numbers 0 to 4 by id, with the second table mirrored. Hat 9
            // enters its first table at 4 and its second at 0; hat 7 has one table and enters it
            // at 2.
            for (int i = 0; i < hat.Loot.Length; i++) item.In(hat.Loot[i], i == 0 ? hat.Id % 5 : 4 - hat.Id % 5);
        }
    }

    /// <summary>
    /// The ids 1000 to 1016 are also written into Generator.IconModel, which puts that range on a
    /// mannequin head. A style numbered 1017 would get its icon without the head unless that range
    /// grows too.
    /// </summary>
    private static void Hair(List<ItemDef> items)
    {
        // Hair is part of a character's look, never looted.
        (int Id, string Name, Model Model)[] styles =
        [
            (1000, "Short Hair", Scalp("hair_dark", 0.02f)),
            (1001, "Crew Cut", Scalp("hair_brown", 0.01f)),
            (1002, "Long Hair", Scalp("hair_blond", 0.03f).Box("hair_blond", V(0, -0.08f, -0.08f), V(0.2f, 0.22f, 0.08f))),
            (1003, "Ponytail", Scalp("hair_red", 0.02f).Rod("hair_red", V(0, -0.04f, -0.15f), 0.05f, 0.16f, 'y', V(-20, 0, 0))),
            (1004, "Bun", Scalp("hair_brown", 0.02f).Ball("hair_brown", V(0, 0.08f, -0.12f), V(0.09f, 0.09f, 0.09f))),
            (1005, "Mohawk", new Model().Box("red", V(0, 0.12f, -0.01f), V(0.035f, 0.08f, 0.22f))),
            (1006, "Full Beard", Beard("hair_dark", 0.1f)),
            (1007, "Curly Hair", Curls("hair_dark")),
            (1008, "Goatee", Beard("hair_brown", 0.05f, narrow: true)),
            (1009, "Long Beard", Beard("hair_grey", 0.16f)),
            (1010, "Stubble", Beard("hair_dark", 0.02f)),
            (1011, "Bob", Scalp("hair_dark", 0.03f).Box("hair_dark", V(-0.1f, -0.04f, 0), V(0.04f, 0.12f, 0.2f)).Box("hair_dark", V(0.1f, -0.04f, 0), V(0.04f, 0.12f, 0.2f))),
            (1012, "Red Beard", Beard("hair_red", 0.1f)),
            (1013, "Side Part", Scalp("hair_blond", 0.02f).Box("hair_blond", V(0.05f, 0.11f, 0.06f), V(0.12f, 0.03f, 0.1f), V(0, 0, -12))),
            (1014, "Bald Ring", new Model().Rod("hair_grey", V(0, 0.02f, 0), 0.235f, 0.04f, 'y')),
            (1015, "Afro", new Model().Ball("hair_dark", V(0, 0.08f, -0.01f), V(0.34f, 0.3f, 0.34f))),
            (1016, "Braids", Scalp("hair_dark", 0.015f).Rod("hair_dark", V(-0.06f, -0.1f, -0.1f), 0.03f, 0.22f, 'y').Rod("hair_dark", V(0.06f, -0.1f, -0.1f), 0.03f, 0.22f, 'y')),
        ];
        foreach (var style in styles)
        {
            // Built without Wear, so a hairstyle gets no held behaviour, no use sound and no loot
            // entry, and weighs 0.
            var item = new ItemDef(style.Id, style.Name, "A hairstyle.", "useless", 0, style.Model) { View = Front };
            items.Add(item);
        }
    }

    /// <summary>
    /// Raising the centre by the thickness while adding twice that to the height keeps the lower
    /// edge at -0.07, so thicker hair grows up and outwards but not down over the face. At 0.03 the
    /// ball is 0.26 high, centred at 0.06, and tops out at 0.19.
    /// </summary>
    private static Model Scalp(string colour, float thickness) =>
        new Model().Ball(colour, V(0, 0.03f + thickness, -0.01f), V(0.23f + thickness * 2f, 0.2f + thickness * 2f, 0.25f + thickness * 2f));

    private static Model Curls(string colour)
    {
        var m = Scalp(colour, 0.02f);
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees close the ring without doubling a curl.
            float a = i * MathF.PI / 3f;
            // The 0.01 taken from z matches the backward offset of the Scalp ball, so the ring
            // stays centred on it. For i = 1 the curl sits at x 0.05 and z 0.077.
            m.Ball(colour, V(0.1f * MathF.Cos(a), 0.1f, 0.1f * MathF.Sin(a) - 0.01f), V(0.08f, 0.08f, 0.08f));
        }
        return m;
    }

    /// <summary>
    /// Lowering the centre by 0.4 of the length while the height grows by the whole length makes
    /// nearly all growth go downwards. Length 0.1 spans -0.05 to -0.21, and 0.16 spans about -0.044
    /// to -0.264. The thin box near the top ignores length and only follows narrow.
    /// </summary>
    private static Model Beard(string colour, float length, bool narrow = false) => new Model()
        .Ball(colour, V(0, -0.09f - length * 0.4f, 0.07f), V(narrow ? 0.06f : 0.17f, 0.06f + length, 0.08f))
        .Box(colour, V(0, -0.045f, 0.105f), V(narrow ? 0.06f : 0.1f, 0.015f, 0.02f));

    private static void Packs(List<ItemDef> items)
    {
        (int Id, string Name, string Description, string Colour, float Size, string[] Loot)[] packs =
        [
            (2000, "Satchel", "A cloth bag. Eight slots.", "canvas", 0.6f, ["civilian", "clothes"]),
            (2001, "School Backpack", "Twelve slots.", "blue", 0.75f, ["civilian", "clothes"]),
            (2002, "Hiking Backpack", "Sixteen slots.", "green", 0.9f, ["gear", "nature"]),
            (2003, "Military Rucksack", "Twenty slots.", "olive", 1f, ["military", "gear"]),
            (2004, "Large Rucksack", "Twenty-five slots and plenty of weight.", "camo", 1.1f, ["military", "rare"]),
            (2005, "Expedition Pack", "Twenty slots, made for heavy loads.", "orange", 1.05f, ["gear", "rare"]),
            (2006, "Duffel Bag", "Ten slots in a wide bag.", "navy", 0.8f, ["police", "garage"]),
        ];
        foreach (var p in packs)
        {
            // Scales the offsets from the attachment point as well as the sizes, so a larger pack
            // also reaches further back. Strap width and thickness stay fixed; only strap length
            // follows the scale.
            float s = p.Size;
            // Id 2006 is the one lying roll, a rod along x with a carrying strap; the other rows
            // share the upright box with lid, pocket and shoulder straps.
            var model = p.Id == 2006
                ? new Model().Rod(p.Colour, V(0, 0.05f, -0.2f), 0.26f * s, 0.55f * s, 'x').Box("black", V(0, 0.19f, -0.2f), V(0.3f, 0.02f, 0.04f))
                : new Model().Box(p.Colour, V(0, 0.0f, -0.2f * s), V(0.34f * s, 0.46f * s, 0.2f * s))
                    .Ball(p.Colour, V(0, 0.23f * s, -0.2f * s), V(0.34f * s, 0.12f * s, 0.2f * s))
                    .Box(p.Colour, V(0, -0.08f * s, -0.31f * s), V(0.26f * s, 0.2f * s, 0.06f * s))
                    .Box("black", V(-0.1f * s, 0.02f, -0.08f * s), V(0.04f, 0.42f * s, 0.02f))
                    .Box("black", V(0.1f * s, 0.02f, -0.08f * s), V(0.04f, 0.42f * s, 0.02f))
                    .Box("black", V(0, 0.02f * s, -0.345f * s), V(0.2f * s, 0.02f, 0.01f));
            // Weight follows the id and not Size: 2000 weighs 800 and 2006 weighs 2000.
            // Renumbering a row therefore changes its weight.
            ItemDef item = Wear(items, p.Id, p.Name, p.Description, "backpack", "Backpack", 800 + (p.Id - 2000) * 200, model);
            // Replaces the view Wear set: the pack lies at negative z, so its pocket side faces
            // away from Front.
            item.View = new Vector3(0.8f, 0.45f, -1f);
            // Integer division raises the numbers in steps of two ids: 2003 gets 2 and 2, 2004
            // gets 2 and 3, 2006 gets 3 and 4. Both loot names are read without a length check, so
            // each row needs two.
            item.In(p.Loot[0], p.Id == 2000 ? 0 : Math.Min(4, (p.Id - 2000 + 1) / 2)).In(p.Loot[1], Math.Min(4, (p.Id - 2000) / 2 + 1));
            if (p.Id == 2000) item.Recipe(18000, 4, 18001, 1, -1, 1, knowledge: 0.1f);
        }

        (int Id, string Name, string Description, string Colour, string Trim, string[] Loot)[] vests =
        [
            (3000, "Police Vest", "Soft armour under a police cover.", "navy", "white", ["police"]),
            (3001, "Military Vest", "Armour plates and pouches.", "olive", "olive_dark", ["military"]),
            (3002, "Plate Carrier", "Heavy plates, front and back.", "black", "grey_dark", ["military", "rare"]),
            (3003, "Hunting Vest", "A bright vest with light padding.", "orange", "black", ["farm", "nature"]),
        ];
        foreach (var v in vests)
        {
            // Front and back panels, two sides and two shoulder pieces leave a hollow for the
            // torso. The panels end at y 0.02, exactly where the shoulder pieces begin, and the
            // three pouches sink 1 cm into the front panel, whose face is at z 0.145.
            var model = new Model().Box(v.Colour, V(0, -0.2f, 0.12f), V(0.36f, 0.44f, 0.05f)).Box(v.Colour, V(0, -0.2f, -0.12f), V(0.36f, 0.44f, 0.05f))
                .Box(v.Colour, V(-0.17f, -0.2f, 0), V(0.04f, 0.34f, 0.22f)).Box(v.Colour, V(0.17f, -0.2f, 0), V(0.04f, 0.34f, 0.22f))
                .Box(v.Colour, V(-0.12f, 0.04f, 0), V(0.07f, 0.04f, 0.28f)).Box(v.Colour, V(0.12f, 0.04f, 0), V(0.07f, 0.04f, 0.28f))
                .Box(v.Trim, V(-0.09f, -0.32f, 0.15f), V(0.08f, 0.1f, 0.03f)).Box(v.Trim, V(0.0f, -0.32f, 0.15f), V(0.08f, 0.1f, 0.03f))
                .Box(v.Trim, V(0.09f, -0.32f, 0.15f), V(0.08f, 0.1f, 0.03f));
            // The strip spans z 0.145 to 0.147, lying on the panel's face, and sits above the
            // pouches.
            if (v.Id == 3000) model.Box("white", V(0, -0.12f, 0.146f), V(0.2f, 0.05f, 0.002f));
            ItemDef item = Wear(items, v.Id, v.Name, v.Description, "vest", "Vest", 2500, model);
            item.In(v.Loot[0], v.Id == 3003 ? 1 : 3);
            // Some rows name a single loot table, so the second is read only when it exists.
            if (v.Loot.Length > 1) item.In(v.Loot[1], v.Id == 3003 ? 2 : 4);
        }
    }

    private static void Tops(List<ItemDef> items)
    {
        // Names and colours are matched by index, so both arrays need the same length and order; a
        // missing colour throws when the loop reaches it. The index also gives the id, so
        // inserting a name in the middle renumbers later shirts and shifts them off the ids tested
        // below. New shirts belong at the end.
        string[] shirtNames =
        [
            "White T-Shirt", "Black T-Shirt", "Plaid Shirt", "Police Shirt", "Military Jacket", "Hoodie", "Red T-Shirt", "Green Sweater", "Blue Shirt",
            "Striped Shirt", "Tank Top", "Denim Jacket", "Chef's Jacket", "Farmer's Shirt", "Fleece", "Raincoat", "Leather Jacket", "Doctor's Coat",
            "Camouflage Shirt", "Firefighter's Coat", "Tracksuit Top",
        ];
        string[] shirtColours =
        [
            "white", "black", "red_dark", "navy", "olive", "grey", "red", "green", "blue", "grey_light", "tan", "denim", "white", "khaki", "teal",
            "yellow", "leather", "white", "camo", "orange", "purple",
        ];
        for (int i = 0; i < shirtNames.Length; i++)
        {
            int id = 4000 + i;
            string c = shirtColours[i];
            // Index 10 is the Tank Top, the one shirt without sleeves.
            bool sleeves = i is not 10;
            var model = new Model().Box(c, V(0, 0.01f, 0), V(0.36f, 0.02f, 0.46f)).Box(c, V(0, 0.012f, 0.2f), V(0.14f, 0.024f, 0.05f));
            // Sleeves are 0.018 thick against the body's 0.02, so where they overlap their top
            // stays 1 mm below the body's and the two surfaces don't coincide.
            if (sleeves) model.Box(c, V(-0.25f, 0.01f, 0.12f), V(0.18f, 0.018f, 0.12f), V(0, -30, 0)).Box(c, V(0.25f, 0.01f, 0.12f), V(0.18f, 0.018f, 0.12f), V(0, 30, 0));
            model.Box("grey_dark", V(0, 0.022f, 0.23f), V(0.1f, 0.004f, 0.02f));
            // The shirt lies flat in the xz plane, so the view comes mostly from above; Front
            // would show it at a shallow angle.
            var shirt = new ItemDef(id, shirtNames[i], "A shirt. Wear it from the inventory or hold it and put it on.", "shirt", 400, model) { View = new Vector3(0.25f, 1f, -0.45f) };
            shirt.Held("Shirt").Sound("use", Catalogue.SoundPath(id, "use"));
            // Uniforms go to their own tables by id and the rest to clothes, while the number
            // cycles from 0 to 4 with the index. Shirt 4018 enters military at 18 % 5 = 3.
            shirt.In(id is 4003 ? "police" : id is 4004 or 4018 ? "military" : id is 4019 ? "fire" : id is 4017 ? "medical" : "clothes", i % 5);
            // Every third shirt, uniforms included, gets a second entry, numbered by its place
            // among those thirds: index 3 gives 1 and index 15 wraps to 0.
            if (i % 3 == 0) shirt.In("civilian", (i / 3) % 5);
            items.Add(shirt);
        }

        // Paired by index with pantsColours under the same rules as the shirts. These ids run from
        // 5000 to 5020, and the parcel below holds 5021, so one more pair would collide with it.
        string[] pantsNames =
        [
            "Jeans", "Black Trousers", "Khaki Trousers", "Police Trousers", "Military Trousers", "Shorts", "Tracksuit Bottoms", "Cargo Pants", "Grey Slacks",
            "Overalls", "Red Trousers", "Green Trousers", "Chef's Trousers", "Farmer's Trousers", "Ski Pants", "Rain Trousers", "Leather Trousers",
            "Scrub Trousers", "Camouflage Trousers", "Firefighter's Trousers", "Pyjama Bottoms",
        ];
        string[] pantsColours =
        [
            "denim", "black", "khaki", "navy", "olive", "tan", "grey_dark", "olive_dark", "grey", "blue", "red", "green", "white", "brown", "sky",
            "yellow", "leather", "teal", "camo", "orange", "pink",
        ];
        for (int i = 0; i < pantsNames.Length; i++)
        {
            int id = 5000 + i;
            string c = pantsColours[i];
            float length = i == 5 ? 0.22f : 0.5f;
            // Each leg's centre moves with its length so that the upper end stays at z 0.15, the
            // edge of the waist. Long legs are centred at -0.1 and end at -0.35; the shorts, 0.22
            // long, are centred at 0.04 and end at -0.07. The small turn about y spreads them.
            var model = new Model().Box(c, V(0, 0.01f, 0.2f), V(0.34f, 0.02f, 0.1f))
                .Box(c, V(-0.085f, 0.01f, 0.15f - length * 0.5f), V(0.15f, 0.018f, length), V(0, -4, 0))
                .Box(c, V(0.085f, 0.01f, 0.15f - length * 0.5f), V(0.15f, 0.018f, length), V(0, 4, 0))
                .Box("black", V(0, 0.022f, 0.23f), V(0.34f, 0.006f, 0.025f));
            var pants = new ItemDef(id, pantsNames[i], "Trousers. Wear them from the inventory or hold them and put them on.", "pants", 500, model) { View = new Vector3(0.25f, 1f, -0.45f) };
            pants.Held("Pants").Sound("use", Catalogue.SoundPath(id, "use"));
            // The shift by 2 keeps trousers from sharing the number of the shirt with the same
            // index: Jeans enter clothes at 2, the White T-Shirt at 0.
            pants.In(id is 5003 ? "police" : id is 5004 or 5018 ? "military" : id is 5019 ? "fire" : id is 5017 ? "medical" : "clothes", (i + 2) % 5);
            if (i % 3 == 1) pants.In("civilian", (i / 3) % 5);
            items.Add(pants);
        }

        // Handed over like trousers; opening it turns into a random item.
        var parcel = new ItemDef(5021, "Mystery Parcel", "A taped-up parcel. Open it to find out what is inside.", "pants", 1000,
            new Model().Box("tan", V(0, 0.09f, 0), V(0.3f, 0.18f, 0.22f)).Box("grey_light", V(0, 0.09f, 0), V(0.305f, 0.185f, 0.05f))
                .Box("grey_light", V(0, 0.181f, 0), V(0.05f, 0.004f, 0.225f))) { View = new Vector3(1f, 0.8f, 0.6f) };
        // The behaviour is Envelope although the item's type is pants, so code that goes by type
        // treats the parcel as trousers; ItemSoundTable, for one, gives it rustle.
        parcel.Held("Envelope").Sound("use", Catalogue.SoundPath(5021, "use"));
        parcel.In("rare", 4).In("gear", 4);
        items.Add(parcel);
    }
}
