using System.Collections;
using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>
/// The installed workshop items, keyed by work id, and the queue of install, update and delete
/// tasks that the workshop loader's pump works off one at a time. Main thread only.
/// </summary>
public static class WorkshopRegistry
{
    public const string InfoFile = "info.json";

    /// <summary>An item's content folder inside its folder.</summary>
    public const string ContentFolder = "map/";

    /// <summary>Counts a download on the web service; its reply is not read.</summary>
    public const string DownloadCountPage = "vq-login/vq-workshop/workshop-download.php";

    /// <summary>Where an item is unpacked before it takes the place of the installed copy (under the data folder).</summary>
    internal const string StagingPrefix = "/archives/workshop-";

    /// <summary>The installed items by work id, in the order they were registered.</summary>
    public static readonly OrderedDictionary<string, WorkInfo> Installed = new(StringComparer.Ordinal);

    /// <summary>Raised with each successfully completed task, after its callback.</summary>
    public static event Action<CurrentWorkTask>? onTaskComplete;

    /// <summary>The queue; the head is the first task, new tasks are appended.</summary>
    public static readonly List<CurrentWorkTask> currentTasks = [];

    /// <summary>The task the pump works on; it stays in the queue meanwhile and cannot be cancelled.</summary>
    public static CurrentWorkTask? task;

    /// <summary>Adds an installed record unless its id is there already (the first record of an id wins). Queues nothing.</summary>
    public static void RegisterLocal(WorkInfo info)
    {
        if (info is null) return;
        if (!IsPlainId(info.workId))
        {
            // The id names the item's folder, which a delete removes: it must not lead anywhere else.
            Log.Error("Refused a workshop record whose id is no plain folder name: " + info.workId);
            return;
        }
        Installed.TryAdd(info.workId, info);
    }

    /// <summary>
    /// Asks for the item at the web record's version: cancels a waiting Delete of it, joins a queued
    /// Install or Update of it, answers true at once when that version is installed, else queues an
    /// Install (or an Update of an installed item).
    /// </summary>
    public static void RegisterOrUpdate(NetworkWorkshopItem item, Action<bool>? result) => RegisterOrUpdate(item, result, forServer: false);

    internal static void RegisterOrUpdate(NetworkWorkshopItem item, Action<bool>? result, bool forServer)
    {
        string id = item.id.ToString(CultureInfo.InvariantCulture);
        for (int i = currentTasks.Count - 1; i >= 0; i--)
        {
            CurrentWorkTask queued = currentTasks[i];
            if (queued.action != EWorkAction.Delete || queued.item.workId != id || queued == task) continue;
            currentTasks.RemoveAt(i);
            Tell(queued.result, false);
        }

        CurrentWorkTask? pending = currentTasks.Find(t => t.action is EWorkAction.Install or EWorkAction.Update && t.item.workId == id);
        if (pending is not null)
        {
            pending.result += result;
            if (!forServer) pending.forServer = false;
            return;
        }

        var created = new CurrentWorkTask(EWorkAction.Install, item.ToWorkInfo(), result) { forServer = forServer };
        if (Installed.TryGetValue(id, out WorkInfo? installed))
        {
            if (installed.workVersion == created.item.workVersion)
            {
                Tell(result, true);
                return;
            }
            created.action = EWorkAction.Update;
        }
        currentTasks.Add(created);
    }

    /// <summary>
    /// Asks for the item's removal: true at once when it is not installed (nothing is cancelled);
    /// otherwise a waiting Install or Update of it is cancelled and a Delete is queued or joined.
    /// </summary>
    public static void Unregister(string workId, Action<bool>? result)
    {
        if (!Installed.TryGetValue(workId, out WorkInfo? installed))
        {
            Tell(result, true);
            return;
        }
        for (int i = currentTasks.Count - 1; i >= 0; i--)
        {
            CurrentWorkTask queued = currentTasks[i];
            if (queued.action is not (EWorkAction.Install or EWorkAction.Update) || queued.item.workId != workId || queued == task) continue;
            currentTasks.RemoveAt(i);
            Tell(queued.result, false);
        }
        CurrentWorkTask? pending = currentTasks.Find(t => t.action == EWorkAction.Delete && t.item.workId == workId);
        if (pending is not null) pending.result += result;
        else currentTasks.Add(new CurrentWorkTask(EWorkAction.Delete, installed, result));
    }

