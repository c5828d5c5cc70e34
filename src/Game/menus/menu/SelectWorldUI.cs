using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>
/// The worlds saved on this device: one row per valid world record, with rename, delete and create,
/// and the selected world played alone or, when the server browser handed over a server to host,
/// hosted through the relay lobby. A plain object with static state, built once per menu load.
/// </summary>
public partial class SelectWorldUI
{
    public const string PanelName = "SelectWorld_Panel";
    public const string RowTemplateName = "World_Button";
    public const string NoWorldMessageName = "No_World_Message";
    public const string BackIcon = "Textures/Icons/back";

    /// <summary>The play button's label when the list plays alone.</summary>
    public const string PlaySelectedCaption = "Play selected";

    /// <summary>The first single-player game on each map starts the day clock at 0; this key remembers it per map.</summary>
    public const string FirstEntranceKey = "FirstSingleplayerEntrance";

    /// <summary>The delay between the "connecting" notice and the start, so the notice shows.</summary>
    public const float StartDelay = 0.3f;

    public static PendrovaPanel? window;
    public static CanvasGroup? mapDetails;
    public static CanvasGroup? optionDetails;
    public static Text? header;
    public static Text? mapHeader;
    public static Text? mapDescription;
    public static Image? mapIcon;
    public static Button? editButton;
    public static Button? deleteButton;
    public static Button? playButton;
    public static Button? createButton;
    public static Transform? worldContent;
    public static GameObject? worldButtonPrefab;
    public static GameObject? noWorldMessagePrefab;

    /// <summary>The selected row's index; -1 for none.</summary>
    public static int selectedWorld = -1;

    public static WorldSaveInfo? selectedSaveInfo;

    /// <summary>The rows of the list, in the order they were added (a row's index is its place here).</summary>
    public static readonly List<GameObject> rows = [];

    /// <summary>The server the server browser handed over to host; none when the list plays alone.</summary>
    public static Server? desiredServerToHost;

    public SelectWorldUI()
    {
        window = MenuControls.Panel(PanelName, "world list");
        if (window is null) return;
        mapDetails = MenuControls.Find<CanvasGroup>(window, "Map_Details");
        optionDetails = MenuControls.Find<CanvasGroup>(window, "Option_Details");
        header = MenuControls.Find<Text>(window, "Header");
        mapHeader = MenuControls.Find<Text>(window, "Map_Header");
        mapDescription = MenuControls.Find<Text>(window, "Map_Description");
        mapIcon = MenuControls.Find<Image>(window, "Map_Icon");
        worldContent = window.FindObject("World_Content")?.Transform;
        worldButtonPrefab = window.FindObject(RowTemplateName);
        noWorldMessagePrefab = window.FindObject(NoWorldMessageName);
        // Both are templates for the list's own copies.
        worldButtonPrefab?.SetActive(false);
        noWorldMessagePrefab?.SetActive(false);

        Button? back = MenuControls.Bind(window, "Back_Button", Texts.Loc("BACK"), close);
        MenuControls.SetSecondImage(back, BackIcon);
        editButton = MenuControls.Bind(window, "Edit_Button", Texts.Loc("EDIT"), OpenRenameDialog);
        deleteButton = MenuControls.Bind(window, "Delete_Button", Texts.Loc("DELETE"), OpenDeleteDialog);
        createButton = MenuControls.Bind(window, "Create_Button", Texts.Loc("CREATE"), CreateWorldUI.open);
        playButton = MenuControls.Bind(window, "Play_Button", PlaySelectedCaption, PlayAction);

        // The server browser's host flow opens this list and hands it the server to host.
        ServerBrowserUI.hostOnWorldScreen = server =>
        {
            open();
            desiredServerToHost = server;
            if (playButton is not null) MenuControls.SetCaption(playButton.GameObject, Texts.Loc("HOST_SELECTED"));
        };
    }

    public static void open()
    {
        desiredServerToHost = null;
        window?.Show();
        RefreshList();
        if (playButton is not null) MenuControls.SetCaption(playButton.GameObject, PlaySelectedCaption);
    }

    public static void close()
    {
        window?.Hide();
        ClearData();
        desiredServerToHost = null;
    }

    /// <summary>The profile folder of the worlds, under the preference store's "saves".</summary>
    public static string WorldsFolder => Path.Combine(SavePrefs.RootFolder, Savedata.WORLDS_PATH.TrimEnd('/'));

