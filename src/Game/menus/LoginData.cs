using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The signed-in account: filled once per login from the login reply, mirrored into the stored
/// login so the next start can sign in again (or, without a network, from memory), and refreshed
/// from the account script while the menu runs. The behaviour sits in the login scene and only
/// connects the login screen to <see cref="InitializeData"/>; all state is static and lasts for the
/// process. The account hash, never the typed password, is what is kept and sent.
/// </summary>
public class LoginData : Behaviour
{
    /// <summary>The account scripts' page of one account's record.</summary>
    public const string UserInfoPage = "vq-login/user-info.php";

    /// <summary>The clans of one account, checked after a login when a clan is selected.</summary>
    public const string GetClansPage = "vq-login/vq-clans/get-clans.php";

    // Stored login: plain preferences for what is not secret, the secure store for credentials.
    public const string EmailKey = "email";
    public const string PasswordKey = "password";
    public const string AuthKey = "auth";
    public const string NameKey = "username";
    public const string IdKey = "userid";
    public const string HashKey = "phash";

    public const string AuthGoogle = "google";
    public const string AuthApple = "apple";

    /// <summary>The account id as decimal text; empty when no account is signed in, negative for a guest.</summary>
    public static string userId = "";

    public static string userName = "";
    public static string userEmail = "";

    /// <summary>The account hash; later requests send it in the form field "password".</summary>
    public static string userPasswordHash = "";

    public static int userMoney;

    /// <summary>The device address of the last account record; unset until a record carries one.</summary>
    public static string? userIP;

    public static string? userDeviceId;

    /// <summary>Raised with the new balance whenever it is set.</summary>
    public static event Action<int>? onMoneyUpdated;

    /// <summary>A refresh request is under way; at most one is in flight.</summary>
    public static bool userUpdating;

    /// <summary>The e-mail of the last login; pre-fills the login window.</summary>
    public static string userLocalEmail
    {
        get => Preferences.GetString(EmailKey, "");
        set => Preferences.SetString(EmailKey, value ?? "");
    }

    /// <summary>
    /// The typed password is never kept on the device, so this is always empty; the automatic
    /// login proves the account with <see cref="userLocalHash"/> instead.
    /// </summary>
    public static string userLocalPassword => "";

    /// <summary>Kind of the last sign-in: "" (e-mail and password), "google" or "apple".</summary>
    public static string userLocalAuth
    {
        get => Preferences.GetString(AuthKey, "");
        set => Preferences.SetString(AuthKey, value ?? "");
    }

    public static string userLocalName
    {
        get => Preferences.GetString(NameKey, "");
        set => Preferences.SetString(NameKey, value ?? "");
    }

    public static string userLocalId
    {
        get => Preferences.GetString(IdKey, "");
        set => Preferences.SetString(IdKey, value ?? "");
    }

    /// <summary>The account hash of the last login, in the secure credential store.</summary>
    public static string userLocalHash
    {
        get => SecureStore.Get(HashKey) ?? "";
        set
        {
            if (string.IsNullOrEmpty(value)) SecureStore.Delete(HashKey);
            else SecureStore.Set(HashKey, value);
        }
    }

    protected override void Awake() => LoginScreen.onLoggedIn += InitializeData;

    protected override void OnDestroy() => LoginScreen.onLoggedIn -= InitializeData;

    /// <summary>Completes a login from the reply's parts and opens the menu (the clan check answers there).</summary>
    public static void InitializeData(string[] parts)
    {
        SetUser(LoginReply.ToAccount(parts));
        if (PlayerSettings.friend.Length > 0) CheckSelectedClan();
        if (AnalyticsLoader.MainEvent is { } main) AnalyticsLoader.Send(main.Add("login_date", DateTime.Now));
        Level.sceneChangeOperation = SceneManager.LoadSceneAsync(GameScenes.Menu);
    }

    /// <summary>Copies an account record into the signed-in account and the stored login.</summary>
    public static void SetUser(LoginInfo account)
    {
        userName = account.nick ?? "";
        userEmail = account.email ?? "";
        userId = account.id.ToString(CultureInfo.InvariantCulture);
        UpdateMoney(account.money);
        userPasswordHash = account.hash ?? "";
        userIP = account.device_ip;
        userDeviceId = account.device_id;
        userLocalName = userName;
        userLocalId = userId;
        userLocalEmail = userEmail;
        userLocalHash = userPasswordHash;
    }

