namespace Tarnvel;

/// <summary>An account as the account scripts send it (also the author record of workshop items).</summary>
[Serializable]
public class LoginInfo : NetworkInfo
{
    public int id;
    public string nick = "";
    public string email = "";

    /// <summary>The account hash: sent as the password of account requests, never the clear password.</summary>
    public string hash = "";

    public int money;
    public string device_ip = "";
    public string device_id = "";
}
