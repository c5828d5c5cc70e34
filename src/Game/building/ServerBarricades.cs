namespace Tarnvel;

/// <summary>The stored barricades of one region cell: {"b": [...]}, in placement order.</summary>
[Serializable]
public class ServerBarricades
{
    public List<ServerBarricade> b = [];

    public ServerBarricades()
    {
    }

    public ServerBarricades(List<ServerBarricade> barricades)
    {
        b = [.. barricades];
    }
}
