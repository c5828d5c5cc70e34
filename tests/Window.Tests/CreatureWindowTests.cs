/*
 * Two window tests build a small scene, let it run for some frames, then judge the returned
 * picture by counting pixels whose colour fits a creature. Stage lays out camera, sun and ground,
 * and its sky and ground colours are the ones Sky and Grass recognise, so the two must be changed
 * together. Spawn builds each creature from a record, and the zombie test gives its creatures a
 * Walker so that they move. After the capture each test checks the log, the state of the spawned
 * objects and the pixel count.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The creatures as a player meets them: a group of zombies shambling towards him, and a deer grazing close by.</summary>
public class CreatureWindowTests
{
    private static void Stage(Vector3 eye, Vector3 target)
    {
        new GameObject("updates").AddComponent<UpdateManager>();
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // As bytes this is about (140, 168, 199), which passes Sky with blue 59 above red. A
        // background outside that test would be counted as zombie bodies.
        camera.BackgroundColor = new Color(0.55f, 0.66f, 0.78f);
        camera.NearClipPlane = 0.1f;
        camObject.Transform.Position = eye;
        camObject.Transform.LookAt(target);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, 200f, 0f);
        GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.36f, 0.42f, 0.3f) };
    }

    /// <summary>A creature as a peer builds it from the host's record: look and stance from the data.</summary>
    private static AI Spawn(string id, Vector3 at, float yaw, params int[] data)
    {
        // The data list is positional: zombies take type, skin, pack and stance, while the animal
        // takes its kind and then its stance.
        var record = new SpawnedAI { h = SpawnedAI.NewHandle(), id = id, sp = at, pos = at, rot = yaw, init = true, data = [.. data] };
        record.Spawn();
        Assert.NotNull(record.spawned);
        return record.spawned!;
    }

    [Fact]
    public void A_group_of_zombies_walks_towards_the_camera()
    {
        var zombies = new List<AI>();
        int civilian = Stoic.GetHash("civilian"), police = Stoic.GetHash("police"), fireman = Stoic.GetHash("fireman"), farmer = Stoic.GetHash("farmer");
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("creatures-zombies", _ =>
        {
            Stage(new Vector3(0f, 1.7f, 6f), new Vector3(0f, 1.1f, 0f));
            (int Type, int Skin, int Pack, float X, float Z)[] group =
            [
                (civilian, 0, 0, -1.6f, 0.5f), (police, 0, 1, 0f, -0.2f), (fireman, 1, 2, 1.5f, 0.6f),
                (farmer, 0, 3, -0.7f, -2f), (civilian, 4, 0, 0.9f, -2.4f), (civilian, 8, 4, 2.6f, -1.2f),
            ];
            // The list order matters, because zombies is filled in the same order and the checks
            // below pick the policeman as zombies[1].
            foreach (var z in group)
            {
                // Yaw 0 leaves the zombie facing along +Z, towards the camera at Z 6, and the
                // Walker moves it along that direction.
                AI zombie = Spawn("zombie", new Vector3(z.X, 0f, z.Z), 0f, z.Type, z.Skin, z.Pack, ZombieVals.WalkAnim);
                zombie.GameObject.AddComponent<Walker>();
                zombies.Add(zombie);
            }
        }, "creatures-zombies.png", frames: 30);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("No sound device", StringComparison.Ordinal));
        // The rearmost zombie starts at Z -2.4, so the bound fails for one that has slipped back
        // by 0.1 or more.
        Assert.All(zombies, z => Assert.True(z.Transform.Position.Z > -2.5f));
        var police0 = zombies[1].GetComponentInChildren<AnimifierVAT>()!;
        Assert.Equal(5, police0.mainTexIndex);
        // The stance is looked up in pack 1, the pack the policeman was spawned with.
        Assert.Equal(ZombieVisualAI.packs[1][ZombieVals.WalkAnim], police0.stanceId);
        // Bodies stand out against the sky and the grass in the middle of the picture.
        int bodies = Count(shot, 340, 940, 250, 560, c => !Sky(c) && !Grass(c));
        // The counted area is 600 by 310, or 186,000 pixels, so the bodies must fill roughly a
        // ninth of it.
        Assert.True(bodies > 20000, $"only {bodies} pixels of zombies");
    }

    [Fact]
    public void A_deer_looked_at_stands_on_four_legs_in_its_brown_coat()
    {
        AI? deer = null;
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("creatures-deer", _ =>
        {
            Stage(new Vector3(2.4f, 1.5f, 2.2f), new Vector3(0f, 0.9f, 0f));
            deer = Spawn("animal", Vector3.Zero, -60f, 0, ZombieVals.IdleAnim);
        }, "creatures-deer.png", frames: 10);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("No sound device", StringComparison.Ordinal));
        Assert.True(deer!.Transform.Find("deer_model")!.GameObject.ActiveSelf);
        Assert.False(deer.Transform.Find("pig_model")!.GameObject.ActiveSelf);
        Assert.True(deer.Transform.Find("deer_collider")!.GameObject.ActiveSelf);
        // Brown means red over green over blue: (120, 90, 70) counts, while sky and grass pixels
        // drop out because their green or blue is above red.
        int coat = Count(shot, 0, 1280, 0, 720, c => c.R > c.G + 15 && c.G > c.B + 8 && c.R is > 70 and < 200);
        Assert.True(coat > 8000, $"only {coat} pixels of brown coat");
    }

    private static bool Sky(Color32 c) => c.B > c.R + 25 && c.B > 150;

    private static bool Grass(Color32 c) => c.G > c.R && c.G > c.B && c.G < 140 && Math.Abs(c.R - c.B) < 40;

    /// <summary>
    /// The upper bounds are exclusive, so 0 to 1280 and 0 to 720 cover a picture of that size
    /// without reading past its edge.
    /// </summary>
    private static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(shot.GetPixel(x, y))) n++;
            }
        }
        return n;
    }

    /// <summary>Moves a zombie straight on at a shamble, as the host's path would.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, this makes 1.2 units a second at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Position += Transform.Forward * (1.2f * Time.DeltaTime);
    }
}
