/*
 * Runs the menu scene in a rendered window and checks its panels, its dialogs and the pixels of
 * some controls. Tests hand Shot a build step that calls Menu, which installs the map, writes two
 * saved worlds unless told not to, and adds an Opener. The Opener loads the menu scene in Start
 * and runs the test's action on its eighth Update; once that action returns, screenOpened turns
 * true and Shot's wait can end. The session, login, map and dialog state is static, so the
 * constructor sets it up before each test and Dispose puts it back afterwards.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Window.Tests;

/// <summary>The menu scene's screens in a real window, over its blurred camp: title, play panel, world list and world creation.</summary>
public sealed partial class MenuWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-menuwindow-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Turns true only after the test's action has returned. An action that throws leaves it false,
    /// so the picture's condition is not met.
    /// </summary>
    private bool screenOpened;

    public MenuWindowTests()
    {
        Directory.CreateDirectory(data);
        // The path moves to the test's own folder before ReadWrite is reset and before Menu reads
        // maps or writes worlds.
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        NetworkData.rootURL = "";
        MapsLoader.levels.Clear();
        RegisterUI.lerped = false;
        RegisterUI.welcomed = true;
        // Offline is the starting point here; the tests about accounts, clans and rentals switch
        // it off again before they call Shot.
        OfflineSession.Offline = true;
        // A test before this one may have ended with the busy overlay up (a failed load leaves its text).
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        // A scene change of an earlier test's engine never finishes here, and would hold the overlay up.
        Level.sceneChangeOperation = null;
        // The display's own size, as start-up finds it; the menu applies the stored resolution from it.
        DataSceneTransfer.defaultResolution = (1280, 720);
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        // Nothing is pending from an earlier window test (a scene change its closed window never
        // finished, a busy count): the busy overlay would hide the menu.
        Level.sceneChangeOperation = null;
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
    }

    public void Dispose()
    {
        // Tests leave their dialogs open because they read DialogBuilder.panels after the run.
        // Left open past this point, one could satisfy a later test's search for an open panel.
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        OfflineSession.Offline = false;
        LoginData.userName = "";
        LoginData.userId = "";
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>The kept start-up objects, the built-in map installed and two saved worlds; then the authored menu scene loads and <paramref name="opened"/> runs once it stands.</summary>
    private void Menu(Action opened, bool worlds = true)
    {
        // The assertion also does the work: it unpacks the map into the data folder, which has to
        // happen before ReloadMaps looks for it.
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        if (worlds)
        {
            // The day of the month is 20 + days, so Hilltop Camp gets the 23rd and River Run the
            // 21st, two different dates for the list.
            foreach ((int id, string name, int days) in new[] { (101, "Hilltop Camp", 3), (202, "River Run", 1) })
            {
                var world = new WorldSaveInfo { id = id, name = name, map = 1, mode = 0, version = "1.0.7", date = new DateTime(2026, 12, 20 + days, 18, 30, 0, DateTimeKind.Local) };
                // Both worlds are stored under the same key, and the profile made from the id
                // keeps the second from overwriting the first.
                SavePrefs.SetString(Savedata.WORLD_INFO, world.ToString(), SelectWorldUI.Profile(id));
            }
        }
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        // The Opener has to outlive the scene change that its own Start asks for, or its count
        // would never reach the frame that opens the screen.
        setup.AddComponent<Opener>().Opened = () =>
        {
            opened();
            // Set last, so that the settling time starts with the screen already open.
            screenOpened = true;
        };
    }

    /// <summary>The picture once the screen has stood a while after it opened.</summary>
    private Texture2D Shot(string scene, Action<Scene> build, string fileName) =>
        WindowRun.CaptureWhen(scene, build, fileName, () => screenOpened, scene + " opened", settle: 0.6);

    private sealed class Opener : Behaviour
    {
        public Action? Opened;
        private int frames;

        protected override void Start() => SceneManager.LoadScene(GameScenes.Menu);

        protected override void Update()
        {
            // The menu builds itself on its first frame; the screens are opened a little later.
            if (++frames != 8) return;
            // Reached exactly once: counts 1 to 7 and from 9 on return above.
            Opened?.Invoke();
        }
    }

    [Fact]
    public void The_title_screen_shows_the_game_the_buttons_and_the_splash_over_the_camp()
    {
        Texture2D shot = Shot("menu-title", _ => Menu(() => { }), "menu-title.png");
        Assert.True(TitleUI.state);
        // Which splash is shown may vary, so the test asks only that it comes from the list.
        Assert.Contains(TitleUI.splash!.Value, Splashes.randomSplash);
        Assert.Equal("Rowan", TitleUI.buttonProfile!.GetComponent<MyButton>()!.text);
        Assert.Equal(50, Splashes.randomSplash.Count);
        Assert.True(Bright(shot, PendrovaManager.GetPanel(TitleUI.TitlePanel)!.FindObject("Play_Button")!) > 200, "the Play label draws");
    }

    [Fact]
    public void The_play_panel_lists_the_ways_to_play()
    {
        Texture2D shot = Shot("menu-play", _ => Menu(TitleUI.usedPlay), "menu-play.png");
        Assert.True(PlayUI.state);
        Assert.True(Bright(shot, PendrovaManager.GetPanel(PlayUI.PanelName)!.FindObject("Singleplayer_Button")!) > 200);
    }

    [Fact]
    public void The_world_list_shows_the_saved_worlds_with_the_selected_ones_details()
    {
        Texture2D shot = Shot("menu-worlds", _ => Menu(() =>
        {
            TitleUI.usedPlay();
            SelectWorldUI.open();
            // The index and the world must describe the same row, hence 0 with the first scanned
            // world. The list has to be open before a row can be selected.
            SelectWorldUI.Select(0, SelectWorldUI.ScanWorlds()[0]);
        }), "menu-worlds.png");
        // One row for each of the two worlds that Menu saved.
        Assert.Equal(2, SelectWorldUI.rows.Count);
        Assert.NotNull(SelectWorldUI.selectedSaveInfo);
        Assert.True(SelectWorldUI.playButton!.Interactable);
        Assert.True(Bright(shot, PendrovaManager.GetPanel(SelectWorldUI.PanelName)!.FindObject("Map_Header")!) > 100);
    }

    [Fact]
    public void World_creation_offers_the_name_the_mode_and_the_map_with_their_pictures()
    {
        Texture2D shot = Shot("menu-create", _ => Menu(() =>
        {
            TitleUI.usedPlay();
            SelectWorldUI.open();
            // Without saved worlds the screen is reached through the same steps as a player takes:
            // play panel, world list, creation.
            CreateWorldUI.open();
        }, worlds: false), "menu-create.png");
        Assert.Equal("Survival", CreateWorldUI.modeHeader!.Value);
        Assert.Equal("Green Valley", CreateWorldUI.mapHeader!.Value);
        // The test types and picks nothing, so the defaults alone must be enough to allow
        // creation.
        Assert.True(CreateWorldUI.createButton!.Interactable);
        Assert.True(Bright(shot, PendrovaManager.GetPanel(CreateWorldUI.PanelName)!.FindObject("Mode_Header")!) > 100);
    }

    [Fact]
    public void The_profile_dialog_shows_the_account_and_its_actions()
    {
        OfflineSession.Offline = false;
        // Replaces the id from the constructor; both this and the online state must be in place
        // before the menu is built.
        LoginData.userId = "4711";
        Shot("menu-profile", _ => Menu(RentAServer.OpenMyProfile), "menu-profile.png");
        // The title goes through Texts.Loc, so the check does not depend on the current language.
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("MY_PROFILE"));
    }

    [Fact]
    public void The_clan_members_panel_offers_an_officer_the_actions_for_a_join_request()
    {
        OfflineSession.Offline = false;
        LoginData.userId = "2";
        // The signed-in id "2" matches the member with status 2 who is not the owner, which makes
        // the viewer an officer. Member 5, with status 0, is the join request.
        var clan = new ClanInfo
        {
            id = 9, name = "Night Owls", owner = 1, color = "3478F6", code = "A1B2C3D4",
            members = [new() { user_id = 5, status = 0 }, new() { user_id = 1, status = 2 }, new() { user_id = 2, status = 2 }],
        };
        // Has an entry for each member id, so that every row can find its nick: 5 is Bob, 1 is
        // Ann, 2 is Rowan.
        var users = new UsersBulkInfo
        {
            status = "success",
            users = [new LoginInfo { id = 5, nick = "Bob" }, new LoginInfo { id = 1, nick = "Ann" }, new LoginInfo { id = 2, nick = "Rowan" }],
        };
        Shot("menu-clan", _ => Menu(() =>
        {
            RentAServer.OpenClanViewer(clan);
            // The users are handed in directly, so the panel needs no server to fill its rows.
            RentAServer.ShowMembers(clan, users);
        }), "menu-clan.png");
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("MEMBERS"));
    }

    [Fact]
    public void The_rent_dialog_shows_the_chosen_machines_their_details_and_the_monthly_price()
    {
        OfflineSession.Offline = false;
        RentalsClient[] clients = [new() { id = 1, name = "Birch", description = "A quiet machine in a cellar.", location = "North", price = 15 }];
        RentalsServer[] servers = [new() { id = 2, name = "Harbour", description = "The relay by the sea.", location = "North", ip = "10.0.0.5:7780", price = 10 }];
        Shot("menu-rent", _ => Menu(() => RentAServer.ShowRentDialog(clients, servers)), "menu-rent.png");
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("RENT_SERVER"));
        // 15 for the client machine plus 10 for the server. The test chooses neither, so both must
        // be selected when the dialog opens.
        Assert.Equal(25, RentAServer.GetPriceInt());
    }

    [Fact]
    public void The_rental_panel_shows_the_servers_settings_map_mode_and_state()
    {
        OfflineSession.Offline = false;
        // The details travel as text, so they are built as DetailsData and turned into a string,
        // in the form the panel reads.
        var rental = new Rental
        {
            id = 12, client_id = 1, server_id = 2, state = RentalState.ONLINE,
            server_data = new ServerData { name = "Night Owls", enter_ip = "owls", description = "Quiet nights, loud mornings.", max_players = 24, password = "secret", details = new Photon.Pun.DetailsData(true, 0, 1, true, -1, 0).ToString() },
        };
        Shot("menu-rental", _ => Menu(() => RentAServer.OpenRental(rental)), "menu-rental.png");
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == Texts.Loc("MY_SERVERS"));
    }

    [Fact]
    public void The_script_editor_shows_a_script_coloured_by_its_parts()
    {
        // The lines differ in kind on purpose: an import, a comment, a method with a parameter, a
        // variable with a quoted string, a call and the closing word. The colours are left to the
        // picture; the assertion checks only that the editor is open under the script's name.
        var script = new VyxScript.VyxScriptWrapper("Greeter")
        {
            script = ["using Tarnvel", "// greet whoever joins", "method OnPlayerConnectedServerCallback(connId)", "var text = \"Welcome to the valley!\"", "call NetworkChat.sendChat(text)", "mend"],
        };
        Shot("menu-script", _ => Menu(() => VyxScript.VyxScriptUI.OpenScriptEditPanel(null, script, Path.Combine(data, "greeter.vyx"))), "menu-script.png");
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == "Greeter");
    }

    [Fact]
    public void The_mod_creator_shows_a_local_mods_folder()
    {
        // The folder is filled before Shot because LoadMods scans it during the run. It holds a
        // subfolder, a plain text file, a script and the mod's description file, so the panel has
        // different kinds of entry to list.
        string folder = Path.Combine(data, "local", "mods", "greeter");
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "to do");
        File.WriteAllText(Path.Combine(folder, "Greeter.vyx"), new VyxScript.VyxScriptWrapper("Greeter").ToVyx());
        File.WriteAllText(Path.Combine(folder, ModsManager.ModFileName), new ModData { id = "greeter", name = "Greeter", description = "Says hello to every player who joins." }.ToModJson());
        Shot("menu-mods", _ => Menu(() =>
        {
            ModsManager.LoadMods();
            ModsUI.OpenAllModsPanel(null);
            // Single throws unless exactly one loaded mod has this id, so a mod that failed to
            // load stops the test here.
            ModsUI.OpenModPanel(ModsManager.mods.Single(m => m.id == "greeter"), "");
        }), "menu-mods.png");
        // The empty path passed to OpenModPanel stands for the mod's top folder, which the panel
        // titles "/".
        Assert.Contains(DialogBuilder.panels, p => p.IsOpen() && p.name == "/");
        // Dispose does not touch the static mod list, so it is emptied here.
        ModsManager.mods = [];
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    /// <summary>
    /// Counts near-white pixels, with all three channels above 170, as a sign that a label was
    /// drawn. Bounds are cut to the picture, so a control outside it gives 0 and fails the
    /// threshold instead of reading out of range.
    /// </summary>
    private static int Bright(Texture2D shot, GameObject go)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.R > 170 && c.G > 170 && c.B > 170) count++;
            }
        }
        return count;
    }
}
