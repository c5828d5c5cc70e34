using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A marker other code and tools look for; it has no behaviour of its own.</summary>
public class EditorComponent : Behaviour
{
}
