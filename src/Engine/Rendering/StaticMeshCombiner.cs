using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Merges the meshes of a list of <see cref="MeshFilter"/>s into combined meshes below its own
/// object, so that many small static objects draw in a few calls. With <see cref="MultiMaterial"/>
/// every look gets its own part (one renderer each, as a renderer draws one material): materials that
/// differ only in their texture tiling share a part, their tiling baked into the part's texture
/// coordinates; without it everything takes the first source's material. A part holds at most <see cref="Mesh.MaxVertices"/>
/// vertices, so a material with more is split over several parts. Sources keep their objects (and
/// colliders and logic) active; with <see cref="DisableSourceRenderers"/> their renderers are switched
/// off. Meshes are placed in the combiner object's space as they stand when <see cref="Combine"/> runs.
/// </summary>
public sealed class StaticMeshCombiner : Component
{
    /// <summary>The meshes to merge, in order.</summary>
    public List<MeshFilter> Filters { get; } = [];

    /// <summary>One part per material (on by default).</summary>
    public bool MultiMaterial { get; set; } = true;

    /// <summary>Switch off the renderers of the merged sources (on by default).</summary>
    public bool DisableSourceRenderers { get; set; } = true;

    /// <summary>The parts made by the last <see cref="Combine"/>, each a child with a filter and a renderer.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts;

    /// <summary>The sources that went into the last <see cref="Combine"/>.</summary>
    public IReadOnlyList<MeshFilter> Merged => merged;

    private readonly List<MeshRenderer> parts = [];
    private readonly List<MeshFilter> merged = [];

    /// <summary>
    /// Whether a filter can be merged: it has a mesh with triangles, sits on an object active in the
    /// hierarchy with an enabled mesh renderer, nothing moves it (no rigid body on it or above it), and
    /// its renderer carries no per-renderer overrides and no vertex-animated material.
    /// </summary>
    public static bool CanMerge(MeshFilter? filter)
    {
        if (filter is null || filter.IsDestroyed || filter.Mesh is not { } mesh || mesh.Triangles.Length < 3) return false;
        GameObject go = filter.GameObject;
        if (!go.ActiveInHierarchy) return false;
        if (go.GetComponent<MeshRenderer>() is not { Enabled: true } renderer) return false;
        if (renderer.HasPropertyBlock() || renderer.SharedMaterial.Shader == Material.VertexAnimationShader) return false;
        return go.GetComponentInParent<Rigidbody>(true) is null;
    }

    /// <summary>Merges the filters that <see cref="CanMerge"/> accepts; returns how many were merged.</summary>
    public int Combine()
    {
        foreach (MeshRenderer part in parts)
        {
            if (part is not null && !part.IsDestroyed) DestroyImmediate(part.GameObject);
        }
        parts.Clear();
        merged.Clear();

        // Material groups in order of first appearance, so parts come out the same way every time.
        var groups = new List<(Material Material, bool Cast, bool Receive, List<MeshFilter> Members)>();
        foreach (MeshFilter filter in Filters)
        {
            if (!CanMerge(filter) || merged.Contains(filter)) continue;
            MeshRenderer renderer = filter.GameObject.GetComponent<MeshRenderer>()!;
            Material material = renderer.SharedMaterial;
            int g = groups.FindIndex(x => (!MultiMaterial || SameLook(x.Material, material)) && x.Cast == renderer.CastShadows && x.Receive == renderer.ReceiveShadows);
            if (g < 0)
            {
                groups.Add((material, renderer.CastShadows, renderer.ReceiveShadows, []));
                g = groups.Count - 1;
            }
            groups[g].Members.Add(filter);
            merged.Add(filter);
        }

        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        var builder = new PartBuilder();
        foreach ((Material first, bool cast, bool receive, List<MeshFilter> members) in groups)
        {
            // One material for the group: the shared one, or when tilings differ a copy without tiling (each mesh carries its own).
            Material material = first;
            foreach (MeshFilter filter in members)
            {
                if (filter.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial == first) continue;
                material = new Material(first) { TextureScale = Vector2.One, TextureOffset = Vector2.Zero };
                break;
            }
            int piece = 0;
            foreach (MeshFilter filter in members)
            {
                if (builder.VertexCount + filter.Mesh!.VertexCount > Mesh.MaxVertices) Emit(builder, material, cast, receive, piece++);
                Material own = filter.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial;
                bool bake = material != first;
                builder.Add(filter.Mesh, filter.Transform.LocalToWorldMatrix * toLocal, bake ? own.TextureScale : Vector2.One, bake ? own.TextureOffset : Vector2.Zero);
            }
            Emit(builder, material, cast, receive, piece);
        }

        if (DisableSourceRenderers)
        {
            foreach (MeshFilter filter in merged) filter.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        }
        return merged.Count;
    }

