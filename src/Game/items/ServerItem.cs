using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One item lying in the world, kept by the world item manager. Id, amount and state are kept
/// scrambled in memory, as in <see cref="ClientItem"/>.
/// </summary>
[Serializable]
public class ServerItem
{
    [SerializeField] private int realID;
    [SerializeField] private int realAmount;
    [SerializeField] private string realState;

    public Vector3S position;

    /// <summary>A loot point placed it, so its place is refilled once it is taken.</summary>
    public bool respawn;

    /// <summary>The loot category of the point that placed it (with <see cref="respawn"/>).</summary>
    public string? respawnId;

    public ServerItem(int setID, int setAmount, string setState, Vector3 setPosition)
    {
        realID = Sneaky.sneak(setID);
        realAmount = Sneaky.sneak(setAmount);
        realState = Sneaky.sneak(setState);
        position = setPosition;
    }

    public int id
    {
        get => Sneaky.expose(realID);
        set => realID = Sneaky.sneak(value);
    }

    public int amount
    {
        get => Sneaky.expose(realAmount);
        set => realAmount = Sneaky.sneak(value);
    }

    public string state
    {
        get => Sneaky.expose(realState);
        set => realState = Sneaky.sneak(value);
    }
}
