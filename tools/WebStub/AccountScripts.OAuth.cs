using System.Net.Http;
using System.Net.Http.Headers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// External sign-in: "g-oauth.php" receives the provider's redirect and keeps the code under the
/// state; "oauth.php" hands the code over for its state (type 2) and exchanges it, with the game's
/// PKCE verifier and the service's own secret, at the provider's token address only (type 0);
/// "g-login.php" signs an account in once the proof checks out: a fresh access token that the
/// provider confirms for the same id and e-mail, or the account hash of the last login.
/// </summary>
public sealed partial class AccountScripts
{
    public const string RedirectPage = "vq-login/g-oauth.php";
    public const string OauthPage = "vq-login/oauth.php";
    public const string GoogleLoginPage = "vq-login/g-login.php";

    public const string NotFoundText = "not found";
    public const string UnverifiedText = "Sign-in could not be verified.";

    // Standard certificate validation: the provider stand-in's test certificate is trusted only
    // where a test has put it into the user's trust store.
    private static readonly HttpClient ProviderHttp = new() { Timeout = TimeSpan.FromSeconds(10) };

    private string redirectUri = "";

    /// <summary>The provider, as the service is set up for it; without one external sign-in is refused.</summary>
    public OAuthClient? OAuth { get; init; }

    /// <summary>The address the provider sends the browser back to.</summary>
    public string RedirectUri => redirectUri;

    private void RegisterOAuth(WebStub stub)
    {
        redirectUri = stub.RootUrl + RedirectPage;
        stub.Handle(RedirectPage, Redirected);
        stub.Handle(OauthPage, Oauth);
        stub.Handle(GoogleLoginPage, ExternalLogin);
    }

    private StubReply Redirected(StubRequest request)
    {
        string state = request.Record.QueryValue("state") ?? "";
        string code = request.Record.QueryValue("code") ?? "";
        if (state.Length == 0 || code.Length == 0) return StubReply.Text("The sign-in was not completed. Return to the game and try again.", 400);
        Store.Execute("INSERT OR REPLACE INTO oauth_codes (state, code) VALUES ($state, $code)", ("state", state), ("code", code));
        return StubReply.Text("Signed in. You can return to the game now.");
    }

    private StubReply Oauth(StubRequest request)
    {
        string state = request.Value("state") ?? "";
        switch (request.Value("type"))
        {
            case "2":
                return CodeFor(state) is { } code ? StubReply.Text("success|" + state + "|" + code) : StubReply.Text(NotFoundText);
            case "0":
                return Exchange(state, request.Value("code") ?? "", request.Value("code_verifier") ?? "");
            default:
                return StubReply.Text("Unknown request.", 400);
        }
    }

    private string? CodeFor(string state) =>
        state.Length == 0 ? null : Store.Scalar("SELECT code FROM oauth_codes WHERE state = $state", ("state", state)) as string;

    /// <summary>Trades a code kept under its state for the provider's tokens; any address a client sends is ignored.</summary>
    private StubReply Exchange(string state, string code, string verifier)
    {
        if (OAuth is not { } provider) return StubReply.Json("{\"error\":\"not_configured\"}");
        if (code.Length == 0 || CodeFor(state) != code) return StubReply.Json("{\"error\":\"invalid_grant\"}");
        Store.Execute("DELETE FROM oauth_codes WHERE state = $state", ("state", state));
        using var form = new FormUrlEncodedContent(
        [
            new("code", code),
            new("client_id", provider.ClientId),
            new("client_secret", provider.ClientSecret),
            new("redirect_uri", redirectUri),
            new("grant_type", "authorization_code"),
            new("code_verifier", verifier),
        ]);
        try
        {
            using HttpResponseMessage reply = ProviderHttp.PostAsync(provider.TokenUrl, form).GetAwaiter().GetResult();
            return StubReply.Json(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
        catch (HttpRequestException)
        {
            return StubReply.Json("{\"error\":\"provider_unreachable\"}");
        }
    }

    private StubReply ExternalLogin(StubRequest request)
    {
        string email = request.Value("email") ?? "";
        string user = request.Value("user_id") ?? "";
        if (SignInCode.Length > 0 && !Same(request.Value("code") ?? "", SignInCode)) return StubReply.Text(UnverifiedText);
        string token = request.Value("token") ?? "";
        string hash = request.Value("password") ?? "";
        Dictionary<string, object?>? row;
        if (token.Length > 0)
        {
            if (ProviderProfile(token) is not { } profile || profile.Value<string>("id") != user ||
                !string.Equals(profile.Value<string>("email"), email, StringComparison.OrdinalIgnoreCase) || profile.Value<bool?>("verified_email") == false)
                return StubReply.Text(UnverifiedText);
            row = ExternalAccount(user, email, profile.Value<string>("name") ?? "");
        }
        else if (hash.Length > 0)
        {
            row = Find("email", email);
            if (row is null || ((string)row["provider"]!).Length == 0 || !Same(hash, (string)row["hash"]!)) return StubReply.Text(UnverifiedText);
        }
        else
        {
            return StubReply.Text(UnverifiedText);
        }
        NoteDevice(row, request.Value("device_id"));
        return StubReply.Text(LoginText(Find("email", (string)row["email"]!)!));
    }

    /// <summary>The provider's profile for the token, asked with the token in a header; null when the provider refuses it.</summary>
    private JObject? ProviderProfile(string token)
    {
        if (OAuth is not { } provider) return null;
        using var message = new HttpRequestMessage(HttpMethod.Get, provider.UserInfoUrl);
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using HttpResponseMessage reply = ProviderHttp.SendAsync(message).GetAwaiter().GetResult();
            if (!reply.IsSuccessStatusCode) return null;
            return JObject.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            return null;
        }
    }

    /// <summary>The account of the provider id; an account of the same (verified) e-mail is linked, else one is made.</summary>
    private Dictionary<string, object?> ExternalAccount(string providerId, string email, string name)
    {
        List<Dictionary<string, object?>> linked = Store.Query("SELECT * FROM accounts WHERE provider = 'google' AND provider_id = $id", ("id", providerId));
        if (linked.Count > 0) return linked[0];
        if (Find("email", email) is null)
        {
            string nick = name.Trim().Length >= 3 ? name.Trim() : email.Split('@')[0];
            if (nick.Length < 3) nick = "survivor";
            string unique = nick;
            for (int i = 2; Find("nick", unique) is not null; i++) unique = nick + i;
            // No password can log this account in by e-mail: its digest is of a random text.
            Seed(email, unique, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)));
        }
        Store.Execute("UPDATE accounts SET provider = 'google', provider_id = $id WHERE email = $email", ("id", providerId), ("email", email));
        return Find("email", email)!;
    }
}
