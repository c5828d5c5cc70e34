/*
 * Checks how UpdateAllMods brings a given list of workshop ids up to date and when it reports
 * false. WorkshopWorld ties the client side to the shared web stub: a test publishes through
 * PublishMod, may install a copy, runs the sync, and then looks at the files on disk, the loaded
 * mods and the recorded requests. The outcome depends on three states that must be kept apart: the
 * author's published setting, the player's mod.json on disk, and the mods loaded in memory.
 */
using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>The mod sync before hosting or joining, and the web records it reads, against the stand-in.</summary>
public sealed class ModSyncTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WorkshopWorld world;
    private readonly LogCapture capture = new();

    public ModSyncTests(WebStandInFixture fixture) => world = new WorkshopWorld(fixture.Stub);

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>Publishes (or publishes again, raising the version) a mod whose name says which publication it is.</summary>
    private int PublishMod(string modId, bool enabled, string name = "v1")
    {
        // The publication name goes into both the archive's file name and its mod.json, so v1 and
        // v2 have different addresses and an installed copy tells which one it came from.
        string content = world.Serve(modId + "-" + name + ".zip", WorkshopWorld.Zip(("mod.json", WorkshopWorld.ModJson(modId, enabled, name))));
        // The mod id doubles as the content id. Publishing the same mod again therefore raises the
        // version of the existing item, and the number returned the first time stays valid.
        return world.Scripts.Publish(11, "addon", "Mod " + modId, content, modId);
    }

    /// <summary>
    /// Where an installed item keeps its mod.json: the map folder inside the item's own folder.
    /// </summary>
    private static string ModFile(WorkshopWorld world, int id) => Path.Combine(world.ItemFolder(id), "map", "mod.json");

    [Fact]
    public void The_records_are_asked_for_by_id_in_order_without_ratings_and_all_current_items_queue_nothing()
    {
        int a = PublishMod("sync-a", false), b = PublishMod("sync-b", false);
        Assert.True(world.Install(world.WebRecord(a)));
        Assert.True(world.Install(world.WebRecord(b)));
        // Each install counts its download on the side; both counts land before the sync is watched.
        Assert.True(world.Driver.StepUntil(() => world.Stub.RequestsTo(WorkshopScripts.DownloadPage).Count == 2), "the installs' download counts never landed");
        // Clears only the record of requests that matters here; the published items remain, as the
        // sync below still finds them.
        world.Stub.Reset();

        // Asked for as b, a, the reverse of publishing, so a list sorted by id would not pass the
        // order check below.
        Assert.True(world.UpdateAllMods(b, a));

        // The list is the only request: with both items at the current version, no archive is
        // fetched.
        RecordedRequest list = Assert.Single(world.Stub.Requests);
        Assert.Equal(WorkshopScripts.ListPage, list.Path);
        Assert.Equal([("workId[]", b.ToString()), ("workId[]", a.ToString()), ("include_rating", "False")], list.Fields.Select(f => (f.Key, f.Value)));
        Assert.Empty(WorkshopRegistry.currentTasks);
    }

    [Fact]
    public void A_reply_with_fewer_items_than_ids_reports_false_and_installs_nothing()
    {
        int known = PublishMod("sync-known", false);

        // 987654 was never published and the list page leaves out unknown ids, so one record comes
        // back for two ids. The sync then refuses the whole set, the known mod included.
        Assert.False(world.UpdateAllMods(known, 987654));

        Assert.True(capture.Contains(WorkshopLoader.WrongItemsLog, LogLevel.Error));
        Assert.Empty(WorkshopRegistry.currentTasks);
        Assert.Null(WorkshopLoader.GetWorkById(known.ToString()));
        Assert.Empty(world.Stub.RequestsTo("content/sync-known-v1.zip"));
    }

    [Fact]
    public void A_list_reply_that_is_not_json_or_not_a_success_gives_null_and_the_sync_reports_false()
    {
        int id = PublishMod("sync-x", false);
        var replies = new List<NetworkWorkshopItem.NetworkWorkshopItems?>();
        // One reply for each turn of the loop: first a page that is not JSON, then valid JSON
        // whose status is not a success.
        world.Stub.Script(WorkshopScripts.ListPage, StubReply.Text("<html>oops</html>"), StubReply.Json("{\"status\":\"error\",\"message\":\"no\"}"));
        for (int i = 0; i < 2; i++)
        {
            bool done = false;
            Routines.Run(Fetch());
            Assert.True(world.Driver.StepUntil(() => done));

            System.Collections.IEnumerator Fetch()
            {
                // The flag is set only after the inner coroutine has ended, so the reply is
                // already in the list when the wait below stops.
                yield return WorkshopLoader.GetAllNetworkWorksCoroutine([id], true, r => replies.Add(r));
                done = true;
            }
        }
        Assert.Equal([null, null], replies);
        // The unreadable reply is logged with its text, so the log shows what the server really
        // sent.
        Assert.True(capture.Contains("<html>oops</html>", LogLevel.Error));

        world.Stub.Script(WorkshopScripts.ListPage, StubReply.Status(404));
        Assert.False(world.UpdateAllMods(id));
        Assert.True(capture.Contains(WorkshopLoader.WrongItemsLog, LogLevel.Error));
    }

    [Fact]
    public void A_mod_installed_for_a_server_runs_in_this_session_but_stays_off_on_disk()
    {
        int id = PublishMod("sync-new", enabled: true);

        Assert.True(world.UpdateAllMods(id));

        // The author published the mod as enabled, but a copy fetched for a server is written to
        // disk as off.
        Assert.False(ModData.Load(ModFile(world, id))!.enabled);
        // In memory the same mod is on, so file and session disagree on purpose until the mods are
        // loaded again.
        Assert.True(ModsManager.modsNoConflict.Single(m => m.id == "sync-new").enabled);
        // The next load of the mods (the next start) reads what is on disk.
        ModsManager.LoadMods();
        Assert.False(ModsManager.modsNoConflict.Single(m => m.id == "sync-new").enabled);

        // The player's own install keeps the author's choice.
        int own = PublishMod("own", enabled: true);
        // Install is the player's own path and leaves mod.json as published, unlike UpdateAllMods
        // above.
        Assert.True(world.Install(world.WebRecord(own)));
        Assert.True(ModData.Load(ModFile(world, own))!.enabled);
    }

    [Fact]
    public void A_server_update_keeps_the_players_choice_for_the_installed_copy()
    {
        // Each mod is published with the opposite of what the player will choose, so the values
        // checked at the end can come only from the installed copy and not from the archive.
        int on = PublishMod("keep-on", enabled: false), off = PublishMod("keep-off", enabled: true);
        Assert.True(world.Install(world.WebRecord(on)));
        Assert.True(world.Install(world.WebRecord(off)));
        ModData turnedOn = ModData.Load(ModFile(world, on))!;
        turnedOn.enabled = true;
        File.WriteAllText(ModFile(world, on), turnedOn.ToModJson());
        ModData turnedOff = ModData.Load(ModFile(world, off))!;
        turnedOff.enabled = false;
        File.WriteAllText(ModFile(world, off), turnedOff.ToModJson());
        // Raises both items to version 2 with the author's setting unchanged, which is what makes
        // the sync fetch them again.
        PublishMod("keep-on", enabled: false, "v2");
        PublishMod("keep-off", enabled: true, "v2");

        Assert.True(world.UpdateAllMods(on, off));

        ModData updatedOn = ModData.Load(ModFile(world, on))!, updatedOff = ModData.Load(ModFile(world, off))!;
        // The name v2 proves that the new archive was unpacked, while enabled still follows the
        // player's edit.
        Assert.Equal(("v2", true), (updatedOn.name, updatedOn.enabled));
        Assert.Equal(("v2", false), (updatedOff.name, updatedOff.enabled));
        Assert.Equal("2", WorkshopLoader.GetWorkById(on.ToString())!.workVersion);
    }

    [Fact]
    public void An_item_that_cannot_be_installed_makes_the_sync_false_once_every_item_has_an_outcome()
    {
        int good = PublishMod("sync-good", false);
        // The record itself is valid and gets listed, so the count check passes and the failure
        // comes only when the archive answers 404.
        int bad = world.Scripts.Publish(11, "map", "Gone", world.Stub.RootUrl + "content/nowhere.zip", "77");

        // The failing item goes first, so the good one is installed only if the sync carries on
        // after a failure.
        Assert.False(world.UpdateAllMods(bad, good));

        // The missing archive is asked for six times in all before the item counts as failed.
        Assert.Equal(6, world.Stub.RequestsTo("content/nowhere.zip").Count);
        Assert.NotNull(WorkshopLoader.GetWorkById(good.ToString()));
        Assert.Null(WorkshopLoader.GetWorkById(bad.ToString()));
        // The failed item must leave the task list too, or it would still look like work in
        // progress.
        Assert.Empty(WorkshopRegistry.currentTasks);
    }
}
