using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>The terrain drawn in a real window: a 1024 m map with four blended layers, grass near the camera and the far land around it.</summary>
public class TerrainRenderTests
{
    [Fact]
    public void A_map_with_blended_layers_grass_and_far_land_draws_as_ground_under_the_sky()
    {
        TerrainTestScene.Built? scene = null;
        using var log = new LogCapture();
        Texture2D shot = WindowRun.Capture("terrain", _ => scene = TerrainTestScene.Build(), "terrain.png", frames: 8);

        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        Camera camera = scene!.Camera;
        Assert.True(scene.Main.Details!.InstancesPlaced > 2000, $"{scene.Main.Details.InstancesPlaced} grass instances");

        Color32 sky = shot.GetPixel(shot.Width / 2, shot.Height - 4);
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
        // Right in front of the camera: grass, green.
        Color32 near = shot.GetPixel(shot.Width / 2, 30);
        Assert.True(near.G > near.R && near.G > near.B, $"ground at the camera's feet {near}");
        // The far land's mountains stand between the main terrain and the sky.
        var peak = new Vector3(60f, 0f, 960f);
        peak.Y = TerrainTestScene.Ground(peak.X, peak.Z) - 40f;
        Vector3 p = camera.WorldToScreenPoint(peak);
        Assert.InRange(p.Y, 0f, shot.Height - 1f);
        Color32 mountain = shot.GetPixel((int)p.X, (int)p.Y);
        Assert.True(Math.Abs(mountain.B - sky.B) + Math.Abs(mountain.R - sky.R) > 20, $"mountain {mountain} against sky {sky}");
        // The knoll ahead shows rock, greyer than the grass around it.
        Vector3 knoll = camera.WorldToScreenPoint(new Vector3(110f, TerrainTestScene.Ground(110f, -150f), -150f));
        Color32 rock = shot.GetPixel((int)knoll.X, (int)knoll.Y);
        Assert.True(rock.G - rock.B < near.G - near.B, $"knoll {rock} against grass {near}");
    }
}
