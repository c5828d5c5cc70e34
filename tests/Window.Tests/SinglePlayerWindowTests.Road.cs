using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

public sealed partial class SinglePlayerWindowTests
{
    /// <summary>What the road pressed, reached and saw, read by the test once the window has closed.</summary>
    private sealed class Road
    {
        public readonly WindowScript Input = new();
        public readonly List<string> Reached = [];
        public string Where = "start", Log = "";
        public bool Done;
        public Vector3 LeftAt, BackAt;
        public string GridLeft = "", GridBack = "";
        public string[] PiecesLeft = [], PiecesBack = [];
        public int HeldBack = -1;
        public readonly List<(string What, Vector2 At)> SeenBack = [];
        public Vector2? RifleBack;
    }

    /// <summary>One step: once <paramref name="Ready"/> has held for <paramref name="Settle"/> seconds of frame time, it acts once.</summary>
    private sealed record Step(string Name, Func<bool> Ready, Action Act, double Settle = 0.5);

    /// <summary>Walks the steps on summed frame time; a step that does not come within 30 of its seconds ends the run.</summary>
    private sealed class Driver : Behaviour
    {
        public Road? road;
        private Step[] steps = [];
        private int index;
        private double stepStart, readySince = -1;

        // Frame time summed as the game clock sums it, but on while the pause menu holds the world still.
        private double clock;
        private bool stopping;
        private Vector3 centre, ahead, right;
        private Vehicle? car;

        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Start()
        {
            steps = Steps();
            stepStart = clock;
            SceneManager.LoadScene(GameScenes.Menu);
        }

        protected override void Update()
        {
            clock += Time.UnscaledDeltaTime;
            Road r = road!;
            if (index >= steps.Length) return;
            Step step = steps[index];
            r.Where = step.Name;
            if (stopping)
            {
                EngineLoop.Quit();
                return;
            }
            if (clock - stepStart > 30)
            {
                // A picture of where it stopped, taken before the next frame, then the end.
                stopping = true;
                r.Log += "timed out at " + step.Name + ": scene " + Level.currentSceneName + ", title " + TitleUI.state + ", pause " + PauseUI.state + ", hands " + Equipment.id +
                    ", aiming " + Gun.aiming + ", hint " + GameUI.hint + ", vehicle " + Tarnvel.Movement.vehicle + ", rows " + SelectWorldUI.rows.Count +
                    ", looking at " + Interact.hit.Collider?.GameObject.Name + ", door of " + TheDoor()?.player + " for " + PlayerSettings.id + ", at " + Player.modelTransform?.Position;
                r.Input.Shot = "play-stopped.png";
                return;
            }
            if (!step.Ready())
            {
                readySince = -1;
                return;
            }
            if (readySince < 0) readySince = clock;
            if (clock - readySince < step.Settle) return;
            step.Act();
            r.Reached.Add(step.Name);
            index++;
            stepStart = clock;
            readySince = -1;
            if (index == steps.Length)
            {
                r.Done = true;
                EngineLoop.Quit();
            }
        }

        private static GameObject? Widget(string panel, string name) => PendrovaManager.GetPanel(panel)?.FindObject(name);

        private static bool InMenu() => Level.currentSceneName == GameScenes.Menu && TitleUI.state && !DialogBuilder.AnyIsOpen();

        /// <summary>The level stands with the local player on the ground, its grid and clothing in, and the creatures seeded.</summary>
        private static bool InWorld() =>
            Level.isReady && Level.currentSceneName == GameScenes.Game && Player.modelTransform is not null && Player.inventory is { loaded: true } &&
            Player.clothes is { loaded: true } && SpawnAnimals.tool is { ready: true } && Tarnvel.Movement.isGrounded;

        private Step Click(string name, Func<GameObject?> target, Func<bool>? also = null) =>
            new(name, () => (also?.Invoke() ?? true) && WindowScript.Clickable(target()), () => road!.Input.Click(target()!));