    /// <summary>
    /// Called with the typed password after an e-mail login or a password change, and with "" on
    /// log-out, guest play and account deletion. The password itself is never stored: any value
    /// removes a password an older store may hold, and "" also forgets the account hash, so no
    /// automatic login follows.
    /// </summary>
    public static void SetPassword(string password)
    {
        SecureStore.Delete(PasswordKey);
        if (string.IsNullOrEmpty(password)) userLocalHash = "";
    }

    public static void UpdateMoney(int balance)
    {
        userMoney = balance;
        try
        {
            onMoneyUpdated?.Invoke(balance);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Refreshes the signed-in account from the account script; a second call while one runs does nothing.</summary>
    public static void UpdateUser()
    {
        if (userUpdating) return;
        if (Level.Instance is not { } level)
        {
            Log.Warning("No level to refresh the account on.");
            return;
        }
        userUpdating = true;
        NetworkAction.Post(level, UserInfoPage, OnUserUpdated, new PostData("user_id", userId), new PostData("password", userPasswordHash));
    }

    private static void OnUserUpdated(NetworkRequest request)
    {
        userUpdating = false;
        if (NetworkAction.AnyError(request)) return;
        LoginInfo? account;
        try
        {
            account = JsonRecord.Deserialize<LoginInfo>(request.text, JsonLimits.Reply);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return;
        }
        if (account is not null && !string.IsNullOrEmpty(account.status) && account.IsSuccess())
        {
            SetUser(account);
            return;
        }
        Log.Warning("The account could not be refreshed: " + (string.IsNullOrEmpty(account?.message) ? request.text : account.message));
    }

    /// <summary>
    /// Another account's record from the account scripts (the host's ban uses it). The callback runs
    /// once: with the record, or with null for a transport error, a reply that does not read, or a
    /// reply that is not a success (its message logged).
    /// </summary>
    public static void GetUser(string id, Action<LoginInfo?>? callback)
    {
        if (Level.Instance is not { } level)
        {
            Log.Warning("No level to ask for account " + id + " on.");
            callback?.Invoke(null);
            return;
        }
        NetworkAction.Post(level, UserInfoPage, request => callback?.Invoke(ReadUser(request)), new PostData("user_id", id));
    }

    private static LoginInfo? ReadUser(NetworkRequest request)
    {
        if (NetworkAction.AnyError(request)) return null;
        LoginInfo? account;
        try
        {
            account = JsonRecord.Deserialize<LoginInfo>(request.text, JsonLimits.Reply);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (account is null || string.IsNullOrEmpty(account.status) || !account.IsSuccess())
        {
            Log.Warning(string.IsNullOrEmpty(account?.message) ? request.text : account.message);
            return null;
        }
        account.device_ip ??= "";
        account.device_id ??= "";
        return account;
    }

    /// <summary>Keeps the selected clan only while this account is a member (or officer) of it; an unanswered check keeps it.</summary>
    private static void CheckSelectedClan()
    {
        if (Level.Instance is not { } level)
        {
            Log.Warning("No level to check the selected clan on.");
            return;
        }
        NetworkAction.Post(level, GetClansPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Warning("The selected clan could not be checked: " + request.error);
                return;
            }
            ClansInfo? reply = MyJson.TryDeserializeReply<ClansInfo>(request.text);
            if (reply is null || !reply.IsSuccess()) return;
            if (!IsMemberOfSelectedClan(reply)) PlayerSettings.RemoveClan();
        }, new PostData("user_id", userId));
    }

    internal static bool IsMemberOfSelectedClan(ClansInfo reply)
    {
        foreach (ClanInfo? clan in reply.clans ?? [])
        {
            if (clan is null || clan.id.ToString(CultureInfo.InvariantCulture) != PlayerSettings.friend) continue;
            foreach (ClanMemberInfo? member in clan.members ?? [])
            {
                if (member is not null && member.user_id.ToString(CultureInfo.InvariantCulture) == userId) return member.status != 0;
            }
            return false;
        }
        return false;
    }
}
