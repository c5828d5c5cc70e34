using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// The start-up loader of the standalone scripts ("/local/scripts/") and the mods, which asks the
/// player about safe mode when a mod is enabled. It also keeps the registry of standalone scripts.
/// </summary>
public class VyxScriptLoader : Behaviour, ILoader
{
    public const string ScriptsFolder = "/local/scripts/";

    /// <summary>The loader whose load routine ran most recently.</summary>
    public static VyxScriptLoader? Instance { get; private set; }

    /// <summary>The standalone scripts by id, in registration order.</summary>
    public static readonly OrderedDictionary<string, VyxScriptWrapper> scripts = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether this process is a dedicated server (mods are then off and no event is raised). The
    /// server start-up wires it to its flag (the setter is internal, out of scripts' reach); until then
    /// the game is never one.
    /// </summary>
    public static Func<bool> IsDedicatedServer { get; internal set; } = static () => false;

    private bool awaitingAnswer;

    public bool Loading { get; set; }

    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        Instance = this;

        var read = ReadStandaloneScripts();
        ModsManager.LoadMods();
        bool anyModEnabled = ModsManager.modsNoConflict.Exists(mod => mod.enabled);
        Register(read);

        if (IsDedicatedServer())
        {
            ModsManager.DisableAllMods();
            Loaded = true;
            yield break;
        }
        if (anyModEnabled)
        {
            // Start-up waits here until the question is answered.
            awaitingAnswer = true;
            SafeModeQuestion.Ask(AnswerSafeMode);
            yield break;
        }
        try
        {
            ModsManager.TriggerOnModLoaded();
        }
        finally
        {
            Loaded = true;
        }
    }

    /// <summary>
    /// The answer to the safe-mode question (only the first counts): YES turns every mod off in memory
    /// until the program restarts; NO runs the enabled mods with "OnModLoadedCallback". Either way
    /// start-up goes on.
    /// </summary>
    public void AnswerSafeMode(bool enableSafeMode)
    {
        if (!awaitingAnswer) return;
        awaitingAnswer = false;
        try
        {
            if (enableSafeMode) ModsManager.DisableAllMods();
            else ModsManager.TriggerOnModLoaded();
        }
        finally
        {
            Loaded = true;
        }
    }

    /// <summary>Adds the record under its id unless that id is registered.</summary>
    public static void AddScript(VyxScriptWrapper wrapper)
    {
        if (wrapper?.id != null) scripts.TryAdd(wrapper.id, wrapper);
    }

    /// <summary>Removes the record from the registry and deletes its id-named file.</summary>
    public static void RemoveScript(VyxScriptWrapper wrapper)
    {
        if (wrapper?.id == null) return;
        scripts.Remove(wrapper.id);
        // The id comes from a file; it may only name a file in the scripts folder.
        string id = wrapper.id;
        if (id.Length == 0 || id == "." || id == ".." || id.IndexOfAny(['/', '\\']) >= 0 || !ReadWrite.IsValidFileName(id))
        {
            Log.Error("Refused to delete the script file of the id: " + id);
            return;
        }
        ReadWrite.DeleteFile(ScriptsFolder + id + ModsManager.ScriptExtension, true);
    }

    private static List<VyxScriptWrapper> ReadStandaloneScripts()
    {
        var read = new List<VyxScriptWrapper>();
        ReadWrite.CreateFolder(ScriptsFolder, true);
        foreach (string file in ReadWrite.GetFiles(ScriptsFolder, true))
        {
            if (VyxScriptWrapper.Load(file) is { } record) read.Add(record);
        }
        return read;
    }

    // The first file of an id wins. Every standalone script starts disabled until the player enables it.
    private static void Register(List<VyxScriptWrapper> read)
    {
        scripts.Clear();
        foreach (var record in read) scripts.TryAdd(record.id, record);
        foreach (var record in scripts.Values) record.enabled = false;
    }
}
