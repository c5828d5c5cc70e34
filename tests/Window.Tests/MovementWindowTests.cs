using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The built-in map started offline in a real window and played by scripted keys and mouse for a
/// few seconds through the window's own input path: walking (turning with the mouse), standing
/// still on the slope, over a step, lying prone and swimming, with a screenshot of each view.
/// </summary>
public sealed class MovementWindowTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-movement-window-" + Guid.NewGuid().ToString("N"));

    public MovementWindowTests()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
    }

    private readonly (int, int) resolution = DataSceneTransfer.defaultResolution;
    private readonly int water = GraphicsSettings.waterCached;

    public void Dispose()
    {
        // The game scene leaves the cursor locked and the settings loaded; the next window starts as before.
        ScreenBroker.lockCursor = false;
        Input.CursorVisible = true;
        DataSceneTransfer.defaultResolution = resolution;
        GraphicsSettings.waterCached = water;
        Ocean.level = 0f;
        // The offline session ends with the window; what it left in the session statics goes with it.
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
        PlayerSettings.id = "";
        AudioListener.Volume = 1f;
        Player.model = null;
        Player.modelTransform = null;
        Player.life = null;
        Player.skills = null;
        Look.main = Look.view = Look.zoom = null;
        LoadingScreen.loadingQueue = 0;
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>What the script saw, frame by frame.</summary>
    private sealed class Script
    {
        public int frame = -1;
        public readonly HashSet<KeyCode> held = [];
        public Vector2 mouse;
        public string? shot;
        public readonly List<Vector3> walk = [];
        public readonly List<float> walkDelta = [];
        public readonly List<float> walkTime = [];
        public Vector3 stillFrom, stillTo, stepStart, stepEnd;
        public float standingCamera, proneCamera, stepTop;
        public bool prone, swimming, surfaced, cursorLocked;
        public string log = "";
    }

    [Fact]
    public void The_player_walks_looks_lies_prone_and_swims_in_the_valley()
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        var s = new Script();
        string folder = WindowRun.ScreenshotFolder;
        string[] shots = ["movement-standing.png", "movement-prone.png", "movement-swimming.png"];
        foreach (string name in shots) File.Delete(Path.Combine(folder, name));

        EngineLoop.Reset();
        SceneManager.Register("movement-window", _ =>
        {
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            EngineObject.DontDestroyOnLoad(setup);
            var sun = new GameObject("sun");
            sun.Transform.SetParent(setup.Transform);
            Light light = sun.AddComponent<Light>();
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Intensity = 0.9f;
            sun.Transform.EulerAngles = new Vector3(40f, -30f, 0f);
            RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
            GraphicsSettings.waterCached = 2;
            // The start-up scene reads the display's size; this run starts in the game directly.
            DataSceneTransfer.defaultResolution = (1280, 720);
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
            ServerSetting.map = 1;
            PlayerSettings.id = "1000";
            setup.AddComponent<Driver>().script = s;
        });
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 1500,
            Resizable = false,
            AfterInputPoll = device =>
            {
                foreach (KeyCode key in new[] { KeyCode.W, KeyCode.Z, KeyCode.Space })
                    device.SetKey(key, s.held.Contains(key));
                if (s.mouse != Vector2.Zero) device.MouseDeltaOverride = s.mouse;
            },
            ScreenshotRequest = () =>
            {
                string? path = s.shot is null ? null : Path.Combine(folder, s.shot);
                s.shot = null;
                return path;
            },
        });
        using var log = new LogCapture();
        Assert.Equal(0, host.Run("movement-window"));

        Assert.True(s.frame > 0, $"the game never became playable: ready {Level.isReady}, player {Player.modelTransform?.Position}\n" + string.Join("\n", log.Entries.Take(30)));
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(folder, name)), "no screenshot " + name + "; " + s.log);
        Assert.True(s.cursorLocked, "the game scene does not lock the cursor for mouse look");

        // Walking: no frame moves back (no jitter), at about 4 m/s once up to speed. A frame that
        // barely moves (a hundredth of a millimetre of solver rounding, as a long or a very short
        // frame can give) is not jitter; a visible step back is.
        Assert.True(s.walk.Count > 60);
        float back = s.walkDelta.Min();
        Assert.True(back > -0.001f, $"the body stepped back {back} m in a frame while walking");
        float metresPerSecond = (s.walk[^1] - s.walk[40]).Length() / (s.walkTime[^1] - s.walkTime[40]);
        Assert.InRange(metresPerSecond, 2.5f, 5.5f);

        // Standing still on the valley's slope for a second: no sliding.
        Assert.True((s.stillTo - s.stillFrom).Length() < 0.02f, $"slid {s.stillFrom} -> {s.stillTo}");

        // A 25 cm step in the way is walked up, not stuck at.
        Assert.True(s.stepEnd.Y >= s.stepTop - 0.05f && (s.stepEnd - s.stepStart).Length() > 1.5f, $"step from {s.stepStart} to {s.stepEnd}, top {s.stepTop}");

        Assert.True(s.prone && s.proneCamera < s.standingCamera - 1f, $"prone camera {s.proneCamera}, standing {s.standingCamera}");
        Assert.True(s.swimming && s.surfaced, "the swimmer did not float at the surface: " + s.log);

        Texture2D standing = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, shots[0])))!;
        Texture2D swimming = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, shots[2])))!;
        Color32 sky = standing.GetPixel(640, 700);
        Assert.True(standing.Pixels.Distinct().Take(200).Count() > 100, "the standing view is flat: " + sky);
        Color32 low = swimming.GetPixel(640, 40), high = swimming.GetPixel(640, 680);
        Assert.True(low.B > low.R || high.B > high.R, $"no water in the swimmer's view {low} {high}");
    }

    /// <summary>Plays the script once the local player stands in the map.</summary>
    private sealed class Driver : Behaviour
    {
        public Script? script;
        private bool started;
        private int at;
        private GameObject? step;
        private int waited;

        protected override void Update()
        {
            Script s = script!;
            // The network object is up by the second frame.
            if (++waited == 2) NetworkManager.PlayOffline();
            if (!started)
            {
                if (!Level.isReady || Player.modelTransform is null || Time.RealtimeSinceStartup - Player.spawned < 1f || !Tarnvel.Movement.isGrounded) return;
                started = true;
                s.cursorLocked = ScreenBroker.lockCursor;
                s.frame = 0;
            }
            Transform body = Player.modelTransform!;
            s.frame++;
            at = s.frame;
            // On the step, the walk stops: the frame rate decides how far a second of walking goes.
            if (at is > 240 and < 300 && s.held.Contains(KeyCode.W) && (body.Position - s.stepStart).Length() > 1.6f)
            {
                s.held.Remove(KeyCode.W);
                s.stepEnd = body.Position;
            }
            switch (at)
            {
                case 1:
                    s.stillFrom = body.Position;
                    break;
                case 60:
                    s.stillTo = body.Position;
                    s.held.Add(KeyCode.W);
                    s.mouse = new Vector2(3f, 0f);
                    break;
                case > 60 and < 180:
                    if (s.walk.Count > 0) s.walkDelta.Add(Vector3.Dot(body.Position - s.walk[^1], body.Forward));
                    s.walk.Add(body.Position);
                    // Game time: a frame slower than the longest step the clock takes runs the game slower than the wall clock.
                    s.walkTime.Add((float)Time.GameTime);
                    if (at == 150) s.mouse = Vector2.Zero;
                    break;
                case 180:
                    s.held.Remove(KeyCode.W);
                    break;
                case 240:
                    s.standingCamera = Look.main!.Transform.LocalPosition.Y;
                    s.shot = "movement-standing.png";
                    // A 25 cm step a metre ahead across the way.
                    step = new GameObject("step") { Layer = 19 };
                    Vector3 ahead = body.Position + body.Forward * 1.5f;
                    s.stepTop = Ground.height(ahead) + 0.25f;
                    step.Transform.Position = new Vector3(ahead.X, s.stepTop - 1f, ahead.Z);
                    step.Transform.Rotation = body.Rotation;
                    step.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1.5f);
                    s.stepStart = body.Position;
                    s.held.Add(KeyCode.W);
                    break;
                case 300:
                    if (s.held.Remove(KeyCode.W)) s.stepEnd = body.Position;
                    break;
                case 320:
                    s.held.Add(KeyCode.Z);
                    break;
                case 322:
                    s.held.Remove(KeyCode.Z);
                    break;
                case 480:
                    s.prone = Stance.state == Stance.Prone;
                    s.proneCamera = Look.main!.Transform.LocalPosition.Y;
                    s.shot = "movement-prone.png";
                    break;
                case 482:
                    s.held.Add(KeyCode.Z);
                    break;
                case 484:
                    s.held.Remove(KeyCode.Z);
                    if (step) Destroy(step!);
                    // The sea rises round the player, three metres above its feet.
                    Ocean.level = body.Position.Y + 3f;
                    Ocean.tool?.cycle();
                    break;
                case 500:
                    // Looking up and swimming forward rises to the surface.
                    Look.pitch = -80f;
                    s.held.Add(KeyCode.W);
                    break;
                case 580:
                    s.held.Remove(KeyCode.W);
                    Look.pitch = 8f;
                    break;
                case > 640 and < 720:
                    // Floating bobs: on a slow machine a frame can catch the swimmer at the top of a bob,
                    // so any frame of the last stretch that floats at the surface counts.
                    if (!s.surfaced)
                    {
                        s.swimming = Tarnvel.Movement.isSwimming;
                        s.surfaced = s.swimming && body.Position.Y > Ocean.level - 2f && body.Position.Y < Ocean.level - 0.9f && !Look.isUnderwater;
                        s.log += $"at {body.Position}, sea {Ocean.level}; ";
                    }
                    break;
                case 720:
                    s.swimming |= Tarnvel.Movement.isSwimming;
                    s.shot = "movement-swimming.png";
                    break;
                case 724:
                    EngineLoop.Quit();
                    break;
            }
        }
    }
}
