using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One cell of an inventory grid or a crate. Id, amount and state are kept scrambled in memory and
/// handed out plain through the properties; the record is copied, never shared.
/// </summary>
[Serializable]
public struct ClientItem
{
    [SerializeField] private int realID;
    [SerializeField] private int realAmount;
    [SerializeField] private string realState;

    /// <summary>An empty cell (id -1, nothing in it).</summary>
    public ClientItem()
        : this(-1, 0, "")
    {
    }

    public ClientItem(ServerItem item)
        : this(item.id, item.amount, item.state)
    {
    }

    public ClientItem(int setID, int setAmount, string setState)
    {
        realID = Sneaky.sneak(setID);
        realAmount = Sneaky.sneak(setAmount);
        realState = Sneaky.sneak(setState);
    }

    /// <summary>The item id; -1 for an empty cell.</summary>
    public int id
    {
        readonly get => Sneaky.expose(realID);
        set => realID = Sneaky.sneak(value);
    }

    public int amount
    {
        readonly get => Sneaky.expose(realAmount);
        set => realAmount = Sneaky.sneak(value);
    }

    /// <summary>The instance's state text ("" for none).</summary>
    public string state
    {
        readonly get => Sneaky.expose(realState);
        set => realState = Sneaky.sneak(value);
    }
}
