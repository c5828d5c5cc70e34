using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A marker placed on a level's configuration object; it carries nothing.</summary>
public class LevelConfig : Behaviour
{
}
