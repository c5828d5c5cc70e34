namespace Tarnvel;

/// <summary>One typed slot of a brain's data store; holders keep the slot and use <see cref="Value"/> directly.</summary>
public sealed class StoicValue<T>
{
    public T Value = default!;
}
