namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// The textures and meshes that got a GPU copy in the current window. The copies die with the
/// window's GPU context, so closing a window drops them all and shared assets (the white
/// texture, the primitive meshes) upload afresh in the next window of the same process.
/// </summary>
internal static class GpuResources
{
    private static readonly HashSet<Texture> Textures = [];
    private static readonly HashSet<Mesh> Meshes = [];

    public static void Track(Texture texture) => Textures.Add(texture);
    public static void Track(Mesh mesh) => Meshes.Add(mesh);

    /// <summary>Frees every GPU copy made in this window (call before the window closes).</summary>
    public static void ForgetAll()
    {
        foreach (Texture t in Textures)
        {
            t.GpuHandle?.Dispose();
            t.GpuHandle = null;
        }
        foreach (Mesh m in Meshes)
        {
            m.GpuHandle?.Dispose();
            m.GpuHandle = null;
        }
        Textures.Clear();
        Meshes.Clear();
    }
}
