using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>Recolours a mesh by pointing every texture coordinate at one pixel (<see cref="x"/>, <see cref="y"/> from the top) of a <see cref="width"/> by <see cref="height"/> palette.</summary>
public class PixelUVMapper : Behaviour
{
    public int width = 64;
    public int height = 64;
    public int x;
    public int y;

    /// <summary>Gives the object its own copy of its mesh with every texture coordinate on the chosen pixel's centre; the shared mesh is untouched.</summary>
    [InspectorButton("Apply")]
    public void ApplyPixelUV()
    {
        if (GetComponent<MeshFilter>() is not { Mesh: { } shared } filter) return;
        if (width == 0 || height == 0)
        {
            Log.Warning($"'{Name}' has a palette without size; its colours stay.");
            return;
        }
        var copy = new Mesh(shared.Name + "_PixelInstance")
        {
            Vertices = (Vector3[])shared.Vertices.Clone(),
            Normals = (Vector3[])shared.Normals.Clone(),
            Colors = (Color32[])shared.Colors.Clone(),
            Triangles = (int[])shared.Triangles.Clone(),
        };
        var uv = new Vector2[copy.VertexCount];
        Array.Fill(uv, new Vector2((x + 0.5f) / width, (0.5f - y) / height));
        copy.Uv = uv;
        copy.RecalculateBounds();
        filter.Mesh = copy;
    }
}
