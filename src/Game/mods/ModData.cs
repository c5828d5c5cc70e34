using Corvanth.Engine;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// A mod: a folder holding "mod.json" (this record) and script records. Local mods live in
/// "/local/mods/" + id; workshop mods are the "map/" folder of an installed item of type "addon".
/// </summary>
public class ModData
{
    public bool enabled;
    public string id;
    public string name;
    public string? description;

    /// <summary>The mod folder; without a trailing separator for a local mod, ending in one for a workshop mod.</summary>
    [NonSerialized] public string fullPath = "";

    /// <summary>The enabled script records of the folder, by id.</summary>
    [NonSerialized] public Dictionary<string, VyxScriptWrapper> scripts = new(StringComparer.Ordinal);

    [NonSerialized] public bool isWorkshop;

    public ModData()
    {
        id = Guid.NewGuid().ToString();
        name = id;
    }

    /// <summary>A record holding mods; nothing in the game writes or reads it.</summary>
    public class Collection
    {
        public ModData[] mods = [];
    }

    /// <summary>The record in the "mod.json" format.</summary>
    public string ToModJson() => new IndentedRecordWriter()
        .Bool("enabled", enabled)
        .Text("id", id)
        .Text("name", name)
        .Text("description", description)
        .ToString();

    /// <summary>
    /// Writes "mod.json" into the mod folder, then reloads the mod's scripts from disk. Scripts can
    /// reach their mod, so the folder must lie inside the persistent data folder.
    /// </summary>
    public void Save()
    {
        string file = Path.Combine(fullPath, ModsManager.ModFileName);
        if (!VyxScriptWrapper.IsInsideDataFolder(file)) return;
        ReadWrite.WriteString(file, ToModJson(), false);
        // Out of scripts' reach (it writes a file), so the folder is the one the game set.
        ModsManager.InitializeMod(this, fullPath, ownFolder: true);
    }

    /// <summary>Reads "mod.json" by its full path; null when it cannot be read (logged).</summary>
    public static ModData? Load(string fullPath)
    {
        try
        {
            string? text = ReadWrite.ReadString(fullPath, false);
            if (text == null) return null;
            var json = RecordReader.Parse(text, fullPath);
            if (json == null) return null;
            var mod = new ModData();
            string? readId = mod.id;
            string? readName = mod.name;
            bool fits = RecordReader.Bool(json, "enabled", ref mod.enabled)
                && RecordReader.Text(json, "id", ref readId, nullable: false)
                && RecordReader.Text(json, "name", ref readName, nullable: false)
                && RecordReader.Text(json, "description", ref mod.description, nullable: true);
            if (!fits)
            {
                Log.Error($"Could not read {fullPath}: a member has the wrong kind of value");
                return null;
            }
            mod.id = readId!;
            mod.name = readName!;
            return mod;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {fullPath}: {e.Message}");
            return null;
        }
    }
}
