using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>Writes the terrain files of a test map as a map maker would leave them.</summary>
internal static class TerrainFiles
{
    public static void WriteRules(GroundWorld world, GroundLayers rules) =>
        ReadWrite.SerializeJSON(world.File(LevelGround.LayersFile), false, rules, false);

    public static void WriteHeights(GroundWorld world, string file, float[,] heights) =>
        File.WriteAllBytes(world.File(file), TerrainImages.EncodeHeights(heights));

    public static void WriteWeights(GroundWorld world, bool far, int k, float[,,] weights) =>
        File.WriteAllBytes(world.File(LevelGround.AlphamapFile(k, far)), TerrainImages.EncodeWeights(weights, k));

    /// <summary>Heights [gz, gx] of a deterministic bumpy ground, every float distinct.</summary>
    public static float[,] Bumpy(int resolution, int seed)
    {
        var random = new Random(seed);
        var h = new float[resolution, resolution];
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++) h[z, x] = random.NextSingle();
        }
        return h;
    }

    /// <summary>Weights [gz, gx, slot] drawn at random, not in steps of 1/255.</summary>
    public static float[,,] RandomWeights(int resolution, int seed)
    {
        var random = new Random(seed);
        var w = new float[resolution, resolution, LevelGround.SLOTS];
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                for (int s = 0; s < LevelGround.SLOTS; s++) w[z, x, s] = random.NextSingle();
            }
        }
        return w;
    }

    /// <summary>The raw RGBA bytes of an image file, top row first, as the file stores them.</summary>
    public static (byte[] Rgba, int Width, int Height) Raw(string path)
    {
        StbImageSharp.ImageResult image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Data, image.Width, image.Height);
    }
}
