using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Corvanth.Engine;
using Tarnvel;
using Tarnvel.Mods;
using Tarnvel.Saves;

namespace VyxScript;

/// <summary>
/// The rules beneath the denylist that no script can change: which types scripts may use at all. The
/// game's and the engine's own types are reachable (except the few that touch files, secrets or the
/// native back end directly, or that write and delete stored data under names the caller picks); of the
/// platform only plain values, maths, collections, query results and the JSON object model are. Files,
/// processes, sockets, threads, assembly loading and reflection are therefore out, whichever way a script
/// comes by such a type. A few members of reachable types that write or delete storage are out as well.
/// </summary>
internal static class ScriptReach
{
    private static readonly ConcurrentDictionary<Type, Type?> Verdicts = new();

    // Engine and game types that hand out raw file access, stored secrets, the data folder's location
    // or the native back end. The pickers list any folder and read any image without the player's say.
    // The preference stores and the save records write and delete under keys and profiles the caller
    // names (every world's save, the options, the whole "saves" folder); the web client's settings
    // decide where the game's requests go and how much they may bring.
    private static readonly HashSet<Type> DeniedOwnTypes =
    [
        typeof(SavePrefs),
        typeof(Savedata),
        typeof(Preferences),
        typeof(NetworkData),
        typeof(AtomicFile),
        typeof(SecureStore),
        typeof(EnginePaths),
        typeof(AnalyticsService.FileSink),
        typeof(ReadWrite),
        // Holds the typed passwords and the running sign-in's state and verifier.
        typeof(LoginScreen),
        typeof(Corvanth.Engine.UI.FilePicker),
        typeof(Corvanth.Engine.UI.FilePickerSession),
        typeof(Corvanth.Engine.UI.FilePickerDialog),
        typeof(Corvanth.Engine.UI.ImagePicker),
    ];

    // Members of reachable types that write or delete stored data at a path, folder, record or item a
    // script could choose or change: script and mod files, maps and their ground, workshop items and
    // downloads. The rest of these types stays in reach.
    private static readonly Dictionary<Type, string[]> StorageWriters = new()
    {
        [typeof(VyxScriptWrapper)] = [nameof(VyxScriptWrapper.SaveGlobally)],
        [typeof(VyxScriptLoader)] = [nameof(VyxScriptLoader.RemoveScript)],
        [typeof(ModData)] = [nameof(ModData.Save)],
        [typeof(ModsManager)] = [nameof(ModsManager.CreateNewLocalMod), nameof(ModsManager.RemoveMod)],
        [typeof(WorkshopRegistry)] =
        [
            nameof(WorkshopRegistry.RegisterOrUpdate), nameof(WorkshopRegistry.Unregister),
            nameof(WorkshopRegistry.DeleteWork), nameof(WorkshopRegistry.InstallWork),
        ],
        [typeof(WorkshopLoader)] = [nameof(WorkshopLoader.UpdateAllMods)],
        [typeof(NetworkAction)] =
        [
            nameof(NetworkAction.DownloadFile), nameof(NetworkAction.DownloadFileCoroutine),
            nameof(NetworkAction.DownloadDirectoryCoroutine),
        ],
        [typeof(Level)] = [nameof(Level.SaveLevel), nameof(Level.CreateNewMap), nameof(Level.mapify)],
        [typeof(LevelObjects)] = [nameof(LevelObjects.SaveObjects)],
        [typeof(LevelGround)] = [nameof(LevelGround.save)],
        [typeof(MatchTerrainToColliders)] = [nameof(MatchTerrainToColliders.WritePNG), nameof(MatchTerrainToColliders.Debug_Microtest)],
        [typeof(EditorPanel)] =
        [
            nameof(EditorPanel.SaveLevelInfo), nameof(EditorPanel.SetIcon), nameof(EditorPanel.DeleteCurrent),
            nameof(EditorPanel.Create), nameof(EditorPanel.Export),
        ],
    };

    private const string DeniedOwnNamespace = "Corvanth.Engine.Backends";

