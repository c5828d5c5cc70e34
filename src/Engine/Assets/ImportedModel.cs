using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// A model file read into engine data, already in the engine's axes: the nodes of its main scene with
/// their poses, the meshes they show and the materials of those meshes. Holds no scene objects, so it
/// can be made away from the main thread and built into the scene later, as often as wanted.
/// </summary>
internal sealed class ImportedModel(IReadOnlyList<ImportedNode> roots)
{
    public IReadOnlyList<ImportedNode> Roots { get; } = roots;
}

/// <summary>One node: its name, pose relative to its parent, the mesh parts it shows, its children.</summary>
internal sealed class ImportedNode(string name, Vector3 position, Quaternion rotation, Vector3 scale)
{
    public string Name { get; } = name;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
    public Vector3 Scale { get; } = scale;
    public List<ImportedPart> Parts { get; } = [];
    public List<ImportedNode> Children { get; } = [];
}

/// <summary>One drawable piece of a mesh: its triangles and the material they are drawn with (null: the default).</summary>
internal sealed record ImportedPart(Mesh Mesh, Material? Material);
