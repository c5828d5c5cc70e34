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
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (origin is not null && origin)
        {
            // The merge works in world space; the origin stands at the world's centre while it runs.
            position = origin.Transform.Position;
            rotation = origin.Transform.Rotation;
            origin.Transform.Position = Vector3.Zero;
            origin.Transform.Rotation = Quaternion.Identity;
        }
        StaticMeshCombiner combiner = chunk.AddComponent<StaticMeshCombiner>();
        combiner.Filters.AddRange(objects);
        combiner.MultiMaterial = true;
        combiner.DisableSourceRenderers = true;
        combiner.Combine();
        if (origin is not null && origin)
        {
            origin.Transform.Position = position;
            origin.Transform.Rotation = rotation;
        }
        chunk.Transform.Position = position;
        chunk.Transform.Rotation = rotation;
        return chunk;
    }
}
