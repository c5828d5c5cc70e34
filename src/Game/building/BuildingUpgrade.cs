namespace Tarnvel;

/// <summary>A piece that may replace this one through the hammer; only the first ingredient is charged.</summary>
[Serializable]
public class BuildingUpgrade
{
    public int id = -1;
    public Blueprint blueprint = new();
}
