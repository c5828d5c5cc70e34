/*
 * Parses a glTF file with SharpGLTF and converts its main scene into engine objects that are not
 * yet in any scene. Read hands the parser a callback for the files a model names, and
 * ReadReferencedFile checks each name before reading it. A Conversion made for that one file then
 * walks the node tree from the scene's roots, turning meshes, materials and images into engine
 * data as nodes refer to them. Its dictionaries let nodes that share a mesh share the converted
 * result. Failures that spoil the whole model are thrown to the caller, while smaller ones are
 * logged and the conversion goes on.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Corvanth.Engine;

/// <summary>
/// Turns a glTF 2.0 file into an <see cref="ImportedModel"/>. glTF is right-handed with
/// counter-clockwise front faces; the engine is left-handed with clockwise ones, so X is mirrored
/// (positions, normals, translations; rotations become (x, -y, -z, w)), every triangle's winding is
/// reversed, and V runs up as the engine's textures do. Throws on anything it cannot read.
/// </summary>
internal static class GltfModelReader
{
    // Deeper node trees are taken as damaged: the tree is walked recursively, here and when it is built.
    internal const int MaxNodeDepth = 128;

    /// <summary>Reads the model at <paramref name="fullPath"/>; files it names must lie inside <paramref name="referenceRoot"/>.</summary>
    public static ImportedModel Read(string fullPath, string referenceRoot)
    {
        // A path that is itself a file system root has no parent folder, so the reference root
        // stands in for it.
        string modelFolder = Path.GetDirectoryName(fullPath) ?? referenceRoot;
        var context = ReadContext.Create(name => ReadReferencedFile(name, modelFolder, referenceRoot));
        // TryFix lets the library repair some faults in a file that strict validation would
        // reject.
        context.Validation = ValidationMode.TryFix;
        ModelRoot gltf;
        // ReadSchema2 tells the text and binary forms apart by content, so both take this path.
        // The stream is needed only while parsing and is closed before the conversion starts.
        using (var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            gltf = context.ReadSchema2(stream);
        }
        return new Conversion(gltf).Run();
    }

    /// <summary>Whether <paramref name="fullPath"/> is <paramref name="folder"/> or lies below it (both already full paths).</summary>
    internal static bool IsInside(string fullPath, string folder)
    {
        // The separator is put back after trimming so that only whole folder names match:
        // "/mods/a" holds "/mods/a/x.bin" but not "/mods/ab/x.bin". The comparison minds letter
        // case, and where the platform has a second separator that one is accepted too.
        string root = Path.TrimEndingDirectorySeparator(folder);
        return fullPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || (Path.AltDirectorySeparatorChar != Path.DirectorySeparatorChar
                && fullPath.StartsWith(root + Path.AltDirectorySeparatorChar, StringComparison.Ordinal));
    }

    // Buffers and images a model names are relative references; anything that is an address, a rooted
    // path or that climbs out of the allowed folder is refused, so a model cannot read other files.
    private static ArraySegment<byte> ReadReferencedFile(string uri, string modelFolder, string referenceRoot)
    {
        // Unescaping comes before the checks so that they see the path that will be opened:
        // "my%20skin.png" becomes "my skin.png", and "%2E%2E/x" becomes "../x".
        string relative = Uri.UnescapeDataString(uri);
        if (relative.Length == 0 || relative.Contains(':') || Path.IsPathRooted(relative))
            throw new UnauthorizedAccessException($"The model names a file that is not beside it: {uri}");
        // GetFullPath resolves any ".." before the test. With the model in "/mods/a", the name
        // "../b/t.png" becomes "/mods/b/t.png", which is refused when the root is "/mods/a" and
        // read when it is "/mods".
        string target = Path.GetFullPath(Path.Combine(modelFolder, relative));
        if (!IsInside(target, referenceRoot))
            throw new UnauthorizedAccessException($"The model names a file outside its folder: {uri}");
        return File.ReadAllBytes(target);
    }

    /// <summary>
    /// Holds the state of one conversion. The caches are keyed by logical index, which is unique
    /// only within one file, so an instance must not serve two models.
    /// </summary>
    private sealed class Conversion(ModelRoot gltf)
    {
        private readonly Dictionary<int, List<ImportedPart>> meshes = [];
        private readonly Dictionary<int, Material> materials = [];
        /// <summary>
        /// A null value records an image that gave no texture, so it is not decoded again for the
        /// next material that uses it.
        /// </summary>
        private readonly Dictionary<int, Texture2D?> textures = [];

        public ImportedModel Run()
        {
            // A file need not name a default scene, so the first one is taken then. With no scenes
            // at all the result is a model without roots, which still counts as read.
            SharpGLTF.Schema2.Scene? scene = gltf.DefaultScene ?? (gltf.LogicalScenes.Count > 0 ? gltf.LogicalScenes[0] : null);
            var roots = new List<ImportedNode>();
            if (scene is not null)
            {
                foreach (Node node in scene.VisualChildren) roots.Add(ConvertNode(node, 1));
            }
            return new ImportedModel(roots);
        }

        /// <summary>
        /// Converts a node and, recursively, its children. Roots have depth 1, so level 128 is
        /// still accepted and level 129 throws, which bounds the recursion.
        /// </summary>
        private ImportedNode ConvertNode(Node node, int depth)
        {
            if (depth > MaxNodeDepth) throw new InvalidDataException($"The model's nodes nest deeper than {MaxNodeDepth} levels.");
            var local = node.LocalTransform;
            // A matrix with shear, for example, cannot be split into scale, rotation and
            // translation. Such a node gets the identity pose, and its meshes and children are
            // still converted.
            if (!local.TryDecompose(out Vector3 scale, out Quaternion rotation, out Vector3 translation))
            {
                Log.Warning($"glTF node '{node.Name}' has a transform that is no plain pose; it is left at rest.");
                (scale, rotation, translation) = (Vector3.One, Quaternion.Identity, Vector3.Zero);
            }
            // Mirroring X keeps a turn about X and reverses turns about Y and Z: 90 degrees about
            // Y, (0, 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707). Scale stays as it is,
            // because scaling along the axes is not affected by the mirror.
            var result = new ImportedNode(
                string.IsNullOrEmpty(node.Name) ? "node" + node.LogicalIndex : node.Name,
                Mirror(translation),
                new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W),
                scale);
            if (node.Mesh is { } mesh) result.Parts.AddRange(MeshParts(mesh));
            foreach (Node child in node.VisualChildren) result.Children.Add(ConvertNode(child, depth + 1));
            return result;
        }

        /// <summary>
        /// Converts a mesh once and returns the same list for later nodes that show it, so callers
        /// must not change the list. Primitives that give no mesh are skipped, so there may be
        /// fewer parts than primitives, or none.
        /// </summary>
        private List<ImportedPart> MeshParts(SharpGLTF.Schema2.Mesh source)
        {
            if (meshes.TryGetValue(source.LogicalIndex, out var known)) return known;
            var parts = new List<ImportedPart>();
            string name = string.IsNullOrEmpty(source.Name) ? "mesh" + source.LogicalIndex : source.Name;
            foreach (MeshPrimitive primitive in source.Primitives)
            {
                Mesh? mesh = ConvertPrimitive(primitive, name);
                if (mesh is null) continue;
                parts.Add(new ImportedPart(mesh, primitive.Material is { } material ? ConvertMaterial(material) : null));
            }
            meshes[source.LogicalIndex] = parts;
            return parts;
        }

        /// <summary>
        /// Builds one engine mesh from a primitive, or returns null when it has no positions, too
        /// many vertices or no triangles. Normals, texture coordinates and colours are taken over
        /// only when they have one entry per vertex.
        /// </summary>
        private static Mesh? ConvertPrimitive(MeshPrimitive primitive, string name)
        {
            Accessor? positionAccessor = primitive.GetVertexAccessor("POSITION");
            if (positionAccessor is null) return null;
            var positions = positionAccessor.AsVector3Array();
            int count = positions.Count;
            if (count > Mesh.MaxVertices)
            {
                Log.Warning($"glTF mesh '{name}' has {count} vertices in one part; a part holds at most {Mesh.MaxVertices}, so it is left out.");
                return null;
            }

            var triangles = new List<int>();
            // The library unrolls strips and fans here, so the loop sees separate triangles.
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                // The cast to uint turns a negative index into a huge one, so a single comparison
                // covers both ends of the range. A bad index fails the whole model, not just this
                // part.
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                    throw new InvalidDataException($"glTF mesh '{name}' has a triangle whose corners lie outside its {count} vertices.");
                // Swapping the last two corners reverses the winding, so (0, 1, 2) is stored as
                // (0, 2, 1). This must go together with the X mirror, or front faces would be
                // culled as back faces.
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(b);
            }
            // Points and lines have no triangles to draw.
            if (triangles.Count == 0) return null;

            var vertices = new Vector3[count];
            for (int i = 0; i < count; i++) vertices[i] = Mirror(positions[i]);
            var mesh = new Mesh(name) { Vertices = vertices, Triangles = [.. triangles] };

            if (primitive.GetVertexAccessor("NORMAL") is { Count: var normalCount } normalAccessor && normalCount == count)
            {
                var source = normalAccessor.AsVector3Array();
                var normals = new Vector3[count];
                for (int i = 0; i < count; i++) normals[i] = Mirror(source[i]);
                mesh.Normals = normals;
            }
            else
            {
                // Works from the vertices and triangles set above, which are already mirrored and
                // rewound, so the normals need no further change.
                mesh.RecalculateNormals();
            }
            if (primitive.GetVertexAccessor("TEXCOORD_0") is { Count: var uvCount } uvAccessor && uvCount == count)
            {
                var source = uvAccessor.AsVector2Array();
                var uv = new Vector2[count];
                // glTF counts V from the top of the image, so 0.25 becomes 0.75.
                for (int i = 0; i < count; i++) uv[i] = new Vector2(source[i].X, 1f - source[i].Y);
                mesh.Uv = uv;
            }
            if (primitive.GetVertexAccessor("COLOR_0") is { Count: var colorCount } colorAccessor && colorCount == count)
            {
                // The argument is the alpha given to colours stored without one, which makes them
                // opaque.
                var source = colorAccessor.AsColorArray(1f);
                var colors = new Color32[count];
                for (int i = 0; i < count; i++) colors[i] = new Color(source[i].X, source[i].Y, source[i].Z, source[i].W);
                mesh.Colors = colors;
            }
            return mesh;
        }

        /// <summary>
        /// Converts a material once per file, so parts that use it share one instance. Only the
        /// BLEND mode makes it transparent; a masked material is treated as opaque.
        /// </summary>
        private Material ConvertMaterial(SharpGLTF.Schema2.Material source)
        {
            if (materials.TryGetValue(source.LogicalIndex, out var known)) return known;
            var material = new Material(source.Unlit ? Material.UnlitShader : Material.LitShader)
            {
                Name = string.IsNullOrEmpty(source.Name) ? "material" + source.LogicalIndex : source.Name,
                Transparent = source.Alpha == AlphaMode.BLEND,
            };
            // Metallic-roughness and unlit materials carry "BaseColor", specular-glossiness ones
            // "Diffuse". With neither channel the material keeps the colour it was created with.
            if ((source.FindChannel("BaseColor") ?? source.FindChannel("Diffuse")) is { } channel)
            {
                Vector4 color = channel.Color;
                material.Color = new Color(color.X, color.Y, color.Z, color.W);
                if (channel.Texture?.PrimaryImage is { } image) material.MainTexture = ConvertImage(image);
            }
            materials[source.LogicalIndex] = material;
            return material;
        }

        // Images the engine cannot decode (only PNG and JPEG) leave the material untextured, with a warning.
        private Texture2D? ConvertImage(Image image)
        {
            if (textures.TryGetValue(image.LogicalIndex, out var known)) return known;
            Texture2D? texture = null;
            var content = image.Content;
            if (!content.IsEmpty)
            {
                string name = string.IsNullOrEmpty(image.Name) ? "image" + image.LogicalIndex : image.Name;
                texture = Texture2D.Decode(content.Content.ToArray(), name);
            }
            textures[image.LogicalIndex] = texture;
            return texture;
        }
    }

    /// <summary>
    /// Used for points and directions alike; applying it twice gives the vector back.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
