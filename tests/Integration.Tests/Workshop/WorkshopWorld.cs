using System.IO.Compression;
using System.Text;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>
/// A fresh data folder, a headless host with the level, the mod runtime and the workshop loader
/// (so the queue's pump runs), and the stand-in with the workshop scripts. Retries are spaced
/// <see cref="RetryDelay"/> apart instead of 5 s so the suite stays quick.
/// </summary>
internal sealed class WorkshopWorld : IDisposable
{
    public const float RetryDelay = 0.1f;

    private readonly List<Action<CurrentWorkTask>> listeners = [];

    public WorkshopWorld(WebStub stub)
    {
        Log.ConsoleEnabled = false;
        Stub = stub;
        stub.Reset();
        Scripts = new WorkshopScripts();
        stub.Add(Scripts);

        Root = Path.Combine(Path.GetTempPath(), "corvanth-workshop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        EnginePaths.PersistentDataPath = Root;
        ReadWrite.Reset();
        ResetStatics();
        NetworkData.rootURL = stub.RootUrl;

        Host = new HeadlessHost();
        LevelObject = new GameObject("Level");
        LevelObject.AddComponent<Level>();
        new GameObject("Mods").AddComponent<ModsManager>();
        Loader = new GameObject("Modules").AddComponent<WorkshopLoader>();
        Driver = new FrameDriver(Host, speed: 4);
        Driver.TimeOutOnTheWallClock();
        Host.Step();
    }

    public WebStub Stub { get; }
    public WorkshopScripts Scripts { get; }
    public string Root { get; }
    public HeadlessHost Host { get; }
    public GameObject LevelObject { get; }
    public WorkshopLoader Loader { get; }
    public FrameDriver Driver { get; }

    /// <summary>The full path of a place under the data folder ("/workshop/7/map").</summary>
    public string Full(string local) => ReadWrite.PATH + local;

    public string ItemFolder(int id) => Full(WorkshopLoader.path + id);

    /// <summary>Serves bytes from the stand-in and returns their address.</summary>
    public string Serve(string name, byte[] content)
    {
        Stub.Store.WriteFile("content/" + name, content);
        return Stub.RootUrl + "content/" + name;
    }

    public string Serve(string name, string text) => Serve(name, Encoding.UTF8.GetBytes(text));

    /// <summary>A zip of the given entries (name to text).</summary>
    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using Stream stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    public static string ModJson(string id, bool enabled, string name = "a mod") =>
        new ModData { id = id, name = name, enabled = enabled }.ToModJson();

    /// <summary>The web record of an item as the list script sends it.</summary>
    public NetworkWorkshopItem WebRecord(int id)
    {
        NetworkWorkshopItem.NetworkWorkshopItems? reply = null;
        bool done = false;
        Routines.Run(Run());
        Assert.True(Driver.StepUntil(() => done), "the list request never answered");
        return Assert.Single(reply!.items!);

        System.Collections.IEnumerator Run()
        {
            yield return WorkshopLoader.GetAllNetworkWorksCoroutine([id], false, r => reply = r);
            done = true;
        }
    }

    /// <summary>Asks for the item's install (or update) and steps until the queue answers.</summary>
    public bool Install(NetworkWorkshopItem item, double wallLimit = 20)
    {
        bool? outcome = null;
        WorkshopRegistry.RegisterOrUpdate(item, ok => outcome = ok);
        Assert.True(Driver.StepUntil(() => outcome.HasValue, wallLimit), "the task never ended");
        return outcome!.Value;
    }

    public bool UpdateAllMods(params int[] ids)
    {
        bool? outcome = null;
        Routines.Run(WorkshopLoader.UpdateAllMods(ids, ok => outcome = ok));
        Assert.True(Driver.StepUntil(() => outcome.HasValue, 30), "the mod sync never ended");
        return outcome!.Value;
    }

    public void OnTaskComplete(Action<CurrentWorkTask> listener)
    {
        listeners.Add(listener);
        WorkshopRegistry.onTaskComplete += listener;
    }

    public void Dispose()
    {
        foreach (var listener in listeners) WorkshopRegistry.onTaskComplete -= listener;
        ResetStatics();
        WorkshopLoader.taskRetryDelay = 5f;
        NetworkData.rootURL = "";
        ReadWrite.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    private static void ResetStatics()
    {
        WorkshopRegistry.Clear();
        WorkshopLoader.taskRetryDelay = RetryDelay;
        NetworkData.requestTimeout = 15f;
        NetworkData.requestAttempts = 3;
        NetworkAction.imageBuffer.Clear();
        NetworkAction.audioBuffer.Clear();
        ModsManager.mods = [];
        ModsManager.modsNoConflict = [];
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
    }
}
