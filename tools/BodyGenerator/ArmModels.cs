using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>Where the arms' generated meshes are written and what the templates call them.</summary>
public static class ArmModels
{
    public const string Folder = "models/body/";

    public static string Forearm(string side) => Folder + "forearm_" + side;

    public static string Sleeve(string side) => Folder + "sleeve_" + side;

    public static string Hand(string side) => Folder + "hand_" + side;

    /// <summary>Writes the forearm, sleeve and hand of both sides under the content folder.</summary>
    public static void Write(string content)
    {
        string folder = Path.Combine(content, Folder);
        Directory.CreateDirectory(folder);
        foreach (string side in (string[])["left", "right"])
        {
            bool left = side == "left";
            Save(folder, Forearm(side), ArmMeshes.Forearm(left, "forearm_" + side));
            Save(folder, Sleeve(side), ArmMeshes.Sleeve(left, "sleeve_" + side));
            Save(folder, Hand(side), ArmMeshes.Hand(left, "hand_" + side));
        }
    }

    private static void Save(string folder, string path, Mesh mesh) =>
        File.WriteAllText(Path.Combine(folder, Path.GetFileName(path) + ".mesh.json"), MeshFile.Write(mesh));
}
