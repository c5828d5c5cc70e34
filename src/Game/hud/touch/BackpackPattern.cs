using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The backpack button's ring, filled by how much of the carrying capacity is used.</summary>
public class BackpackPattern : Behaviour
{
    public Image? round;

    /// <summary>
    /// The inventory's load as a fraction of its capacity. Stand-in until the grid keeps its weight
    /// and capacity: none is reported, so the ring stays empty.
    /// </summary>
    public static Func<Inventory, float>? load;

    protected override void Awake() => round ??= GetComponent<Image>();

    protected override void FixedUpdate()
    {
        if (Player.inventory is not { } inventory || !inventory || round is null || !round) return;
        round.FillAmount = load?.Invoke(inventory) ?? 0f;
    }
}
