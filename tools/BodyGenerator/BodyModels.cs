/*
 * Builds the body's meshes through BodyMeshes and saves each as a .mesh.json file under the given
 * content folder. The path constants serve both as asset paths and, by their last segment, as file
 * names.
 */
using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>Where the third-person body's generated meshes are written and what its template calls them.</summary>
public static class BodyModels
{
    public const string Folder = "models/body/";

    /// <summary>
    /// The last segment names the file, whatever name the mesh itself carries: UpperArm is saved as
    /// upper_arm.mesh.json though its mesh is called upperArm.
    /// </summary>
    public const string Pelvis = Folder + "pelvis", Thigh = Folder + "thigh", Shin = Folder + "shin", Shoe = Folder + "shoe", Chest = Folder + "chest",
        Throat = Folder + "throat", Skull = Folder + "skull", Shoulder = Folder + "shoulder", UpperArm = Folder + "upper_arm", Forearm = Folder + "body_forearm",
        Sleeve = Folder + "body_sleeve", Face = Folder + "face", HandLeft = Folder + "bodyhand_left", HandRight = Folder + "bodyhand_right";

    /// <summary>Writes every part under the content folder.</summary>
    public static void Write(string content)
    {
        string folder = Path.Combine(content, Folder);
        Directory.CreateDirectory(folder);
        (string Path, Mesh Mesh)[] parts =
        [
            (Pelvis, BodyMeshes.Pelvis()), (Thigh, BodyMeshes.Thigh()), (Shin, BodyMeshes.Shin()), (Shoe, BodyMeshes.Shoe()), (Chest, BodyMeshes.Chest()),
            (Throat, BodyMeshes.Throat()), (Skull, BodyMeshes.Skull()), (Shoulder, BodyMeshes.Shoulder()), (UpperArm, BodyMeshes.UpperArm()),
            (Forearm, BodyMeshes.Forearm()), (Sleeve, BodyMeshes.Sleeve()), (Face, BodyMeshes.Face()), (HandLeft, BodyMeshes.Hand(left: true)), (HandRight, BodyMeshes.Hand(left: false)),
        ];
        // The whole array is built before this loop, so a mesh that fails to build leaves existing
        // files untouched. Files of the same name are overwritten.
        foreach ((string path, Mesh mesh) in parts) File.WriteAllText(System.IO.Path.Combine(folder, System.IO.Path.GetFileName(path) + ".mesh.json"), MeshFile.Write(mesh));
    }
}
