/*
 * Drives one sun with two presets on a host session, either by setting the static clock and
 * calling TimeTick(0f) for an immediate result, or by stepping the host so that the clock runs.
 * Expected values follow from a day of 1800 ticks with dawn at 450, noon at 900 and dusk at 1350.
 * The clock, the vision mode and the editor flag are static, so the constructor and Dispose bring
 * them to known values. Weather draws by the host are checked through the calls the fake network
 * records.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.World.Environment;

/// <summary>The sun's clock, phases and weather on a host session, on the fixed clock of the headless host.</summary>
public sealed class SunTests : IDisposable
{
    private readonly RosterWorld world = new(FakeNetworkManager.Host());
    private readonly Sun sun;
    private readonly Light light;

    /// <summary>
    /// Both ends of the duration range are 30, so the random draw has one possible result and the
    /// weather test can rely on exact times. The instance is shared by the tests, which must not
    /// change it.
    /// </summary>
    private static readonly WeatherData Clear = new()
    {
        id = "clear",
        durationRange = new Vector2S(30f, 30f),
        ambientDay = Sun.DefaultAmbientDay,
        ambientNight = Sun.DefaultAmbientNight,
    };

    /// <summary>
    /// Colour, range, cloud density and sound are set apart from the clear preset, so a completed
    /// blend can be told from one that has not arrived.
    /// </summary>
    private static readonly WeatherData Rain = new()
    {
        id = "rain",
        durationRange = new Vector2S(40f, 60f),
        colorMidday = new Color(0.5f, 0.5f, 0.55f, 1f),
        ambientMidday = new Color(0.3f, 0.3f, 0.32f, 1f),
        rangeMidday = 300f,
        cloudsDensity = 3f,
        ambientDay = "sounds/ambience/rain_0",
    };

    public SunTests()
    {
        Sun.localTick = 0f;
        Sun.visionMode = -1;
        var o = new GameObject("sun");
        light = o.AddComponent<Light>();
        // The object is inactive while the component is added, so the preset list is in place by
        // the time the sun is switched on.
        o.SetActive(false);
        sun = o.AddComponent<Sun>();
        sun.weathers = [Clear, Rain];
        o.SetActive(true);
        sun.noRPC = false;
    }

    public void Dispose()
    {
        // The sun is destroyed before its statics are reset and before the world is taken down, so
        // it cannot write to them afterwards.
        if (sun) EngineObject.DestroyImmediate(sun.GameObject);
        Sun.localTick = 0f;
        Sun.normalizedDay = Sun.curvedTime = 0f;
        Sun.visionMode = -1;
        Level.IsEditor = false;
        world.Dispose();
    }

    /// <summary>
    /// Both borders are excluded: 450 and 1350 count as night, one tick inside them counts as day.
    /// The last case is a day later: 2700 - 1800 = 900, which is noon again.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(450f, false)]     // dawn itself is night
    [InlineData(451f, true)]
    [InlineData(900f, true)]
    [InlineData(1349f, true)]
    [InlineData(1350f, false)]    // and so is dusk
    [InlineData(1800f + 900f, true)]
    public void Day_lies_strictly_between_dawn_and_dusk(float tick, bool day)
    {
        Sun.localTick = tick;
        sun.TimeTick(0f);
        Assert.Equal(day, Sun.IsDay);
    }

    [Fact]
    public void At_noon_the_light_points_straight_down_and_at_midnight_straight_up_with_the_stars_out()
    {
        Sun.localTick = 900f;
        sun.TimeTick(0f);
        Assert.Equal(0.5f, Sun.normalizedDay);
        // The angle fits the day fraction times 360 less 90: 0.5 gives 90 at noon, and 0 gives -90
        // at midnight.
        Assert.Equal(90f, Sun.sunAngle);
        Assert.Equal(-1f, light.Transform.Forward.Y, 4);
        Assert.Equal(Clear.colorMidday, light.Color);
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(0f, sun.skyboxMaterial!.GetFloat(Skybox.StarsIntensity));

        Sun.localTick = 0f;
        sun.TimeTick(0f);
        Assert.Equal(-90f, Sun.sunAngle);
        Assert.Equal(1f, light.Transform.Forward.Y, 4);
        Assert.Equal(1f, sun.skyboxMaterial.GetFloat(Skybox.StarsIntensity), 4);
        Assert.Equal(Clear.ambientMidnight, RenderSettings.AmbientLight);
    }

    [Fact]
    public void The_clock_ticks_once_a_second_of_frame_time_and_the_lighting_passes_between_the_keys()
    {
        world.Host.StepSeconds(0.5);
        // The clock does not follow each frame: after half a second it still reads 0, and it moves
        // only once a full second has gathered.
        Assert.Equal(0f, Sun.localTick);
        world.Host.StepSeconds(0.55);
        Assert.InRange(Sun.localTick, 1f, 1.05f);

        // Halfway from dawn to midday.
        Sun.localTick = 675f - 1f;
        // One tick takes the clock from 674 to about 675, and 675 / 1800 = 0.375 lies midway
        // between dawn at 0.25 and midday at 0.5.
        world.Host.StepSeconds(1.0);
        Assert.Equal(0.375f, Sun.normalizedDay, 0.001f);
        Color half = Color.Lerp(Clear.ambientDawn, Clear.ambientMidday, 0.5f);
        Assert.Equal(half.G, RenderSettings.AmbientLight.G, 0.01f);
        Assert.Equal(675f, Sun.localTick, 1);
    }

    [Fact]
    public void A_blend_at_speed_one_completes_at_the_first_tick_and_takes_the_targets_sounds_and_duration()
    {
        Sun.localTick = 900f;
        var changed = new List<int>();
        sun.OnWeatherChanged += changed.Add;
        sun.SetWeather(1);
        // SetWeather only starts the blend: the target changes at once, while the current preset
        // stays 0 until the blend completes. The 101 stands only for that time and then gives way
        // to a duration drawn from the target's range.
        Assert.Equal((0, 1, 0f, 101f), (sun.currentWeather, sun.targetWeather, sun.weatherBlend, sun.nextWeather));
        // Listeners hear of the target when the blend starts, not when it ends.
        Assert.Equal([1], changed);

        world.Host.StepSeconds(1.05);
        Assert.Equal((1, 1), (sun.currentWeather, sun.targetWeather));
        Assert.Equal(Rain.colorMidday, sun.colorMidday);
        Assert.Equal(300f, sun.rangeMidday);
        Assert.Equal(3f, sun.cloudDensity);
        Assert.Equal("sounds/ambience/rain_0", sun.ambientDay);
        Assert.InRange(sun.nextWeather, 40f, 60f);
    }

    /// <summary>
    /// With two presets, 2 is the first index past the end. 255 is the largest value of a byte, the
    /// type in which the index is sent.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(255)]
    public void A_preset_index_outside_the_list_is_ignored(int index)
    {
        sun.SetWeather(index);
        sun.InitializeWeather(index);
        // This is the state the sun starts in, a finished blend on preset 0, so neither call has
        // touched it.
        Assert.Equal((0, 0, 1f), (sun.currentWeather, sun.targetWeather, sun.weatherBlend));
    }

    [Fact]
    public void The_host_draws_a_new_preset_when_the_current_one_has_lasted_its_time_and_tells_the_others()
    {
        sun.weathers = [Clear];
        sun.InitializeWeather(0);
        // The preset lasts 30 seconds: nothing may be sent at 29.5, and the draw must have
        // happened by 31.
        world.Host.StepSeconds(29.5);
        Assert.DoesNotContain("Others NetworkLoader.TellWeather", world.SentCalls());
        world.Host.StepSeconds(1.5);
        // One preset: it is drawn again, blended onto itself and still told.
        Assert.Equal(new object[] { (byte)0 }, world.SentPacket(nameof(NetworkLoader.TellWeather)).args);
        Assert.Equal(0, sun.targetWeather);
    }

    [Fact]
    public void In_the_editor_the_day_stands_at_six_tenths_and_the_weather_never_changes_by_itself()
    {
        Level.IsEditor = true;
        sun.InitializeWeather(0);
        Sun.localTick = 10f;
        // Forty seconds exceed the clear preset's 30, so outside the editor a new draw would have
        // been due. The clock value of 10 has no effect on the day either.
        world.Host.StepSeconds(40.0);
        Assert.Equal(0.6f, Sun.normalizedDay);
        Assert.Empty(world.SentCalls());
        Assert.Equal(1f, sun.weatherBlend);
    }

    [Fact]
    public void Green_night_vision_tints_the_ambient_and_sky_but_the_sunlight_keeps_its_colour()
    {
        Sun.localTick = 900f;
        Sun.visionMode = 0;
        sun.TimeTick(0f);
        Assert.Equal(sun.nav0Color, RenderSettings.AmbientLight);
        Assert.Equal(sun.nav0Color, sun.skyboxMaterial!.GetColor(Skybox.SkyColor));
        Assert.Equal(sun.nav0Color, sun.skyboxMaterial.GetColor(Skybox.CloudColor));
        // Only the ambient, sky and cloud colours are replaced; the light still shows the clear
        // preset's midday values.
        Assert.Equal(Clear.colorMidday, light.Color);
        Assert.Equal(1f, light.Intensity);

        // An item without clothing statistics leaves every vision off.
        var refreshed = new List<GameUI.Vital>();
        // Records which vitals are asked to refresh. The view is a static delegate, so it is
        // cleared in the finally block even when the call throws.
        GameUI.vitalsView = refreshed.Add;
        try
        {
            Sun.SetVision(-1, true);
        }
        finally
        {
            GameUI.vitalsView = null;
        }
        Assert.Equal(-1, Sun.visionMode);
        Assert.Equal([GameUI.Vital.Health], refreshed);
        // The ambient is back to its midday colour although the test makes no further TimeTick
        // call, so SetVision applies the lighting itself.
        Assert.Equal(Clear.ambientMidday, RenderSettings.AmbientLight);
    }

    [Fact]
    public void The_ambient_clip_follows_day_and_night_and_a_missing_clip_plays_nothing()
    {
        AudioSource source = sun.GameObject.AddComponent<AudioSource>();
        sun.audSrc = source;
        // Emptying the name of the current clip makes the next tick choose and start one on the
        // new source.
        sun.currentAmbient = "";
        Sun.localTick = 900f;
        sun.TimeTick(0f);
        Assert.Equal(Sun.DefaultAmbientDay, sun.currentAmbient);
        Assert.True(source.IsPlaying);
        Sun.localTick = 0f;
        sun.TimeTick(0f);
        Assert.Equal(Sun.DefaultAmbientNight, sun.currentAmbient);

        sun.ambientNight = "sounds/none/such";
        sun.TimeTick(0f);
        Assert.False(source.IsPlaying);
        // The name is recorded even though no clip was found, and the night clip that was playing
        // is stopped.
        Assert.Equal("sounds/none/such", sun.currentAmbient);
    }

    [Fact]
    public void The_main_cameras_fog_pass_reads_the_suns_fog_and_follows_the_fog_option()
    {
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        FogEffect pass = eye.AddComponent<FogEffect>();
        try
        {
            Sun.localTick = 900f;
            sun.TimeTick(0f);
            Assert.Same(sun.fogMaterial, pass.Material);
            Assert.True(pass.Enabled);
            FogParameters fog = pass.Resolve();
            Assert.Equal(Clear.rangeMidday, fog.EndDistance);
            Assert.Equal(Clear.fogMidday, fog.StartColor);
            // At noon the light points straight down, so the fog's direction is the opposite one,
            // towards the sun.
            Assert.Equal(1f, fog.DirectionalDirection.Y, 4);

            // The option is read again on each tick, so switching it off disables the pass at the
            // next one. It is static and is therefore restored below.
            GraphicsSettings.fogCached = false;
            sun.TimeTick(0f);
            Assert.False(pass.Enabled);
        }
        finally
        {
            GraphicsSettings.fogCached = true;
            EngineObject.DestroyImmediate(eye);
        }
    }

    [Fact]
    public void Rain_falls_round_the_camera_only_in_a_rain_preset_and_thickens_with_the_blend()
    {
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(5f, 2f, -3f);
        var drops = new GameObject("drops");
        ParticleSystem particles = drops.AddComponent<ParticleSystem>();
        WeatherParticles rain = drops.AddComponent<WeatherParticles>();
        try
        {
            world.Host.Step();
            Assert.Equal(0f, particles.EmissionRate);
            // The emitter takes the camera's X and Z and sits 12 above it, at 2 + 12 = 14, even
            // while no rain falls.
            Assert.Equal(new Vector3(5f, 14f, -3f), drops.Transform.Position);

            sun.weatherTransitionSpeed = 0.5f;
            sun.SetWeather(1);
            world.Host.StepSeconds(1.05);
            // At a transition speed of 0.5 one tick gives half the rain and the second completes
            // it, and the emission rate scales with that amount.
            Assert.Equal(0.5f, rain.Amount, 0.05f);
            Assert.Equal(rain.rate * rain.Amount, particles.EmissionRate);
            world.Host.StepSeconds(1.0);
            Assert.Equal(1f, rain.Amount);
        }
        finally
        {
            EngineObject.DestroyImmediate(eye);
            EngineObject.DestroyImmediate(drops);
        }
    }

    [Fact]
    public void The_time_curve_maps_the_day_between_its_keys()
    {
        Vector2S[] curve = [new(0f, 0f), new(0.5f, 0.25f), new(1f, 1f)];
        // 0.25 is halfway to the key at 0.5, so the result is half of 0.25. For 0.75 it is 0.25 +
        // 0.5 × 0.75 = 0.625.
        Assert.Equal(0.125f, Sun.EvaluateCurve(curve, 0.25f), 5);
        Assert.Equal(0.625f, Sun.EvaluateCurve(curve, 0.75f), 5);
        // Past the last key the last value holds, and a curve without keys returns its input
        // unchanged.
        Assert.Equal(1f, Sun.EvaluateCurve(curve, 2f));
        Assert.Equal(0.3f, Sun.EvaluateCurve([], 0.3f));
    }
}
