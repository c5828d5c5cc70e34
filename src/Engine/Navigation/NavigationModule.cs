using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>Hooks navigation into engine resets when the engine assembly loads.</summary>
internal static class NavigationModule
{
#pragma warning disable CA2255 // The engine's own start-up: graphs and agents must go with every reset.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => EngineLoop.ResetHandlers += Navigation.Reset;
}
