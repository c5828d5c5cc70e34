using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The graphics options change the frame: the Valley played offline through the player's own camera,
/// once at the lowest settings and once at the highest, side by side in "graphics-presets.png".
/// </summary>
public sealed class GraphicsPresetWindowTests : IDisposable
{
    public void Dispose()
    {
        Preset(lowest: true);
        GraphicsSettings.fogCached = true;
        GraphicsSettings.acesCached = true;
        // The setters ask the screen for the stored size and full screen; the next test's window opens as a fresh one would.
        Screen.SetResolution(1280, 720, false);
    }

    /// <summary>Every option at its lowest or highest, through the setters the dialog uses.</summary>
    internal static void Preset(bool lowest)
    {
        bool on = !lowest;
        int level = lowest ? 0 : 2;
        GraphicsSettings.distance = lowest ? 0f : 1f;
        GraphicsSettings.shadows = level;
        GraphicsSettings.ssao = on;
        GraphicsSettings.bloom = on;
        GraphicsSettings.aces = on;
        GraphicsSettings.streaks = on;
        GraphicsSettings.fog = on;
        GraphicsSettings.foliage = level;
        GraphicsSettings.water = level;
    }

    /// <summary>The rig holds still at the village's edge on a morning, looking across the grass to the houses, and the preset applies.</summary>
    private static void View(bool lowest)
    {
        Terrain ground = LevelGround.terrain!;
        var eye = new Vector3(96f, 0f, -14f);
        var target = new Vector3(66f, 0f, 14f);
        eye.Y = ground.SampleHeight(eye) + 1.7f;
        target.Y = ground.SampleHeight(target) + 0.6f;
        // Mid-morning, the sun behind the houses.
        Sun.localTick = 820f;
        Transform camera = Camera.Main!.Transform;
        camera.Position = eye;
        camera.LookAt(target);
        Camera.Main.FieldOfView = 75f;
        Preset(lowest);
    }

    /// <summary>The view played once at the preset, in a session of its own.</summary>
    private static Texture2D Shot(bool lowest)
    {
        string name = lowest ? "graphics-lowest" : "graphics-highest";
        using var game = new ValleyGame { Sun = null, EyeCamera = false, FreezeRig = true, AlsoWaitFor = () => Camera.Main is not null };
        ServerSetting.pvp = false;
        // The grass of the new foliage level and the far land are given a moment and a half to stand.
        return WindowRun.CaptureWhen(name, _ => game.Play(() => View(lowest)), name + ".png", () => game.Playing, "the view at the preset", settle: 1.5);
    }

    [Fact]
    public void The_lowest_and_highest_settings_draw_visibly_different_frames()
    {
        Texture2D low = Shot(lowest: true);
        Texture2D high = Shot(lowest: false);
        Assert.Equal((low.Width, low.Height), (high.Width, high.Height));

        var both = new Texture2D(low.Width * 2 + 8, low.Height);
        int changed = 0;
        for (int y = 0; y < low.Height; y++)
        {
            for (int x = 0; x < low.Width; x++)
            {
                Color32 a = low.GetPixel(x, y), b = high.GetPixel(x, y);
                both.SetPixel(x, y, a);
                both.SetPixel(low.Width + 8 + x, y, b);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) changed++;
            }
        }
        File.WriteAllBytes(Path.Combine(WindowRun.ScreenshotFolder, "graphics-presets.png"), both.EncodeToPNG());
        // Fog, tone mapping, bloom, occlusion and the grass change most of the picture, not a corner of it.
        Assert.True(changed > low.Width * low.Height / 4, $"only {changed} pixels differ between the lowest and highest settings");
        Assert.Equal(2, GraphicsSettings.foliageCached);
    }
}
