using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A vehicle. So far only a marker for the seat of the local player; seats, driving and condition come with the population subsystem.</summary>
public partial class Vehicle : Behaviour
{
}
