using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A marker behaviour that scenes may carry.</summary>
public class CustomAccountClass : Behaviour
{
}
