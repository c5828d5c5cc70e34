using System.Numerics;
using System.Text.Json;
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
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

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
            Write(Path.Combine(content, "Prefabs", "Vehicles", template.Id + ".template.json"), template.Build());
        }
        Sounds.Write(content);
        Console.WriteLine("Wrote " + Template.All.Length + " vehicles, their meshes, paints and sounds into " + content);
        return 0;
    }

    private static void WriteMaterial(string content, string name, Color32[] palette)
    {
        string textures = Path.Combine(content, "textures", "vehicles");
        Directory.CreateDirectory(textures);
        var texture = new Texture2D(32, 32) { FilterMode = FilterMode.Point, Name = name };
        for (int x = 0; x < 32; x++)
        {
            for (int y = 0; y < 32; y++) texture.SetPixel(x, y, palette[x / (32 / Shape.Cells)]);
        }
        File.WriteAllBytes(Path.Combine(textures, name + ".png"), texture.EncodeToPNG());
        Write(Path.Combine(content, "Materials", "Vehicles", name + ".material.json"), new JsonObject
        {
            ["shader"] = "Lit",
            ["color"] = "#ffffff",
            ["texture"] = "textures/vehicles/" + name,
        });
    }

    internal static void Write(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(Indented) + "\n");
    }
}
