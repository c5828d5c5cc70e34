using System.Collections;
using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>
/// The workshop's behaviour on the start-up modules object. As a start-up loader it registers the
/// installed items found on disk; while it lives it runs the pump of the workshop queue, one task
/// at a time, trying a failed task again after <see cref="taskRetryDelay"/> and dropping it after
/// its <see cref="MaxAttempts"/>th failure. Its statics reach installed items and the web records of items.
/// </summary>
public class WorkshopLoader : Behaviour, ILoader
{
    /// <summary>The workshop folder under the data folder.</summary>
    public const string path = "/workshop/";

    public const string ListPage = "vq-login/vq-workshop/workshop-get-json.php";

    public const string WrongItemsLog = "Something is wrong with items!";

    /// <summary>Tries of one task before it is dropped.</summary>
    public const int MaxAttempts = 6;

    /// <summary>Seconds of game time between the tries of a failed task.</summary>
    public static float taskRetryDelay = 5f;

    /// <summary>Seconds the pump rests while the queue is empty.</summary>
    public const float IdleWait = 0.2f;

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    /// <summary>Failed tries in a row of the task at the head of the queue.</summary>
    public int attempts;

    /// <summary>The outcome of the try in progress.</summary>
    public bool posResult;

    /// <summary>The task <see cref="attempts"/> counts for; a different task at the head starts again from 0.</summary>
    private CurrentWorkTask? countedTask;

    protected override void Awake() => WorkshopRegistry.onTaskComplete += RefreshOpenBrowser;

    protected override void OnDestroy() => WorkshopRegistry.onTaskComplete -= RefreshOpenBrowser;

    protected override void Start() => StartCoroutine(ResolveTasks());

    /// <summary>An open browser shows what a finished task changed.</summary>
    private static void RefreshOpenBrowser(CurrentWorkTask task)
    {
        if (WorkshopUI.state) WorkshopUI.Refresh();
    }

    public IEnumerator Load()
    {
        yield return null;
        LoadingScreen.text = "Loading workshop...";
        LoadWorkshop();
    }

    /// <summary>Registers the record of every item folder with a readable "info.json" (the first record of an id wins).</summary>
    public void LoadWorkshop()
    {
        if (!ReadWrite.FolderExists(path, true))
        {
            ReadWrite.CreateFolder(path, true);
            LoadingScreen.text = "Creating Workshop Folder...";
        }
        foreach (string folder in ReadWrite.GetFolders(path, true))
        {
            WorkInfo? info = ReadWrite.DeserializeJSON<WorkInfo>(folder + "/" + WorkshopRegistry.InfoFile, false, false);
            if (info is null) continue;
            WorkshopRegistry.RegisterLocal(info);
            LoadingScreen.text = "Loading " + folder + " workshop content...";
        }
        LoadingScreen.text = "Workshop is loaded";
        Loaded = true;
    }

    /// <summary>
    /// The pump: takes the head of the queue when nothing runs, works it, and on success removes it
    /// and reports it; a failure waits, then leaves the task at the head for another try, or drops
    /// it with false after its last try.
    /// </summary>
    public IEnumerator ResolveTasks()
    {
        while (true)
        {
            yield return null;
            List<CurrentWorkTask> queue = WorkshopRegistry.currentTasks;
            if (queue.Count == 0)
            {
                yield return MyCoroutineHelper.WaitForSeconds(IdleWait);
                continue;
            }
            if (WorkshopRegistry.task is not null) continue;

            CurrentWorkTask current = queue[0];
            WorkshopRegistry.task = current;
            posResult = false;
            if (!ReferenceEquals(current, countedTask))
            {
                // Failures of a task that left the queue are not held against the next one.
                countedTask = current;
                attempts = 0;
            }
            bool succeeded;
            switch (current.action)
            {
                case EWorkAction.Delete:
                    posResult = WorkshopRegistry.DeleteWork(current.item.workId);
                    succeeded = posResult;
                    break;
                case EWorkAction.Install:
                case EWorkAction.Update:
                    // An update is installed beside the old copy and replaces it when complete.
                    yield return WorkshopRegistry.InstallWork(current.item, ok => posResult = ok, current.forServer);
                    succeeded = posResult;
                    break;
                default:
                    succeeded = false;
                    break;
            }

            if (succeeded)
            {
                yield return null;
                attempts = 0;
                countedTask = null;
                queue.Remove(current);
                WorkshopRegistry.task = null;
                WorkshopRegistry.OnTaskComplete(current);
                continue;
            }

            yield return MyCoroutineHelper.WaitForSeconds(taskRetryDelay);
            attempts++;
            if (attempts >= MaxAttempts)
            {
                attempts = 0;
                countedTask = null;
                queue.Remove(current);
                WorkshopRegistry.task = null;
                Log.Error("Gave up on the workshop task " + current.action + " of " + current.item.workName + " (" + current.item.workId + ") after " + MaxAttempts + " tries.");
                WorkshopRegistry.Tell(current.result, false);
            }
            else
            {
                WorkshopRegistry.task = null;
            }
        }
    }

