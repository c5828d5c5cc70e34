/*
 * Covers text lookup by key and by item id, language packs merged over the built-in English, and
 * the loader that gathers packs from the local and workshop folders. Texts and LocalizationLoader
 * keep their tables in static state, so the constructor rebuilds the English table and empties the
 * pack list before each test. Most tests add a pack, select its language and then look texts up; a
 * text the pack lacks is answered from English, and failing that the key itself comes back.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Localization;

public class TextsTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public TextsTests()
    {
        Log.ConsoleEnabled = false;
        Texts.BuildBuiltIn();
        LocalizationLoader.localizations.Clear();
    }

    public void Dispose()
    {
        // Rebuilding drops the packs' changes, such as a replaced English table, before other
        // tests read texts.
        Texts.BuildBuiltIn();
        data.Dispose();
    }

    /// <summary>
    /// Splits the rows into two parallel lists in which a key and its text share an index. A null
    /// text is allowed.
    /// </summary>
    private static SerializableLocalization Pack(string id, string name, params (string Key, string? Value)[] rows) => new()
    {
        id = id,
        name = name,
        keys = rows.Select(r => r.Key).ToList(),
        values = rows.Select(r => r.Value).ToList(),
    };

    [Fact]
    public void The_built_in_english_table_has_its_four_hundred_rows_in_order()
    {
        Assert.Equal(400, Texts.EnglishKeys.Count);
        Assert.Equal(["NO", "YES", "CANCEL"], Texts.EnglishKeys.Take(3));
        Assert.Equal("HAMMER_MENU", Texts.EnglishKeys[^1]);
        // The expected order is NOT_ENOUGH_MONEY, then the key held in Texts.CURRENCY, then BUY.
        int money = Texts.EnglishKeys.IndexOf("NOT_ENOUGH_MONEY");
        Assert.Equal("BUY", Texts.EnglishKeys[money + 2]);
        Assert.Equal(Texts.CURRENCY, Texts.EnglishKeys[money + 1]);
        Assert.Equal("Connect to\nDedicated Server", Texts.Loc("CORVANTH_MULTIPLAYER"));
        Assert.Equal("Type \"DELETE\"", Texts.Loc("TYPE_DELETE"));
    }

    [Theory]
    [InlineData("yes", "Yes")]
    [InlineData("YES", "Yes")]
    [InlineData("Register", "Log In")]
    [InlineData("map", "Map: ")]
    public void Keys_are_found_whatever_their_case(string key, string expected) => Assert.Equal(expected, Texts.Loc(key));

    [Fact]
    public void A_missing_key_comes_back_unchanged_and_logs_once_per_lookup()
    {
        using var capture = new LogCapture();
        Assert.Equal("no_such_Key", Texts.Loc("no_such_Key"));
        Assert.Equal("no_such_Key", Texts.GetText("no_such_Key"));
        // Two lookups must leave two entries: a missing key is logged again each time it is asked
        // for.
        Assert.Equal(2, capture.Count("Missing translation for key: no_such_Key"));
        Assert.Equal("42", Texts.GetName(42));
        Assert.True(capture.Contains("Missing translation for id: 42"));
    }

    [Fact]
    public void An_empty_pack_text_falls_back_to_english_and_a_pack_key_with_lower_case_letters_is_never_found()
    {
        // The three rows are three cases: a usable text, an empty text, and a key in lower case
        // that upper-cased lookups miss.
        LocalizationLoader.AddLocalization(Pack("RU", "Русский", ("YES", "Да"), ("NO", ""), ("cancel", "Отмена")));
        Texts.SetLanguage("RU");
        Assert.Equal("Да", Texts.Loc("yes"));
        Assert.Equal("No", Texts.Loc("NO"));
        // Keys are kept as the pack wrote them; only the asked key is upper-cased, so English answers.
        Assert.Equal("Cancel", Texts.Loc("CANCEL"));
        Assert.True(Texts.languages["RU"].ContainsKey("cancel"));
        Assert.Equal("Play", Texts.Loc("PLAYSINGLE"));
        // SetLanguage also stores the choice in the preferences.
        Assert.Equal("RU", Preferences.GetString("GAME_LANGUAGE"));
    }

    [Fact]
    public void A_pack_with_the_id_en_replaces_the_english_table_whole()
    {
        using var capture = new LogCapture();
        LocalizationLoader.AddLocalization(Pack("EN", "English+", ("YES", "Yep")));
        Assert.Equal("Yep", Texts.Loc("YES"));
        // The pack has no NO row and the built-in one is gone, so the key "NO" comes back instead
        // of the text "No".
        Assert.Equal("NO", Texts.Loc("NO"));
    }

    [Fact]
    public void An_unknown_language_selects_english_and_says_so()
    {
        using var capture = new LogCapture();
        Texts.SetLanguage("XX");
        Assert.Equal("EN", Texts.CurrentLanguage);
        Assert.True(capture.Contains("Language XX not found. Defaulting to English.", LogLevel.Warning));
    }

    [Fact]
    public void Item_names_and_descriptions_merge_by_id()
    {
        // Id 8 has a null name and must fall back to English. descValues has one entry more than
        // descKeys, and the surplus must be ignored.
        var pack = new SerializableLocalization
        {
            id = "DE",
            nameKeys = [7, 8],
            nameValues = ["Apfel", null],
            descKeys = [7],
            descValues = ["Ein Apfel", "ignored beyond the keys"],
        };
        // Gives English a name for id 8, so that the fallback has something to find.
        Texts.nameLanguages["EN"][8] = "Pear";
        LocalizationLoader.AddLocalization(pack);
        Texts.SetLanguage("DE");
        Assert.Equal("Apfel", Texts.GetName(7));
        Assert.Equal("Pear", Texts.GetName(8));
        Assert.Equal("Ein Apfel", Texts.GetDesc(7));
    }

    [Fact]
    public void A_local_pack_beats_a_workshop_pack_of_the_same_id_and_is_marked_as_a_test()
    {
        string item = ReadWrite.PATH + "/workshop/55";
        ReadWrite.SerializeJSON(item + "/map/map.json", false, Pack("FR", "Français", ("YES", "Oui (atelier)")), false);
        // The workType in info.json decides whether a workshop item is read as a pack. Item 56
        // holds a valid pack but is marked as an addon, so IT must not appear.
        ReadWrite.SerializeJSON(item + "/info.json", false, new WorkInfo { workId = "55", workType = "localization" }, false);
        string other = ReadWrite.PATH + "/workshop/56";
        ReadWrite.SerializeJSON(other + "/map/map.json", false, Pack("IT", "Italiano", ("YES", "Sì")), false);
        ReadWrite.SerializeJSON(other + "/info.json", false, new WorkInfo { workId = "56", workType = "addon" }, false);
        ReadWrite.SerializeJSON(LocalizationLoader.LocalFolder + "fr.json", Pack("FR", "Français", ("YES", "Oui")));
        // The malformed file must not stop the refresh from loading fr.json beside it.
        File.WriteAllText(ReadWrite.PATH + LocalizationLoader.LocalFolder + "broken.json", "{ nope");

        LocalizationLoader.Refresh();
        // Both packs stay in the list under the id FR. The local one comes second and its text
        // "Oui" is the one found.
        Assert.Equal(["Français", "Français (TEST)"], LocalizationLoader.localizations.Select(l => l.name));
        Assert.False(Texts.languages.ContainsKey("IT"));
        Texts.SetLanguage("FR");
        Assert.Equal("Oui", Texts.Loc("YES"));

        // A fresh engine: no loader left awake by an earlier test.
        var host = new HeadlessHost();
        // Writing the preference does not switch the language by itself. The task event makes an
        // awake loader refresh, and the stored language is then applied.
        Preferences.SetString("GAME_LANGUAGE", "EN");
        WorkshopRegistry.RaiseTaskComplete(new CurrentWorkTask());
        Assert.Equal("FR", Texts.CurrentLanguage); // no loader is awake, so nothing refreshed
        new GameObject("loc").AddComponent<LocalizationLoader>();
        WorkshopRegistry.RaiseTaskComplete(new CurrentWorkTask());
        Assert.Equal("EN", Texts.CurrentLanguage);
    }

    [Fact]
    public void The_loader_routine_reports_loaded_after_one_frame()
    {
        var host = new HeadlessHost();
        var loader = new GameObject("loc").AddComponent<LocalizationLoader>();
        loader.StartCoroutine(loader.Load());
        // The routine does not finish within StartCoroutine, so Loaded turns true after the host's
        // next step.
        Assert.False(loader.Loaded);
        host.Step();
        Assert.True(loader.Loaded);
        Assert.Equal("Loading localization...", LoadingScreen.text);
    }
}
