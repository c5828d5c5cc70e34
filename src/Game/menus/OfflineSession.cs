using System.Globalization;
using System.Security.Cryptography;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Guest play: the player skips the account. The device gets a stable negative id (the web service
/// only gives positive ones), <see cref="LoginData"/> a guest record without credentials, and the
/// menu opens. Online-only features turn guests away while <see cref="Offline"/> is set.
/// </summary>
public static class OfflineSession
{
    /// <summary>The platform preference that keeps the device's guest id.</summary>
    public const string UniqueIdKey = "OfflineUniqueId";

    /// <summary>The part after "@" of a guest's e-mail (a setting: CORVANTH_GUEST_DOMAIN).</summary>
    public static string guestDomain = Environment.GetEnvironmentVariable("CORVANTH_GUEST_DOMAIN") is { Length: > 0 } domain ? domain : "guest.local";

    /// <summary>True while a guest plays; cleared whenever the login scene starts.</summary>
    public static bool Offline;

    /// <summary>Starts guest play and opens the menu.</summary>
    public static void OfflineGame()
    {
        Offline = true;
        int id = GuestId();
        string text = id.ToString(CultureInfo.InvariantCulture);
        LoginData.SetUser(new LoginInfo { id = id, nick = "offline" + text, email = text + "@" + guestDomain, money = 0, hash = "" });
        LoginData.SetPassword("");
        PlayerSettings.RemoveClan();
        PlayerSettings.localClanInfo = "";
        Level.sceneChangeOperation = SceneManager.LoadSceneAsync(GameScenes.Menu);
    }

    /// <summary>Whether an e-mail is one that guest play made up (a negative id at the guest domain), not a player's own.</summary>
    public static bool IsGuestEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        int at = email.LastIndexOf('@');
        return at > 0 && string.Equals(email[(at + 1)..], guestDomain, StringComparison.OrdinalIgnoreCase)
            && int.TryParse(email.AsSpan(0, at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) && id < 0;
    }

    /// <summary>The device's guest id: made once (-2 or less), then the same at every guest start.</summary>
    public static int GuestId()
    {
        int id = Preferences.GetInt(UniqueIdKey, 0);
        if (id > -2)
        {
            if (Preferences.HasKey(UniqueIdKey)) Log.Warning("The stored guest id is not a guest id; a new one is made.");
            id = -RandomNumberGenerator.GetInt32(2, int.MaxValue);
        }
        Preferences.SetInt(UniqueIdKey, id);
        return id;
    }
}
