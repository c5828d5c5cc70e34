/*
 * Plays a scripted drive in a real window and then checks what the script recorded. The test
 * registers a scene that attaches a Driver, and host.Run blocks until the Driver quits the loop or
 * the frame limit ends it. Driver.Update moves through numbered phases, each waiting on game state
 * or game time before it presses the next key. Its findings go into the shared Script object,
 * which the test asserts on only after the run. The picture is handed over the same way: the
 * Driver sets the shot name, and the window's screenshot callback takes and clears it.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The built-in map started offline in a real window; a car stands on a flat pad beside the player,
/// who gets in with the interact key, drives ahead, turns right, brakes to a stop and gets out,
/// all through real key presses. A screenshot from the driver's seat shows the meters.
/// </summary>
public sealed class VehicleWindowTests : IDisposable
{
    private const ulong KeyW = 0x77, KeyD = 0x64, KeyF = 0x66, KeySpace = 0x20;
    private const string Shot = "vehicle-driver-seat.png";

    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, LookHints = true, Settle = true };

    public void Dispose()
    {
        // A run that times out while driving quits with keys still down, so the three held ones
        // are let go here. KeyF is only ever tapped.
        foreach (ulong key in new[] { KeyW, KeyD, KeySpace }) FakeInput.KeyUp(key);
        game.Dispose();
    }

    /// <summary>What the script saw.</summary>
    private sealed class Script
    {
        public string? shot;
        public bool entered, drove, exited, metersShown;
        /// <summary>
        /// Comparisons with NaN are false, so a run that never reaches the turn or the stop fails
        /// its assertion. A default of 0 would pass the check for under 8 seconds.
        /// </summary>
        public float topSpeed, turned = float.NaN, stopSeconds = float.NaN, metresAhead;
        public string speedShown = "", fuelShown = "", log = "";
    }

    [Fact]
    public void The_player_gets_in_drives_turns_right_brakes_to_a_stop_and_gets_out_by_the_keys()
    {
        var s = new Script();
        string folder = WindowRun.ScreenshotFolder;
        // The old picture must go first: the test takes the file's existence as proof of this run,
        // and the Driver asks for a picture only while none is on disk.
        File.Delete(Path.Combine(folder, Shot));

        EngineLoop.Reset();
        SceneManager.Register("vehicle-window", _ => game.Play(() => new GameObject("Vehicle script").AddComponent<Driver>().script = s));
        var host = new WindowHost(new WindowOptions
        {
            MaxFrames = 20000,
            Resizable = false,
            ScreenshotRequest = () =>
            {
                string? path = s.shot is null ? null : Path.Combine(folder, s.shot);
                // Clearing the name after reading it makes one request give one picture.
                s.shot = null;
                return path;
            },
        });
        using var log = new LogCapture();
        Assert.Equal(0, host.Run("vehicle-window"));

        // Failure messages carry the phase log and the first twenty engine messages of Warning
        // level or above.
        string trace = s.log + "\n" + string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Warning).Take(20).Select(e => e.Message));
        Assert.True(s.entered, "the interact key did not seat the player: " + trace);
        Assert.True(s.drove, "the car never got going: " + trace);
        Assert.True(s.topSpeed >= 8f, $"top speed {s.topSpeed} m/s: " + trace);
        Assert.True(s.metresAhead > 15f, $"only {s.metresAhead} m ahead: " + trace);
        // D steers right: seen from above the heading turns clockwise.
        Assert.True(s.turned > 15f, $"turned {s.turned} degrees: " + trace);
        Assert.True(s.stopSeconds < 8f, $"stopped after {s.stopSeconds} s: " + trace);
        Assert.True(s.metersShown, "the cockpit meters were not shown: " + trace);
        Assert.EndsWith("km/h", s.speedShown);
        Assert.EndsWith("%", s.fuelShown);
        Assert.True(s.exited, "the interact key did not let the player out: " + trace);
        Assert.True(File.Exists(Path.Combine(folder, Shot)), "no screenshot: " + trace);
    }

    /// <summary>Plays the script from the frame the local player stands in the map, phase by phase on the game clock.</summary>
    private sealed class Driver : Behaviour
    {
        public Script? script;
        private int phase;
        private double phaseStart;
        private Vehicle? car;
        private Vector3 start, heading;

        /// <summary>
        /// phaseStart is 0 until the first Next, so this means nothing in phase 0; the time-out
        /// below skips that phase.
        /// </summary>
        private double Elapsed => Time.GameTime - phaseStart;

        private void Next()
        {
            phase++;
            phaseStart = Time.GameTime;
            script!.log += $"[{phase} at {Time.GameTime:F1}] ";
        }

        /// <summary>
        /// Heading in degrees from +z towards +x, between -180 and 180: (0,0,1) gives 0 and (1,0,0)
        /// gives 90.
        /// </summary>
        private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

        protected override void Update()
        {
            Script s = script!;
            // Checked before the switch, so phases that return early while waiting are still
            // bounded. Quitting leaves the later findings at their failing defaults.
            if (phase > 0 && Elapsed > 25)
            {
                s.log += "timed out in phase " + phase;
                EngineLoop.Quit();
                return;
            }
            switch (phase)
            {
                case 0:
                    PlacePadAndCar(Player.modelTransform!);
                    Next();
                    break;
                case 1:
                    // Looking at the car: the hint says so; the interact key takes the wheel.
                    if (GameUI.hint == Vehicle.EnterText && Elapsed > 0.5)
                    {
                        FakeInput.QuickKey(KeyF);
                        Next();
                    }
                    break;
                case 2:
                    if (!Tarnvel.Movement.isDriving) return;
                    // Being seated is not enough: it has to be the car this script spawned.
                    s.entered = ReferenceEquals(Tarnvel.Movement.vehicle, car);
                    start = car!.Transform.Position;
                    // The car's Right axis serves as its driving direction, here and in the turn
                    // measured later.
                    heading = car.Transform.Right;
                    FakeInput.KeyDown(KeyW);
                    Next();
                    break;
                case 3:
                    s.topSpeed = MathF.Max(s.topSpeed, car!.lastSpeed);
                    if (Elapsed > 2.5 && s.shot is null && !File.Exists(Path.Combine(WindowRun.ScreenshotFolder, Shot)))
                    {
                        // Meters and labels are read as the picture is requested; a missing meter
                        // counts as not shown.
                        s.metersShown = car.speedMeter is { visible: true } && car.fuelMeter is { visible: true };
                        s.speedShown = car.speedLabel?.Value ?? "";
                        s.fuelShown = car.fuelLabel?.Value ?? "";
                        s.shot = Shot;
                    }
                    if (Elapsed < 3.5) return;
                    s.drove = car.lastSpeed > 5;
                    s.log += $"speed {car.lastSpeed} top {s.topSpeed} at {car.Transform.Position} from {start} ";
                    // Projects the way travelled onto the starting heading, so sideways drift adds
                    // nothing: 20 m along and 5 m aside gives 20.
                    s.metresAhead = Vector3.Dot(car.Transform.Position - start, Vector3.Normalize(heading));
                    // Taken again just before D goes down, so the turn excludes any drift from the
                    // straight run.
                    heading = car.Transform.Right;
                    FakeInput.KeyDown(KeyD);
                    Next();
                    break;
                case 4:
                    if (Elapsed < 0.6) return;
                    float turn = Yaw(car!.Transform.Right) - Yaw(heading);
                    // Wraps the difference into -180 up to 180. From 170 to -170 the raw turn is
                    // -340; adding 540 gives 200, and taking off 180 leaves 20 degrees clockwise.
                    s.turned = (turn + 540f) % 360f - 180f;
                    FakeInput.KeyUp(KeyD);
                    FakeInput.KeyUp(KeyW);
                    FakeInput.KeyDown(KeySpace);
                    Next();
                    break;
                case 5:
                    // Both the reported speed and the physics body must have come to rest before
                    // the stop is timed, counted from the press of Space.
                    if (car!.lastSpeed != 0 || car.carPhysics!.velocity.Length() > 0.5f) return;
                    s.stopSeconds = (float)Elapsed;
                    FakeInput.KeyUp(KeySpace);
                    Next();
                    break;
                case 6:
                    if (Elapsed < 0.5) return;
                    FakeInput.QuickKey(KeyF);
                    Next();
                    break;
                case 7:
                    if (Tarnvel.Movement.vehicle is not null) return;
                    s.exited = Vector3.Distance(Player.modelTransform!.Position, car!.Transform.Position) > 1.5f;
                    EngineLoop.Quit();
                    // Moves to a phase without a case, so a further Update would not repeat the
                    // exit check.
                    Next();
                    break;
            }
        }

        /// <summary>A flat pad above the valley, the player on it and a car two and a half metres ahead of him, looked at.</summary>
        private void PlacePadAndCar(Transform body)
        {
            Vector3 centre = body.Position + new Vector3(0f, 30f, 0f);
            GameObject pad = GameObject.CreatePrimitive(PrimitiveType.Cube);
            pad.Name = "pad";
            pad.Layer = Layers.NameToLayer("Ground");
            // Half the pad's thickness down, which puts its top face at centre's height, where the
            // car is spawned.
            pad.Transform.Position = centre - new Vector3(0f, 0.5f, 0f);
            pad.Transform.LocalScale = new Vector3(240f, 1f, 240f);
            GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + "car_0")!;
            // Yaw 90 points the car's nose along -x; it drives off into open pad.
            VehicleData record = SpawnVehicles.Create("car_0", 1000, 200, centre, Quaternions.Euler(0f, 90f, 0f) * template.Transform.Rotation, new Color32S(200, 40, 40, 255))!;
            car = record.spawned;
            Vector3 side = new(0f, 0f, -2.6f);
            body.Position = centre + side + new Vector3(0f, 0.1f, 0f);
            // The player stands at z -2.6 from the car, so -side points along +z and the yaw is 0,
            // facing it.
            Look.yaw = Look.yawReal = Yaw(-side);
            Look.pitch = Look.pitchReal = 15f;
        }
    }
}
