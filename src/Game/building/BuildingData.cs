namespace Tarnvel;

/// <summary>The authored data of a building piece, on its world model.</summary>
[Serializable]
public class BuildingData
{
    public int health;
    public bool showInPlan;
    public BuildingType type;

    /// <summary>Added to the aim point when a foundation is placed freely.</summary>
    public Vector3S offset;

    /// <summary>What the builder charges: both ingredients and the tool.</summary>
    public Blueprint blueprint = new();

    public BuildingComponent[] components = [];
    public BuildingUpgrade[] upgrades = [];
}
