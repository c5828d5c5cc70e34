using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Placed objects on a peer set up by <see cref="PlaySide"/> and <see cref="BuildingSide"/>: using
/// them as the interact key does, and what this peer's component shows. Places are "x,y,z" texts.
/// </summary>
public static class InteractSide
{
    /// <summary>This player's clan as the clan screen leaves it (id, name and the hash placed objects carry).</summary>
    public static void SetClan(string clanId, string clanName)
    {
        PlaySide.SetClan(clanId, clanName);
        PlayerSettings.hash();
    }

    /// <summary>Host: places an object for a player by account id and clan id ("" for none), with the first state the item makes for them.</summary>
    public static void PlaceFor(int id, string place, string accountId, string clanId)
    {
        string hash = clanId.Length == 0 ? "" : MD5.hash(clanId);
        SpawnBarricades.placeBarricade(id, Parse(place), Vector3.Zero, Barricade.StateFor(id, accountId, hash), accountId, hash);
    }

    /// <summary>The interact key on the object at the place: what its component does for this player.</summary>
    public static void Use(string place) => Component(place)?.trigger();

    /// <summary>The hint this player sees on the object at the place ("?" when this peer shows none).</summary>
    public static string Hint(string place) => Component(place)?.hint() ?? "?";

    /// <summary>What this peer shows of the object at the place: "kind:state" ("" when it shows none).</summary>
    public static string Shows(string place) => Component(place) switch
    {
        Door door => "Door:" + (door.state ? "open" : "shut") + ":" + door.player,
        Campfire fire => "Campfire:" + (fire.state ? "lit" : "out"),
        Bed bed => "Bed:" + bed.state,
        LockedCrate crate => "Crate:" + Contents(crate.items),
        Note note => "Note:" + Sneaky.expose(note.state),
        { } other => other.GetType().Name,
        null => "",
    };

    /// <summary>Host: the record's state at the place.</summary>
    public static string Record(string place) => SpawnBarricades.GetServerBarricade(Parse(place))?.state ?? "";

    /// <summary>This player's inventory cell (x, y) into the crate at the place, one unit or all.</summary>
    public static void PutIntoCrate(string place, int x, int y, int row, int column, bool all) =>
        InteractionInterface.sendLockedCrateAdd(Parse(place), x, y, row, column, all);

    /// <summary>This player asks for a crate slot's item, forging the message as a cheat could: the item goes to the sender only.</summary>
    public static void TakeFromCrate(string place, int row, int column, bool all) =>
        InteractionInterface.sendLockedCrateRemove(Parse(place), row, column, all);

    /// <summary>Host: how many of the item that player's inventory holds.</summary>
    public static int Holds(string accountId, int id) =>
        NetworkUserList.getUserFromID(accountId)?.model?.GetComponent<Inventory>()?.getAmount(id) ?? -1;

    private static string Contents(ClientItem[,] items)
    {
        var filled = new List<string>();
        for (int r = 0; r < items.GetLength(0); r++)
        for (int c = 0; c < items.GetLength(1); c++)
        {
            if (items[r, c].id != -1) filled.Add(r + "," + c + "=" + items[r, c].id + "x" + items[r, c].amount);
        }
        return string.Join(";", filled);
    }

    private static Interactable? Component(string place)
    {
        Vector3 at = Parse(place);
        return InteractionInterface.Shown<Door>(at) ?? InteractionInterface.Shown<Campfire>(at) ?? InteractionInterface.Shown<Bed>(at)
            ?? InteractionInterface.Shown<LockedCrate>(at) ?? (Interactable?)InteractionInterface.Shown<Note>(at);
    }

    public static void Stop()
    {
        PlayerSettings.friend = "";
        PlayerSettings.nickname = "";
        PlayerSettings.friendHash = "";
        InteractionInterface.ClearKinds();
    }

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
