using System.Security.Cryptography;
using System.Text;

namespace Corvanth.Relay;

/// <summary>
/// Checks the password digest of a join request against the one the host registered. The digest
/// (lowercase hex MD5 of the typed password) is the only thing of the request that counts; the
/// comparison takes the same time wherever the texts differ.
/// </summary>
internal static class SessionPassword
{
    public static bool Accepts(string registeredDigest, string? offeredDigest)
    {
        if (registeredDigest.Length == 0) return true;
        if (offeredDigest is null) return false;
        var expected = Encoding.UTF8.GetBytes(registeredDigest.ToLowerInvariant());
        var offered = Encoding.UTF8.GetBytes(offeredDigest.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, offered);
    }

    /// <summary>A fresh host key: 32 random bytes as lowercase hex.</summary>
    public static string NewHostKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>The offered text is the session's host key; the same time wherever they differ.</summary>
    public static bool IsHostKey(string hostKey, string? offered) =>
        offered is not null && hostKey.Length > 0 &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hostKey), Encoding.UTF8.GetBytes(offered));
}
