using System.Text;

namespace Tarnvel;

/// <summary>MD5 of a text's UTF-8 bytes as 32 lowercase hexadecimal digits (clan hashes, server passwords).</summary>
public static class MD5
{
    /// <summary>An unpaired surrogate is encoded as U+FFFD, as the UTF-8 encoder does.</summary>
    public static string hash(string? text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
    }
}
