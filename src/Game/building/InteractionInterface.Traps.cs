using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The hub's traps and explosives. A device reports its own player walking into a trap; the host
/// hurts that player and wears the trap, or sets off an explosive trap. The host takes a report only
/// for a trap of that kind at the place, near the reporting player, so no device can hurt others or
/// blow up a barricade from afar.
/// </summary>
public partial class InteractionInterface
{
    /// <summary>How far from the host's copy of a player the trap it reports may stand.</summary>
    public const float TrapReach = 4f;

    public const string DefaultTrapReason = "You punctured yourself on something sharp.";

    public const int TrapWear = 10;

    public static void sendTrap(Vector3 position)
    {
        if (MyNetwork.IsMasterClient) Trap(MyNetwork.LocalPlayer, position);
        else tool?.LocalView?.RPC(nameof(askTrap), RpcTarget.MasterClient, MyNetwork.LocalPlayer, position);
    }

    /// <summary>
    /// An explosive trap was walked into. The host's own calls (its player, or a creature it runs) set
    /// off any explosive barricade at the place; a client asks the host.
    /// </summary>
    public static void sendExplosiveTrap(Vector3 position)
    {
        if (!MyNetwork.IsMasterClient)
        {
            tool?.LocalView?.RPC(nameof(askExplosiveTrap), RpcTarget.MasterClient, position);
            return;
        }
        if (ReceivedValues.IsFinite(position) && SpawnBarricades.GetServerBarricade(position) is { } record
            && (Explodes(record.id) || BarricadeStats.GetStats(record.id) is { isExplosive: true } or { aiExplosive: true }))
            SpawnBarricades.remove(position);
    }

    /// <summary>A timed charge goes off on the host only.</summary>
    public static void sendExplosive(Vector3 position)
    {
        if (MyNetwork.IsMasterClient) askExplosive(position);
    }

    /// <summary>Host: the trap's damage to the player who sent the report (the player argument is not used).</summary>
    [PunRPC]
    public void askTrap(int player, Vector3 position, PhotonMessageInfo info) => Trap(ReceivedValues.SenderOf(info), position);

    [PunRPC]
    public void askExplosiveTrap(Vector3 position, PhotonMessageInfo info) => ExplosiveTrapAt(ReceivedValues.SenderOf(info), position);

    /// <summary>Host: a timed charge at the place goes off (a barricade of any other kind stays).</summary>
    public static void askExplosive(Vector3 position)
    {
        if (!MyNetwork.IsMasterClient || !ReceivedValues.IsFinite(position)) return;
        if (SpawnBarricades.GetServerBarricade(position) is { } record && Part<Explosive>(record.id)) SpawnBarricades.remove(position);
    }

    /// <summary>Whether the item's placed model carries that kind of part on its "model".</summary>
    public static bool Part<T>(int id) where T : Behaviour =>
        ItemsLoader.GetItem(id)?.worldmodel?.Transform.Find("model")?.GameObject.GetComponent<T>() is not null;

    /// <summary>Host: the record of a trap of the wanted kind at the place, and the reporter's avatar near it; null when either is missing.</summary>
    private static (ServerBarricade Record, Player Avatar)? Reported(int sender, Vector3 position, Func<int, bool> kind)
    {
        if (!MyNetwork.IsMasterClient || !ReceivedValues.IsFinite(position)) return null;
        if (SpawnBarricades.GetServerBarricade(position) is not { } record || !kind(record.id)) return null;
        Player? avatar = sender == MyNetwork.LocalPlayer ? Player.model : NetworkUserList.getUserFromPlayer(sender)?.model;
        if (avatar is null || !avatar) return null;
        if (Vector3.Distance(avatar.Transform.Position, record.position) > TrapReach)
        {
            PeerClocks.NoteOutOfReach(avatar, "Dropped a trap report from connection " + sender + " for a trap out of its player's reach.");
            return null;
        }
        return (record, avatar);
    }

    private static void Trap(int sender, Vector3 position)
    {
        if (!ServerSetting.pvp) return;
        if (Reported(sender, position, id => Part<Snare>(id) || TrapOf(id) is { explosive: false }) is not { } found) return;
        if (TrapOf(found.Record.id) is ElectricTrap && !PoweredOnHost(found.Record.position))
        {
            Log.Warning("Dropped a trap report from connection " + sender + " for an electric trap that has no power.");
            return;
        }
        string reason = BarricadeStats.GetStats(found.Record.id)?.customDamageReason is { Length: > 0 } custom ? custom : DefaultTrapReason;
        found.Avatar.GetComponent<Life>()?.damage(BarricadeStats.getDamage(found.Record.id), Texts.Loc(reason));
        SpawnBarricades.damage(position, TrapWear);
    }

    /// <summary>
    /// By the host's own records: a switched-on generator stands within the power range, in the
    /// place's cell or a neighbouring one. A device cannot make an unpowered fence bite.
    /// </summary>
    private static bool PoweredOnHost(Vector3 at)
    {
        Point2 cell = NetworkRegions.getRegion(at);
        float limit = Electricity.Range * Electricity.Range;
        for (int x = Math.Max(0, cell.x - 1); x <= Math.Min(SpawnBarricades.regions.GetLength(0) - 1, cell.x + 1); x++)
        for (int y = Math.Max(0, cell.y - 1); y <= Math.Min(SpawnBarricades.regions.GetLength(1) - 1, cell.y + 1); y++)
        {
            foreach (ServerBarricade record in SpawnBarricades.regions[x, y].barricades)
            {
                if (Vector3.DistanceSquared(record.position, at) <= limit && On(record.state) && Part<Generator>(record.id)) return true;
            }
        }
        return false;
    }

    private static bool Explodes(int id) => Part<ExplosiveTrap>(id) || TrapOf(id) is { explosive: true };

    private static Trap? TrapOf(int id) => ItemsLoader.GetItem(id)?.worldmodel?.Transform.Find("model")?.GameObject.GetComponent<Trap>();

    /// <summary>Host: another device's report of an explosive trap its player walked into.</summary>
    private static void ExplosiveTrapAt(int sender, Vector3 position)
    {
        if (Reported(sender, position, Explodes) is not null) SpawnBarricades.remove(position);
    }
}
