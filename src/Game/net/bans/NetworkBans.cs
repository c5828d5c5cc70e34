using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's ban list for the world being played, stored with the world's save slot under the
/// hosting account ({"c": [...]}). Every ban and unban stores the whole list at once; the host
/// loads it when its session becomes ready, before anyone is admitted.
/// </summary>
public static class NetworkBans
{
    /// <summary>The bans in ban order; kept for the whole run.</summary>
    public static readonly List<NetworkBanned> bans = [];

    private static string Profile => Savedata.WORLDS_PATH + ServerSetting.saveId.ToString(CultureInfo.InvariantCulture);

    private static string Key => "bans_" + LoginData.userId;

    /// <summary>Only the host of a world with a save slot, outside the editor, reads or writes the list.</summary>
    private static bool HasStore => MyNetwork.IsMasterClient && ServerSetting.map != -1 && ServerSetting.saveId != -1 && !Level.IsEditor;

    /// <summary>Adds a ban of the player's name, account id, device address and device id (also when one like it exists) and stores the list.</summary>
    public static void ban(NetworkUser user)
    {
        bans.Add(new NetworkBanned(user.name ?? "", user.id ?? "", user.deviceIp ?? "", user.deviceId ?? ""));
        save();
    }

    /// <summary>Lifts the ban at that position and stores the list; a position outside the list is logged and changes nothing.</summary>
    public static void unban(int index)
    {
        if ((uint)index >= (uint)bans.Count)
        {
            Log.Warning("There is no ban " + index.ToString(CultureInfo.InvariantCulture) + " to lift; the list has " + bans.Count.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        bans.RemoveAt(index);
        save();
    }

    /// <summary>Stores the list (an empty one as an empty array).</summary>
    public static void save()
    {
        if (!HasStore) return;
        Saves.SavePrefs.SetString(Key, MyJson.TrySerialize(new NetworkBanned.Collection { c = bans.ToArray() }), Profile);
    }

    /// <summary>
    /// Replaces the list with the stored one. Nothing stored, or a text that does not read as a list,
    /// leaves the list as it is (the latter with a warning).
    /// </summary>
    public static void load()
    {
        if (!HasStore) return;
        string text = Saves.SavePrefs.GetString(Key, "", Profile);
        if (text.Length == 0) return;
        NetworkBanned.Collection? stored = MyJson.TryDeserialize<NetworkBanned.Collection>(text);
        if (stored?.c is null)
        {
            Log.Warning("The ban list of world " + ServerSetting.saveId.ToString(CultureInfo.InvariantCulture) + " does not read; the bans in memory stay.");
            return;
        }
        bans.Clear();
        foreach (NetworkBanned? entry in stored.c)
        {
            if (entry is null) continue;
            entry.FillMissingTexts();
            bans.Add(entry);
        }
    }
}
