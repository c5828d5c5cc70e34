/*
 * Lets a modder edit, create and publish language packs in dialogs. OpenLocalizationModding is the
 * hub: it loads the local packs, builds one row per English entry and is called again whenever
 * another pack or table is chosen, so the dialog is rebuilt rather than updated. Typing changes
 * only the pack in memory; SaveLoc writes it to its file, and so has to run before a rebuild loads
 * the packs again. A pack keeps each table as two parallel lists, keys and values, which
 * EnsureEntry holds in step.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;

namespace Tarnvel;

public partial class PlayUI
{
    public const string LocalizationFolder = LocalizationLoader.LocalFolder;
    /// <summary>
    /// Caption of the dropdown's first entry, which stands for no pack; the id passed on for that
    /// entry is "0".
    /// </summary>
    public const string EnglishId = "EN";

    /// <summary>Where the pack's workshop picture comes from (tests replace it).</summary>
    public static Action<string?, string?, Action<string?>> pickLocalizationIcon = ImagePicker.Pick;

    /// <summary>
    /// The language-pack editor on the pack <paramref name="id"/> ("0", or an id no pack has: none) and the
    /// table <paramref name="type"/> (0 texts, 1 item names, 2 item descriptions): one row per English
    /// entry, with the pack's translation to edit when a pack is chosen.
    /// </summary>
    public static DialogPanel OpenLocalizationModding(string id, int type)
    {
        DialogBuilder.Close(true);
        // An unknown table falls back to the texts. The choice is kept in a static field so that
        // returning from the create dialog shows the same table.
        localizationType = type is >= 0 and <= 2 ? type : 0;
        ReadWrite.CreateFolder(LocalizationFolder, true);

        SerializableLocalization? pack = null;
        int packIndex = -1;
        var labels = new List<MyDropdownOption> { new(EnglishId) };
        List<SerializableLocalization> packs = LocalizationLoader.GetLocalLocals(p =>
        {
            if (p.id == id)
            {
                pack = p;
                // Taken before this pack's label is added, while labels already holds the English
                // entry: the first pack sees a count of 1 and gets index 0. The dropdown adds 1
                // again, so no match (-1) selects English at 0.
                packIndex = labels.Count - 1;
            }
            labels.Add(new MyDropdownOption(RentAServer.Escaped(PackLabel(p))));
        });

        var components = new List<DialogComponent?>();
        if (pack is not null) components.Add(new DialogButton(Texts.Loc("PUBLISH"), () => PublishPack(pack), low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("CREATE"), OpenCreateLocalization, low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () =>
        {
            DialogBuilder.Close(true);
            TitleUI.close();
            open();
            OpenModdingPage();
            SaveLoc(pack);
        }, bottom: true));
        components.Add(new DialogDropdown(Texts.Loc("CUSTOM_LANGUAGES"), choice =>
        {
            SaveLoc(pack);
            // Entry 0 is English, so choice 2 means packs[1]. This relies on GetLocalLocals
            // returning the packs in the order in which it handed them to the callback that built
            // the labels.
            string next = choice <= 0 || choice > packs.Count ? "0" : packs[choice - 1].id ?? "0";
            OpenLocalizationModding(next, localizationType);
        }, packIndex + 1, null, [.. labels]));
        components.Add(new DialogDropdown(Texts.Loc("LOCALIZATION_TYPE"), choice =>
        {
            // Saved first because reopening loads the packs again and edits held only in memory
            // would be lost.
            SaveLoc(pack);
            OpenLocalizationModding(id, choice);
        }, localizationType, null, [new MyDropdownOption(Texts.Loc("TEXTS")), new MyDropdownOption(Texts.Loc("ITEM_NAMES")), new MyDropdownOption(Texts.Loc("ITEM_DESC"))]));
        if (pack is not null) components.Add(new DialogInput(Texts.Loc("DESCRIPTION"), text => pack.description = text, pack.description));

        foreach ((string key, string english) in EnglishTable(localizationType))
        {
            var row = new List<DialogComponent?>
            {
                new DialogButton(RentAServer.Escaped(key), () => MiscExtensions.CopyTextToClipboard(key), low: true),
                new DialogButton(RentAServer.Escaped(english), () => MiscExtensions.CopyTextToClipboard(english), low: true),
            };
            // Building the input also adds a missing key to the pack, so viewing a table is enough
            // to give the pack an entry for each English key, and the next save writes them.
            if (pack is not null) row.Add(TranslationInput(pack, localizationType, key));
            components.Add(new DialogParent([.. row]));
        }

        var dialog = new DialogPanel(Texts.Loc("LOCALIZATION_MODDING"), new DialogPreferences { usePagination = true }, [.. components]);
        dialog.Open(true);
        return dialog;
    }

    /// <summary>How a pack is named in the dropdown: English name, own name and region.</summary>
    public static string PackLabel(SerializableLocalization pack) => pack.nameEnglish + " (" + pack.name + ") <" + pack.region + ">";

    /// <summary>The English entries of a table in the editor's order: texts as the table has them, items by id.</summary>
    public static List<(string Key, string English)> EnglishTable(int type)
    {
        var rows = new List<(string, string)>();
        if (type == 0)
        {
            Texts.languages.TryGetValue(Texts.DEFAULT_LANG, out Dictionary<string, string>? english);
            // EnglishKeys sets the order. A key without a value still gets a row with empty text,
            // whereas the item tables below give no rows when the default language is absent.
            foreach (string key in Texts.EnglishKeys) rows.Add((key, english is not null && english.TryGetValue(key, out string? value) ? value : ""));
            return rows;
        }
        Dictionary<string, Dictionary<int, string>> tables = type == 1 ? Texts.nameLanguages : Texts.descLanguages;
        if (!tables.TryGetValue(Texts.DEFAULT_LANG, out Dictionary<int, string>? items)) return rows;
        // Sorted as numbers, so 2 comes before 10. The invariant format matches the parse in
        // EnsureEntry, which turns the key back into an id.
        foreach (KeyValuePair<int, string> item in items.OrderBy(i => i.Key)) rows.Add((item.Key.ToString(CultureInfo.InvariantCulture), item.Value ?? ""));
        return rows;
    }

    /// <summary>The pack's input for one entry; a key the pack lacks is added with an empty value.</summary>
    private static DialogInput TranslationInput(SerializableLocalization pack, int type, string key)
    {
        // The edit callback below keeps this position, which stays right only as long as entries
        // are appended and not removed or reordered while the dialog is open.
        int position = EnsureEntry(pack, type, key);
        string current = Values(pack, type)[position] ?? "";
        // Declared before it is assigned because the widget callback refers to the very input
        // being constructed; the callback tests for null in case it runs too early.
        DialogInput? input = null;
        input = new DialogInput("New", text => MyAsync.Try(() => Values(pack, type)[position] = text), widget =>
        {
            if (widget.Input is not { } field) return;
            field.LineType = InputLineType.MultiLineNewline;
            field.SetTextWithoutNotify(current);
            field.OnEndEdit.AddListener(text =>
            {
                if (input is not null) input.defaultText = text;
            });
        }, current);
        return input;
    }

    /// <summary>The position of <paramref name="key"/> in the pack's table, appending it with an empty value when missing.</summary>
    public static int EnsureEntry(SerializableLocalization pack, int type, string key)
    {
        // Type must be 0, 1 or 2, as the editor ensures; the key list chosen below and this value
        // list have to belong to the same table.
        List<string?> values = Values(pack, type);
        if (type == 0)
        {
            List<string> keys = pack.keys ??= [];
            int at = keys.IndexOf(key);
            // A known key whose value list is too short falls through to the padding. With keys A,
            // B, C and one value, C is at 2, so two empty values are added and 2 is returned.
            if (at >= 0 && at < values.Count) return at;
            if (at < 0)
            {
                keys.Add(key);
                at = keys.Count - 1;
            }
            while (values.Count <= at) values.Add("");
            return at;
        }
        List<int> ids = (type == 1 ? pack.nameKeys ??= [] : pack.descKeys ??= []);
        // Throws on a key that is not a whole number; the editor passes the ids that EnglishTable
        // formatted.
        int id = int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture);
        int found = ids.IndexOf(id);
        if (found < 0)
        {
            ids.Add(id);
            found = ids.Count - 1;
        }
        while (values.Count <= found) values.Add("");
        return found;
    }

    /// <summary>
    /// A missing list is created and stored in the pack itself, so what callers write into the
    /// result is part of the pack when it is saved.
    /// </summary>
    private static List<string?> Values(SerializableLocalization pack, int type) => type switch
    {
        1 => pack.nameValues ??= [],
        2 => pack.descValues ??= [],
        _ => pack.values ??= [],
    };

    /// <summary>Writes the pack to its file in the local language folder; nothing without a pack.</summary>
    public static void SaveLoc(SerializableLocalization? pack)
    {
        // A pack without an id has no file name, so it is skipped silently like a missing pack. An
        // unsuitable id is logged and refused: "../a", for example, would lead out of the language
        // folder.
        if (pack?.id is not { } id) return;
        // The id names the file: only a plain name may.
        if (id.Length == 0 || id == "." || id == ".." || id.IndexOfAny(['/', '\\']) >= 0 || !ReadWrite.IsValidFileName(id))
        {
            Log.Error("Refused to save a language pack with the id: " + id);
            return;
        }
        Log.Info("Localization saved: " + id);
        ReadWrite.SerializeJSON(LocalizationFolder + id + ".json", pack);
    }

    private static void PublishPack(SerializableLocalization pack)
    {
        // Publishing hands over the path of the pack's file, so the file must hold the latest
        // edits first. If no picture is picked, the save remains and nothing is published.
        SaveLoc(pack);
        pickLocalizationIcon("Choose Localization Icon", "image/*", picture =>
        {
            if (string.IsNullOrEmpty(picture)) return;
            PublishPanel.ConfirmPublishingPanel(PackLabel(pack), pack.description ?? "", "localization", LocalizationFolder + pack.id + ".json", pack.id ?? "", picture);
        });
    }

    private static void OpenCreateLocalization()
    {
        // The inputs write into these captured variables, and the Create button reads them when
        // pressed. If CreateLocalization rejects them, the editor is not reopened.
        string name = "", english = "", region = "";
        new DialogPanel(Texts.Loc("CREATE_LOCALIZATION"),
        [
            new DialogInput(Texts.Loc("LOCALIZATION_NAME"), text => name = text ?? "", ""),
            new DialogInput(Texts.Loc("LOCALIZATION_NAME_ENGLISH"), text => english = text ?? "", ""),
            new DialogInput(Texts.Loc("LOCALIZATION_REGION"), text => region = text ?? "", widget =>
            {
                // Matches the limit of 2 that CreateLocalization checks again for callers that do
                // not come through this dialog.
                if (widget.Input is { } field) field.CharacterLimit = 2;
            }, ""),
            new DialogButton(Texts.Loc("CREATE"), () =>
            {
                if (CreateLocalization(name, english, region) is { } made) OpenLocalizationModding(made.id!, localizationType);
            }, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => OpenLocalizationModding("0", localizationType), low: true, bottom: true),
        ]).Open(true);
    }

    /// <summary>A new pack written at once; null (and nothing shown) unless the three texts are given and the region has at most 2 characters.</summary>
    public static SerializableLocalization? CreateLocalization(string name, string nameEnglish, string region)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(nameEnglish) || string.IsNullOrEmpty(region) || region.Length > 2) return null;
        var pack = new SerializableLocalization
        {
            id = Guid.NewGuid().ToString(),
            author = LoginData.userId,
            name = name,
            nameEnglish = nameEnglish,
            region = region,
        };
        // Ensured here too, so the method also works when the editor has not been opened before.
        ReadWrite.CreateFolder(LocalizationFolder, true);
        SaveLoc(pack);
        return pack;
    }
}
