namespace Tarnvel;

/// <summary>The logged-in account. Empty texts while nobody is logged in.</summary>
public static class LoginData
{
    /// <summary>The account id as decimal text; empty when no account is logged in.</summary>
    public static string userId = "";

    public static string userName = "";
}
