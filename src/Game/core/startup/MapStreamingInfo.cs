namespace Tarnvel;

/// <summary>One entry of the built-in map list "mapsInfo.json".</summary>
[Serializable]
public class MapStreamingInfo
{
    public int id;
    public int version;
    public string gameVersion = "";
    public string path = "";
    public string name = "";
    public string publicName = "";
}

/// <summary>The built-in map list file.</summary>
[Serializable]
public class MapStreamingList
{
    public List<MapStreamingInfo> maps = [];
}
