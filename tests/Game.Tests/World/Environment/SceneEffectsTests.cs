/*
 * Runs effect components on a headless host and reads what they leave in the scene. The
 * constructor builds a root object named like the current scene with a child called "effects";
 * decals are counted as children of that child, and notices sent to the error box are collected in
 * a list. A test places colliders, steps the host, spawns a component and advances time to see its
 * later behaviour. Gore, the error box and the scene name are static, so they are set before each
 * test and put back after it.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.World.Environment;

/// <summary>Blood decals, achievement volumes, paint, the clip player and the camera that saves its rendering, on the headless host.</summary>
public sealed class SceneEffectsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameDataFolder data = new();
    private readonly GameObject effects;
    private readonly List<string> shown = [];

    public SceneEffectsTests()
    {
        Log.ConsoleEnabled = false;
        // A fixed seed makes the random draws the same in each run, so checks on positions, sizes
        // and colours cannot pass or fail by chance.
        GameRandom.InitState(111);
        GameSettings.cachedGore = true;
        Level.currentSceneName = "effects-test";
        var root = new GameObject("effects-test");
        effects = new GameObject("effects");
        effects.Transform.SetParent(root.Transform);
        // Text and icon are joined by a bar, so one string comparison covers both, and the length
        // of the list is the number of notices.
        GameUI.errorBox = (text, icon) => shown.Add(text + "|" + icon);
    }

    public void Dispose()
    {
        // These statics outlive the test instance; the gore tests in particular leave the setting
        // off.
        GameSettings.cachedGore = true;
        GameUI.errorBox = null;
        Level.currentSceneName = null;
        data.Dispose();
    }

    private static GameObject Box(Vector3 at, Vector3 size, int layer = 0)
    {
        var box = new GameObject("box") { Layer = layer };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// The position is set before the component is added, because an effect may act while it is
    /// being added and would otherwise start from the origin.
    /// </summary>
    private static GameObject Spawn<T>(Vector3 at) where T : Behaviour
    {
        var o = new GameObject(typeof(T).Name);
        o.Transform.Position = at;
        o.AddComponent<T>();
        return o;
    }

    /// <summary>
    /// Copies the children into an array, so the result is a snapshot that later steps do not
    /// change.
    /// </summary>
    private Transform[] Decals() => Enumerable.Range(0, effects.Transform.ChildCount).Select(effects.Transform.GetChild).ToArray();

    [Fact]
    public void A_bleeding_effect_leaves_one_decal_on_the_ground_below_that_goes_after_twenty_seconds()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The floor's top lies at height 0 (centre -0.5, thickness 1). It goes through a step
        // before the effect is spawned, and none follows before the decal is checked, so the decal
        // has to appear while the component is added.
        host.Step();
        Spawn<Bleed>(new Vector3(1f, 1.5f, 2f));
        Transform decal = Assert.Single(Decals());
        Assert.Equal("blood", decal.GameObject.Name);
        Assert.NotNull(decal.GameObject.GetComponent<Decal>());
        Assert.Equal(1f, decal.Position.X, 3);
        // The decal sits about 0.05 above the ground at 0, and its forward axis points up, away
        // from the surface.
        Assert.InRange(decal.Position.Y, 0.04f, 0.06f);
        Assert.Equal(1f, decal.Forward.Y, 3);
        Assert.InRange(decal.LocalScale.X, 0.75f, 1.25f);
        host.StepSeconds(19.5);
        // Checks at 19.5 and 20.5 seconds bracket the lifetime of twenty seconds without depending
        // on the exact step.
        Assert.Single(Decals());
        host.StepSeconds(1.0);
        Assert.Empty(Decals());
    }

    [Fact]
    public void With_gore_off_a_bleeding_effect_leaves_nothing_and_removes_itself()
    {
        GameSettings.cachedGore = false;
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        host.Step();
        GameObject bleed = Spawn<Bleed>(new Vector3(0f, 1f, 0f));
        host.Step();
        // An engine object converts to false once it is destroyed, so this checks for removal and
        // not for a null reference.
        Assert.False(bleed);
        Assert.Empty(Decals());
    }

    [Fact]
    public void Gore_in_open_air_leaves_nothing_and_in_a_closed_room_at_most_five()
    {
        Spawn<Gore>(Vector3.Zero);
        Assert.Empty(Decals());

        foreach (Vector3 side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Builds a closed room of six slabs. For the X sides the size is (0.5, 8, 8), and a
            // centre at 3.75 makes the slab span 3.5 to 4, which leaves a hollow cube of 7 around
            // the origin.
            Vector3 size = new Vector3(8f) - new Vector3(MathF.Abs(side.X), MathF.Abs(side.Y), MathF.Abs(side.Z)) * 7.5f;
            Box(side * 3.75f, size, layer: 11);
        }
        host.Step();
        Spawn<Gore>(Vector3.Zero);
        // Six walls are in reach but five decals result, so it is the upper limit that decides
        // here and not the number of surfaces.
        Assert.Equal(5, Decals().Length);
    }

    [Fact]
    public void A_flesh_hit_splashes_blood_on_the_walls_round_it_and_with_gore_off_shows_nothing()
    {
        Corvanth.Game.Tests.UI.UIWorld.UseRepositoryContent();
        foreach (Vector3 side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Vector3 size = new Vector3(8f) - new Vector3(MathF.Abs(side.X), MathF.Abs(side.Y), MathF.Abs(side.Z)) * 7.5f;
            Box(side * 3.75f, size, layer: 11);
        }
        // The room goes through a step before the prefab is instantiated, just as in the other
        // decal tests.
        host.Step();
        GameObject flesh = Resources.Load<GameObject>("Effects/flesh")!;
        EngineObject.Instantiate(flesh, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(5, Decals().Length);

        GameSettings.cachedGore = false;
        GameObject hidden = EngineObject.Instantiate(flesh, Vector3.Zero, Quaternion.Identity);
        host.Step();
        Assert.False(hidden);
        // The five decals of the first splash are still there, so an unchanged count means the
        // second splash added none.
        Assert.Equal(5, Decals().Length);
    }

    [Fact]
    public void Rays_ignore_layers_outside_their_mask()
    {
        // The floor is the same as in the first bleeding test except for its layer: 0 receives a
        // decal and 8 does not.
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 8);
        host.Step();
        Spawn<Bleed>(new Vector3(0f, 1f, 0f));
        Assert.Empty(Decals());
    }

    /// <summary>Walks a controller along +X every frame, as the movement does.</summary>
    private sealed class Walker : Behaviour
    {
        public float speed = 3f;

        /// <summary>
        /// The downward part of 5 keeps the controller pressed to the floor, and the frame time
        /// turns the vector into a speed per second. The controller must already be on the object,
        /// since its absence is not handled.
        /// </summary>
        protected override void Update() => GetComponent<CharacterController>()!.Move(new Vector3(speed, -5f, 0f) * Time.DeltaTime);
    }

    /// <summary>
    /// Builds a box that reports entry but does not block the walker. Placed at (3, 1.5, 0), it
    /// spans X from 2.5 to 3.5 and Y from 0 to 3, across the walker's path.
    /// </summary>
    private static void Zone<T>(Vector3 at) where T : AchievementZone
    {
        var zone = new GameObject("zone") { Layer = Layers.IgnoreRaycast };
        zone.Transform.Position = at;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 6f);
        box.IsTrigger = true;
        zone.AddComponent<T>();
    }

    private static Walker Walk(string tag)
    {
        var go = new GameObject("walker") { Tag = tag, Layer = 8 };
        go.Transform.Position = new Vector3(0f, 0.05f, 0f);
        go.AddComponent<CharacterController>();
        // The walker is added after the controller that its update fetches, and is returned so a
        // test can reverse its speed.
        return go.AddComponent<Walker>();
    }

    [Fact]
    public void Walking_into_a_chess_volume_twice_shows_its_notice_once_per_device()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        Zone<Chess>(new Vector3(3f, 1.5f, 0f));
        Walker walker = Walk("Player");
        // Three seconds at speed 3 cover about 9 units, right through the volume; the same time at
        // -3 brings the walker back through it.
        host.StepSeconds(3);
        walker.speed = -3f;
        host.StepSeconds(3);
        // Proves that the return trip passed the volume, without which a single notice would say
        // nothing about repeated entry.
        Assert.True(walker.Transform.Position.X < 1f);
        Assert.Equal(["Chess|Textures/Icons/experience"], shown);
    }

    [Fact]
    public void Only_a_player_collider_counts_and_a_clip_trigger_shows_its_own_text()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        Zone<ClipTrigger>(new Vector3(3f, 1.5f, 0f));
        // The untagged walker crosses the whole volume first, so the empty list shows that its
        // tag, and not its path, kept the notice away.
        Walk("Untagged");
        host.StepSeconds(3);
        Assert.Empty(shown);
        Walk("Player");
        host.StepSeconds(3);
        Assert.Equal(["Hello World!|Textures/Icons/experience"], shown);
    }

    /// <summary>
    /// Only exact black asks for a random colour; (0, 0, 1) is as close to black as a colour can be
    /// and has to stay.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 1, false)]
    public void A_black_paint_at_start_becomes_a_random_colour_and_any_other_stays(byte r, byte g, byte b, bool random)
    {
        var source = new Texture2D(40, 40);
        Array.Fill(source.Pixels, new Color32(255, 255, 255, 255));
        // Two pixels that must survive painting: one is not white, and the other is white but not
        // fully opaque. Only opaque white takes the paint.
        source.SetPixel(1, 0, new Color32(10, 20, 30, 255));
        source.SetPixel(2, 0, new Color32(255, 255, 255, 128));
        var car = new GameObject("car");
        car.AddComponent<MeshRenderer>().SharedMaterial = new Material { MainTexture = source };
        Painter painter = car.AddComponent<Painter>();
        painter.color = new Color32(r, g, b, 255);
        host.Step();

        // The pattern is true for a colour other than (0, 0, 1), so it has to hold in the random
        // case and fail in the fixed one.
        Assert.Equal(random, painter.color is not { R: 0, G: 0, B: 1 });
        Assert.Equal(255, painter.color.A);
        Assert.True(painter.color.R < 255 && painter.color.G < 255 && painter.color.B < 255);
        var painted = (Texture2D)car.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        Assert.Equal((32, 32, FilterMode.Point), (painted.Width, painted.Height, painted.FilterMode));
        Assert.Equal(painter.color, painted.GetPixel(0, 0));
        Assert.Equal(new Color32(10, 20, 30, 255), painted.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), painted.GetPixel(2, 0));
        Assert.Same(source, painter.source);

        // White pixels took the first colour, so painting again has to start from the kept source
        // to find them. The alpha of 40 is ignored and comes out as 255.
        painter.paint(new Color32(200, 0, 0, 40));
        painted = (Texture2D)car.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        Assert.Equal(new Color32(200, 0, 0, 255), painted.GetPixel(5, 5));
    }

    [Fact]
    public void A_one_off_clip_runs_its_length_then_the_stance_plays_and_replaying_it_does_not_restart_it()
    {
        var model = new GameObject("model");
        var body = new GameObject("body");
        body.Transform.SetParent(model.Transform);
        Animation anim = body.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("wave") { Length = 2f }, "wave");
        anim.AddClip(new AnimationClip("idle") { Length = 1f, WrapMode = WrapMode.Loop }, "idle");
        Animifier animifier = model.AddComponent<Animifier>();
        host.Step();
        // The component sits on the parent and finds the animation on its child.
        Assert.Same(anim, animifier.anim);

        animifier.play("wave");
        Assert.True(anim.IsPlaying("wave"));
        float began = animifier.startedPlay;
        host.StepSeconds(1.0);
        animifier.play("wave");
        // One second into a clip of two seconds the same request leaves the start time alone, so
        // repeated calls cannot hold the clip at its beginning.
        Assert.Equal(began, animifier.startedPlay);
        // This brings the total to three seconds, past the clip's length of two, so the stance is
        // free to take over and the play id is empty again.
        host.StepSeconds(2.0);
        animifier.stance("idle");
        Assert.Equal("", animifier.playID);
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void The_saving_camera_is_off_after_its_first_second_and_then_on_for_a_short_while_each_second()
    {
        var rig = new GameObject("rig");
        var eye = new GameObject("eye");
        eye.Transform.SetParent(rig.Transform);
        Camera camera = eye.AddComponent<Camera>();
        SaveRendering saver = rig.AddComponent<SaveRendering>();
        // The camera is found on the child as soon as the component is added, so the child must be
        // in place by then.
        Assert.Same(camera, saver.m_Camera);
        host.StepSeconds(0.9);
        Assert.True(camera.Enabled);
        host.StepSeconds(0.2);
        Assert.False(camera.Enabled);
        // Over the next two seconds: a second off, a quarter of a second on, off again.
        int on = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (camera.Enabled) on++;
        }
        // A quarter of a second is 15 steps at 60 a second; the range allows two steps either way
        // for where the switch falls.
        Assert.InRange(on, 13, 17);
    }
}
