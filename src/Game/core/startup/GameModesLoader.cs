/*
 * Fills the game mode registry through GameModes.Initialize one frame after its routine starts,
 * then reports itself loaded.
 */
using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>Registers the built-in game modes.</summary>
public class GameModesLoader : Behaviour, ILoader
{
    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public IEnumerator Load()
    {
        yield return null;
        GameModes.Initialize();
        Loaded = true;
    }
}
