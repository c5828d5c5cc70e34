using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A map function that moves the local player to <see cref="coordinates"/> or to a spawn point named <see cref="spawn"/>; its settings are stored with the placed object.</summary>
public class TeleportFunction : FunctionComponent
{
    public TeleportTriggerType type;
    public Vector3S coordinates;
    public string spawn = "";

    /// <summary>The settings as the map stores them (compact JSON).</summary>
    public string SaveToString() => JsonRecord.Serialize(this);
}
