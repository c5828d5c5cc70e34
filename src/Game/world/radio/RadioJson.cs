namespace Tarnvel;

/// <summary>The station list the web service's radio script answers.</summary>
public class RadioJson
{
    /// <summary>The service's clock; read, not used (the playlist clock is the host's).</summary>
    public long serverUnixTime;

    public List<RadioStation> stations = [];
}
