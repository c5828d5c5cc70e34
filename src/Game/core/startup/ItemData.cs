using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One item's database record: its inactive instances and authored statistics.</summary>
public class ItemData
{
    public int id;
    public GameObject? item;
    public GameObject? viewmodel;
    public GameObject? worldmodel;
    public ItemStats? itemStats;
    public UseableStats? useableStats;
    public UseableData? useableData;
    public Bounds bounds;

    public bool IsUseable => viewmodel is not null;
}
