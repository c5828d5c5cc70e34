/*
 * Drives the game and graphics settings through their static members and reads the outcome from
 * the engine: the main camera, the audio listener and the requested screen size. The constructor
 * fixes the default resolution and turns the dedicated flag off before each test, and the data
 * folder is disposed afterwards. Because the settings are static, a test first sets or loads the
 * values it depends on.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Core;

public class SettingsTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly HeadlessHost host = new();

    public SettingsTests()
    {
        Log.ConsoleEnabled = false;
        DataSceneTransfer.defaultResolution = (1920, 1080);
        DedicatedLoader.isDedicated = false;
    }

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_fresh_device_has_the_default_options()
    {
        // The camera has to exist under the MainCamera tag before the loads, as they push the
        // field of view and cull distances into it.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        GameSettings.Load();
        GraphicsSettings.LoadCached();
        Assert.Equal((90f, 1f, true, true, true), (GameSettings.cachedFov, GameSettings.cachedVolume, GameSettings.cachedMusic, GameSettings.cachedGore, GameSettings.cachedMetric));
        Assert.Equal(90f, camera.FieldOfView);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(GraphicsSettings.fullscreenCached && GraphicsSettings.acesCached && GraphicsSettings.fogCached);
        Assert.Equal(0, GraphicsSettings.resolutionCached);
        // Layers 8, 11 and 12 get distances of their own, while layer 0 stays at float.MaxValue.
        Assert.Equal((300f, 75f, 20f, float.MaxValue), (camera.LayerCullDistances[8], camera.LayerCullDistances[11], camera.LayerCullDistances[12], camera.LayerCullDistances[0]));
        Assert.Equal((1920, 1080), Screen.RequestedSize);
    }

    /// <summary>
    /// Indexes 12 and -3 fall back to the 1920 by 1080 set in the constructor. Index 1 is inside
    /// the list and gives a smaller size, which proves that the stored index is read at all.
    /// </summary>
    [Theory]
    [InlineData(12, 1920, 1080)]
    [InlineData(-3, 1920, 1080)]
    [InlineData(1, 1745, 982)]
    public void A_resolution_index_outside_the_list_applies_the_native_size(int index, int width, int height)
    {
        SavePrefs.SetInt("graphicsSettings_ResolutionIndex", index, GraphicsSettings.graphicsPath);
        GraphicsSettings.LoadCached();
        Assert.Equal((width, height), Screen.RequestedSize);
    }

    [Fact]
    public void The_main_camera_keeps_a_depth_texture_only_when_an_effect_needs_it()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Writing the cached fields changes nothing on the camera until apply() runs, so all four
        // effects are cleared first to get a baseline without the texture.
        GraphicsSettings.fogCached = false;
        GraphicsSettings.waterCached = 0;
        GraphicsSettings.ssaoCached = false;
        GraphicsSettings.streaksCached = false;
        GraphicsSettings.apply();
        Assert.False(camera.DepthTexture);
        // The property, unlike the cached field, applies to the camera and saves in one go.
        GraphicsSettings.fog = true;
        Assert.True(camera.DepthTexture);
        Assert.True(SavePrefs.GetBool("graphicsSettings_Fog", false, GraphicsSettings.graphicsPath));
    }

    [Fact]
    public void Turning_debug_on_twice_makes_one_overlay_and_off_destroys_it()
    {
        Resources.RegisterTemplate("Debug", () => GameObject.CreateTemplate("Debug"));
        GameSettings.debug = true;
        GameObject first = GameSettings.debugObject!;
        GameSettings.debug = true;
        Assert.Same(first, GameSettings.debugObject);
        GameSettings.debug = false;
        // The step lets the destruction take effect. The reference in first is still not null
        // then, but a destroyed engine object converts to false.
        host.Step();
        Assert.False(first);
        Assert.Null(GameSettings.debugObject);
    }

    [Fact]
    public void Changing_the_volume_outside_the_menu_leaves_the_menu_music_alone()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var music = camera.AddComponent<AudioSource>();
        // The scene name decides whether the volume setter touches the camera's audio source:
        // under "game" only the listener changes, under "menu" the source starts playing.
        Level.currentSceneName = "game";
        GameSettings.volume = 0.3f;
        Assert.Equal(0.3f, AudioListener.Volume);
        Assert.False(music.IsPlaying);
        Level.currentSceneName = "menu";
        music.Clip = AudioClip.Create("m", 100, 1, 8000);
        GameSettings.volume = 0.4f;
        Assert.True(music.IsPlaying);
        // The scene name is static, so it is cleared for the tests that follow.
        Level.currentSceneName = null;
    }
}
