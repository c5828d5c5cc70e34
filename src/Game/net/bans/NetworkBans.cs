using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's ban list for the world being played, stored per world and host account. So far the
/// list and its load, which runs when the host's session becomes ready, before anyone is admitted.
/// </summary>
public static class NetworkBans
{
    /// <summary>The bans in ban order; kept for the whole run.</summary>
    public static readonly List<NetworkBanned> bans = [];

    private static string Profile => Savedata.WORLDS_PATH + ServerSetting.saveId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Key => "bans_" + LoginData.userId;

    /// <summary>Only the host of a world with a save slot, outside the editor, reads or writes the list.</summary>
    private static bool HasStore => MyNetwork.IsMasterClient && ServerSetting.map != -1 && ServerSetting.saveId != -1 && !Level.IsEditor;

    /// <summary>Replaces the list with the stored one; nothing stored, or a text that does not read, leaves it as it is.</summary>
    public static void load()
    {
        if (!HasStore) return;
        string text = Saves.SavePrefs.GetString(Key, "", Profile);
        if (text.Length == 0) return;
        NetworkBanned.Collection? stored = MyJson.TryDeserialize<NetworkBanned.Collection>(text);
        if (stored?.c is null) return;
        bans.Clear();
        foreach (NetworkBanned? ban in stored.c)
        {
            if (ban is not null) bans.Add(ban);
        }
    }
}
