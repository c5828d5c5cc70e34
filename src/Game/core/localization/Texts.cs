using Corvanth.Engine;
using Newtonsoft.Json.Linq;

namespace Tarnvel;

/// <summary>
/// The program's text tables: interface texts by key and item names and descriptions by item id,
/// one table per language, with English ("EN") built in from "texts/english" and used as the
/// fallback. Every text that reaches the screen goes through <see cref="Loc"/>.
/// </summary>
public static class Texts
{
    public const string DEFAULT_LANG = "EN";
    public const string LanguagePreference = "GAME_LANGUAGE";
    private const string CurrencyKey = "USD";

    public static string CurrentLanguage = DEFAULT_LANG;
    public static readonly Dictionary<string, Dictionary<string, string>> languages = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Dictionary<int, string>> nameLanguages = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Dictionary<int, string>> descLanguages = new(StringComparer.Ordinal);
    public static string VERSION_ID = "";

    /// <summary>The keys of the built-in English table in their authored order (the pack editor lists them so).</summary>
    public static readonly List<string> EnglishKeys = [];

    static Texts()
    {
        BuildBuiltIn();
    }

    /// <summary>Rebuilds the built-in tables and drops every merged language (tests, and a content reload).</summary>
    public static void BuildBuiltIn()
    {
        languages.Clear();
        nameLanguages.Clear();
        descLanguages.Clear();
        EnglishKeys.Clear();
        CurrentLanguage = DEFAULT_LANG;
        VERSION_ID = Application.Version;
        languages[DEFAULT_LANG] = ReadEnglish();
        nameLanguages[DEFAULT_LANG] = [];
        descLanguages[DEFAULT_LANG] = [];
    }

    private static Dictionary<string, string> ReadEnglish()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        TextAsset? asset = Resources.Load<TextAsset>("texts/english");
        if (asset is null)
        {
            Log.Error("The English text table (texts/english) is missing; texts will show as their keys.");
            return table;
        }
        try
        {
            foreach (JProperty row in JObject.Parse(asset.Text).Properties())
            {
                table[row.Name] = row.Value.Value<string>() ?? "";
                EnglishKeys.Add(row.Name);
            }
        }
        catch (Exception e)
        {
            Log.Error("The English text table is damaged: " + e.Message);
        }
        return table;
    }

    public static string Loc(string key) => GetText(key);

    public static string GetText(string key)
    {
        string k = key.ToUpperInvariant();
        if (languages.TryGetValue(CurrentLanguage, out var table) && table.TryGetValue(k, out string? text) && !string.IsNullOrEmpty(text)) return text;
        if (CurrentLanguage != DEFAULT_LANG && languages.TryGetValue(DEFAULT_LANG, out var english) &&
            english.TryGetValue(k, out string? fallback) && !string.IsNullOrEmpty(fallback)) return fallback;
        Log.Warning("Missing translation for key: " + key);
        return key;
    }

    public static string GetName(int id) => Lookup(nameLanguages, id);

    public static string GetDesc(int id) => Lookup(descLanguages, id);

    private static string Lookup(Dictionary<string, Dictionary<int, string>> tables, int id)
    {
        if (tables.TryGetValue(CurrentLanguage, out var table) && table.TryGetValue(id, out string? text) && !string.IsNullOrEmpty(text)) return text;
        if (CurrentLanguage != DEFAULT_LANG && tables.TryGetValue(DEFAULT_LANG, out var english) &&
            english.TryGetValue(id, out string? fallback) && !string.IsNullOrEmpty(fallback)) return fallback;
        string digits = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Warning($"Missing translation for id: {digits}");
        return digits;
    }

    /// <summary>The label shown after rental prices.</summary>
    public static string CURRENCY => GetText(CurrencyKey);

    /// <summary>The current language becomes the stored choice ("EN" when none is stored).</summary>
    public static void LoadLanguages() => CurrentLanguage = Preferences.GetString(LanguagePreference, DEFAULT_LANG) is { Length: > 0 } code ? code : DEFAULT_LANG;

    public static void SetLanguage(string code)
    {
        if (languages.ContainsKey(code))
        {
            CurrentLanguage = code;
        }
        else
        {
            Log.Warning("Language " + code + " not found. Defaulting to English.");
            CurrentLanguage = DEFAULT_LANG;
        }
        Preferences.SetString(LanguagePreference, CurrentLanguage);
    }
}
