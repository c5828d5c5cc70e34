using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Who the local player is: the account identity, the clan (whose hash decides building access) and
/// the character's look. The clan record and the look live in the platform preferences; the look
/// is kept per account id.
/// </summary>
public static class PlayerSettings
{
    public const string ClanKey = "playerSettings_SerializedClan";

    public static string id = "";
    public static string user = "";
    public static ClanInfo? clanInfo;
    public static string nickname = "";
    public static string friend = "";
    public static string friendHash = "";

    /// <summary>0 once the player logs out.</summary>
    public static int status;

    public static int face;
    public static int hair;
    public static int skinColor;
    public static int hairColor;

    /// <summary>True: the first-person arm is the left one.</summary>
    public static bool arm;

    public static void Initialize()
    {
        id = "";
        user = "";
        nickname = "";
        friend = "";
        friendHash = "";
        LoadClan();
        user = LoginData.userName;
    }

    /// <summary>The stored clan text, unscrambled; "" when none is stored.</summary>
    public static string localClanInfo
    {
        get
        {
            string stored = Preferences.GetString(ClanKey, "");
            return stored.Length == 0 ? "" : Sneaky.expose(stored);
        }
        set => Preferences.SetString(ClanKey, Sneaky.sneak(value ?? ""));
    }

    public static void LoadClan()
    {
        if (clanInfo is null)
        {
            string stored = localClanInfo;
            if (stored.Length > 0) clanInfo = MyJson.TryDeserialize<ClanInfo>(stored);
        }
        if (clanInfo is not null)
        {
            if (!string.IsNullOrEmpty(clanInfo.name)) nickname = clanInfo.name;
            if (clanInfo.id != 0) friend = clanInfo.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        hash();
    }

    public static void hash() => friendHash = friend.Length == 0 ? "" : MD5.hash(friend);

    public static void RemoveClan()
    {
        clanInfo = null;
        nickname = "";
        friend = "";
        hash();
    }

    private static string Key(string part) => "playerSettings_" + id + part;

    public static void LoadAppearance()
    {
        face = Preferences.GetInt(Key("_Face"), 6001);
        hair = Preferences.GetInt(Key("_Hair"), 1000);
        skinColor = Preferences.GetInt(Key("_SkinColor"), 1);
        hairColor = Preferences.GetInt(Key("_HairColor"), 2);
        arm = Preferences.GetInt(Key("_Arm"), 0) == 1;
    }

    public static void save()
    {
        localClanInfo = clanInfo is null ? "" : MyJson.TrySerialize(clanInfo);
        Preferences.SetInt(Key("_Face"), face);
        Preferences.SetInt(Key("_Hair"), hair);
        Preferences.SetInt(Key("_SkinColor"), skinColor);
        Preferences.SetInt(Key("_HairColor"), hairColor);
        Preferences.SetInt(Key("_Arm"), arm ? 1 : 0);
    }

    public static bool HasClanLocal() => friendHash.Length > 0 && nickname.Length > 0;

    /// <summary>Whether a roster record names a clan: both its clan id and clan name are set.</summary>
    public static bool HasClan(NetworkUser? owner) => owner is not null && !string.IsNullOrEmpty(owner.friend) && !string.IsNullOrEmpty(owner.nickname);
}
