using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    /// <summary>
    /// How many bytes of snapshots each undo list keeps at most: the oldest go first, but the newest two
    /// always stay, so one step back is there even on the largest maps (whose weight snapshot alone is
    /// over a hundred megabytes).
    /// </summary>
    public static long undoBudgetBytes = 512L * 1024 * 1024;

    /// <summary>Drops the snapshots redo would reach and keeps a copy of the main terrain's heights as the newest.</summary>
    public static void registerHeight()
    {
        if (_data is null) return;
        int r = _data.HeightmapResolution;
        Register(reunHeight, ref frameHeight, _data.GetHeights(0, 0, r, r));
    }

    /// <summary>Drops the snapshots redo would reach and keeps a copy of the main terrain's weights as the newest.</summary>
    public static void registerMaterial()
    {
        if (_data is null) return;
        Register(reunMaterial, ref frameMaterial, _data.GetAlphamaps(0, 0, _data.AlphamapWidth, _data.AlphamapHeight));
    }

    /// <summary>Back one snapshot; never past the first (the loaded ground).</summary>
    public static void undoHeight()
    {
        if (Undo(reunHeight, ref frameHeight) is { } heights) _data?.SetHeights(0, 0, heights);
    }

    public static void redoHeight()
    {
        if (Redo(reunHeight, ref frameHeight) is { } heights) _data?.SetHeights(0, 0, heights);
    }

    public static void undoMaterial()
    {
        if (Undo(reunMaterial, ref frameMaterial) is { } weights) SetWeights(weights);
    }

    public static void redoMaterial()
    {
        if (Redo(reunMaterial, ref frameMaterial) is { } weights) SetWeights(weights);
    }

    private static void SetWeights(float[,,] weights)
    {
        if (_data is null) return;
        if (weights.GetLength(2) != _data.AlphamapLayers)
        {
            Log.Warning("A weight snapshot of " + weights.GetLength(2) + " slots does not fit a terrain of " + _data.AlphamapLayers + ".");
            return;
        }
        _data.SetAlphamaps(0, 0, weights);
    }

    private static void Register<T>(List<T> list, ref int frame, T snapshot)
    {
        frame = Math.Clamp(frame, 0, list.Count);
        list.RemoveRange(frame, list.Count - frame);
        list.Add(snapshot);
        long total = 0;
        foreach (T kept in list) total += SnapshotBytes(kept);
        while (list.Count > 2 && total > undoBudgetBytes)
        {
            total -= SnapshotBytes(list[0]);
            list.RemoveAt(0);
        }
        frame = list.Count;
    }

    private static long SnapshotBytes<T>(T snapshot) => snapshot is Array a ? (long)a.Length * sizeof(float) : 0L;

    /// <summary>The snapshot to show after stepping back, or null when nothing changes.</summary>
    private static T? Undo<T>(List<T> list, ref int frame) where T : class
    {
        if (list.Count == 0) return null;
        frame--;
        if (frame > 0 && frame <= list.Count) return list[frame - 1];
        frame = Math.Clamp(frame, 0, list.Count);
        return null;
    }

    /// <summary>The snapshot to show after stepping forward, or null when nothing changes.</summary>
    private static T? Redo<T>(List<T> list, ref int frame) where T : class
    {
        if (list.Count == 0) return null;
        frame++;
        if (frame >= 1 && frame <= list.Count) return list[frame - 1];
        frame = Math.Clamp(frame, 0, list.Count);
        return null;
    }
}
