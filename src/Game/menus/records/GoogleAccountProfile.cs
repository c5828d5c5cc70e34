namespace Tarnvel;

/// <summary>The sign-in provider's user information; only the account id and the e-mail are used.</summary>
[Serializable]
public class GoogleAccountProfile
{
    /// <summary>The provider's account id.</summary>
    public string id = "";

    public string name = "";
    public string email = "";
    public bool verified_email;
    public string given_name = "";
    public string family_name = "";
    public string picture = "";
    public string locale = "";
}
