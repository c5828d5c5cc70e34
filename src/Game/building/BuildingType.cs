namespace Tarnvel;

/// <summary>The builder's plan categories, in the order it lists them.</summary>
public enum BuildingType
{
    Foundation = 0,
    Wall = 1,
    Roof = 2,
}
