/*
 * Each test builds a small scene inside the callback given to WindowRun.Capture, gets the rendered
 * frame back as a texture and checks a few pixels in it. The callback stores the camera in a local
 * of the test, so that afterwards At and BrightestNear can project world points with that same
 * camera and read the pixels there. Texture rows run bottom first, so rows near shot.Height are
 * the top of the picture. The checks are loose bounds and comparisons between channels or places,
 * not exact colours, so a scene's positions and colours must be changed together with the points
 * and limits below it.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>Screenshots of the lights, particles, lines, sky and camera effects, checked for coarse pixel facts.</summary>
public class EffectsRenderTests
{
    /// <summary>
    /// Makes the solid-colour camera the scenes start from. Tests that want a sky switch ClearFlags
    /// to Skybox afterwards, and the background given here then no longer matters to them.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 target, Color background)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        // The position has to be set before LookAt, which turns the camera from where it stands at
        // that moment.
        camObject.Transform.Position = position;
        camObject.Transform.LookAt(target);
        return camera;
    }

    /// <summary>
    /// Reads the pixel a world point projects to, dropping the fraction of the coordinates. Nothing
    /// is clamped and the depth is ignored, so the point must lie on screen, and the colour is that
    /// of whatever was drawn in front there, not necessarily of the object meant.
    /// </summary>
    private static Color32 At(Texture2D shot, Camera camera, Vector3 world)
    {
        Vector3 p = camera.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>The brightest pixel within <paramref name="radius"/> of a world point's place on screen.</summary>
    private static Color32 BrightestNear(Texture2D shot, Camera camera, Vector3 world, int radius)
    {
        Vector3 p = camera.WorldToScreenPoint(world);
        // The search starts from black with zero alpha and replaces it on a strictly greater
        // channel sum: on a tie the pixel found first stays, and an all-black area returns this
        // default.
        Color32 best = default;
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                // Clamping lets the square overlap the frame's border. Edge pixels are then read
                // more than once, which cannot change a maximum. Radius 3 reads 7 x 7 = 49 pixels,
                // radius 40 reads 81 x 81 = 6561.
                int x = Math.Clamp((int)p.X + dx, 0, shot.Width - 1), y = Math.Clamp((int)p.Y + dy, 0, shot.Height - 1);
                Color32 c = shot.GetPixel(x, y);
                if (c.R + c.G + c.B > best.R + best.G + best.B) best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Sets the position but no rotation, which is enough for a point light. A spot light also
    /// needs its angle and direction from the caller, as the torch in the night scene shows.
    /// </summary>
    private static Light AddLight(LightType type, Vector3 position, Color color, float range, float intensity)
    {
        var light = new GameObject($"{type} light").AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        light.Transform.Position = position;
        return light;
    }

    /// <summary>
    /// Puts a point light and a visible bulb in the same place. The colour given tints the light
    /// alone; the bulb's material is unlit, so it keeps its own pale yellow whatever light falls on
    /// it.
    /// </summary>
    private static void Lamp(Vector3 position, Color color)
    {
        AddLight(LightType.Point, position, color, 10f, 4f);
        GameObject bulb = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        bulb.Transform.Position = position;
        bulb.Transform.LocalScale = new Vector3(0.25f);
        bulb.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.UnlitShader) { Color = new Color(1f, 0.9f, 0.6f) };
    }

    /// <summary>
    /// Compares places in one frame with each other: orange ground under a lamp, dim ground between
    /// the lamps, the whiter pool of the torch, a crate deep in the fog, and the sky near the top
    /// edge.
    /// </summary>
    [Fact]
    public void A_lamp_lit_night_scene_with_fog_under_a_starry_sky()
    {
        Camera? camera = null;
        // Capturing starts before the window runs, so errors logged during the set-up and the
        // rendering are both seen by the check after it.
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("night-scene", _ =>
        {
            camera = MakeCamera(new Vector3(0, 2.5f, -9), new Vector3(0, 1f, 4), Color.Black);
            camera.ClearFlags = CameraClearFlags.Skybox;
            camera.FarClipPlane = 200f;
            Material sky = Skybox.CreateMaterial();
            sky.SetColor(Skybox.SkyColor, new Color(0.01f, 0.015f, 0.04f));
            sky.SetColor(Skybox.HorizonColor, new Color(0.05f, 0.06f, 0.1f));
            sky.SetColor(Skybox.CloudColor, new Color(0.06f, 0.07f, 0.1f));
            sky.SetFloat(Skybox.StarsIntensity, 1f);
            sky.SetFloat(Skybox.CloudDensity, 0.6f);
            RenderSettings.Skybox = sky;
            RenderSettings.AmbientLight = new Color(0.03f, 0.035f, 0.06f);

            // The light's type stays at its default and just a rotation is given. At 0.08 the moon
            // is far weaker than the lamps at 4, so the ground between them stays dark enough for
            // the comparisons.
            var moon = new GameObject("Moon").AddComponent<Light>();
            moon.Color = new Color(0.5f, 0.6f, 1f);
            moon.Intensity = 0.08f;
            moon.Transform.EulerAngles = new Vector3(40, 30, 0);

            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.Transform.LocalScale = new Vector3(6, 1, 8);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.55f, 0.55f, 0.55f) };
            var crate = new Material { Color = new Color(0.6f, 0.45f, 0.3f) };
            // Y serves as half the crate's size: the scale is p.Y * 2, so a crate stands on the
            // ground at any height chosen. The one at Y = 1, Z = 30 is 2 wide and its near face
            // lies at Z = 29, the point sampled for the fog check.
            foreach (Vector3 p in new[] { new Vector3(-4.5f, 0.5f, 2f), new Vector3(2f, 0.75f, 7f), new Vector3(-1.5f, 1f, 30f), new Vector3(3f, 1f, 34f) })
            {
                GameObject box = GameObject.CreatePrimitive(PrimitiveType.Cube);
                box.Transform.Position = p;
                box.Transform.LocalScale = new Vector3(p.Y * 2f);
                box.GetComponent<MeshRenderer>()!.SharedMaterial = crate;
            }
            Lamp(new Vector3(-3, 2.2f, 0), new Color(1f, 0.7f, 0.35f));
            Lamp(new Vector3(3.5f, 2.2f, 5), new Color(1f, 0.65f, 0.3f));
            Light torch = AddLight(LightType.Spot, new Vector3(0.5f, 3f, -5f), new Color(0.85f, 0.92f, 1f), 14f, 6f);
            torch.SpotAngle = 35f;
            // Aimed after AddLight has placed it, because LookAt depends on the position. The beam
            // meets the ground around (0.5, 0, 1), close to the point where the test looks for the
            // pool.
            torch.Transform.LookAt(new Vector3(0.5f, 0f, 1f));

            FogEffect fog = camera.GameObject.AddComponent<FogEffect>();
            // The camera stands at Z = -9, so the crate face at Z = 29 is 38 away in depth, near
            // the end distance of 45. The lamps and the torch's pool are much nearer, where the
            // fog must leave their colours recognisable.
            fog.StartDistance = 6f;
            fog.EndDistance = 45f;
            fog.StartColor = new Color(0.05f, 0.06f, 0.09f);
            fog.EndColor = new Color(0.1f, 0.11f, 0.15f);
        }, "night-scene.png");

        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        Color32 underLamp = At(shot, camera!, new Vector3(-3, 0, 0));
        Color32 between = At(shot, camera!, new Vector3(-0.6f, 0, -1.5f)); // ground away from the lamps and the torch
        // The pool's brightest spot need not fall exactly on the projected point, so a wide square
        // is searched instead of a single pixel.
        Color32 torchSpot = BrightestNear(shot, camera!, new Vector3(0.5f, 0, 0f), 40);
        // The check on this pixel accepts red from 9 to 39. The fog's end colour has 0.1 * 255,
        // about 25, while the crate's own red of 0.6 would be 153 under full light.
        Color32 farCrate = At(shot, camera!, new Vector3(-1.5f, 1f, 29f));
        Assert.True(underLamp.R > 90 && underLamp.R > underLamp.B + 30, $"ground under the lamp {underLamp}");
        Assert.True(underLamp.R > between.R + 40, $"under the lamp {underLamp}, between lamps {between}");
        // The torch's pool is white where the lamps' are orange.
        Assert.True(torchSpot.B > between.B + 100 && torchSpot.B + 15 >= torchSpot.R && torchSpot.B > underLamp.B + 40, $"spot light pool {torchSpot}");
        // The crate far out is fogged: close to the fog colour, not its own.
        Assert.True(Math.Abs(farCrate.R - 24) < 16 && farCrate.B >= farCrate.R, $"fogged crate {farCrate}");
        // Twenty rows below the top edge, in the middle of the width, where the view is above the
        // ground and the crates.
        Color32 sky = shot.GetPixel(shot.Width / 2, shot.Height - 20);
        Assert.True(sky.R < 40 && sky.B >= sky.R, $"night sky {sky}");
    }

    /// <summary>
    /// Simulates the fire to a settled state during the set-up and freezes it, so the picture
    /// doesn't depend on how long the first frames take. Then it checks the flame, the dark air
    /// beside it and the warm light on the ground.
    /// </summary>
    [Fact]
    public void A_particle_fire_glows_above_its_emitter()
    {
        Camera? camera = null;
        ParticleSystem? fire = null;
        Texture2D shot = WindowRun.Capture("fire", _ =>
        {
            camera = MakeCamera(new Vector3(0, 1.2f, -4), new Vector3(0, 0.9f, 0), new Color(0.02f, 0.02f, 0.04f));
            RenderSettings.AmbientLight = new Color(0.05f, 0.05f, 0.07f);
            new GameObject("Sun").AddComponent<Light>().Intensity = 0.05f;
            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.4f, 0.35f, 0.3f) };
            AddLight(LightType.Point, new Vector3(0, 0.6f, 0), new Color(1f, 0.55f, 0.2f), 5f, 2f);

            var go = new GameObject("fire");
            // Inactive while the settings are made, so nothing that happens on activation can run
            // with half of them. It is activated again before Play and Simulate.
            go.SetActive(false);
            go.Transform.Position = new Vector3(0, 0.1f, 0);
            // A positive pitch tilts an object's forward axis down, so -90 points it straight up
            // and the particles rise from the emitter.
            go.Transform.EulerAngles = new Vector3(-90, 0, 0);
            fire = go.AddComponent<ParticleSystem>();
            fire.SharedMaterial = new Material(Material.ParticlesAdditiveShader) { Transparent = true };
            // A fixed seed keeps the random lifetimes, speeds and sizes the same from run to run.
            fire.RandomSeed = 7;
            fire.EmissionRate = 180f;
            fire.StartLifetime = new ParticleRange(0.5f, 1.1f);
            fire.StartSpeed = new ParticleRange(0.8f, 1.8f);
            fire.StartSize = new ParticleRange(0.25f, 0.55f);
            fire.ShapeRadius = 0.3f;
            fire.ShapeAngle = 12f;
            fire.GravityModifier = -0.05f;
            fire.StartColor = new Color(1f, 0.55f, 0.15f, 0.8f);
            // The last key has zero alpha, so particles fade out before they end instead of
            // vanishing at full brightness.
            fire.ColorOverLifetime = new Gradient(
                new GradientKey(0f, new Color(1f, 1f, 0.6f, 1f)),
                new GradientKey(0.5f, new Color(1f, 0.6f, 0.3f, 0.7f)),
                new GradientKey(1f, new Color(0.6f, 0.1f, 0.05f, 0f)));
            go.SetActive(true);
            fire.Play();
            // 1.5 seconds is longer than the longest lifetime of 1.1, so by then particles die
            // about as fast as they are born. With 180 a second living around 0.8 seconds, some
            // 144 are alive, comfortably over the 100 demanded below.
            fire.Simulate(1.5f);
            // The window's first frames take as long as its shaders compile: hold the fire as simulated.
            Time.TimeScale = 0f;
        }, "particle-fire.png");

        Assert.True(fire!.ParticleCount > 100, $"{fire.ParticleCount} particles");
        Color32 flame = BrightestNear(shot, camera!, new Vector3(0, 0.5f, 0), 6);
        Assert.True(flame.R > 200 && flame.R > flame.B + 100, $"flame {flame}");
        // Far enough to the side to miss the flames: what remains is the background, whose red is
        // 0.02 * 255, about 5.
        Color32 beside = At(shot, camera!, new Vector3(1.6f, 1.6f, 0));
        Assert.True(beside.R < 40, $"air beside the fire {beside}");
        Color32 litGround = At(shot, camera!, new Vector3(0.9f, 0, -0.5f));
        Assert.True(litGround.R > litGround.B + 20, $"ground lit by the fire {litGround}");
    }

    /// <summary>
    /// Looks along a line running from close to the camera to 80 units away and checks that it can
    /// be seen near, midway and far.
    /// </summary>
    [Fact]
    public void A_tracer_line_streaks_into_the_distance()
    {
        Camera? camera = null;
        // Declared outside the callback because the checks interpolate between the same two ends
        // the line is drawn with.
        Vector3 from = new(0.4f, 1.3f, 1f), to = new(-3f, 2.2f, 80f);
        Texture2D shot = WindowRun.Capture("tracer", _ =>
        {
            camera = MakeCamera(new Vector3(0, 1.6f, 0), new Vector3(0, 1.6f, 10), new Color(0.05f, 0.06f, 0.1f));
            var line = new GameObject("tracer").AddComponent<LineRenderer>();
            line.SharedMaterial = new Material(Material.ParticlesAdditiveShader);
            line.SetPositions([from, to]);
            // Perspective shrinks the far end: 0.25 at depth 80 covers about a tenth of the screen
            // width that 0.03 covers at depth 1. Narrowing the far end risks losing the line at
            // the last sample.
            line.StartWidth = 0.03f;
            line.EndWidth = 0.25f;
            line.StartColor = new Color(1f, 0.9f, 0.4f);
            line.EndColor = new Color(1f, 0.5f, 0.1f, 0.6f);
        }, "tracer-line.png");

        // The fractions are measured along the line in the world, not on screen: 0.1, 0.4 and 0.8
        // lie at Z = 8.9, 32.6 and 64.2. The small search radius allows for the line being only a
        // few pixels thick or falling beside the rounded point.
        foreach (float t in new[] { 0.1f, 0.4f, 0.8f })
        {
            Color32 c = BrightestNear(shot, camera!, Vector3.Lerp(from, to, t), 3);
            Assert.True(c.R > 180 && c.G > 80 && c.B < 150, $"tracer at {t}: {c}");
        }
        // A point well off the line shows the background, with red about 13, so a frame that is
        // bright all over can't pass.
        Color32 off = At(shot, camera!, new Vector3(2f, 0.5f, 10f));
        Assert.True(off.R < 30, $"away from the tracer {off}");
    }

    /// <summary>
    /// Pixels of a black, unlit, turned box on white that are neither: only the box's slanted edges can
    /// give them, and only when its edge pixels are mixed from several samples.
    /// </summary>
    private static int EdgeBlend(int quality, bool effects)
    {
        // The quality level is shared by the whole process, so it is remembered here and put back
        // in the finally block even when the capture throws. It must be set before the capture,
        // which renders with it.
        int level = QualitySettings.Level;
        QualitySettings.Level = quality;
        try
        {
            // Quality and variant are both part of the name, so the runs don't overwrite each
            // other's screenshot.
            string name = $"antialiasing-{quality}-{(effects ? "effects" : "plain")}";
            Texture2D shot = WindowRun.Capture(name, _ =>
            {
                Camera camera = MakeCamera(new Vector3(0, 0, -4), Vector3.Zero, Color.White);
                GameObject box = GameObject.CreatePrimitive(PrimitiveType.Cube);
                // A turn of 17 degrees puts none of the four outline edges along the pixel grid,
                // so each crosses many pixels partway.
                box.Transform.EulerAngles = new Vector3(0, 0, 17);
                box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.UnlitShader) { Color = Color.Black };
                // The exposure is barely off 1, so the effect is present while black and white
                // stay practically what they were. A stronger grading could shift them into the
                // counted range and spoil the measure.
                if (effects) camera.GameObject.AddComponent<ColorGradingEffect>().Exposure = 1.0001f;
            }, name + ".png");
            int mixed = 0;
            // Green alone is enough, since black, white and their mixtures are all grey. Values
            // from 41 to 214 count, which leaves room at both ends for pixels that are almost
            // pure.
            foreach (Color32 c in shot.Pixels)
                if (c.G is > 40 and < 215) mixed++;
            return mixed;
        }
        finally
        {
            QualitySettings.Level = level;
        }
    }

    /// <summary>
    /// Level 0 is rendered both without and with an effect, so the difference there comes from the
    /// effect and not from the quality setting. The limits of 60 and 400 leave a wide gap between a
    /// hard edge and a smoothed one.
    /// </summary>
    [Fact]
    public void A_camera_with_effects_smooths_3D_edges_at_every_quality_level_and_a_plain_one_draws_them_hard()
    {
        int plain = EdgeBlend(0, effects: false);
        // The box's outline is some 900 pixels long: a smoothed edge mixes most of them.
        Assert.True(plain < 60, $"{plain} mixed pixels without effects");
        for (int quality = 0; quality < QualitySettings.Names.Length; quality++)
        {
            int smoothed = EdgeBlend(quality, effects: true);
            Assert.True(smoothed > 400, $"quality {QualitySettings.Names[quality]}: {smoothed} mixed pixels with effects");
        }
    }

    /// <summary>
    /// Draws three strongly coloured cubes on a blue background and expects each sampled pixel to
    /// have nearly equal channels.
    /// </summary>
    [Fact]
    public void Colour_grading_at_full_saturation_drains_the_frame_to_grey()
    {
        Camera? camera = null;
        Texture2D shot = WindowRun.Capture("desaturated", _ =>
        {
            camera = MakeCamera(new Vector3(0, 2, -5), new Vector3(0, 0.5f, 0), new Color(0.1f, 0.3f, 0.9f));
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
            foreach (var (x, color) in new[] { (-1.5f, Color.Red), (0f, Color.Green), (1.5f, new Color(1f, 0.8f, 0f)) })
            {
                GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
                cube.Transform.Position = new Vector3(x, 0.5f, 0);
                cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = color };
            }
            ColorGradingEffect grading = camera.GameObject.AddComponent<ColorGradingEffect>();
            // In this effect 1 stands for colour fully removed, not for full colour, as the checks
            // below require.
            grading.Saturation = 1f;
        }, "desaturated.png");

        // The centres of the cubes' front faces: each cube is one unit deep around Z = 0, so the
        // side towards the camera is at Z = -0.5.
        foreach (Vector3 p in new[] { new Vector3(-1.5f, 0.5f, -0.5f), new Vector3(0, 0.5f, -0.5f), new Vector3(1.5f, 0.5f, -0.5f) })
        {
            Color32 c = At(shot, camera!, p);
            // Equal channels alone would also be true of a black picture, so red must exceed 20
            // too. The tolerance of 3 allows for rounding.
            Assert.True(c.R > 20 && Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3, $"cube at {p}: {c}");
        }
        Color32 sky = shot.GetPixel(20, shot.Height - 20);
        // Ungraded, this background would have red near 25 and blue near 229. Red above 30 and
        // within 3 of blue therefore shows that the channels were mixed and not merely darkened.
        Assert.True(Math.Abs(sky.R - sky.B) <= 3 && sky.R > 30, $"background {sky}");
    }

    /// <summary>
    /// Puts many features into one frame, so a clash between them shows up as an error in the log
    /// or as a wrong colour at one of the sampled points.
    /// </summary>
    [Fact]
    public void Sky_bloom_sun_shafts_blur_tone_mapping_decals_and_vertex_animation_draw_together()
    {
        Camera? camera = null;
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("day-effects", _ =>
        {
            camera = MakeCamera(new Vector3(0, 1.5f, -6), new Vector3(0, 2.5f, 10), Color.Black);
            camera.ClearFlags = CameraClearFlags.Skybox;
            RenderSettings.Skybox = Skybox.CreateMaterial();
            var sun = new GameObject("Sun").AddComponent<Light>();
            // A pitch of 160 sends the light down by sin 160 = 0.34 and back towards the camera by
            // 0.94, so the sun stands about 20 degrees above the horizon in front of the view.
            sun.Transform.EulerAngles = new Vector3(160, 0, 0); // low in the sky ahead
            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.Transform.LocalScale = new Vector3(10, 1, 10);
            ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Color = new Color(0.35f, 0.5f, 0.3f) };
            GameObject wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
            wall.Transform.Position = new Vector3(-2.5f, 1.5f, 2f);
            wall.Transform.LocalScale = new Vector3(2f, 3f, 0.3f);
            var hole = new GameObject("hole").AddComponent<Decal>();
            // The wall is 0.3 thick around Z = 2, so its front face is at 2 - 0.15 = 1.85, exactly
            // where the decal lies. Moving or resizing the wall means moving the decal with it.
            hole.Transform.Position = new Vector3(-2.5f, 1.5f, 1.85f);
            hole.Transform.Rotation = Quaternions.LookRotation(-Vector3.UnitZ);
            hole.Size = new Vector2(0.6f, 0.6f);
            hole.SharedMaterial = new Material { Color = new Color(0.05f, 0.05f, 0.05f, 0.9f), Transparent = true };

            // A quad whose vertex animation lifts it 2 m: it must draw where the texture says, not where its mesh is.
            Mesh quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
            Vector3[] rest = quad.Vertices;
            // Builds new positions and leaves the quad's mesh alone, so the mesh and the baked
            // texture disagree by 2 units on purpose.
            Vector3[] lifted = rest.Select(v => v + new Vector3(0, 2f, 0)).ToArray();
            // One sequence of two equal frames, so the pose is the same at any moment of the
            // playback. The bounds returned here belong to this texture and must reach Configure
            // together with it.
            Texture2D vat = VertexAnimation.Bake([[lifted, lifted]], out Vector3 min, out Vector3 max);
            var creature = new GameObject("creature");
            creature.Transform.Position = new Vector3(2f, 0.5f, 1f);
            creature.AddComponent<MeshFilter>().Mesh = quad;
            var vatMaterial = new Material { Color = new Color(0.9f, 0.2f, 0.8f) };
            VertexAnimation.Configure(vatMaterial, vat, 1, 2, 10f, min, max);
            MeshRenderer creatureRenderer = creature.AddComponent<MeshRenderer>();
            creatureRenderer.SharedMaterial = vatMaterial;
            // The index picks the one baked sequence. The time offset can't change the picture,
            // since both frames are equal; it just sends a non-zero value through the property
            // block.
            var block = new MaterialPropertyBlock();
            block.SetFloat(VertexAnimation.VatTexIndex, 0f);
            block.SetFloat(VertexAnimation.AnimationTimeOffset, 3.3f);
            creatureRenderer.SetPropertyBlock(block);

            GameObject cam = camera.GameObject;
            cam.AddComponent<SunShaftsEffect>();
            BloomEffect bloom = cam.AddComponent<BloomEffect>();
            bloom.Threshold = 0.85f;
            bloom.Intensity = 0.5f;
            cam.AddComponent<ColorGradingEffect>().ToneMapping = ToneMapping.Aces;
            BlurEffect blur = cam.AddComponent<BlurEffect>();
            blur.Passes = 2;
            blur.KernelSize = 2f;
            blur.Amount = 0.5f;
        }, "day-effects.png");

        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        Color32 sky = shot.GetPixel(shot.Width / 2, shot.Height - 30);
        Assert.True(sky.B > sky.R && sky.B > 120, $"day sky {sky}");
        // The object stands at Y = 0.5 and the texture adds 2, so the quad's centre is drawn at
        // 2.5. The point at 0.5 is where it would appear if the animation were ignored.
        Color32 lifted = At(shot, camera!, new Vector3(2f, 2.5f, 1f));
        Color32 meshPlace = At(shot, camera!, new Vector3(2f, 0.5f, 0.99f));
        Assert.True(lifted.R > lifted.G + 60 && lifted.B > lifted.G + 40, $"vertex-animated quad where its texture puts it {lifted}");
        // The same magenta test as above, negated: the quad has to have moved, not been drawn in
        // both places. The ground's colour is strongest in green and so doesn't pass for magenta.
        Assert.False(meshPlace.R > meshPlace.G + 60 && meshPlace.B > meshPlace.G + 40, $"nothing where the mesh itself is {meshPlace}");
        Color32 decal = At(shot, camera!, new Vector3(-2.5f, 1.5f, 1.8f));
        // Still on the wall, which spans X from -3.5 to -1.5, but outside the decal, which spans
        // -2.8 to -2.2. The decal must be darker by more than 60 over the three channels, or 20
        // each on average.
        Color32 wallBeside = At(shot, camera!, new Vector3(-3.3f, 0.6f, 1.8f));
        Assert.True(decal.R + decal.G + decal.B + 60 < wallBeside.R + wallBeside.G + wallBeside.B, $"decal {decal} on wall {wallBeside}");
    }
}