        /// <summary>Title, Play, Single player and the world to play: a new one made first, or the one saved.</summary>
        private Step[] FromTheTitle(string suffix, bool create)
        {
            var list = new List<Step>
            {
                Click("title" + suffix, () => Widget(TitleUI.TitlePanel, "Play_Button"), InMenu),
                Click("play" + suffix, () => Widget(PlayUI.PanelName, "Singleplayer_Button"), () => PlayUI.state),
            };
            if (create)
            {
                list.Add(Click("worlds", () => Widget(SelectWorldUI.PanelName, "Create_Button")));
                list.Add(Click("created", () => Widget(CreateWorldUI.PanelName, "Create_Button")));
            }
            list.Add(Click("selected" + suffix, () => SelectWorldUI.rows.Count == 1 ? SelectWorldUI.rows[0] : null));
            list.Add(Click("started" + suffix, () => Widget(SelectWorldUI.PanelName, "Play_Button"), () => SelectWorldUI.selectedSaveInfo is not null));
            return [.. list];
        }

        private Step[] Steps()
        {
            Road r = road!;
            WindowScript input = r.Input;
            return
            [
                .. FromTheTitle("", create: true),
                new("built", InWorld, () =>
                {
                    input.Pointer = null;
                    StillCreatures();
                    Build(Player.modelTransform!);
                    if (Player.inventory!.width < 1) Player.inventory.resize(5, 3, 20000);
                    Player.inventory.setItem(0, 0, new ClientItem(Rifle, 1, "30_10006_-1_-1_9008_1_n_"));
                }, 1),
                new("number key", () => true, () => input.Tap(KeyCode.Alpha1)),
                new("in hand", RifleInHand, () =>
                {
                    input.Shot = BuiltGun;
                    // Down at the zombie's chest, four metres ahead.
                    Look.pitch = Look.pitchReal = 7f;
                }, 2),
                new("aim button", () => true, () => input.Hold(KeyCode.Mouse1)),
                new("aimed", () => Gun.aiming, () => input.Shot = AimZombie, 2),
                new("car", () => true, () =>
                {
                    input.Let(KeyCode.Mouse1);
                    PlaceCar();
                }),
                new("enter", () => GameUI.hint == Vehicle.EnterText && !input.Tapping, () => input.Tap(KeyCode.F), 0.2),
                new("seated", () => car is not null && Tarnvel.Movement.vehicle == car, () => input.Shot = CarSeat, 2),
                new("leave the car", () => true, () => input.Tap(KeyCode.F)),
                new("out", () => Tarnvel.Movement.vehicle is null && !input.Tapping, () => WalkTowards(BesideTheDoorway)),
                new("beside the doorway", () => Arrived(BesideTheDoorway, 0.5f), () => WalkTowards(DoorStep), 0),
                new("at the door", () => Arrived(DoorStep, 0.5f), () =>
                {
                    input.Let(KeyCode.W);
                    LookAt(DoorMiddle);
                }, 0),
                new("open", () => GameUI.hint == "Open" && !input.Tapping, () => input.Tap(KeyCode.F), 0.3),
                new("opened", () => TheDoor() is { state: true }, () =>
                {
                    r.LeftAt = Player.modelTransform!.Position;
                    r.GridLeft = Player.inventory!.Serial();
                    r.PiecesLeft = Pieces();
                    input.Tap(KeyCode.Escape);
                }),
                Click("leave", () => PauseUI.leaveButton?.GameObject, () => PauseUI.state),
                .. FromTheTitle(" again", create: false),
                // The test's pad under the saved world is laid again as soon as the game scene stands, before anything falls.
                new("pad again", () => Level.root is { } root && root && SceneManager.ActiveScene.Name == GameScenes.Game, LayPad, 0),
                new("back", InWorld, () =>
                {
                    input.Pointer = null;
                    StillCreatures();
                    r.BackAt = Player.modelTransform!.Position;
                    r.GridBack = Player.inventory!.Serial();
                    r.PiecesBack = Pieces();
                    // A few steps to the right of the building, where its side shows past the doorway.
                    WalkTowards(Lookout);
                }, 1),
                new("walked", () => Arrived(Lookout, 0.8f), () =>
                {
                    input.Let(KeyCode.W);
                    // Past the floor's right side, so the building stands left of the rifle.
                    LookAt(centre + ahead * 9f + right * 2.5f + new Vector3(0f, 1.4f, 0f));
                    input.Tap(KeyCode.Alpha1);
                }, 0),
                new("in hand again", RifleInHand, () =>
                {
                    r.HeldBack = Equipment.id;
                    Camera view = Look.main!;
                    // Solid parts of each piece, in its own frame: the wall's end beyond the doorway, the doorway's right side.
                    See(r, view, "wall", SpawnStructures.structures.First(s => s.id == Wall).position, SpawnStructures.models, new Vector3(2f, 1.5f, 0f));
                    See(r, view, "doorway", SpawnStructures.structures.First(s => s.id == Doorway).position, SpawnStructures.models, new Vector3(1.8f, 1.5f, 0f));
                    // The door was left open: the middle of its leaf, swung round the hinge.
                    if (TheDoor()?.Transform.Find(Tarnvel.Door.HingeChild) is { } hinge) r.SeenBack.Add(("open door", ScreenPoint(view, hinge.TransformPoint(new Vector3(0.5f, 1.05f, 0f)))));
                    if (Equipment.model is { } held && held) r.RifleBack = ScreenPoint(Look.view ?? view, held.Transform.Position);
                    input.Shot = Restarted;
                }, 2),
                new("bitten", () => Player.life is { dead: false }, () => Player.life!.damage(200, "You were bitten by a zombie!"), 1),
                new("dead", () => Player.life is { dead: true } && GameUI.deadPanel?.IsActive() == true, () => input.Shot = Dead, 3),
                new("end", () => true, () => { }, 0.3),
            ];
        }

