using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>
/// A map maker's tool: shapes a terrain to the underside (or, cast from above, the top) of the
/// colliders on this object and below it, optionally with a ramp of <see cref="PerimeterRampDistance"/>
/// samples blending the edge into the ground around. Run from the inspector's button; nothing in play calls it.
/// </summary>
public class MatchTerrainToColliders : Behaviour
{
    public const string NoColliders = "We must have at least one collider on ourselves or below us in the hierarchy. We will cast to it and match terrain to that contour.";
    public const string NoTerrain = "couldn't find a terrain";
    public const float CastReach = 1000f;

    public Terrain? terrain;
    public bool CastFromAbove;
    public int PerimeterRampDistance;
    public bool ApplyPerimeterRampCurve;

    /// <summary>The ramp's curve from 0..1 to 0..1 as keys (time, value), linear between them; the straight line without keys.</summary>
    public Vector2[] PerimeterRampCurve = [new(0f, 0f), new(1f, 1f)];

    /// <summary>Used only by an authoring environment with its own undo.</summary>
    public bool EnableEditorUndo;

    [InspectorButton("Match Terrain")]
    public void BringTerrainToUndersideOfCollider()
    {
        Collider[] colliders = GetComponentsInChildren<Collider>(true);
        if (colliders.Length == 0)
        {
            Log.Error(NoColliders);
            return;
        }
        if (terrain is null || !terrain)
        {
            if (Terrain.ActiveTerrain is { } found)
            {
                terrain = found;
                Log.Warning("Terrain not supplied; finding it myself. I found and assigned " + found.GameObject.Name + ", but I didn't do anything yet... click again to actually DO the modification.");
            }
            else Log.Error(NoTerrain);
            return;
        }
        if (terrain.TerrainData is not { } data) return;

        int r = data.HeightmapResolution;
        float[,] heights = data.GetHeights(0, 0, r, r);
        var heightMap = new float[r, r];
        var stencil = new float[r, r];
        Vector3 corner = terrain.GetPosition(), size = data.Size;
        Vector3 direction = CastFromAbove ? -Vector3.UnitY : Vector3.UnitY;
        for (int i = 0; i < r; i++)
        {
            for (int j = 0; j < r; j++)
            {
                float x = corner.X + size.X * j / (r - 1), z = corner.Z + size.Z * i / (r - 1);
                float fromY = CastFromAbove ? Transform.Position.Y + size.Y + 10f : corner.Y - 10f;
                var ray = new Ray(new Vector3(x, fromY, z), direction);
                bool any = false;
                float best = CastFromAbove ? float.MinValue : float.MaxValue;
                foreach (Collider collider in colliders)
                {
                    if (!collider.Raycast(ray, out RaycastHit hit, CastReach)) continue;
                    any = true;
                    best = CastFromAbove ? MathF.Max(best, hit.Point.Y) : MathF.Min(best, hit.Point.Y);
                }
                if (!any) continue;
                heightMap[i, j] = (best - corner.Y) / size.Y;
                stencil[i, j] = 1f;
            }
        }
        if (PerimeterRampDistance > 0) GeneratePerimeterHeightRampAndFlange(heightMap, stencil, PerimeterRampDistance);
        for (int i = 0; i < r; i++)
        {
            for (int j = 0; j < r; j++)
            {
                float t = stencil[i, j];
                if (ApplyPerimeterRampCurve) t = Evaluate(PerimeterRampCurve, t);
                heights[i, j] += Math.Clamp(t, 0f, 1f) * (heightMap[i, j] - heights[i, j]);
            }
        }
        data.SetHeights(0, 0, heights);
    }

    /// <summary>
    /// Grows the footprint outward ring by ring: each new ring cell takes the mean height of its
    /// footprint neighbours, and the stencil falls by 1 / (distance + 1) a ring.
    /// </summary>
    public static void GeneratePerimeterHeightRampAndFlange(float[,] heightMap, float[,] blendStencil, int distance)
    {
        int rows = heightMap.GetLength(0), columns = heightMap.GetLength(1);
        var rings = new List<float[,]> { (float[,])blendStencil.Clone() };
        ReadOnlySpan<(int, int)> sides = [(0, 1), (1, 0), (0, -1), (-1, 0)];
        var found = new List<(int I, int J, float Height)>();
        for (int ring = 1; ring <= distance; ring++)
        {
            float[,] previous = rings[ring - 1], next = (float[,])previous.Clone();
            found.Clear();
            for (int i = 0; i < rows; i++)
            {
                for (int j = 0; j < columns; j++)
                {
                    if (previous[i, j] != 0f) continue;
                    float sum = 0f;
                    int count = 0;
                    foreach ((int di, int dj) in sides)
                    {
                        int ni = i + di, nj = j + dj;
                        if (ni < 0 || nj < 0 || ni >= rows || nj >= columns || previous[ni, nj] == 0f) continue;
                        sum += heightMap[ni, nj];
                        count++;
                    }
                    if (count == 0) continue;
                    next[i, j] = 1f;
                    found.Add((i, j, sum / count));
                }
            }
            // The ring's heights go in once the whole ring is found, so it reads only the ring inside it.
            foreach ((int i, int j, float height) in found)
            {
                if (height > 0f) heightMap[i, j] = height;
            }
            rings.Add(next);
        }
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                float sum = 0f;
                foreach (float[,] stencil in rings) sum += stencil[i, j];
                blendStencil[i, j] = sum / (distance + 1);
            }
        }
    }

    /// <summary>Writes the array as a greyscale picture FILENAME.png in the working folder; <paramref name="normalize"/> stretches it to the full range.</summary>
    public static void WritePNG(float[,] array, string filename, bool normalize)
    {
        int width = array.GetLength(0), height = array.GetLength(1);
        float min = 0f, max = 1f;
        if (normalize)
        {
            min = 1f;
            max = 0f;
            foreach (float v in array)
            {
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
            if (min >= max) (min, max) = (0f, 1f);
        }
        var picture = new Texture2D(width, height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                float v = normalize ? (array[x, y] - min) / (max - min) : array[x, y];
                picture.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }
        File.WriteAllBytes(filename + ".png", picture.EncodeToPNG());
        picture.Dispose();
    }

    /// <summary>The ramp on a 3 x 3 field with one raised centre, before and after, as pictures.</summary>
    [InspectorButton("Microtest")]
    public void Debug_Microtest()
    {
        var heightMap = new float[3, 3];
        var stencil = new float[3, 3];
        heightMap[1, 1] = 0.5f;
        stencil[1, 1] = 1f;
        WritePNG(heightMap, "height-0", true);
        WritePNG(stencil, "alpha-0", true);
        GeneratePerimeterHeightRampAndFlange(heightMap, stencil, PerimeterRampDistance);
        WritePNG(heightMap, "height-1", true);
        WritePNG(stencil, "alpha-1", true);
    }

    private static float Evaluate(Vector2[] keys, float t)
    {
        if (keys is null || keys.Length == 0) return t;
        if (t <= keys[0].X) return keys[0].Y;
        for (int k = 1; k < keys.Length; k++)
        {
            if (t > keys[k].X) continue;
            Vector2 a = keys[k - 1], b = keys[k];
            return b.X > a.X ? a.Y + (b.Y - a.Y) * (t - a.X) / (b.X - a.X) : b.Y;
        }
        return keys[^1].Y;
    }
}
