using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The registry of placed structures. So far its save entry; structures come with the building subsystem.</summary>
public partial class SpawnStructures : Behaviour
{
    /// <summary>
    /// Host: stores all placed structures. Until structures are loaded there is nothing to store,
    /// and an empty list must not replace a world's stored structures.
    /// </summary>
    public static void save()
    {
    }
}
