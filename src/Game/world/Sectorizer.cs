using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Merges static meshes into square chunks on a grid, each chunk through the engine's
/// <see cref="StaticMeshCombiner"/>: the combined parts draw, the sources keep their colliders and
/// logic with their renderers off.
/// </summary>
public static class Sectorizer
{
    /// <summary>The name format of a chunk: the class name and the cell's column and row.</summary>
    public const string ChunkFormat = "{0}_Chunk_{1}_{2}";

    /// <summary>The shader name of the material an atlas bake gives its result.</summary>
    public const string AtlasShader = "PixelDiffuse";

    /// <summary>
    /// Merges <paramref name="objects"/> into a <paramref name="tiles"/> by <paramref name="tiles"/> grid
    /// over a square of <paramref name="mapSize"/> metres centred on the world origin; a cell without
    /// members makes no chunk. Returns the chunks in column, then row order.
    /// </summary>
    public static List<GameObject> CombineObjectsSectorized(GameObject? origin, IReadOnlyList<MeshFilter> objects, float mapSize, int tiles, string outputName, bool drawGizmo)
    {
        var chunks = new List<GameObject>();
        if (tiles <= 0) return chunks;
        float h = mapSize / 2f, e = mapSize / (2f * tiles);
        origin ??= Level.root;
        var members = new List<MeshFilter>();
        for (int i = 0; i < tiles; i++)
        {
            for (int j = 0; j < tiles; j++)
            {
                var cell = new Bounds(new Vector3(e + 2f * e * i - h, 0f, e + 2f * e * j - h), new Vector3(2f * e, 2048f, 2f * e));
                if (drawGizmo) DebugLines.Add(cell.Center, cell.Center + new Vector3(0f, 100f, 0f), Color.Yellow);
                members.Clear();
                foreach (MeshFilter filter in objects)
                {
                    // A filter on a shared edge could match two cells; once merged its renderer is off, so the first cell keeps it.
                    if (cell.Contains(filter.Transform.Position) && StaticMeshCombiner.CanMerge(filter)) members.Add(filter);
                }
                if (CombineObjectsListSimple(origin, members, string.Format(System.Globalization.CultureInfo.InvariantCulture, ChunkFormat, outputName, i, j)) is { } chunk) chunks.Add(chunk);
            }
        }
        return chunks;
    }

    /// <summary>
    /// Merges <paramref name="objects"/> into one new top-level object named <paramref name="outputName"/>,
    /// placed where <paramref name="origin"/> stands; none for an empty list.
    /// </summary>
    public static GameObject? CombineObjectsListSimple(GameObject? origin, IReadOnlyList<MeshFilter> objects, string outputName)
    {
        if (objects.Count == 0) return null;
        var chunk = new GameObject(outputName);
        (Vector3 position, Quaternion rotation) = AtWorldCentre(origin, () =>
        {
            StaticMeshCombiner combiner = chunk.AddComponent<StaticMeshCombiner>();
            combiner.Filters.AddRange(objects);
            combiner.MultiMaterial = true;
            combiner.DisableSourceRenderers = true;
            combiner.Combine();
        });
        chunk.Transform.Position = position;
        chunk.Transform.Rotation = rotation;
        return chunk;
    }

    /// <summary>
    /// The other merge, as a mesh baker does it: the objects go into one baked object named
    /// <paramref name="outputName"/> and its first part is returned, placed where <paramref name="origin"/>
    /// stands; none for an empty list (or nothing mergeable). With <paramref name="combineTextures"/>
    /// their pictures (each tinted by its material's colour) are packed into one atlas first, so the
    /// result draws with one material on <see cref="AtlasShader"/>; texture coordinates are clamped to
    /// their picture, since an atlas cannot repeat one.
    /// </summary>
    public static GameObject? CombineObjectsList(GameObject? origin, IReadOnlyList<MeshFilter> objects, bool combineTextures, string outputName)
    {
        if (objects.Count == 0) return null;
        var baked = new GameObject(outputName);
        StaticMeshCombiner combiner = baked.AddComponent<StaticMeshCombiner>();
        (Vector3 position, Quaternion rotation) = AtWorldCentre(origin, () =>
        {
            if (!combineTextures)
            {
                combiner.Filters.AddRange(objects);
                combiner.Combine();
                return;
            }
            GameObject staging = AtlasCopies(objects, outputName, combiner.Filters);
            combiner.Combine();
            EngineObject.DestroyImmediate(staging);
            foreach (MeshFilter filter in objects)
            {
                if (StaticMeshCombiner.CanMerge(filter)) filter.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
            }
        });
        baked.Transform.Position = position;
        baked.Transform.Rotation = rotation;
        return baked.Transform.ChildCount > 0 ? baked.Transform.GetChild(0).GameObject : null;
    }

