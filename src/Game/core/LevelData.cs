namespace Tarnvel;

/// <summary>A map's version, author and size class.</summary>
public class LevelData
{
    public byte saveVersion;
    public string userId = "";
    public int size;

    public LevelData(byte saveVersion, string userId, int size)
    {
        this.saveVersion = saveVersion;
        this.userId = userId;
        this.size = size;
    }
}
