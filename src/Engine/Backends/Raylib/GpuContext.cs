namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// Counts the windows' graphics contexts. GPU copies of meshes and textures remember the context
/// they were made in; one from a closed window is made again instead of being used or freed.
/// </summary>
internal static class GpuContext
{
    public static int Current { get; private set; }

    public static void Begin() => Current++;

    /// <summary>The window is closing: what was made in it is neither used nor freed afterwards (objects destroyed later, terrains).</summary>
    public static void End() => Current++;
}
