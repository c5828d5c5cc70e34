namespace Corvanth.Engine;

/// <summary>A square of detail cells drawn together: one or more merged meshes per detail layer.</summary>
internal sealed class DetailPatch
{
    public readonly int Px;
    public readonly int Pz;
    public readonly List<TerrainDrawList.DetailDraw> Meshes = [];
    public Bounds LocalBounds;
    public bool Built;
    public bool Dirty;
    public int LastFrame;

    public DetailPatch(int px, int pz)
    {
        Px = px;
        Pz = pz;
    }

    public void Release()
    {
        foreach (TerrainDrawList.DetailDraw d in Meshes) d.Mesh.Dispose();
        Meshes.Clear();
        Built = false;
        Dirty = false;
    }
}
