/*
 * Checks the water in two ways: DayColor as a plain function of time, and the Ocean component,
 * whose cycle carries the sea level, the time of day, swimming and the sun's direction to the
 * plane and its material. The inputs are static settings, so the constructor gives them known
 * values and Dispose resets them. A test gets the component from GameWater, changes an input, and
 * then either steps the host past a second or calls cycle or apply itself.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

public class OceanTests : IDisposable
{
    private readonly LevelWorld world = new();
    private static readonly Color Midnight = new(0f, 0f, 0.2f, 1f);
    private static readonly Color Dawn = new(0.8f, 0.4f, 0.2f, 1f);
    private static readonly Color Midday = new(0.2f, 0.6f, 1f, 1f);

    public OceanTests()
    {
        GraphicsSettings.waterCached = 2;
        Sun.curvedTime = 0.5f;
        Movement.isSwimming = false;
        Sun.directionalLight = null;
    }

    public void Dispose()
    {
        GraphicsSettings.waterCached = 0;
        Sun.curvedTime = 0f;
        Movement.isSwimming = false;
        Sun.directionalLight = null;
        world.Dispose();
    }

    /// <summary>The water object of the game scene as authored.</summary>
    private Ocean GameWater()
    {
        world.Host.LoadScene(GameScenes.Game);
        // One frame runs after the load, so the water has started before a test reads it.
        world.Host.Step();
        return GameObject.Find("Water")!.GetComponent<Ocean>()!;
    }

    /// <summary>
    /// Keys lie a quarter apart, so 0.625 is halfway between midday at 0.5 and dawn at 0.75. Times
    /// outside 0 to 1 are clamped, not wrapped: wrapping 1.5 to 0.5 would give midday, but midnight
    /// is expected.
    /// </summary>
    public static TheoryData<float, Color> DayTable => new()
    {
        { 0f, Midnight },
        { 0.125f, Color.Lerp(Midnight, Dawn, 0.5f) },
        { 0.25f, Dawn },
        { 0.375f, Color.Lerp(Dawn, Midday, 0.5f) },
        { 0.5f, Midday },
        // Dusk has no keys of its own: from midday back through the dawn colours.
        { 0.625f, Color.Lerp(Midday, Dawn, 0.5f) },
        { 0.75f, Dawn },
        { 0.875f, Color.Lerp(Dawn, Midnight, 0.5f) },
        { 1f, Midnight },
        { 1.5f, Midnight },
        { -0.5f, Midnight },
    };

    [Theory]
    [MemberData(nameof(DayTable))]
    public void The_water_colour_moves_through_midnight_dawn_midday_and_back(float t, Color expected)
    {
        Color got = Ocean.DayColor(t, Midnight, Dawn, Midday);
        Assert.Equal(expected.R, got.R, 4);
        Assert.Equal(expected.G, got.G, 4);
        Assert.Equal(expected.B, got.B, 4);
    }

    [Fact]
    public void The_water_follows_the_sea_level_and_the_time_of_day_once_a_second()
    {
        Ocean water = GameWater();
        Assert.Same(water, Ocean.tool);
        // The component colours its own material instance and hands that one to the renderer, so
        // the authored waterMaterial keeps its values.
        Assert.NotSame(water.waterMaterial, water.Water);
        Assert.Same(water.Water, water.highqRen!.SharedMaterial);

        Level.seaLevel = 14f;
        Sun.curvedTime = 0.25f;
        // Half a second is too short for a cycle, so the plane has not moved yet. The further 0.6
        // s bring the total to 1.1 s and let one run.
        world.Host.StepSeconds(0.5);
        Assert.Equal(0f, water.Transform.Position.Y);

        world.Host.StepSeconds(0.6);
        Assert.Equal(new Vector3(0f, 14f, 0f), water.Transform.Position);
        // Time 0.25 falls exactly on the dawn key, so the authored dawn colours are expected
        // without any blending.
        Assert.Equal(water.colorDawn, water.Water!.GetColor(Ocean.BaseColorProperty));
        Assert.Equal(water.refractionDawn, water.Water.GetColor(Ocean.DeepColorProperty));
        Assert.Equal(water.reflectionDawn, water.Water.GetColor(Ocean.ReflectionColorProperty));
        Assert.Equal(Ocean.WAVES, water.Water.GetFloat(Ocean.GerstnerIntensityProperty));
    }

    [Fact]
    public void With_the_water_option_off_the_plane_follows_the_sea_but_keeps_its_last_colours()
    {
        Ocean water = GameWater();
        Color before = water.baseColor;
        GraphicsSettings.waterCached = 0;
        Level.seaLevel = -7f;
        // The time moves from midday to midnight, which would change the colour if the option did
        // not hold it back.
        Sun.curvedTime = 0f;

        water.cycle();

        Assert.Equal(-7f, water.Transform.Position.Y);
        Assert.Equal(before, water.baseColor);
    }

    [Fact]
    public void Swimming_calms_the_waves_at_the_next_cycle_and_the_sun_gives_its_backward_direction()
    {
        Ocean water = GameWater();
        var sun = new GameObject("sun");
        // A quarter turn about X points the light straight down, so its backward direction is (0,
        // 1, 0). The tolerance below absorbs the rounding of the rotation.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        Sun.directionalLight = sun.AddComponent<Light>();
        Movement.isSwimming = true;

        water.cycle();

        Assert.Equal(0f, water.Water!.GetFloat(Ocean.GerstnerIntensityProperty));
        Vector4 back = water.Water.GetVector(Ocean.WorldLightDirProperty);
        Assert.True(Vector4.Distance(new Vector4(0f, 1f, 0f, 0f), back) < 1e-4f, back.ToString());
    }

    /// <summary>
    /// Only options 1 and 2 show the high surface; 3 goes back to the low one. Exactly one of the
    /// two is active in each case.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_water_option_picks_the_surface(int option, bool high)
    {
        Ocean water = GameWater();
        GraphicsSettings.waterCached = option;

        water.apply();

        Assert.Equal(high, water.highqRen!.GameObject.ActiveSelf);
        Assert.Equal(!high, water.lowqRen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Water_without_both_surfaces_says_so_once_and_stays_still_while_the_sea_level_works()
    {
        using var capture = new LogCapture();
        var broken = new GameObject("broken water");
        Ocean water = broken.AddComponent<Ocean>();
        // Only the high surface is assigned; the missing low one is enough to make the water
        // refuse to run.
        water.highqRen = new GameObject("high").AddComponent<MeshRenderer>();
        Level.seaLevel = 9f;

        world.Host.Step(130);

        Assert.Single(capture.Entries, e => e.Message == "WATER RENDERER IS NULL!!");
        // The component never registers itself as the current water, yet Ocean.level still takes
        // the new value because it is static and needs no working instance.
        Assert.Null(Ocean.tool);
        Assert.Equal(0f, broken.Transform.Position.Y);
        Assert.Equal(9f, Ocean.level);
    }
}
