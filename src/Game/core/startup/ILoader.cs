using System.Collections;

namespace Tarnvel.Mods;

/// <summary>A start-up loader: the orchestrator starts its routine once and waits until it reports loaded.</summary>
public interface ILoader
{
    /// <summary>The loader's routine has been started (the orchestrator sets it).</summary>
    bool Loading { get; set; }

    /// <summary>The loader has finished (the loader sets it itself).</summary>
    bool Loaded { get; set; }

    IEnumerator Load();
}
