/*
 * Compares the shipped map list with the installed map folders and unpacks whatever is missing or
 * older. Load sorts the installed folders into current and outdated, strikes the current ones from
 * the work list and hands the rest to ProcessZipsSequentiallyCoroutine, which reads one archive at
 * a time and passes it to Install. A missing list, a missing archive or a damaged one is not
 * fatal: the routine still goes on to set Loaded, which the start-up waits for.
 */
using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// Installs the built-in maps shipped in the read-only data ("mapsInfo.json" and "maps/PATH.zip")
/// into the maps folder at their listed versions. A new version is unpacked beside the installed
/// one and replaces it only once it unpacked and its record reads back, so a damaged archive keeps
/// the installed map.
/// </summary>
public class BuiltinLoader : Behaviour, ILoader
{
    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        LoadingScreen.text = "Checking builtin maps...";
        string? text = null;
        // The callback fills text while this routine waits; it stays null when no text was
        // delivered.
        yield return ReadWrite.LoadStreamingJsonCoroutine("mapsInfo.json", t => text = t);
        if (text is null)
        {
            Log.Error("ERROR GETTING MAPS INFO!");
            LoadingScreen.text = "Map info is not found, returning...";
            Loaded = true;
            yield break;
        }
        MapStreamingList? list = MyJson.TryDeserialize<MapStreamingList>(text);
        LoadingScreen.text = "Map info received, moving on...";
        // A list that does not parse ends the check here, before any installed map is touched.
        if (list?.maps is null)
        {
            Loaded = true;
            yield break;
        }
        // A copy, because entries already installed are removed from it below.
        List<MapStreamingInfo> entries = [.. list.maps];
        ReadWrite.CreateFolder(MapsLoader.path, true);

        LoadingScreen.text = "Trying to find missing or old versioned maps...";
        var outdated = new List<(string Folder, MapStreamingInfo Entry)>();
        var current = new List<MapStreamingInfo>();
        foreach (string folder in ReadWrite.GetFolders(MapsLoader.path, true))
        {
            // A folder without a readable record is passed over, so its map counts as missing and
            // is unpacked again.
            if (!ReadWrite.FileExists(folder + Level.INFO_PATH, false)) continue;
            LevelInfo? installed = ReadWrite.DeserializeJSON<LevelInfo>(folder + Level.INFO_PATH, false, false);
            if (installed is null) continue;
            // Matched by id, not folder name, so a map in a renamed folder is still recognised.
            // Maps that are not in the list are left alone.
            MapStreamingInfo? entry = entries.Find(e => e.id == installed.id);
            if (entry is null) continue;
            // Only a lower version is outdated: with 4 listed, an installed 3 is replaced while 4
            // and 5 stay.
            if (installed.saveVersion < entry.version) outdated.Add((folder, entry));
            else current.Add(entry);
        }

        // An outdated copy of a map that is also installed current just goes. Any other outdated
        // folder is replaced rather than deleted first: it goes once its new version is in place.
        LoadingScreen.text = "Deleting misversioned maps...";
        // The predicate also deletes. With version 3 listed and folders at 2 and 3, the folder at
        // 2 goes here, because its entry will not be unpacked again.
        outdated.RemoveAll(o =>
        {
            if (!current.Contains(o.Entry)) return false;
            ReadWrite.DeleteFolder(o.Folder, false);
            return true;
        });
        LoadingScreen.text = "Skipping already existing maps...";
        // What remains is the work list: maps not installed at all and maps with only outdated
        // copies.
        foreach (MapStreamingInfo entry in current) entries.Remove(entry);

        if (entries.Count > 0)
        {
            LoadingScreen.text = "Unpacking zips...";
            Log.Info("Unpacking zips...");
            // Loaded is set in the callback, after the last archive has been handled, and not when
            // the unpacking starts.
            yield return ProcessZipsSequentiallyCoroutine(entries, outdated, () =>
            {
                LoadingScreen.text = "Required builtin maps installed!";
                Loaded = true;
            });
            yield break;
        }
        LoadingScreen.text = "All builtin maps is already up to date";
        Loaded = true;
    }

    /// <summary>Installs the entries one after another, each in its own frames, then calls <paramref name="onFinish"/>.</summary>
    public static IEnumerator ProcessZipsSequentiallyCoroutine(List<MapStreamingInfo> entries, Action? onFinish) =>
        ProcessZipsSequentiallyCoroutine(entries, [], onFinish);

    private static IEnumerator ProcessZipsSequentiallyCoroutine(List<MapStreamingInfo> entries,
        List<(string Folder, MapStreamingInfo Entry)> outdated, Action? onFinish)
    {
        // Several outdated folders can belong to one entry, hence a list for each. Keys compare by
        // reference, so two entries with equal contents stay apart.
        var replacedBy = new Dictionary<MapStreamingInfo, List<string>>(ReferenceEqualityComparer.Instance);
        foreach (var (folder, entry) in outdated)
        {
            if (!replacedBy.TryGetValue(entry, out List<string>? folders)) replacedBy[entry] = folders = [];
            folders.Add(folder);
        }
        foreach (MapStreamingInfo entry in entries)
        {
            // Declared inside the loop so that a failed read cannot reuse the previous map's
            // bytes.
            byte[]? bytes = null;
            yield return ReadWrite.LoadStreamingBinaryCoroutine("maps/" + entry.path + ".zip", b => bytes = b);
            replacedBy.TryGetValue(entry, out List<string>? old);
            if (bytes is null)
            {
                Log.Error("ERROR GETTING ZIP FILE!");
                // Install is not reached, so the outdated folders of this map stay in use.
                continue;
            }
            Install(entry, bytes, old ?? []);
        }
        onFinish?.Invoke();
    }

    private static void Install(MapStreamingInfo entry, byte[] bytes, List<string> oldFolders)
    {
        // The target comes from the entry's path, while the old folders may have other names.
        string target = ReadWrite.PATH + MapsLoader.path + entry.path;
        // Directory.Move cannot cross volumes; staging and target both lie under ReadWrite.PATH.
        string staging = ReadWrite.PATH + "/archives/unpacking-" + entry.path;
        ReadWrite.WriteBytes("/archives/temp.zip", true, bytes);
        try
        {
            // Clears what an interrupted run may have left, which would otherwise mix with the new
            // files.
            ReadWrite.DeleteFolder(staging, false);
            bool unpacked = ReadWrite.Decompress(ReadWrite.PATH + "/archives/temp.zip", staging);
            LevelInfo? record = unpacked ? ReadWrite.DeserializeJSON<LevelInfo>(staging + Level.INFO_PATH, false, false) : null;
            if (record is null)
            {
                Log.Error($"The built-in map archive '{entry.path}' is damaged; the installed map stays.");
                ReadWrite.DeleteFolder(staging, false);
                return;
            }
            // Deletion starts only after the new record has been read. The target is cleared
            // separately because it may be a folder without a readable record, and Directory.Move
            // fails when its destination exists.
            foreach (string folder in oldFolders) ReadWrite.DeleteFolder(folder, false);
            ReadWrite.DeleteFolder(target, false);
            Directory.Move(staging, target);
        }
        finally
        {
            // Runs after the early return and after an exception too, so the temporary archive
            // does not pile up.
            ReadWrite.DeleteFile("/archives/temp.zip", true);
        }
    }
}
