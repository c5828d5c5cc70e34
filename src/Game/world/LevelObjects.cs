using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The placed objects of the loaded map. So far the digest of their files, which the host compares
/// with a joining client's; the object lists and their loading come with the world's own build.
/// </summary>
public partial class LevelObjects : Behaviour
{
    /// <summary>The digest over the object files a load read; 20 zero bytes until a load has read one.</summary>
    public static byte[] combinedObjectHash = new byte[Hash.Length];
}
