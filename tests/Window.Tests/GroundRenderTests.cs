using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A 1024 m map drawn in a real window as a level load builds it from its folder: height images for
/// both terrains, weight images painting grass, meadow, dirt, cliff and sand from the built-in ground
/// pack, and layer rules that grow the built-in grass on the grassy slots.
/// </summary>
public class GroundRenderTests
{
    private const ushort Side = 1024;

    [Fact]
    public void A_map_loaded_from_its_terrain_files_draws_painted_ground_grass_and_the_far_land()
    {
        string data = Path.Combine(Path.GetTempPath(), "corvanth-ground-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(data, "maps", "Hills");
        Camera? camera = null;
        using var log = new LogCapture();
        try
        {
            Texture2D shot = WindowRun.Capture("ground", _ =>
            {
                EnginePaths.PersistentDataPath = data;
                ReadWrite.Reset();
                WriteMap(folder);
                var root = new GameObject("game");
                new GameObject("environment").Transform.SetParent(root.Transform, false);
                new GameObject("resources").Transform.SetParent(root.Transform, false);
                Level.root = root;
                LevelGround.load(folder, Side);
                camera = Stage();
            }, "ground.png", frames: 8);

            Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
            Assert.Equal(Hash.SHA1(File.ReadAllBytes(folder + LevelGround.HeightmapFile)), LevelGround.hash);
            Assert.True(LevelGround.data!.GetDetailLayer(0, 0, 256, 256, 0).Cast<int>().Count(c => c > 0) > 1000);

            Color32 sky = shot.GetPixel(shot.Width / 2, shot.Height - 4);
            Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
            // At the camera's feet: the grass slot, green.
            Color32 near = shot.GetPixel(shot.Width / 2, 30);
            Assert.True(near.G > near.R && near.G > near.B, $"ground at the camera's feet {near}");
            // The knoll's steep flank is painted as cliff: greyer than the grass.
            Vector3 flank = camera!.WorldToScreenPoint(new Vector3(TerrainTestScene.Knoll.X - 22f, TerrainTestScene.Ground(TerrainTestScene.Knoll.X - 22f, TerrainTestScene.Knoll.Y), TerrainTestScene.Knoll.Y));
            Color32 rock = shot.GetPixel((int)flank.X, (int)flank.Y);
            Assert.True(rock.G - rock.B < near.G - near.B, $"knoll {rock} against grass {near}");
        }
        finally
        {
            LevelGround.groundLayers = new GroundLayers();
            Level.root = null;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Writes the map's terrain files the way the editor does: build, shape and paint the ground, then save it.</summary>
    private static void WriteMap(string folder)
    {
        Directory.CreateDirectory(folder);
        LevelGround.load(folder, Side);
        Shape(LevelGround.data!, LevelGround.terrain!.GetPosition(), 0f);
        Shape(LevelGround.data2!, LevelGround.terrain2!.GetPosition(), 6f);
        Paint(LevelGround.data!);
        Paint(LevelGround.data2!);
        // Grass (the first texture of the built-in detail pack) on the grass and meadow slots.
        LevelGround.details[0].layers = "0,1";
        LevelGround.details[0].density = 0.04f;
        LevelGround.details[0].chance = 0.7f;
        LevelGround.details[1].layers = "0";
        LevelGround.details[1].density = 0.02f;
        LevelGround.details[1].chance = 0.5f;
        LevelGround.save(folder);
    }

    private static void Shape(TerrainData data, Vector3 corner, float dip)
    {
        int r = data.HeightmapResolution;
        float cell = data.Size.X / (r - 1);
        var h = new float[r, r];
        for (int z = 0; z < r; z++)
        {
            for (int x = 0; x < r; x++)
            {
                float wx = corner.X + x * cell, wz = corner.Z + z * cell;
                // The far land sinks under the map so that it never shows through.
                float inside = Side / 2f - MathF.Max(MathF.Abs(wx), MathF.Abs(wz));
                h[z, x] = (TerrainTestScene.Ground(wx, wz) - dip * Math.Clamp(inside / 40f, 0f, 1f)) / 256f;
            }
        }
        data.SetHeights(0, 0, h);
    }

    /// <summary>Slots by slope and height: cliff on steep ground, sand low down, dirt on middling slopes, meadow high up, grass elsewhere.</summary>
    private static void Paint(TerrainData data)
    {
        int w = data.AlphamapWidth;
        var weights = new float[w, w, LevelGround.SLOTS];
        for (int z = 0; z < w; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float nx = (x + 0.5f) / w, nz = (z + 0.5f) / w;
                float slope = data.GetSteepness(nx, nz), height = data.GetInterpolatedHeight(nx, nz);
                int slot = slope > 28f ? 4 : height < 22f ? 5 : slope > 16f ? 3 : height > 60f ? 1 : 0;
                weights[z, x, slot] = 1f;
            }
        }
        data.SetAlphamaps(0, 0, weights);
    }

    private static Camera Stage()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 250f;
        RenderSettings.FogEndDistance = 2600f;
        RenderSettings.FogColor = new Color(0.70f, 0.77f, 0.86f);
        RenderSettings.SkyColor = new Color(0.55f, 0.68f, 0.86f);
        RenderSettings.AmbientLight = new Color(0.38f, 0.40f, 0.45f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(32f, -60f, 0f);
        LevelGround.terrain!.BasemapDistance = 400f;
        LevelGround.terrain.HeightmapPixelError = 4f;
        LevelGround.terrain.DetailObjectDistance = 90f;
        LevelGround.terrain2!.HeightmapPixelError = 4f;

        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = RenderSettings.SkyColor;
        camera.FarClipPlane = 4000f;
        camera.NearClipPlane = 0.3f;
        camera.FieldOfView = 60f;
        eye.Transform.Position = new Vector3(-70f, TerrainTestScene.Ground(-70f, -330f) + 9f, -330f);
        eye.Transform.LookAt(new Vector3(20f, TerrainTestScene.Ground(20f, -120f) - 4f, -120f));
        return camera;
    }
}
