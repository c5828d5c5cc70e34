using System.Globalization;
using Corvanth.Engine;
using Tarnvel;
using VyxScript;

namespace VyxScriptUtils;

/// <summary>Operations scripts cannot express with plain member access: type and component lookups, mod files, sending scripts.</summary>
public static class VyxHelper
{
    public const string ExecuteScriptCall = "ExecuteVyxScript";

    /// <summary>Whether the text reads as a 32-bit integer: an optional sign, digits, blanks around.</summary>
    public static bool IsInt(string v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>The type of that full name, or null; types scripts may not use are null as well.</summary>
    public static Type? GetTypeByName(string typeName) => ScriptTypeNames.ByFullName(typeName);

    /// <summary>The component of that type on the object, or null.</summary>
    public static Component? GetComponent(GameObject from, Type type) => from.GetComponent(type);

    /// <summary>The component whose type has that name (the engine's lookup by full or short name) on the object, or null.</summary>
    public static Component? GetComponentByName(GameObject from, string type) =>
        ScriptTypeNames.ComponentByName(type) is { } found ? from.GetComponent(found) : null;

    public static Component AddComponent(GameObject from, Type type) => from.AddComponent(type);

    /// <summary>Adds a component of the type of that full name; an unknown name, or one scripts may not use, is an error.</summary>
    public static Component AddComponentByName(GameObject from, string type) =>
        from.AddComponent(ScriptTypeNames.ByFullName(type) ?? throw new TypeLoadException("Type not found: " + type));

    /// <summary>
    /// The script record of the file at the mod's folder followed by <paramref name="scriptPath"/> as given
    /// (so it begins with "/"); null when it cannot be read. The record is not run. A path that leaves the
    /// mod's folder is refused (null, logged).
    /// </summary>
    public static VyxScriptWrapper? GetExternalScript(ModData mod, string scriptPath)
    {
        string? file = ModFile(mod, scriptPath);
        return file == null ? null : VyxScriptWrapper.Load(file);
    }

    /// <summary>
    /// Sends the record to one player, who runs it with the interaction hub as its root; the hub accepts
    /// it only from the host.
    /// </summary>
    public static void SendScriptToPlayer(int player, VyxScriptWrapper script)
    {
        InteractionInterface? hub = InteractionInterface.tool;
        MyView? view = hub is not null && hub ? hub.LocalView : null;
        if (view is null)
        {
            Log.Error("No interaction hub with a network view to send the script through");
            return;
        }
        view.RPC(ExecuteScriptCall, player, script is null ? "" : script.ToCompactJson());
    }

    /// <summary>
    /// The mod's folder followed by <paramref name="relative"/> as given, when that names a file inside the
    /// mod's folder, which lies in the data folder; otherwise null with a logged error. Scripts can change
    /// a mod's folder and the path, so neither may lead elsewhere.
    /// </summary>
    internal static string? ModFile(ModData mod, string relative)
    {
        ArgumentNullException.ThrowIfNull(mod);
        string joined = mod.fullPath + relative;
        bool insideMod = false;
        try
        {
            string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(mod.fullPath));
            insideMod = Path.GetFullPath(joined).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Not a usable path; refused below.
        }
        if (!insideMod)
        {
            Log.Error($"Refused a path outside the folder of mod \"{mod.name}\": {relative}");
            return null;
        }
        return VyxScriptWrapper.IsInsideDataFolder(joined) ? joined : null;
    }
}
