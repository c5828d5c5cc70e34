namespace Tarnvel;

/// <summary>A serialisable list of pictures.</summary>
[Serializable]
public class MapTextureCollection
{
    public List<MapTexture> maps = [];
}
