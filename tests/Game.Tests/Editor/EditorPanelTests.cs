/*
 * Exercises the map dialog on real files in a test folder and on the in-memory catalogue
 * MapsLoader.levels. The constructor empties the catalogue, unselects the current map, collects
 * notices in a list and moves the application data path into the test folder; Dispose undoes this,
 * because it is all static state. Tests add maps through a helper and then set currentEditorMapId,
 * which deleting, the icon and the export act on.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Game.Tests.Editor;

/// <summary>The editor's map dialog: which maps it lists, the name and description limits, creating, deleting, the icon and the export.</summary>
public sealed class EditorPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameDataFolder data = new();
    private readonly string appData;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// redirection.
    /// </summary>
    private readonly string oldAppData = EnginePaths.ApplicationDataPath;
    private readonly List<string> notices = [];

    public EditorPanelTests()
    {
        Log.ConsoleEnabled = false;
        MapsLoader.levels.Clear();
        EditorPanel.currentEditorMapId = -1;
        EditorPanel.notice = notices.Add;
        // Authoring mode widens the list of maps, so it is off unless a test turns it on.
        EditorPanel.isAuthoring = static () => false;
        appData = Path.Combine(data.Root, "appdata");
        Directory.CreateDirectory(appData);
        EnginePaths.ApplicationDataPath = appData;
    }

    public void Dispose()
    {
        // A test may end with a dialog open, which would otherwise still be there for the next
        // one.
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        EditorPanel.currentEditorMapId = -1;
        EditorPanel.notice = static text => RegisterUI.openError(text, "");
        EditorPanel.isAuthoring = static () => Application.IsEditor;
        EnginePaths.ApplicationDataPath = oldAppData;
        data.Dispose();
    }

    /// <summary>
    /// Adds the record to the catalogue and, for a local map, creates its folder, which the file
    /// operations expect. A workshop map gets an id but no folder.
    /// </summary>
    private static LevelInfo Map(string name, int id, bool editable = true, bool workshop = false)
    {
        var info = new LevelInfo(name, workshop, false) { id = id, isEditable = editable, saveVersion = 1, workshopId = workshop ? "77" : "" };
        MapsLoader.levels.Add(info);
        if (!workshop) Directory.CreateDirectory(info.Path);
        return info;
    }

    [Fact]
    public void The_dialog_lists_the_editable_local_maps_and_starts_on_the_current_one()
    {
        Map("Shared", 10, workshop: true);
        LevelInfo b = Map("Bridge", 11);
        Map("Valley", 1, editable: false);
        LevelInfo c = Map("Coast", 12);
        EditorPanel.currentEditorMapId = c.id;

        // "Shared" is left out as a workshop map and "Valley" as not editable. The rest keep their
        // catalogue order, so Coast stands at index 1, the dropdown value checked below.
        Assert.Equal([b, c], EditorPanel.ListedMaps());
        EditorPanel.OpenEditorPanel();
        Assert.Equal(c.id, EditorPanel.currentEditorMapId);
        var dropdown = Assert.IsType<DialogDropdown>(EditorPanel.panel!.components![0]);
        Assert.Equal(1, dropdown.defaultValue);

        EditorPanel.isAuthoring = static () => true;
        Assert.Equal(3, EditorPanel.ListedMaps().Count);
    }

    [Fact]
    public void With_only_workshop_maps_the_editor_button_opens_the_new_map_dialog()
    {
        Map("Shared", 10, workshop: true);
        // The only map is not listed, so there is nothing to edit; the creation dialog opens and
        // no map becomes current.
        EditorPanel.OpenEditorPanel();
        Assert.Equal(Texts.Loc("Create_editor_Map"), EditorPanel.panel!.name);
        Assert.Equal(-1, EditorPanel.currentEditorMapId);
    }

    /// <summary>
    /// Both limits, 3 and 1024, are themselves allowed. The 6 in the last assertion is the length
    /// of "before", so a refused text leaves the old one untouched.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public void A_description_is_kept_only_within_its_length_limits(int length, bool kept)
    {
        LevelInfo map = Map("Coast", 12);
        map.description = "before";
        Assert.Equal(kept, EditorPanel.SetDescription(map, new string('d', length)));
        Assert.Equal(kept ? length : 6, map.description.Length);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(80, true)]
    [InlineData(81, false)]
    public void A_shown_name_is_kept_only_within_its_length_limits(int length, bool kept)
    {
        LevelInfo map = Map("Coast", 12);
        Assert.Equal(kept, EditorPanel.SetPublicName(map, new string('n', length)));
        // 5 is the length of "Coast": while no shown name has been accepted, PublicName gives the
        // map's own name.
        Assert.Equal(kept ? length : 5, map.PublicName.Length);
    }

    [Fact]
    public void Creating_refuses_a_short_or_taken_name_with_the_notice()
    {
        // Two letters are too few, and the third call repeats a name already taken. Only these two
        // leave a notice; the successful call in between adds none.
        Assert.False(EditorPanel.Create("ab", 2));
        Assert.True(EditorPanel.Create("New Level", 2));
        Assert.False(EditorPanel.Create("New Level", 2));
        Assert.Equal(["Incorrect_Level_Name", "Incorrect_Level_Name"], notices);
        LevelInfo made = Assert.Single(MapsLoader.levels);
        Assert.Equal(2, made.size);
        Assert.True(File.Exists(made.Path + Level.INFO_PATH));
        // The dialog opens again on the first listed map, as no map was chosen before.
        Assert.Equal(made.id, EditorPanel.currentEditorMapId);
    }

    /// <summary>
    /// Joined to the maps folder, ".." and "Coast/../.." lead to its parent and "" to the folder
    /// itself, so a recursive delete would take the other maps along. The name with a leading space
    /// is refused too.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("Coast/../..")]
    [InlineData("")]
    [InlineData(" Coast")]
    public void Deleting_touches_nothing_when_the_record_names_no_folder_of_its_own(string name)
    {
        Directory.CreateDirectory(Path.Combine(data.Root, "maps", "Keep"));
        File.WriteAllText(Path.Combine(data.Root, "maps", "Keep", "Level.json"), "{}");
        var odd = new LevelInfo(name, false, false) { id = 33, isEditable = true };
        // Added directly and not through Map, which would create a folder at the odd path.
        MapsLoader.levels.Add(odd);
        EditorPanel.currentEditorMapId = 33;

        Assert.False(EditorPanel.DeleteCurrent());
        Assert.True(File.Exists(Path.Combine(data.Root, "maps", "Keep", "Level.json")));
        // A refused deletion keeps the catalogue record as well as the files.
        Assert.Contains(odd, MapsLoader.levels);
    }

    [Fact]
    public void Deleting_removes_the_map_folder_and_its_catalogue_entry()
    {
        LevelInfo map = Map("Coast", 12);
        // A file inside the folder makes sure that the deletion also works when the folder is not
        // empty.
        File.WriteAllText(Path.Combine(map.Path, "objects.dat"), "{}");
        LevelInfo other = Map("Bridge", 11);
        EditorPanel.currentEditorMapId = map.id;

        Assert.True(EditorPanel.DeleteCurrent());
        Assert.False(Directory.Exists(map.Path));
        Assert.True(Directory.Exists(other.Path));
        Assert.Equal([other], MapsLoader.levels);
        // The deleted map was the current one, so the selection has to move on to a map that still
        // exists.
        Assert.Equal(other.id, EditorPanel.currentEditorMapId);
    }

    [Fact]
    public void A_picked_icon_replaces_the_old_one_under_the_picked_extension()
    {
        LevelInfo map = Map("Coast", 12);
        File.WriteAllText(Path.Combine(map.Path, "icon.png"), "old");
        // The name has two dots, and only the last part counts as the extension: the copy is
        // icon.jpg, not icon.final.jpg.
        string picked = Path.Combine(data.Root, "photo.final.jpg");
        File.WriteAllText(picked, "new");
        EditorPanel.currentEditorMapId = map.id;

        EditorPanel.SetIcon(picked);
        // The new file has another extension and would not overwrite the old icon, so that one has
        // to be removed on its own.
        Assert.False(File.Exists(Path.Combine(map.Path, "icon.png")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(map.Path, "icon.jpg")));

        // Without a picked file the present icon stays.
        EditorPanel.SetIcon(null);
        Assert.True(File.Exists(Path.Combine(map.Path, "icon.jpg")));
    }

    [Fact]
    public void Export_adds_an_entry_first_then_raises_the_version_in_both_places()
    {
        LevelInfo map = Map("Coast", 12);
        map.publicName = "Rocky Coast";
        File.WriteAllText(Path.Combine(map.Path, "objects.dat"), "{}");
        EditorPanel.currentEditorMapId = map.id;
        string list = Path.Combine(appData, EditorPanel.MapsInfoFile);
        // An unreadable list must not stop the export; it is replaced by a new one.
        File.WriteAllText(list, "{ not json");

        EditorPanel.Export();
        JObject first = JObject.Parse(File.ReadAllText(list));
        JObject entry = (JObject)Assert.Single((JArray)first["maps"]!);
        // The comparison covers the order of the keys as well as their names.
        Assert.Equal(["id", "version", "gameVersion", "path", "name", "publicName"], entry.Properties().Select(p => p.Name));
        Assert.Equal(1, (int)entry["version"]!);
        Assert.Equal("Rocky Coast", (string)entry["publicName"]!);
        Assert.True(File.Exists(Path.Combine(appData, "maps", "Coast.zip")));

        // The first export wrote the map's version 1 unchanged. This one finds the entry, raises
        // it to 2 in place without adding another, and stores the same number in the map's own
        // info file.
        EditorPanel.Export();
        JObject second = JObject.Parse(File.ReadAllText(list));
        Assert.Equal(2, (int)((JArray)second["maps"]!)[0]["version"]!);
        Assert.Single((JArray)second["maps"]!);
        Assert.Equal(2, JObject.Parse(File.ReadAllText(map.Path + Level.INFO_PATH))["saveVersion"]!.Value<int>());
        Assert.Equal(["Done", "Done"], notices);
    }
}
