using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The logged-in account. Empty texts while nobody is logged in.</summary>
public static class LoginData
{
    /// <summary>The account scripts' page of one account's record.</summary>
    public const string UserInfoPage = "vq-login/user-info.php";

    /// <summary>The account id as decimal text; empty when no account is logged in.</summary>
    public static string userId = "";

    public static string userName = "";

    /// <summary>
    /// Another account's record from the account scripts (the host's ban uses its device fields).
    /// The callback runs once: with the record, or with null for a transport error, a reply that
    /// does not read, or a reply that is not a success (its message logged).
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
            account = JsonRecord.Deserialize<LoginInfo>(request.text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (account is null) return null;
        if (!account.IsSuccess())
        {
            Log.Warning(string.IsNullOrEmpty(account.message) ? request.text : account.message);
            return null;
        }
        account.device_ip ??= "";
        account.device_id ??= "";
        return account;
    }
}
