namespace Tarnvel;

/// <summary>One region cell's barricades, in placement order (filled on the host).</summary>
public class BarricadesRegion
{
    public List<ServerBarricade> barricades = [];
}
