namespace Tarnvel;

/// <summary>One region cell's barricades, in placement order (filled on the host).</summary>
public class BarricadesRegion
{
    public List<ServerBarricade> barricades = [];

    /// <summary>A stored payload for the cell was found when the session started, so an emptied cell is still written.</summary>
    public bool edit;
}
