using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// A textured quad laid on a surface (bullet holes, stains): it lies across the object's +Z, which
/// points out of the surface, is lifted <see cref="DepthOffset"/> off it against flicker and is
/// drawn lit and blended by alpha after the opaque surfaces.
/// </summary>
public sealed class Decal : Renderer
{
    private static Mesh? quad;

    /// <summary>Width and height in metres (times the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float DepthOffset { get; set; } = 0.01f;

    /// <summary>A unit quad facing +Z, shared by every decal.</summary>
    internal static Mesh QuadMesh
    {
        get
        {
            if (quad is not null) return quad;
            var b = new MeshBuilder();
            Vector3 n = Vector3.UnitZ;
            int bl = b.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(1, 0));
            int tl = b.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(1, 1));
            int tr = b.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(0, 1));
            int br = b.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(0, 0));
            b.AddQuad(bl, tl, tr, br, n);
            return quad = b.ToMesh("Decal");
        }
    }

    /// <summary>The quad's model matrix: size, lifted along +Z, then the object's transform.</summary>
    public Matrix4x4 QuadMatrix =>
        Matrix4x4.CreateScale(Size.X, Size.Y, 1f) * Matrix4x4.CreateTranslation(0, 0, DepthOffset) * Transform.LocalToWorldMatrix;

    public override Bounds WorldBounds => QuadMesh.Bounds.Transformed(QuadMatrix);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var d = (Decal)source;
        Size = d.Size;
        DepthOffset = d.DepthOffset;
    }
}
