namespace Tarnvel;

/// <summary>The sign-in provider's token reply, passed on by the web service; only the access token is used.</summary>
[Serializable]
public class TokenResult
{
    public string access_token = "";
    public string token_type = "";
    public long expires_in;
    public string scope = "";
    public string refresh_token = "";
}
