using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Boot;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>
/// Google sign-in from the login window to the menu, with the provider stand-in on loopback HTTPS
/// (its certificate trusted only while the test runs) and the web stand-in receiving the redirect,
/// exchanging the code and checking the token.
/// </summary>
public sealed class ExternalSignInTests : IDisposable
{
    private const string ClientId = "corvanth-test-client";
    private const string ClientSecret = "s3cr3t-kept-by-the-web-service-only";

    private readonly TestCertificate certificate = new();
    private readonly OAuthProviderStub provider;
    private readonly LoginWorld world;
    private readonly List<string> opened = [];
    /// <summary>
    /// Captured by a field initializer, so it runs before the constructor body overwrites these
    /// static settings; Dispose assigns the tuple back in the same order.
    /// </summary>
    private readonly (string Id, string Authorize, string UserInfo, string Code) settings =
        (LoginScreen.clientID, LoginScreen.authorizationEndpoint, LoginScreen.userInfoEndpoint, LoginScreen.signInCode);

    public ExternalSignInTests()
    {
        provider = OAuthProviderStub.Start(certificate.Server);
        var accounts = new AccountScripts { SignInCode = "sign-in-code", OAuth = new OAuthClient(provider.TokenUrl, provider.UserInfoUrl, ClientId, ClientSecret) };
        world = new LoginWorld(accounts);
        provider.AddClient(ClientId, ClientSecret, accounts.RedirectUri);
        LoginScreen.clientID = ClientId;
        LoginScreen.authorizationEndpoint = provider.AuthorizeUrl;
        LoginScreen.userInfoEndpoint = provider.UserInfoUrl;
        // Must equal the SignInCode given to the account scripts above, since the game sends this
        // value as the code field.
        LoginScreen.signInCode = "sign-in-code";
        Browser.Opener = opened.Add;
    }

    public void Dispose()
    {
        Browser.Opener = null;
        (LoginScreen.clientID, LoginScreen.authorizationEndpoint, LoginScreen.userInfoEndpoint, LoginScreen.signInCode) = settings;
        world.Dispose();
        provider.Dispose();
        certificate.Dispose();
    }

