/*
 * Checks how the loader fills the registry from the folders under /workshop, and how records
 * convert between the web form and the installed form. The scan tests write folders with Folder
 * and Info, run the load routine through RunLoad and then read the registry. The registry and the
 * loading text are static, so the constructor resets them, and Dispose clears the registry again.
 * The remaining tests call the records directly and need no scan.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Newtonsoft.Json;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Mods;

/// <summary>The start-up scan of installed items and the workshop records.</summary>
public sealed class WorkshopLoaderTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture capture = new();

    public WorkshopLoaderTests()
    {
        Log.ConsoleEnabled = false;
        WorkshopRegistry.Clear();
        // Emptied so that the text found after a load must come from that load.
        LoadingScreen.text = "";
    }

    public void Dispose()
    {
        WorkshopRegistry.Clear();
        capture.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Null makes a folder without info.json; any other text is written as it is, so a test can
    /// also supply broken JSON.
    /// </summary>
    private void Folder(string name, string? infoJson)
    {
        Directory.CreateDirectory(data.Full("/workshop/" + name));
        if (infoJson is not null) File.WriteAllText(data.Full("/workshop/" + name + "/info.json"), infoJson);
    }

    private static string Info(string id, string name) => JsonConvert.SerializeObject(new WorkInfo { workId = id, workName = name, workType = "map" });

    /// <summary>
    /// Starts the load by hand with the Loading flag already set. Loaded is still false when the
    /// routine has been run and turns true in the host step that follows, so the order of these
    /// lines matters.
    /// </summary>
    private WorkshopLoader RunLoad()
    {
        var loader = new GameObject("Modules").AddComponent<WorkshopLoader>();
        loader.Loading = true;
        Routines.Run(loader.Load());
        Assert.False(loader.Loaded);
        host.Step();
        return loader;
    }

    [Fact]
    public void A_missing_workshop_folder_is_made_and_the_loader_reports_loaded_at_once()
    {
        WorkshopLoader loader = RunLoad();
        Assert.True(loader.Loaded);
        Assert.Equal("Workshop is loaded", LoadingScreen.text);
        Assert.True(Directory.Exists(data.Full("/workshop")));
        Assert.Empty(WorkshopRegistry.Installed);
    }

    [Fact]
    public void Readable_records_are_registered_the_first_of_an_id_wins_and_unreadable_folders_are_skipped()
    {
        Folder("a", Info("5", "first"));
        Folder("b", Info("5", "second"));
        Folder("c", Info("6", "other"));
        Folder("d", "{ not json");
        Folder("e", null);
        // The file system promises no order for folders, so the expected winner of id 5 is worked
        // out from the order listed here instead of assuming that "a" comes first.
        string[] order = Directory.GetDirectories(data.Full("/workshop"));
        string expectedFive = order.First(f => f.EndsWith("/a") || f.EndsWith("/b")).EndsWith("/a") ? "first" : "second";

        WorkshopLoader loader = RunLoad();

        Assert.True(loader.Loaded);
        // Four folders hold no new valid record or share an id: "b" or "a" loses the tie, "d" does
        // not parse and "e" has no info.json. Two ids remain.
        Assert.Equal(["5", "6"], WorkshopRegistry.Installed.Keys.Order());
        Assert.Equal(expectedFive, WorkshopLoader.GetWorkById("5")!.workName);
        Assert.Null(WorkshopLoader.GetWorkById("7"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_web_record_and_an_installed_record_convert_both_ways()
    {
        var web = new NetworkWorkshopItem
        {
            id = 42, user_id = 7, icon = "i", name = "n", description = "d", type = "addon", content = "c.zip",
            content_id = "guid", date = "2024-01-02", version = 3, downloaded = 10,
        };
        // The numeric id, user and version become strings, since an installed record keeps them as
        // text.
        WorkInfo info = web.ToWorkInfo();
        Assert.Equal(("42", "7", "i", "n", "d", "addon", "c.zip", "guid", "2024-01-02", "3"),
            (info.workId, info.workUser, info.workIcon, info.workName, info.workDescription, info.workType, info.workContent, info.workContentId, info.workDate, info.workVersion));
        // The path is built from the id. The argument chooses between the path inside the data
        // folder and the full one.
        Assert.Equal("/workshop/42", info.GetPath(false));
        Assert.Equal(ReadWrite.PATH + "/workshop/42", info.GetPath(true));

        // The user "x" is no number and converts to 0 instead of failing; the download count
        // becomes -1 and the item is marked local.
        var local = new NetworkWorkshopItem(new WorkInfo { workId = "42", workUser = "x", workVersion = "3", workName = "n" });
        Assert.Equal((42, 0, 3, -1, true), (local.id, local.user_id, local.version, local.downloaded, local.isLocal));
        Assert.NotNull(local.user);
        Assert.NotNull(local.rate);
        // The lookup goes by id through the registry, which is still empty, so being marked local
        // is not enough to find a record.
        Assert.Null(local.GetInstalledWorkInfo());
        WorkshopRegistry.RegisterLocal(info);
        Assert.Same(info, local.GetInstalledWorkInfo());
    }

    [Fact]
    public void A_list_reply_with_missing_records_gets_empty_ones_and_the_local_flag_is_never_sent()
    {
        // The list holds an item with null members, a null item, and an item that claims to be
        // local.
        var reply = MyJson.TryDeserialize<NetworkWorkshopItem.NetworkWorkshopItems>(
            "{\"status\":\"success\",\"items\":[{\"id\":1,\"user\":null,\"rate\":null,\"name\":null},null,{\"id\":2,\"isLocal\":true}]}")!;
        // Afterwards the null item is gone, and missing users, rates and names are empty objects
        // or text, so row code can read them without null checks.
        reply.FillGaps();

        Assert.True(reply.IsSuccess());
        Assert.Equal([1, 2], reply.items!.Select(i => i.id));
        Assert.All(reply.items!, i => Assert.NotNull(i.user));
        Assert.All(reply.items!, i => Assert.NotNull(i.rate));
        Assert.Equal("", reply.items![0].name);
        Assert.False(reply.items[1].isLocal);
        // This item is local, so the flag would show up if it were serialized.
        Assert.DoesNotContain("isLocal", MyJson.TrySerialize(new NetworkWorkshopItem(new WorkInfo { workId = "1" })));
    }

    [Fact]
    public void An_icon_without_a_level_behaviour_is_not_fetched()
    {
        var level = new GameObject("Level").AddComponent<Level>();
        EngineObject.Destroy(level.GameObject);
        // The step lets the destruction take effect before the icon is asked for.
        host.Step();
        int answers = 0;
        new WorkInfo { workIcon = "https://icons.example.test/a.png", workName = "Thing" }.GetIcon(_ => answers++);
        // The callback is not called at all, not even with an empty result; the warning is the
        // only sign.
        Assert.Equal(0, answers);
        Assert.True(capture.Contains("No level behaviour to fetch the icon of Thing", LogLevel.Warning));
    }
}
