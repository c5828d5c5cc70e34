namespace Corvanth.Engine;

/// <summary>
/// Walks the cells of a 2D grid that a line crosses, in order along it, each with the parameter
/// range it spends inside (a digital differential analyser). Cells are limited to a given index box.
/// </summary>
internal struct GridWalker
{
    private int i, j;
    private readonly int stepI, stepJ;
    private readonly int iLo, iHi, jLo, jHi;
    private float tMaxX, tMaxZ;
    private readonly float tDeltaX, tDeltaZ;
    private readonly float tEnd;
    private float t;
    private bool done;

    public GridWalker(float ox, float oz, float dx, float dz, float cellX, float cellZ,
        int iLo, int iHi, int jLo, int jHi, float tStart, float tEnd)
    {
        this.iLo = iLo;
        this.iHi = iHi;
        this.jLo = jLo;
        this.jHi = jHi;
        this.tEnd = tEnd;
        t = tStart;
        done = tStart > tEnd || iLo > iHi || jLo > jHi;
        // Start in the cell the line is in just after tStart, so a start on a cell edge picks the cell ahead.
        float probe = tStart + MathF.Min(1e-4f, (tEnd - tStart) * 0.5f);
        i = Math.Clamp((int)MathF.Floor((ox + dx * probe) / cellX), iLo, iHi);
        j = Math.Clamp((int)MathF.Floor((oz + dz * probe) / cellZ), jLo, jHi);
        if (dx > 0f) { stepI = 1; tMaxX = ((i + 1) * cellX - ox) / dx; tDeltaX = cellX / dx; }
        else if (dx < 0f) { stepI = -1; tMaxX = (i * cellX - ox) / dx; tDeltaX = -cellX / dx; }
        else { stepI = 0; tMaxX = float.PositiveInfinity; tDeltaX = float.PositiveInfinity; }
        if (dz > 0f) { stepJ = 1; tMaxZ = ((j + 1) * cellZ - oz) / dz; tDeltaZ = cellZ / dz; }
        else if (dz < 0f) { stepJ = -1; tMaxZ = (j * cellZ - oz) / dz; tDeltaZ = -cellZ / dz; }
        else { stepJ = 0; tMaxZ = float.PositiveInfinity; tDeltaZ = float.PositiveInfinity; }
    }

    public bool Next(out int cellI, out int cellJ, out float tA, out float tB)
    {
        cellI = i;
        cellJ = j;
        tA = t;
        tB = tEnd;
        if (done) return false;
        if (tMaxX < tMaxZ)
        {
            tB = MathF.Min(MathF.Max(tMaxX, t), tEnd);
            t = tMaxX;
            tMaxX += tDeltaX;
            i += stepI;
        }
        else
        {
            tB = MathF.Min(MathF.Max(tMaxZ, t), tEnd);
            t = tMaxZ;
            tMaxZ += tDeltaZ;
            j += stepJ;
        }
        if (tB >= tEnd || i < iLo || i > iHi || j < jLo || j > jHi || float.IsInfinity(t)) done = true;
        return true;
    }
}
