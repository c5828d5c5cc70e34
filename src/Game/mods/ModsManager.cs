using Corvanth.Engine;
using Tarnvel.Mods;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// The loaded mods and the dispatcher of the callback events. A scene component whose state is static:
/// the lists are rebuilt from disk by <see cref="LoadMods"/> (replaced, never changed in place, so a
/// dispatch already walking them finishes over the old ones).
/// </summary>
public class ModsManager : Behaviour
{
    public const string ModsFolder = "/local/mods/";
    public const string ModFileName = "mod.json";
    public const string ScriptExtension = ".vyx";

    /// <summary>Where an installed workshop item keeps a mod, and the item type that makes it one.</summary>
    public const string WorkshopModFile = "/map/mod.json";
    public const string AddonWorkType = "addon";

    /// <summary>Every mod of the last load, workshop mods first.</summary>
    public static List<ModData> mods = [];

    /// <summary>The first mod of each id, in the same order; the events go to these.</summary>
    public static List<ModData> modsNoConflict = [];

    /// <summary>Script scopes that receive every event besides the mods (the start-up script's, for one).</summary>
    public static List<ScriptContext> subscribedForCallbacks = [];

    protected override void Awake()
    {
        WorkshopRegistry.onTaskComplete -= OnTaskComplete;
        WorkshopRegistry.onTaskComplete += OnTaskComplete;
    }

    /// <summary>Rebuilds <see cref="mods"/> and <see cref="modsNoConflict"/> from the installed items and the local mods folder.</summary>
    public static void LoadMods()
    {
        var all = new List<ModData>();
        var noConflict = new List<ModData>();
        ReadWrite.CreateFolder(ModsFolder, true);

        string[] items = WorkshopLoader.GetAllOfType<ModData>(WorkshopModFile, out var records, out var infos);
        for (int i = 0; i < items.Length; i++)
        {
            var mod = records[i];
            if (mod == null || infos[i] is not { } info || info.workType != AddonWorkType) continue;
            // A downloaded record may carry explicit nulls; a mod always has an id and a name.
            mod.id ??= Guid.NewGuid().ToString();
            mod.name ??= mod.id;
            mod.isWorkshop = true;
            char separator = Path.DirectorySeparatorChar;
            InitializeMod(mod, items[i] + separator + "map" + separator, ownFolder: true);
            Append(mod, all, noConflict);
        }

        foreach (string folder in ReadWrite.GetFolders(ModsFolder, true))
        {
            string file = Path.Combine(folder, ModFileName);
            if (!ReadWrite.FileExists(file, false)) continue;
            var mod = ModData.Load(file);
            if (mod == null) continue;
            mod.isWorkshop = false;
            InitializeMod(mod, folder, ownFolder: true);
            Append(mod, all, noConflict);
        }

        mods = all;
        modsNoConflict = noConflict;
    }

    /// <summary>
    /// Sets the mod's folder and loads the enabled script records directly in it. Scripts may call this
    /// with any folder, so records loaded this way do not get to open files in it; the loading of the
    /// mods (and a mod saved by the game) marks them as the folder's own.
    /// </summary>
    public static void InitializeMod(ModData m, string path) => InitializeMod(m, path, ownFolder: false);

    internal static void InitializeMod(ModData m, string path, bool ownFolder)
    {
        m.fullPath = path;
        var scripts = new Dictionary<string, VyxScriptWrapper>(StringComparer.Ordinal);
        string[] files;
        try
        {
            files = ReadWrite.GetFiles(path, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the scripts of mod \"{m.name}\" in {path}: {e.Message}");
            files = [];
        }
        foreach (string file in files)
        {
            if (!file.EndsWith(ScriptExtension, StringComparison.Ordinal)) continue;
            var record = VyxScriptWrapper.Load(file);
            if (record == null || !record.enabled) continue;
            // Two files of one id both load; the later gets a new id in memory only.
            if (scripts.ContainsKey(record.id)) record.id = Guid.NewGuid().ToString();
            if (ownFolder) record.BelongsTo(path);
            scripts[record.id] = record;
        }
        m.scripts = scripts;
    }

    /// <summary>Creates a local mod (not enabled, a new GUID as id and name) with its folder and "mod.json", then reloads.</summary>
    public static void CreateNewLocalMod()
    {
        var mod = new ModData();
        string folder = ModsFolder + mod.id + "/";
        ReadWrite.CreateFolder(folder, true);
        ReadWrite.WriteString(folder + ModFileName, mod.ToModJson(), true);
        LoadMods();
    }

    /// <summary>Deletes the local mod's folder with everything in it, then reloads.</summary>
    public static void RemoveMod(string modId)
    {
        // The id comes from a record on disk; only a plain folder name may be deleted.
        if (!IsPlainName(modId))
        {
            Log.Error("Refused to remove a mod with the id: " + modId);
            return;
        }
        ReadWrite.DeleteFolder(ModsFolder + modId, true);
        LoadMods();
    }

