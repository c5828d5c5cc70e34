using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>
/// The walkable cells of one scanned graph: a layered grid of square columns. Every column may hold
/// several cells one above the other (ground under a bridge, floors of a building), lowest first.
/// A node is a cell: the lowest cell of column c is node c (so ground, the common case, costs no index
/// of its own), the cells above it are extra nodes after the columns, kept in column order.
/// Each cell links to the cell it can walk to in each of eight directions (4 bits per direction: 0 for
/// none, else that cell's layer + 1); a diagonal link exists only when both straight ways round exist.
/// Immutable once built; the region of each node (which nodes can reach each other) is worked out here.
/// </summary>
internal sealed partial class NavGrid
{
    /// <summary>Cells one column may hold (the link bits name a layer with four bits).</summary>
    public const int MaxLayers = 15;

    public static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];
    public static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    public readonly float OriginX;
    public readonly float OriginZ;
    public readonly float CellSize;
    public readonly int Width;
    public readonly int Depth;

    /// <summary>Height of each column's lowest cell; NaN where the column has no cell.</summary>
    public readonly float[] BaseY;
    public readonly uint[] BaseLinks;

    /// <summary>Columns of the cells above the lowest, ascending; cells of one column lowest first.</summary>
    public readonly int[] ExtraColumn;
    public readonly float[] ExtraY;
    public readonly uint[] ExtraLinks;

    /// <summary>Nodes with the same region reach each other; -1 for a column without cells.</summary>
    public readonly int[] Regions;

    public readonly int CellCount;

    /// <summary>The coarse squares for long paths, made on the first long query.</summary>
    public NavClusters? Clusters;
    public readonly float MinY;
    public readonly float MaxY;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth,
        float[] baseY, uint[] baseLinks, int[] extraColumn, float[] extraY, uint[] extraLinks, bool buildRegions = true)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        BaseY = baseY;
        BaseLinks = baseLinks;
        ExtraColumn = extraColumn;
        ExtraY = extraY;
        ExtraLinks = extraLinks;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        int cells = extraY.Length;
        foreach (float y in baseY)
        {
            if (float.IsNaN(y)) continue;
            cells++;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        foreach (float y in extraY)
        {
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        CellCount = cells;
        MinY = cells > 0 ? lo : 0f;
        MaxY = cells > 0 ? hi : 0f;
        Regions = buildRegions ? BuildRegions() : [];
    }

    public int ColumnCount => Width * Depth;

    public int NodeCount => Width * Depth + ExtraColumn.Length;

    public float MaxX => OriginX + Width * CellSize;

    public float MaxZ => OriginZ + Depth * CellSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ColumnOf(int node) => node < BaseY.Length ? node : ExtraColumn[node - BaseY.Length];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Y(int node) => node < BaseY.Length ? BaseY[node] : ExtraY[node - BaseY.Length];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Links(int node) => node < BaseLinks.Length ? BaseLinks[node] : ExtraLinks[node - BaseLinks.Length];

    public bool IsNode(int node) => node >= 0 && node < NodeCount && (node >= BaseY.Length || !float.IsNaN(BaseY[node]));

    /// <summary>The first extra cell of a column (or where it would be).</summary>
    public int FirstExtra(int column)
    {
        int lo = 0, hi = ExtraColumn.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (ExtraColumn[mid] < column) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public int LayerCount(int column)
    {
        if (float.IsNaN(BaseY[column])) return 0;
        int first = FirstExtra(column);
        int end = first;
        while (end < ExtraColumn.Length && ExtraColumn[end] == column) end++;
        return 1 + end - first;
    }

    /// <summary>The node of a column's cell by layer (0 lowest); -1 when there is none.</summary>
    public int NodeAt(int column, int layer)
    {
        if (layer == 0) return float.IsNaN(BaseY[column]) ? -1 : column;
        int extra = FirstExtra(column) + layer - 1;
        return extra < ExtraColumn.Length && ExtraColumn[extra] == column ? BaseY.Length + extra : -1;
    }

    /// <summary>The layer of a node within its column.</summary>
    public int LayerOf(int node)
    {
        if (node < BaseY.Length) return 0;
        int extra = node - BaseY.Length;
        return extra - FirstExtra(ExtraColumn[extra]) + 1;
    }

    /// <summary>The node a cell links to in direction <paramref name="dir"/> (0 to 7), or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Neighbour(int node, int dir)
    {
        int layer = (int)((Links(node) >> (dir * 4)) & 15u);
        if (layer == 0) return -1;
        int column = ColumnOf(node) + DirX[dir] + DirZ[dir] * Width;
        return layer == 1 ? column : NodeAt(column, layer - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasLink(int node, int dir) => ((Links(node) >> (dir * 4)) & 15u) != 0;

    /// <summary>The middle of a cell's square, at its height.</summary>
    public Vector3 Centre(int node)
    {
        int c = ColumnOf(node);
        return new Vector3(OriginX + (c % Width + 0.5f) * CellSize, Y(node), OriginZ + (c / Width + 0.5f) * CellSize);
    }

    /// <summary>The column under a point; false outside the grid.</summary>
    public bool ColumnAt(float x, float z, out int i, out int j)
    {
        float u = (x - OriginX) / CellSize, v = (z - OriginZ) / CellSize;
        i = j = 0;
        if (!(u >= 0f && v >= 0f && u <= Width && v <= Depth)) return false;
        // A point exactly on the far edge belongs to the last column.
        i = Math.Min((int)u, Width - 1);
        j = Math.Min((int)v, Depth - 1);
        return true;
    }

    /// <summary>
    /// The height of the walkable surface at a point inside a cell: the cell's height tilted towards the
    /// linked neighbours on the point's side, so an agent glides up a slope instead of climbing stairs.
    /// </summary>
    public float HeightAt(int node, float x, float z)
    {
        int c = ColumnOf(node);
        float y = Y(node);
        float fx = (x - OriginX) / CellSize - (c % Width + 0.5f);
        float fz = (z - OriginZ) / CellSize - (c / Width + 0.5f);
        int nx = Neighbour(node, fx >= 0f ? 0 : 2);
        int nz = Neighbour(node, fz >= 0f ? 1 : 3);
        float h = y;
        if (nx >= 0) h += MathF.Abs(Math.Clamp(fx, -0.5f, 0.5f)) * (Y(nx) - y);
        if (nz >= 0) h += MathF.Abs(Math.Clamp(fz, -0.5f, 0.5f)) * (Y(nz) - y);
        return h;
    }

    /// <summary>Gives every group of nodes that reach each other its own number (a flood over the links).</summary>
    private int[] BuildRegions()
    {
        int count = NodeCount;
        var regions = new int[count];
        Array.Fill(regions, -1);
        var stack = new int[Math.Max(16, Math.Min(count, 1 << 16))];
        int next = 0;
        for (int start = 0; start < count; start++)
        {
            if (regions[start] >= 0 || !IsNode(start)) continue;
            int region = next++;
            int top = 0;
            regions[start] = region;
            stack[top++] = start;
            while (top > 0)
            {
                int n = stack[--top];
                for (int dir = 0; dir < 4; dir++)
                {
                    int m = Neighbour(n, dir);
                    if (m < 0 || regions[m] >= 0) continue;
                    regions[m] = region;
                    if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
                    stack[top++] = m;
                }
            }
        }
        return regions;
    }

    /// <summary>
    /// Checks that every link points at a cell that exists (bytes from a file may say anything).
    /// Returns a description of the first fault, or null.
    /// </summary>
    public static string? FindLinkFault(int width, int depth, float[] baseY, uint[] baseLinks, int[] extraColumn, uint[] extraLinks)
    {
        int columns = width * depth;
        // Layers per column, from the column list alone.
        var layers = new byte[columns];
        for (int c = 0; c < columns; c++) layers[c] = (byte)(float.IsNaN(baseY[c]) ? 0 : 1);
        for (int e = 0; e < extraColumn.Length; e++)
        {
            int c = extraColumn[e];
            if (layers[c] == 0) return $"column {c} has upper cells but no lowest cell";
            if (layers[c] >= MaxLayers) return $"column {c} has more than {MaxLayers} cells";
            layers[c]++;
        }
        for (int node = 0; node < columns + extraColumn.Length; node++)
        {
            int c = node < columns ? node : extraColumn[node - columns];
            uint links = node < columns ? baseLinks[node] : extraLinks[node - columns];
            if (node < columns && layers[c] == 0)
            {
                if (links != 0) return $"empty column {c} has links";
                continue;
            }
            int i = c % width, j = c / width;
            for (int dir = 0; dir < 8; dir++)
            {
                int layer = (int)((links >> (dir * 4)) & 15u);
                if (layer == 0) continue;
                int ni = i + DirX[dir], nj = j + DirZ[dir];
                if (ni < 0 || nj < 0 || ni >= width || nj >= depth) return $"a link of column {c} leaves the grid";
                if (layer > layers[nj * width + ni]) return $"a link of column {c} names a missing cell";
            }
        }
        return null;
    }
}
