using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Marks the start-up scene of a dedicated server build; this program never carries it, so it has no behaviour.</summary>
public class Dedicated : Behaviour
{
}