    /// <summary>Turns every mod off in memory; the "mod.json" files keep their value.</summary>
    public static void DisableAllMods()
    {
        foreach (var mod in mods) mod.enabled = false;
    }

    public static List<ModData> GetAllMods() => mods;

    public static List<ModData> GetAllModsNoConflicts() => modsNoConflict;

    public static void Subscribe(ScriptContext scriptContext)
    {
        if (scriptContext != null && !subscribedForCallbacks.Contains(scriptContext)) subscribedForCallbacks.Add(scriptContext);
    }

    public static void Unsubscribe(ScriptContext scriptContext) => subscribedForCallbacks.Remove(scriptContext);

    public static void ClearAllSubscribed() => subscribedForCallbacks.Clear();

    /// <summary>"OnModLoadedCallback": each mod script receives its own record and mod; subscribed scopes two nulls.</summary>
    public static void TriggerOnModLoaded() =>
        CallMethodEveryScripts(nameof(ModCallback.OnModLoadedCallback), AppendRecordAndMod, null);

    /// <summary>
    /// Raises one callback event: in every enabled script of every enabled mod (a script not yet run,
    /// or whose last run failed, is run first with the global mod runner as root), then in every live
    /// subscribed scope that defines the method. Each call gets a fresh copy of <paramref name="args"/>,
    /// which <paramref name="argPerScript"/> may extend; <paramref name="returns"/> receives each result.
    /// A method whose parameter count differs from the arguments is not called. A script that fails is
    /// logged and the event goes on to the scripts after it. (A single null argument must be passed as
    /// <c>new object?[] { null }</c>: a bare null is read as no arguments.)
    /// </summary>
    public static void CallMethodEveryScripts(
        string methodName,
        Action<List<object?>, VyxScriptWrapper?, ModData?>? argPerScript = null,
        Action<object?, VyxScriptWrapper?, ModData?>? returns = null,
        params object?[]? args)
    {
        args ??= [];
        foreach (var mod in modsNoConflict.ToArray())
        {
            if (mod == null || !mod.enabled) continue;
            foreach (var record in mod.scripts.Values.ToArray())
            {
                if (record == null || !record.enabled) continue;
                if (!TryPrepare(record, mod, methodName)) continue;
                var list = new List<object?>(args);
                argPerScript?.Invoke(list, record, mod);
                object? result;
                try
                {
                    result = record.CallMethod(GlobalModRunner.Instance, methodName, list.ToArray());
                }
                catch (Exception e)
                {
                    LogFailure(methodName, $"mod script \"{record.name}\" ({record.id}) of mod \"{mod.name}\"", e);
                    continue;
                }
                returns?.Invoke(result, record, mod);
            }
        }

        foreach (var scope in subscribedForCallbacks.ToArray())
        {
            if (scope == null || scope.disposed || scope.Engine is not { } engine || !scope.Methods.ContainsKey(methodName)) continue;
            var list = new List<object?>(args);
            argPerScript?.Invoke(list, null, null);
            object? result;
            try
            {
                result = engine.CallMethodExternally(methodName, list.ToArray());
            }
            catch (Exception e)
            {
                LogFailure(methodName, "a subscribed script", e);
                continue;
            }
            returns?.Invoke(result, null, null);
        }
    }

    /// <summary>The host's chat check: true when any script returns the boolean false from "OnChatMessageServerCallback".</summary>
    public static bool IsChatMessageVetoed(string text, int type, int connId)
    {
        int vetoes = 0;
        CallMethodEveryScripts(nameof(ModCallback.OnChatMessageServerCallback), null, (result, _, _) =>
        {
            if (result is false) vetoes++;
        }, text, type, connId);
        return vetoes > 0;
    }

    /// <summary>A completed workshop task may have added, changed or removed a mod.</summary>
    public static void OnTaskComplete(CurrentWorkTask task)
    {
        LoadMods();
        TriggerOnModLoaded();
    }

    private static bool TryPrepare(VyxScriptWrapper record, ModData mod, string methodName)
    {
        try
        {
            if (!record.IsInitialized()) record.Run(GlobalModRunner.Instance);
        }
        catch (Exception e)
        {
            LogFailure(methodName, $"mod script \"{record.name}\" ({record.id}) of mod \"{mod.name}\"", e);
            return false;
        }
        return record.MethodExists(methodName);
    }

    private static void AppendRecordAndMod(List<object?> list, VyxScriptWrapper? record, ModData? mod)
    {
        list.Add(record);
        list.Add(mod);
    }

    private static void LogFailure(string methodName, string who, Exception e) =>
        Log.Error($"{methodName} failed in {who}: {e.Message}");

    private static void Append(ModData mod, List<ModData> all, List<ModData> noConflict)
    {
        all.Add(mod);
        if (!noConflict.Exists(known => known.id == mod.id)) noConflict.Add(mod);
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\']) < 0 && ReadWrite.IsValidFileName(name);
}
