using System.Text;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>
/// The menu's map dialog for the world editor: choose one of the editable maps, give it an icon, a
/// shown name and a description, publish it, delete it, create a new one and run it in the editor.
/// In a development build it also exports the map as a built-in map (its zip and its entry in the
/// built-in map list).
/// </summary>
public static class EditorPanel
{
    public const int NAME_MIN = 3, NAME_MAX = 80;
    public const int DESCRIPTION_MIN = 3, DESCRIPTION_MAX = 1024;
    public const string MapsInfoFile = "mapsInfo.json";

    /// <summary>What the icon place shows while the map has no icon of its own.</summary>
    public const string NoIcon = "textures/icons/editor";

    /// <summary>The map the dialog shows and acts on; -1 before one is chosen.</summary>
    public static int currentEditorMapId = -1;

    /// <summary>The dialog open now, for tests and for closing it.</summary>
    public static DialogPanel? panel;

    /// <summary>Whether this is a development build, which may list built-in maps and export maps.</summary>
    public static Func<bool> isAuthoring = static () => Application.IsEditor;

    /// <summary>The picker that chooses the icon file (the device's gallery, else the image file picker).</summary>
    public static Action<string, string, Action<string?>> pickImage = static (title, type, done) => ImagePicker.Pick(title, type, done);

    /// <summary>The menu notice.</summary>
    public static Action<string> notice = static text => RegisterUI.openError(text, "");

    /// <summary>The maps the dialog lists, in catalogue order: editable local maps (any local map in a development build).</summary>
    public static List<LevelInfo> ListedMaps()
    {
        var listed = new List<LevelInfo>();
        foreach (LevelInfo level in MapsLoader.levels)
        {
            if (level is null || level.isWorkshop) continue;
            if (level.isEditable || isAuthoring()) listed.Add(level);
        }
        return listed;
    }

    public static LevelInfo? Current => MapsLoader.GetLevelById(currentEditorMapId);

