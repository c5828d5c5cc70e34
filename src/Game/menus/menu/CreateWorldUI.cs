/*
 * Runs the window that makes a new world. The constructor finds the panel's widgets and wires
 * their listeners; open then has to run at each showing, because it resets the name, refills both
 * dropdowns and draws the id for the next world. From there the listeners keep the pictures, the
 * texts and the Create button in step with the choices. Create checks the input again, stores the
 * record under the drawn id and has the world list refreshed. Widgets, offered maps and id are
 * static, so the methods share one set of state.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>
/// The new-world window: a name, a game mode and a map, each shown with its picture and description;
/// creating writes the world record under a fresh id. A plain object with static state, built once per
/// menu load.
/// </summary>
public class CreateWorldUI
{
    public const string PanelName = "CreateWorld_Panel";
    public const string DefaultName = "New World";
    public const string BackIcon = "Textures/Icons/back";

    public static PendrovaPanel? window;
    public static Text? header;
    public static Text? mapHeader;
    public static Text? mapDescription;
    public static Text? modeHeader;
    public static Text? modeDescription;
    public static Image? mapIcon;
    public static Image? modeIcon;
    public static Button? createButton;
    public static MyInputField? worldName;
    public static MyDropdown? modeDropdown;
    public static MyDropdown? mapDropdown;

    /// <summary>The maps offered, in dropdown order.</summary>
    public static List<LevelInfo> levels = [];

    /// <summary>The id the next world gets.</summary>
    public static int worldId;

    public CreateWorldUI()
    {
        window = MenuControls.Panel(PanelName, "world creation");
        // MenuControls.Panel has already logged the missing panel, and without it there are no
        // widgets to find or wire.
        if (window is null) return;
        Button? back = MenuControls.Bind(window, "Back_Button", Texts.Loc("BACK"), close);
        MenuControls.SetSecondImage(back, BackIcon);
        header = MenuControls.Find<Text>(window, "Header");
        mapHeader = MenuControls.Find<Text>(window, "Map_Header");
        mapDescription = MenuControls.Find<Text>(window, "Map_Description");
        modeHeader = MenuControls.Find<Text>(window, "Mode_Header");
        modeDescription = MenuControls.Find<Text>(window, "Mode_Description");
        mapIcon = MenuControls.Find<Image>(window, "Map_Icon");
        modeIcon = MenuControls.Find<Image>(window, "Mode_Icon");
        createButton = MenuControls.Bind(window, "Create_Button", Texts.Loc("CREATE"), Create);
        worldName = MenuControls.Find<MyInputField>(window, "Name_InputField");
        modeDropdown = MenuControls.Find<MyDropdown>(window, "Mode_Dropdown");
        mapDropdown = MenuControls.Find<MyDropdown>(window, "Map_Dropdown");
        if (worldName?.Title is { } nameTitle) nameTitle.Value = Texts.Loc("WORLD_NAME");
        if (modeDropdown?.Title is { } modeTitle) modeTitle.Value = Texts.Loc("MODE");
        if (mapDropdown?.Title is { } mapTitle) mapTitle.Value = Texts.Loc("MAPS");
        // The three listeners ignore the value they are handed and the methods read the widget
        // themselves, so open, UpdateDropdowns and Create can call the same methods directly.
        modeDropdown?.Dropdown?.OnValueChanged.AddListener(_ => UpdateModeInfo());
        mapDropdown?.Dropdown?.OnValueChanged.AddListener(_ => UpdateMapInfo());
        worldName?.Input?.OnValueChanged.AddListener(_ => CheckCorrectness());
    }

    public static void open()
    {
        window?.Show();
        UpdateDropdowns();
        CheckCorrectness();
        // Drawn anew at each opening, so a world stored since the last one counts as taken and is
        // not overwritten by the next Create.
        worldId = FreeWorldId();
    }

    public static void close() => window?.Hide();

    /// <summary>A random id from 1 up that names no stored world (a stored world of that id would be overwritten).</summary>
    public static int FreeWorldId(Func<int>? draw = null)
    {
        // The upper bound of Next is exclusive, so ids run from 1 to int.MaxValue - 1. A caller
        // may pass its own source: if it yields 5, 5, 9 and world 5 is stored, the result is 9.
        // The loop ends only when a free id turns up, so the source must eventually give one.
        draw ??= static () => Random.Shared.Next(1, int.MaxValue);
        while (true)
        {
            int id = draw();
            if (!SavePrefs.HasKey(Savedata.WORLD_INFO, SelectWorldUI.Profile(id))) return id;
        }
    }

    private static string TypedName => worldName?.Input?.Text ?? "";

    public static bool CheckCorrectness()
    {
        // The result drives the button while the player types and also guards Create, so both
        // follow the same name rule. A missing name field reads as an empty name.
        bool ok = WorldSaveInfo.IsValidName(TypedName);
        if (createButton is not null) createButton.Interactable = ok;
        return ok;
    }

    public static void UpdateDropdowns()
    {
        if (worldName?.Input is { } input) input.Text = DefaultName;

        var modes = new List<MyDropdownOption>();
        foreach (GameMode mode in GameModes.modes ?? []) modes.Add(new MyDropdownOption(mode.name, mode.icon));
        modeDropdown?.SetOptions(modes);
        // Selecting the first entry without notifying bypasses the listeners, here and for the
        // maps below, so the two Update calls at the end are what refresh the header, description
        // and picture.
        modeDropdown?.Dropdown?.SetValueWithoutNotify(0);

        List<LevelInfo> ordered;
        try
        {
            ordered = [.. MapsLoader.levels.Where(l => l is not null).OrderBy(l => l.id)];
        }
        catch (Exception)
        {
            // If filtering or sorting throws, the maps are taken in the loader's own order. This
            // copy is unfiltered, which is why the loop below tests for null again.
            ordered = [.. MapsLoader.levels];
        }
        levels = [];
        var maps = new List<MyDropdownOption>();
        foreach (LevelInfo level in ordered)
        {
            // Maps with a negative id (the tutorial) are never offered for a new world.
            if (level is null || level.id < 0) continue;
            // Both lists grow together, so dropdown position n is levels[n]; UpdateMapInfo and
            // Create rely on that. With map ids -1, 2 and 7, position 0 is map 2.
            levels.Add(level);
            maps.Add(new MyDropdownOption(level.PublicName, Maps.GetIcon(level.id, false)));
        }
        mapDropdown?.SetOptions(maps);
        mapDropdown?.Dropdown?.SetValueWithoutNotify(0);
        UpdateMapInfo();
        UpdateModeInfo();
    }

    public static void UpdateMapInfo()
    {
        try
        {
            // With no map on offer, index 0 is already out of range; the catch turns that into a
            // log line and the old texts stay.
            LevelInfo level = levels[mapDropdown?.value ?? 0];
            if (mapHeader is not null) mapHeader.Value = level.PublicName;
            if (mapDescription is not null) mapDescription.Value = level.description ?? "";
            MenuControls.SetIcon(mapIcon, Maps.GetIcon(level.id, false));
        }
        catch (Exception)
        {
            Log.Error("Can't update map info!");
        }
    }

    public static void UpdateModeInfo()
    {
        try
        {
            GameMode mode = (GameModes.modes ?? [])[modeDropdown?.value ?? 0];
            if (modeHeader is not null) modeHeader.Value = mode.name;
            if (modeDescription is not null) modeDescription.Value = mode.description ?? "";
            MenuControls.SetIcon(modeIcon, mode.icon);
        }
        catch (Exception)
        {
            Log.Error("Can't update map info!");
        }
    }

    /// <summary>Writes the new world's record and shows it in the list (unselected; nothing starts).</summary>
    public static void Create()
    {
        if (!CheckCorrectness()) return;
        int mapIndex = mapDropdown?.value ?? 0, modeIndex = modeDropdown?.value ?? 0;
        // A null mode list counts as empty, so passing this test also proves that GameModes.modes
        // is not null when it is indexed below. With no maps, index 0 >= 0 reports NO_MAP_FOUND.
        if (mapIndex < 0 || mapIndex >= levels.Count || modeIndex < 0 || modeIndex >= (GameModes.modes ?? []).Count)
        {
            RegisterUI.openError(Texts.Loc(mapIndex >= levels.Count ? "NO_MAP_FOUND" : "NO_GAMEMODE_FOUND"), TitleUI.ErrorIcon);
            return;
        }
        var world = new WorldSaveInfo
        {
            id = worldId,
            name = TypedName,
            map = levels[mapIndex].id,
            mode = GameModes.modes![modeIndex].id,
            version = Texts.VERSION_ID,
            date = DateTime.Now,
        };
        // Uses the same key and profile that FreeWorldId tested, which is what makes the drawn id
        // a guarantee against replacing a world.
        SavePrefs.SetString(Savedata.WORLD_INFO, world.ToString(), SelectWorldUI.Profile(world.id));
        close();
        SelectWorldUI.RefreshList();
    }
}
