using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Newtonsoft.Json.Linq;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>Installs, updates and deletes through the queue's pump against the stand-in's workshop scripts.</summary>
public sealed class WorkshopInstallTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WorkshopWorld world;
    private readonly LogCapture capture = new();

    public WorkshopInstallTests(WebStandInFixture fixture) => world = new WorkshopWorld(fixture.Stub);

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Zips mod.json with the extra entries and publishes it as an add-on of user 7. The mod id
    /// doubles as the content id, so publishing that id again makes a new version. The returned id
    /// names both the item's folder and its key in the registry.
    /// </summary>
    private int PublishMod(string modId, bool enabled, string zipName, params (string Name, string Text)[] extra)
    {
        string content = world.Serve(zipName, WorkshopWorld.Zip([("mod.json", WorkshopWorld.ModJson(modId, enabled)), .. extra]));
        return world.Scripts.Publish(7, "addon", "Mod " + modId, content, modId, description: "a test mod");
    }

    [Fact]
    public void An_addon_zip_is_unpacked_into_map_its_record_written_and_registered_and_the_download_counted()
    {
        // Attached before the install so that the completion is not missed; the Assert.Single
        // further down then proves that it was raised exactly once.
        var completed = new List<CurrentWorkTask>();
        world.OnTaskComplete(completed.Add);
        int id = PublishMod("guid-1", false, "mod1.zip", ("s0.vyx", "{}"), ("sub/readme.txt", "hello"));
        NetworkWorkshopItem item = world.WebRecord(id);

        Assert.True(world.Install(item));

        string folder = world.ItemFolder(id);
        Assert.True(File.Exists(Path.Combine(folder, "map", "mod.json")));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(folder, "map", "sub", "readme.txt")));
        Assert.False(File.Exists(Path.Combine(folder, "map.zip")));
        Assert.Empty(Directory.GetDirectories(world.Full("/archives")));

        JObject info = JObject.Parse(File.ReadAllText(Path.Combine(folder, "info.json")));
        // Comparing sequences checks the order as well as the names, so adding, renaming or
        // reordering a field of info.json fails here.
        Assert.Equal(
            ["workId", "workUser", "workIcon", "workName", "workDescription", "workType", "workContent", "workContentId", "workDate", "workVersion"],
            info.Properties().Select(p => p.Name));
        // User 7, the type and the content id come from PublishMod, and a first publication has
        // version 1. The string casts would accept JSON numbers as well, so this checks the values
        // and not their JSON types.
        Assert.Equal((id.ToString(), "7", "addon", "guid-1", "1"),
            ((string?)info["workId"], (string?)info["workUser"], (string?)info["workType"], (string?)info["workContentId"], (string?)info["workVersion"]));
        // A line break shows that the record is written over several lines.
        Assert.Contains("\n", File.ReadAllText(Path.Combine(folder, "info.json")));

        // Both lookups must hand out the same object, not two equal copies.
        Assert.Same(WorkshopRegistry.Installed[id.ToString()], WorkshopLoader.GetWorkById(id.ToString()));
        Assert.Equal(EWorkAction.Install, Assert.Single(completed).action);
        Assert.Empty(WorkshopRegistry.currentTasks);
        Assert.Null(WorkshopRegistry.task);

        // The completed task reloaded the mods; the count reached the web service.
        Assert.Contains(ModsManager.mods, m => m.id == "guid-1" && m.isWorkshop);
        // The count is a request of its own and may still be under way when the install has
        // answered, so frames are stepped until it arrives.
        Assert.True(world.Driver.StepUntil(() => world.Scripts.Downloads("guid-1") == 1));
        Assert.Equal("guid-1", world.Stub.RequestsTo(WorkshopScripts.DownloadPage).Single().Field("content_id"));
    }

    [Fact]
    public void A_json_address_ends_as_map_json_any_other_as_map_data_and_no_level_means_no_count()
    {
        string pack = world.Serve("pack.json", "{\"id\":\"xx\",\"name\":\"Pack\"}");
        int packId = world.Scripts.Publish(3, "localization", "Pack", pack, "xx");
        string other = world.Serve("blob.bin", [1, 2, 3]);
        int otherId = world.Scripts.Publish(3, "map", "Blob", other, "55");
        // The Level goes before either install, with a frame stepped so that its destruction has
        // gone through. The installs must then work without it and send no download count.
        EngineObject.Destroy(world.LevelObject);
        world.Host.Step();
        Assert.Null(Level.Instance);

        Assert.True(world.Install(world.WebRecord(packId)));
        Assert.True(world.Install(world.WebRecord(otherId)));

        // The ending of the content's address picks the file name: pack.json is kept as
        // map/map.json, blob.bin as map/map.data. Neither is unpacked.
        Assert.Equal("{\"id\":\"xx\",\"name\":\"Pack\"}", File.ReadAllText(Path.Combine(world.ItemFolder(packId), "map", "map.json")));
        Assert.False(File.Exists(Path.Combine(world.ItemFolder(packId), "map.json")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(world.ItemFolder(otherId), "map", "map.data")));
        Assert.Empty(world.Stub.RequestsTo(WorkshopScripts.DownloadPage));
    }

    [Fact]
    public void An_install_that_fails_five_times_then_succeeds_is_installed()
    {
        int id = PublishMod("guid-5", true, "flaky.zip");
        NetworkWorkshopItem item = world.WebRecord(id);
        // Five refusals and then the real content: tries one to five fail, and the sixth, which is
        // the last one allowed, succeeds.
        world.Stub.Script("content/flaky.zip", StubReply.Status(503, "busy").Times(5));

        Assert.True(world.Install(item));

        Assert.Equal(6, world.Stub.RequestsTo("content/flaky.zip").Count);
        Assert.NotNull(WorkshopLoader.GetWorkById(id.ToString()));
        Assert.True(File.Exists(Path.Combine(world.ItemFolder(id), "map", "mod.json")));
        // The counter must be back at 0 after a success, or the next task would start with five of
        // its tries already spent.
        Assert.Equal(0, world.Loader.attempts);
    }

    [Fact]
    public void An_install_that_fails_six_times_answers_false_leaves_nothing_and_the_next_task_starts_afresh()
    {
        int failing = PublishMod("guid-6", true, "down.zip");
        int next = PublishMod("guid-7", true, "fine.zip");
        // Six failures use up the first task's tries, while five leave the second its last one.
        // Had the first task's failures carried over, the second would have given up early and
        // answered false.
        world.Stub.Script("content/down.zip", StubReply.Status(500).Times(6));
        world.Stub.Script("content/fine.zip", StubReply.Status(500).Times(5));
        bool? first = null, second = null;
        // The second task is taken up after the first, so waiting for the second answer covers
        // both.
        WorkshopRegistry.RegisterOrUpdate(world.WebRecord(failing), ok => first = ok);
        WorkshopRegistry.RegisterOrUpdate(world.WebRecord(next), ok => second = ok);

        Assert.True(world.Driver.StepUntil(() => second.HasValue, 30));

        Assert.False(first);
        Assert.Equal(6, world.Stub.RequestsTo("content/down.zip").Count);
        Assert.Null(WorkshopLoader.GetWorkById(failing.ToString()));
        Assert.False(Directory.Exists(world.ItemFolder(failing)));
        // The second task had six tries of its own: its sixth succeeded.
        Assert.True(second);
        Assert.Equal(6, world.Stub.RequestsTo("content/fine.zip").Count);
        Assert.True(capture.Contains("Gave up on the workshop task Install", LogLevel.Error));
    }

    [Fact]
    public void An_update_replaces_the_installed_copy_and_a_failed_update_keeps_it_in_place_and_readable()
    {
        int id = PublishMod("guid-u", false, "v1.zip", ("old.vyx", "{}"));
        Assert.True(world.Install(world.WebRecord(id)));
        string folder = world.ItemFolder(id);

        // Version 2 cannot be downloaded: every try fails, the old copy stays.
        string broken = world.Stub.RootUrl + "content/missing-v2.zip";
        world.Scripts.Publish(7, "addon", "Mod guid-u", broken, "guid-u");
        NetworkWorkshopItem v2 = world.WebRecord(id);
        Assert.Equal(2, v2.version);
        Assert.False(world.Install(v2));
        // The old version has to survive as the registered record, as files and in info.json, and
        // the mods must still load from it.
        Assert.Equal("1", WorkshopLoader.GetWorkById(id.ToString())!.workVersion);
        Assert.True(File.Exists(Path.Combine(folder, "map", "old.vyx")));
        Assert.Equal("1", (string?)JObject.Parse(File.ReadAllText(Path.Combine(folder, "info.json")))["workVersion"]);
        ModsManager.LoadMods();
        Assert.Contains(ModsManager.mods, m => m.id == "guid-u");

        // A damaged archive is no better: refused, the old copy stays.
        world.Scripts.Publish(7, "addon", "Mod guid-u", world.Serve("v3.zip", [0x50, 0x4b, 1, 2, 3]), "guid-u");
        Assert.False(world.Install(world.WebRecord(id)));
        Assert.True(File.Exists(Path.Combine(folder, "map", "old.vyx")));

        // Version 4 downloads: it takes the old copy's place as a whole.
        world.Scripts.Publish(7, "addon", "Mod guid-u", world.Serve("v4.zip", WorkshopWorld.Zip(("mod.json", WorkshopWorld.ModJson("guid-u", false)), ("new.vyx", "{}"))), "guid-u");
        // Attached only now, so the failed tries above cannot add to the list, and it must hold a
        // single Update.
        var completed = new List<EWorkAction>();
        world.OnTaskComplete(t => completed.Add(t.action));
        Assert.True(world.Install(world.WebRecord(id)));
        Assert.Equal([EWorkAction.Update], completed);
        Assert.True(File.Exists(Path.Combine(folder, "map", "new.vyx")));
        // The old file must be gone, which it would not be if the new copy were merged into the
        // old folder.
        Assert.False(File.Exists(Path.Combine(folder, "map", "old.vyx")));
        Assert.Equal("4", WorkshopLoader.GetWorkById(id.ToString())!.workVersion);
        Assert.Empty(Directory.GetDirectories(world.Full("/archives")));
    }

    [Fact]
    public void An_archive_with_an_entry_outside_its_folder_is_refused_and_writes_nothing_outside()
    {
        // The first entry is harmless and the second climbs two folders. One bad entry must refuse
        // the whole archive, so mod.json may not be installed either.
        string content = world.Serve("slip.zip", WorkshopWorld.Zip(("mod.json", WorkshopWorld.ModJson("slip", true)), ("../../escaped.txt", "x")));
        int id = world.Scripts.Publish(9, "addon", "Slip", content, "slip");

        Assert.False(world.Install(world.WebRecord(id)));

        Assert.Null(WorkshopLoader.GetWorkById(id.ToString()));
        Assert.False(Directory.Exists(world.ItemFolder(id)));
        // Searches the world's whole folder tree, because where the entry would land depends on
        // the folder the archive is unpacked into.
        Assert.Empty(Directory.GetFiles(world.Root, "escaped.txt", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(world.Full("/archives"), "escaped.txt")));
        Assert.True(capture.Contains("Refused to extract", LogLevel.Error));
    }

    [Fact]
    public void A_delete_removes_the_folder_and_the_record_and_the_mods_reload_without_it()
    {
        int id = PublishMod("guid-d", true, "d.zip");
        Assert.True(world.Install(world.WebRecord(id)));
        Assert.Contains(ModsManager.mods, m => m.id == "guid-d");
        bool? outcome = null;

        // The delete answers through its callback after frames have been stepped, so the folder,
        // the record and the mods are checked only once that answer is in.
        WorkshopRegistry.Unregister(id.ToString(), ok => outcome = ok);
        Assert.True(world.Driver.StepUntil(() => outcome.HasValue));

        Assert.True(outcome);
        Assert.False(Directory.Exists(world.ItemFolder(id)));
        Assert.Null(WorkshopLoader.GetWorkById(id.ToString()));
        Assert.DoesNotContain(ModsManager.mods, m => m.id == "guid-d");
    }
}
