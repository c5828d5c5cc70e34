/*
 * Drives a first start from the consent question into a freshly made world, using pointer clicks
 * in a real window. The test registers a small scene holding two behaviours: Opener loads the
 * setup scene, and Driver outlives the scene changes to walk a numbered list of steps. Each frame
 * Driver asks whether the current step's screen stands, waits for it to settle, then requests a
 * picture or clicks. Pictures travel through the Shot field, which the window host's callback
 * takes and empties. After the last step Driver quits the loop, and the test compares the names it
 * collected with the expected order.
 */
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Window.Tests;

/// <summary>
/// A new player's first minutes in a real window, clicked through with the X server's pointer:
/// the consent question, the login as a guest, the title, play, single player, a new world and into
/// it. Screenshots are taken along the way.
/// </summary>
public sealed class PlayRoadWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-road-" + Guid.NewGuid().ToString("N"));

    public PlayRoadWindowTests()
    {
        // The folder and path come first, so that the resets below run with the empty folder
        // already in place.
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Preferences.Reload();
        NetworkData.rootURL = "";
        // These are statics shared by the whole test process, so values left by an earlier window
        // test would otherwise carry into this first start.
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        OfflineSession.Offline = false;
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
    }

    /// <summary>
    /// Puts the statics back before removing the folder.
    /// </summary>
    public void Dispose()
    {
        // The world's offline session ends with the window; what it left in the session statics goes with it, so the windows after start clean.
        ValleyGame.EndSession();
        OfflineSession.Offline = false;
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        // A folder that is already gone or still has a file in use raises IOException, which
        // doesn't fail the test; other exceptions still surface.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Walks the road one step a frame: each step waits for its screen, then clicks what a player would.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Holds one name per completed step, in order, and is read by the test after the window
        /// has closed.
        /// </summary>
        public readonly List<string> Reached = [];
        public string? Shot;
        /// <summary>
        /// The step number selects both the condition in Ready and the action in Update, so the two
        /// switches must be changed together. The wait counter holds consecutive ready frames, and
        /// pictureAt is its value when the last picture was requested.
        /// </summary>
        private int step, wait, pictureAt;
        private double readySince;
        private bool pictured;

        /// <summary>
        /// The road crosses several scenes, and an ordinary object would be destroyed with the
        /// scene it was created in.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        private static (int X, int Y) ScreenPoint(GameObject go)
        {
            Rect r = RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);
            System.Numerics.Vector2 window = RL.Raylib.GetWindowPosition();
            // The rectangle's Y grows upwards and the pointer's downwards, hence the flip. With
            // the window at (100, 50), a height of 720 and a centre of (400, 200), the pointer
            // goes to (500, 570).
            return ((int)(window.X + r.Center.X), (int)(window.Y + Screen.Height - r.Center.Y));
        }

        private static GameObject? Widget(string panel, string name) => PendrovaManager.GetPanel(panel)?.FindObject(name);

        private void Click(GameObject? target, string reached)
        {
            // A widget that isn't there yet leaves the step and counters alone, so the next Update
            // simply tries again.
            if (target is null) return;
            (int x, int y) = ScreenPoint(target);
            FakeInput.MoveTo(x, y);
            FakeInput.QuickClick();
            Reached.Add(reached);
            // Advancing clears the wait and picture marks, so the next screen has to settle from
            // zero and can have its own picture.
            step++;
            wait = 0;
            pictured = false;
        }

        private static string ShotPath(string name) => Path.Combine(WindowRun.ScreenshotFolder, name);

        /// <summary>Whether the current step's screen stands; frames it has stood for count from 1.</summary>
        private bool Ready() => step switch
        {
            0 => DialogBuilder.panels.LastOrDefault(p => p.IsOpen())?.window is not null,
            1 => Level.currentSceneName == GameScenes.Login && PendrovaManager.GetPanel("Login_Panel")?.IsActive() == true,
            2 => Level.currentSceneName == GameScenes.Menu && TitleUI.state && !DialogBuilder.AnyIsOpen(),
            3 => PlayUI.state,
            4 => PendrovaManager.GetPanel(SelectWorldUI.PanelName)?.IsActive() == true,
            5 => PendrovaManager.GetPanel(CreateWorldUI.PanelName)?.IsActive() == true,
            6 => SelectWorldUI.rows.Count == 1 && PendrovaManager.GetPanel(CreateWorldUI.PanelName)?.IsActive() != true,
            7 => SelectWorldUI.selectedSaveInfo is not null,
            8 => Level.isReady && Player.model is not null,
            _ => false,
        };

        public string Where => $"step {step}, scene {Level.currentSceneName}, title {TitleUI.state}, dialogs {DialogBuilder.panels.Count}";

        protected override void Update()
        {
            // One frame in which the screen isn't ready restarts the count, so only an unbroken
            // stretch leads to a click.
            wait = Ready() ? wait + 1 : 0;
            if (wait == 1) readySince = Time.GameTime;
            // Every screen fades in over a quarter of a second: give it a little longer (and a few frames) before clicking.
            if (wait < 4 || Time.GameTime - readySince < 0.6) return;
            switch (step)
            {
                case 0:
                    // Finds the button by its label in the bottom row of the last open dialog.
                    // Last can't come up empty, since Ready found an open one earlier in this same
                    // Update.
                    Click(DialogBuilder.panels.Last(p => p.IsOpen()).window!.FindObject(DialogBuilder.BottomRowName)?.GetComponentsInChildren<MyButton>().FirstOrDefault(b => b.text == "No")?.GameObject, "consent");
                    break;
                case 1:
                    // Picture and click fall in different Updates, so the request is made while
                    // the login screen still stands.
                    if (!pictured) (Shot, pictured) = (ShotPath("road-login.png"), true);
                    else Click(Widget("Login_Panel", LoginScreen.GuestButtonName), "login");
                    break;
                case 2:
                    if (!pictured) (Shot, pictured) = (ShotPath("road-title.png"), true);
                    else Click(Widget(TitleUI.TitlePanel, "Play_Button"), "title");
                    break;
                case 3:
                    Click(Widget(PlayUI.PanelName, "Singleplayer_Button"), "play");
                    break;
                case 4:
                    Click(Widget(SelectWorldUI.PanelName, "Create_Button"), "worlds");
                    break;
                case 5:
                    if (!pictured) (Shot, pictured) = (ShotPath("road-create.png"), true);
                    else Click(Widget(CreateWorldUI.PanelName, "Create_Button"), "created");
                    break;
                case 6:
                    // Ready demands exactly one row here, so the first is the world just created.
                    Click(SelectWorldUI.rows[0], "selected");
                    break;
                case 7:
                    Click(Widget(SelectWorldUI.PanelName, "Play_Button"), "started");
                    break;
                case 8:
                    // Let the world settle (fades, the first ground and object draws) for two game seconds before the picture.
                    if (Time.GameTime - readySince < 2) return;
                    // The branch at pictureAt + 5 leaves five frames for the picture before the
                    // loop ends: requested at wait 130, it quits at 135.
                    if (!pictured) (Shot, pictured, pictureAt) = (ShotPath("road-game.png"), true, wait);
                    if (wait == pictureAt + 5)
                    {
                        Reached.Add("in the world");
                        // Step 9 has no case in Ready, so further Updates return early while the
                        // loop winds down.
                        step++;
                        EngineLoop.Quit();
                    }
                    break;
            }
        }
    }

    [Fact]
    public void A_new_player_clicks_from_the_first_start_into_a_new_world()
    {
        Driver? driver = null;
        EngineLoop.Reset();
        SceneManager.Register("road", _ =>
        {
            // Driver exists before Opener's Start changes the scene, so it is there to see the
            // first screen.
            driver = new GameObject("Road driver").AddComponent<Driver>();
            new GameObject("Opener").AddComponent<Opener>();
        });
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 60 * 40,
            Resizable = false,
            ScreenshotRequest = () =>
            {
                // Reading and clearing together makes each request yield one picture rather than
                // one per frame.
                string? shot = driver?.Shot;
                if (driver is not null) driver.Shot = null;
                return shot;
            },
        });
        Assert.Equal(0, host.Run("road"));

        Assert.NotNull(driver);
        // Nine is the eight clicks plus the arrival. The count is checked ahead of the order
        // because its message tells where the road stopped.
        Assert.True(driver!.Reached.Count == 9, "stopped at " + driver.Where + " after " + string.Join(",", driver.Reached));
        Assert.Equal(["consent", "login", "title", "play", "worlds", "created", "selected", "started", "in the world"], driver!.Reached);
        foreach (string shot in new[] { "road-login.png", "road-title.png", "road-create.png", "road-game.png" })
            Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, shot)), shot);
        // A null Level.Info fails here too, so this also proves that a world is loaded.
        Assert.Equal(1, Level.Info?.id);
    }

    private sealed class Opener : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameScenes.Setup);
    }
}
