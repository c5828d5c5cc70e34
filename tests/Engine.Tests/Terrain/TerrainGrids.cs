/*
 * Builds the data, scene objects and textures that the terrain tests start from. Make turns a
 * height function into TerrainData, and Place puts that data into the scene under a terrain and a
 * collider. Camera and Solid supply the view and plain layer textures.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

/// <summary>Known grounds for the terrain tests, built from a function of the sample indices.</summary>
internal static class TerrainGrids
{
    /// <summary>
    /// The resolution is set before the heights, since blocks are clipped to the grid. Results of
    /// the function outside 0 to 1 are clamped.
    /// </summary>
    public static TerrainData Make(int resolution, Vector3 size, Func<int, int, float> normalised)
    {
        var data = new TerrainData { HeightmapResolution = resolution, Size = size };
        var block = new float[resolution, resolution];
        for (int y = 0; y < resolution; y++)
        {
            for (int x = 0; x < resolution; x++) block[y, x] = normalised(x, y);
        }
        data.SetHeights(0, 0, block);
        return data;
    }

    /// <summary>Rolling hills between about 0.1 and 0.3 of the height scale.</summary>
    public static float Hills(int x, int y) => 0.2f + 0.06f * MathF.Sin(x * 0.21f) * MathF.Cos(y * 0.17f) + 0.04f * MathF.Sin(x * 0.07f + y * 0.11f);

    public static Engine.Terrain Place(TerrainData data, Vector3 corner, int layer = 25)
    {
        var go = new GameObject("ground") { Layer = layer };
        go.Transform.Position = corner;
        var terrain = go.AddComponent<Engine.Terrain>();
        terrain.TerrainData = data;
        // Collider and terrain share one TerrainData, so an edit reaches both.
        go.AddComponent<HeightfieldCollider>().TerrainData = data;
        return terrain;
    }

    public static Camera Camera(Vector3 position, Vector3 target, float far = 2000f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        // Aimed after the move, as the direction depends on the position.
        go.Transform.LookAt(target);
        Camera camera = go.AddComponent<Camera>();
        camera.FarClipPlane = far;
        return camera;
    }

    /// <summary>
    /// With all pixels equal, averaging the texture gives exactly this colour.
    /// </summary>
    public static Texture2D Solid(Color32 color, string name)
    {
        var t = new Texture2D(8, 8) { Name = name };
        Array.Fill(t.Pixels, color);
        t.Apply();
        return t;
    }
}
