/*
 * Shows the workshop browser and its item dialog in a real window, fed by a local stub web server,
 * and checks both the UI objects and the drawn pixels. The constructor points the game's static
 * state at the stub and an empty data folder, and Dispose puts it back. Each test first seeds the
 * store with Items, then WindowRun.Capture builds the Scene and runs a fixed number of frames.
 * Inside the run the Opener opens the browser and, once items are listed, calls the test's hook.
 * The assertions read the static UI state left after the run, together with the last frame's
 * picture.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Tools.WebStub;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Window.Tests;

/// <summary>The workshop browser and its item dialog in a real window, over what the stand-in's workshop scripts list.</summary>
public sealed class WorkshopWindowTests : IDisposable
{
    private readonly WebStub stub = WebStub.Start();
    private readonly WorkshopScripts scripts = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test its own folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-workshop-window-" + Guid.NewGuid().ToString("N"));

    public WorkshopWindowTests()
    {
        stub.Add(scripts);
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        NetworkData.rootURL = stub.RootUrl;
        WorkshopRegistry.Clear();
        WorkshopUI._disclaimerWasShowed = true;
        // The type and order chosen here decide which items the list holds and which comes first;
        // both tests rely on that.
        WorkshopUI.filter = WorkhopFilterType.map;
        WorkshopUI.workFiler = WorkshopFilter.HighestRatedAllTime;
        WorkshopUI.filteredItems.Clear();
        NetworkAction.imageBuffer.Clear();
    }

    public void Dispose()
    {
        // The state below is static and outlives this instance, so anything left set would carry
        // over into the next test.
        stub.Dispose();
        DialogBuilder.Close(false);
        WorkshopUI.window = null;
        WorkshopUI.state = false;
        WorkshopUI.filteredItems.Clear();
        WorkshopUI._disclaimerWasShowed = false;
        WorkshopUI.filter = WorkhopFilterType.installed;
        WorkshopRegistry.Clear();
        NetworkData.rootURL = "";
        NetworkAction.imageBuffer.Clear();
        // A list request still under way when the window closed leaves the busy overlay counted.
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        ReadWrite.Reset();
        // A file still in use makes the delete throw IOException; a leftover temporary folder
        // should not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Three maps with drawn icons, votes and downloads; the first also installed at an older version.</summary>
    private void Items()
    {
        (string Name, string Description, Color Sky, Color Ground, int Likes, int Dislikes, int Downloads)[] maps =
        [
            ("Harbor Town", "A fishing town on the coast, boats and warehouses to loot.", new Color(0.95f, 0.6f, 0.35f), new Color(0.1f, 0.25f, 0.45f), 7, 1, 142),
            ("Pine Ridge", "Dense woods over a river valley; a ranger tower in the north.", new Color(0.55f, 0.75f, 0.95f), new Color(0.2f, 0.4f, 0.18f), 12, 3, 511),
            ("Dust Flats", "Open desert with a crashed convoy and a dry dam.", new Color(0.95f, 0.85f, 0.55f), new Color(0.6f, 0.45f, 0.25f), 2, 0, 37),
        ];
        // Runs on across all the maps, so each of the 25 votes (8, 15 and 2) comes from a
        // different user, 100 to 124.
        int voter = 100;
        for (int m = 0; m < maps.Length; m++)
        {
            var (name, description, sky, ground, likes, dislikes, downloads) = maps[m];
            var icon = new Texture2D(160, 90);
            for (int y = 0; y < icon.Height; y++)
            {
                for (int x = 0; x < icon.Width; x++)
                {
                    // The hill's edge waves between heights 18 and 50, and m shifts the wave so
                    // that each map gets its own outline.
                    bool hill = y < 34 + 16 * MathF.Sin(x * 0.05f + m * 1.7f);
                    icon.SetPixel(x, y, hill ? ground : Color.Lerp(sky * 0.8f, sky, y / 89f));
                }
            }
            icon.Apply();
            stub.Store.WriteFile("icons/map" + m + ".png", icon.EncodeToPNG());
            int id = scripts.Publish(10 + m, "map", name, stub.RootUrl + "content/map" + m + ".zip", (500 + m).ToString(), stub.RootUrl + "icons/map" + m + ".png", description);
            // The first votes are +1 and the rest -1, giving net ratings of 6, 9 and 2. Harbor
            // Town is published first but Pine Ridge rates best, so the expected list order
            // differs from the publishing order.
            for (int v = 0; v < likes + dislikes; v++)
                stub.Store.Execute("INSERT INTO workshop_votes (work_id, user_id, rate, at) VALUES ($w, $u, $r, $at)",
                    ("w", id), ("u", voter++), ("r", v < likes ? 1 : -1), ("at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            stub.Store.Execute("UPDATE workshop_items SET downloaded = $d, user_nick = $n WHERE id = $id", ("d", downloads), ("n", new[] { "Marlow", "Ines_K", "Tobiah" }[m]), ("id", id));
        }
    }

    private static void Scene(Action<Opener> configure)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.2f);
        new GameObject("Level").AddComponent<Level>();
        new GameObject("Update Manager").AddComponent<UpdateManager>();
        new GameObject("Network").AddComponent<NetworkManager>();
        EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        EngineObject.Instantiate(Resources.Load<GameObject>(WorkshopUI.Template)!);
        DialogBuilder.Close(false);
        // Runs while the scene is being built, so the hook is in place before the Opener sees any
        // listed items.
        configure(new GameObject("Opener").AddComponent<Opener>());
    }

    private sealed class Opener : Behaviour
    {
        public Action? WhenListed;
        private bool opened;
        private int frames;

        protected override void Update()
        {
            frames++;
            // Opens on the second Update, leaving the freshly built scene one frame first.
            if (frames == 2)
            {
                _ = new WorkshopUI();
                WorkshopUI.open();
            }
            // The list arrives some frames after opening, so it is polled for; the flag keeps the
            // hook to a single call.
            if (!opened && WorkshopUI.filteredItems.Count > 0)
            {
                opened = true;
                WhenListed?.Invoke();
            }
        }
    }

    [Fact]
    public void The_browser_lists_the_maps_with_their_icons_authors_and_ratings_best_rated_first()
    {
        Items();
        // The picture is of the last frame, so the list and its icons must have arrived and been
        // drawn within these 90 frames.
        Texture2D shot = WindowRun.Capture("workshop-browser", _ => Scene(_ => { }), "workshop-browser.png", frames: 90);

        Assert.True(WorkshopUI.state);
        Assert.Equal(["Pine Ridge", "Harbor Town", "Dust Flats"], WorkshopUI.filteredItems.Select(i => i.name));
        GameObject first = WorkshopUI.paginationController!.itemViews[0];
        Text[] texts = first.GetComponentsInChildren<Text>(true);
        // The indexes follow the order of the components in the row: name, author, then figures,
        // with the icon as the second Image.
        Assert.Equal("Pine Ridge", texts[0].Value);
        Assert.StartsWith("Author: Ines_K\n", texts[1].Value);
        // The rating is net, 12 up less 3 down. Only the start is compared because the creation
        // time differs from run to run.
        Assert.StartsWith("Downloads: 511 Version: 1 Rating: 9\nCreated: ", texts[2].Value);
        Assert.True(Bright(shot, texts[0].GameObject) > 60, "a row should draw its name");
        Assert.True(Colourful(shot, first.GetComponentsInChildren<Image>(true)[1].GameObject) > 500, "a row should draw its item's icon");
    }

    [Fact]
    public void The_item_dialog_shows_the_picture_the_facts_install_and_the_vote_counts()
    {
        Items();
        Texture2D shot = WindowRun.Capture("workshop-item", _ => Scene(opener => opener.WhenListed = () =>
        {
            // The first item is the best rated, Pine Ridge, which the title and vote counts below
            // expect.
            NetworkWorkshopItem item = WorkshopUI.filteredItems[0];
            WorkshopUI.instance!.OpenItemPanel(item);
        }), "workshop-item.png", frames: 110);

        PendrovaPanel window = WorkshopUI.itemPanel!.window!;
        Assert.True(window.IsActive());
        Assert.Equal("Pine Ridge", window.FindObject(DialogBuilder.TitleName)!.GetComponent<Text>()!.Value);
        string[] captions = window.GameObject.GetComponentsInChildren<MyButton>(true).Select(b => b.text).ToArray();
        // The dialog gives the votes separately, 12 and 3, where the browser row shows the net 9.
        Assert.Equal(["Install", "12", "3", "..."], captions);
        Assert.True(Bright(shot, window.FindObject(DialogBuilder.TitleName)!) > 40, "the title should draw");
        MyImage picture = window.GameObject.GetComponentInChildren<MyImage>(true)!;
        Assert.True(Colourful(shot, picture.GameObject) > 500, "the dialog should draw the item's picture");
    }

    private static Rect ScreenRect(GameObject go) => RectTransformUtility.ScreenRect((RectTransform)go.Transform, null);

    /// <summary>
    /// All three channels must be high, which picks out near-white text and leaves out the dark
    /// background and saturated colours.
    /// </summary>
    private static int Bright(Texture2D shot, GameObject go) => Count(shot, go, c => c.R > 170 && c.G > 170 && c.B > 170);

    /// <summary>
    /// Counts by the spread between the strongest and weakest channel, so grey and white text score
    /// 0. Pine Ridge's sky spreads by about 82 to 102 and counts; its green hill, at about 56, does
    /// not.
    /// </summary>
    private static int Colourful(Texture2D shot, GameObject go) => Count(shot, go, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60);

    /// <summary>
    /// Looks only at the part of the widget inside the picture, so one wholly off screen gives 0.
    /// Screen rectangle and picture are indexed with the same coordinates, so they must share size
    /// and origin.
    /// </summary>
    private static int Count(Texture2D shot, GameObject go, Func<Color32, bool> test)
    {
        Rect r = ScreenRect(go);
        int count = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(shot.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                if (test(shot.GetPixel(x, y))) count++;
            }
        }
        return count;
    }
}
