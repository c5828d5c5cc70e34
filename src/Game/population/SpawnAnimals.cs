using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The creature manager. So far its save entry; creatures come with the population subsystem.</summary>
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
}
