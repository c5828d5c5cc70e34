namespace Tarnvel;

/// <summary>One world-state slot of a brain. Senses may keep the slot and read it directly.</summary>
public sealed class StoicOperator
{
    public float value;
}
