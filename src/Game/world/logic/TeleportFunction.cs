using System.Numerics;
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

    /// <summary>
    /// Moves the local player: movement off, the snap sent to every peer (this one too) through the
    /// player's view, the move, movement on. Nothing happens without a local player.
    /// </summary>
    public override void Execute()
    {
        if (Player.model is not { } player || !player) return;
        (Vector3 position, Quaternion rotation) = Target(player);

        CharacterController? control = Movement.control;
        bool wasOn = control is not null && control && control.Enabled;
        if (wasOn) control!.Enabled = false;
        try
        {
            player.LocalView?.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, position, rotation);
            player.Transform.Position = position;
        }
        finally
        {
            if (wasOn && control) control!.Enabled = true;
        }
    }

    /// <summary>Metres from a teleport's destination within which a player is taken to have arrived by it.</summary>
    public const float ArrivalSlack = 1f;

    /// <summary>Whether this teleport puts a player at <paramref name="to"/>: its coordinates, or one of the spawn points of its name (the origin when none has it).</summary>
    public bool Leads(Vector3 to) => type switch
    {
        TeleportTriggerType.Coordinates => Vector3.Distance(coordinates, to) <= ArrivalSlack,
        TeleportTriggerType.Spawn => SpawnPlayers.HasSpawnPointOfName(spawn ?? "", to, ArrivalSlack),
        _ => Vector3.Distance(Vector3.Zero, to) <= ArrivalSlack,
    };

    private (Vector3 Position, Quaternion Rotation) Target(Player player)
    {
        switch (type)
        {
            case TeleportTriggerType.Spawn:
                SerializableTransform point = SpawnPlayers.getSpawnPointsOfName(spawn ?? "");
                return (point.position, Quaternions.Euler(point.rotation));
            case TeleportTriggerType.Coordinates:
                return (coordinates, player.Transform.Rotation);
            default:
                return (Vector3.Zero, Quaternion.Identity);
        }
    }
}
