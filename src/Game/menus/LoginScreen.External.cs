using System.Security.Cryptography;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// External sign-in. Google: an authorisation-code flow with PKCE in the system browser; the web
/// service receives the provider's redirect ("vq-login/g-oauth.php"), keeps the code under the state,
/// hands it over on a poll when the game regains focus, and exchanges it at the provider's token
/// address with its own client secret (the game keeps none and names no address). The access token
/// goes only to the provider's user-information address, in a header. Apple: the platform's
/// service, where there is one. Both end in "vq-login/g-login.php", which answers with a login reply.
/// </summary>
public partial class LoginScreen
{
    public const string OauthPage = "vq-login/oauth.php";
    public const string GoogleLoginPage = "vq-login/g-login.php";
    public const string RedirectPage = "vq-login/g-oauth.php";

    /// <summary>Reply of a poll for a state the web service does not know or has no code for yet.</summary>
    public const string NotFoundText = "not found";

    public const string NotSetUpText = "Google sign-in is not set up.";
    public const string NoBrowserText = "No browser could be opened for the sign-in.";

    /// <summary>"GenerateKey"'s alphabet (62 positions; some letters twice).</summary>
    public const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghlmnopqrustowuvwxyz";

    /// <summary>Length of a state: 32 draws of about 5.9 bits each, well over 128 bits.</summary>
    public const int StateLength = 32;

    /// <summary>Length of a PKCE verifier (43 to 128 characters allowed).</summary>
    public const int VerifierLength = 64;

    // Settings (environment): the OAuth client id, the provider's authorisation and user-information
    // addresses, and the value the web service wants in the field "code" of a sign-in.
    public static string clientID = Setting("CORVANTH_OAUTH_CLIENT_ID", "");
    public static string authorizationEndpoint = Setting("CORVANTH_OAUTH_AUTHORIZE_URL", "https://accounts.google.com/o/oauth2/v2/auth");
    public static string userInfoEndpoint = Setting("CORVANTH_OAUTH_USERINFO_URL", "https://www.googleapis.com/oauth2/v2/userinfo");
    public static string signInCode = Setting("CORVANTH_SIGNIN_CODE", "");

    /// <summary>The state of the running Google attempt.</summary>
    public string oauthPass = "";

    /// <summary>The browser was opened and the answer is awaited.</summary>
    public bool isWaiting;

    /// <summary>The code poll is under way.</summary>
    public bool checkingCode;

    public string accessCode = "";
    public TokenResult? tokenResult;
    public GoogleAccountProfile? accountProfile;

    /// <summary>The PKCE verifier of the running attempt; only its digest goes to the browser.</summary>
    private string codeVerifier = "";

    /// <summary>Apple sign-in exists on this platform (the manager of the original service is the engine's static one).</summary>
    private bool appleManager;

