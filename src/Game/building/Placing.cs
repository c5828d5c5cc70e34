using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What the held placers (seed bag, barricade, building piece, building plan) share: the ghost's
/// colour as its validity changes, the end of a placing use on the device, and the host's checks of
/// a placing request.
/// </summary>
public static class Placing
{
    // ---------- the ghost ----------

    /// <summary>
    /// Marks the ghost valid or not, repainting it only when that changes (or on its first mark);
    /// <paramref name="safe"/> is the placer's "may place" flag, <paramref name="ready"/> whether the ghost was painted yet.
    /// </summary>
    public static void Mark(GameObject? ghost, bool valid, ref bool safe, ref bool ready)
    {
        if (safe != valid || !ready)
        {
            ready = true;
            PlacementGhost.Paint(ghost, valid ? PlacementGhost.Good : PlacementGhost.Bad);
        }
        safe = valid;
    }

    /// <summary>Euler angles each wrapped into -180..180, as requests carry them.</summary>
    public static Vector3 Wrapped(Vector3 euler) =>
        new(Quaternions.WrapDegrees(euler.X), Quaternions.WrapDegrees(euler.Y), Quaternions.WrapDegrees(euler.Z));

    // Room for the planter's own body parts beside whatever else is there.
    private static readonly Collider[] Overlap = new Collider[32];

    /// <summary>Something that blocks placing touches the sphere; the planter's own body (when given) does not count.</summary>
    public static bool Blocked(Vector3 at, float radius, Transform? planter = null)
    {
        int count = Physics.OverlapSphereNonAlloc(at, radius, Overlap, RayMasks.ERROR);
        for (int i = 0; i < count; i++)
        {
            Collider found = Overlap[i];
            if (planter is not null && planter && found && found.Transform.IsChildOf(planter)) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Room for something standing upright at the point: nothing that blocks placing in the body's
    /// space above it, nor at its foot (the planter's own body does not count).
    /// </summary>
    public static bool FreeStanding(Vector3 at, Transform? planter = null) =>
        !Blocked(at + new Vector3(0f, 1.25f, 0f), 0.75f, planter) && !Blocked(at + new Vector3(0f, 0.1f, 0f), 0.05f, planter);

    /// <summary>
    /// The support of the socket a socket ray hit that takes what is placed: a barricade by its custom
    /// type, a building piece by its kind; null when the hit is no socket of a piece or none of its
    /// supports takes it.
    /// </summary>
    public static BuildingSupport? SupportAt(in RaycastHit socketHit, bool custom, string customType, BuildingType type)
    {
        GameObject socket = socketHit.Collider!.GameObject;
        if (socket.Transform.Parent?.GameObject.GetComponent<Building>()?.data is not { } building) return null;
        foreach (BuildingComponent entry in building.components)
        {
            if (entry.component is null || !ReferenceEquals(entry.component, socket)) continue;
            foreach (BuildingSupport candidate in entry.supports)
            {
                if (custom ? candidate.useCustomType && candidate.customType == customType : !candidate.useCustomType && candidate.type == type) return candidate;
            }
            return null;
        }
        return null;
    }

    /// <summary>Poses the ghost on the socket: the support's offset along the piece's axes, the piece's turn plus the socket's.</summary>
    public static void PoseOnSocket(Transform ghost, in RaycastHit socketHit, BuildingSupport support)
    {
        Transform socket = socketHit.Collider!.Transform;
        Transform piece = socket.Parent!;
        Vector3 o = support.offset;
        ghost.Position = piece.Position + piece.Right * o.X + piece.Up * o.Y + piece.Forward * o.Z;
        ghost.EulerAngles = piece.EulerAngles + socket.LocalEulerAngles;
    }

    // ---------- the device ----------

    /// <summary>
    /// The end of a use that asked the host to place the held item: the use sound before the eye, then
    /// the hands take the next one (the host spends it; on the host it is already spent here).
    /// </summary>
    public static void Placed(UseableData? data)
    {
        if (Look.view is { } view && data?.GetAudioPath("use") is { Length: > 0 } sound)
            NetworkSounds.askSound(sound, view.Transform.Position + view.Transform.Forward * 0.5f, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        Point2 held = Equipment.equipped;
        int left = Player.inventory?.getItem(held.x, held.y).amount ?? 0;
        Equipment.dequip();
        if (left > 1 || !MyNetwork.IsMasterClient && left > 0) Equipment.equip(held.x, held.y);
    }

    // ---------- the host ----------

    /// <summary>Host: the avatar the placer sits on, when the request came from that player's own device; anything else is dropped with a line.</summary>
    public static Player? Sender(Behaviour placer, PhotonMessageInfo info, string what)
    {
        if (!MyNetwork.IsMasterClient || placer.GetComponent<Player>() is not { } avatar || !avatar) return null;
        if (avatar.LocalView is { } view && ReceivedValues.SenderOf(info) == view.Owner) return avatar;
        Log.Warning("Dropped " + what + " from connection " + info.Sender + ": only the player's own device sends it.");
        return null;
    }

    /// <summary>Host: the avatar exists and its player is alive.</summary>
    public static bool Alive([NotNullWhen(true)] Player? avatar) => avatar is not null && avatar && avatar.GetComponent<Life>() is { dead: false };

    /// <summary>Host: the player is alive and the slot of their grid holds at least one item of that type.</summary>
    public static bool HeldSlot([NotNullWhen(true)] Player? avatar, int slot_x, int slot_y, EItemType type, out Inventory inventory, out ClientItem item)
    {
        inventory = null!;
        item = default;
        if (!MyNetwork.IsMasterClient || !Alive(avatar)) return false;
        if (avatar.GetComponent<Inventory>() is not { } grid || slot_x < 0 || slot_y < 0 || slot_x >= grid.width || slot_y >= grid.height) return false;
        inventory = grid;
        item = grid.getItem(slot_x, slot_y);
        return item.id != -1 && item.amount >= 1 && ItemType.getType(item.id) == (int)type;
    }

    /// <summary>Host: the place is within that many metres of where the host sees the player; a refusal is logged naming what was asked.</summary>
    public static bool InReach(Player avatar, Vector3 position, float reach, string what)
    {
        float distance = Vector3.Distance(avatar.Transform.Position, position);
        if (distance <= reach) return true;
        PeerClocks.Note(avatar, "Refused a " + what + " " + distance.ToString("0.#", CultureInfo.InvariantCulture) + " m from " + avatar.GameObject.Name + ".");
        return false;
    }

    /// <summary>Metres within which a requested barricade or crop would stand where another one already does.</summary>
    public const float SameSpot = 0.05f;

    /// <summary>Host: a barricade or crop already stands at the place (a socket gives every asker the same pose, and the placing device does not see barricades).</summary>
    public static bool Occupied(Vector3 position) => SpawnBarricades.GetClosestBarricade(position, SameSpot, false) is not null;

    /// <summary>Host: one of the slot's items is spent.</summary>
    public static void SpendOne(Inventory inventory, int slot_x, int slot_y, ClientItem item) =>
        inventory.setItem(slot_x, slot_y, item.amount > 1 ? new ClientItem(item.id, item.amount - 1, item.state) : new ClientItem());
}
