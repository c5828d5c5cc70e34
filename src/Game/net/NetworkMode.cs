namespace Tarnvel;

/// <summary>Which network layer sessions use; only the relay layer exists.</summary>
public enum NetworkMode
{
    Corvanth = 0,
    Neutron = 1,
}
