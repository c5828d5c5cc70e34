namespace Corvanth.Engine;

/// <summary>The pixels of a map changed since the GPU copy was last brought up to date.</summary>
internal struct MapRegion
{
    public int X0, Y0, X1, Y1;

    /// <summary>Bumped on every change; a new GPU copy starts from the whole map.</summary>
    public int Version;

    public readonly bool Any => X1 > X0 && Y1 > Y0;

    public void Add(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (Any)
        {
            X0 = Math.Min(X0, x0);
            Y0 = Math.Min(Y0, y0);
            X1 = Math.Max(X1, x1);
            Y1 = Math.Max(Y1, y1);
        }
        else
        {
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
        }
        Version++;
    }

    public void Clear() => X0 = Y0 = X1 = Y1 = 0;
}
