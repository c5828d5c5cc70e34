namespace Tarnvel;

/// <summary>The stored building pieces of the world: {"s": [...]}, in placement order.</summary>
[Serializable]
public class ServerStructures
{
    public List<ServerStructure> s = [];

    public ServerStructures()
    {
    }

    public ServerStructures(List<ServerStructure> structures)
    {
        s = [.. structures];
    }
}
