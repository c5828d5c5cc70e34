namespace Corvanth.Engine;

/// <summary>The Apple sign-in service; it exists only on Apple platforms, so here it always reports unavailable.</summary>
public static class AppleSignIn
{
    public const string NotAvailableError = "not_available";

    public static bool IsAvailable => false;

    /// <summary>Calls back with (user identifier, error): here always (null, "not_available").</summary>
    public static void SignIn(Action<string?, string?> done) => done(null, NotAvailableError);
}