    public static void OpenEditorPanel()
    {
        List<LevelInfo> listed = ListedMaps();
        if (listed.Count == 0)
        {
            OpenCreateEditorMap();
            return;
        }
        int index = listed.FindIndex(l => l.id == currentEditorMapId);
        if (index < 0)
        {
            currentEditorMapId = listed[0].id;
            index = 0;
        }
        LevelInfo map = listed[index];

        var options = new MyDropdownOption[listed.Count];
        for (int i = 0; i < listed.Count; i++) options[i] = new MyDropdownOption(listed[i].name);
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("Editor_Panel"),
        [
            new DialogDropdown(Texts.Loc("Map"), v =>
            {
                if (v < 0 || v >= listed.Count) return;
                currentEditorMapId = listed[v].id;
                dialog?.Close(true);
                OpenEditorPanel();
            }, index, null, options),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("Browse_Level_Icon"), BrowseIcon, low: true, bottom: true),
                new DialogImage(null, Maps.GetIcon(map.id, true) ?? Resources.Load<Sprite>(NoIcon), null),
            ]),
            new DialogInput(Texts.Loc("Level_Name"), text => SetPublicName(map, text), input => OnLeave(input), map.PublicName),
            new DialogInput(Texts.Loc("Level_Description"), text => SetDescription(map, text), input =>
            {
                OnLeave(input);
                if (input.Input is { } field)
                {
                    field.LineType = InputLineType.MultiLineNewline;
                    if (field.TextComponent is { } shown) shown.Alignment = TextAnchor.UpperLeft;
                }
                if (input.GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, 200f);
            }, map.description),
            isAuthoring() ? new DialogButton("Exp*", Export, low: true, bottom: true) : null,
            new DialogParent(
            [
                new DialogButton(Texts.Loc("Publish"), Publish, low: true, bottom: true),
                new DialogButton(Texts.Loc("Delete"), ConfirmDelete, low: true, bottom: true),
            ]),
            new DialogButton(Texts.Loc("Create_editor_Map"), () =>
            {
                DialogBuilder.Close(true);
                OpenCreateEditorMap();
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("Run_editor_map"), usedHostEditor, bottom: true),
        ]);
        dialog.preferences ??= new DialogPreferences();
        dialog.preferences.closeOption = true;
        panel = dialog;
        DialogBuilder.Open(dialog, true);
    }

    private static void OnLeave(MyInputField input) => input.Input?.OnEndEdit.AddListener(_ => SaveLevelInfo());

    /// <summary>A shown name of 3 to 80 characters is kept; others are not.</summary>
    public static bool SetPublicName(LevelInfo map, string text)
    {
        if (text is null || text.Length < NAME_MIN || text.Length > NAME_MAX) return false;
        map.publicName = text;
        return true;
    }

    /// <summary>A description of 3 to 1024 characters is kept; others are not.</summary>
    public static bool SetDescription(LevelInfo map, string text)
    {
        if (text is null || text.Length < DESCRIPTION_MIN || text.Length > DESCRIPTION_MAX) return false;
        map.description = text;
        return true;
    }

    /// <summary>
    /// The map files belong to the player: a running script (a mod's, the host's, a downloaded one)
    /// may not write, copy into or delete them by any route, a dialog button's click included.
    /// </summary>
    private static bool RefusedToScripts(string action)
    {
        if (!VyxScript.ScriptEngine.IsRunning) return false;
        Log.Warning($"The map menu refused to {action}: a script is running, and scripts may not change map files.");
        return true;
    }

    /// <summary>Writes the current map's record into its folder.</summary>
    public static void SaveLevelInfo()
    {
        if (Current is not { } map || map.isWorkshop || RefusedToScripts("write the map's record")) return;
        if (!IsMapFolder(map))
        {
            Log.Warning($"Map '{map.name}' names no folder of its own; its record is not written.");
            return;
        }
        ReadWrite.SerializeJSON(MapsLoader.path + map.name + Level.INFO_PATH, map);
    }

    /// <summary>
    /// The map's folder is one plain folder right inside the maps folder: deleting or writing it can
    /// never reach anything else, whatever the catalogue record holds.
    /// </summary>
    public static bool IsMapFolder(LevelInfo map)
    {
        string name = map.name ?? "";
        if (map.isWorkshop || name.Length == 0 || name == "." || name == ".." || name.Trim().Length != name.Length
            || name.IndexOfAny(['/', '\\', ':']) >= 0 || !ReadWrite.IsValidFileName(name)) return false;
        try
        {
            string maps = Path.GetFullPath(ReadWrite.PATH + MapsLoader.path);
            string folder = Path.GetFullPath(map.Path);
            return string.Equals(Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar)), maps.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
        }
        catch (Exception e)
        {
            Log.Warning($"Map '{name}' has no usable folder: {e.Message}");
            return false;
        }
    }

    // ---------------- icon ----------------

    public static void BrowseIcon() => pickImage("Select an icon", "image/*", SetIcon);

    /// <summary>Copies a picked image into the current map's folder as "icon" with the picked file's extension, replacing the old icon.</summary>
    public static void SetIcon(string? picked)
    {
        if (string.IsNullOrEmpty(picked) || Current is not { } map || !IsMapFolder(map) || RefusedToScripts("set the map's icon")) return;
        string old = map.GetIconPath();
        if (old.Length > 0) ReadWrite.DeleteFile(old, false);
        string extension = Path.GetExtension(picked);
        string target = map.Path + Path.DirectorySeparatorChar + "icon" + (extension.Length > 0 ? extension : ".png");
        try
        {
            ReadWrite.CopyFileNoPath(picked, target);
        }
        catch (Exception e)
        {
            Log.Error($"The icon '{picked}' could not be copied: {e.Message}");
            return;
        }
        DialogBuilder.Close(true);
        OpenEditorPanel();
    }

    // ---------------- publish and delete ----------------

    public static void Publish()
    {
        if (Current is not { } map) return;
        Mods.PublishPanel.ConfirmPublishingPanel(map.PublicName, map.description, "map", MapsLoader.path + map.name,
            map.id.ToString(System.Globalization.CultureInfo.InvariantCulture), map.GetIconPath());
    }

    public static void ConfirmDelete()
    {
        DialogPanel? confirm = null;
        confirm = new DialogPanel(Texts.Loc("DELETE"),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("CONTINUE"), () => DeleteCurrent(), low: true, bottom: true),
                new DialogButton(Texts.Loc("CANCEL"), () => confirm?.Close(true), bottom: true),
            ]),
        ]);
        DialogBuilder.Open(confirm, true);
    }

    /// <summary>Deletes the current map's folder and takes it out of the catalogue, then shows the dialog again.</summary>
    public static bool DeleteCurrent()
    {
        if (Current is not { } map || RefusedToScripts("delete a map")) return false;
        if (!IsMapFolder(map))
        {
            Log.Warning($"Map '{map.name}' names no folder of its own; nothing is deleted.");
            return false;
        }
        ReadWrite.DeleteFolder(map.Path, false);
        MapsLoader.levels.Remove(map);
        DialogBuilder.Close(true);
        OpenEditorPanel();
        return true;
    }

    // ---------------- new map ----------------

    public static void OpenCreateEditorMap()
    {
        string name = "New Level";
        int size = 2;
        var dialog = new DialogPanel(Texts.Loc("Create_editor_Map"),
        [
            new DialogInput(Texts.Loc("Level_Name"), text => name = text ?? "", "New Level"),
            new DialogDropdown(Texts.Loc("Level_Size"), v => size = v, 2, null,
            [
                new MyDropdownOption(Texts.Loc("Tiny")), new MyDropdownOption(Texts.Loc("Small")), new MyDropdownOption(Texts.Loc("Medium")),
                new MyDropdownOption(Texts.Loc("Large")), new MyDropdownOption(Texts.Loc("Insane")),
            ]),
            new DialogButton(Texts.Loc("BACK"), () => DialogBuilder.Close(true), low: true, bottom: true),
            new DialogButton(Texts.Loc("Create_editor_Map"), () => Create(name, size), bottom: true),
        ]);
        panel = dialog;
        DialogBuilder.Open(dialog, true);
    }

    /// <summary>Creates a map of that name and size class, or shows the notice for a refused name.</summary>
    public static bool Create(string name, int size)
    {
        if (RefusedToScripts("create a map")) return false;
        if (!Level.CheckMapName(name))
        {
            notice(Texts.Loc("Incorrect_Level_Name"));
            return false;
        }
        Level.CreateNewMap(name, Math.Clamp(size, 0, 4));
        DialogBuilder.Close(true);
        OpenEditorPanel();
        return true;
    }

    // ---------------- run ----------------

    /// <summary>Runs the current map in the editor, offline.</summary>
    public static void usedHostEditor()
    {
        ServerSetting.name = "singleplayer";
        ServerSetting.mode = 0;
        ServerSetting.dedicated = false;
        ServerSetting.save = false;
        ServerSetting.map = currentEditorMapId;
        ServerSetting.pvp = true;
        ServerSetting.isEditor = true;
        PlayUI.close();
        DialogBuilder.Close(true);
        NetworkManager.PlayOffline();
    }

    // ---------------- export ----------------

    /// <summary>Adds or updates the current map's entry in the built-in map list and writes its zip beside it.</summary>
    public static void Export()
    {
        if (Current is not { } map || !IsMapFolder(map) || RefusedToScripts("export a map")) return;
        string root = EnginePaths.ApplicationDataPath;
        string listFile = Path.Combine(root, MapsInfoFile);
        MapStreamingList list = ReadList(listFile);
        MapStreamingInfo? entry = list.maps.Find(e => e is not null && e.id == map.id);
        if (entry is not null)
        {
            map.saveVersion++;
            SaveLevelInfo();
        }
        else
        {
            entry = new MapStreamingInfo { id = map.id };
            list.maps.Add(entry);
        }
        entry.version = map.saveVersion;
        entry.gameVersion = Texts.VERSION_ID;
        entry.path = map.name;
        entry.name = map.name;
        entry.publicName = map.PublicName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "maps"));
            AtomicFile.WriteAllBytes(listFile, new UTF8Encoding(false).GetBytes(JsonConvert.SerializeObject(list, Formatting.Indented)));
            ReadWrite.Compress(map.Path, Path.Combine(root, "maps", map.name + ".zip"));
        }
        catch (Exception e)
        {
            Log.Error($"Map '{map.name}' could not be exported: {e.Message}");
            return;
        }
        notice("Done");
    }

    /// <summary>The built-in map list at that file; a missing or unreadable one gives an empty list.</summary>
    public static MapStreamingList ReadList(string file)
    {
        try
        {
            if (File.Exists(file) && JsonConvert.DeserializeObject<MapStreamingList>(File.ReadAllText(file, Encoding.UTF8)) is { } read)
            {
                read.maps ??= [];
                read.maps.RemoveAll(static m => m is null);
                return read;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"The built-in map list '{file}' does not read ({e.Message}); a new one is written.");
        }
        return new MapStreamingList();
    }
}
