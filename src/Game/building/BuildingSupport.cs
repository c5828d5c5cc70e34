namespace Tarnvel;

/// <summary>One thing that may attach at a socket: a barricade of a custom type, or a builder piece of a category.</summary>
[Serializable]
public class BuildingSupport
{
    public bool useCustomType;
    public string customType = "";
    public BuildingType type;

    /// <summary>Where the attached object's origin goes, along the socket parent's right, up and forward axes.</summary>
    public Vector3S offset;
}
