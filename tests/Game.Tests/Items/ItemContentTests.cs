/*
 * Loads the repository's item set through ItemsLoader and checks it as a whole with
 * ItemContentLint, then checks particular ids whose kind, behaviour or statistics must hold. A
 * last test runs the generators into a temporary folder and compares their output with the
 * repository byte by byte. The item database, the recipes, the loot tables and the content root
 * are static, so the constructor and Dispose reset them around each test. A test must choose its
 * content root before it calls LoadItems, since the loader reads from there.
 */
using Corvanth.Engine;
using Corvanth.Engine.Tests.Assets;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>The built-in item set loaded by the item database as the game loads it, and the generators that write it.</summary>
public sealed class ItemContentTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// Empties the static tables before each test, so that what a test finds was put there by its
    /// own load. The name tables are built here because the lint reads item names and descriptions
    /// from Texts, also when a test supplies a content folder of its own.
    /// </summary>
    public ItemContentTests()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        Texts.BuildBuiltIn();
        Texts.CurrentLanguage = Texts.DEFAULT_LANG;
    }

    /// <summary>
    /// Leaves nothing behind for later test classes: the static tables are emptied again and the
    /// content root goes back to the repository.
    /// </summary>
    public void Dispose()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
        UIWorld.UseRepositoryContent();
    }

    /// <summary>
    /// Runs the real loading coroutine to its end. The host has to be stepped for the coroutine to
    /// advance, and the assertion fails if the loader has not reported Loaded within the limit of
    /// 1000. The database is filled only after this returns.
    /// </summary>
    private void LoadItems()
    {
        new GameObject(ItemsLoader.RootName);
        var loader = new GameObject("loader").AddComponent<ItemsLoader>();
        loader.StartCoroutine(loader.Load());
        Assert.True(host.StepUntil(() => loader.Loaded, 1000));
    }

    [Fact]
    public void Every_item_has_its_name_icon_models_sounds_and_real_recipe_and_loot_items_and_every_path_the_code_names_exists()
    {
        UIWorld.UseRepositoryContent();
        // The capture covers the load alone, and its entries are checked before it is disposed.
        using (var capture = new LogCapture())
        {
            LoadItems();
            // A template naming a missing material, mesh, component or field logs while it is read.
            Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        }
        // The lint walks the loaded items, so an empty database would yield no item problems. This
        // bound makes sure there was something to check.
        Assert.True(ItemsLoader.database.Count > 200, ItemsLoader.database.Count.ToString());
        Assert.Empty(ItemContentLint.Problems(checkCode: true, checkLoot: true));
    }

    /// <summary>
    /// Shows that the lint can fail, and for one reason only: a folder holding the content of the
    /// single item 13001 lacks nothing but its icon. The code and loot checks stay off because such
    /// a folder cannot satisfy them. Item 13001 must not name other items in recipes or loot
    /// entries, or those would be reported as well.
    /// </summary>
    [Fact]
    public void The_lint_reports_an_item_without_its_icon()
    {
        UIWorld.UseRepositoryContent();
        // Taken before the ContentFolder is created, so that the files below are copied from the
        // repository.
        string repository = EnginePaths.ContentRoot;
        using var content = new ContentFolder();
        foreach (string folder in new[] { "Prefabs/Items", "Prefabs/Viewmodels", "Prefabs/Worldmodels" })
            content.Write(folder + "/13001.template.json", File.ReadAllText(Path.Combine(repository, folder, "13001.template.json")));
        // Copies the whole material folder, so the templates find whichever materials they name.
        foreach (string material in Directory.EnumerateFiles(Path.Combine(repository, "Materials/Items")))
            content.Write("Materials/Items/" + Path.GetFileName(material), File.ReadAllText(material));
        // The lint checks that each sound entry exists, so without this file a second problem
        // would be listed.
        content.Write("sounds/items/13001/use.wav", File.ReadAllBytes(Path.Combine(repository, "sounds/items/13001/use.wav")));
        LoadItems();

        Assert.Equal(["item 13001 has no icon"], ItemContentLint.Problems(checkCode: false, checkLoot: false));
        // No reload is needed: the lint looks the icon up on each call, while the item records
        // stay in the database.
        content.Write("textures/items/13001.png", File.ReadAllBytes(Path.Combine(repository, "textures/items/13001.png")));
        Assert.Empty(ItemContentLint.Problems(checkCode: false, checkLoot: false));
    }

    [Fact]
    public void The_items_the_rules_name_exist_with_their_kind_and_held_behaviour()
    {
        UIWorld.UseRepositoryContent();
        LoadItems();
        (int Id, EItemType Type, Type? Held)[] named =
        [
            (7009, EItemType.gun, typeof(Gun)), (10006, EItemType.magazine, null), (9008, EItemType.sight, null), (7004, EItemType.gun, typeof(Gun)),
            (7014, EItemType.gun, typeof(Gun)), (7007, EItemType.gun, typeof(Gun)), (8001, EItemType.melee, typeof(Flashlight)), (8008, EItemType.melee, typeof(Flashlight)),
            (14021, EItemType.food, typeof(Consumeable)), (15002, EItemType.water, typeof(Consumeable)), (13001, EItemType.medic, typeof(Consumeable)),
            (13002, EItemType.medic, typeof(Consumeable)), (20000, EItemType.car, typeof(Gas)), (26000, EItemType.reusable, typeof(Refillable)),
            (23007, EItemType.throwable, typeof(Throw)), (16013, EItemType.barricade, typeof(Barricade)), (18000, EItemType.craftable, null),
            (18019, EItemType.craftable, null), (18015, EItemType.craftable, null), (18003, EItemType.craftable, null), (18004, EItemType.craftable, null),
            (8018, EItemType.melee, typeof(Melee)), (14031, EItemType.food, typeof(Consumeable)), (5021, EItemType.pants, typeof(Envelope)),
            (21000, EItemType.mechanic, typeof(Jack)), (21001, EItemType.mechanic, typeof(Chainsaw)), (21002, EItemType.mechanic, typeof(Repair)),
            (27000, EItemType.fertilizer, typeof(Fertilizer)), (24000, EItemType.interactive, typeof(Optic)), (28000, EItemType.map, typeof(Chart)),
            (8017, EItemType.melee, typeof(Hammer)),
        ];
        // Each id is part of both compared tuples, so a failure message tells which item is wrong.
        // The behaviour's type must match exactly; a subclass would fail.
        foreach (var (id, type, held) in named)
        {
            Assert.Equal((id, (int)type), (id, ItemType.getType(id)));
            if (held is not null) Assert.Equal((id, held), (id, ItemsLoader.GetItem(id)!.viewmodel!.GetComponent<Useable>()!.GetType()));
        }
        // The second argument of Range is a count, not an end: Range(1000, 17) covers 1000 to
        // 1016, and Range(17000, 22) covers 17000 to 17021.
        foreach (int id in Enumerable.Range(0, 20).Concat(Enumerable.Range(1000, 17)).Concat(Enumerable.Range(2000, 7)).Concat(Enumerable.Range(3000, 4))
                     .Concat(Enumerable.Range(4000, 21)).Concat(Enumerable.Range(5000, 22)).Concat(Enumerable.Range(17000, 22)).Concat(Enumerable.Range(22000, 5)))
            Assert.True(ItemsLoader.ItemExists(id), id.ToString());
        // Each seed must lead to a crop that exists as an item and must be held as a Plant.
        for (int seed = 22000; seed <= 22004; seed++)
        {
            Assert.True(ItemsLoader.ItemExists(HarvestStats.getCrop(seed)), seed.ToString());
            Assert.IsType<Plant>(ItemsLoader.GetItem(seed)!.viewmodel!.GetComponent<Useable>());
        }
    }

    [Fact]
    public void Guns_carry_their_statistics_nodes_and_closed_state_and_the_tutorial_gun_takes_its_magazine_and_sight()
    {
        UIWorld.UseRepositoryContent();
        LoadItems();
        Assert.Equal(30, AmmoStats.getCapacity(7009, 10006));
        Assert.True(AmmoStats.getGunCompatible(7009, 10006));
        // Asked in both directions, because compatibility between the two magazines has to be
        // mutual.
        Assert.True(AmmoStats.getCaliberCompatible(10006, 10007) && AmmoStats.getCaliberCompatible(10007, 10006));
        Assert.True(TacticalStats.GetStats(9008)!.lookFOV > 0);
        Assert.Equal(8, GunStats.getPellets(25001));
        Assert.Equal(1, GunStats.getFiretype(7002));
        Assert.True(AmmoStats.GetStats(25000)!.landAmmo);
        Assert.True(TacticalStats.GetStats(11004)!.bayonet);
        Assert.True(TacticalStats.GetStats(12000)!.silencer > 0);
        Assert.True(TacticalStats.GetStats(11000)!.vericalRecoil > 0);
        Assert.True(MeleeStats.GetStats(8000)!.canChopTree && MeleeStats.GetStats(8005)!.canBreakStone && MeleeStats.GetStats(8007)!.canDigGround);
        foreach (ItemData gun in ItemsLoader.GetAllItemsOfCategory(EItemType.gun, false))
        {
            string state = ItemState.getState(gun.id);
            // A closed state ends in "_", so splitting it gives an empty last part: eight parts
            // are seven fields plus that one. The tutorial gun's state below,
            // "_10006_-1_-1_9008_1_n_" after its first field, splits this way.
            Assert.True(state.EndsWith('_') && state.Split('_').Length == 8, gun.id + ": " + state);
            Transform model = gun.viewmodel!.Transform.Find("model")!;
            Assert.NotNull(model.Find("aim"));
            // Fire type 2 selects the bow layout, which has a drawn string in place of the
            // attachment nodes.
            bool bow = GunStats.getFiretype(gun.id) == 2;
            if (bow)
            {
                // The line and its two anchors are looked up by name, with the anchors directly
                // under "string".
                Transform line = model.Find("string")!;
                Assert.NotNull(line.GameObject.GetComponent<LineRenderer>());
                Assert.NotNull(line.Find("anchor_0"));
                Assert.NotNull(line.Find("anchor_1"));
            }
            else
            {
                // The five nodes are checked by name directly under "model"; the message gives the
                // gun and the missing node.
                foreach (string node in new[] { "magazine", "tactical", "barrel", "sight", "eject" }) Assert.True(model.Find(node) is not null, gun.id + " " + node);
            }
            // A bow needs an "aim" sound where other guns need "cock". Sound keys compare exactly,
            // so the lower case matters.
            foreach (string key in bow ? new[] { "shoot", "reload", "aim" } : ["shoot", "reload", "cock"])
                Assert.Contains(key, ItemsLoader.GetItem(gun.id)!.useableData!.sounds.Select(s => s.key));
        }
        string tutorial = ItemState.getState(7009);
        // The comparison starts at the first "_", so the first field is left open. What follows
        // must contain the magazine 10006 and the sight 9008.
        Assert.Equal("_10006_-1_-1_9008_1_n_", tutorial[tutorial.IndexOf('_')..]);
        Transform scope = ItemsLoader.GetItem(9002)!.viewmodel!.Transform.Find("model")!;
        Assert.NotNull(scope.Find("zoom"));
        Assert.NotNull(scope.Find("aim"));
    }

    [Fact]
    public void Recipes_come_by_hand_at_a_fire_and_with_knowledge_and_building_pieces_carry_their_data_and_sockets()
    {
        UIWorld.UseRepositoryContent();
        LoadItems();
        // The constructor emptied the recipe list, so these recipes come from the load. The three
        // checks cover a recipe needing neither fire nor knowledge, one needing fire and one
        // needing knowledge.
        Assert.Contains(Blueprints.prints, b => !b.fire && b.knowledge == 0f);
        Assert.Contains(Blueprints.prints, b => b.fire && b.idReward == 14005);
        Assert.Contains(Blueprints.prints, b => b.knowledge > 0f && b.idReward == 23007);
        Assert.True(StructureIsFoundation(17000));
        Assert.False(StructureIsFoundation(17001));
        // Both ends are included, 22 pieces in all. Reading data.health throws for a piece without
        // building data, so the loop also proves that 17001 was refused above for its type and not
        // for missing data.
        for (int id = 17000; id <= 17021; id++)
        {
            GameObject world = ItemsLoader.GetItem(id)!.worldmodel!;
            BuildingData data = world.GetComponent<Building>()!.data!;
            Assert.True(data.health > 0 && data.blueprint.id_0 != -1, id.ToString());
            Assert.Equal("Structure", world.Tag);
            // The root and its "model" child both carry the tag, and the collider has to sit on
            // the child.
            Assert.Equal("Structure", world.Transform.Find("model")!.GameObject.Tag);
            Assert.NotNull(world.Transform.Find("model")!.GameObject.GetComponent<Collider>());
        }
        var sockets = ItemsLoader.GetItem(17000)!.worldmodel!.GetComponent<Building>()!.data!.components;
        Assert.Equal(5, sockets.Length);
        Assert.Equal("Barricade", ItemsLoader.GetItem(16013)!.worldmodel!.Tag);
        Assert.Equal("Effects/debrisWood", BarricadeStats.getEffect(16013));
    }

    /// <summary>
    /// A missing link anywhere in the chain gives null, which is not equal to Foundation, so the
    /// answer is then false.
    /// </summary>
    private static bool StructureIsFoundation(int id) =>
        ItemsLoader.GetItem(id)?.worldmodel?.GetComponent<Building>()?.data?.type == BuildingType.Foundation;

    /// <summary>
    /// Guards against content edited by hand and against generators changed without writing their
    /// output again. Differences are gathered in one list, so a single run names them together. The
    /// comparison is by bytes, so even a changed line ending counts.
    /// </summary>
    [Fact]
    public void The_generators_write_exactly_the_committed_item_content_and_sounds()
    {
        UIWorld.UseRepositoryContent();
        string repository = EnginePaths.ContentRoot;
        // The new GUID keeps simultaneous runs out of each other's folder.
        string fresh = Path.Combine(Path.GetTempPath(), "corvanth-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This goes first: the wearables that follow are drawn over the world models it
            // writes.
            Corvanth.ItemContent.Generator.Write(fresh);
            // The body's generator draws how clothing and hair are worn, over the item set's world models of those ids.
            Corvanth.BodyGenerator.Wearables.Write(fresh);
            // The hands and bodies that hold the items are the body's generator's too.
            Corvanth.BodyGenerator.ArmModels.Write(fresh);
            Corvanth.BodyGenerator.BodyModels.Write(fresh);
            Corvanth.SoundEffects.Program.Write(fresh);
            var differences = new List<string>();
            // The trailing slash is trimmed because the messages add their own between folder and
            // file.
            var folders = Corvanth.ItemContent.Generator.OwnedFolders.Concat(["sounds", Corvanth.BodyGenerator.ArmModels.Folder.TrimEnd('/')]).ToList();
            foreach (string folder in folders)
            {
                string[] written = Files(Path.Combine(fresh, folder));
                string[] committed = Files(Path.Combine(repository, folder));
                differences.AddRange(written.Except(committed).Select(f => "not committed: " + folder + "/" + f));
                // Other generators (the environment's ambience, footsteps) write into "sounds" too; only what these write is compared there.
                if (folder != "sounds") differences.AddRange(committed.Except(written).Select(f => "not written: " + folder + "/" + f));
                // Only files present on both sides are compared here; the others were handled by
                // the two set differences above.
                foreach (string f in written.Intersect(committed))
                {
                    if (!File.ReadAllBytes(Path.Combine(fresh, folder, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(repository, folder, f))))
                        differences.Add("differs: " + folder + "/" + f);
                }
            }
            // Effects are compared by name, a template and a material for each. A file absent on
            // either side throws while being read instead of adding a line to the list.
            foreach (string effect in Corvanth.ItemContent.Generator.EffectNames)
            {
                foreach (string file in new[] { "Effects/" + effect + ".template.json", "Materials/Effects/" + effect + ".material.json" })
                {
                    if (!File.ReadAllBytes(Path.Combine(fresh, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(repository, file)))) differences.Add("differs: " + file);
                }
            }
            Assert.Empty(differences);
        }
        finally
        {
            // A generator may fail before it creates the folder, and deleting a missing folder
            // would throw and hide that first error.
            if (Directory.Exists(fresh)) Directory.Delete(fresh, true);
        }
    }

    private static string[] Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];
}
