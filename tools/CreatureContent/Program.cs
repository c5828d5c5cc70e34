using System.Numerics;
using System.Text.Json.Nodes;
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>
/// Writes the creatures' content: the zombie and the animal templates ("ai/zombie", "ai/animal")
/// with their brains, agents, looks and hit boxes; the bodies as meshes with vertex-animation
/// textures baked from keyframed poses; their skins and materials; the zombie voices:
/// <c>dotnet run --project tools/CreatureContent -- [CONTENT_DIR]</c>. Deterministic.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        Body(content, "zombie", Zombie.Rig, Zombie.Rest(), Zombie.Clips(), Zombie.Frames, Zombie.FrameRate, Zombie.Skins(), Zombie.Cells);
        Body(content, "deer", Animals.Deer, Animals.Deer.NewPose(), Animals.DeerClips(), Animals.Frames, Animals.FrameRate, [Animals.DeerSkin()], Animals.Cells);
        Body(content, "pig", Animals.Pig, Animals.Pig.NewPose(), Animals.PigClips(), Animals.Frames, Animals.FrameRate, [Animals.PigSkin()], Animals.Cells);
        TemplateNodes.Write(Path.Combine(content, "ai", "zombie.template.json"), Templates.Zombie());
        TemplateNodes.Write(Path.Combine(content, "ai", "animal.template.json"), Templates.Animal());
        foreach (string kind in new[] { "idle", "agro", "attack" })
        {
            for (int n = 0; n < Templates.Voices; n++)
                Wav.Write(Path.Combine(content, "sounds", "animals", "zombie", kind + "_" + n + ".wav"), Voices.Make(kind, n));
        }
        Console.WriteLine("Wrote the zombie, the deer and the pig, their templates and the zombie voices into " + content);
        return 0;
    }

    /// <summary>One body: its mesh, its clips baked into a position texture, its skins stacked into one texture, and the material playing them.</summary>
    private static void Body(string content, string name, Rig rig, Pose rest, List<Func<float, Pose>> clips, int frames, float frameRate, Color32[][] skins, int cells)
    {
        Mesh mesh = rig.Mesh(name, rest);
        Directory.CreateDirectory(Path.Combine(content, "models", "creatures"));
        File.WriteAllText(Path.Combine(content, "models", "creatures", name + ".mesh.json"), MeshFile.Write(mesh));

        Texture2D vat = VertexAnimation.Bake(rig.Bake(clips, frames), out Vector3 min, out Vector3 max);
        string textures = Path.Combine(content, "textures", "creatures");
        Directory.CreateDirectory(textures);
        File.WriteAllBytes(Path.Combine(textures, name + "_vat.png"), vat.EncodeToPNG());
        // Skin slices stacked from the bottom, each a row of palette cells 8 pixels square.
        File.WriteAllBytes(Path.Combine(textures, name + "_skin.png"), PaletteStrip.Texture("skin", skins, cells, 8, 8).EncodeToPNG());

        var material = new JsonObject
        {
            ["shader"] = Material.VertexAnimationShader,
            ["color"] = "#ffffff",
            ["texture"] = "textures/creatures/" + name + "_skin",
            ["textures"] = new JsonObject { [VertexAnimation.VatTexture] = "textures/creatures/" + name + "_vat" },
            ["floats"] = new JsonObject
            {
                [VertexAnimation.VatSlices] = clips.Count,
                [VertexAnimation.VatFrames] = frames,
                [VertexAnimation.VatFrameRate] = frameRate,
                [VertexAnimation.MainTexSlices] = skins.Length,
                [VertexAnimation.VatAnimSpeed] = 1,
            },
            ["vectors"] = new JsonObject
            {
                [VertexAnimation.VatBoundsMin] = Vec4(min),
                [VertexAnimation.VatBoundsMax] = Vec4(max),
            },
        };
        TemplateNodes.Write(Path.Combine(content, "Materials", "Creatures", name + ".material.json"), material);
    }

    private static JsonArray Vec4(Vector3 v) => [MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5), 0];
}