    /// <summary>Whether two materials draw alike but for their texture tiling.</summary>
    public static bool SameLook(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        return a.Shader == b.Shader && a.Color == b.Color && ReferenceEquals(a.MainTexture, b.MainTexture) && a.Transparent == b.Transparent
            && Same(a.Floats, b.Floats) && Same(a.Colors, b.Colors) && Same(a.Vectors, b.Vectors) && Same(a.Textures, b.Textures);
    }

    private static bool Same<T>(IReadOnlyDictionary<string, T> a, IReadOnlyDictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (KeyValuePair<string, T> kv in a)
        {
            if (!b.TryGetValue(kv.Key, out T? other) || !EqualityComparer<T>.Default.Equals(kv.Value, other)) return false;
        }
        return true;
    }

    private void Emit(PartBuilder builder, Material material, bool cast, bool receive, int piece)
    {
        if (builder.VertexCount == 0) return;
        string name = piece == 0 ? $"{GameObject.Name}_{material.Name}" : $"{GameObject.Name}_{material.Name}_{piece}";
        var part = new GameObject(name) { Layer = GameObject.Layer };
        part.Transform.SetParent(Transform, false);
        part.AddComponent<MeshFilter>().Mesh = builder.Build(name);
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = cast;
        renderer.ReceiveShadows = receive;
        parts.Add(renderer);
    }

    /// <summary>Collects transformed copies of meshes into one vertex and index list.</summary>
    private sealed class PartBuilder
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uv = [];
        private readonly List<Color32> colors = [];
        private readonly List<int> triangles = [];
        private bool anyColor;

        public int VertexCount => vertices.Count;

        public void Add(Mesh mesh, Matrix4x4 matrix, Vector2 uvScale, Vector2 uvOffset)
        {
            int start = vertices.Count;
            Vector3[] v = mesh.Vertices, n = mesh.Normals;
            Vector2[] t = mesh.Uv;
            Color32[] c = mesh.Colors;
            Matrix4x4.Invert(matrix, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Vector3[] own = n.Length == v.Length ? n : FaceNormals(mesh);
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], matrix));
                Vector3 normal = Vector3.TransformNormal(own[i], normalMatrix);
                float length = normal.Length();
                normals.Add(length > 1e-12f ? normal / length : Vector3.UnitY);
                uv.Add((i < t.Length ? t[i] : Vector2.Zero) * uvScale + uvOffset);
                colors.Add(i < c.Length ? c[i] : new Color32(255, 255, 255, 255));
            }
            anyColor |= c.Length > 0;
            // A mirroring scale turns the faces inside out; the winding is turned back.
            bool mirrored = matrix.GetDeterminant() < 0f;
            int[] tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                triangles.Add(start + tri[i]);
                triangles.Add(start + (mirrored ? tri[i + 2] : tri[i + 1]));
                triangles.Add(start + (mirrored ? tri[i + 1] : tri[i + 2]));
            }
        }

        private static Vector3[] FaceNormals(Mesh mesh)
        {
            Vector3[] v = mesh.Vertices;
            var result = new Vector3[v.Length];
            int[] tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
                // As Mesh.RecalculateNormals: clockwise front faces in a left-handed frame.
                Vector3 face = Vector3.Cross(b - a, c - a);
                result[tri[i]] += face;
                result[tri[i + 1]] += face;
                result[tri[i + 2]] += face;
            }
            return result;
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. vertices],
                Normals = [.. normals],
                Uv = [.. uv],
                Triangles = [.. triangles],
            };
            if (anyColor) mesh.Colors = [.. colors];
            vertices.Clear();
            normals.Clear();
            uv.Clear();
            colors.Clear();
            triangles.Clear();
            anyColor = false;
            return mesh;
        }
    }
}
