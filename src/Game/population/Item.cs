namespace Tarnvel;

/// <summary>The component of every item template and pickup object.</summary>
public class Item : Interactable
{
    public ItemStats stats = new();

    /// <summary>The item id, parsed from the object's name when the model is set up.</summary>
    public int itemId;
}
