namespace Corvanth.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    protected internal override void CopyFrom(Component source, CloneMap map) => Mesh = ((MeshFilter)source).Mesh;
}
