using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Window.Tests;

/// <summary>
/// The gallery the README shows: fixed views of the game as a player sees it, written into the
/// repository's "docs/gallery". The title over its camp; then one offline Valley run under the level's
/// own sun and sky for the rest: the spawn by day and by night, the village, the lake, the hills at
/// the valley's edge, inside a house, the
/// inventory, a rifle held at the hip aimed at a zombie five metres away, a car, a built wall with its door.
/// </summary>
public sealed class GalleryWindowTests : IDisposable
{
    private const int Rifle = 7009, Magazine = 10006, Pack = 2005, Shirt = 4003, Pants = 5001;
    private const int Foundation = 17000, Pillar = 17003, Wall = 17001, Doorway = 17002, Door = 16001;

    public static readonly string[] WorldViews = ["spawn-day.png", "spawn-night.png", "village.png", "lake.png", "valley-edge.png", "house-inside.png", "inventory.png", "gun-zombie.png", "car.png", "wall-door.png"];

    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-gallery-" + Guid.NewGuid().ToString("N"));

    /// <summary>The repository's gallery folder, beside the content folder.</summary>
    public static string Folder
    {
        get
        {
            string folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(EnginePaths.ContentRoot))!, "docs", "gallery");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public void Dispose()
    {
        OfflineSession.Offline = false;
        LoginData.userName = "";
        LoginData.userId = "";
        RegisterUI.welcomed = false;
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void The_title_shows_the_game_over_its_camp()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        NetworkData.rootURL = "";
        MapsLoader.levels.Clear();
        RegisterUI.welcomed = true;
        OfflineSession.Offline = true;
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        Level.sceneChangeOperation = null;
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        DataSceneTransfer.defaultResolution = (1280, 720);
        string picture = Path.Combine(Folder, "title.png");
        File.Delete(picture);

        var script = new WindowScript();
        WindowRun.Play("gallery-title", _ =>
        {
            Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
            MapsLoader.ReloadMaps();
            GameModes.Initialize();
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            setup.AddComponent<TitleShot>().script = script;
            setup.GetComponent<TitleShot>()!.picture = picture;
        }, script, 400);

        Assert.True(TitleUI.state, "the title never opened");
        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(picture), picture)!;
        Assert.True(shot.Pixels.Distinct().Take(2000).Count() > 500, "the title is flat");
    }

    /// <summary>Opens the menu scene and takes the title once it has stood open over its camp for a second and a half.</summary>
    private sealed class TitleShot : Behaviour
    {
        public WindowScript? script;
        public string picture = "";
        private readonly SettledWait open = new(() => Level.currentSceneName == GameScenes.Menu && TitleUI.state, 1.5, 10);
        private int shotFrame = -1;

        protected override void Start() => SceneManager.LoadScene(GameScenes.Menu);

        protected override void Update()
        {
            if (shotFrame < 0 && open.Settled())
            {
                script!.Shot = picture;
                shotFrame = Time.FrameCount;
            }
            if (shotFrame >= 0 && Time.FrameCount - shotFrame >= 3) EngineLoop.Quit();
        }
    }

    [Fact]
    public void The_valley_by_day_and_night_the_village_a_house_the_inventory_a_gun_a_car_and_a_wall()
    {
        foreach (string name in WorldViews) File.Delete(Path.Combine(Folder, name));
        using var game = new ValleyGame { Sun = null, EyeCamera = false, Settle = true, Tick = 1000f };
        var tour = new Tour();
        using var log = new LogCapture();
        WindowRun.Play("gallery-world", _ =>
        {
            ValleyGame.LoadItems();
            game.Play(() => new GameObject("Gallery").AddComponent<Guide>().tour = tour);
        }, tour.Input, 6000);

        File.WriteAllText(Path.Combine(WindowRun.ScreenshotFolder, "gallery.log"), tour.Log);
        string trace = tour.Log + "\n" + string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Take(20).Select(e => e.Message));
        Assert.True(tour.Done, "the tour stopped at " + tour.Where + ": " + trace);
        foreach (string name in WorldViews) Assert.True(File.Exists(Path.Combine(Folder, name)), "no " + name + ": " + trace);

        Texture2D day = Picture("spawn-day.png"), night = Picture("spawn-night.png");
        Assert.True(Brightness(night) * 2f < Brightness(day), $"night {Brightness(night)} is not darker than day {Brightness(day)}");
        // The zombie stands in the sight at the middle of the view: neither sky nor grass there.
        Texture2D aimed = Picture("gun-zombie.png");
        Color32 middle = aimed.GetPixel(aimed.Width / 2, aimed.Height / 2 - 20);
        Assert.False(middle.B > middle.R + 30 && middle.B > 150, $"sky at the zombie's place: {middle}");
        // Inside, walls all round: no sky-blue over the upper half.
        Texture2D inside = Picture("house-inside.png");
        int sky = 0;
        for (int i = inside.Pixels.Length / 2; i < inside.Pixels.Length; i++)
        {
            Color32 c = inside.Pixels[i];
            if (c.B > 170 && c.B > c.R + 40) sky++;
        }
        Assert.True(sky < inside.Pixels.Length / 40, "sky inside the house");
    }

    private static Texture2D Picture(string name) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(Folder, name)), name)!;

    private static float Brightness(Texture2D shot)
    {
        long sum = 0;
        foreach (Color32 c in shot.Pixels) sum += c.R + c.G + c.B;
        return sum / (3f * shot.Pixels.Length);
    }

    /// <summary>What the tour pressed and reached, read once the window has closed.</summary>
    private sealed class Tour
    {
        public readonly WindowScript Input = new();
        public string Where = "start", Log = "";
        public bool Done;
    }

    /// <summary>One step: once <paramref name="Ready"/> holds, it is set up, and after <paramref name="Settle"/> game seconds its picture (if it has one) is taken.</summary>
    private sealed record View(string Name, Func<bool> Ready, Action Set, double Settle, bool Picture = true);

    /// <summary>Walks the views on the game clock, one picture each; a view that does not come within 30 game seconds ends the run.</summary>
    private sealed class Guide : Behaviour
    {
        public Tour? tour;
        private View[] views = [];
        private int index;
        private bool set;
        private int hold;
        private double since;
        private Vector3 spawn;
        private float spawnYaw;

        protected override void Start()
        {
            spawn = Player.modelTransform!.Position;
            spawnYaw = Look.yaw;
            Dress();
            views = Views();
            since = Time.GameTime;
        }

        protected override void Update()
        {
            Tour t = tour!;
            if (index >= views.Length) return;
            View view = views[index];
            t.Where = view.Name;
            if (Time.GameTime - since > 30)
            {
                t.Log += "timed out at " + view.Name;
                EngineLoop.Quit();
                return;
            }
            // The picture asked for is taken at the end of a later frame: nothing moves until it is.
            if (hold > 0)
            {
                hold--;
                return;
            }
            if (!set)
            {
                if (!view.Ready()) return;
                view.Set();
                set = true;
                since = Time.GameTime;
                return;
            }
            if (Time.GameTime - since < view.Settle) return;
            if (view.Picture)
            {
                t.Input.Shot = Path.Combine(Folder, view.Name);
                hold = 3;
            }
            t.Log += view.Name + " from " + Player.modelTransform!.Position + " yaw " + Look.yaw + (zombie is not null ? " zombie at " + zombie.Transform.Position : "") + "; ";
            index++;
            set = false;
            since = Time.GameTime;
            if (index == views.Length)
            {
                t.Done = true;
                // The last picture is taken before the next frame; the loop ends after it.
                views = [.. views, new View("end", () => true, EngineLoop.Quit, 0, Picture: false)];
            }
        }

        /// <summary>A shirt, trousers and a backpack, so the arms wear sleeves and the grid has room.</summary>
        private static void Dress()
        {
            Clothes clothes = Player.clothes!;
            clothes.backpack = Pack;
            clothes.shirt = Shirt;
            clothes.pants = Pants;
            Player.inventory!.resize(BagSize.getWidth(Pack), BagSize.getHeight(Pack), BagSize.getCapacity(Pack));
            Viewmodel.wear();
        }

        private View[] Views()
        {
            Tour t = tour!;
            return
            [
                new("spawn-day.png", () => true, () => Stand(spawn, spawnYaw, 2f, 1000f), 2.5),
                new("spawn-night.png", () => true, () => Stand(spawn, spawnYaw, 2f, 100f), 2.5),
                new("village.png", () => true, Overlook, 3),
                new("lake.png", () => true, () => Stand(new Vector3(24f, 0f, 14f), 255f, 9f, 1060f), 3),
                new("valley-edge.png", () => true, () => Stand(new Vector3(-185f, 0f, -20f), 265f, -6f, 1000f), 3),
                new("house-inside.png", () => true, Inside, 2.5),
                new("inventory.png", () => true, () =>
                {
                    Stand(spawn, spawnYaw, 2f, 1000f);
                    Fill(Player.inventory!);
                    t.Input.Tap(KeyCode.Tab);
                }, 3),
                new("rifle in hand", () => !InventoryUI.state || Close(), () =>
                {
                    Stand(spawn, spawnYaw, 0f, 1000f);
                    PlaceZombie(5f);
                    t.Input.Tap(KeyCode.Alpha1);
                }, 1, Picture: false),
                new("gun-zombie.png", RifleInHand, () => { }, 1.5),
                new("car.png", () => true, () =>
                {
                    t.Input.Tap(KeyCode.Alpha1);
                    RemoveZombie();
                    PlaceCar();
                }, 3),
                new("wall-door.png", () => Equipment.id == -1, BuildWall, 3),
            ];
        }

        private static bool Close()
        {
            InventoryUI.close();
            return true;
        }

        private static bool RifleInHand() => Equipment.id == Rifle && Equipment.setup && !Equipment.busy;

        private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

        /// <summary>The player on the ground at the point, facing the yaw, at the time of day (the sun's clock).</summary>
        private static void Stand(Vector3 at, float yaw, float pitch, float tick)
        {
            Sun.localTick = tick;
            Player.modelTransform!.Position = at with { Y = ValleyPlaces.GroundAt(at) + 0.05f };
            Look.yaw = Look.yawReal = yaw;
            Look.pitch = Look.pitchReal = pitch;
        }

        private static void Face(Vector3 place, Vector3 target, float tick)
        {
            Vector3 d = target - (place with { Y = ValleyPlaces.GroundAt(place) + 1.7f });
            float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
            Stand(place, Yaw(d), pitch, tick);
        }

        /// <summary>On the road at the village's south end, its store, houses and warehouse seen up the street.</summary>
        private static void Overlook()
        {
            Vector3 store = ValleyPlaces.Placed("store", new Vector2(74f, 10f)).Position;
            var from = new Vector3(54f, 0f, -22f);
            Face(from, store + new Vector3(0f, 3f, 4f), 1000f);
        }

        /// <summary>Inside the village's south house, in a corner by the door, looking across the room to its windows.</summary>
        private static void Inside()
        {
            Transform house = ValleyPlaces.Placed("house", new Vector2(71f, -16f));
            Vector3 corner = house.TransformPoint(new Vector3(-3f, 0.2f, -2f));
            Vector3 across = house.TransformPoint(new Vector3(3f, 1.5f, 2f));
            Face(corner, across, 1000f);
            Player.modelTransform!.Position = corner;
        }

        private static void Fill(Inventory grid)
        {
            // Iron sights: through them the zombie fills the view as a player aiming would see it.
            grid.setItem(0, 0, new ClientItem(Rifle, 1, "30_10006_-1_-1_-1_1_n_"));
            grid.tryAddItem(Magazine, 30, "");
            grid.tryAddItem(14021, 3, "");
            grid.tryAddItem(15002, 1, ItemState.getState(15002));
            grid.tryAddItem(13001, 5, "");
            grid.tryAddItem(8017, 1, "");
            grid.tryAddItem(18005, 12, "");
            grid.tryAddItem(18002, 6, "");
        }

        private static GameObject? zombie;

        private static void RemoveZombie()
        {
            if (zombie is not null && zombie) EngineObject.Destroy(zombie);
            zombie = null;
        }

        /// <summary>A zombie standing still the distance ahead of the player, facing him.</summary>
        private static void PlaceZombie(float distance)
        {
            Transform body = Player.modelTransform!;
            Vector3 ahead = Vector3.Normalize(new Vector3(MathF.Sin(Look.yaw * MathF.PI / 180f), 0f, MathF.Cos(Look.yaw * MathF.PI / 180f)));
            Vector3 at = body.Position + ahead * distance;
            at.Y = ValleyPlaces.GroundAt(at);
            var record = new SpawnedAI { h = SpawnedAI.NewHandle(), id = "zombie", sp = at, pos = at, rot = Look.yaw + 180f, init = true, data = [Stoic.GetHash("civilian"), 2, 1, ZombieVals.IdleAnim] };
            record.Spawn();
            if (record.spawned is { } ai && ai)
            {
                ai.Enabled = false;
                if (ai.agent is { } agent) agent.Enabled = false;
                ai.Transform.Position = at;
                ai.Transform.Rotation = Quaternions.Euler(0f, Look.yaw + 180f, 0f);
                zombie = ai.GameObject;
            }
            // The rifle held at the hip points at the zombie's chest, in the middle of the view.
            Vector3 eye = body.Position + new Vector3(0f, 1.75f, 0f), chest = at + new Vector3(0f, 1.2f, 0f);
            Vector3 d = chest - eye;
            Look.pitch = Look.pitchReal = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        }

        /// <summary>A car on the ground beside the player, seen from its front corner.</summary>
        private static void PlaceCar()
        {
            Transform body = Player.modelTransform!;
            Vector3 ahead = new(MathF.Sin(Look.yaw * MathF.PI / 180f), 0f, MathF.Cos(Look.yaw * MathF.PI / 180f));
            Vector3 at = body.Position + ahead * 6f;
            at.Y = ValleyPlaces.GroundAt(at) + 0.6f;
            GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + "car_0")!;
            SpawnVehicles.Create("car_0", 1000, 200, at, Quaternions.Euler(0f, Look.yaw + 60f, 0f) * template.Transform.Rotation, new Color32S(170, 40, 36, 255));
            Face(body.Position, at, 1000f);
        }

        /// <summary>A foundation with pillars, a wall on its far edge and a doorway with its door on the near one, seen from a few metres off.</summary>
        private void BuildWall()
        {
            Vector3 ahead = new(MathF.Sin(spawnYaw * MathF.PI / 180f), 0f, MathF.Cos(spawnYaw * MathF.PI / 180f));
            Vector3 right = new(ahead.Z, 0f, -ahead.X);
            Vector3 floor = spawn + ahead * 14f + right * 10f;
            floor.Y = ValleyPlaces.GroundAt(floor) + 0.2f;
            SpawnStructures.placeStructure(Foundation, floor, spawnYaw, "", "", "");
            foreach ((float a, float b) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
                SpawnStructures.placeStructure(Pillar, floor + (ahead * a + right * b) * 3f, spawnYaw, "", "", "");
            SpawnStructures.placeStructure(Wall, floor + ahead * 3f, spawnYaw, "", "", "");
            SpawnStructures.placeStructure(Doorway, floor - ahead * 3f, spawnYaw, "", "", "");
            SpawnBarricades.placeBarricade(Door, floor - ahead * 3f, new Vector3(0f, spawnYaw, 0f), PlayerSettings.id + "__f_", PlayerSettings.id, "");
            // Before the doorway and a little to its side: the door in its frame, the boarded wall round it.
            Vector3 eye = floor - ahead * 7.5f - right * 3.2f;
            Face(eye, floor + new Vector3(0f, 1.2f, 0f) - ahead * 3f - right * 0.8f, 1000f);
        }
    }
}
