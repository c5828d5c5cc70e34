/*
 * Checks how ModsManager finds, loads, creates, saves and removes mods on disk. Tests lay out
 * folders through ModWorld, call LoadMods and inspect two lists: mods holds everything found,
 * workshop items first, and modsNoConflict holds one mod per id, the ones that get events. Mod
 * objects are a copy in memory of the files: Save writes the record and reloads the scripts, while
 * DisableAllMods changes only the memory. Paths and ids that would lead outside the expected
 * folders must be refused and logged.
 */
using Corvanth.Engine;
using ModFixtures;
using Tarnvel;
using Tarnvel.Mods;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

public class ModsManagerTests : IDisposable
{
    private readonly ModWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Workshop_addons_come_first_then_local_mods_and_each_id_gets_events_once()
    {
        // This item and the local mod below share the id "shared", which sets up the conflict; the
        // workshop one must win because it is listed first.
        world.WorkshopItem("101", "addon", new ModData { id = "shared", name = "from workshop", enabled = true });
        world.WorkshopItem("102", "map", new ModData { id = "a-map", enabled = true });
        string local = world.LocalMod("shared", true);
        string other = world.LocalMod("other", false);

        ModsManager.LoadMods();

        // The item of type "map" is no mod although it holds "map/mod.json".
        Assert.Equal(3, ModsManager.mods.Count);
        var workshop = ModsManager.mods[0];
        Assert.Equal("from workshop", workshop.name);
        Assert.True(workshop.isWorkshop);
        // Local mods are sorted before comparing, as their order among themselves is not fixed by
        // this test.
        Assert.Equal(["other", "shared"], ModsManager.mods.Skip(1).Select(m => m.id).Order());
        Assert.All(ModsManager.mods.Skip(1), m => Assert.False(m.isWorkshop));
        char s = Path.DirectorySeparatorChar;
        // A workshop mod's path ends with a separator, whereas the local paths checked below do
        // not. Code that joins file names to fullPath has to cope with both forms.
        Assert.Equal(world.Data.Full("/workshop/") + "101" + s + "map" + s, workshop.fullPath);
        var localShared = ModsManager.mods.Single(m => !m.isWorkshop && m.id == "shared");
        Assert.Equal(local, localShared.fullPath);
        Assert.Equal(other, ModWorld.Loaded("other").fullPath);

        // The local mod of the workshop mod's id is listed but gets no events.
        Assert.Equal(2, ModsManager.modsNoConflict.Count);
        Assert.Same(workshop, ModsManager.modsNoConflict[0]);
        Assert.DoesNotContain(localShared, ModsManager.modsNoConflict);
        Assert.Same(ModsManager.mods, ModsManager.GetAllMods());
        Assert.Same(ModsManager.modsNoConflict, ModsManager.GetAllModsNoConflicts());
    }

    [Fact]
    public void A_folder_without_a_readable_mod_record_is_skipped_and_the_others_load()
    {
        world.LocalMod("good", true);
        Directory.CreateDirectory(world.Data.Full("/local/mods/empty"));
        Directory.CreateDirectory(world.Data.Full("/local/mods/broken"));
        // The JSON is cut off in the middle of a value, so parsing fails; the error must name the
        // folder, and "good" must still load.
        File.WriteAllText(world.Data.Full("/local/mods/broken/mod.json"), "{ \"enabled\": tru");
        using var capture = new LogCapture();

        ModsManager.LoadMods();

        Assert.Equal("good", Assert.Single(ModsManager.mods).id);
        Assert.True(capture.Contains("broken", LogLevel.Error));
    }

