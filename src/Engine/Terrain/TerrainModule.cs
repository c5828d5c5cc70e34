using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>Clears the list of live terrains on every engine reset.</summary>
internal static class TerrainModule
{
#pragma warning disable CA2255 // The engine's own start-up: the terrain list must hear of every reset.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => EngineLoop.ResetHandlers += Terrain.ResetAll;
}
