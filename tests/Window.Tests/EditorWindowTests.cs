/*
 * Plays a script of clicks against the real editor, then starts the engine again over the same
 * data folder to see that the saved map comes back. Each Step pairs a readiness test with one
 * action, and the Driver polls the current step every frame until the last one quits the engine.
 * Run registers a start scene, has Menu prepare it, copies the steps into a Driver living in that
 * scene and publishes it as current, which the actions and the screenshot request use. The
 * constructor and Dispose set and reset static state of the game, so a new static touched here
 * belongs in both. Values measured by the first run are kept in locals and compared in the second.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.Editing;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>
/// The world editor tried as a new user would, in a real window with the X server's pointer: from
/// the menu's play panel a new map is created and run in the editor; a house and a loot point are
/// placed from the browser, a hill is raised and painted, each change is undone and redone with the
/// toolbar, the map is saved and the editor left. A second run opens the map again and finds it all.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    /// <summary>
    /// Both runs of the test share this folder, which is how the map outlives the first one. The
    /// fresh Guid keeps test instances apart.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-editor-" + Guid.NewGuid().ToString("N"));

    public EditorWindowTests()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        NetworkData.rootURL = "";
        MapsLoader.levels.Clear();
        RegisterUI.lerped = false;
        RegisterUI.welcomed = true;
        OfflineSession.Offline = true;
        DataSceneTransfer.defaultResolution = (1280, 720);
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        EditorPanel.currentEditorMapId = -1;
        // A development build would list the built-in map too; a player's build lists only their own.
        EditorPanel.isAuthoring = static () => false;
        // The brush starts at zero and the material at slot 0, so the later waits for a strength
        // above 0.1 and for slot 2 can pass only once the clicks have worked.
        EditorTerrainUI.brushStrength = 0f;
        EditorTerrainUI.map2 = false;
        EditorTerrainUI.selectedMaterial = 0;
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        OfflineSession.Offline = false;
        LoginData.userName = "";
        LoginData.userId = "";
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        ServerSetting.isEditor = false;
        Level.IsEditor = false;
        EditorPanel.currentEditorMapId = -1;
        // Puts the live check back in place of the constant false set by the constructor.
        EditorPanel.isAuthoring = static () => Application.IsEditor;
        // A stroke cut short must not leave the X server's button down, nor the pointer resting on a
        // button, for the tests after this one: the pointer goes back where a fresh screen has it.
        FakeInput.Release();
        FakeInput.MoveTo(640, 360);
        // The second run ends inside the editor's offline session; what it left in the session statics goes with it.
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.readinessOfRPC = 0;
        NetworkChat.notification = "";
        NetworkChat.ClearLines();
        NetworkUserList.users.Clear();
        ServerSetting.map = 1;
        ServerSetting.save = false;
        Level.currentSceneName = null;
        Level.isReady = false;
        Level.sceneChangeOperation = null;
        Level.root = null;
        Ocean.level = 0f;
        LoadingScreen.loadingQueue = 0;
        ReadWrite.Reset();
        // A folder that can't be removed because of an IOException is left behind without failing
        // the test; other exceptions still surface.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>One step: once <paramref name="Ready"/> has held for <paramref name="Settle"/> game seconds and <paramref name="Frames"/> frames, it acts once.</summary>
    private sealed record Step(string Name, Func<bool> Ready, Action Act, double Settle = 0.5, int Frames = 3);

    /// <summary>Runs the steps one after another: each waits until its screen stands for a while, then acts once.</summary>
    private sealed class Driver : Behaviour
    {
        public readonly List<Step> Steps = [];
        /// <summary>
        /// Names of the steps that have acted. The test compares its count with Steps to tell a
        /// finished run from one that stalled.
        /// </summary>
        public readonly List<string> Reached = [];
        /// <summary>
        /// Path of a picture wanted by a step; the screenshot request in Run takes it and clears
        /// it.
        /// </summary>
        public string? Shot;
        /// <summary>
        /// The current step, and the number of frames in a row for which it has been ready.
        /// </summary>
        private int index, wait;
        private double readySince;

        /// <summary>
        /// The steps lead from the start scene to the menu, into the editor and back, so the driver
        /// has to outlive each scene load.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        public string Where => index < Steps.Count ? Steps[index].Name : "done";

        protected override void Update()
        {
            if (index >= Steps.Count) return;
            Step step = Steps[index];
            // A single frame that isn't ready sets the count back to 0, so the frames and the
            // settling time both start over.
            wait = step.Ready() ? wait + 1 : 0;
            if (wait == 1) readySince = Time.GameTime;
            // Both limits must be met. With the defaults, a step ready from 10.0 s acts on the
            // first frame at or after 10.5 s that is also at least its third ready frame.
            if (wait < step.Frames || Time.GameTime - readySince < step.Settle) return;
            step.Act();
            // Recorded only after the action returns, so a step whose action throws doesn't count
            // as reached.
            Reached.Add(step.Name);
            File.AppendAllText(Path.Combine(WindowRun.ScreenshotFolder, "editor-steps.log"), $"{Time.FrameCount} {step.Name}\n");
            index++;
            wait = 0;
            // Ends the run from inside once the last step has acted, well before the frame limit
            // in Run if all goes smoothly.
            if (index == Steps.Count) EngineLoop.Quit();
        }
    }

    /// <summary>
    /// Desktop position of a point in a widget, where fx and fy are fractions from its lower left
    /// corner. Interface rectangles count Y upwards and the pointer counts it downwards, hence the
    /// subtraction from the screen height. With the window at (100, 50), 720 high, and a 100 by 40
    /// widget at (200, 600), the centre lands at (350, 150).
    /// </summary>
    private static (int X, int Y) ScreenPoint(GameObject go, float fx = 0.5f, float fy = 0.5f)
    {
        Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
        Vector2 window = RL.Raylib.GetWindowPosition();
        return ((int)(window.X + r.X + r.Width * fx), (int)(window.Y + Screen.Height - (r.Y + r.Height * fy)));
    }

    /// <summary>A point of the window given in its own pixels from the bottom-left.</summary>
    private static (int X, int Y) WindowPoint(float x, float y)
    {
        // The window's own position is added because the pointer is moved in desktop coordinates.
        // For a 1280 by 720 window at (0, 0), the point (576, 288) becomes (576, 432).
        Vector2 window = RL.Raylib.GetWindowPosition();
        return ((int)(window.X + x), (int)(window.Y + Screen.Height - y));
    }

    private static void Click(GameObject? target, float fx = 0.5f, float fy = 0.5f)
    {
        // The lookups below return null for a widget that isn't there, so a missing target fails
        // here as an assertion instead of a null reference.
        Assert.NotNull(target);
        (int x, int y) = ScreenPoint(target!, fx, fy);
        FakeInput.MoveTo(x, y);
        FakeInput.QuickClick();
    }

    /// <summary>
    /// For clicks on the world itself, where there is no widget to aim at.
    /// </summary>
    private static void ClickAt(float x, float y)
    {
        (int sx, int sy) = WindowPoint(x, y);
        FakeInput.MoveTo(sx, sy);
        FakeInput.QuickClick();
    }

    /// <summary>
    /// Gives null while the panel or the widget is missing, so that readiness tests can poll it;
    /// the other lookups below do the same.
    /// </summary>
    private static GameObject? Widget(string panel, string name) => PendrovaManager.GetPanel(panel)?.FindObject(name);

    /// <summary>
    /// Only the last open dialog is searched, and the button is matched by its exact caption, so
    /// callers pass the localised text.
    /// </summary>
    private static GameObject? DialogButton(string caption) =>
        DialogBuilder.panels.LastOrDefault(p => p.IsOpen())?.window?.GameObject.GetComponentsInChildren<MyButton>().FirstOrDefault(b => b.text == caption)?.GameObject;

    private static GameObject? Slot(string name) => EditorSpawnUI.assetsContent?.Find(name)?.GameObject;

    /// <summary>
    /// Finds a slider by its title in the terrain window and returns the inner slider object, so
    /// that a click at a fraction of its width sets a value.
    /// </summary>
    private static GameObject? Control(string title) =>
        EditorTerrainUI.window?.FindObject("Content")?.Transform.GetComponentsInChildren<MySlider>().FirstOrDefault(s => s.text == title)?.Slider?.GameObject;

    private static GameObject? ContentButton(string caption) =>
        EditorTerrainUI.window?.FindObject("Content")?.Transform.GetComponentsInChildren<Button>().FirstOrDefault(b => b.GameObject.GetComponentInChildren<Text>()?.Value == caption)?.GameObject;

    /// <summary>
    /// Usable only once the editor's interface exists, so steps that read it must come after one
    /// that waits for InEditor.
    /// </summary>
    private static TransformGizmo Gizmo => EditorUI.editorSpawnUI!.TransformGizmo!;

    private void Menu()
    {
        // The Valley map is unpacked into the test's data folder before ReloadMaps, which would
        // otherwise run without it. The second run unpacks it again over the folder that is
        // already there.
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        setup.AddComponent<Opener>();
    }

    /// <summary>
    /// Loads the menu from Start and not from the scene callback, which still has the driver to
    /// create after Menu returns.
    /// </summary>
    private sealed class Opener : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameScenes.Menu);
    }

    private static string ShotPath(string name) => Path.Combine(WindowRun.ScreenshotFolder, name);

    /// <summary>
    /// Runs the engine once and returns its exit code. The driver passed in only carries the steps;
    /// the one that acts is created in the scene and left in current, so results must be read from
    /// there.
    /// </summary>
    private int Run(string scene, Driver driver)
    {
        EngineLoop.Reset();
        SceneManager.Register(scene, _ =>
        {
            Menu();
            var go = new GameObject("Editor driver");
            Driver made = go.AddComponent<Driver>();
            made.Steps.AddRange(driver.Steps);
            current = made;
        });
        // The limit of 1,800 frames ends a run whose step never becomes ready; the count of
        // reached steps then shows where it stopped.
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 60 * 30,
            Resizable = false,
            ScreenshotRequest = () =>
            {
                string? shot = current?.Shot;
                // Cleared as it is handed over, so one request gives one picture and not one every
                // frame.
                if (current is not null) current.Shot = null;
                return shot;
            },
        });
        return host.Run(scene);
    }

    /// <summary>
    /// Still refers to the finished run's driver after Run returns, which lets the test read
    /// Reached and Where; the next run replaces it.
    /// </summary>
    private Driver? current;

    /// <summary>
    /// The scene name alone isn't enough: the level must also be ready and the spawn interface both
    /// created and active before its buttons can be clicked.
    /// </summary>
    private static bool InEditor() => Level.currentSceneName == GameScenes.Game && Level.isReady && EditorUI.editorSpawnUI is not null && EditorSpawnUI.active;

    private static float HeightAt(Vector3 p) => LevelGround.terrain!.SampleHeight(p);

    [Fact]
    public void A_new_user_builds_a_map_in_the_editor_and_finds_it_after_a_restart()
    {
        // Filled in by steps of the first run and checked by the second, so they live outside both
        // scripts.
        Vector3 hill = default, housePlace = default, painted = default;
        float before = 0f, raised = 0f;
        // Index into LevelGround.materials; it must differ from the slot the ground has at the
        // painted spot, or undoing the paint would show no change.
        int slotPainted = 2;
        var first = new Driver();
        Steps(first,
            new Step("title", () => Level.currentSceneName == GameScenes.Menu && TitleUI.state && !DialogBuilder.AnyIsOpen(), () => Click(Widget(TitleUI.TitlePanel, "Play_Button"))),
            new Step("play", () => PlayUI.state, () => Click(Widget(PlayUI.PanelName, "Editor_Button"))),
            // No map of one's own yet: the editor button opens the new-map dialog.
            new Step("new map", () => DialogButton(Texts.Loc("Create_editor_Map")) is not null && EditorPanel.ListedMaps().Count == 0,
                () => Click(DialogButton(Texts.Loc("Create_editor_Map")))),
            new Step("map dialog", () => DialogButton(Texts.Loc("Run_editor_map")) is not null, () =>
            {
                // Only asks for the picture. Pressing the run button is a separate step that waits
                // 0.3 s, so the dialog is still open when the picture is taken.
                current!.Shot = ShotPath("editor-map-dialog.png");
            }, 0.7),
            new Step("run", () => true, () => Click(DialogButton(Texts.Loc("Run_editor_map"))), 0.3),
            new Step("hierarchy", InEditor, () => Click(Widget(EditorSpawnUI.PanelName, "LeftShowButton")), 1.0),
            new Step("inspector", () => true, () => Click(Widget(EditorSpawnUI.PanelName, "RightShowButton")), 0.3),
            new Step("browser", () => true, () => Click(Widget(EditorSpawnUI.PanelName, "BottomShowButton")), 0.3),
            new Step("folder", () => Slot("Buildings") is not null && EditorSpawnUI.bottomSlide!.AnchoredPosition.Y > -2f, () => Click(Slot("Buildings"))),
            new Step("template", () => Slot("house") is not null, () => Click(Slot("house"))),
            new Step("place house", () => EditorSpawnUI.selection?.GameObject.Name == "house", () =>
            {
                ClickAt(Screen.Width * 0.5f, Screen.Height * 0.55f);
            }),
            new Step("gizmo shot", () => Gizmo.MainTarget?.GameObject.Name == "house", () =>
            {
                // Read before the undo and redo that follow, as the place the reopened map must
                // show the house at.
                housePlace = Gizmo.MainTarget!.Position;
                current!.Shot = ShotPath("editor-gizmo.png");
            }),
            new Step("undo place", () => true, () => Click(Widget(EditorUI.ToolsPanel, "Undo_Button")), 0.3),
            new Step("redo place", () => Gizmo.MainTarget is null && EditorSpawnUI.RecordOf(Houses()[0]) is null, () => Click(Widget(EditorUI.ToolsPanel, "Redo_Button"))),
            new Step("back", () => Gizmo.MainTarget?.GameObject.Name == "house" && Houses()[0].ActiveSelf, () => Click(Slot("Back"))),
            new Step("nodes", () => Slot("Nodes") is not null, () => Click(Slot("Nodes"))),
            new Step("loot", () => Slot("loot") is not null, () => Click(Slot("loot"))),
            new Step("place loot", () => EditorSpawnUI.selection?.GameObject.Name == "loot", () => ClickAt(Screen.Width * 0.3f, Screen.Height * 0.45f)),
            new Step("terrain", () => Gizmo.MainTarget?.GameObject.Name == "loot", () => Click(Widget(EditorUI.ToolsPanel, "Terrain_Button"))),
            new Step("settings", () => EditorTerrainUI.active, () => Click(Widget(EditorTerrainUI.PanelName, "RightShowButton"))),
            new Step("strength", () => Control("Strength") is not null && EditorTerrainUI.rightSlide!.AnchoredPosition.X < 2f, () => Click(Control("Strength"), 0.3f)),
            new Step("aim", () => EditorTerrainUI.brushStrength > 0.1f, () =>
            {
                (int x, int y) = WindowPoint(Screen.Width * 0.45f, Screen.Height * 0.4f);
                FakeInput.MoveTo(x, y);
            }),
            new Step("raise", () => EditorTerrainUI.HasGroundHit, () =>
            {
                // Point and height are noted before the button goes down, since the stroke changes
                // the ground from then on.
                hill = EditorTerrainUI.GroundPoint;
                before = HeightAt(hill);
                FakeInput.Press();
            }, 0.4, Frames: 10),
            new Step("raised", () => true, () => FakeInput.Release(), 0.25, Frames: 15),
            new Step("measure", () => !Input.GetMouseButton(0), () =>
            {
                raised = HeightAt(hill);
                // The button was held for at least 15 frames and 0.25 s, and the ground must have
                // gained more than half a unit in that time.
                Assert.True(raised > before + 0.5f, $"the hill rose from {before} to {raised}");
                Click(Widget(EditorUI.ToolsPanel, "Undo_Button"));
            }, 0.3),
            new Step("undo hill", () => MathF.Abs(HeightAt(hill) - before) < 0.01f, () => Click(Widget(EditorUI.ToolsPanel, "Redo_Button")), 0.3),
            new Step("paint mode", () => MathF.Abs(HeightAt(hill) - raised) < 0.01f, () => Click(Widget(EditorTerrainUI.PanelName, "Paint_Button"))),
            new Step("slot", () => EditorTerrainUI.editMode == ETerrainMode.Paint && ContentButton(LevelGround.materials[slotPainted].prototype!.DiffuseTexture!.Name) is not null,
                () => Click(ContentButton(LevelGround.materials[slotPainted].prototype!.DiffuseTexture!.Name))),
            new Step("paint", () => EditorTerrainUI.selectedMaterial == slotPainted, () =>
            {
                painted = EditorTerrainUI.GroundPoint;
                (int x, int y) = WindowPoint(Screen.Width * 0.45f, Screen.Height * 0.4f);
                FakeInput.MoveTo(x, y);
                FakeInput.Press();
            }),
            new Step("painting shot", () => true, () => current!.Shot = ShotPath("editor-terrain-paint.png"), 0.35),
            new Step("painted", () => true, () => FakeInput.Release(), 5),
            new Step("undo paint", () => !Input.GetMouseButton(0) && SlotAt(painted) == slotPainted, () => Click(Widget(EditorUI.ToolsPanel, "Undo_Button")), 0.3),
            new Step("redo paint", () => SlotAt(painted) != slotPainted, () => Click(Widget(EditorUI.ToolsPanel, "Redo_Button")), 0.3),
            new Step("save", () => SlotAt(painted) == slotPainted, () => Click(Widget(EditorUI.ToolsPanel, "Save_Button")), 0.3),
            new Step("exit", () => true, () => Click(Widget(EditorUI.ToolsPanel, "Exit_Button")), 0.4),
            new Step("menu again", () => Level.currentSceneName == GameScenes.Menu && TitleUI.state, () => { }, 0.4));
        Assert.Equal(0, Run("editor-road", first));
        // The exit code doesn't tell how far the script came, so the count is checked too, and the
        // message names the step it stopped at.
        Assert.True(current!.Reached.Count == first.Steps.Count, "stopped at " + current.Where + " after " + string.Join(",", current.Reached));
        foreach (string shot in new[] { "editor-map-dialog.png", "editor-gizmo.png", "editor-terrain-paint.png" })
            Assert.True(File.Exists(ShotPath(shot)), shot);
        // The dialog's name field is never edited, so the map carries the name "New Level"; none
        // or several of them would make Single throw.
        LevelInfo map = MapsLoader.levels.Single(l => l.name == "New Level");

        // Restart: the map opens in the editor again with everything in place.
        var second = new Driver();
        Steps(second,
            new Step("open", () => Level.currentSceneName == GameScenes.Menu && TitleUI.state, () =>
            {
                // The second run picks the map by its id and calls the panel directly, without
                // clicking through the play panel. The id has to be set before the call.
                EditorPanel.currentEditorMapId = map.id;
                EditorPanel.usedHostEditor();
            }, 0.4),
            new Step("look", InEditor, () =>
            {
                // Exactly one house must be found: none would mean it wasn't saved, two that undo
                // and redo had left a copy.
                GameObject house = Assert.Single(Houses());
                Assert.True(Vector3.Distance(house.Transform.Position, housePlace) < 0.01f);
                Assert.Single(Loots());
                // The tolerance of 0.05 is wider than the 0.01 used within the first run, so a
                // height that comes back 0.03 off still passes.
                Assert.True(MathF.Abs(HeightAt(hill) - raised) < 0.05f, $"the hill stands at {HeightAt(hill)}, was {raised}");
                Assert.Equal(slotPainted, SlotAt(painted));
            }, 0.5));
        // Empties the list held in memory, so the second run has to find the map in the data
        // folder. The id it needs is already held in map.
        MapsLoader.levels.Clear();
        Assert.Equal(0, Run("editor-again", second));
        Assert.True(current!.Reached.Count == second.Steps.Count, "stopped at " + current.Where + " after " + string.Join(",", current.Reached));
    }

    /// <summary>
    /// Slot of the ground material at a point, or -1 when that material isn't in the array.
    /// </summary>
    private static int SlotAt(Vector3 p) => Array.IndexOf(LevelGround.materials, LevelGround.getMaterial(p));

    private static void Steps(Driver driver, params Step[] steps) => driver.Steps.AddRange(steps);

    /// <summary>
    /// Houses are picked by name, not by whether they are active, so one whose placing was undone
    /// is still listed. The undo and redo steps rely on this when they read the first house and
    /// look at its record and ActiveSelf.
    /// </summary>
    private static List<GameObject> Houses() => Placed("house");

    private static List<GameObject> Loots() => Placed("loot");

    /// <summary>
    /// Gathers the direct children of both the objects and the nodes folder, because a house and a
    /// loot point may lie in different ones. Until both folders exist the result is an empty list,
    /// not null.
    /// </summary>
    private static List<GameObject> Placed(string name) =>
        LevelObjects.GetSubDirectory(ObjectCategory.objects.ToString())?.Transform is { } objects && LevelObjects.GetSubDirectory(ObjectCategory.nodes.ToString())?.Transform is { } nodes
            ? [.. Children(objects).Concat(Children(nodes)).Where(o => o.Name == name)]
            : [];

    private static IEnumerable<GameObject> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).GameObject;
    }
}
