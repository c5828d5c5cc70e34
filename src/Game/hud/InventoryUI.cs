namespace Tarnvel;

/// <summary>The inventory screen's flags that other parts read.</summary>
public static partial class InventoryUI
{
    /// <summary>The inventory screen is open.</summary>
    public static bool state;
}