        private static bool RifleInHand() => Equipment.id == Rifle && Equipment.setup && !Equipment.busy;

        private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

        private static Vector2 ScreenPoint(Camera view, Vector3 world)
        {
            Vector3 p = view.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Where a point of the placed model at that point, given in the model's own frame, stands on the screen.</summary>
        private static void See(Road r, Camera view, string what, Vector3 at, IEnumerable<GameObject> models, Vector3 local)
        {
            GameObject? model = models.FirstOrDefault(m => m && Vector3.Distance(m.Transform.Position, at) < 0.05f);
            r.SeenBack.Add((what, ScreenPoint(view, model is null ? at + local : model.Transform.TransformPoint(local))));
        }

        /// <summary>Turns to the point and walks on the forward key until a step stops it.</summary>
        private void WalkTowards(Vector3 point)
        {
            walkedFrom = Player.modelTransform!.Position;
            Look.yaw = Look.yawReal = Yaw(point - Player.modelTransform!.Position);
            Look.pitch = Look.pitchReal = 0f;
            road!.Input.Hold(KeyCode.W);
        }

        /// <summary>The view turned straight at the point from the player's eyes.</summary>
        private static void LookAt(Vector3 point)
        {
            Vector3 d = point - (Player.modelTransform!.Position + new Vector3(0f, 1.6f, 0f));
            Look.yaw = Look.yawReal = Yaw(d);
            Look.pitch = Look.pitchReal = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        }

        private static Door? TheDoor()
        {
            foreach (BarricadesRegion region in SpawnBarricades.regions)
                foreach (GameObject model in region.models)
                    if (model && model.GetComponentInChildren<Door>() is { } door) return door;
            return null;
        }

        /// <summary>Before the doorway and past the zombie, within reach of the door.</summary>
        private Vector3 DoorStep => centre + ahead * 4.8f + right * 1.5f;

        /// <summary>
        /// Where the walk from the car turns for the door: the last stretch runs along the wall towards the
        /// door, so a long frame that carries the walk past its end leaves the player more before the door,
        /// not closer to the wall, where the look at the door meets the doorway's side.
        /// </summary>
        private Vector3 BesideTheDoorway => centre + ahead * 4.8f + right * 3.5f;

        private Vector3 DoorMiddle => centre + ahead * 6f + new Vector3(0f, 1.05f, 0f);

        /// <summary>Where the restart's picture is taken from: ahead and to the right of the pad's middle, the doorway seen aslant.</summary>
        private Vector3 Lookout => centre + right * 5f + ahead * 1.5f;

        private Vector3 walkedFrom;

        /// <summary>Within the distance of the point, or past it (a long frame can carry the walk over a small circle).</summary>
        private bool Arrived(Vector3 point, float within)
        {
            Vector3 at = Player.modelTransform!.Position;
            Vector2 left = new(point.X - at.X, point.Z - at.Z), whole = new(point.X - walkedFrom.X, point.Z - walkedFrom.Z);
            return left.Length() < within || Vector2.Dot(left, whole) <= 0f;
        }

        /// <summary>The host's building pieces and barricades as "id at x,y,z" (a barricade with its state), sorted.</summary>
        private static string[] Pieces()
        {
            static string Of(int id, Vector3 at) => id + " at " + at.X.ToString("0.00", CultureInfo.InvariantCulture) + "," + at.Y.ToString("0.00", CultureInfo.InvariantCulture) + "," + at.Z.ToString("0.00", CultureInfo.InvariantCulture);
            var pieces = SpawnStructures.structures.Select(s => Of(s.id, s.position)).ToList();
            foreach (BarricadesRegion region in SpawnBarricades.regions)
                foreach (ServerBarricade b in region.barricades) pieces.Add(Of(b.id, b.position) + " " + b.state);
            pieces.Sort(StringComparer.Ordinal);
            return [.. pieces];
        }

        /// <summary>Every creature of the map stands still with its brain switched off, so the road meets only the zombie it sets down.</summary>
        private static void StillCreatures()
        {
            foreach (SpawnedAI record in SpawnAnimals.tool!.animalsDic.Values)
            {
                if (record.spawned is not { } ai || !ai) continue;
                ai.Enabled = false;
                if (ai.agent is { } agent) agent.Enabled = false;
            }
        }

        /// <summary>A flat pad above the valley, where the road builds: not part of the world, so laid again after the restart.</summary>
        private void LayPad()
        {
            GameObject pad = GameObject.CreatePrimitive(PrimitiveType.Cube);
            pad.Name = "pad";
            pad.Layer = Layers.NameToLayer("Ground");
            pad.Transform.Position = centre - new Vector3(0f, 0.5f, 0f);
            pad.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        }

        /// <summary>
        /// The pad with the player on it; ahead, a foundation with pillars at its corners, a wall on its
        /// far edge, a doorway on its near one with its door, and a still zombie before it.
        /// </summary>
        private void Build(Transform body)
        {
            centre = body.Position + new Vector3(0f, 30f, 0f);
            LayPad();
            float yaw = 0f;
            ahead = Vector3.UnitZ;
            right = Vector3.UnitX;
            Vector3 floor = centre + ahead * 9f;
            SpawnStructures.placeStructure(Foundation, floor, yaw, "", "", "");
            foreach ((float a, float b) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
                SpawnStructures.placeStructure(Pillar, floor + (ahead * a + right * b) * 3f, yaw, "", "", "");
            SpawnStructures.placeStructure(Wall, floor + ahead * 3f, yaw, "", "", "");
            SpawnStructures.placeStructure(Doorway, floor - ahead * 3f, yaw, "", "", "");
            SpawnBarricades.placeBarricade(Door, floor - ahead * 3f, new Vector3(0f, yaw, 0f), PlayerSettings.id + "__f_", PlayerSettings.id, "");
            foreach (SpawnedAI record in SpawnAnimals.tool!.animalsDic.Values)
            {
                if (record.spawned is not { } zombie || !zombie || record.isDead || zombie.dead || !record.id.StartsWith("zombie", StringComparison.Ordinal)) continue;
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