    /// <summary>The player approves in the browser: the provider sends it back to the web service's redirect page.</summary>
    private static void Approve(string address)
    {
        // Redirects are not followed automatically, so the provider's 302 can be checked before
        // its Location is requested as a second step.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using HttpResponseMessage consent = http.GetAsync(address).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.Found, consent.StatusCode);
        using HttpResponseMessage landed = http.GetAsync(consent.Headers.Location!).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, landed.StatusCode);
    }

    private string Post(string page, HttpContent form)
    {
        using var http = new HttpClient();
        using HttpResponseMessage reply = http.PostAsync(world.Stub.RootUrl + page, form).GetAwaiter().GetResult();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    private static void RegainFocus()
    {
        EngineLoop.SetFocus(false);
        EngineLoop.SetFocus(true);
    }

    [Fact]
    public void Google_sign_in_reaches_the_menu_and_the_next_start_signs_in_again_by_the_account_hash()
    {
        world.Start();
        world.Press("Login_Panel", LoginScreen.GoogleButtonName);
        string address = Assert.Single(opened);
        // Splitting at the first equals sign only keeps any further one in the value, and
        // ToDictionary throws on a repeated name, so a duplicated parameter fails the test here.
        var query = new Uri(address).Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p[1]));
        Assert.StartsWith(provider.AuthorizeUrl + "?", address, StringComparison.Ordinal);
        Assert.Equal(["scope", "client_id", "redirect_uri", "response_type", "state", "code_challenge", "code_challenge_method"], query.Keys);
        Assert.Equal(("email profile", ClientId, world.Accounts.RedirectUri, "code", "S256"),
            (query["scope"], query["client_id"], query["redirect_uri"], query["response_type"], query["code_challenge_method"]));
        // 22 characters reach 128 bits only if the alphabet has at least 57 symbols: 22 × log2(57)
        // is about 128.3.
        Assert.True(query["state"].Length >= 22, "a state of at least 128 bits");
        Assert.All(query["state"], c => Assert.Contains(c, LoginScreen.KeyAlphabet));
        Assert.DoesNotContain(ClientSecret, address, StringComparison.Ordinal);
        Assert.True(world.Screen.isWaiting);

        // Approval has to come before the focus regain: a regain with nothing approved ends the
        // attempt, as the next test shows.
        Approve(address);
        RegainFocus();
        RegainFocus(); // a second regain while the poll runs starts no second poll
        Assert.True(world.ReachesMenu());

        SeededAccount account = world.Accounts.Account(provider.User.Email)!;
        Assert.Equal((provider.User.Id, "google"), (account.ProviderId, account.Provider));
        Assert.Equal((account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), provider.User.Email, account.Hash),
            (LoginData.userId, LoginData.userEmail, LoginData.userPasswordHash));
        Assert.Equal(LoginData.AuthGoogle, LoginData.userLocalAuth);

        IReadOnlyList<RecordedRequest> oauth = world.To(LoginScreen.OauthPage);
        // One poll by state finds the approved code and one request exchanges it; a second poll
        // would raise the count to three.
        Assert.Equal(2, oauth.Count);
        Assert.Equal([("type", "2"), ("state", query["state"])], oauth[0].Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(["type", "state", "code", "code_verifier"], LoginWorld.Names(oauth[1]));
        // The verifier is first revealed here; its challenge must match the one in the browser
        // address, which ties this exchange to the attempt that began there.
        Assert.Equal(query["code_challenge"], OAuthProviderStub.Challenge(oauth[1].Field("code_verifier")!));
        // The code was exchanged by the web service at the provider's token address, with the secret the game never holds.
        RecordedRequest exchange = Assert.Single(provider.Stub.RequestsTo(OAuthProviderStub.TokenPage));
        Assert.Equal(ClientSecret, exchange.Field("client_secret"));
        Assert.Equal(oauth[1].Field("code"), exchange.Field("code"));
        Assert.DoesNotContain(world.Stub.Requests, r => r.BodyText.Contains(ClientSecret, StringComparison.Ordinal) || r.QueryString.Contains(ClientSecret, StringComparison.Ordinal));

        // The token travels in a header to the provider, never in an address.
        RecordedRequest[] profiles = provider.Stub.RequestsTo(OAuthProviderStub.UserInfoPage).ToArray();
        Assert.Equal(2, profiles.Length); // the game's, then the web service's check of the proof
        Assert.All(profiles, p => Assert.Equal("", p.QueryString));
        string token = profiles[0].Header("Authorization")!["Bearer ".Length..];
        RecordedRequest signIn = Assert.Single(world.To(LoginScreen.GoogleLoginPage));
        Assert.Equal(["email", "code", "user_id", "device_id", "token"], LoginWorld.Names(signIn));
        Assert.Equal([provider.User.Email, "sign-in-code", provider.User.Id, Device.UniqueIdentifier, token], signIn.Fields.Select(f => f.Value));
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, world.StoredText(), StringComparison.Ordinal);

        // Clears the recorded requests, so the single sign-in found below belongs to the second
        // start.
        world.Stub.Reset();
        world.Start();
        Assert.True(world.ReachesMenu());
        RecordedRequest again = Assert.Single(world.To(LoginScreen.GoogleLoginPage));
        // The second sign-in sends the stored account hash as password in place of a token, and
        // leaves user_id empty.
        Assert.Equal([("email", provider.User.Email), ("code", "sign-in-code"), ("user_id", ""), ("device_id", Device.UniqueIdentifier), ("password", account.Hash)],
            again.Fields.Select(f => (f.Key, f.Value)));
        Assert.Empty(world.To(LoginScreen.OauthPage));
    }

    /// <summary>
    /// Nothing is approved, so the poll set off by the focus regain finds no code and must release
    /// the waiting state as well as show the text.
    /// </summary>
    [Fact]
    public void Returning_before_approving_ends_the_attempt_with_not_found_and_the_overlay_down()
    {
        world.Start();
        world.Press("Login_Panel", LoginScreen.GoogleButtonName);
        RegainFocus();
        Assert.True(world.StepUntil(() => !world.Screen.isWorking));
        world.Driver.StepSeconds(0.5);
        Assert.Equal(LoginScreen.NotFoundText, world.Screen.errorMessage);
        Assert.False(world.Screen.isWaiting);
        Assert.False(world.Shown(LoginScreen.BlackPanelName));
        Assert.Equal(GameScenes.Login, world.Scene);
    }

    /// <summary>
    /// The last form field is named by the case: a token the provider did not issue, a wrong
    /// account hash, or an empty one. No account exists for the address, so neither hash can match.
    /// </summary>
    [Theory]
    [InlineData("token", "forged-token")]
    [InlineData("password", "not-the-account-hash")]
    [InlineData("password", "")]
    public void A_sign_in_whose_proof_does_not_check_out_is_refused_and_nothing_is_made(string proof, string value)
    {
        world.Accounts.Seed("other@example.com", "Other", "password-1");
        using var form = new FormUrlEncodedContent(
        [
            new("email", provider.User.Email), new("code", "sign-in-code"), new("user_id", provider.User.Id), new("device_id", "d"), new(proof, value),
        ]);
        string reply = Post(LoginScreen.GoogleLoginPage, form);
        Assert.Equal(AccountScripts.UnverifiedText, reply);
        Assert.Null(world.Accounts.Account(provider.User.Email));
    }

    [Fact]
    public void The_code_exchange_ignores_any_address_the_client_names()
    {
        using var form = new FormUrlEncodedContent(
        [
            new("url", world.Stub.RootUrl + "steal?code=x"), new("type", "0"), new("state", "no-such-state"), new("code", "x"), new("code_verifier", "v"),
        ]);
        string reply = Post(LoginScreen.OauthPage, form);
        Assert.Contains("invalid_grant", reply, StringComparison.Ordinal);
        Assert.Empty(world.Stub.RequestsTo("steal"));
        Assert.Empty(provider.Stub.RequestsTo(OAuthProviderStub.TokenPage));
    }
}
