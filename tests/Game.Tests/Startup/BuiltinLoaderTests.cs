/*
 * Runs BuiltinLoader against a throw-away folder that holds both sides of an install: the shipped
 * list with its map archives, and the player's maps. Ship writes the first side, Installed the
 * second, Run steps the loader's coroutine to its end, and Marker reads back which copy survived.
 * ApplicationDataPath is redirected to the shipped side during a test and put back in Dispose.
 */
using System.IO.Compression;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Newtonsoft.Json;
using Tarnvel;

namespace Corvanth.Game.Tests.Startup;

public class BuiltinLoaderTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly string appData;
    /// <summary>
    /// Read by a field initialiser, so before the constructor body overwrites the static path.
    /// </summary>
    private readonly string previousAppData = EnginePaths.ApplicationDataPath;
    private readonly HeadlessHost host = new();

    public BuiltinLoaderTests()
    {
        Log.ConsoleEnabled = false;
        appData = Path.Combine(data.Root, "shipped");
        Directory.CreateDirectory(Path.Combine(appData, "maps"));
        EnginePaths.ApplicationDataPath = appData;
    }

    public void Dispose()
    {
        EnginePaths.ApplicationDataPath = previousAppData;
        data.Dispose();
    }

    /// <summary>
    /// The marker text gives the version away after unpacking: (2, 3, "Coast") makes Coast.zip with
    /// "v3" in marker.txt.
    /// </summary>
    private void Ship(params (int Id, int Version, string Path)[] maps)
    {
        var list = new MapStreamingList();
        foreach (var (id, version, path) in maps)
        {
            list.maps.Add(new MapStreamingInfo { id = id, version = version, path = path, name = path, publicName = path });
            string zip = Path.Combine(appData, "maps", path + ".zip");
            // ZipFile.Open in Create mode throws if the file exists, so shipping the same map
            // twice needs this.
            File.Delete(zip);
            using ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create);
            // The writer is closed before the next entry is made, because an archive in Create
            // mode allows one open entry at a time.
            using (var w = new StreamWriter(archive.CreateEntry("Level.json").Open()))
                w.Write(JsonConvert.SerializeObject(new LevelInfo(path, false, false) { id = id, saveVersion = version }));
            using (var w = new StreamWriter(archive.CreateEntry("marker.txt").Open())) w.Write("v" + version);
        }
        File.WriteAllText(Path.Combine(appData, "mapsInfo.json"), JsonConvert.SerializeObject(list));
    }

    private void Installed(string folder, int id, int version, string marker)
    {
        ReadWrite.SerializeJSON("/maps/" + folder + "/Level.json", new LevelInfo(folder, false, false) { id = id, saveVersion = version });
        ReadWrite.WriteString("/maps/" + folder + "/marker.txt", marker, true);
    }

    private string? Marker(string folder) => ReadWrite.FileExists("/maps/" + folder + "/marker.txt", true) ? ReadWrite.ReadString("/maps/" + folder + "/marker.txt", true) : null;

    private void Run()
    {
        var loader = new GameObject("builtin").AddComponent<BuiltinLoader>();
        loader.StartCoroutine(loader.Load());
        // The step limit turns a loader that never finishes into a failed test.
        Assert.True(host.StepUntil(() => loader.Loaded, 100));
    }

    [Fact]
    public void A_fresh_install_unpacks_every_listed_map()
    {
        Ship((1, 1, "Valley"), (2, 3, "Coast"));
        Run();
        Assert.Equal("v1", Marker("Valley"));
        Assert.Equal("v3", Marker("Coast"));
        Assert.Equal("Required builtin maps installed!", LoadingScreen.text);
        Assert.False(File.Exists(data.Full("/archives/temp.zip")));
    }

    [Fact]
    public void Equal_or_newer_installed_maps_are_left_alone_and_older_ones_are_reinstalled_under_the_listed_folder()
    {
        // Maps are matched by id, not by folder. Valley at 2 against 2 and Coast at 5 against 2
        // stay; id 3 is at 1 against 2, so OldHills goes and version 2 lands in Hills.
        Ship((1, 2, "Valley"), (2, 2, "Coast"), (3, 2, "Hills"));
        Installed("Valley", 1, 2, "mine");
        Installed("Coast", 2, 5, "newer");
        Installed("OldHills", 3, 1, "old");
        Run();
        Assert.Equal("mine", Marker("Valley"));
        Assert.Equal("newer", Marker("Coast"));
        Assert.Null(Marker("OldHills"));
        Assert.Equal("v2", Marker("Hills"));
    }

    [Fact]
    public void An_outdated_duplicate_is_deleted_and_not_reinstalled_when_another_copy_is_current()
    {
        Ship((1, 2, "Valley"));
        Installed("Valley", 1, 2, "current");
        // Same id as Valley but one version behind. It is removed, yet nothing needs unpacking, so
        // the text still says up to date.
        Installed("ValleyOld", 1, 1, "old");
        Run();
        Assert.Equal("current", Marker("Valley"));
        Assert.False(ReadWrite.FolderExists("/maps/ValleyOld", true));
        Assert.Equal("All builtin maps is already up to date", LoadingScreen.text);
    }

    [Fact]
    public void A_corrupt_archive_keeps_the_installed_map_and_logs()
    {
        Ship((1, 2, "Valley"));
        // Version 2 over 1 calls for a reinstall, but these bytes are no zip. The archive has to
        // prove readable before the old map is given up.
        File.WriteAllBytes(Path.Combine(appData, "maps", "Valley.zip"), [1, 2, 3, 4]);
        Installed("Valley", 1, 1, "old but readable");
        using var capture = new LogCapture();
        Run();
        Assert.Equal("old but readable", Marker("Valley"));
        Assert.True(capture.Contains("damaged", LogLevel.Error));
    }

    [Fact]
    public void A_missing_list_or_archive_still_lets_start_up_go_on()
    {
        using var capture = new LogCapture();
        // No list has been shipped yet; the second Run has a list whose archive is missing. Run
        // itself asserts that Loaded is reached both times.
        Run();
        Assert.True(capture.Contains("ERROR GETTING MAPS INFO!", LogLevel.Error));
        Ship((1, 1, "Valley"));
        File.Delete(Path.Combine(appData, "maps", "Valley.zip"));
        Run();
        Assert.True(capture.Contains("ERROR GETTING ZIP FILE!", LogLevel.Error));
    }

    [Fact]
    public void An_empty_list_reports_everything_up_to_date()
    {
        File.WriteAllText(Path.Combine(appData, "mapsInfo.json"), "{\"maps\":[]}");
        Run();
        Assert.Equal("All builtin maps is already up to date", LoadingScreen.text);
    }

    [Fact]
    public void The_shipped_placeholder_map_installs_and_is_catalogued()
    {
        // Goes back to the previous application data, so this test depends on the content shipped
        // there.
        EnginePaths.ApplicationDataPath = previousAppData;
        Run();
        MapsLoader.ReloadMaps();
        LevelInfo? valley = MapsLoader.GetLevelById(1);
        Assert.NotNull(valley);
        Assert.Equal("Green Valley", valley.PublicName);
        Assert.True(File.Exists(Path.Combine(valley.Path, "Terrain", "Heightmap.png")));
        Assert.NotNull(valley.GetIconSprite());
    }
}
