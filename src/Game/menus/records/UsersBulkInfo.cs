namespace Tarnvel;

/// <summary>Several accounts at once, as the bulk account script sends them.</summary>
[Serializable]
public class UsersBulkInfo : NetworkInfo
{
    public LoginInfo[]? users;
}
