using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>Resets the dedicated-server flag: this program is never a dedicated server.</summary>
public class DedicatedLoader : Behaviour, ILoader
{
    public static bool isDedicated;

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        isDedicated = false;
        Loaded = true;
    }
}
