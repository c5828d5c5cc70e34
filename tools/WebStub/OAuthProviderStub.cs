using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// A stand-in for the sign-in provider's OAuth 2.0 pages on loopback HTTPS: the authorisation page
/// (the test's user approves at once: a redirect to the registered address with a code and the
/// state), the token page (a confidential client: id, secret, the same redirect address and the
/// PKCE verifier of the code's S256 challenge) and the user-information page (the access token in
/// the Authorization header only). Every request is recorded like any stand-in's.
/// </summary>
public sealed class OAuthProviderStub : IDisposable
{
    public const string AuthorizePage = "o/oauth2/v2/auth";
    public const string TokenPage = "token";
    public const string UserInfoPage = "oauth2/v2/userinfo";

    private readonly ConcurrentDictionary<string, Grant> grants = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ProviderUser> tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (string Secret, string Redirect)> clients = new(StringComparer.Ordinal);

    private OAuthProviderStub(WebStub stub)
    {
        Stub = stub;
        stub.Handle(AuthorizePage, Authorize);
        stub.Handle(TokenPage, Token);
        stub.Handle(UserInfoPage, UserInfo);
    }

    /// <summary>Starts the provider on loopback HTTPS with the test's certificate.</summary>
    public static OAuthProviderStub Start(X509Certificate2 certificate) => new(WebStub.StartHttps(certificate));

    public WebStub Stub { get; }

    public string AuthorizeUrl => Stub.RootUrl + AuthorizePage;

    public string TokenUrl => Stub.RootUrl + TokenPage;

    public string UserInfoUrl => Stub.RootUrl + UserInfoPage;

    /// <summary>Who approves the next sign-in in the browser.</summary>
    public ProviderUser User { get; set; } = new("104729", "survivor@example.com", "Rowan Vale");

    /// <summary>Registers a client of the provider: its id, its secret and its one redirect address.</summary>
    public void AddClient(string clientId, string secret, string redirectUri) => clients[clientId] = (secret, redirectUri);

    private StubReply Authorize(StubRequest request)
    {
        RecordedRequest r = request.Record;
        string clientId = r.QueryValue("client_id") ?? "";
        string redirect = r.QueryValue("redirect_uri") ?? "";
        if (!clients.TryGetValue(clientId, out var client) || client.Redirect != redirect) return StubReply.Text("Unknown client or redirect address.", 400);
        if (r.QueryValue("response_type") != "code") return StubReply.Text("Unsupported response type.", 400);
        string challenge = r.QueryValue("code_challenge") ?? "";
        if (challenge.Length == 0 || r.QueryValue("code_challenge_method") != "S256") return StubReply.Text("PKCE with S256 is required.", 400);
        string code = Random();
        grants[code] = new Grant(clientId, redirect, challenge, User);
        string location = redirect + "?code=" + Uri.EscapeDataString(code) + "&state=" + Uri.EscapeDataString(r.QueryValue("state") ?? "");
        return StubReply.Status(302).WithHeader("Location", location);
    }

    private StubReply Token(StubRequest request)
    {
        string code = request.Value("code") ?? "";
        string clientId = request.Value("client_id") ?? "";
        if (request.Method != "POST" || !grants.TryRemove(code, out Grant? grant)) return Error("invalid_grant");
        if (!clients.TryGetValue(clientId, out var client) || client.Secret != request.Value("client_secret") || grant.ClientId != clientId)
            return Error("invalid_client", 401);
        if (request.Value("grant_type") != "authorization_code" || request.Value("redirect_uri") != grant.Redirect) return Error("invalid_grant");
        if (Challenge(request.Value("code_verifier") ?? "") != grant.Challenge) return Error("invalid_grant");
        string token = Random();
        tokens[token] = grant.User;
        return StubReply.Json(new JObject
        {
            ["access_token"] = token,
            ["token_type"] = "Bearer",
            ["expires_in"] = 3599,
            ["scope"] = "email profile",
            ["refresh_token"] = "",
        }.ToString(Formatting.None));
    }

    private StubReply UserInfo(StubRequest request)
    {
        string header = request.Record.Header("Authorization") ?? "";
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || !tokens.TryGetValue(header["Bearer ".Length..], out ProviderUser? user))
            return Error("invalid_token", 401);
        return StubReply.Json(new JObject
        {
            ["id"] = user.Id,
            ["email"] = user.Email,
            ["verified_email"] = true,
            ["name"] = user.Name,
            ["given_name"] = user.Name.Split(' ')[0],
            ["family_name"] = user.Name.Contains(' ', StringComparison.Ordinal) ? user.Name[(user.Name.IndexOf(' ', StringComparison.Ordinal) + 1)..] : "",
            ["picture"] = "",
            ["locale"] = "en",
        }.ToString(Formatting.None));
    }

    /// <summary>The S256 challenge of a verifier.</summary>
    public static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Random() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();

    private static StubReply Error(string error, int status = 400) => StubReply.Json("{\"error\":\"" + error + "\"}", status);

    public void Dispose() => Stub.Dispose();

    private sealed record Grant(string ClientId, string Redirect, string Challenge, ProviderUser User);
}

/// <summary>The provider's account of a person signing in.</summary>
public sealed record ProviderUser(string Id, string Email, string Name);