    public static string Profile(int id) => Savedata.WORLDS_PATH + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The valid world records on disk, in the order the file system lists their folders.</summary>
    public static List<WorldSaveInfo> ScanWorlds()
    {
        var worlds = new List<WorldSaveInfo>();
        string folder = WorldsFolder;
        string[] entries;
        try
        {
            Directory.CreateDirectory(folder);
            entries = Directory.GetDirectories(folder);
        }
        catch (Exception e)
        {
            Log.Error("The world folders could not be listed: " + e.Message);
            return worlds;
        }
        foreach (string entry in entries)
        {
            try
            {
                if (!int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) continue;
                string profile = Profile(id);
                if (!SavePrefs.HasKey(Savedata.WORLD_INFO, profile)) continue;
                WorldSaveInfo? info = WorldSaveInfo.Parse(SavePrefs.GetString(Savedata.WORLD_INFO, "", profile));
                if (info is null || string.IsNullOrEmpty(info.name) || info.id != id) continue;
                worlds.Add(info);
            }
            catch (Exception e)
            {
                Log.Error($"World folder '{Path.GetFileName(entry)}' could not be read: {e.Message}");
            }
        }
        return worlds;
    }

    public static void RefreshList()
    {
        ClearData();
        if (worldContent is null) return;
        for (int i = worldContent.ChildCount - 1; i >= 0; i--)
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            GameObject old = worldContent.GetChild(i).GameObject;
            old.SetActive(false);
            EngineObject.Destroy(old);
        }
        rows.Clear();

        List<WorldSaveInfo> worlds = ScanWorlds();
        for (int i = 0; i < worlds.Count; i++) AddRow(worlds[i], i);
        if (worldContent is RectTransform list) LayoutRebuilder.MarkLayoutForRebuild(list);
        if (worlds.Count == 0 && noWorldMessagePrefab is not null)
        {
            GameObject message = EngineObject.Instantiate(noWorldMessagePrefab, worldContent);
            message.SetActive(true);
            MenuControls.SetText(message, "title", "No worlds yet");
            MenuControls.SetText(message, "details", "Create a world to start surviving.");
            if (message.Transform.Find("button")?.GameObject.GetComponentInChildren<Button>(true) is { } create)
            {
                MenuControls.SetCaption(create.GameObject, Texts.Loc("CREATE"));
                create.OnClick.RemoveAllListeners();
                create.OnClick.AddListener(CreateWorldUI.open);
            }
        }
    }

    private static void AddRow(WorldSaveInfo world, int index)
    {
        if (worldButtonPrefab is null || worldContent is null) return;
        GameObject row = EngineObject.Instantiate(worldButtonPrefab, worldContent);
        row.SetActive(true);
        row.Name = RowTemplateName + " " + index.ToString(CultureInfo.InvariantCulture);
        rows.Add(row);
        MenuControls.SetText(row, "title", world.name);
        MenuControls.SetText(row, "details", RowDetails(world));
        MenuControls.SetIcon(row.Transform.Find("icon")?.GameObject.GetComponent<Image>(), Maps.GetIcon(world.map, false));
        SetSelected(row, false);
        if (row.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Select(index, world));
        }
    }

    /// <summary>"map (date)\nmode, version" as a row shows it.</summary>
    public static string RowDetails(WorldSaveInfo world) => string.Format(CultureInfo.InvariantCulture, "{0} ({1})\n{2}, {3}",
        Maps.GetLevel(world.map).PublicName, world.date.ToString("G", CultureInfo.InvariantCulture), GameModes.GetGameMode(world.mode).name, world.version);

    private static void SetSelected(GameObject? row, bool on)
    {
        if (row?.Transform.Find("selected")?.GameObject.GetComponent<CanvasGroup>() is not { } mark) return;
        mark.Alpha = on ? 1f : 0f;
    }

    public static void Select(int index, WorldSaveInfo world)
    {
        if (selectedWorld >= 0 && selectedWorld < rows.Count) SetSelected(rows[selectedWorld], false);
        selectedWorld = index;
        selectedSaveInfo = world;
        if (index >= 0 && index < rows.Count) SetSelected(rows[index], true);
        UpdateInfo();
    }

    public static void ClearData()
    {
        selectedWorld = -1;
        selectedSaveInfo = null;
        UpdateInfo();
    }

    public static void UpdateInfo()
    {
        WorldSaveInfo? world = selectedSaveInfo;
        if (world is null)
        {
            mapDetails.State(false);
            optionDetails.State(false);
            if (playButton is not null) playButton.Interactable = false;
            return;
        }
        mapDetails.State(true);
        optionDetails.State(true);
        if (mapHeader is not null) mapHeader.Value = world.name;
        if (mapDescription is not null) mapDescription.Value = RowDetails(world) + "\n" + world.id.ToString(CultureInfo.InvariantCulture);
        MenuControls.SetIcon(mapIcon, Maps.GetIcon(world.map, false));
        if (playButton is not null) playButton.Interactable = true;
    }
}
