/*
 * Sets up what the mod tests share: a data folder, a headless engine with a GlobalModRunner, and
 * cleared static state in ModsManager, VyxScriptLoader, Level and Probe. Tests build records with
 * Script or Listener, write them with LocalMod or WorkshopItem, and then call ModsManager.LoadMods
 * themselves, as nothing here loads a mod. Because that state is static, creating or disposing one
 * world clears the mods and recorded calls of any other world alive at the time.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using ModFixtures;
using Newtonsoft.Json;
using Tarnvel;
using Tarnvel.Mods;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

/// <summary>
/// A data folder, a headless engine with the global mod runner, and empty mod state; helpers write
/// local mods and workshop items to disk.
/// </summary>
internal sealed class ModWorld : IDisposable
{
    static ModWorld()
    {
        // Runs once per process, before the first world or script is made, so that the "using
        // ModFixtures" line put in front of each script can be resolved.
        ScriptModules.Register(typeof(Probe).Assembly);
    }

    public ModWorld()
    {
        Log.ConsoleEnabled = false;
        Data = new GameDataFolder();
        Host = new HeadlessHost();
        Runner = new GameObject("Mods").AddComponent<GlobalModRunner>();
        Reset();
    }

    public GameDataFolder Data { get; }
    public HeadlessHost Host { get; }
    public GlobalModRunner Runner { get; }

    /// <summary>An enabled record whose lines may name <see cref="Probe"/>.</summary>
    public static VyxScriptWrapper Script(string name, params string[] lines) =>
        new(name) { enabled = true, script = ["using ModFixtures", .. lines] };

    /// <summary>A script that reports <paramref name="name"/> when the event with that many parameters reaches it.</summary>
    public static VyxScriptWrapper Listener(string name, string method, int parameters)
    {
        // Two parameters give "p1, p2"; zero gives an empty list and so "method Name()".
        string list = string.Join(", ", Enumerable.Range(1, parameters).Select(i => "p" + i));
        return Script(name, $"method {method}({list})", $"call Probe.Hit(\"{name}\")", "mend");
    }

    /// <summary>
    /// The id doubles as the folder name, so a second call with the same id overwrites the first
    /// mod's record.
    /// </summary>
    public string LocalMod(string id, bool enabled, params VyxScriptWrapper[] scripts)
    {
        string folder = Data.Full(ModsManager.ModsFolder + id);
        Directory.CreateDirectory(folder);
        var mod = new ModData { id = id, name = "mod " + id, enabled = enabled };
        File.WriteAllText(Path.Combine(folder, ModsManager.ModFileName), mod.ToModJson());
        WriteScripts(folder, scripts);
        return folder;
    }

    /// <summary>
    /// info.json lies in the item's own folder, while the mod record and its scripts go one level
    /// down, into "map".
    /// </summary>
    public string WorkshopItem(string workId, string workType, ModData mod, params VyxScriptWrapper[] scripts)
    {
        string item = Data.Full("/workshop/" + workId);
        string map = Path.Combine(item, "map");
        Directory.CreateDirectory(map);
        var info = new WorkInfo { workId = workId, workType = workType, workName = "item " + workId };
        File.WriteAllText(Path.Combine(item, "info.json"), JsonConvert.SerializeObject(info));
        File.WriteAllText(Path.Combine(map, ModsManager.ModFileName), mod.ToModJson());
        WriteScripts(map, scripts);
        return item;
    }

    /// <summary>
    /// The index keeps scripts of the same name apart, as in s0_one.vyx and s1_one.vyx. Files
    /// already in the folder stay unless index and name both match.
    /// </summary>
    public static void WriteScripts(string folder, VyxScriptWrapper[] scripts)
    {
        for (int i = 0; i < scripts.Length; i++)
            File.WriteAllText(Path.Combine(folder, $"s{i}_{scripts[i].name}.vyx"), scripts[i].ToVyx());
    }

    /// <summary>
    /// Throws unless exactly one mod has the id, so it cannot be used where a workshop item and a
    /// local mod share one.
    /// </summary>
    public static ModData Loaded(string id) => ModsManager.mods.Single(m => m.id == id);

    public void Dispose()
    {
        Reset();
        Data.Dispose();
    }

    private static void Reset()
    {
        ModsManager.mods = [];
        ModsManager.modsNoConflict = [];
        ModsManager.ClearAllSubscribed();
        VyxScriptLoader.scripts.Clear();
        // These hooks are put back to fixed answers, so that one replaced by a test does not carry
        // over into the next.
        VyxScriptLoader.IsDedicatedServer = static () => false;
        SafeModeQuestion.Ask = SafeModeQuestion.AnswerNo;
        Level.currentSceneName = null;
        Probe.calls.Clear();
        Probe.received.Clear();
    }
}
