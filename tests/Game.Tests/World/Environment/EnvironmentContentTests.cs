/*
 * Loads the content the environment names and fails on a missing asset or on a log entry of
 * warning level or above. The theory loads one template per case, while the scene test loads the
 * whole game scene, runs one step and then looks up the sun, the water and the music. Both open a
 * log capture before loading, so what the load itself logs is part of the result.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World.Environment;

/// <summary>Every resource the sun, the water, the music and the effects name exists and loads without complaints.</summary>
public sealed class EnvironmentContentTests : IDisposable
{
    private readonly LevelWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The last entry appends 0 up to Variants - 1 to the prefix, so a higher variant count adds
    /// cases that need a template each.
    /// </summary>
    public static TheoryData<string> Templates =>
    [
        Sun.SnowTemplate,
        "Effects/bleed",
        .. Enumerable.Range(0, BloodDecals.Variants).Select(i => BloodDecals.TemplatePrefix + i),
    ];

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_loads_without_unknown_types_fields_or_missing_assets(string path)
    {
        Resources.Refresh();
        using var capture = new LogCapture();
        Assert.NotNull(Resources.Load<GameObject>(path));
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_game_scene_brings_its_sun_presets_sounds_water_and_music_without_complaints()
    {
        Resources.Refresh();
        using var capture = new LogCapture();
        world.Host.LoadScene(GameScenes.Game);
        // The step lets components that only act on their first frame log into the capture before
        // it is checked.
        world.Host.Step();
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        Sun sun = Assert.IsType<Sun>(Sun.tool);
        Assert.NotNull(sun.skyboxMaterial);
        Assert.Equal(Material.SkyboxShader, sun.skyboxMaterial!.Shader);
        Assert.NotNull(sun.fogMaterial);
        Assert.NotNull(sun.rainParticleSystem);
        Assert.NotNull(sun.audSrc);
        Assert.NotNull(Sun.directionalLight);
        Assert.Equal(["clear", "cloudy", "rain"], sun.weathers.Select(w => w.id));
        foreach (WeatherData preset in sun.weathers)
        {
            Assert.NotNull(Resources.Load<AudioClip>(preset.ambientDay));
            Assert.NotNull(Resources.Load<AudioClip>(preset.ambientNight));
        }

        Assert.Equal(Material.WaterShader, Ocean.tool!.Water!.Shader);
        var music = GameObject.Find("Ambience")!.GetComponent<AmbientController>()!;
        Assert.Equal(3, music.ambients.Count);
        Assert.Contains(music.ambients.Values, d => d.playAtDay);
        Assert.Contains(music.ambients.Values, d => d.playAtNight);
        // This entry has to stay below warning level, or the check after the step would already
        // have failed.
        Assert.Contains("Loaded 3 ambient definitions", capture.Entries.Select(e => e.Message));
        Assert.Equal(2, Resources.LoadAll<AudioClip>(boombox.Folder).Length);
    }
}
