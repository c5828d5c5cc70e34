using System.Text;
using Sha1 = System.Security.Cryptography.SHA1;

namespace Tarnvel;

/// <summary>SHA-1 digests of map content, and their comparison; peers compare them to find a client whose map differs.</summary>
public static class Hash
{
    /// <summary>The length of a digest in bytes.</summary>
    public const int Length = 20;

    public static byte[] SHA1(byte[] bytes) => Sha1.HashData(bytes);

    /// <summary>The digest of the text's UTF-8 bytes.</summary>
    public static byte[] SHA1(string text) => Sha1.HashData(Encoding.UTF8.GetBytes(text));

    /// <summary>True only when both digests exist, are exactly <see cref="Length"/> bytes long and are equal byte for byte.</summary>
    public static bool verifyHash(byte[]? hash_0, byte[]? hash_1) =>
        hash_0 is { Length: Length } && hash_1 is { Length: Length } && hash_0.AsSpan().SequenceEqual(hash_1);

    /// <summary>The digest of the given digests laid end to end, digest i at byte 20 × i.</summary>
    public static byte[] combine(IReadOnlyList<byte[]> hashes)
    {
        var joined = new byte[hashes.Count * Length];
        for (int i = 0; i < hashes.Count; i++)
        {
            if (hashes[i] is not { Length: Length } digest)
                throw new ArgumentException("Digest " + i + " is not " + Length + " bytes long.", nameof(hashes));
            digest.CopyTo(joined, i * Length);
        }
        return Sha1.HashData(joined);
    }
}
