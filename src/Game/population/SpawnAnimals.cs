using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The scene's creature manager, as far as noises and the world save need it: <see cref="attract"/>
/// draws the creatures near a noise to it. The creature records and their objects come with the
/// population's own loaders.
/// </summary>
public partial class SpawnAnimals : Behaviour
{
    /// <summary>The scene's creature manager, or none.</summary>
    public static SpawnAnimals? tool;

    protected override void Awake() => tool = this;

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>Host: stores all creatures. With no creatures there is nothing to store.</summary>
    public void Save()
    {
    }

    /// <summary>Draws the creatures within <paramref name="range"/> metres of the position to it; nothing without a manager.</summary>
    public static void attract(Vector3 position, float range)
    {
        if (tool) tool!.AttractAI(position, range);
    }

    /// <summary>Host only: every live creature closer than the range heads for the position.</summary>
    public virtual void AttractAI(Vector3 position, float range)
    {
        // No creature records exist yet; they join this manager with the population's loaders.
    }
}
