/*
 * Builds native vertex and index buffers from a mesh's managed arrays and caches them on the
 * mesh's GpuHandle. Get compares versions, and on a mismatch disposes the old handle, stores a new
 * one, registers the mesh with GpuResources and runs Upload. Valid records whether Upload
 * succeeded, and Dispose relies on it.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The GPU buffers of a <see cref="Mesh"/>; uploaded on first draw and after each change.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RL.Mesh Native;
    public int Version;
    public bool Valid;

    public static GpuMesh? Get(Mesh mesh)
    {
        // A failed upload is cached too: it returns null without trying again, or logging again,
        // until the mesh's version changes.
        if (mesh.GpuHandle is GpuMesh gpu && gpu.Version == mesh.Version) return gpu.Valid ? gpu : null;
        mesh.GpuHandle?.Dispose();
        var created = new GpuMesh { Version = mesh.Version };
        mesh.GpuHandle = created;
        GpuResources.Track(mesh);
        created.Valid = created.Upload(mesh);
        return created.Valid ? created : null;
    }

    private bool Upload(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] tris = mesh.Triangles;
        // Both rejections come before any allocation, so a handle that is not Valid has nothing to
        // free.
        if (v.Length == 0 || tris.Length < 3) return false;
        if (v.Length > Mesh.MaxVertices)
        {
            Log.Error($"Mesh '{mesh.Name}' has {v.Length} vertices; a mesh can hold at most {Mesh.MaxVertices}. Split it.");
            return false;
        }
        var native = new RL.Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        // Taken from raylib's allocator because UnloadMesh later frees these arrays with its
        // counterpart.
        native.Vertices = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            native.Vertices[i * 3] = v[i].X;
            native.Vertices[i * 3 + 1] = v[i].Y;
            native.Vertices[i * 3 + 2] = v[i].Z;
        }
        Vector3[] n = mesh.Normals;
        native.Normals = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            // Missing normals point up and missing texture coordinates are zero, so short arrays
            // never read out of range.
            Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
            native.Normals[i * 3] = normal.X;
            native.Normals[i * 3 + 1] = normal.Y;
            native.Normals[i * 3 + 2] = normal.Z;
        }
        Vector2[] uv = mesh.Uv;
        native.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            native.TexCoords[i * 2] = t.X;
            native.TexCoords[i * 2 + 1] = t.Y;
        }
        Color32[] colors = mesh.Colors;
        // Colours are used only when there is one per vertex; otherwise the pointer stays null and
        // no colours are uploaded.
        if (colors.Length == v.Length)
        {
            native.Colors = (byte*)RL.Raylib.MemAlloc((uint)(v.Length * 4));
            for (int i = 0; i < v.Length; i++)
            {
                native.Colors[i * 4] = colors[i].R;
                native.Colors[i * 4 + 1] = colors[i].G;
                native.Colors[i * 4 + 2] = colors[i].B;
                native.Colors[i * 4 + 3] = colors[i].A;
            }
        }
        // Leftover indices that form no whole triangle are dropped: 8 indices give 2 triangles and
        // 6 entries.
        int indexCount = native.TriangleCount * 3;
        native.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        for (int i = 0; i < indexCount; i++)
        {
            int index = tris[i];
            // Indices are 16 bits wide, hence the vertex limit above; one outside the vertex array
            // becomes 0.
            native.Indices[i] = (ushort)(index >= 0 && index < v.Length ? index : 0);
        }
        // Passed by ref so the buffer ids are written into the struct before it is kept in Native.
        RL.Raylib.UploadMesh(ref native, false);
        Native = native;
        return true;
    }

    public void Dispose()
    {
        if (Valid) RL.Raylib.UnloadMesh(Native);
        Valid = false;
        Native = default;
    }
}
