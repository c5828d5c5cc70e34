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
    private readonly ValleyGame game = new() { Sun = ValleySun.Morning, EyeCamera = false, LookHints = true, Settle = true };
    private readonly int water = GraphicsSettings.waterCached;

    public void Dispose()
    {
        game.Dispose();
        GraphicsSettings.waterCached = water;
    }

    /// <summary>What the script saw, step by step.</summary>
    private sealed class Script
    {
        public int frame = -1, step;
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
        var s = new Script();
        string folder = WindowRun.ScreenshotFolder;
        string[] shots = ["movement-standing.png", "movement-prone.png", "movement-swimming.png"];
        foreach (string name in shots) File.Delete(Path.Combine(folder, name));

        EngineLoop.Reset();
        SceneManager.Register("movement-window", _ =>
        {
            GraphicsSettings.waterCached = 2;
            game.Play(() => new GameObject("Movement script").AddComponent<Driver>().script = s);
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
        Assert.True(s.step >= Driver.Steps, $"the script stopped at step {s.step} of {Driver.Steps}: " + s.log);
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(folder, name)), "no screenshot " + name + "; " + s.log);
        Assert.True(s.cursorLocked, "the game scene does not lock the cursor for mouse look");

        // Walking: no frame moves back (no jitter), at about 4 m/s once up to speed. A frame that
        // barely moves (a hundredth of a millimetre of solver rounding, as a long or a very short
        // frame can give) is not jitter; a visible step back is.
        // Two seconds of walking take at least six frames however slow the machine: the clock steps a third of a second at the most.
        Assert.True(s.walk.Count >= 6, $"only {s.walk.Count} frames of walking");
        float back = s.walkDelta.Min();
        Assert.True(back > -0.001f, $"the body stepped back {back} m in a frame while walking");
        // Up to speed after the first 0.7 s of the walk, however many frames that took.
        int upToSpeed = s.walkTime.FindIndex(t => t - s.walkTime[0] >= 0.7f);
        Assert.InRange(upToSpeed, 1, s.walk.Count - 2);
        float metresPerSecond = (s.walk[^1] - s.walk[upToSpeed]).Length() / (s.walkTime[^1] - s.walkTime[upToSpeed]);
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

    /// <summary>
    /// Plays the script once the local player stands in the map, each step at its time on the game
    /// clock: a slow machine runs fewer frames a game second, and the walk, the swim and the check
    /// at the surface last as long in game time on any machine.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>How many steps the script takes.</summary>
        public const int Steps = 14;

        public Script? script;
        private bool started, walking, stepping;
        private double startedAt;
        private int shotFrame;
        private double releasedAt = double.MaxValue;
        private int tapFrames;
        private GameObject? step;

        /// <summary>Holds a key for two frames, then lets it go.</summary>
        private void Tap(KeyCode key)
        {
            script!.held.Add(key);
            tapFrames = 2;
        }

        protected override void Update()
        {
            Script s = script!;
            Transform body = Player.modelTransform!;
            if (!started)
            {
                started = true;
                s.cursorLocked = ScreenBroker.lockCursor;
                startedAt = Time.GameTime;
                s.stillFrom = body.Position;
            }
            s.frame++;
            if (tapFrames > 0 && --tapFrames == 0) s.held.Remove(KeyCode.Z);
            double t = Time.GameTime - startedAt;
            if (walking)
            {
                if (s.walk.Count > 0) s.walkDelta.Add(Vector3.Dot(body.Position - s.walk[^1], body.Forward));
                s.walk.Add(body.Position);
                // Game time: a frame slower than the longest step the clock takes runs the game slower than the wall clock.
                s.walkTime.Add((float)Time.GameTime);
            }
            // On the step, the walk stops once over it: the frame rate decides how far a second of walking goes.
            if (stepping && s.held.Contains(KeyCode.W) && (body.Position - s.stepStart).Length() > 1.6f)
            {
                s.held.Remove(KeyCode.W);
                s.stepEnd = body.Position;
            }
            switch (s.step)
            {
                case 0 when t >= 1.0:
                    // A second standing still on the valley's slope, then the walk, turning with the mouse.
                    s.stillTo = body.Position;
                    s.held.Add(KeyCode.W);
                    s.mouse = new Vector2(3f, 0f);
                    walking = true;
                    break;
                case 1 when t >= 2.5:
                    s.mouse = Vector2.Zero;
                    break;
                case 2 when t >= 3.0:
                    s.held.Remove(KeyCode.W);
                    walking = false;
                    break;
                case 3 when t >= 4.0:
                    s.standingCamera = Look.main!.Transform.LocalPosition.Y;
                    s.shot = "movement-standing.png";
                    // A 25 cm step from under a metre ahead across the way, three metres deep: a slow frame
                    // carries the walker a metre or more, and the walk must end on the step, not past it.
                    step = new GameObject("step") { Layer = 19 };
                    Vector3 ahead = body.Position + body.Forward * 1.5f;
                    s.stepTop = Ground.height(ahead) + 0.25f;
                    Vector3 middle = body.Position + body.Forward * 2.25f;
                    step.Transform.Position = new Vector3(middle.X, s.stepTop - 1f, middle.Z);
                    step.Transform.Rotation = body.Rotation;
                    step.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 3f);
                    s.stepStart = body.Position;
                    s.held.Add(KeyCode.W);
                    stepping = true;
                    break;
                case 4 when t >= 5.0:
                    if (s.held.Remove(KeyCode.W)) s.stepEnd = body.Position;
                    stepping = false;
                    break;
                case 5 when t >= 5.3:
                    Tap(KeyCode.Z);
                    break;
                case 6 when t >= 8.0:
                    s.prone = Stance.state == Stance.Prone;
                    s.proneCamera = Look.main!.Transform.LocalPosition.Y;
                    s.shot = "movement-prone.png";
                    break;
                case 7 when t >= 8.05:
                    Tap(KeyCode.Z);
                    break;
                case 8 when tapFrames == 0:
                    if (step) Destroy(step!);
                    // The sea rises round the player, three metres above its feet.
                    Ocean.level = body.Position.Y + 3f;
                    Ocean.tool?.cycle();
                    s.log += $"sea rose at {t:F2} s round {body.Position}; ";
                    break;
                case 9 when t >= 8.4:
                    // Looking up and swimming forward rises to the surface.
                    Look.pitch = -80f;
                    s.held.Add(KeyCode.W);
                    break;
                // Up until the surface band, as a player swims on until his head is out: a loaded
                // machine's long frames can leave 1.3 s of swimming a few centimetres short of it, and
                // a swimmer who stops below it hovers there.
                case 10 when (t >= 9.7 && body.Position.Y >= Ocean.level - 1.6f) || t >= 11.5:
                    s.held.Remove(KeyCode.W);
                    releasedAt = t;
                    Look.pitch = 8f;
                    s.log += $"swam to {body.Position}; ";
                    break;
                case 11 when t >= releasedAt + 1.0:
                    // Floating bobs: a frame can catch the swimmer at the top of a bob, so any frame of
                    // the next stretch that floats at the surface counts.
                    s.swimming = Tarnvel.Movement.isSwimming;
                    s.surfaced = s.swimming && body.Position.Y > Ocean.level - 2f && body.Position.Y < Ocean.level - 0.9f && !Look.isUnderwater;
                    s.log += $"at {body.Position}, sea {Ocean.level}, swimming {s.swimming}, dead {Player.life?.dead}; ";
                    if (!s.surfaced && t < releasedAt + 2.3) return;
                    break;
                case 12 when t >= releasedAt + 2.3:
                    s.swimming |= Tarnvel.Movement.isSwimming;
                    s.shot = "movement-swimming.png";
                    shotFrame = s.frame;
                    break;
                case 13 when s.frame >= shotFrame + 4:
                    // The picture is written with the frame after it was asked for.
                    EngineLoop.Quit();
                    break;
                default:
                    return;
            }
            s.step++;
        }
    }
}
