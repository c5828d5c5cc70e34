using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// Merges the language packs into the text tables at start-up and after every completed workshop
/// task: workshop packs first, then local ones (so a local pack beats a workshop pack of the same id).
/// </summary>
public class LocalizationLoader : Behaviour, ILoader
{
    public const string LocalFolder = "/local/localization/";
    private const string TestSuffix = " (TEST)";

    public static readonly List<SerializableLocalization> localizations = [];

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    protected override void Awake()
    {
        WorkshopRegistry.onTaskComplete += OnWorkshopTask;
    }

    protected override void OnDestroy()
    {
        WorkshopRegistry.onTaskComplete -= OnWorkshopTask;
    }

    private static void OnWorkshopTask(CurrentWorkTask task) => Refresh();

    public IEnumerator Load()
    {
        yield return null;
        LoadingScreen.text = "Loading localization...";
        Refresh();
        Loaded = true;
    }

    public static void Refresh()
    {
        localizations.Clear();
        WorkshopLoader.GetAllOfType("/map/map.json", out List<SerializableLocalization?> packs, out List<WorkInfo?> infos);
        for (int i = 0; i < packs.Count && i < infos.Count; i++)
        {
            SerializableLocalization? pack = packs[i];
            WorkInfo? info = infos[i];
            if (pack is null || info is null || info.workType != "localization") continue;
            LoadingScreen.text = "Adding workshop local: " + pack.name;
            AddLocalization(pack);
        }
        foreach (SerializableLocalization pack in GetLocalLocals(p => p.name += TestSuffix))
        {
            LoadingScreen.text = "Adding workshop local: " + pack.name;
            AddLocalization(pack);
        }
        Texts.LoadLanguages();
    }

    /// <summary>Reads every ".json" pack of the local folder (created when missing); unreadable files are skipped.</summary>
    public static List<SerializableLocalization> GetLocalLocals(Action<SerializableLocalization>? action)
    {
        var result = new List<SerializableLocalization>();
        foreach (string file in ReadWrite.GetFiles(LocalFolder))
        {
            if (!file.EndsWith(".json", StringComparison.Ordinal)) continue;
            SerializableLocalization? pack = ReadWrite.DeserializeJSON<SerializableLocalization>(file, false, false);
            if (pack?.id is null) continue;
            action?.Invoke(pack);
            result.Add(pack);
        }
        return result;
    }

    /// <summary>
    /// Merges one pack as a whole language, replacing any earlier table of its id. Keys are stored
    /// exactly as the pack wrote them (the pack editor reads them back so); lookups upper-case only
    /// the key they ask for, so an entry whose key has lower-case letters is never found.
    /// </summary>
    public static void AddLocalization(SerializableLocalization pack)
    {
        localizations.Add(pack);
        string id = pack.id ?? "";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        Pair(pack.keys, pack.values, (k, v) => texts[k] = v);
        Texts.languages[id] = texts;
        var names = new Dictionary<int, string>();
        Pair(pack.nameKeys, pack.nameValues, (k, v) => names[k] = v);
        Texts.nameLanguages[id] = names;
        var descs = new Dictionary<int, string>();
        Pair(pack.descKeys, pack.descValues, (k, v) => descs[k] = v);
        Texts.descLanguages[id] = descs;
    }

    private static void Pair<TKey>(List<TKey>? keys, List<string?>? values, Action<TKey, string> store)
    {
        if (keys is null || values is null) return;
        int n = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < n; i++)
        {
            string? value = values[i];
            if (string.IsNullOrEmpty(value) || keys[i] is null) continue;
            store(keys[i], value);
        }
    }
}
