using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A shortened single-player road in a real window, played offline on the valley: the rifle taken in hand
/// by its number key before a built wall, doorway and door, aimed at a zombie with the aim button, a car's
/// seat taken with the interact key, and the death screen. Each phase waits on the game clock for what it
/// needs, so a slow machine only takes more frames.
/// </summary>
public sealed class SinglePlayerWindowTests : IDisposable
{
    private const int Rifle = 7009, Foundation = 17000, Wall = 17001, Doorway = 17002, Pillar = 17003, Door = 16001;
    private static readonly string[] Shots = ["play-built-gun.png", "play-aim-zombie.png", "play-car-seat.png", "play-dead.png"];
    // The shared start-up's folder and statics; this road builds its own scene with a zombie in it.
    private readonly ValleyGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Script
    {
        public readonly HashSet<KeyCode> held = [];
        public string? shot;
        public string log = "";
        public readonly List<string> reached = [];
    }

    [Fact]
    public void The_rifle_before_a_built_doorway_aimed_at_a_zombie_a_car_seat_and_the_death_screen()
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(EnginePaths.PersistentDataPath, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        var s = new Script();
        string folder = WindowRun.ScreenshotFolder;
        foreach (string name in Shots) File.Delete(Path.Combine(folder, name));

        EngineLoop.Reset();
        SceneManager.Register("play-window", _ =>
        {
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            setup.AddComponent<InputBroker>();
            EngineObject.DontDestroyOnLoad(setup);
            var sun = new GameObject("sun");
            sun.Transform.SetParent(setup.Transform);
            Light light = sun.AddComponent<Light>();
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Intensity = 0.9f;
            sun.Transform.EulerAngles = new Vector3(40f, -30f, 0f);
            RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
            DataSceneTransfer.defaultResolution = (1280, 720);
            ValleyGame.LoadItems();
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/network")!);
            ServerSetting.map = 1;
            PlayerSettings.id = "1000";
            setup.AddComponent<Driver>().script = s;
        });
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 60 * 90,
            Resizable = false,
            AfterInputPoll = device =>
            {
                foreach (KeyCode key in new[] { KeyCode.Alpha1, KeyCode.Mouse1, KeyCode.F })
                    device.SetKey(key, s.held.Contains(key));
            },
            ScreenshotRequest = () =>
            {
                string? path = s.shot is null ? null : Path.Combine(folder, s.shot);
                s.shot = null;
                return path;
            },
        });
        using var log = new LogCapture();
        Assert.Equal(0, host.Run("play-window"));

        Assert.True(s.reached.Count == 6, "reached " + string.Join(", ", s.reached) + "; " + s.log);
        foreach (string name in Shots) Assert.True(File.Exists(Path.Combine(folder, name)), "no screenshot " + name + "; " + s.log);
        foreach (string name in Shots)
        {
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, name)))!;
            Assert.True(shot.Pixels.Distinct().Take(300).Count() > 100, name + " is flat");
        }
    }

    /// <summary>Plays the phases once the local player stands in the map; each phase has 20 s of game time.</summary>
    private sealed class Driver : Behaviour
    {
        public Script? script;
        private int waited, phase;
        private double phaseStart, tapAt = -1;
        private KeyCode tapped;
        private Vector3 centre, ahead, right;
        private Vehicle? car;

        private double Elapsed => Time.GameTime - phaseStart;

        private void Next(string reached)
        {
            script!.reached.Add(reached);
            phase++;
            phaseStart = Time.GameTime;
        }

        /// <summary>A key held for a tenth of a game second.</summary>
        private void Tap(KeyCode key)
        {
            tapped = key;
            tapAt = Time.GameTime;
            script!.held.Add(key);
        }

        private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

        protected override void Update()
        {
            Script s = script!;
            if (++waited == 2) NetworkManager.PlayOffline();
            if (tapAt >= 0 && Time.GameTime - tapAt > 0.1)
            {
                s.held.Remove(tapped);
                tapAt = -1;
            }
            if (phase > 0 && Elapsed > 20)
            {
                s.log += "timed out in phase " + phase + ": hands " + Equipment.id + ", aiming " + Gun.aiming + ", hint " + GameUI.hint + ", vehicle " + Tarnvel.Movement.vehicle;
                EngineLoop.Quit();
                return;
            }
            switch (phase)
            {
                case 0:
                    if (!Level.isReady || Player.modelTransform is null || Player.inventory is not { loaded: true } grid || Player.clothes is not { loaded: true } ||
                        SpawnAnimals.tool is not { ready: true } || Time.RealtimeSinceStartup - Player.spawned < 1f || !Tarnvel.Movement.isGrounded) return;
                    Build(Player.modelTransform);
                    if (grid.width < 1) grid.resize(5, 3, 20000);
                    grid.setItem(0, 0, new ClientItem(Rifle, 1, "30_10006_-1_-1_9008_1_n_"));
                    Next("built");
                    break;
                case 1:
                    if (Elapsed > 0.5 && Elapsed < 0.6 && tapAt < 0) Tap(KeyCode.Alpha1);
                    if (Equipment.id == Rifle && Equipment.setup && !Equipment.busy && Elapsed > 2.5)
                    {
                        s.shot = Shots[0];
                        Next("in hand");
                    }
                    break;
                case 2:
                    // Down at the zombie's chest, four metres ahead.
                    if (Elapsed < 0.1) Look.pitch = Look.pitchReal = 7f;
                    if (Elapsed > 0.5) s.held.Add(KeyCode.Mouse1);
                    if (Gun.aiming && Elapsed > 2)
                    {
                        s.shot = Shots[1];
                        Next("aimed");
                    }
                    break;
                case 3:
                    if (Elapsed < 0.5) return;
                    s.held.Remove(KeyCode.Mouse1);
                    if (car is null) PlaceCar();
                    if (GameUI.hint == Vehicle.EnterText && tapAt < 0 && Tarnvel.Movement.vehicle is null) Tap(KeyCode.F);
                    if (Tarnvel.Movement.vehicle is not null && Tarnvel.Movement.vehicle == car)
                    {
                        phaseStart = Time.GameTime - 0.5;
                        Next("seated");
                    }
                    break;
                case 4:
                    if (Elapsed > 2 && Elapsed < 2.1) s.shot = Shots[2];
                    if (Elapsed > 2.5 && tapAt < 0 && Tarnvel.Movement.vehicle is not null) Tap(KeyCode.F);
                    if (Elapsed > 3 && Tarnvel.Movement.vehicle is null) Next("out");
                    break;
                case 5:
                    if (Player.life is { dead: false } life && Elapsed > 1) life.damage(200, "You were bitten by a zombie!");
                    if (Player.life is { dead: true } && GameUI.deadPanel?.IsActive() == true && Elapsed > 3)
                    {
                        s.shot = Shots[3];
                        Next("dead");
                    }
                    break;
                case 6:
                    if (Elapsed > 0.3) EngineLoop.Quit();
                    break;
            }
        }

        /// <summary>
        /// A flat pad above the valley with the player on it; ahead, a foundation with pillars at its corners,
        /// a wall on its far edge, a doorway on its near one with its door, and a still zombie before it.
        /// </summary>
        private void Build(Transform body)
        {
            foreach (SpawnedAI record in SpawnAnimals.tool!.animalsDic.Values)
            {
                if (record.spawned is not { } ai || !ai) continue;
                ai.Enabled = false;
                if (ai.agent is { } agent) agent.Enabled = false;
            }
            centre = body.Position + new Vector3(0f, 30f, 0f);
            GameObject pad = GameObject.CreatePrimitive(PrimitiveType.Cube);
            pad.Name = "pad";
            pad.Layer = Layers.NameToLayer("Ground");
            pad.Transform.Position = centre - new Vector3(0f, 0.5f, 0f);
            pad.Transform.LocalScale = new Vector3(120f, 1f, 120f);
            float yaw = 0f;
            ahead = Vector3.UnitZ;
            right = Vector3.UnitX;
            Vector3 floor = centre + ahead * 9f;
            SpawnStructures.placeStructure(Foundation, floor, yaw, "", "", "");
            foreach ((float a, float b) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
                SpawnStructures.placeStructure(Pillar, floor + (ahead * a + right * b) * 3f, yaw, "", "", "");
            SpawnStructures.placeStructure(Wall, floor + ahead * 3f, yaw, "", "", "");
            SpawnStructures.placeStructure(Doorway, floor - ahead * 3f, yaw, "", "", "");
            SpawnBarricades.placeBarricade(Door, floor - ahead * 3f, new Vector3(0f, yaw, 0f), "1000__f_", "1000", "");
            foreach (SpawnedAI record in SpawnAnimals.tool.animalsDic.Values)
            {
                if (record.spawned is not { } zombie || !zombie || record.isDead || !record.id.StartsWith("zombie", StringComparison.Ordinal)) continue;
                zombie.Transform.Position = centre + ahead * 4f;
                zombie.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
                break;
            }
            body.Position = centre + new Vector3(0f, 0.1f, 0f);
            Look.yaw = Look.yawReal = Yaw(ahead);
            Look.pitch = Look.pitchReal = -3f;
        }

        /// <summary>A car beside the player, looked at.</summary>
        private void PlaceCar()
        {
            GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + "car_0")!;
            Vector3 at = centre - right * 2.8f;
            car = SpawnVehicles.Create("car_0", 1000, 200, at, Quaternions.Euler(0f, 0f, 0f) * template.Transform.Rotation, new Color32S(200, 40, 40, 255))!.spawned;
            Look.yaw = Look.yawReal = Yaw(at - centre);
            Look.pitch = Look.pitchReal = 15f;
        }
    }
}
