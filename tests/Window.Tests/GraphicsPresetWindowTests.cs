using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The graphics options change the frame: the Valley played offline through the player's own camera,
/// at the lowest settings, a fresh device's and the highest, side by side in "graphics-presets.png".
/// </summary>
public sealed class GraphicsPresetWindowTests : IDisposable
{
    public void Dispose()
    {
        GraphicsPresets.Apply(GraphicsPreset.Default);
        // The setters ask the screen for the stored size and full screen; the next test's window opens as a fresh one would.
        Screen.SetResolution(1280, 720, false);
    }

    /// <summary>The rig holds still at the village's edge on a morning, looking across the grass to the houses, and the preset applies.</summary>
    private static void View(GraphicsPreset preset)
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
        GraphicsPresets.Apply(preset);
    }

    /// <summary>The view played once at the preset, in a session of its own.</summary>
    private static Texture2D Shot(GraphicsPreset preset)
    {
        string name = "graphics-" + preset.ToString().ToLowerInvariant();
        using var game = new ValleyGame { Sun = null, EyeCamera = false, FreezeRig = true, AlsoWaitFor = () => Camera.Main is not null };
        ServerSetting.pvp = false;
        // The grass of the new foliage level and the far land are given a moment and a half to stand.
        return WindowRun.CaptureWhen(name, _ => game.Play(() => View(preset)), name + ".png", () => game.Playing, "the view at the preset", settle: 1.5);
    }

    [Fact]
    public void The_lowest_default_and_highest_settings_draw_visibly_different_frames_and_the_default_is_antialiased()
    {
        Texture2D low = Shot(GraphicsPreset.Lowest);
        Texture2D normal = Shot(GraphicsPreset.Default);
        Texture2D high = Shot(GraphicsPreset.Highest);
        Assert.Equal((low.Width, low.Height), (high.Width, high.Height));

        var all = new Texture2D(low.Width * 3 + 16, low.Height);
        int changed = 0;
        for (int y = 0; y < low.Height; y++)
        {
            for (int x = 0; x < low.Width; x++)
            {
                Color32 a = low.GetPixel(x, y), b = high.GetPixel(x, y);
                all.SetPixel(x, y, a);
                all.SetPixel(low.Width + 8 + x, y, normal.GetPixel(x, y));
                all.SetPixel(2 * (low.Width + 8) + x, y, b);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) changed++;
            }
        }
        File.WriteAllBytes(Path.Combine(WindowRun.ScreenshotFolder, "graphics-presets.png"), all.EncodeToPNG());
        // Fog, tone mapping, bloom, occlusion and the grass change most of the picture, not a corner of it.
        Assert.True(changed > low.Width * low.Height / 4, $"only {changed} pixels differ between the lowest and highest settings");
        Assert.Equal(2, GraphicsSettings.foliageCached);
        // The houses' roofs against the sky: the default smooths those edges, the lowest draws them hard.
        Assert.True(Steps(normal) < Steps(low) * 0.8, $"hard steps: default {Steps(normal)}, lowest {Steps(low)}");
    }

    /// <summary>Horizontal neighbours that jump by a lot in one pixel: fewer where edges are smoothed.</summary>
    private static int Steps(Texture2D shot)
    {
        int steps = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 1; x < shot.Width; x++)
            {
                Color32 a = shot.GetPixel(x - 1, y), b = shot.GetPixel(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 120) steps++;
            }
        }
        return steps;
    }
}
