namespace Tarnvel;

/// <summary>The shape of a response curve; stored as its number in presets.</summary>
public enum StoicFunctionType
{
    Linear = 0,
    InverseLinear = 1,
    Exponential = 2,
    Logistic = 3,
    Step = 4,
    Quadratic = 5,
}
