namespace Tarnvel;

/// <summary>The world's saved state: the clock's tick and the current weather preset.</summary>
[Serializable]
public class WorldSave
{
    public float time;
    public int weather;
}