    /// <summary>The installed record of that id, or null.</summary>
    public static WorkInfo? GetWorkById(string id) =>
        id is not null && WorkshopRegistry.Installed.TryGetValue(id, out WorkInfo? info) ? info : null;

    /// <summary>
    /// Every installed item folder holding <paramref name="typeFileName"/> ("/map/mod.json",
    /// "/map/Level.json" or "/map/map.json"): its content record and its "info.json" record, in step
    /// (null where one does not read), and the folders' paths.
    /// </summary>
    public static string[] GetAllOfType<T>(string typeFileName, out List<T?> contents, out List<WorkInfo?> infos) where T : class
    {
        contents = [];
        infos = [];
        var paths = new List<string>();
        foreach (string folder in ReadWrite.GetFolders(path, true))
        {
            if (!ReadWrite.FileExists(folder + typeFileName, false)) continue;
            contents.Add(ReadWrite.DeserializeJSON<T>(folder + typeFileName, false, false));
            infos.Add(ReadWrite.DeserializeJSON<WorkInfo>(folder + "/" + WorkshopRegistry.InfoFile, false, false));
            paths.Add(folder);
        }
        return paths.ToArray();
    }

    /// <summary>
    /// The web records of the given ids (with the rating counters when asked). The callback gets
    /// null when the request fails or the reply does not read or is not a success.
    /// </summary>
    public static IEnumerator GetAllNetworkWorksCoroutine(int[] workIds, bool includeRating, Action<NetworkWorkshopItem.NetworkWorkshopItems?>? callback)
    {
        var fields = new List<PostData>();
        foreach (int id in workIds ?? []) fields.Add(new PostData("workId[]", id));
        fields.Add(new PostData("include_rating", includeRating));
        NetworkWorkshopItem.NetworkWorkshopItems? reply = null;
        yield return NetworkAction.PostCoroutine(ListPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Error(request.error);
                return;
            }
            var parsed = MyJson.TryDeserializeReply<NetworkWorkshopItem.NetworkWorkshopItems>(request.text);
            if (parsed is null || !parsed.IsSuccess())
            {
                Log.Error(MyJson.Excerpt(request.text));
                return;
            }
            parsed.FillGaps();
            reply = parsed;
        }, fields.ToArray());
        try
        {
            callback?.Invoke(reply);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Brings the given items to their current web versions (installing missing ones) and reports
    /// whether all of them are current. Waits until every queued task has succeeded or been dropped.
    /// Mods installed here stay switched off on disk; they are switched on for the running session
    /// only, once everything is current.
    /// </summary>
    public static IEnumerator UpdateAllMods(int[] mods, Action<bool>? updateResult)
    {
        int[] ids = mods ?? [];
        if (ids.Length == 0)
        {
            Report(updateResult, true);
            yield break;
        }
        NetworkWorkshopItem.NetworkWorkshopItems? reply = null;
        yield return GetAllNetworkWorksCoroutine(ids, false, r => reply = r);
        if (reply?.items is not { } items || items.Length != ids.Length)
        {
            Log.Error(WrongItemsLog);
            Report(updateResult, false);
            yield break;
        }

        int installedCount = 0, failedCount = 0;
        var newMods = new List<string>();
        void Counted(bool ok)
        {
            if (ok) installedCount++;
            else failedCount++;
        }
        foreach (NetworkWorkshopItem item in items)
        {
            WorkInfo? installed = GetWorkById(item.id.ToString(CultureInfo.InvariantCulture));
            if (installed is not null && installed.workVersion == item.version.ToString(CultureInfo.InvariantCulture))
            {
                installedCount++;
                continue;
            }
            if (installed is null && item.type == ModsManager.AddonWorkType && !string.IsNullOrEmpty(item.content_id)) newMods.Add(item.content_id);
            WorkshopRegistry.RegisterOrUpdate(item, Counted, forServer: true);
        }
        while (installedCount + failedCount < items.Length) yield return null;

        bool current = failedCount == 0;
        if (current) SwitchOnForSession(newMods);
        Report(updateResult, current);
    }

    /// <summary>Mods fetched for this session run in it; "mod.json" keeps them off for the next start.</summary>
    private static void SwitchOnForSession(List<string> modIds)
    {
        bool any = false;
        foreach (string id in modIds)
        {
            ModData? mod = ModsManager.modsNoConflict.Find(m => m.isWorkshop && m.id == id);
            if (mod is null || mod.enabled) continue;
            mod.enabled = true;
            any = true;
        }
        // As if they had been on when the finished tasks reloaded the mods.
        if (any) ModsManager.TriggerOnModLoaded();
    }

    private static void Report(Action<bool>? result, bool value)
    {
        try
        {
            result?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
