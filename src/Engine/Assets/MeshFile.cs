using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// Meshes stored as ".mesh.json": flat number lists "vertices" (x, y, z per vertex), "normals"
/// (optional, worked out when missing), "uv" (u, v per vertex, optional), "colors" (red, green,
/// blue, alpha from 0 to 255 per vertex, optional; the surface shader multiplies them in) and
/// "triangles" (three vertex indices apiece, clockwise). Vertex order is kept as written, so data indexed by vertex
/// (vertex-animation textures) lines up. Damaged files log and give no mesh.
/// </summary>
public static class MeshFile
{
    public static Mesh? Read(string json, string source)
    {
        try
        {
            JObject obj = JObject.Parse(json);
            float[] v = Floats(obj["vertices"]);
            if (v.Length == 0 || v.Length % 3 != 0) throw new FormatException("\"vertices\" needs three numbers per vertex");
            int count = v.Length / 3;
            if (count > Mesh.MaxVertices) throw new FormatException($"{count} vertices, over {Mesh.MaxVertices}");
            float[] n = Floats(obj["normals"]);
            float[] uv = Floats(obj["uv"]);
            float[] rgba = Floats(obj["colors"]);
            int[] triangles = obj["triangles"] is JArray t ? t.Select(x => x.Value<int>()).ToArray() : [];
            if (triangles.Length % 3 != 0) throw new FormatException("\"triangles\" needs three indices apiece");
            foreach (int index in triangles)
            {
                if ((uint)index >= (uint)count) throw new FormatException($"triangle index {index} outside {count} vertices");
            }
            var vertices = new Vector3[count];
            var normals = new Vector3[n.Length == v.Length ? count : 0];
            var uvs = new Vector2[uv.Length == count * 2 ? count : 0];
            var colors = new Color32[rgba.Length == count * 4 ? count : 0];
            for (int i = 0; i < count; i++)
            {
                vertices[i] = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
                if (normals.Length > 0) normals[i] = new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]);
                if (uvs.Length > 0) uvs[i] = new Vector2(uv[i * 2], uv[i * 2 + 1]);
                if (colors.Length > 0) colors[i] = new Color32(Byte(rgba[i * 4]), Byte(rgba[i * 4 + 1]), Byte(rgba[i * 4 + 2]), Byte(rgba[i * 4 + 3]));
            }
            var mesh = new Mesh(obj.Value<string>("name") ?? Path.GetFileName(source)) { Vertices = vertices, Triangles = triangles };
            if (uvs.Length > 0) mesh.Uv = uvs;
            if (colors.Length > 0) mesh.Colors = colors;
            if (normals.Length > 0) mesh.Normals = normals;
            else mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
        catch (Exception e)
        {
            Log.Error($"Mesh '{source}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The file text of a mesh (numbers rounded to five decimals, so generated files stay small and stable).</summary>
    public static string Write(Mesh mesh)
    {
        var b = new StringBuilder();
        b.Append("{\"name\":\"").Append(mesh.Name).Append("\",\n\"vertices\":[");
        Join(b, mesh.Vertices.SelectMany(p => new[] { p.X, p.Y, p.Z }));
        b.Append("],\n\"normals\":[");
        Join(b, mesh.Normals.SelectMany(p => new[] { p.X, p.Y, p.Z }));
        b.Append("],\n\"uv\":[");
        Join(b, mesh.Uv.SelectMany(p => new[] { p.X, p.Y }));
        if (mesh.Colors.Length == mesh.Vertices.Length && mesh.Colors.Length > 0)
        {
            b.Append("],\n\"colors\":[");
            b.AppendJoin(',', mesh.Colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).Select(x => x.ToString(CultureInfo.InvariantCulture)));
        }
        b.Append("],\n\"triangles\":[");
        b.AppendJoin(',', mesh.Triangles.Select(i => i.ToString(CultureInfo.InvariantCulture)));
        b.Append("]}\n");
        return b.ToString();
    }

    private static void Join(StringBuilder b, IEnumerable<float> values) =>
        b.AppendJoin(',', values.Select(f => MathF.Round(f, 5).ToString("0.#####", CultureInfo.InvariantCulture)));

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);

    private static float[] Floats(JToken? token) => token is JArray a ? a.Select(x => x.Value<float>()).ToArray() : [];
}
