/*
 * Checks the calculations behind lights, line ribbons, decals, property blocks and camera effects
 * by calling them directly and comparing the numbers. A test creates a headless host first, then
 * builds a small scene of game objects and asks one component or helper for its result. Positions
 * are chosen so that the expected values can be worked out by hand.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Rendering;

public class RenderingExtrasTests
{
    private static Light Lamp(LightType type, Vector3 position, float range, float intensity = 1f)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Intensity = intensity;
        l.Transform.Position = position;
        return l;
    }

    [Fact]
    public void The_lights_of_a_draw_are_those_in_range_nearest_first_and_bounded()
    {
        new HeadlessHost();
        Lamp(LightType.Directional, Vector3.Zero, 100f);
        Light far = Lamp(LightType.Point, new Vector3(30, 0, 0), 5f);        // out of reach
        Light mid = Lamp(LightType.Spot, new Vector3(6, 0, 0), 5f);          // reaches the 2 m sphere
        Light near = Lamp(LightType.Point, new Vector3(0, 3, 0), 10f);
        Light off = Lamp(LightType.Point, new Vector3(1, 0, 0), 10f);
        off.Enabled = false;
        Lamp(LightType.Point, new Vector3(2, 0, 0), 10f, intensity: 0f);      // dark

        var picked = new Light[LightSelection.MaxLightsPerDraw];
        // A light counts when its range reaches the sphere's surface, not its centre: mid is 6
        // away, less the 2 m radius leaves 4, within its range of 5. For far, 30 - 2 = 28 is
        // beyond 5. The directional light is left out although it is on, and near comes first
        // because 3 is less than 6.
        int n = LightSelection.Nearest(Vector3.Zero, 2f, picked);
        Assert.Equal([near, mid], picked[..n]);

        for (int i = 0; i < 12; i++) Lamp(LightType.Point, new Vector3(0, 0, 1 + i * 0.1f), 50f);
        // The twelve new lamps stand at 1.0 to 2.1 along Z, all closer than near at 3. The last
        // one picked is at 1.7, the eighth in the row, so the full array holds the nearest eight
        // and not the first ones created.
        n = LightSelection.Nearest(Vector3.Zero, 0f, picked);
        Assert.Equal(LightSelection.MaxLightsPerDraw, n);
        Assert.Equal(1f, picked[0].Transform.Position.Z, 4);
        Assert.Equal(1.7f, picked[^1].Transform.Position.Z, 4);
        Assert.DoesNotContain(far, picked);

        Assert.Equal(1f, LightSelection.Falloff(0f, 10f));
        Assert.Equal(0f, LightSelection.Falloff(10f, 10f));
        Assert.True(LightSelection.Falloff(3f, 10f) > LightSelection.Falloff(6f, 10f));
    }

    [Fact]
    public void A_line_ribbon_faces_the_camera_and_runs_from_start_to_end_width_and_colour()
    {
        new HeadlessHost();
        var line = new GameObject("tracer").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0f;
        line.StartColor = Color.Yellow;
        line.EndColor = Color.Red.WithAlpha(0f);
        // Each point gives two vertices, one on either edge, so three points fill six. Point i
        // owns 2i and 2i + 1: the pair 2 and 3 is the middle point, where the width is halfway
        // from 0.2 to 0, and index 4 belongs to the end.
        var vertices = new Vector3[6];
        var colors = new Color[6];
        Assert.Equal(6, line.BuildRibbon(new Vector3(0, 5, 0), vertices, colors)); // seen from above
        Assert.Equal(0.2f, Vector3.Distance(vertices[0], vertices[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(vertices[2], vertices[3]), 4);
        Assert.Equal(0f, vertices[0].Y, 4); // spread across X, flat towards the eye above
        Assert.Equal(0f, colors[4].A);
        Assert.Equal(Color.Lerp(Color.Yellow, Color.Red.WithAlpha(0f), 0.5f), colors[2]);

        // With world space off the points are relative to the transform, so the middle one moves
        // from (0, 0, 10) to (5, 0, 10).
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 10), line.WorldPosition(1));
        Assert.True(line.WorldBounds.Contains(new Vector3(5, 0, 20)));
        using var capture = new LogCapture();
        // An index past the three points neither throws nor lengthens the line.
        line.SetPosition(7, Vector3.One);
        Assert.Equal(3, line.PositionCount);
    }

    [Fact]
    public void A_decal_lies_across_its_forward_lifted_off_the_surface()
    {
        new HeadlessHost();
        var decal = new GameObject("hole").AddComponent<Decal>();
        decal.Size = new Vector2(0.2f, 0.2f);
        decal.Transform.Position = new Vector3(0, 1, 5);
        decal.Transform.Rotation = Quaternions.LookRotation(-Vector3.UnitZ, Vector3.UnitY); // a wall facing the player at the origin
        Bounds b = decal.WorldBounds;
        // The decal's forward is -Z, so the lift takes it from 5 towards the player by
        // DepthOffset. Being flat, it has no depth along Z, while its width lies along X.
        Assert.Equal(5f - decal.DepthOffset, b.Center.Z, 4);
        Assert.Equal(0.2f, b.Size.X, 4);
        Assert.Equal(0f, b.Size.Z, 4);
    }

    [Fact]
    public void Property_blocks_override_per_renderer_and_leave_the_shared_material_alone()
    {
        new HeadlessHost();
        var shared = new Material { Color = Color.White };
        shared.SetFloat("_Glow", 1f);
        GameObject a = GameObject.CreatePrimitive(PrimitiveType.Cube), b = GameObject.CreatePrimitive(PrimitiveType.Cube);
        MeshRenderer ra = a.GetComponent<MeshRenderer>()!, rb = b.GetComponent<MeshRenderer>()!;
        ra.SharedMaterial = rb.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        ra.GetPropertyBlock(block);
        block.SetColor(Material.ColorProperty, Color.Red);
        block.SetFloat("_Glow", 3f);
        ra.SetPropertyBlock(block);
        block.SetFloat("_Glow", 9f); // the renderer took a copy
        Assert.Equal(Color.Red, MaterialPropertyBlock.ResolveColor(ra.PropertyBlock, shared, Material.ColorProperty));
        Assert.Equal(3f, MaterialPropertyBlock.ResolveFloat(ra.PropertyBlock, shared, "_Glow"));
        // The second renderer has no block, so the value falls back to the material. Still reading
        // 1 there shows that the override of 3 was not written into the shared material.
        Assert.Equal(1f, MaterialPropertyBlock.ResolveFloat(rb.PropertyBlock, shared, "_Glow"));
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.False(rb.HasPropertyBlock());
        ra.SetPropertyBlock(null);
        Assert.False(ra.HasPropertyBlock());
    }

    [Fact]
    public void Camera_effects_run_in_a_fixed_order_and_switch_on_and_off()
    {
        new HeadlessHost();
        var camObject = new GameObject("cam");
        Camera camera = camObject.AddComponent<Camera>();
        // The effects are added in another order than the one expected below, so the result cannot
        // simply follow the order of adding. The blur on the other object must not be collected
        // for this camera.
        BlurEffect blur = camObject.AddComponent<BlurEffect>();
        ColorGradingEffect grading = camObject.AddComponent<ColorGradingEffect>();
        camObject.AddComponent<FogEffect>();
        camObject.AddComponent<SunShaftsEffect>();
        camObject.AddComponent<BloomEffect>();
        new GameObject("other camera").AddComponent<BlurEffect>();

        var passes = new List<CameraEffect>();
        CameraEffect.Collect(camera, passes);
        // Grading with nothing to do is skipped.
        Assert.Equal(["FogEffect", "SunShaftsEffect", "BloomEffect", "BlurEffect"], passes.Select(p => p.GetType().Name));
        grading.Saturation = 1f;
        blur.Enabled = false;
        // The same list is passed again without being emptied, and four names are still expected,
        // so Collect must clear it first. Grading now appears because a saturation of 1 gives it
        // work, and the disabled blur drops out.
        CameraEffect.Collect(camera, passes);
        Assert.Equal(["FogEffect", "SunShaftsEffect", "BloomEffect", "ColorGradingEffect"], passes.Select(p => p.GetType().Name));
    }

    /// <summary>
    /// Saturation here is the amount of colour taken away: 0 keeps the colour and 1 leaves grey.
    /// The grey is 0.2126 × 0.9 + 0.7874 × 0.1 = 0.2701, red having the weight 0.2126 and green and
    /// blue sharing the rest. At 0.5 each channel goes halfway to it: (0.9 + 0.2701) / 2 = 0.585.
    /// The last row keeps saturation at 0, so only the tone curve acts.
    /// </summary>
    [Theory]
    [InlineData(0f, ToneMapping.None, 0.9f, 0.1f, 0.1f)]
    [InlineData(1f, ToneMapping.None, 0.2701f, 0.2701f, 0.2701f)]  // grey of equal brightness
    [InlineData(0.5f, ToneMapping.None, 0.5850f, 0.1850f, 0.1850f)]
    [InlineData(0f, ToneMapping.Aces, 0.7806f, 0.1258f, 0.1258f)]
    public void Colour_grading_drains_colour_by_saturation_and_tone_maps(float saturation, ToneMapping mapping, float r, float g, float b)
    {
        new HeadlessHost();
        var grading = new GameObject("cam").AddComponent<ColorGradingEffect>();
        grading.Saturation = saturation;
        grading.ToneMapping = mapping;
        Color c = grading.Apply(new Color(0.9f, 0.1f, 0.1f));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void Fog_takes_its_values_from_a_material_when_given_one_and_sun_shafts_find_the_sun()
    {
        new HeadlessHost();
        var camObject = new GameObject("cam");
        Camera camera = camObject.AddComponent<Camera>();
        FogEffect fog = camObject.AddComponent<FogEffect>();
        fog.StartDistance = 10f;
        fog.EndDistance = 110f;
        // The amount rises linearly between the two distances and is held within 0 and 1: at 60 it
        // is (60 - 10) / (110 - 10) = 0.5, while 5 lies before the start and 500 past the end.
        Assert.Equal(0f, fog.Resolve().Amount(5f));
        Assert.Equal(0.5f, fog.Resolve().Amount(60f));
        Assert.Equal(1f, fog.Resolve().Amount(500f));

        var material = new Material("Fog");
        material.SetFloat(FogEffect.DistanceEndProperty, 800f);
        material.SetColor(FogEffect.ColorStartProperty, Color.Green);
        fog.Material = material;
        // The material sets only the end distance and the start colour. The start distance
        // therefore stays at the component's 10, and the end colour comes out as the same green as
        // the start.
        FogParameters p = fog.Resolve();
        Assert.Equal((10f, 800f), (p.StartDistance, p.EndDistance));
        Assert.Equal(Color.Green, p.EndColor);

        SunShaftsEffect shafts = camObject.AddComponent<SunShaftsEffect>();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(0, 180, 0); // shining towards -Z: seen straight ahead
        // No light is handed over, so the effect has to find the sun in the scene itself. The sun
        // lies opposite to the way it shines, here along +Z, where the unturned camera looks,
        // which puts it at the middle of the viewport, (0.5, 0.5).
        Vector2? onScreen = shafts.SunViewportPosition(camera);
        Assert.NotNull(onScreen);
        Assert.Equal(0.5f, onScreen.Value.X, 3);
        Assert.Equal(0.5f, onScreen.Value.Y, 3);
        sun.Transform.EulerAngles = Vector3.Zero; // behind the camera
        // A sun behind the camera gives null, so a caller must check for it before using the
        // position.
        Assert.Null(shafts.SunViewportPosition(camera));
    }
}
