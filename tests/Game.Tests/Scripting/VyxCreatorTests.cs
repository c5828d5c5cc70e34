/*
 * Exercises VyxCreator, which adds item records to the static ItemsLoader.database and builds
 * their template objects in the scene. Each item has a holder, a child of the database root named
 * after its id, and the pickup, viewmodel and worldmodel go into that holder. AddItemDatabase
 * therefore has to run before any of the model methods. The tests cover the refusals when the
 * record or the root is missing, the confinement of model paths to the mod's folder, and a script
 * run that ends with a placed copy loading its model.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using VyxScript;
using VyxScriptUtils;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>Modded items added to the item database at run time, with their models from the mod's folder.</summary>
public sealed class VyxCreatorTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host;
    private readonly GameObject root;
    /// <summary>
    /// Its fullPath has no trailing separator, so the model paths in the tests start with a slash.
    /// </summary>
    private readonly ModData mod;

    /// <summary>
    /// The database is static, so records left by another test are cleared before the root object
    /// is made.
    /// </summary>
    public VyxCreatorTests()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        ItemsLoader.database.Clear();
        root = new GameObject(ItemsLoader.RootName);
        string folder = data.Full("/local/mods/arms");
        Directory.CreateDirectory(folder);
        mod = new ModData { id = "arms", name = "arms", fullPath = folder };
    }

    public void Dispose()
    {
        ItemsLoader.database.Clear();
        data.Dispose();
    }

    /// <summary>
    /// Finds the holder by the id written as invariant text. It expects the holder to exist: a
    /// missing one ends in a null reference, not in a null result.
    /// </summary>
    private GameObject Holder(int id) => root.Transform.Find(id.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GameObject;

    [Fact]
    public void An_item_id_is_added_once_with_an_inactive_holder_and_looked_up_afterwards()
    {
        // Placed under the root before the add, so that the name "900" is already taken when the
        // holder is made.
        var stale = new GameObject("900");
        stale.Transform.SetParent(root.Transform, false);
        using var capture = new LogCapture();

        ItemData? added = VyxCreator.AddItemDatabase(900);
        ItemData? again = VyxCreator.AddItemDatabase(900);

        Assert.NotNull(added);
        // The second call returns null, not the existing record; callers that want that one use
        // GetItemDatabase.
        Assert.Null(again);
        Assert.True(capture.Contains("Item with 900 id already exists!", LogLevel.Error));
        Assert.Same(added, VyxCreator.GetItemDatabase(900));
        Assert.Equal(900, added.id);
        // A leftover object of the id's name gives way to the new holder.
        Assert.False(Holder(900).ActiveSelf);
        Assert.NotSame(stale, Holder(900));
        // Counted without stepping a frame, so the leftover has to leave the root at once and not
        // at the end of a frame.
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Null(VyxCreator.GetItemDatabase(901));
        Assert.True(capture.Contains("Item with 901 id doesn't exists!", LogLevel.Error));
    }

    [Fact]
    public void Without_the_database_root_the_record_is_kept_but_no_holder_or_model_is_made()
    {
        // Destroyed immediately, so the root is already gone when the next call looks for it.
        EngineObject.DestroyImmediate(root);
        using var capture = new LogCapture();

        // Null does not mean that nothing was added here: the record is in the database, only its
        // holder is missing.
        Assert.Null(VyxCreator.AddItemDatabase(900));
        Assert.True(ItemsLoader.database.ContainsKey(900));
        Assert.Null(VyxCreator.CreateItemWorldmodelSimp(mod, 900, "/gun.glb", "", null));
        // One message comes from the add and one from the worldmodel call, which gets past the
        // database check because the record was kept.
        Assert.Equal(2, capture.Count("ModdedItems parent was destroyed, wtf?"));
    }

    /// <summary>
    /// The root exists in this test, so the missing record alone causes the three refusals.
    /// </summary>
    [Fact]
    public void Models_of_an_item_missing_from_the_database_are_refused()
    {
        using var capture = new LogCapture();

        Assert.Null(VyxCreator.CreateItemViewmodelSimp(mod, 5, "/gun.glb", "", null));
        Assert.Null(VyxCreator.CreateItemWorldmodelSimp(mod, 5, "/gun.glb", "", null));
        Assert.Null(VyxCreator.CreateItemPickupSimp(mod, new ItemStats(), 5, "/gun.glb", "", null));

        Assert.Equal(3, capture.Count("You forgot to add item with 5 id to items database! (Use AddItemDatabase method)"));
    }

    [Fact]
    public void The_three_models_go_into_the_holder_with_their_names_layers_tags_and_loaders()
    {
        ItemData record = VyxCreator.AddItemDatabase(900)!;
        var stats = new ItemStats { name = "Crossbow" };

        // A first pickup that the next call must replace, in the holder as well as in the record.
        VyxCreator.CreateItemPickupSimp(mod, new ItemStats(), 900, "/old.glb", "", null);
        Item pickup = VyxCreator.CreateItemPickupSimp(mod, stats, 900, "/models/bow.glb", "/models/bow.png", null)!;
        GameObject view = VyxCreator.CreateItemViewmodelSimp(mod, 900, "/models/bow_view.glb", "", null)!;
        GameObject world = VyxCreator.CreateItemWorldmodelSimp(mod, 900, "/models/bow.glb", "", null)!;

        // Three children after four calls show that the old pickup is gone. The order is the order
        // of creation.
        Assert.Equal(["item", "viewmodel", "worldmodel"], Enumerable.Range(0, Holder(900).Transform.ChildCount).Select(i => Holder(900).Transform.GetChild(i).GameObject.Name));
        Assert.Same(pickup.GameObject, record.item);
        Assert.Same(stats, record.itemStats);
        Assert.Same(stats, pickup.stats);
        // The single-value constructor sets X, Y and Z, so the collider is a cube with sides of
        // 0.1.
        Assert.Equal(new Vector3(0.1f), pickup.GameObject.GetComponent<BoxCollider>()!.Size);
        Assert.Same(view, record.viewmodel);
        Assert.Same(world, record.worldmodel);
        // One name serves as layer, tag and the loader's defaultLayer, so all three have to change
        // together.
        foreach (var (obj, name) in new[] { (pickup.GameObject, "Item"), (view, "Viewmodel"), (world, "World") })
        {
            Assert.Equal(Layers.NameToLayer(name), obj.Layer);
            Assert.Equal(name, obj.Tag);
            var loader = obj.GetComponent<ExternalModelInstance>()!;
            Assert.Same(obj, loader.outputObj);
            Assert.Equal(name, loader.defaultLayer);
        }
        var pickupLoader = pickup.GameObject.GetComponent<ExternalModelInstance>()!;
        Assert.Equal(mod.fullPath + "/models/bow.glb", pickupLoader.fullPath);
        Assert.Equal(mod.fullPath + "/models/bow.png", pickupLoader.textureFullPath);
        // An empty texture path stays empty and is not joined to the folder, which would name a
        // directory.
        Assert.Equal("", view.GetComponent<ExternalModelInstance>()!.textureFullPath);
    }

    [Fact]
    public void A_model_path_that_leaves_the_mods_folder_loads_nothing()
    {
        VyxCreator.AddItemDatabase(900);
        using var capture = new LogCapture();

        // From /local/mods/arms the first path leads to /local/mods/other/gun.glb and the second,
        // three levels up, to skin.png in the data root. Both are still inside the data folder, so
        // it is the mod's own folder that sets the limit.
        GameObject world = VyxCreator.CreateItemWorldmodelSimp(mod, 900, "/../other/gun.glb", "/../../../skin.png", null)!;

        var loader = world.GetComponent<ExternalModelInstance>()!;
        // The object is made all the same; a refused path only leaves its loader with an empty
        // string.
        Assert.Equal(("", ""), (loader.fullPath, loader.textureFullPath));
        Assert.Equal(2, capture.Count("Refused a path outside the folder of mod \"arms\""));
    }

    [Fact]
    public void A_mod_script_adds_an_item_whose_placed_copies_load_the_model_from_the_mod()
    {
        ExternalModelInstanceTests.RedModel(mod.fullPath + "/models/bow.glb");
        var harness = new ScriptHarness();
        // The script gets the mod as a variable and never builds the ModData itself.
        harness.Root.Variables["mod"] = mod;

        harness.Run(
            "using VyxScriptUtils",
            "using Tarnvel",
            "var record = call VyxCreator.AddItemDatabase(900)",
            "var stats = new ItemStats()",
            "var pickup = call VyxCreator.CreateItemPickupSimp(mod, stats, 900, \"/models/bow.glb\", \"\", null)");
        // Gives the template several frames in which it could load, so that the zero children
        // below mean something.
        host.Step(5);

        ItemData record = ItemsLoader.GetItem(900)!;
        // The template stays empty because it sits under the inactive holder; the copy made next
        // is outside it.
        Assert.Equal(0, record.item!.Transform.ChildCount);
        GameObject placed = EngineObject.Instantiate(record.item);
        // Loading takes an unknown number of frames, so the host is stepped until the copy gets a
        // child.
        Assert.True(ExternalModelInstanceTests.StepUntilLoaded(host, () => placed.Transform.ChildCount > 0));
        Transform tri = placed.Transform.Find("Body/Tri")!;
        // The layer has to reach the nested mesh objects too, not just the object that holds the
        // loader.
        Assert.Equal(Layers.NameToLayer("Item"), tri.GameObject.Layer);
        Assert.Same(harness.Var("stats"), record.itemStats);
    }
}
