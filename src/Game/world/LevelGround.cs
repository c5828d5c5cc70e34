using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The ground of the loaded map. So far its digest, which the host compares with a joining
/// client's; the terrains and their files come with the world's own build.
/// </summary>
public partial class LevelGround : Behaviour
{
    /// <summary>20 zero bytes, the digest of a map without a main height image, until a load sets it.</summary>
    internal static byte[] _hash = new byte[Hash.Length];

    /// <summary>The SHA-1 of the loaded map's main height image.</summary>
    public static byte[] hash => _hash;
}
