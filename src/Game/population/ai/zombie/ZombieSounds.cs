using System.Globalization;
using System.Numerics;

namespace Tarnvel;

/// <summary>The zombie states' voice: one of a numbered set of sounds, at the zombie's own pitch.</summary>
public static class ZombieSounds
{
    // Paths by kind and number, made once, so a voice allocates nothing.
    private static readonly Dictionary<(string, int), string> Paths = [];

    public static void Play(string kind, int count, float pitch, Vector3 at)
    {
        if (count <= 0) return;
        int n = Corvanth.Engine.GameRandom.Range(0, count);
        if (!Paths.TryGetValue((kind, n), out string? path))
        {
            path = ZombieVals.SoundFolder + kind + "_" + n.ToString(CultureInfo.InvariantCulture);
            Paths[(kind, n)] = path;
        }
        NetworkSounds.askSound(path, at, 0.5f, pitch, 1f);
    }
}
