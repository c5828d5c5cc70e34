using Corvanth.Engine;
using Tarnvel;

namespace VyxScript;

/// <summary>
/// A script record: its source lines and flags, stored as a ".vyx" file, and the root scope of its last
/// run. Mods, runners, the start-up script, the editor and the network all run scripts through it.
/// </summary>
public class VyxScriptWrapper
{
    public bool enabled;
    public bool readOnly;
    public string id;
    public string name;
    public string? runnerId;
    public List<string> script = [];

    /// <summary>True only after the last run finished without error.</summary>
    [NonSerialized] public bool noError;

    /// <summary>The root scope of the last run; null before the first.</summary>
    [NonSerialized] public ScriptContext? scriptContext;

    // The mod folder the record was read from, with the lines it held then: its runs may open files in
    // that folder (see ScriptStorage) while the lines are still those. Not public: scripts must not move it.
    private string? ownFolder;
    private string[]? ownLines;

    /// <summary>A new record whose id and name are the same new GUID.</summary>
    public VyxScriptWrapper()
    {
        id = Guid.NewGuid().ToString();
        name = id;
    }

    public VyxScriptWrapper(string name)
    {
        id = Guid.NewGuid().ToString();
        this.name = name;
    }

    public bool IsInitialized() => scriptContext != null && noError;

    public bool MethodExists(string methodName) => IsInitialized() && scriptContext!.Methods.ContainsKey(methodName);

    /// <summary>
    /// Runs the whole record from nothing over <paramref name="root"/>. The scope of an earlier run is
    /// marked disposed (delegates it made keep working). Errors pass to the caller.
    /// </summary>
    public void Run(object? root)
    {
        if (scriptContext != null) scriptContext.disposed = true;
        noError = false;
        var engine = new ScriptEngine { StorageFolder = OwnFolder() };
        scriptContext = new ScriptContext(root, engine);
        engine.Run(script, scriptContext);
        noError = true;
        Log.Info("Script \"" + name + "\" successfully compiled! \nId: " + id);
    }

    /// <summary>
    /// Calls a script method, running the record first when it is not initialised (a failure of that
    /// run passes to the caller). Null when the method is missing or takes another number of arguments.
    /// </summary>
    public object? CallMethod(object? root, string methodName, object?[] args)
    {
        if (!IsInitialized()) Run(root);
        return scriptContext!.Engine!.CallMethodExternally(methodName, args ?? []);
    }

    /// <summary>Marks the record as read from the mod folder <paramref name="folder"/>, with the lines it holds now.</summary>
    internal void BelongsTo(string folder)
    {
        ownFolder = folder;
        ownLines = [.. script];
    }

    // A record whose lines were changed after reading (by the editor, or by another script) runs as
    // anybody's code, without its folder.
    private string? OwnFolder() =>
        ownFolder != null && ownLines != null && script != null && script.SequenceEqual(ownLines, StringComparer.Ordinal) ? ownFolder : null;

    /// <summary>Replaces the lines, unless the record is read-only.</summary>
    public void SetScript(IEnumerable<string> newScript)
    {
        if (readOnly) return;
        script = newScript == null ? [] : [.. newScript];
    }

    /// <summary>
    /// Writes the record as a ".vyx" file to a full path, unless it is read-only. Scripts can reach
    /// records, so the path must lie inside the persistent data folder.
    /// </summary>
    public void SaveGlobally(string path)
    {
        if (readOnly) return;
        if (!IsInsideDataFolder(path)) return;
        Log.Info("Saved script: " + path);
        ReadWrite.WriteString(path, ToVyx(), false);
    }

    /// <summary>The record in the ".vyx" format.</summary>
    public string ToVyx() => new IndentedRecordWriter()
        .Bool("enabled", enabled)
        .Bool("readOnly", readOnly)
        .Text("id", id)
        .Text("name", name)
        .Text("runnerId", runnerId)
        .Texts("script", script)
        .ToString();

    /// <summary>
    /// The record in the engine's compact JSON form, as the network carries it: the same six members, a
    /// null text written as ""; "" when it cannot be written.
    /// </summary>
    public string ToCompactJson() => MyJson.TrySerialize(new VyxScriptWrapper
    {
        enabled = enabled,
        readOnly = readOnly,
        id = id ?? "",
        name = name ?? "",
        runnerId = runnerId ?? "",
        script = script == null ? [] : script.ConvertAll(line => line ?? ""),
    });

    /// <summary>A record from ".vyx" text; null (logged) when the text is no record.</summary>
    public static VyxScriptWrapper? FromVyx(string text, string source = "script record")
    {
        var json = RecordReader.Parse(text ?? "", source);
        if (json == null) return null;
        var record = new VyxScriptWrapper();
        string? readId = record.id;
        string? readName = record.name;
        bool fits = RecordReader.Bool(json, "enabled", ref record.enabled)
            && RecordReader.Bool(json, "readOnly", ref record.readOnly)
            && RecordReader.Text(json, "id", ref readId, nullable: false)
            && RecordReader.Text(json, "name", ref readName, nullable: false)
            && RecordReader.Text(json, "runnerId", ref record.runnerId, nullable: true)
            && RecordReader.Texts(json, "script", ref record.script);
        if (!fits)
        {
            Log.Error($"Could not read {source}: a member has the wrong kind of value");
            return null;
        }
        record.id = readId!;
        record.name = readName!;
        return record;
    }

    /// <summary>Reads a ".vyx" file by its full path; null when it cannot be read (logged).</summary>
    public static VyxScriptWrapper? Load(string fullPath)
    {
        string? text;
        try
        {
            text = ReadWrite.ReadString(fullPath, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {fullPath}: {e.Message}");
            return null;
        }
        return text == null ? null : FromVyx(text, fullPath);
    }

    internal static bool IsInsideDataFolder(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string root = Path.GetFullPath(ReadWrite.PATH);
            if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Not a usable path at all; refused below.
        }
        Log.Error("Refused a path outside the data folder: " + path);
        return false;
    }
}
