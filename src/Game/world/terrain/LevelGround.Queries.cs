using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    /// <summary>
    /// The grid index of a world point along one axis of a terrain: the distance from the terrain's
    /// corner as a fraction of its size, times the grid's cells, truncated toward zero and never
    /// clamped (points off the terrain give indices off the grid); -1 without the terrain.
    /// </summary>
    private static int GridIndex(Terrain? t, TerrainData? d, float along, bool z, int cells)
    {
        if (t is null || d is null) return -1;
        Vector3 o = t.GetPosition(), s = d.Size;
        float fraction = z ? (along - o.Z) / s.Z : (along - o.X) / s.X;
        return ToIndex(fraction * cells);
    }

    /// <summary>Truncates toward zero; values beyond the integers (and NaN) land far off any grid.</summary>
    internal static int ToIndex(float value)
    {
        if (float.IsNaN(value)) return int.MinValue;
        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }

    public static int getAlphamap_X(Vector3 point) => GridIndex(_terrain, _data, point.X, false, _data?.AlphamapWidth ?? 0);
    public static int getAlphamap_Y(Vector3 point) => GridIndex(_terrain, _data, point.Z, true, _data?.AlphamapHeight ?? 0);
    public static int getDetail_X(Vector3 point) => GridIndex(_terrain, _data, point.X, false, _data?.DetailWidth ?? 0);
    public static int getDetail_Y(Vector3 point) => GridIndex(_terrain, _data, point.Z, true, _data?.DetailHeight ?? 0);
    public static int getHeightmap_X(Vector3 point) => GridIndex(_terrain, _data, point.X, false, _data?.HeightmapResolution ?? 0);
    public static int getHeightmap_Y(Vector3 point) => GridIndex(_terrain, _data, point.Z, true, _data?.HeightmapResolution ?? 0);

    public static int getAlphamap2_X(Vector3 point) => GridIndex(_terrain2, _data2, point.X, false, _data2?.AlphamapWidth ?? 0);
    public static int getAlphamap2_Y(Vector3 point) => GridIndex(_terrain2, _data2, point.Z, true, _data2?.AlphamapHeight ?? 0);
    public static int getDetail2_X(Vector3 point) => GridIndex(_terrain2, _data2, point.X, false, _data2?.DetailWidth ?? 0);
    public static int getDetail2_Y(Vector3 point) => GridIndex(_terrain2, _data2, point.Z, true, _data2?.DetailHeight ?? 0);
    public static int getHeightmap2_X(Vector3 point) => GridIndex(_terrain2, _data2, point.X, false, _data2?.HeightmapResolution ?? 0);
    public static int getHeightmap2_Y(Vector3 point) => GridIndex(_terrain2, _data2, point.Z, true, _data2?.HeightmapResolution ?? 0);

    /// <summary>The main terrain's surface height in world metres under the point; -1 without a terrain.</summary>
    public static float getHeight(Vector3 point) => _terrain ? _terrain!.SampleHeight(point) : -1f;

    /// <summary>A point more than 1 m under the ground comes back 0.5 m above it; any other point unchanged.</summary>
    public static Vector3 checkSafe(Vector3 point)
    {
        if (!_terrain) return point;
        float height = getHeight(point);
        return point.Y < height - 1f ? new Vector3(point.X, height + 0.5f, point.Z) : point;
    }

    /// <summary>The main terrain's interpolated surface normal under the point; straight up without a terrain.</summary>
    public static Vector3 getNormal(Vector3 point)
    {
        if (!_terrain || _data is null) return Vector3.UnitY;
        Vector3 o = _terrain!.GetPosition(), s = _data.Size;
        return _data.GetInterpolatedNormal((point.X - o.X) / s.X, (point.Z - o.Z) / s.Z);
    }

    /// <summary>The rule of the slot weighing most in the main weight cell under the point (the first of equal weights, slot 0 when all are 0).</summary>
    public static GroundMaterial getMaterial(Vector3 point)
    {
        int slot = _data is null ? 0 : DominantSlot(_data, getAlphamap_X(point), getAlphamap_Y(point));
        return _materials[Math.Clamp(slot, 0, SLOTS - 1)];
    }

    /// <summary>The slot weighing most in one weight cell (read at the nearest edge cell off the grid): a later slot wins only with a strictly greater weight.</summary>
    internal static int DominantSlot(TerrainData data, int x, int y)
    {
        int slots = data.AlphamapLayers;
        if (slots == 0) return 0;
        x = Math.Clamp(x, 0, data.AlphamapWidth - 1);
        y = Math.Clamp(y, 0, data.AlphamapHeight - 1);
        int best = 0;
        float most = data.GetAlphamapWeight(x, y, 0);
        for (int l = 1; l < slots; l++)
        {
            float weight = data.GetAlphamapWeight(x, y, l);
            if (weight <= most) continue;
            best = l;
            most = weight;
        }
        return best;
    }

    /// <summary>In the editor: the main terrain shows its ground and details, or its ground alone.</summary>
    public static void updateVisiblity(bool isVisible)
    {
        if (!_terrain) return;
        _terrain!.RenderFlags = isVisible ? TerrainRenderFlags.Heightmap | TerrainRenderFlags.Details : TerrainRenderFlags.Heightmap;
    }

    /// <summary>Slot <paramref name="index"/> shows texture <paramref name="layer"/> of the ground pack, on both terrains.</summary>
    public static void ChangeLayer(int index, int layer)
    {
        if ((uint)index >= SLOTS || (uint)layer >= (uint)texturePack.Count)
        {
            Log.Warning("Slot " + index + " cannot show texture " + layer + " of a ground pack of " + texturePack.Count + ".");
            return;
        }
        if (groundLayers.groundLayers.Length != SLOTS) groundLayers.groundLayers = CheckedSlots(groundLayers.groundLayers, LayersFile);
        groundLayers.groundLayers[index] = layer;
        if (_materials[index].prototype is { } prototype) prototype.DiffuseTexture = texturePack[layer];
    }
}
