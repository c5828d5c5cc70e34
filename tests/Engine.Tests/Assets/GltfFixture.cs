using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Corvanth.Engine.Tests.Assets;

/// <summary>
/// Writes small glTF 2.0 models for importer tests with the glTF library's low-level API: buffers,
/// accessors, a triangle mesh (one or more parts), materials with a base colour and an optional PNG
/// texture, and nodes with poses. Saved as one ".glb", or as ".gltf" with its ".bin" (and images) beside it.
/// </summary>
public sealed class GltfFixture
{
    /// <summary>The corners of every fixture triangle, in glTF's axes (counter-clockwise seen from +Z).</summary>
    public static readonly Vector3[] Corners = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];

    private readonly ModelRoot model = ModelRoot.CreateModel();

    public GltfFixture()
    {
        Scene = model.UseScene("main");
    }

    public ModelRoot Model => model;

    public SharpGLTF.Schema2.Scene Scene { get; }

    /// <summary>A mesh of <paramref name="parts"/> triangles, each its own part with its own material of the colour.</summary>
    public SharpGLTF.Schema2.Mesh Triangle(string name, Vector4 color, byte[]? png = null, int parts = 1)
    {
        var mesh = model.CreateMesh(name);
        for (int p = 0; p < parts; p++)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vectors(Corners));
            primitive.SetVertexAccessor("NORMAL", Vectors([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]));
            primitive.SetVertexAccessor("TEXCOORD_0", Uvs([new(0, 0), new(1, 0), new(0, 1)]));
            primitive.SetIndexAccessor(Indices([0, 1, 2]));
            primitive.Material = ColoredMaterial(name + " material " + p, color, png);
        }
        return mesh;
    }

    public Node Node(string name, SharpGLTF.Schema2.Mesh? mesh, Vector3 translation, Quaternion rotation, Node? parent = null)
    {
        Node node = parent is null ? Scene.CreateNode(name) : parent.CreateNode(name);
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, rotation, translation);
        if (mesh is not null) node.Mesh = mesh;
        return node;
    }

    public string SaveGlb(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        model.SaveGLB(path);
        return path;
    }

    /// <summary>Writes "NAME.gltf" and its satellite files into the folder of <paramref name="path"/>.</summary>
    public string SaveGltf(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        model.SaveGLTF(path);
        return path;
    }

    private SharpGLTF.Schema2.Material ColoredMaterial(string name, Vector4 color, byte[]? png)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = color;
        if (png is not null)
        {
            var image = model.CreateImage(name + " image");
            image.Content = new MemoryImage(png);
            channel.SetTexture(0, model.UseTexture(image, null));
        }
        return material;
    }

    private Accessor Vectors(Vector3[] values)
    {
        var bytes = new byte[values.Length * 12];
        for (int i = 0; i < values.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), values[i].X);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 4), values[i].Y);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 8), values[i].Z);
        }
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, AttributeFormat.Float3);
        return accessor;
    }

    private Accessor Uvs(Vector2[] values)
    {
        var bytes = new byte[values.Length * 8];
        for (int i = 0; i < values.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 8), values[i].X);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 4), values[i].Y);
        }
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, AttributeFormat.Float2);
        return accessor;
    }

    private Accessor Indices(ushort[] values)
    {
        // Index data is padded to four bytes, as buffer views must be.
        var bytes = new byte[(values.Length * 2 + 3) & ~3];
        for (int i = 0; i < values.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), values[i]);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(model.UseBufferView(bytes, 0, values.Length * 2, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, values.Length, IndexEncodingType.UNSIGNED_SHORT);
        return accessor;
    }
}
