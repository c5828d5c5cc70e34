namespace Tarnvel;

/// <summary>The resource rules of a map; the list is absent until a map has rules of its own.</summary>
[Serializable]
public class GroundResources
{
    public GroundResource[]? groundResources;
}
