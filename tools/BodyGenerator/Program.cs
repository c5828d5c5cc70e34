using System.Globalization;
using System.Text.Json.Nodes;
using Corvanth.ContentKit;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.BodyGenerator;

/// <summary>
/// Writes the character's content: the third-person body and the first-person arms (templates with
/// their bones, hit boxes, attach points and clips), the body materials, the face, shirt and pants
/// textures, a swatch per skin and hair colour, and the wearable items with their world models:
/// <c>dotnet run --project tools/BodyGenerator -- [CONTENT_DIR]</c>. Deterministic.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        TemplateNodes.Write(Path.Combine(content, "Prefabs", "Game", "body.template.json"), Body.Template());
        TemplateNodes.Write(Path.Combine(content, "Prefabs", "Game", "arms.template.json"), Arms.Template());
        ArmModels.Write(content);
        BodyModels.Write(content);

        WriteMaterial(content, "skin", "#ffffff");
        WriteMaterial(content, "shoe", "#2b2622");
        WriteMaterial(content, "hair", "#ffffff");
        WriteMaterial(content, "lens", "#1c2a3a");

        string textures = Path.Combine(content, "textures");
        for (int id = FaceStyles.FIRST; id <= FaceStyles.LAST; id++) Png(Path.Combine(textures, "faces"), id, Textures.Face(id));
        for (int id = 4000; id <= 4020; id++) Png(Path.Combine(textures, "shirts"), id, Textures.Shirt(id));
        for (int id = 5000; id <= 5021; id++) Png(Path.Combine(textures, "pants"), id, Textures.Pants(id));
        for (int i = 0; i < SkinColor.COLORS.Length; i++) Png(Path.Combine(textures, "colors", "skin"), i, Textures.Swatch(SkinColor.COLORS[i]));
        for (int i = 0; i < HairColor.COLORS.Length; i++) Png(Path.Combine(textures, "colors", "hair"), i, Textures.Swatch(HairColor.COLORS[i]));

        Wearables.Write(content);
        Console.WriteLine("Wrote the body, the arms, their materials, textures and wearables into " + content);
        return 0;
    }

    private static void WriteMaterial(string content, string name, string color) =>
        TemplateNodes.Write(Path.Combine(content, "Materials", "Body", name + ".material.json"), new JsonObject { ["shader"] = "Lit", ["color"] = color });

    private static void Png(string folder, int id, Texture2D texture)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, id.ToString(CultureInfo.InvariantCulture) + ".png"), texture.EncodeToPNG());
    }
}