    private static string Setting(string name, string fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : fallback;

    /// <summary>The address the provider sends the browser back to.</summary>
    public static string RedirectUri => NetworkData.rootURL + RedirectPage;

    /// <summary>Starts a Google attempt: a fresh state and verifier, then the provider's page in the browser.</summary>
    public void RequestOauth()
    {
        if (clientID.Length == 0 || !authorizationEndpoint.StartsWith("https://", StringComparison.Ordinal) || !NetworkData.HasRoot)
        {
            errorMessage = NotSetUpText;
            isWorking = false;
            return;
        }
        oauthPass = GenerateKey(StateLength);
        codeVerifier = GenerateKey(VerifierLength);
        string address = authorizationEndpoint + "?scope=email%20profile&client_id=" + Uri.EscapeDataString(clientID) +
            "&redirect_uri=" + Uri.EscapeDataString(RedirectUri) + "&response_type=code&state=" + oauthPass +
            "&code_challenge=" + CodeChallenge(codeVerifier) + "&code_challenge_method=S256";
        if (!Browser.OpenUrl(address))
        {
            errorMessage = NoBrowserText;
            isWorking = false;
            return;
        }
        isWaiting = true;
    }

    /// <summary>The PKCE S256 challenge: the verifier's SHA-256 in URL-safe base64 without padding.</summary>
    public static string CodeChallenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Asks the web service for the code the provider left under this attempt's state.</summary>
    public void CheckAuthCode()
    {
        checkingCode = true;
        NetworkAction.Post(this, OauthPage, request =>
        {
            void Stop()
            {
                isWorking = false;
                checkingCode = false;
                isWaiting = false;
            }

            if (NetworkAction.AnyError(request))
            {
                errorMessage = request.error;
                Stop();
                return;
            }
            string text = request.text ?? "";
            string[] fields = text.Split('|');
            if (text.Contains(NotFoundText, StringComparison.Ordinal) || fields[0] != "success" || fields.Length < 3)
            {
                errorMessage = NotFoundText;
                Stop();
                return;
            }
            accessCode = fields[2];
            GetAccessToken(accessCode);
            isWaiting = false;
            checkingCode = false;
        }, new PostData("type", "2"), new PostData("state", oauthPass));
    }

    /// <summary>The web service exchanges the code (with this attempt's state and verifier) at the provider and passes its JSON on.</summary>
    public void GetAccessToken(string code)
    {
        NetworkAction.Post(this, OauthPage, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                errorMessage = request.error;
                isWorking = false;
                return;
            }
            tokenResult = MyJson.TryDeserializeReply<TokenResult>(request.text);
            if (tokenResult is { access_token.Length: > 0 } token) GetUserCredentials(token.access_token);
            else isWorking = false;
        }, new PostData("type", "0"), new PostData("state", oauthPass), new PostData("code", code ?? ""), new PostData("code_verifier", codeVerifier));
    }

    /// <summary>The provider's user information for the token, asked with the token in a header only.</summary>
    public void GetUserCredentials(string accessToken)
    {
        if (!userInfoEndpoint.StartsWith("https://", StringComparison.Ordinal))
        {
            Log.Error("The user-information address is not https; the token is not sent.");
            errorMessage = NotSetUpText;
            isWorking = false;
            return;
        }
        NetworkAction.GetHeaderRequest(this, userInfoEndpoint, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                errorMessage = request.error;
                isWorking = false;
                return;
            }
            accountProfile = MyJson.TryDeserializeReply<GoogleAccountProfile>(request.text);
            GoogleLogin(null, accessToken);
        }, new PostData("Authorization", "Bearer " + accessToken));
    }

    /// <summary>Signs in with <see cref="accountProfile"/>: proved by the fresh access token, or by the stored account hash in the automatic login.</summary>
    public void GoogleLogin(Action<bool>? callback) => GoogleLogin(callback, null);

    private void GoogleLogin(Action<bool>? callback, string? accessToken)
    {
        isWorking = true;
        if (accountProfile is not { } profile)
        {
            isWorking = false;
            return;
        }
        ExternalLogin(LoginData.AuthGoogle, profile.email ?? "", profile.id ?? "", accessToken, callback);
    }

    /// <summary>The Apple button: the platform's service, asking for neither name nor e-mail.</summary>
    public void SignInWithApple()
    {
        if (!appleManager) return;
        AppleSignIn.SignIn((user, error) =>
        {
            // The engine's service hands over no identity token, so the web service decides on its own checks.
            if (user is not null) AppleLogin(user, null, "");
            else Log.Warning("Sign in with Apple failed " + (error ?? "unknown") + " " +
                (error == AppleSignIn.NotAvailableError ? "Apple sign-in is not available on this device." : "The sign-in did not complete."));
        });
    }

    /// <summary>Signs in with an Apple user identifier (the automatic login proves it with the stored account hash).</summary>
    public void AppleLogin(string user, Action<bool>? callback) => AppleLogin(user, callback, null);

    private void AppleLogin(string user, Action<bool>? callback, string? identityToken)
    {
        isWorking = true;
        if (string.IsNullOrEmpty(user))
        {
            isWorking = false;
            return;
        }
        ExternalLogin(LoginData.AuthApple, user, user, identityToken, callback);
    }

    private void ExternalLogin(string kind, string email, string user, string? credential, Action<bool>? callback)
    {
        var fields = new List<PostData>
        {
            new("email", email),
            new("code", signInCode),
            new("user_id", user),
            new("device_id", Device.UniqueIdentifier),
        };
        // The proof: the provider's fresh credential, or the account hash of the last login.
        fields.Add(credential is not null ? new PostData("token", credential) : new PostData("password", LoginData.userLocalHash));
        NetworkAction.Post(this, GoogleLoginPage, fields, request =>
        {
            bool result = false;
            if (NetworkAction.AnyError(request))
            {
                errorMessage = request.error;
            }
            else if (LoginReply.Split(request.text) is { } parts)
            {
                LoginData.userLocalAuth = kind;
                OnLoginSuccess(parts);
                ResetValues();
                result = true;
            }
            else
            {
                errorMessage = LoginReply.IsSuccess(request.text) ? LoginReply.UnreadableText : request.text;
            }
            Finish(callback, result);
        });
    }

    /// <summary>A random text of <paramref name="length"/> characters from <see cref="KeyAlphabet"/>, drawn by the secure generator.</summary>
    public static string GenerateKey(int length)
    {
        if (length <= 0) return "";
        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = KeyAlphabet[RandomNumberGenerator.GetInt32(KeyAlphabet.Length)];
        });
    }

    private void CreateAppleManager() => appleManager = AppleSignIn.IsAvailable;

    // The engine's service delivers its callbacks itself; nothing to pump per frame here.
    private void UpdateAppleManager()
    {
    }
}
