using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Names the item in the "item added" notice. The host's notice carries nothing, so the local player
/// remembers what it asked to take; when the notice comes, the oldest recent ask whose item is now in
/// the inventory is the one taken (an ask the host refused, or a garment it put on, never gets there
/// and is passed over or runs out).
/// </summary>
public static class TakeNotice
{
    /// <summary>Seconds an ask waits for its notice.</summary>
    public const float Patience = 5f;

    private const int Capacity = 8;
    private static readonly Queue<(int Id, float At)> asked = new(Capacity);

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>The local player asked the host for an item of this id.</summary>
    public static void Asked(int id)
    {
        if (asked.Count == Capacity) asked.Dequeue();
        asked.Enqueue((id, Now));
    }

    /// <summary>The host said an item went into the inventory: the notice's text and picture.</summary>
    public static (string Text, string Icon) Told(Inventory? inventory)
    {
        string added = Texts.Loc("ALERT_ITEM_ADDED");
        while (asked.Count > 0)
        {
            (int id, float at) = asked.Dequeue();
            if (Now - at > Patience || inventory is null || !inventory || inventory.Count(id) <= 0) continue;
            string name = ItemName.getName(id);
            return (string.IsNullOrEmpty(name) ? added : added + ": " + name, Item.IconOf(id));
        }
        return (added, "");
    }
}
