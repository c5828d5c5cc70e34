namespace Tarnvel;

/// <summary>A creature record of the host's creature manager: its handle and its live body.</summary>
public class SpawnedAI
{
    /// <summary>The handle peers name the creature by.</summary>
    public int h;

    public AI? ai;
}
