using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The terrain's gameplay queries and digs. So far the save entry of the dig list; digs come with the world's own build.</summary>
public partial class Ground : Behaviour
{
    /// <summary>Host: stores the world's dig list when there is one; so far there is none.</summary>
    public static void save()
    {
    }
}
