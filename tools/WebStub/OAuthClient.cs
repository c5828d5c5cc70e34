namespace Corvanth.Tools.WebStub;

/// <summary>
/// What the web service knows of the sign-in provider: its token and user-information addresses and
/// the service's own client id and secret. The game never sees the secret, and never names the
/// token address: the service exchanges codes only there.
/// </summary>
public sealed record OAuthClient(string TokenUrl, string UserInfoUrl, string ClientId, string ClientSecret);
