using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The state a fresh item instance starts with.</summary>
public static class ItemState
{
    /// <summary>The fresh state for an item id: its template's text, or "" when it has none.</summary>
    public static string getState(int id) => ItemsLoader.GetItem(id)?.itemStats?.defaultState?.ToString() ?? "";

    /// <summary>A full load one time in five, otherwise a round count from 1 to <paramref name="max"/>.</summary>
    public static int getAmmo(int max)
    {
        if (GameRandom.Value > 0.8f) return max;
        return max < 1 ? 1 : GameRandom.Range(0, max) + 1;
    }

    /// <summary>Whether an item counts as market goods; none does, so a locked crate takes every item.</summary>
    public static bool getMarket(int id) => false;

    // The states of the first item list, before item definitions carried their own templates: each
    // gun's magazine size and the fields after its round count.
    private static readonly Dictionary<int, (int Capacity, string Tail)> OldGuns = new()
    {
        [7000] = (8, "_10000_-1_-1_-1_1_n_"),
        [7001] = (7, "_10001_-1_-1_-1_1_n_"),
        [7002] = (15, "_10002_-1_-1_-1_1_n_"),
        [7003] = (30, "_10003_-1_-1_-1_1_n_"),
        [7004] = (5, "_10004_-1_-1_-1_1_n_"),
        [7005] = (2, "_10005_-1_-1_-1_1_n_"),
        [7006] = (30, "_10006_-1_-1_-1_1_n_"),
        [7007] = (20, "_10007_-1_-1_-1_1_n_"),
        [7008] = (10, "_10008_-1_-1_-1_1_n_"),
        [7009] = (30, "_10006_-1_-1_9008_1_y_"),
        [7010] = (6, "_10009_-1_-1_-1_1_n_"),
        [7011] = (30, "_10003_-1_-1_-1_1_n_"),
        [7012] = (17, "_10002_-1_-1_-1_1_n_"),
        [7013] = (5, "_10010_-1_-1_-1_1_n_"),
        [7014] = (5, "_10004_-1_-1_-1_1_n_"),
        [7015] = (100, "_10011_-1_-1_-1_1_n_"),
        [7016] = (1, "_10012_-1_-1_-1_1_n_"),
        [7017] = (12, "_10013_-1_-1_-1_1_n_"),
        [7018] = (30, "_10006_-1_-1_-1_1_n_"),
    };

    /// <summary>The retired per-id state table; the game no longer calls it, scripts may.</summary>
    public static string getStateOLD(int id)
    {
        if (OldGuns.TryGetValue(id, out var gun)) return getAmmo(gun.Capacity).ToString(CultureInfo.InvariantCulture) + gun.Tail;
        return id switch
        {
            8001 or 8008 => "b",
            20000 or 26000 => "f",
            _ => "",
        };
    }
}
