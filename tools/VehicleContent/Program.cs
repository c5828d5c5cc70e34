using System.Numerics;
using System.Text.Json.Nodes;
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.VehicleContent;

/// <summary>
/// Writes the vehicles' content: the shared body, wheel, steering wheel and light bar meshes, one
/// 32 x 32 paint texture and material per template (its pure white pixels take the vehicle's
/// colour), the vehicle templates and the engine, siren and fire loops (the icons come from tools/UiSprites):
/// <c>dotnet run --project tools/VehicleContent -- [CONTENT_DIR]</c>. Deterministic.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        string models = Path.Combine(content, "models", "vehicles");
        Directory.CreateDirectory(models);
        foreach (Shape shape in new[] { Shape.Sedan, Shape.Van, Shape.Truck, Shape.Offroad, Shape.Apc })
            File.WriteAllText(Path.Combine(models, shape.Name + ".mesh.json"), MeshFile.Write(shape.Body()));
        File.WriteAllText(Path.Combine(models, "wheel.mesh.json"), MeshFile.Write(Shape.Wheel()));
        File.WriteAllText(Path.Combine(models, "steerer.mesh.json"), MeshFile.Write(Shape.Steerer()));
        File.WriteAllText(Path.Combine(models, "lightbar.mesh.json"), MeshFile.Write(Shape.LightBar()));
        WriteMaterial(content, "parts", Palette.Parts);
        foreach (Template template in Template.All)
        {
            WriteMaterial(content, template.Id, template.Palette);
            TemplateNodes.Write(Path.Combine(content, "Prefabs", "Vehicles", template.Id + ".template.json"), template.Build());
        }
        Sounds.Write(content);
        Console.WriteLine("Wrote " + Template.All.Length + " vehicles, their meshes, paints and sounds into " + content);
        return 0;
    }

    private static void WriteMaterial(string content, string name, Color32[] palette)
    {
        string textures = Path.Combine(content, "textures", "vehicles");
        Directory.CreateDirectory(textures);
        Texture2D texture = PaletteStrip.Texture(name, [palette], Shape.Cells, 32 / Shape.Cells, 32);
        File.WriteAllBytes(Path.Combine(textures, name + ".png"), texture.EncodeToPNG());
        TemplateNodes.Write(Path.Combine(content, "Materials", "Vehicles", name + ".material.json"), new JsonObject
        {
            ["shader"] = "Lit",
            ["color"] = "#ffffff",
            ["texture"] = "textures/vehicles/" + name,
        });
    }
}