    /// <summary>Deletes an installed item's folder and forgets it; false (nothing changed) when it is not installed or the folder stays.</summary>
    public static bool DeleteWork(string workId)
    {
        if (!Installed.TryGetValue(workId, out WorkInfo? info) || !IsPlainId(workId)) return false;
        string folder = ReadWrite.PATH + WorkshopLoader.path + workId;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete the workshop item " + info.workName + " (" + workId + "): " + e.Message);
            return false;
        }
        Installed.Remove(workId);
        return true;
    }

    /// <summary>
    /// Downloads and unpacks one item and registers it. The content is downloaded and unpacked
    /// apart from the installed copy and takes its place only when everything is in place, so a
    /// failed install or update leaves what was installed as it was.
    /// </summary>
    public static IEnumerator InstallWork(WorkInfo item, Action<bool>? onDone) => InstallWork(item, onDone, forServer: false);

    internal static IEnumerator InstallWork(WorkInfo item, Action<bool>? onDone, bool forServer)
    {
        string id = item.workId;
        if (!IsPlainId(id))
        {
            Log.Error("Refused to install a workshop item whose id is no plain folder name: " + id);
            Tell(onDone, false);
            yield break;
        }
        string staging = ReadWrite.PATH + StagingPrefix + id + "/";
        string content = item.workContent ?? "";
        string fileName = content.EndsWith(".zip", StringComparison.Ordinal) ? "map.zip"
            : content.EndsWith(".json", StringComparison.Ordinal) ? "map.json"
            : "map.data";
        if (!TryRun(() =>
            {
                DeleteIfPresent(staging);
                Directory.CreateDirectory(staging);
            }, "prepare the install of " + id))
        {
            Tell(onDone, false);
            yield break;
        }

        bool downloaded = false;
        yield return NetworkAction.DownloadFileCoroutine(content, staging + fileName, request => downloaded = NetworkAction.NoError(request));
        if (!downloaded)
        {
            Log.Error("Could not download the workshop item " + item.workName + " (" + id + ") from " + content);
            TryRun(() => DeleteIfPresent(staging), "clean up after " + id);
            Tell(onDone, false);
            yield return null;
            yield break;
        }
        if (Level.Instance is { } level) NetworkAction.Post(level, DownloadCountPage, null, new PostData("content_id", item.workContentId ?? ""));

        bool installed = Unpack(staging, fileName)
            && (!forServer || KeepServerModSwitchedOff(item, staging))
            && TryRun(() => ReadWrite.SerializeJSON(staging + InfoFile, false, item, false), "write the record of " + id)
            && SwapIn(staging, id);
        if (installed)
        {
            Installed.Remove(id);
            Installed.Add(id, item);
        }
        else
        {
            TryRun(() => DeleteIfPresent(staging), "clean up after " + id);
        }
        Tell(onDone, installed);
        yield return null;
    }

    /// <summary>Tells the task's callback true, then raises <see cref="onTaskComplete"/>.</summary>
    public static void OnTaskComplete(CurrentWorkTask task)
    {
        Tell(task.result, true);
        RaiseTaskComplete(task);
    }

    /// <summary>Every subscriber hears the task, even when an earlier one fails.</summary>
    internal static void RaiseTaskComplete(CurrentWorkTask task)
    {
        if (onTaskComplete is not { } handlers) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<CurrentWorkTask>)handler)(task);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Tells every joined callback, each on its own, so one that fails does not silence the others.</summary>
    internal static void Tell(Action<bool>? result, bool value)
    {
        if (result is null) return;
        foreach (Delegate callback in result.GetInvocationList())
        {
            try
            {
                ((Action<bool>)callback)(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A work id names a folder directly in the workshop folder: no separators, no "." or "..".</summary>
    internal static bool IsPlainId(string? id) =>
        !string.IsNullOrEmpty(id) && id != "." && id != ".." && id.IndexOfAny(['/', '\\']) < 0 && ReadWrite.IsValidFileName(id);

    /// <summary>Forgets every record and task (tests, and a change of data folder).</summary>
    internal static void Clear()
    {
        Installed.Clear();
        currentTasks.Clear();
        task = null;
    }

    private static bool Unpack(string staging, string fileName)
    {
        string folder = staging + ContentFolder;
        string file = staging + fileName;
        if (fileName == "map.zip")
        {
            if (!TryRun(() => Directory.CreateDirectory(folder), "make " + folder)) return false;
            bool extracted = ReadWrite.Decompress(file, folder);
            TryRun(() => File.Delete(file), "remove " + file);
            return extracted;
        }
        return TryRun(() =>
        {
            Directory.CreateDirectory(folder);
            File.Move(file, folder + fileName);
        }, "move " + file);
    }

    /// <summary>
    /// A mod installed for a server stays off in other sessions unless the player turns it on: the
    /// new copy is switched off, or keeps what the player chose for the copy it replaces.
    /// </summary>
    private static bool KeepServerModSwitchedOff(WorkInfo item, string staging)
    {
        if (item.workType != ModsManager.AddonWorkType) return true;
        string modFile = staging + ContentFolder + ModsManager.ModFileName;
        if (!File.Exists(modFile)) return true;
        ModData? mod = ModData.Load(modFile);
        if (mod is null) return true;
        bool enabled = false;
        string current = ReadWrite.PATH + WorkshopLoader.path + item.workId + "/" + ContentFolder + ModsManager.ModFileName;
        if (Installed.ContainsKey(item.workId) && File.Exists(current) && ModData.Load(current) is { } installed) enabled = installed.enabled;
        if (mod.enabled == enabled) return true;
        mod.enabled = enabled;
        return TryRun(() => ReadWrite.WriteString(modFile, mod.ToModJson(), false), "write " + modFile);
    }

    /// <summary>Puts the unpacked item in place of the installed copy; the old copy comes back if that fails.</summary>
    private static bool SwapIn(string staging, string id)
    {
        string target = ReadWrite.PATH + WorkshopLoader.path + id;
        string old = ReadWrite.PATH + StagingPrefix + id + "-old";
        string source = staging.TrimEnd('/');
        bool moved = TryRun(() =>
        {
            Directory.CreateDirectory(ReadWrite.PATH + WorkshopLoader.path);
            DeleteIfPresent(old);
            if (Directory.Exists(target)) Directory.Move(target, old);
            try
            {
                Directory.Move(source, target);
            }
            catch (Exception) when (Directory.Exists(old) && !Directory.Exists(target))
            {
                Directory.Move(old, target);
                throw;
            }
        }, "put the workshop item " + id + " in place");
        if (moved) TryRun(() => DeleteIfPresent(old), "remove the replaced copy of " + id);
        return moved;
    }

    private static void DeleteIfPresent(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private static bool TryRun(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not " + what + ": " + e.Message);
            return false;
        }
    }
}
