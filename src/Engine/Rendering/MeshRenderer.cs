/*
 * Reads its mesh and world box from a filter that it looks up on demand and keeps until that
 * filter is destroyed.
 */
namespace Corvanth.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = Mesh;
            // Without a mesh the box has no size.
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
