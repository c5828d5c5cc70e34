using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The light a window test plays the Valley under: one directional sun and the ambient light.</summary>
internal sealed record ValleySun(Color Colour, float Intensity, Vector3 Angles, Color Ambient)
{
    /// <summary>From the south-west, the light the HUD and screen pictures are taken in.</summary>
    public static readonly ValleySun Afternoon = new(new Color(1f, 0.95f, 0.86f), 1f, new Vector3(38f, 150f, 0f), new Color(0.46f, 0.48f, 0.52f));

    /// <summary>From the north-east, the light the played runs (walking, driving, shooting) are seen in.</summary>
    public static readonly ValleySun Morning = new(new Color(1f, 0.95f, 0.85f), 0.9f, new Vector3(40f, -30f, 0f), new Color(0.45f, 0.47f, 0.52f));
}

/// <summary>A behaviour that asks the window for pictures by file name, one at a time.</summary>
internal interface IPictureTaker
{
    string? Shot { get; set; }
}

/// <summary>
/// The Valley played offline in a real window, started as the world screen starts it: a copy of the
/// built-in map in a fresh data folder, the authored network object, the offline host. Once the
/// level stands with the local player, the HUD and the player's saved grid and clothing in, the
/// test's code runs. Creatures are taken out of the world unless a test asks for them: a slow
/// machine runs more game time per frame, and a zombie must not decide a test about something else.
/// Dispose puts back every session static the run left behind, so the next window starts clean in
/// whatever order the tests run.
/// </summary>
internal sealed class ValleyGame : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-valley-" + Guid.NewGuid().ToString("N"));
    private readonly (int, int) resolution = DataSceneTransfer.defaultResolution;

    /// <summary>The light of the run, or none (the level's own).</summary>
    public ValleySun? Sun { get; init; } = ValleySun.Afternoon;

    /// <summary>A camera of the test's own at the player's eyes becomes the view; otherwise the player's own camera draws.</summary>
    public bool EyeCamera { get; init; } = true;

    /// <summary>The player's look-at keeps writing its hint; otherwise it is switched off so pictures show only what the test sets.</summary>
    public bool LookHints { get; init; }

    /// <summary>The player's body, stance, footsteps and mouse look are switched off: the test places the player and the camera itself.</summary>
    public bool FreezeRig { get; init; }

    /// <summary>Waits, besides, until the player has stood on the ground for a second after spawning (runs that move the player).</summary>
    public bool Settle { get; init; }

    /// <summary>Keeps the world's creatures.</summary>
    public bool Creatures { get; init; }

    /// <summary>Loads the shipped item set before the session starts, so a fresh world seeds its loot as the game's start-up has it.</summary>
    public bool Items { get; init; }

    /// <summary>Something more the start waits for (a control, a camera).</summary>
    public Func<bool>? AlsoWaitFor { get; init; }

    /// <summary>
    /// Where the player appears: the map's spawn point nearest this spot (x, z). The map picks one of
    /// its points at random, and a picture or a walk must not depend on which it was.
    /// </summary>
    public Vector2 SpawnNear { get; init; } = new(120f, -16f);

    /// <summary>
    /// The time of day a fresh world starts at (the sun's clock; 900 is midday), or the clock as it
    /// stands. The clock is a static that a fresh world save starts from.
    /// </summary>
    public float? Tick { get; init; }

    /// <summary>Every player spawn point stood at the one chosen before the player appeared.</summary>
    public bool SpawnChosen { get; private set; }

    /// <summary>Whether the game became playable and the test's code ran: what a picture of it waits for.</summary>
    public bool Playing { get; private set; }

    /// <summary>The test's eye camera, when <see cref="EyeCamera"/>.</summary>
    public Camera? Eye { get; private set; }

    public ValleyGame()
    {
        // Whatever an earlier test left in the session statics goes first.
        EndSession();
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
        NetworkChat.ClearLines();
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Rowan";
        ServerSetting.map = 1;
        ServerSetting.pvp = true;
        ServerSetting.mode = 0;
        ServerSetting.saveId = -1;
    }

    public void Dispose()
    {
        EndSession();
        DataSceneTransfer.defaultResolution = resolution;
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Builds the start-up in the scene being built; <paramref name="ready"/> runs once the game is playable.</summary>
    public void Play(Action ready)
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        if (Items) LoadItems();
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        setup.AddComponent<InputBroker>();
        EngineObject.DontDestroyOnLoad(setup);
        if (Sun is { } sun)
        {
            var light = new GameObject("sun");
            light.Transform.SetParent(setup.Transform);
            Light directional = light.AddComponent<Light>();
            directional.Color = sun.Colour;
            directional.Intensity = sun.Intensity;
            light.Transform.EulerAngles = sun.Angles;
            RenderSettings.AmbientLight = sun.Ambient;
        }
        if (EyeCamera)
        {
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            eye.Transform.SetParent(setup.Transform);
            Camera camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.55f, 0.68f, 0.86f);
            camera.FarClipPlane = 1500f;
            camera.NearClipPlane = 0.1f;
            camera.FieldOfView = 70f;
            eye.AddComponent<ColorGradingEffect>();
            Eye = camera;
        }
        // The physics runs at most eight fixed steps a frame: a frame slower than that would move the
        // game's clock on without the bodies, and the tests' steps wait on the game's clock.
        Time.MaximumDeltaTime = EngineLoop.MaxFixedStepsPerFrame * Time.FixedDeltaTime;
        // The start-up scene reads the display's size; this run starts in the game directly.
        DataSceneTransfer.defaultResolution = (1280, 720);
        if (Tick is { } tick) Tarnvel.Sun.localTick = tick;
        // Heard before the session's own ready steps (the network object's come later), so before the player spawns.
        NetworkEvents.onReady += ChooseSpawn;
        EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
        setup.AddComponent<Starter>().game = (this, ready);
    }

    /// <summary>
    /// Runs a behaviour of the test's on the player once the game is playable, in a window that takes
    /// the pictures it asks for, and hands it back after the window has closed.
    /// </summary>
    public T Tour<T>(string scene, int maxFrames) where T : Behaviour, IPictureTaker
    {
        EngineLoop.Reset();
        T? tour = null;
        SceneManager.Register(scene, _ => Play(() => tour = Player.modelTransform!.GameObject.AddComponent<T>()));
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = maxFrames,
            Resizable = false,
            ScreenshotRequest = () =>
            {
                if (tour?.Shot is not { } name) return null;
                tour.Shot = null;
                return Path.Combine(WindowRun.ScreenshotFolder, name);
            },
        });
        Assert.Equal(0, host.Run(scene));
        Assert.NotNull(tour);
        Assert.True(SpawnChosen, "the player appeared before the test's spawn point was chosen");
        return tour!;
    }

    /// <summary>Whether the game is playable: the level, the HUD and the local player with its saved grid and clothing, and the busy overlay gone.</summary>
    private bool Playable() =>
        Level.isReady && GameUI.tool is not null && Player.life is not null && Player.modelTransform is not null && !LoadingScreen.loading &&
        Player.inventory is { loaded: true } && Player.clothes is { loaded: true } &&
        (!Settle || (Time.RealtimeSinceStartup - Player.spawned >= 1f && Tarnvel.Movement.isGrounded)) &&
        (AlsoWaitFor?.Invoke() ?? true);

    /// <summary>Stands every player spawn point of the level at the one nearest <see cref="SpawnNear"/>.</summary>
    private void ChooseSpawn()
    {
        NetworkEvents.onReady -= ChooseSpawn;
        if (Level.root?.Transform.Find("players/spawns") is not { } spawns || spawns.ChildCount == 0) return;
        Transform chosen = spawns.GetChild(0);
        for (int i = 1; i < spawns.ChildCount; i++)
        {
            Transform point = spawns.GetChild(i);
            if (Flat(point.Position) < Flat(chosen.Position)) chosen = point;
        }
        (Vector3 at, Quaternion turn) = (chosen.Position, chosen.Rotation);
        for (int i = 0; i < spawns.ChildCount; i++) spawns.GetChild(i).SetPositionAndRotation(at, turn);
        SpawnChosen = true;
    }

    private float Flat(Vector3 at) => Vector2.Distance(new Vector2(at.X, at.Z), SpawnNear);

    /// <summary>Every creature's object goes and its record with it: nothing walks, hunts or respawns.</summary>
    public static void RemoveCreatures()
    {
        if (SpawnAnimals.tool is not { } manager) return;
        foreach (SpawnedAI record in manager.animals.list)
        {
            if (record?.spawned is { } creature && creature) EngineObject.Destroy(creature.GameObject);
        }
        manager.animals.Clear();
        SpawnAnimals.records.Clear();
    }

    /// <summary>Starts the offline host once the network object stands, then waits for the game to be playable.</summary>
    private sealed class Starter : Behaviour
    {
        public (ValleyGame Run, Action Ready) game;
        private int frames;
        private bool creaturesGone, done;

        protected override void Update()
        {
            if (done) return;
            // The network object takes its place on its first frame.
            if (++frames == 3) NetworkManager.PlayOffline();
            ValleyGame run = game.Run;
            // The host seeds its creatures as the session becomes ready: they go the frame they stand.
            if (!run.Creatures && !creaturesGone && SpawnAnimals.tool is { ready: true })
            {
                RemoveCreatures();
                creaturesGone = true;
            }
            if (!run.Playable() || (!run.Creatures && !creaturesGone && SpawnAnimals.tool is not null)) return;
            done = true;
            if (!run.SpawnChosen) Log.Warning("The test's spawn point was not chosen before the player appeared: the map chose one at random.");
            Transform player = Player.modelTransform!;
            foreach (Behaviour part in player.GetComponentsInChildren<Behaviour>(true))
            {
                if (run.FreezeRig && part is Tarnvel.Movement or Stance or Footsteps or Look) part.Enabled = false;
                if (!run.LookHints && part is Interact) part.Enabled = false;
            }
            if (run.Eye is { } eye)
            {
                Look.view = eye;
                eye.Transform.Position = player.Position + new Vector3(0f, 1.7f, 0f);
                eye.Transform.Rotation = player.Rotation;
            }
            game.Ready();
            run.Playing = true;
        }
    }

    /// <summary>The shipped item set, as start-up loads it (the offline game alone does not).</summary>
    public static void LoadItems()
    {
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
        // Start-up clears the busy overlay's line once every loader is done; the item loader wrote its progress there.
        LoadingScreen.text = "";
    }

    /// <summary>What an offline session leaves in the statics once its window has closed, put back as a fresh start has it.</summary>
    public static void EndSession()
    {
        DialogBuilder.Close(false);
        // The session's way back to the menu may still be loading; the manager goes with the window.
        if (MyNetwork.Manager is { } manager) MyNetwork.Detach(manager);
        ScreenBroker.lockCursor = false;
        Input.CursorVisible = true;
        Ocean.level = 0f;
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.readinessOfRPC = 0;
        NetworkChat.notification = "";
        NetworkChat.ClearLines();
        NetworkChat.chatting = false;
        NetworkUserList.users.Clear();
        ServerSetting.map = 1;
        ServerSetting.save = false;
        Level.currentSceneName = null;
        Level.isReady = false;
        Level.sceneChangeOperation = null;
        Level.root = null;
        PlayerSettings.id = "";
        PlayerSettings.friendHash = "";
        AudioListener.Volume = 1f;
        Player.model = null;
        Player.modelTransform = null;
        Player.life = null;
        Player.skills = null;
        Player.inventory = null;
        Look.main = Look.view = Look.zoom = null;
        Tarnvel.Movement.vehicle = null;
        Tarnvel.Movement.isDriving = false;
        SpawnVehicles.vehicles.Clear();
        SpawnVehicles.vehiclesDic.Clear();
        SpawnStructures.Clear();
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
        Gun.aiming = false;
        GameUI.locked = false;
        GameUI.hint = "";
        PauseUI.state = false;
        PlayersUI.panel = null;
        Equipment.id = -1;
        Equipment.equipped = Point2.NONE;
        Equipment.useable = null;
        Equipment.model = null;
        Equipment.busy = false;
        Equipment.setup = true;
        // A full pack slows the walk; the next session's player starts unburdened.
        Inventory.speed = 1f;
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
    }
}
