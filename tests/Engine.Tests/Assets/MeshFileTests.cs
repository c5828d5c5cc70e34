/*
 * Sends meshes through MeshFile.Write, a file in a temporary content folder and Resources.Load,
 * then compares the result with the source. Damaged JSON written by hand takes the same path and
 * must end in null and a logged error. The content folder is the engine's root while a test runs,
 * so Dispose has to put the earlier root back.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Assets;

/// <summary>Meshes stored as ".mesh.json": read by path in their written vertex order; damage logs and gives none.</summary>
public sealed class MeshFileTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_written_mesh_reads_back_vertex_for_vertex_through_its_path()
    {
        // The comparisons below are exact, so a coordinate such as 1.23456 must be written with
        // enough digits to parse back to the same float.
        var mesh = new Mesh("tri")
        {
            Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1.23456f, 0f, 0f)],
            Triangles = [0, 1, 2],
        };
        mesh.Uv = [new Vector2(0.1f, 0.5f), new Vector2(0.2f, 0.5f), new Vector2(0.3f, 0.5f)];
        mesh.Colors = [new Color32(255, 255, 255, 255), new Color32(200, 180, 160, 255), new Color32(0, 10, 20, 128)];
        mesh.RecalculateNormals();
        content.Write("models/tri.mesh.json", MeshFile.Write(mesh));

        // The path leaves out the extension and differs from the file in letter case; both must
        // still find it.
        Mesh read = Resources.Load<Mesh>("Models/Tri")!;
        Assert.Equal(mesh.Vertices, read.Vertices);
        Assert.Equal(mesh.Uv, read.Uv);
        Assert.Equal(mesh.Colors, read.Colors);
        Assert.Equal(mesh.Triangles, read.Triangles);
        Assert.Equal(mesh.Normals, read.Normals);
        // Built-in meshes share the path scheme: this one has no file in the folder and resolves
        // to the instance PrimitiveMeshes hands out.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), Resources.Load<Mesh>("Builtin/Cube"));
    }

    [Fact]
    public void A_mesh_without_colours_is_written_and_read_back_without_them()
    {
        var mesh = new Mesh("plain") { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        string text = MeshFile.Write(mesh);
        Assert.DoesNotContain("colors", text, StringComparison.Ordinal);
        content.Write("models/plain.mesh.json", text);
        Assert.Empty(Resources.Load<Mesh>("models/plain")!.Colors);
    }

    /// <summary>
    /// The cases in order: index 3 where only 0 to 2 exist, five numbers that don't divide into
    /// threes, two indices that make no whole triangle, and JSON cut off inside an array.
    /// </summary>
    [Theory]
    [InlineData("{\"vertices\":[0,0,0, 1,0,0, 0,1,0],\"triangles\":[0,1,3]}", "triangle index 3 outside 3 vertices")]
    [InlineData("{\"vertices\":[0,0,0, 1,0],\"triangles\":[]}", "three numbers per vertex")]
    [InlineData("{\"vertices\":[0,0,0, 1,0,0, 0,1,0],\"triangles\":[0,1]}", "three indices apiece")]
    [InlineData("{\"vertices\":[0,0,", "")]
    public void A_damaged_mesh_file_logs_and_gives_no_mesh(string text, string reason)
    {
        using var capture = new LogCapture();
        // A name of its own per case, so no earlier load of it is remembered.
        string name = "models/bad" + text.Length;
        content.Write(name + ".mesh.json", text);
        Assert.Null(Resources.Load<Mesh>(name));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Mesh '", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
    }
}
