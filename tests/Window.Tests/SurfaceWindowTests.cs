using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// What the Valley's surfaces sound and show, played with real keys: walking on a house's boards
/// and on the store's concrete gives their footsteps; a rifle's shots at the store's wall, a crate
/// and a zombie throw their impact (concrete dust, splinters, blood) with its sound, each pictured.
/// </summary>
public sealed class SurfaceWindowTests : IDisposable
{
    private const int Rifle = 7009;
    private readonly ValleyGame game = new() { Sun = null, Tick = 1000f, EyeCamera = false, Settle = true };

    public void Dispose() => game.Dispose();

    private sealed class Run
    {
        public readonly WindowScript Input = new();
        public readonly HashSet<string> Clips = new(StringComparer.Ordinal);
        public readonly Dictionary<string, HashSet<string>> Heard = new(StringComparer.Ordinal);
        public readonly Dictionary<string, HashSet<string>> Seen = new(StringComparer.Ordinal);
        public string Where = "start", Log = "";
        public bool Done;
    }

    [Fact]
    public void Footsteps_sound_on_boards_and_concrete_and_shots_show_and_sound_on_walls_crates_and_zombies()
    {
        var run = new Run();
        string[] shots = ["impact-wall.png", "impact-crate.png", "impact-zombie.png"];
        WindowRun.Forget(shots);
        using var log = new LogCapture();
        WindowRun.Play("surface-window", _ =>
        {
            ValleyGame.LoadItems();
            game.Play(() => new GameObject("Surfaces").AddComponent<Walker>().run = run);
        }, run.Input, 6000);

        string heard = string.Join("; ", run.Heard.Select(h => h.Key + ": heard " + string.Join(",", h.Value.Order()) + ", seen " + string.Join(",", run.Seen[h.Key].Order())));
        File.WriteAllText(Path.Combine(WindowRun.ScreenshotFolder, "surfaces.log"), heard);
        string trace = run.Log + "\n" + heard + "\n" + string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Take(20).Select(e => e.Message));
        Assert.True(run.Done, "stopped at " + run.Where + ": " + trace);
        Assert.Contains(run.Heard["house"], c => c.StartsWith("wood_", StringComparison.Ordinal));
        Assert.Contains(run.Heard["store"], c => c.StartsWith("stone_", StringComparison.Ordinal));
        Assert.Contains("concrete", run.Heard["wall"]);
        Assert.Contains("concrete", run.Seen["wall"]);
        Assert.Contains("wood", run.Heard["crate"]);
        Assert.Contains("splinters", run.Seen["crate"]);
        Assert.Contains("flesh", run.Heard["zombie"]);
        Assert.Contains("flesh", run.Seen["zombie"]);
        foreach (string name in shots) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, name)), "no " + name);
    }

    /// <summary>Walks and shoots step by step on the game clock, noting every clip the sounds play and every effect that appears.</summary>
    private sealed class Walker : Behaviour
    {
        public Run? run;
        private int step = -1;
        private double since;
        private string stage = "";
        private bool pictured;

        /// <summary>Asks once per step for a picture, taken at the end of a later frame.</summary>
        private void Picture(string name)
        {
            if (pictured) return;
            pictured = true;
            run!.Input.Shot = name;
        }

        private void Next(string name)
        {
            step++;
            pictured = false;
            since = Time.GameTime;
            stage = name;
            run!.Where = name;
            run.Heard.TryAdd(name, new HashSet<string>(StringComparer.Ordinal));
            run.Seen.TryAdd(name, new HashSet<string>(StringComparer.Ordinal));
        }

        private double Elapsed => Time.GameTime - since;

        protected override void Update()
        {
            Run r = run!;
            if (r.Done) return;
            Listen(r);
            if (step >= 0 && Elapsed > 20)
            {
                r.Log += "timed out at " + stage;
                EngineLoop.Quit();
                return;
            }
            if (step == -1)
            {
                Player.inventory!.setItem(0, 0, new ClientItem(Rifle, 1, "30_10006_-1_-1_-1_1_n_"));
                Next("house");
                // Inside the village's south house, walking across its boards.
                Transform house = ValleyPlaces.Placed("house", new Vector2(71f, -16f));
                Stand(house.TransformPoint(new Vector3(-2.5f, 0.25f, 0f)), house.TransformDirection(Vector3.UnitX));
                r.Input.Hold(KeyCode.W);
            }
            else if (step == 0 && Elapsed >= 2.5)
            {
                Next("store");
                Transform store = ValleyPlaces.Placed("store", new Vector2(74f, 10f));
                Stand(store.TransformPoint(new Vector3(-3.5f, 0.25f, 0f)), store.TransformDirection(Vector3.UnitX));
            }
            else if (step == 1 && Elapsed >= 2.5)
            {
                r.Input.Let(KeyCode.W);
                r.Input.Tap(KeyCode.Alpha1);
                Next(Targets[0].Name);
                Targets[0].Aim();
            }
            else if (step >= 2) Shoot(r, (step - 2) / 2, (step - 2) % 2 == 1);
        }

        /// <summary>What is shot at, one after the other: its name, its picture and where the player stands to aim.</summary>
        private static readonly (string Name, Action Aim)[] Targets =
        [
            // Outside the store three metres from its south wall, between the door and the window.
            ("wall", () =>
            {
                Transform store = ValleyPlaces.Placed("store", new Vector2(74f, 10f));
                Stand(store.TransformPoint(new Vector3(-1.3f, 0f, -7f)), store.TransformDirection(Vector3.UnitZ));
            }),
            ("crate", () => Aim(ValleyPlaces.Placed("crate", new Vector2(45f, 20f)).Position + new Vector3(0f, 0.5f, 0f), 3f)),
            ("zombie", () => Aim(PlaceZombie(new Vector3(50f, 0f, 12f)) + new Vector3(0f, 1.2f, 0f), 4f)),
        ];

        /// <summary>
        /// Aimed at a target, fires once the rifle is ready; once fired, pictures the impact a moment
        /// later (taken frames after, before anything moves) and goes on to the next target or the end.
        /// </summary>
        private void Shoot(Run r, int target, bool fired)
        {
            if (target >= Targets.Length)
            {
                r.Done = true;
                EngineLoop.Quit();
                return;
            }
            string name = Targets[target].Name;
            if (!fired)
            {
                if (Elapsed < 1 || Equipment.id != Rifle || !Equipment.setup) return;
                r.Input.Tap(KeyCode.Mouse0);
                Next(name + " shot");
                return;
            }
            if (Elapsed < 0.12) return;
            Picture("impact-" + name + ".png");
            if (Elapsed < 0.6) return;
            if (target + 1 < Targets.Length)
            {
                Next(Targets[target + 1].Name);
                Targets[target + 1].Aim();
            }
            else Next("end");
        }

        /// <summary>Every clip a sound plays and every effect the world shows, filed under what is happening now ("… shot" under what is shot at).</summary>
        private void Listen(Run r)
        {
            if (stage.Length == 0) return;
            string under = stage.EndsWith(" shot", StringComparison.Ordinal) ? stage[..^5] : stage;
            foreach (AudioSource source in GameObject.FindObjectsOfType<AudioSource>())
                if (source.IsPlaying && source.Clip is { } clip) r.Heard[under].Add(clip.Name);
            foreach (ParticleSystem particles in GameObject.FindObjectsOfType<ParticleSystem>())
                if (particles.GameObject.Name == NetworkEffects.CopyName) r.Seen[under].Add(particles.SharedMaterial.Name);
        }

        private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

        private static void Stand(Vector3 at, Vector3 facing)
        {
            Player.modelTransform!.Position = at;
            Look.yaw = Look.yawReal = Yaw(facing);
            Look.pitch = Look.pitchReal = 10f;
        }

        /// <summary>The player a few metres from the point, the view straight at it.</summary>
        private static void Aim(Vector3 point, float distance)
        {
            Vector3 from = point + new Vector3(-distance * 0.7f, 0f, -distance * 0.7f);
            from.Y = ValleyPlaces.GroundAt(from) + 0.05f;
            Player.modelTransform!.Position = from;
            Vector3 d = point - (from + new Vector3(0f, Look.CameraHeight(false, 0), 0f));
            Look.yaw = Look.yawReal = Yaw(d);
            Look.pitch = Look.pitchReal = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        }

        /// <summary>A still zombie standing on the ground near the point.</summary>
        private static Vector3 PlaceZombie(Vector3 near)
        {
            Vector3 at = near with { Y = ValleyPlaces.GroundAt(near) };
            var record = new SpawnedAI { h = SpawnedAI.NewHandle(), id = "zombie", sp = at, pos = at, rot = 225f, init = true, data = [Stoic.GetHash("civilian"), 1, 0, ZombieVals.IdleAnim] };
            record.Spawn();
            if (record.spawned is { } ai && ai)
            {
                ai.Enabled = false;
                if (ai.agent is { } agent) agent.Enabled = false;
                ai.Transform.Position = at;
            }
            return at;
        }
    }
}