    private static readonly HashSet<string> OpenPlatformNamespaces = new(StringComparer.Ordinal)
    {
        "System.Collections",
        "System.Collections.Generic",
        "System.Collections.ObjectModel",
        "System.Collections.Specialized",
        "System.Numerics",
        "System.Linq",
        "Newtonsoft.Json.Linq",
    };

    private static readonly HashSet<Type> OpenPlatformTypes =
    [
        typeof(StringBuilder),
        // A type value only ever stands for the static side of the type it names (and is checked as
        // such), so System.Type may appear in collections and signatures.
        typeof(Type),
    ];

    // Plain values and helpers of the System namespace, by name (generic ones with their arity).
    private static readonly HashSet<string> OpenSystemNames = CreateOpenSystemNames();

    /// <summary>
    /// Null when scripts may use values of the type; otherwise the type that keeps it out (the type
    /// itself, or the element or type argument that is denied).
    /// </summary>
    internal static Type? DeniedPart(Type type) => Verdicts.GetOrAdd(type, static t => Judge(t));

    /// <summary>Whether the member writes or deletes stored data and so is out of scripts' reach.</summary>
    internal static bool WritesStorage(MemberInfo member) =>
        member.DeclaringType is { } declaring && StorageWriters.TryGetValue(declaring, out var names) && Array.IndexOf(names, member.Name) >= 0;

    /// <summary>Forgets the verdicts (a module was registered, so more types count as the game's).</summary>
    internal static void Forget() => Verdicts.Clear();

    private static Type? Judge(Type type)
    {
        if (type.IsPointer || type.IsFunctionPointer || type.IsUnmanagedFunctionPointer) return type;
        if (type.HasElementType) return DeniedPart(type.GetElementType()!);
        if (type.IsGenericParameter) return null;
        var definition = type;
        if (type.IsConstructedGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                var denied = DeniedPart(argument);
                if (denied != null) return denied;
            }
            definition = type.GetGenericTypeDefinition();
        }

        var outermost = definition;
        for (var level = definition; level != null; level = level.DeclaringType)
        {
            if (DeniedOwnTypes.Contains(level)) return type;
            outermost = level;
        }
        string ns = outermost.Namespace ?? "";
        if (ns == DeniedOwnNamespace || ns.StartsWith(DeniedOwnNamespace + ".", StringComparison.Ordinal)) return type;
        if (Array.IndexOf(ScriptModules.All, definition.Assembly) >= 0) return null;
        return IsOpenPlatformType(outermost, ns) ? null : type;
    }

    private static bool IsOpenPlatformType(Type outermost, string ns)
    {
        if (OpenPlatformNamespaces.Contains(ns) || OpenPlatformTypes.Contains(outermost)) return true;
        if (ns != "System") return false;
        return OpenSystemNames.Contains(outermost.Name) || typeof(Exception).IsAssignableFrom(outermost);
    }

    private static HashSet<string> CreateOpenSystemNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Object", "ValueType", "Enum", "Array", "String", "Boolean", "Char",
            "SByte", "Byte", "Int16", "UInt16", "Int32", "UInt32", "Int64", "UInt64", "Single", "Double", "Decimal", "Half",
            "DateTime", "DateTimeOffset", "TimeSpan", "DayOfWeek", "Guid", "Version", "Index", "Range",
            "Math", "MathF", "Random", "Convert", "BitConverter", "MidpointRounding",
            "StringComparison", "StringComparer", "StringSplitOptions",
            "Nullable", "Nullable`1", "Tuple", "ValueTuple",
            "Action", "Predicate`1", "Comparison`1", "Converter`2", "EventHandler", "EventHandler`1", "EventArgs",
            "IComparable", "IComparable`1", "IEquatable`1", "IFormattable", "IConvertible", "ICloneable", "IDisposable",
        };
        for (int arity = 1; arity <= 16; arity++) names.Add("Action`" + arity);
        for (int arity = 1; arity <= 17; arity++) names.Add("Func`" + arity);
        for (int arity = 1; arity <= 8; arity++)
        {
            names.Add("Tuple`" + arity);
            names.Add("ValueTuple`" + arity);
        }
        return names;
    }
}