    [Fact]
    public void A_mod_loads_the_enabled_readable_vyx_files_directly_in_its_folder()
    {
        var first = ModWorld.Script("first");
        var twin = ModWorld.Script("twin");
        // Gives two files the same script id, which would collide in the scripts dictionary
        // because it is keyed by id.
        twin.id = first.id;
        var disabled = ModWorld.Script("off");
        disabled.enabled = false;
        string folder = world.LocalMod("m", true, first, twin, disabled);
        // Of the files added from here on none may load: one is unreadable, one has the wrong
        // extension and one lies in a subfolder.
        File.WriteAllText(Path.Combine(folder, "broken.vyx"), "{");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), ModWorld.Script("txt").ToVyx());
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "sub", "deep.vyx"), ModWorld.Script("deep").ToVyx());

        ModsManager.LoadMods();

        var scripts = ModWorld.Loaded("m").scripts;
        Assert.Equal(["first", "twin"], scripts.Values.Select(r => r.name).Order());
        // Both records of one id load; the one listed second gets a new id in memory, its file is unchanged.
        var listed = ReadWrite.GetFiles(folder, false).Where(f => f.EndsWith("first.vyx") || f.EndsWith("twin.vyx")).ToArray();
        // Works out from the actual listing which of the two came second, so the test does not
        // depend on the order in which files are returned.
        var second = scripts.Values.Single(r => listed[1].EndsWith(r.name + ".vyx"));
        Assert.NotEqual(first.id, second.id);
        // The dictionary key must change together with the record's id, or a lookup by id would
        // miss it.
        Assert.Equal(second.id, scripts.Single(p => p.Value == second).Key);
        Assert.Contains(first.id, scripts.Keys);
        Assert.Contains(first.id, File.ReadAllText(listed[1]));
    }

    [Fact]
    public void A_new_local_mod_is_written_and_loaded_and_removing_it_deletes_its_folder()
    {
        ModsManager.CreateNewLocalMod();

        var mod = Assert.Single(ModsManager.mods);
        Assert.False(mod.enabled);
        Assert.Equal(mod.id, mod.name);
        Assert.Null(mod.description);
        string folder = world.Data.Full("/local/mods/" + mod.id);
        Assert.Equal(folder, mod.fullPath);
        // Compares the exact text: two-space indent, plain \n line ends, this order of keys, and a
        // missing description written as null.
        Assert.Equal($"{{\n  \"enabled\": false,\n  \"id\": \"{mod.id}\",\n  \"name\": \"{mod.id}\",\n  \"description\": null\n}}",
            File.ReadAllText(Path.Combine(folder, "mod.json")));

        ModsManager.RemoveMod(mod.id);

        Assert.False(Directory.Exists(folder));
        Assert.Empty(ModsManager.mods);
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../..")]
    [InlineData("")]
    [InlineData("a/../..")]
    public void Removing_a_mod_by_an_id_that_is_no_folder_name_deletes_nothing(string id)
    {
        // Joined to the mods folder, ".." and "a/../.." mean its parent, "../.." goes one level
        // higher, and an empty id means the mods folder itself. Deleting any of these would take
        // "keep" with it.
        world.LocalMod("keep", true);
        using var capture = new LogCapture();

        ModsManager.RemoveMod(id);

        Assert.True(File.Exists(world.Data.Full("/local/mods/keep/mod.json")));
        Assert.True(capture.Contains("Refused to remove a mod", LogLevel.Error));
    }

    [Fact]
    public void Saving_a_mod_rewrites_its_record_and_reloads_its_scripts()
    {
        string folder = world.LocalMod("m", false, ModWorld.Script("one"));
        ModsManager.LoadMods();
        var mod = ModWorld.Loaded("m");
        // The mod is disabled, yet its script is loaded: the flag decides about events, not about
        // reading the files.
        var before = mod.scripts.Values.Single();
        // Overwrites s0_one.vyx and adds s1_two.vyx; the loaded mod does not know of the second
        // until Save reloads.
        ModWorld.WriteScripts(folder, [ModWorld.Script("one"), ModWorld.Script("two")]);

        mod.enabled = true;
        // Text that looks like a timestamp and contains quotes must come back from the JSON file
        // unchanged.
        mod.description = "2024-05-06T07:08:09 \"quoted\"";
        mod.Save();

        Assert.Equal(2, mod.scripts.Count);
        // Reloading creates new record objects even for an unchanged script, so a reference kept
        // across a Save no longer belongs to the mod.
        Assert.DoesNotContain(before, mod.scripts.Values);
        var read = ModData.Load(Path.Combine(folder, "mod.json"))!;
        Assert.True(read.enabled);
        Assert.Equal(mod.description, read.description);
        Assert.Equal(mod.ToModJson(), File.ReadAllText(Path.Combine(folder, "mod.json")));

        // Scripts reach their mod: a folder moved outside the data folder is refused.
        using var capture = new LogCapture();
        // The new path begins with the same characters as the data folder's root but is a sibling
        // of it, so a bare text prefix comparison would wrongly accept it.
        mod.fullPath = world.Data.Root + "-elsewhere";
        mod.Save();
        Assert.False(Directory.Exists(mod.fullPath));
        Assert.True(capture.Contains("Refused a path outside the data folder", LogLevel.Error));
    }

    [Fact]
    public void Disabling_all_mods_lasts_until_the_next_load_and_leaves_the_files_alone()
    {
        world.LocalMod("m", true);
        ModsManager.LoadMods();

        ModsManager.DisableAllMods();

        Assert.False(ModWorld.Loaded("m").enabled);
        // The file still says enabled, which is why the next LoadMods brings the mod back.
        Assert.Contains("\"enabled\": true", File.ReadAllText(world.Data.Full("/local/mods/m/mod.json")));
        ModsManager.LoadMods();
        Assert.True(ModWorld.Loaded("m").enabled);
    }

    [Fact]
    public void A_completed_workshop_task_reloads_the_mods_and_raises_the_loaded_event()
    {
        new GameObject("Manager").AddComponent<ModsManager>();
        world.LocalMod("m", true, ModWorld.Listener("fresh", "OnModLoadedCallback", 2));

        // The test calls neither LoadMods nor TriggerOnModLoaded, so both the listed mod and the
        // single hit must come from this completed task. The hit also shows that loading precedes
        // the event, since the script was only on disk before.
        WorkshopRegistry.RaiseTaskComplete(new CurrentWorkTask { action = EWorkAction.Install });

        Assert.Equal("m", Assert.Single(ModsManager.mods).id);
        Assert.Equal(["fresh"], Probe.calls);
    }
}
