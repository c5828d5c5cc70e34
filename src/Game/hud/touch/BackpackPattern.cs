using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The backpack button's ring, filled by how much of the carrying capacity is used.</summary>
public class BackpackPattern : Behaviour
{
    public Image? round;

    protected override void Awake() => round ??= GetComponent<Image>();

    protected override void FixedUpdate()
    {
        if (Player.inventory is not { } inventory || !inventory || round is null || !round) return;
        round.FillAmount = Load(inventory.weight, inventory.capacity);
    }

    /// <summary>Grams carried over grams allowed, kept to the ring; a grid that may hold nothing reads full once anything is in it.</summary>
    public static float Load(int weight, int capacity) =>
        capacity > 0 ? Math.Clamp(weight / (float)capacity, 0f, 1f) : weight > 0 ? 1f : 0f;
}