    /// <summary>
    /// World-space copies of the mergeable filters whose texture coordinates point into one atlas of
    /// their materials' pictures, drawn with one shared material; their filters go into <paramref name="copies"/>.
    /// </summary>
    private static GameObject AtlasCopies(IReadOnlyList<MeshFilter> objects, string outputName, List<MeshFilter> copies)
    {
        var staging = new GameObject(outputName + " atlas sources");
        var tiles = new List<Texture2D>();
        var tileOf = new Dictionary<Material, int>();
        var madeTiles = new List<Texture2D>();
        var sources = new List<(MeshFilter Filter, Material Material)>();
        foreach (MeshFilter filter in objects)
        {
            if (!StaticMeshCombiner.CanMerge(filter)) continue;
            Material material = filter.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial;
            sources.Add((filter, material));
            if (tileOf.ContainsKey(material)) continue;
            tileOf[material] = tiles.Count;
            Texture2D tile = Tinted(material.MainTexture as Texture2D, material.Color);
            madeTiles.Add(tile);
            tiles.Add(tile);
        }
        Texture2D atlas = TextureAtlas.Pack(tiles, out Rect[] places);
        foreach (Texture2D tile in madeTiles) tile.Dispose();
        var result = new Material(AtlasShader) { Name = outputName + " atlas", MainTexture = atlas };
        foreach ((MeshFilter filter, Material material) in sources)
        {
            Mesh source = filter.Mesh!;
            Matrix4x4 toWorld = filter.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(toWorld, out Matrix4x4 inverse);
            Matrix4x4 normals = Matrix4x4.Transpose(inverse);
            Rect place = places[tileOf[material]];
            Vector3[] v = source.Vertices, n = source.Normals;
            Vector2[] uv = source.Uv;
            var vertices = new Vector3[v.Length];
            var normalsOut = new Vector3[v.Length];
            var uvOut = new Vector2[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                vertices[i] = Vector3.Transform(v[i], toWorld);
                normalsOut[i] = i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], normals)) : Vector3.UnitY;
                Vector2 t = i < uv.Length ? uv[i] * material.TextureScale + material.TextureOffset : Vector2.Zero;
                uvOut[i] = TextureAtlas.Remap(t, place);
            }
            var copy = new Mesh(source.Name + "_Atlas");
            copy.SetData(vertices, normalsOut, uvOut, source.Colors, source.Triangles);
            var holder = new GameObject(filter.GameObject.Name);
            holder.Transform.SetParent(staging.Transform, false);
            holder.AddComponent<MeshFilter>().Mesh = copy;
            holder.AddComponent<MeshRenderer>().SharedMaterial = result;
            copies.Add(holder.GetComponent<MeshFilter>()!);
        }
        return staging;
    }

    /// <summary>The picture multiplied by the colour, or a small swatch of the colour without one.</summary>
    private static Texture2D Tinted(Texture2D? picture, Color tint)
    {
        if (picture is null) return Texture2D.Solid(tint, "swatch");
        var tile = new Texture2D(picture.Width, picture.Height);
        Color32[] from = picture.Pixels, to = tile.Pixels;
        for (int i = 0; i < from.Length; i++) to[i] = (Color32)((Color)from[i] * tint);
        return tile;
    }

    /// <summary>
    /// Runs the merge with <paramref name="origin"/> at the world's centre (the merge works in world
    /// space), then puts it back; returns where it stood.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) AtWorldCentre(GameObject? origin, Action merge)
    {
        if (origin is null || !origin)
        {
            merge();
            return (Vector3.Zero, Quaternion.Identity);
        }
        Vector3 position = origin.Transform.Position;
        Quaternion rotation = origin.Transform.Rotation;
        origin.Transform.Position = Vector3.Zero;
        origin.Transform.Rotation = Quaternion.Identity;
        try
        {
            merge();
        }
        finally
        {
            origin.Transform.Position = position;
            origin.Transform.Rotation = rotation;
        }
        return (position, rotation);
    }
}
